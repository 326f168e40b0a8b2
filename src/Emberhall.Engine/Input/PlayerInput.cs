using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Sends the input actions to the behaviours of its object by name: a change of Move calls <c>OnMove</c>, a press
/// or release of Jump calls <c>OnJump</c>, and so on. A handler takes an <see cref="InputValue"/>, a Vector2, a
/// bool, or nothing. Disabling the component (during dialogue) stops the messages.
/// Changes are kept for each receiver: one that was switched off is told, on its first frame back, every action
/// that changed meanwhile — a key released while it was off reaches it as a release. Switched back on itself, this
/// component tells every receiver the whole state of the devices (whoever switched it off may have reset the
/// receivers' state, as a panel that stops the prince does).
/// </summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>One receiving behaviour: its handler for each action and the action's state it was last told.</summary>
    sealed class Receiver(Behaviour behaviour)
    {
        public readonly Behaviour Behaviour = behaviour;
        public string?[] Actions = [];
        public MessageTarget?[] Handlers = [];
        public (Vector2 Value, bool Pressed)[] Told = [];
        /// <summary>Told every action on its next frame, changed or not.</summary>
        public bool TellAll;
        /// <summary>Has been on at a dispatch: until then it has been told nothing, so there is nothing to catch up on.</summary>
        public bool Heard;
    }

    readonly Dictionary<string, InputValue> values = new(StringComparer.Ordinal);
    readonly List<Receiver> known = new();
    readonly List<Receiver> listening = new();
    readonly List<Behaviour> components = new();
    // The object's components and the actions when every receiver was last matched: a change matches them all again.
    int preparedComponents = -1, preparedActions = -1;

    protected internal override void OnEnable() => GameObject.World.GetSystem<InputSystem>().Register(this);

    protected internal override void OnDisable()
    {
        GameObject.World.GetSystem<InputSystem>().Unregister(this);
        for (int i = 0; i < known.Count; i++)
            if (known[i].Heard) known[i].TellAll = true;
    }

    internal void Dispatch(List<InputAction> actions)
    {
        Gather(actions);
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var now = (a.Value, a.IsPressed);
            InputValue? value = null;
            for (int k = 0; k < listening.Count; k++)
            {
                var r = listening[k];
                var target = r.Handlers[i];
                // One switched off by a handler of this frame stops hearing at once, and catches up later.
                if (target == null || (!r.TellAll && r.Told[i] == now) || !r.Behaviour.IsActiveAndEnabled) continue;
                r.Told[i] = now;
                if (value == null)
                {
                    if (!values.TryGetValue(a.Name, out value)) values[a.Name] = value = new InputValue();
                    value.Vector = a.Value;
                    value.IsPressed = a.IsPressed;
                }
                // PERF: a Vector2 or bool handler gets its value unboxed; no handler allocates.
                try
                {
                    if (target.ParameterCount == 0) target.Call(r.Behaviour, null);
                    else if (target.ParameterType == typeof(Vector2)) target.CallWith(r.Behaviour, a.Value);
                    else if (target.ParameterType == typeof(bool)) target.CallWith(r.Behaviour, a.IsPressed);
                    else target.Call(r.Behaviour, value);
                }
                catch (Exception ex) { GameObject.World.Log.Error($"{r.Behaviour.GetType().Name}.{a.MessageName}: {ex.Message}"); }
            }
        }
        for (int k = 0; k < listening.Count; k++) listening[k].TellAll = false;
        listening.Clear();
    }

    /// <summary>The receivers that are on this frame, each with its handlers matched to the current actions.</summary>
    void Gather(List<InputAction> actions)
    {
        components.Clear();
        GameObject.GetComponents(components);
        if (components.Count != preparedComponents || actions.Count != preparedActions) Prepare(actions);
        listening.Clear();
        for (int i = known.Count - 1; i >= 0; i--)
            if (known[i].Behaviour.IsDestroyed) known.RemoveAt(i);
        for (int c = 0; c < components.Count; c++)
        {
            var b = components[c];
            // One that is off keeps what it was last told, and catches up when it is back on.
            if (b == this || !b.IsActiveAndEnabled) continue;
            var r = Find(b);
            Match(r, actions);
            r.Heard = true;
            listening.Add(r);
        }
        components.Clear();
    }

    /// <summary>
    /// Matches every behaviour of the object to the actions, switched on or not, and makes each action's value: a
    /// receiver first switched on in play (a skill's, a panel's) and an action first pressed in play then find their
    /// handlers and value ready, instead of binding methods and growing tables on that frame.
    /// </summary>
    void Prepare(List<InputAction> actions)
    {
        preparedComponents = components.Count;
        preparedActions = actions.Count;
        for (int c = 0; c < components.Count; c++)
            if (components[c] != this && !components[c].IsDestroyed) Match(Find(components[c]), actions);
        listening.EnsureCapacity(components.Count);
        values.EnsureCapacity(actions.Count);
        for (int i = 0; i < actions.Count; i++)
            if (!values.ContainsKey(actions[i].Name)) values[actions[i].Name] = new InputValue();
    }

    Receiver Find(Behaviour b)
    {
        for (int i = 0; i < known.Count; i++)
            if (known[i].Behaviour == b) return known[i];
        var r = new Receiver(b);
        known.Add(r);
        return r;
    }

    static void Match(Receiver r, List<InputAction> actions)
    {
        if (r.Actions.Length != actions.Count)
        {
            Array.Resize(ref r.Actions, actions.Count);
            Array.Resize(ref r.Handlers, actions.Count);
            Array.Resize(ref r.Told, actions.Count);
        }
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (ReferenceEquals(r.Actions[i], a.Name)) continue;
            r.Actions[i] = a.Name;
            r.Handlers[i] = MessageCache.Find(r.Behaviour.GetType(), a.MessageName);
            r.Told[i] = default;
        }
    }
}
