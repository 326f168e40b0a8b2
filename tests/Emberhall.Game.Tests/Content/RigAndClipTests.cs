/*
 * Builds the prince, creature and duelist rigs in bare worlds and checks their bones, the motion
 * of their animation states and the events in their clips. `Build` makes a rig together with an
 * `EventSink`, and the tests then step the world and read bone transforms through `Bone`. Other
 * tests skip the world and sample a clip's curves directly. The world that `Build` returns belongs
 * to the calling test, which must dispose it. Poses are judged by loose limits on angle and
 * height, so a clip can be retouched without breaking them.
 */
using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

public class RigAndClipTests
{
    const float Dt = 1f / 60f;

    /// <summary>Stands in for the game components that the clips' events call.</summary>
    sealed class EventSink : Behaviour
    {
        /// <summary>
        /// The method names below must match the function names in the clips' events, since events
        /// find their receiver by name. A clip event without a match is logged as "has no
        /// receiver", which the bone test would count as a failure.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnFootstep(AnimationEvent e) => Calls.Add("OnFootstep");
        public void OnLand(AnimationEvent e) => Calls.Add("OnLand");
        public void ActivateTrail() => Calls.Add("ActivateTrail");
        public void DeactivateTrail() => Calls.Add("DeactivateTrail");
        public void ResetAttack() => Calls.Add("ResetAttack");
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: a bone missing from the rig still comes
    /// back as null, which the bone test asserts against.
    /// </summary>
    static Transform Bone(GameObject root, string bone) => root.Transform.Find(HumanoidBones.PathOf(bone))!;

    public static TheoryData<string> Rigs => new("prince", "creature");

    /// <summary>
    /// The duelist is the creature's build with another controller. Any name other than "prince" or
    /// "duelist" falls through to the plain creature.
    /// </summary>
    static (World World, GameObject Root, Animator Animator) Build(string rig)
    {
        var world = new World();
        var root = new GameObject(rig);
        root.AddComponent<EventSink>();
        var animator = rig switch
        {
            "prince" => PrinceAnimations.Build(root),
            "duelist" => CreatureAnimations.Build(root, CreatureAnimations.CreateDuelistController()),
            _ => CreatureAnimations.Build(root),
        };
        return (world, root, animator);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Rig_has_every_bone_with_parts_and_binds_without_warnings(string rig)
    {
        var (world, root, animator) = Build(rig);
        // A deconstructed variable cannot itself be a `using` declaration, so this second name is
        // what disposes the world when the test ends.
        using var _ = world;
        foreach (var (bone, parent) in HumanoidBones.Hierarchy)
        {
            var t = Bone(root, bone);
            Assert.NotNull(t);
            // A bone with no parent in the table must hang directly from the rig's root.
            // `HumanoidBones.PathOf` gives paths from that root, so a wrong parent would break the
            // clips' curves too.
            Assert.Equal(parent is null ? root.Transform : Bone(root, parent), t.Parent);
            if (bone != HumanoidBones.WeaponSocket) Assert.NotNull(t.GetComponentInChildren<MeshRenderer>());
        }
        // The blade of a held weapon points ahead out of the right fist.
        Assert.Equal(HumanoidBones.RightHand, Bone(root, HumanoidBones.WeaponSocket).Parent!.GameObject.Name);
        // Above 0.9 means the socket's up axis lies within about 26° of straight ahead.
        Assert.True(Bone(root, HumanoidBones.WeaponSocket).Up.Z > 0.9f);
        world.StepSeconds(1f, Dt);
        // Checked after a second of play, so that warnings raised while clips bind or play are
        // caught as well as those from building.
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
        // Standing, the feet are on the ground and the head is up high.
        Assert.InRange(Bone(root, HumanoidBones.LeftFoot).Position.Y, 0f, 0.15f);
        Assert.True(Bone(root, HumanoidBones.Head).Position.Y > 1.2f);
    }

    public static TheoryData<string, string> NamedStates => new()
    {
        { "prince", "Locomotion" }, { "prince", "Jump" }, { "prince", "Fall" }, { "prince", "Land" },
        { "prince", "Attack1" }, { "prince", "Attack2" }, { "prince", "Attack3" }, { "prince", "Dodge" },
        { "prince", "Sword Skill" }, { "prince", "Stump" }, { "prince", "Hit" }, { "prince", "Death" },
        { "creature", "Locomotion" }, { "creature", "Attack" }, { "creature", "Attack1" }, { "creature", "Attack2" },
        { "creature", "Hit" }, { "creature", "Hit1" }, { "creature", "Death" },
        { "duelist", "Locomotion" }, { "duelist", "Attack" }, { "duelist", "Hit" }, { "duelist", "Death" },
    };

    /// <summary>Every state the game plays exists and really moves the body: some bone turns a good way during it.</summary>
    [Theory]
    [MemberData(nameof(NamedStates))]
    public void Every_state_the_game_plays_moves_the_body(string rig, string state)
    {
        var (world, root, animator) = Build(rig);
        using var _ = world;
        Assert.True(animator.HasState(state));
        // Some of the prince's states sit on layer 1, which moves the bones only as far as its
        // weight lets it.
        if (rig == "prince") animator.SetLayerWeight(1, 1f);
        // Locomotion blends by a parameter, and at zero there would be no walking to measure. The
        // duelist's blend reads `MoveX`, the others' reads `Speed`.
        if (state == "Locomotion") animator.SetFloat(rig == "duelist" ? "MoveX" : "Speed", rig == "duelist" ? 1f : 3f);
        world.Step(Dt);
        animator.Play(state);
        // One step lets the played state take hold before its starting pose and its length are
        // read.
        world.Step(Dt);
        var bones = HumanoidBones.Hierarchy.Select(h => Bone(root, h.Bone)).ToArray();
        var start = bones.Select(b => b.Rotation).ToArray();
        float most = 0f;
        // A state that is not current on layer 0 is taken to be on layer 1. Reading the wrong
        // layer would give another state's length and so the wrong span to watch.
        int layer = animator.GetCurrentState(0).Name == state ? 0 : 1;
        float length = animator.GetCurrentState(layer).Length;
        for (float t = 0; t < length; t += Dt)
        {
            world.Step(Dt);
            // Each bone is compared with its own pose at the start, not with the frame before, so
            // slow turns add up while a small tremble does not.
            for (int i = 0; i < bones.Length; i++) most = MathF.Max(most, MathX.Angle(start[i], bones[i].Rotation));
        }
        Assert.True(most > 35f, $"{state}: no bone turned more than {most:0}°");
        // A bare rig has none of the effects its clips call by name; the built prince answers them (tested there).
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info && !e.Message.Contains("has no receiver"));
    }

