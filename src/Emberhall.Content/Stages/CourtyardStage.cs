using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the built courtyard that the scene wires and the tests reach for.</summary>
public sealed class Courtyard
{
    public required GameObject Root { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required StageNavMesh NavMesh { get; init; }
    public required Chest KeyChest { get; init; }
    public required IReadOnlyList<RewardChest> RewardChests { get; init; }
    /// <summary>The barred gate at the far end, and the lock before it that wants the Bronze Key.</summary>
    public required Portcullis FarGate { get; init; }
    public required KeyChecker GateLock { get; init; }
    /// <summary>Past the far gate, between its open doors: the way on to the great hall.</summary>
    public required Opengate StageGate { get; init; }
    /// <summary>The grunts on their rounds and the hounds by the far gate, there from the start.</summary>
    public required EnemyPosts Posts { get; init; }
    /// <summary>The fight at the far end, and the volume across the court that starts it.</summary>
    public required SimpleEnemySpawner Spawner { get; init; }
    public required EnemyspaenNearPlayer SpawnVolume { get; init; }
    /// <summary>The court's own enemy pool: its creatures stand under it and sleep with the stage.</summary>
    public required EnemyPool Pool { get; init; }
    /// <summary>Out in the court's far corner once its fight is won: he rewards the prince and sends him on.</summary>
    public required CourtyardHerald Herald { get; init; }
    /// <summary>The walled garden through the west wall: its guard, its ambush and its chest.</summary>
    public required CourtyardGarth Garth { get; init; }
}

/// <summary>
/// The third stage: the castle's inner courtyard, a broad open court past the bailey. A well with its little roof
/// stands in the middle, carts and their loads along the west wall, a roofed colonnade down the east side; torches
/// and two braziers by the well light it warmly under the low sun. The prince comes in at the south gate; the far
/// gate in the north wall is barred and wants the Bronze Key, which lies in a chest at the colonnade's far end; two
/// reward chests stand in the corners. Grunts walk their rounds (about the well, along the colonnade, past the
/// carts) and chase the prince when he comes near; two hounds lie by the far gate and only chase. Crossing the court
/// past the well starts the fight at the far end: two waves from the corners. A doorway between the carts in the
/// west wall leads into the cloister garth (see <see cref="CourtyardGarthBuilder"/>), a detour with its own guard,
/// ambush and chest. Past the far gate its doors stand
/// open and the way leads on to the great hall. Stage 2 of the game scene, under its own root (built asleep): a
/// checkpoint.
/// </summary>
public static class CourtyardStage
{
    public const string RootName = "Courtyard";
    public const string KeyName = "Bronze Key";

    // The court's inner extent: x from -HalfWidth to HalfWidth, z from South to North.
    public const float HalfWidth = 16f, South = 40f, North = 72f;
    public const float WallHeight = 5.5f, WallThickness = 1f;
    public const float GateWidth = 3.6f, GateHeight = 3.8f;
    /// <summary>The colonnade's pillars stand along this line; its roof reaches from them to the east wall.</summary>
    public const float ColonnadeX = 10.5f, ColonnadeHeight = 4f;
    public const float StageGateZ = North + 2.8f;
    /// <summary>The court-side faces of the far gate's towers, where its torches, banners and lock plate hang.</summary>
    const float TowerFront = North + 0.2f - 1.2f - 0.05f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, South + 2.5f);
    public const string AreaName = "Courtyard";
    public const string ClearedMessage = "Courtyard cleared";

    /// <summary>The posts: a kind and its loop (its first point is where it stands; a single point, it waits there).</summary>
    public static readonly IReadOnlyList<(string EnemyID, Vector3[] Loop)> PostPlan =
    [
        (HallCreatures.SentryID, [new(-2.6f, 0f, 53.5f), new(2.6f, 0f, 53.5f), new(2.6f, 0f, 60.5f), new(-2.6f, 0f, 60.5f)]),
        (HallCreatures.SentryID, [new(8.3f, 0f, 46f), new(8.3f, 0f, 66f)]),
        (HallCreatures.SentryID, [new(-8.5f, 0f, 66f), new(-8.5f, 0f, 45f)]),
        (HallCreatures.HoundID, [new(-5f, 0f, 68f)]),
        (HallCreatures.HoundID, [new(5f, 0f, 68f)]),
    ];

