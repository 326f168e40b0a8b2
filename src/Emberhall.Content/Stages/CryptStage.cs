using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the built crypt that the scene wires and the tests reach for.</summary>
public sealed class Crypt
{
    public required GameObject Root { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required StageNavMesh NavMesh { get; init; }
    public required EnemyPool Pool { get; init; }
    /// <summary>The casket whose note tells how many wardens to break.</summary>
    public required Chest Note { get; init; }
    public required statutetrapmanager Puzzle { get; init; }
    public required IReadOnlyList<statueTrap> Wardens { get; init; }
    /// <summary>The grate out of the wardens' vault; its winch is the puzzle's door.</summary>
    public required Portcullis Grate { get; init; }
    public required TraPTriggerEnemySpawner Ambush { get; init; }
    public required SimpleEnemySpawner AmbushSpawner { get; init; }
    public required IReadOnlyList<Traps_saw> Saws { get; init; }
    /// <summary>The drake's lair and the warlord's: each spawner brings its guard and, when it falls, its chest.</summary>
    public required SimpleEnemySpawner DrakeLair { get; init; }
    public required SimpleEnemySpawner WarlordLair { get; init; }
    public required RewardChest DrakeChest { get; init; }
    public required RewardChest WarlordChest { get; init; }
    /// <summary>The catacomb off the great vault's east wall: its saws, its dead in three waves, and their reliquary.</summary>
    public required SimpleEnemySpawner Catacomb { get; init; }
    public required RewardChest CatacombChest { get; init; }
    public required IReadOnlyList<Traps_saw> CatacombSaws { get; init; }
    public required Opengate StageGate { get; init; }
    /// <summary>The great vault's pillars, south to north, west one first: they turn see-through in the camera's way.</summary>
    public required IReadOnlyList<GameObject> Pillars { get; init; }
}

/// <summary>
/// The fifth stage: the crypt under the castle, low vaults lit by candles and a few braziers. The prince comes down
/// into the wardens' vault, where five stone wardens stand and a note in a casket asks for three of them broken;
/// the third to fall winds up the grate in the north wall. Past it a narrow ossuary passage: two saws shuttle
/// across it in their floor slots, and for as long as the prince stays in it the dead keep climbing out of its
/// niches. Beyond lies the great vault, with the drake's lair to the west and the warlord's to the east: walking
/// into either wakes its guard, and the guard's fall uncovers its reward chest. A low door in the great vault's east
/// wall opens on the catacomb: a burial passage with two saws in its floor, and past it the burial chamber, where the
/// dead rise from their biers in three waves; when the last falls, the reliquary at the chamber's end lies open. The way
/// on leaves the great vault to the north. Stage 4 of the game scene, under its own root (built asleep).
/// </summary>
public static class CryptStage
{
    public const string RootName = "Crypt";
    public const string AmbushArea = "Ossuary", DrakeArea = "DrakeLair", WarlordArea = "WarlordLair", CatacombArea = "Catacomb";
    public const int WardensToBreak = 3;
    public const string NoteText = "“Break three wardens — no more.”";
    public const string SolvedText = "The wardens sleep: the grate rises";
    public const string DrakeFallen = "The Drake is slain: its hoard lies open";
    public const string WarlordFallen = "The Warlord is slain: his hoard lies open";
    public const string CatacombSilent = "The catacomb falls silent: its reliquary lies open";
    /// <summary>Each stay in the ossuary calls the dead again after this many seconds.</summary>
    public const float AmbushCheckSeconds = 3f;

