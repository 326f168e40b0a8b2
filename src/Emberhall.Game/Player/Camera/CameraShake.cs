using System.Collections;
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Player.Cameras;

/// <summary>
/// Shakes its object (the camera) around the local position it had when the shaker was made, for a time and a
/// strength; a new shake restarts the running one around the same rest position. Callers reach it through
/// <see cref="Instance"/>, the shaker created last, valid while its scene lives.
/// </summary>
public sealed class CameraShake : Behaviour
{
    [ThreadStatic] static CameraShake? instance;

    public static CameraShake? Instance { get => instance; set => instance = value; }

    public Vector3 originalPosition;

    Routine? shakeRoutine;

    protected override void Awake()
    {
        Instance = this;
        originalPosition = Transform.LocalPosition;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnDisable()
    {
        // Deactivation ends the routine; the camera must not stay where the last shake frame left it.
        shakeRoutine = null;
        Transform.LocalPosition = originalPosition;
    }

    public void Shake(float duration, float magnitude)
    {
        // The player may turn shaking off for comfort; the camera then stays at rest.
        if (!GameObject.World.GetSystem<GameSettings>().CameraShake) return;
        if (shakeRoutine != null) StopRoutine(shakeRoutine);
        shakeRoutine = StartRoutine(ShakeRoutine(duration, magnitude));
    }

    IEnumerator ShakeRoutine(float duration, float magnitude)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            Transform.LocalPosition = originalPosition + Rng.InsideUnitSphere * magnitude;
            elapsed += Clock.DeltaTime;
            yield return null;
        }
        Transform.LocalPosition = originalPosition;
    }
}