    /// <summary>The volume across the court just past the well, and where the fight's creatures appear.</summary>
    public static readonly Vector3 SpawnVolumeCenter = new(0f, 1.5f, 62.5f);
    public static readonly Vector3 SpawnVolumeSize = new(HalfWidth * 2f, 3f, 2f);
    public static readonly IReadOnlyList<Vector3> SpawnPlaces = [new(-10f, 0f, 70f), new(0f, 0f, 67.5f), new(10f, 0f, 70f)];
    /// <summary>The fight's waves, each one round per spawn point.</summary>
    public static readonly IReadOnlyList<(string EnemyID, int Count)[]> WavePlan =
    [
        [(CreatureBuilder.GruntID, 3)],
        [(CreatureBuilder.GruntID, 2), (CreatureBuilder.BruteID, 1)],
    ];
    public static readonly Vector3 WellAt = new(0f, 0f, 57f);

    /// <summary>The key lies under the colonnade's roof at its far end, facing the court.</summary>
    public static readonly ChestReward KeyChest = new(KeyName, "Key", false, false, true, new Vector3(13.6f, 0f, 67f), -90f);
    public static readonly IReadOnlyList<(Vector3 At, float Yaw)> RewardChestPlaces =
    [
        (new Vector3(-13.8f, 0f, 69f), 135f),
        (new Vector3(13.6f, 0f, 45f), -90f),
    ];

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh Pillar = new MeshBuilder { FaceJitter = 0.04f }
        .AddCylinder(Vector3.Zero, 0.42f, 0.3f, 8)
        .AddCylinder(new Vector3(0f, 0.3f, 0f), 0.32f, ColonnadeHeight - 0.6f, 8)
        .AddBox(new Vector3(0f, ColonnadeHeight - 0.15f, 0f), new Vector3(0.85f, 0.3f, 0.85f)).ToMesh("Colonnade pillar");
    static readonly Mesh WellRing = new MeshBuilder { FaceJitter = 0.06f }.AddCylinder(Vector3.Zero, 1.2f, 0.9f, 12).ToMesh("Well ring");
    static readonly Mesh WellWater = PrimitiveMeshes.Cylinder(1.0f, 0.05f, 12);
    static readonly Mesh Post = PrimitiveMeshes.Cylinder(0.09f, 2.4f, 6);
    static readonly Mesh Wheel = PrimitiveMeshes.Cylinder(0.45f, 0.12f, 10);

    public static Courtyard Build(CastlePalette m, AudioClip? chestSound)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        TiledGround(root, m, HalfWidth, South, North + 6f, South - 2f, North + 7f);
        BuildWalls(root, m);
        BuildWell(root, m);
        BuildColonnade(root, m);
        BuildCarts(root, m);
        BuildLights(root, m);

        var farGate = CastleGates.BuildPortcullis(root, m, new Vector3(0f, 0f, North + WallThickness / 2f), GateWidth, GateHeight, "FarGate");
        var gateLock = CastleGates.Lock(root, "GateLock", farGate, KeyName, "The gate is barred: it needs the Bronze Key",
            new Vector3(0f, 0f, North - 1.9f), new Vector3(GateWidth + 1f, 2.4f, 2.4f));
        CastleGates.LockPlate(root, m, new Vector3(GateWidth / 2f + 0.35f, 1.3f, TowerFront));
        var stageGate = CastleGates.StageGate(root, new Vector3(0f, 1.5f, StageGateZ), new Vector3(GateWidth, 3f, 1f));
        CastleGates.DoorLeaves(stageGate, root, m, new Vector3(0f, 0f, North + 1.6f), GateWidth, GateHeight);

        var keyChest = GatehouseChests.PlaceChest(root, m, KeyChest);
        var rewards = new List<RewardChest>();
        for (int i = 0; i < RewardChestPlaces.Count; i++)
            rewards.Add(GatehouseChests.PlaceRewardChest(root, m, chestSound, RewardChestPlaces[i].At, RewardChestPlaces[i].Yaw, "RewardChest" + (i + 1)));

