using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Fire rain: one spot after another in a disc around <see cref="targetCenter"/>, a warning mark, then
/// <see cref="warningTime"/> later a fireball dropped from <see cref="spawnHeight"/> straight onto it. With the
/// defaults a cast lasts 10 × (1 + 0.2) = 12 s.
/// </summary>
public sealed class FireRainAttack : Behaviour, IValidatable
{
    public string fireballTag = "Fireball";
    public string indicatorTag = "Indicator";

    // Settings
    public float warningTime = 1f;
    public float spawnHeight = 15f;
    public float spawnRadius = 5f;
    public int numberOfFireballs = 10;
    public float spawnDelay = 0.2f;

    // Target Area
    public Transform? targetCenter;

    /// <summary>Starts one cast and returns; a second call during a cast runs another alongside. Its first mark goes
    /// down at once.</summary>
    public void StartFireRain() => casts.TakeToStart()?.Begin();

    // The casts under way, made when the spell wakes and used again; a finished one waits for the next.
    readonly CastSet<Cast> casts;

    public FireRainAttack() => casts = new(this, () => new Cast(this), ReserveScheduled);

    // PERF: a cast is made once and stepped on an every-frame call, its waits timed as a routine's, so casting
    // allocates nothing.
    protected override void Awake()
    {
        casts.Make(1);
        ReserveScheduled(casts.Count);
    }

    // Switched off, the casts end where they are (their calls end with the spell).
    protected override void OnDisable() => casts.FreeAll();

    /// <summary>One cast: for each fireball a mark, <see cref="warningTime"/> later the fireball over it, then
    /// <see cref="spawnDelay"/> before the next mark.</summary>
    sealed class Cast : ReusableCast
    {
        enum Wait { None, Warning, Delay }

        readonly FireRainAttack spell;
        int index;
        Wait waiting;
        Vector3 ground;
        GameObject? mark;
        int markClaim;

        public Cast(FireRainAttack spell) : base(spell) => this.spell = spell;

        public void Begin()
        {
            index = 0;
            waiting = Wait.None;
            Run();
        }

        protected override void OnFree() => mark = null;

        protected override bool Step()
        {
            if (waiting != Wait.None && !WaitOver) return true;
            if (waiting == Wait.Warning)
            {
                waiting = Wait.None;
                var fireball = SpellAim.Take(spell, spell.fireballTag, ground + MathX.Up * spell.spawnHeight, out _);
                if (fireball is null)
                {
                    // Nothing will fall on this mark.
                    FireballImpact.RemoveMark(mark!, markClaim);
                    return End();
                }
                fireball.GetComponent<Fireball>()?.HoldIndicator(mark!, markClaim);
                mark = null;
                return WaitFor(Wait.Delay, spell.spawnDelay);
            }
            if (waiting == Wait.Delay)
            {
                waiting = Wait.None;
                index++;
            }
            if (index >= spell.numberOfFireballs) return End();
            if (!SpellAim.HasTarget(spell, spell.targetCenter, nameof(targetCenter))) return End();
            ground = SpellAim.PointInDisc(spell.targetCenter!.Position, spell.spawnRadius);
            mark = SpellAim.Take(spell, spell.indicatorTag, ground, out markClaim);
            if (mark is null) return End();
            return WaitFor(Wait.Warning, spell.warningTime);
        }

        bool WaitFor(Wait what, float seconds)
        {
            waiting = what;
            return WaitFor(seconds);
        }
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
