using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Engine;

namespace Emberhall.Content.Enemies;

/// <summary>
/// The creatures of the courtyard, the great hall and the crypt: rig variants of the castle creature, each with its
/// own way of fighting, warning glow and voice. Every one is a pooled template of <see cref="CreatureBuilder"/>.
/// </summary>
public static class HallCreatures
{
    public const string SentryID = "Sentry", HoundID = "Hound", KnightID = "Knight", ShieldBearerID = "ShieldBearer";
    public const string DrakeID = "Drake", WarlordID = "Warlord";

    static Material Tint(string name, byte r, byte g, byte b) => new(name) { Albedo = Color.FromBytes(r, g, b) };
    static Material Glow(string name, byte r, byte g, byte b) => new(name) { Albedo = Color.FromBytes(r, g, b), Emission = Color.FromBytes(r, g, b) };

    /// <summary>The patrolling grunt: the common creature in a rust-brown hide, walking its loop.</summary>
    public static CreatureDesign Sentry { get; } = CreatureBuilder.Grunt with
    {
        EnemyID = SentryID,
        Look = RigLook.Creature with { Body = Tint("Sentry Hide", 132, 58, 36), Legs = Tint("Sentry Legs", 70, 36, 70) },
        Ai = CreatureAi.Patrol,
        DetectionRadius = 9f,
        AttackRange = 1.8f,
        AttackCooldown = 1.6f,
    };

    /// <summary>The hound: small, low and quick, a dark crimson hide; it only chases, and bites often and lightly.</summary>
    public static CreatureDesign Hound { get; } = new()
    {
        EnemyID = HoundID,
        Look = RigLook.Creature with
        {
            HipHeight = 0.62f,
            UpperLeg = 0.3f,
            LowerLeg = 0.3f,
            UpperArm = 0.38f,
            LowerArm = 0.38f,
            HeadSize = 0.34f,
            ChestSize = new Vector3(0.46f, 0.32f, 0.5f),
            Body = Tint("Hound Hide", 92, 20, 26),
            Skin = Tint("Hound Skin", 60, 26, 70),
            Legs = Tint("Hound Legs", 48, 18, 40),
            Eyes = Glow("Hound Eyes", 255, 60, 40),
        },
        Scale = 0.8f,
        MaxHealth = 20,
        Speed = 5f,
        DetectionRadius = 12f,
        AttackRange = 1.5f,
        AttackCooldown = 1.2f,
        Stagger = 40,
        HitLow = 4,
        HitHigh = 8,
        SwingSpeed = 1.35f,
        Ai = CreatureAi.Hound,
        HurtSound = GameSounds.HoundHurt,
        DeathSound = GameSounds.HoundDeath,
        Drops = LootTemplates.CreatureDrops,
    };

    /// <summary>The knight: tall and upright in dark iron with red trim, a sword in hand; it duels.</summary>
    public static CreatureDesign Knight { get; } = new()
    {
        EnemyID = KnightID,
        Look = RigLook.Creature with
        {
            HipHeight = 0.95f,
            UpperLeg = 0.44f,
            LowerLeg = 0.43f,
            UpperArm = 0.3f,
            LowerArm = 0.28f,
            HeadSize = 0.27f,
            ChestSize = new Vector3(0.52f, 0.36f, 0.32f),
            Body = new Material("Knight Plate") { Albedo = Color.FromBytes(64, 62, 74), Roughness = 0.3f },
            Trim = Tint("Knight Trim", 170, 30, 40),
            Skin = new Material("Knight Mail") { Albedo = Color.FromBytes(96, 90, 104), Roughness = 0.4f },
            Legs = Tint("Knight Greaves", 52, 48, 60),
            Boots = Tint("Knight Sabatons", 36, 32, 40),
            Eyes = Glow("Knight Eyes", 255, 80, 200),
        },
        MaxHealth = 60,
        Speed = 3.4f,
        DetectionRadius = 12f,
        AttackRange = 2f,
        StrafeRange = 4f,
        Stagger = 15,
        HitLow = 9,
        HitHigh = 15,
        Armed = true,
        Ai = CreatureAi.Duellist,
        HurtSound = GameSounds.KnightHurt,
        DeathSound = GameSounds.KnightDeath,
        Drops = LootTemplates.BruteDrops,
    };

    /// <summary>The shield bearer: a stocky creature behind a round shield that blocks blows from the front until broken.</summary>
    public static CreatureDesign ShieldBearer { get; } = CreatureBuilder.Grunt with
    {
        EnemyID = ShieldBearerID,
        Look = RigLook.Creature with { Body = Tint("Bearer Hide", 120, 28, 60), Skin = Tint("Bearer Violet", 86, 40, 120) },
        Scale = 1.1f,
        MaxHealth = 40,
        Speed = 2.6f,
        AttackCooldown = 2.4f,
        Stagger = 20,
        ShieldHealth = 40,
    };

    /// <summary>The drake, a lesser boss: big, crimson, glowing orange; it patrols its lair and slashes, stomps and charges.</summary>
    public static CreatureDesign Drake { get; } = CreatureBuilder.Brute with
    {
        EnemyID = DrakeID,
        Look = RigLook.Creature with
        {
            Body = Tint("Drake Scales", 140, 24, 20),
            Skin = Tint("Drake Belly", 190, 90, 40),
            Legs = Tint("Drake Legs", 90, 20, 24),
            Eyes = Glow("Drake Eyes", 255, 150, 20),
        },
        Scale = 1.6f,
        MaxHealth = 220,
        DetectionRadius = 11f,
        AttackRange = 2.8f,
        AttackCooldown = 2.2f,
        Ai = CreatureAi.Drake,
        HurtSound = GameSounds.DrakeHurt,
        DeathSound = GameSounds.DrakeDeath,
    };

    /// <summary>The warlord, a lesser boss: violet plate, a great sword; it patrols and strikes at once when near.</summary>
    public static CreatureDesign Warlord { get; } = CreatureBuilder.Brute with
    {
        EnemyID = WarlordID,
        Look = Knight.Look with
        {
            Body = new Material("Warlord Plate") { Albedo = Color.FromBytes(66, 30, 92), Roughness = 0.3f },
            Trim = Glow("Warlord Gold", 210, 160, 50),
            Eyes = Glow("Warlord Eyes", 255, 60, 30),
        },
        Scale = 1.45f,
        MaxHealth = 200,
        DetectionRadius = 11f,
        AttackRange = 2.6f,
        AttackCooldown = 2f,
        Armed = true,
        Ai = CreatureAi.Warlord,
        HurtSound = GameSounds.WarlordHurt,
        DeathSound = GameSounds.WarlordDeath,
    };

    /// <summary>Every kind, for the pools of the stages that hold them, the bestiary and the content check.</summary>
    public static IReadOnlyList<CreatureDesign> All { get; } = [Sentry, Hound, Knight, ShieldBearer, Drake, Warlord];
}
