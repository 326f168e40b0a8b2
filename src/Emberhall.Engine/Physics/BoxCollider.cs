/*
 * Keeps a box's local edge lengths and turns them into world half-lengths through the transform's
 * scale. The nearest-point query and the Jitter2 shape both start from that one conversion, so
 * they agree on the box's dimensions. A size change reaches Jitter2 through ShapeChanged, which
 * acts only while the collider is registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberhall.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units; a zero or negative edge is clamped to <see cref="Collider.MinimumSize"/>.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // One non-finite component refuses the whole vector, so the old size stays and no
            // shape update is sent.
            if (!MathX.IsFinite(value)) { Refuse(nameof(Size)); return; }
            size = new Vector3(CheckSize(value.X, size.X, "Size.X"), CheckSize(value.Y, size.Y, "Size.Y"),
                CheckSize(value.Z, size.Z, "Size.Z"));
            ShapeChanged();
        }
    }

    /// <summary>Half edge lengths in world units.</summary>
    public Vector3 WorldHalfExtents => HalfExtents(Transform.LossyScale);

    /// <summary>
    /// Abs drops the sign of a mirrored scale and keeps it at least MinimumSize, so no edge
    /// collapses: size 2 at scale -3 gives 3.
    /// </summary>
    Vector3 HalfExtents(Vector3 scale) =>
        new(size.X * Abs(scale.X) * 0.5f, size.Y * Abs(scale.Y) * 0.5f, size.Z * Abs(scale.Z) * 0.5f);

    public override Bounds Bounds
    {
        get
        {
            var e = WorldHalfExtents;
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var world = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(WorldCenter, world);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rot = Transform.Rotation;
        var c = WorldCenter;
        var e = WorldHalfExtents;
        // Undoing the rotation makes the box axis-aligned around zero, so a per-axis clamp finds
        // the nearest point. Scale is already in e and must not be applied again.
        var local = Vector3.Transform(point - c, Quaternion.Inverse(rot));
        var clamped = Vector3.Clamp(local, -e, e);
        return c + Vector3.Transform(clamped, rot);
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale) => new BoxShape((HalfExtents(lossyScale) * 2f).ToJ());

    /// <summary>
    /// Resizes the existing shape in place; inner must be the BoxShape that CreateInnerShape made,
    /// or the cast throws.
    /// </summary>
    internal override void ResizeInnerShape(RigidBodyShape inner, Vector3 lossyScale) =>
        ((BoxShape)inner).Size = (HalfExtents(lossyScale) * 2f).ToJ();
}
