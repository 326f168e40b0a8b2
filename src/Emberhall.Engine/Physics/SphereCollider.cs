/*
 * Turns a local radius and the object's scale into a world-space sphere for bounds, closest-point
 * queries and the Jitter2 shape. They share WorldRadiusFor, so queries and simulation agree on the
 * size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberhall.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, radius, nameof(Radius));
            ShapeChanged();
        }
    }

    public float WorldRadius => WorldRadiusFor(Transform.LossyScale);

    /// <summary>
    /// Absolute values keep a mirrored scale from giving a negative radius: 0.5 at scale (1, -3, 2)
    /// gives 1.5.
    /// </summary>
    float WorldRadiusFor(Vector3 s) => radius * MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z)));

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var d = point - c;
        float r = WorldRadius;
        // Points inside come back unchanged, which also keeps the centre's zero offset away from
        // Normalize.
        return d.LengthSquared() <= r * r ? point : c + Vector3.Normalize(d) * r;
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale) => new SphereShape(WorldRadiusFor(lossyScale));

    internal override void ResizeInnerShape(RigidBodyShape inner, Vector3 lossyScale) =>
        ((SphereShape)inner).Radius = WorldRadiusFor(lossyScale);
}
