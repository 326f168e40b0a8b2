using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// How many times a spell has taken this pooled object from its ring. The ring hands out objects that are still in
/// use, so whoever holds one keeps the count it took the object at and treats the object as its own only while the
/// count is unchanged: a flight stops steering, and an impact leaves a mark alone, once someone else has it.
/// </summary>
public sealed class PoolClaim : Behaviour
{
    public int Count { get; private set; }

    /// <summary>Takes <paramref name="obj"/> for a new use and returns the claim to hold it by (1 or more).</summary>
    public static int Take(GameObject obj)
    {
        // Templates carry the component; an object from elsewhere gets it at its first claim.
        var claim = obj.GetComponent<PoolClaim>() ?? obj.AddComponent<PoolClaim>();
        return ++claim.Count;
    }

    /// <summary>The object's present claim; 0 when no spell ever took it.</summary>
    public static int Of(GameObject? obj) => obj.Exists() ? obj!.GetComponent<PoolClaim>()?.Count ?? 0 : 0;

    /// <summary>True while <paramref name="obj"/> exists and nobody has taken it since <paramref name="claim"/>.</summary>
    public static bool IsHeld(GameObject? obj, int claim) => obj.Exists() && Of(obj) == claim;
}
