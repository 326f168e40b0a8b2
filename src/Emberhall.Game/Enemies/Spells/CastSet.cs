using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// A spell's casts (or flights) under way: made as they are needed and kept, a finished one waiting for the next, so
/// that once there are enough a cast allocates nothing.
/// </summary>
public sealed class CastSet<T> where T : ReusableCast
{
    readonly Behaviour spell;
    readonly Func<T> make;
    readonly Action<int> reserve;
    readonly List<T> items = new();

    /// <param name="make">Makes a cast of the spell's.</param>
    /// <param name="reserve">Reserves room for that many more of the spell's waits (its ReserveScheduled).</param>
    public CastSet(Behaviour spell, Func<T> make, Action<int> reserve)
    {
        this.spell = spell;
        this.make = make;
        this.reserve = reserve;
    }

    public int Count => items.Count;

    /// <summary>Makes <paramref name="count"/> ahead of need; the spell reserves their waits along with its others.</summary>
    public void Make(int count)
    {
        for (int i = 0; i < count; i++) items.Add(make());
    }

    /// <summary>A free one, or else a new one beside the running ones, whose wait too is reserved.</summary>
    public T Take()
    {
        foreach (var c in items)
            if (!c.Busy) return c;
        var made = make();
        items.Add(made);
        reserve(1);
        return made;
    }

    /// <summary>As <see cref="Take"/> for a cast asked for from outside; none, with a warning, while the spell is
    /// inactive or disabled.</summary>
    public T? TakeToStart()
    {
        if (!spell.IsActiveAndEnabled)
        {
            spell.GameObject.World.Log.Warning($"Routine not started: {spell} is inactive or disabled.");
            return null;
        }
        return Take();
    }

    /// <summary>Frees them all, where they are: the spell is switched off, and their calls end with it.</summary>
    public void FreeAll()
    {
        foreach (var c in items) c.Free();
    }
}
