/*
 * Pins down when a behaviour's callbacks run, by comparing a journal of them with an exact
 * expected list. Recorder writes one "id.Callback" line per call; the case table shares one
 * journal between several recorders, while the single tests read the recorder's own. Creation and
 * activation act at once, whereas Start and Update wait for a stepped frame, so where a test calls
 * Step is part of what it checks. Two further tests cover the in-memory log, which keeps only its
 * newest entries.
 */
namespace Emberhall.Engine.Tests.Core;

public class LifecycleTests
{
    const float Dt = 0.02f;

    /// <summary>Each case sets up a fixture, steps frames, and lists the callbacks expected in order.</summary>
    public static TheoryData<string> Cases => new()
    {
        "created on active object",
        "created on inactive object, then activated",
        "parent activated",
        "added during Update",
        "disabled then enabled",
        "destroyed without delay",
        "destroyed with delay",
        "destroyed while the update list is walked",
        "scene load",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_come_in_order(string @case)
    {
        using var world = new World();
        var journal = new List<string>();
        // Hands the journal and id over through statics because Awake and OnEnable already run
        // inside AddComponent on an active object; setting them on the returned recorder would be
        // too late for those lines. The finally clears them even if adding throws, so a recorder
        // made later does not write into this journal.
        Recorder Make(GameObject go, string id)
        {
            Recorder.NextJournal = journal;
            Recorder.NextId = id;
            try { return go.AddComponent<Recorder>(); }
            finally { Recorder.NextJournal = null; Recorder.NextId = null; }
        }

        string[] expected;
        // The labels must match the strings in Cases letter for letter: a name without a branch
        // ends in the default and fails with that name. Each branch has to assign the expected
        // list.
        switch (@case)
        {
            case "created on active object":
            {
                Make(new GameObject("a"), "a");
                Assert.Equal(["a.Awake", "a.OnEnable"], journal); // at creation, not in a frame
                world.StepFrames(2, Dt);
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"];
                break;
            }
            case "created on inactive object, then activated":
            {
                var go = new GameObject("a");
                go.SetActive(false);
                Make(go, "a");
                world.Step(Dt);
                // Nothing at all is called while the object is inactive, not even Awake, although
                // a frame has gone by.
                Assert.Empty(journal);
                go.SetActive(true);
                world.Step(Dt);
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update"];
                break;
            }
            case "parent activated":
            {
                var parent = new GameObject("p");
                parent.SetActive(false);
                var child = new GameObject("c");
                child.Transform.SetParent(parent.Transform);
                Make(child, "c");
                // The child's own switch was never touched; it is inactive only through its
                // parent, and activating the parent must wake it.
                Assert.False(child.ActiveInHierarchy);
                parent.SetActive(true);
                world.Step(Dt);
                expected = ["c.Awake", "c.OnEnable", "c.Start", "c.Update"];
                break;
            }
            case "added during Update":
            {
                var host = Make(new GameObject("a"), "a");
                host.OnUpdate = r =>
                {
                    // The frame check keeps a from making another b in its second Update. The new
                    // recorder's Awake and OnEnable run inside a's Update, and its Start comes
                    // before any Update of the next frame, hence b.Start ahead of a.Update.
                    if (r.World.Clock.FrameCount == 1) Make(new GameObject("b"), "b");
                };
                world.StepFrames(2, Dt);
                // b starts in the next frame, before its first Update.
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"];
                break;
            }
            case "disabled then enabled":
            {
                var r = Make(new GameObject("a"), "a");
                world.Step(Dt);
                r.Enabled = false;
                world.Step(Dt);
                r.Enabled = true;
                world.Step(Dt);
                // The frame spent disabled leaves no Update, and enabling again brings OnEnable
                // without a second Start.
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update"];
                break;
            }
            case "destroyed without delay":
            {
                var r = Make(new GameObject("a"), "a");
                world.Step(Dt);
                GameObject.Destroy(r.GameObject);
                Assert.False(r.GameObject.IsDestroyed); // gone at the end of the frame, not at once
                world.Step(Dt);
                Assert.True(r.GameObject.IsDestroyed);
                Assert.False(r.GameObject.Exists());
                // Two updates: the object destroyed between frames still gets the whole next
                // frame, and is disabled and destroyed at its end.
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy"];
                break;
            }
            case "destroyed with delay":
            {
                var r = Make(new GameObject("a"), "a");
                // Frames end at 0.02, 0.04 and 0.06 s, so a delay of 0.05 s runs out in the third.
                // That frame's Update still happens, giving three in all.
                GameObject.Destroy(r.GameObject, 0.05f);
                world.StepFrames(2, Dt);
                Assert.True(r.GameObject.Exists());
                world.Step(Dt);
                Assert.False(r.GameObject.Exists());
                expected = ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy"];
                break;
            }
            case "destroyed while the update list is walked":
            {
                // a destroys b and c deactivates itself during the walk: b still updates this frame (it is removed
                // at the end of the frame), c does not update again, and d is not skipped.
                var a = Make(new GameObject("a"), "a");
                var b = Make(new GameObject("b"), "b");
                var c = Make(new GameObject("c"), "c");
                var d = Make(new GameObject("d"), "d");
                world.Step(Dt);
                // Drops the lines of creation and the first frame, so that the expected list holds
                // the walk alone.
                journal.Clear();
                // This runs in both frames, so the second one destroys an object already gone,
                // which must add nothing to the journal.
                a.OnUpdate = _ => GameObject.Destroy(b.GameObject);
                c.OnUpdate = self => self.GameObject.SetActive(false);
                world.StepFrames(2, Dt);
                // SetActive takes effect in the middle of the walk, so c.OnDisable stands before
                // d.Update, while b's end waits until every update is done.
                expected = ["a.Update", "b.Update", "c.Update", "c.OnDisable", "d.Update", "b.OnDisable", "b.OnDestroy", "a.Update", "d.Update"];
                break;
            }
            case "scene load":
            {
                // Registering only stores the builder. The recorder is made when the scene loads,
                // so nothing is journalled here.
                world.Scenes.Register("One", _ => Make(new GameObject("one"), "one"));
                world.Scenes.Register("Two", _ => Make(new GameObject("two"), "two"));
                world.Scenes.Load("One");
                world.Step(Dt);
                world.Scenes.Load("Two"); // outside a frame: at once
                world.Step(Dt);
                Assert.Null(GameObject.Find("one"));
                Assert.NotNull(GameObject.Find("two"));
                // The old scene is fully ended before the new one is built: one.OnDestroy comes
                // before two.Awake.
                expected = ["one.Awake", "one.OnEnable", "one.Start", "one.Update", "one.OnDisable", "one.OnDestroy",
                    "two.Awake", "two.OnEnable", "two.Start", "two.Update"];
                break;
            }
            default:
                throw new ArgumentException(@case);
        }
        // Compares whole sequences, so a missing, extra or misplaced callback fails the case.
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Reactivation_calls_OnEnable_but_never_Awake_or_Start_again()
    {
        using var world = new World();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        world.Step(Dt);
        // Off and on with no frame between: both changes must act at once for the second OnEnable
        // to be counted.
        go.SetActive(false);
        go.SetActive(true);
        world.Step(Dt);
        Assert.Equal(1, r.Journal.Count(j => j == "r.Awake"));
        Assert.Equal(1, r.Journal.Count(j => j == "r.Start"));
        Assert.Equal(2, r.Journal.Count(j => j == "r.OnEnable"));
    }

    [Fact]
    public void A_disabled_behaviour_is_awake_but_does_not_start_until_enabled()
    {
        using var world = new World();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled before the object is first activated, so Awake is the only callback due;
        // OnEnable and Start stay owed until the behaviour itself is enabled.
        r.Enabled = false;
        go.SetActive(true);
        world.StepFrames(2, Dt);
        Assert.Equal(["r.Awake"], r.Journal);
        r.Enabled = true;
        world.Step(Dt);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update"], r.Journal);
    }

    [Fact]
    public void Template_copies_wake_after_the_whole_tree_is_built()
    {
        using var world = new World();
        Recorder? seenChild = null;
        var template = new ObjectTemplate("Enemy", root =>
        {
            // Child is assigned only after both components have been added. Were Awake to run
            // inside AddComponent, as it does on an ordinary active object, it would find null
            // here.
            var body = root.AddComponent<ChildFinder>();
            var child = new GameObject("Hitbox");
            child.Transform.SetParent(root.Transform, false);
            body.Child = child.AddComponent<Recorder>();
        });
        var copy = Templates.Instantiate(template, null, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        seenChild = copy.GetComponent<ChildFinder>()!.ChildAtAwake;
        Assert.NotNull(seenChild); // the reference set by the builder was there when Awake ran
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal("Enemy", copy.Name);
    }

    /// <summary>
    /// Copies the reference during Awake, so a test can tell what was set at that moment from what
    /// was set later.
    /// </summary>
    sealed class ChildFinder : Behaviour
    {
        public Recorder? Child;
        public Recorder? ChildAtAwake;
        protected internal override void Awake() => ChildAtAwake = Child;
    }

    [Fact]
    public void The_in_memory_log_keeps_the_latest_lines_of_a_long_session()
    {
        var sink = new MemoryLogSink(capacity: 100);
        for (int i = 0; i < 1000; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, i));
        // The bound is loose on purpose of the check: between half the capacity and all of it may
        // remain, but the newest line must be last.
        Assert.InRange(sink.Entries.Count, 50, 100);
        Assert.Equal("line 999", sink.Entries[^1].Message);
    }

    [Theory]
    [InlineData(100, 60)]    // never full
    [InlineData(100, 1000)]  // full many times over
    [InlineData(3000, 2500)] // grown past its first size
    [InlineData(3000, 7777)] // grown, then full
    public void The_in_memory_log_keeps_exactly_the_latest_lines_in_order(int capacity, int written)
    {
        var sink = new MemoryLogSink(capacity);
        for (int i = 0; i < written; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, i));
        int kept = System.Math.Min(capacity, written);
        // The frame number equals the write index, so the kept entries must be one unbroken run:
        // capacity 100 after 1000 writes leaves 900 to 999, and 3000 after 7777 leaves 4777 to
        // 7776.
        Assert.Equal(Enumerable.Range(written - kept, kept), sink.Entries.Select(e => e.Frame));
        Assert.Equal(written - 1, sink.Entries[kept - 1].Frame);
        Assert.True(sink.Contains("line " + (written - 1)));
        Assert.Equal(written > capacity ? 0 : 1, sink.Count("line 0"));
        // Clearing must also forget the place reached in a full log; otherwise old entries could
        // show up again beside the new one.
        sink.Clear();
        sink.Write(new LogEntry(LogLevel.Warning, "after", 0));
        Assert.Equal("after", Assert.Single(sink.Entries).Message);
    }

    [Fact]
    public void Disposing_the_world_ends_its_objects()
    {
        // Declared without using, because disposing is the step under test and the journal is read
        // afterwards.
        var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        world.Step(Dt);
        world.Dispose();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.OnDisable", "r.OnDestroy"], r.Journal);
        Assert.False(r.GameObject.Exists());
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var world = new World();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after the throwing one and so updated after it: its two updates show that the
        // walk carries on past the exception in both frames.
        var good = new GameObject("good").AddComponent<Recorder>();
        world.StepFrames(2, Dt);
        Assert.Equal(2, good.Journal.Count(j => j == "r.Update"));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}
