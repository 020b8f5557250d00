/*
 * Builds the quick-race page in code and wires it, leaving the behaviour to the components it
 * attaches. BuildQuickRacePage puts GenericPanel, TrackSelect and GameModeSelect on one page
 * object; the helpers then create the controls and store labels, images and the Play button in
 * fields of TrackSelect, which fills them in UpdateScreen. The mode buttons join the list of
 * GameModeSelect, whose Select sets the mode and has TrackSelect redraw. Selection links come near
 * the end because they join controls made by different helpers.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public static partial class MenuBuilder
{
    /// <summary>
    /// Anchor with y pointing up, so offsets down the page are negative: (40, -108) is 40 in from
    /// the left and 108 below the top.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    const float PictureWidth = 720f, PictureHeight = 405f;
    const float SideWidth = 440f, RowHeight = 40f;

    /// <summary>
    /// The quick-race page: a header with the way back, the mode buttons, the track picture large
    /// with its arrows, name and place in the list, and a side panel with the outline, the
    /// conditions, the rules of the mode and Play.
    /// </summary>
    static GenericPanel BuildQuickRacePage(Transform parent, Sprite[] icons, Sprite[] shapes)
    {
        var page = UiFactory.Rect(parent, "QuickRacePanel");
        var panel = page.gameObject.AddComponent<GenericPanel>();
        var track = page.gameObject.AddComponent<TrackSelect>();
        // UpdateScreen finds these by name, not by index: a picture's name must equal the track's
        // config name, while an outline's name need only occur within it, and the first match
        // wins.
        track.TrackIcons = icons;
        track.TrackShapeIcons = shapes;

        UiFactory.Panel(page, "Header", NightBand, 0f).At(TopLeft, Vector2.Zero, new Vector2(1280f, 84f)).raycastTarget = false;
        UiFactory.Panel(page, "HeaderEdge", Accent, 0f).At(TopLeft, new Vector2(0f, -84f), new Vector2(1280f, 3f)).raycastTarget = false;
        var back = MenuButton(page, "Back", "‹  " + Tr("TID_BACK"), Slate, new Vector2(40f, -16f), size: new Vector2(170f, 52f));
        // The check ignores a click that arrives while another panel is current, so the page
        // cannot go back twice.
        back.onClick.AddPersistentListener(() =>
        {
            if (GenericPanel.CurrentPanel == panel) panel.Back();
        });
        var heading = UiFactory.Label(page, "Heading", Tr("TID_QUICK_RACE"), 40, TextAnchor.MiddleLeft)
            .At(TopLeft, new Vector2(236f, -14f), new Vector2(600f, 56f));
        heading.font = Font.defaultBold;

        // Must sit on the same object as TrackSelect, which it finds with GetComponent; otherwise
        // a mode change would not refresh the laps and time limit.
        var modes = page.gameObject.AddComponent<GameModeSelect>();
        // Drift is created before Sandbox and so is first in buttonsForHighlight, the entry
        // GameModeSelect makes current at the start.
        var drift = ModeButton(page, modes, GameMode.Drift, Tr("TID_MODE_DRIFT"), new Vector2(40f, -108f));
        var sandbox = ModeButton(page, modes, GameMode.Sandbox, Tr("TID_MODE_SANDBOX"), new Vector2(256f, -108f));
        drift.GetComponent<GameModeSelectBtn>()!.descriptionID = "TID_MODE_DRIFT_DESC";
        sandbox.GetComponent<GameModeSelectBtn>()!.descriptionID = "TID_MODE_SANDBOX_DESC";
        var description = UiFactory.Label(page, "ModeDescription", "", 17, TextAnchor.MiddleLeft, Muted)
            .At(TopLeft, new Vector2(476f, -106f), new Vector2(290f, 58f));
        description.lineSpacing = 0.95f;
        // Select writes the text here; a button with an empty descriptionID would leave the
        // previous mode's line standing.
        modes.modeDescriptionTxt = description;

        var card = BuildTrackCard(page, track);
        track.trackNameTxt = UiFactory.Label(page, "TrackName", "", 30, TextAnchor.MiddleLeft)
            .At(TopLeft, new Vector2(40f, -608f), new Vector2(560f, 44f));
        track.trackNameTxt.font = Font.defaultBold;
        // Spans 600 to 760 and is right-aligned, so the count ends at the picture's right edge (40
        // + 720).
        track.trackCountTxt = UiFactory.Label(page, "TrackCount", "", 24, TextAnchor.MiddleRight, Muted)
            .At(TopLeft, new Vector2(600f, -608f), new Vector2(160f, 44f));
        UiFactory.Label(page, "Hint", Tr("TID_QUICK_RACE_HINT"), 18, TextAnchor.MiddleLeft, Muted)
            .At(TopLeft, new Vector2(40f, -656f), new Vector2(720f, 30f));

        var play = BuildSidePanel(page, track);

        // The card gets no left or right link because its OnMove uses those directions to browse.
        // Play is therefore reached with down, and both left and up lead back from it.
        drift.selectOnDown = sandbox.selectOnDown = card;
        drift.selectOnUp = sandbox.selectOnUp = back;
        drift.selectOnRight = sandbox;
        sandbox.selectOnLeft = drift;
        card.selectOnUp = drift;
        card.selectOnDown = play;
        play.selectOnLeft = card;
        play.selectOnUp = card;
        back.selectOnDown = drift;

        // Starting on the card lets the arrows browse and Enter start the race as soon as the page
        // opens.
        page.gameObject.AddComponent<PanelFocus>().firstSelected = card;
        return panel;
    }

    /// <summary>
    /// Makes a mode button whose image colour is switched by GameModeSelectBtn.ShowSelected, so the
    /// state colours stay white or light grey to keep that colour readable.
    /// </summary>
    static Button ModeButton(Transform page, GameModeSelect modes, GameMode mode, string caption, Vector2 offset)
    {
        var button = MenuButton(page, "Mode" + mode, caption, Color.white, offset, size: new Vector2(200f, 54f));
        // the button's own colour shows the mode; its state look only shades it
        button.colors.normalColor = Color.white;
        button.colors.highlightedColor = button.colors.selectedColor = Color.white;
        button.colors.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        var select = button.gameObject.AddComponent<GameModeSelectBtn>();
        select.gameModeSelect = modes;
        select.gameMode = mode;
        select.selectedColor = Accent;
        select.unselectedColor = Slate;
        button.GetComponent<Image>()!.color = Slate;
        // Select unlights the buttons in this list before lighting the chosen one; a button left
        // out would stay lit after another mode is picked.
        modes.buttonsForHighlight.Add(select);
        return button;
    }

    /// <summary>
    /// Builds the picture, its focus ring and the two browse arrows. The ring panel is created
    /// first so that it lies behind the picture, and it is 5 units larger on each side: 35 against
    /// 40, and 730 wide against 720.
    /// </summary>
    static TrackCard BuildTrackCard(Transform page, TrackSelect track)
    {
        // a picture draws no outline of its own: the ring is an accent panel just behind it
        var ringFrame = UiFactory.Panel(page, "TrackCardRing", new Color(1f, 0.78f, 0.3f, 1f), 15f)
            .At(TopLeft, new Vector2(35f, -177f), new Vector2(PictureWidth + 10f, PictureHeight + 10f));
        ringFrame.raycastTarget = false;
        var frame = UiFactory.Panel(page, "TrackCard", Color.white, 12f)
            .At(TopLeft, new Vector2(40f, -182f), new Vector2(PictureWidth, PictureHeight));
        var card = frame.gameObject.AddComponent<TrackCard>();
        card.trackSelect = track;
        card.colors.normalColor = card.colors.highlightedColor = card.colors.selectedColor = Color.white;
        card.colors.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        var ring = frame.gameObject.AddComponent<FocusOutline>();
        // Set explicitly because FocusOutline otherwise takes the Image on its own object, and
        // showWholeFrame would then hide the track picture whenever the card lost focus.
        ring.frame = ringFrame;
        ring.showWholeFrame = true;
        track.trackImage = frame;

        var left = ArrowButton(frame.transform, "Left", "‹", new Vector2(0f, 0.5f), new Vector2(14f, 0f));
        var right = ArrowButton(frame.transform, "Right", "›", new Vector2(1f, 0.5f), new Vector2(-14f, 0f));
        // Browsing wraps round: with 35 tracks, left from index 0 goes to 34, and right from 34
        // goes to 0.
        left.onClick.AddPersistentListener(track.GoLeft);
        right.onClick.AddPersistentListener(track.GoRight);
        left.gameObject.AddComponent<KeyBindings>().Bind(GamepadButton.LeftShoulder, KeyCode.PageUp);
        right.gameObject.AddComponent<KeyBindings>().Bind(GamepadButton.RightShoulder, KeyCode.PageDown);
        return card;
    }

    static Button ArrowButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset)
    {
        var button = UiFactory.Button(parent, name, caption);
        button.At(anchor, offset, new Vector2(64f, 110f));
        Paint(button, new Color(0.05f, 0.06f, 0.08f, 0.7f));
        button.GetComponentInChildren<Text>()!.fontSize = 64;
        // the card takes the arrows from the keyboard; these are for the pointer
        button.navigable = false;
        return button;
    }

    /// <summary>
    /// Fills the side panel from the top down with a running y, while Play is anchored to the
    /// bottom edge, so added rows move towards it: the last row ends at 452 and Play begins at 482
    /// of 580.
    /// </summary>
    static Button BuildSidePanel(Transform page, TrackSelect track)
    {
        var side = UiFactory.Panel(page, "Conditions", NightBand, 14f)
            .At(new Vector2(1f, 1f), new Vector2(-40f, -108f), new Vector2(SideWidth, 580f));
        side.raycastTarget = false;

        var outlineBack = UiFactory.Panel(side.transform, "OutlineBack", new Color(0.03f, 0.035f, 0.05f, 1f), 10f)
            .At(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(SideWidth - 40f, 160f));
        outlineBack.raycastTarget = false;
        var outline = UiFactory.Picture(outlineBack.transform, "TrackShape", null).Inset(8f);
        track.trackShapeImage = outline;
        // Also used for the large picture: ShowPicture applies it to whichever image has no
        // matching sprite.
        track.missingPictureColor = new Color(0.14f, 0.15f, 0.19f, 1f);

        float y = -196f;
        track.locationTxt = Row(side.transform, "Location", Tr("TID_LOCATION"), ref y);
        track.daytimeTxt = Row(side.transform, "Daytime", Tr("TID_DAYTIME"), ref y);
        track.weatherTxt = Row(side.transform, "Weather", Tr("TID_WEATHER"), ref y);
        track.tempTxt = Row(side.transform, "Temperature", Tr("TID_TEMPERATURE"), ref y);
        // After four rows y is -356; this makes it -366, the line is drawn at -362, and the next
        // rows start at -372.
        y -= 10f;
        UiFactory.Panel(side.transform, "Rule", new Color(1f, 1f, 1f, 0.08f), 0f)
            .At(new Vector2(0.5f, 1f), new Vector2(0f, y + 4f), new Vector2(SideWidth - 40f, 2f)).raycastTarget = false;
        y -= 6f;
        track.lapsGoalTxt = Row(side.transform, "Laps", Tr("TID_LAPS"), ref y);
        track.timeLimitTxt = Row(side.transform, "TimeLimit", Tr("TID_TIME_LIMIT"), ref y);

        var play = UiFactory.Button(side.transform, "Play", Tr("TID_PLAY"));
        play.At(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(SideWidth - 40f, 76f));
        Paint(play, Accent);
        play.GetComponent<Image>()!.cornerRadius = 10f;
        var caption = play.GetComponentInChildren<Text>()!;
        caption.fontSize = 34;
        caption.font = Font.defaultBold;
        play.gameObject.AddComponent<FocusOutline>().color = Color.white;
        // No click listener is added here: TrackSelect.OnEnable clears this button's listeners and
        // adds Play, and does nothing while the field is unset.
        track.PlayGameButton = play;
        return play;
    }

    /// <summary>A name on the left and its value on the right; returns the value label.</summary>
    static Text Row(Transform side, string name, string caption, ref float y)
    {
        UiFactory.Label(side, name + "Caption", caption, 22, TextAnchor.MiddleLeft, Muted)
            .At(TopLeft, new Vector2(24f, y), new Vector2(170f, RowHeight));
        var value = UiFactory.Label(side, name, "", 24, TextAnchor.MiddleRight)
            .At(new Vector2(1f, 1f), new Vector2(-24f, y), new Vector2(SideWidth - 210f, RowHeight));
        // Moves the caller's y down one row, so the order of the calls is the order on screen:
        // -196, -236, -276 and so on.
        y -= RowHeight;
        return value;
    }
}
