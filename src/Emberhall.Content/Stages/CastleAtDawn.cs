using System.Numerics;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The closing view as built: its root (asleep until the chapter ends), its camera and its sunrise.</summary>
public sealed class ClosingView
{
    public required GameObject Root { get; init; }
    public required Camera Camera { get; init; }
    public required DawnBreak Dawn { get; init; }
    /// <summary>What the view hides while it is shown: the HUD and the castle's dusk sky and sun, handed in by the game scene.</summary>
    public required HideWhileShown Hides { get; init; }
}

/// <summary>
/// The chapter's closing view: Emberhall seen from the hillside below it as the sun comes up behind its towers. The
/// castle stands on a terraced mound in the fields, its curtain wall and four round towers under slate roofs, the
/// gatehouse on the road that winds up to it and the great keep in the middle, its windows still lit; the prince's
/// blue and gold fly from every tower again. Pines on the slopes, blue hills far off in the haze, and the sun's disc
/// low on the sky. It has its own camera, sun and sky, and lies far north of the throne room, out of every stage's
/// way; nothing in it is solid.
/// </summary>
public static class CastleAtDawn
{
    public const string RootName = "ClosingScene";

    /// <summary>Where the castle stands (the middle of its mound, at the fields' height).</summary>
    public static readonly Vector3 CastleAt = new(0f, 0f, 420f);
    /// <summary>The camera on the hillside south-west of the castle, and the point it looks at.</summary>
    public static readonly Vector3 EyeAt = new(-22f, 9f, 364f), LookAt = new(5f, 11f, 420f);

    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh Tower = PrimitiveMeshes.Cylinder(1f, 1f, 14);
    static readonly Mesh Roof = PrimitiveMeshes.Cone(1f, 1f, 14);
    static readonly Mesh Spire = PrimitiveMeshes.Cone(1f, 1f, 4);
    static readonly Mesh Trunk = PrimitiveMeshes.Cylinder(0.5f, 1f, 6);
    static readonly Mesh Round = PrimitiveMeshes.Sphere(1f, 8, 12);

    static readonly Material Grass = new("Dawn grass") { Albedo = Color.Hex("#5b6a40"), Roughness = 1f };
    static readonly Material Earth = new("Dawn earth") { Albedo = Color.Hex("#7a6a4c"), Roughness = 1f };
    static readonly Material Road = new("Dawn road") { Albedo = Color.Hex("#a08a66"), Roughness = 1f };
    static readonly Material WallStone = new("Castle stone") { Albedo = Color.Hex("#b8a488"), Roughness = 0.9f };
    static readonly Material Slate = new("Slate roof") { Albedo = Color.Hex("#44506e"), Roughness = 0.7f };
    static readonly Material Pine = new("Pine") { Albedo = Color.Hex("#2f4a34"), Roughness = 1f };
    static readonly Material Bark = new("Bark") { Albedo = Color.Hex("#4a3424"), Roughness = 1f };
    static readonly Material Hills = new("Far hills") { Albedo = Color.Hex("#6a7090"), Roughness = 1f };
    static readonly Material Window = Material.Glowing("Lit window", Color.Hex("#ffd27a"), Color.Hex("#ffb84a").Scaled(1.4f));
    static readonly Material Gate = new("Gate shadow") { Albedo = Color.Hex("#241a14"), Roughness = 1f };
    static readonly Material SunDisc = new("Sun disc") { Albedo = Color.Hex("#fff0c8"), Emission = Color.Hex("#ffd890").Scaled(2.2f), Unlit = true };

