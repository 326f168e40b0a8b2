using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Content.Enemies;

/// <summary>The designer values of one kind of creature.</summary>
public sealed record CreatureDesign
{
    /// <summary>The key of its pool (and the name of its template).</summary>
    public required string EnemyID { get; init; }
    public required RigLook Look { get; init; }
    /// <summary>Uniform size of the whole creature: rig, body, reach.</summary>
    public float Scale { get; init; } = 1f;
    public int MaxHealth { get; init; } = 30;
    public float Speed { get; init; } = 3f;
    public float DetectionRadius { get; init; } = 16f;
    public float AttackRange { get; init; } = 1.8f;
    public float AttackCooldown { get; init; } = 2f;
    /// <summary>Stagger chance per hit, in percent.</summary>
    public int Stagger { get; init; } = 30;
    /// <summary>Damage of a blow to the prince: low included, high excluded.</summary>
    public int HitLow { get; init; } = 6;
    public int HitHigh { get; init; } = 11;
    /// <summary>Playback speed of the attack clips: below 1 a slower, heavier swing.</summary>
    public float SwingSpeed { get; init; } = 1f;
    /// <summary>The camera shakes when its blow lands.</summary>
    public bool Heavy { get; init; }
    public string HurtSound { get; init; } = GameSounds.EnemyHurt;
    public string DeathSound { get; init; } = GameSounds.EnemyDeath;
    public CreatureAi Ai { get; init; } = CreatureAi.Hunter;
    /// <summary>A duellist starts circling under this distance.</summary>
    public float StrafeRange { get; init; } = 4f;
    /// <summary>Points of a breakable shield held before it; 0: no shield.</summary>
    public int ShieldHealth { get; init; }
    /// <summary>A sword in its right hand.</summary>
    public bool Armed { get; init; }
    public required Func<EnemyLootTable> Drops { get; init; }
    /// <summary>
    /// Set for a boss: its health is a <see cref="BossHealth"/> with a bar of this title across the top of the screen,
    /// it drops nothing and leaves play at once when it falls (opening its way out). Unset: a creature of the pools.
    /// </summary>
    public string? BossTitle { get; init; }
}

/// <summary>
/// Builds the castle's creatures as pooled enemy templates: the creature rig and its clips, an <see cref="EnemyHealth"/>
/// with its hit spark, hurt sound and drops, the <see cref="BossEnmeyAi"/> with its red warning glow, a nav agent,
/// a trigger body, and a claw hitbox (tag "EnemyHit") that the attack clips switch on only for the blow. At death the
/// creature falls (<see cref="EnemyDeathSequence"/>) before its spawner takes it back.
/// </summary>
public static class CreatureBuilder
{
    /// <summary>The enemy ID of the common creature, the default of the spawners' enemy groups.</summary>
    public const string GruntID = "DefaultEnemy";
    public const string BruteID = "Brute";

    /// <summary>Swing windows of the attack clips (seconds into the clip): the claws sweep, the fists land.</summary>
    public const float Attack1SwingStart = 0.36f, Attack1SwingEnd = 0.66f;
    public const float Attack2SwingStart = 0.52f, Attack2SwingEnd = 0.82f;

    /// <summary>Seconds from the killing blow to the pool taking the creature back: the death clip and a moment down.</summary>
    public const float DeathSeconds = 2.1f;

    /// <summary>The quick grunt: light, fast, often staggered, small drops.</summary>
    public static CreatureDesign Grunt { get; } = new()
    {
        EnemyID = GruntID,
        Look = RigLook.Creature,
        MaxHealth = 30,
        Speed = 3.2f,
        AttackRange = 1.8f,
        AttackCooldown = 2f,
        Stagger = 35,
        HitLow = 6,
        HitHigh = 11,
        Drops = LootTemplates.CreatureDrops,
    };

    /// <summary>The heavy brute: a third bigger, slow, hard to stagger; its blows hurt and shake the camera.</summary>
    public static CreatureDesign Brute { get; } = new()
    {
        EnemyID = BruteID,
        Look = RigLook.Creature with
        {
            Body = new Material("Brute Hide") { Albedo = Color.FromBytes(96, 22, 30) },
            Skin = new Material("Brute Violet") { Albedo = Color.FromBytes(70, 34, 96) },
            Legs = new Material("Brute Legs") { Albedo = Color.FromBytes(52, 22, 60) },
            Eyes = new Material("Brute Eyes") { Albedo = Color.FromBytes(255, 90, 40), Emission = Color.FromBytes(255, 70, 20) },
        },
        Scale = 1.35f,
        MaxHealth = 90,
        Speed = 2.2f,
        AttackRange = 2.3f,
        AttackCooldown = 2.8f,
        Stagger = 10,
        HitLow = 14,
        HitHigh = 21,
        SwingSpeed = 0.8f,
        Heavy = true,
        HurtSound = GameSounds.BruteHurt,
        DeathSound = GameSounds.BruteDeath,
        Drops = LootTemplates.BruteDrops,
    };

