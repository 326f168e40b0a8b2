using System.Numerics;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Tells a cut from a camera that moves on: a jump or a snap turn between two frames. Whatever the renderer takes from
/// the frame before (the bloom's bright parts) would then stand where the last view had them, not this one.
/// </summary>
static class CameraCut
{
    /// <summary>Farther than this in one frame is a jump, not a walk or a sprint.</summary>
    public const float MaxStep = 1f;

    /// <summary>More than this turn in one frame (radians, about 10°) is a snap, not a mouse or stick turning.</summary>
    public const float MaxTurn = 10f * MathF.PI / 180f;

    static readonly float MinDot = MathF.Cos(MaxTurn / 2f);

    public static bool Between(Vector3 lastPosition, Quaternion lastRotation, Vector3 position, Quaternion rotation)
        => Vector3.DistanceSquared(position, lastPosition) > MaxStep * MaxStep
        // q and −q are the same turn: the dot's size gives half the angle between them.
        || MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), Quaternion.Normalize(lastRotation))) < MinDot;
}
