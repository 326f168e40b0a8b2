namespace Emberhall.Engine.Tests.Core;

/// <summary>Kept routines: steps made once and started again run as an iterator would, and cost nothing to restart.</summary>
public class RoutineStepsTests
{
    sealed class Owner : Behaviour { }

    static string Show(List<(string Mark, int Frame)> log) => string.Join(' ', log.Select(e => $"{e.Mark}@{e.Frame}"));

    /// <summary>Notes "a@frame" at its start, waits, notes "b@frame", waits one frame, notes "c@frame".</summary>
    sealed class Noted(List<(string Mark, int Frame)> log, Func<object?> wait) : RoutineSteps
    {
        public int Starts;

        protected override void OnStart() => Starts++;

        protected internal override bool Step(out object? next)
        {
            int frame = World.Current!.Clock.FrameCount;
            switch (At++)
            {
                case 0: log.Add(("a", frame)); next = wait(); return true;
                case 1: log.Add(("b", frame)); next = null; return true;
                default: log.Add(("c", frame)); next = null; return false;
            }
        }
    }

    /// <summary>Waits for its inner steps, then notes "outer@frame".</summary>
    sealed class Outer(List<(string Mark, int Frame)> log, RoutineSteps inner) : RoutineSteps
    {
        protected internal override bool Step(out object? next)
        {
            next = inner;
            if (At++ == 0) return true;
            log.Add(("outer", World.Current!.Clock.FrameCount));
            return false;
        }
    }

