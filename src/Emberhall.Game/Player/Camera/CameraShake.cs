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

    // The shake in progress: its length, strength and time so far, stepped once a frame on a pooled every-frame call
    // whose delegate is made once (PERF: a blow or a skill's slam allocates nothing).
    bool shaking;
    float duration, magnitude, elapsed;
    Action? shakeStep;

    protected override void Awake()
    {
        Instance = this;
        originalPosition = Transform.LocalPosition;
        shakeStep = () => ShakeStep();
        ReserveScheduled(1);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnDisable()
    {
        // Deactivation ends the shake; the camera must not stay where the last shake frame left it.
        shaking = false;
        Transform.LocalPosition = originalPosition;
    }

    public void Shake(float duration, float magnitude)
    {
        // The player may turn shaking off for comfort; the camera then stays at rest.
        if (!GameObject.World.GetSystem<GameSettings>().CameraShake) return;
        if (shaking) CancelInvoke(shakeStep!);
        if (!IsActiveAndEnabled)
        {
            GameObject.World.Log.Warning($"Routine not started: {this} is inactive or disabled.");
            return;
        }
        this.duration = duration;
        this.magnitude = magnitude;
        elapsed = 0f;
        shaking = ShakeStep();
        if (shaking) InvokeEveryFrame(shakeStep!);
    }

    /// <summary>One frame of the shake, the camera back at rest once it is over; true while it goes on.</summary>
    bool ShakeStep()
    {
        if (elapsed < duration)
        {
            Transform.LocalPosition = originalPosition + Rng.InsideUnitSphere * magnitude;
            elapsed += Clock.DeltaTime;
            return true;
        }
        Transform.LocalPosition = originalPosition;
        if (shaking) CancelInvoke(shakeStep!);
        shaking = false;
        return false;
    }
}
