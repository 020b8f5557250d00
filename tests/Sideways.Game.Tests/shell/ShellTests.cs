/*
 * Tests the saved settings, the graphics levels and the music player, mostly through their static
 * methods. Values travel from SettingsStore into static fields such as
 * MobileCarController.tiltMaxAngle, QualitySettings or the audio mixer, and the tests check both
 * ends of that path. Device traits, saved keys and static state are set before the call that reads
 * them. Where a table of cases is used, its rows sit on either side of a threshold, so moving a
 * limit by one shows up as a failing row.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class SettingsTests : GameTest
{
    [Fact]
    public void FirstRunDefaults()
    {
        // Nothing has been saved at this point, so Load must fall back to the defaults and still
        // push them into the car controller.
        Settings.Load();
        Assert.Equal(Settings.ControlStyle.TiltAndBtn, Settings.ReadSelectedControlStyle());
        Assert.True(Settings.ReadIsAutomaticGear());
        Assert.Equal(0.5f, Settings.ReadTiltSensitivity());
        Assert.Equal(37.5f, MobileCarController.tiltMaxAngle);
        Assert.True(MobileCarController.driftAssistance);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void OnlyTheManualStyleHasAManualGearbox(int style, bool automatic)
    {
        SettingsStore.SetInt(Settings.ControlStyleKey, style);
        Assert.Equal((Settings.ControlStyle)style, Settings.ReadSelectedControlStyle());
        Assert.Equal(automatic, Settings.ReadIsAutomaticGear());
    }

    /// <summary>
    /// Any value above zero counts as on, so 7 is as good as 1, and negative values count as off.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void DriftAssistIsOnForPositiveValues(int saved, bool on)
    {
        SettingsStore.SetInt(Settings.DriftAssistKey, saved);
        Settings.Load();
        Assert.Equal(on, MobileCarController.driftAssistance);
    }

    /// <summary>
    /// The mapping is linear, angle = 25 + 25 × sensitivity, so 0.5 gives 37.5; the way back is
    /// (angle - 25) / 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(0.5f, 37.5f)]
    [InlineData(1f, 50f)]
    public void SensitivityMapsToTiltAngleAndBack(float sensitivity, float angle)
    {
        Assert.Equal(angle, Settings.TiltSensitivityToAngle(sensitivity), 4);
        Assert.Equal(sensitivity, Settings.TiltAngleToSensitivity(angle), 4);
    }

    [Fact]
    public void PanelChangesTakeEffectAndAreSaved()
    {
        var panel = new GameObject("Settings").AddComponent<Settings>();
        panel.AdjustTiltSensitivity(1f);
        panel.ToggleDriftAssist(false);
        Assert.Equal(50f, MobileCarController.tiltMaxAngle);
        Assert.False(MobileCarController.driftAssistance);
        // Loading again separates saved from merely applied: had the panel changed only the static
        // fields, this would bring back 37.5 degrees and drift assistance on.
        Settings.Load();
        Assert.Equal(50f, MobileCarController.tiltMaxAngle);
        Assert.False(MobileCarController.driftAssistance);
        // The fallback of 1 makes a missing key fail the check; only a stored 0 passes.
        Assert.Equal(0, SettingsStore.GetInt(Settings.DriftAssistKey, 1));
    }

    [Fact]
    public void DriftAssistTuningComesFromTheShippedTable()
    {
        Settings.LoadDriftAssistParams();
        Assert.Equal(GameData.ReadFloat("Intensity", "DriftAssist", "Overall"), MobileCarController.driftAssistIntenstityCap);
        Assert.True(MobileCarController.driftAssistStr > 0f);
        Assert.True(MobileCarController.driftAssistIntenstityCap > 0f);
    }
}

public sealed class GraphicsQualityTests : GameTest
{
    /// <summary>
    /// Platform 13 gets level 0 however wide the screen. From 14 to 22 the width decides, with 1040
    /// the first width that earns level 1. At 23 and 30 the level is 3, even on a screen 320 wide.
    /// </summary>
    [Theory]
    // platform level, screen width, level
    [InlineData(13, 2000, 0)]
    [InlineData(14, 1040, 1)]
    [InlineData(21, 1040, 1)]
    [InlineData(21, 1039, 0)]
    [InlineData(22, 1920, 1)]
    [InlineData(23, 320, 3)]
    [InlineData(30, 1280, 3)]
    public void FirstRunLevelFollowsTheDevice(int platform, int width, int level)
    {
        DeviceBridge.platformLevel = platform;
        DeviceBridge.screenWidth = width;
        Assert.Equal(level, GraphicsQuality.ReadGraphicQualityLevel());
    }

    [Fact]
    public void SavedLevelWinsAndIsReadOnce()
    {
        SettingsStore.SetInt(GraphicsQuality.QualityKey, 1);
        // The first call keeps the level in static state, so the later write to the store does not
        // reach it, while ReadGraphicQualityLevel goes back to the store and sees 2.
        Assert.Equal(1, GraphicsQuality.GetCurrentQualityLevel());
        SettingsStore.SetInt(GraphicsQuality.QualityKey, 2);
        Assert.Equal(1, GraphicsQuality.GetCurrentQualityLevel());
        Assert.Equal(2, GraphicsQuality.ReadGraphicQualityLevel());
    }

    /// <summary>
    /// Wider screens get the smaller limit: above 1040 it is 0, from 491 to 1040 it is 1, and at
    /// 490 or less it is 2.
    /// </summary>
    [Theory]
    [InlineData(1041, 0)]
    [InlineData(1040, 1)]
    [InlineData(491, 1)]
    [InlineData(490, 2)]
    public void TextureSizeFollowsTheScreenWidth(int width, int limit)
    {
        Assert.Equal(limit, GraphicsQuality.TextureLimitFor(width));
    }

    [Theory]
    // level, anti-aliasing samples, anisotropic filtering, lamps lit per pixel, the renderer's preset
    [InlineData(-1, 0, AnisotropicFiltering.Disable, false, 0)]
    [InlineData(0, 0, AnisotropicFiltering.Disable, false, 0)]
    [InlineData(1, 0, AnisotropicFiltering.Enable, false, 1)]
    [InlineData(2, 0, AnisotropicFiltering.Enable, true, 2)]
    [InlineData(3, 2, AnisotropicFiltering.Enable, true, 3)]
    public void LevelSwitchesAntiAliasingFilteringAndLighting(int level, int samples, AnisotropicFiltering filtering, bool perPixel, int preset)
    {
        // Starts at the opposite of the expected value, so the check passes only if AdjustGraphics
        // really assigns it.
        QualitySettings.perPixelLighting = !perPixel;
        QualitySettings.masterTextureLimit = 2;       // a narrow screen's choice
        GraphicsQuality.AdjustGraphics(level);
        Assert.Equal(samples, QualitySettings.antiAliasing);
        Assert.Equal(filtering, QualitySettings.anisotropicFiltering);
        Assert.Equal(perPixel, QualitySettings.perPixelLighting);
        // shadows, lamps and outlines come with the level; the texture size stays the screen's
        Assert.Equal(preset, QualitySettings.GetQualityLevel());
        // Blob shadows begin at preset 1, while the eight outline copies belong to preset 3 alone.
        // Level -1 is treated like level 0.
        Assert.Equal(preset > 0, QualitySettings.blobShadows);
        Assert.Equal(preset == 3 ? 8 : 4, QualitySettings.textOutlineCopies);
        Assert.Equal(2, QualitySettings.masterTextureLimit);
    }

    [Fact]
    public void InitializeCapsTheFrameRateAndAppliesTheLevel()
    {
        // Platform 23 leads to level 3 and so to two anti-aliasing samples; a width of 800 lies
        // between 491 and 1040 and gives texture limit 1.
        DeviceBridge.platformLevel = 23;
        DeviceBridge.screenWidth = 800;
        GraphicsQuality.Initialize();
        Assert.Equal(30, QualitySettings.targetFrameRate);
        Assert.Equal(1, QualitySettings.masterTextureLimit);
        Assert.Equal(2, QualitySettings.antiAliasing);
    }

    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    public void ObjectsMarkedForLowQualityStayOnlyAboveTheirLevel(int level, int qualityLevel, bool kept)
    {
        Assert.Equal(kept, GraphicsQuality.KeepsObject(level, qualityLevel));
    }
}

public sealed class MusicTests : GameTest
{
    /// <summary>
    /// Clips are named by index, so a test can tell from the name which one was chosen. The frame
    /// at the end lets the player register itself as Music.instance and apply its volumes before a
    /// test uses it.
    /// </summary>
    static Music Player(int musicClips = 2, int soundClips = 1)
    {
        var go = new GameObject("Music");
        var music = go.AddComponent<Music>();
        music.audioMixer = AudioMixer.CreateStandard();
        music.musicAudio = go.AddComponent<AudioSource>();
        music.soundAudio = go.AddComponent<AudioSource>();
        for (int i = 0; i < musicClips; i++) music.clipsMusic.Add(AudioClip.Create("music" + i, 4410, 1, 44100));
        for (int i = 0; i < soundClips; i++) music.clipsSound.Add(AudioClip.Create("sound" + i, 441, 1, 44100));
        Frames(1);
        return music;
    }

    /// <summary>
    /// Fails the test if the mixer has no such parameter, so a wrong name cannot pass as a volume
    /// of 0 dB.
    /// </summary>
    static float Db(Music m, string parameter)
    {
        Assert.True(m.audioMixer!.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void FirstRunPlaysAtFullVolumeAndSavesIt()
    {
        var m = Player();
        Assert.Same(m, Music.instance);
        Assert.Equal(0f, Db(m, Music.MusicParameter));
        Assert.Equal(0f, Db(m, Music.SoundParameter));
        Assert.Equal(1f, SettingsStore.GetFloat(Music.MusicVolumeKey));
        Assert.Equal(1f, SettingsStore.GetFloat(Music.SoundVolumeKey));
        Assert.True(Music.IsMusicOn());
    }

    [Fact]
    public void MusicOffIsSilentButKeepsPlaying()
    {
        var m = Player();
        Music.PlayMusic(1);
        // The panel holds no reference to the player and reaches it through Music's static
        // members. Off means volume 0, or -80 dB, and not a stopped source, so the track runs on
        // silently.
        new GameObject("panel").AddComponent<Settings>().ToggleMusic(false);
        Assert.Equal(0f, SettingsStore.GetFloat(Music.MusicVolumeKey));
        Assert.Equal(-80f, Db(m, Music.MusicParameter));
        Assert.False(Music.IsMusicOn());
        Assert.True(Music.IsMusicPlaying());
        Assert.Equal("music1", m.musicAudio!.clip!.name);
    }

    /// <summary>
    /// With two clips the valid ids are 0 and 1, so 2 is the first one past the end and -1 lies
    /// just below the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void WrongClipIdIsLoggedAndChangesNothing(int clip)
    {
        var m = Player();
        Music.PlayMusic(0);
        Music.PlayMusic(clip);
        Assert.Contains("Wrong audio clip ID!", log.Entries.Select(e => e.Message));
        Assert.Equal("music0", m.musicAudio!.clip!.name);
        Assert.True(Music.IsMusicPlaying());
    }

    [Fact]
    public void CallsBeforeThePlayerExistsChangeNothing()
    {
        // Without a player even a volume sent with true is dropped and not saved, so music still
        // counts as on, as it does on a first run.
        Music.SetMusicVolume(0f, true);
        Music.PlayMusic(0);
        Assert.False(SettingsStore.HasKey(Music.MusicVolumeKey));
        Assert.False(Music.IsMusicPlaying());
        Assert.True(Music.IsMusicOn());
    }

    [Fact]
    public void VolumeMapsToDecibels()
    {
        Assert.Equal(0f, Music.convertToDecibelVol(1f));
        Assert.Equal(-80f, Music.convertToDecibelVol(0f));
        Assert.Equal(-40f, Music.convertToDecibelVol(0.5f));
    }
}
