/*
 * Defines the creature's motion as code: poses are derived from one hunched stance, ClipAuthor
 * turns them into clips, and two controllers arrange the clips into states. Gaits are written as
 * half a cycle, and the other half comes from mirrored poses; the right side step is the left one
 * mirrored as a finished clip. Each call to a clip method builds a new clip. Build is the way in
 * for a character: it makes the rig under a root object and gives it an animator with the
 * controller passed in or a new default one.
 */
using System.Numerics;
using Emberhall.Engine;
using static Emberhall.Content.Animation.HumanoidBones;

namespace Emberhall.Content.Animation;

/// <summary>
/// The castle creature: a hunched, heavy biped on the humanoid bones with its own lumbering clips. Its controller
/// plays locomotion on "Speed", the attacks "Attack1", "Attack2" (and "Attack", the first attack again), "Hit"
/// (and "Hit1"), and "Death" through the trigger "Die" from any state. "MoveX" and "MoveY" are there for AIs that
/// feed a sideways and forward movement.
/// </summary>
public static class CreatureAnimations
{
    /// <summary>
    /// Rig and clips have to use the same look: ClipAuthor stores a bone's position as this look's
    /// rest position plus the pose's offset, so clips written for another look would shift the
    /// hips.
    /// </summary>
    static RigLook Look => RigLook.Creature;

    /// <summary>
    /// Values of "Speed" at which the default controller's blend reaches the walk and the run clip.
    /// A speed of 2.75 lies halfway between the two. Change them together with the clips' stride,
    /// or the feet will seem to slide.
    /// </summary>
    public const float WalkSpeed = 1.5f, RunSpeed = 4f;

    /// <summary>Hunched forward, head pushed up to look ahead, arms hanging long, knees bent.</summary>
    static readonly Pose Hunch = new Pose()
        .Move(Hips, 0, -0.04f, 0).Rot(Hips, 0).Rot(Spine, 18).Rot(Chest, 12).Rot(Neck, -10).Rot(Head, -18)
        .Both(LeftUpperArm, -10, 0, -14).Both(LeftLowerArm, -20).Both(LeftHand, 0)
        .Both(LeftUpperLeg, -18, 0, -4).Both(LeftLowerLeg, 26).Both(LeftFoot, -8);

    /// <summary>
    /// Only the rest and the breath at 1 s are keyed. The clip loops, so ClipAuthor.Build repeats
    /// the first pose at 2 s and the breath eases out again.
    /// </summary>
    public static AnimationClip Idle() => new ClipAuthor("Idle", 2f, true, Look)
        .Key(0f, Hunch)
        .Key(1f, Hunch.Move(Hips, 0, -0.06f, 0).Rot(Chest, 17).Rot(Head, -12, 10)
            .Both(LeftUpperArm, -4, 0, -18).Both(LeftLowerArm, -26))
        .Build();

    /// <summary>
    /// The left foot lands ahead while the right leg trails, with the arms swinging against the
    /// legs. Negative X turns swing a limb forward. The hips are at their lowest here, at -0.07.
    /// </summary>
    static Pose WalkContact => Hunch.Move(Hips, 0.03f, -0.07f, 0).Rot(Hips, 0, -6, -5).Rot(Chest, 12, -8)
        .Rot(LeftUpperLeg, -32, 0, -4).Rot(LeftLowerLeg, 20).Rot(RightUpperLeg, 18).Rot(RightLowerLeg, 30)
        .Rot(LeftUpperArm, 20, 0, -14).Rot(RightUpperArm, -30, 0, 14);

    /// <summary>
    /// The right leg swings through with its knee bent to 60 degrees while the left one carries the
    /// weight. The hips rise to -0.01, which together with the contact pose gives the walk its bob.
    /// </summary>
    static Pose WalkPassing => Hunch.Move(Hips, 0, -0.01f, 0).Rot(Hips, 0, 0, 0)
        .Rot(LeftUpperLeg, -10).Rot(LeftLowerLeg, 22).Rot(RightUpperLeg, -25).Rot(RightLowerLeg, 60)
        .Rot(LeftUpperArm, 5, 0, -16).Rot(RightUpperArm, -10, 0, 16);

