/*
 * Converts between the text path of a control and a compact value that input code can test each
 * frame. TryParse checks the device word and the control names and packs them as a Source plus
 * integer codes; ToString writes the same path back. InputSystem joins these paths to store a
 * player's bindings and parses them on load, so the two methods must change together. Renaming a
 * key or button member also changes the stored format.
 */
using System.Diagnostics.CodeAnalysis;

namespace Emberhall.Engine;

/// <summary>
/// The source decides how Code is read: as a Key, a MouseButton, a GamepadButton, or one of the two
/// stick constants. For a composite, Code is the up key and Down, Left and Right hold the others.
/// </summary>
public enum BindingSource { Key, KeyComposite, MouseButton, MouseDelta, GamepadButton, GamepadStick }

/// <summary>
/// One control bound to an action, written as a path: "Key/Space", "Keys/W/S/A/D" (up, down, left, right),
/// "Mouse/Left", "Mouse/Delta", "Pad/South", "Pad/LeftStick", "Pad/RightStick" (the sticks' movement), and
/// "Pad/LeftStickPress", "Pad/RightStickPress" (a click of a stick). Paths are what the store keeps.
/// </summary>
public readonly record struct InputBinding(BindingSource Source, int Code, int Down = 0, int Left = 0, int Right = 0)
{
    /// <summary>
    /// Codes for stick movement, valid only with GamepadStick. They differ from the GamepadButton
    /// members of the same names, which are 10 and 11 and mean a click.
    /// </summary>
    public const int LeftStick = 0, RightStick = 1;

    /// <summary>
    /// On failure the binding is null and the error says why; on success the error is empty, which
    /// InputSystem relies on to tell a bad path from one that does not fit the action. Names are
    /// case-sensitive.
    /// </summary>
    public static bool TryParse(string? path, [NotNullWhen(true)] out InputBinding? binding, out string error)
    {
        binding = null;
        error = "";
        // A null or blank path becomes one empty part and fails the length check below.
        var parts = (path ?? "").Trim().Split('/');
        if (parts.Length < 2) { error = "expected DEVICE/CONTROL"; return false; }
        switch (parts[0])
        {
            case "Key" when parts.Length == 2 && Enum.TryParse<Key>(parts[1], out var k) && k != Engine.Key.None:
                binding = new InputBinding(BindingSource.Key, (int)k);
                return true;
            case "Keys" when parts.Length == 5:
                Span<int> ks = stackalloc int[4];
                // Path order is up, down, left, right, the same as the record's Code, Down, Left,
                // Right. One bad key rejects the whole composite.
                for (int i = 0; i < 4; i++)
                {
                    if (!Enum.TryParse<Key>(parts[i + 1], out var kk) || kk == Engine.Key.None) { error = $"unknown key \"{parts[i + 1]}\""; return false; }
                    ks[i] = (int)kk;
                }
                binding = new InputBinding(BindingSource.KeyComposite, ks[0], ks[1], ks[2], ks[3]);
                return true;
            case "Mouse" when parts.Length == 2 && parts[1] == "Delta":
                binding = new InputBinding(BindingSource.MouseDelta, 0);
                return true;
            case "Mouse" when parts.Length == 2 && Enum.TryParse<MouseButton>(parts[1], out var mb):
                binding = new InputBinding(BindingSource.MouseButton, (int)mb);
                return true;
            // Must come before the general button case: LeftStick and RightStick are GamepadButton
            // names too, and would otherwise parse as clicks.
            case "Pad" when parts.Length == 2 && parts[1] is "LeftStick" or "RightStick":
                binding = new InputBinding(BindingSource.GamepadStick, parts[1] == "LeftStick" ? LeftStick : RightStick);
                return true;
            // A click of a stick is a button of its own, named apart from the stick's movement.
            case "Pad" when parts.Length == 2 && parts[1] is "LeftStickPress" or "RightStickPress":
                binding = new InputBinding(BindingSource.GamepadButton, (int)(parts[1] == "LeftStickPress" ? GamepadButton.LeftStick : GamepadButton.RightStick));
                return true;
            case "Pad" when parts.Length == 2 && Enum.TryParse<GamepadButton>(parts[1], out var gb):
                binding = new InputBinding(BindingSource.GamepadButton, (int)gb);
                return true;
        }
        // Also reached when the device is known but the control or the number of parts is wrong,
        // such as "Keys/W/S".
        error = $"unknown control \"{path}\"";
        return false;
    }

    /// <summary>
    /// For paths written in code, such as an action's defaults, where a bad one should throw.
    /// Stored or player-chosen paths go through TryParse.
    /// </summary>
    public static InputBinding Parse(string path) =>
        TryParse(path, out var b, out var e) ? b.Value : throw new FormatException($"Binding \"{path}\": {e}.");

    /// <summary>True for controls that give a 2D value (composites, sticks, mouse movement).</summary>
    public bool IsVector => Source is BindingSource.KeyComposite or BindingSource.GamepadStick or BindingSource.MouseDelta;

    /// <summary>
    /// The click of a stick needs its own name here: written as plain "Pad/LeftStick", it would
    /// load back as stick movement.
    /// </summary>
    public override string ToString() => Source switch
    {
        BindingSource.Key => $"Key/{(Key)Code}",
        BindingSource.KeyComposite => $"Keys/{(Key)Code}/{(Key)Down}/{(Key)Left}/{(Key)Right}",
        BindingSource.MouseButton => $"Mouse/{(MouseButton)Code}",
        BindingSource.MouseDelta => "Mouse/Delta",
        BindingSource.GamepadButton => (GamepadButton)Code switch
        {
            GamepadButton.LeftStick => "Pad/LeftStickPress",
            GamepadButton.RightStick => "Pad/RightStickPress",
            var b => $"Pad/{b}",
        },
        _ => Code == LeftStick ? "Pad/LeftStick" : "Pad/RightStick",
    };
}
