using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The interface part of the renderer's test scene "render-test": a rounded panel with the text
/// "∞ 25 °C Ğüçß" (letters from every range the font must cover), a button whose look changes
/// on hover, a slider and a radially filled ring. The rectangles are where they sit on the 1280×720
/// canvas (y up), so a window test can find them in a screenshot; each keeps to its corner on other
/// window shapes.
/// </summary>
public static class RenderTestUi
{
    public const string SampleText = "∞ 25 °C Ğüçß";

    public static readonly Rect PanelRect = new(24, 596, 420, 100);
    public static readonly Rect ButtonRect = new(24, 24, 260, 80);
    public static readonly Rect SliderRect = new(320, 44, 400, 40);
    public static readonly Rect RingRect = new(1136, 576, 120, 120);

    public static readonly Color ButtonNormal = new(0.12f, 0.36f, 0.86f);
    public static readonly Color ButtonHover = new(1f, 0.55f, 0.08f);

#pragma warning disable CA2255 // the test scene is built by the engine; its interface joins it wherever it is built
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Hook() => RenderTestScene.decorate += () => Build();
#pragma warning restore CA2255

    /// <summary>Adds the canvas and its widgets to the scene being built.</summary>
    public static Canvas Build()
    {
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        var root = canvas.transform;

        var panel = Box(root, "Panel", PanelRect, new Vector2(0f, 1f)).gameObject.AddComponent<Image>();
        panel.color = new Color(0.05f, 0.06f, 0.08f, 0.72f);
        panel.cornerRadius = 18f;
        panel.outlineWidth = 2f;
        panel.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        var label = Box(panel.transform, "Text", 0, 0, 0, 0);
        label.Stretch();
        label.pivot = new Vector2(0.5f, 0.5f);
        label.sizeDelta = new Vector2(-32f, 0f); // a 16-unit margin each side
        var text = label.gameObject.AddComponent<Text>();
        text.text = SampleText;
        text.fontSize = 48;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        text.outlineWidth = 1.5f;

        var buttonImage = Box(root, "Button", ButtonRect, Vector2.Zero).gameObject.AddComponent<Image>();
        buttonImage.cornerRadius = 14f;
        var button = buttonImage.gameObject.AddComponent<Button>();
        button.colors = new ColorBlock
        {
            normalColor = ButtonNormal,
            highlightedColor = ButtonHover,
            pressedColor = ButtonHover * 0.7f,
            selectedColor = ButtonNormal,
            disabledColor = new Color(0.4f, 0.4f, 0.4f, 0.6f),
            fadeDuration = 0.05f,
        };
        button.colors.pressedColor.a = 1f;
        var caption = Box(buttonImage.transform, "Text", 0, 0, 0, 0);
        caption.Stretch();
        var captionText = caption.gameObject.AddComponent<Text>();
        captionText.text = "Drive";
        captionText.fontSize = 36;
        captionText.alignment = TextAnchor.MiddleCenter;

        var sliderBack = Box(root, "Slider", SliderRect, Vector2.Zero).gameObject.AddComponent<Image>();
        sliderBack.color = new Color(0.15f, 0.15f, 0.18f, 0.9f);
        sliderBack.cornerRadius = 10f;
        var fillArea = Box(sliderBack.transform, "Fill Area", 0, 0, 0, 0);
        fillArea.Stretch();
        var fill = Box(fillArea, "Fill", 0, 0, 0, 0);
        fill.Stretch();
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = new Color(0.2f, 0.85f, 0.35f);
        fillImage.cornerRadius = 10f;
        fillImage.raycastTarget = false;
        var handleArea = Box(sliderBack.transform, "Handle Area", 0, 0, 0, 0);
        handleArea.Stretch();
        var handle = Box(handleArea, "Handle", 0, 0, 0, 0);
        handle.sizeDelta = new Vector2(28f, 12f);
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.cornerRadius = 8f;
        var slider = sliderBack.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.6f;
        var keys = sliderBack.gameObject.AddComponent<KeyBindings>();
        keys.increase.Add(KeyCode.RightArrow);
        keys.decrease.Add(KeyCode.LeftArrow);
        keys.valueSpeed = 0.5f;

        var ring = Box(root, "Ring", RingRect, Vector2.One).gameObject.AddComponent<Image>();
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.7f;
        ring.color = new Color(1f, 0.8f, 0.1f, 0.9f);
        ring.raycastTarget = false;
        return canvas;
    }

    /// <summary>An element at a rectangle of the 1280×720 canvas that keeps to one corner on other window shapes.</summary>
    static RectTransform Box(Transform parent, string name, Rect r, Vector2 corner)
    {
        var rt = Box(parent, name, r.x - corner.X * 1280f, r.y - corner.Y * 720f, r.width, r.height);
        rt.anchorMin = rt.anchorMax = corner;
        return rt;
    }

    static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }
}
