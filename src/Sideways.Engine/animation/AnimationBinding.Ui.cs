namespace Sideways.Engine;

public abstract partial class AnimationBinding
{
    /// <summary>The alpha of a <see cref="Text"/>'s or <see cref="Image"/>'s colour, keeping its red, green and blue.</summary>
    public static AnimationBinding GraphicAlpha { get; } = Of<Graphic>("color.a", (g, v) => g.color.a = v);

    /// <summary>The opacity of a <see cref="CanvasGroup"/> and everything under it.</summary>
    public static AnimationBinding CanvasGroupAlpha { get; } = Of<CanvasGroup>("alpha", (c, v) => c.alpha = v);

    public static AnimationBinding AnchoredPositionX { get; } =
        Of<RectTransform>("anchoredPosition.x", (r, v) => r.anchoredPosition.X = v);

    public static AnimationBinding AnchoredPositionY { get; } =
        Of<RectTransform>("anchoredPosition.y", (r, v) => r.anchoredPosition.Y = v);
}
