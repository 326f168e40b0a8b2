using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Tests.Flow;

/// <summary>The run's time: through reloads of the game scene, standing still while paused, ended by the menu.</summary>
public class RunClockTests
{
    const float Dt = 0.02f;

    [Fact]
    public void The_run_goes_on_through_reloads_stands_still_while_paused_and_ends_in_the_menu()
    {
        using var world = new World();
        world.Scenes.Register("Game", _ => new GameObject("Stages").AddComponent<RunTimer>());
        world.Scenes.Register("Menu", _ => new GameObject("Title"));
        var run = world.GetSystem<RunClock>();

        world.StepSeconds(3f, Dt); // time spent before any game
        Assert.True(world.Scenes.Load("Game"));
        Assert.True(run.Running);
        world.StepSeconds(10f, Dt);
        Assert.Equal(10f, run.Seconds, 2);

        // A restart of the stage (or a reload of the last save) builds the scene again: the same run.
        world.Scenes.Reload();
        world.StepSeconds(5f, Dt);
        Assert.Equal(15f, run.Seconds, 2);

        // The pause menu stops the clock: the run does not count it.
        world.Clock.TimeScale = 0f;
        world.StepFrames(200, Dt);
        world.Clock.TimeScale = 1f;
        Assert.Equal(15f, run.Seconds, 2);

        Assert.True(world.Scenes.Load("Menu"));
        Assert.False(run.Running);
        Assert.Equal(0f, run.Seconds);
        world.StepSeconds(2f, Dt);
        Assert.True(world.Scenes.Load("Game"));
        world.StepSeconds(1f, Dt);
        Assert.Equal(1f, run.Seconds, 2);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(-3f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(65.5f, "1:05")]
    [InlineData(1199f, "19:59")]
    [InlineData(3725f, "1:02:05")]
    public void The_final_panel_writes_the_time_in_minutes_and_seconds_and_hours_past_the_first(float seconds, string shown) =>
        Assert.Equal(shown, ChapterEndPanel.FormatTime(seconds));
}
