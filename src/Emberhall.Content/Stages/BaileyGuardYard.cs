using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Content.Animation;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The pieces of the bailey's guard yard that the bailey wires and the tests reach for.</summary>
public sealed class GuardYard
{
    public required GameObject Root { get; init; }
    /// <summary>The gate from the bailey into the saw lane, and the sally gate from the yard back into the bailey.</summary>
    public required Portcullis EastGate { get; init; }
    public required Portcullis SallyGate { get; init; }
    public required IReadOnlyList<Traps_saw> Saws { get; init; }
    /// <summary>The guards standing at their posts in the yard.</summary>
    public required EnemyPosts Posts { get; init; }
    public required WaveAreaTrigger Trigger { get; init; }
    public required RewardChest Chest { get; init; }
    /// <summary>The quartermaster, let out of the barracks once the garrison is beaten, and his talk.</summary>
    public required GameObject Quartermaster { get; init; }
    public required talkNpc QuartermasterTalk { get; init; }
}

/// <summary>
/// The guard yard east of the outer bailey, behind its east wall: the garrison's own walled yard. A gate in the
/// bailey's east wall, shut while the bailey's waves run, opens with them won onto a lane along the yard's south
/// wall, where three saws shuttle across the way in their floor slots; the lane turns north into the yard, where two
/// sentries and a knight stand guard before a red chest in the far corner. Walking on west across the yard brings the
/// garrison out of its barracks door in three waves; with them beaten, the quartermaster they held comes out of it to
/// speak with the prince, and the sally gate back into the bailey rises, beside the bailey's north gate. The saws and the guards only stir once the bailey is won, so nothing of the yard
/// reaches the bailey's own fight. Built under the bailey's root, from its enemy pool and its spawn area manager.
/// </summary>
public static class BaileyGuardYard
{
    public const string RootName = "GuardYard";
    public const string AreaName = "Guard Yard";
    public const string ClearedMessage = "Guard Yard cleared";

    // The yard's inner extent: x from West (the bailey's east wall's outer face) to East, z from South to North.
    public const float West = GatehouseFightArea.HalfWidth + GatehouseFightArea.WallThickness, East = 31f;
    public const float South = GatehouseFightArea.South, North = GatehouseFightArea.North;
    public const float WallHeight = GatehouseFightArea.WallHeight, WallThickness = 1f;
    public const float GateWidth = 3.4f, GateHeight = 3.6f;
    /// <summary>The middles of the two gateways in the bailey's east wall: the way in, and the sally gate out.</summary>
    public const float EastGateZ = 18.8f, SallyGateZ = 30.5f;
    /// <summary>The wall between the saw lane and the yard: along z = LaneWallZ from West to LaneWallEnd.</summary>
    public const float LaneWallZ = 23f, LaneWallEnd = 26f;

    /// <summary>The saws across the lane: where each runs (x), its speed, and where it starts (0 the south end, 1 the north).</summary>
    public static readonly IReadOnlyList<(float X, float Speed, float StartsNorth)> SawPlan =
    [
        (16.5f, 2.6f, 0f),
        (19.8f, 3.2f, 1f),
        (23.1f, 2.6f, 0f),
    ];
    public const float SawSouthZ = South + 0.7f, SawNorthZ = LaneWallZ - WallThickness / 2f - 0.7f;

    /// <summary>The guards' posts in the yard, and which way each faces: two sentries by the lane's mouth and the brazier,
    /// a knight before the chest.</summary>
    public static readonly IReadOnlyList<(string EnemyID, Vector3 At, float Yaw)> PostPlan =
    [
        (HallCreatures.SentryID, new(24f, 0f, 29.5f), 160f),
        (HallCreatures.SentryID, new(28f, 0f, 30.5f), 200f),
        (HallCreatures.KnightID, new(26.5f, 0f, 32.2f), 180f),
    ];

