using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Enemies;

/// <summary>
/// The fighting parts of the creatures that do not hunt with the telegraphing AI: the patrol, hound, duellist and
/// lesser-boss AIs with their warning glow, and the breakable shield. Their creature still carries its
/// <see cref="BossEnmeyAi"/>, which the health asks for the stagger chance on every hit; it never chases itself.
/// </summary>
public static class CreatureFighters
{
    /// <summary>A detection radius no distance is within: the AI holds the stagger chance and nothing more.</summary>
    const float NeverChases = -1f;

    static readonly Material ShieldWood = new("Shield Boards") { Albedo = Color.FromBytes(92, 52, 34), Roughness = 0.8f };
    static readonly Material ShieldIron = new("Shield Iron") { Albedo = Color.FromBytes(70, 66, 74), Roughness = 0.35f };
    static readonly Material ShieldBoss = new("Shield Boss") { Albedo = Color.FromBytes(170, 40, 48), Emission = Color.FromBytes(40, 6, 8) };

    public static void Add(GameObject root, CreatureDesign d, BossEnmeyAi staggerRules, Animator animator, NavAgent agent)
    {
        staggerRules.detectionRadius = NeverChases;
        staggerRules.attackRange = NeverChases;
        switch (d.Ai)
        {
            case CreatureAi.Patrol: Patroller<BasicEnemy>(root, d, animator, agent); break;
            case CreatureAi.Drake: Patroller<Dragonboss1>(root, d, animator, agent); break;
            case CreatureAi.Warlord: Patroller<EnemyBoss1>(root, d, animator, agent); break;
            case CreatureAi.Hound:
                var hound = root.AddComponent<EnemyAi>();
                hound.detectionRadius = d.DetectionRadius;
                hound.attackRange = d.AttackRange;
                hound.attackCooldown = d.AttackCooldown;
                hound.agent = agent;
                hound._anim = animator;
                // The hound's AI plays only its bite; its run follows the agent through the stagger holder's "Speed".
                staggerRules._anim = animator;
                break;
            case CreatureAi.Duellist:
                var knight = root.AddComponent<Advanceenemy>();
                knight.detectionRange = d.DetectionRadius;
                knight.attackRange = d.AttackRange;
                knight.strafeRange = d.StrafeRange;
                knight.agent = agent;
                knight.animator = animator;
                // A duellist turns itself toward the player; the agent only carries it, all the way to the point of
                // its back-off (stopping short would leave it waiting out the back-off's time limit).
                agent.UpdateRotation = false;
                agent.StoppingDistance = Advanceenemy.BackOffReach / 2f;
                break;
        }
        var telegraph = root.AddComponent<AttackTelegraph>();
        telegraph.Anim = animator;
        telegraph.Effect = CreatureEffects.AddTelegraph(root, 0.9f);
    }

    static void Patroller<T>(GameObject root, CreatureDesign d, Animator animator, NavAgent agent) where T : PatrolEnemy, new()
    {
        var ai = root.AddComponent<T>();
        ai.detectionRange = d.DetectionRadius;
        ai.attackRange = d.AttackRange;
        ai.attackCooldown = d.AttackCooldown;
        ai.agent = agent;
        ai._animator = animator;
    }

    /// <summary>
    /// A round shield held before the chest: boards, an iron rim and a red boss. Its collider, a little larger than
    /// the boards so that a blow from the front meets it first, stands on the same object, which is shown only while
    /// the shield is up. A blow on it clangs and sparks; breaking it throws splinters.
    /// </summary>
    public static EnemyShield AddShield(GameObject root, Dictionary<string, Transform> bones, int points, CapsuleCollider body,
        AudioClip? block, AudioClip? broken)
    {
        var plate = new GameObject("Shield");
        plate.Transform.SetParent(bones[HumanoidBones.Chest], false);
        plate.Transform.LocalPosition = new Vector3(-0.08f, 0.05f, 0.42f);
        HumanoidRig.AddPart(plate.Transform, "BoardsPart", PartShape.Cylinder(0.95f, 0.07f), ShieldWood, Vector3.Zero, new Vector3(90f, 0f, 0f));
        HumanoidRig.AddPart(plate.Transform, "RimPart", PartShape.Cylinder(1.02f, 0.05f), ShieldIron, new Vector3(0f, 0f, -0.012f), new Vector3(90f, 0f, 0f));
        HumanoidRig.AddPart(plate.Transform, "BossPart", PartShape.Sphere(0.22f), ShieldBoss, new Vector3(0f, 0f, 0.05f));
        var collider = plate.AddComponent<BoxCollider>();
        (collider.Size, collider.Center, collider.IsTrigger) = (new Vector3(1.2f, 1.5f, 0.5f), new Vector3(0f, -0.15f, 0.05f), true);

        var shield = root.AddComponent<EnemyShield>();
        shield._ShieldHealth = shield._CurrentShieldHealth = points;
        shield.Enemycolider = body;
        shield.shieldcolider = collider;
        shield._ShieldHit = block;
        shield._DestroyShield = CreatureEffects.AddShieldSplinters(root);
        shield.BreakSound = broken;
        shield.BlockSpark = CreatureEffects.AddBlockSpark(root);
        return shield;
    }
}
