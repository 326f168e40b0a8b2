using System.Collections;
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

    /// <summary>Starts one cast and returns; a second call during a cast runs another alongside.</summary>
    public void StartFireRain() => StartRoutine(SpawnFireballs());

    IEnumerator SpawnFireballs()
    {
        for (int i = 0; i < numberOfFireballs; i++)
        {
            if (!SpellAim.HasTarget(this, targetCenter, nameof(targetCenter))) yield break;
            var ground = SpellAim.PointInDisc(targetCenter!.Position, spawnRadius);
            var mark = SpellAim.Take(this, indicatorTag, ground, out int markClaim);
            if (mark is null) yield break;

            yield return Wait.Seconds(warningTime);

            var fireball = SpellAim.Take(this, fireballTag, ground + MathX.Up * spawnHeight, out _);
            if (fireball is null)
            {
                // Nothing will fall on this mark.
                FireballImpact.RemoveMark(mark, markClaim);
                yield break;
            }
            fireball.GetComponent<Fireball>()?.HoldIndicator(mark, markClaim);

            yield return Wait.Seconds(spawnDelay);
        }
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireSet(report, this, targetCenter, nameof(targetCenter));
    }
}
