using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the built great hall that the scene wires and the tests reach for.</summary>
public sealed class GreatHall
{
    public required GameObject Root { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required StageNavMesh NavMesh { get; init; }
    /// <summary>The hall's two rows of pillars, south to north, west row first.</summary>
    public required IReadOnlyList<GameObject> Pillars { get; init; }
    /// <summary>The barred door in the north wall, shut until the hall is won, and the way on past it.</summary>
    public required Portcullis NorthDoor { get; init; }
    public required Opengate StageGate { get; init; }
    /// <summary>The two knights who stand in the nave from the start.</summary>
    public required EnemyPosts Posts { get; init; }
    /// <summary>The hall's fight: waves over the nave, then the dais; the spawn areas they appear in; the volume that starts it.</summary>
    public required WaveEnemySpawner Waves { get; init; }
    public required SpawnAreaManager Areas { get; init; }
    public required WaveRunTrigger WaveTrigger { get; init; }
    public required IReadOnlyList<Traps_saw> Saws { get; init; }
    public required spikeTrap Spikes { get; init; }
    public required Chest GuardedChest { get; init; }
    /// <summary>The room behind the barred door in the west wall, which the guarded chest's key opens.</summary>
    public required GreatHallArmoury Armoury { get; init; }
    /// <summary>The hall's own enemy pool: its creatures stand under it and sleep with the stage.</summary>
    public required EnemyPool Pool { get; init; }
}

/// <summary>
/// The fourth stage: the castle's great hall, long and high under a dark timber roof. Two rows of pillars carry the
/// tie beams and split off the side aisles; two long tables with their benches fill the south half of
/// the nave, the north half lies open before the high tables by the far door. Banners hang on every wall, torches
/// between them, and four braziers stand in the nave. The prince comes in at the south door. Two knights stand in the
/// nave and duel him; past the tables the hall's fight begins, waves with shield bearers over the nave and then the
/// dais. Saws run in slots across the nave and down the east aisle; in the west aisle a spike plate guards the chest
/// with the armoury's key (it can be reached along the wall), and just north of it the armoury's barred door opens on
/// a guarded room with two reward chests (see <see cref="GreatHallArmouryBuilder"/>). The pillars turn see-through between the camera and the prince.
/// The way on is the barred door in the north wall, which rises when the fight is won, with its doors standing open
/// behind it. Stage 3 of the game scene, under its own root (built asleep).
/// </summary>
public static class GreatHallStage
{
    public const string RootName = "GreatHall";

    // The hall's inner extent: x from -HalfWidth to HalfWidth, z from South to North.
    public const float HalfWidth = 10f, South = 80f, North = 124f;
    public const float WallHeight = 7f, WallThickness = 1.2f;
    public const float DoorWidth = 3.2f, DoorHeight = 3.8f;
    /// <summary>The pillar rows stand this far either side of the hall's middle, <see cref="PillarStep"/> apart.</summary>
    public const float PillarX = 6f, PillarStep = 6f, FirstPillarZ = South + 6f;
    public const int PillarsPerRow = 6;
    public const float StageGateZ = North + 2.6f;
    /// <summary>The roof: its eaves on the side walls' outer tops, its ridge along the middle of the hall.</summary>
    public const float EaveHeight = WallHeight + 0.3f, RidgeHeight = 13.5f, RoofThickness = 0.3f;
    /// <summary>The top of the space the nav-mesh is baked in: its floor is the highest surface below this.</summary>
    public const float NavTop = 5.5f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, South + 2.5f);
    public const string NaveArea = "Nave", DaisArea = "Dais";

    public static readonly IReadOnlyList<Vector3> KnightPosts = [new(-1.5f, 0f, 109f), new(1.5f, 0f, 109f)];
    public static readonly IReadOnlyList<Vector3> NavePlaces = [new(-8f, 0f, 98f), new(8f, 0f, 98f), new(0f, 0f, 104f)];
    public static readonly IReadOnlyList<Vector3> DaisPlaces = [new(-2f, 0f, 120.5f), new(2f, 0f, 120.5f), new(0f, 0f, 117f)];
    /// <summary>Walking on past the tables starts the fight.</summary>
    public static readonly Vector3 WaveTriggerCenter = new(0f, 1.5f, South + 21.5f);
    public static readonly Vector3 WaveTriggerSize = new(HalfWidth * 2f, 3f, 2f);
    /// <summary>The waves in order, area by area: (area, name, groups).</summary>
    public static readonly IReadOnlyList<(string Area, string Name, (string EnemyID, int Count)[] Groups)> WavePlan =
    [
        (NaveArea, "Shields up", [(HallCreatures.ShieldBearerID, 2), (CreatureBuilder.GruntID, 1)]),
        (NaveArea, "Steel", [(HallCreatures.KnightID, 1), (HallCreatures.ShieldBearerID, 1)]),
        (DaisArea, "The high table", [(HallCreatures.ShieldBearerID, 1), (CreatureBuilder.GruntID, 2), (HallCreatures.KnightID, 1)]),
    ];

