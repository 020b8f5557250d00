using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and first connected gamepad into <see cref="Input"/> at the
/// start of each frame, and the tilt from <see cref="TiltSource"/>. Presses shorter than a frame are
/// caught from raylib's key queue. Losing the window focus releases everything and tells the game.
/// Allocates only when text was typed or a pad was plugged in.
/// </summary>
internal sealed class RaylibInput
{
    public readonly TiltSource tilt = new();
    int pad = -1;
    // the state the window opened in is no change worth telling the game about
    bool focused = IsWindowFocused();
    readonly char[] typed = new char[32];

    /// <summary>False for unattended runs (a virtual screen has no window manager to give the focus back).</summary>
    public static bool reportFocus = true;

    public void Poll()
    {
        bool nowFocused = IsWindowFocused();
        if (nowFocused != focused && reportFocus)
        {
            focused = nowFocused;
            if (!nowFocused)
            {
                Input.ReleaseAll();
                tilt.Reset();
            }
            EngineLoop.NotifyFocus(nowFocused);
        }

        var keys = KeyMap.keys;
        for (int i = 0; i < keys.Length; i++) Input.SetKey(keys[i].code, IsKeyDown(keys[i].key));
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (KeyMap.TryGet(k, out var code)) Input.TapKey(code);
        ReadText();
        ReadMouse();
        ReadPad();

        int direction = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1 : 0) -
                        (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1 : 0);
        float half = MathF.Max(1f, Screen.width * 0.5f);
        float mouseOffset = (Input.mousePosition.X - half) / half;
        Input.acceleration = tilt.Update(Time.unscaledDeltaTime, direction, Input.GetAxis(Sideways.Engine.GamepadAxis.LeftX),
            Input.GetMouseButton(1), mouseOffset);
    }

    void ReadText()
    {
        int n = 0;
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (n + 2 > typed.Length || !System.Text.Rune.TryCreate(c, out var rune)) continue;
            n += rune.EncodeToUtf16(typed.AsSpan(n));
        }
        if (n > 0) Input.inputString = new string(typed, 0, n);
    }

    static void ReadMouse()
    {
        Input.mousePresent = true;
        Input.mousePosition = GetMousePosition();
        Input.mouseScrollDelta = GetMouseWheelMove();
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            Input.SetMouseButton(b, IsMouseButtonDown(button));
            if (IsMouseButtonPressed(button)) Input.TapMouseButton(b);
        }
    }

    void ReadPad()
    {
        int found = -1;
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i)) { found = i; break; }
        if (found != pad)
        {
            pad = found;
            Input.gamepadConnected = found >= 0;
            Input.gamepadName = found >= 0 ? GetGamepadName_(found) : "";
            for (int i = 0; i < (int)Sideways.Engine.GamepadButton.Count; i++) Input.SetButton((Sideways.Engine.GamepadButton)i, false);
            for (int i = 0; i < (int)Sideways.Engine.GamepadAxis.Count; i++) Input.SetAxis((Sideways.Engine.GamepadAxis)i, 0f);
            if (found >= 0) Debug.Log($"Gamepad connected: {Input.gamepadName}");
        }
        if (pad < 0) return;
        var buttons = KeyMap.padButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            Input.SetButton(buttons[i].button, IsGamepadButtonDown(pad, buttons[i].raylib));
            if (IsGamepadButtonPressed(pad, buttons[i].raylib)) Input.TapButton(buttons[i].button);
        }
        Input.SetAxis(Sideways.Engine.GamepadAxis.LeftX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        Input.SetAxis(Sideways.Engine.GamepadAxis.LeftY, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        Input.SetAxis(Sideways.Engine.GamepadAxis.RightX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        Input.SetAxis(Sideways.Engine.GamepadAxis.RightY, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        // raylib reports triggers −1 (released) … 1 (pressed)
        Input.SetAxis(Sideways.Engine.GamepadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        Input.SetAxis(Sideways.Engine.GamepadAxis.RightTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
