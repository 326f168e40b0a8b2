using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the built throne room that the scene wires and the tests reach for.</summary>
public sealed class ThroneRoom
{
    public required GameObject Root { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required StageNavMesh NavMesh { get; init; }
    public required BossHealth Boss { get; init; }
    public required BossEnmeyAi BossAi { get; init; }
    /// <summary>The great doors behind the throne; they swing open when the boss falls.</summary>
    public required EndOfchapetrOne Doors { get; init; }
    /// <summary>The chapter's end in the passage past the doors; the game scene gives it the final panel.</summary>
    public required Chapterend ChapterEnd { get; init; }
    /// <summary>The castle at dawn, the view the chapter closes on.</summary>
    public required ClosingView Closing { get; init; }
    /// <summary>Shows the boss's bar from the moment its fight begins.</summary>
    public required BossFightBar BossBar { get; init; }
    /// <summary>Where the spells aim: the middle of the hall's floor, at its height.</summary>
    public required Transform ArenaCenter { get; init; }
    /// <summary>Every floor and step the spells land on (tag "Ground").</summary>
    public required IReadOnlyList<Collider> Ground { get; init; }
    /// <summary>The guard room off the hall's west wall: the Tyrant's guards in three waves, and their armoury chest.</summary>
    public required SimpleEnemySpawner GuardRoom { get; init; }
    public required RewardChest ArmouryChest { get; init; }
    public required EnemyPool Pool { get; init; }
    /// <summary>The boss's fire rain, fire out of its head and blue fireballs from its hands, aimed at the prince.</summary>
    public required SpellTemplates.Spells Spells { get; init; }
    public required SpellRotation SpellTurns { get; init; }
}

/// <summary>
/// The last stage: the throne room, a great hall of dark stone and red banners. The prince comes in at the south
/// end; across the floor three broad steps rise to the dais where the throne stands, and before it waits the
/// Ember Tyrant, a huge creature whose health runs in a bar across the top of the screen. It stalks him across the
/// floor and strikes after the red ring of its warning; in turn it throws fire up out of its head onto red marks
/// around him, shoots blue fireballs from its hands and rains fire down on him. Its bar shows once its fight begins.
/// When it falls the great doors behind the throne swing open; in the passage past them the chapter ends: the prince
/// leaves the stage, the view turns to the castle at dawn and, five seconds later, the final panel shows.
/// Floors and steps are "Ground", where the spells land. A vaulted timber roof covers the hall, lit inside by braziers,
/// torches and candle wheels. By the entrance a door in the west wall leads into the guard room, where the Tyrant's
/// guards wait to come at the prince in three waves, and where their armoury chest lies open once they are beaten.
/// Stage 5 of the game scene, under its own root (built asleep): a checkpoint.
/// </summary>
public static class ThroneRoomStage
{
    public const string RootName = "ThroneRoom";
    public const string BossID = "EmberTyrant", BossTitle = "The Ember Tyrant";

    // The hall's inner extent: x from -HalfWidth to HalfWidth, z from South to North.
    public const float HalfWidth = 13f, South = 200f, North = 236f;
    public const float WallHeight = 8f, WallThickness = 1f;
    public const float StepDepth = 1.2f, StepRise = 0.3f;
    public const int Steps = 3;
    public const float DaisFrontZ = 226f;
    public const float DoorWidth = 4f, DoorHeight = 4.5f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, South + 5f);
    public static readonly Vector3 BossAt = new(0f, 0f, 218f);
    public static readonly Vector3 ArenaCenterAt = new(0f, 0f, 214f);

    /// <summary>The roof: eaves on the side walls' tops, its ridge high over the middle of the hall.</summary>
    public const float EaveHeight = WallHeight + 0.3f, RidgeHeight = 15.5f;
    /// <summary>The camera's ceiling: just under the tie beams.</summary>
    public const float CameraCeiling = WallHeight - 0.2f;
    /// <summary>The tie beams across the hall, each with its truss above it.</summary>
    public static readonly IReadOnlyList<float> TrussZ = [South + 5f, South + 11f, South + 17f, South + 23f, South + 29f, North - 1.5f];
    /// <summary>The candle wheels (x, z) and their height: clear of the boss's head, off the aisle it walks.</summary>
    public static readonly IReadOnlyList<Vector2> CandleWheelsAt = [new(-5.5f, 208f), new(5.5f, 208f), new(-5.5f, 222f), new(5.5f, 222f)];
    public const float CandleWheelHeight = 6.4f;
    /// <summary>Under the roof the rain drops from just below the tie beams, and fire out of the head tops out there too.</summary>
    public const float RainHeight = 7.4f, HeadFireRise = 3f;

