/*
 * Assembles the race interface under one canvas and records its parts in HudControl. Build runs
 * the steps in a fixed order: the race panel with its overlay and control layouts, then the start
 * counter, briefing, pause and finish screens, and last the links between panels and the chosen
 * control style. The Build methods for single parts create widgets and assign them to the
 * control's fields, through which they are updated later. The small helpers at the end give these
 * parts, and the other screens, their common look.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Builds the in-race interface of a gameplay scene in code under the object tagged "HUD": the
/// race overlay (score, drift score, laps, countdown, dial with needle, speed and gear, wrong-way
/// sign, start counter), the four control layouts bound to keyboard and pad, the briefing, the
/// pause panel and the level-finish screen, and wires them into the <see cref="HudControl"/>.
/// Dark rounded panels with light type keep every figure readable over any sky or road.
/// </summary>
public static partial class HudBuilder
{
    public static readonly Color PanelColour = new(0.04f, 0.05f, 0.07f, 0.72f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.16f);
    public static readonly Color CaptionColour = new(0.72f, 0.76f, 0.84f);
    /// <summary>
    /// DriftLabelAnimations repeats the green and blue of this colour in its clips, so a change
    /// here has to be made there too.
    /// </summary>
    public static readonly Color AccentColour = new(1f, 0.78f, 0.16f);
    public static readonly Color WarningColour = new(0.86f, 0.12f, 0.12f, 0.92f);
    public static readonly Color NeedleColour = new(1f, 0.32f, 0.18f);

    const int CanvasSortOrder = 10;
    /// <summary>
    /// Distance kept from the screen edges, also by the driving controls.
    /// </summary>
    const float Margin = 20f;

    /// <summary>Builds everything onto <paramref name="hud"/>'s <see cref="HudControl"/> (added when missing).</summary>
    public static HudControl Build(GameObject hud)
    {
        // An existing control is reused, but the canvas below is new on each call, so building
        // twice on the same object would leave two interfaces.
        var control = hud.GetComponent<HudControl>() ?? hud.AddComponent<HudControl>();
        var canvas = UiFactory.Canvas("HUD Canvas", CanvasSortOrder);
        canvas.transform.SetParent(hud.transform, false);
        var root = canvas.transform;

        // the race panel holds what the pause panel replaces; the HUD object itself stays alive
        var race = UiFactory.Rect(root, "RacePanel");
        // Created before the overlay because the pause button's handler needs it.
        var racePanel = race.gameObject.AddComponent<GenericPanel>();
        race.gameObject.AddComponent<HandleCallInterrupt>().hudPanel = racePanel;

        var overlay = UiFactory.Rect(race, "NonControlUI");
        control.nonControlUI = overlay.gameObject;
        BuildScore(control, overlay);
        BuildLapsAndTimer(control, overlay);
        BuildDial(control, overlay);
        BuildWrongWay(control, overlay);
        BuildTopButtons(control, overlay, racePanel);

        var controls = UiFactory.Rect(race, "Controls");
        control.uiControlStyles = BuildControlStyles(controls);

        // Parented to the canvas root and not to the race panel, so hiding the race panel does not
        // hide the counter.
        control.startCounterTxt = BigLabel(root, "StartCounter", "3", 200, Color.white);
        control.startCounterTxt.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(400f, 260f));
        control.startCounterTxt.outlineWidth = 4f;
        control.startCounterTxt.gameObject.SetActive(false);

        control.briefingScreen = BuildBriefing(root);
        var pause = BuildPause(root, racePanel);
        // Back on either panel leads to the other: pausing is racePanel.Back() and resuming is
        // pause.Back(). The links can only be made once both panels exist.
        racePanel.BackPanel = pause;
        pause.BackPanel = racePanel;
        BuildFinishScreen(control, root);

        // The pause and resume handlers compare their own panel with this one before acting, so
        // the race panel has to be current for the pause button to work.
        GenericPanel.CurrentPanel = racePanel;
        // the layout chosen in the settings, now that the panels exist
        control.SetControlStyle();
        return control;
    }

    static void BuildScore(HudControl control, Transform overlay)
    {
        var box = Box(overlay, "ScorePanel");
        box.At(new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(230f, 96f));
        Caption(box.transform, Tr("TID_HUD_SCORE", "SCORE")).At(new Vector2(0f, 1f), new Vector2(18f, -10f), new Vector2(200f, 24f));
        control.ScoreTxt = BigLabel(box.transform, "ScoreTxt", "0", 46, Color.white, TextAnchor.MiddleLeft);
        control.ScoreTxt.At(new Vector2(0f, 0f), new Vector2(18f, 8f), new Vector2(200f, 56f));

        // the running drift's points, under the score; its animator stages each drift
        var drift = BigLabel(overlay, "DriftScoreTxt", "0", 54, AccentColour, TextAnchor.MiddleLeft);
        // The score box ends 116 below the top edge (20 + 96), and the label starts at 124, which
        // leaves a gap of 8.
        drift.At(new Vector2(0f, 1f), new Vector2(Margin + 18f, -Margin - 104f), new Vector2(320f, 70f));
        drift.outlineWidth = 3f;
        var animator = drift.gameObject.AddComponent<Animator>();
        // Has to follow the At call, because the resting height is read from the label and fixed
        // into the clips. At -124 a banked drift rises to -80 and a lost one falls to -160.
        animator.runtimeAnimatorController = DriftLabelAnimations.Controller(((RectTransform)drift.transform).anchoredPosition.Y);
        drift.gameObject.AddComponent<ScoringAnimations>();
        control.singleDriftScoreTxt = drift;
    }

    static void BuildLapsAndTimer(HudControl control, Transform overlay)
    {
        var box = Box(overlay, "LapTimePanel");
        box.At(new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(330f, 96f));
        Caption(box.transform, Tr("TID_HUD_LAP", "LAP")).At(new Vector2(0f, 1f), new Vector2(20f, -10f), new Vector2(120f, 24f));
        Caption(box.transform, Tr("TID_HUD_TIME_LEFT", "TIME LEFT"), TextAnchor.MiddleRight).At(new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(170f, 24f));
        control.lapsTxt = BigLabel(box.transform, "LapsTxt", "1/4", 42, Color.white, TextAnchor.MiddleLeft);
        control.lapsTxt.At(new Vector2(0f, 0f), new Vector2(20f, 8f), new Vector2(140f, 56f));
        control.timerTxt = BigLabel(box.transform, "TimerTxt", "00:00", 42, Color.white, TextAnchor.MiddleRight);
        control.timerTxt.At(new Vector2(1f, 0f), new Vector2(-20f, 8f), new Vector2(170f, 56f));
    }

    static void BuildDial(HudControl control, Transform overlay)
    {
        const float size = 200f;
        // top right, under the buttons: the bottom centre is where the car is
        var face = UiFactory.Picture(overlay, "Dial", HudSprites.Disc);
        face.color = PanelColour;
        // The pause button above ends at Margin + 72; the 84 adds a gap of 12.
        face.At(new Vector2(1f, 1f), new Vector2(-Margin, -Margin - 84f), new Vector2(size, size));

        // 270° of scale from lower left, clockwise, to lower right
        var scale = UiFactory.Picture(face.transform, "Scale", HudSprites.Ring);
        scale.Inset(10f);
        scale.type = Image.Type.Filled;
        scale.fillMethod = Image.FillMethod.Radial360;
        scale.fillOrigin = (int)Image.Origin360.Bottom;
        scale.fillClockwise = true;
        // Three quarters of a circle is the 270° sweep. Filled clockwise from the bottom, it ends
        // at the right until the rotation below is applied.
        scale.fillAmount = 0.75f;
        scale.color = new Color(1f, 1f, 1f, 0.35f);
        // A negative angle about Z turns clockwise, which moves the start from the bottom to the
        // lower left and the end from the right to the lower right.
        scale.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45f * MathX.Deg2Rad);

        // An invisible picture whose only job is to be turned. Keeping the needle's resting angle
        // on a separate arm means that zero rotation here is the start of the scale.
        var pivot = UiFactory.Picture(face.transform, "RpmArrow", null);
        pivot.color = Color.clear;
        pivot.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
        // at rest the needle points to the start of the scale, lower left
        var needleArm = UiFactory.Rect(pivot.transform, "Arm");
        // Counter-clockwise from straight up, 90° points left and 135° lower left. Turning the
        // pivot clockwise by 270° takes the needle to -135°, the lower right end of the scale.
        needleArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * MathX.Deg2Rad);
        var needle = UiFactory.Panel(needleArm, "Needle", NeedleColour, 3f);
        needle.raycastTarget = false;
        // The pivot at the needle's lower end makes it swing around the hub. Its length is 84,
        // just short of the ring's outer radius of 90 (half of 200, less the inset of 10).
        needle.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(6f, size * 0.42f), new Vector2(0.5f, 0f));
        control.meter_RPM_arrow = pivot;
        var hub = UiFactory.Picture(face.transform, "Hub", HudSprites.Disc);
        hub.color = NeedleColour;
        hub.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));

        control.meter_speed = BigLabel(face.transform, "SpeedTxt", "0", 44, Color.white);
        control.meter_speed.At(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(150f, 50f));
        Caption(face.transform, "km/h").At(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(100f, 22f));
        var gearBox = UiFactory.Panel(face.transform, "GearPanel", new Color(1f, 1f, 1f, 0.1f), 8f);
        gearBox.raycastTarget = false;
        gearBox.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 44f), new Vector2(46f, 46f));
        control.meter_gear = BigLabel(gearBox.transform, "GearTxt", "H", 32, AccentColour);
    }

    static void BuildWrongWay(HudControl control, Transform overlay)
    {
        var sign = UiFactory.Panel(overlay, "WrongWaySign", WarningColour, 18f);
        sign.raycastTarget = false;
        sign.outlineWidth = 3f;
        sign.outlineColor = Color.white;
        sign.At(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(360f, 84f));
        BigLabel(sign.transform, "Text", Tr("TID_HUD_WRONG_WAY", "WRONG WAY"), 44, Color.white);
        // Starts hidden and is handed to the control, which holds the only reference kept here.
        sign.gameObject.SetActive(false);
        control.wrongWaySignImg = sign;
    }

    static void BuildTopButtons(HudControl control, Transform overlay, GenericPanel racePanel)
    {
        var pause = UiFactory.Button(overlay, "PauseButton", "II", () =>
        {
            // Acts only while the race panel is current, so a second press of the key or button
            // cannot step back again from the pause panel.
            if (GenericPanel.CurrentPanel == racePanel) racePanel.Back();
        });
        pause.At(new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(72f, 72f));
        Style(pause, PanelColour);
        pause.gameObject.AddComponent<KeyBindings>().Bind(GamepadButton.Start, KeyCode.P);

        var camera = UiFactory.Button(overlay, "CameraButton", Tr("TID_HUD_CAMERA", "CAMERA"), () =>
        {
            // Looked up on each press and not stored, so the camera object may be created after
            // the HUD; without one the press does nothing.
            var toggle = GameObject.FindObjectOfType<CameraToggleButton>();
            toggle?.ToggleCamera();
        });
        // Placed to the left of the pause button: its width of 72 plus a gap of 12.
        camera.At(new Vector2(1f, 1f), new Vector2(-Margin - 84f, -Margin), new Vector2(88f, 72f));
        Style(camera, PanelColour);
        var caption = camera.transform.Find("Text")!.GetComponent<Text>()!;
        // The button's own font size is the upper limit, so a long translation shrinks and a short
        // one keeps its size.
        FitCaption(caption, caption.fontSize);
        caption.Inset(6f, 0f, 6f, 0f);
        control.cameraBtn = camera;
    }

    // --- small helpers shared by the screens ---

    internal static Image Box(Transform parent, string name)
    {
        var box = UiFactory.Panel(parent, name, PanelColour, 16f);
        box.outlineWidth = 1.5f;
        box.outlineColor = PanelEdge;
        // A plain backdrop should not catch clicks or touches meant for something else.
        box.raycastTarget = false;
        return box;
    }

    /// <summary>The caption in the player's language once the language pack is loaded; the English one before (tests, tools).</summary>
    internal static string Tr(string id, string english) =>
        LanguagePack.StringTranslations != null && LanguagePack.StringTranslations.TryGetValue(id, out var text) ? text : english;

    /// <summary>
    /// The text is also the object's name, so captions are named in the player's language.
    /// </summary>
    internal static Text Caption(Transform parent, string text, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        UiFactory.Label(parent, text, text, 18, alignment, CaptionColour);

    /// <summary>
    /// Bold, outlined label for figures and titles. Overflow lets a text wider than its rectangle
    /// run past the edge instead of wrapping; callers that need it to shrink use FitCaption.
    /// </summary>
    internal static Text BigLabel(Transform parent, string name, string text, int size, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.Label(parent, name, text, size, alignment, colour);
        label.font = Font.defaultBold;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.outlineWidth = 1.5f;
        return label;
    }

    /// <summary>
    /// Derives the button's state colours from one base colour, then sets the outline and bold
    /// caption. It does not set the corner radius, which callers choose for themselves.
    /// </summary>
    internal static void Style(Button button, Color normal)
    {
        button.colors.normalColor = normal;
        // A quarter of the way to white, with alpha raised to at least 0.85: a base alpha of 0.62
        // becomes 0.85, while an opaque base stays at 1.
        button.colors.highlightedColor = Color.Lerp(normal, Color.white, 0.25f) with { a = Math.Max(normal.a, 0.85f) };
        button.colors.selectedColor = button.colors.highlightedColor;
        // a held control lights up in its own colour, so a key or pad press shows on screen too
        button.colors.pressedColor = Color.Lerp(normal, Color.white, 0.45f) with { a = 0.95f };
        var image = button.GetComponent<Image>();
        if (image != null)
        {
            image.outlineWidth = 1.5f;
            image.outlineColor = PanelEdge;
        }
        // A button without a Text child is accepted here and only misses the bold font.
        var caption = button.transform.Find("Text")?.GetComponent<Text>();
        if (caption != null) caption.font = Font.defaultBold;
    }
}
