using System.Numerics;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The places and pieces of the built gate yard that the scene wires and the tests reach for.</summary>
public sealed class Gatehouse
{
    public required GameObject Root { get; init; }
    public required Vector3 Spawn { get; init; }
    public required Transform SpawnPoint { get; init; }
    public required Opengate StageGate { get; init; }
    public required GameObject Props { get; init; }
    public required Portcullis Portcullis { get; init; }
    public required KeyChecker GateLock { get; init; }
    public required StageNavMesh NavMesh { get; init; }
}

/// <summary>
/// The first stage: a walled stone gate yard. The prince comes in at the south end; the portcullis in the north
/// gatehouse is locked; a raised walkway runs along the east wall, up a flight of stairs from the south. Torches
/// on the walls, braziers before the gate, banners on the towers and walls, a low warm sun for the shadows.
/// Every floor, wall, step and deck is solid; the walkable parts are baked into the stage's nav-mesh. Stage 0 of the
/// game scene: a checkpoint, and walking out through the opened gate leads on to the outer bailey.
/// </summary>
public static class GatehouseStage
{
    public const string RootName = "Gatehouse";

    // The yard's inner extent: x from -HalfWidth to HalfWidth, z from South to North.
    public const float HalfWidth = 12f, South = -14f, North = 10f;
    public const float WallHeight = 5f, WallThickness = 1f;
    public const float GateWidth = 3.6f, GateHeight = 3.6f, GateZ = 11f;
    public const float WalkwayHeight = 2.4f;
    /// <summary>Where the stage gate stands: the passage's far mouth, behind the portcullis.</summary>
    public const float StageGateZ = GateZ + 1.2f;

    public static readonly Vector3 SpawnPoint = new(0f, 0f, -6.5f);

    public static Gatehouse Build(CastlePalette m)
    {
        var root = new GameObject(RootName);
        var box = PrimitiveMeshes.Box();
        BuildGround(root, m);
        BuildWalls(root, m, box);
        BuildWalkway(root, m, box);
        var portcullis = BuildGate(root, m, out var gateLock);
        BuildLights(root, m);
        var props = BuildProps(root, m);
        var spawn = Marker(root, "SpawnPoint", SpawnPoint);
        var stageGate = BuildStageGate(root);

            // the yard and the walkway, up to the gate passage; the road is the bailey's.
        var nav = StageNav(root, RootName, new Vector3(-HalfWidth - 0.5f, -0.5f, South - 0.5f), new Vector3(HalfWidth + 0.5f, 5.5f, GateZ + 1.5f));
        return new Gatehouse
        {
            Root = root, Spawn = SpawnPoint, SpawnPoint = spawn, StageGate = stageGate, Props = props, Portcullis = portcullis,
            GateLock = gateLock, NavMesh = nav,
        };
    }

    // The yard's tiles run out through the gate to the bailey; its slab reaches two units past them.
    static void BuildGround(GameObject root, CastlePalette m) =>
        TiledGround(root, m, HalfWidth, South, GateZ + 9f, South - 2f, GateZ + 11f);

    static void BuildWalls(GameObject root, CastlePalette m, Mesh box)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(root.Transform, false);
        float h = WallHeight, t = WallThickness, w = HalfWidth * 2f + t * 2f, depth = North - South;
        float midZ = (South + North) / 2f;
        Block(walls, "SouthWall", box, m.Stone, new Vector3(0f, h / 2f, South - t / 2f), new Vector3(w, h, t));
        Block(walls, "WestWall", box, m.Stone, new Vector3(-HalfWidth - t / 2f, h / 2f, midZ), new Vector3(t, h, depth));
        Block(walls, "EastWall", box, m.Stone, new Vector3(HalfWidth + t / 2f, h / 2f, midZ), new Vector3(t, h, depth));

        // The gatehouse front: two wall runs, two towers and the lintel over the gateway.
        float gh = h + 1f, gt = 2f;
        float run = HalfWidth + t - GateWidth / 2f;
        Block(walls, "GateWallWest", box, m.Stone, new Vector3(-GateWidth / 2f - run / 2f, gh / 2f, GateZ), new Vector3(run, gh, gt));
        Block(walls, "GateWallEast", box, m.Stone, new Vector3(GateWidth / 2f + run / 2f, gh / 2f, GateZ), new Vector3(run, gh, gt));
        Block(walls, "Lintel", box, m.DarkStone, new Vector3(0f, GateHeight + (gh - GateHeight) / 2f, GateZ), new Vector3(GateWidth, gh - GateHeight, gt));
        foreach (float side in new[] { -1f, 1f })
        {
            Block(walls, side < 0 ? "TowerWest" : "TowerEast", box, m.DarkStone,
                new Vector3(side * (GateWidth / 2f + 1.1f), 3.9f, GateZ - 0.3f), new Vector3(2.2f, 7.8f, 2.8f));
            TowerMerlons(walls, m, box, new Vector3(side * (GateWidth / 2f + 1.1f), 7.8f, GateZ - 0.3f), 2.2f, 2.8f, 3);
        }
        var arch = new MeshBuilder { FaceJitter = 0.07f }.AddArch(Vector3.Zero, GateWidth - 0.2f, GateHeight - 0.05f, 0.5f, 0.45f).ToMesh("Gate arch");
        Add(walls, "GateArch", arch, m.Stone, new Vector3(0f, 0f, GateZ - 1.2f));

