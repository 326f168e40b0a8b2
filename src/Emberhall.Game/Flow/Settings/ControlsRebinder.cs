using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The controls menu's rebinding: after <see cref="BeginCapture"/> the next key or mouse button (for the keyboard
/// column) or gamepad button (for the pad column) becomes the action's control. Esc or Start cancels and can never
/// be bound, so the menus stay reachable. A control that another action already uses is not taken silently: the
/// message names the other action and a second press of the same control swaps the two. While it waits, the UI
/// takes no input, so the press that is bound does not also click or move the focus.
/// </summary>
public sealed class ControlsRebinder : Behaviour
{
    public Text? message;

    enum State { Idle, Capturing, ConfirmingSwap, Releasing }

    static readonly Key[] keys = Enum.GetValues<Key>();
    static readonly MouseButton[] mouseButtons = Enum.GetValues<MouseButton>();
    static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();

    State state;
    InputSystem? input;
    UiSystem? ui;
    string action = "";
    InputDeviceKind device;
    InputBinding candidate;
    string conflicting = "";
    // The press that opened the capture (Enter, South, a click) must be let go before a press counts.
    bool armed;

    /// <summary>True from <see cref="BeginCapture"/> until the captured press is released (menus ignore Back meanwhile).</summary>
    public bool IsBusy => state != State.Idle;

    /// <summary>The action waiting for its new control, or null.</summary>
    public string? CapturingAction => state is State.Capturing or State.ConfirmingSwap ? action : null;

    /// <summary>Actions whose controls are fixed: the pause button opens and closes the menus themselves.</summary>
    public static bool IsRebindable(InputAction a) => a.Kind == InputActionKind.Button && a.Name != PlayerActions.Pause;

    protected override void Awake()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        ui = GameObject.World.GetSystem<UiSystem>();
    }

    protected override void OnDisable()
    {
        // Leaving the page mid-capture gives the UI back.
        if (state != State.Idle && ui != null) ui.InputSuspended = false;
        state = State.Idle;
    }

    /// <summary>Waits for the next control of <paramref name="device"/> for <paramref name="actionName"/>.</summary>
    public void BeginCapture(string actionName, InputDeviceKind device)
    {
        var a = input!.GetAction(actionName);
        if (a == null || !IsRebindable(a) || device == InputDeviceKind.Touch)
        {
            Say($"{actionName} cannot be changed here.");
            return;
        }
        action = actionName;
        this.device = device;
        state = State.Capturing;
        armed = false;
        ui!.InputSuspended = true;
        Say(device == InputDeviceKind.Gamepad
            ? $"Press a gamepad button for {action} (Start cancels)."
            : $"Press a key or mouse button for {action} (Esc cancels).");
    }

    /// <summary>Puts every action back on its default controls.</summary>
    public void ResetToDefaults()
    {
        input!.ResetAllBindings();
        Say("Every control is back on its default.");
    }

    protected override void Update()
    {
        if (state == State.Idle) return;
        var d = input!.Devices;
        if (state == State.Releasing)
        {
            if (AnythingHeld(d)) return;
            state = State.Idle;
            ui!.InputSuspended = false;
            return;
        }
        if (!armed)
        {
            armed = !AnythingHeld(d);
            return;
        }
        if (d.GetKeyDown(Key.Escape) || (d.GamepadConnected && d.GetGamepadButtonDown(GamepadButton.Start)))
        {
            Say($"{action} keeps its controls.");
            state = State.Releasing;
            return;
        }
        if (!TryPressed(d, out var pressed)) return;
        if (state == State.ConfirmingSwap && pressed == candidate) { Apply(swap: true); return; }
        candidate = pressed;
        conflicting = FindOtherUser(pressed);
        if (conflicting.Length == 0) { Apply(swap: false); return; }
        state = State.ConfirmingSwap;
        Say($"{BindingNames.Of(pressed)} is already bound to {conflicting}. Press it again to swap them, or {(device == InputDeviceKind.Gamepad ? "Start" : "Esc")} to cancel.");
    }

    void Apply(bool swap)
    {
        var a = input!.GetAction(action)!;
        int mine = a.IndexOfFirst(device);
        InputBinding? old = mine >= 0 ? a.Bindings[mine] : null;
        if (!input.Rebind(action, mine >= 0 ? mine : a.Bindings.Count, candidate.ToString()))
        {
            Say($"{BindingNames.Of(candidate)} cannot be bound to {action}; it keeps its controls.");
            state = State.Releasing;
            return;
        }
        string text = $"{action} is now on {BindingNames.Of(candidate)}.";
        if (swap)
        {
            var other = input.GetAction(conflicting)!;
            int theirs = other.IndexOf(candidate);
            if (old is InputBinding given && other.IndexOf(given) < 0)
            {
                input.Rebind(conflicting, theirs, given.ToString());
                text = $"{action} is now on {BindingNames.Of(candidate)}; {conflicting} moved to {BindingNames.Of(given)}.";
            }
            else
            {
                input.Unbind(conflicting, theirs);
                text = $"{action} is now on {BindingNames.Of(candidate)}; {conflicting} has no {(device == InputDeviceKind.Gamepad ? "button" : "key")} now.";
            }
        }
        GameObject.World.Log.Info(text);
        Say(text);
        state = State.Releasing;
    }

    /// <summary>The other rebindable action that already uses <paramref name="b"/>, or "".</summary>
    string FindOtherUser(InputBinding b)
    {
        var all = input!.Actions;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Name != action && all[i].Kind == InputActionKind.Button && all[i].IndexOf(b) >= 0) return all[i].Name;
        return "";
    }

    bool TryPressed(InputDevices d, out InputBinding pressed)
    {
        pressed = default;
        if (device == InputDeviceKind.Gamepad)
        {
            if (!d.GamepadConnected) return false;
            foreach (var b in padButtons)
                if (b != GamepadButton.Start && d.GetGamepadButtonDown(b)) { pressed = new InputBinding(BindingSource.GamepadButton, (int)b); return true; }
            return false;
        }
        foreach (var k in keys)
            if (k is not (Key.None or Key.Escape) && d.GetKeyDown(k)) { pressed = new InputBinding(BindingSource.Key, (int)k); return true; }
        foreach (var m in mouseButtons)
            if (d.GetMouseButtonDown(m)) { pressed = new InputBinding(BindingSource.MouseButton, (int)m); return true; }
        return false;
    }

    static bool AnythingHeld(InputDevices d)
    {
        foreach (var k in keys) if (k != Key.None && d.GetKey(k)) return true;
        foreach (var m in mouseButtons) if (d.GetMouseButton(m)) return true;
        if (d.GamepadConnected) foreach (var b in padButtons) if (d.GetGamepadButton(b)) return true;
        return false;
    }

    void Say(string text)
    {
        if (message != null) message.Value = text;
    }
}
