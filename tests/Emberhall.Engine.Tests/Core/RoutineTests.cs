/*
 * Tests routines, delayed calls and calls by name by stepping a World by hand and comparing what
 * ran with the frame it ran in. A test makes its own World, adds a behaviour to a new GameObject,
 * starts work on it, then calls Step or StepFrames and reads a log or counter. Recorder.Steps
 * supplies most of the iterators: it logs step0 at its start, then a step number and the frame
 * count after each yield. The first Step runs as frame 1, and the expected numbers count from
 * there. Several tests also require an empty scheduler at the end, or a measured stretch that
 * allocates no bytes.
 */
using System.Collections;

namespace Emberhall.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void The_first_step_runs_inside_StartRoutine()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        var log = new List<string>();
        // The cast makes null the single yielded value. A bare null would be taken as the params
        // array itself, and Steps would fail on yields.Length.
        r.StartRoutine(r.Steps(log, (object?)null));
        // Checked before any frame is stepped, so step0 can only have been logged inside
        // StartRoutine.
        Assert.Equal(["step0"], log);
        world.Step(0.02f);
        Assert.Equal(["step0", "step1@1"], log);
    }

    /// <summary>Wait.Seconds(0.5) started before the first frame resumes at the first frame whose clock reaches 0.5 s.</summary>
    [Theory]
    [InlineData(0.016f, 32)] // 31 frames reach 0.496 s, 32 reach 0.512 s
    [InlineData(0.02f, 25)]  // exactly 0.5 s, despite float rounding of 0.02
    [InlineData(0.1f, 5)]
    public void Seconds_resume_at_the_first_frame_that_reaches_them(float dt, int expectedFrame)
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        var log = new List<string>();
        r.StartRoutine(r.Steps(log, Wait.Seconds(0.5f)));
        // Three frames beyond the expected one let a late resume show up with its wrong frame
        // number instead of as a missing entry.
        world.StepFrames(expectedFrame + 3, dt);
        Assert.Equal(["step0", $"step1@{expectedFrame}"], log);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_when_that_one_ends()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        var inner = new List<string>();
        var outer = new List<string>();
        // 0.1 s at 0.02 s a frame is five frames, so the child ends on frame 5. The handle
        // returned here is what the outer routine yields.
        var child = r.StartRoutine(r.Steps(inner, Wait.Seconds(0.1f)));
        r.StartRoutine(r.Steps(outer, child));
        // A nested iterator works the same way.
        var nested = new List<string>();
        // The inner iterator yields null twice: it starts at once, resumes on frames 1 and 2, and
        // ends on frame 2. The outer one resumes in that same frame, hence step1@2. The inner log
        // is thrown away because the outer's frame number already tells when it ended.
        r.StartRoutine(r.Steps(nested, r.Steps(new List<string>(), null, null)));
        world.StepFrames(10, 0.02f);
        Assert.Equal(["step0", "step1@5"], inner);
        Assert.Equal(["step0", "step1@5"], outer); // the same frame the child ended
        Assert.Equal(["step0", "step1@2"], nested);
    }

    [Fact]
    public void Until_and_While_check_their_condition_each_frame()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        bool open = false;
        var until = new List<string>();
        var whileLog = new List<string>();
        r.StartRoutine(r.Steps(until, Wait.Until(() => open)));
        // The condition is the negation of the one above and reads the same captured variable, so
        // both waits must end in the same frame.
        r.StartRoutine(r.Steps(whileLog, Wait.While(() => !open)));
        world.StepFrames(3, 0.02f);
        // Set between frames 3 and 4, so frame 4 is the first whose check can see it.
        open = true;
        world.Step(0.02f);
        Assert.Equal(["step0", "step1@4"], until);
        Assert.Equal(["step0", "step1@4"], whileLog);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void Deactivation_ends_routines_and_delayed_calls_for_good(string how)
    {
        using var world = new World();
        var go = new GameObject("a");
        var r = go.AddComponent<Counter>();
        var log = new List<string>();
        // Three kinds of pending work share the 0.1 s delay: a routine, a call by name and a call
        // by delegate. A survivor can be told apart afterwards, as the routine would log step1,
        // Bump would add 1 and the delegate would add 100.
        r.StartRoutine(r.Steps(log, Wait.Seconds(0.1f)));
        r.Invoke(nameof(Counter.Bump), 0.1f);
        r.Invoke(() => r.Count += 100, 0.1f);
        world.Step(0.02f);
        if (how == "deactivate") go.SetActive(false); else r.Enabled = false;
        // Read while the behaviour is still off, which shows that the delayed calls are dropped by
        // the switch itself and not at the next frame.
        Assert.False(r.IsInvoking());
        if (how == "deactivate") go.SetActive(true); else r.Enabled = true;
        // Twenty frames are 0.4 s, well past the 0.1 s delay, so work that was merely paused by
        // the switch would have fired by now.
        world.StepFrames(20, 0.02f);
        Assert.Equal(["step0"], log);
        Assert.Equal(0, r.Count);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void Deactivation_does_not_resume_a_routine_waiting_on_one_that_it_ended(string how)
    {
        using var world = new World();
        var go = new GameObject("a");
        var r = go.AddComponent<Counter>();
        var outer = new List<string>();
        // The outer routine waits on a nested iterator, so switching the owner off ends both. The
        // end of an inner run normally resumes its waiter, and here it must not.
        r.StartRoutine(r.Steps(outer, r.Steps(new List<string>(), Wait.Seconds(0.1f))));
        world.Step(0.02f);
        if (how == "deactivate") go.SetActive(false); else r.Enabled = false;
        // Checked straight after the switch, because a wrong resume could happen while the
        // routines are being ended; the same check after more frames covers a resume that comes
        // late.
        Assert.Equal(["step0"], outer);
        if (how == "deactivate") go.SetActive(true); else r.Enabled = true;
        world.StepFrames(20, 0.02f);
        Assert.Equal(["step0"], outer);
        Assert.Equal(0, world.Scheduler.Count);
    }

    [Fact]
    public void A_routine_waiting_on_one_that_is_stopped_resumes_at_once()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        var outer = new List<string>();
        // Left alone, a 1 s wait would last 50 frames, so a resume on frame 1 can only come from
        // StopRoutine.
        var child = r.StartRoutine(r.Steps(new List<string>(), Wait.Seconds(1f)));
        r.StartRoutine(r.Steps(outer, child));
        world.Step(0.02f);
        r.StopRoutine(child);
        // No frame is stepped after StopRoutine, so the waiter ran inside that call, with the
        // clock still at frame 1. Switching the owner off differs: there the waiter is ended too.
        Assert.Equal(["step0", "step1@1"], outer);
    }

    [Fact]
    public void StopRoutine_and_CancelInvoke_stop_only_what_they_name()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Counter>();
        var a = new List<string>();
        var b = new List<string>();
        var ra = r.StartRoutine(r.Steps(a, null, null));
        r.StartRoutine(r.Steps(b, null, null));
        r.Invoke(nameof(Counter.Bump), 0.05f);
        r.Invoke(nameof(Counter.Other), 0.05f);
        r.StopRoutine(ra);
        r.CancelInvoke(nameof(Counter.Other));
        world.StepFrames(5, 0.02f);
        Assert.Equal(["step0"], a);
        // Three entries are step0, step1 and step2, so the second routine ran to its end although
        // the first was stopped.
        Assert.Equal(3, b.Count);
        // Bump adds 1 and Other adds 10, so 1 means that Bump fired and Other did not; 11 would
        // mean that the cancel missed.
        Assert.Equal(1, r.Count);
    }

    [Fact]
    public void Invoke_by_name_fires_after_the_delay_and_an_unknown_name_is_an_error()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Counter>();
        r.Invoke(nameof(Counter.Bump), 0.1f);
        r.Invoke("NoSuchMethod", 0.1f);
        // The error is logged by the Invoke call, before any frame is stepped, not when the delay
        // runs out.
        Assert.True(world.Memory.Contains("Invoke: Counter has no method \"NoSuchMethod\" without parameters.", LogLevel.Error));
        Assert.Equal(1, world.Scheduler.Count); // the bad call scheduled nothing
        // Four frames reach 0.08 s, short of the 0.1 s delay; the fifth reaches it and fires the
        // call.
        world.StepFrames(4, 0.02f);
        Assert.Equal(0, r.Count);
        world.Step(0.02f);
        Assert.Equal(1, r.Count);
    }

    [Fact]
    public void A_delayed_call_that_schedules_itself_again_keeps_firing()
    {
        // The finished call is reused at once by the call it schedules; both must stay intact.
        using var world = new World();
        var r = new GameObject("a").AddComponent<Counter>();
        void Again()
        {
            r.Count++;
            // The count is raised first, so the calls leave it at 1, 2, 3 and 4, and the fourth
            // schedules no more. This relies on Other adding its 10 later, since an early 10 would
            // end the chain.
            if (r.Count < 4) r.Invoke(Again, 0.02f);
        }
        r.Invoke(Again, 0.02f);
        // Stays pending while the short calls are finished and reused, and falls due at frame 25
        // of the 30. If reuse damaged it, the 10 would be missing from the total.
        r.Invoke(nameof(Counter.Other), 0.5f);
        world.StepFrames(30, 0.02f);
        Assert.Equal(4 + 10, r.Count);
        Assert.Equal(0, world.Scheduler.Count);
    }

    /// <summary>Steps once a frame, each step written to a shared log, and stops itself after a number of steps.</summary>
    sealed class Stepper : Behaviour
    {
        public List<string>? Log;
        public string Mark = "";
        /// <summary>
        /// With int.MaxValue as the default, a stepper runs until it is cancelled or switched off,
        /// unless a test sets a lower limit.
        /// </summary>
        public int Steps, StopAfter = int.MaxValue;
        /// <summary>
        /// Keeps one delegate for starting and cancelling. Passing the method itself would make a
        /// new delegate at each call and spoil the allocation count.
        /// </summary>
        Action? step;

        /// <summary>
        /// Must run before Begin or End, which pass the field on without a null check.
        /// </summary>
        protected internal override void Awake() => step = Step;

        public void Begin() => InvokeEveryFrame(step!);

        public void End() => CancelInvoke(step!);

        void Step()
        {
            Steps++;
            // With Log null, the ?. also skips building the string, so a silent stepper adds no
            // bytes of its own to the measurement.
            Log?.Add($"{Mark}{Steps}@{Clock.FrameCount}");
            // Cancels from inside the running call, after the step is counted and logged, so
            // StopAfter = 3 gives three entries and no fourth.
            if (Steps >= StopAfter) End();
        }
    }

    [Fact]
    public void An_every_frame_call_steps_as_a_routine_yielding_null_would_and_ends_when_cancelled_or_switched_off()
    {
        using var world = new World();
        var log = new List<string>();
        var go = new GameObject("a");
        var first = go.AddComponent<Stepper>();
        first.Log = log;
        first.Mark = "call";
        first.StopAfter = 3;
        var second = new GameObject("b").AddComponent<Stepper>();
        second.Log = log;
        second.Mark = "late";
        var routine = new List<string>();
        var recorder = new GameObject("c").AddComponent<Recorder>();

        // Started in order: the call, a routine, then a second call; each keeps its place among the waits, and steps
        // in the frames the routine resumes in.
        first.Begin();
        recorder.StartRoutine(recorder.Steps(routine, null, null));
        second.Begin();
        world.StepFrames(2, 0.02f);
        // A call started with Begin first steps in the next frame, unlike a routine, whose step0
        // is logged at once. Within a frame the entries follow the order of starting.
        Assert.Equal(["call1@1", "late1@1", "call2@2", "late2@2"], log);
        Assert.Equal(["step0", "step1@1", "step2@2"], routine);
        recorder.GameObject.SetActive(false); // its journal would count in the bytes below

        world.Step(0.02f); // the first stops itself after its third step
        go.SetActive(false);
        second.GameObject.SetActive(false); // switched off: its call ends for good
        second.GameObject.SetActive(true);
        // The second stepper is on again during these frames, yet no late4 may appear: switching
        // it back on does not bring its call back.
        world.StepFrames(3, 0.02f);
        Assert.Equal(["call1@1", "late1@1", "call2@2", "late2@2", "call3@3", "late3@3"], log);
        Assert.Equal(0, world.Scheduler.Count);

        // Once warm, a start, its steps and its cancelling allocate nothing.
        second.Log = null;
        // A full start, run and cancel before measuring, so that whatever is made on first use is
        // not counted.
        second.Begin();
        world.StepFrames(3, 0.02f);
        second.End();
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Begin();
        world.StepFrames(3, 0.02f);
        second.End();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, world.Scheduler.Count);
    }

    /// <summary>Starts a burst of delayed calls of one delegate made when it wakes.</summary>
    sealed class Burst : Behaviour
    {
        public int Reserve;
        public int Fired;
        Action? fire;

        protected internal override void Awake()
        {
            // Made once here, because a lambda that uses the instance allocates when it is
            // created, which would otherwise count in the measured burst.
            fire = () => Fired++;
            // Reads Reserve on waking, so a test has to set it before the object is first
            // activated.
            ReserveScheduled(Reserve);
        }

        public void Schedule(int count)
        {
            for (int i = 0; i < count; i++) Invoke(fire!, 0.1f);
        }
    }

    [Fact]
    public void Reserved_room_lets_a_first_burst_of_pooled_delayed_calls_allocate_nothing()
    {
        using var world = new World();
        var go = new GameObject("a");
        // The component is added while the object is off, so that Awake waits for SetActive(true).
        go.SetActive(false);
        var warm = go.AddComponent<Burst>();
        go.SetActive(true);
        warm.Schedule(40); // warms the pool of calls and the world's list of them
        world.StepFrames(10, 0.02f);
        Assert.Equal(40, warm.Fired);

        var other = new GameObject("b");
        other.SetActive(false);
        var burst = other.AddComponent<Burst>();
        // Set between AddComponent and activation, the one point where the component exists and
        // its Awake has not yet read the value.
        burst.Reserve = 40;
        other.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Schedule(40);
        // Taken before any assertion, so that what the assertions allocate is not counted. The
        // counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(burst.IsInvoking());
        world.StepFrames(10, 0.02f);
        Assert.Equal(40, burst.Fired);
        Assert.False(burst.IsInvoking());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Room_reserved_on_waking_makes_the_calls_too_so_a_first_burst_on_a_fresh_thread_allocates_nothing()
    {
        // A thread of its own: its pool of calls starts empty, as a game's does.
        long bytes = -1;
        int fired = 0;
        var run = new Thread(() =>
        {
            using var world = new World();
            var go = new GameObject("a");
            go.SetActive(false);
            var burst = go.AddComponent<Burst>();
            burst.Reserve = 40;
            go.SetActive(true);
            // Read on the new thread, since the counter belongs to the calling thread. No burst
            // runs before this, so the reservation made on waking has to cover everything the 40
            // calls need.
            long before = GC.GetAllocatedBytesForCurrentThread();
            burst.Schedule(40);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            world.StepFrames(10, 0.02f);
            fired = burst.Fired;
        });
        run.Start();
        // Waits for the thread before its results are read. The assertions stay out here because
        // an exception that escapes a thread's own delegate would bring down the process instead
        // of failing the test.
        run.Join();
        Assert.Equal(40, fired);
        Assert.Equal(0, bytes);
    }

    /// <summary>Keeps many waits, as a boss or a spawner does: reserves them when it wakes, and keeps its run made.</summary>
    sealed class Keeper : Behaviour
    {
        public const int Waits = 40;
        readonly Pause pause = new();

        protected internal override void Awake()
        {
            ReserveScheduled(Waits);
            // Adds one to the 40 reserved above, as preparing a routine reserves room for its wait
            // without starting it; PerKeeper in the test below is therefore 41.
            PrepareRoutine(pause);
        }

        sealed class Pause : RoutineSteps
        {
            protected internal override bool Step(out object? wait)
            {
                wait = null;
                // The first call returns true with a null wait, which is a wait of one frame; the
                // second returns false and ends the run.
                return At++ == 0;
            }
        }
    }

    [Fact]
    public void Room_reserved_by_behaviours_is_given_back_when_they_go_so_stage_loads_do_not_add_it_up()
    {
        using var world = new World();
        const int Keepers = 5, PerKeeper = Keeper.Waits + 1;
        // The builder runs again at each load, making five new keepers under one root.
        world.Scenes.Register("Stage", _ =>
        {
            var root = new GameObject("stage");
            for (int i = 0; i < Keepers; i++)
            {
                var keeper = new GameObject("keeper " + i);
                keeper.Transform.SetParent(root.Transform);
                keeper.AddComponent<Keeper>();
            }
        });
        world.Scenes.Load("Stage");
        world.Step(0.02f);
        // Five keepers at 41 each give 205.
        Assert.Equal(Keepers * PerKeeper, world.Scheduler.Reserved);
        // Taken after the first load as the size that later loads must not exceed.
        int room = world.Scheduler.Room;

        for (int load = 0; load < 20; load++)
        {
            world.Scenes.Reload();
            world.Step(0.02f);
            // Stays at 205 after each reload. If the old keepers kept their share, the 21 loads
            // would add up to 4305.
            Assert.Equal(Keepers * PerKeeper, world.Scheduler.Reserved);
            Assert.Equal(room, world.Scheduler.Room);
        }

        // One destroyed on its own gives its share back too.
        GameObject.Destroy(GameObject.Find("keeper 0")!);
        world.Step(0.02f);
        // Four keepers remain, so 164. The count is read after a step, which gives the destruction
        // a frame to take effect.
        Assert.Equal((Keepers - 1) * PerKeeper, world.Scheduler.Reserved);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        using var world = new World();
        var r = new GameObject("a").AddComponent<Counter>();
        // The iterator yields once before it throws, so the exception comes up during a world step
        // and not inside StartRoutine. StepFrames must return normally despite it.
        r.StartRoutine(Throwing());
        world.StepFrames(3, 0.02f);
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad step"));
        Assert.Equal(0, world.Scheduler.Count);

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void SendMessage_calls_every_behaviour_with_the_method_and_is_silent_otherwise()
    {
        using var world = new World();
        var go = new GameObject("a");
        var c1 = go.AddComponent<Counter>();
        // A second component of the same type on the same object shows that a message does not
        // stop at the first receiver.
        var c2 = go.AddComponent<Counter>();
        go.AddComponent<Recorder>();
        go.SendMessage(nameof(Counter.Bump));
        go.SendMessage("Nothing");
        go.SendMessage(nameof(Counter.Add), 5);
        // Bump adds 1 and Add adds the 5 passed with the message, so 6 on both counters means that
        // each received both.
        Assert.Equal(6, c1.Count);
        Assert.Equal(6, c2.Count);
        // Neither the unknown name nor the Recorder without these methods may log a warning or
        // error, whereas Invoke reports an unknown name as an error.
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Forms a pair with CallingDerived: the methods note their class and signature, so the single
    /// entry left by a message tells which overload was picked.
    /// </summary>
    public class CallingBase : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("base Ping()");
        public void Pong(int n) => Calls.Add("base Pong(int)");
        public void Both() => Calls.Add("base Both()");
        public void Lone(string s) => Calls.Add("base Lone(string)");
    }

    public sealed class CallingDerived : CallingBase
    {
        public void Ping(int n) => Calls.Add("derived Ping(int)");
        /// <summary>
        /// Hides the base method of the same signature, so a lookup by name meets two candidates
        /// and has to prefer the one on the type itself.
        /// </summary>
        public new void Pong(int n) => Calls.Add("derived Pong(int)");
        public void Both(int n) => Calls.Add("derived Both(int)");
        public new void Both() => Calls.Add("derived Both()");
        public void Lone(int n) => Calls.Add("derived Lone(int)");
    }

    /// <summary>
    /// Which method a name calls: one without parameters wins, searched from the type itself up to the class where
    /// one is found; else the nearest with one parameter.
    /// </summary>
    [Theory]
    [InlineData("Ping", "base Ping()")]        // no parameterless one on the type: its base's
    [InlineData("Pong", "derived Pong(int)")]  // one parameter each: the type's own
    [InlineData("Both", "derived Both()")]     // the type's parameterless one hides the rest
    [InlineData("Lone", "derived Lone(int)")]  // the nearest one-parameter method, not the base's
    public void A_name_calls_the_parameterless_method_nearest_the_type_else_the_nearest_with_one_parameter(string name, string called)
    {
        using var world = new World();
        var b = new GameObject("a").AddComponent<CallingDerived>();
        // An argument is sent in every case, so the Ping and Both rows also show that a
        // parameterless method wins even then and the 1 is dropped. For Lone, the 1 goes to the
        // derived int method.
        b.GameObject.SendMessage(name, 1);
        Assert.Equal([called], b.Calls);
    }

    /// <summary>
    /// Extends Recorder so that one behaviour can run Steps and also be called by name. The methods
    /// add different amounts, so a total tells which of them ran.
    /// </summary>
    public sealed class Counter : Recorder
    {
        public int Count;
        public void Bump() => Count++;
        public void Other() => Count += 10;
        public void Add(int n) => Count += n;
    }
}
