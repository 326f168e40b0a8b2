using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// A shot fireball: after <see cref="Init"/> it flies straight along <see cref="moveDirection"/> until it touches
/// ground (tag "Ground"), then leaves an impact effect where its line meets the ground, removes its warning mark and
/// hides. A moving trigger, given a kinematic body by its template.
/// </summary>
public sealed class BlueFireball : Behaviour, IValidatable
{
    public string indicatorTag = "FireEffect";
    public GameObject? indicatorToDestroy;
    public Vector3 moveDirection;
    public float moveSpeed;
    public bool isMoving;

    FireballLanding landing;

    /// <summary>Gives the fireball the mark it flies at, taken from the ring at <paramref name="markClaim"/>; a mark
    /// still held from an interrupted flight goes.</summary>
    public void HoldIndicator(GameObject? mark, int markClaim) => landing.Hold(ref indicatorToDestroy, mark, markClaim);

    public void Init(Vector3 direction, float speed)
    {
        moveDirection = MathX.NormalizedOrZero(direction);
        moveSpeed = speed;
        isMoving = true;
        if (moveDirection != Vector3.Zero) Transform.Rotation = MathX.LookRotation(moveDirection);
    }

    protected override void Awake() => FireballImpact.Prepare();

    protected override void Update()
    {
        if (isMoving) Transform.Position += moveDirection * (moveSpeed * Clock.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Ground)) return;
        landing.Land(this, ref indicatorToDestroy, indicatorTag, other, moveDirection);
        isMoving = false;
        GameObject.SetActive(false);
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireMovingTrigger(report, this);
    }
}