    // Each action is "start", "stop", "off" (disable), "on", "hide" (deactivate), "show" or a number of frames to step.
    [Theory]
    [InlineData("start 10", "a@0 b@5 c@6", 1)]
    [InlineData("start 2 start 10", "a@0 a@2 b@7 c@8", 2)]      // a start while running begins again; the first run ends there
    [InlineData("start 10 start 10", "a@0 b@5 c@6 a@10 b@15 c@16", 2)]
    [InlineData("start 2 stop 10", "a@0", 1)]
    [InlineData("start 2 stop start 10", "a@0 a@2 b@7 c@8", 2)]
    [InlineData("start 2 off on 10", "a@0", 1)]                 // ends with its owner, for good
    [InlineData("start 2 hide show 10", "a@0", 1)]
    [InlineData("start 2 off on start 10", "a@0 a@2 b@7 c@8", 2)] // and starts again once the owner is back
    [InlineData("off start on 10", "", 0)]                       // an inactive owner starts nothing
    public void Steps_run_like_an_iterator_at_each_start(string actions, string expected, int starts)
    {
        using var world = new World();
        var go = new GameObject("a");
        var owner = go.AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>();
        var steps = new Noted(log, () => Wait.Seconds(0.1f));
        foreach (string action in actions.Split(' '))
        {
            switch (action)
            {
                case "start": owner.StartRoutine(steps); break;
                case "stop": owner.StopRoutine(steps.Routine); break;
                case "off": owner.Enabled = false; break;
                case "on": owner.Enabled = true; break;
                case "hide": go.SetActive(false); break;
                case "show": go.SetActive(true); break;
                default: world.StepFrames(int.Parse(action), 0.02f); break;
            }
        }
        Assert.Equal(expected, Show(log));
        Assert.Equal(starts, steps.Starts);
        Assert.False(steps.IsRunning);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void Steps_prepared_at_load_read_as_idle_run_as_any_and_start_without_allocating()
    {
        using var world = new World();
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>(8);
        var pool = new RoutineStepsPool<Noted>(() => new Noted(log, () => Wait.Seconds(0.1f)));
        pool.Prepare(owner, 2);
        Wait.Seconds(0.1f);
        world.StepFrames(2, 0.02f);
        Assert.Equal(2, pool.Count);

        // Two runs side by side take the two prepared steps, whose handles and room were made ahead.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = pool.Take();
        owner.StartRoutine(first);
        var second = pool.Take();
        owner.StartRoutine(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotSame(first, second);
        Assert.Equal(0, allocated);
        world.StepFrames(10, 0.02f);
        Assert.Equal("a@2 a@2 b@7 b@7 c@8 c@8", Show(log));
        Assert.Equal(2, pool.Count);
        Assert.False(first.IsRunning || second.IsRunning);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void A_routine_waits_on_steps_it_yields_and_on_their_handle_and_ends_them_with_it()
    {
        using var world = new World();
        var go = new GameObject("a");
        var owner = go.AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>();
        var inner = new Noted(log, () => Wait.Seconds(0.1f));
        var outer = new Outer(log, inner);
        owner.StartRoutine(outer);
        world.StepFrames(10, 0.02f);
        // The inner steps end on frame 6; the outer resumes in the same frame, as after a nested iterator.
        Assert.Equal("a@0 b@5 c@6 outer@6", Show(log));

        // An iterator waiting on the kept handle resumes when that run ends, not at the end of an earlier one.
        log.Clear();
        var handle = owner.StartRoutine(inner);
        owner.StartRoutine(WaitFor(handle, log));
        world.StepFrames(2, 0.02f);
        owner.StartRoutine(inner); // a new run under the same handle: the earlier one ended when it began
        world.StepFrames(10, 0.02f);
        Assert.Equal("a@10 waited@12 a@12 b@17 c@18", Show(log));

        // Switching the owner off ends both and resumes neither.
        log.Clear();
        owner.StartRoutine(outer);
        world.Step(0.02f);
        go.SetActive(false);
        go.SetActive(true);
        world.StepFrames(10, 0.02f);
        Assert.Equal("a@22", Show(log));
        Assert.Equal(0, world.Scheduler.Count);

        static System.Collections.IEnumerator WaitFor(Routine r, List<(string Mark, int Frame)> log)
        {
            yield return r;
            log.Add(("waited", World.Current!.Clock.FrameCount));
        }
    }

    /// <summary>Waits on the other steps' run, notes "w", starts them again and waits on that run, notes "w2".</summary>
    sealed class Rewaiter(List<(string Mark, int Frame)> log, Owner owner, RoutineSteps other) : RoutineSteps
    {
        protected internal override bool Step(out object? next)
        {
            int frame = World.Current!.Clock.FrameCount;
            switch (At++)
            {
                case 0: next = other.Routine; return true;
                case 1: log.Add(("w", frame)); next = owner.StartRoutine(other); return true;
                default: log.Add(("w2", frame)); next = null; return false;
            }
        }
    }

    [Fact]
    public void A_run_started_again_while_waiting_on_another_is_resumed_once_by_its_end()
    {
        using var world = new World();
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>();
        var other = new Noted(new List<(string Mark, int Frame)>(), () => Wait.Seconds(0.1f));
        var waiter = new Rewaiter(log, owner, other);
        owner.StartRoutine(other);
        for (int i = 0; i < 5; i++) owner.StartRoutine(waiter); // each run stops the one before it, mid-wait
        world.StepFrames(20, 0.02f);
        // The other's first run ends on frame 6 and resumes the last waiter once; its second run ends on frame 12.
        Assert.Equal("w@6 w2@12", Show(log));
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void Steps_that_start_their_own_routine_again_begin_a_new_run()
    {
        using var world = new World();
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>();
        Noted? steps = null;
        int again = 0;
        steps = new Noted(log, () =>
        {
            if (again++ == 0) owner.StartRoutine(steps!);
            return Wait.Seconds(0.1f);
        });
        owner.StartRoutine(steps);
        world.StepFrames(10, 0.02f);
        Assert.Equal("a@0 a@0 b@5 c@6", Show(log));
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_ends_its_run_and_the_steps_start_again()
    {
        using var world = new World();
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>();
        bool fail = true;
        var steps = new Noted(log, () => fail ? throw new InvalidOperationException("bad step") : Wait.Seconds(0.1f));
        var run = owner.StartRoutine(steps);
        Assert.True(run.IsDone);
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad step"));
        Assert.Equal(0, world.Scheduler.Count);

        fail = false;
        world.Step(0.02f);
        Assert.Same(run, owner.StartRoutine(steps));
        world.StepFrames(10, 0.02f);
        Assert.Equal("a@0 a@1 b@6 c@7", Show(log));
    }

    [Fact]
    public void Starting_warm_steps_again_allocates_nothing_waits_included()
    {
        using var world = new World();
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<(string Mark, int Frame)>(64);
        bool open = false;
        var until = Wait.Until(() => open);
        var inner = new Noted(log, () => Wait.Seconds(0.1f));
        var waiting = new Noted(log, () => until);
        var outer = new Outer(log, inner);
        var pool = new RoutineStepsPool<Noted>(() => new Noted(log, () => Wait.Seconds(0.05f)), reserve: 2);
        void Round()
        {
            open = false;
            owner.StartRoutine(outer);
            owner.StartRoutine(waiting);
            owner.StartRoutine(pool.Take());
            owner.StartRoutine(pool.Take()); // two side by side
            world.StepFrames(3, 0.02f);
            open = true;
            world.StepFrames(10, 0.02f);
            log.Clear();
        }
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, pool.Count);
        Assert.Equal(0, world.Scheduler.Count);
        Assert.Equal(0, bytes);
    }
}
