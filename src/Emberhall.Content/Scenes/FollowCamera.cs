using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>
/// A stand-in game camera until the orbit rig is in: it keeps a fixed heading and trails the target at
/// <see cref="Offset"/>, easing after it, and looks at a point a little above it. Replace the object, not the scene,
/// when the rig lands: the scene reaches the camera only by its "MainCamera" tag.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 3.6f, -6.4f);
    public float LookHeight = 1.7f;
    /// <summary>How quickly it catches up, per second (frame-rate independent).</summary>
    public float Sharpness = 6f;

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (Target == null || !Target.GameObject.Exists()) return;
        float k = 1f - MathF.Exp(-Sharpness * Clock.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + Offset, k);
        Transform.LookAt(Target.Position + new Vector3(0f, LookHeight, 0f));
    }

    /// <summary>Jumps straight to its place behind the target.</summary>
    public void Snap()
    {
        if (Target == null) return;
        Transform.Position = Target.Position + Offset;
        Transform.LookAt(Target.Position + new Vector3(0f, LookHeight, 0f));
    }
}
