using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Content.Effects;

/// <summary>
/// The prince's attack and skill effects: the heavy slash with its short hit trigger, the slash waves and the
/// ground slam of the animation events, the prepared impact bursts, and the "Cutters" ring of spinning blades.
/// </summary>
public static class EffectTemplates
{
    static readonly Color Gold = Color.Hex("#ffd27a"), Ember = Color.Hex("#ff8a3d"), Steel = Color.Hex("#dfe6f2");
    static readonly Color Dust = Color.Hex("#b59a78");

    static readonly Material SlashGlow = new("Slash glow") { Albedo = new Color(1f, 0.85f, 0.5f, 0.55f), Emission = Gold, Transparent = true };
    static readonly Material BladeSteel = Material.Glowing("Cutter blade", Steel, new Color(0.35f, 0.55f, 1f));
    static readonly Material SlamRing = new("Slam ring") { Albedo = new Color(1f, 0.6f, 0.3f, 0.5f), Emission = Ember, Transparent = true };

    static ParticleSystem Sparks(GameObject go, Color start, int burst, float speed, float life, bool playOnAwake)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = playOnAwake;
        ps.Duration = life;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, burst));
        ps.StartLifetimeMin = life * 0.5f;
        ps.StartLifetimeMax = life;
        ps.StartSpeedMin = speed * 0.5f;
        ps.StartSpeedMax = speed;
        ps.StartSizeMin = 0.08f;
        ps.StartSizeMax = 0.18f;
        ps.EndSizeFactor = 0.3f;
        ps.StartColor = start;
        ps.EndColor = new Color(start.R, start.G, start.B, 0f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Drag = 2f;
        ps.MaxParticles = burst * 2;
        return ps;
    }

    static MeshRenderer Flat(GameObject go, Mesh mesh, Material material, Vector3 scale)
    {
        var shape = new GameObject(go.Name + "Shape");
        shape.Transform.SetParent(go.Transform, false);
        shape.Transform.LocalScale = scale;
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }

    /// <summary>A bright wave with gold sparks that hides itself after 0.6 s (the heavy slash's effect).</summary>
    public static ObjectTemplate Slash { get; } = new("SlashEffect", root =>
    {
        var wave = root.AddComponent<SpreadingWave>();
        wave.wave = Flat(root, PrimitiveMeshes.Cylinder(0.5f, 1f, 16), new Material(SlashGlow), new Vector3(2.2f, 0.03f, 2.2f));
        (wave.startScale, wave.growTime, wave.fadeTime) = (0.5f, 0.15f, 0.6f);
        Sparks(root, Gold, 40, 5f, 0.5f, playOnAwake: true);
        root.AddComponent<HideAfterLifetime>().Lifetime = 0.6f;
    });

    /// <summary>A flying slash wave of a combo step, destroyed by its spawner.</summary>
    public static ObjectTemplate SlashWave { get; } = new("SlashWave", root =>
    {
        Flat(root, PrimitiveMeshes.Box(), SlashGlow, new Vector3(1.6f, 0.05f, 0.4f));
        Sparks(root, Gold, 24, 3f, 0.4f, playOnAwake: true);
    });

    /// <summary>The ground slam of "Stump": a glowing wave that spreads and fades, dust and embers, played by its spawner.</summary>
    public static ObjectTemplate GroundSlam { get; } = new("GroundSlam", root =>
    {
        // Each copy fades its own material.
        var wave = root.AddComponent<SpreadingWave>();
        wave.wave = Flat(root, PrimitiveMeshes.Cylinder(0.5f, 1f, 24), new Material(SlamRing), new Vector3(3.5f, 0.02f, 3.5f));
        var dust = Sparks(root, Dust, 60, 6f, 0.9f, playOnAwake: false);
        dust.ShapeRadius = 1.2f;
        dust.GravityModifier = 0.4f;
        dust.Blend = ParticleBlend.Alpha;
        var embers = new GameObject("Embers");
        embers.Transform.SetParent(root.Transform, false);
        Sparks(embers, Ember, 30, 4f, 0.7f, playOnAwake: true);
    });

    /// <summary>A small impact burst that hides itself after 0.5 s (one of the prepared set of an effect spawner).</summary>
    public static ObjectTemplate ImpactBurst { get; } = new("ImpactBurst", root =>
    {
        Sparks(root, Ember, 30, 4f, 0.45f, playOnAwake: true);
        root.AddComponent<HideAfterLifetime>().Lifetime = 0.5f;
    });

    /// <summary>
    /// Wires <see cref="SwordSlah"/> on <paramref name="owner"/>: a hidden slash effect placed in the scene root, a
    /// spawn point in front of the owner, and a hidden hit trigger (tag "Hit", a box with the damage range) there.
    /// </summary>
    /// <summary>
    /// Gives a hitbox that rides on a character a kinematic body of its own. Without one the engine hands the
    /// hitbox's contacts to the character's root, so a claw that touches the blade counts as a blow to the body.
    /// </summary>
    public static void GiveOwnBody(GameObject hitbox) => hitbox.AddComponent<Rigidbody>().IsKinematic = true;

    public static SwordSlah AddSwordSlash(GameObject owner, int minDamage, int maxDamageExclusive, Vector3? pointOffset = null)
    {
        var point = new GameObject("SlashPoint");
        point.Transform.SetParent(owner.Transform, false);
        point.Transform.LocalPosition = pointOffset ?? new Vector3(0, 0.8f, 1.4f);

        var trigger = new GameObject("SlashHit") { Tag = HitTags.Hit };
        trigger.Transform.SetParent(point.Transform, false);
        GiveOwnBody(trigger);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 1.6f, 2f);
        var range = trigger.AddComponent<sword>();
        range._hit1 = minDamage;
        range.hit2 = maxDamageExclusive;
        trigger.SetActive(false);

        var vfx = Templates.Instantiate(Slash);
        vfx.SetActive(false);

        var slash = owner.AddComponent<SwordSlah>();
        slash.Vfx = vfx;
        slash.spawnpoint = point;
        slash.trigger = trigger;
        return slash;
    }

    /// <summary>Wires <see cref="vfxspawn"/> on <paramref name="owner"/> with the slash waves and the ground slam.</summary>
    public static vfxspawn AddComboEffects(GameObject owner)
    {
        GameObject Point(string name, Vector3 at)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(owner.Transform, false);
            p.Transform.LocalPosition = at;
            return p;
        }
        var spawn = owner.AddComponent<vfxspawn>();
        spawn.attack1vfx = SlashWave;
        spawn.attack1spawnpoint = Point("Attack1Point", new Vector3(0, 1f, 1f));
        spawn.attack2vfx = SlashWave;
        spawn.attack2spawnpoint = Point("Attack2Point", new Vector3(0, 1.1f, 1f));
        spawn.vfx2angle = new Vector3(0, 0, 35);
        spawn.attack3vfx = GroundSlam;
        spawn.attack3spawnpoint = Point("Attack3Point", new Vector3(0, 0.05f, 1.2f));
        spawn.defaultposition = true;
        spawn.vfx3life = 1.2f;
        return spawn;
    }

    /// <summary>
    /// Wires <see cref="Attackvfx"/> on <paramref name="owner"/>: a burst of gold at the blade's tip for the
    /// finisher's blow (punch) and embers streaming off the blade while a sword skill whirls (fire), both hidden
    /// until their events show them, under the weapon <paramref name="socket"/>.
    /// </summary>
    public static Attackvfx AddAttackGlows(GameObject owner, Transform socket)
    {
        var punch = new GameObject("PunchVfx");
        punch.Transform.SetParent(socket, false);
        punch.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        Sparks(punch, Gold, 36, 4.5f, 0.35f, playOnAwake: true);
        punch.SetActive(false);

        var fire = new GameObject("FireVfx");
        fire.Transform.SetParent(socket, false);
        fire.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var embers = Sparks(fire, Ember, 0, 1.2f, 0.5f, playOnAwake: true);
        embers.Looping = true;
        embers.Bursts.Clear();
        embers.EmissionRate = 70f;
        embers.Shape = ParticleShape.Box;
        embers.BoxSize = new Vector3(0.05f, 0.9f, 0.05f);
        embers.GravityModifier = -0.3f;
        embers.MaxParticles = 64;
        fire.SetActive(false);

        var glows = owner.AddComponent<Attackvfx>();
        glows.punchvfx = punch;
        glows.firevfx = fire;
        return glows;
    }

    /// <summary>Name of the object under the owner that holds the impact set.</summary>
    public const string ImpactSetName = "Impacts";

    /// <summary>
    /// Wires <see cref="EffectSpawner"/> with <paramref name="count"/> hidden impact bursts on an object of its own
    /// under <paramref name="owner"/>, and relays the owner's animation events to it. On the owner itself its
    /// <c>Attack2</c> would also take the combo's second-step event, which is <see cref="vfxspawn"/>'s, and show the
    /// finisher's impact on step 2; the clips reach it through the relay instead
    /// (<see cref="Animation.ClipAuthor.Relayed"/>).
    /// </summary>
    public static EffectSpawner AddImpactSet(GameObject owner, int count = 3)
    {
        var holder = new GameObject(ImpactSetName);
        holder.Transform.SetParent(owner.Transform, false);
        var relay = owner.GetComponent<AnimationEventRelay>() ?? owner.AddComponent<AnimationEventRelay>();
        relay.Target = holder;
        var effects = new GameObject?[count];
        for (int i = 0; i < count; i++)
        {
            var e = Templates.Instantiate(ImpactBurst);
            e.Name = "ImpactBurst_" + i;
            e.SetActive(false);
            effects[i] = e;
        }
        var points = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var p = new GameObject(i == 0 ? "ImpactPoint" : "ImpactPoint2");
            p.Transform.SetParent(owner.Transform, false);
            p.Transform.LocalPosition = new Vector3(i == 0 ? 0.3f : -0.3f, 1f, 1.2f);
            points[i] = p.Transform;
        }
        var spawner = holder.AddComponent<EffectSpawner>();
        spawner.effects = effects;
        spawner.spawnPoint = points[0];
        spawner.spawnPoint2 = points[1];
        return spawner;
    }

    /// <summary>
    /// Makes <paramref name="ring"/> spin while it is shown: its sound source with <paramref name="loop"/>, the
    /// <see cref="QuadSkill"/> about the parent's vertical axis closing with <paramref name="stop"/>, and an animator
    /// whose clip starts the spin as the ring appears and stops it after <paramref name="spinSeconds"/>.
    /// </summary>
    public static QuadSkill AddSpin(GameObject ring, AudioClip? loop, AudioClip? stop, float spinSeconds = 9f)
    {
        var source = ring.AddComponent<AudioSource>();
        source.Clip = loop;
        source.SpatialBlend = 1f;
        source.Volume = 0.8f;
        var skill = ring.AddComponent<QuadSkill>();
        skill.rotationAxis = MathX.Up;
        skill.rotationSpeed = 540f;
        skill.stopsound = stop;
        var clip = new AnimationClip("CuttersSpin", spinSeconds + 1f)
            .AddEvent(0.01f, nameof(QuadSkill.StartRotation))
            .AddEvent(spinSeconds, nameof(QuadSkill.StopRotation));
        var controller = new AnimatorController("Cutters");
        controller.AddLayer("Base").AddState("Spin", clip);
        ring.AddComponent<Animator>().Controller = controller;
        return skill;
    }

    /// <summary>
    /// Builds "Cutters" under <paramref name="parent"/>: a ring of <paramref name="blades"/> glowing blades that spins
    /// (see <see cref="AddSpin"/>) with <paramref name="loop"/> and closes with <paramref name="stop"/>. Each blade is
    /// a hit trigger (tag "Hit") with the given damage range. Hidden; the skill shows it.
    /// </summary>
    public static QuadSkill CreateCutters(Transform? parent, AudioClip? loop, AudioClip? stop, int minDamage = 8,
        int maxDamageExclusive = 14, int blades = 4, float radius = 1.3f, float spinSeconds = 9f)
    {
        var go = Templates.Instantiate(new ObjectTemplate("Cutters", root =>
        {
            AddSpin(root, loop, stop, spinSeconds);
            var bladeMesh = PrimitiveMeshes.Box();
            for (int i = 0; i < blades; i++)
            {
                float angle = 360f / blades * i;
                var blade = new GameObject("Blade_" + i) { Tag = HitTags.Hit };
                blade.Transform.SetParent(root.Transform, false);
                var rot = MathX.FromEuler(0, angle, 0);
                blade.Transform.LocalRotation = rot;
                blade.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 1f, radius), rot);
                blade.Transform.LocalScale = new Vector3(0.08f, 0.12f, 0.9f);
                var r = blade.AddComponent<MeshRenderer>();
                r.Mesh = bladeMesh;
                r.Material = BladeSteel;
                GiveOwnBody(blade);
                blade.AddComponent<BoxCollider>().IsTrigger = true;
                var range = blade.AddComponent<sword>();
                range._hit1 = minDamage;
                range.hit2 = maxDamageExclusive;
            }
        }), parent);
        go.SetActive(false);
        return go.GetComponent<QuadSkill>()!;
    }
}
