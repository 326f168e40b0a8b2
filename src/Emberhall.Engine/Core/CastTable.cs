namespace Emberhall.Engine;

/// <summary>
/// Brings the runtime's table of type casts to its full size while content is made, so that no cast first met in
/// play grows it. Generic lookups (<c>GetComponent&lt;T&gt;</c> and its kin test "is T" in code shared between
/// reference types) ask the runtime, which keeps each (object's type, asked type) answer in one table for the whole
/// process. The table doubles when a new pair finds no room, up to a fixed largest size, and its last doubling (a
/// 96 KB array) otherwise lands at whichever moment of play first meets one pair too many: a moment that changes
/// from run to run, since a pair's slot follows where its types sit in memory.
/// Each component type, when its first copy is added, is checked against every component type, base class and
/// interface seen so far, and they against it: a stage's types make many times the pairs the table holds, so
/// it is at its largest before the stage plays, and from then on a new pair takes an old one's place.
/// </summary>
internal static class CastTable
{
    static readonly object Gate = new();
    static readonly HashSet<Type> Seen = new();
    // Concrete component types met so far, and the types a lookup may ask for: those, their base classes, their interfaces.
    static readonly List<Type> Sources = new();
    static readonly List<Type> Targets = new();
    static readonly HashSet<Type> TargetSet = new();

    /// <summary>Notes a component's type: the first copy of a type fills the table with its pairs.</summary>
    public static void Note(Type type)
    {
        lock (Gate)
        {
            if (!Seen.Add(type)) return;
            int oldTargets = Targets.Count;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) AddTarget(t);
            foreach (var i in type.GetInterfaces()) AddTarget(i);
            // The new type against every target, then every earlier type against the new targets.
            for (int k = 0; k < Targets.Count; k++) Targets[k].IsAssignableFrom(type);
            for (int s = 0; s < Sources.Count; s++)
                for (int k = oldTargets; k < Targets.Count; k++)
                    Targets[k].IsAssignableFrom(Sources[s]);
            Sources.Add(type);
        }
    }

    static void AddTarget(Type t)
    {
        if (TargetSet.Add(t)) Targets.Add(t);
    }
}
