using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// A falling fireball of the fire rains: it sinks at <see cref="fallSpeed"/> until it touches ground (tag "Ground"),
/// then leaves an impact effect there, removes its warning mark and hides. It is a moving trigger, so its template
/// gives it a kinematic body; without one the trigger pass never pairs it with the static ground. While a flight of
/// <see cref="Attackrain"/> steers it, the flight alone moves it, so that it comes down on its mark.
/// </summary>
public sealed class Fireball : Behaviour, IValidatable
{
    public float fallSpeed = 20f;
    public string indicatorTag = "FireEffect";
    public GameObject? indicatorToDestroy;

    FireballLanding landing;
    int steeredAtClaim = -1;
    Vector3 lastPosition;
    Vector3 heading = MathX.Down;
    bool tracking;

    /// <summary>Gives the fireball the mark it lands on, taken from the ring at <paramref name="markClaim"/>. A mark it
    /// still holds from an earlier flight (the ring handed the fireball out again mid-air) goes: nothing will land on it.</summary>
    public void HoldIndicator(GameObject? mark, int markClaim)
    {
        landing.Hold(ref indicatorToDestroy, mark, markClaim);
        tracking = false;
        heading = MathX.Down;
    }

    /// <summary>A flight steers this fireball while its own claim is <paramref name="claim"/>: it stops falling by itself.</summary>
    public void SteerBy(int claim) => steeredAtClaim = claim;

    /// <summary>The flight of <paramref name="claim"/> has let go; a later flight's hold is kept.</summary>
    public void ReleaseSteering(int claim)
    {
        if (steeredAtClaim == claim) steeredAtClaim = -1;
    }

    public bool IsSteered => steeredAtClaim >= 0 && steeredAtClaim == PoolClaim.Of(GameObject);

    protected override void Awake() => FireballImpact.Prepare();

    protected override void OnEnable()
    {
        tracking = false;
        heading = MathX.Down;
    }

    protected override void Update()
    {
        if (!IsSteered) Transform.Position += MathX.Down * (fallSpeed * Clock.DeltaTime);
    }

    protected override void LateUpdate()
    {
        // The way it really went this frame (its own fall or its flight) is the line it lands along.
        var p = Transform.Position;
        var moved = p - lastPosition;
        if (tracking && moved.LengthSquared() > 1e-10f) heading = moved;
        lastPosition = p;
        tracking = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Ground)) return;
        landing.Land(this, ref indicatorToDestroy, indicatorTag, other, heading);
        GameObject.SetActive(false);
    }

    public void Validate(ValidationReport report)
    {
        SpellAim.RequireMovingTrigger(report, this);
    }
}
