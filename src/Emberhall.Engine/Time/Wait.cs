namespace Emberhall.Engine;

/// <summary>Something a timed routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time. Immutable, so one instance may be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = float.IsFinite(seconds) ? seconds : 0f;
}

/// <summary>Waits a number of seconds of unscaled time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = float.IsFinite(seconds) ? seconds : 0f;
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>The yields of a timed routine.</summary>
public static class Wait
{
    // PERF: routines that wait in a loop yield the same few durations; sharing immutable instances keeps
    // the steady state free of allocations.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Shared = new();
    const int MaxShared = 512;

    public static WaitForSeconds Seconds(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        if (Shared.Count < MaxShared) Shared.TryAdd(seconds, w);
        return w;
    }

    public static WaitForSecondsRealtime SecondsRealtime(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