    public static ClosingView Build(GameObject parent, CastlePalette m)
    {
        var root = new GameObject(RootName);
        root.Transform.SetParent(parent.Transform, false);
        root.SetActive(false);

        var land = Group(root, "Land", CastleAt);
        Add(land, "Fields", Box, Grass, new Vector3(0f, -0.5f, 0f), null, new Vector3(420f, 1f, 420f));
        Add(land, "MoundFoot", Box, Earth, new Vector3(0f, 0.8f, 0f), null, new Vector3(74f, 1.6f, 74f));
        Add(land, "MoundTop", Box, Grass, new Vector3(0f, 2.3f, 0f), null, new Vector3(60f, 1.6f, 60f));
        // The road across the fields, up one long ramp onto the mound and on to the gate.
        Add(land, "RoadFields", Box, Road, new Vector3(0f, 0.02f, -78f), null, new Vector3(4.5f, 0.1f, 52f));
        Add(land, "RoadRamp", Box, Road, new Vector3(0f, 1.35f, -41f), MathX.FromEuler(-8f, 0f, 0f), new Vector3(4.5f, 0.8f, 23f));
        Add(land, "RoadTop", Box, Road, new Vector3(0f, 3.12f, -25f), null, new Vector3(4.5f, 0.1f, 10f));
        Pines(land);
        FarHills(land);

        var castle = Group(root, "Castle", CastleAt + new Vector3(0f, 3f, 0f));
        BuildCurtain(castle, m);
        BuildKeep(castle, m);

        var eye = new GameObject("ClosingCamera") { Tag = "MainCamera" };
        eye.Transform.SetParent(root.Transform, false);
        eye.Transform.Position = EyeAt;
        eye.Transform.Rotation = MathX.LookRotation(LookAt - EyeAt, MathX.Up);
        var camera = eye.AddComponent<Camera>();
        // Below the play camera's depth: while the view is shown it is the main camera.
        (camera.Depth, camera.FieldOfView, camera.FarClip) = (-10, 55f, 240f);

        var sunGo = new GameObject("DawnSun");
        sunGo.Transform.SetParent(root.Transform, false);
        var sun = sunGo.AddComponent<Light>();
        (sun.Type, sun.Shadows) = (LightType.Directional, LightShadows.Soft);
        var sky = new GameObject("DawnSky").AddComponent<SceneEnvironment>();
        sky.Transform.SetParent(root.Transform, false);
        (sky.FogDensity, sky.AmbientGround) = (0.006f, Color.Hex("#4a3a30"));
        var disc = Add(root, "SunDisc", Round, SunDisc, Vector3.Zero, null, new Vector3(6f));

        var dawn = root.AddComponent<DawnBreak>();
        (dawn.Sun, dawn.Sky, dawn.Disc, dawn.Eye) = (sun, sky, disc.Transform, eye.Transform);
        var hides = root.AddComponent<HideWhileShown>();
        return new ClosingView { Root = root, Camera = camera, Dawn = dawn, Hides = hides };
    }

