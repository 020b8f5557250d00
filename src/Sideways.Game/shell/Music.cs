/*
 * Plays clips by list index and controls two volumes through static methods, which reach the
 * running component by way of live. Start registers the instance and OnDestroy releases it;
 * between the two, PlayMusic and PlaySound share Play, and both volume setters share SetVolume.
 * The saved volumes live in SettingsStore, so IsMusicOn and IsSoundOn answer even without a
 * player.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The one persistent music player: music and interface sounds on two sources routed into the mixer,
/// the player's volumes applied through the mixer's "musicVol" and "sfxVol" parameters. The static
/// operations do nothing until a player has started.
/// </summary>
public sealed class Music : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicParameter = "musicVol";
    public const string SoundParameter = "sfxVol";
    public const string WrongClipMessage = "Wrong audio clip ID!";
    const float SilenceDecibels = -80f;

    public static Music? instance;

    public AudioMixer? audioMixer;
    public List<AudioClip> clipsMusic = new();
    public List<AudioClip> clipsSound = new();
    public AudioSource? musicAudio;
    public AudioSource? soundAudio;

    protected override void Start()
    {
        // Must precede the volume calls below, since SetVolume finds the player through this
        // field.
        instance = this;
        DontDestroyOnLoad(gameObject);
        // Keeps both sources independent of the listener's volume, leaving the mixer parameters to
        // set their level.
        if (musicAudio) musicAudio!.ignoreListenerVolume = true;
        if (soundAudio) soundAudio!.ignoreListenerVolume = true;
        // Applies the saved volume, or full volume if none is stored, and writes it back.
        SetMusicVolume(SettingsStore.GetFloat(MusicVolumeKey, 1f), true);
        SetSoundVolume(SettingsStore.GetFloat(SoundVolumeKey, 1f), true);
    }

    protected override void OnDestroy()
    {
        // Only the registered player clears the field, so destroying an older one leaves its
        // successor in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Uses the component's own truth test and turns a failed one into a real null, so callers can
    /// compare with null.
    /// </summary>
    static Music? live => instance ? instance : null;

    /// <summary>Mixer decibels of a volume 0…1: 1 is 0 dB, 0 is −80 dB (silence).</summary>
    public static float convertToDecibelVol(float volume) => volume * 80f + SilenceDecibels;

    public static void PlayMusic(int clipID)
    {
        var player = live;
        if (player != null) Play(player.musicAudio, player.clipsMusic, clipID);
    }

    public static void PlaySound(int clipID)
    {
        var player = live;
        if (player != null) Play(player.soundAudio, player.clipsSound, clipID);
    }

    /// <summary>
    /// The ID is checked before the source, so a wrong one warns even when no source is assigned. A
    /// valid ID cuts off the clip now playing, even if it is the same one.
    /// </summary>
    static void Play(AudioSource? source, List<AudioClip> clips, int clipID)
    {
        // a negative ID is as wrong as one past the end
        if (clipID < 0 || clipID >= clips.Count)
        {
            Debug.LogWarning(WrongClipMessage);
            return;
        }
        if (!source) return;
        if (source!.isPlaying) source.Stop();
        source.clip = clips[clipID];
        source.Play();
    }

    public static void SetMusicVolume(float val, bool saveChoice) => SetVolume(val, saveChoice, MusicVolumeKey, MusicParameter);

    public static void SetSoundVolume(float val, bool saveChoice) => SetVolume(val, saveChoice, SoundVolumeKey, SoundParameter);

    /// <summary>
    /// Without a player the choice is not saved either; without a mixer it is saved but not heard.
    /// The value is not clamped, so callers must keep to 0…1: 0.5 becomes −40 dB.
    /// </summary>
    static void SetVolume(float val, bool saveChoice, string key, string parameter)
    {
        var player = live;
        if (player == null) return;
        if (saveChoice) SettingsStore.SetFloat(key, val);
        player.audioMixer?.SetFloat(parameter, convertToDecibelVol(val));
    }

    /// <summary>
    /// Reads the stored setting, not the mixer: a volume set with saveChoice false does not change
    /// the answer, and a missing key counts as on.
    /// </summary>
    public static bool IsMusicOn() => SettingsStore.GetFloat(MusicVolumeKey, 1f) > 0f;

    public static bool IsSoundOn() => SettingsStore.GetFloat(SoundVolumeKey, 1f) > 0f;

    public static bool IsMusicPlaying() => live is { } p && p.musicAudio && p.musicAudio!.isPlaying;

    public static bool IsSoundPlaying() => live is { } p && p.soundAudio && p.soundAudio!.isPlaying;
}
