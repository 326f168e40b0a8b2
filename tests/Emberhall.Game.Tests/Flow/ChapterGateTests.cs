/*
 * Moves the prince in and out of trigger boxes to check the gates, the thanks trigger and the
 * chapter's end. The nested `Scene` builds the prince, the registry and a three-stage manager,
 * then runs until the first stage is entered, so each test starts at stage index 0. A test adds
 * its behaviour with `Trigger`, sets its fields, and drives it with `Pass` or `Move`, which also
 * step the frames that let contacts register. The last two tests skip the contact, start the
 * panel's wait directly and measure what starting it allocates.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Flow;

/// <summary>The chapter's gates and triggers, each a trigger box the prince is moved into.</summary>
public class ChapterGateTests
{
    /// <summary>
    /// The trigger box is 3 wide around z = 6, so it spans 4.5 to 7.5, and z = -6 is well clear of
    /// it.
    /// </summary>
    static readonly Vector3 Inside = new(0f, 0f, 6f), Outside = new(0f, 0f, -6f);

    /// <summary>
    /// Owns the player fixture and its world, so a test must dispose it; the `using` in each test
    /// does that.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly PlayerFixture F = new();
        public readonly ScriptReference Registry;
        public readonly sceneManager Stages;

        public Scene()
        {
            Registry = new GameObject("ScriptReference").AddComponent<ScriptReference>();
            Registry._Player = F.Prince.Root.Transform;
            var levels = new Level[3];
            // Only stage 0 begins active. The spawns lie at x = 40, 80 and 120, far from the
            // triggers near x = 0, so no spawn point lies inside a trigger box.
            for (int i = 0; i < 3; i++)
            {
                var root = new GameObject("Stage" + i);
                var spawn = new GameObject("Spawn");
                spawn.Transform.SetParent(root.Transform, false);
                spawn.Transform.LocalPosition = new Vector3(40f * (i + 1), 0f, 0f);
                root.SetActive(i == 0);
                levels[i] = new Level { name = "Stage " + i, stagePrefab = root, _PlayerPosition = spawn.Transform, _stageIndex = i };
            }
            // The index starts at -1, before any stage, and the second of stepping below lets the
            // manager enter stage 0. Assertions that the index is still 0 rely on this.
            Stages = Registry._sceneManager = new GameObject("Stages").AddComponent<sceneManager>();
            (Stages._levels, Stages.levelIndex, Stages._TimeBetweenLoad) = (levels, -1, 0.1f);
            F.Seconds(1f); // the first stage is entered
        }

        /// <summary>
        /// Puts the box at `Inside` with its base on the ground: centre height 1.5 and size 3 give
        /// 0 to 3. Fields of the returned behaviour are still to be set by the test, before the
        /// next step.
        /// </summary>
        public T Trigger<T>() where T : Behaviour, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.Transform.Position = Inside;
            var box = go.AddComponent<BoxCollider>();
            (box.Size, box.Center, box.IsTrigger) = (new Vector3(3f, 3f, 3f), new Vector3(0f, 1.5f, 0f), true);
            return go.AddComponent<T>();
        }

        public void Pass()
        {
            Move(Inside);
            Move(Outside);
        }

        /// <summary>
        /// Setting the position alone triggers nothing; the two frames give the physics step and
        /// the trigger callbacks time to see it.
        /// </summary>
        public void Move(Vector3 to)
        {
            F.Prince.Root.Transform.Position = to;
            F.Frames(2);
        }

        /// <summary>
        /// Counts whole-message matches, so a changed wording in the logged line reads as zero.
        /// </summary>
        public int Logged(string line) => F.World.Memory.Entries.Count(e => e.Message == line);
        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Kept identical to the manager's message, because the test expects a count of zero and would
    /// pass on a mismatched text too.
    /// </summary>
    const string Ignored = "⏩ A stage change is already under way; this call is ignored.";

    [Fact]
    public void An_unarmed_gate_ignores_the_prince_and_an_armed_one_sends_him_on_once()
    {
        using var s = new Scene();
        var gate = s.Trigger<Opengate>();
        // A new gate is unarmed, so walking through leaves both the stage and the manager's
        // changing state alone.
        s.Pass();
        Assert.Equal(0, s.Stages.levelIndex);
        Assert.False(s.Stages.IsChanging);

        gate._canLoad = true;
        // A second collider of his touches the gate in the same step as his body.
        var shoulder = new GameObject("Shoulder") { Tag = "Player" };
        // As a child of the prince the sphere moves with him, so one change of position brings
        // both colliders into the box together.
        shoulder.Transform.SetParent(s.F.Prince.Root.Transform, false);
        var sphere = shoulder.AddComponent<SphereCollider>();
        (sphere.Radius, sphere.Center, sphere.IsTrigger) = (0.3f, new Vector3(0f, 1.4f, 0f), true);
        s.F.Prince.Root.Transform.Position = Inside;
        s.F.Frames(2);
        Assert.True(s.Stages.IsChanging);
        // The gate disarms itself as it sends him on. The second collider then finds it unarmed
        // and makes no second call, which is why the manager logs nothing about an ignored one.
        Assert.False(gate._canLoad);
        Assert.Equal(0, s.Logged(Ignored));
        s.F.Seconds(1f);
        Assert.Equal(1, s.Stages.levelIndex);

        // Leaving and entering again makes a fresh contact, and a whole second gives any wrongly
        // started change time to finish.
        s.Move(Outside);
        s.Move(Inside);
        s.F.Seconds(1f);
        Assert.Equal(1, s.Stages.levelIndex);
    }

    /// <summary>
    /// Both leaves, the first alone, the second alone: a single leaf on either side must leave the
    /// pair unturned.
    /// </summary>
    public static TheoryData<bool, bool> Leaves => new() { { true, true }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void The_door_pairs_stand_open_from_the_start_only_when_both_leaves_are_there(bool first, bool second)
    {
        using var s = new Scene();
        var gate = s.Trigger<Opengate>();
        var end = s.Trigger<EndOfchapetrOne>();
        GameObject? Leaf(bool there) => there ? new GameObject("Leaf") : null;
        (gate.Door1, gate.Door2, gate.rotate, gate.rotate2) = (Leaf(first), Leaf(second), new Vector3(0, -100, 0), new Vector3(0, 100, 0));
        (end.Door1, end.Door2, end.rotate, end.rotate2) = (Leaf(first), Leaf(second), new Vector3(0, -100, 0), new Vector3(0, 100, 0));
        // The rotation is applied when the behaviours start, so the leaves must be assigned before
        // this first step.
        s.F.Step();
        // A missing leaf is skipped, and a leaf without its partner must keep the identity
        // rotation.
        foreach (var leaf in new[] { gate.Door1, gate.Door2, end.Door1, end.Door2 })
            if (leaf != null) Assert.Equal(first && second, leaf.Transform.LocalRotation != Quaternion.Identity);
    }

    [Fact]
    public void The_chapter_end_shows_the_closing_object_on_every_armed_pass()
    {
        using var s = new Scene();
        var end = s.Trigger<EndOfchapetrOne>();
        end.LastObject = new GameObject("Closing");
        end.LastObject.SetActive(false);
        s.Pass();
        Assert.False(end.LastObject.ActiveSelf);
        end._canLoad = true;
        // The object is hidden again after each pass, so the second pass has to show it by itself.
        for (int pass = 0; pass < 2; pass++)
        {
            s.Pass();
            Assert.True(end.LastObject.ActiveSelf);
            end.LastObject.SetActive(false);
        }
        // Unlike `Opengate`, this trigger stays armed after use.
        Assert.True(end._canLoad);
    }

    [Fact]
    public void The_thanks_panel_shows_on_every_arrival()
    {
        using var s = new Scene();
        var thanks = s.Trigger<Triggerevent>();
        thanks._thankspanel = new GameObject("Thanks");
        for (int pass = 0; pass < 2; pass++)
        {
            thanks._thankspanel.SetActive(false);
            s.Pass();
            Assert.True(thanks._thankspanel.ActiveSelf);
            // One line per arrival, so the count is 1 after the first pass and 2 after the second;
            // a repeat while he stands inside would show here.
            Assert.Equal(pass + 1, s.Logged("🙏 The prince is thanked on his way."));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chapter_ends_with_the_closing_scene_at_once_and_the_final_panel_five_seconds_later_even_when_its_trigger_goes(bool triggerSwitchedOff)
    {
        using var s = new Scene();
        var chapter = s.Trigger<Chapterend>();
        (chapter._Player, chapter._lastscene, chapter._Lastpanel) = (s.F.Prince.Root, new GameObject("Closing"), new GameObject("Final"));
        chapter._lastscene.SetActive(false);
        chapter._Lastpanel.SetActive(false);
        s.F.Prince.Root.Transform.Position = Inside;
        while (s.F.Prince.Root.ActiveSelf) s.F.Step();
        // The prince being switched off marks the moment of contact, and the closing scene must
        // already be showing in that same step.
        float contact = Clock.Time;
        Assert.True(chapter._lastscene.ActiveSelf);
        // The trigger's object goes inactive while the wait is running, so the wait must not
        // depend on that object staying active.
        if (triggerSwitchedOff) chapter.GameObject.SetActive(false);
        while (!chapter._Lastpanel.ActiveSelf && Clock.Time < contact + 8f) s.F.Step();
        // The panel can appear only on a step, so it may be up to one 0.02 s step late; the extra
        // 1e-3 covers clock rounding.
        Assert.InRange(Clock.Time - contact, Chapterend.PanelDelay - 1e-3f, Chapterend.PanelDelay + 0.02f + 1e-3f);
    }

    [Fact]
    public void The_final_panel_s_wait_started_again_once_warm_allocates_nothing()
    {
        using var s = new Scene();
        var chapter = s.Trigger<Chapterend>();
        chapter._Lastpanel = new GameObject("Final");
        long bytes = 0;
        // Measures only the call that starts the wait, then checks that the panel is hidden 0.1 s
        // before the delay ends and shown 0.1 s after it.
        void End()
        {
            chapter._Lastpanel.SetActive(false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            chapter.StartRoutine(chapter.Latscene());
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            s.F.Seconds(Chapterend.PanelDelay - 0.1f);
            Assert.False(chapter._Lastpanel.ActiveSelf);
            s.F.Seconds(0.2f);
            Assert.True(chapter._Lastpanel.ActiveSelf);
        }
        End();
        // The first run pays the one-time costs, so its bytes are thrown away and only the next
        // two runs count.
        bytes = 0;
        End();
        End();
        Assert.Equal(0, bytes);
    }
    [Fact]
    public void The_first_wait_for_the_final_panel_on_the_registry_allocates_nothing()
    {
        using var s = new Scene();
        var chapter = s.Trigger<Chapterend>();
        chapter._Lastpanel = new GameObject("Final");
        chapter._Lastpanel.SetActive(false);
        // Lets the behaviours start before measuring, so their own setup is not charged to the
        // wait.
        s.F.Frames(2);

        // As the prince's step through the doors starts it: on the scene's registry, for the first time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // There is no warm-up run here: the first start on this registry must already be free of
        // allocation.
        s.Registry.StartRoutine(chapter.Latscene());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        s.F.Seconds(Chapterend.PanelDelay + 0.1f);
        Assert.True(chapter._Lastpanel.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
