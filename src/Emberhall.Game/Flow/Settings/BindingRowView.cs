/*
 * Ties one row of the controls page to an input action by name. Awake looks up the input system
 * and wires the two buttons to the rebinder, OnEnable starts listening for binding changes and
 * draws the row, and OnDisable stops listening. Refresh reads the action's bindings afresh each
 * time, so the row holds no copy of them, and a change made while it was hidden shows when it is
 * enabled again.
 */
using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// One row of the controls page: the action's keyboard-and-mouse control by name and its gamepad button as a
/// glyph, redrawn after every rebinding. Its two buttons ask the rebinder for a new control of their device.
/// </summary>
public sealed class BindingRowView : Behaviour
{
    public string actionName = "";
    public Button? keyButton;
    public Text? keyText;
    public Button? padButton;
    public Text? padText;
    public Image? padGlyph;
    public ControlsRebinder? rebinder;

    InputSystem? input;
    Action<string?>? onBindings;
    /// <summary>
    /// Kept so that OnDestroy can remove the very delegates Awake added.
    /// </summary>
    Action? onKey, onPad;

    protected override void Awake()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        var action = input.GetAction(actionName);
        // An unknown action or one with fixed controls leaves both buttons visible but not
        // clickable.
        bool rebindable = action != null && ControlsRebinder.IsRebindable(action);
        if (keyButton != null)
        {
            keyButton.Interactable = rebindable;
            keyButton.OnClick.AddListener(onKey = () => rebinder?.BeginCapture(actionName, InputDeviceKind.KeyboardMouse));
        }
        if (padButton != null)
        {
            padButton.Interactable = rebindable;
            padButton.OnClick.AddListener(onPad = () => rebinder?.BeginCapture(actionName, InputDeviceKind.Gamepad));
        }
    }

    protected override void OnEnable()
    {
        // The handler is made once and reused at each enabling, so OnDisable removes the same one.
        input!.BindingsChanged += onBindings ??= _ => Refresh();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onBindings != null) input!.BindingsChanged -= onBindings;
    }

    protected override void OnDestroy()
    {
        if (onKey != null) keyButton?.OnClick.RemoveListener(onKey);
        if (onPad != null) padButton?.OnClick.RemoveListener(onPad);
    }

    public void Refresh()
    {
        var action = input!.GetAction(actionName);
        if (action == null) return;
        if (keyText != null) keyText.Value = Describe(action, keyboard: true);
        Sprite? glyph = null;
        string padName = "";
        // Only the first binding that is not keyboard or mouse counts, hence the break. With W, a
        // stick and then a pad button bound, the row names the stick and ignores the button.
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            if (BindingNames.IsKeyboardOrMouse(b)) continue;
            if (b.Source == BindingSource.GamepadButton && glyph == null)
                glyph = GameObject.World.Assets.Load<Sprite>(ActionPrompt.GlyphPath((GamepadButton)b.Code));
            // The name stands in where no picture exists: for a stick, or when the glyph did not
            // load.
            if (b.Source == BindingSource.GamepadStick || glyph == null) padName = BindingNames.Of(b);
            break;
        }
        if (padGlyph != null)
        {
            padGlyph.Sprite = glyph;
            padGlyph.GameObject.SetActive(glyph != null);
        }
        // Glyph and text exclude each other; the dash means no such binding was found.
        if (padText != null) padText.Value = glyph != null ? "" : padName.Length > 0 ? padName : "—";
    }

    /// <summary>The action's controls of one device, joined ("W A S D, Up arrow …"), or a dash when it has none.</summary>
    static string Describe(InputAction action, bool keyboard)
    {
        string text = "";
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            // Skips bindings whose kind differs from the one asked for, so passing false would
            // list the others.
            if (BindingNames.IsKeyboardOrMouse(b) != keyboard) continue;
            text = text.Length == 0 ? BindingNames.Of(b) : text + ", " + BindingNames.Of(b);
        }
        return text.Length == 0 ? "—" : text;
    }
}
