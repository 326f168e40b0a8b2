namespace Emberhall.Engine;

/// <summary>
/// Steps a world without a window, with a chosen frame time and scripted events: the way every game test,
/// bot and benchmark runs the game.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f, FrameScript? script = null)
    {
        World = world;
        FrameTime = frameTime;
        Script = script ?? new FrameScript();
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public FrameScript Script { get; }

    /// <summary>Called after each frame (the desktop program renders and takes screenshots here).</summary>
    public Action<World>? AfterFrame { get; set; }

    public void Step()
    {
        World.MakeCurrent();
        Script.RunDue(World, FrameTime);
        World.Step(FrameTime);
        AfterFrame?.Invoke(World);
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(float seconds)
    {
        double end = World.Clock.time + seconds - GameClock.ReachEpsilon;
        while (World.Clock.time < end) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> frames ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
