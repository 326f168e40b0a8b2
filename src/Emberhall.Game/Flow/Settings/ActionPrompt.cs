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
    /// <summary>A fixed pad button that does the action too (South hurries the dialogue beside Interact), drawn in
    /// <see cref="alsoGlyph"/>; only one glyph shows when the binding is that button or has none.</summary>
    public GamepadButton? alsoPadButton;
    public Image? alsoGlyph;
    /// <summary>The words beside the glyph on a pad, for touch and on a keyboard with the action unbound, when they
    /// are not <see cref="format"/> without its key ("{0} / click: continue" reads "continue" on a pad, "tap:
    /// continue" for touch and "click: continue" with no key).</summary>
    public string? padWords;
    public string? touchWords;
    public string? unboundWords;

    static readonly string[] glyphPaths = BuildGlyphPaths();

    InputSystem? input;
    Action<InputDeviceKind>? onDevice;
    Action<string?>? onBindings;
    string words = "";
    string? wordsOf;

    /// <summary>The device the prompt shows now.</summary>
    public InputDeviceKind ShownDevice { get; private set; }

    public static string GlyphPath(GamepadButton b) => glyphPaths[(int)b];

    // The label made last, and what it was made from: a prompt shown again with the same key keeps its text.
    string? formatted, formattedFrom;
    InputBinding formattedBinding;

    // PERF: the prompt hears device and binding changes for its whole life (a switched-off one ignores them):
    // adding and removing a handler at every showing would make a new delegate list each time.
    protected override void Awake() => Hook();

    /// <summary>
    /// For a prompt built on a hidden panel (the dialogue's hint, the stats panel's): hooks it to the input system and
    /// makes its words and its text for the device in use now, so that its first showing in play makes no handler
    /// and no string. Nothing on screen changes until it shows.
    /// </summary>
    public void Prepare()
    {
        Hook();
        if (!ReferenceEquals(wordsOf, format)) MakeWords();
        if (BindingFor(input!.LastDevice) is InputBinding binding) Format(binding);
    }

    void Hook()
    {
        if (input != null) return;
        input = GameObject.World.GetSystem<InputSystem>();
        // One prepared and destroyed before it ever showed has no OnDestroy to let go: it does at the next change.
        input.LastDeviceChanged += onDevice ??= _ => { if (IsDestroyed) Unhook(); else if (IsActiveAndEnabled) Refresh(); };
        input.BindingsChanged += onBindings ??= _ => { if (IsDestroyed) Unhook(); else if (IsActiveAndEnabled) Refresh(); };
    }

    void MakeWords()
    {
        // The text without its key, for a pad (the glyph stands beside it) and for touch.
        words = format.Replace("[{0}]", "").Replace("{0}", "").Trim();
        wordsOf = format;
    }

    /// <summary>The binding shown for <paramref name="device"/>: the action's first one for it, or the menus' fixed control.</summary>
    InputBinding? BindingFor(InputDeviceKind device)
    {
        var action = input!.GetAction(actionName);
        int index = action?.IndexOfFirst(device) ?? -1;
        var binding = index >= 0 ? action!.Bindings[index] : default(InputBinding?);
        if (device == InputDeviceKind.KeyboardMouse && fixedKey is Key k) binding = new InputBinding(BindingSource.Key, (int)k);
        if (device == InputDeviceKind.Gamepad && fixedPadButton is GamepadButton fixedPad) binding = new InputBinding(BindingSource.GamepadButton, (int)fixedPad);
        return binding;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => Unhook();

    void Unhook()
    {
        if (input is null) return;
        if (onDevice != null) input.LastDeviceChanged -= onDevice;
        if (onBindings != null) input.BindingsChanged -= onBindings;
    }

    string Format(InputBinding binding)
    {
        if (formatted is null || !ReferenceEquals(formattedFrom, format) || formattedBinding != binding)
        {
            formatted = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, BindingNames.Of(binding));
            formattedFrom = format;
            formattedBinding = binding;
        }
        return formatted;
    }

    public void Refresh()
    {
        if (!ReferenceEquals(wordsOf, format)) MakeWords();
        var device = input!.LastDevice;
        ShownDevice = device;
        var binding = BindingFor(device);
        Sprite? sprite = null, also = null;
        if (device == InputDeviceKind.Gamepad && binding is { Source: BindingSource.GamepadButton } pad)
            sprite = GameObject.World.Assets.Load<Sprite>(GlyphPath((GamepadButton)pad.Code));
        if (device == InputDeviceKind.Gamepad && alsoPadButton is GamepadButton extra)
        {
            also = GameObject.World.Assets.Load<Sprite>(GlyphPath(extra));
            // The first glyph stands next to the words, so a lone button takes its place.
            if (sprite == null) (sprite, also) = (also, null);
            else if (ReferenceEquals(sprite, also)) also = null;
        }
        if (glyph != null)
        {
            glyph.Sprite = sprite;
            glyph.GameObject.SetActive(sprite != null);
        }
        if (alsoGlyph != null)
        {
            alsoGlyph.Sprite = also;
            alsoGlyph.GameObject.SetActive(also != null);
        }
        if (label == null) return;
        label.GameObject.SetActive(padOnly ? device == InputDeviceKind.Gamepad : !(device == InputDeviceKind.Touch && hideLabelForTouch));
        label.Value = device == InputDeviceKind.KeyboardMouse && binding is InputBinding key
            ? Format(key)
            : sprite == null && binding is InputBinding named && device == InputDeviceKind.Gamepad
                ? Format(named)
                : device == InputDeviceKind.Gamepad ? padWords ?? words
                : device == InputDeviceKind.Touch ? touchWords ?? words
                : unboundWords ?? words;
    }

    static string[] BuildGlyphPaths()
    {
        var names = Enum.GetNames<GamepadButton>();
        var paths = new string[names.Length];
        for (int i = 0; i < names.Length; i++) paths[i] = GlyphFolder + names[i];
        return paths;
    }
}
