using System.Numerics;
using Emberhall.Content.Cameras;
using Emberhall.Content.Player;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Scenes;

/// <summary>What the trap hall's tests and tools reach for.</summary>
public sealed class TrapHallParts
{
    public required Prince Prince { get; init; }
    public required Traps_saw CrossingSaw { get; init; }
    public required Traps_saw CircuitSaw { get; init; }
    public required spikeTrap Spikes { get; init; }
    public required Chest GuardedChest { get; init; }
    public required GameObject PillarBehind { get; init; }
}

/// <summary>
/// A long stone hall for trying the traps: the prince starts at the south end with a pillar right behind him (it
/// turns see-through as the camera looks past it), walks north across a saw shuttling in its floor slot, past a
/// second saw running a square circuit, onto the spike plate that guards a chest at the far end.
/// Init: the room, the traps, the lights, the prince and his camera.
/// </summary>
public static class TrapHallScene
{
    public const string Name = "TrapHall";

    public const float HalfWidth = 8f, South = -14f, North = 16f, WallHeight = 5f;
    public static readonly Vector3 PrinceStart = new(0f, 0f, -6f);
    public static readonly Vector3 PillarBehindAt = new(0f, 0f, -9.5f);
    public static readonly Vector3 SpikePlateAt = new(0f, 0f, 9f);
    public static readonly Vector3 ChestAt = new(0f, 0f, 11.6f);

    public static void Build(Scene scene) => Create();

    public static TrapHallParts Create()
    {
        var m = new CastlePalette();
        var box = PrimitiveMeshes.Box();
        var root = new GameObject("Trap hall");

        TiledGround(root, m, HalfWidth, South, North, South, North);
        float t = 1f, midZ = (South + North) / 2f, depth = North - South + 2f * t;
        Block(root, "NorthWall", box, m.Stone, new Vector3(0f, WallHeight / 2f, North + t / 2f), new Vector3(HalfWidth * 2f + 2f * t, WallHeight, t));
        Block(root, "SouthWall", box, m.Stone, new Vector3(0f, WallHeight / 2f, South - t / 2f), new Vector3(HalfWidth * 2f + 2f * t, WallHeight, t));
        Block(root, "WestWall", box, m.Stone, new Vector3(-HalfWidth - t / 2f, WallHeight / 2f, midZ), new Vector3(t, WallHeight, depth));
        Block(root, "EastWall", box, m.Stone, new Vector3(HalfWidth + t / 2f, WallHeight / 2f, midZ), new Vector3(t, WallHeight, depth));

        // The colonnade, and one pillar in the camera's way behind the prince: all of them see-through when in the way.
        var pillar = PrimitiveMeshes.Box();
        var behind = TrapKit.SeeThrough(Block(root, "PillarBehind", pillar, m.DarkStone, PillarBehindAt + new Vector3(0f, 2f, 0f), new Vector3(1.1f, 4f, 1.1f)));
        for (float z = -10f; z <= 14f; z += 6f)
            foreach (float x in (ReadOnlySpan<float>)[-6f, 6f])
                TrapKit.SeeThrough(Block(root, "Pillar", pillar, m.DarkStone, new Vector3(x, 2f, z), new Vector3(1f, 4f, 1f)));

        var crossing = TrapKit.Saw(root, m, "CrossingSaw", 3f, true, new Vector3(-5f, 0f, 1f), new Vector3(5f, 0f, 1f));
        var circuit = TrapKit.Saw(root, m, "CircuitSaw", 2.5f, true,
            new Vector3(-5.5f, 0f, 4.5f), new Vector3(-2f, 0f, 4.5f), new Vector3(-2f, 0f, 8f), new Vector3(-5.5f, 0f, 8f));

        var chestGo = GatehouseChests.Shell(root, "GuardedChest", m, ChestAt, 180f, m.Wood, out var lid);
        var chest = chestGo.AddComponent<Chest>();
        chest._ChestDoor = lid;
        chest._checkopendirection = GatehouseChests.LidOpen;
        chest._rewardName = "Ember Key";
        chest._AddPickItem = true;
        var spikes = TrapKit.SpikePlate(root, m, SpikePlateAt, chest);

        Torch(root, m, new Vector3(-HalfWidth + 0.05f, 2.4f, -4f), 90f);
        Torch(root, m, new Vector3(HalfWidth - 0.05f, 2.4f, -4f), -90f);
        Torch(root, m, new Vector3(-HalfWidth + 0.05f, 2.4f, 8f), 90f);
        Torch(root, m, new Vector3(HalfWidth - 0.05f, 2.4f, 8f), -90f);
        Brazier(root, m, new Vector3(-3.2f, 0f, 13.5f), 2.4f, 10f);
        Brazier(root, m, new Vector3(3.2f, 0f, 13.5f), 2.4f, 10f);
        Banner(root, m.BannerRed, m.Gold, new Vector3(0f, 3.6f, North - 0.03f), 180f);
        Sky(new Vector3(55f, 200f, 0f), 0.8f, 0.015f);

        var prince = PrinceBuilder.Build(PrinceStart);
        var health = prince.Root.AddComponent<playerHealth>();
        health._maxHealth = health._currentHealth = 100;
        var lookPanel = CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("LookCanvas", 5));
        var rig = CameraRigBuilder.Create(prince.Root.Transform, lookPanel,
            Physics.DefaultRaycastLayers & ~(1 << PrinceBuilder.PlayerLayer) & ~(1 << TrapKit.SeeThroughLayer));
        rig.Distance = 6.5f;
        rig.Pitch = 14f;
        TrapKit.AddSeeThroughPass(rig.GameObject, rig.GetComponentInChildren<Camera>());

        return new TrapHallParts
        {
            Prince = prince, CrossingSaw = crossing, CircuitSaw = circuit, Spikes = spikes, GuardedChest = chest, PillarBehind = behind,
        };
    }
}