    // The vaults' inner extents along z; x runs ±VaultHalfWidth (the wardens' vault, the great vault) or
    // ±PassageHalfWidth (the ossuary).
    public const float South = 130f, WardensNorth = 146f, PassageNorth = 161f, North = 187f;
    public const float VaultHalfWidth = 9f, GreatHalfWidth = 12f, PassageHalfWidth = 2.6f;
    public const float CeilingHeight = 4.2f, WallThickness = 1f, DoorWidth = 3.4f, DoorHeight = 3.2f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, South + 4.5f);
    public static readonly Vector3 NoteAt = new(0f, 0f, 140.5f);
    public static readonly IReadOnlyList<Vector3> WardenPlaces =
    [
        new(-6.5f, 0f, 134f), new(-6.5f, 0f, 140f), new(6.5f, 0f, 134f), new(6.5f, 0f, 140f), new(-4f, 0f, 144f),
    ];
    public static readonly Vector3 AmbushCenter = new(0f, 1.5f, 153.5f), AmbushSize = new(PassageHalfWidth * 2f, 3f, 7f);
    public static readonly IReadOnlyList<Vector3> AmbushPoints = [new(-1.2f, 0f, 159.5f), new(1.2f, 0f, 159.5f)];
    public static readonly Vector3 DrakeAt = new(-7.5f, 0f, 176f), WarlordAt = new(7.5f, 0f, 176f);
    public static readonly Vector3 DrakeChestAt = new(-9.5f, 0f, 183.5f), WarlordChestAt = new(9.5f, 0f, 183.5f);
    /// <summary>Each lair's volume: its half of the great vault, clear of the middle aisle.</summary>
    public static readonly Vector3 LairSize = new(8.5f, 3f, 20f);
    public static readonly Vector3 DrakeLairCenter = new(-7.75f, 1.5f, 175f), WarlordLairCenter = new(7.75f, 1.5f, 175f);
    public static readonly Vector3 StageGateAt = new(0f, 1.5f, North + 2f);

    // The catacomb, east of the great vault: its door in the east wall, the burial passage (z ±CatacombPassageHalf of
    // the door's line) out to the burial chamber.
    public const float CatacombDoorZ = 165.5f, CatacombPassageHalf = DoorWidth / 2f, CatacombChamberWest = 24f, CatacombChamberEast = 34f;
    public const float CatacombChamberSouth = 158f, CatacombChamberNorth = 173f;
    /// <summary>The passage's saws: where each shuttles across it (x) and how fast.</summary>
    public static readonly IReadOnlyList<(float X, float Speed)> CatacombSawPlan = [(16.5f, 2.4f), (20.5f, 3f)];
    /// <summary>The chamber's volume: walking into it wakes the dead.</summary>
    public static readonly Vector3 CatacombVolumeCenter = new(29.5f, 1.5f, 165.5f), CatacombVolumeSize = new(8f, 3f, 13f);
    /// <summary>The biers the dead rise from, along the chamber's long walls.</summary>
    public static readonly IReadOnlyList<Vector3> CatacombBiers = [new(28f, 0f, 159.8f), new(31.5f, 0f, 159.8f), new(28f, 0f, 171.2f), new(31.5f, 0f, 171.2f)];
    /// <summary>The waves in order: the chamber's dead, then their hounds with more of them, and last the shield-bearer laid
    /// to rest here with two more.</summary>
    public static readonly IReadOnlyList<(string EnemyID, int Count)[]> CatacombWaves =
    [
        [(CreatureBuilder.GruntID, 3)],
        [(HallCreatures.HoundID, 2), (CreatureBuilder.GruntID, 2)],
        [(HallCreatures.ShieldBearerID, 1), (CreatureBuilder.GruntID, 2)],
    ];
    public static readonly Vector3 CatacombChestAt = new(32.6f, 0f, 165.5f);

    public const int WardenHealth = 30;

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh CandleStick = PrimitiveMeshes.Cylinder(0.05f, 0.3f, 6);
    static readonly Mesh Skull = PrimitiveMeshes.Sphere(0.14f, 5, 7);
    static readonly Material Wax = new("Candle wax") { Albedo = Color.Hex("#e9dcb8"), Emission = Color.Hex("#3a2e1a") };
    static readonly Material Bone = new("Bone") { Albedo = Color.Hex("#cfc3a4"), Roughness = 0.9f };
    static readonly Material WardenStone = new("Warden stone") { Albedo = Color.Hex("#9a9486"), Roughness = 0.95f };
    static readonly Material CandleFlame = new("Candle flame") { Albedo = Color.Hex("#ffb347"), Emission = Color.Hex("#ff9a2a").Scaled(2f), Unlit = true };
    static readonly Material CryptStone = new("Crypt stone") { Albedo = Color.Hex("#5e574f"), Roughness = 0.95f };

    public static Crypt Build(CastlePalette m, AudioClip? chestSound)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var ground = TiledGround(root, m, GreatHalfWidth, South, North + 4f, South - 1f, North + 5f);
        foreach (var c in ground.Transform.Children)
            if (c.GameObject.GetComponent<BoxCollider>() != null) c.GameObject.Tag = HitTags.Ground;
        BuildWalls(root);
        var pillars = BuildVaults(root);
        BuildLights(root, m);

