/*
 * Turns bindings, keys and pad buttons into the text a player reads, by table lookup. The tables
 * are filled once, when the class initializes, and are indexed by the numeric enum value, so the
 * enums must run from 0 without gaps. A binding's Source picks the table for its name, and also
 * tells keyboard and mouse from gamepad when an action looks for a device's first binding. The
 * names are only for display; the form that is stored and parsed back comes from
 * InputBinding.ToString.
 */
namespace Emberhall.Engine;

/// <summary>
/// What a player reads for a binding: "E", "Space", "Left Shift", "Left mouse", "1". Gamepad buttons are named by
/// position ("South"), for the log and for text; on screen they are drawn as glyphs.
/// </summary>
public static class BindingNames
{
    // PERF: names are made once per control, so a prompt that refreshes allocates nothing.
    static readonly string[] keyNames = BuildKeyNames();
    /// <summary>
    /// Enum.GetValues gives the values in ascending order, so position and value agree: DpadUp is
    /// 12 and its name lands at index 12. The stick buttons say "press" to stay apart from the
    /// stick movement, which is named "Left stick" or "Right stick".
    /// </summary>
    static readonly string[] padNames = Array.ConvertAll(Enum.GetValues<GamepadButton>(), b => b switch
    {
        GamepadButton.LeftStick => "Left stick press",
        GamepadButton.RightStick => "Right stick press",
        GamepadButton.LeftShoulder => "Left shoulder",
        GamepadButton.RightShoulder => "Right shoulder",
        GamepadButton.LeftTrigger => "Left trigger",
        GamepadButton.RightTrigger => "Right trigger",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    });
    /// <summary>
    /// Must keep the order of MouseButton, whose value is the index.
    /// </summary>
    static readonly string[] mouseNames = ["Left mouse", "Right mouse", "Middle mouse"];

    /// <summary>
    /// In a composite, Code holds the up key. The keys are listed up, left, down, right, so
    /// "Keys/W/S/A/D" reads "W A S D".
    /// </summary>
    public static string Of(InputBinding b) => b.Source switch
    {
        BindingSource.Key => Key((Key)b.Code),
        BindingSource.MouseButton => (uint)b.Code < mouseNames.Length ? mouseNames[b.Code] : "Mouse",
        BindingSource.GamepadButton => Pad((GamepadButton)b.Code),
        BindingSource.KeyComposite when (Key)b.Code == Engine.Key.Up && (Key)b.Down == Engine.Key.Down => "Arrows",
        BindingSource.KeyComposite => $"{Key((Key)b.Code)} {Key((Key)b.Left)} {Key((Key)b.Down)} {Key((Key)b.Right)}",
        BindingSource.MouseDelta => "Mouse",
        _ => b.Code == InputBinding.LeftStick ? "Left stick" : "Right stick",
    };

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison guards both
    /// ends of the table.
    /// </summary>
    public static string Key(Key k) => (uint)k < keyNames.Length ? keyNames[(int)k] : k.ToString();

    public static string Pad(GamepadButton b) => (uint)b < padNames.Length ? padNames[(int)b] : b.ToString();

    /// <summary>True for bindings the keyboard and mouse give; false for the gamepad's.</summary>
    public static bool IsKeyboardOrMouse(InputBinding b) =>
        b.Source is BindingSource.Key or BindingSource.KeyComposite or BindingSource.MouseButton or BindingSource.MouseDelta;

    static string[] BuildKeyNames()
    {
        var keys = Enum.GetValues<Key>();
        // The count works as the size only while Key has no gaps; a member with a larger explicit
        // value would index past the end and make the class fail to initialize.
        var names = new string[keys.Length];
        foreach (var k in keys)
        {
            string n = k.ToString();
            // Digit7 becomes "7" by cutting the prefix, which needs Digit0 to Digit9 to stay
            // adjacent in the enum. A key without an arm keeps its member name, as Space does.
            names[(int)k] = k switch
            {
                Engine.Key.None => "",
                >= Engine.Key.Digit0 and <= Engine.Key.Digit9 => n["Digit".Length..],
                Engine.Key.Escape => "Esc",
                Engine.Key.LeftShift => "Left Shift",
                Engine.Key.RightShift => "Right Shift",
                Engine.Key.LeftCtrl => "Left Ctrl",
                Engine.Key.RightCtrl => "Right Ctrl",
                Engine.Key.LeftAlt => "Left Alt",
                Engine.Key.RightAlt => "Right Alt",
                Engine.Key.PageUp => "Page Up",
                Engine.Key.PageDown => "Page Down",
                Engine.Key.Minus => "-",
                Engine.Key.Equals => "=",
                Engine.Key.Comma => ",",
                Engine.Key.Period => ".",
                Engine.Key.Slash => "/",
                Engine.Key.Semicolon => ";",
                Engine.Key.Apostrophe => "'",
                Engine.Key.LeftBracket => "[",
                Engine.Key.RightBracket => "]",
                Engine.Key.Backslash => "\\",
                Engine.Key.Grave => "`",
                Engine.Key.Left => "Left arrow",
                Engine.Key.Right => "Right arrow",
                Engine.Key.Up => "Up arrow",
                Engine.Key.Down => "Down arrow",
                _ => n,
            };
        }
        return names;
    }
}
