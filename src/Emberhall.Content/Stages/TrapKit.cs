using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>
/// The castle's traps and see-through scenery, for any room that wants them: a toothed saw blade that runs along
/// a slot in the floor, a spike plate that guards a chest, and the camera's see-through pass over pillars.
/// </summary>
public static class TrapKit
{
    /// <summary>Scenery on this layer turns see-through between the camera and the prince (and does not pull the camera in).</summary>
    public const int SeeThroughLayer = 9;

    public const float BladeRadius = 0.6f, BladeHeight = 0.5f;
    /// <summary>A saw's bite and the spikes' (lower bound included, upper excluded).</summary>
    public const int SawHitLow = 8, SawHitHigh = 13, SpikeHitLow = 12, SpikeHitHigh = 19;
    /// <summary>How long the spikes can hurt after they come out.</summary>
    public const float SpikeBiteSeconds = 0.3f;

    public static readonly Material Steel = new("Saw steel") { Albedo = Color.Hex("#d2d6de"), Roughness = 0.45f, Emission = Color.Hex("#1c1e22") };
    public static readonly Material SeeThroughStone = new("See-through stone") { Albedo = Color.Hex("#857563").WithAlpha(0.28f), Transparent = true };

    /// <summary>A blade in its local XY plane (axle along z): a thin disc, a ring of raked teeth and a hub.</summary>
    public static readonly Mesh SawBlade = BuildBlade();
    /// <summary>One spike: a slim iron cone standing on its base.</summary>
    public static readonly Mesh Spike = new MeshBuilder().AddCone(Vector3.Zero, 0.07f, 0.55f, 6).ToMesh("Spike");
    static readonly Mesh Box = PrimitiveMeshes.Box();

