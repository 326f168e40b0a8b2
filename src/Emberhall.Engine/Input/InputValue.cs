using System.Numerics;

namespace Emberhall.Engine;

/// <summary>The value handed to an action handler such as <c>OnMove(InputValue value)</c>; reused, so read it at once.</summary>
public sealed class InputValue
{
    public Vector2 Vector { get; internal set; }
    public bool IsPressed { get; internal set; }

    public T Get<T>()
    {
        if (typeof(T) == typeof(Vector2)) return (T)(object)Vector;
        if (typeof(T) == typeof(bool)) return (T)(object)IsPressed;
        if (typeof(T) == typeof(float)) return (T)(object)Vector.X;
        throw new InvalidOperationException($"An input value is a Vector2, a bool or a float, not {typeof(T).Name}.");
    }
}
