namespace Sideways.Engine;

/// <summary>
/// Clips everything below it (drawing and pointer hits) to its own rectangle, as the viewport of a
/// scrolling list does. The clip is the rectangle's axis-aligned bounds on the canvas.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
