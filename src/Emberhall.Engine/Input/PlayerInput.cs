using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Sends the input actions to the behaviours of its object by name: a change of Move calls <c>OnMove</c>, a press
/// or release of Jump calls <c>OnJump</c>, and so on. A handler takes an <see cref="InputValue"/>, a Vector2, a
/// bool, or nothing. Disabling the component (during dialogue) stops the messages.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    readonly Dictionary<string, InputValue> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 Value, bool Pressed)> lastSent = new(StringComparer.Ordinal);
    readonly List<Behaviour> receivers = new();

    protected internal override void OnEnable() => GameObject.World.GetSystem<InputSystem>().Register(this);

    protected internal override void OnDisable()
    {
        GameObject.World.GetSystem<InputSystem>().Unregister(this);
        lastSent.Clear();
    }

    internal void Dispatch(List<InputAction> actions)
    {
        bool gathered = false;
        foreach (var a in actions)
        {
            var now = (a.Value, a.IsPressed);
            var before = lastSent.TryGetValue(a.Name, out var b) ? b : (Vector2.Zero, false);
            if (now == before) continue;
            lastSent[a.Name] = now;
            if (!gathered)
            {
                receivers.Clear();
                GameObject.GetComponents(receivers);
                gathered = true;
            }
            if (!values.TryGetValue(a.Name, out var value)) values[a.Name] = value = new InputValue();
            value.Vector = a.Value;
            value.IsPressed = a.IsPressed;
            foreach (var r in receivers)
            {
                if (!r.IsActiveAndEnabled) continue;
                var target = MessageCache.Find(r.GetType(), a.MessageName);
                if (target == null) continue;
                // PERF: a Vector2 or bool handler gets a boxed value; InputValue handlers allocate nothing.
                object? arg = target.ParameterCount == 0 ? null
                    : target.ParameterType == typeof(Vector2) ? a.Value
                    : target.ParameterType == typeof(bool) ? a.IsPressed
                    : value;
                try { target.Call(r, arg); }
                catch (Exception ex) { GameObject.World.Log.Error($"{r.GetType().Name}.{a.MessageName}: {ex.Message}"); }
            }
        }
    }
}