    /// <summary>The volume across the yard that brings the garrison out, and the barracks door they come from.</summary>
    public static readonly Vector3 TriggerCenter = new(21f, 1.5f, (LaneWallZ + North) / 2f + WallThickness / 4f);
    public static readonly Vector3 TriggerSize = new(1.6f, 3f, North - LaneWallZ - WallThickness / 2f);
    public static readonly IReadOnlyList<Vector3> SpawnPlaces = [new(14.5f, 0f, 33f), new(16f, 0f, 26f), new(15f, 0f, 29.5f)];
    /// <summary>The garrison's waves in order: (name, groups).</summary>
    public static readonly IReadOnlyList<(string Name, (string EnemyID, int Count)[] Groups)> WavePlan =
    [
        ("The kennels", [(HallCreatures.HoundID, 3)]),
        ("The sergeant", [(CreatureBuilder.BruteID, 1), (CreatureBuilder.GruntID, 2)]),
        ("The watch", [(HallCreatures.KnightID, 1), (HallCreatures.ShieldBearerID, 2)]),
    ];

    public static readonly Vector3 ChestAt = new(29.6f, 0f, 32.6f);
    public const float ChestYaw = 225f;

    /// <summary>The quartermaster comes out at the barracks door, facing the yard.</summary>
    public static readonly Vector3 QuartermasterAt = new(15f, 0f, 32.4f);
    public const float QuartermasterYaw = 120f;
    public static readonly string[] QuartermasterLines =
    [
        "Prince! The garrison is beaten!",
        "They locked me in with the stores.",
        "The sally gate is up: back to the bailey,",
        "and on through the north gate to the court.",
    ];

    /// <summary>The household's figure in a quartermaster's leather jerkin and iron buckles.</summary>
    static readonly RigLook QuartermasterLook = RigLook.Steward with
    {
        Body = new Material("Quartermaster Jerkin") { Albedo = Color.FromBytes(110, 72, 44), Roughness = 0.85f },
        Trim = new Material("Quartermaster Iron") { Albedo = Color.FromBytes(96, 96, 104), Roughness = 0.4f },
        Legs = new Material("Quartermaster Hose") { Albedo = Color.FromBytes(60, 58, 70) },
    };

    static readonly Mesh Box = PrimitiveMeshes.Box();

