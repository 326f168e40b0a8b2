using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The courtyard's walled garden and what the scene wires and the tests reach for in it.</summary>
public sealed class CourtyardGarth
{
    public required GameObject Root { get; init; }
    /// <summary>The sentries on their round about the fountain and the hound in the far bed.</summary>
    public required EnemyPosts Guard { get; init; }
    /// <summary>The ambush under the cloister's roof, and the volume before the chest that springs it.</summary>
    public required SimpleEnemySpawner Spawner { get; init; }
    public required EnemyspaenNearPlayer SpawnVolume { get; init; }
    public required RewardChest Chest { get; init; }
}

/// <summary>
/// The cloister garth west of the court, through an open doorway in its west wall: a walled lawn crossed by paved
/// walks, a fountain in the middle, clipped hedges in the beds, and a roofed cloister walk along the north wall
/// with a reward chest under it. Two sentries walk their round about the fountain and a hound lies under the
/// south-west bed; walking up to the chest springs an ambush from the garth's corners, two waves. Nothing here is on the
/// way to the far gate: it is a detour, and its chest and its creatures' energy are what it pays.
/// </summary>
public static class CourtyardGarthBuilder
{
    public const string GuardName = "GarthGuard";
    public const string AreaName = "Cloister Garth";
    public const string ClearedMessage = "Garth cleared";

    /// <summary>The doorway in the court's west wall, between the two carts.</summary>
    public static readonly Doorway Doorway = new(56f, CourtyardStage.GateWidth, CourtyardStage.GateHeight);

    // The garth's inner extent: x from West to East (the court's west wall's outer face), z from South to North.
    public const float West = -31f, East = -CourtyardStage.HalfWidth - CourtyardStage.WallThickness, South = 46f, North = 66f;
    public const float WallHeight = 4.5f, WallThickness = 1f;
    public static readonly Vector3 FountainAt = new(-24f, 0f, 56f);
    /// <summary>The cloister's pillars stand along this line; its roof reaches from them to the north wall.</summary>
    public const float CloisterZ = 63f, CloisterHeight = 3.4f;

    /// <summary>The garth's guard: a kind and its loop (its first point is where it stands; a single point, it waits there).</summary>
    public static readonly IReadOnlyList<(string EnemyID, Vector3[] Loop)> GuardPlan =
    [
        (HallCreatures.SentryID, [new(-20.5f, 0f, 52.5f), new(-27.5f, 0f, 52.5f), new(-27.5f, 0f, 59.5f), new(-20.5f, 0f, 59.5f)]),
        (HallCreatures.SentryID, [new(-27.5f, 0f, 59.5f), new(-20.5f, 0f, 59.5f), new(-20.5f, 0f, 52.5f), new(-27.5f, 0f, 52.5f)]),
        (HallCreatures.HoundID, [new(-29f, 0f, 50.5f)]),
    ];

    /// <summary>The chest under the cloister's roof against the north wall, between its first two pillars, facing the
    /// lawn; the volume about it that springs the ambush.</summary>
    public static readonly Vector3 ChestAt = new(-26.2f, 0f, 65.2f);
    public const float ChestYaw = 180f;
    public static readonly Vector3 SpawnVolumeCenter = new(-26.2f, 1.5f, 63.8f);
    public static readonly Vector3 SpawnVolumeSize = new(5f, 3f, 4.4f);
    public static readonly IReadOnlyList<Vector3> SpawnPlaces = [new(-29.5f, 0f, 47.5f), new(-18.5f, 0f, 47.5f), new(-18.5f, 0f, 64.5f)];
    public static readonly IReadOnlyList<(string EnemyID, int Count)[]> WavePlan =
    [
        [(CreatureBuilder.GruntID, 2), (HallCreatures.HoundID, 1)],
        [(CreatureBuilder.GruntID, 2), (CreatureBuilder.BruteID, 1)],
    ];

    /// <summary>The hedges in the lawn's beds: centre and size. None stands before the chest, so the way to it is open from the lawn.</summary>
    static readonly (Vector3 At, Vector3 Size)[] Hedges =
    [
        (new(-28.5f, 0f, 49f), new(3f, 1.1f, 1f)), (new(-19.5f, 0f, 49f), new(3f, 1.1f, 1f)), (new(-30.2f, 0f, 55f), new(1f, 1.1f, 3f)),
    ];

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Material Lawn = new("Garth lawn") { Albedo = Color.Hex("#4f6b34"), Roughness = 1f };
    static readonly Material Hedge = new("Clipped hedge") { Albedo = Color.Hex("#2f4a22"), Roughness = 1f };
    static readonly Material Water = new("Fountain water") { Albedo = Color.Hex("#2a4656"), Roughness = 0.1f };
    static readonly Mesh Basin = new MeshBuilder { FaceJitter = 0.05f }.AddCylinder(Vector3.Zero, 1.7f, 0.6f, 14).ToMesh("Fountain basin");
    static readonly Mesh Pillar = new MeshBuilder { FaceJitter = 0.04f }
        .AddCylinder(Vector3.Zero, 0.36f, 0.25f, 8)
        .AddCylinder(new Vector3(0f, 0.25f, 0f), 0.26f, CloisterHeight - 0.5f, 8)
        .AddBox(new Vector3(0f, CloisterHeight - 0.12f, 0f), new Vector3(0.7f, 0.25f, 0.7f)).ToMesh("Cloister pillar");

