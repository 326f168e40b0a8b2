using Emberhall.Engine;

namespace Emberhall.Game.Player.Cameras;

/// <summary>
/// Shakes the scene's camera from an animation event or a hit: the ground slam of a skill, a heavy blow.
/// Silent when the scene has no shaker.
/// </summary>
public sealed class CameraShakeTrigger : Behaviour
{
    public float Duration = 0.25f;
    public float Magnitude = 0.15f;

    public void ShakeCamera()
    {
        var shaker = CameraShake.Instance;
        if (shaker.Exists() && shaker!.IsActiveAndEnabled) shaker.Shake(Duration, Magnitude);
    }
}