    static Mesh BuildBlade()
    {
        const int teeth = 18;
        const float t = 0.025f; // half the blade's thickness
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) };
        b.AddCylinder(new Vector3(0, -t, 0), BladeRadius * 0.86f, 2f * t, 28);
        b.AddCylinder(new Vector3(0, -3f * t, 0), 0.14f, 6f * t, 10);
        b.Transform = Matrix4x4.Identity;
        for (int i = 0; i < teeth; i++)
        {
            float a0 = MathF.Tau * i / teeth, a1 = MathF.Tau * (i + 0.7f) / teeth;
            var root0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * BladeRadius * 0.85f;
            var root1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * BladeRadius * 0.85f;
            var tip = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * BladeRadius;
            var front = new Vector3(0, 0, t);
            b.AddTriangle(root0 - front, tip - front, root1 - front);
            b.AddTriangle(root0 + front, root1 + front, tip + front);
            b.AddQuad(root0 - front, root0 + front, tip + front, tip - front, Vector3.Zero);
            b.AddQuad(tip - front, tip + front, root1 + front, root1 - front, Vector3.Zero);
        }
        return b.ToMesh("Saw blade");
    }

    /// <summary>
    /// A saw that runs along <paramref name="path"/> (floor points, local to <paramref name="parent"/>) through a slot of
    /// dark iron in the floor, upright, its blade turned across the way it travels and spun by its own spinner.
    /// </summary>
    public static Traps_saw Saw(GameObject parent, CastlePalette m, string name, float speed, bool loop, params Vector3[] path)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(parent.Transform, false);
        var points = new Transform[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var p = new GameObject("Waypoint " + (i + 1));
            p.Transform.SetParent(root.Transform, false);
            p.Transform.LocalPosition = path[i] + new Vector3(0, BladeHeight, 0);
            points[i] = p.Transform;
            var next = path[(i + 1) % path.Length];
            if (i + 1 < path.Length || loop && path.Length > 2) Slot(root, m, path[i], next);
        }

        var carriage = new GameObject("Saw");
        carriage.Transform.SetParent(root.Transform, false);
        carriage.Transform.LocalPosition = points.Length > 0 ? points[0].LocalPosition : Vector3.Zero;
        if (path.Length > 1)
        {
            // The blade's plane runs along the first leg; the carriage does not turn at corners (a rail-less blade).
            var along = Vector3.Normalize(path[1] - path[0]);
            carriage.Transform.LocalRotation = MathX.LookRotation(Vector3.Cross(MathX.Up, along));
        }
        carriage.Tag = HitTags.EnemyHit;
        var body = carriage.AddComponent<Rigidbody>();
        (body.IsKinematic, body.UseGravity) = (true, false);
        var bite = carriage.AddComponent<BoxCollider>();
        (bite.Size, bite.IsTrigger) = (new Vector3(BladeRadius * 2f, BladeRadius * 2f, 0.3f), true);
        var range = carriage.AddComponent<EnemyHit>();
        (range._Hit1, range._Hit2) = (SawHitLow, SawHitHigh);
        var saw = carriage.AddComponent<Traps_saw>();
        saw.waypoints = points;
        saw.moveSpeed = speed;
        saw.loop = loop;
        saw.spinSpeed = Vector3.Zero; // the blade spins on its own, so the hitbox stays square to the way

        var blade = Add(carriage, "Blade", SawBlade, Steel, Vector3.Zero);
        blade.AddComponent<ObjectRotating>().spinSpeed = new Vector3(0f, 0f, -540f);
        return saw;
    }

    static void Slot(GameObject root, CastlePalette m, Vector3 from, Vector3 to)
    {
        var mid = (from + to) / 2f;
        float length = Vector3.Distance(from, to);
        if (length < 1e-3f) return;
        var yaw = MathX.LookRotation(Vector3.Normalize(to - from));
        Add(root, "Slot", Box, m.Mortar, mid + new Vector3(0, 0.025f, 0), yaw, new Vector3(0.16f, 0.05f, length + 0.3f));
        Add(root, "SlotRim", Box, m.Iron, mid + new Vector3(0, 0.02f, 0), yaw, new Vector3(0.34f, 0.03f, length + 0.5f));
    }

    /// <summary>
    /// An iron plate at <paramref name="at"/> guarding <paramref name="chest"/>: the prince stepping on it brings a bed
    /// of spikes up through its holes (biting for a moment) and snaps the chest open without its reward.
    /// </summary>
    public static spikeTrap SpikePlate(GameObject parent, CastlePalette m, Vector3 at, Chest? chest, float size = 2.4f)
    {
        var plate = Add(parent, "SpikePlate", Box, m.Iron, at + new Vector3(0, 0.03f, 0), null, new Vector3(size, 0.06f, size));
        var trigger = plate.AddComponent<BoxCollider>();
        // In plate units (the plate is scaled): a knee-high volume over it.
        (trigger.Size, trigger.Center, trigger.IsTrigger) = (new Vector3(0.9f, 20f, 0.9f), new Vector3(0, 10f, 0), true);

        var spikes = new GameObject("Spikes") { Tag = HitTags.EnemyHit };
        spikes.Transform.SetParent(parent.Transform, false);
        spikes.Transform.LocalPosition = at;
        int rows = Math.Max(2, (int)(size / 0.4f));
        float step = size / rows;
        for (int x = 0; x < rows; x++)
            for (int z = 0; z < rows; z++)
            {
                var p = new Vector3(-size / 2f + step * (x + 0.5f), 0.02f, -size / 2f + step * (z + 0.5f));
                Add(spikes, "Spike", Spike, Steel, p, null, new Vector3(1f, 0.8f + 0.4f * (((x * 7 + z * 3) % 5) / 4f), 1f));
            }
        var bite = spikes.AddComponent<BoxCollider>();
        (bite.Size, bite.Center, bite.IsTrigger) = (new Vector3(size, 0.6f, size), new Vector3(0, 0.3f, 0), true);
        var range = spikes.AddComponent<EnemyHit>();
        (range._Hit1, range._Hit2) = (SpikeHitLow, SpikeHitHigh);
        var window = spikes.AddComponent<objectDisable>();
        (window._objeccolider, window._life) = (bite, SpikeBiteSeconds);
        spikes.SetActive(false);

        var trap = plate.AddComponent<spikeTrap>();
        trap._chest = chest;
        trap._spike = spikes;
        return trap;
    }

    /// <summary>Puts a solid piece on the see-through layer (its collider and renderer must be on one object).</summary>
    public static GameObject SeeThrough(GameObject piece)
    {
        piece.Layer = SeeThroughLayer;
        return piece;
    }

    /// <summary>The pass that turns see-through whatever on <see cref="SeeThroughLayer"/> lies between the camera and its target.</summary>
    public static TransparencyController AddSeeThroughPass(GameObject owner, Camera? camera, float distance = 40f)
    {
        var pass = owner.AddComponent<TransparencyController>();
        pass.mainCamera = camera;
        pass.layerMask = LayerMask.FromLayer(SeeThroughLayer);
        pass.raycastDistance = distance;
        pass.transparentMaterial = SeeThroughStone;
        return pass;
    }
}