    static readonly Material Pauldron = new("Brute Iron") { Albedo = Color.FromBytes(60, 58, 64), Roughness = 0.35f };

    /// <summary>
    /// The creature's controller: locomotion on "Speed" (or, for a duellist, on "MoveX" and "MoveY"), "Attack",
    /// "Attack1", "Attack2" and "Attack3" carrying the swing events at <paramref name="swingSpeed"/> (each also
    /// entered from locomotion through the trigger of its name), "Hit" (and "Hit1") for staggers, "Death" (also
    /// through the trigger "Die"). One per template: the copies of a pool share it.
    /// </summary>
    public static AnimatorController CreateController(float swingSpeed = 1f, bool duellist = false)
    {
        var c = new AnimatorController("Creature Fighter").AddFloat("Speed").AddFloat("MoveX").AddFloat("MoveY").AddTrigger("Die");
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", duellist
            ? new BlendTree2D("MoveX", "MoveY").Add(0, 0, CreatureAnimations.Idle()).Add(0, 1, CreatureAnimations.Walk())
                .Add(0, -1, CreatureAnimations.WalkBack()).Add(-1, 0, CreatureAnimations.StrafeLeft()).Add(1, 0, CreatureAnimations.StrafeRight())
            : new BlendTree1D("Speed").Add(0f, CreatureAnimations.Idle()).Add(CreatureAnimations.WalkSpeed, CreatureAnimations.Walk())
                .Add(CreatureAnimations.RunSpeed, CreatureAnimations.Run()));
        var attack1 = Swing(CreatureAnimations.Attack1(), Attack1SwingStart, Attack1SwingEnd);
        var attack2 = Swing(CreatureAnimations.Attack2(), Attack2SwingStart, Attack2SwingEnd);
        // The third attack (a charge) is the stomp driven faster.
        foreach (var (name, clip, speed) in (ReadOnlySpan<(string, AnimationClip, float)>)
                 [("Attack", attack1, 1f), ("Attack1", attack1, 1f), ("Attack2", attack2, 1f), ("Attack3", attack2, 1.3f)])
        {
            var state = layer.AddState(name, clip);
            state.Speed = swingSpeed * speed;
            state.AddTransition(move).AfterExitTime(0.92f).Over(0.15f);
            c.AddTrigger(name);
            move.AddTransition(state).WhenTrigger(name).Over(0.1f);
        }
        var hit = CreatureAnimations.Hit();
        foreach (var name in (ReadOnlySpan<string>)["Hit", "Hit1"])
            layer.AddState(name, hit).AddTransition(move).AfterExitTime(0.92f).Over(0.15f);
        var death = layer.AddState("Death", CreatureAnimations.Death());
        layer.AddAnyStateTransition(death).WhenTrigger("Die").Over(0.1f);
        return c;
    }

    static AnimationClip Swing(AnimationClip clip, float start, float end) =>
        clip.AddEvent(start, nameof(EnemyHitboxSwitch.SwingStart)).AddEvent(end, nameof(EnemyHitboxSwitch.SwingEnd));

    /// <summary>
    /// An enemy pool under <paramref name="parent"/> holding each of <paramref name="kinds"/> with its number of copies.
    /// It is built asleep and then woken, so it copies its creatures before anything starts (under a stage built
    /// asleep, when the stage wakes).
    /// </summary>
    public static EnemyPool AddPool(Transform parent, params ReadOnlySpan<(CreatureDesign Design, int Copies)> kinds)
    {
        var go = new GameObject("EnemyPool");
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        var pool = go.AddComponent<EnemyPool>();
        foreach (var (design, copies) in kinds)
            pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = design.EnemyID, prefab = Template(design), initialPoolSize = copies });
        go.SetActive(true);
        return pool;
    }

    /// <summary>The pooled template of <paramref name="design"/>; sounds come from the current world's assets.</summary>
    public static ObjectTemplate Template(CreatureDesign design)
    {
        var controller = CreateController(design.SwingSpeed, design.Ai == CreatureAi.Duellist);
        var sounds = new CreatureSounds(Sound(design.HurtSound), Sound(design.DeathSound),
            [Sound(GameSounds.Footstep1), Sound(GameSounds.Footstep3)], Sound(GameSounds.ShieldBlock), Sound(GameSounds.ShieldBreak));
        var drops = design.Drops();
        return new ObjectTemplate(design.EnemyID, root => Build(root, design, controller, sounds, drops));
    }

    /// <summary>The clips of one template, looked up once for all its copies.</summary>
    sealed record CreatureSounds(AudioClip? Hurt, AudioClip? Death, AudioClip?[] Steps, AudioClip? Block, AudioClip? Break);

    static void Build(GameObject root, CreatureDesign d, AnimatorController controller, CreatureSounds sounds, EnemyLootTable drops)
    {
        root.Transform.LocalScale = new Vector3(d.Scale);
        var bones = HumanoidRig.Build(root, d.Look);
        if (d.Heavy)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                HumanoidRig.AddPart(bones[HumanoidBones.Chest], side < 0 ? "LeftPauldronPart" : "RightPauldronPart",
                    PartShape.Ellipsoid(new Vector3(0.32f, 0.2f, 0.34f)), Pauldron,
                    new Vector3(side * d.Look.ShoulderWidth, d.Look.NeckLength * 0.8f + 0.08f, 0f), new Vector3(0f, 0f, side * -20f));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        // Body, in local units (the scale grows it with the rig).
        var body = root.AddComponent<CapsuleCollider>();
        (body.Radius, body.Height, body.Center, body.IsTrigger) = (0.45f, 1.8f, new Vector3(0f, 0.9f, 0f), true);

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = d.Speed;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.4f * d.Scale;
        agent.Height = 1.8f * d.Scale;
        agent.StoppingDistance = d.AttackRange * 0.75f;

        var claws = new GameObject("Claws") { Tag = HitTags.EnemyHit };
        claws.Transform.SetParent(root.Transform, false);
        claws.Transform.LocalPosition = new Vector3(0f, 0.9f, 1.05f);
        var reach = claws.AddComponent<BoxCollider>();
        (reach.Size, reach.IsTrigger) = (new Vector3(1.3f, 1.4f, 1.5f), true);
        var range = claws.AddComponent<EnemyHit>();
        (range._Hit1, range._Hit2) = (d.HitLow, d.HitHigh);
        if (d.Heavy)
        {
            var shake = claws.AddComponent<CameraShakeTrigger>();
            (shake.Duration, shake.Magnitude) = (0.35f, 0.3f);
            claws.AddComponent<HeavyHitShake>().Shake = shake;
        }
        var hitboxes = root.AddComponent<EnemyHitboxSwitch>();
        hitboxes.Hitboxes = [claws];
        hitboxes.Anim = animator;

        var ai = root.AddComponent<BossEnmeyAi>();
        ai.probability = d.Stagger;
        if (d.Ai == CreatureAi.Hunter)
        {
            ai.detectionRadius = d.DetectionRadius;
            ai.attackRange = d.AttackRange;
            ai.attackCooldown = d.AttackCooldown;
            ai._anim = animator;
            ai._telegraphiceffect = CreatureEffects.AddTelegraph(root, 0.9f);
        }
        else CreatureFighters.Add(root, d, ai, animator, agent);
        if (d.Armed) HumanoidRig.BuildSword(bones[HumanoidBones.WeaponSocket], "CreatureSword").Transform.LocalScale = new Vector3(1.15f);

        if (d.BossTitle is { } title)
        {
            var boss = root.AddComponent<BossHealth>();
            boss._MaxHealth = boss._CurrentHealth = d.MaxHealth;
            boss.Hiteffect = CreatureEffects.AddHitSpark(root);
            boss._damageclip = sounds.Hurt;
            var bar = Ui.BossHealthBar.Attach(boss, title);
            var fightBar = root.AddComponent<BossFightBar>();
            (fightBar.bar, fightBar.bossName) = (bar.Canvas, title);
            root.AddComponent<EnemyFootsteps>().Steps = sounds.Steps;
            return;
        }

        var loot = LootTemplates.AddSpawner(root, drops);
        var health = root.AddComponent<EnemyHealth>();
        health._MaxHealth = health._CurrentHealth = d.MaxHealth;
        health.Hiteffect = CreatureEffects.AddHitSpark(root);
        health._damageclip = sounds.Hurt;
        health._lootspawner = loot;

        var fall = root.AddComponent<EnemyDeathSequence>();
        fall.Anim = animator;
        fall.DeathClip = sounds.Death;
        fall.Body = body;
        fall.Hitboxes = hitboxes;
        fall.DeathSeconds = DeathSeconds;

        if (d.ShieldHealth > 0) CreatureFighters.AddShield(root, bones, d.ShieldHealth, body, sounds.Block, sounds.Break);
        root.AddComponent<EnemyFootsteps>().Steps = sounds.Steps;
        CreatureEffects.AddSpawnPuff(root);
    }

    static AudioClip? Sound(string name)
    {
        var assets = World.Current.Assets;
        return assets.Contains(GameSounds.Folder + name) ? assets.Load<AudioClip>(GameSounds.Folder + name) : null;
    }
}
