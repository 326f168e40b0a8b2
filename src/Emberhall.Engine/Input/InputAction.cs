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
    public bool IsPressed { get; internal set; }
    public bool WasPressedThisFrame { get; internal set; }
    public bool WasReleasedThisFrame { get; internal set; }

    /// <summary>Set by on-screen controls; counts as another bound control.</summary>
    internal Vector2 VirtualValue;
    internal bool VirtualPressed;

    public override string ToString() => $"{Name} ({string.Join(", ", bindings)})";
}
