using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JSolveMode = Jitter2.Dynamics.ContactData.SolveMode;

namespace Emberhall.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Off, every pair goes through Jitter2's general test (tests compare the two).</summary>
    internal bool ExactSphereContacts = true;

    /// <summary>
    /// Contacts of a sphere (loot orbs) against a box, sphere or capsule, found exactly and handed to Jitter2
    /// in place of its general test. The contact is the one the general test finds for these shapes: one point,
    /// the deepest of the sphere, on the line to the nearest point of the other shape.
    /// Returns false when the pair must go through Jitter2's own test: no sphere, a sleeping pair, or a sphere
    /// whose centre is inside the other shape.
    /// </summary>
    // PERF: the general test (MPR with a contact manifold) costs microseconds per pair, and orbs lying on the
    // floor are most of the pairs of a stage; the exact answer costs a few dozen multiplications.
    bool TryExactContact(ColliderShape sa, ColliderShape sb)
    {
        if (!ExactSphereContacts) return false;
        ColliderShape sphere, other;
        if (sa.OriginalShape is SphereShape) (sphere, other) = (sa, sb);
        else if (sb.OriginalShape is SphereShape) (sphere, other) = (sb, sa);
        else return false;
        var sphereBody = sphere.RigidBody;
        var otherBody = other.RigidBody;
        if (sphereBody is null || otherBody is null || sphereBody == otherBody) return false;
        if (!sphereBody.IsActive && !otherBody.IsActive) return false;

        var c = Center(sphere, sphereBody);
        float r = ((SphereShape)sphere.OriginalShape).Radius;
        Vector3 nearest;
        float otherRadius = 0f;
        switch (other.OriginalShape)
        {
            case SphereShape ball:
                nearest = Center(other, otherBody);
                otherRadius = ball.Radius;
                break;
            case CapsuleShape capsule:
            {
                var at = Center(other, otherBody);
                var axis = JVector.Transform(JVector.Transform(new JVector(0f, capsule.Length * 0.5f, 0f), other.Transformation),
                    otherBody.Orientation).ToV();
                nearest = CapsuleCollider.ClosestOnSegment(at - axis, at + axis, c);
                otherRadius = capsule.Radius;
                break;
            }
            case BoxShape box:
            {
                var axes = other.Transformation;
                bool plainAxes = MathF.Abs(axes.M11 - 1f) < 1e-5f && MathF.Abs(axes.M22 - 1f) < 1e-5f && MathF.Abs(axes.M33 - 1f) < 1e-5f;
                if (!plainAxes) return false;
                var rot = otherBody.Orientation.ToQ();
                var at = Center(other, otherBody);
                var half = box.Size.ToV() * 0.5f;
                var local = Vector3.Transform(c - at, Quaternion.Conjugate(rot));
                var clamped = Vector3.Clamp(local, -half, half);
                // A centre inside the box needs the face of least push: the general test knows it.
                if (clamped == local) return false;
                nearest = at + Vector3.Transform(clamped, rot);
                break;
            }
            default:
                return false;
        }

        var off = nearest - c;
        float d = off.Length();
        if (d < 1e-5f) return false;
        // Apart: no contact, as the general test finds none.
        if (d >= r + otherRadius) return true;
        var n = off / d;
        var onSphere = c + n * r;
        var onOther = nearest - n * otherRadius;
        // Jitter2 keys a pair's contacts by its shape ids; the normal points from the first body to the second.
        if (sphere.ShapeId < other.ShapeId)
            Register(sphere, other, sphereBody, otherBody, onSphere, onOther, n);
        else
            Register(other, sphere, otherBody, sphereBody, onOther, onSphere, -n);
        return true;
    }

    void Register(ColliderShape first, ColliderShape second, JBody b1, JBody b2, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        var jp1 = p1.ToJ();
        var jp2 = p2.ToJ();
        var jn = normal.ToJ();
        jworld.RegisterContact(first.ShapeId, second.ShapeId, b1, b2, in jp1, in jp2, in jn, JSolveMode.None);
    }

    static Vector3 Center(ColliderShape s, JBody body) =>
        (body.Position + JVector.Transform(s.Translation, body.Orientation)).ToV();
}
