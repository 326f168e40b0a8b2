using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Enemies;

/// <summary>
/// The small effects every creature carries with it: the sparks where a blow lands, the red warning glow before it
/// strikes, and the violet puff in which it appears. Each is a hidden child of the creature, shown by its owner.
/// </summary>
public static class CreatureEffects
{
    static readonly Material WarningRing = new("Creature warning") { Albedo = new Color(1f, 0.25f, 0.1f, 0.5f), Emission = Color.Hex("#ff3a12").Scaled(1.8f), Transparent = true, Unlit = true };
    static readonly Mesh Disc = PrimitiveMeshes.Cylinder(0.5f, 1f, 24);
    // The arrow on the warning ring: pale, so that it reads against the red glow in greys as well as in colour.
    static readonly Material WarningArrow = new("Creature warning arrow") { Albedo = Color.Hex("#ffe2b0"), Emission = Color.Hex("#ffd890").Scaled(1.4f), Unlit = true };
    static readonly Mesh Bar = PrimitiveMeshes.Box(Vector3.One);

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    static ParticleSystem Burst(GameObject go, Color start, Color end, int count, float speed, float life, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = true; // every showing replays it
        ps.Duration = life;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetimeMin = life * 0.5f;
        ps.StartLifetimeMax = life;
        ps.StartSpeedMin = speed * 0.4f;
        ps.StartSpeedMax = speed;
        ps.StartSizeMin = size * 0.5f;
        ps.StartSizeMax = size;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.08f;
        ps.Drag = 3f;
        ps.Blend = ParticleBlend.Additive;
        ps.MaxParticles = count;
        return ps;
    }

    /// <summary>
    /// The hit spark: a hot white-gold burst with a few violet flecks, short enough to be over before the health
    /// hides it 0.3 s after the blow.
    /// </summary>
    public static GameObject AddHitSpark(GameObject creature)
    {
        var spark = Child(creature, "HitSpark", new Vector3(0f, 1f, 0f));
        Burst(spark, new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.5f, 0.1f, 0f), 26, 6f, 0.25f, 0.14f);
        var flecks = Child(spark, "Flecks", Vector3.Zero);
        Burst(flecks, new Color(0.75f, 0.25f, 1f, 1f), new Color(0.4f, 0.05f, 0.5f, 0f), 10, 3f, 0.28f, 0.1f).GravityModifier = 1f;
        spark.SetActive(false);
        return spark;
    }

    /// <summary>
    /// The warning before a blow: a glowing red ring on the ground around the creature with an arrow at its front
    /// edge pointing where the blow goes, and embers rising off its shoulders, shown by the AI from the start of an
    /// attack attempt until the attack is over. The arrow tells this ring from the boss's fire marks, which are red
    /// discs too, by shape and not by hue alone.
    /// </summary>
    public static GameObject AddTelegraph(GameObject creature, float radius)
    {
        var telegraph = Child(creature, "Telegraph", Vector3.Zero);
        var ring = Child(telegraph, "WarningRing", new Vector3(0f, 0.03f, 0.2f));
        ring.Transform.LocalScale = new Vector3(radius * 2f, 0.02f, radius * 2f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = Disc;
        r.Material = WarningRing;
        r.CastShadows = false;
        AddArrow(telegraph, new Vector3(0f, 0.045f, 0.2f + radius * 0.85f), radius * 0.55f);
        var embers = Child(telegraph, "Embers", new Vector3(0f, 1.3f, 0f));
        var ps = embers.AddComponent<ParticleSystem>();
        ps.EmissionRate = 45f;
        ps.MaxParticles = 60;
        ps.StartLifetimeMin = 0.3f; ps.StartLifetimeMax = 0.6f;
        ps.StartSpeedMin = 0.6f; ps.StartSpeedMax = 1.4f;
        ps.StartSizeMin = 0.08f; ps.StartSizeMax = 0.16f;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = new Color(1f, 0.35f, 0.1f, 1f);
        ps.EndColor = new Color(1f, 0.1f, 0.05f, 0f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.GravityModifier = -0.2f;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.Local;
        telegraph.SetActive(false);
        return telegraph;
    }

    /// <summary>A flat chevron on the ground pointing forward (+Z), its tip at <paramref name="tip"/>.</summary>
    static void AddArrow(GameObject parent, Vector3 tip, float armLength)
    {
        var arrow = Child(parent, "WarningArrow", tip);
        foreach (float yaw in (ReadOnlySpan<float>)[45f, -45f])
        {
            var turn = MathX.FromEuler(0f, yaw, 0f);
            var arm = Child(arrow, yaw > 0 ? "LeftArm" : "RightArm", -Vector3.Transform(new Vector3(0f, 0f, armLength / 2f), turn));
            arm.Transform.LocalRotation = turn;
            arm.Transform.LocalScale = new Vector3(armLength * 0.24f, 0.01f, armLength);
            var r = arm.AddComponent<MeshRenderer>();
            r.Mesh = Bar;
            r.Material = WarningArrow;
            r.CastShadows = false;
        }
    }

    /// <summary>The spark of a blow on a shield: cold white and steel blue, brighter and quicker than a wound's.</summary>
    public static GameObject AddBlockSpark(GameObject creature)
    {
        var spark = Child(creature, "BlockSpark", new Vector3(0f, 1.1f, 0.5f));
        Burst(spark, new Color(0.9f, 0.97f, 1f, 1f), new Color(0.3f, 0.55f, 1f, 0f), 30, 7f, 0.22f, 0.12f).GravityModifier = 0.6f;
        spark.SetActive(false);
        return spark;
    }

    /// <summary>
    /// The broken shield: splinters of wood and iron flung out from before the chest. Shown by the shield when it
    /// breaks and hidden when it is whole again.
    /// </summary>
    public static GameObject AddShieldSplinters(GameObject creature)
    {
        var splinters = Child(creature, "ShieldSplinters", new Vector3(0f, 1.1f, 0.5f));
        var wood = Burst(splinters, new Color(0.55f, 0.33f, 0.2f, 1f), new Color(0.3f, 0.18f, 0.1f, 0f), 36, 5f, 0.9f, 0.16f);
        wood.GravityModifier = 1.5f;
        wood.Blend = ParticleBlend.Alpha;
        var sparks = Child(splinters, "Sparks", Vector3.Zero);
        Burst(sparks, new Color(1f, 0.9f, 0.6f, 1f), new Color(1f, 0.4f, 0.1f, 0f), 20, 6f, 0.35f, 0.1f);
        splinters.SetActive(false);
        return splinters;
    }

    /// <summary>A puff of violet smoke at the creature's feet each time it is placed.</summary>
    public static GameObject AddSpawnPuff(GameObject creature)
    {
        var puff = Child(creature, "SpawnPuff", new Vector3(0f, 0.4f, 0f));
        var ps = Burst(puff, new Color(0.6f, 0.3f, 0.9f, 0.8f), new Color(0.25f, 0.1f, 0.35f, 0f), 40, 2.5f, 0.9f, 0.6f);
        ps.ShapeRadius = 0.5f;
        ps.EndSizeFactor = 2f;
        ps.GravityModifier = -0.15f;
        ps.Blend = ParticleBlend.Alpha;
        return puff;
    }
}