        // Battlements along every wall top.
        MerlonRow(walls, m, box, new Vector3(-HalfWidth, h, South - t / 2f), new Vector3(HalfWidth, h, South - t / 2f), true);
        MerlonRow(walls, m, box, new Vector3(-HalfWidth - t / 2f, h, South), new Vector3(-HalfWidth - t / 2f, h, North), false);
        MerlonRow(walls, m, box, new Vector3(HalfWidth + t / 2f, h, South), new Vector3(HalfWidth + t / 2f, h, North), false);
        MerlonRow(walls, m, box, new Vector3(-HalfWidth, gh, GateZ), new Vector3(-GateWidth / 2f - 2.2f, gh, GateZ), true);
        MerlonRow(walls, m, box, new Vector3(GateWidth / 2f + 2.2f, gh, GateZ), new Vector3(HalfWidth, gh, GateZ), true);

        RoadWalls(walls, m, box);
    }

    /// <summary>Outside the gate: the road out between two low walls (seen through the gate, and walked in the bailey).</summary>
    public static void RoadWalls(GameObject walls, CastlePalette m, Mesh box)
    {
        Block(walls, "RoadWallWest", box, m.Stone, new Vector3(-GateWidth / 2f - 0.9f, 1f, GateZ + 5f), new Vector3(1f, 2f, 8f));
        Block(walls, "RoadWallEast", box, m.Stone, new Vector3(GateWidth / 2f + 0.9f, 1f, GateZ + 5f), new Vector3(1f, 2f, 8f));
    }

    /// <summary>Across the far end of the gate passage, past the bars: walking out through it leads to the next stage.</summary>
    static Opengate BuildStageGate(GameObject root) =>
        CastleGates.StageGate(root, new Vector3(0f, 1.5f, StageGateZ), new Vector3(GateWidth, 3f, 1f));

    /// <summary>Merlons along the front and back edges of a tower top of <paramref name="w"/> × <paramref name="d"/>.</summary>
    static void TowerMerlons(GameObject parent, CastlePalette m, Mesh box, Vector3 top, float w, float d, int nx)
    {
        for (int i = 0; i < nx; i++)
            foreach (float z in new[] { -d / 2f + 0.25f, d / 2f - 0.25f })
                Add(parent, "Merlon", box, m.DarkStone, top + new Vector3(-w / 2f + 0.3f + i * (w - 0.6f) / (nx - 1), 0.35f, z), null, new Vector3(0.5f, 0.7f, 0.5f));
    }

    /// <summary>The raised walkway along the east wall and the stairs up to it from the south.</summary>
    static void BuildWalkway(GameObject root, CastlePalette m, Mesh box)
    {
        var walkway = new GameObject("Walkway");
        walkway.Transform.SetParent(root.Transform, false);
        const float width = 3f, x = HalfWidth - width / 2f, startZ = South + 4.2f, endZ = 4f, deck = 0.3f;
        Block(walkway, "Deck", box, m.Stone, new Vector3(x, WalkwayHeight - deck / 2f, (startZ + endZ) / 2f), new Vector3(width, deck, endZ - startZ));
        for (float z = startZ + 1f; z < endZ; z += 3.5f)
            Block(walkway, "Pier", box, m.DarkStone, new Vector3(x - width / 2f + 0.4f, (WalkwayHeight - deck) / 2f, z), new Vector3(0.7f, WalkwayHeight - deck, 0.7f));
        // A parapet on the yard side, open where the stairs arrive.
        Block(walkway, "Parapet", box, m.Stone, new Vector3(x - width / 2f + 0.15f, WalkwayHeight + 0.4f, (startZ + 1.5f + endZ) / 2f), new Vector3(0.3f, 0.8f, endZ - startZ - 1.5f));
        Block(walkway, "EndWall", box, m.Stone, new Vector3(x, WalkwayHeight + 0.4f, endZ - 0.15f), new Vector3(width, 0.8f, 0.3f));

        // The flight starts clear of the south wall, so the prince can come round onto its foot along the wall;
        // every rise stays under the character mover's step height (0.3): a rise of exactly that stops him.
        const int steps = 10;
        const float rise = WalkwayHeight / steps, run = 0.3f, foot = startZ - run * steps;
        for (int i = 0; i < steps; i++)
        {
            float h = rise * (i + 1);
            Block(walkway, "Step", box, m.Stone, new Vector3(x, h / 2f, foot + run * (i + 0.5f)), new Vector3(width, h, run));
        }
    }

    /// <summary>The portcullis in the gateway, and the lock before it that wants the Iron Key.</summary>
    static Portcullis BuildGate(GameObject root, CastlePalette m, out KeyChecker gateLock)
    {
        var portcullis = CastleGates.BuildPortcullis(root, m, new Vector3(0f, 0f, GateZ - 0.4f), GateWidth, GateHeight);
        gateLock = CastleGates.Lock(root, "GateLock", portcullis, GatehouseChests.KeyName, "The gate is locked: it needs the Iron Key",
            new Vector3(0f, 0f, GateZ - 2.4f), new Vector3(GateWidth + 1f, 2.4f, 2.4f));
        // The lock plate on the tower, iron with a gold keyhole.
        CastleGates.LockPlate(root, m, new Vector3(GateWidth / 2f + 0.35f, 1.3f, GateZ - 1.75f));
        return portcullis;
    }

    static void BuildLights(GameObject root, CastlePalette m)
    {
        var lights = new GameObject("Lights");
        lights.Transform.SetParent(root.Transform, false);
        float towerFront = GateZ - 0.3f - 1.4f - 0.05f;
        Torch(lights, m, new Vector3(-GateWidth / 2f - 0.45f, 2.6f, towerFront), 180f);
        Torch(lights, m, new Vector3(GateWidth / 2f + 0.45f, 2.6f, towerFront), 180f);
        // Inside the passage, past the portcullis: the camera that follows the prince through it, or stands in it
        // while he fights at the bailey's mouth, looks along these faces, which the sun never reaches.
        Torch(lights, m, new Vector3(-GateWidth / 2f + 0.05f, 2.5f, GateZ + 0.6f), 90f);
        Torch(lights, m, new Vector3(GateWidth / 2f - 0.05f, 2.5f, GateZ + 0.6f), -90f);
        Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.4f, -9f), 90f);
        Torch(lights, m, new Vector3(-HalfWidth + 0.05f, 2.4f, 0f), 90f);
        Torch(lights, m, new Vector3(-6f, 2.4f, South + 0.05f), 0f);
        Torch(lights, m, new Vector3(4f, 2.4f, South + 0.05f), 0f);
        Torch(lights, m, new Vector3(HalfWidth - 0.05f, WalkwayHeight + 1.6f, -6f), -90f);
        Torch(lights, m, new Vector3(HalfWidth - 0.05f, WalkwayHeight + 1.6f, 1.5f), -90f);

        foreach (float x in new[] { -4.5f, 4.5f }) Brazier(lights, m, new Vector3(x, 0f, 6.5f), 2.4f, 9f);

        Banner(lights, m.BannerBlue, m.Gold, new Vector3(-GateWidth / 2f - 1.1f, 5.6f, towerFront - 0.02f));
        Banner(lights, m.BannerRed, m.Gold, new Vector3(GateWidth / 2f + 1.1f, 5.6f, towerFront - 0.02f));
        Banner(lights, m.BannerRed, m.Gold, new Vector3(-HalfWidth + 0.03f, 3.5f, -4.5f), -90f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(-HalfWidth + 0.03f, 3.5f, 5f), -90f);
        Banner(lights, m.BannerBlue, m.Gold, new Vector3(-1f, 3.5f, South + 0.03f), 180f);
    }

    static GameObject BuildProps(GameObject root, CastlePalette m)
    {
        var props = new GameObject("Props");
        props.Transform.SetParent(root.Transform, false);
        foreach (var (x, z) in new[] { (-10.9f, -12.8f), (-10.1f, -13.0f), (-10.8f, -12.0f), (6.6f, 8.9f), (7.4f, 9.1f) })
            Solid(Add(props, "Barrel", Barrel, m.Wood, new Vector3(x, 0f, z)), new Vector3(0.76f, 0.95f, 0.76f), 0.475f);
        foreach (var (x, y, z, yaw) in new[] { (-7.8f, 0f, 9.1f, 15f), (-8.7f, 0f, 9.0f, -10f), (-8.2f, 0.7f, 9.05f, 40f), (8.4f, 0f, -11.3f, 20f) })
            Solid(Add(props, "Crate", Crate, m.Wood, new Vector3(x, y, z), MathX.FromEuler(0f, yaw, 0f)), new Vector3(0.7f, 0.7f, 0.7f), 0.35f);
        var sign = new GameObject("GateSign");
        sign.Transform.SetParent(props.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0f, 4.5f, GateZ - 1.1f);
        sign.Transform.Rotation = MathX.FromEuler(0f, 180f, 0f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "Emberhall";
        text.Color = UiPalette.Gold;
        text.CharacterSize = 0.5f;
        text.Bold = true;
        text.Anchor = TextAnchor.MiddleCenter;
        return props;
    }
}
