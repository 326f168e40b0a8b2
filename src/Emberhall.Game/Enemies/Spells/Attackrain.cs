using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Fire thrown up out of the monster's head: each fireball rises <see cref="riseHeight"/> over <see cref="riseTime"/>,
/// then comes down at <see cref="fallSpeed"/> onto its mark in a disc of radius 3 around <see cref="targetCenter"/>.
/// Mark and fireball appear together; the flight is the warning, and several fireballs are in the air at once.
/// </summary>
public sealed class Attackrain : Behaviour, IValidatable
{
    /// <summary>Radius of the target disc.</summary>
    public const float TargetRadius = 3f;

    /// <summary>Within this distance a descending fireball is put on its mark.</summary>
    public const float ArrivalDistance = 0.1f;

    // Settings
    public string fireballTag = "Fireball";
    public string indicatorTag = "Indicator";
    public float warningTime = 1f; // declared by the designers' data; marks and fireballs are placed together
    public float riseHeight = 10f;
    public float riseTime = 0.5f;
    public float fallSpeed = 20f;
    public int numberOfFireballs = 10;
    public float spawnDelay = 0.2f;

    // References
    public Transform? monsterHead;
    public Transform? targetCenter;

    /// <summary>Starts one cast and returns; a second call during a cast runs another alongside. Its first fireball
    /// goes at once.</summary>
    public void StartFireRain()
    {
        if (!IsActiveAndEnabled)
        {
            GameObject.World.Log.Warning($"Routine not started: {this} is inactive or disabled.");
            return;
        }
        Cast? free = null;
        foreach (var c in casts)
            if (!c.Busy) { free = c; break; }
        if (free is null)
        {
            // A cast beside the running ones: its wait too is reserved.
            casts.Add(free = new Cast(this));
            ReserveScheduled(1);
        }
        free.Begin();
    }

    // The casts under way; a finished one waits for the next.
    readonly List<Cast> casts = new();

    /// <summary>
    /// One cast: a fireball every <see cref="spawnDelay"/> seconds, up to <see cref="numberOfFireballs"/>, each out of
    /// the head onto a mark in the disc. It stops when an aim or a pool is missing, or the ring has no fireball for a
    /// mark (the mark goes). Stepped once a frame on an every-frame call of the spell, its waits timed as a routine's.
    /// </summary>
    sealed class Cast
    {
        readonly Attackrain spell;
        readonly Action step;
        int index;
        bool waiting;
        double resumeAt;

        public Cast(Attackrain spell)
        {
            this.spell = spell;
            step = () => Step();
        }

        public bool Busy { get; private set; }

        public void Begin()
        {
            Busy = true;
            index = 0;
            waiting = false;
            if (Step()) spell.InvokeEveryFrame(step);
        }

        public void Free() => Busy = false;

        /// <summary>One frame of the cast; true while it goes on.</summary>
        bool Step()
        {
            if (waiting)
            {
                if (!Clock.HasReached(resumeAt)) return true;
                waiting = false;
                index++;
            }
            if (index >= spell.numberOfFireballs) return End();
            if (!SpellAim.HasTarget(spell, spell.targetCenter, nameof(targetCenter)) || !SpellAim.HasTarget(spell, spell.monsterHead, nameof(monsterHead)))
                return End();
            var ground = SpellAim.PointInDisc(spell.targetCenter!.Position, TargetRadius);
            var mark = SpellAim.Take(spell, spell.indicatorTag, ground, out int markClaim);
            if (mark is null) return End();
            var fireball = SpellAim.Take(spell, spell.fireballTag, spell.monsterHead!.Position, out _);
            if (fireball is null)
            {
                FireballImpact.RemoveMark(mark, markClaim);
                return End();
            }
            fireball.GetComponent<Fireball>()?.HoldIndicator(mark, markClaim);
            spell.RiseAndFall(fireball, ground);
            resumeAt = Clock.TimeAsDouble + spell.spawnDelay;
            waiting = true;
            return true;
        }

