using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Spells;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Content.Enemies;

/// <summary>
/// The boss's fire: the red ground marks, the falling and the shot fireballs (embers, light and their roar) and the
/// impact where one lands (a flash of light, a burst of flame and embers, a scorch that fades, and its sound); the
/// effect pool that holds them under the spells' tags; and the three spells set up on a caster.
/// </summary>
public static class SpellTemplates
{
    public const string FireballTag = "Fireball", BlueFireballTag = "BlueFireball", IndicatorTag = "Indicator", FireEffectTag = "FireEffect";

    /// <summary>Radius of a fireball's ground-finding core: small, so that it lands on the very point of its mark.</summary>
    public const float CoreRadius = 0.1f;

    /// <summary>Radius of a fireball's hitbox, which hurts the prince.</summary>
    public const float HitboxRadius = 0.55f;

    /// <summary>Damage range of a fireball's hitbox (whole numbers, upper bound excluded).</summary>
    public const int FireballDamageMin = 6, FireballDamageMax = 11, BlueFireballDamageMin = 5, BlueFireballDamageMax = 9;

    /// <summary>How long an impact stays shown: its flash, flames and the scorch's fade.</summary>
    public const float ImpactLifetime = 3.5f;

    /// <summary>Copies per ring: enough for two casts of ten alongside, marks living from placement to impact and
    /// impacts for their whole lifetime.</summary>
    public const int FireballRing = 14, BlueFireballRing = 12, IndicatorRing = 28, FireEffectRing = 32;

    static readonly Mesh Disc = PrimitiveMeshes.Cylinder(0.5f, 1f, 28);
    static readonly Mesh Ball = PrimitiveMeshes.Sphere(0.5f, 10, 14);

