/*
 * Each hit runs from the trigger through TakeDamage to ShowDamageNumber; the health is lowered
 * first, so a missing pool or number costs only the display.
 */
using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>A training dummy: every "Hit" contact rolls the hitbox's range, logs it and shows a number; it never dies.</summary>
public sealed class health : Behaviour
{
    public float maxhealth;
    public float currentHealth;
    public DamageNumberPool? damageNumberPool;

    protected override void Start() => currentHealth = maxhealth;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Hit)) return;
        var range = other.GetComponent<sword>();
        if (range is null) return;
        TakeDamage(range._hit1, range.hit2);
    }

    public void TakeDamage(int Hit1, int Hit2)
    {
        // The upper bound is excluded: 5 and 8 roll 5, 6 or 7.
        int damage = Rng.Range(Hit1, Hit2);
        // Has no floor: 10 health less a roll of 12 leaves -2, and later hits keep subtracting.
        currentHealth -= damage;
        Log.Info(NumberText.Of(damage));
        ShowDamageNumber(damage);
    }

    public void ShowDamageNumber(int damage)
    {
        if (damageNumberPool is null) return;
        var number = damageNumberPool.GetDamageNumber();
        if (number is null) return;
        // Moved before it is switched on, so it does not become active at its previous position.
        number.Transform.Position = Transform.Position + MathX.Up * HitReceiver.NumberHeight;
        number.SetActive(true);
        number.GetComponent<DamageNumberFloat>()?.Show(damage);
    }
}