    public static CourtyardGarth Build(GameObject stageRoot, CastlePalette m, AudioClip? chestSound)
    {
        var root = new GameObject("CloisterGarth");
        root.Transform.SetParent(stageRoot.Transform, false);
        BuildGround(root, m);
        BuildWalls(root, m);
        BuildFountain(root, m);
        BuildBeds(root, m);
        BuildCloister(root, m);
        BuildLights(root, m);

        var chest = GatehouseChests.PlaceRewardChest(root, m, chestSound, ChestAt, ChestYaw, "GarthChest");
        var guard = PatrolPosts(root, GuardName, GuardPlan, 90f); // facing the doorway
        var spawner = BuildSpawner(root, out var volume);
        return new CourtyardGarth { Root = root, Guard = guard, Spawner = spawner, SpawnVolume = volume, Chest = chest };
    }

    /// <summary>One slab under the lawn, paved walks across it through the fountain and a sill stone in the doorway.</summary>
    static void BuildGround(GameObject root, CastlePalette m)
    {
        float midX = (West + East) / 2f, midZ = (South + North) / 2f;
        Block(root, "Lawn", Box, Lawn, new Vector3(midX, -0.48f, midZ), new Vector3(East - West + 2f, 1f, North - South + 2f));
        Add(root, "WalkEastWest", Box, m.Floor, new Vector3(midX, 0.03f, FountainAt.Z), null, new Vector3(East - West, 0.04f, 2.4f));
        Add(root, "WalkNorthSouth", Box, m.Floor, new Vector3(FountainAt.X, 0.03f, midZ), null, new Vector3(2.4f, 0.04f, North - South));
        Add(root, "CloisterWalk", Box, m.Floor, new Vector3(midX, 0.03f, (CloisterZ + North) / 2f), null, new Vector3(East - West, 0.04f, North - CloisterZ + 0.6f));
        Add(root, "Sill", Box, m.DarkStone, new Vector3(East + WallThickness / 2f, 0.01f, Doorway.Z), null, new Vector3(WallThickness + 0.3f, 0.06f, Doorway.Width));
    }

