using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// The time of the run in play: game seconds since the game scene was entered from elsewhere (the menu, or straight
/// from the program's start), going on through restarts of a stage and reloads of the last save, and standing still
/// while the pause menu stops the clock. The save file keeps no time played, so a run is the time of this session's
/// game. It belongs to the world, so it outlives the game scene's reloads; a scene loaded without a
/// <see cref="RunTimer"/> in it (the menu) ends the run.
/// </summary>
public sealed class RunClock : WorldSystem
{
    double startedAt;
    bool running;
    bool enteredThisLoad;

    public bool Running => running;

    /// <summary>Game seconds of the run so far; 0 when no run is on.</summary>
    public float Seconds => running ? (float)(World.Clock.TimeAsDouble - startedAt) : 0f;

    protected override void OnAttach() => World.Scenes.SceneLoaded += SceneLoaded;

    protected override void Shutdown() => World.Scenes.SceneLoaded -= SceneLoaded;

    /// <summary>A game scene is being built: the run goes on, or begins now when none is on.</summary>
    public void Enter()
    {
        enteredThisLoad = true;
        if (running) return;
        running = true;
        startedAt = World.Clock.TimeAsDouble;
    }

    void SceneLoaded(Scene scene)
    {
        if (!enteredThisLoad) running = false;
        enteredThisLoad = false;
    }
}