    /// <summary>
    /// Four keys a quarter cycle apart: left contact, right leg passing, then both mirrored for the
    /// other side. The footstep events sit on the two contacts, at 0 and 0.6 s, and must move with
    /// them if the timing changes.
    /// </summary>
    public static AnimationClip Walk() => new ClipAuthor("Walk", 1.2f, true, Look)
        .Key(0f, WalkContact).Key(0.3f, WalkPassing).Key(0.6f, WalkContact.Mirrored()).Key(0.9f, WalkPassing.Mirrored())
        .Event(0f, "OnFootstep").Event(0.6f, "OnFootstep")
        .Build();

    /// <summary>Backing away: the walk cycle run backwards, leaning back a little, guard up.</summary>
    public static AnimationClip WalkBack()
    {
        // Laid over every key after any mirroring. It treats both arms alike, so the guard looks
        // the same in both halves of the cycle.
        var lean = new Pose().Rot(Spine, 8).Rot(Head, -10).Both(LeftUpperArm, -35, 0, -20).Both(LeftLowerArm, -60);
        // The walk's keys in reverse order: contact, mirrored passing, mirrored contact, passing.
        // The spacing is 1.3 / 4 = 0.325 s, and the footsteps again fall on the contacts.
        return new ClipAuthor("Walk Back", 1.3f, true, Look)
            .Key(0f, WalkContact.With(lean)).Key(0.325f, WalkPassing.Mirrored().With(lean))
            .Key(0.65f, WalkContact.Mirrored().With(lean)).Key(0.975f, WalkPassing.With(lean))
            .Event(0f, "OnFootstep").Event(0.65f, "OnFootstep")
            .Build();
    }

    /// <summary>A side step to the left, body turned to keep facing its foe: legs open and close.</summary>
    public static AnimationClip StrafeLeft(string name = "Strafe Left")
    {
        // The arms are held in the same guard in both poses, so only the hips, chest and legs
        // step.
        var guard = new Pose().Both(LeftUpperArm, -35, 0, -20).Both(LeftLowerArm, -60);
        var open = Hunch.With(guard).Move(Hips, -0.05f, -0.1f, 0).Rot(Hips, 0, 0, 5).Rot(Chest, 12, 0, -5)
            .Rot(LeftUpperLeg, -15, 0, -36).Rot(LeftLowerLeg, 30).Rot(LeftFoot, 0, 0, 16)
            .Rot(RightUpperLeg, -15, 0, 16).Rot(RightLowerLeg, 26).Rot(RightFoot, 0, 0, -8);
        var closed = Hunch.With(guard).Move(Hips, 0, -0.02f, 0).Rot(Hips, 0, 0, -3).Rot(Chest, 12, 0, 3)
            .Rot(LeftUpperLeg, -22, 0, 10).Rot(LeftLowerLeg, 40)
            .Rot(RightUpperLeg, -30, 0, -6).Rot(RightLowerLeg, 58);
        // The loop swings between two poses, and Build closes it with the open one at 0.9 s. Each
        // footstep comes 0.05 s after a key, once the pose has been reached.
        return new ClipAuthor(name, 0.9f, true, Look)
            .Key(0f, open).Key(0.45f, closed)
            .Event(0.05f, "OnFootstep").Event(0.5f, "OnFootstep")
            .Build();
    }

    /// <summary>
    /// The name is given to the left step because Mirror copies its source's name; without it both
    /// clips would be called "Strafe Left".
    /// </summary>
    public static AnimationClip StrafeRight() => Mirror(StrafeLeft("Strafe Right"));

