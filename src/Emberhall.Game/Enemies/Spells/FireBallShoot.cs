using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Shot fireballs: each marks a spot in a disc of <see cref="spreadRadius"/> around <see cref="targetCenter"/> and
/// fires a fireball at it in a straight line from one of the <see cref="fireballSpawnPoints"/>, chosen at random.
/// </summary>
public sealed class FireBallShoot : Behaviour, IFireballVolley, IValidatable
{
    // Settings
    public string fireballTag = "Fireball";
    public string indicatorTag = "Indicator";
    public float warningTime = 1f; // declared by the designers' data; marks and fireballs are placed together
    public float shootForce = 15f;
    public int numberOfFireballs = 10;
    public float spawnDelay = 0.2f;
    public float spreadRadius = 3f;

    // References
    public Transform? targetCenter;
    public Transform?[] fireballSpawnPoints = [];

    /// <summary>Starts one cast and returns; a second call during a cast runs another alongside. Its first fireball
    /// goes at once.</summary>
    public void StartFireRain() => casts.TakeToStart()?.Begin();

    // The casts under way (a shot every spawnDelay seconds, up to numberOfFireballs), made when the spell wakes and
    // used again; a finished one waits for the next.
    readonly CastSet<VolleyCast<FireBallShoot>> casts;

    public FireBallShoot() => casts = new(this, () => new VolleyCast<FireBallShoot>(this), ReserveScheduled);

    // PERF: a cast is made once and stepped on an every-frame call, its waits timed as a routine's, so casting
    // allocates nothing.
    protected override void Awake()
    {
        casts.Make(1);
        ReserveScheduled(casts.Count);
    }

    // Switched off, the casts end where they are (their calls end with the spell).
    protected override void OnDisable() => casts.FreeAll();

    int IFireballVolley.Fireballs => numberOfFireballs;
    float IFireballVolley.ThrowDelay => spawnDelay;
    bool IFireballVolley.Throw() => Shoot();

    /// <summary>One shot: a mark in the disc and a fireball fired at it from a launch point. False when the cast stops.</summary>
    bool Shoot()
    {
        if (!SpellAim.HasTarget(this, targetCenter, nameof(targetCenter))) return false;
        var points = fireballSpawnPoints;
        if (points is null || points.Length == 0)
        {
            Log.Warning($"{nameof(FireBallShoot)} on {Name}: it has no {nameof(fireballSpawnPoints)}; the cast stops.");
            return false;
        }
        var target = SpellAim.PointInDisc(targetCenter!.Position, spreadRadius);
        var launch = points[Rng.Range(0, points.Length)];
        if (!launch.Exists())
        {
            Log.Warning($"{nameof(FireBallShoot)} on {Name}: a launch point of {nameof(fireballSpawnPoints)} is missing; the cast stops.");
            return false;
        }
        var mark = SpellAim.Take(this, indicatorTag, target, out int markClaim);
        if (mark is null) return false;
        var from = launch!.Position;
        var fireball = SpellAim.Take(this, fireballTag, from, out _);
        if (fireball is null)
        {
            FireballImpact.RemoveMark(mark, markClaim);
            return false;
        }
        if (fireball.GetComponent<BlueFireball>() is { } shot)
        {
            shot.HoldIndicator(mark, markClaim);
            shot.Init(target - from, shootForce);
        }
        return true;
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
        if (fireballSpawnPoints is null || fireballSpawnPoints.Length == 0)
            report.Add(this, $"{nameof(fireballSpawnPoints)} is empty: it has nowhere to shoot from.");
        else
            foreach (var point in fireballSpawnPoints)
                if (!point.Exists()) report.Add(this, $"a launch point of {nameof(fireballSpawnPoints)} is missing.");
    }
}
