using System.Collections.Concurrent;
using System.Reflection;

namespace Emberhall.Engine;

/// <summary>A method found by name on a component type, bound once to a fast delegate.</summary>
internal sealed class MessageTarget
{
    readonly Action<object>? call0;
    readonly Action<object, object?>? call1;

    public MessageTarget(Action<object> call0) { this.call0 = call0; ParameterCount = 0; }

    public MessageTarget(Action<object, object?> call1, Type parameterType)
    {
        this.call1 = call1;
        ParameterCount = 1;
        ParameterType = parameterType;
    }

    public int ParameterCount { get; }
    public Type? ParameterType { get; }

    /// <summary>Calls the method; a one-parameter method gets <paramref name="argument"/> (or its type's default).</summary>
    public void Call(object target, object? argument)
    {
        if (call0 != null) call0(target);
        else call1!(target, argument);
    }
}

/// <summary>
/// Finds methods by name for messages, delayed calls and animation events. The lookup is done once per
/// (type, name); calls then go through delegates without reflection or allocation.
/// </summary>
internal static class MessageCache
{
    static readonly ConcurrentDictionary<(Type, string), MessageTarget?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MessageTarget? Find(Type type, string name) =>
        string.IsNullOrEmpty(name) ? null : Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    static MessageTarget? Build(Type type, string name)
    {
        MethodInfo? zero = null, one = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) zero ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
            if (zero != null) break;
        }
        if (zero != null) return Bind0(zero);
        if (one != null) return Bind1(one);
        return null;
    }

    static MessageTarget Bind0(MethodInfo m)
    {
        if (m.ReturnType != typeof(void)) return new MessageTarget(target => StartAsRoutine(target, m.Invoke(target, null)));
        var helper = typeof(MessageCache).GetMethod(nameof(Open0), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!);
        return new MessageTarget((Action<object>)helper.Invoke(null, [m])!);
    }

    static MessageTarget Bind1(MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (m.ReturnType != typeof(void))
            return new MessageTarget((target, arg) => StartAsRoutine(target, m.Invoke(target, [Coerce(arg, p)])), p);
        var helper = typeof(MessageCache).GetMethod(nameof(Open1), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!, p);
        return new MessageTarget((Action<object, object?>)helper.Invoke(null, [m])!, p);
    }

    static Action<object> Open0<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return target => d((T)target);
    }

    static Action<object, object?> Open1<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (target, arg) => d((T)target, arg is TArg a ? a : default!);
    }

    static object? Coerce(object? arg, Type p) =>
        arg is null || p.IsInstanceOfType(arg) ? arg : p.IsValueType ? Activator.CreateInstance(p) : null;

    // A method that returns an iterator, called by name, runs as a timed routine of its behaviour.
    static void StartAsRoutine(object target, object? result)
    {
        if (target is Behaviour b && result is System.Collections.IEnumerator e) b.StartRoutine(e);
    }
}
