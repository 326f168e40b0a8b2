/*
 * Caches a reflection check per behaviour type; Lifecycle.ComponentAdded stores the shared
 * instance in each behaviour it adds.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberhall.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    /// <summary>
    /// Set only while For builds the instance; a later write would affect all behaviours of that
    /// type.
    /// </summary>
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    public static BehaviourTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update)),
        HasFixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
    });

    static bool Overrides(Type type, string name)
    {
        // GetBaseDefinition traces an override to its first declaration, so a same-named method
        // declared with "new" doesn't count, while an override inherited from an intermediate
        // class does.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