    /// <summary>The same motion on the other side: left and right bones swapped, turns about Y and Z reversed.</summary>
    static AnimationClip Mirror(AnimationClip source)
    {
        var clip = new AnimationClip(source.Name, source.Length, source.Loop);
        foreach (var curve in source.Curves)
        {
            // Takes the bone's name from the end of its path and looks up the path of its
            // counterpart: "Hips/LeftUpperLeg" gives "LeftUpperLeg", then "Hips/RightUpperLeg".
            // For "Hips" there is no slash, LastIndexOf returns -1, and the whole string is kept.
            string bone = curve.Path[(curve.Path.LastIndexOf('/') + 1)..];
            string mirrored = HumanoidBones.PathOf(HumanoidBones.Mirror(bone));
            var target = clip.Curve(mirrored);
            target.Interpolation = curve.Interpolation;
            // Resamples the curve at 25 times instead of copying its keys; for the 0.9 s side step
            // that is one every 0.0375 s. The small margin keeps rounding in the running sum from
            // losing the last sample, which the loop needs to close. The length must be above
            // zero, or t would not advance.
            for (float t = 0f; t <= source.Length + 1e-4f; t += source.Length / 24f)
            {
                if (curve.HasRotation)
                {
                    var q = curve.SampleRotation(t);
                    // Reflects the turn across the plane between left and right: a 30 degree turn
                    // about Y becomes -30, while a turn about X, such as a bending knee, stays as
                    // it is.
                    target.SetRotation(t, new Quaternion(q.X, -q.Y, -q.Z, q.W));
                }
                if (curve.HasPosition)
                {
                    var p = curve.SamplePosition(t);
                    // Only the sideways part changes sign, so hips shifted to the left lean as far
                    // to the right.
                    target.SetPosition(t, new Vector3(-p.X, p.Y, p.Z));
                }
            }
        }
        // Mirroring leaves the timing alone, so the events keep their times.
        foreach (var e in source.Events) clip.AddEvent(e);
        return clip;
    }

    /// <summary>
    /// Built like the walk, with contacts at 0 and 0.35 s and a flight pose a quarter cycle (0.175
    /// s) after each. The spine leans 32 degrees instead of the stance's 18, and the head tilts
    /// back to -35 to keep looking ahead. Both arms trail alike rather than swing in turn.
    /// </summary>
    public static AnimationClip Run()
    {
        var contact = Hunch.Move(Hips, 0, -0.1f, 0).Rot(Spine, 32).Rot(Chest, 15, -8).Rot(Head, -35)
            .Rot(LeftUpperLeg, -48).Rot(LeftLowerLeg, 25).Rot(RightUpperLeg, 30).Rot(RightLowerLeg, 60)
            .Both(LeftUpperArm, 45, 0, -25).Both(LeftLowerArm, -30);
        var flight = Hunch.Move(Hips, 0, 0.02f, 0).Rot(Spine, 32).Rot(Head, -35)
            .Rot(LeftUpperLeg, 5).Rot(LeftLowerLeg, 40).Rot(RightUpperLeg, -55).Rot(RightLowerLeg, 95)
            .Both(LeftUpperArm, 30, 0, -30).Both(LeftLowerArm, -40);
        return new ClipAuthor("Run", 0.7f, true, Look)
            .Key(0f, contact).Key(0.175f, flight).Key(0.35f, contact.Mirrored()).Key(0.525f, flight.Mirrored())
            .Event(0f, "OnFootstep").Event(0.35f, "OnFootstep")
            .Build();
    }

    /// <summary>A wide right-handed claw swipe with a step in.</summary>
    public static AnimationClip Attack1(string name = "Attack1") => new ClipAuthor(name, 0.9f, false, Look)
        .Key(0f, Hunch)
        .Key(0.35f, Hunch.Rot(Spine, 10, 35).Rot(Chest, 5, 20).Rot(Head, -15, -25)
            .Rot(RightUpperArm, -40, 0, 95).Rot(RightLowerArm, -60)
            .Rot(LeftUpperLeg, -35).Rot(LeftLowerLeg, 40))
        .Key(0.5f, Hunch.Rot(Spine, 28, -35).Rot(Chest, 12, -20).Rot(Head, -25, 10)
            .Rot(RightUpperArm, -90, 0, -35).Rot(RightLowerArm, -10)
            .Rot(LeftUpperArm, 30, 0, -30)
            .Rot(LeftUpperLeg, -45).Rot(LeftLowerLeg, 50).Rot(RightUpperLeg, 25))
        .Key(0.65f, Hunch.Rot(Spine, 28, -40).Rot(RightUpperArm, -60, 0, -50).Rot(RightLowerArm, -20)
            .Rot(LeftUpperLeg, -40).Rot(LeftLowerLeg, 45).Rot(RightUpperLeg, 20))
        .Key(0.9f, Hunch)
        .Build();