        var spawn = Marker(root, "SpawnPoint", SpawnPoint);
        var nav = StageNav(root, RootName, new Vector3(-GreatHalfWidth - 0.5f, -0.5f, South - 0.5f), new Vector3(CatacombChamberEast + 0.5f, 3.5f, North + 3f));

        var pool = CreatureBuilder.AddPool(root.Transform, (CreatureBuilder.Grunt, 4), (HallCreatures.Drake, 1), (HallCreatures.Warlord, 1),
            (HallCreatures.Hound, 2), (HallCreatures.ShieldBearer, 1));

        var (note, puzzle, wardens, grate) = BuildWardensVault(root, m);
        var (ambush, ambushSpawner, saws) = BuildOssuary(root, m);
        var drakeChest = GuardedChest(root, m, "DrakeChest", DrakeChestAt, 200f, chestSound);
        var warlordChest = GuardedChest(root, m, "WarlordChest", WarlordChestAt, 160f, chestSound);
        var drakeLair = Lair(root, DrakeArea, HallCreatures.DrakeID, DrakeAt, 90f, DrakeLairCenter, drakeChest.GameObject, DrakeFallen);
        var warlordLair = Lair(root, WarlordArea, HallCreatures.WarlordID, WarlordAt, -90f, WarlordLairCenter, warlordChest.GameObject, WarlordFallen);

        var (catacomb, catacombChest, catacombSaws) = BuildCatacomb(root, m, chestSound);
        var stageGate = CastleGates.StageGate(root, StageGateAt, new Vector3(DoorWidth, 3f, 1f));

