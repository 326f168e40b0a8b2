using Emberhall.Engine;
using static Emberhall.Content.Animation.HumanoidBones;

namespace Emberhall.Content.Animation;

/// <summary>
/// The prince's clips and animation controller. Angles follow <see cref="Pose"/>: a negative X swings a limb
/// forward, a positive X bends a knee back and tips the torso forward; an elbow bends with a negative X.
/// The base layer holds locomotion (idle, walk and run blended on "Speed"), jumping, falling, landing, the dodge
/// roll, the skills, hits and death; each weapon has an upper-body layer with its three attacks, named after the
/// weapon ("Attack1" to "Attack3" for the default prefix "Attack").
/// </summary>
public static class PrinceAnimations
{
    static RigLook Look => RigLook.Prince;

    /// <summary>Speeds (units per second) at which the walk and the run play fully.</summary>
    public const float WalkSpeed = 2f, RunSpeed = 5.3f;

    /// <summary>Arms relaxed at the sides, elbows soft.</summary>
    static readonly Pose Neutral = new Pose()
        .Move(Hips, 0, 0, 0).Rot(Hips, 0).Rot(Spine, 0).Rot(Chest, 0).Rot(Neck, 0).Rot(Head, 0)
        .Both(LeftUpperArm, 0, 0, -8).Both(LeftLowerArm, -10).Both(LeftHand, 0)
        .Both(LeftUpperLeg, 0).Both(LeftLowerLeg, 0).Both(LeftFoot, 0);

    public static AnimationClip Idle() => new ClipAuthor("Idle", 2.4f, true, Look)
        .Key(0f, Neutral)
        .Key(1.2f, Neutral.Move(Hips, 0, -0.012f, 0).Rot(Chest, 3).Rot(Head, -2, 8)
            .Both(LeftUpperArm, 3, 0, -10).Both(LeftLowerArm, -14))
        .Build();

    public static AnimationClip Walk()
    {
        // Left heel strikes at 0, right at 0.5; the passing poses sit between.
        var contact = Neutral.Move(Hips, 0, -0.025f, 0).Rot(Spine, 2, -5).Rot(Chest, 0, -4)
            .Rot(LeftUpperLeg, -26).Rot(LeftLowerLeg, 6).Rot(LeftFoot, -10)
            .Rot(RightUpperLeg, 20).Rot(RightLowerLeg, 18).Rot(RightFoot, 12)
            .Rot(LeftUpperArm, 22, 0, -8).Rot(RightUpperArm, -22, 0, 8).Both(LeftLowerArm, -18);
        var passing = Neutral.Move(Hips, 0, 0.02f, 0).Rot(Spine, 2)
            .Rot(LeftUpperLeg, -4).Rot(LeftLowerLeg, 4).Rot(LeftFoot, 0)
            .Rot(RightUpperLeg, -18).Rot(RightLowerLeg, 48).Rot(RightFoot, 10)
            .Rot(LeftUpperArm, 2, 0, -8).Rot(RightUpperArm, -2, 0, 8).Both(LeftLowerArm, -14);
        return new ClipAuthor("Walk", 1.0f, true, Look)
            .Key(0f, contact).Key(0.25f, passing).Key(0.5f, contact.Mirrored()).Key(0.75f, passing.Mirrored())
            .Event(0f, "OnFootstep").Event(0.5f, "OnFootstep")
            .Build();
    }

    public static AnimationClip Run()
    {
        var contact = Neutral.Move(Hips, 0, -0.05f, 0).Rot(Spine, 12, -8).Rot(Chest, 4, -6).Rot(Head, -10)
            .Rot(LeftUpperLeg, -42).Rot(LeftLowerLeg, 12).Rot(LeftFoot, -8)
            .Rot(RightUpperLeg, 32).Rot(RightLowerLeg, 55).Rot(RightFoot, 20)
            .Rot(LeftUpperArm, 45, 0, -10).Rot(RightUpperArm, -50, 0, 10).Both(LeftLowerArm, -75);
        var flight = Neutral.Move(Hips, 0, 0.05f, 0).Rot(Spine, 12).Rot(Head, -10)
            .Rot(LeftUpperLeg, 10).Rot(LeftLowerLeg, 30)
            .Rot(RightUpperLeg, -50).Rot(RightLowerLeg, 95).Rot(RightFoot, 15)
            .Rot(LeftUpperArm, 5, 0, -10).Rot(RightUpperArm, -10, 0, 10).Both(LeftLowerArm, -80);
        return new ClipAuthor("Run", 0.66f, true, Look)
            .Key(0f, contact).Key(0.165f, flight).Key(0.33f, contact.Mirrored()).Key(0.495f, flight.Mirrored())
            .Event(0f, "OnFootstep").Event(0.33f, "OnFootstep")
            .Build();
    }

