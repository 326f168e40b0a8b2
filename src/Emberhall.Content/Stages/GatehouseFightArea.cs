using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Flow.Stages;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the outer bailey that the scene wires and the tests reach for.</summary>
public sealed class FightArea
{
    public required GameObject Root { get; init; }
    public required EnemyPool Pool { get; init; }
    public required SpawnAreaManager Waves { get; init; }
    public required WaveAreaTrigger Trigger { get; init; }
    public required AreaClearedPopup Announcement { get; init; }
    public required IReadOnlyList<Transform> SpawnPoints { get; init; }
    /// <summary>Where the prince comes in: on the road out of the gatehouse, facing the bailey.</summary>
    public required Transform PlayerSpawn { get; init; }
    public required StageNavMesh NavMesh { get; init; }
    /// <summary>The barred gate in the north wall: it rises when the last wave is beaten.</summary>
    public required Portcullis NorthGate { get; init; }
    /// <summary>Past the north gate: the way on to the courtyard.</summary>
    public required Opengate StageGate { get; init; }
    /// <summary>Behind the east wall: the garrison's yard, opened when the bailey is won.</summary>
    public required GuardYard GuardYard { get; init; }
}

/// <summary>
/// The first fight, past the key-checked gate: the road out of the gatehouse opens into a walled outer bailey. The
/// prince walking in through its south opening starts the waves: grunts first, then more grunts, then a brute with
/// two grunts; each wave comes after the last kill of the one before, and the bailey's end is announced. The
/// creatures come from the bailey's own enemy pool and appear at the far end, under torches and two braziers.
/// Stage 1 of the game scene, under its own root (built asleep, woken when the prince comes through the gate): a
/// checkpoint. Behind him the gatehouse's outer wall stands with its gate shut; the barred gate in the north wall
/// rises when the last wave is beaten, and the passage past it leads on to the courtyard. With it rises a gate in the
/// east wall into the guard yard behind it (see <see cref="BaileyGuardYard"/>), whose sally gate leads back out
/// beside the north gate.
/// </summary>
public static class GatehouseFightArea
{
    public const string RootName = "OuterBailey";
    public const string AreaName = "Outer Bailey";
    public const string ClearedMessage = "Outer Bailey cleared";

    // The bailey's inner extent: x from -HalfWidth to HalfWidth, z from South to North. Its south wall meets the
    // end of the road walls; the opening between them is the way in.
    public const float HalfWidth = 12f, South = 16f, North = 34f;
    public const float WallHeight = 4.5f, WallThickness = 1f;
    public const float OpeningHalfWidth = 2.2f;
    /// <summary>The gateway in the north wall, the way on once the waves are beaten.</summary>
    public const float NorthGateWidth = 3.4f, NorthGateHeight = 3.6f;
    public const float StageGateZ = North + 2.2f;

    /// <summary>The trigger volume just inside the opening, across the whole bailey: no way past it unseen.</summary>
    public static readonly Vector3 TriggerCenter = new(0f, 1.5f, South + 1.8f);
    public static readonly Vector3 TriggerSize = new(HalfWidth * 2f, 3f, 2.4f);

    /// <summary>Where the creatures appear: the far half, facing the way in.</summary>
    public static readonly IReadOnlyList<Vector3> SpawnPlaces =
    [
        new(-7f, 0f, 30f), new(7f, 0f, 30f), new(0f, 0f, 31.5f), new(-4f, 0f, 27f), new(4f, 0f, 27f),
    ];

    /// <summary>The waves in order: (name, grunts, brutes).</summary>
    public static readonly IReadOnlyList<(string Name, int Grunts, int Brutes)> WavePlan =
    [
        ("Vanguard", 3, 0),
        ("Second wave", 4, 0),
        ("The brute", 2, 1),
    ];

    /// <summary>The prince's spawn point: on the road, a few steps short of the bailey's opening.</summary>
    public static readonly Vector3 PlayerSpawnPlace = new(0f, 0f, GatehouseStage.GateZ + 2.5f);