        return new Crypt
        {
            Root = root, SpawnPoint = spawn, NavMesh = nav, Pool = pool, Note = note, Puzzle = puzzle, Wardens = wardens,
            Grate = grate, Ambush = ambush, AmbushSpawner = ambushSpawner, Saws = saws, DrakeLair = drakeLair, WarlordLair = warlordLair,
            DrakeChest = drakeChest, WarlordChest = warlordChest, Catacomb = catacomb, CatacombChest = catacombChest, CatacombSaws = catacombSaws,
            StageGate = stageGate, Pillars = pillars,
        };
    }

    static (Chest, statutetrapmanager, List<statueTrap>, Portcullis) BuildWardensVault(GameObject root, CastlePalette m)
    {
        var vault = new GameObject("WardensVault");
        vault.Transform.SetParent(root.Transform, false);

        // The note lies in a casket: read, it shows on the item popup and gives nothing.
        var casket = GatehouseChests.Shell(vault, "NoteCasket", m, NoteAt, 180f, m.Wood, out var cover);
        var note = casket.AddComponent<Chest>();
        note._ChestDoor = cover;
        note._checkopendirection = GatehouseChests.LidOpen;
        note._rewardName = NoteText;
        note._rewardIcone = PaintedIcon("Gear");

        // The grate: bars and what holds the prince back stay with the doorway; the winch that raises them is the
        // puzzle's door, asleep until the count is reached.
        var grate = new GameObject("Grate");
        grate.Transform.SetParent(vault.Transform, false);
        grate.Transform.LocalPosition = new Vector3(0f, 0f, WardensNorth + WallThickness / 2f);
        var blocker = grate.AddComponent<BoxCollider>();
        (blocker.Size, blocker.Center) = (new Vector3(DoorWidth, DoorHeight, 0.4f), new Vector3(0f, DoorHeight / 2f, 0f));
        var navBlock = grate.AddComponent<NavObstacle>();
        (navBlock.Size, navBlock.Center, navBlock.Carve) = (blocker.Size, blocker.Center, true);
        var bars = new GameObject("Bars");
        bars.Transform.SetParent(grate.Transform, false);
        var bar = PrimitiveMeshes.Cylinder(0.06f, DoorHeight - 0.1f, 6);
        for (float x = -DoorWidth / 2f + 0.3f; x < DoorWidth / 2f; x += 0.42f) Add(bars, "Bar", bar, m.Iron, new Vector3(x, 0.05f, 0f));
        for (float y = 0.7f; y < DoorHeight; y += 1f) Add(bars, "Crossbar", Box, m.Iron, new Vector3(0f, y, 0f), null, new Vector3(DoorWidth - 0.1f, 0.1f, 0.1f));
        var winch = new GameObject("GrateWinch");
        winch.Transform.SetParent(grate.Transform, false);
        winch.SetActive(false);
        var portcullis = winch.AddComponent<Portcullis>();
        (portcullis.Bars, portcullis.Blocker, portcullis.NavBlock, portcullis.RaiseHeight) = (bars.Transform, blocker, navBlock, DoorHeight - 0.3f);

        var puzzleGo = new GameObject("WardenPuzzle");
        puzzleGo.Transform.SetParent(vault.Transform, false);
        var puzzle = puzzleGo.AddComponent<statutetrapmanager>();
        puzzle._numberofstatueToDestroy = WardensToBreak;
        puzzle._Door = winch;
        puzzle._note = SolvedText;
        puzzle._clearicon = PaintedIcon("Shield");

        var wardens = new List<statueTrap>();
        for (int i = 0; i < WardenPlaces.Count; i++)
        {
            var at = WardenPlaces[i];
            var go = new GameObject("Warden " + (i + 1));
            go.Transform.SetParent(vault.Transform, false);
            go.Transform.LocalPosition = at;
            // They face the middle of the vault.
            go.Transform.LocalRotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-at.X, 0f, NoteAt.Z - at.Z)));
            Add(go, "Plinth", Box, CryptStone, new Vector3(0f, 0.2f, 0f), null, new Vector3(1f, 0.4f, 1f));
            Add(go, "Robe", PrimitiveMeshes.Cone(0.42f, 1.5f, 8), WardenStone, new Vector3(0f, 0.4f, 0f));
            Add(go, "Shoulders", Box, WardenStone, new Vector3(0f, 1.65f, 0f), null, new Vector3(0.8f, 0.3f, 0.4f));
            Add(go, "Head", PrimitiveMeshes.Sphere(0.2f, 6, 8), WardenStone, new Vector3(0f, 2f, 0f));
            Add(go, "Blade", Box, WardenStone, new Vector3(0f, 1.1f, 0.3f), null, new Vector3(0.08f, 1.5f, 0.12f));
            Solid(go, new Vector3(0.9f, 2.2f, 0.9f), 1.1f);
            var statue = go.AddComponent<statueTrap>();
            statue._MaxHealth = statue._CurrentHealth = WardenHealth;
            statue._trap = puzzle;
            wardens.Add(statue);
        }
        return (note, puzzle, wardens, portcullis);
    }

    static (TraPTriggerEnemySpawner, SimpleEnemySpawner, List<Traps_saw>) BuildOssuary(GameObject root, CastlePalette m)
    {
        var passage = new GameObject("Ossuary");
        passage.Transform.SetParent(root.Transform, false);

        // In repeat mode every start brings a fresh pair out of the niches: the ambush lasts as long as the stay.
        var spawnerGo = new GameObject("OssuarySpawner");
        spawnerGo.Transform.SetParent(passage.Transform, false);
        var spawner = spawnerGo.AddComponent<SimpleEnemySpawner>();
        spawner._canspawnagain = true;
        spawner.roundSpawnDelay = 0.6f;
        var area = new SimpleEnemySpawner.SpawnArea { areaName = AmbushArea };
        SpawnPoints(area, passage, "Niche", AmbushPoints, 180f);
        area.waves.Add(new SimpleEnemySpawner.Wave { enemyGroups = { new SimpleEnemySpawner.EnemyGroup { enemyID = CreatureBuilder.GruntID, count = 2 } } });
        spawner.spawnAreas.Add(area);

        var ambush = TriggerBox(passage, "AmbushVolume", AmbushCenter, AmbushSize).AddComponent<TraPTriggerEnemySpawner>();
        ambush._Enemyspawner = spawner;
        ambush._Areaname = AmbushArea;
        ambush._CheckTime = AmbushCheckSeconds;

        float w = PassageHalfWidth - 0.4f;
        var saws = new List<Traps_saw>
        {
            TrapKit.Saw(passage, m, "OssuarySawSouth", 2.6f, true, new Vector3(-w, 0f, 150f), new Vector3(w, 0f, 150f)),
            TrapKit.Saw(passage, m, "OssuarySawNorth", 3.2f, true, new Vector3(w, 0f, 157f), new Vector3(-w, 0f, 157f)),
        };

        // Bones heaped in the wall niches along the passage.
        for (float z = 148f; z < PassageNorth - 1f; z += 2.4f)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var x = side * (PassageHalfWidth + 0.25f);
                Add(passage, "Niche", Box, m.Mortar, new Vector3(x, 1.3f, z), null, new Vector3(0.5f, 0.9f, 1.4f));
                Add(passage, "Skull", Skull, Bone, new Vector3(x - side * 0.05f, 1.0f, z - 0.3f));
                Add(passage, "Skull", Skull, Bone, new Vector3(x - side * 0.05f, 1.0f, z + 0.3f));
            }
        return (ambush, spawner, saws);
    }

    /// <summary>
    /// The catacomb: the burial passage east from the great vault's door, its two saws shuttling across it, and the
    /// burial chamber, its biers along the long walls and the reliquary at its east end. Walking into the chamber wakes
    /// the dead, wave after wave; the last one's fall uncovers the reliquary.
    /// </summary>
    static (SimpleEnemySpawner, RewardChest, List<Traps_saw>) BuildCatacomb(GameObject root, CastlePalette m, AudioClip? chestSound)
    {
        var wing = new GameObject(CatacombArea);
        wing.Transform.SetParent(root.Transform, false);
        float h = CeilingHeight, t = WallThickness, z0 = CatacombDoorZ, half = CatacombPassageHalf;
        float from = GreatHalfWidth + t, west = CatacombChamberWest, east = CatacombChamberEast;
        float south = CatacombChamberSouth, north = CatacombChamberNorth, midX = (west + east) / 2f, midZ = (south + north) / 2f;

        // Floor (the vault's tiles stop at its walls) and a low ceiling over all of it.
        var floor = Block(wing, "Floor", Box, m.Floor, new Vector3((GreatHalfWidth + east + t) / 2f, -0.08f, midZ),
            new Vector3(east + t - GreatHalfWidth, 0.2f, north - south + 2f * t));
        floor.Tag = HitTags.Ground;
        Add(wing, "Ceiling", Box, CryptStone, new Vector3((GreatHalfWidth + east + t) / 2f, h + 0.25f, midZ), null,
            new Vector3(east + t - GreatHalfWidth + 1f, 0.5f, north - south + 2f * t + 1f));

        // The passage's walls, and the chamber's with the passage's mouth in the west one.
        float passLength = west - from;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(wing, "PassageWall", Box, CryptStone, new Vector3(from + passLength / 2f, h / 2f, z0 + side * (half + t / 2f)), new Vector3(passLength, h, t));
        float mouthSouth = z0 - half, mouthNorth = z0 + half;
        Block(wing, "ChamberWestSouth", Box, CryptStone, new Vector3(west - t / 2f, h / 2f, (south + mouthSouth) / 2f - t / 2f), new Vector3(t, h, mouthSouth - south + t));
        Block(wing, "ChamberWestNorth", Box, CryptStone, new Vector3(west - t / 2f, h / 2f, (mouthNorth + north) / 2f + t / 2f), new Vector3(t, h, north - mouthNorth + t));
        Block(wing, "ChamberEast", Box, CryptStone, new Vector3(east + t / 2f, h / 2f, midZ), new Vector3(t, h, north - south + 2f * t));
        Block(wing, "ChamberSouth", Box, CryptStone, new Vector3(midX, h / 2f, south - t / 2f), new Vector3(east - west + 2f * t, h, t));
        Block(wing, "ChamberNorth", Box, CryptStone, new Vector3(midX, h / 2f, north + t / 2f), new Vector3(east - west + 2f * t, h, t));
        for (float x = west + 2.5f; x < east - 1f; x += 3.5f)
            Add(wing, "Rib", Box, CryptStone, new Vector3(x, h - 0.15f, midZ), null, new Vector3(0.5f, 0.3f, north - south));

        float w = half - 0.4f;
        var saws = new List<Traps_saw>();
        for (int i = 0; i < CatacombSawPlan.Count; i++)
        {
            var (x, speed) = CatacombSawPlan[i];
            var (a, b) = i % 2 == 0 ? (z0 - w, z0 + w) : (z0 + w, z0 - w);
            saws.Add(TrapKit.Saw(wing, m, "CatacombSaw " + (i + 1), speed, true, new Vector3(x, 0f, a), new Vector3(x, 0f, b)));
        }

        // The biers, stone slabs with their dead's bones, and skulls heaped in the passage's niches.
        foreach (var at in CatacombBiers)
        {
            Block(wing, "Bier", Box, CryptStone, at + new Vector3(0f, 0.35f, at.Z < midZ ? -0.5f : 0.5f), new Vector3(2.4f, 0.7f, 1f));
            Add(wing, "Skull", Skull, Bone, at + new Vector3(-0.8f, 0.82f, at.Z < midZ ? -0.5f : 0.5f));
        }
        for (float x = from + 1.5f; x < west - 0.5f; x += 2.5f)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Add(wing, "Skull", Skull, Bone, new Vector3(x, 1.1f, z0 + side * (half - 0.1f)));

        var spawnerGo = new GameObject("CatacombSpawner");
        spawnerGo.Transform.SetParent(wing.Transform, false);
        var spawner = spawnerGo.AddComponent<SimpleEnemySpawner>();
        spawner.roundSpawnDelay = 0.8f;
        var area = new SimpleEnemySpawner.SpawnArea { areaName = CatacombArea };
        foreach (var at in CatacombBiers)
        {
            var p = new GameObject("BierPoint");
            p.Transform.SetParent(wing.Transform, false);
            // Each rises on the chamber's side of its bier, turned to the middle.
            p.Transform.LocalPosition = at + new Vector3(0f, 0f, at.Z < midZ ? 1f : -1f);
            p.Transform.LocalRotation = MathX.FromEuler(0f, at.Z < midZ ? 0f : 180f, 0f);
            area.spawnPoints.Add(p.Transform);
        }
        Waves(area, CatacombWaves);
        spawner.spawnAreas.Add(area);

        var chest = GuardedChest(wing, m, "CatacombChest", CatacombChestAt, -90f, chestSound);
        spawner.Npc = chest.GameObject;
        spawner.Messagepop = CatacombSilent;
        spawner._iconwhenwavecompleter = PaintedIcon("Shield");

        WakeVolume(wing, "ChamberVolume", CatacombVolumeCenter, CatacombVolumeSize, CatacombArea, spawner);

        // A brazier by the reliquary, north of it and out of the way of a camera behind the prince at the chest; two
        // torches along the passage, one by the saws and one at the chamber's mouth; candles at the biers' feet.
        var lights = new GameObject("CatacombLights");
        lights.Transform.SetParent(wing.Transform, false);
        Brazier(lights, m, new Vector3(east - 1.2f, 0f, CatacombChestAt.Z + 3.6f), 2.4f, 11f);
        Torch(lights, m, new Vector3(15f, 2.3f, z0 + half - 0.05f), 180f);
        Torch(lights, m, new Vector3(west - 1.5f, 2.3f, z0 + half - 0.05f), 180f);
        WithoutSmoke(lights);
        foreach (var at in (ReadOnlySpan<Vector3>)[new(west + 0.6f, 0f, south + 0.6f), new(west + 0.6f, 0f, north - 0.6f), new(east - 0.6f, 0f, north - 0.6f)])
            Candles(lights, at);
        return (spawner, chest, saws);
    }

    /// <summary>A reward chest on a crypt-stone dais, hidden until its guard falls.</summary>
    static RewardChest GuardedChest(GameObject root, CastlePalette m, string name, Vector3 at, float yaw, AudioClip? sound) =>
        GatehouseChests.HiddenRewardChest(root, m, name, at, yaw, CryptStone, sound);

    /// <summary>A lair: walking into its volume brings its guard from the pool; the guard's fall shows the chest.</summary>
    static SimpleEnemySpawner Lair(GameObject root, string areaName, string guardID, Vector3 at, float yaw, Vector3 volumeCenter,
        GameObject chest, string fallen)
    {
        var lair = new GameObject(areaName);
        lair.Transform.SetParent(root.Transform, false);
        var point = new GameObject("GuardPost");
        point.Transform.SetParent(lair.Transform, false);
        point.Transform.LocalPosition = at;
        point.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        var spawner = lair.AddComponent<SimpleEnemySpawner>();
        var area = new SimpleEnemySpawner.SpawnArea { areaName = areaName, spawnPoints = { point.Transform } };
        area.waves.Add(new SimpleEnemySpawner.Wave { enemyGroups = { new SimpleEnemySpawner.EnemyGroup { enemyID = guardID, count = 1 } } });
        spawner.spawnAreas.Add(area);
        spawner.Npc = chest;
        spawner.Messagepop = fallen;
        spawner._iconwhenwavecompleter = PaintedIcon("Sword");

        WakeVolume(lair, "LairVolume", volumeCenter, LairSize, areaName, spawner);
        return spawner;
    }

    /// <summary>A trigger volume of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    static void BuildWalls(GameObject root)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = CeilingHeight, t = WallThickness;
        // The wardens' vault.
        float wz = (South + WardensNorth) / 2f, wd = WardensNorth - South;
        Block(walls, "SouthWall", Box, CryptStone, new Vector3(0f, h / 2f, South - t / 2f), new Vector3(VaultHalfWidth * 2f + 2f * t, h, t));
        Block(walls, "WardensWest", Box, CryptStone, new Vector3(-VaultHalfWidth - t / 2f, h / 2f, wz), new Vector3(t, h, wd));
        Block(walls, "WardensEast", Box, CryptStone, new Vector3(VaultHalfWidth + t / 2f, h / 2f, wz), new Vector3(t, h, wd));
        CrossWall(walls, "WardensNorth", WardensNorth + t / 2f, VaultHalfWidth + t, DoorWidth);
        // The ossuary passage.
        float pz = (WardensNorth + t + PassageNorth) / 2f, pd = PassageNorth - WardensNorth - t;
        Block(walls, "PassageWest", Box, CryptStone, new Vector3(-PassageHalfWidth - t, h / 2f, pz), new Vector3(2f * t, h, pd));
        Block(walls, "PassageEast", Box, CryptStone, new Vector3(PassageHalfWidth + t, h / 2f, pz), new Vector3(2f * t, h, pd));
        // The great vault.
        CrossWall(walls, "GreatSouth", PassageNorth + t / 2f, GreatHalfWidth + t, PassageHalfWidth * 2f);
        float gz = (PassageNorth + t + North) / 2f, gd = North - PassageNorth - t;
        Block(walls, "GreatWest", Box, CryptStone, new Vector3(-GreatHalfWidth - t / 2f, h / 2f, gz), new Vector3(t, h, gd));
        // The east wall has the catacomb's door in it.
        float doorSouth = CatacombDoorZ - DoorWidth / 2f, doorNorth = CatacombDoorZ + DoorWidth / 2f, gs = PassageNorth + t;
        Block(walls, "GreatEastSouth", Box, CryptStone, new Vector3(GreatHalfWidth + t / 2f, h / 2f, (gs + doorSouth) / 2f), new Vector3(t, h, doorSouth - gs));
        Block(walls, "GreatEastNorth", Box, CryptStone, new Vector3(GreatHalfWidth + t / 2f, h / 2f, (doorNorth + North) / 2f), new Vector3(t, h, North - doorNorth));
        Block(walls, "GreatEastLintel", Box, CryptStone, new Vector3(GreatHalfWidth + t / 2f, DoorHeight + (h - DoorHeight) / 2f, CatacombDoorZ),
            new Vector3(t, h - DoorHeight, DoorWidth));
        CrossWall(walls, "GreatNorth", North + t / 2f, GreatHalfWidth + t, DoorWidth);
        // The stair passage out to the north, ending in the way on.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, "StairWall", Box, CryptStone, new Vector3(side * (DoorWidth / 2f + 0.5f), h / 2f, North + t + 1.75f), new Vector3(1f, h, 3.5f));
        Block(walls, "StairEnd", Box, CryptStone, new Vector3(0f, h / 2f, North + t + 4f), new Vector3(DoorWidth + 2f, h, t));
    }

    /// <summary>A wall across the crypt at <paramref name="z"/>, from -<paramref name="half"/> to +<paramref name="half"/>, with a doorway.</summary>
    static void CrossWall(GameObject walls, string name, float z, float half, float door)
    {
        float h = CeilingHeight, run = half - door / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Block(walls, name + (side < 0 ? "West" : "East"), Box, CryptStone, new Vector3(side * (door / 2f + run / 2f), h / 2f, z), new Vector3(run, h, WallThickness));
        Block(walls, name + "Lintel", Box, CryptStone, new Vector3(0f, DoorHeight + (h - DoorHeight) / 2f, z), new Vector3(door, h - DoorHeight, WallThickness));
    }

    // Low vaults: one ceiling over everything, ribs across it and squat pillars under the ribs' ends (see-through).
    static List<GameObject> BuildVaults(GameObject root)
    {
        var pillars = new List<GameObject>();
        var vaults = new GameObject("Vaults");
        vaults.Transform.SetParent(root.Transform, false);
        Add(vaults, "Ceiling", Box, CryptStone, new Vector3(0f, CeilingHeight + 0.25f, (South + North + 5f) / 2f), null,
            new Vector3(GreatHalfWidth * 2f + 2f, 0.5f, North - South + 7f));
        for (float z = South + 4f; z < WardensNorth; z += 4f)
            Add(vaults, "Rib", Box, CryptStone, new Vector3(0f, CeilingHeight - 0.15f, z), null, new Vector3(VaultHalfWidth * 2f, 0.3f, 0.5f));
        for (float z = PassageNorth + 5f; z < North; z += 5f)
        {
            Add(vaults, "Rib", Box, CryptStone, new Vector3(0f, CeilingHeight - 0.15f, z), null, new Vector3(GreatHalfWidth * 2f, 0.3f, 0.5f));
            // On the see-through layer, as the great hall's: a pillar between the camera and the prince turns glassy
            // rather than pulling the camera in to his shoulder.
            foreach (float x in (ReadOnlySpan<float>)[-3.2f, 3.2f])
                pillars.Add(TrapKit.SeeThrough(Block(vaults, "Pillar", Box, CryptStone, new Vector3(x, CeilingHeight / 2f, z), new Vector3(0.7f, CeilingHeight, 0.7f))));
        }
        return pillars;
    }

    // Few real lights (the software renderer pays for each): braziers in the vaults; candles glow without one.
    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        Brazier(lights, m, new Vector3(-3f, 0f, 141.5f), 2.2f, 9f);
        Brazier(lights, m, new Vector3(4f, 0f, 137f), 2.2f, 9f);
        Torch(lights, m, new Vector3(-PassageHalfWidth + 0.05f, 2.3f, 153.5f), 90f);
        Brazier(lights, m, new Vector3(-7.5f, 0f, 182f), 2.4f, 10f);
        Brazier(lights, m, new Vector3(7.5f, 0f, 182f), 2.4f, 10f);
        // Each lair lit where its guard stands.
        Brazier(lights, m, new Vector3(-9.5f, 0f, 170f), 2f, 9f);
        Brazier(lights, m, new Vector3(9.5f, 0f, 170f), 2f, 9f);
        Torch(lights, m, new Vector3(0f, 2.3f, North - 0.05f), 180f);
        WithoutSmoke(lights);
        foreach (var at in (ReadOnlySpan<Vector3>)
                 [new(-8.4f, 0f, 131f), new(8.4f, 0f, 131f), new(-8.4f, 0f, 145f), new(8.4f, 0f, 145f), new(-11.4f, 0f, 163f),
                  new(11.4f, 0f, 163f), new(-11.4f, 0f, 186f), new(11.4f, 0f, 186f), new(-2f, 0f, 186.4f), new(2f, 0f, 186.4f)])
            Candles(lights, at);
    }

    /// <summary>A cluster of three candles on the floor, their flames glowing.</summary>
    static void Candles(GameObject parent, Vector3 at)
    {
        var cluster = new GameObject("Candles");
        cluster.Transform.SetParent(parent.Transform, false);
        cluster.Transform.LocalPosition = at;
        foreach (var (x, z, tall) in (ReadOnlySpan<(float, float, float)>)[(0f, 0f, 1.2f), (0.16f, 0.1f, 0.8f), (-0.1f, 0.15f, 1f)])
        {
            Add(cluster, "Candle", CandleStick, Wax, new Vector3(x, 0f, z), null, new Vector3(1f, tall, 1f));
            Add(cluster, "Flame", Skull, CandleFlame, new Vector3(x, 0.3f * tall + 0.06f, z), null, new Vector3(0.25f, 0.45f, 0.25f));
        }
    }
}
