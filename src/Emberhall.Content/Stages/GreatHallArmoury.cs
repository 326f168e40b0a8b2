using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The great hall's armoury and what the scene wires and the tests reach for in it.</summary>
public sealed class GreatHallArmoury
{
    public required GameObject Root { get; init; }
    /// <summary>The barred door in the hall's west wall, and the lock before it that wants the key of the guarded chest.</summary>
    public required Portcullis Door { get; init; }
    public required KeyChecker Lock { get; init; }
    /// <summary>Its keepers, who come out of the racks' shadows once the prince is inside, and the volume inside the door.</summary>
    public required SimpleEnemySpawner Spawner { get; init; }
    public required EnemyspaenNearPlayer SpawnVolume { get; init; }
    public required IReadOnlyList<RewardChest> Chests { get; init; }
}

/// <summary>
/// The armoury off the great hall's west aisle, behind a barred door just north of the guarded chest, whose key it
/// wants: a low room under a flat ceiling, racks of spears and axes along its walls, a brazier, and two reward chests
/// against the far wall. Its keepers fall on the prince as he steps in: a knight, a shield bearer and a grunt. The spikes guard the key, so the chest's risk is what buys the room.
/// </summary>
public static class GreatHallArmouryBuilder
{
    public const string KeyName = "Armoury Key";
    public const string AreaName = "Armoury";
    public const string ClearedMessage = "Armoury cleared";
    public const string LockedMessage = "The armoury is barred: it needs the Armoury Key";

    /// <summary>The doorway in the hall's west wall, a little north of the guarded chest.</summary>
    public static readonly Doorway Doorway = new(116.6f, GreatHallStage.DoorWidth, GreatHallStage.DoorHeight);
    // The room's inner extent: x from West to East (the hall's west wall's outer face), z from South to North.
    public const float West = -20f, East = -GreatHallStage.HalfWidth - GreatHallStage.WallThickness, South = 109f, North = 122f;
    /// <summary>Its ceiling stands above the hall's nav-mesh top, so that it is never taken for a floor.</summary>
    public const float WallHeight = 6f, WallThickness = 1f;

    /// <summary>The volume just inside the door, and where the keepers appear: by the far wall and in the corners.</summary>
    public static readonly Vector3 SpawnVolumeCenter = new(-12.6f, 1.5f, 116.6f);
    public static readonly Vector3 SpawnVolumeSize = new(2.8f, 3f, 4.2f);
    public static readonly IReadOnlyList<Vector3> SpawnPlaces = [new(-17.5f, 0f, 118.5f), new(-17.5f, 0f, 111.5f), new(-13f, 0f, 120.3f)];
    /// <summary>One wave, one round: a keeper from each place.</summary>
    public static readonly IReadOnlyList<(string EnemyID, int Count)[]> WavePlan =
    [
        [(HallCreatures.KnightID, 1), (HallCreatures.ShieldBearerID, 1), (CreatureBuilder.GruntID, 1)],
    ];
    public static readonly IReadOnlyList<Vector3> ChestPlaces = [new(-19.3f, 0f, 119.5f), new(-19.3f, 0f, 113.5f)];
    /// <summary>The chests face the door, from the far wall.</summary>
    public const float ChestYaw = 90f;

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh Shaft = PrimitiveMeshes.Cylinder(0.03f, 2.1f, 6);
    static readonly Mesh Haft = PrimitiveMeshes.Cylinder(0.035f, 1.1f, 6);

