/*
 * Checks that GameSounds.Install fills in what a music player lacks, leaves alone what it has, and
 * routes its two sources to separate volume groups. BarePlayer makes the player to be filled, and
 * MixedLevel renders the mix to show that each volume setting reaches its own source. The last
 * class checks the same wiring on the player in the start-up template, which has to be registered
 * before it can be loaded.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.sounds;

/// <summary>The sound registry handed to the game's music player.</summary>
public sealed class GameSoundsTests : GameTest
{
    const int Rate = AudioEngine.DefaultSampleRate;

    /// <summary>
    /// Has sources but no mixer and no clips, so anything else found on it after Install was put
    /// there by Install.
    /// </summary>
    static Music BarePlayer()
    {
        var go = new GameObject("Music");
        var player = go.AddComponent<Music>();
        player.musicAudio = go.AddComponent<AudioSource>();
        player.musicAudio.loop = true;
        player.soundAudio = go.AddComponent<AudioSource>();
        return player;
    }

    static float MixedLevel(float seconds)
    {
        // Measures both channels together. Each call renders the next stretch of sound, so a call
        // with its result dropped skips time.
        var stereo = new float[(int)(seconds * Rate) * 2];
        AudioEngine.Render(stereo);
        return SoundSignal.Rms(stereo);
    }

    [Fact]
    public void InstallGivesABarePlayerTheClipsAMixerAndItsGroups()
    {
        var player = BarePlayer();
        GameSounds.Install(player);

        Assert.Equal(GameSounds.MusicClips, player.clipsMusic);
        Assert.Equal(GameSounds.SoundClips, player.clipsSound);
        Assert.NotNull(player.audioMixer);
        Assert.Same(player.audioMixer!.FindGroup(GameSounds.MusicGroupName), player.musicAudio!.outputAudioMixerGroup);
        Assert.Same(player.audioMixer.FindGroup(GameSounds.EffectsGroupName), player.soundAudio!.outputAudioMixerGroup);
    }

    [Fact]
    public void InstallKeepsWhatAPlayerAlreadyHas()
    {
        var player = BarePlayer();
        var ownMixer = AudioMixer.CreateStandard();
        var ownClip = AudioClip.Create("scene music", 100, 1, Rate);
        player.audioMixer = ownMixer;
        // Only the music list gets a clip. The sound list stays empty and must still be filled, so
        // each list is judged on its own.
        player.clipsMusic.Add(ownClip);
        GameSounds.Install(player);

        Assert.Same(ownMixer, player.audioMixer);
        Assert.Equal(new[] { ownClip }, player.clipsMusic);
        Assert.Equal(GameSounds.SoundClips.Count, player.clipsSound.Count);
    }

    [Fact]
    public void TheMenuMusicPlaysThroughTheMusicVolumeAndTheClickThroughTheSoundVolume()
    {
        Assert.True(GameSounds.WaitForMusic());
        var player = BarePlayer();
        player.audioMixer = AudioMixer.CreateStandard();
        GameSounds.Install(player);
        Frames(1);

        Music.PlayMusic(GameManager.MenuMusic);
        Assert.True(MixedLevel(1f) > 0.03f);

        Music.SetMusicVolume(0f, false);
        // Skips the moment in which the music drops to the new volume.
        MixedLevel(0.1f);
        Assert.True(MixedLevel(0.5f) < 1e-5f);

        Music.PlaySound(GameSounds.ClickId);
        // The music is already silent, so this level can only come from the click. The window is
        // just 10 ms because the click is short and a longer one would average it away.
        Assert.True(MixedLevel(0.01f) > 0.02f);
    }
}

/// <summary>The music player the start-up template makes gets the game's clips.</summary>
public sealed class PersistentPlayerSoundsTests : GameTest
{
    [Fact]
    public void ThePersistentMusicPlayerHasTheMusicTheClickAndTheGroups()
    {
        Startup.ResourceList.Register();
        var template = Resources.LoadTemplate(Startup.ResourceList.TemplateName);
        Assert.NotNull(template);
        var player = template!.GetComponentInChildren<Music>(true);

        Assert.NotNull(player);
        Assert.Equal(GameSounds.MusicClips, player!.clipsMusic);
        Assert.Equal(GameSounds.SoundClips, player.clipsSound);
        Assert.Equal("Music", player.musicAudio!.outputAudioMixerGroup!.name);
        Assert.Equal("SFX", player.soundAudio!.outputAudioMixerGroup!.name);
    }
}
