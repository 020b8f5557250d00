/*
 * Builds the startup canvases in code; GameScenes registers each Build method as the builder of a
 * scene. A builder makes the canvas and its widgets, then adds the components that run the screen
 * and hands them the widgets they need. In the splash, nextPanel links lead from the title to the
 * controls panel and on to a panel whose InstantlyLoadScene holds the number of the timed loading
 * scene. Text with a string ID goes through the Label helper, so it can still change once the
 * language pack is loaded.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game.Scenes;

/// <summary>
/// The scenes on the way into the game: the splash with its logo panels, the timed "loading"
/// scene, and the "Loading" screen that every later change of scene passes through.
/// </summary>
public static class StartupScenes
{
    static readonly Color Night = new(0.05f, 0.06f, 0.09f, 1f);
    static readonly Color Accent = new(1f, 0.45f, 0.12f, 1f);
    static readonly Color Dim = new(0.62f, 0.66f, 0.74f, 1f);

    public static void BuildSplash()
    {
        var canvas = UiFactory.Canvas("SplashCanvas");
        UiFactory.Panel(canvas.transform, "Background", Night, 0f);

        var title = LogoPanel(canvas.transform, "TitleLogo");
        UiFactory.Label(title.transform, "Title", "SIDEWAYS", 120, color: Accent).At(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1000, 160));
        Label(title.transform, "Subtitle", "TID_SUBTITLE", "drift racing", 40, Dim).At(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(800, 60));

        var controls = LogoPanel(canvas.transform, "ControlsLogo");
        Label(controls.transform, "Keys", "TID_INPUT_DEVICES", "Keyboard  ·  Gamepad  ·  Mouse", 44, Color.white).At(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1100, 70));
        Label(controls.transform, "Back", "TID_ESCAPE_BACK", "Escape goes back", 32, Dim).At(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 50));
        // Only the title panel is left active, so the splash opens on it alone; this panel and
        // "ToLoading" wait switched off.
        controls.gameObject.SetActive(false);

        var next = UiFactory.Rect(canvas.transform, "ToLoading");
        Label(next, "Label", "TID_LOADING", "Loading…", 36, Dim).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60));
        var go = next.gameObject.AddComponent<InstantlyLoadScene>();
        go.sceneId = GameScenes.LoadingTimedIndex;
        next.gameObject.SetActive(false);

        title.nextPanel = controls.gameObject;
        title.duration = 3.5f;
        controls.nextPanel = next.gameObject;
        controls.duration = 3f;

        var splash = canvas.gameObject.AddComponent<Splash>();
        // The true includes inactive objects: the panel was switched off above, and a plain search
        // would miss its label.
        splash.loadingLabel = next.GetComponentInChildren<Text>(true);
        canvas.gameObject.AddComponent<SkipLogos>();
    }

    // a label that shows its English text until the language pack is up, then the translation
    static Text Label(Transform parent, string name, string stringID, string english, int size, Color colour) =>
        TranslatedLabel.On(UiFactory.Label(parent, name, english, size, color: colour), stringID);

    static Logo LogoPanel(Transform parent, string name)
    {
        var rect = UiFactory.Rect(parent, name);
        var logo = rect.gameObject.AddComponent<Logo>();
        // The group sits on the panel's root, so one alpha value covers every label placed under
        // it.
        logo.group = rect.gameObject.AddComponent<CanvasGroup>();
        return logo;
    }

    public static void BuildTimedLoading()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas");
        UiFactory.Panel(canvas.transform, "Background", Night, 0f);
        // Same text, size and position as the splash's last panel; change both together or the
        // label jumps between the scenes.
        Label(canvas.transform, "Label", "TID_LOADING", "Loading…", 36, Dim).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60));
        canvas.gameObject.AddComponent<Loading>();
    }

    public static void BuildLoadingScreen()
    {
        var canvas = UiFactory.Canvas("LoadingScreenCanvas");
        UiFactory.Panel(canvas.transform, "Background", Night, 0f);
        UiFactory.Label(canvas.transform, "Title", "SIDEWAYS", 64, color: Accent).At(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(800, 90));
        var track = UiFactory.Panel(canvas.transform, "ProgressTrack", UiStyle.track, 10f).At(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(640, 20));
        var fill = UiFactory.Panel(track.transform, "ProgressFill", Accent, 10f);
        // Only a Filled image is cut by fillAmount, so 0 starts the bar empty and 0.5 would show
        // half its width.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        Label(canvas.transform, "Hint", "TID_LOADING_HINT", "Hold the slide, bank the points.", 28, Dim).At(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(900, 50));
        var screen = canvas.gameObject.AddComponent<LoadingScene>();
        screen.loadingImage = fill;
    }
}

/// <summary>Any key or click skips the logo that is showing (its fade-out still plays).</summary>
public sealed class SkipLogos : Component
{
    const float FadeOutSeconds = 1.2f;

    protected override void Update()
    {
        if (!Input.anyKeyDown) return;
        // Jumps to the start of the last 1.2 seconds: 2.3 for the title's 3.5, 1.8 for the
        // controls' 3. Max keeps a later timer as it is, so another key press during the fade
        // doesn't set it back.
        foreach (var logo in GetComponentsInChildren<Logo>())
            logo.timer = MathF.Max(logo.timer, logo.duration - FadeOutSeconds);
    }
}