    /// <summary>Both fists raised high and brought down in a smash.</summary>
    public static AnimationClip Attack2(string name = "Attack2") => new ClipAuthor(name, 1.1f, false, Look)
        .Key(0f, Hunch)
        .Key(0.45f, Hunch.Move(Hips, 0, 0.02f, 0).Rot(Spine, -8).Rot(Chest, -10).Rot(Head, -25)
            .Both(LeftUpperArm, -170, 0, -20).Both(LeftLowerArm, -35))
        .Key(0.6f, Hunch.Move(Hips, 0, -0.14f, 0).Rot(Spine, 45).Rot(Chest, 15).Rot(Head, -30)
            .Both(LeftUpperArm, -60, 0, -8).Both(LeftLowerArm, -5)
            .Both(LeftUpperLeg, -45, 0, -8).Both(LeftLowerLeg, 70).Both(LeftFoot, -25))
        .Key(0.8f, Hunch.Move(Hips, 0, -0.12f, 0).Rot(Spine, 42).Both(LeftUpperArm, -55, 0, -8).Both(LeftLowerArm, -5)
            .Both(LeftUpperLeg, -42, 0, -8).Both(LeftLowerLeg, 66).Both(LeftFoot, -24))
        .Key(1.1f, Hunch)
        .Build();

    /// <summary>
    /// The recoil peaks after only 0.07 s and takes the rest of the 0.4 s to settle. Starting and
    /// ending in the stance lets it blend with locomotion on both sides.
    /// </summary>
    public static AnimationClip Hit() => new ClipAuthor("Hit", 0.4f, false, Look)
        .Key(0f, Hunch)
        .Key(0.07f, Hunch.Move(Hips, 0, -0.02f, -0.08f).Rot(Spine, -5, -12).Rot(Chest, -8).Rot(Head, -35, 15)
            .Both(LeftUpperArm, 25, 0, -35).Both(LeftLowerArm, -40))
        .Key(0.4f, Hunch)
        .Build();

    /// <summary>Sways, drops to its knees and falls forward onto its face.</summary>
    public static AnimationClip Death() => new ClipAuthor("Death", 1.5f, false, Look)
        .Key(0f, Hunch)
        .Key(0.2f, Hunch.Rot(Spine, 0, 0, 10).Rot(Head, -40, 0, 15).Both(LeftUpperArm, 20, 0, -40))
        .Key(0.6f, Hunch.Move(Hips, 0, -0.35f, 0.05f).Rot(Spine, 30).Rot(Head, 10)
            .Both(LeftUpperLeg, -85).Both(LeftLowerLeg, 100).Both(LeftFoot, 0)
            .Both(LeftUpperArm, 15, 0, -20).Both(LeftLowerArm, -10))
        .Key(1.0f, Hunch.Move(Hips, 0, -0.55f, 0.25f).Rot(Hips, 60).Rot(Spine, 20).Rot(Head, -10, 25)
            .Both(LeftUpperLeg, -60).Both(LeftLowerLeg, 60)
            .Both(LeftUpperArm, -100, 0, -40).Both(LeftLowerArm, -20))
        .Key(1.5f, Hunch.Move(Hips, 0, -0.62f, 0.3f).Rot(Hips, 88).Rot(Spine, 0).Rot(Chest, 0).Rot(Neck, 0).Rot(Head, 0, 60)
            .Both(LeftUpperLeg, -10).Both(LeftLowerLeg, 5).Both(LeftFoot, 40)
            .Both(LeftUpperArm, -150, 0, -30).Both(LeftLowerArm, 0))
        .Build();

