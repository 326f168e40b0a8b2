using System.Collections;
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

    /// <summary>Starts one cast and returns; a second call during a cast runs another alongside.</summary>
    public void StartFireRain() => StartRoutine(SpawnFireballs());

    IEnumerator SpawnFireballs()
    {
        for (int i = 0; i < numberOfFireballs; i++)
        {
            if (!SpellAim.HasTarget(this, targetCenter, nameof(targetCenter)) || !SpellAim.HasTarget(this, monsterHead, nameof(monsterHead)))
                yield break;
            var ground = SpellAim.PointInDisc(targetCenter!.Position, TargetRadius);
            var mark = SpellAim.Take(this, indicatorTag, ground, out int markClaim);
            if (mark is null) yield break;
            var fireball = SpellAim.Take(this, fireballTag, monsterHead!.Position, out _);
            if (fireball is null)
            {
                FireballImpact.RemoveMark(mark, markClaim);
                yield break;
            }
            fireball.GetComponent<Fireball>()?.HoldIndicator(mark, markClaim);
            StartRoutine(RiseAndFall(fireball, ground));

            yield return Wait.Seconds(spawnDelay);
        }
    }

    /// <summary>
    /// Flies <paramref name="fireball"/> up to its peak and down onto <paramref name="targetGround"/>. The flight is
    /// the copy's only while the ring has not handed it out again: a copy taken by another spell mid-air is left to
    /// that spell. While the flight steers it, the fireball does not fall by itself, so it comes down on its mark.
    /// </summary>
    public IEnumerator RiseAndFall(GameObject fireball, Vector3 targetGround)
    {
        int claim = PoolClaim.Of(fireball);
        var own = fireball.GetComponent<Fireball>();
        own?.SteerBy(claim);
        var start = fireball.Transform.Position;
        var peak = start + new Vector3(0f, riseHeight, 0f);
        float t = 0f;
        while (t < riseTime)
        {
            if (!PoolClaim.IsHeld(fireball, claim)) yield break;
            t += Clock.DeltaTime;
            fireball.Transform.Position = start + (peak - start) * MathX.Clamp01(t / riseTime);
            yield return null;
        }
        while (PoolClaim.IsHeld(fireball, claim) && Vector3.Distance(fireball.Transform.Position, targetGround) > ArrivalDistance)
        {
            fireball.Transform.Position = MathX.MoveTowards(fireball.Transform.Position, targetGround, fallSpeed * Clock.DeltaTime);
            yield return null;
        }
        if (!PoolClaim.IsHeld(fireball, claim)) yield break;
        fireball.Transform.Position = targetGround;
        // On its mark it touches the ground; from here its own fall carries it in.
        own?.ReleaseSteering(claim);
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, monsterHead, nameof(monsterHead));
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