        bool End()
        {
            spell.CancelInvoke(step);
            Free();
            return false;
        }
    }

    // The flights in the air, each stepped once a frame; a landed one waits for the next fireball.
    readonly List<Flight> flights = new();

    // PERF: room for a cast's worth of flights is made when the spell wakes, and a flight is used again once landed, so
    // a fireball's rise and fall allocates nothing.
    protected override void Awake()
    {
        for (int i = 0; i < Math.Max(0, numberOfFireballs); i++) flights.Add(new Flight(this));
        casts.Add(new Cast(this));
        // A cast's flights, and the cast itself, pending at once.
        ReserveScheduled(flights.Count + 1);
    }

    // Switched off, the flights end where they are (their calls end with the spell), free for the next cast.
    protected override void OnDisable()
    {
        foreach (var f in flights) f.Free();
        foreach (var c in casts) c.Free();
    }

    /// <summary>
    /// Flies <paramref name="fireball"/> up to its peak and down onto <paramref name="targetGround"/>. The flight is
    /// the copy's only while the ring has not handed it out again: a copy taken by another spell mid-air is left to
    /// that spell. While the flight steers it, the fireball does not fall by itself, so it comes down on its mark.
    /// The first frame of the flight is taken at once.
    /// </summary>
    public void RiseAndFall(GameObject fireball, Vector3 targetGround)
    {
        Flight? free = null;
        foreach (var f in flights)
            if (!f.Busy) { free = f; break; }
        if (free is null)
        {
            flights.Add(free = new Flight(this));
            ReserveScheduled(1);
        }
        free.Launch(fireball, targetGround);
    }

    /// <summary>One fireball's rise and fall, stepped once a frame on an every-frame call of the spell.</summary>
    sealed class Flight
    {
        readonly Attackrain spell;
        readonly Action step;
        GameObject? fireball;
        Fireball? own;
        Vector3 start, peak, target;
        int claim;
        float t;
        bool falling;

        public Flight(Attackrain spell)
        {
            this.spell = spell;
            step = () => Step();
        }

        public bool Busy { get; private set; }

        public void Launch(GameObject ball, Vector3 targetGround)
        {
            Busy = true;
            fireball = ball;
            target = targetGround;
            claim = PoolClaim.Of(ball);
            own = ball.GetComponent<Fireball>();
            own?.SteerBy(claim);
            start = ball.Transform.Position;
            peak = start + new Vector3(0f, spell.riseHeight, 0f);
            t = 0f;
            falling = false;
            if (Step()) spell.InvokeEveryFrame(step);
        }

        public void Free()
        {
            Busy = false;
            fireball = null;
            own = null;
        }

        /// <summary>One frame of the flight; true while it goes on.</summary>
        bool Step()
        {
            var ball = fireball;
            if (ball is null) return false;
            if (!falling)
            {
                if (t < spell.riseTime)
                {
                    if (!PoolClaim.IsHeld(ball, claim)) return End();
                    t += Clock.DeltaTime;
                    ball.Transform.Position = start + (peak - start) * MathX.Clamp01(t / spell.riseTime);
                    return true;
                }
                falling = true;
            }
            if (PoolClaim.IsHeld(ball, claim) && Vector3.Distance(ball.Transform.Position, target) > ArrivalDistance)
            {
                ball.Transform.Position = MathX.MoveTowards(ball.Transform.Position, target, spell.fallSpeed * Clock.DeltaTime);
                return true;
            }
            if (PoolClaim.IsHeld(ball, claim))
            {
                ball.Transform.Position = target;
                // On its mark it touches the ground; from here its own fall carries it in.
                own?.ReleaseSteering(claim);
            }
            return End();
        }

        bool End()
        {
            spell.CancelInvoke(step);
            Free();
            return false;
        }
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, monsterHead, nameof(monsterHead));
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
