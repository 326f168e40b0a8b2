/*
 * Checks the animator by its visible results: the current state, how far a bone has turned, the
 * parameters, the events delivered, the warnings logged and the bytes allocated. A test describes
 * a controller in code, mostly from clips that hold one yaw, and hands it to Build, which makes a
 * small object tree in a fresh world. Time moves only when the test steps that world, so a request
 * such as Play or SetTrigger has to be followed by a step before its outcome can be read. With a
 * yaw of its own for each state or clip, the bone's angle shows which one is playing, or in what
 * proportion two are mixed.
 */
using System.Numerics;

using Emberhall.Engine.Tests.Core;

namespace Emberhall.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One frame of 0.02 s, so a clip of one second advances by 0.02 of its normalised time per
    /// step and fifty steps play it through.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>Receives animation events; records each call with the weight it was given.</summary>
    sealed class EventProbe : Behaviour
    {
        /// <summary>
        /// Weight holds whatever number the handler has to show: the blend weight for Step, the
        /// float parameter for Loud, and a constant for Ping and Say. Say also puts its text in
        /// Name, so one list serves to check both kinds of parameter.
        /// </summary>
        public readonly List<(string Name, float Weight, int Frame)> Calls = new();
        public Action? OnStep;
        /// <summary>
        /// The call is recorded before OnStep runs, so a handler made to throw still leaves its
        /// entry and the deliveries can be counted.
        /// </summary>
        public void Step(AnimationEvent e) { Calls.Add((e.FunctionName, e.Weight, World.Clock.FrameCount)); OnStep?.Invoke(); }
        public void Ping() => Calls.Add(("Ping", 1f, World.Clock.FrameCount));
        public void Loud(float volume) => Calls.Add(("Loud", volume, World.Clock.FrameCount));
        public void Say(string text) => Calls.Add((text, 0f, World.Clock.FrameCount));
    }

    /// <summary>
    /// The handles a test needs after building. Bone and Other are direct children whose object
    /// names are the curve paths the clips use; renaming either object would leave its curves with
    /// nothing to turn.
    /// </summary>
    sealed class Rig
    {
        public required World World;
        public required GameObject Root;
        public required Transform Bone;
        public required Transform Other;
        public required Animator Animator;
        public required EventProbe Probe;
    }

    /// <summary>A clip that turns "Bone" about Y from 0 to <paramref name="degrees"/> (held when a single key).</summary>
    static AnimationClip Turn(string name, float degrees, float length = 1f, bool loop = false, string bone = "Bone")
    {
        // The single key at time 0 is held for the whole clip, so the bone stands at the full
        // angle from the first frame and the expected yaw does not depend on how long the clip has
        // played.
        var clip = new AnimationClip(name, length, loop);
        clip.Curve(bone).Interpolation = Interpolation.Linear;
        clip.Curve(bone).SetRotation(0f, MathX.FromEuler(0, degrees, 0));
        return clip;
    }

    /// <summary>
    /// Makes the world before the objects, which are created without naming a world and are then
    /// driven by stepping this one. The controller must have its layers, states and parameters by
    /// now, and the probe sits beside the animator, where the events look for their receivers.
    /// </summary>
    static Rig Build(AnimatorController controller)
    {
        var world = new World();
        var root = new GameObject("Rig");
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var other = new GameObject("Other");
        other.Transform.SetParent(root.Transform, false);
        var probe = root.AddComponent<EventProbe>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return new Rig { World = world, Root = root, Bone = bone.Transform, Other = other.Transform, Animator = animator, Probe = probe };
    }

    /// <summary>
    /// Brings the angle into the range up to 180, so that turns to the left compare as negative
    /// numbers: 270 becomes -90, while 90 stays as it is.
    /// </summary>
    static float Yaw(Transform t) => MathX.ToEuler(t.LocalRotation).Y is var y && y > 180f ? y - 360f : MathX.ToEuler(t.LocalRotation).Y;

    [Fact]
    public void A_pool_of_creatures_first_woken_in_play_grows_no_list_of_playing_animators()
    {
        // The rig's own animator plays throughout, so the system already has one playing when the
        // pool wakes.
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", Turn("idle", 30f, loop: true));
        var rig = Build(c);
        // A pool's copies, made asleep at load, each with its own animator.
        GameObject Pool(string name, int count)
        {
            var pool = new GameObject(name);
            // Put to sleep before any copy is added, so the animators are created under an
            // inactive parent and first wake inside the measured window.
            pool.SetActive(false);
            for (int i = 0; i < count; i++)
            {
                var copy = new GameObject("Copy " + i);
                copy.Transform.SetParent(pool.Transform, false);
                new GameObject("Bone").Transform.SetParent(copy.Transform, false);
                var animator = copy.AddComponent<Animator>();
                animator.Controller = c;
                animator.Prepare(); // bound at load, as the content's pools do
            }
            return pool;
        }
        // One copy woken and put back to sleep first: the process's first waking of an animator (shared tables a
        // young test process fills at random, beside other classes) is spent before the window.
        var scout = Pool("Scout", 1);
        // Made before the scout wakes and before the room is read: the list must already have
        // space for these twelve while they are still asleep.
        var pool = Pool("Pool", 12);
        scout.SetActive(true);
        rig.World.StepFrames(2, Dt);
        scout.SetActive(false);
        rig.World.StepFrames(10, Dt);
        var system = rig.World.GetSystem<AnimationSystem>();
        // Read with the scout asleep again, as the figure that waking the whole pool must leave
        // unchanged.
        int room = system.AnimatorRoom;

        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.SetActive(true);
        rig.World.StepFrames(3, Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The rig's animator and the twelve copies make 13; the sleeping scout is not counted.
        // This also proves that the pool really woke, without which the zero bytes would mean
        // nothing.
        Assert.Equal(13, system.Count);
        Assert.Equal(room, system.AnimatorRoom);
        Assert.Equal(0L, bytes);
        rig.World.Dispose();
    }

    [Fact]
    public void Play_becomes_current_at_the_next_animator_update_and_poses_from_then_on()
    {
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Turn("idle", 0f, loop: true));
        layer.AddState("Attack", Turn("attack", 90f));
        var rig = Build(c);
        rig.World.Step(Dt);
        string? seenInUpdate = null;
        var driver = rig.Root.AddComponent<Recorder>();
        driver.OnUpdate = r =>
        {
            // Play is asked for once only, and the state is read back in the same callback, before
            // the animator's own update of that frame.
            if (seenInUpdate != null) return;
            rig.Animator.Play("Attack");
            seenInUpdate = rig.Animator.GetCurrentState().Name;
        };
        rig.World.Step(Dt); // the recorder starts and updates in this frame
        Assert.Equal("Idle", seenInUpdate);
        var info = rig.Animator.GetCurrentState();
        Assert.Equal("Attack", info.Name);
        Assert.Equal(1f, info.Length, 4);
        // The new state has already advanced by the frame in which it became current: 0.02 s of a
        // one-second clip is 0.02.
        Assert.InRange(info.NormalizedTime, 0.015f, 0.025f);
        Assert.Equal(90f, Yaw(rig.Bone), 1);
    }

    /// <summary>
    /// A trigger reads as true through GetBool while it is pending and as false once a transition
    /// has used it. The zero-length transitions switch state within a single step, so each outcome
    /// can be read straight after it.
    /// </summary>
    [Fact]
    public void Trigger_fires_its_transition_once_and_is_consumed()
    {
        var c = new AnimatorController("c").AddTrigger("Hit").AddBool("Back");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Turn("idle", 0f, loop: true));
        var hit = layer.AddState("Hit", Turn("hit", 45f, loop: true));
        idle.AddTransition(hit).WhenTrigger("Hit").Over(0f);
        hit.AddTransition(idle).WhenTrue("Back").Over(0f);
        var rig = Build(c);
        rig.World.Step(Dt);

        rig.Animator.SetTrigger("Hit");
        Assert.True(rig.Animator.GetBool("Hit"));
        rig.World.Step(Dt);
        Assert.Equal("Hit", rig.Animator.GetCurrentState().Name);
        Assert.False(rig.Animator.GetBool("Hit"));

        rig.Animator.SetBool("Back", true);
        rig.World.Step(Dt);
        // Back is lowered before the waiting frames. Left true, it could send a wrongly repeated
        // Hit back to Idle and hide it, and it would also disturb the last Hit below.
        rig.Animator.SetBool("Back", false);
        rig.World.StepFrames(5, Dt);
        Assert.Equal("Idle", rig.Animator.GetCurrentState().Name); // not re-fired by the old trigger

        rig.Animator.SetTrigger("Hit");
        // Withdrawn before any step, so the transition never sees it.
        rig.Animator.ResetTrigger("Hit");
        rig.World.StepFrames(3, Dt);
        Assert.Equal("Idle", rig.Animator.GetCurrentState().Name);

        // The same through the identifier of the name, as per-frame code uses it.
        rig.Animator.SetTrigger(Animator.StringToHash("Hit"));
        rig.World.Step(Dt);
        Assert.Equal("Hit", rig.Animator.GetCurrentState().Name);
    }

    [Theory]
    [InlineData(false, 1f, 0.9f, 1.06f)]  // a one-shot leaves when it has played through
    [InlineData(true, 0.5f, 0.44f, 0.56f)] // a looping state leaves when its normalised time passes the exit time
    public void Exit_time_transition_waits_for_the_exit_time(bool loop, float exitTime, float before, float after)
    {
        // The clips last one second, so seconds and normalised time are the same number. The
        // looping case is checked at 0.44 and 0.56 around an exit time of 0.5, the one-shot at 0.9
        // and 1.06 around its end.
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", Turn("a", 10f, loop: loop));
        var b = layer.AddState("B", Turn("b", 80f, loop: true));
        a.AddTransition(b).AfterExitTime(exitTime).Over(0f);
        var rig = Build(c);
        rig.World.StepSeconds(before, Dt);
        Assert.Equal("A", rig.Animator.GetCurrentState().Name);
        rig.World.StepSeconds(after - before, Dt);
        Assert.Equal("B", rig.Animator.GetCurrentState().Name);
    }

    [Fact]
    public void Cross_fade_blends_the_two_states_over_its_duration()
    {
        var c = new AnimatorController("c").AddTrigger("Go");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", Turn("a", 0f, loop: true));
        var b = layer.AddState("B", Turn("b", 80f, loop: true));
        a.AddTransition(b).WhenTrigger("Go").Over(0.2f);
        var rig = Build(c);
        rig.World.Step(Dt);
        rig.Animator.SetTrigger("Go");
        // This step only starts the fade and adds nothing to its progress, so the five that follow
        // make 0.1 s of 0.2 s: half of 80 degrees is 40.
        rig.World.Step(Dt); // transition starts
        rig.World.StepFrames(5, Dt); // 0.1 s into 0.2 s
        Assert.True(rig.Animator.IsInTransition());
        Assert.Equal(40f, Yaw(rig.Bone), 1);
        // Eleven frames after the start are 0.22 s, just beyond the fade's 0.2 s.
        rig.World.StepFrames(6, Dt);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal("B", rig.Animator.GetCurrentState().Name);
        Assert.Equal(80f, Yaw(rig.Bone), 1);

        rig.Animator.CrossFade("A", 0.1f); // asked for by code: the same blend, back again
        rig.World.StepFrames(3, Dt);
        // Unlike the triggered transition, the first update already counts here: three frames are
        // 0.06 s of 0.1 s, which leaves 0.4 of 80 degrees, or 32.
        Assert.Equal(80f * (1f - 0.06f / 0.1f), Yaw(rig.Bone), 0); // faded from the first update on
        rig.World.StepFrames(4, Dt);
        Assert.Equal("A", rig.Animator.GetCurrentState().Name);
        Assert.Equal(0f, Yaw(rig.Bone), 1);
    }

    /// <summary>
    /// The base layer holds 20 degrees and the upper one 60. Override moves from the lower pose
    /// towards the upper by the weight, so 0.5 gives 20 + 0.5 × 40 = 40; Additive puts the upper
    /// turn on top, so 1 gives 20 + 60 = 80.
    /// </summary>
    [Theory]
    [InlineData(AnimatorLayerBlending.Override, 1f, 60f)]
    [InlineData(AnimatorLayerBlending.Override, 0.5f, 40f)]
    [InlineData(AnimatorLayerBlending.Override, 0f, 20f)] // weight 0 hides the layer
    [InlineData(AnimatorLayerBlending.Additive, 1f, 80f)]
    [InlineData(AnimatorLayerBlending.Additive, 0f, 20f)]
    public void Layer_weight_and_blending_decide_how_much_of_a_layer_shows(AnimatorLayerBlending blending, float weight, float expectedYaw)
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Base", Turn("base", 20f, loop: true));
        var upper = c.AddLayer("Upper", 1f, blending, new BoneMask().Include("Bone"));
        var clip = Turn("upper", 60f, loop: true);
        clip.Curve("Other").SetRotation(0f, MathX.FromEuler(0, 30f, 0)); // outside the mask
        upper.AddState("Swing", clip);
        var rig = Build(c);
        // Layers are numbered in the order they were added, so 1 is Upper; this replaces the
        // weight of 1 it was created with.
        rig.Animator.SetLayerWeight(1, weight);
        rig.World.StepFrames(2, Dt);
        Assert.Equal(expectedYaw, Yaw(rig.Bone), 1);
        // Other has a key of 30 degrees in the upper clip, but the mask includes only Bone, so it
        // stays at rest at every weight.
        Assert.Equal(0f, Yaw(rig.Other), 1);
    }

    /// <summary>
    /// The clips stand at 0 and 2, so a speed of 1 is halfway and gives 45 degrees. A speed of 9
    /// lies beyond the last clip and is held at that clip's 90 instead of being carried further.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 45f)]
    [InlineData(2f, 90f)]
    [InlineData(9f, 90f)]
    public void Blend_tree_mixes_the_clips_around_the_parameter(float speed, float expectedYaw)
    {
        var c = new AnimatorController("c").AddFloat("Speed");
        var tree = new BlendTree1D("Speed").Add(0f, Turn("idle", 0f, loop: true)).Add(2f, Turn("walk", 90f, loop: true));
        c.AddLayer("Base").AddState("Move", tree);
        var rig = Build(c);
        rig.Animator.SetFloat("Speed", speed);
        rig.World.StepFrames(2, Dt);
        Assert.Equal(expectedYaw, Yaw(rig.Bone), 1);
    }

    [Fact]
    public void Two_dimensional_blend_follows_the_movement_direction()
    {
        var c = new AnimatorController("c").AddFloat("MoveX").AddFloat("MoveY");
        var tree = new BlendTree2D("MoveX", "MoveY")
            .Add(0, 0, Turn("idle", 0f, loop: true)).Add(0, 1, Turn("forward", 60f, loop: true))
            .Add(1, 0, Turn("right", 90f, loop: true)).Add(-1, 0, Turn("left", -90f, loop: true));
        c.AddLayer("Base").AddState("Move", tree);
        var rig = Build(c);
        rig.Animator.SetFloat("MoveY", 1f);
        rig.World.StepFrames(2, Dt);
        Assert.Equal(60f, Yaw(rig.Bone), 1);
        rig.Animator.SetFloat("MoveY", 0f);
        rig.Animator.SetFloat("MoveX", 0.8f);
        rig.World.StepFrames(2, Dt);
        // At 0.8 the point lies between idle at 0 and the right step at 1, so some of idle's 0
        // degrees remains in the mix and the yaw stays short of 90.
        Assert.InRange(Yaw(rig.Bone), 60f, 90f); // mostly the side step

        // One slot per clip, filled in the order the clips were added: idle, forward, right, left.
        // The point (0.3, 0.4) is nearer to forward than to right and farthest from left, and the
        // weights must fall in that order and still add up to 1.
        Span<float> w = stackalloc float[4];
        tree.Weights(0.3f, 0.4f, w);
        Assert.Equal(1f, w[0] + w[1] + w[2] + w[3], 4);
        Assert.True(w[0] > w[1] && w[1] > w[2] && w[2] > w[3]);
    }

    [Fact]
    public void Damped_float_approaches_its_target_without_overshooting()
    {
        var c = new AnimatorController("c").AddFloat("MoveX");
        c.AddLayer("Base").AddState("Idle", Turn("idle", 0f, loop: true));
        var rig = Build(c);
        float last = 0f, atDampTime = 0f;
        for (int i = 1; i <= 100; i++)
        {
            // The damped form takes its own time step and moves the stored value at the call, so
            // no frame of the world is needed between calls.
            rig.Animator.SetFloat("MoveX", 1f, 0.2f, Dt);
            float v = rig.Animator.GetFloat("MoveX");
            Assert.True(v >= last && v <= 1f, $"frame {i}: {v} after {last}");
            last = v;
            // Ten calls of 0.02 s make up the damping time of 0.2 s.
            if (i == 10) atDampTime = v;
        }
        Assert.InRange(atDampTime, 0.4f, 0.8f); // most of the way after the damping time, not all of it
        Assert.True(last > 0.999f);
        // Without a damping time the value is set at once, even across zero.
        rig.Animator.SetFloat("MoveX", -1f);
        Assert.Equal(-1f, rig.Animator.GetFloat("MoveX"));
    }

    [Theory]
    [InlineData(1f, 0.1f, 3f, 3)]    // ordinary frames over three loops
    [InlineData(0.1f, 0.3f, 0.3f, 3)] // one frame spans three loops of a short clip
    [InlineData(0.25f, 0.3f, 1.2f, 5)] // large frames that straddle loop ends
    public void Looping_clip_event_fires_once_per_crossing(float length, float frameTime, float seconds, int expected)
    {
        // The event sits in the middle of the clip, so the crossings can be counted by hand. With
        // a length of 0.25 it falls at 0.125, 0.375, 0.625, 0.875 and 1.125 s: five within the
        // four frames of 0.3 s that make 1.2 s.
        var clip = Turn("walk", 0f, length, loop: true).AddEvent(length * 0.5f, "Step");
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = Build(c);
        rig.World.StepSeconds(seconds, frameTime);
        Assert.Equal(expected, rig.Probe.Calls.Count);
    }

    [Fact]
    public void One_shot_events_fire_once_even_at_time_zero_and_at_the_end()
    {
        // The markers are added out of time order on purpose; delivery must follow their times, 0,
        // 0.25 and 0.5.
        var clip = Turn("attack", 0f, 0.5f).AddEvent(0f, "Step").AddEvent(0.5f, "Ping").AddEvent(0.25f, "Step");
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Turn("idle", 0f, loop: true));
        layer.AddState("Attack", clip);
        var rig = Build(c);
        rig.World.Step(Dt);
        rig.Animator.Play("Attack");
        // The first frame covers 0 to 0.3 s and both Steps, the second reaches the end and the
        // Ping. The frames after that hold the finished clip and must deliver nothing more.
        rig.World.StepSeconds(2f, 0.3f);
        Assert.Equal(["Step", "Step", "Ping"], rig.Probe.Calls.Select(x => x.Name));
        rig.Probe.Calls.Clear();
        rig.Animator.Play("Attack"); // playing again is a new crossing
        rig.World.Step(Dt);
        // One frame of 0.02 s after the restart reaches only the marker at time 0.
        Assert.Single(rig.Probe.Calls);
    }

    [Fact]
    public void Events_carry_their_clips_blend_weight()
    {
        var idle = Turn("idle", 0f, loop: true).AddEvent(0.5f, "Step");
        var walk = Turn("walk", 0f, loop: true).AddEvent(0.5f, "Step");
        var c = new AnimatorController("c").AddFloat("Speed");
        c.AddLayer("Base").AddState("Move", new BlendTree1D("Speed").Add(0f, idle).Add(4f, walk));
        var rig = Build(c);
        rig.Animator.SetFloat("Speed", 1f);
        rig.World.StepSeconds(0.6f, Dt);
        // A speed of 1 between clips at 0 and 4 gives walk a weight of 0.25 and idle 0.75. Sorting
        // from high to low keeps the check free of the order in which the two clips deliver.
        Assert.Equal([0.75f, 0.25f], rig.Probe.Calls.Select(x => MathF.Round(x.Weight, 3)).Order().Reverse());
    }

    /// <summary>
    /// A handler with a float argument gets the marker's float parameter, and one with a string
    /// argument its string parameter. Say records its text as the name, hence Halt in the expected
    /// list.
    /// </summary>
    [Fact]
    public void Event_parameters_reach_handlers_that_take_them()
    {
        var clip = Turn("shout", 0f, 0.5f)
            .AddEvent(new AnimationEventMarker(0.1f, "Loud") { FloatParameter = 0.7f })
            .AddEvent(new AnimationEventMarker(0.2f, "Say") { StringParameter = "Halt" });
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Shout", clip);
        var rig = Build(c);
        rig.World.StepSeconds(0.3f, Dt);
        Assert.Equal([("Loud", 0.7f), ("Halt", 0f)], rig.Probe.Calls.Select(x => (x.Name, x.Weight)));
    }

    /// <summary>
    /// A relayed event reaches the method it names on the relay's target only, not a same-named method beside the
    /// animator; one that the target cannot take warns once.
    /// </summary>
    [Fact]
    public void A_relay_passes_an_event_to_its_target_alone_and_warns_once_for_one_it_cannot_take()
    {
        // The clip's event always names Relay, and the method wanted on the target travels in the
        // string parameter.
        static AnimationEventMarker Relayed(float time, string name) =>
            new(time, nameof(AnimationEventRelay.Relay)) { StringParameter = name };
        var clip = Turn("swing", 0f, 0.5f).AddEvent(Relayed(0.1f, "Ping")).AddEvent(Relayed(0.2f, "Nope")).AddEvent(Relayed(0.3f, "Nope"));
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Swing", clip);
        var rig = Build(c);
        var target = new GameObject("Target");
        var far = target.AddComponent<EventProbe>();
        rig.Root.AddComponent<AnimationEventRelay>().Target = target;
        rig.World.StepSeconds(0.4f, Dt);
        // The rig's own probe also has a Ping, so an empty list here shows that the relay did not
        // deliver beside the animator.
        Assert.Empty(rig.Probe.Calls);
        Assert.Equal(["Ping"], far.Calls.Select(x => x.Name));
        Assert.Equal(1, rig.World.Memory.Count("Animation event \"Nope\" relayed from Rig has no receiver on Target."));
        Assert.Equal(1, target.ReceiverCount("Ping"));
        Assert.Equal(0, target.ReceiverCount("Nope"));
    }

    // Types of their own: the lookup of a method by name is kept per type for the whole process.
    sealed class Cleaver : Behaviour
    {
        /// <summary>
        /// A plain counter, so the handler itself allocates nothing inside the measured window,
        /// where a growing list of calls might.
        /// </summary>
        public int Cleaves;
        public void Cleave() => Cleaves++;
    }

    sealed class RelayedCleaver : Behaviour
    {
        public int Cleaves;
        public void Cleave() => Cleaves++;
    }

    /// <summary>
    /// The receivers of a clip's events, also one added after the animator as builders add them and one behind a
    /// relay, are looked up while the object is made: the first swing of a fight costs no reflection.
    /// </summary>
    [Fact]
    public void A_clips_first_events_allocate_nothing_their_receivers_were_found_when_the_object_was_made()
    {
        var swing = Turn("swing", 0f, 1f).AddEvent(0.5f, nameof(Cleaver.Cleave))
            .AddEvent(new AnimationEventMarker(0.6f, nameof(AnimationEventRelay.Relay)) { StringParameter = nameof(RelayedCleaver.Cleave) });
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Turn("idle", 0f, loop: true));
        layer.AddState("Swing", swing);
        var rig = Build(c);
        var late = rig.Root.AddComponent<Cleaver>();
        var target = new GameObject("Target");
        var far = target.AddComponent<RelayedCleaver>();
        rig.Root.AddComponent<AnimationEventRelay>().Target = target;
        rig.World.StepFrames(2, Dt);
        rig.Animator.Play("Swing");
        // The change to Swing happens before the window opens, so only the playing and the two
        // events are measured.
        rig.World.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The window runs from about 0.02 s to 0.72 s of the clip, which takes in both events, at
        // 0.5 and 0.6 s, and stops short of its end.
        rig.World.StepSeconds(0.7f, Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Checked before the bytes: a window in which no event arrived would allocate nothing and
        // prove nothing.
        Assert.Equal((1, 1), (late.Cleaves, far.Cleaves));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// An animator whose object first wakes in play (a speaker who appears mid-stage) is prepared while its scene
    /// loads: waking it then binds nothing, and it plays from the pose it was prepared in.
    /// </summary>
    [Fact]
    public void A_prepared_animator_wakes_in_play_without_allocating_and_plays_as_an_unprepared_one()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Idle", Turn("idle", 40f, loop: true));
        var rig = Build(c);
        // A second one, so the animation system has had its first animator before the one measured wakes.
        var sleeper = new GameObject("Sleeper");
        // Asleep before the animator is added, so that it first wakes at the measured call.
        sleeper.SetActive(false);
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(sleeper.Transform, false);
        var animator = sleeper.AddComponent<Animator>();
        animator.Controller = c;
        var twin = new GameObject("Twin");
        twin.SetActive(false);
        new GameObject("Bone").Transform.SetParent(twin.Transform, false);
        twin.AddComponent<Animator>().Controller = c;
        rig.World.StepFrames(2, Dt);
        // The unprepared twin wakes first, so that what is measured is the binding alone.
        twin.SetActive(true);
        rig.World.StepFrames(2, Dt);

        // Preparing is done outside the window, since this is where the cost of binding is meant
        // to fall; the window then holds the waking alone.
        animator.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sleeper.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.World.StepFrames(2, Dt);

        Assert.Equal(0, bytes);
        Assert.Equal(Yaw(twin.Transform.Find("Bone")!), Yaw(bone.Transform), 3);
        Assert.Equal(40f, Yaw(bone.Transform), 1);
    }

    [Fact]
    public void Unknown_names_warn_once_each_and_change_nothing()
    {
        var c = new AnimatorController("c").AddFloat("Speed");
        c.AddLayer("Base").AddState("Idle", Turn("idle", 0f, loop: true));
        var rig = Build(c);
        // Three rounds of the same mistakes, so a count of one in the log shows that the repeats
        // were kept silent.
        for (int i = 0; i < 3; i++)
        {
            rig.Animator.Play("Dance");
            rig.Animator.SetTrigger("Jump");
            rig.Animator.SetBool("Speed", true); // wrong kind
            rig.Animator.SetFloat("Nope", 2f, 0.1f, Dt);
            rig.World.Step(Dt);
        }
        var log = rig.World.Memory;
        Assert.Equal(1, log.Count("Animator on Rig: no state \"Dance\"."));
        Assert.Equal(1, log.Count("Animator on Rig: no parameter \"Jump\"."));
        Assert.Equal(1, log.Count("Animator on Rig: no parameter \"Nope\"."));
        Assert.Equal(1, log.Count("Animator on Rig: parameter \"Speed\" is a Float, not a Bool."));
        Assert.Equal("Idle", rig.Animator.GetCurrentState().Name);
        Assert.True(rig.Animator.HasState("Idle"));
        Assert.False(rig.Animator.HasState("Dance"));
    }

    [Fact]
    public void Event_without_receiver_warns_once_and_a_throwing_handler_is_logged()
    {
        var clip = Turn("walk", 0f, 0.2f, loop: true).AddEvent(0.1f, "Missing").AddEvent(0.15f, "Step");
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = Build(c);
        rig.Probe.OnStep = () => throw new InvalidOperationException("boom");
        rig.World.StepSeconds(1f, Dt);
        Assert.Equal(1, rig.World.Memory.Count("Animation event \"Missing\" of clip \"walk\" has no receiver on Rig."));
        // The clip of 0.2 s loops five times in one second, with Step once in each loop. All five
        // arrive, so a handler that throws neither ends the playback nor stops later deliveries.
        Assert.Equal(5, rig.Probe.Calls.Count);
        Assert.Contains(rig.World.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void An_event_whose_receiver_is_switched_off_is_not_delivered_and_not_called_missing()
    {
        var clip = Turn("walk", 0f, 0.2f, loop: true).AddEvent(0.15f, "Step");
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Walk", clip);
        var rig = Build(c);
        rig.Probe.Enabled = false;
        // Half a second passes the marker at 0.15 and 0.35 s, so there were events to withhold.
        rig.World.StepSeconds(0.5f, Dt);
        Assert.Empty(rig.Probe.Calls);
        Assert.DoesNotContain(rig.World.Memory.Entries, e => e.Level != LogLevel.Info);
        rig.Probe.Enabled = true;
        rig.World.StepSeconds(0.5f, Dt);
        Assert.NotEmpty(rig.Probe.Calls);
    }

    /// <summary>
    /// Going to sleep and waking resets the state and the parameters, here Speed to its default of
    /// 1, unless KeepStateOnDisable is set; then Dead and the 5 set in play survive.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle", 0f)]
    [InlineData(true, "Dead", 70f)]
    public void Reactivation_starts_afresh_unless_the_state_is_kept(bool keep, string expectedState, float expectedYaw)
    {
        var c = new AnimatorController("c").AddFloat("Speed", 1f);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Turn("idle", 0f, loop: true));
        layer.AddState("Dead", Turn("dead", 70f));
        var rig = Build(c);
        rig.Animator.KeepStateOnDisable = keep;
        rig.World.Step(Dt);
        rig.Animator.Play("Dead");
        rig.Animator.SetFloat("Speed", 5f);
        rig.World.StepFrames(3, Dt);
        rig.Root.SetActive(false); // back into the pool
        // No step follows: the state, the pose and the parameters must be right as soon as the
        // object wakes.
        rig.Root.SetActive(true);
        Assert.Equal(expectedState, rig.Animator.GetCurrentState().Name);
        Assert.Equal(expectedYaw, Yaw(rig.Bone), 1);
        Assert.Equal(keep ? 5f : 1f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Root_motion_moves_the_object_only_when_applied()
    {
        var clip = new AnimationClip("lunge", 1f);
        // The empty path addresses the animator's own object, whose curve serves as the root
        // motion.
        clip.Curve("").Interpolation = Interpolation.Linear;
        clip.Curve("").SetPosition(0f, Vector3.Zero).SetPosition(1f, new Vector3(0, 0, 2));
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Lunge", clip);
        var rig = Build(c);
        rig.Animator.ApplyRootMotion = true;
        rig.Root.Transform.EulerAngles = new Vector3(0, 90, 0);
        rig.World.StepSeconds(0.5f, Dt);
        // Half of the clip is one unit forward along Z, which the object's turn of 90 degrees
        // about Y makes one unit along X. The tolerance of 0.05 is a little over one frame's
        // travel, 0.04.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), rig.Root.Transform.Position) < 0.05f, rig.Root.Transform.Position.ToString());
        rig.Animator.ApplyRootMotion = false;
        rig.World.StepSeconds(0.5f, Dt);
        // The second half of the clip would carry the object on to X = 2 if its motion were still
        // applied.
        Assert.True(rig.Root.Transform.Position.X < 1.05f);
    }
}
