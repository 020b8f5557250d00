using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Sprites;

namespace Sideways.Game;

/// <summary>
/// Builds the main menu as panels over one dark background: the main page (title, Quick race,
/// Quit), the quick-race page and the quit question. Pages that later screens add (garage, career,
/// settings) become panels beside these and buttons on the main page.
/// </summary>
public static partial class MenuBuilder
{
    static readonly Color Night = new(0.043f, 0.05f, 0.07f, 1f);
    static readonly Color NightBand = new(0.07f, 0.08f, 0.11f, 1f);
    static readonly Color Accent = new(1f, 0.45f, 0.12f, 1f);
    static readonly Color Slate = new(0.17f, 0.19f, 0.24f, 1f);
    static readonly Color Muted = new(0.62f, 0.66f, 0.74f, 1f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.65f);

    const float ButtonWidth = 380f, ButtonHeight = 72f, ButtonGap = 18f;

    public static MenuRoot Build()
    {
        var canvas = UiFactory.Canvas("MenuCanvas");
        UiFactory.Panel(canvas.transform, "Background", Night, 0f);
        var root = canvas.gameObject.AddComponent<MenuRoot>();

        // pictures are drawn once per run; a run that starts in the menu may not have them yet
        if (Resources.LoadAll<Sprite>(GamePictures.TrackIconPrefix).Count == 0) GamePictures.RegisterAll();
        var icons = Sprites(GamePictures.TrackIconPrefix);
        var shapes = Sprites(GamePictures.TrackShapePrefix);
        if (icons.Length == 0) Debug.LogWarning("Menu: no track pictures are registered; the track page shows plain panels.");

        var main = BuildMainPage(canvas.transform, icons, out var quickRaceButton, out var quitButton);
        var quickRace = BuildQuickRacePage(canvas.transform, icons, shapes);
        var quit = BuildQuitQuestion(canvas.transform);

        quickRaceButton.onClick.AddPersistentListener(() => OpenFrom(main, quickRace));
        quitButton.onClick.AddPersistentListener(() => OpenFrom(main, quit));
        main.BackPanel = quit; // the back key on the main page asks to quit
        GenericPanel.CurrentPanel = main; // whatever the last scene left current is gone or not ours

        root.MainPanel = main;
        root.QuickRacePanel = quickRace;
        root.QuitPanel = quit;
        canvas.gameObject.AddComponent<MenuAutopilot>().menuRoot = root;
        quickRace.gameObject.SetActive(false);
        quit.gameObject.SetActive(false);
        return root;
    }

    static void OpenFrom(GenericPanel from, GenericPanel to)
    {
        if (GenericPanel.CurrentPanel == from) from.SwitchTo(to);
    }

