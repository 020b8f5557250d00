/*
 * Builds the HUD's full-screen panels: briefing, pause and level finish. Each starts from Dim, a
 * translucent backdrop that carries the screen's components, with a centred Card on top for
 * titles, figures and buttons. The screens are left inactive for other code to show. Labels and
 * images are handed over through fields of BriefingScreen, EndLevelStats and
 * LevelFinishSwitchScreens, so a figure that is built but not assigned is never filled.
 * HudBuilder.Build calls the three builders and links the pause panel to the race panel.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public static partial class HudBuilder
{
    static readonly Color DimColour = new(0f, 0f, 0f, 0.55f);
    static readonly Color ScreenColour = new(0.05f, 0.06f, 0.09f, 0.94f);
    static readonly Color OkColour = new(0.14f, 0.5f, 0.9f, 1f);
    static readonly Color SecondaryColour = new(0.22f, 0.25f, 0.32f, 1f);
    static readonly Color WinColour = new(0.35f, 0.9f, 0.45f);
    static readonly Color LoseColour = new(1f, 0.42f, 0.36f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopCentre = new(0.5f, 1f);
    /// <summary>
    /// Shared by the briefing's start button and the finish screen's restart button. South is also
    /// a throttle key while driving.
    /// </summary>
    static readonly KeyBinding[] ConfirmKeys = { KeyCode.Return, KeyCode.KeypadEnter, GamepadButton.South };

    /// <summary>
    /// Lays out the briefing with empty or zero texts and passes the labels to BriefingScreen. No
    /// click listener is added to the start button here; it is only exposed as okButton.
    /// </summary>
    static BriefingScreen BuildBriefing(Transform root)
    {
        var dim = Dim(root, "Briefing");
        var briefing = dim.gameObject.AddComponent<BriefingScreen>();
        var card = Card(dim.transform, "Card", new Vector2(560f, 470f));
        Title(card.transform, Tr("TID_HUD_BRIEFING", "RACE BRIEFING"), AccentColour);

        briefing.trackShape = UiFactory.Picture(card.transform, "TrackShape", null);
        briefing.trackShape.At(new Vector2(0f, 1f), new Vector2(36f, -84f), new Vector2(170f, 170f));
        briefing.trackShapes = TrackShapes();
        briefing.lapsReq = UiFactory.Label(card.transform, "LapsReq", "", 30, TextAnchor.MiddleLeft);
        briefing.lapsReq.At(new Vector2(0f, 1f), new Vector2(230f, -100f), new Vector2(300f, 44f));
        briefing.timeLimitReq = UiFactory.Label(card.transform, "TimeLimitReq", "", 30, TextAnchor.MiddleLeft);
        briefing.timeLimitReq.At(new Vector2(0f, 1f), new Vector2(230f, -150f), new Vector2(300f, 44f));

        Caption(card.transform, Tr("TID_HUD_SCORE_FOR_STARS", "SCORE FOR STARS"), TextAnchor.MiddleCenter).At(TopCentre, new Vector2(0f, -272f), new Vector2(400f, 26f));
        var reqs = new Text?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives -150, 0 and 150, so cells 136 wide stand 14 apart around the centre.
            float x = (i - 1) * 150f;
            var cell = UiFactory.Panel(card.transform, "StarReq" + (i + 1), new Color(1f, 1f, 1f, 0.06f), 12f);
            cell.raycastTarget = false;
            cell.At(TopCentre, new Vector2(x, -306f), new Vector2(136f, 64f));
            // Cell i shows i + 1 stars. The third has them at 10, 28 and 46; the step of 18 is
            // less than their width of 22, so they overlap slightly and leave room for the number
            // on the right.
            for (int s = 0; s <= i; s++)
            {
                var star = UiFactory.Picture(cell.transform, "Star", HudSprites.FullStar);
                star.color = AccentColour;
                star.At(new Vector2(0f, 0.5f), new Vector2(10f + s * 18f, 0f), new Vector2(22f, 22f), new Vector2(0f, 0.5f));
            }
            reqs[i] = BigLabel(cell.transform, "Value", "0", 26, Color.white, TextAnchor.MiddleRight);
            reqs[i]!.Inset(0f, 0f, 12f, 0f);
        }
        // Index 0 is the one-star requirement and index 2 the three-star one, following the cells
        // from left to right.
        briefing.starReqs = reqs;

        briefing.okButton = ScreenButton(card.transform, "OkButton", Tr("TID_HUD_START", "START") + "  (Enter)", OkColour,
            new Vector2(0f, 28f), new Vector2(300f, 64f), ConfirmKeys);
        dim.gameObject.SetActive(false);
        return briefing;
    }

    // the layouts' outlines, registered at start-up by the pictures under this prefix and named like the layout
    const string TrackShapePrefix = "TrackShapeIcons/";

    /// <summary>
    /// Collects the sprites found under the prefix in the order the lookup returns them. The order
    /// carries no meaning, so a shape has to be found by name; with no sprites registered the array
    /// is empty.
    /// </summary>
    static Sprite?[] TrackShapes()
    {
        var found = Resources.LoadAll<Sprite>(TrackShapePrefix);
        var shapes = new Sprite?[found.Count];
        for (int i = 0; i < found.Count; i++) shapes[i] = found[i].asset;
        return shapes;
    }

    /// <summary>
    /// Returns the panel without a BackPanel. Build sets that afterwards, and resuming depends on
    /// it.
    /// </summary>
    static GenericPanel BuildPause(Transform root, GenericPanel racePanel)
    {
        var dim = Dim(root, "PausePanel");
        dim.gameObject.AddComponent<PauseGameWhileActive>();
        var panel = dim.gameObject.AddComponent<GenericPanel>();
        var card = Card(dim.transform, "Card", new Vector2(420f, 400f));
        Title(card.transform, Tr("TID_HUD_PAUSED", "PAUSED"), Color.white);
        // The empty key list means ScreenButton adds no KeyBindings, so keys do not trigger these
        // buttons through a binding.
        var resume = ScreenButton(card.transform, "ResumeButton", Tr("TID_HUD_RESUME", "RESUME"), OkColour, new Vector2(0f, 220f), new Vector2(300f, 64f),
            Array.Empty<KeyBinding>());
        resume.onClick.AddPersistentListener(() =>
        {
            // Steps back only while the pause panel is the current one; a click that arrives after
            // the panel has changed does nothing.
            if (GenericPanel.CurrentPanel == panel) panel.Back();
        });
        ScreenButton(card.transform, "RestartButton", Tr("TID_HUD_RESTART", "RESTART"), SecondaryColour, new Vector2(0f, 130f), new Vector2(300f, 64f),
            Array.Empty<KeyBinding>()).onClick.AddPersistentListener(RaceFlow.Restart);
        ScreenButton(card.transform, "MenuButton", Tr("TID_HUD_MAIN_MENU", "MAIN MENU"), SecondaryColour, new Vector2(0f, 40f), new Vector2(300f, 64f),
            Array.Empty<KeyBinding>()).onClick.AddPersistentListener(RaceFlow.Menu);
        Caption(card.transform, "Esc to resume", TextAnchor.MiddleCenter).At(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(300f, 24f));
        dim.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the finish screen and stores its parts in the control. The statistics component goes
    /// on the HUD object rather than on the screen, so it does not go inactive with the hidden
    /// screen.
    /// </summary>
    static void BuildFinishScreen(HudControl control, Transform root)
    {
        var dim = Dim(root, "LevelFinishScreen");
        dim.gameObject.AddComponent<GenericPanelNonClose>();
        var card = Card(dim.transform, "Card", new Vector2(640f, 600f));

        var finish = dim.gameObject.AddComponent<LevelFinishSwitchScreens>();
        finish.QRace = UiFactory.Rect(card.transform, "QuickRace").gameObject;
        // The win and lose titles are built at the same spot, as are the two of the championship,
        // so only one title should be active at a time.
        finish.QRaceWin = Title(finish.QRace.transform, Tr("TID_HUD_RACE_COMPLETE", "RACE COMPLETE"), WinColour).gameObject;
        finish.QRaceLoose = Title(finish.QRace.transform, Tr("TID_HUD_RACE_OVER", "RACE OVER"), LoseColour).gameObject;
        finish.championship = UiFactory.Rect(card.transform, "Championship").gameObject;
        finish.champWin = Title(finish.championship.transform, Tr("TID_HUD_STAGE_WON", "STAGE WON"), WinColour).gameObject;
        finish.champLoose = Title(finish.championship.transform, Tr("TID_HUD_STAGE_LOST", "STAGE LOST"), LoseColour).gameObject;
        control.levelFinish = finish;

        // Keeps a statistics component the control already has and only fills in its fields; a new
        // one is added when there is none.
        var stats = control.endLevelStats ?? control.gameObject.AddComponent<EndLevelStats>();
        control.endLevelStats = stats;
        stats.fullStar = HudSprites.FullStar;
        stats.emptyStar = HudSprites.EmptyStar;
        // Three places to match the briefing's cells. EndLevelStats stops at the shorter of this
        // array and the list of thresholds.
        var stars = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.Picture(card.transform, "Star" + (i + 1), HudSprites.EmptyStar);
            star.color = AccentColour;
            // The middle star sits 10 higher than its neighbours, at -74 instead of -84.
            float lift = i == 1 ? 10f : 0f;
            star.At(TopCentre, new Vector2((i - 1) * 96f, -84f + lift), new Vector2(80f, 80f), new Vector2(0.5f, 1f));
            // Must be a child of the star: CheckStars switches a star's children on when it is
            // earned and off when it is not. The negative inset makes the glow reach 10 beyond the
            // star on each side.
            var glow = UiFactory.Picture(star.transform, "Shine", HudSprites.Disc);
            glow.color = AccentColour with { a = 0.18f };
            glow.Inset(-10f);
            stars[i] = star;
        }
        stats.stars = stars;
        stats.endReasonTxt = BigLabel(card.transform, "EndReason", "", 34, LoseColour);
        // Overlaps the area of the stars, since EndLevelStats shows either the reason or the
        // stars.
        stats.endReasonTxt.At(TopCentre, new Vector2(0f, -90f), new Vector2(560f, 70f), new Vector2(0.5f, 1f));
        stats.endReasonTxt.gameObject.SetActive(false);

        // Each Row call lowers y by 36, so the call order is the order on screen. The eight rows
        // start at -190 and the last is at -442; a ninth at -478, being 34 high, would end at
        // -512, level with the top of the buttons on this card of 600.
        float y = -190f;
        stats.driftScore = Row(card.transform, Tr("TID_HUD_DRIFT_SCORE", "DRIFT SCORE"), ref y);
        stats.timeBonusScore = Row(card.transform, Tr("TID_HUD_TIME_BONUS", "TIME BONUS"), ref y);
        stats.totalScore = Row(card.transform, Tr("TID_HUD_TOTAL", "TOTAL"), ref y, AccentColour);
        stats.cashEarned = Row(card.transform, Tr("TID_HUD_CASH_EARNED", "CASH EARNED"), ref y, WinColour);
        stats.time = Row(card.transform, Tr("TID_HUD_TIME", "TIME"), ref y);
        stats.longestDriftTxt = Row(card.transform, "LONGEST DRIFT (s)", ref y);
        stats.biggestDriftAngleTxt = Row(card.transform, "BIGGEST ANGLE (°)", ref y);
        stats.topDriftSpeedTxt = Row(card.transform, "TOP DRIFT SPEED (km/h)", ref y);

        ScreenButton(card.transform, "RestartButton", Tr("TID_HUD_RESTART", "RESTART") + "  (Enter)", OkColour, new Vector2(-150f, 26f), new Vector2(270f, 62f),
            ConfirmKeys).onClick.AddPersistentListener(RaceFlow.Restart);
        ScreenButton(card.transform, "MenuButton", Tr("TID_HUD_MAIN_MENU", "MAIN MENU") + "  (Esc)", SecondaryColour, new Vector2(150f, 26f), new Vector2(270f, 62f),
            new KeyBinding[] { KeyCode.Escape, GamepadButton.East }).onClick.AddPersistentListener(RaceFlow.Menu);
        control.levelFinishScreen = dim.gameObject;
        dim.gameObject.SetActive(false);
    }

    /// <summary>
    /// Adds a caption on the left and a value on the right at height y, then moves y down for the
    /// next row. Only the value label is returned, because the caption never changes; without a
    /// colour the value is white.
    /// </summary>
    static Text Row(Transform card, string caption, ref float y, Color? valueColour = null)
    {
        var name = UiFactory.Label(card, caption, caption, 22, TextAnchor.MiddleLeft, CaptionColour);
        name.At(new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(330f, 34f));
        var value = BigLabel(card, caption + " value", "0", 26, valueColour ?? Color.white, TextAnchor.MiddleRight);
        value.At(new Vector2(1f, 1f), new Vector2(-60f, y), new Vector2(200f, 34f));
        y -= 36f;
        return value;
    }

    static Image Dim(Transform root, string name)
    {
        var dim = UiFactory.Panel(root, name, DimColour, 0f);
        return dim;
    }

    /// <summary>
    /// Centred on its parent, so children anchored to its edges keep their place when the screen
    /// size changes.
    /// </summary>
    static Image Card(Transform parent, string name, Vector2 size)
    {
        var card = UiFactory.Panel(parent, name, ScreenColour, 22f);
        card.outlineWidth = 2f;
        card.outlineColor = PanelEdge;
        card.At(Centre, Vector2.Zero, size);
        return card;
    }

    /// <summary>
    /// The text doubles as the object's name, so the name changes with the language and is no use
    /// for looking the title up.
    /// </summary>
    static Text Title(Transform parent, string text, Color colour)
    {
        var title = BigLabel(parent, text, text, 40, colour);
        title.At(TopCentre, new Vector2(0f, -18f), new Vector2(560f, 56f), new Vector2(0.5f, 1f));
        return title;
    }

    /// <summary>
    /// The offset is measured from the bottom centre of the parent to the bottom centre of the
    /// button: (-150, 26) puts it left of the middle, 26 above the edge. Callers add the click
    /// listener to the returned button.
    /// </summary>
    static Button ScreenButton(Transform parent, string name, string caption, Color colour, Vector2 offsetFromBottom, Vector2 size,
        KeyBinding[] keys)
    {
        var button = UiFactory.Button(parent, name, caption);
        button.At(new Vector2(0.5f, 0f), offsetFromBottom, size, new Vector2(0.5f, 0f));
        Style(button, colour);
        button.GetComponent<Image>()!.cornerRadius = 16f;
        if (keys.Length > 0) button.gameObject.AddComponent<KeyBindings>().Bind(keys);
        return button;
    }
}
