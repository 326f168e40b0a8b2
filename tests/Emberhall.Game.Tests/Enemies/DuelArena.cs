using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Enemies;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Enemies;

/// <summary>A headless world with a baked floor, the player (tagged "Player") and one enemy at the origin facing +Z,
/// with a nav agent, the creature rig and its fighting controller.</summary>
sealed class DuelArena : IDisposable
{
    public const float Dt = 0.02f;

    public readonly World World = new(new WorldOptions { Seed = 11 });
    public readonly GameObject Enemy;
    public readonly NavAgent Agent;
    public readonly Animator Animator;
    public readonly Transform Player;

    /// <param name="pillar">Where a hall pillar (a capsule 0.55 m wide, as the great hall's) stands, baked out of the floor.</param>
    public DuelArena(float playerDistance = 30f, bool player = true, bool duellist = false, Vector3? pillar = null)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        if (pillar is { } at)
        {
            var column = new GameObject("Pillar");
            column.Transform.Position = at + new Vector3(0, 3f, 0);
            var capsule = column.AddComponent<CapsuleCollider>();
            (capsule.Radius, capsule.Height) = (0.55f, 6f);
        }
        NavMesh.Bake(new NavMeshBuildSettings { Name = "Arena", Area = new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40, 2.5f, 40)) });

        var p = new GameObject("Prince") { Tag = "Player" };
        p.Transform.Position = new Vector3(0, 0, playerDistance);
        p.SetActive(player);
        Player = p.Transform;

        Enemy = new GameObject("Enemy");
        Animator = CreatureAnimations.Build(Enemy, CreatureBuilder.CreateController(duellist: duellist));
        Agent = Enemy.AddComponent<NavAgent>();
        Agent.Speed = 3.5f;
    }

    /// <summary>Puts the player <paramref name="distance"/> from the enemy, along +Z from it.</summary>
    public void PlayerAt(float distance) => Player.Position = Enemy.Transform.Position + new Vector3(0, 0, distance);

    public void Step() => World.Step(Dt);
    public void Seconds(float s) => World.StepSeconds(s, Dt);
    public int Lines(string message) => World.Memory.Count(message);

    public void Dispose() => World.Dispose();
}
