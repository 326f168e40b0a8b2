using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Fire thrown up out of the monster's head: each fireball rises <see cref="riseHeight"/> over <see cref="riseTime"/>,
/// then comes down at <see cref="fallSpeed"/> onto its mark in a disc of radius 3 around <see cref="targetCenter"/>.
/// Mark and fireball appear together; the flight is the warning, and several fireballs are in the air at once.
/// </summary>
public sealed class Attackrain : Behaviour, IFireballVolley, IValidatable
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
    public void StartFireRain() => casts.TakeToStart()?.Begin();

    // The casts under way (a fireball every spawnDelay seconds, up to numberOfFireballs); a finished one waits for
    // the next.
    readonly CastSet<VolleyCast<Attackrain>> casts;
    // The flights in the air, each stepped once a frame; a landed one waits for the next fireball.
    readonly CastSet<Flight> flights;

    public Attackrain()
    {
        casts = new(this, () => new VolleyCast<Attackrain>(this), ReserveScheduled);
        flights = new(this, () => new Flight(this), ReserveScheduled);
    }

    int IFireballVolley.Fireballs => numberOfFireballs;
    float IFireballVolley.ThrowDelay => spawnDelay;

    /// <summary>
    /// One throw of a cast: a fireball out of the head onto a mark in the disc. False, and the cast stops, when an aim
    /// or a pool is missing, or the ring has no fireball for the mark (the mark goes).
    /// </summary>
    bool IFireballVolley.Throw()
    {
        if (!SpellAim.HasTarget(this, targetCenter, nameof(targetCenter)) || !SpellAim.HasTarget(this, monsterHead, nameof(monsterHead)))
            return false;
        var ground = SpellAim.PointInDisc(targetCenter!.Position, TargetRadius);
        var mark = SpellAim.Take(this, indicatorTag, ground, out int markClaim);
        if (mark is null) return false;
        var fireball = SpellAim.Take(this, fireballTag, monsterHead!.Position, out _);
        if (fireball is null)
        {
            FireballImpact.RemoveMark(mark, markClaim);
            return false;
        }
        fireball.GetComponent<Fireball>()?.HoldIndicator(mark, markClaim);
        RiseAndFall(fireball, ground);
        return true;
    }

    // PERF: room for a cast's worth of flights is made when the spell wakes, and a flight is used again once landed, so
    // a fireball's rise and fall allocates nothing.
    protected override void Awake()
    {
        flights.Make(Math.Max(0, numberOfFireballs));
        casts.Make(1);
        // A cast's flights, and the cast itself, pending at once.
        ReserveScheduled(flights.Count + casts.Count);
    }

    // Switched off, the flights end where they are (their calls end with the spell), free for the next cast.
    protected override void OnDisable()
    {
        flights.FreeAll();
        casts.FreeAll();
    }

    /// <summary>
    /// Flies <paramref name="fireball"/> up to its peak and down onto <paramref name="targetGround"/>. The flight is
    /// the copy's only while the ring has not handed it out again: a copy taken by another spell mid-air is left to
    /// that spell. While the flight steers it, the fireball does not fall by itself, so it comes down on its mark.
    /// The first frame of the flight is taken at once.
    /// </summary>
    public void RiseAndFall(GameObject fireball, Vector3 targetGround) => flights.Take().Launch(fireball, targetGround);

    /// <summary>One fireball's rise and fall, stepped once a frame on an every-frame call of the spell.</summary>
    sealed class Flight : ReusableCast
    {
        readonly Attackrain spell;
        GameObject? fireball;
        Fireball? own;
        Vector3 start, peak, target;
        int claim;
        float t;
        bool falling;

        public Flight(Attackrain spell) : base(spell) => this.spell = spell;

        public void Launch(GameObject ball, Vector3 targetGround)
        {
            fireball = ball;
            target = targetGround;
            claim = PoolClaim.Of(ball);
            own = ball.GetComponent<Fireball>();
            own?.SteerBy(claim);
            start = ball.Transform.Position;
            peak = start + new Vector3(0f, spell.riseHeight, 0f);
            t = 0f;
            falling = false;
            Run();
        }

        protected override void OnFree()
        {
            fireball = null;
            own = null;
        }

        protected override bool Step()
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
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, monsterHead, nameof(monsterHead));
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
