using System.Numerics;

namespace Emberhall.Engine;

public enum ParticleShape { Cone, Sphere, Box }
public enum ParticleSpace { Local, World }
public enum ParticleBlend { Additive, Alpha }

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
    public float Rotation;
}

/// <summary>A timed burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles simulated on the CPU: emission over time and in bursts, lifetime, start speed and
/// size, size and colour over life, gravity, an emitter shape, local or world space, looping. The render
/// system steps every playing system once per frame; the desktop renderer draws them as billboards.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    Particle[] particles = new Particle[64];
    float cycleTime;
    float emitDebt;
    int nextBurst;
    bool playing;
    bool awakePlayed;
    // Made with the system and seeded at its first particle (from the object's name then), so that the first burst
    // in play allocates nothing.
    readonly RandomSource random = new(0);
    bool seeded;

    /// <summary>Particles draw from their own generator, so effects never shift the game's random sequence.</summary>
    RandomSource Random
    {
        get
        {
            if (seeded) return random;
            int h = GameObject.World.Random.Seed;
            foreach (char c in Name) h = h * 31 + c;
            random.Reseed(h);
            seeded = true;
            return random;
        }
    }

    #region Settings

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public int MaxParticles { get; set; } = 500;
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    /// <summary>Size at the end of life as a fraction of the start size (linear in between).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life; the colour moves from <see cref="StartColor"/> to it.</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Multiplies the world's gravity (9.81 downward).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Slows particles: the fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees, around the object's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    #endregion

    public bool IsPlaying => playing;
    public bool IsAlive => playing || count > 0;
    int count;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The matrix that takes particle positions to the world (identity in world space).</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    public void Play()
    {
        if (playing) return;
        MakeRoom();
        playing = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        var rng = Random;
        for (int i = 0; i < n; i++) Spawn(rng);
    }

    bool expected;

    /// <summary>Makes room for it in the render system's lists now, while the scene loads, for an object that first
    /// wakes in play: its waking then grows no list. Its own waking does the same when nothing did before.</summary>
    public void Prepare()
    {
        if (expected) return;
        expected = true;
        GameObject.World.GetSystem<RenderSystem>().Expect(this);
    }

    protected internal override void Awake() => Prepare();

    protected internal override void OnEnable()
    {
        GameObject.World.GetSystem<RenderSystem>().Add(this);
        MakeRoom();
        if (PlayOnAwake && !awakePlayed)
        {
            awakePlayed = true;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        GameObject.World.GetSystem<RenderSystem>().Remove(this);
        count = 0;
        playing = false;
        awakePlayed = false;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var rng = Random;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float dragKeep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * dragKeep;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
        if (!playing) return;

        float before = cycleTime;
        cycleTime += dt;
        for (; nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime; nextBurst++)
            if (Bursts[nextBurst].Time >= before || before == 0f)
                for (int k = 0; k < Bursts[nextBurst].Count; k++) Spawn(rng);
        emitDebt += EmissionRate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn(rng);
        }
        if (cycleTime >= Duration)
        {
            if (Looping)
            {
                cycleTime -= Duration;
                nextBurst = 0;
                for (; nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime; nextBurst++)
                    for (int k = 0; k < Bursts[nextBurst].Count; k++) Spawn(rng);
            }
            else playing = false;
        }
    }

    /// <summary>
    /// The most particles the settings can keep alive at once: a lifetime's worth of the rate, and the bursts of every
    /// cycle a particle can outlive, within <see cref="MaxParticles"/>.
    /// </summary>
    public int PeakParticles
    {
        get
        {
            float life = MathF.Max(0f, MathF.Max(StartLifetimeMin, StartLifetimeMax));
            int cycles = Looping && Duration > 0f ? (int)MathF.Ceiling(life / Duration) + 1 : 1;
            long bursts = 0;
            for (int i = 0; i < Bursts.Count; i++) bursts += Math.Max(0, Bursts[i].Count);
            double peak = Math.Ceiling(Math.Max(0f, EmissionRate) * (double)life) + 1 + bursts * cycles;
            return (int)Math.Min(MaxParticles, peak);
        }
    }

    // PERF: the buffer is made as large as the settings can fill when the system wakes or starts playing, so that a
    // burst in play does not grow it.
    void MakeRoom()
    {
        int peak = PeakParticles;
        if (particles.Length < peak) Array.Resize(ref particles, peak);
    }

    void Spawn(RandomSource rng)
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length)
        {
            // PERF: grows by doubling up to MaxParticles, then never again; steady state allocates nothing.
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        }
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = rng.OnUnitSphere;
                pos = dir * ShapeRadius * MathF.Cbrt(rng.Value);
                break;
            case ParticleShape.Box:
                pos = new Vector3((rng.Value - 0.5f) * BoxSize.X, (rng.Value - 0.5f) * BoxSize.Y, (rng.Value - 0.5f) * BoxSize.Z);
                dir = MathX.Up;
                break;
            default:
                var disc = rng.InsideUnitCircle;
                pos = new Vector3(disc.X, 0, disc.Y) * ShapeRadius;
                float a = ConeAngle * MathX.Deg2Rad * MathF.Sqrt(rng.Value);
                float phi = rng.Value * MathF.Tau;
                dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                break;
        }
        if (SimulationSpace == ParticleSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            dir = Vector3.Normalize(Vector3.TransformNormal(dir, m));
        }
        float life = rng.Range(StartLifetimeMin, StartLifetimeMax);
        float size = rng.Range(StartSizeMin, StartSizeMax);
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = dir * rng.Range(StartSpeedMin, StartSpeedMax),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, life),
            StartSize = size,
            Size = size,
            Color = StartColor,
            Rotation = rng.Value * MathF.Tau,
        };
    }
}