    /// <summary>The guarded chest in the west aisle, facing the nave, and the plate in front of it. It holds the key to the
    /// armoury next door: by the hall the prince has every weapon and skill the chapter gives, so a room of rewards is
    /// what is worth the spikes.</summary>
    public static readonly ChestReward GuardedChestReward = new(GreatHallArmouryBuilder.KeyName, "Key", false, false, true, new Vector3(-8.7f, 0f, 113f), 90f);
    public static readonly Vector3 SpikePlateAt = new(-7.3f, 0f, 113f);
    public const float SpikePlateSize = 2f;
    /// <summary>The long tables of the nave: centre x, and the south and north ends.</summary>
    public static readonly IReadOnlyList<(float X, float FromZ, float ToZ)> LongTables = [(-3f, South + 6f, South + 20f), (3f, South + 6f, South + 20f)];

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh Column = new MeshBuilder { FaceJitter = 0.04f }
        .AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.4f, 1.4f))
        .AddCylinder(new Vector3(0f, 0.4f, 0f), 0.55f, WallHeight - 1f, 10)
        .AddBox(new Vector3(0f, WallHeight - 0.35f, 0f), new Vector3(1.3f, 0.5f, 1.3f)).ToMesh("Hall pillar");
    static readonly Mesh Leg = PrimitiveMeshes.Cylinder(0.07f, 0.75f, 6);

    public static GreatHall Build(CastlePalette m, AudioClip? chestSound = null)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        TiledGround(root, m, HalfWidth, South, North + 6f, South - 2f, North + 7f);
        BuildWalls(root, m);
        var pillars = BuildPillars(root, m);
        BuildTables(root, m);
        BuildLights(root, m);
        BuildRoof(root, m);

        var door = CastleGates.BuildPortcullis(root, m, new Vector3(0f, 0f, North + WallThickness / 2f), DoorWidth, DoorHeight, "NorthDoor");
        var stageGate = CastleGates.StageGate(root, new Vector3(0f, 1.5f, StageGateZ), new Vector3(DoorWidth, 3f, 1f));
        CastleGates.DoorLeaves(stageGate, root, m, new Vector3(0f, 0f, North + WallThickness + 0.2f), DoorWidth, DoorHeight);

        var spawn = Marker(root, "SpawnPoint", SpawnPoint);

        // The pool copies its creatures when made, so it is built before anything starts.
        var pool = CreatureBuilder.AddPool(root.Transform,
            (HallCreatures.Knight, 3), (HallCreatures.ShieldBearer, 3), (CreatureBuilder.Grunt, 2));
        var posts = BuildKnights(root);
        var waves = BuildWaves(root, out var areas, out var trigger);
        var opens = waves.GameObject.AddComponent<AreaClearedOpens>();
        (opens.Waves, opens.Component) = (waves, door);

        var saws = new List<Traps_saw>
        {
            TrapKit.Saw(root, m, "NaveSaw", 3f, true, new Vector3(-4.5f, 0f, South + 26f), new Vector3(4.5f, 0f, South + 26f)),
            TrapKit.Saw(root, m, "AisleSaw", 2.5f, true, new Vector3(8.3f, 0f, South + 10f), new Vector3(8.3f, 0f, South + 28f)),
        };
        var chest = GatehouseChests.PlaceChest(root, m, GuardedChestReward);
        var spikes = TrapKit.SpikePlate(root, m, SpikePlateAt, chest, SpikePlateSize);
        var armoury = GreatHallArmouryBuilder.Build(root, m, chestSound);

        var nav = StageNav(root, RootName, new Vector3(GreatHallArmouryBuilder.West - 0.5f, -0.5f, South - 0.5f), new Vector3(HalfWidth + 0.5f, NavTop, North + 0.5f));
        return new GreatHall
        {
            Root = root, SpawnPoint = spawn, NavMesh = nav, Pillars = pillars, NorthDoor = door, StageGate = stageGate,
            Posts = posts, Waves = waves, Areas = areas, WaveTrigger = trigger, Saws = saws, Spikes = spikes, GuardedChest = chest,
            Pool = pool, Armoury = armoury,
        };
    }

    static EnemyPosts BuildKnights(GameObject root)
    {
        var go = new GameObject("Posts");
        go.Transform.SetParent(root.Transform, false);
        var posts = go.AddComponent<EnemyPosts>();
        foreach (var at in KnightPosts)
        {
            // Facing the way in.
            posts.Posts.Add(new EnemyPosts.Post { EnemyID = HallCreatures.KnightID, Point = Marker(go, "KnightPost", at, 180f) });
        }
        return posts;
    }

    /// <summary>The spawn areas of the nave and the dais, the sequential waves over them and the volume that starts them.</summary>
    static WaveEnemySpawner BuildWaves(GameObject root, out SpawnAreaManager areas, out WaveRunTrigger trigger)
    {
        var go = new GameObject("HallWaves");
        go.Transform.SetParent(root.Transform, false);
        areas = go.AddComponent<SpawnAreaManager>();
        foreach (var (name, places) in new[] { (NaveArea, NavePlaces), (DaisArea, DaisPlaces) })
        {
            var area = new SpawnAreaManager.SpawnArea { areaName = name };
            foreach (var at in places) area.spawnPoints.Add(Marker(go, name + " point", at, 180f));
            areas.spawnAreas.Add(area);
        }
        var waves = go.AddComponent<WaveEnemySpawner>();
        foreach (var (areaName, waveName, groups) in WavePlan)
        {
            var area = waves.areasWithWaves.Find(a => a.areaName == areaName);
            if (area == null) waves.areasWithWaves.Add(area = new WaveEnemySpawner.AreaWaves { areaName = areaName });
            area.waves.Add(new WaveEnemySpawner.Wave
            {
                waveName = waveName,
                delayBeforeWave = 1.5f,
                timeBetweenSpawns = 0.6f,
                enemyGroups = [.. groups.Select(g => new WaveEnemySpawner.EnemyGroup { enemyID = g.EnemyID, count = g.Count })],
            });
        }

        var volumeGo = new GameObject("HallWaveTrigger");
        volumeGo.Transform.SetParent(root.Transform, false);
        volumeGo.Transform.LocalPosition = WaveTriggerCenter;
        var box = volumeGo.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (WaveTriggerSize, true);
        trigger = volumeGo.AddComponent<WaveRunTrigger>();
        trigger.Waves = waves;
        return waves;
    }

    static void BuildWalls(GameObject root, CastlePalette m)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, depth = North - South + 2f * t, midZ = (South + North) / 2f;
        // Behind the prince the doors he came in by are shut.
        GatedWalls(walls, m, Box, HalfWidth, South, North, h, t, DoorWidth, DoorHeight, m.Wood, westDoorway: GreatHallArmouryBuilder.Doorway);
        var arch = new MeshBuilder { FaceJitter = 0.07f }.AddArch(Vector3.Zero, DoorWidth - 0.2f, DoorHeight - 0.05f, 0.5f, 0.45f).ToMesh("Door arch");
        Add(walls, "NorthArch", arch, m.DarkStone, new Vector3(0f, 0f, North - 0.25f));

        // A plinth along the foot of every wall and a cornice along its top: the long runs of stone read as built.
        // The west plinth stops either side of the armoury's doorway.
        var armoury = GreatHallArmouryBuilder.Doorway;
        float doorFrom = armoury.Z - armoury.Width / 2f, doorTo = armoury.Z + armoury.Width / 2f;
        Add(walls, "PlinthWestSouth", Box, m.DarkStone, new Vector3(-HalfWidth + 0.1f, 0.25f, (South + doorFrom) / 2f), null, new Vector3(0.2f, 0.5f, doorFrom - South));
        Add(walls, "PlinthWestNorth", Box, m.DarkStone, new Vector3(-HalfWidth + 0.1f, 0.25f, (doorTo + North) / 2f), null, new Vector3(0.2f, 0.5f, North - doorTo));
        Add(walls, "PlinthEast", Box, m.DarkStone, new Vector3(HalfWidth - 0.1f, 0.25f, midZ), null, new Vector3(0.2f, 0.5f, North - South));
        Add(walls, "CorniceWest", Box, m.DarkStone, new Vector3(-HalfWidth - 0.1f, h + 0.15f, midZ), null, new Vector3(t + 0.6f, 0.3f, depth));
        Add(walls, "CorniceEast", Box, m.DarkStone, new Vector3(HalfWidth + 0.1f, h + 0.15f, midZ), null, new Vector3(t + 0.6f, 0.3f, depth));
    }

    /// <summary>Two rows of pillars carrying the roof's tie beams across the hall, and the wall plates along their tops.</summary>
    static List<GameObject> BuildPillars(GameObject root, CastlePalette m)
    {
        var hall = new GameObject("Pillars");
        hall.Transform.SetParent(root.Transform, false);
        var pillars = new List<GameObject>();
        foreach (float x in (ReadOnlySpan<float>)[-PillarX, PillarX])
            for (int i = 0; i < PillarsPerRow; i++)
            {
                // On the see-through layer: a pillar between the camera and the prince turns glassy.
                var pillar = TrapKit.SeeThrough(Add(hall, "Pillar", Column, m.Stone, new Vector3(x, 0f, FirstPillarZ + i * PillarStep)));
                var c = pillar.AddComponent<CapsuleCollider>();
                (c.Radius, c.Height, c.Center) = (0.6f, WallHeight, new Vector3(0f, WallHeight / 2f, 0f));
                pillars.Add(pillar);
            }
        for (int i = 0; i < PillarsPerRow; i++)
            Add(hall, "Timber", Box, m.Wood, new Vector3(0f, WallHeight + 0.2f, FirstPillarZ + i * PillarStep), null,
                new Vector3(HalfWidth * 2f + 1f, 0.45f, 0.45f));
        foreach (float x in (ReadOnlySpan<float>)[-PillarX, PillarX])
            Add(hall, "Plate", Box, m.Wood, new Vector3(x, WallHeight - 0.05f, FirstPillarZ + PillarStep * (PillarsPerRow - 1) / 2f), null,
                new Vector3(0.5f, 0.3f, PillarStep * (PillarsPerRow - 1) + 1.4f));
        return pillars;
    }

    /// <summary>Where the iron candle wheels hang over the nave, from the tie beams: over the tables and the open floor.</summary>
    public static readonly IReadOnlyList<float> ChandelierZ = [FirstPillarZ, FirstPillarZ + 2f * PillarStep, FirstPillarZ + 4f * PillarStep];
    /// <summary>Above <see cref="NavTop"/>, so that a wheel is never taken for a floor by the nav-mesh.</summary>
    public const float ChandelierHeight = 5.8f;
    /// <summary>The camera's ceiling: just under the tie beams, so that it never looks down through the timbers.</summary>
    public const float CameraCeiling = WallHeight - 0.2f;

    /// <summary>
    /// Iron wheels of candles hung on chains from the tie beams down the nave, each with its light: with the sun kept
    /// out by the roof they light the tables and the floor between the braziers. Iron and flames are one mesh each.
    /// </summary>
    static void Chandeliers(GameObject lights, CastlePalette m)
    {
        var at = new Vector2[ChandelierZ.Count];
        for (int i = 0; i < at.Length; i++) at[i] = new Vector2(0f, ChandelierZ[i]);
        CastleRoof.CandleWheels(lights, m, "Hall", WallHeight, ChandelierHeight, at);
    }

    /// <summary>
    /// The roof pitched over the nave, a truss over each pair of pillars. No sunlight comes in: the sun sleeps while the
    /// hall is awake (see the game scene), and braziers, torches and candle wheels light it.
    /// </summary>
    static void BuildRoof(GameObject root, CastlePalette m)
    {
        var trusses = new float[PillarsPerRow];
        for (int i = 0; i < trusses.Length; i++) trusses[i] = FirstPillarZ + i * PillarStep;
        CastleRoof.Pitched(root, m, new RoofSpan("Hall", HalfWidth, South, North, WallHeight, WallThickness, EaveHeight, RidgeHeight, trusses,
            CameraCeiling, RoofThickness));
    }

    /// <summary>Two long tables with their benches in the south half of the nave, and high tables by the far door.</summary>
    static void BuildTables(GameObject root, CastlePalette m)
    {
        var tables = new GameObject("Tables");
        tables.Transform.SetParent(root.Transform, false);
        var cloth = new Material("Table cloth") { Albedo = Color.Hex("#6e1c1f"), Roughness = 0.95f };
        foreach (var (x, fromZ, toZ) in LongTables) Table(tables, m, cloth, new Vector3(x, 0f, (fromZ + toZ) / 2f), toZ - fromZ, true);
        foreach (float x in (ReadOnlySpan<float>)[-5.5f, 5.5f]) Table(tables, m, cloth, new Vector3(x, 0f, North - 3f), 5f, false, 90f);

        foreach (var (x, z) in new[] { (9.2f, 81f), (8.5f, 80.6f), (9.2f, 122.8f), (8.4f, 123.1f) })
            Solid(Add(tables, "Barrel", Barrel, m.Wood, new Vector3(x, 0f, z)), new Vector3(0.76f, 0.95f, 0.76f), 0.475f);
    }

    /// <summary>
    /// A table of <paramref name="length"/> along its local Z, and benches along both sides when asked: one solid block,
    /// as nothing walks on a bench. Cups and plates stand along the cloth.
    /// </summary>
    static void Table(GameObject parent, CastlePalette m, Material cloth, Vector3 at, float length, bool benches, float yaw = 0f)
    {
        var table = new GameObject("Table");
        table.Transform.SetParent(parent.Transform, false);
        table.Transform.LocalPosition = at;
        table.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        Solid(table, new Vector3(benches ? 2.8f : 1.4f, 0.9f, length + 0.2f), 0.45f);
        Add(table, "Top", Box, m.Wood, new Vector3(0f, 0.8f, 0f), null, new Vector3(1.3f, 0.1f, length));
        Add(table, "Cloth", Box, cloth, new Vector3(0f, 0.86f, 0f), null, new Vector3(0.7f, 0.02f, length - 0.4f));
        for (float z = -length / 2f + 0.3f; z <= length / 2f - 0.3f + 0.01f; z += (length - 0.6f) / 3f)
            foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f]) Add(table, "Leg", Leg, m.Wood, new Vector3(x, 0f, z));
        for (float z = -length / 2f + 1f; z < length / 2f - 0.5f; z += 2f)
        {
            Add(table, "Plate", PrimitiveMeshes.Cylinder(0.18f, 0.02f, 8), m.Iron, new Vector3(-0.35f, 0.87f, z));
            Add(table, "Cup", PrimitiveMeshes.Cylinder(0.06f, 0.16f, 6), m.Gold, new Vector3(0.35f, 0.87f, z + 0.6f));
        }
        if (!benches) return;
        foreach (float x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
        {
            Add(table, "Bench", Box, m.Wood, new Vector3(x, 0.42f, 0f), null, new Vector3(0.4f, 0.08f, length - 0.4f));
            foreach (float z in (ReadOnlySpan<float>)[-length / 2f + 0.5f, 0f, length / 2f - 0.5f])
                Add(table, "BenchLeg", Box, m.Wood, new Vector3(x, 0.19f, z), null, new Vector3(0.3f, 0.38f, 0.08f));
        }
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        // Torches on the side walls between the pillar bays, braziers down the nave.
        foreach (float z in (ReadOnlySpan<float>)[South + 9f, South + 21f, South + 33f])
        {
            Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.6f, z), 90f);
            Torch(lights, m, new Vector3(HalfWidth - 0.05f, 2.6f, z), -90f);
        }
        Torch(lights, m, new Vector3(-DoorWidth / 2f - 0.6f, 2.6f, North - 0.05f), 180f);
        Torch(lights, m, new Vector3(DoorWidth / 2f + 0.6f, 2.6f, North - 0.05f), 180f);
        foreach (var (x, z) in new[] { (-3f, South + 23f), (3f, South + 23f), (-3f, South + 33f), (3f, South + 33f) })
            Brazier(lights, m, new Vector3(x, 0f, z), 2.4f, 10f);
        Chandeliers(lights, m);

        foreach (float z in (ReadOnlySpan<float>)[South + 6f, South + 15f, South + 27f, South + 39f])
        {
            Banner(lights, z < South + 20f ? m.BannerRed : m.BannerBlue, m.Gold, new Vector3(-HalfWidth + 0.03f, 4.6f, z), -90f);
            Banner(lights, z < South + 20f ? m.BannerBlue : m.BannerRed, m.Gold, new Vector3(HalfWidth - 0.03f, 4.6f, z), 90f);
        }
        foreach (float x in (ReadOnlySpan<float>)[-6f, 6f]) Banner(lights, m.BannerRed, m.Gold, new Vector3(x, 4.8f, North - 0.03f));
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(0f, 5.6f, North - 0.03f));
        foreach (float x in (ReadOnlySpan<float>)[-5f, 5f]) Banner(lights, m.BannerBlue, m.Gold, new Vector3(x, 4.8f, South + 0.03f), 180f);
    }
}
