/*
 * Plays the main menu by keyboard, pad, mouse and direct calls, and checks panels, texts,
 * selection, game rules and the scenes that get loaded. The constructor registers the scenes,
 * loads the menu and empties the load record, so a test starts on the main page and sees only its
 * own loads. Input helpers set a key, button or pointer state and then run a frame for the menu to
 * react. The rules under test live partly in static LevelManager fields and partly in the level
 * manager found by tag.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game.Tests.menus;

/// <summary>The main menu built as in the game, over the shipped tables, with the persistent objects of a run.</summary>
public class MenuTests : GameTest
{
    /// <summary>
    /// Names of loaded scenes in load order. The constructor clears it after the menu is up, so a
    /// test can compare the whole list.
    /// </summary>
    readonly List<string> loaded = new();
    readonly MenuRoot root;
    readonly LevelManager level;

    /// <summary>
    /// Order matters here: resources and persistent objects come first, since the level manager is
    /// looked up by tag among them, then the scenes are registered, and only then is the menu
    /// loaded. Two frames pass before the menu root's static instance is read.
    /// </summary>
    public MenuTests()
    {
        ResourceList.Register();
        ResourceList.CreatePersistentObjects();
        level = GameObject.FindWithTag(Tags.GameManager)!.GetComponent<LevelManager>()!;
        SceneManager.Register(LoadingScene.SceneName, 2, () => new GameObject("Screen").AddComponent<LoadingScene>());
        int buildIndex = 10;
        // Tracks get build indices from 10 upward, clear of 1 for the menu and 2 for the loading
        // screen. Each is an empty object, so pressing play can be followed to the track without
        // building one.
        foreach (var scene in TranslateMapName.GetAllSceneNames())
            SceneManager.Register(scene, buildIndex++, () => new GameObject("Track"));
        SceneManager.Register("menu", 1, () => Scenes.MenuScene.Build());
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        SceneManager.LoadScene("menu");
        Frames(2);
        root = MenuRoot.instance!;
        loaded.Clear();
    }

    /// <summary>
    /// Both properties look up the same panel object on each use, so they need the menu root but
    /// hold no reference of their own.
    /// </summary>
    TrackSelect Track => root.QuickRacePanel!.GetComponent<TrackSelect>()!;
    GameModeSelect Modes => root.QuickRacePanel!.GetComponent<GameModeSelect>()!;

    static void Tap(KeyCode key)
    {
        Input.TapKey(key);
        Frames(1);
    }

    /// <summary>A press on the keyboard, or the pad's matching button.</summary>
    static void Press(KeyCode key, bool pad)
    {
        if (!pad)
        {
            Tap(key);
            return;
        }
        // Return has no arm of its own: it falls to the default and becomes South, the pad's
        // confirm button. A key not listed here would also confirm.
        Input.TapButton(key switch
        {
            KeyCode.LeftArrow => GamepadButton.DpadLeft,
            KeyCode.RightArrow => GamepadButton.DpadRight,
            KeyCode.UpArrow => GamepadButton.DpadUp,
            KeyCode.DownArrow => GamepadButton.DpadDown,
            KeyCode.Escape => GamepadButton.East,
            _ => GamepadButton.South,
        });
        Frames(1);
    }

    /// <summary>
    /// Aims at the centre of the control's rectangle, converted from canvas to screen coordinates.
    /// Hovering, pressing and releasing get a frame apiece, so the event system sees the pointer
    /// arrive before the button goes down and sees the press before the release.
    /// </summary>
    static void Click(Component control)
    {
        var rt = (RectTransform)control.transform;
        var b = rt.canvasBounds;
        Input.mousePosition = control.GetComponentInParent<Canvas>()!.CanvasToScreen(
            new Vector2(b.x + b.width * 0.5f, b.y + b.height * 0.5f));
        Frames(1);
        Input.SetMouseButton(0, true);
        Frames(1);
        Input.SetMouseButton(0, false);
        Frames(1);
    }

    /// <summary>
    /// A blank 4 by 4 sprite; only its name matters, because the track page picks pictures by name.
    /// </summary>
    static Sprite Named(string name)
    {
        var sprite = Sprite.Create(new Texture2D(4, 4));
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// Switches panels directly, without going through the main page's button, for tests that are
    /// not about reaching the page.
    /// </summary>
    void OpenQuickRace()
    {
        root.MainPanel!.SwitchTo(root.QuickRacePanel!);
        Frames(2);
    }

    [Fact]
    public void TheMainPageIsCurrentAndTheBackKeyAsksBeforeQuitting()
    {
        Assert.Same(root.MainPanel, GenericPanel.CurrentPanel);
        Tap(KeyCode.Escape);
        Frames(1);
        Assert.Same(root.QuitPanel, GenericPanel.CurrentPanel);
        Assert.True(root.MainPanel!.gameObject.activeSelf, "the question opens over the main page");
        Assert.False(EngineLoop.quitRequested);

        Tap(KeyCode.Escape);
        Frames(1);
        Assert.Same(root.MainPanel, GenericPanel.CurrentPanel);
        Assert.False(root.QuitPanel!.gameObject.activeSelf);
        Assert.False(EngineLoop.quitRequested);

        // "No" has the selection when the question opens: quitting takes a step to "Yes"
        Tap(KeyCode.Escape);
        Frames(1);
        Tap(KeyCode.Return);
        Frames(1);
        Assert.False(EngineLoop.quitRequested);
        Tap(KeyCode.Escape);
        Frames(1);
        // The step left moves the selection from "No" to "Yes", so the same Return that dismissed
        // the question before now quits.
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.Return);
        Assert.True(EngineLoop.quitRequested);
    }

    [Fact]
    public void BrowsingWrapsAroundAtBothEndsOfTheTrackList()
    {
        OpenQuickRace();
        var names = TranslateMapName.GetAllSceneNames();
        Assert.Equal(0, Track.currLevel);
        // Starting from index 0, one step left must land on Count - 1, and the step right after it
        // must come back to 0. The name text is compared too, so an index that changes without a
        // redraw fails.
        Track.GoLeft();
        Assert.Equal(names.Count - 1, Track.currLevel);
        Assert.Equal(TranslateMapName.ToConfigName(names[^1]), Track.trackNameTxt!.text);
        Track.GoRight();
        Assert.Equal(0, Track.currLevel);
        Assert.Equal(TranslateMapName.ToConfigName(names[0]), Track.trackNameTxt!.text);
    }

    [Fact]
    public void SandboxShowsInfinityForLapsAndTimeAndDriftRestoresTheTableValues()
    {
        OpenQuickRace();
        var buttons = Modes.buttonsForHighlight;
        Assert.Equal(GameMode.Drift, level.gameMode);
        // The Drift texts are kept before the mode changes, so the return to Drift is compared
        // with what the page really showed and not with fixed numbers.
        string laps = Track.lapsGoalTxt!.text, time = Track.timeLimitTxt!.text;
        Assert.NotEqual("∞", laps);

        string driftLine = Modes.modeDescriptionTxt!.text;
        // Index 1 is Sandbox and index 0 is Drift. Invoking onClick runs the button's handler
        // without pointer or selection, leaving mode, description, goals and highlight colours as
        // the things checked.
        buttons[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(GameMode.Sandbox, level.gameMode);
        Assert.NotEqual(driftLine, Modes.modeDescriptionTxt.text);
        Assert.Equal(("∞", "∞"), (Track.lapsGoalTxt.text, Track.timeLimitTxt.text));
        Assert.Equal(buttons[1].selectedColor, buttons[1].imgComp!.color);
        Assert.Equal(buttons[0].unselectedColor, buttons[0].imgComp!.color);

        buttons[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((laps, time), (Track.lapsGoalTxt.text, Track.timeLimitTxt.text));
        Assert.Equal(driftLine, Modes.modeDescriptionTxt.text);
        Assert.Equal(buttons[0].selectedColor, buttons[0].imgComp!.color);
    }

    /// <summary>
    /// 150 seconds is 2 x 60 + 30, shown as 02:30. 90.5 loses its fraction and shows 01:30, and a
    /// time that is no number gives the unknown-time text while the rest of the page still fills
    /// in. The location holds a text ID to prove that this field, unlike the temperature, does go
    /// through translation.
    /// </summary>
    [Theory]
    [InlineData("150", "24", "02:30", "24 °C")]
    [InlineData("90.5", "-3", "01:30", "-3 °C")]
    [InlineData("ninety", "30", TrackSelect.UnknownTime, "30 °C")]
    public void TheTimeShowsAsMinutesAndSecondsAndTheTemperatureUntranslated(string time, string temp, string shownTime, string shownTemp)
    {
        // a temperature that happens to be a text ID would show translated if the page translated it
        Table(LevelManager.QuickRaceTable,
            $"[DOCKS_1_NORMAL_NOON]\nlaps=5\ntime={time}\nstarReq=1 2 3\nlocation=TID_LAPS\ndaytime=TID_LAPS\nweather=TID_LAPS\ntempInCelsius={temp}\n");
        OpenQuickRace();
        Track.UpdateScreen();
        Assert.Equal(shownTime, Track.timeLimitTxt!.text);
        Assert.Equal(shownTemp, Track.tempTxt!.text);
        Assert.Equal("5", Track.lapsGoalTxt!.text);
        Assert.Equal(LanguagePack.GetTranslatedString("TID_LAPS"), Track.locationTxt!.text);
        Assert.NotEqual("TID_LAPS", Track.locationTxt.text);
    }

    [Fact]
    public void PlaySetsTheQuickRaceRulesAndGoesThroughLoadingToTheTrack()
    {
        // Deliberately wrong leftovers: unless Play overwrites both, the checks on the lap goal
        // and the championship flag fail.
        LevelManager.lapGoal = 99;
        LevelManager.isChampionship = true;
        OpenQuickRace();
        Track.GoRight();
        string scene = TranslateMapName.GetAllSceneNames()[1], config = TranslateMapName.ToConfigName(scene);
        Track.PlayGameButton!.onClick.Invoke();
        // Enough frames for the loading screen to come up and hand over to the track; the list
        // below needs both loads, in that order.
        Frames(6);

        Assert.Equal(new[] { LoadingScene.SceneName, scene }, loaded);
        Assert.False(LevelManager.isChampionship);
        Assert.Equal(GameData.ReadInt("laps", config, LevelManager.QuickRaceTable), LevelManager.lapGoal);
        Assert.Equal(GameData.ReadFloat("time", config, LevelManager.QuickRaceTable), LevelManager.timerGoal);
    }

    /// <summary>
    /// The lap count "three" cannot be read as a number. Play must then load no scene at all and
    /// log an error that mentions "Gameplay", leaving the player where they were.
    /// </summary>
    [Fact]
    public void ABrokenTableEntryKeepsThePlayerOnThePage()
    {
        Table(LevelManager.QuickRaceTable, "[DOCKS_1_NORMAL_NOON]\nlaps=three\ntime=100\nstarReq=1 2 3\n");
        OpenQuickRace();
        Track.Play();
        Frames(3);
        Assert.Empty(loaded);
        Assert.Contains(Logged(LogLevel.Error), m => m.Contains("Gameplay"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeyboardOrThePadAloneReachesATrackAndPlaysIt(bool pad)
    {
        Assert.Same(root.MainPanel, GenericPanel.CurrentPanel);
        Press(KeyCode.Return, pad); // Quick race is selected on the main page
        Frames(1);
        Assert.Same(root.QuickRacePanel, GenericPanel.CurrentPanel);

        // Right, right, left from track 0 goes 1, 2, 1, so both directions are exercised and the
        // track ends at index 1.
        Press(KeyCode.RightArrow, pad);
        Press(KeyCode.RightArrow, pad);
        Press(KeyCode.LeftArrow, pad);
        Assert.Equal(1, Track.currLevel);
        // Up leaves the track row for the mode buttons, and right moves from Drift to Sandbox. Two
        // steps down then pass the track row again and reach the play button.
        Press(KeyCode.UpArrow, pad);
        Press(KeyCode.RightArrow, pad);
        Press(KeyCode.Return, pad); // Sandbox
        Assert.Equal(GameMode.Sandbox, level.gameMode);
        Press(KeyCode.DownArrow, pad);
        Press(KeyCode.DownArrow, pad);
        Assert.Same(Track.PlayGameButton, EventSystem.currentSelected);
        Press(KeyCode.Return, pad);
        Frames(6);
        Assert.Equal(new[] { LoadingScene.SceneName, TranslateMapName.GetAllSceneNames()[1] }, loaded);
    }

    /// <summary>
    /// Leaves the page with track 1 and Sandbox chosen, then opens it again. Both choices must
    /// survive the panel being deactivated, and the lap text must still show infinity.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromTheQuickRacePageReturnsToTheMainPageKeepingTheTrack(bool pad)
    {
        Press(KeyCode.Return, pad);
        Frames(1);
        Press(KeyCode.RightArrow, pad);
        Modes.buttonsForHighlight[1].GetComponent<Button>()!.onClick.Invoke();
        Press(KeyCode.Escape, pad);
        Frames(1);
        Assert.Same(root.MainPanel, GenericPanel.CurrentPanel);
        Assert.False(root.QuickRacePanel!.gameObject.activeSelf);
        // The selection must return to the button that opened the page, since the next Return
        // relies on it to open the page again.
        Assert.Same(root.MainPanel!.transform.Find("QuickRace")!.GetComponent<Button>(), EventSystem.currentSelected);

        Press(KeyCode.Return, pad);
        Frames(1);
        Frames(2);
        Assert.Equal(1, Track.currLevel);
        Assert.Same(root.QuickRacePanel, GenericPanel.CurrentPanel);
        Assert.Equal(GameMode.Sandbox, level.gameMode);
        Assert.Equal("∞", Track.lapsGoalTxt!.text);
    }

    [Fact]
    public void PicturesAreFoundByTheirNamesAndAMissingOneLeavesAPlainPanel()
    {
        OpenQuickRace();
        var names = TranslateMapName.GetAllSceneNames();
        string first = TranslateMapName.ToConfigName(names[0]), second = TranslateMapName.ToConfigName(names[1]);
        Assert.StartsWith("DOCKS_1_", first);
        Assert.StartsWith("DOCKS_1_", second);
        var picture = Named(first);
        var outline = Named("DOCKS_1");
        // The wrong sprite stands first in both arrays, so picking by position instead of by name
        // would fail.
        Track.TrackIcons = new[] { Named("AIRPORT_1_NORMAL_NOON"), picture };
        Track.TrackShapeIcons = new[] { Named("DOCKS_2"), outline };

        Track.UpdateScreen();
        Assert.Same(picture, Track.trackImage!.sprite);
        Assert.Same(outline, Track.trackShapeImage!.sprite);
        Assert.Equal(Track.pictureColor, Track.trackImage.color);

        // The second track has no picture of its own, so the sprite becomes null and the panel
        // takes the missing-picture colour. Its outline stays the same because both names begin
        // with DOCKS_1, and outlines are matched on that shorter name.
        Track.GoRight();
        Assert.Null(Track.trackImage.sprite);
        Assert.Equal(Track.missingPictureColor, Track.trackImage.color);
        Assert.Same(outline, Track.trackShapeImage.sprite);
    }

    [Fact]
    public void TheMouseAloneOpensThePageBrowsesChoosesAModeAndPlays()
    {
        Click(root.MainPanel!.transform.Find("QuickRace")!);
        Frames(15); // the page fades in
        Assert.Same(root.QuickRacePanel, GenericPanel.CurrentPanel);

        var page = root.QuickRacePanel!.transform;
        Click(page.Find("TrackCard/Right")!);
        Click(page.Find("TrackCard/Right")!);
        Click(page.Find("TrackCard/Left")!);
        Assert.Equal(1, Track.currLevel);
        // From track 1, a delta of -1 steps forward to 2 and two deltas of +1 step back to 0. The
        // delta is then zeroed so that the clicks below start from track 0.
        Input.mouseScrollDelta = -1f; // the wheel over the picture
        Frames(1);
        Input.mouseScrollDelta = 1f;
        Frames(1);
        Input.mouseScrollDelta = 1f;
        Frames(1);
        Input.mouseScrollDelta = 0f;
        Frames(1);
        Assert.Equal(0, Track.currLevel);
        Click(page.Find("TrackCard/Right")!);
        Click(page.Find("ModeSandbox")!);
        Assert.Equal(GameMode.Sandbox, level.gameMode);
        Click(Track.PlayGameButton!);
        Frames(6);
        Assert.Equal(new[] { LoadingScene.SceneName, TranslateMapName.GetAllSceneNames()[1] }, loaded);
    }

    [Fact]
    public void IdleMenuFramesAllocateNothing()
    {
        OpenQuickRace();
        Frames(30); // fades done, every routine started
        // This counter only grows and covers the current thread alone, so a garbage collection
        // cannot hide an allocation. The 30 frames before it keep one-time start-up allocations
        // out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