    static readonly Pose Crouch = Neutral.Move(Hips, 0, -0.16f, 0).Rot(Spine, 22).Rot(Head, -15)
        .Both(LeftUpperLeg, -50, 0, -3).Both(LeftLowerLeg, 85).Both(LeftFoot, -35)
        .Both(LeftUpperArm, 30, 0, -12).Both(LeftLowerArm, -30);

    public static AnimationClip Jump() => new ClipAuthor("Jump", 0.5f, false, Look)
        .Key(0f, Crouch)
        .Key(0.15f, Neutral.Move(Hips, 0, 0.04f, 0).Rot(Spine, -4).Rot(Head, -10)
            .Both(LeftUpperLeg, 8).Both(LeftLowerLeg, 10).Both(LeftFoot, 40)
            .Both(LeftUpperArm, -150, 0, -15).Both(LeftLowerArm, -15))
        .Key(0.5f, Neutral.Move(Hips, 0, 0.02f, 0).Rot(Spine, 6)
            .Rot(LeftUpperLeg, -55).Rot(LeftLowerLeg, 80).Rot(RightUpperLeg, -20).Rot(RightLowerLeg, 60)
            .Both(LeftUpperArm, -70, 0, -40).Both(LeftLowerArm, -30))
        .Build();

    public static AnimationClip Fall()
    {
        var a = Neutral.Rot(Spine, 4).Rot(Head, -12)
            .Rot(LeftUpperLeg, -30).Rot(LeftLowerLeg, 45).Rot(RightUpperLeg, 5).Rot(RightLowerLeg, 30)
            .Both(LeftUpperArm, -20, 0, -75).Both(LeftLowerArm, -20);
        var b = a.Rot(LeftUpperArm, -10, 0, -60).Rot(RightUpperArm, -30, 0, 85)
            .Rot(LeftUpperLeg, -10).Rot(RightUpperLeg, -25).Rot(RightLowerLeg, 50);
        return new ClipAuthor("Fall", 0.8f, true, Look).Key(0f, a).Key(0.4f, b).Build();
    }

    public static AnimationClip Land() => new ClipAuthor("Land", 0.45f, false, Look)
        .Key(0f, Crouch.Move(Hips, 0, -0.22f, 0).Rot(Spine, 28).Both(LeftUpperArm, -35, 0, -25).Both(LeftLowerArm, -25))
        .Key(0.12f, Crouch)
        .Key(0.45f, Neutral)
        // Past the 0.08 s cross-fade into the state, so the event arrives at full weight and is not skipped as a blend.
        .Event(0.1f, "OnLand")
        .Build();

    // Holding the sword: right forearm forward, blade ahead and a little raised.
    static readonly Pose Guard = new Pose()
        .Rot(RightUpperArm, -20, 0, 12).Rot(RightLowerArm, -55).Rot(RightHand, 40);

    static readonly Pose SwingBase = Neutral.With(Guard).Rot(LeftUpperArm, 10, 0, -20).Rot(LeftLowerArm, -40);

    /// <summary>The weapon layer's resting state: only the sword arm, so locomotion shows through everywhere else.</summary>
    public static AnimationClip Armed() => new ClipAuthor("Armed", 2.4f, true, Look)
        .Key(0f, Guard).Key(1.2f, Guard.Rot(RightLowerArm, -60)).Build();

