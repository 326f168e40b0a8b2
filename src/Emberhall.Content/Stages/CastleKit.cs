using System.Numerics;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;

namespace Emberhall.Content.Stages;

/// <summary>The castle's stone, wood, metal and cloth, shared by every room built from the kit.</summary>
public class CastlePalette
{
    public readonly Material Stone = new("Stone") { Albedo = Color.Hex("#857563"), Roughness = 0.9f };
    public readonly Material DarkStone = new("Dark stone") { Albedo = Color.Hex("#6a5c4e"), Roughness = 0.92f };
    public readonly Material Floor = new("Floor") { Albedo = Color.Hex("#5c5046"), Roughness = 0.85f };
    public readonly Material Mortar = new("Mortar") { Albedo = Color.Hex("#2a231e"), Roughness = 1f };
    public readonly Material Wood = new("Wood") { Albedo = Color.Hex("#7a4c2a"), Roughness = 0.8f };
    public readonly Material Iron = new("Iron") { Albedo = Color.Hex("#4a4a52"), Roughness = 0.35f };
    public readonly Material Gold = new("Gold") { Albedo = Color.Hex("#d9a84a"), Roughness = 0.3f };
    public readonly Material BannerRed = new("Banner red") { Albedo = Color.Hex("#8e1f22"), DoubleSided = true };
    public readonly Material BannerBlue = new("Banner blue") { Albedo = Color.Hex("#23407a"), DoubleSided = true };
    public readonly Material Ember = new("Ember") { Albedo = Color.Hex("#3a1a0a"), Emission = Color.Hex("#ff6a1a").Scaled(1.6f) };
}

/// <summary>
/// The pieces castle rooms are built from: placed meshes, solid walls, banners, wall torches and fires with their
/// flickering lights, and the sky with its sun, fog and post-processing. The showcase hall and the game's stages
/// use the same pieces so that they look like one castle.
/// </summary>
public static class CastleKit
{
    /// <summary>An open doorway in a wall that runs along Z: its middle, width and height.</summary>
    public readonly record struct Doorway(float Z, float Width, float Height);

    static readonly Mesh TorchHandle = PrimitiveMeshes.Cylinder(0.05f, 0.7f, 6);
    static readonly Mesh YardTile = new MeshBuilder { FaceJitter = 0.08f }.AddBox(Vector3.Zero, new Vector3(1.94f, 0.2f, 1.94f)).ToMesh("Yard tile");
    static readonly Mesh BrazierPillar = new MeshBuilder { FaceJitter = 0.06f }
        .AddCylinder(Vector3.Zero, 0.35f, 0.9f, 8)
        .AddCylinder(new Vector3(0, 0.9f, 0), 0.3f, 0.25f, 8, 0.6f).ToMesh("Brazier");
    static readonly Mesh BrazierEmbers = PrimitiveMeshes.Sphere(0.5f, 6, 10);