    static GameObject Group(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    const float Half = 18f, WallHeight = 8f, WallThickness = 2f;

    /// <summary>The curtain wall round the mound's top, a round tower at each corner and the gatehouse in the south side.</summary>
    static void BuildCurtain(GameObject castle, CastlePalette m)
    {
        float h = WallHeight, t = WallThickness;
        Add(castle, "NorthWall", Box, WallStone, new Vector3(0f, h / 2f, Half), null, new Vector3(Half * 2f, h, t));
        Add(castle, "WestWall", Box, WallStone, new Vector3(-Half, h / 2f, 0f), null, new Vector3(t, h, Half * 2f));
        Add(castle, "EastWall", Box, WallStone, new Vector3(Half, h / 2f, 0f), null, new Vector3(t, h, Half * 2f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Add(castle, "SouthWall", Box, WallStone, new Vector3(side * (Half + 6f) / 2f, h / 2f, -Half), null, new Vector3(Half - 6f, h, t));
        MerlonRow(castle, m, Box, new Vector3(-Half, h, Half), new Vector3(Half, h, Half), alongX: true);
        MerlonRow(castle, m, Box, new Vector3(-Half, h, -Half), new Vector3(Half, h, -Half), alongX: true);
        MerlonRow(castle, m, Box, new Vector3(-Half, h, -Half), new Vector3(-Half, h, Half), alongX: false);
        MerlonRow(castle, m, Box, new Vector3(Half, h, -Half), new Vector3(Half, h, Half), alongX: false);

        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float z in (ReadOnlySpan<float>)[-1f, 1f])
                RoundTower(castle, m, new Vector3(x * Half, 0f, z * Half), 3.4f, 13f);

        // The gatehouse: two square towers over the gate, the gate's dark mouth and the portcullis wound up.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(castle, "GateTower", Box, WallStone, new Vector3(side * 4.5f, 6.5f, -Half - 0.5f), null, new Vector3(5f, 13f, 5f));
            Add(castle, "GateTowerSpire", Spire, Slate, new Vector3(side * 4.5f, 13f, -Half - 0.5f), MathX.FromEuler(0f, 45f, 0f), new Vector3(3.9f, 5f, 3.9f));
            Add(castle, "GateWindow", Box, Window, new Vector3(side * 4.5f, 9f, -Half - 3.05f), null, new Vector3(0.7f, 1.3f, 0.1f));
            Flag(castle, m, new Vector3(side * 4.5f, 18f, -Half - 0.5f));
        }
        Add(castle, "GateArch", Box, WallStone, new Vector3(0f, 7f, -Half), null, new Vector3(4f, 2f, t));
        Add(castle, "GateMouth", Box, Gate, new Vector3(0f, 3f, -Half - 0.9f), null, new Vector3(4f, 6f, 0.3f));
        Add(castle, "Portcullis", Box, m.Iron, new Vector3(0f, 5.7f, -Half - 1.05f), null, new Vector3(4f, 0.6f, 0.15f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Banner(castle, m.BannerBlue, m.Gold, new Vector3(side * 4.5f, 10.5f, -Half - 3.1f), 0f).Transform.LocalScale = new Vector3(1.6f);
    }

    static void RoundTower(GameObject castle, CastlePalette m, Vector3 foot, float radius, float height)
    {
        Add(castle, "Tower", Tower, WallStone, foot + new Vector3(0f, height / 2f, 0f), null, new Vector3(radius, height, radius));
        Add(castle, "TowerRing", Tower, m.Stone, foot + new Vector3(0f, height + 0.4f, 0f), null, new Vector3(radius + 0.4f, 0.8f, radius + 0.4f));
        Add(castle, "TowerRoof", Roof, Slate, foot + new Vector3(0f, height + 0.8f, 0f), null, new Vector3(radius + 0.6f, 6f, radius + 0.6f));
        Add(castle, "TowerWindow", Box, Window, foot + new Vector3(0f, height * 0.62f, -radius - 0.02f), null, new Vector3(0.6f, 1.2f, 0.1f));
        Flag(castle, m, foot + new Vector3(0f, height + 6.6f, 0f));
    }

    /// <summary>The keep in the middle, its lit windows and blue banners, and the high tower on its north side.</summary>
    static void BuildKeep(GameObject castle, CastlePalette m)
    {
        const float w = 16f, d = 13f, h = 15f;
        var keepAt = new Vector3(0f, 0f, 3f);
        Add(castle, "Keep", Box, WallStone, keepAt + new Vector3(0f, h / 2f, 0f), null, new Vector3(w, h, d));
        MerlonRow(castle, m, Box, keepAt + new Vector3(-w / 2f, h, -d / 2f), keepAt + new Vector3(w / 2f, h, -d / 2f), alongX: true);
        MerlonRow(castle, m, Box, keepAt + new Vector3(-w / 2f, h, d / 2f), keepAt + new Vector3(w / 2f, h, d / 2f), alongX: true);
        MerlonRow(castle, m, Box, keepAt + new Vector3(-w / 2f, h, -d / 2f), keepAt + new Vector3(-w / 2f, h, d / 2f), alongX: false);
        MerlonRow(castle, m, Box, keepAt + new Vector3(w / 2f, h, -d / 2f), keepAt + new Vector3(w / 2f, h, d / 2f), alongX: false);
        for (int row = 0; row < 2; row++)
            for (int col = -2; col <= 2; col++)
            {
                Add(castle, "KeepWindow", Box, Window, keepAt + new Vector3(col * 2.8f, 6f + row * 4.5f, -d / 2f - 0.02f), null, new Vector3(0.8f, 1.6f, 0.1f));
                if (col != 0) Add(castle, "KeepWindow", Box, Window, keepAt + new Vector3(-w / 2f - 0.02f, 6f + row * 4.5f, col * 2.2f), null, new Vector3(0.1f, 1.6f, 0.8f));
            }
        Add(castle, "KeepDoor", Box, m.Wood, keepAt + new Vector3(0f, 1.6f, -d / 2f - 0.05f), null, new Vector3(2.4f, 3.2f, 0.2f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Banner(castle, m.BannerBlue, m.Gold, keepAt + new Vector3(side * 5.6f, 12.4f, -d / 2f - 0.08f), 0f).Transform.LocalScale = new Vector3(2.2f);

        var towerAt = keepAt + new Vector3(3f, h, 2.5f);
        Add(castle, "HighTower", Box, WallStone, towerAt + new Vector3(0f, 6f, 0f), null, new Vector3(6f, 12f, 6f));
        Add(castle, "HighTowerWindow", Box, Window, towerAt + new Vector3(0f, 8f, -3.02f), null, new Vector3(0.9f, 1.8f, 0.1f));
        Add(castle, "HighTowerSpire", Spire, Slate, towerAt + new Vector3(0f, 12f, 0f), MathX.FromEuler(0f, 45f, 0f), new Vector3(4.8f, 8f, 4.8f));
        Flag(castle, m, towerAt + new Vector3(0f, 21.5f, 0f));
    }

    /// <summary>A pole with the prince's blue flag and a gold tip, its foot at <paramref name="foot"/>.</summary>
    static void Flag(GameObject castle, CastlePalette m, Vector3 foot)
    {
        Add(castle, "FlagPole", Trunk, m.Iron, foot + new Vector3(0f, 1.5f, 0f), null, new Vector3(0.16f, 3f, 0.16f));
        Add(castle, "Flag", Box, m.BannerBlue, foot + new Vector3(1f, 2.4f, 0f), MathX.FromEuler(0f, 0f, -4f), new Vector3(2f, 1.1f, 0.06f));
        Add(castle, "FlagStripe", Box, m.Gold, foot + new Vector3(1f, 2.4f, 0f), MathX.FromEuler(0f, 0f, -4f), new Vector3(2.02f, 0.18f, 0.08f));
        Add(castle, "FlagTip", Round, m.Gold, foot + new Vector3(0f, 3.1f, 0f), null, new Vector3(0.22f));
    }

    /// <summary>Pines on the slopes round the mound and along the road, in a fixed scatter (no draws on the world's random generator).</summary>
    static void Pines(GameObject land)
    {
        for (int i = 0; i < 46; i++)
        {
            float angle = i * 137.5f * MathX.Deg2Rad, ring = 42f + (i * 29 % 23), size = 0.8f + (i * 7 % 5) * 0.15f;
            var at = new Vector3(MathF.Sin(angle) * ring, 0f, MathF.Cos(angle) * ring);
            // Keep the road clear, and the hillside before the camera, so that no tree stands in front of the castle.
            if (MathF.Abs(at.X) < 7f && at.Z < 0f) continue;
            if (Vector3.Distance(at, (EyeAt - CastleAt) with { Y = 0f }) < 34f) continue;
            Add(land, "PineTrunk", Trunk, Bark, at + new Vector3(0f, 0.8f * size, 0f), null, new Vector3(0.5f * size, 1.6f * size, 0.5f * size));
            Add(land, "Pine", Roof, Pine, at + new Vector3(0f, 1.2f * size, 0f), null, new Vector3(2.2f * size, 5.5f * size, 2.2f * size));
            Add(land, "PineTop", Roof, Pine, at + new Vector3(0f, 3.8f * size, 0f), null, new Vector3(1.5f * size, 3.6f * size, 1.5f * size));
        }
    }

    /// <summary>Low blue hills far off round the north and east, where the haze takes them.</summary>
    static void FarHills(GameObject land)
    {
        foreach (var (at, size) in (ReadOnlySpan<(Vector3, Vector3)>)[
                     (new(-120f, -4f, 120f), new(70f, 22f, 30f)), (new(-30f, -6f, 150f), new(90f, 26f, 30f)),
                     (new(70f, -5f, 140f), new(80f, 20f, 30f)), (new(150f, -4f, 70f), new(40f, 16f, 70f)),
                     (new(-160f, -4f, 40f), new(30f, 14f, 70f))])
            Add(land, "FarHill", Round, Hills, at, null, size);
    }
}