    // The guard room, west of the hall by its entrance: its door in the west wall and the room beyond.
    public const float GuardDoorZ = 204f, GuardRoomWest = -25f, GuardRoomSouth = 200f, GuardRoomNorth = 211f, GuardRoomHeight = 5f;
    public const string GuardRoomArea = "GuardRoom";
    public const string GuardsBeaten = "The Tyrant's guards are beaten: their armoury lies open";
    /// <summary>Walking into the room wakes the guards.</summary>
    public static readonly Vector3 GuardRoomVolumeCenter = new(-19.5f, 1.5f, 205.5f), GuardRoomVolumeSize = new(9f, 3f, 11f);
    /// <summary>Where the guards stand to at the room's west end, and their waves in order.</summary>
    public static readonly IReadOnlyList<Vector3> GuardPosts = [new(-23f, 0f, 201.5f), new(-23f, 0f, 207.5f), new(-23.5f, 0f, 204.5f)];
    public static readonly IReadOnlyList<(string EnemyID, int Count)[]> GuardWaves =
    [
        [(HallCreatures.ShieldBearerID, 1), (HallCreatures.KnightID, 1)],
        [(HallCreatures.KnightID, 2), (HallCreatures.ShieldBearerID, 1)],
        [(HallCreatures.KnightID, 1), (HallCreatures.ShieldBearerID, 2)],
    ];
    public static readonly Vector3 ArmouryChestAt = new(-19.5f, 0f, 209.9f);

    /// <summary>
    /// The boss: a brute's build grown huge, in black scales glowing red at the seams. Its numbers are set for a prince
    /// of level 3 to 5 who steps out of its slow, heavy swings and off the red marks: he wins in one to three minutes
    /// with a heal or two; one who only stands and trades blows falls in about twenty seconds.
    /// </summary>
    public static CreatureDesign Tyrant { get; } = CreatureBuilder.Brute with
    {
        EnemyID = BossID,
        BossTitle = BossTitle,
        Look = RigLook.Creature with
        {
            Horned = true,
            Body = new Material("Tyrant Scales") { Albedo = Color.FromBytes(40, 18, 22), Roughness = 0.5f },
            Trim = new Material("Tyrant Seams") { Albedo = Color.FromBytes(200, 50, 20), Emission = Color.FromBytes(160, 30, 10) },
            Skin = new Material("Tyrant Hide") { Albedo = Color.FromBytes(90, 26, 40) },
            Legs = new Material("Tyrant Legs") { Albedo = Color.FromBytes(36, 16, 24) },
            Eyes = new Material("Tyrant Eyes") { Albedo = Color.FromBytes(255, 200, 60), Emission = Color.FromBytes(255, 160, 30) },
        },
        Scale = 2.3f,
        MaxHealth = 500,
        Speed = 2.6f,
        DetectionRadius = 12f,
        AttackRange = 3.6f,
        AttackCooldown = 3.2f,
        Stagger = 8,
        HitLow = 11,
        HitHigh = 18,
        SwingSpeed = 0.6f,
        Ai = CreatureAi.Hunter,
        HurtSound = GameSounds.BruteHurt,
        DeathSound = GameSounds.BruteDeath,
        Drops = LootTemplates.BruteDrops,
    };

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Material HallStone = new("Throne stone") { Albedo = Color.Hex("#5a4e48"), Roughness = 0.9f };
    static readonly Material StepStone = new("Step stone") { Albedo = Color.Hex("#74665a"), Roughness = 0.85f };
    static readonly Material Carpet = new("Carpet") { Albedo = Color.Hex("#6e1418"), Roughness = 1f };

    /// <summary>Seconds after each of the boss's spells before the next: fire from the head, blue fireballs, the rain.</summary>
    public static readonly float[] SpellTurnSeconds = [5f, 6f, 12f];

    /// <summary>Fireballs in each cast: fire from the head, blue fireballs, the rain.</summary>
    public const int HeadFireballs = 6, BlueFireballs = 6, RainFireballs = 8;

