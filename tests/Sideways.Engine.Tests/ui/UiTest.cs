/*
 * Gives interface tests a known window, one canvas and simulated input. The constructor builds the
 * canvas and runs one frame before the test body starts. Tests then place elements with Place or
 * NewButton and act through Press, Release, Click, Key and Tap. These set the static Input state
 * first and then run frames, since the interface reacts only when a frame runs.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

/// <summary>Interface tests: a 1280×720 window with one canvas, and helpers to place elements and drive the mouse.</summary>
public abstract class UiTest : EngineTest
{
    protected readonly Canvas canvas;

    protected UiTest()
    {
        SetScreen(1280, 720);
        // Parks the pointer far outside the window, so no element is under it until a test moves
        // it.
        Input.mousePosition = new Vector2(-1000f, -1000f);
        canvas = NewCanvas("canvas", 0);
        Frames(1);
    }

    public override void Dispose()
    {
        // The screen size is static, so a test that changed it would otherwise pass its size on to
        // the next one.
        SetScreen(1280, 720);
        base.Dispose();
    }

    protected static void SetScreen(int w, int h)
    {
        Screen.width = w;
        Screen.height = h;
    }

    protected static Canvas NewCanvas(string name, int sortOrder)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element anchored at a point of its parent (bottom-left pivot unless given), in canvas units.</summary>
    protected static RectTransform Place(Transform parent, string name, float x, float y, float w, float h,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // With both anchors on one point, sizeDelta is the element's full size and does not depend
        // on the parent's size.
        rt.anchorMin = rt.anchorMax = anchor ?? Vector2.Zero;
        rt.pivot = pivot ?? Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    protected Button NewButton(string name, float x, float y, float w = 100f, float h = 40f, Transform? parent = null)
    {
        var rt = Place(parent ?? canvas.transform, name, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>The window pixel of a canvas point (y up) on the 1280×720 test window.</summary>
    protected Vector2 ScreenOf(float canvasX, float canvasY) => canvas.CanvasToScreen(new Vector2(canvasX, canvasY));

    protected void MouseTo(float canvasX, float canvasY) => Input.mousePosition = ScreenOf(canvasX, canvasY);

    protected void Press(float canvasX, float canvasY)
    {
        // The pointer moves before the button changes, so the frame sees the press at the new
        // place.
        MouseTo(canvasX, canvasY);
        Input.SetMouseButton(0, true);
        Frames(1);
    }

    protected void Release(float canvasX, float canvasY)
    {
        MouseTo(canvasX, canvasY);
        Input.SetMouseButton(0, false);
        Frames(1);
    }

    protected void Click(float canvasX, float canvasY)
    {
        // Press and release each get their own frame. Set within one frame, the button would
        // already be up again when the frame ran.
        Press(canvasX, canvasY);
        Release(canvasX, canvasY);
    }

    /// <summary>
    /// The key stays in the given state after the frames have run, so a held key needs a second
    /// call to let it go.
    /// </summary>
    protected static void Key(KeyCode k, bool down, int frames = 1)
    {
        Input.SetKey(k, down);
        Frames(frames);
    }

    protected static void Tap(KeyCode k)
    {
        Key(k, true);
        Key(k, false);
    }
}
