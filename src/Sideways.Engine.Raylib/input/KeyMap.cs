/*
 * Translates between raylib's key and pad codes and the engine's, in the two directions that input
 * polling needs. RaylibInput.Poll walks the key table each frame to copy which keys are held, then
 * looks up codes from raylib's key queue through the reverse map to catch short taps. Both come
 * from one pass of Build during static initialisation, so they hold the same pairs. Pad buttons
 * need only the forward table, which ReadPad walks for held and just-pressed states.
 */
using Raylib_cs;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Sideways.Engine.Raylib;

/// <summary>The engine's keys and pad buttons by raylib's codes.</summary>
internal static class KeyMap
{
    // declared before the key table: static fields initialise in order and the table fills this map
    static readonly Dictionary<int, KeyCode> byRaylib = new();

    /// <summary>
    /// Keep one row per engine code: Poll calls SetKey once per row, so a second row for the same
    /// code would report its own state after the first.
    /// </summary>
    public static readonly (KeyCode code, KeyboardKey key)[] keys = Build();

    /// <summary>
    /// The triggers appear here as plain buttons, while ReadPad also reports their travel as axes.
    /// </summary>
    public static readonly (Sideways.Engine.GamepadButton button, RlPadButton raylib)[] padButtons =
    {
        (Sideways.Engine.GamepadButton.South, RlPadButton.RightFaceDown),
        (Sideways.Engine.GamepadButton.East, RlPadButton.RightFaceRight),
        (Sideways.Engine.GamepadButton.West, RlPadButton.RightFaceLeft),
        (Sideways.Engine.GamepadButton.North, RlPadButton.RightFaceUp),
        (Sideways.Engine.GamepadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (Sideways.Engine.GamepadButton.RightShoulder, RlPadButton.RightTrigger1),
        (Sideways.Engine.GamepadButton.LeftTrigger, RlPadButton.LeftTrigger2),
        (Sideways.Engine.GamepadButton.RightTrigger, RlPadButton.RightTrigger2),
        (Sideways.Engine.GamepadButton.Select, RlPadButton.MiddleLeft),
        (Sideways.Engine.GamepadButton.Start, RlPadButton.MiddleRight),
        (Sideways.Engine.GamepadButton.LeftStick, RlPadButton.LeftThumb),
        (Sideways.Engine.GamepadButton.RightStick, RlPadButton.RightThumb),
        (Sideways.Engine.GamepadButton.DpadUp, RlPadButton.LeftFaceUp),
        (Sideways.Engine.GamepadButton.DpadDown, RlPadButton.LeftFaceDown),
        (Sideways.Engine.GamepadButton.DpadLeft, RlPadButton.LeftFaceLeft),
        (Sideways.Engine.GamepadButton.DpadRight, RlPadButton.LeftFaceRight),
    };

    /// <summary>
    /// Returns false for a key without a row in the table, and Poll then drops that press.
    /// </summary>
    public static bool TryGet(int raylibKey, out KeyCode code) => byRaylib.TryGetValue(raylibKey, out code);

    static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding an offset works only while both enums number the letters consecutively; i = 2
        // pairs KeyCode.C with KeyboardKey.C. The digit and function key loops rely on the same
        // rule.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // These keys are paired by hand because the names can differ, as with Return and Enter or
        // Backquote and Grave.
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backquote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        });
        var array = list.ToArray();
        // The indexer lets a later row replace an earlier one with the same raylib key, where Add
        // would throw and make the class unusable.
        foreach (var (code, key) in array) byRaylib[(int)key] = code;
        return array;
    }
}
