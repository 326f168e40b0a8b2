using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// A heavy swing's slash: places the slash effect at the spawn point and switches the hit trigger on for 0.2 s.
/// The effect hides itself when it has played.
/// </summary>
public sealed class SwordSlah : Behaviour
{
    public GameObject? Vfx;
    public GameObject? spawnpoint;
    public GameObject? trigger;

    const float TriggerTime = 0.2f;

    // The blow's end is the one call kept pending: room for it is made on waking, not at the first slam.
    protected override void Awake() => ReserveScheduled(1);

    public void Hammervfx()
    {
        if (Vfx != null && spawnpoint != null)
        {
            Vfx.Transform.SetPositionAndRotation(spawnpoint.Transform.Position, Quaternion.Identity);
            Vfx.SetActive(true);
        }
        trigger?.SetActive(true);
        Invoke(nameof(deactive), TriggerTime);
    }

    public void deactive() => trigger?.SetActive(false);
}
