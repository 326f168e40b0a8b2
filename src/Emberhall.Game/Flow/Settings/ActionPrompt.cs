using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// An on-screen prompt for an input action that shows the control of the device used last: the key's name on
/// keyboard and mouse, the drawn face-button glyph on a gamepad, and nothing for touch, where the on-screen
/// button is the prompt itself. It changes the frame another device is used and after every rebinding.
/// <see cref="format"/> places the key's name ("Use   [{0}]"); with a gamepad or touch the text keeps only its
/// words, and the glyph stands beside it. It hides its label and glyph, so it sits on an object that stays shown.
/// </summary>
public sealed class ActionPrompt : Behaviour
{
    public const string GlyphFolder = "UI/Glyphs/";

    public string actionName = "";
    public Text? label;
    public string format = "{0}";
    public Image? glyph;
    /// <summary>Hides the label too when the player uses touch (a hint with nothing to press).</summary>
    public bool hideLabelForTouch;
    /// <summary>Controls fixed by the menus themselves (Esc and East for Back), shown instead of a binding.</summary>
    public Key? fixedKey;
    public GamepadButton? fixedPadButton;
    /// <summary>Shown only while a gamepad is in use (the shoulder buttons that turn a menu's pages).</summary>
    public bool padOnly;

    static readonly string[] glyphPaths = BuildGlyphPaths();

    InputSystem? input;
    Action<InputDeviceKind>? onDevice;
    Action<string?>? onBindings;
    string words = "";
    string? wordsOf;

    /// <summary>The device the prompt shows now.</summary>
    public InputDeviceKind ShownDevice { get; private set; }

    public static string GlyphPath(GamepadButton b) => glyphPaths[(int)b];

    protected override void Awake() => input = GameObject.World.GetSystem<InputSystem>();

    protected override void OnEnable()
    {
        input!.LastDeviceChanged += onDevice ??= _ => Refresh();
        input.BindingsChanged += onBindings ??= _ => Refresh();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onDevice != null) input!.LastDeviceChanged -= onDevice;
        if (onBindings != null) input!.BindingsChanged -= onBindings;
    }

    public void Refresh()
    {
        if (!ReferenceEquals(wordsOf, format))
        {
            // The text without its key, for a pad (the glyph stands beside it) and for touch.
            words = format.Replace("[{0}]", "").Replace("{0}", "").Trim();
            wordsOf = format;
        }
        var device = input!.LastDevice;
        ShownDevice = device;
        var action = input.GetAction(actionName);
        int index = action?.IndexOfFirst(device) ?? -1;
        var binding = index >= 0 ? action!.Bindings[index] : default(InputBinding?);
        if (device == InputDeviceKind.KeyboardMouse && fixedKey is Key k) binding = new InputBinding(BindingSource.Key, (int)k);
        if (device == InputDeviceKind.Gamepad && fixedPadButton is GamepadButton fixedPad) binding = new InputBinding(BindingSource.GamepadButton, (int)fixedPad);
        Sprite? sprite = null;
        if (device == InputDeviceKind.Gamepad && binding is { Source: BindingSource.GamepadButton } pad)
            sprite = GameObject.World.Assets.Load<Sprite>(GlyphPath((GamepadButton)pad.Code));
        if (glyph != null)
        {
            glyph.Sprite = sprite;
            glyph.GameObject.SetActive(sprite != null);
        }
        if (label == null) return;
        label.GameObject.SetActive(padOnly ? device == InputDeviceKind.Gamepad : !(device == InputDeviceKind.Touch && hideLabelForTouch));
        label.Value = device == InputDeviceKind.KeyboardMouse && binding is InputBinding key
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, BindingNames.Of(key))
            : sprite == null && binding is InputBinding named && device == InputDeviceKind.Gamepad
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, BindingNames.Of(named))
                : words;
    }

    static string[] BuildGlyphPaths()
    {
        var names = Enum.GetNames<GamepadButton>();
        var paths = new string[names.Length];
        for (int i = 0; i < names.Length; i++) paths[i] = GlyphFolder + names[i];
        return paths;
    }
}