    public static FightArea Build(CastlePalette m, AudioClip? chestSound = null)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var box = PrimitiveMeshes.Box();
        BuildGround(root, m);
        BuildWalls(root, m, box);
        BuildGatehouseBack(root, m, box);
        BuildLights(root, m);
        BuildProps(root, m);
        // The bailey and the guard yard east of it, one nav-mesh: the yard's gates close the way between while shut.
        var nav = StageNav(root, RootName, new Vector3(-HalfWidth - 0.5f, -0.5f, GatehouseStage.GateZ + 1f), new Vector3(BaileyGuardYard.East + 0.5f, 5.5f, North + 0.5f));
        var playerSpawn = Marker(root, "SpawnPoint", PlayerSpawnPlace);


        // The pool copies its creatures when made, so it is built before anything starts.
        var pool = CreatureBuilder.AddPool(root.Transform, (CreatureBuilder.Grunt, 4), (CreatureBuilder.Brute, 1),
            (HallCreatures.Sentry, 2), (HallCreatures.Hound, 3), (HallCreatures.Knight, 2), (HallCreatures.ShieldBearer, 2));

        var points = new List<Transform>();
        var spawns = new GameObject("SpawnPoints");
        spawns.Transform.SetParent(root.Transform, false);
        foreach (var at in SpawnPlaces) points.Add(Marker(spawns, "SpawnPoint", at, 180f)); // facing south, toward the way in

