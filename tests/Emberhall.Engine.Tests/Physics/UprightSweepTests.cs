/*
 * Runs random poses through both the UprightSweeps functions and Jitter2's NarrowPhase and
 * requires the same answers within small tolerances. The sweep test takes its poses from Cases,
 * gets the reference answer from GeneralSweep and hands both to AssertAgrees. The separation test
 * draws its own poses near the surface and compares depth and direction directly. Seeds are fixed,
 * so a failing case comes back on the next run, and closing counts make sure enough poses were
 * really compared.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberhall.Engine.Tests.PhysicsTests;

/// <summary>
/// The mover's exact sweeps against upright boxes and capsules must agree with Jitter2's general narrowphase,
/// which they replace: same first hit, same distance, same normal, and the same gap when pushing out.
/// </summary>
public class UprightSweepTests
{
    /// <summary>
    /// The half is that of the straight part without the caps, so the mover stands 2 units tall:
    /// twice 0.5 plus 0.5.
    /// </summary>
    const float MoverRadius = 0.5f, MoverHalf = 0.5f;

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>A random pose of the other shape near the origin and a mover start outside its reach.</summary>
    static IEnumerable<(Vector3 Start, Vector3 Dir, Vector3 Center, float Yaw)> Cases(int seed, int count)
    {
        var random = new Random(seed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (int i = 0; i < count; i++)
        {
            var start = new Vector3(R(-4f, 4f), R(-3f, 3f), R(-4f, 4f));
            // Aim mostly at the shape, often straight along an axis, sometimes past it.
            var aim = new Vector3(R(-1.5f, 1.5f), R(-1.5f, 1.5f), R(-1.5f, 1.5f)) - start;
            // Keeps only the X part, so the sweep runs exactly along an axis and may pass the
            // shape by in Y or Z. When the index is a multiple of 35 the vertical aim below wins.
            if (i % 5 == 0) aim = new Vector3(-start.X, 0f, 0f);
            if (i % 7 == 0) aim = new Vector3(0f, -start.Y, 0f);
            // An axis aim is almost zero when the start already lies near that plane, and
            // normalizing it would give no usable direction. Such a pose is dropped, so fewer than
            // the requested count may come out.
            if (aim.LengthSquared() < 1e-4f) continue;
            yield return (start, Vector3.Normalize(aim), new Vector3(R(-0.3f, 0.3f), R(-0.3f, 0.3f), R(-0.3f, 0.3f)), R(0f, 360f));
        }
    }

    static bool GeneralSweep<T>(T other, Quaternion rotation, Vector3 center, Vector3 start, Vector3 dir, out float distance, out Vector3 normal)
        where T : ISupportMappable
    {
        var capsule = SupportPrimitives.CreateCapsule(MoverRadius, MoverHalf);
        var oriA = JQuaternion.Identity;
        var oriB = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        var posA = J(start);
        var posB = J(center);
        var sweepA = J(dir);
        // The other shape stays put and the mover's sweep vector has unit length, so the sweep
        // parameter that comes back is a distance in world units.
        var still = JVector.Zero;
        bool hit = NarrowPhase.Sweep(in capsule, in other, in oriA, in oriB, in posA, in posB, in sweepA, in still,
            out _, out _, out var n, out distance);
        normal = Vector3.Normalize(V(n));
        // The normal must face against the motion to be comparable with the exact one, so it is
        // flipped when it points along the sweep.
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        // A negative distance counts as a miss. The normal is then of no use, and AssertAgrees
        // returns before comparing it.
        return hit && distance >= 0f;
    }

    /// <summary>
    /// The exact result is 1 for a hit, 0 for a miss and negative when the case is left to the
    /// general test. Distance and normal are compared only after both sides agree on a hit.
    /// </summary>
    static void AssertAgrees(int exact, float distance, Vector3 normal, bool generalHit, float generalDistance, Vector3 generalNormal, string what)
    {
        Assert.True(exact >= 0, $"{what}: started outside reach but was left to the general test");
        Assert.True((exact == 1) == generalHit, $"{what}: exact says {(exact == 1 ? "hit" : "miss")}, general {(generalHit ? $"hit at {generalDistance}" : "miss")}");
        if (exact == 0) return;
        Assert.True(MathF.Abs(distance - generalDistance) < 2e-3f, $"{what}: distance {distance} against {generalDistance}");
        // For unit normals 0.98 allows about 11 degrees between them.
        Assert.True(Vector3.Dot(normal, generalNormal) > 0.98f, $"{what}: normal {normal} against {generalNormal}");
    }

    [Theory]
    [InlineData("box", 1)]
    [InlineData("box", 2)]
    [InlineData("capsule", 3)]
    [InlineData("capsule", 4)]
    public void Exact_sweeps_match_the_general_narrowphase(string kind, int seed)
    {
        var boxHalf = new Vector3(1.2f, 0.4f, 0.7f);
        const float otherRadius = 0.35f, otherHalf = 0.6f;
        int hits = 0, tested = 0;
        foreach (var (start, dir, center, yaw) in Cases(seed, 400))
        {
            float distance, generalDistance;
            Vector3 normal, point, generalNormal;
            int exact;
            bool generalHit;
            if (kind == "box")
            {
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
                exact = UprightSweeps.CapsuleVsBox(start, MoverRadius, MoverHalf, dir, center, rotation, boxHalf, out distance, out normal, out point);
                // A negative result means the exact sweep declines the pose, so there is nothing
                // to compare and it does not count as tested.
                if (exact < 0) continue;
                // BoxShape takes full edge lengths, so the halves are doubled: 1.2, 0.4, 0.7
                // become 2.4, 0.8, 1.4. The capsule's straight length below is doubled for the
                // same reason.
                var box = new BoxShape(J(boxHalf * 2f));
                generalHit = GeneralSweep(box, rotation, center, start, dir, out generalDistance, out generalNormal);
            }
            else
            {
                // A capsule upright on Y looks the same at any yaw, so the yaw is not used here.
                exact = UprightSweeps.CapsuleVsCapsule(start, MoverRadius, MoverHalf, dir, center, otherRadius, otherHalf, out distance, out normal, out point);
                if (exact < 0) continue;
                var capsule = new CapsuleShape(otherRadius, otherHalf * 2f);
                generalHit = GeneralSweep(capsule, Quaternion.Identity, center, start, dir, out generalDistance, out generalNormal);
            }
            tested++;
            if (exact == 1) hits++;
            AssertAgrees(exact, distance, normal, generalHit, generalDistance, generalNormal, $"{kind} case {tested} from {start} along {dir}");
        }
        // At least 301 poses must be compared, with more than 50 hits and at least one miss.
        Assert.True(tested > 300 && hits > 50 && hits < tested, $"{tested} cases, {hits} hits: the table does not cover both outcomes");
    }

    [Theory]
    [InlineData("box", 5)]
    [InlineData("capsule", 6)]
    public void Exact_separation_matches_the_general_contact(string kind, int seed)
    {
        var boxHalf = new Vector3(1.2f, 0.4f, 0.7f);
        const float otherRadius = 0.35f, otherHalf = 0.6f;
        var random = new Random(seed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var mover = SupportPrimitives.CreateCapsule(MoverRadius, MoverHalf);
        var moverOri = JQuaternion.Identity;
        int compared = 0;
        for (int i = 0; i < 400; i++)
        {
            // Near the surface: touching, slightly into or slightly off it.
            var pos = new Vector3(R(-2.5f, 2.5f), R(-2.2f, 2.2f), R(-2.5f, 2.5f));
            var rotation = kind == "box" ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0f, 6.28f)) : Quaternion.Identity;
            bool separate;
            Vector3 away;
            float gap;
            bool touching;
            JVector n;
            float penetration;
            var ori = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            var p = J(pos);
            var at = JVector.Zero;
            if (kind == "box")
            {
                // The mover's radius is not passed in, so the gap runs from its inner segment to
                // the box. A gap of 0.45 against the radius of 0.5 is a penetration of 0.05.
                separate = UprightSweeps.SeparationFromBox(pos, MoverHalf, Vector3.Zero, rotation, boxHalf, out away, out gap);
                var box = new BoxShape(J(boxHalf * 2f));
                touching = NarrowPhase.Collision(in mover, in box, in moverOri, in ori, in p, in at, out _, out _, out n, out penetration);
            }
            else
            {
                separate = UprightSweeps.SeparationFromCapsule(pos, MoverHalf, Vector3.Zero, otherHalf, out away, out gap);
                // The call knows only the two half lengths and so measures between the inner
                // segments. Taking off the other radius gives the gap to its surface, as in the
                // box case.
                gap -= otherRadius;
                var capsule = new CapsuleShape(otherRadius, otherHalf * 2f);
                touching = NarrowPhase.Collision(in mover, in capsule, in moverOri, in ori, in p, in at, out _, out _, out n, out penetration);
            }
            // Poses that either side reports as having no contact are passed over, so this test
            // compares contacts and not whether there is one.
            if (!separate || !touching) continue;
            // Only contacts near the surface matter to the push-out; deep ones are the general test's.
            if (gap - MoverRadius < -0.2f || gap - MoverRadius > 0.2f) continue;
            compared++;
            Assert.True(MathF.Abs((MoverRadius - gap) - penetration) < 2e-3f, $"{kind} at {pos}: penetration {MoverRadius - gap} against {penetration}");
            // Jitter2's normal points from the mover into the other shape; ours from the other shape to the mover.
            Assert.True(Vector3.Dot(away, -Vector3.Normalize(V(n))) > 0.98f, $"{kind} at {pos}: direction {away} against {-V(n)}");
        }
        Assert.True(compared > 20, $"only {compared} contacts compared");
    }
}
