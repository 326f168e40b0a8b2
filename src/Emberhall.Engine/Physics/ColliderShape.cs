using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberhall.Engine;

/// <summary>
/// The Jitter2 shape of a collider: the primitive, offset and turned within its body, and a link back to the
/// collider so that broadphase proxies, ray hits and sweeps lead straight to it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider collider, JVector translation, JMatrix axes)
        : base(inner, translation, axes)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