    public static AnimatorController CreateController()
    {
        // "Speed" and "Die" are the parameters this controller's blend and transitions read.
        var c = new AnimatorController("Creature").AddFloat("Speed").AddFloat("MoveX").AddFloat("MoveY").AddTrigger("Die");
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", new BlendTree1D("Speed").Add(0f, Idle()).Add(WalkSpeed, Walk()).Add(RunSpeed, Run()));
        var attack1 = Attack1();
        var hit = Hit();
        // No transition leads into these states, so code has to play them by name. Each goes back
        // to locomotion by itself once 92% of its clip has played, about 0.83 s into the 0.9 s
        // first attack. Names that share a motion share one clip object, so an event added to it
        // would fire under both.
        foreach (var (name, clip) in (ReadOnlySpan<(string, AnimationClip)>)[("Attack", attack1), ("Attack1", attack1), ("Attack2", Attack2()), ("Hit", hit), ("Hit1", hit)])
            layer.AddState(name, clip).AddTransition(move).AfterExitTime(0.92f).Over(0.15f);
        // Death gets no transition out, and its clip does not loop, so the creature stays down
        // until code plays another state.
        var death = layer.AddState("Death", Death());
        layer.AddAnyStateTransition(death).WhenTrigger("Die").Over(0.1f);
        return c;
    }

    /// <summary>
    /// A controller for creatures that duel: movement blended on "MoveX" (sideways) and "MoveY" (forward) between
    /// idle, walking ahead and back and stepping to either side; "Attack", "Hit", and "Death" through "Die".
    /// </summary>
    public static AnimatorController CreateDuelistController()
    {
        var c = new AnimatorController("Creature Duelist").AddFloat("MoveX").AddFloat("MoveY").AddFloat("Speed").AddTrigger("Die");
        var layer = c.AddLayer("Base");
        // The clips sit at distance 1 from idle, so "MoveX" and "MoveY" are meant as directions
        // from -1 to 1 and not as speeds. Negative X is the left step, negative Y the walk back.
        var move = layer.AddState("Locomotion", new BlendTree2D("MoveX", "MoveY")
            .Add(0, 0, Idle()).Add(0, 1, Walk()).Add(0, -1, WalkBack()).Add(-1, 0, StrafeLeft()).Add(1, 0, StrafeRight()));
        // The same return to locomotion as in the default controller, but without the names
        // "Attack1" and "Hit1"; an AI that plays those needs the other controller.
        foreach (var (name, clip) in (ReadOnlySpan<(string, AnimationClip)>)[("Attack", Attack1()), ("Attack2", Attack2()), ("Hit", Hit())])
            layer.AddState(name, clip).AddTransition(move).AfterExitTime(0.92f).Over(0.15f);
        var death = layer.AddState("Death", Death());
        layer.AddAnyStateTransition(death).WhenTrigger("Die").Over(0.1f);
        return c;
    }

    /// <summary>
    /// Builds new clips on each call, so changing one of them does not touch the clips a controller
    /// already holds.
    /// </summary>
    public static IReadOnlyList<AnimationClip> AllClips() =>
        [Idle(), Walk(), WalkBack(), StrafeLeft(), StrafeRight(), Run(), Attack1(), Attack2(), Hit(), Death()];

    /// <summary>Builds the creature's rig under <paramref name="root"/> with an animator playing the controller.</summary>
    public static Animator Build(GameObject root, AnimatorController? controller = null)
    {
        // The rig comes first because the clips address bones by their paths below this root.
        HumanoidRig.Build(root, Look);
        var animator = root.AddComponent<Animator>();
        // Without a controller, each call builds a new one with all its clips. Pass a shared one
        // when many creatures are made.
        animator.Controller = controller ?? CreateController();
        return animator;
    }
}
