namespace Emberhall.Game.Encounters.Pools;

/// <summary>
/// A spawner that draws enemies from the stage's pool tells, from its designer data, the most enemies of each ID it
/// can have out of the pool at once, so that the pool makes them while the stage loads rather than mid-fight.
/// </summary>
public interface IEnemyDemand
{
    /// <summary>Adds this spawner's peak per enemy ID to <paramref name="peak"/> (spawners of a stage may run together).</summary>
    void AddPeakDemand(Dictionary<string, int> peak);
}

/// <summary>The counting the spawners share.</summary>
public static class EnemyDemand
{
    /// <summary>Adds <paramref name="count"/> enemies of <paramref name="id"/> to one wave's tally.</summary>
    public static void Count(Dictionary<string, int> wave, string? id, int count)
    {
        if (string.IsNullOrEmpty(id) || count <= 0) return;
        wave[id] = wave.GetValueOrDefault(id) + count;
    }

    /// <summary>Raises <paramref name="peak"/> to <paramref name="times"/> the tallies of <paramref name="waves"/> taken
    /// together (waves that can be out at once).</summary>
    public static void Raise(Dictionary<string, int> peak, Dictionary<string, int> waves, int times = 1)
    {
        foreach (var (id, n) in waves) peak[id] = Math.Max(peak.GetValueOrDefault(id), n * times);
    }

    /// <summary>Adds each ID's count of <paramref name="from"/> to <paramref name="into"/>.</summary>
    public static void Add(Dictionary<string, int> into, Dictionary<string, int> from)
    {
        foreach (var (id, n) in from) into[id] = into.GetValueOrDefault(id) + n;
    }
}