    static GenericPanel BuildMainPage(Transform parent, Sprite[] icons, out Button quickRace, out Button quit)
    {
        var page = UiFactory.Rect(parent, "MainPanel");
        var panel = page.gameObject.AddComponent<GenericPanel>();

        // a wide track picture fills the right of the page behind a dark veil
        if (icons.Length > 0)
        {
            var hero = UiFactory.Picture(page, "Hero", HeroPicture(icons));
            hero.preserveAspect = false;
            hero.At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(860f, 720f));
            hero.color = new Color(0.55f, 0.55f, 0.6f, 1f);
            var veil = UiFactory.Panel(page, "Veil", new Color(Night.r, Night.g, Night.b, 0.55f), 0f);
            veil.raycastTarget = false;
        }
        UiFactory.Panel(page, "Column", Night, 0f)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520f, 720f)).raycastTarget = false;
        UiFactory.Panel(page, "ColumnEdge", Accent, 0f)
            .At(new Vector2(0f, 0.5f), new Vector2(520f, 0f), new Vector2(4f, 720f), new Vector2(0f, 0.5f)).raycastTarget = false;

        var title = UiFactory.Label(page, "Title", "SIDEWAYS", 84, TextAnchor.MiddleLeft, Accent)
            .At(new Vector2(0f, 1f), new Vector2(70f, -90f), new Vector2(440f, 110f));
        title.font = Font.defaultBold;
        UiFactory.Label(page, "Tagline", Tr("TID_MENU_TAGLINE"), 24, TextAnchor.MiddleLeft, Muted)
            .At(new Vector2(0f, 1f), new Vector2(74f, -195f), new Vector2(440f, 36f));

        float y = -330f;
        quickRace = MenuButton(page, "QuickRace", Tr("TID_QUICK_RACE"), Slate, new Vector2(70f, y));
        // garage, career and settings take the places below this one when they arrive
        quit = MenuButton(page, "Quit", Tr("TID_QUIT"), Slate, new Vector2(70f, y - (ButtonHeight + ButtonGap)));
        quickRace.selectOnDown = quit;
        quit.selectOnUp = quickRace;

        UiFactory.Label(page, "Hint", Tr("TID_MENU_HINT"), 18, TextAnchor.MiddleLeft, Muted)
            .At(new Vector2(0f, 0f), new Vector2(74f, 40f), new Vector2(440f, 30f));

        page.gameObject.AddComponent<PanelFocus>().firstSelected = quickRace;
        return panel;
    }

    static GenericPanel BuildQuitQuestion(Transform parent)
    {
        var dim = UiFactory.Panel(parent, "QuitPanel", Dim, 0f);
        var panel = dim.gameObject.AddComponent<GenericPanel>();
        panel.isPopup = true;

        var box = UiFactory.Panel(dim.transform, "Box", NightBand, 16f)
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 250f));
        box.outlineWidth = 2f;
        box.outlineColor = Accent;
        UiFactory.Label(box.transform, "Question", Tr("TID_QUIT_QUESTION"), 34)
            .At(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(500f, 60f));

        var exit = dim.gameObject.AddComponent<ExitGame>();
        var yes = MenuButton(box.transform, "Yes", Tr("TID_YES"), Slate, new Vector2(-130f, 40f), new Vector2(0.5f, 0f), new Vector2(220f, 68f));
        var no = MenuButton(box.transform, "No", Tr("TID_NO"), Slate, new Vector2(130f, 40f), new Vector2(0.5f, 0f), new Vector2(220f, 68f));
        yes.onClick.AddPersistentListener(exit.ExitApp);
        no.onClick.AddPersistentListener(() =>
        {
            if (GenericPanel.CurrentPanel == panel) panel.Back();
        });
        yes.selectOnRight = no;
        no.selectOnLeft = yes;

        // "No" first, so a stray Enter does not close the game
        dim.gameObject.AddComponent<PanelFocus>().firstSelected = no;
        return panel;
    }

    /// <summary>A flat button with a focus ring; placed from the top left of its parent unless an anchor is given.</summary>
    static Button MenuButton(Transform parent, string name, string caption, Color color, Vector2 offset,
        Vector2? anchor = null, Vector2? size = null)
    {
        var button = UiFactory.Button(parent, name, caption);
        var a = anchor ?? new Vector2(0f, 1f);
        button.At(a, offset, size ?? new Vector2(ButtonWidth, ButtonHeight));
        Paint(button, color);
        button.GetComponent<Image>()!.cornerRadius = 10f;
        button.gameObject.AddComponent<FocusOutline>();
        return button;
    }

    static void Paint(Button button, Color color)
    {
        button.colors.normalColor = color;
        button.colors.highlightedColor = Lighter(color);
        button.colors.selectedColor = Lighter(color);
        button.colors.pressedColor = new Color(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f, 1f);
    }

    static Color Lighter(Color c) => new(MathF.Min(1f, c.r * 1.25f + 0.05f), MathF.Min(1f, c.g * 1.25f + 0.05f),
        MathF.Min(1f, c.b * 1.25f + 0.05f), c.a);

    /// <summary>The first track's picture, else any.</summary>
    static Sprite HeroPicture(Sprite[] icons)
    {
        var names = TranslateMapName.GetAllSceneNames();
        string first = names.Count > 0 ? TranslateMapName.ToConfigName(names[0]) : "";
        for (int i = 0; i < icons.Length; i++)
            if (icons[i].name == first) return icons[i];
        return icons[0];
    }

    static Sprite[] Sprites(string prefix)
    {
        var found = Resources.LoadAll<Sprite>(prefix);
        var sprites = new Sprite[found.Count];
        for (int i = 0; i < found.Count; i++) sprites[i] = found[i].asset;
        return sprites;
    }

    static string Tr(string id) => LanguagePack.GetTranslatedString(id);
}
