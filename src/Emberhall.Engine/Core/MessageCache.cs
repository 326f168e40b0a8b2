using System.Collections.Concurrent;
using System.Reflection;

namespace Emberhall.Engine;

/// <summary>A method found by name on a component type, bound once to a fast delegate.</summary>
internal sealed class MessageTarget
{
    readonly Action<object>? call0;
    readonly Action<object, object?>? call1;
    // The same call with its argument unboxed (an Action<object, TArg>), for the value types sent every frame.
    readonly Delegate? typed;

    public MessageTarget(Action<object> call0) { this.call0 = call0; ParameterCount = 0; }

    public MessageTarget(Action<object, object?> call1, Type parameterType, Delegate? typed = null)
    {
        this.call1 = call1;
        ParameterCount = 1;
        ParameterType = parameterType;
        this.typed = typed;
    }

    public int ParameterCount { get; }
    public Type? ParameterType { get; }

    /// <summary>Calls the method; a one-parameter method gets <paramref name="argument"/> (or its type's default).</summary>
    public void Call(object target, object? argument)
    {
        if (call0 != null) call0(target);
        else call1!(target, argument);
    }

    /// <summary>As <see cref="Call"/>, without boxing <paramref name="argument"/> when the method takes a
    /// <typeparamref name="TArg"/> (input values: a stick's vector, a button's state).</summary>
    public void CallWith<TArg>(object target, TArg argument)
    {
        if (typed is Action<object, TArg> t) t(target, argument);
        else Call(target, argument);
    }
}

/// <summary>
/// Finds methods by name for messages, delayed calls and animation events. The lookup is done once per
/// (type, name); calls then go through delegates without reflection or allocation.
/// </summary>
internal static class MessageCache
{
    // PERF: each type's table of names holds the delegate bound for each name, and a name the type lacks is simply
    // not found: a shared table of every (type, name) asked for would grow with the names merely asked after (the
    // input's actions on every receiver), and its growth could land in play.
    static readonly ConcurrentDictionary<Type, TypeMethods> Methods = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A type's methods by name, and whether those of its own classes are bound yet.</summary>
    sealed class TypeMethods
    {
        public readonly Dictionary<string, Candidates> ByName = new(StringComparer.Ordinal);
        public volatile bool Indexed;
    }

    /// <summary>The methods a name could call on a type: the one without parameters wins over the one with one.</summary>
    sealed class Candidates
    {
        public MethodInfo? Zero, One;
        // The class, counted from the type itself up, where Zero was found: base classes above it are not searched.
        public int ZeroDepth;
        // The delegate, bound at the first lookup (two threads binding at once both make the same one).
        public MessageTarget? Target;
        public volatile bool Bound;
    }

    public static MessageTarget? Find(Type type, string name)
    {
        if (string.IsNullOrEmpty(name) || !MethodsOf(type).ByName.TryGetValue(name, out var c)) return null;
        if (!c.Bound)
        {
            c.Target = c.Zero != null ? Bind0(c.Zero) : c.One != null ? Bind1(c.One) : null;
            c.Bound = true;
        }
        return c.Target;
    }

    /// <summary>
    /// Reflects over <paramref name="type"/> once, so that later lookups of any name on it are a table's, and binds
    /// each method its own classes declare (the ones messages, delayed calls and animation events name), so that the
    /// first call of one in play makes no delegate. The engine calls it when a behaviour is added (the scene being
    /// made), not at its first message in play.
    /// </summary>
    public static void Index(Type type)
    {
        var methods = MethodsOf(type);
        if (methods.Indexed) return;
        methods.Indexed = true;
        foreach (var (name, c) in methods.ByName)
        {
            var declaring = (c.Zero ?? c.One)?.DeclaringType;
            if (declaring is null || declaring == typeof(Behaviour) || !declaring.IsSubclassOf(typeof(Behaviour))) continue;
            Find(type, name);
        }
    }

    static TypeMethods MethodsOf(Type type) => Methods.GetOrAdd(type, static type =>
    {
        var methods = new TypeMethods();
        var byName = methods.ByName;
        int depth = 0;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType, depth++)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
                if (!byName.TryGetValue(m.Name, out var c)) byName[m.Name] = c = new Candidates();
                // The search for a name stops after the class where one without parameters is found.
                if (c.Zero != null && c.ZeroDepth < depth) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    if (c.Zero == null) (c.Zero, c.ZeroDepth) = (m, depth);
                }
                // A message's argument is passed through a generic call: a parameter type that cannot be a type
                // argument (a span, a pointer, a ref) takes no message.
                else if (ps.Length == 1 && CanBeTypeArgument(ps[0].ParameterType)) c.One ??= m;
            }
        }
        return methods;
    });

    static bool CanBeTypeArgument(Type t) =>
        !t.IsByRef && !t.IsByRefLike && !t.IsPointer && !t.IsFunctionPointer && !t.ContainsGenericParameters;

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
        Delegate? typed = null;
        if (p.IsValueType)
            typed = (Delegate)typeof(MessageCache).GetMethod(nameof(Open1Typed), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(m.DeclaringType!, p).Invoke(null, [m])!;
        return new MessageTarget((Action<object, object?>)helper.Invoke(null, [m])!, p, typed);
    }

    static Action<object, TArg> Open1Typed<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (target, arg) => d((T)target, arg);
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