    [Fact]
    public void Walk_and_run_swing_the_legs_in_step_with_their_footfalls()
    {
        foreach (var clip in new[] { PrinceAnimations.Walk(), PrinceAnimations.Run(), CreatureAnimations.Walk(), CreatureAnimations.Run() })
        {
            Assert.True(clip.Loop);
            // One footfall for each leg in a cycle.
            Assert.Equal(2, clip.Events.Count(e => e.FunctionName == "OnFootstep"));
            var left = clip.FindCurve(HumanoidBones.PathOf(HumanoidBones.LeftUpperLeg))!;
            var right = clip.FindCurve(HumanoidBones.PathOf(HumanoidBones.RightUpperLeg))!;
            // At each footfall the legs are apart: one ahead, one behind.
            foreach (var e in clip.Events)
                Assert.True(MathX.Angle(left.SampleRotation(e.Time), right.SampleRotation(e.Time)) > 35f, $"{clip.Name} at {e.Time}");
            // The loop closes on itself.
            Assert.True(MathX.Angle(left.SampleRotation(0f), left.SampleRotation(clip.Length)) < 0.5f);
        }
    }

    [Fact]
    public void Side_steps_are_mirror_images_of_each_other()
    {
        var left = CreatureAnimations.StrafeLeft();
        var right = CreatureAnimations.StrafeRight();
        var leftLeg = left.FindCurve(HumanoidBones.PathOf(HumanoidBones.LeftUpperLeg))!;
        var rightLeg = right.FindCurve(HumanoidBones.PathOf(HumanoidBones.RightUpperLeg))!;
        // Both clips are sampled at the same moments, the left leg of one against the right leg of
        // the other.
        foreach (float t in new[] { 0f, 0.2f, 0.45f, 0.7f })
        {
            var a = MathX.ToEuler(leftLeg.SampleRotation(t));
            var b = MathX.ToEuler(rightLeg.SampleRotation(t));
            // In a mirror image the forward swing (X) stays the same.
            Assert.True(MathF.Abs(MathX.DeltaAngle(a.X, b.X)) < 1.5f, $"{t}: {a} against {b}");
            // The sideways lean (Z) changes sign, so the two must cancel. `DeltaAngle` from 0
            // makes the angles signed first: 350° becomes -10°, which cancels 10°, where the raw
            // values would sum to 360.
            Assert.True(MathF.Abs(MathX.DeltaAngle(0, a.Z) + MathX.DeltaAngle(0, b.Z)) < 1.5f, $"{t}: {a} against {b}");
        }
        // Stepping left, the left foot leads out to the left of the hips.
        var (world, root, animator) = Build("duelist");
        using var _ = world;
        animator.SetFloat("MoveX", -1f);
        world.StepSeconds(0.02f, Dt);
        Assert.True(Bone(root, HumanoidBones.LeftFoot).Position.X < Bone(root, HumanoidBones.LeftUpperLeg).Position.X - 0.1f);
    }