    public static GreatHallArmoury Build(GameObject stageRoot, CastlePalette m, AudioClip? chestSound)
    {
        var root = new GameObject("Armoury");
        root.Transform.SetParent(stageRoot.Transform, false);
        float midX = (West + East) / 2f, midZ = (South + North) / 2f, t = WallThickness, h = WallHeight;

        // The floor, the walls and the ceiling; the hall's west wall closes its east side.
        Block(root, "Floor", Box, m.Floor, new Vector3(midX, -0.48f, midZ), new Vector3(East - West + 2f, 1f, North - South + 2f));
        Block(root, "WestWall", Box, m.Stone, new Vector3(West - t / 2f, h / 2f, midZ), new Vector3(t, h, North - South + 2f * t));
        Block(root, "SouthWall", Box, m.Stone, new Vector3(midX - t / 2f, h / 2f, South - t / 2f), new Vector3(East - West + t, h, t));
        Block(root, "NorthWall", Box, m.Stone, new Vector3(midX - t / 2f, h / 2f, North + t / 2f), new Vector3(East - West + t, h, t));
        Block(root, "Ceiling", Box, m.DarkStone, new Vector3(midX - t / 2f, h + 0.15f, midZ), new Vector3(East - West + t, 0.3f, North - South + 2f * t));
        Add(root, "Sill", Box, m.DarkStone, new Vector3(East + GreatHallStage.WallThickness / 2f, 0.01f, Doorway.Z), null,
            new Vector3(GreatHallStage.WallThickness + 0.3f, 0.06f, Doorway.Width));

        // The bars across the doorway, facing along the hall's west wall, and the lock on the aisle's side.
        var holder = Marker(root, "ArmouryDoorway", new Vector3(-GreatHallStage.HalfWidth - GreatHallStage.WallThickness / 2f, 0f, Doorway.Z), 90f).GameObject;
        var door = CastleGates.BuildPortcullis(holder, m, Vector3.Zero, Doorway.Width, Doorway.Height, "ArmouryDoor");
        var keyLock = CastleGates.Lock(root, "ArmouryLock", door, KeyName, LockedMessage,
            new Vector3(-GreatHallStage.HalfWidth + 1.2f, 0f, Doorway.Z), new Vector3(2.4f, 2.4f, Doorway.Width + 0.4f));
        CastleGates.LockPlate(root, m, new Vector3(-GreatHallStage.HalfWidth + 0.05f, 1.3f, Doorway.Z + Doorway.Width / 2f + 0.4f), -90f);

        BuildRacks(root, m);
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        Torch(lights, m, new Vector3(West + 0.05f, 2.4f, 116.5f), 90f);
        Torch(lights, m, new Vector3(-15f, 2.4f, North - 0.05f), 180f);
        Torch(lights, m, new Vector3(-15f, 2.4f, South + 0.05f), 0f);
        Brazier(lights, m, new Vector3(-11.9f, 0f, 111f), 2.4f, 9f);
        Banner(lights, m.BannerRed, m.Gold, new Vector3(West + 0.03f, 3.8f, 116.5f), -90f);

        var chests = new List<RewardChest>();
        for (int i = 0; i < ChestPlaces.Count; i++)
            chests.Add(GatehouseChests.PlaceRewardChest(root, m, chestSound, ChestPlaces[i], ChestYaw, "ArmouryChest" + (i + 1)));

        var spawnerGo = new GameObject("ArmourySpawner");
        spawnerGo.Transform.SetParent(root.Transform, false);
        var spawner = spawnerGo.AddComponent<SimpleEnemySpawner>();
        var area = new SimpleEnemySpawner.SpawnArea { areaName = AreaName };
        SpawnPoints(area, spawnerGo, "SpawnPoint", SpawnPlaces, 90f); // facing the door
        Waves(area, WavePlan);
        spawner.spawnAreas.Add(area);
        spawner.Messagepop = ClearedMessage;
        spawner._iconwhenwavecompleter = PaintedIcon("Shield");
        var volume = WakeVolume(root, "ArmourySpawnVolume", SpawnVolumeCenter, SpawnVolumeSize, AreaName, spawner);
        return new GreatHallArmoury { Root = root, Door = door, Lock = keyLock, Spawner = spawner, SpawnVolume = volume, Chests = chests };
    }

    /// <summary>A rack on the north wall and one on the south: a wooden frame with spears stood in it and axes hung on pegs.</summary>
    static void BuildRacks(GameObject root, CastlePalette m)
    {
        var racks = new GameObject("Racks");
        racks.Transform.SetParent(root.Transform, false);
        foreach (float z in (ReadOnlySpan<float>)[South + 0.45f, North - 0.45f])
            {
                // Along the door's half of the room, clear of the chests' corner.
                var rack = Marker(racks, "Rack", new Vector3(-14f, 0f, z)).GameObject;
                Solid(rack, new Vector3(2.6f, 2.2f, 0.6f), 1.1f);
                Add(rack, "Rail", Box, m.Wood, new Vector3(0f, 1.5f, 0f), null, new Vector3(2.6f, 0.1f, 0.12f));
                Add(rack, "Foot", Box, m.Wood, new Vector3(0f, 0.1f, 0f), null, new Vector3(2.6f, 0.2f, 0.5f));
                for (int i = 0; i < 5; i++)
                {
                    float px = -1.0f + i * 0.5f;
                    Add(rack, "Spear", Shaft, m.Wood, new Vector3(px, 0.15f, 0f), MathX.FromEuler(0f, 0f, 4f));
                    Add(rack, "Tip", Box, m.Iron, new Vector3(px - 0.14f, 2.3f, 0f), MathX.FromEuler(0f, 0f, 45f), new Vector3(0.12f, 0.12f, 0.03f));
                }
                foreach (float px in (ReadOnlySpan<float>)[-0.8f, 0.8f])
                {
                    Add(rack, "AxeHaft", Haft, m.Wood, new Vector3(px, 0.5f, 0.15f));
                    Add(rack, "AxeHead", Box, m.Iron, new Vector3(px + 0.12f, 1.45f, 0.15f), null, new Vector3(0.28f, 0.2f, 0.03f));
                }
            }
    }
}
