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

    // The casts under way, made when the spell wakes and used again; a finished one waits for the next.
    readonly List<Cast> casts = new();

    // PERF: a cast is made once and stepped on an every-frame call, its waits timed as a routine's, so casting
    // allocates nothing.
    protected override void Awake()
    {
        casts.Add(new Cast(this));
        ReserveScheduled(1);
    }

    // Switched off, the casts end where they are (their calls end with the spell).
    protected override void OnDisable()
    {
        foreach (var c in casts) c.Free();
    }

    /// <summary>One cast: for each fireball a mark, <see cref="warningTime"/> later the fireball over it, then
    /// <see cref="spawnDelay"/> before the next mark.</summary>
    sealed class Cast
    {
        enum Wait { None, Warning, Delay }

        readonly FireRainAttack spell;
        readonly Action step;
        int index;
        Wait waiting;
        double resumeAt;
        Vector3 ground;
        GameObject? mark;
        int markClaim;

        public Cast(FireRainAttack spell)
        {
            this.spell = spell;
            step = () => Step();
        }

        public bool Busy { get; private set; }

        public void Begin()
        {
            Busy = true;
            index = 0;
            waiting = Wait.None;
            if (Step()) spell.InvokeEveryFrame(step);
        }

        public void Free()
        {
            Busy = false;
            mark = null;
        }

        /// <summary>One frame of the cast; true while it goes on.</summary>
        bool Step()
        {
            if (waiting != Wait.None && !Clock.HasReached(resumeAt)) return true;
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
            resumeAt = Clock.TimeAsDouble + seconds;
            waiting = what;
            return true;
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
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