    /// <summary>Forehand slash from the right shoulder across the body.</summary>
    public static AnimationClip Attack1(string name = "Attack1") => new ClipAuthor(name, 0.6f, false, Look)
        .Key(0f, SwingBase)
        .Key(0.14f, SwingBase.Rot(Spine, 4, 25).Rot(Chest, 0, 25).Rot(Head, 0, -20)
            .Rot(RightUpperArm, -70, 0, 85).Rot(RightLowerArm, -70).Rot(RightHand, -20))
        .Key(0.28f, SwingBase.Rot(Spine, 10, -25).Rot(Chest, 4, -25).Rot(Head, 0, 15)
            .Rot(RightUpperArm, -95, 0, -25).Rot(RightLowerArm, -10).Rot(RightHand, 10)
            .Rot(LeftUpperArm, 25, 0, -35))
        .Key(0.4f, SwingBase.Rot(Spine, 10, -35).Rot(Chest, 4, -25)
            .Rot(RightUpperArm, -70, 0, -45).Rot(RightLowerArm, -30))
        .Key(0.6f, SwingBase)
        .Event(0.1f, "ActivateTrail").Event(0.28f, "Attack1").Event(0.42f, "DeactivateTrail").Event(0.5f, "ResetAttack")
        .Build();

    /// <summary>Backhand slash from the left shoulder out to the right.</summary>
    public static AnimationClip Attack2(string name = "Attack2") => new ClipAuthor(name, 0.6f, false, Look)
        .Key(0f, SwingBase)
        .Key(0.15f, SwingBase.Rot(Spine, 6, -30).Rot(Chest, 0, -25).Rot(Head, 0, 20)
            .Rot(RightUpperArm, -80, 0, -45).Rot(RightLowerArm, -100).Rot(RightHand, 20))
        .Key(0.3f, SwingBase.Rot(Spine, 8, 30).Rot(Chest, 4, 25).Rot(Head, 0, -10)
            .Rot(RightUpperArm, -80, 0, 75).Rot(RightLowerArm, -5).Rot(RightHand, -15)
            .Rot(LeftUpperArm, 20, 0, -30))
        .Key(0.42f, SwingBase.Rot(Spine, 8, 35).Rot(Chest, 4, 25).Rot(RightUpperArm, -55, 0, 90).Rot(RightLowerArm, -20))
        .Key(0.6f, SwingBase)
        .Event(0.12f, "ActivateTrail").Event(0.3f, "Attack2").Event(0.44f, "DeactivateTrail").Event(0.5f, "ResetAttack")
        .Build();

    /// <summary>Two-handed overhead slam, the heavy finisher of the combo.</summary>
    public static AnimationClip Attack3(string name = "Attack3") => new ClipAuthor(name, 0.8f, false, Look)
        .Key(0f, SwingBase)
        .Key(0.25f, SwingBase.Rot(Spine, -12).Rot(Chest, -8).Rot(Head, -15)
            .Rot(RightUpperArm, -165, 0, 10).Rot(RightLowerArm, -40).Rot(RightHand, -30)
            .Rot(LeftUpperArm, -160, 0, 15).Rot(LeftLowerArm, -45))
        .Key(0.4f, SwingBase.Rot(Spine, 32).Rot(Chest, 10).Rot(Head, -20)
            .Rot(RightUpperArm, -45, 0, 5).Rot(RightLowerArm, -15).Rot(RightHand, 20)
            .Rot(LeftUpperArm, -50, 0, 20).Rot(LeftLowerArm, -20))
        .Key(0.55f, SwingBase.Rot(Spine, 30).Rot(Chest, 8).Rot(RightUpperArm, -40, 0, 5).Rot(RightLowerArm, -15)
            .Rot(LeftUpperArm, -45, 0, 20).Rot(LeftLowerArm, -20))
        .Key(0.8f, SwingBase)
        .Event(0.2f, "ActivateTrail").Relayed(0.4f, "MoveRandomActiveEffect").Event(0.4f, "punchactive").Event(0.55f, "DeactivateTrail").Event(0.68f, "ResetAttack").Event(0.75f, "vfxDeactive")
        .Build();