    /// <summary>Builds the hall, its boss and the boss's fire aimed at <paramref name="prince"/>.</summary>
    public static ThroneRoom Build(CastlePalette m, Transform prince, AudioClip? chestSound = null)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var ground = new List<Collider>();
        var floor = TiledGround(root, m, HalfWidth, South, North + 3f, South - 1f, North + 4f);
        foreach (var c in floor.Transform.Children)
            if (c.GameObject.GetComponent<BoxCollider>() is { } slab)
            {
                c.GameObject.Tag = HitTags.Ground;
                ground.Add(slab);
            }
        Add(root, "Carpet", Box, Carpet, new Vector3(0f, 0.03f, (South + DaisFrontZ) / 2f), null, new Vector3(3f, 0.04f, DaisFrontZ - South - 1f));
        BuildDais(root, m, ground);
        BuildWalls(root, m);
        BuildLights(root, m);
        BuildRoof(root, m);
        var pool = CreatureBuilder.AddPool(root.Transform, (HallCreatures.Knight, 2), (HallCreatures.ShieldBearer, 2));
        var (guardRoom, armoury) = BuildGuardRoom(root, m, ground, chestSound);

        var spawn = Marker(root, "SpawnPoint", SpawnPoint);
        var center = Marker(root, "ArenaCenter", ArenaCenterAt);
        // The floor before the dais, wide enough for the boss: it does not climb to its throne again.
        var nav = StageNav(root, RootName, new Vector3(GuardRoomWest - 0.5f, -0.5f, South - 2.5f), new Vector3(HalfWidth + 0.5f, 3f, DaisFrontZ + 0.2f),
            agentRadius: 0.9f);

        var closing = CastleAtDawn.Build(root, m);
        var (doors, chapterEnd) = BuildDoors(root, m, prince, closing);
        var bossGo = Templates.Instantiate(CreatureBuilder.Template(Tyrant), root.Transform, BossAt, MathX.FromEuler(0f, 180f, 0f));
        var boss = bossGo.GetComponent<BossHealth>()!;
        boss._lastportal = doors.GameObject;
        var bossBar = bossGo.GetComponent<BossFightBar>()!;
        var ai = bossGo.GetComponent<BossEnmeyAi>()!;

        // The fire: the effect pool wakes with the hall; the boss casts in turn once the prince is within its sight,
        // and stops when it falls. The spells themselves stand beside it in the hall, not on it: a cast under way
        // when it falls still brings every marked fireball down (a spell asleep with its caster would leave its
        // marks lying and its fireballs hanging in the air).
        SpellTemplates.AddPooler(root.Transform);
        var head = SpellPoint(bossGo, "SpellHead", new Vector3(0f, 2.1f, 0.25f));
        var hands = new[] { SpellPoint(bossGo, "SpellHandLeft", new Vector3(-0.7f, 1.3f, 0.55f)), SpellPoint(bossGo, "SpellHandRight", new Vector3(0.7f, 1.3f, 0.55f)) };
        var fire = new GameObject("TyrantFire");
        fire.Transform.SetParent(root.Transform, false);
        var spells = SpellTemplates.AddSpells(fire, prince, head, hands);
        spells.Attackrain.numberOfFireballs = HeadFireballs;
        spells.Shoot.numberOfFireballs = BlueFireballs;
        spells.FireRain.numberOfFireballs = RainFireballs;
        spells.FireRain.spawnHeight = RainHeight;
        spells.Attackrain.riseHeight = HeadFireRise;
        var turns = bossGo.AddComponent<SpellRotation>();
        (turns.spells, turns.target, turns.reach, turns.turnSeconds, turns.firstDelay) = (spells.Events, prince, Tyrant.DetectionRadius, SpellTurnSeconds, 1.5f);

