using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Lines up the active children of an element one after another: top to bottom, or left to right,
/// with padding and spacing, each keeping its own length along the line and (with
/// <see cref="stretchAcross"/>) filling the other direction. With <see cref="fitContent"/> the
/// element's own length becomes the total, so a scrolling list's content grows with its entries.
/// Arranged once a frame, before the layout pass, so entries added by code line up by the next draw.
/// </summary>
public sealed class ListLayout : Component
{
    public enum Axis { Vertical, Horizontal }

    public Axis axis = Axis.Vertical;
    public float spacing;

    /// <summary>Space before the first entry and after the last one.</summary>
    public float padding;

    public bool stretchAcross = true;
    public bool fitContent = true;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Places the children now (the layout pass calls this; code may too, to read positions at once).</summary>
    public void Arrange()
    {
        var self = (RectTransform)transform;
        bool vertical = axis == Axis.Vertical;
        float offset = padding;
        int placed = 0;
        var children = self.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.gameObject.activeSelf) continue;
            if (placed++ > 0) offset += spacing;
            if (vertical)
            {
                child.anchorMin = new Vector2(stretchAcross ? 0f : 0.5f, 1f);
                child.anchorMax = new Vector2(stretchAcross ? 1f : 0.5f, 1f);
                child.pivot = new Vector2(0.5f, 1f);
                child.anchoredPosition = new Vector2(0f, -offset);
                if (stretchAcross) child.sizeDelta.X = 0f;
                offset += child.sizeDelta.Y;
            }
            else
            {
                child.anchorMin = new Vector2(0f, stretchAcross ? 0f : 0.5f);
                child.anchorMax = new Vector2(0f, stretchAcross ? 1f : 0.5f);
                child.pivot = new Vector2(0f, 0.5f);
                child.anchoredPosition = new Vector2(offset, 0f);
                if (stretchAcross) child.sizeDelta.Y = 0f;
                offset += child.sizeDelta.X;
            }
        }
        offset += padding;
        if (!fitContent) return;
        // the length along the line is the element's own size only when its anchors do not stretch that way
        if (vertical && self.anchorMin.Y == self.anchorMax.Y) self.sizeDelta.Y = offset;
        else if (!vertical && self.anchorMin.X == self.anchorMax.X) self.sizeDelta.X = offset;
    }
}