        var managerGo = new GameObject("SpawnAreaManager");
        managerGo.Transform.SetParent(root.Transform, false);
        var manager = managerGo.AddComponent<SpawnAreaManager>();
        var area = new SpawnAreaManager.SpawnArea { areaName = AreaName };
        area.spawnPoints.AddRange(points);
        foreach (var (name, grunts, brutes) in WavePlan)
        {
            var wave = new SpawnAreaManager.Wave { waveName = name, delayBeforeWave = 1.5f, delayBetweenSpawns = 0.6f };
            if (brutes > 0) wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = CreatureBuilder.BruteID, count = brutes });
            wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = CreatureBuilder.GruntID, count = grunts });
            area.waves.Add(wave);
        }
        manager.spawnAreas.Add(area);

        var triggerGo = new GameObject("BaileyTrigger");
        triggerGo.Transform.SetParent(root.Transform, false);
        triggerGo.Transform.LocalPosition = TriggerCenter;
        var volume = triggerGo.AddComponent<BoxCollider>();
        (volume.Size, volume.IsTrigger) = (TriggerSize, true);
        var trigger = triggerGo.AddComponent<WaveAreaTrigger>();
        trigger.AreaName = AreaName;
        trigger.SpawnAreaManager = manager;

        var popup = managerGo.AddComponent<AreaClearedPopup>();
        popup.AreaName = AreaName;
        popup.Message = ClearedMessage;
        popup.Icon = World.Current.Assets.Contains(PaintedIcons.Folder + "Shield") ? World.Current.Assets.Load<Sprite>(PaintedIcons.Folder + "Shield") : null;
        popup.SpawnAreaManager = manager;

        var northGate = CastleGates.BuildPortcullis(root, m, new Vector3(0f, 0f, North + WallThickness / 2f), NorthGateWidth, NorthGateHeight, "NorthGate");
        var opens = managerGo.AddComponent<AreaClearedOpens>();
        opens.AreaName = AreaName;
        opens.Component = northGate;
        opens.SpawnAreaManager = manager;
        var stageGate = CastleGates.StageGate(root, new Vector3(0f, 1.5f, StageGateZ), new Vector3(NorthGateWidth, 3f, 1f));
        var guardYard = BaileyGuardYard.Build(root, m, manager, AreaName, chestSound);

        return new FightArea
        {
            Root = root, Pool = pool, Waves = manager, Trigger = trigger, Announcement = popup, SpawnPoints = points,
            PlayerSpawn = playerSpawn, NavMesh = nav, NorthGate = northGate, StageGate = stageGate, GuardYard = guardYard,
        };
    }

    // From the gate passage's mouth, the road and the bailey, on to the passage past the north gate.
    static void BuildGround(GameObject root, CastlePalette m) =>
        TiledGround(root, m, HalfWidth, GatehouseStage.GateZ + 1f, North + 4f, GatehouseStage.GateZ, North + 5f);

    /// <summary>The gatehouse seen from the road: its outer wall, the two towers and the gate shut behind the prince.</summary>
    static void BuildGatehouseBack(GameObject root, CastlePalette m, Mesh box)
    {
        var back = new GameObject("GatehouseBack");
        back.Transform.SetParent(root.Transform, false);
        float gz = GatehouseStage.GateZ, gw = GatehouseStage.GateWidth, gh = GatehouseStage.WallHeight + 1f;
        float run = HalfWidth + WallThickness - gw / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Block(back, side < 0 ? "WallWest" : "WallEast", box, m.Stone, new Vector3(side * (gw / 2f + run / 2f), gh / 2f, gz), new Vector3(run, gh, 2f));
            Block(back, side < 0 ? "TowerWest" : "TowerEast", box, m.DarkStone,
                new Vector3(side * (gw / 2f + 1.1f), 3.9f, gz + 0.3f), new Vector3(2.2f, 7.8f, 2.8f));
        }
        Block(back, "Lintel", box, m.DarkStone, new Vector3(0f, GatehouseStage.GateHeight + (gh - GatehouseStage.GateHeight) / 2f, gz),
            new Vector3(gw, gh - GatehouseStage.GateHeight, 2f));
        Block(back, "ShutGate", box, m.Iron, new Vector3(0f, GatehouseStage.GateHeight / 2f, gz), new Vector3(gw, GatehouseStage.GateHeight, 0.3f));
        MerlonRow(back, m, box, new Vector3(-HalfWidth, gh, gz), new Vector3(-gw / 2f - 2.2f, gh, gz), true);
        MerlonRow(back, m, box, new Vector3(gw / 2f + 2.2f, gh, gz), new Vector3(HalfWidth, gh, gz), true);
        GatehouseStage.RoadWalls(back, m, box);
    }

    static void BuildWalls(GameObject root, CastlePalette m, Mesh box)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, w = HalfWidth * 2f + t * 2f;
        float midZ = (South + North) / 2f, depth = North - South + t;
        float northRun = HalfWidth + t - NorthGateWidth / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, side < 0 ? "NorthWallWest" : "NorthWallEast", box, m.Stone,
                new Vector3(side * (NorthGateWidth / 2f + northRun / 2f), h / 2f, North + t / 2f), new Vector3(northRun, h, t));
        Block(walls, "NorthLintel", box, m.DarkStone, new Vector3(0f, NorthGateHeight + (h - NorthGateHeight) / 2f, North + t / 2f),
            new Vector3(NorthGateWidth, h - NorthGateHeight, t));
        Block(walls, "WestWall", box, m.Stone, new Vector3(-HalfWidth - t / 2f, h / 2f, midZ), new Vector3(t, h, depth));
        EastWall(walls, m, box, midZ - depth / 2f, midZ + depth / 2f);
        float run = HalfWidth + t - OpeningHalfWidth;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Block(walls, side < 0 ? "SouthWallWest" : "SouthWallEast", box, m.Stone,
                new Vector3(side * (OpeningHalfWidth + run / 2f), h / 2f, South - t / 2f), new Vector3(run, h, t));
            // Square towers at the north corners and pillars either side of the way in.
            Block(walls, side < 0 ? "TowerNorthWest" : "TowerNorthEast", box, m.DarkStone,
                new Vector3(side * (HalfWidth - 0.4f), 3.4f, North - 0.4f), new Vector3(2.4f, 6.8f, 2.4f));
            Block(walls, side < 0 ? "OpeningPillarWest" : "OpeningPillarEast", box, m.DarkStone,
                new Vector3(side * (OpeningHalfWidth + 0.5f), 2.9f, South - t / 2f), new Vector3(1.1f, 5.8f, 1.4f));
        }
        // Past the north gate a short passage leads on towards the courtyard.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, side < 0 ? "PassageWest" : "PassageEast", box, m.Stone,
                new Vector3(side * (NorthGateWidth / 2f + 0.5f), h / 2f, North + t + 2f), new Vector3(1f, h, 4f));

        MerlonRow(walls, m, box, new Vector3(-HalfWidth, h, North + t / 2f), new Vector3(HalfWidth, h, North + t / 2f), true);
        MerlonRow(walls, m, box, new Vector3(-HalfWidth - t / 2f, h, South), new Vector3(-HalfWidth - t / 2f, h, North), false);
        MerlonRow(walls, m, box, new Vector3(HalfWidth + t / 2f, h, South), new Vector3(HalfWidth + t / 2f, h, North), false);
        MerlonRow(walls, m, box, new Vector3(-HalfWidth, h, South - t / 2f), new Vector3(-OpeningHalfWidth - 1.1f, h, South - t / 2f), true);
        MerlonRow(walls, m, box, new Vector3(OpeningHalfWidth + 1.1f, h, South - t / 2f), new Vector3(HalfWidth, h, South - t / 2f), true);
    }

    /// <summary>The east wall from <paramref name="from"/> to <paramref name="to"/>, with the guard yard's two gateways in it.</summary>
    static void EastWall(GameObject walls, CastlePalette m, Mesh box, float from, float to)
    {
        float h = WallHeight, t = WallThickness, x = HalfWidth + t / 2f, gw = BaileyGuardYard.GateWidth, gh = BaileyGuardYard.GateHeight;
        float at = from;
        int run = 0;
        foreach (float gate in (ReadOnlySpan<float>)[BaileyGuardYard.EastGateZ, BaileyGuardYard.SallyGateZ])
        {
            float start = gate - gw / 2f;
            Block(walls, "EastWall" + ++run, box, m.Stone, new Vector3(x, h / 2f, (at + start) / 2f), new Vector3(t, h, start - at));
            Block(walls, "EastLintel" + run, box, m.DarkStone, new Vector3(x, gh + (h - gh) / 2f, gate), new Vector3(t, h - gh, gw));
            at = gate + gw / 2f;
        }
        Block(walls, "EastWall" + ++run, box, m.Stone, new Vector3(x, h / 2f, (at + to) / 2f), new Vector3(t, h, to - at));
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.4f, 21f), 90f);
        Torch(lights, m, new Vector3(HalfWidth - 0.05f, 2.4f, 21f), -90f);
        Torch(lights, m, new Vector3(-2.2f, 2.4f, North - 0.05f), 180f);
        Torch(lights, m, new Vector3(2.2f, 2.4f, North - 0.05f), 180f);

        foreach (float x in (ReadOnlySpan<float>)[-6.5f, 6.5f]) Brazier(lights, m, new Vector3(x, 0f, 24f), 2.6f, 11f);
        Banner(lights, m.BannerRed, m.Gold, new Vector3(-5.5f, 3.4f, North - 0.03f), 180f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(5.5f, 3.4f, North - 0.03f), 180f);
    }

    static void BuildProps(GameObject root, CastlePalette m)
    {
        var props = new GameObject("Props");
        props.Transform.SetParent(root.Transform, false);
        foreach (var (x, z) in new[] { (-11f, 32.9f), (-10.2f, 33.1f), (10.9f, 17.2f) })
            Solid(Add(props, "Barrel", Barrel, m.Wood, new Vector3(x, 0f, z)), new Vector3(0.76f, 0.95f, 0.76f), 0.475f);
        foreach (var (x, y, z, yaw) in new[] { (10.8f, 0f, 32.8f, 12f), (10.7f, 0.7f, 32.9f, -25f), (-10.9f, 0f, 17.4f, 30f) })
            Solid(Add(props, "Crate", Crate, m.Wood, new Vector3(x, y, z), MathX.FromEuler(0f, yaw, 0f)), new Vector3(0.7f, 0.7f, 0.7f), 0.35f);
    }
}