    static void BuildWalls(GameObject root, CastlePalette m)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, midX = (West + East) / 2f, width = East - West + t;
        Block(walls, "WestWall", Box, m.Stone, new Vector3(West - t / 2f, h / 2f, (South + North) / 2f), new Vector3(t, h, North - South + 2f * t));
        Block(walls, "SouthWall", Box, m.Stone, new Vector3(midX - t / 2f, h / 2f, South - t / 2f), new Vector3(width, h, t));
        Block(walls, "NorthWall", Box, m.Stone, new Vector3(midX - t / 2f, h / 2f, North + t / 2f), new Vector3(width, h, t));
        MerlonRow(walls, m, Box, new Vector3(West - t / 2f, h, South - t / 2f), new Vector3(West - t / 2f, h, North + t / 2f), false);
        MerlonRow(walls, m, Box, new Vector3(West, h, South - t / 2f), new Vector3(East, h, South - t / 2f), true);
    }

    /// <summary>A round stone basin of dark water with a column and a bowl in its middle: solid to the prince.</summary>
    static void BuildFountain(GameObject root, CastlePalette m)
    {
        var fountain = Add(root, "Fountain", Basin, m.Stone, FountainAt);
        var solid = fountain.AddComponent<CapsuleCollider>();
        (solid.Radius, solid.Height, solid.Center) = (1.75f, 3.6f, new Vector3(0f, 1.8f, 0f));
        Add(fountain, "Water", PrimitiveMeshes.Cylinder(1.5f, 0.05f, 14), Water, new Vector3(0f, 0.5f, 0f));
        Add(fountain, "Column", PrimitiveMeshes.Cylinder(0.22f, 1.3f, 8), m.DarkStone, new Vector3(0f, 0.5f, 0f));
        Add(fountain, "Bowl", PrimitiveMeshes.Cylinder(0.7f, 0.18f, 12), m.Stone, new Vector3(0f, 1.75f, 0f));
        Add(fountain, "BowlWater", PrimitiveMeshes.Cylinder(0.58f, 0.03f, 12), Water, new Vector3(0f, 1.9f, 0f));
    }

    /// <summary>Clipped hedges in the beds and stone benches facing the fountain along the walk.</summary>
    static void BuildBeds(GameObject root, CastlePalette m)
    {
        var beds = new GameObject("Beds");
        beds.Transform.SetParent(root.Transform, false);
        foreach (var (at, size) in Hedges)
            Block(beds, "Hedge", Box, Hedge, at + new Vector3(0f, size.Y / 2f, 0f), size);
        foreach (float x in (ReadOnlySpan<float>)[-27.5f, -20.5f])
        {
            var bench = Marker(beds, "Bench", new Vector3(x, 0f, FountainAt.Z - 1.8f)).GameObject;
            Solid(bench, new Vector3(1.6f, 0.47f, 0.5f), 0.235f);
            Add(bench, "Seat", Box, m.Stone, new Vector3(0f, 0.42f, 0f), null, new Vector3(1.6f, 0.1f, 0.5f));
            foreach (float dx in (ReadOnlySpan<float>)[-0.6f, 0.6f]) Add(bench, "Foot", Box, m.DarkStone, new Vector3(dx, 0.19f, 0f), null, new Vector3(0.2f, 0.38f, 0.4f));
        }
    }

    /// <summary>The cloister walk along the north wall: a row of slim pillars under a beam and a lean-to roof back to the wall.</summary>
    static void BuildCloister(GameObject root, CastlePalette m)
    {
        var cloister = new GameObject("Cloister");
        cloister.Transform.SetParent(root.Transform, false);
        const float from = West + 3f, to = East - 1.5f;
        for (float x = from; x <= to + 0.01f; x += 3.5f)
        {
            var pillar = Add(cloister, "Pillar", Pillar, m.Stone, new Vector3(x, 0f, CloisterZ));
            var c = pillar.AddComponent<CapsuleCollider>();
            (c.Radius, c.Height, c.Center) = (0.36f, CloisterHeight, new Vector3(0f, CloisterHeight / 2f, 0f));
        }
        Add(cloister, "Beam", Box, m.Wood, new Vector3((from + to) / 2f, CloisterHeight + 0.12f, CloisterZ), null, new Vector3(to - from + 1f, 0.25f, 0.5f));
        // The roof is on the see-through layer, so a fight under it stays in view: its collider is what the camera's
        // see-through pass finds, and it stands above any head.
        float span = North - CloisterZ + 0.5f, rise = 0.8f;
        float slope = MathF.Atan2(rise, span) * 180f / MathF.PI;
        var roof = TrapKit.SeeThrough(Add(cloister, "Roof", Box, m.DarkStone, new Vector3((West + East) / 2f, CloisterHeight + 0.3f + rise / 2f, CloisterZ + span / 2f - 0.3f),
            MathX.FromEuler(-slope, 0f, 0f), new Vector3(East - West + 0.4f, 0.15f, span + 0.4f)));
        roof.AddComponent<BoxCollider>();
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        Torch(lights, m, new Vector3(West + 0.05f, 2.4f, 50f), 90f);
        Torch(lights, m, new Vector3(West + 0.05f, 2.4f, 60f), 90f);
        Torch(lights, m, new Vector3(-22f, 2.4f, North - 0.05f), 180f);
        Torch(lights, m, new Vector3(-24f, 2.4f, South + 0.05f), 0f);
        foreach (float x in (ReadOnlySpan<float>)[-27f, -21f]) Brazier(lights, m, new Vector3(x, 0f, FountainAt.Z + 2.6f), 2.2f, 9f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(West + 0.03f, 3f, 55f), -90f);
        Banner(lights, m.BannerRed, m.Gold, new Vector3(-27f, 3f, South + 0.03f), 180f);
        Banner(lights, m.BannerRed, m.Gold, new Vector3(-21f, 3f, South + 0.03f), 180f);
    }

    static SimpleEnemySpawner BuildSpawner(GameObject root, out EnemyspaenNearPlayer volume)
    {
        var go = new GameObject("GarthSpawner");
        go.Transform.SetParent(root.Transform, false);
        var spawner = go.AddComponent<SimpleEnemySpawner>();
        var area = new SimpleEnemySpawner.SpawnArea { areaName = AreaName };
        SpawnPoints(area, go, "SpawnPoint", SpawnPlaces, 90f);
        Waves(area, WavePlan);
        spawner.spawnAreas.Add(area);
        spawner.Messagepop = ClearedMessage;
        spawner._iconwhenwavecompleter = PaintedIcon("Shield");
        volume = WakeVolume(root, "GarthSpawnVolume", SpawnVolumeCenter, SpawnVolumeSize, AreaName, spawner);
        return spawner;
    }
}
