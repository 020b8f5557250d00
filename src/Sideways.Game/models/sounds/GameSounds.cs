using System.Diagnostics;
using System.Runtime.CompilerServices;
using Sideways.Engine;
using Sideways.Engine.Synth;
using Sideways.Game.Startup;
using Debug = Sideways.Engine.Debug;

namespace Sideways.Game;

/// <summary>
/// Every clip the game plays, made once per run: the music by ID (0 the menus, 1 the races) and the
/// interface sounds by ID (0 the button click, 1 back, 2 a purchase), plus the mixer the music
/// player and the cars share. The interface sounds are made at once; the two pieces of music are
/// handed out at their full length straight away and filled by a background render a moment
/// later (a piece requested sooner starts silent and comes in), so start-up never waits for them.
/// </summary>
public static class GameSounds
{
    public const int MenuMusicId = 0;
    public const int RaceMusicId = 1;
    public const int ClickId = 0;
    public const int BackId = 1;
    public const int BuyId = 2;
    public const string MusicGroupName = "Music";
    public const string EffectsGroupName = "SFX";

    /// <summary>
    /// The music is a bed under the engine and the tyres: it peaks 5 dB under full scale, so that
    /// with a car at full cry on top the race's whole mix stays clear of the output limit.
    /// </summary>
    public const float MusicPeak = 0.55f;

    static readonly object gate = new();
    static AudioClip[]? music;
    static AudioClip[]? sounds;
    static AudioMixer? sharedMixer;
    static Task? rendering;
    static double renderSeconds = -1;

#pragma warning disable CA2255 // the persistent music player is built from a template; its clips come from here
    [ModuleInitializer]
    internal static void Hook() => ResourceList.fillClips ??= Install;
#pragma warning restore CA2255

    /// <summary>Music clips by ID. The first read starts the background render.</summary>
    public static IReadOnlyList<AudioClip> MusicClips
    {
        get
        {
            EnsureMusic();
            return music!;
        }
    }

    /// <summary>Interface sound clips by ID.</summary>
    public static IReadOnlyList<AudioClip> SoundClips
    {
        get
        {
            lock (gate) sounds ??= new[] { UiSounds.Click(), UiSounds.Back(), UiSounds.Buy() };
            return sounds;
        }
    }

    /// <summary>The game's mixer ("Master" feeding "Music" and "SFX", exposed as "musicVol" and "sfxVol").</summary>
    public static AudioMixer mixer
    {
        get
        {
            lock (gate) sharedMixer ??= AudioMixer.CreateStandard(Music.MusicParameter, Music.SoundParameter);
            return sharedMixer;
        }
    }

    /// <summary>The music player's mixer, or <see cref="mixer"/> while there is no player.</summary>
    public static AudioMixer currentMixer
    {
        get
        {
            var player = Music.instance;
            return player && player!.audioMixer != null ? player.audioMixer : mixer;
        }
    }

    /// <summary>The sound-effect group of <see cref="currentMixer"/>.</summary>
    public static AudioMixerGroup? EffectsGroup => currentMixer.FindGroup(EffectsGroupName);

    /// <summary>True once both pieces of music hold their sound.</summary>
    public static bool musicReady => rendering is { IsCompleted: true };

    /// <summary>Wall-clock seconds the background render of both pieces took; −1 until it finished.</summary>
    public static double musicRenderSeconds => Interlocked.CompareExchange(ref renderSeconds, 0, 0);

    /// <summary>Blocks until the music is rendered (the render tool and tests); false after the timeout.</summary>
    public static bool WaitForMusic(int timeoutMilliseconds = 30000)
    {
        EnsureMusic();
        return rendering!.Wait(timeoutMilliseconds);
    }

    /// <summary>
    /// Gives a music player its clip lists (when they are empty), the shared mixer (when it has none)
    /// and routes its two sources into the "Music" and "SFX" groups.
    /// </summary>
    public static void Install(Music player)
    {
        player.audioMixer ??= mixer;
        if (player.clipsMusic.Count == 0) player.clipsMusic.AddRange(MusicClips);
        if (player.clipsSound.Count == 0) player.clipsSound.AddRange(SoundClips);
        if (player.musicAudio) player.musicAudio!.outputAudioMixerGroup ??= player.audioMixer.FindGroup(MusicGroupName);
        if (player.soundAudio) player.soundAudio!.outputAudioMixerGroup ??= player.audioMixer.FindGroup(EffectsGroupName);
    }

    static void EnsureMusic()
    {
        lock (gate)
        {
            if (music != null) return;
            // composed here so that a fault in a score is logged on the main thread
            var songs = new[] { MenuMusic.Compose(), RaceMusic.Compose() };
            var names = new[] { "music_menu", "music_race" };
            var clips = new AudioClip[songs.Length];
            for (int i = 0; i < songs.Length; i++)
                clips[i] = AudioClip.Create(names[i], LoopFrames(songs[i], AudioEngine.DefaultSampleRate), 2, AudioEngine.DefaultSampleRate);
            music = clips;
            rendering = Task.Run(() => RenderInto(songs, clips));
        }
    }

    /// <summary>Frames of one pass of a song, as the renderer lays it out.</summary>
    internal static int LoopFrames(Song song, int sampleRate) =>
        (int)Math.Round(song.stepCount * (song.stepSeconds * (double)sampleRate));

    static void RenderInto(Song[] songs, AudioClip[] clips)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            // the menu piece first: it is the one the first scenes ask for
            for (int i = 0; i < songs.Length; i++)
                clips[i].SetData(MusicRenderer.RenderLoop(songs[i], clips[i].frequency, MusicPeak), 0);
        }
        catch (Exception e)
        {
            Debug.LogError($"Rendering the music failed, it stays silent: {e.Message}");
        }
        Interlocked.Exchange(ref renderSeconds, clock.Elapsed.TotalSeconds);
    }
}
