/*
 * Tests the settings panel and smaller interface components through the objects a screen would
 * hold. Several objects are kept inactive while they are wired up, because activation is the
 * moment their components read fields and saved settings; switching them on is therefore the step
 * under test. Results are checked in three places: the widgets, the values in SettingsStore and
 * the static fields the game reads. The sound tests also need a frame after the Music player is
 * created, before anything is played or muted.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class SettingsPanelTests : GameTest
{
    readonly GameManager game;
    readonly Settings panel;
    readonly GraphicsQuality quality;
    readonly Slider qualitySlider;
    readonly Toggle[] styles = new Toggle[4];
    readonly List<int> savedStyles = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this builds a new panel every time. The
    /// managers get a frame to start before the panel exists.
    /// </summary>
    public SettingsPanelTests()
    {
        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        game = manager.AddComponent<GameManager>();
        manager.AddComponent<EventManager>();
        manager.AddComponent<LevelManager>();
        Frames(1);

        var root = new GameObject("SettingsPanel");
        // Stays inactive until Open, so the panel does not come up with its toggles and sliders
        // still unassigned.
        root.SetActive(false);
        var qualityObject = new GameObject("Quality", root.transform);
        qualitySlider = new GameObject("Slider", qualityObject.transform).AddComponent<Slider>();
        // Levels run from 0 to 3, so the slider must reach 3 for the top one to be selectable.
        qualitySlider.maxValue = 3f;
        quality = qualityObject.AddComponent<GraphicsQuality>();
        panel = root.AddComponent<Settings>();
        panel.graphicsQuality = quality;
        panel.musicToggle = new GameObject("Music", root.transform).AddComponent<Toggle>();
        panel.soundToggle = new GameObject("Sound", root.transform).AddComponent<Toggle>();
        panel.tiltSensitivitySlider = new GameObject("Tilt", root.transform).AddComponent<Slider>();
        for (int i = 0; i < 4; i++) styles[i] = new GameObject("Style" + i, root.transform).AddComponent<Toggle>();
        panel.ControlStyleToggles = styles;
    }

    void Open() => panel.gameObject.SetActive(true);

    [Fact]
    public void OpeningShowsTheChoicesInForce()
    {
        SettingsStore.SetInt(Settings.ControlStyleKey, 2);
        SettingsStore.SetFloat(Music.SoundVolumeKey, 0f);
        // Angles from 25 to 50 degrees map to a sensitivity of 0 to 1, so 50 puts the slider at
        // (50 - 25) / 25 = 1.
        MobileCarController.tiltMaxAngle = 50f;
        SettingsStore.SetInt(GraphicsQuality.QualityKey, 1);
        // With -1 in the static field, the 1 shown on the slider has to come from the saved key.
        GraphicsQuality.currentQualityLevel = -1;
        Open();
        Assert.Equal(1f, panel.tiltSensitivitySlider!.value, 4);
        Assert.True(panel.musicToggle!.isOn);
        Assert.False(panel.soundToggle!.isOn);
        Assert.Equal(new[] { false, false, true, false }, styles.Select(t => t.isOn));
        Assert.Equal(1f, qualitySlider.value);
    }

    [Fact]
    public void OnlyTheStyleToggleThatTurnsOnSavesIt()
    {
        Open();
        // Removing the key after opening makes any later write visible through HasKey. Style 0 is
        // the one switched on by default, so turning it off is a real change that must not save.
        SettingsStore.DeleteKey(Settings.ControlStyleKey);
        styles[0].isOn = false;
        Assert.False(SettingsStore.HasKey(Settings.ControlStyleKey));
        styles[3].isOn = true;
        Assert.Equal(Settings.ControlStyle.TiltAndManualGears, Settings.ReadSelectedControlStyle());
        Assert.False(Settings.ReadIsAutomaticGear());

        // reopening does not stack the handlers: one change, one write
        panel.gameObject.SetActive(false);
        Open();
        Assert.Equal(1, styles[1].onValueChanged.listenerCount);
    }

    [Fact]
    public void QualitySliderTakesTheWholeLevel()
    {
        Open();
        // The fraction is dropped, not rounded: 2.7 gives level 2, where anti-aliasing is still
        // off. Only a full 3 turns on two samples.
        qualitySlider.value = 2.7f;
        Assert.Equal(2, SettingsStore.GetInt(GraphicsQuality.QualityKey));
        Assert.Equal(2, GraphicsQuality.currentQualityLevel);
        Assert.Equal(0, QualitySettings.antiAliasing);
        qualitySlider.value = 3f;
        Assert.Equal(2, QualitySettings.antiAliasing);
    }

    [Fact]
    public void WipeReturnsEverythingToTheFirstRun()
    {
        // Everything is moved away from its first-run value before the wipe, so no check below can
        // pass merely because nothing was touched.
        game.AddCash(5000f);
        SettingsStore.SetInt(Settings.ControlStyleKey, 3);
        SettingsStore.SetInt("LastPassedChampionship", 4);
        SettingsStore.SetInt(GraphicsQuality.QualityKey, 0);
        Statistics.statsGameplay[0].progress = 9f;
        Open();
        panel.AdjustTiltSensitivity(0f);
        panel.ToggleDriftAssist(false);

        panel.ResetPrefs();

        Assert.Equal(0f, game.cash);
        // The fallback of -1 tells a stored zero from a missing key: the wipe must write the cash
        // back, not just delete it.
        Assert.Equal(0f, SettingsStore.GetFloat(GameManager.CashKey, -1f));
        Assert.Equal(-1, Championship.LoadLastPassedChampionship());
        Assert.Equal(new[] { true, false, false, false }, styles.Select(t => t.isOn));
        // The default sensitivity of 0.5 gives 25 + 0.5 × 25 = 37.5 degrees, and both the live
        // angle and the saved value must return to it.
        Assert.Equal(37.5f, MobileCarController.tiltMaxAngle);
        Assert.Equal(0.5f, SettingsStore.GetFloat(Settings.TiltSensitivityKey));
        Assert.True(MobileCarController.driftAssistance);
        Assert.Equal(1, SettingsStore.GetInt(Settings.DriftAssistKey));
        Assert.Equal(0f, Statistics.statsGameplay[0].progress);
        // The expected level is worked out from the device, since the first-run level depends on
        // platform and screen width; the saved 0 must no longer count.
        Assert.Equal(GraphicsQuality.DefaultLevel(DeviceBridge.platformLevel, DeviceBridge.screenWidth), (int)qualitySlider.value);
        Assert.True(panel.musicToggle!.isOn);
    }
}

public sealed class SmallShellComponentTests : GameTest
{
    [Fact]
    public void TabsOpenOnTheFirstPage()
    {
        var root = new GameObject("Tabs");
        // Inactive until both lists are filled, because the first page is selected on activation.
        root.SetActive(false);
        var tabs = root.AddComponent<SettingsTabs>();
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject("Button" + i, root.transform);
            b.AddComponent<Image>();
            tabs.tabButtons.Add(b.AddComponent<Button>());
            tabs.tabs.Add(new GameObject("Page" + i, root.transform));
        }
        // The last page is left on deliberately: opening must switch other pages off as well as
        // the first one on.
        tabs.tabs[2].SetActive(true);
        root.SetActive(true);
        Assert.Equal(new[] { true, false, false }, tabs.tabs.Select(t => t.activeSelf));
        Assert.Equal(tabs.selectedColor, tabs.tabButtons[0].GetComponent<Image>()!.color);
        Assert.Equal(tabs.unselectedColor, tabs.tabButtons[1].GetComponent<Image>()!.color);

        tabs.SelectTab(1);
        Assert.Equal(new[] { false, true, false }, tabs.tabs.Select(t => t.activeSelf));
        Assert.Equal(tabs.unselectedColor, tabs.tabButtons[0].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The first object goes only at level 0. The marked one needs a level strictly above its
    /// marker, so with marker 2 it is gone at 2 and kept at 3.
    /// </summary>
    [Theory]
    // level, quality level of the marker, low-quality object kept, marked object kept
    [InlineData(0, 2, false, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(2, 2, true, false)]
    [InlineData(3, 2, true, true)]
    public void QualityMarkersRemoveTheirObjectsWhenCreated(int level, int marker, bool lowKept, bool markedKept)
    {
        GraphicsQuality.currentQualityLevel = level;
        var low = new GameObject("low");
        low.AddComponent<DisableAtLowQuality>();
        var marked = new GameObject("marked");
        // The marker acts on activation, so the object is held inactive until qualityLevel is set.
        // The first object has no field to set and is judged as soon as its component is added; no
        // frame is needed for either.
        marked.SetActive(false);
        marked.AddComponent<DisableAtOrBelowQuality>().qualityLevel = marker;
        marked.SetActive(true);
        Assert.Equal(lowKept, low.activeSelf);
        Assert.Equal(markedKept, marked.activeSelf);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    public void MutingPanelRestoresTheChosenSoundVolume(float saved, float decibelsAfter)
    {
        SettingsStore.SetFloat(Music.SoundVolumeKey, saved);
        var go = new GameObject("Music");
        var music = go.AddComponent<Music>();
        music.audioMixer = AudioMixer.CreateStandard();
        Frames(1);

        var panel = new GameObject("Pause");
        panel.AddComponent<MuteSoundsWhileActive>();
        Assert.True(music.audioMixer.GetFloat(Music.SoundParameter, out float muted));
        Assert.Equal(-80f, muted);
        // Muting touches only the mixer. The saved volume must survive, as it is what closing the
        // panel restores: 1 returns to 0 dB, while a saved 0 stays at -80 dB.
        Assert.Equal(saved, SettingsStore.GetFloat(Music.SoundVolumeKey));
        panel.SetActive(false);
        Assert.True(music.audioMixer.GetFloat(Music.SoundParameter, out float after));
        Assert.Equal(decibelsAfter, after);
    }

    [Fact]
    public void ButtonsPlayTheirSounds()
    {
        var go = new GameObject("Music");
        var music = go.AddComponent<Music>();
        music.audioMixer = AudioMixer.CreateStandard();
        music.soundAudio = go.AddComponent<AudioSource>();
        music.clipsSound.Add(AudioClip.Create("click", 441, 1, 44100));
        music.clipsSound.Add(AudioClip.Create("buy", 441, 1, 44100));
        var click = new GameObject("ok").AddComponent<Button>();
        click.gameObject.AddComponent<PlayBtnSoundOnClick>();
        var buy = new GameObject("buy").AddComponent<Button>();
        buy.gameObject.AddComponent<PlaySoundOnClick>().soundID = 1;
        Frames(1);

        // The button with soundID 1 goes first, so the second check sees the clip change from
        // "buy" to "click", the first clip in the list.
        buy.onClick.Invoke();
        Assert.Equal("buy", music.soundAudio.clip!.name);
        click.onClick.Invoke();
        Assert.Equal("click", music.soundAudio.clip!.name);
    }
}
