using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberhall.Engine;

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) around
/// <see cref="Collider.Center"/>, along <see cref="Direction"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, radius, nameof(Radius));
            ShapeChanged();
        }
    }

    /// <summary>Total length including both caps; never shorter than the diameter.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = CheckSize(value, height, nameof(Height));
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value is >= CapsuleDirection.X and <= CapsuleDirection.Z ? value : CapsuleDirection.Y;
            ShapeChanged();
        }
    }

    internal override Quaternion AxisRotation => direction switch
    {
        // The shape's own axis is Y: turn it onto X or Z.
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>World radius and half length of the straight part, from the object's scale.</summary>
    internal (float Radius, float HalfSegment) WorldDimensions(Vector3 s)
    {
        float axis, a, b;
        switch (direction)
        {
            case CapsuleDirection.X: axis = Abs(s.X); a = Abs(s.Y); b = Abs(s.Z); break;
            case CapsuleDirection.Z: axis = Abs(s.Z); a = Abs(s.X); b = Abs(s.Y); break;
            default: axis = Abs(s.Y); a = Abs(s.X); b = Abs(s.Z); break;
        }
        float r = radius * MathF.Max(a, b);
        float h = MathF.Max(height * axis, 2f * r);
        return (r, (h - 2f * r) * 0.5f);
    }

    /// <summary>The two end points of the capsule's inner segment in world space.</summary>
    internal void WorldSegment(out Vector3 p0, out Vector3 p1, out float r)
    {
        var (wr, half) = WorldDimensions(Transform.LossyScale);
        var axis = Vector3.Transform(Vector3.UnitY, Transform.Rotation * AxisRotation);
        var c = WorldCenter;
        p0 = c - axis * half;
        p1 = c + axis * half;
        r = wr;
    }

    public override Bounds Bounds
    {
        get
        {
            WorldSegment(out var p0, out var p1, out float r);
            var b = Bounds.FromMinMax(Vector3.Min(p0, p1) - new Vector3(r), Vector3.Max(p0, p1) + new Vector3(r));
            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        WorldSegment(out var p0, out var p1, out float r);
        var onSegment = ClosestOnSegment(p0, p1, point);
        var d = point - onSegment;
        return d.LengthSquared() <= r * r ? point : onSegment + Vector3.Normalize(d) * r;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale) => CreateCapsule(WorldDimensions(lossyScale));

    internal override void ResizeInnerShape(RigidBodyShape inner, Vector3 lossyScale) => ResizeCapsule(inner, WorldDimensions(lossyScale));

    /// <summary>Jitter2's capsule for a radius and half segment (shared with the character mover's capsule).</summary>
    internal static RigidBodyShape CreateCapsule((float Radius, float HalfSegment) d) => new CapsuleShape(d.Radius, d.HalfSegment * 2f);

    internal static void ResizeCapsule(RigidBodyShape inner, (float Radius, float HalfSegment) d)
    {
        var capsule = (CapsuleShape)inner;
        capsule.Radius = d.Radius;
        capsule.Length = d.HalfSegment * 2f;
    }
}