    /// <summary>A forward roll: tuck, go over the shoulders once, come up on the feet.</summary>
    public static AnimationClip Dodge()
    {
        var tuck = new Pose().Rot(Spine, 40).Rot(Chest, 20).Rot(Neck, 20).Rot(Head, 25)
            .Both(LeftUpperLeg, -115).Both(LeftLowerLeg, 130).Both(LeftFoot, -20)
            .Both(LeftUpperArm, -60, 0, -15).Both(LeftLowerArm, -100);
        var author = new ClipAuthor("Dodge", 0.7f, false, Look, Interpolation.Linear)
            .Key(0f, Neutral.Rot(Hips, 0))
            .Key(0.08f, Crouch.Rot(Hips, 20))
            .Key(0.62f, tuck.Move(Hips, 0, -0.42f, 0).Rot(Hips, 360))
            .Key(0.7f, Crouch.Move(Hips, 0, -0.08f, 0).Rot(Hips, 360));
        // The turn over is keyed every quarter so that it goes the whole way round.
        for (int q = 1; q <= 3; q++)
            author.Key(0.08f + q * 0.135f, tuck.Move(Hips, 0, q == 2 ? -0.3f : -0.38f, 0).Rot(Hips, 20 + q * 85));
        return author.Build();
    }

    /// <summary>A whirling sword skill: blade held out to the side, two full spins.</summary>
    public static AnimationClip SwordSkill()
    {
        var spin = Neutral.Move(Hips, 0, -0.08f, 0).Rot(Spine, 10).Rot(Head, -5)
            .Both(LeftUpperLeg, -25, 0, -10).Both(LeftLowerLeg, 40).Both(LeftFoot, -15)
            .Rot(RightUpperArm, -15, 0, 88).Rot(RightLowerArm, -5).Rot(RightHand, -10)
            .Rot(LeftUpperArm, 0, 0, -70).Rot(LeftLowerArm, -20);
        var author = new ClipAuthor("Sword Skill", 1.2f, false, Look, Interpolation.Linear)
            .Key(0f, Neutral.With(Guard).Rot(Hips, 0))
            .Key(0.15f, spin.Rot(Hips, 0, 0));
        for (int q = 1; q <= 8; q++) author.Key(0.15f + q * 0.1f, spin.Rot(Hips, 0, q * 90));
        // The blade burns while it whirls.
        return author.Key(1.2f, Neutral.With(Guard).Rot(Hips, 0, 720)).Event(0.15f, "FireVfx").Event(1.15f, "vfxDeactive").Build();
    }

    /// <summary>A leap and a two-fisted slam into the ground.</summary>
    public static AnimationClip Stump() => new ClipAuthor("Stump", 0.9f, false, Look)
        .Key(0f, Neutral)
        .Key(0.12f, Crouch)
        .Key(0.3f, Neutral.Move(Hips, 0, 0.18f, 0).Rot(Spine, -10).Rot(Head, -15)
            .Both(LeftUpperLeg, -60).Both(LeftLowerLeg, 90)
            .Both(LeftUpperArm, -165, 0, -10).Both(LeftLowerArm, -20))
        .Key(0.42f, Crouch.Move(Hips, 0, -0.3f, 0).Rot(Spine, 40).Rot(Chest, 10).Rot(Head, -25)
            .Both(LeftUpperLeg, -70, 0, -12).Both(LeftLowerLeg, 100)
            .Both(LeftUpperArm, -55, 0, -15).Both(LeftLowerArm, -5))
        .Key(0.65f, Crouch.Move(Hips, 0, -0.28f, 0).Rot(Spine, 38).Both(LeftUpperArm, -50, 0, -15).Both(LeftLowerArm, -5))
        .Key(0.9f, Neutral)
        // The fists meet the ground: the dust ring, the blow that hurts what stands in front, the shake.
        .Event(0.42f, "Attack3").Event(0.42f, "Hammervfx").Event(0.42f, "ShakeCamera")
        .Build();

    public static AnimationClip Hit() => new ClipAuthor("Hit", 0.45f, false, Look)
        .Key(0f, Neutral)
        .Key(0.08f, Neutral.Move(Hips, 0, -0.04f, -0.08f).Rot(Spine, -22, 10).Rot(Chest, -14).Rot(Head, -28, -12)
            .Both(LeftUpperArm, 20, 0, -30).Both(LeftLowerArm, -35)
            .Rot(LeftUpperLeg, -15).Rot(LeftLowerLeg, 20))
        .Key(0.45f, Neutral)
        .Build();

