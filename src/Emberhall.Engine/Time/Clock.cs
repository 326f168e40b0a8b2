namespace Emberhall.Engine;

/// <summary>
/// The world's game clock. Time is kept in double precision internally so that long sessions and
/// waits on exact seconds do not drift; the public values are floats as the game uses them.
/// </summary>
public sealed class GameClock
{
    /// <summary>Small tolerance for "the clock has reached t" so that 25 frames of 0.02 s reach 0.5 s.</summary>
    internal const double ReachEpsilon = 1e-5;

    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    float timeScale = 1f;

    public float Time => (float)(InFixedStep ? fixedTime : time);
    public double TimeAsDouble => InFixedStep ? fixedTime : time;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>At most this many fixed steps run in one frame; a long stall drops the rest instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames longer than this are treated as this long (a debugger pause is not a huge jump).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    /// <summary>Whether the frame's clock has reached <paramref name="t"/>, as a wait of seconds is over (within a small
    /// tolerance, so that 25 frames of 0.02 s reach 0.5 s).</summary>
    public bool HasReached(double t) => time + ReachEpsilon >= t;
}

/// <summary>The current world's clock.</summary>
public static class Clock
{
    static GameClock C => World.Current.Clock;

    public static float Time => C.Time;
    public static double TimeAsDouble => C.TimeAsDouble;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static int FrameCount => C.FrameCount;
    public static bool HasReached(double t) => C.HasReached(t);
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
