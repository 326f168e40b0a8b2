using System.Numerics;

namespace Emberhall.Engine;

public enum InputActionKind { Button, Vector }

/// <summary>A named action (Move, Jump, …) and the controls bound to it; its value is read once per frame.</summary>
public sealed class InputAction
{
    internal readonly List<InputBinding> bindings = new();
    internal readonly List<InputBinding> defaults = new();

    public InputAction(string name, InputActionKind kind, params string[] defaultBindings)
    {
        Name = name;
        Kind = kind;
        foreach (var path in defaultBindings) defaults.Add(InputBinding.Parse(path));
        bindings.AddRange(defaults);
        MessageName = "On" + name;
    }

    public string Name { get; }
    public InputActionKind Kind { get; }

    /// <summary>A stick bound to this action turns at a rate (looking) rather than giving a position (moving):
    /// its value is scaled by the frame time, like mouse movement per frame.</summary>
    public bool SticksAsRate { get; init; }
    internal string MessageName { get; }
    public IReadOnlyList<InputBinding> Bindings => bindings;
    public IReadOnlyList<InputBinding> DefaultBindings => defaults;

    /// <summary>The 2D value of a vector action (x right, y forward or up); (1, 0) for a held button.</summary>
    public Vector2 Value { get; internal set; }
    /// <summary>The part of <see cref="Value"/> that came from sticks turning at a rate (<see cref="SticksAsRate"/>),
    /// so a game can scale stick look apart from mouse look.</summary>
    public Vector2 RateValue { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool WasPressedThisFrame { get; internal set; }
    public bool WasReleasedThisFrame { get; internal set; }

    /// <summary>Set by on-screen controls; counts as another bound control.</summary>
    internal Vector2 VirtualValue;
    internal bool VirtualPressed;

    /// <summary>Index of the first binding that <paramref name="device"/> gives (buttons and keys before
    /// composites), or -1; touch has no bindings of its own.</summary>
    public int IndexOfFirst(InputDeviceKind device)
    {
        if (device == InputDeviceKind.Touch) return -1;
        bool keyboard = device == InputDeviceKind.KeyboardMouse;
        for (int i = 0; i < bindings.Count; i++)
            if (BindingNames.IsKeyboardOrMouse(bindings[i]) == keyboard) return i;
        return -1;
    }

    /// <summary>Index of <paramref name="binding"/> among the bindings, or -1.</summary>
    public int IndexOf(InputBinding binding) => bindings.IndexOf(binding);

    public override string ToString() => $"{Name} ({string.Join(", ", bindings)})";
}