        var spawn = Marker(root, "SpawnPoint", SpawnPoint);

        // The pool copies its creatures when made, so it is built before anything starts.
        var pool = CreatureBuilder.AddPool(root.Transform,
            (HallCreatures.Sentry, 5), (HallCreatures.Hound, 4), (CreatureBuilder.Grunt, 3), (CreatureBuilder.Brute, 1));
        var posts = PatrolPosts(root, "Posts", PostPlan, 180f); // facing the way in
        var spawner = BuildSpawner(root, out var volume);
        var herald = CourtyardHeraldBuilder.Build(root, spawner);
        var garth = CourtyardGarthBuilder.Build(root, m, chestSound);

        // Baked up to the garth's cloister roof, which is solid (its see-through pass needs that): no floor of the
        // court stands higher, and the roof is never taken for one.
        var nav = StageNav(root, RootName, new Vector3(CourtyardGarthBuilder.West - 0.5f, -0.5f, South - 0.5f),
            new Vector3(HalfWidth + 0.5f, CourtyardGarthBuilder.CloisterHeight, North + 0.5f));
        return new Courtyard
        {
            Root = root, SpawnPoint = spawn, NavMesh = nav, KeyChest = keyChest, RewardChests = rewards,
            FarGate = farGate, GateLock = gateLock, StageGate = stageGate, Posts = posts, Spawner = spawner, SpawnVolume = volume,
            Pool = pool, Herald = herald, Garth = garth,
        };
    }

    static SimpleEnemySpawner BuildSpawner(GameObject root, out EnemyspaenNearPlayer volume)
    {
        var go = new GameObject("CourtSpawner");
        go.Transform.SetParent(root.Transform, false);
        var spawner = go.AddComponent<SimpleEnemySpawner>();
        var area = new SimpleEnemySpawner.SpawnArea { areaName = AreaName };
        SpawnPoints(area, go, "SpawnPoint", SpawnPlaces, 180f);
        Waves(area, WavePlan);
        spawner.spawnAreas.Add(area);
        spawner.Messagepop = ClearedMessage;
        spawner._iconwhenwavecompleter = PaintedIcon("Shield");
        volume = WakeVolume(root, "CourtSpawnVolume", SpawnVolumeCenter, SpawnVolumeSize, AreaName, spawner);
        return spawner;
    }

    static void BuildWalls(GameObject root, CastlePalette m)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness;
        // Behind the prince the way in from the bailey is shut.
        GatedWalls(walls, m, Box, HalfWidth, South, North, h, t, GateWidth, GateHeight, m.Iron, northLintelRise: 1f, CourtyardGarthBuilder.Doorway);
        // The far gate's towers.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, side < 0 ? "TowerWest" : "TowerEast", Box, m.DarkStone,
                new Vector3(side * (GateWidth / 2f + 1.1f), 4f, North + 0.2f), new Vector3(2.2f, 8f, 2.4f));

        MerlonRow(walls, m, Box, new Vector3(-HalfWidth, h, South - t / 2f), new Vector3(HalfWidth, h, South - t / 2f), true);
        MerlonRow(walls, m, Box, new Vector3(-HalfWidth, h, North + t / 2f), new Vector3(-GateWidth / 2f - 2.2f, h, North + t / 2f), true);
        MerlonRow(walls, m, Box, new Vector3(GateWidth / 2f + 2.2f, h, North + t / 2f), new Vector3(HalfWidth, h, North + t / 2f), true);
        MerlonRow(walls, m, Box, new Vector3(-HalfWidth - t / 2f, h, South), new Vector3(-HalfWidth - t / 2f, h, North), false);
    }

    /// <summary>The well in the middle of the court: a stone ring round dark water, two posts, a roof and a bucket.</summary>
    static void BuildWell(GameObject root, CastlePalette m)
    {
        var well = Add(root, "Well", WellRing, m.Stone, WellAt);
        var solid = well.AddComponent<CapsuleCollider>();
        (solid.Radius, solid.Height, solid.Center) = (1.25f, 2.6f, new Vector3(0f, 1.3f, 0f));
        var water = new Material("Well water") { Albedo = Color.Hex("#1b2a33"), Roughness = 0.1f };
        Add(well, "Water", WellWater, water, new Vector3(0f, 0.7f, 0f));
        foreach (float x in (ReadOnlySpan<float>)[-1.05f, 1.05f]) Add(well, "Post", Post, m.Wood, new Vector3(x, 0.5f, 0f));
        Add(well, "Winch", PrimitiveMeshes.Cylinder(0.08f, 2.1f, 6), m.Wood, new Vector3(-1.05f, 2.2f, 0f), MathX.FromEuler(0f, 0f, 90f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Add(well, "Roof", Box, m.Wood, new Vector3(0f, 3.05f, side * 0.55f), MathX.FromEuler(side * 35f, 0f, 0f), new Vector3(2.6f, 0.08f, 1.4f));
        Add(well, "Rope", PrimitiveMeshes.Cylinder(0.02f, 0.9f, 4), m.Mortar, new Vector3(0f, 1.3f, 0f));
        Add(well, "Bucket", Barrel, m.Wood, new Vector3(0f, 1.0f, 0f), null, new Vector3(0.5f, 0.35f, 0.5f));
    }

    /// <summary>The roofed colonnade down the east side: a row of pillars under a beam, a lean-to roof back to the wall.</summary>
    static void BuildColonnade(GameObject root, CastlePalette m)
    {
        var colonnade = new GameObject("Colonnade");
        colonnade.Transform.SetParent(root.Transform, false);
        const float from = South + 3f, to = North - 3f;
        for (float z = from; z <= to + 0.01f; z += 4f)
        {
            var pillar = Add(colonnade, "Pillar", Pillar, m.Stone, new Vector3(ColonnadeX, 0f, z));
            var c = pillar.AddComponent<CapsuleCollider>();
            (c.Radius, c.Height, c.Center) = (0.42f, ColonnadeHeight, new Vector3(0f, ColonnadeHeight / 2f, 0f));
        }
        Add(colonnade, "Beam", Box, m.Wood, new Vector3(ColonnadeX, ColonnadeHeight + 0.15f, (from + to) / 2f), null, new Vector3(0.7f, 0.3f, to - from + 1.2f));
        // The roof only shades and reads as a roof: nothing walks on it, so it has no collider.
        float span = HalfWidth - ColonnadeX + 0.6f, rise = 0.9f;
        float slope = MathF.Atan2(rise, span) * 180f / MathF.PI;
        Add(colonnade, "Roof", Box, m.DarkStone, new Vector3(ColonnadeX + span / 2f - 0.3f, ColonnadeHeight + 0.35f + rise / 2f, (from + to) / 2f),
            MathX.FromEuler(0f, 0f, slope), new Vector3(span + 0.4f, 0.15f, to - from + 1.6f));
        Banner(colonnade, m.BannerRed, m.Gold, new Vector3(HalfWidth - 0.03f, 3.2f, 51f), 90f);
        Banner(colonnade, m.BannerBlue, m.Gold, new Vector3(HalfWidth - 0.03f, 3.2f, 59f), 90f);
    }

    /// <summary>Two carts along the west wall, one laden with sacks, and barrels and crates about them.</summary>
    static void BuildCarts(GameObject root, CastlePalette m)
    {
        var props = new GameObject("Props");
        props.Transform.SetParent(root.Transform, false);
        var sacking = new Material("Sacking") { Albedo = Color.Hex("#a58a64"), Roughness = 0.95f };
        var hay = new Material("Hay") { Albedo = Color.Hex("#c9a55a"), Roughness = 1f };
        var laden = Cart(props, m, new Vector3(-12.5f, 0f, 49f), 80f);
        for (int i = 0; i < 3; i++)
            Add(laden, "Sack", PrimitiveMeshes.Sphere(0.5f, 5, 8), sacking, new Vector3(-0.6f + i * 0.6f, 1.2f, (i % 2) * 0.2f - 0.1f), null, new Vector3(0.55f, 0.45f, 0.7f));
        var hayCart = Cart(props, m, new Vector3(-11.5f, 0f, 62f), 105f);
        Add(hayCart, "Hay", PrimitiveMeshes.Sphere(0.5f, 5, 8), hay, new Vector3(0f, 1.15f, 0f), null, new Vector3(1.9f, 0.7f, 1.1f));

        foreach (var (x, z) in new[] { (-14.9f, 52.2f), (-14.2f, 51.6f), (-14.9f, 41.2f), (6f, 70.8f), (6.8f, 71f) })
            Solid(Add(props, "Barrel", Barrel, m.Wood, new Vector3(x, 0f, z)), new Vector3(0.76f, 0.95f, 0.76f), 0.475f);
        foreach (var (x, y, z, yaw) in new[] { (-14.8f, 0f, 42.4f, 10f), (-14.7f, 0.7f, 42.3f, -20f), (-7f, 0f, 70.9f, 30f), (-7.8f, 0f, 71f, 5f) })
            Solid(Add(props, "Crate", Crate, m.Wood, new Vector3(x, y, z), MathX.FromEuler(0f, yaw, 0f)), new Vector3(0.7f, 0.7f, 0.7f), 0.35f);
    }

    /// <summary>A two-wheeled cart, its bed along local X and its shafts resting on the ground.</summary>
    static GameObject Cart(GameObject parent, CastlePalette m, Vector3 at, float yaw)
    {
        var cart = new GameObject("Cart");
        cart.Transform.SetParent(parent.Transform, false);
        cart.Transform.LocalPosition = at;
        cart.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        Solid(cart, new Vector3(2.4f, 1.3f, 1.5f), 0.65f);
        Add(cart, "Bed", Box, m.Wood, new Vector3(0f, 0.75f, 0f), null, new Vector3(2.2f, 0.12f, 1.2f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(cart, "Side", Box, m.Wood, new Vector3(0f, 0.95f, side * 0.57f), null, new Vector3(2.2f, 0.3f, 0.06f));
            Add(cart, "Wheel", Wheel, m.Wood, new Vector3(0.2f, 0.45f, side * 0.72f - 0.06f), MathX.FromEuler(90f, 0f, 0f));
            Add(cart, "Hub", Box, m.Iron, new Vector3(0.2f, 0.45f, side * 0.8f), null, new Vector3(0.14f, 0.14f, 0.14f));
            Add(cart, "Shaft", Box, m.Wood, new Vector3(1.7f, 0.4f, side * 0.45f), MathX.FromEuler(0f, 0f, -18f), new Vector3(1.6f, 0.08f, 0.08f));
        }
        return cart;
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        const float towerFront = TowerFront;
        Torch(lights, m, new Vector3(-GateWidth / 2f - 0.5f, 2.6f, towerFront), 180f);
        Torch(lights, m, new Vector3(GateWidth / 2f + 0.5f, 2.6f, towerFront), 180f);
        Torch(lights, m, new Vector3(-3.2f, 2.4f, South + 0.05f), 0f);
        Torch(lights, m, new Vector3(3.2f, 2.4f, South + 0.05f), 0f);
        Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.4f, 45f), 90f);
        Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.4f, 67f), 90f);
        Torch(lights, m, new Vector3(HalfWidth - 0.05f, 2.4f, 47f), -90f);
        Torch(lights, m, new Vector3(HalfWidth - 0.05f, 2.4f, 63f), -90f);
        foreach (float x in (ReadOnlySpan<float>)[-4f, 4f]) Brazier(lights, m, WellAt + new Vector3(x, 0f, -1.5f), 2.6f, 11f);

        Banner(lights, m.BannerBlue, m.Gold, new Vector3(-GateWidth / 2f - 1.1f, 6f, towerFront - 0.02f));
        Banner(lights, m.BannerRed, m.Gold, new Vector3(GateWidth / 2f + 1.1f, 6f, towerFront - 0.02f));
        Banner(lights, m.BannerRed, m.Gold, new Vector3(-HalfWidth + 0.03f, 3.6f, 60f), -90f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(-7f, 3.6f, South + 0.03f), 180f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(7f, 3.6f, South + 0.03f), 180f);
    }
}