        return new ThroneRoom
        {
            Root = root, SpawnPoint = spawn, NavMesh = nav, Boss = boss, BossAi = ai, Doors = doors, ChapterEnd = chapterEnd, Closing = closing, BossBar = bossBar, ArenaCenter = center,
            Ground = ground, Spells = spells, SpellTurns = turns, GuardRoom = guardRoom, ArmouryChest = armoury, Pool = pool,
        };
    }

    static Transform SpellPoint(GameObject boss, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(boss.Transform, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>Three broad steps up to the dais, each solid and "Ground", and the throne on top.</summary>
    static void BuildDais(GameObject root, CastlePalette m, List<Collider> ground)
    {
        var dais = new GameObject("Dais");
        dais.Transform.SetParent(root.Transform, false);
        float width = HalfWidth * 2f - 6f;
        for (int i = 0; i < Steps; i++)
        {
            float top = StepRise * (i + 1), front = DaisFrontZ + StepDepth * i;
            var step = Block(dais, "Step " + (i + 1), Box, StepStone, new Vector3(0f, top / 2f, (front + North) / 2f),
                new Vector3(width - i * 1.2f, top, North - front));
            step.Tag = HitTags.Ground;
            ground.Add(step.GetComponent<BoxCollider>()!);
        }
        float seat = StepRise * Steps;
        var throne = new GameObject("Throne");
        throne.Transform.SetParent(dais.Transform, false);
        throne.Transform.LocalPosition = new Vector3(0f, seat, North - 3.5f);
        Block(throne, "Seat", Box, m.DarkStone, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 1.8f));
        Block(throne, "Back", Box, m.DarkStone, new Vector3(0f, 2.3f, 0.7f), new Vector3(2.4f, 3.6f, 0.4f));
        Add(throne, "Cushion", Box, Carpet, new Vector3(0f, 1.05f, -0.1f), null, new Vector3(2f, 0.1f, 1.4f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(throne, "Arm", Box, m.Gold, new Vector3(side * 1.1f, 1.35f, -0.1f), null, new Vector3(0.25f, 0.25f, 1.6f));
            Add(throne, "Finial", PrimitiveMeshes.Sphere(0.22f, 6, 8), m.Gold, new Vector3(side * 1.05f, 4.2f, 0.7f));
        }
    }

    static void BuildWalls(GameObject root, CastlePalette m)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, midZ = (South + North) / 2f, depth = North - South + 2f * t;
        Block(walls, "SouthWall", Box, HallStone, new Vector3(0f, h / 2f, South - t / 2f), new Vector3(HalfWidth * 2f + 2f * t, h, t));
        // The west wall has the guard room's door in it, by the entrance.
        float doorSouth = GuardDoorZ - DoorWidth / 2f, doorNorth = GuardDoorZ + DoorWidth / 2f, from = South - t, to = North + t;
        Block(walls, "WestWallSouth", Box, HallStone, new Vector3(-HalfWidth - t / 2f, h / 2f, (from + doorSouth) / 2f), new Vector3(t, h, doorSouth - from));
        Block(walls, "WestWallNorth", Box, HallStone, new Vector3(-HalfWidth - t / 2f, h / 2f, (doorNorth + to) / 2f), new Vector3(t, h, to - doorNorth));
        Block(walls, "WestLintel", Box, m.DarkStone, new Vector3(-HalfWidth - t / 2f, DoorHeight + (h - DoorHeight) / 2f, GuardDoorZ),
            new Vector3(t, h - DoorHeight, DoorWidth));
        Block(walls, "EastWall", Box, HallStone, new Vector3(HalfWidth + t / 2f, h / 2f, midZ), new Vector3(t, h, depth));
        float run = HalfWidth + t - DoorWidth / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, side < 0 ? "NorthWallWest" : "NorthWallEast", Box, HallStone,
                new Vector3(side * (DoorWidth / 2f + run / 2f), h / 2f, North + t / 2f), new Vector3(run, h, t));
        Block(walls, "NorthLintel", Box, m.DarkStone, new Vector3(0f, DoorHeight + (h - DoorHeight) / 2f, North + t / 2f),
            new Vector3(DoorWidth, h - DoorHeight, t));
        // Past the doors a short passage, the way to the chapter's end.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, "PassageWall", Box, HallStone, new Vector3(side * (DoorWidth / 2f + 0.5f), h / 2f, North + t + 1.5f), new Vector3(1f, h, 3f));
        Block(walls, "PassageEnd", Box, HallStone, new Vector3(0f, h / 2f, North + t + 3.5f), new Vector3(DoorWidth + 2f, h, t));
        Block(walls, "PassageVault", Box, HallStone, new Vector3(0f, DoorHeight + 1.5f, North + t + 1.5f), new Vector3(DoorWidth + 2f, 0.6f, 3f));

        // Pillars down both sides with red banners between them.
        for (float z = South + 5f; z < DaisFrontZ; z += 6f)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Block(walls, "Pillar", Box, m.DarkStone, new Vector3(side * (HalfWidth - 2f), h / 2f, z), new Vector3(1.2f, h, 1.2f));
                Banner(walls, m.BannerRed, m.Gold, new Vector3(side * (HalfWidth - 0.06f), 4.6f, z + 3f), side < 0 ? 90f : -90f);
            }
        Banner(walls, m.BannerRed, m.Gold, new Vector3(-4f, 5.2f, North - 0.06f), 180f);
        Banner(walls, m.BannerRed, m.Gold, new Vector3(4f, 5.2f, North - 0.06f), 180f);
    }

    // Braziers down the hall and torches by the throne: warm light, few of them.
    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        foreach (float z in (ReadOnlySpan<float>)[205f, 217f])
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Brazier(lights, m, new Vector3(side * 7f, 0f, z), 2.6f, 12f);
        Torch(lights, m, new Vector3(-6f, 3f, North - 0.05f), 180f);
        Torch(lights, m, new Vector3(6f, 3f, North - 0.05f), 180f);
        CastleRoof.CandleWheels(lights, m, "Throne", WallHeight, CandleWheelHeight, CandleWheelsAt);
    }

    /// <summary>
    /// The hall's roof, a truss over each tie beam, and the tie beams themselves from wall to wall. No sunlight comes in:
    /// the sun sleeps while the hall is awake (see the game scene).
    /// </summary>
    static void BuildRoof(GameObject root, CastlePalette m)
    {
        var roof = CastleRoof.Pitched(root, m, new RoofSpan("Throne", HalfWidth, South, North, WallHeight, WallThickness, EaveHeight, RidgeHeight,
            TrussZ, CameraCeiling));
        foreach (float z in TrussZ)
            Add(roof, "TieBeam", Box, m.Wood, new Vector3(0f, WallHeight + 0.2f, z), null, new Vector3(HalfWidth * 2f + 1f, 0.45f, 0.45f));
    }

    /// <summary>
    /// The guard room: a low stone room west of the hall, its door by the entrance. Walking in wakes the Tyrant's guards
    /// at its west end, wave after wave; when the last falls, their armoury chest by the north wall shows.
    /// Its floor is "Ground" with the hall's.
    /// </summary>
    static (SimpleEnemySpawner, RewardChest) BuildGuardRoom(GameObject root, CastlePalette m, List<Collider> ground, AudioClip? chestSound)
    {
        var room = new GameObject(GuardRoomArea);
        room.Transform.SetParent(root.Transform, false);
        float h = GuardRoomHeight, t = WallThickness, east = -HalfWidth - t, west = GuardRoomWest, south = GuardRoomSouth, north = GuardRoomNorth;
        float midX = (east + west) / 2f, midZ = (south + north) / 2f, width = east - west;
        var floor = Block(room, "Floor", Box, StepStone, new Vector3(midX, -0.1f, midZ), new Vector3(width, 0.2f, north - south));
        floor.Tag = HitTags.Ground;
        ground.Add(floor.GetComponent<BoxCollider>()!);
        Block(room, "Ceiling", Box, HallStone, new Vector3(midX, h + 0.3f, midZ), new Vector3(width + 2f * t, 0.6f, north - south + 2f * t));
        Block(room, "West", Box, HallStone, new Vector3(west - t / 2f, h / 2f, midZ), new Vector3(t, h, north - south + 2f * t));
        Block(room, "South", Box, HallStone, new Vector3(midX, h / 2f, south - t / 2f), new Vector3(width, h, t));
        Block(room, "North", Box, HallStone, new Vector3(midX, h / 2f, north + t / 2f), new Vector3(width, h, t));
        // Weapon racks along the south wall.
        foreach (float x in (ReadOnlySpan<float>)[-16.5f, -20f])
        {
            Block(room, "Rack", Box, m.Wood, new Vector3(x, 1f, south + 0.3f), new Vector3(2f, 2f, 0.3f));
            for (float dx = -0.7f; dx <= 0.71f; dx += 0.35f)
                Add(room, "Spear", PrimitiveMeshes.Cylinder(0.03f, 2.1f, 5), m.Iron, new Vector3(x + dx, 0.1f, south + 0.5f));
        }
        Banner(room, m.BannerRed, m.Gold, new Vector3(west + 0.06f, 3f, midZ), 90f);

        var spawner = room.AddComponent<SimpleEnemySpawner>();
        spawner.roundSpawnDelay = 0.8f;
        var area = new SimpleEnemySpawner.SpawnArea { areaName = GuardRoomArea };
        SpawnPoints(area, room, "GuardPost", GuardPosts, 90f);
        Waves(area, GuardWaves);
        spawner.spawnAreas.Add(area);

        var chest = GatehouseChests.HiddenRewardChest(room, m, "ArmouryChest", ArmouryChestAt, 180f, m.DarkStone, chestSound);
        spawner.Npc = chest.GameObject;
        spawner.Messagepop = GuardsBeaten;

        WakeVolume(room, "GuardRoomVolume", GuardRoomVolumeCenter, GuardRoomVolumeSize, GuardRoomArea, spawner);

        var lights = new GameObject("GuardRoomLights");
        lights.Transform.SetParent(room.Transform, false);
        Brazier(lights, m, new Vector3(-19f, 0f, midZ + 1.5f), 2.2f, 10f);
        Torch(lights, m, new Vector3(west + 0.05f, 2.6f, south + 2f), 90f);
        WithoutSmoke(lights);
        return (spawner, chest);
    }

    /// <summary>How far the great doors' leaves swing open into the passage, in degrees.</summary>
    public const float DoorSwing = 80f;

    /// <summary>
    /// The great doors in the north wall: two iron-bound leaves hung at the doorway's sides, shut and solid while the boss
    /// lives. The boss's fall wakes the door pair of the chapter's end in the doorway, which swings the leaves open into
    /// the passage; each time the prince walks through, it wakes the chapter's end a step further on.
    /// </summary>
    static (EndOfchapetrOne Doors, Chapterend End) BuildDoors(GameObject root, CastlePalette m, Transform prince, ClosingView closing)
    {
        var gate = new GameObject("GreatDoors");
        gate.Transform.SetParent(root.Transform, false);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, North + WallThickness / 2f);
        float leaf = DoorWidth / 2f - 0.05f;
        var west = Leaf(gate, m, "DoorWest", -1f, leaf);
        var east = Leaf(gate, m, "DoorEast", 1f, leaf);

        var end = TriggerBox(gate, "ChapterEnd", new Vector3(0f, 0f, WallThickness / 2f + 1.9f), new Vector3(DoorWidth, 3f, 1.4f), standsOnFloor: true);
        end.SetActive(false);
        var chapterEnd = end.AddComponent<Chapterend>();
        (chapterEnd._Player, chapterEnd._lastscene) = (prince.GameObject, closing.Root);

        var doorway = TriggerBox(gate, "Doorway", new Vector3(0f, 0f, 0.2f), new Vector3(DoorWidth, 3f, 1.2f), standsOnFloor: true);
        doorway.SetActive(false);
        // With the doors open, the first light of the morning falls in from the passage.
        PointLight(doorway, new Vector3(0f, 2.6f, WallThickness / 2f + 1.6f), Color.Hex("#ffd6a0"), 2.4f, 8f);
        var doors = doorway.AddComponent<EndOfchapetrOne>();
        (doors.Door1, doors.Door2, doors.LastObject, doors._canLoad) = (west, east, end, true);
        // A negative yaw swings the west leaf's reach (+X) round to +Z, into the passage; the east leaf reaches along -X.
        (doors.rotate, doors.rotate2) = (new Vector3(0f, -DoorSwing, 0f), new Vector3(0f, DoorSwing, 0f));
        return (doors, chapterEnd);
    }

    /// <summary>One leaf on its hinge at the doorway's <paramref name="side"/>, reaching across it: solid, wood bound in iron.</summary>
    static GameObject Leaf(GameObject gate, CastlePalette m, string name, float side, float length)
    {
        var hinge = new GameObject(name);
        hinge.Transform.SetParent(gate.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(side * DoorWidth / 2f, 0f, 0f);
        float reach = -side;
        Block(hinge, "Leaf", Box, m.Wood, new Vector3(reach * length / 2f, DoorHeight / 2f, -0.1f), new Vector3(length, DoorHeight - 0.05f, 0.2f));
        for (float y = 0.8f; y < DoorHeight; y += 1.4f)
            Add(hinge, "Band", Box, m.Iron, new Vector3(reach * length / 2f, y, -0.22f), null, new Vector3(length - 0.1f, 0.12f, 0.05f));
        Add(hinge, "Ring", PrimitiveMeshes.Cylinder(0.12f, 0.05f, 10), m.Gold, new Vector3(reach * (length - 0.3f), DoorHeight * 0.45f, -0.24f),
            MathX.FromEuler(90f, 0f, 0f));
        return hinge;
    }
}