    [Fact]
    public void Attacks_carry_their_events_in_order()
    {
        foreach (var clip in new[] { PrinceAnimations.Attack1(), PrinceAnimations.Attack2(), PrinceAnimations.Attack3() })
        {
            // Other events are filtered out, so only the relative order of these three is fixed.
            var trailAndReset = clip.Events.Where(e => e.FunctionName is "ActivateTrail" or "DeactivateTrail" or "ResetAttack");
            Assert.Equal(["ActivateTrail", "DeactivateTrail", "ResetAttack"], trailAndReset.Select(e => e.FunctionName));
            // The last event must fall strictly inside the clip, not on its end.
            Assert.True(clip.Events[^1].Time < clip.Length);
        }
        Assert.Equal("OnLand", PrinceAnimations.Land().Events.Single().FunctionName);
    }

    [Fact]
    public void Dodge_rolls_over_once_and_death_ends_lying_down()
    {
        var (world, root, animator) = Build("prince");
        using var _ = world;
        world.Step(Dt);
        animator.Play("Dodge");
        // The Y of the hips' up axis serves as a tilt gauge: 1 is upright, 0 lying, -1 upside
        // down. Below -0.8 the body has tipped by more than about 143°.
        float lowestUp = 1f;
        // 42 frames are 0.7 s. The minimum is kept because the upside-down moment passes within
        // the roll.
        for (int i = 0; i < 42; i++)
        {
            world.Step(Dt);
            lowestUp = MathF.Min(lowestUp, Bone(root, HumanoidBones.Hips).Up.Y);
        }
        Assert.True(lowestUp < -0.8f, $"the hips never turned upside down ({lowestUp:0.00})");
        world.StepSeconds(0.5f, Dt);
        Assert.True(Bone(root, HumanoidBones.Hips).Up.Y > 0.9f); // back on its feet

        animator.Play("Death");
        world.StepSeconds(2f, Dt);
        Assert.Equal("Death", animator.GetCurrentState().Name);
        var hips = Bone(root, HumanoidBones.Hips);
        // Lying means low and level: an up axis within 0.2 of zero is at most about 12° from
        // horizontal, whether on the back or the front.
        Assert.True(hips.Position.Y < 0.3f && MathF.Abs(hips.Up.Y) < 0.2f, $"hips at {hips.Position.Y:0.00}, up {hips.Up}");
    }

    [Fact]
    public void Creature_dies_by_trigger_from_any_state()
    {
        var (world, root, animator) = Build("creature");
        using var _ = world;
        // The creature is set moving first, so the trigger has to break into locomotion.
        animator.SetFloat("Speed", 4f);
        world.StepSeconds(0.3f, Dt);
        animator.SetTrigger("Die");
        world.StepSeconds(2f, Dt);
        Assert.Equal("Death", animator.GetCurrentState().Name);
        // The standing head is above 1.2, so below 0.6 the body has really gone down.
        Assert.True(Bone(root, HumanoidBones.Head).Position.Y < 0.6f);
    }
}