    /// <summary>A wooden barrel standing on its base, and a crate resting on its bottom face.</summary>
    public static readonly Mesh Barrel = new MeshBuilder { FaceJitter = 0.05f }.AddCylinder(Vector3.Zero, 0.38f, 0.95f, 10).ToMesh("Barrel");
    public static readonly Mesh Crate = new MeshBuilder { FaceJitter = 0.1f }.AddBox(new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f)).ToMesh("Crate");

    /// <summary>A mesh under <paramref name="parent"/> at a local place.</summary>
    public static GameObject Add(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        if (rotation is Quaternion q) go.Transform.LocalRotation = q;
        if (scale is Vector3 s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>An empty marker (a spawn point, a patrol point) under <paramref name="parent"/>, facing <paramref name="yaw"/>.</summary>
    public static Transform Marker(GameObject parent, string name, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        if (yaw != 0f) go.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        return go.Transform;
    }

    /// <summary>
    /// An invisible trigger box named <paramref name="name"/> at <paramref name="at"/>: centred there, or standing on
    /// the floor there with <paramref name="standsOnFloor"/>.
    /// </summary>
    public static GameObject TriggerBox(GameObject parent, string name, Vector3 at, Vector3 size, bool standsOnFloor = false)
    {
        var go = Marker(parent, name, at).GameObject;
        var box = go.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (size, true);
        if (standsOnFloor) box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    /// <summary>
    /// The posts of a room's guard, on a new <paramref name="name"/> under <paramref name="root"/>: each of
    /// <paramref name="plan"/> a kind and its loop (its first point is where it stands; a single point, it waits there),
    /// every point turned to <paramref name="yaw"/>.
    /// </summary>
    public static EnemyPosts PatrolPosts(GameObject root, string name, IReadOnlyList<(string EnemyID, Vector3[] Loop)> plan, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var posts = go.AddComponent<EnemyPosts>();
        for (int i = 0; i < plan.Count; i++)
        {
            var (id, loop) = plan[i];
            var points = new Transform?[loop.Length];
            for (int k = 0; k < loop.Length; k++) points[k] = Marker(go, $"{id} {i + 1} point {k + 1}", loop[k], yaw);
            posts.Posts.Add(new EnemyPosts.Post { EnemyID = id, Point = points[0], PatrolPoints = loop.Length > 1 ? points : [] });
        }
        return posts;
    }

    /// <summary>Where <paramref name="area"/>'s creatures appear: a marker named <paramref name="name"/> under
    /// <paramref name="parent"/> at each of <paramref name="places"/>, turned to <paramref name="yaw"/>.</summary>
    public static void SpawnPoints(SimpleEnemySpawner.SpawnArea area, GameObject parent, string name, IReadOnlyList<Vector3> places, float yaw)
    {
        foreach (var at in places) area.spawnPoints.Add(Marker(parent, name, at, yaw));
    }

    /// <summary><paramref name="area"/>'s waves, one of <paramref name="plan"/> each: its kinds and how many of each.</summary>
    public static void Waves(SimpleEnemySpawner.SpawnArea area, IReadOnlyList<(string EnemyID, int Count)[]> plan)
    {
        foreach (var groups in plan)
        {
            var wave = new SimpleEnemySpawner.Wave();
            foreach (var (id, count) in groups) wave.enemyGroups.Add(new SimpleEnemySpawner.EnemyGroup { enemyID = id, count = count });
            area.waves.Add(wave);
        }
    }

    /// <summary>The trigger volume that wakes <paramref name="spawner"/>'s <paramref name="areaName"/> when the prince
    /// walks in: a box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static EnemyspaenNearPlayer WakeVolume(GameObject parent, string name, Vector3 center, Vector3 size, string areaName, SimpleEnemySpawner spawner)
    {
        var wake = TriggerBox(parent, name, center, size).AddComponent<EnemyspaenNearPlayer>();
        wake._AreaName = areaName;
        wake._Area1spawnareamanager = spawner;
        return wake;
    }

    /// <summary>The painted icon <paramref name="name"/>, or none where the assets lack it (a bare test world).</summary>
    public static Sprite? PaintedIcon(string name)
    {
        var assets = World.Current.Assets;
        return assets.Contains(PaintedIcons.Folder + name) ? assets.Load<Sprite>(PaintedIcons.Folder + name) : null;
    }

    /// <summary>A stage's nav-mesh over the floor between <paramref name="min"/> and <paramref name="max"/>, for creatures of
    /// man size unless <paramref name="agentRadius"/> says wider.</summary>
    public static StageNavMesh StageNav(GameObject root, string name, Vector3 min, Vector3 max, float agentRadius = 0.4f)
    {
        var nav = root.AddComponent<StageNavMesh>();
        nav.Settings = new NavMeshBuildSettings
        {
            Name = name,
            Area = Bounds.FromMinMax(min, max),
            AgentRadius = agentRadius,
            AgentHeight = 1.8f,
            CellSize = 0.25f,
        };
        return nav;
    }

    /// <summary>
    /// A walled rectangle from <paramref name="south"/> to <paramref name="north"/> across ±<paramref name="halfWidth"/>:
    /// side walls, and the south and north walls each split by a gateway of <paramref name="gateWidth"/> under a lintel
    /// (the north one <paramref name="northLintelRise"/> taller). The south gateway, the way in, is shut behind the
    /// prince with <paramref name="shut"/>; a short passage leads on past the north one. A <paramref name="westDoorway"/>
    /// opens the west wall into a side wing.
    /// </summary>
    public static void GatedWalls(GameObject walls, CastlePalette m, Mesh box, float halfWidth, float south, float north, float height,
        float thickness, float gateWidth, float gateHeight, Material shut, float northLintelRise = 0f, Doorway? westDoorway = null)
    {
        float h = height, t = thickness, depth = north - south + 2f * t, midZ = (south + north) / 2f;
        if (westDoorway is { } door)
        {
            // The west wall in two runs either side of a doorway into a side wing, a lintel over it.
            float from = south - t, to = north + t, doorFrom = door.Z - door.Width / 2f, doorTo = door.Z + door.Width / 2f, x = -halfWidth - t / 2f;
            Block(walls, "WestWallSouth", box, m.Stone, new Vector3(x, h / 2f, (from + doorFrom) / 2f), new Vector3(t, h, doorFrom - from));
            Block(walls, "WestWallNorth", box, m.Stone, new Vector3(x, h / 2f, (doorTo + to) / 2f), new Vector3(t, h, to - doorTo));
            Block(walls, "WestLintel", box, m.DarkStone, new Vector3(x, door.Height + (h - door.Height) / 2f, door.Z), new Vector3(t, h - door.Height, door.Width));
        }
        else Block(walls, "WestWall", box, m.Stone, new Vector3(-halfWidth - t / 2f, h / 2f, midZ), new Vector3(t, h, depth));
        Block(walls, "EastWall", box, m.Stone, new Vector3(halfWidth + t / 2f, h / 2f, midZ), new Vector3(t, h, depth));
        float run = halfWidth - gateWidth / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = side * (gateWidth / 2f + run / 2f);
            Block(walls, side < 0 ? "SouthWallWest" : "SouthWallEast", box, m.Stone, new Vector3(x, h / 2f, south - t / 2f), new Vector3(run, h, t));
            Block(walls, side < 0 ? "NorthWallWest" : "NorthWallEast", box, m.Stone, new Vector3(x, h / 2f, north + t / 2f), new Vector3(run, h, t));
            Block(walls, side < 0 ? "PassageWest" : "PassageEast", box, m.Stone,
                new Vector3(side * (gateWidth / 2f + 0.5f), MathF.Min(h, 5f) / 2f, north + t + 2.5f), new Vector3(1f, MathF.Min(h, 5f), 5f));
        }
        Block(walls, "SouthLintel", box, m.DarkStone, new Vector3(0f, gateHeight + (h - gateHeight) / 2f, south - t / 2f), new Vector3(gateWidth, h - gateHeight, t));
        float top = h + northLintelRise;
        Block(walls, "NorthLintel", box, m.DarkStone, new Vector3(0f, gateHeight + (top - gateHeight) / 2f, north + t / 2f), new Vector3(gateWidth, top - gateHeight, t));
        Block(walls, "ShutGate", box, shut, new Vector3(0f, gateHeight / 2f, south - t / 2f), new Vector3(gateWidth, gateHeight, 0.3f));
    }

    /// <summary>A solid stone block of <paramref name="size"/> centred at <paramref name="center"/>, with its collider.</summary>
    public static GameObject Block(GameObject parent, string name, Mesh unitBox, Material material, Vector3 center, Vector3 size)
    {
        var go = Add(parent, name, unitBox, material, center, null, size);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Makes a placed piece solid: a box collider of <paramref name="size"/> standing <paramref name="centerY"/> up.</summary>
    public static GameObject Solid(GameObject go, Vector3 size, float centerY)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0f, centerY, 0f);
        return go;
    }

    /// <summary>
    /// A tiled stone floor from <paramref name="tilesFromZ"/> to <paramref name="tilesToZ"/> across
    /// ±<paramref name="halfWidth"/>, on one collider slab from <paramref name="slabFromZ"/> to <paramref name="slabToZ"/>
    /// (two units wider each side). Tiles are one mesh drawn many times (one batch); dark bedding under them shows in
    /// the seams, not the sky.
    /// </summary>
    public static GameObject TiledGround(GameObject parent, CastlePalette m, float halfWidth, float tilesFromZ, float tilesToZ,
        float slabFromZ, float slabToZ)
    {
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(parent.Transform, false);
        for (float x = -halfWidth + 1f; x < halfWidth; x += 2f)
            for (float z = tilesFromZ + 1f; z < tilesToZ; z += 2f)
                Add(ground, "Tile", YardTile, m.Floor, new Vector3(x, -0.08f, z));
        var slab = new GameObject("GroundCollider");
        slab.Transform.SetParent(ground.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0f, -0.48f, (slabFromZ + slabToZ) / 2f);
        slab.Transform.LocalScale = new Vector3(halfWidth * 2f + 4f, 1f, slabToZ - slabFromZ);
        slab.AddComponent<BoxCollider>();
        Add(ground, "Bedding", PrimitiveMeshes.Box(), m.Mortar, slab.Transform.LocalPosition - new Vector3(0f, 0.14f, 0f), null, slab.Transform.LocalScale);
        return ground;
    }

    /// <summary>A row of merlons along a wall top from <paramref name="from"/> to <paramref name="to"/>, about 1.6 apart.</summary>
    public static void MerlonRow(GameObject parent, CastlePalette m, Mesh box, Vector3 from, Vector3 to, bool alongX)
    {
        int count = Math.Max(1, (int)(Vector3.Distance(from, to) / 1.6f));
        for (int i = 0; i <= count; i++)
            Add(parent, "Merlon", box, m.Stone, Vector3.Lerp(from, to, i / (float)count) + new Vector3(0f, 0.35f, 0f), null,
                alongX ? new Vector3(0.8f, 0.7f, 1.05f) : new Vector3(1.05f, 0.7f, 0.8f));
    }

    /// <summary>An iron brazier on the floor at <paramref name="at"/>: solid, glowing embers, a fire and its flickering light.</summary>
    public static GameObject Brazier(GameObject parent, CastlePalette m, Vector3 at, float lightIntensity, float lightRange)
    {
        var brazier = Add(parent, "Brazier", BrazierPillar, m.Iron, at);
        brazier.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.6f, 0f);
        Add(brazier, "Embers", BrazierEmbers, m.Ember, new Vector3(0f, 1.12f, 0f), null, new Vector3(0.9f, 0.2f, 0.9f));
        Fire(brazier, new Vector3(0f, 1.15f, 0f), 0.55f);
        PointLight(brazier, new Vector3(0f, 1.9f, 0f), Color.Hex("#ff8236"), lightIntensity, lightRange).Flicker = 0.18f;
        return brazier;
    }

    /// <summary>Puts out the smoke of every fire under <paramref name="lights"/>: under a low ceiling it would fill the room
    /// and the camera with it.</summary>
    public static void WithoutSmoke(GameObject lights)
    {
        foreach (var t in lights.GetComponentsInChildren<ParticleSystem>(true))
            if (t.GameObject.Name == "Smoke") t.GameObject.SetActive(false);
    }

    /// <summary>A hanging cloth banner on a gold rod with the house sigil.</summary>
    public static GameObject Banner(GameObject parent, Material cloth, Material trim, Vector3 at, float yaw = 0f)
    {
        var mesh = new MeshBuilder()
            .AddQuad(new(-0.55f, 1f, 0), new(0.55f, 1f, 0), new(0.55f, -0.9f, 0), new(-0.55f, -0.9f, 0))
            .AddTriangle(new(-0.55f, -0.9f, 0), new(0.55f, -0.9f, 0), new(0, -1.35f, 0)).ToMesh("Banner");
        var b = Add(parent, "Banner", mesh, cloth, at, MathX.FromEuler(0, yaw, 0));
        Add(b, "Rod", PrimitiveMeshes.Cylinder(0.04f, 1.3f, 6), trim, new Vector3(0, 1.02f, -0.02f), MathX.FromEuler(0, 0, 90));
        Add(b, "Sigil", PrimitiveMeshes.Sphere(0.2f, 6, 8), trim, new Vector3(0, 0.1f, -0.03f), null, new Vector3(1, 1, 0.15f));
        return b;
    }

    public static Light PointLight(GameObject parent, Vector3 local, Color color, float intensity, float range)
    {
        var go = new GameObject("Light");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>Flames and a column of smoke, <paramref name="size"/> 1 being a fire pit's.</summary>
    public static void Fire(GameObject parent, Vector3 local, float size)
    {
        var go = new GameObject("Flames");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 70f * size;
        ps.MaxParticles = 400;
        ps.StartLifetimeMin = 0.5f; ps.StartLifetimeMax = 1.0f;
        ps.StartSpeedMin = 0.8f * size; ps.StartSpeedMax = 1.8f * size;
        ps.StartSizeMin = 0.35f * size; ps.StartSizeMax = 0.7f * size;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = new Color(1f, 0.75f, 0.3f, 0.9f);
        ps.EndColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        ps.ShapeRadius = 0.45f * size;
        ps.ConeAngle = 12f;
        ps.GravityModifier = -0.05f;
        ps.Blend = ParticleBlend.Additive;

        var smokeGo = new GameObject("Smoke");
        smokeGo.Transform.SetParent(parent.Transform, false);
        smokeGo.Transform.LocalPosition = local + new Vector3(0, 1.0f * size, 0);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.EmissionRate = 8f * size;
        smoke.StartLifetimeMin = 2f; smoke.StartLifetimeMax = 3f;
        smoke.StartSpeedMin = 0.5f; smoke.StartSpeedMax = 0.9f;
        smoke.StartSizeMin = 0.5f * size; smoke.StartSizeMax = 0.8f * size;
        smoke.EndSizeFactor = 3f;
        smoke.StartColor = new Color(0.25f, 0.22f, 0.2f, 0.35f);
        smoke.EndColor = new Color(0.3f, 0.28f, 0.27f, 0f);
        smoke.ConeAngle = 15f;
        smoke.Blend = ParticleBlend.Alpha;
    }

    /// <summary>A wall torch at a world place, facing <paramref name="yaw"/> (its flame leans out of the wall).</summary>
    public static GameObject Torch(GameObject parent, CastlePalette m, Vector3 pos, float yaw)
    {
        var torch = new GameObject("Torch");
        torch.Transform.SetParent(parent.Transform, false);
        torch.Transform.Position = pos;
        torch.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        Add(torch, "Bracket", PrimitiveMeshes.Box(), m.Iron, new Vector3(0, -0.2f, -0.12f), null, new Vector3(0.12f, 0.12f, 0.3f));
        Add(torch, "Handle", TorchHandle, m.Wood, new Vector3(0, 0, 0.05f), MathX.FromEuler(-20, 0, 0));
        var flame = new GameObject("Flame");
        flame.Transform.SetParent(torch.Transform, false);
        flame.Transform.LocalPosition = new Vector3(0, 0.4f, 0.17f);
        var ps = flame.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30f;
        ps.StartLifetimeMin = 0.3f; ps.StartLifetimeMax = 0.6f;
        ps.StartSpeedMin = 0.4f; ps.StartSpeedMax = 0.9f;
        ps.StartSizeMin = 0.15f; ps.StartSizeMax = 0.3f;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = new Color(1f, 0.8f, 0.35f, 0.9f);
        ps.EndColor = new Color(1f, 0.2f, 0.02f, 0f);
        ps.ShapeRadius = 0.06f;
        ps.ConeAngle = 10f;
        var light = PointLight(torch, new Vector3(0, 0.55f, 0.45f), Color.Hex("#ff9244"), 1.8f, 6.5f);
        light.Flicker = 0.12f;
        return torch;
    }

    /// <summary>A low warm sun with soft shadows, the dusk sky and fog, and the global post-processing volume.</summary>
    public static (Light Sun, GameObject Volume) Sky(Vector3 sunEuler, float sunIntensity = 0.95f, float fogDensity = 0.02f)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = Color.Hex("#ffe2b8");
        sunLight.Intensity = sunIntensity;
        sunLight.Shadows = LightShadows.Soft;
        var env = new GameObject("Environment").AddComponent<SceneEnvironment>();
        env.FogDensity = fogDensity;
        env.AmbientSky = Color.Hex("#2c3142");
        env.AmbientGround = Color.Hex("#2a1d16");
        env.FogColor = Color.Hex("#2a2026");
        var volume = new GameObject("Global Volume");
        volume.AddComponent<PostProcessVolume>();
        return (sunLight, volume);
    }
}