    static readonly Material MarkFill = new("Spell mark") { Albedo = new Color(0.85f, 0.05f, 0.02f, 0.5f), Emission = Color.Hex("#ff1a0a").Scaled(0.8f), Transparent = true, Unlit = true };
    static readonly Material MarkRim = new("Spell mark rim") { Albedo = new Color(1f, 0.12f, 0.04f, 0.8f), Emission = Color.Hex("#ff2a10").Scaled(1.2f), Transparent = true, Unlit = true };
    static readonly Material FireCore = Material.Glowing("Fireball core", Color.Hex("#ff7a2a"), new Color(2f, 0.55f, 0.08f));
    static readonly Material BlueCore = Material.Glowing("Blue fireball core", Color.Hex("#8fd0ff"), new Color(0.6f, 1.6f, 3.2f));
    // The cross on a fire mark: pale, so that it reads against the red in greys as well as in colour.
    static readonly Material MarkCross = new("Spell mark cross") { Albedo = Color.Hex("#ffe6c0"), Emission = Color.Hex("#ffd8a0").Scaled(1.3f), Unlit = true };
    static readonly Mesh Bar = PrimitiveMeshes.Box(Vector3.One);
    static readonly Color ScorchColor = new(0.06f, 0.04f, 0.03f, 0.85f);

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    static MeshRenderer Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var go = Child(parent, name, at);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }

    static ParticleSystem Particles(GameObject go, Color start, Color end, float life, float speed, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetimeMin = life * 0.5f; ps.StartLifetimeMax = life;
        ps.StartSpeedMin = speed * 0.4f; ps.StartSpeedMax = speed;
        ps.StartSizeMin = size * 0.5f; ps.StartSizeMax = size;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Shape = ParticleShape.Sphere;
        ps.Blend = ParticleBlend.Additive;
        return ps;
    }

    static ParticleSystem Burst(GameObject go, Color start, Color end, int count, float life, float speed, float size)
    {
        var ps = Particles(go, start, end, life, speed, size);
        ps.Looping = false;
        ps.PlayOnAwake = true; // every showing replays it
        ps.Duration = life;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.MaxParticles = count;
        return ps;
    }

    static void Sound(GameObject go, string clip, float volume)
    {
        var source = go.AddComponent<AudioSource>();
        var assets = go.World.Assets;
        source.Clip = assets.Contains(GameSounds.Folder + clip) ? assets.Load<AudioClip>(GameSounds.Folder + clip) : null;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.MinDistance = 3f;
        source.MaxDistance = 60f;
        go.AddComponent<SoundOnShow>().source = source;
    }

    /// <summary>A red glowing disc on the ground with a bright rim, a pale cross over it and a few rising sparks: a
    /// fireball comes here. The cross ("X marks the spot") tells it from a creature's warning ring, whose arrow
    /// points where the blow goes, by shape and not by hue alone.</summary>
    public static ObjectTemplate Indicator { get; } = new("FireMark", root =>
    {
        root.AddComponent<PoolClaim>();
        Shape(root, "Fill", Disc, MarkFill, new Vector3(0f, 0.03f, 0f), new Vector3(1.8f, 0.01f, 1.8f));
        Shape(root, "Rim", Disc, MarkRim, new Vector3(0f, 0.025f, 0f), new Vector3(2.1f, 0.008f, 2.1f));
        foreach (float yaw in (ReadOnlySpan<float>)[45f, -45f])
            Shape(root, yaw > 0 ? "CrossA" : "CrossB", Bar, MarkCross, new Vector3(0f, 0.04f, 0f), new Vector3(0.14f, 0.006f, 1.5f))
                .Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        var sparks = Particles(Child(root, "Sparks", new Vector3(0f, 0.1f, 0f)), new Color(1f, 0.3f, 0.1f, 1f), new Color(1f, 0.05f, 0f, 0f), 0.7f, 1.2f, 0.1f);
        sparks.EmissionRate = 18f;
        sparks.MaxParticles = 24;
        sparks.ShapeRadius = 0.8f;
        sparks.GravityModifier = -0.2f;
    });

    /// <summary>A falling fireball: a glowing core in a trail of embers, lighting the floor as it comes, with its roar.</summary>
    public static ObjectTemplate Fireball { get; } = new("Fireball", root =>
    {
        BuildFireball(root, FireCore, new Color(1f, 0.42f, 0.1f), FireballDamageMin, FireballDamageMax);
        root.AddComponent<Game.Enemies.Spells.Fireball>();
    });

    /// <summary>A shot fireball: the falling one's build in cold blue.</summary>
    public static ObjectTemplate BlueFireball { get; } = new("BlueFireball", root =>
    {
        BuildFireball(root, BlueCore, new Color(0.35f, 0.65f, 1f), BlueFireballDamageMin, BlueFireballDamageMax);
        root.AddComponent<Game.Enemies.Spells.BlueFireball>();
    });

    /// <summary>
    /// The parts every fireball has. The root is a moving trigger, so it has its own kinematic body (the trigger pass
    /// pairs only colliders of which one moves) and a small core that finds the ground. The hitbox that hurts the
    /// prince is a child with a body of its own, so that its wider sphere touching the floor does not count as the
    /// fireball landing.
    /// </summary>
    static void BuildFireball(GameObject root, Material core, Color glow, int damageMin, int damageMax)
    {
        root.AddComponent<PoolClaim>();
        Effects.EffectTemplates.GiveOwnBody(root);
        var finder = root.AddComponent<SphereCollider>();
        finder.IsTrigger = true;
        finder.Radius = CoreRadius;

        Shape(root, "Core", Ball, core, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f));
        var light = Stages.CastleKit.PointLight(root, Vector3.Zero, glow, 3f, 7f);
        light.Flicker = 0.2f;
        var trail = Particles(Child(root, "Embers", Vector3.Zero), new Color(glow.R, glow.G, glow.B, 1f), new Color(glow.R * 0.7f, glow.G * 0.2f, glow.B * 0.2f, 0f), 0.5f, 0.8f, 0.42f);
        trail.EmissionRate = 80f;
        trail.MaxParticles = 48;
        trail.ShapeRadius = 0.3f;
        trail.SimulationSpace = ParticleSpace.World;
        Sound(root, GameSounds.Fireball, 0.6f);

        var hitbox = Child(root, "Hitbox", Vector3.Zero);
        hitbox.Tag = HitTags.EnemyHit;
        Effects.EffectTemplates.GiveOwnBody(hitbox);
        var sphere = hitbox.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = HitboxRadius;
        var range = hitbox.AddComponent<EnemyHit>();
        range._Hit1 = damageMin;
        range._Hit2 = damageMax;
    }

    /// <summary>Where a fireball lands: a white-gold flash of light and flame, embers thrown up, a scorch that fades, and its sound.</summary>
    public static ObjectTemplate FireEffect { get; } = new("FireImpact", root =>
    {
        var light = Stages.CastleKit.PointLight(root, new Vector3(0f, 0.6f, 0f), Color.Hex("#ffb054"), 0f, 9f);
        var flash = root.AddComponent<ImpactFlash>();
        flash.flash = light;
        flash.peakIntensity = 7f;
        flash.fadeTime = 0.7f;

        var flames = Burst(Child(root, "Flash", new Vector3(0f, 0.2f, 0f)), new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.3f, 0.05f, 0f), 40, 0.45f, 4f, 0.7f);
        flames.ShapeRadius = 0.3f;
        flames.Drag = 4f;
        var embers = Burst(Child(root, "Embers", new Vector3(0f, 0.15f, 0f)), new Color(1f, 0.55f, 0.15f, 1f), new Color(0.8f, 0.1f, 0.02f, 0f), 36, 1.1f, 6f, 0.14f);
        embers.GravityModifier = 0.8f;
        embers.Drag = 1f;
        var smoke = Burst(Child(root, "Smoke", new Vector3(0f, 0.3f, 0f)), new Color(0.25f, 0.2f, 0.18f, 0.5f), new Color(0.1f, 0.1f, 0.1f, 0f), 14, 1.6f, 1.2f, 0.9f);
        smoke.Blend = ParticleBlend.Alpha;
        smoke.EndSizeFactor = 2.2f;
        smoke.GravityModifier = -0.1f;

        // Each copy fades its own scorch.
        var scorch = Shape(root, "Scorch", Disc, new Material("Scorch") { Albedo = ScorchColor, Transparent = true }, new Vector3(0f, 0.015f, 0f), new Vector3(1.7f, 0.005f, 1.7f));
        var fade = root.AddComponent<ScorchFade>();
        fade.scorch = scorch;
        fade.startAlpha = ScorchColor.A;
        fade.holdTime = 1f;
        fade.fadeTime = ImpactLifetime - 1.2f;

        Sound(root, GameSounds.FireImpact, 0.9f);
        root.AddComponent<HideAfterLifetime>().Lifetime = ImpactLifetime;
    });

    /// <summary>The effect pool of a stage with the boss's fire: its four rings under the spells' tags.</summary>
    public static ObjectPooler AddPooler(Transform? parent)
    {
        var go = new GameObject("SpellPool");
        go.Transform.SetParent(parent, false);
        var pooler = go.AddComponent<ObjectPooler>();
        pooler.pools.Add(new ObjectPooler.Pool { tag = FireballTag, prefab = Fireball, size = FireballRing });
        pooler.pools.Add(new ObjectPooler.Pool { tag = BlueFireballTag, prefab = BlueFireball, size = BlueFireballRing });
        pooler.pools.Add(new ObjectPooler.Pool { tag = IndicatorTag, prefab = Indicator, size = IndicatorRing });
        pooler.pools.Add(new ObjectPooler.Pool { tag = FireEffectTag, prefab = FireEffect, size = FireEffectRing });
        return pooler;
    }

    /// <summary>The three spells of a caster, each on its own child (they share the entry <c>StartFireRain</c>), and the
    /// events on the caster through which its clips cast them: "CastFireRain", "CastAttackrain", "CastFireballs".</summary>
    public sealed record Spells(FireRainAttack FireRain, Attackrain Attackrain, FireBallShoot Shoot, SpellCastEvents Events);

    /// <summary>Gives <paramref name="caster"/> its three spells aimed at <paramref name="target"/>: fire rain, fire out
    /// of its <paramref name="head"/> and blue fireballs shot from its <paramref name="hands"/>.</summary>
    public static Spells AddSpells(GameObject caster, Transform target, Transform head, Transform[] hands)
    {
        var rain = Child(caster, "FireRain", Vector3.Zero).AddComponent<FireRainAttack>();
        rain.targetCenter = target;
        var up = Child(caster, "Attackrain", Vector3.Zero).AddComponent<Attackrain>();
        up.monsterHead = head;
        up.targetCenter = target;
        var shoot = Child(caster, "FireBallShoot", Vector3.Zero).AddComponent<FireBallShoot>();
        shoot.fireballTag = BlueFireballTag;
        shoot.targetCenter = target;
        shoot.fireballSpawnPoints = [.. hands];
        var events = caster.AddComponent<SpellCastEvents>();
        events.fireRain = rain;
        events.attackrain = up;
        events.shoot = shoot;
        return new Spells(rain, up, shoot, events);
    }
}