    /// <summary>
    /// The yard under <paramref name="bailey"/>: <paramref name="manager"/> runs its waves, and the end of
    /// <paramref name="baileyArea"/> opens its gate and wakes its saws and guards.
    /// </summary>
    public static GuardYard Build(GameObject bailey, CastlePalette m, SpawnAreaManager manager, string baileyArea, AudioClip? chestSound)
    {
        var root = new GameObject(RootName);
        root.Transform.SetParent(bailey.Transform, false);
        BuildGround(root, m);
        BuildWalls(root, m);
        BuildLights(root, m);
        BuildProps(root, m);

        var eastGate = EastWallGate(root, m, "EastGate", EastGateZ);
        var sallyGate = EastWallGate(root, m, "SallyGate", SallyGateZ);

        var saws = new List<Traps_saw>();
        for (int i = 0; i < SawPlan.Count; i++)
        {
            var (x, speed, north) = SawPlan[i];
            var (from, to) = (new Vector3(x, 0f, SawSouthZ), new Vector3(x, 0f, SawNorthZ));
            var saw = TrapKit.Saw(root, m, "LaneSaw" + (i + 1), speed, true, north > 0.5f ? to : from, north > 0.5f ? from : to);
            saw.Enabled = false; // still until the bailey is won
            saws.Add(saw);
        }

        var posts = BuildPosts(root);
        posts.Enabled = false; // the guards come out to their posts once the bailey is won

        var area = new SpawnAreaManager.SpawnArea { areaName = AreaName };
        foreach (var at in SpawnPlaces) area.spawnPoints.Add(Marker(root, "SpawnPoint", at, 90f)); // facing east, into the yard
        foreach (var (name, groups) in WavePlan)
        {
            var wave = new SpawnAreaManager.Wave { waveName = name, delayBeforeWave = 1.5f, delayBetweenSpawns = 0.6f };
            foreach (var (id, count) in groups) wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = id, count = count });
            area.waves.Add(wave);
        }
        manager.spawnAreas.Add(area);

        var trigger = TriggerBox(root, "GuardYardTrigger", TriggerCenter, TriggerSize).AddComponent<WaveAreaTrigger>();
        trigger.AreaName = AreaName;
        trigger.SpawnAreaManager = manager;

        var popup = root.AddComponent<AreaClearedPopup>();
        popup.AreaName = AreaName;
        popup.Message = ClearedMessage;
        popup.Icon = World.Current.Assets.Contains(PaintedIcons.Folder + "Shield") ? World.Current.Assets.Load<Sprite>(PaintedIcons.Folder + "Shield") : null;
        popup.SpawnAreaManager = manager;

        // The bailey won: its gate rises, the saws run and the guards take their posts; the yard won: the sally gate rises.
        Opens(root, manager, baileyArea, eastGate);
        foreach (var saw in saws) Opens(root, manager, baileyArea, saw);
        Opens(root, manager, baileyArea, posts);
        Opens(root, manager, AreaName, sallyGate);

        // The quartermaster, asleep until the garrison falls; he only talks.
        var quartermaster = GatehouseStewardBuilder.HouseholdFigure(root, "Quartermaster", QuartermasterAt, QuartermasterYaw, QuartermasterLook, out _);
        var talk = GatehouseStewardBuilder.TalkZone(quartermaster).AddComponent<talkNpc>();
        (talk.dialogueDelay, talk.dialogueLines) = (GatehouseStewardBuilder.LineSeconds, QuartermasterLines);
        quartermaster.SetActive(false);
        Opens(root, manager, AreaName, null).Shows = quartermaster;

        var chest = GatehouseChests.PlaceRewardChest(root, m, chestSound, ChestAt, ChestYaw, "GuardPostChest");
        return new GuardYard
        {
            Root = root, EastGate = eastGate, SallyGate = sallyGate, Saws = saws, Posts = posts, Trigger = trigger, Chest = chest,
            Quartermaster = quartermaster, QuartermasterTalk = talk,
        };
    }

    static AreaClearedOpens Opens(GameObject root, SpawnAreaManager manager, string area, Behaviour? what)
    {
        var opens = root.AddComponent<AreaClearedOpens>();
        (opens.AreaName, opens.Component, opens.SpawnAreaManager) = (area, what, manager);
        return opens;
    }

    static EnemyPosts BuildPosts(GameObject root)
    {
        var go = new GameObject("GuardPost");
        go.Transform.SetParent(root.Transform, false);
        var posts = go.AddComponent<EnemyPosts>();
        for (int i = 0; i < PostPlan.Count; i++)
        {
            var (id, at, yaw) = PostPlan[i];
            posts.Posts.Add(new EnemyPosts.Post { EnemyID = id, Point = Marker(go, $"{id} {i + 1} post", at, yaw) });
        }
        return posts;
    }

    /// <summary>A portcullis in a gateway of the bailey's east wall, its bars across the way (along z).</summary>
    static Portcullis EastWallGate(GameObject root, CastlePalette m, string name, float z)
    {
        var gate = CastleGates.BuildPortcullis(root, m, new Vector3(West - WallThickness / 2f, 0f, z), GateWidth, GateHeight, name);
        gate.Transform.LocalRotation = MathX.FromEuler(0f, 90f, 0f);
        return gate;
    }

    // The yard's tiles from the bailey's east wall to its own, on a slab that runs under both walls.
    static void BuildGround(GameObject root, CastlePalette m)
    {
        var ground = new GameObject("YardGround");
        ground.Transform.SetParent(root.Transform, false);
        float half = (East - West) / 2f;
        ground.Transform.LocalPosition = new Vector3((West + East) / 2f, 0f, 0f);
        TiledGround(ground, m, half, South, North, South - 1f, North + 1f);
    }

    static void BuildWalls(GameObject root, CastlePalette m)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, midX = (West + East) / 2f, width = East - West + 2f * t, midZ = (South + North) / 2f;
        Block(walls, "SouthWall", Box, m.Stone, new Vector3(midX, h / 2f, South - t / 2f), new Vector3(width, h, t));
        Block(walls, "NorthWall", Box, m.Stone, new Vector3(midX, h / 2f, North + t / 2f), new Vector3(width, h, t));
        Block(walls, "EastWall", Box, m.Stone, new Vector3(East + t / 2f, h / 2f, midZ), new Vector3(t, h, North - South));
        // The lane's wall: a lower run of dark stone between the saws and the yard, open at its east end.
        Block(walls, "LaneWall", Box, m.DarkStone, new Vector3((West + LaneWallEnd) / 2f, 1.5f, LaneWallZ), new Vector3(LaneWallEnd - West, 3f, t));
        Block(walls, "LaneWallPillar", Box, m.DarkStone, new Vector3(LaneWallEnd, 1.8f, LaneWallZ), new Vector3(1.2f, 3.6f, 1.3f));
        MerlonRow(walls, m, Box, new Vector3(East + t / 2f, h, South), new Vector3(East + t / 2f, h, North), false);

        // The barracks door in the west end of the yard's north wall, dark and shut: where the garrison comes out.
        Add(walls, "BarracksDoor", Box, m.Wood, new Vector3(15f, 1.5f, North - 0.06f), null, new Vector3(2.2f, 3f, 0.12f));
        Add(walls, "BarracksLintel", Box, m.DarkStone, new Vector3(15f, 3.15f, North - 0.12f), null, new Vector3(2.8f, 0.3f, 0.24f));
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        Torch(lights, m, new Vector3(19.8f, 2.4f, South + 0.05f), 0f);
        // The lane wall's face, which the camera looks at as the prince goes along the lane.
        Torch(lights, m, new Vector3(18.2f, 2.2f, LaneWallZ - WallThickness / 2f - 0.05f), 180f);
        Torch(lights, m, new Vector3(East - 0.05f, 2.4f, 19.5f), -90f);
        Torch(lights, m, new Vector3(17.5f, 2.6f, North - 0.05f), 180f);
        Brazier(lights, m, new Vector3(25.5f, 0f, 29.5f), 2.6f, 11f);
        Banner(lights, m.BannerRed, m.Gold, new Vector3(East - 0.03f, 3.4f, 27f), -90f);
    }

    static void BuildProps(GameObject root, CastlePalette m)
    {
        var props = new GameObject("Props");
        props.Transform.SetParent(root.Transform, false);
        foreach (var (x, z) in new[] { (30.2f, 24.4f), (29.5f, 24.1f), (13.8f, 24.3f) })
            Solid(Add(props, "Barrel", Barrel, m.Wood, new Vector3(x, 0f, z)), new Vector3(0.76f, 0.95f, 0.76f), 0.475f);
        foreach (var (x, y, z, yaw) in new[] { (30.3f, 0f, 30.5f, 10f), (30.2f, 0.7f, 30.6f, -30f), (27.6f, 0f, 16.7f, 20f) })
            Solid(Add(props, "Crate", Crate, m.Wood, new Vector3(x, y, z), MathX.FromEuler(0f, yaw, 0f)), new Vector3(0.7f, 0.7f, 0.7f), 0.35f);
        // A weapon rack against the north wall: a beam on two posts with spears leaning on it.
        var rack = Solid(Marker(props, "WeaponRack", new Vector3(21f, 0f, North - 0.45f)).GameObject, new Vector3(2.4f, 1.2f, 0.5f), 0.6f);
        Add(rack, "Beam", Box, m.Wood, new Vector3(0f, 1.1f, 0f), null, new Vector3(2.4f, 0.12f, 0.12f));
        foreach (float x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
            Add(rack, "Post", Box, m.Wood, new Vector3(x, 0.55f, 0f), null, new Vector3(0.12f, 1.1f, 0.12f));
        for (int i = 0; i < 4; i++)
            Add(rack, "Spear", PrimitiveMeshes.Cylinder(0.03f, 2.2f, 5), m.Iron, new Vector3(-0.8f + i * 0.5f, 0f, -0.45f), MathX.FromEuler(12f, 0f, 0f));
    }
}
