using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Turns device state into named actions each frame, dispatches changes to <see cref="PlayerInput"/> components
/// and owns the cursor lock: locked only while the game asks for it and the window has focus. The actions are
/// the game's: it registers each with its default bindings, and the system holds them, loads the player's own
/// bindings from the Store ("Input.Binding.{Action}"), rebinds and resets them.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    public const string StoreKeyPrefix = "Input.Binding.";

    readonly List<InputAction> actions = new();
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    readonly List<PlayerInput> players = new();
    bool padWasConnected;
    // A mouse press that lands on the UI belongs to the UI until released (a click on a button is no attack).
    readonly bool[] mouseOnUi = new bool[3];

    /// <summary>
    /// Adds an action with its default bindings; the player's stored bindings of that name replace the defaults
    /// at once. A name registered before keeps its first action (with a warning), which is returned.
    /// </summary>
    public InputAction Register(InputAction action)
    {
        if (byName.TryGetValue(action.Name, out var existing))
        {
            World?.Log.Warning($"The input action \"{action.Name}\" is already registered; the first one stays.");
            return existing;
        }
        actions.Add(action);
        byName[action.Name] = action;
        if (World != null) LoadBindings(action);
        return action;
    }

    public override int Order => -100;

    public InputDevices Devices { get; } = new();
    /// <summary>Every registered action in registration order, each with its current <see cref="InputAction.Bindings"/>
    /// and <see cref="InputAction.DefaultBindings"/> (what a controls menu lists).</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Dead zone of the sticks (a radius of the unit circle).</summary>
    public float StickDeadZone { get; set; } = 0.18f;
    /// <summary>Look speed of the right stick, in the same pixels per second as mouse movement.</summary>
    public float StickLookSpeed { get; set; } = 700f;

    /// <summary>The device used last (keyboard and mouse until another is used); prompts follow it.</summary>
    public InputDeviceKind LastDevice { get; private set; } = InputDeviceKind.KeyboardMouse;

    /// <summary>Raised the frame another device is used, with that device.</summary>
    public event Action<InputDeviceKind>? LastDeviceChanged;

    /// <summary>Raised after a rebind or a reset, with the action's name (null for every action).</summary>
    public event Action<string?>? BindingsChanged;

    /// <summary>What the game asks for: a locked, hidden cursor (play) or a free one (menus).</summary>
    public bool CursorLockRequested { get; set; }

    /// <summary>The lock actually in force: requested and the window focused.</summary>
    public bool CursorLocked => CursorLockRequested && Devices.WindowFocused;

    public InputAction? GetAction(string name) => byName.GetValueOrDefault(name);

    public InputAction this[string name] => byName.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No input action \"{name}\".");

    #region Bindings

    protected internal override void OnAttach()
    {
        foreach (var a in actions) LoadBindings(a);
    }

    void LoadBindings(InputAction a)
    {
        string key = StoreKeyPrefix + a.Name;
        if (!World.Store.HasKey(key)) return;
        var stored = World.Store.GetString(key);
        var parsed = new List<InputBinding>();
        foreach (var path in stored.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (InputBinding.TryParse(path, out var b, out var error) && b.Value.IsVector == (a.Kind == InputActionKind.Vector))
                parsed.Add(b.Value);
            else
            {
                World.Log.Warning($"Ignored the stored bindings of {a.Name} (\"{stored}\"): {(error.Length > 0 ? error : $"\"{path}\" does not fit the action")}; the defaults stay.");
                return;
            }
        }
        a.bindings.Clear();
        a.bindings.AddRange(parsed);
    }

    /// <summary>
    /// Binds <paramref name="path"/> at <paramref name="index"/> of <paramref name="action"/>'s bindings (appended when
    /// the index is past the end) and stores the bindings at once. False, with a logged warning, for a bad path.
    /// </summary>
    public bool Rebind(string action, int index, string path)
    {
        if (!byName.TryGetValue(action, out var a))
        {
            World.Log.Warning($"Cannot rebind \"{action}\": there is no such action.");
            return false;
        }
        if (!InputBinding.TryParse(path, out var b, out var error) || b.Value.IsVector != (a.Kind == InputActionKind.Vector))
        {
            World.Log.Warning($"Cannot bind \"{path}\" to {action}: {(error.Length > 0 ? error : "it does not fit the action")}.");
            return false;
        }
        if (index >= 0 && index < a.bindings.Count) a.bindings[index] = b.Value;
        else a.bindings.Add(b.Value);
        SaveBindings(a);
        BindingsChanged?.Invoke(a.Name);
        return true;
    }

    /// <summary>Removes the binding at <paramref name="index"/> of <paramref name="action"/> and stores the rest (an
    /// action may be left with no control of a device; the controls menu shows it unbound). False for a bad index.</summary>
    public bool Unbind(string action, int index)
    {
        if (!byName.TryGetValue(action, out var a) || index < 0 || index >= a.bindings.Count)
        {
            World.Log.Warning($"Cannot unbind control {index} of \"{action}\": there is no such binding.");
            return false;
        }
        a.bindings.RemoveAt(index);
        SaveBindings(a);
        BindingsChanged?.Invoke(a.Name);
        return true;
    }

    /// <summary>Puts <paramref name="action"/> back on its default bindings and forgets the stored ones. False, with a
    /// logged warning, for an action that is not registered.</summary>
    public bool ResetBindings(string action)
    {
        if (!byName.TryGetValue(action, out var a))
        {
            World.Log.Warning($"Cannot reset the bindings of \"{action}\": there is no such action.");
            return false;
        }
        Reset(a);
        World.Store.Flush();
        BindingsChanged?.Invoke(a.Name);
        return true;
    }

    /// <summary>Puts every registered action back on its default bindings.</summary>
    public void ResetAllBindings()
    {
        foreach (var a in actions) Reset(a);
        World.Store.Flush();
        BindingsChanged?.Invoke(null);
    }

    void Reset(InputAction a)
    {
        a.bindings.Clear();
        a.bindings.AddRange(a.defaults);
        World.Store.DeleteKey(StoreKeyPrefix + a.Name);
    }

    void SaveBindings(InputAction a)
    {
        World.Store.SetString(StoreKeyPrefix + a.Name, string.Join(";", a.bindings));
        World.Store.Flush();
    }

    #endregion

    #region On-screen controls

    /// <summary>An on-screen stick's value for a vector action (zero when released).</summary>
    public void SetVirtualValue(string action, Vector2 value)
    {
        if (byName.TryGetValue(action, out var a)) a.VirtualValue = value;
    }

    /// <summary>An on-screen button's state for a button action.</summary>
    public void SetVirtualButton(string action, bool pressed)
    {
        if (byName.TryGetValue(action, out var a)) a.VirtualPressed = pressed;
    }

    #endregion

    internal void Register(PlayerInput p) { if (!players.ContainsReference(p)) players.Add(p); }
    internal void Unregister(PlayerInput p) => players.RemoveReference(p);

    protected internal override void FrameStart()
    {
        var d = Devices;
        d.BeginFrame();
        if (d.GamepadConnected != padWasConnected)
        {
            if (padWasConnected) World.Log.Info("Gamepad disconnected; keyboard and mouse stay active.");
            else World.Log.Info($"Gamepad connected: {(d.GamepadName.Length > 0 ? d.GamepadName : "unnamed")}.");
            padWasConnected = d.GamepadConnected;
        }
        TrackLastDevice(d);
        float dt = World.Clock.UnscaledDeltaTime;
        for (int b = 0; b < 3; b++)
        {
            if (d.GetMouseButtonDown((MouseButton)b))
                mouseOnUi[b] = !CursorLocked && World.TryGetSystem<UiSystem>(out var ui) && ui.Raycast(d.MousePosition) != null;
            else if (!d.Mouse[b]) mouseOnUi[b] = false;
        }
        foreach (var a in actions) Evaluate(a, d, dt);
        for (int i = players.Count - 1; i >= 0; i--)
            if (i < players.Count) players[i].Dispatch(actions);
    }

    protected internal override void FrameEnd() => Devices.EndFrame();

    void TrackLastDevice(InputDevices d)
    {
        // The device in use keeps its claim while it is busy; another takes over only when it is used on its own.
        InputDeviceKind next = LastDevice;
        if (d.UsedThisFrame(InputDeviceKind.Touch)) next = InputDeviceKind.Touch;
        else if (LastDevice != InputDeviceKind.Gamepad && d.UsedThisFrame(InputDeviceKind.Gamepad)) next = InputDeviceKind.Gamepad;
        else if (LastDevice != InputDeviceKind.KeyboardMouse && d.UsedThisFrame(InputDeviceKind.KeyboardMouse)) next = InputDeviceKind.KeyboardMouse;
        if (next == LastDevice) return;
        LastDevice = next;
        LastDeviceChanged?.Invoke(next);
    }

    void Evaluate(InputAction a, InputDevices d, float dt)
    {
        bool wasPressed = a.IsPressed;
        if (a.Kind == InputActionKind.Button)
        {
            bool pressed = a.VirtualPressed;
            foreach (var b in a.bindings)
            {
                pressed |= b.Source switch
                {
                    BindingSource.Key => d.Keys[b.Code],
                    BindingSource.MouseButton => d.Mouse[b.Code] && !mouseOnUi[b.Code],
                    BindingSource.GamepadButton => d.GamepadConnected && PadButton(d, (GamepadButton)b.Code),
                    _ => false,
                };
            }
            a.IsPressed = pressed;
            a.Value = pressed ? new Vector2(1, 0) : Vector2.Zero;
        }
        else
        {
            Vector2 best = a.VirtualValue;
            Vector2 sum = Vector2.Zero;
            Vector2 rate = Vector2.Zero;
            foreach (var b in a.bindings)
            {
                Vector2 v = Vector2.Zero;
                switch (b.Source)
                {
                    case BindingSource.KeyComposite:
                        v = new Vector2((d.Keys[b.Right] ? 1 : 0) - (d.Keys[b.Left] ? 1 : 0), (d.Keys[b.Code] ? 1 : 0) - (d.Keys[b.Down] ? 1 : 0));
                        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                        break;
                    case BindingSource.GamepadStick when d.GamepadConnected:
                        v = b.Code == InputBinding.LeftStick
                            ? Stick(d.Axes[(int)GamepadAxis.LeftX], d.Axes[(int)GamepadAxis.LeftY])
                            : Stick(d.Axes[(int)GamepadAxis.RightX], d.Axes[(int)GamepadAxis.RightY]);
                        if (a.SticksAsRate) { rate += v * StickLookSpeed * dt; v = Vector2.Zero; }
                        break;
                    case BindingSource.MouseDelta when CursorLocked:
                        sum += new Vector2(d.MouseDelta.X, -d.MouseDelta.Y);
                        break;
                }
                if (v.LengthSquared() > best.LengthSquared()) best = v;
            }
            a.Value = best + sum + rate;
            a.RateValue = rate;
            a.IsPressed = a.Value.LengthSquared() > 0f;
        }
        a.WasPressedThisFrame = a.IsPressed && !wasPressed;
        a.WasReleasedThisFrame = !a.IsPressed && wasPressed;
    }

    static bool PadButton(InputDevices d, GamepadButton b) => b switch
    {
        GamepadButton.LeftTrigger => d.Pad[(int)b] || d.Axes[(int)GamepadAxis.LeftTrigger] > 0.5f,
        GamepadButton.RightTrigger => d.Pad[(int)b] || d.Axes[(int)GamepadAxis.RightTrigger] > 0.5f,
        _ => d.Pad[(int)b],
    };

    Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }
}

/// <summary>The current world's input: devices, actions and the cursor lock.</summary>
public static class Input
{
    static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static InputAction? GetAction(string name) => S.GetAction(name);
    public static bool GetKey(Key key) => S.Devices.GetKey(key);
    public static bool GetKeyDown(Key key) => S.Devices.GetKeyDown(key);
    public static bool GetMouseButton(MouseButton b) => S.Devices.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.Devices.GetMouseButtonDown(b);
    public static Vector2 MousePosition => S.Devices.MousePosition;
}

/// <summary>The pointer lock: locked and hidden during play, free in menus and whenever the window loses focus.</summary>
public static class Cursor
{
    public static bool Locked
    {
        get => World.Current.GetSystem<InputSystem>().CursorLocked;
        set => World.Current.GetSystem<InputSystem>().CursorLockRequested = value;
    }
}
