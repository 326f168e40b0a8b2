/*
 * Pairs the engine's keys and gamepad buttons with raylib's, as two flat tables that
 * RaylibInputBackend.Sample walks on every call. For each pair it asks raylib about the second
 * member and stores the answer under the first, so a control with no row here is not read from the
 * hardware. The tables are filled once, when the class is initialised, and hold no input state
 * themselves.
 */
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Input;

/// <summary>The engine's keys and pad controls as raylib names them.</summary>
static class KeyMap
{
    /// <summary>
    /// Runs Build during static initialisation. Build reads no other static field, so the order of
    /// the fields in this class does not matter to it.
    /// </summary>
    public static readonly (Key Key, RL.KeyboardKey Raylib)[] Keys = Build();

    static (Key, RL.KeyboardKey)[] Build()
    {
        var list = new List<(Key, RL.KeyboardKey)>();
        // The three loops map by offset, so each range must be consecutive and in the same order
        // in both enums. Key.C, for instance, is Key.A + 2 and becomes KeyboardKey.A + 2, which is
        // C.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RL.KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, RL.KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RL.KeyboardKey.F1 + (k - Key.F1)));
        // These keys share no common offset between the two enums, so each is paired by hand.
        list.AddRange([
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Tab, RL.KeyboardKey.Tab), (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Insert, RL.KeyboardKey.Insert), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftCtrl, RL.KeyboardKey.LeftControl), (Key.RightCtrl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
            (Key.Minus, RL.KeyboardKey.Minus), (Key.Equals, RL.KeyboardKey.Equal), (Key.Comma, RL.KeyboardKey.Comma),
            (Key.Period, RL.KeyboardKey.Period), (Key.Slash, RL.KeyboardKey.Slash), (Key.Semicolon, RL.KeyboardKey.Semicolon),
            (Key.Apostrophe, RL.KeyboardKey.Apostrophe), (Key.LeftBracket, RL.KeyboardKey.LeftBracket),
            (Key.RightBracket, RL.KeyboardKey.RightBracket), (Key.Backslash, RL.KeyboardKey.Backslash), (Key.Grave, RL.KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// raylib names pad buttons by position: the lower button of the right-hand cluster is South
    /// here. Its Trigger1 pair are the shoulders and its Trigger2 pair the triggers, which Sample
    /// also reads as axes. With no pad connected, Sample walks this same table to release every
    /// button listed.
    /// </summary>
    public static readonly (GamepadButton Button, RL.GamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, RL.GamepadButton.RightFaceDown), (GamepadButton.East, RL.GamepadButton.RightFaceRight),
        (GamepadButton.West, RL.GamepadButton.RightFaceLeft), (GamepadButton.North, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, RL.GamepadButton.LeftTrigger2), (GamepadButton.RightTrigger, RL.GamepadButton.RightTrigger2),
        (GamepadButton.Select, RL.GamepadButton.MiddleLeft), (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb), (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
    ];
}
