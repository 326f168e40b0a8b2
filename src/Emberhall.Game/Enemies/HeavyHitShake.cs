using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Enemies;

/// <summary>
/// On a heavy attack's hitbox: the camera shakes when the blow lands on the player, so a brute's hit is felt, not
/// only counted.
/// </summary>
public sealed class HeavyHitShake : Behaviour
{
    public CameraShakeTrigger? Shake;

    protected override void Awake()
    {
        if (Shake is null) Shake = GetComponent<CameraShakeTrigger>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(HitTags.Player)) Shake?.ShakeCamera();
    }
}
