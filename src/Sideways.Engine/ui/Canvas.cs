using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The root of an interface tree. Its children are laid out in canvas units: a reference resolution
/// (1280×720 by default) scaled to the window, blending between matching the window's width and its
/// height by <see cref="matchWidthOrHeight"/>. Canvas space has its origin at the bottom-left corner
/// with y up. Canvases are drawn in ascending <see cref="sortOrder"/> (later ones on top), over the 3D
/// scene. A canvas below another canvas is laid out and drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Size of the window's drawing area in pixels (<see cref="Screen"/>).</summary>
    public static Vector2 screenSize => new(Screen.width, Screen.height);

    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height; in between blends the two logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;

    public int sortOrder;

    /// <summary>Canvas pixels per window pixel (window pixels per canvas unit).</summary>
    public float scaleFactor
    {
        get
        {
            var s = screenSize;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || s.X <= 0f || s.Y <= 0f) return 1f;
            float logW = MathF.Log2(s.X / referenceResolution.X), logH = MathF.Log2(s.Y / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the window divided by <see cref="scaleFactor"/>.</summary>
    public Rect canvasRect
    {
        get
        {
            float k = scaleFactor;
            return new Rect(0f, 0f, screenSize.X / k, screenSize.Y / k);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>A window point (pixels, origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float k = scaleFactor;
        return new Vector2(screenPoint.X / k, (screenSize.Y - screenPoint.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float k = scaleFactor;
        return new Vector2(canvasPoint.X * k, screenSize.Y - canvasPoint.Y * k);
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.RegisterCanvas(this);

    protected internal override void OnDisable() => UiSystem.UnregisterCanvas(this);

    // the interface's input step runs once a frame from whichever canvas updates first
    protected internal override void Update() => UiSystem.UpdateOncePerFrame();
}
