using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The input model the game reads. Devices (the window backend, a tilt source, tests) write the
/// state between frames or at the start of a frame; "pressed this frame" and "released this frame"
/// compare with the state at the end of the previous frame. A press and release that both happen
/// between two frames still counts as pressed (and released) in the next frame.
/// Pointer coordinates are window pixels, origin top left, y down.
/// </summary>
public static class Input
{
    const int KeyCount = (int)KeyCode.Count;
    const int PadCount = (int)GamepadButton.Count;
    const int MouseButtons = 3;

    static readonly bool[] keys = new bool[KeyCount], keysBefore = new bool[KeyCount], keyTaps = new bool[KeyCount];
    static readonly bool[] pad = new bool[PadCount], padBefore = new bool[PadCount], padTaps = new bool[PadCount];
    static readonly float[] padAxes = new float[(int)GamepadAxis.Count];
    static readonly bool[] mouse = new bool[MouseButtons], mouseBefore = new bool[MouseButtons], mouseTaps = new bool[MouseButtons];

    /// <summary>The tilt of the device in units of g (x right, y up, z out of the screen); (0, −1, 0) lying still upright.</summary>
    public static Vector3 acceleration { get; set; } = new(0f, -1f, 0f);

    public static Vector2 mousePosition { get; set; }

    /// <summary>Wheel movement this frame (+1 a notch up).</summary>
    public static float mouseScrollDelta { get; set; }

    public static bool mousePresent { get; set; }

    public static bool gamepadConnected { get; set; }

    public static string gamepadName { get; set; } = "";

    /// <summary>Text typed this frame.</summary>
    public static string inputString { get; set; } = "";

    // ---- reading

    public static bool GetKey(KeyCode k) => keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => (keys[(int)k] && !keysBefore[(int)k]) || keyTaps[(int)k];
    public static bool GetKeyUp(KeyCode k) => (!keys[(int)k] && keysBefore[(int)k]) || (keyTaps[(int)k] && !keys[(int)k]);

    public static bool GetMouseButton(int b) => (uint)b < MouseButtons && mouse[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < MouseButtons && ((mouse[b] && !mouseBefore[b]) || mouseTaps[b]);
    public static bool GetMouseButtonUp(int b) => (uint)b < MouseButtons && ((!mouse[b] && mouseBefore[b]) || (mouseTaps[b] && !mouse[b]));

    public static bool GetButton(GamepadButton b) => pad[(int)b];
    public static bool GetButtonDown(GamepadButton b) => (pad[(int)b] && !padBefore[(int)b]) || padTaps[(int)b];
    public static bool GetButtonUp(GamepadButton b) => (!pad[(int)b] && padBefore[(int)b]) || (padTaps[(int)b] && !pad[(int)b]);

    public static float GetAxis(GamepadAxis a) => padAxes[(int)a];

    /// <summary>The back key (Escape, or the pad's East/Select button) went down this frame.</summary>
    public static bool backPressed => GetKeyDown(KeyCode.Escape) || GetButtonDown(GamepadButton.East);

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (GetKeyDown((KeyCode)i)) return true;
            for (int i = 0; i < PadCount; i++) if (GetButtonDown((GamepadButton)i)) return true;
            for (int i = 0; i < MouseButtons; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    // ---- writing (devices and tests)

    public static void SetKey(KeyCode k, bool down) => keys[(int)k] = down;

    /// <summary>A press that may already be over by the next frame (counts as pressed once).</summary>
    public static void TapKey(KeyCode k) => keyTaps[(int)k] = true;

    public static void SetButton(GamepadButton b, bool down) => pad[(int)b] = down;
    public static void TapButton(GamepadButton b) => padTaps[(int)b] = true;
    public static void SetAxis(GamepadAxis a, float value) => padAxes[(int)a] = value;

    public static void SetMouseButton(int b, bool down)
    {
        if ((uint)b < MouseButtons) mouse[b] = down;
    }

    public static void TapMouseButton(int b)
    {
        if ((uint)b < MouseButtons) mouseTaps[b] = true;
    }

    /// <summary>Releases every key, button and axis (the window lost the focus).</summary>
    public static void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        Array.Clear(padAxes);
        Array.Clear(mouse);
    }

    internal static void BeginFrame() { }

    /// <summary>Remembers this frame's state for the next frame's edges; clears taps and per-frame values.</summary>
    internal static void EndFrame()
    {
        Array.Copy(keys, keysBefore, KeyCount);
        Array.Copy(pad, padBefore, PadCount);
        Array.Copy(mouse, mouseBefore, MouseButtons);
        Array.Clear(keyTaps);
        Array.Clear(padTaps);
        Array.Clear(mouseTaps);
        mouseScrollDelta = 0f;
        inputString = "";
    }

    internal static void Reset()
    {
        ReleaseAll();
        Array.Clear(keysBefore);
        Array.Clear(padBefore);
        Array.Clear(mouseBefore);
        Array.Clear(keyTaps);
        Array.Clear(padTaps);
        Array.Clear(mouseTaps);
        acceleration = new Vector3(0f, -1f, 0f);
        mousePosition = default;
        mouseScrollDelta = 0f;
        gamepadConnected = false;
        inputString = "";
    }
}