    /// <summary>Knees buckle, the body tips back and lies still on the ground.</summary>
    public static AnimationClip Death() => new ClipAuthor("Death", 1.4f, false, Look)
        .Key(0f, Neutral)
        .Key(0.1f, Neutral.Rot(Spine, -15).Rot(Head, -25).Both(LeftUpperArm, 15, 0, -25))
        .Key(0.45f, Neutral.Move(Hips, 0, -0.35f, -0.05f).Rot(Hips, -15).Rot(Spine, 25).Rot(Head, 20)
            .Both(LeftUpperLeg, -70).Both(LeftLowerLeg, 110).Both(LeftFoot, -20)
            .Both(LeftUpperArm, -10, 0, -20).Both(LeftLowerArm, -40))
        .Key(0.9f, Neutral.Move(Hips, 0, -0.78f, -0.3f).Rot(Hips, -85).Rot(Spine, -5).Rot(Head, -10, 20)
            .Both(LeftUpperLeg, -20).Both(LeftLowerLeg, 30)
            .Both(LeftUpperArm, -20, 0, -70).Both(LeftLowerArm, -15))
        .Key(1.4f, Neutral.Move(Hips, 0, -0.84f, -0.32f).Rot(Hips, -90).Rot(Head, -5, 35)
            .Both(LeftUpperLeg, -8, 0, -6).Both(LeftLowerLeg, 10)
            .Both(LeftUpperArm, -15, 0, -80).Both(LeftLowerArm, -5))
        .Build();

    /// <summary>
    /// The prince's controller. Parameters: "Speed", "MotionSpeed" (floats), "Grounded" (true at start), "Jump",
    /// "FreeFall" (bools). Layer 0 "Base"; then one upper-body layer per weapon prefix, weight 0 until equipped,
    /// with "Armed" and the prefix followed by 1 to 3.
    /// </summary>
    public static AnimatorController CreateController(params string[] weaponPrefixes)
    {
        if (weaponPrefixes.Length == 0) weaponPrefixes = ["Attack"];
        var c = new AnimatorController("Prince")
            .AddFloat("Speed").AddFloat("MotionSpeed", 1f).AddBool("Grounded", true).AddBool("Jump").AddBool("FreeFall");
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", new BlendTree1D("Speed").Add(0f, Idle()).Add(WalkSpeed, Walk()).Add(RunSpeed, Run()));
        var jump = layer.AddState("Jump", Jump());
        var fall = layer.AddState("Fall", Fall());
        var land = layer.AddState("Land", Land());
        move.AddTransition(jump).WhenTrue("Jump").Over(0.1f);
        move.AddTransition(fall).WhenTrue("FreeFall").Over(0.2f);
        jump.AddTransition(fall).WhenTrue("FreeFall").Over(0.2f);
        jump.AddTransition(land).WhenTrue("Grounded").AfterExitTime(0.6f).Over(0.08f);
        fall.AddTransition(land).WhenTrue("Grounded").Over(0.08f);
        land.AddTransition(move).AfterExitTime(0.7f).Over(0.15f);
        foreach (var clip in (ReadOnlySpan<AnimationClip>)[Dodge(), SwordSkill(), Stump(), Hit()])
            layer.AddState(clip.Name, clip).AddTransition(move).AfterExitTime(0.92f).Over(0.12f);
        layer.AddState("Death", Death());

        var upperBody = new BoneMask().Include(PathOf(Spine));
        foreach (var prefix in weaponPrefixes)
        {
            var weapon = c.AddLayer(prefix, 0f, AnimatorLayerBlending.Override, upperBody);
            var armed = weapon.AddState("Armed", Armed());
            var attacks = new[] { Attack1(prefix + "1"), Attack2(prefix + "2"), Attack3(prefix + "3") };
            foreach (var clip in attacks) weapon.AddState(clip.Name, clip).AddTransition(armed).AfterExitTime(0.9f).Over(0.12f);
        }
        return c;
    }

    /// <summary>Every clip of the prince, for checks and previews.</summary>
    public static IReadOnlyList<AnimationClip> AllClips() =>
        [Idle(), Walk(), Run(), Jump(), Fall(), Land(), Armed(), Attack1(), Attack2(), Attack3(), Dodge(), SwordSkill(), Stump(), Hit(), Death()];

    /// <summary>Builds the prince's rig under <paramref name="root"/> with an animator playing the controller.</summary>
    public static Animator Build(GameObject root, AnimatorController? controller = null)
    {
        HumanoidRig.Build(root, Look);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? CreateController();
        return animator;
    }
}
