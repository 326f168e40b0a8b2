namespace Emberhall.Engine;

/// <summary>The native window: events, focus and presenting a frame. Implemented by the desktop program.</summary>
public interface IWindowBackend : IDisposable
{
    bool ShouldClose { get; }
    bool IsFocused { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>Reads window and device events for the coming frame.</summary>
    void PollEvents();
}

/// <summary>Draws a world's render list and presents it; takes screenshots.</summary>
public interface IRendererBackend : IDisposable
{
    void Render(World world);

    /// <summary>Writes the last presented frame as a PNG. Returns false (and logs why) when it could not.</summary>
    bool SaveScreenshot(World world, string path);
}

/// <summary>Feeds device state (keyboard, mouse, gamepad, touch) into the world before each frame.</summary>
public interface IInputBackend
{
    void Sample(World world);
}

/// <summary>Moves mixed audio to the sound device after each frame.</summary>
public interface IAudioBackend : IDisposable
{
    void Update(World world);
}

/// <summary>The length of each frame: measured from a real clock, or fixed for repeatable runs.</summary>
public interface IFrameTimer
{
    float NextDeltaTime();
}

/// <summary>Every frame lasts the same, whatever the wall clock says (tests, scripts, benchmarks).</summary>
public sealed class FixedFrameTimer(float deltaTime) : IFrameTimer
{
    public float DeltaTime { get; } = deltaTime;
    public float NextDeltaTime() => DeltaTime;
}

/// <summary>Measures real time between frames.</summary>
public sealed class StopwatchFrameTimer : IFrameTimer
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    double last;
    bool first = true;

    public float NextDeltaTime()
    {
        double now = watch.Elapsed.TotalSeconds;
        float dt = first ? 1f / 60f : (float)(now - last);
        first = false;
        last = now;
        return dt;
    }
}
