using System.Numerics;

namespace Sideways.Engine;

/// <summary>The look of widgets made by <see cref="UiFactory"/>; change it before building a screen.</summary>
public static class UiStyle
{
    public static Color panel = new(0.06f, 0.07f, 0.09f, 0.85f);
    public static Color text = Color.white;
    public static Color button = new(0.16f, 0.42f, 0.86f);
    public static Color buttonHighlighted = new(0.3f, 0.58f, 1f);
    public static Color buttonPressed = new(0.1f, 0.28f, 0.62f);
    public static Color track = new(0.3f, 0.32f, 0.38f, 0.95f);
    public static Color fill = new(0.2f, 0.8f, 0.35f);
    public static Color check = new(1f, 0.78f, 0.1f);
    public static float cornerRadius = 12f;
    public static int fontSize = 28;
}

/// <summary>
/// Builds the common widgets in code, each with the children and references it needs (a button
/// with its caption, a slider with its fill and handle, a toggle with its check mark, a scrolling
/// list with viewport, mask, content and scroll bar), styled by <see cref="UiStyle"/>. New elements
/// stretch over their parent until placed with <see cref="At"/> or <see cref="Inset"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas (1280×720 reference) with a sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element stretched over its parent.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Places an element at an anchor point of its parent ((0,0) bottom left, (1,1) top right):
    /// its pivot goes to the anchor, moved by <paramref name="offset"/>, with the given size. The
    /// pivot defaults to the anchor itself, so an element anchored top right grows down and left.
    /// </summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) where T : Component
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return c;
    }

    /// <summary>Stretches an element over its parent, keeping margins (left, bottom, right, top) in canvas units.</summary>
    public static T Inset<T>(this T c, float left, float bottom, float right, float top) where T : Component
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return c;
    }

    public static T Inset<T>(this T c, float all) where T : Component => c.Inset(all, all, all, all);

    /// <summary>A plain or rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, float? cornerRadius = null)
    {
        var image = Rect(parent, name).gameObject.AddComponent<Image>();
        image.color = color ?? UiStyle.panel;
        image.cornerRadius = cornerRadius ?? UiStyle.cornerRadius;
        return image;
    }

    /// <summary>A picture from a sprite (aspect kept), taking no pointer.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite)
    {
        var image = Rect(parent, name).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A label that lets the pointer through to what is under it.</summary>
    public static Text Label(Transform parent, string name, string text, int? fontSize = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var label = Rect(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize ?? UiStyle.fontSize;
        label.alignment = alignment;
        label.color = color ?? UiStyle.text;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption (child "Text"); <paramref name="onClick"/> is bound as the scene's own binding.</summary>
    public static Button Button(Transform parent, string name, string caption, Action? onClick = null)
    {
        var image = Panel(parent, name, Color.white);
        var button = image.gameObject.AddComponent<Button>();
        button.colors.normalColor = UiStyle.button;
        button.colors.highlightedColor = UiStyle.buttonHighlighted;
        button.colors.selectedColor = UiStyle.buttonHighlighted;
        button.colors.pressedColor = UiStyle.buttonPressed;
        Label(image.transform, "Text", caption);
        if (onClick != null) button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box on the left with its check mark (child "Background/Checkmark") and a caption.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, bool isOn = false, ToggleGroup? group = null)
    {
        var root = Rect(parent, name);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear; // the whole row takes the pointer
        var box = Panel(root, "Background", Color.white, UiStyle.cornerRadius * 0.5f);
        box.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var check = Panel(box.transform, "Checkmark", UiStyle.check, UiStyle.cornerRadius * 0.3f).Inset(8f);
        check.raycastTarget = false;
        Label(root, "Label", caption, alignment: TextAnchor.MiddleLeft).Inset(52f, 0f, 0f, 0f);
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.enabled = isOn;
        toggle.group = group;
        return toggle;
    }

    /// <summary>A horizontal slider with its track, fill ("Fill Area/Fill") and handle ("Handle Slide Area/Handle").</summary>
    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var track = Panel(parent, name, UiStyle.track, UiStyle.cornerRadius * 0.8f);
        var fillArea = Rect(track.transform, "Fill Area");
        var fill = Panel(fillArea, "Fill", UiStyle.fill, UiStyle.cornerRadius * 0.8f);
        fill.raycastTarget = false;
        var handleArea = Rect(track.transform, "Handle Slide Area");
        var handle = Panel(handleArea, "Handle", Color.white, UiStyle.cornerRadius * 0.6f);
        ((RectTransform)handle.transform).sizeDelta = new Vector2(24f, 10f);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fill.transform;
        slider.handleRect = (RectTransform)handle.transform;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A vertical scrolling list: a masked viewport whose content (a <see cref="ListLayout"/>
    /// that grows with its entries) scrolls by drag, wheel and the scroll bar on the right.
    /// Add the entries under <paramref name="content"/>, each with its height in sizeDelta.y.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, out RectTransform content, float spacing = 8f)
    {
        var root = Panel(parent, name);
        var viewport = Rect(root.transform, "Viewport");
        var viewImage = viewport.gameObject.AddComponent<Image>();
        viewImage.color = Color.clear; // so a drag between entries still moves the list
        viewport.gameObject.AddComponent<RectMask>();
        viewport.GetComponent<Image>()!.Inset(8f, 8f, 36f, 8f);
        content = Rect(viewport, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var list = content.gameObject.AddComponent<ListLayout>();
        list.spacing = spacing;

        var barBack = Panel(root.transform, "Scrollbar", UiStyle.track, 6f);
        barBack.Inset(0f, 8f, 0f, 8f);
        var barRt = (RectTransform)barBack.transform;
        barRt.anchorMin = new Vector2(1f, 0f);
        barRt.pivot = new Vector2(1f, 0.5f);
        barRt.sizeDelta = new Vector2(20f, -16f);
        barRt.anchoredPosition = new Vector2(-8f, 0f);
        var slide = Rect(barBack.transform, "Sliding Area");
        var handle = Panel(slide, "Handle", Color.white, 6f);
        var bar = barBack.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = (RectTransform)handle.transform;
        bar.targetGraphic = handle;
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.value = 1f;

        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        return scroll;
    }
}
