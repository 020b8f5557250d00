namespace Sideways.Engine;

/// <summary>
/// Something drawn on a canvas: an <see cref="Image"/> or a <see cref="Text"/>. Its colour is
/// multiplied by the tint a control sets for its hover and press looks and by the opacity of the
/// enclosing <see cref="CanvasGroup"/>s. A graphic with <see cref="raycastTarget"/> is what the
/// pointer hits; the hit goes to the first control on it or above it.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>The look a control gives it (normal, highlighted, pressed, disabled); white when none.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The colour a control's look currently multiplies into <see cref="color"/>.</summary>
    public Color currentTint => tint;

    /// <summary>Sets the alpha of <see cref="color"/>, keeping its hue.</summary>
    public void SetAlpha(float alpha) => color.a = alpha;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
