/*
 * Checks the engine's rotation helpers and its random source. Rotations are judged by where they
 * turn a known vector or by the angle between two quaternions, since q and -q are the same
 * rotation and comparing components would fail. The random tests use fixed seeds, so their
 * statistical bounds give the same result on every run.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Math;

public class MathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw +90 turns forward into +X, the right side
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch +90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(MathX.Forward, MathX.FromEuler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 190, 300)]
    public void ToEuler_inverts_FromEuler(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f);
        // Angles can be compared directly because the rows lie in 0 to 360 and keep the pitch
        // within 90 degrees of level; beyond that, another set of angles describes the same
        // rotation.
        Near(new Vector3(x, y, z), MathX.ToEuler(q), 0.05f);
    }

    [Fact]
    public void Euler_order_is_Z_then_X_then_Y()
    {
        // In a quaternion product the rightmost factor turns the vector first, so this reads Z by
        // 10, then X by 20, then Y by 30.
        var composed = MathX.AngleAxis(30, MathX.Up) * MathX.AngleAxis(20, MathX.Right) * MathX.AngleAxis(10, MathX.Forward);
        Assert.True(MathX.Angle(composed, MathX.FromEuler(20, 30, 10)) < 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)] // straight up: still a valid rotation
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathX.LookRotation(dir);
        Near(dir, Vector3.Transform(MathX.Forward, q));
        // Skipped for a vertical direction, where the up vector ends up level and its Y is about
        // 0.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Vector3.Transform(MathX.Up, q).Y > 0); // stays upright
    }

    /// <summary>
    /// In the first row 350 - 10 = 340, which wraps to -20; in the last, 45 - 720 = -675 wraps to
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(720, 45, 45)]
    public void DeltaAngle_is_the_shortest_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 3);

    [Fact]
    public void SmoothDampAngle_goes_the_short_way_and_arrives()
    {
        float v = 0, a = 350;
        // The velocity v is carried from call to call and must not be reset. 200 steps of 0.02
        // make 4 seconds, 40 times the smoothing time of 0.1.
        for (int i = 0; i < 200; i++) a = MathX.SmoothDampAngle(a, 10, ref v, 0.1f, 0.02f);
        // The result may have ended near 370 instead of 10, so the difference is taken as an
        // angle.
        Assert.Equal(0f, MathX.DeltaAngle(a, 10), 2);
    }

    [Fact]
    public void Rng_ranges_keep_their_bounds_and_repeat_per_seed()
    {
        var rng = new RandomSource(42);
        var ints = new HashSet<int>();
        float minF = 1, maxF = 0;
        for (int i = 0; i < 20000; i++)
        {
            ints.Add(rng.Range(1, 4));
            float v = rng.Value;
            minF = MathF.Min(minF, v);
            maxF = MathF.Max(maxF, v);
            Assert.InRange(rng.Range(2f, 3f), 2f, 3f);
            Assert.True(rng.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(rng.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // The upper bound of the integer range is excluded: Range(1, 4) gives 1, 2 and 3 but not
        // 4.
        Assert.Equal([1, 2, 3], ints.Order());
        Assert.InRange(minF, 0f, 0.001f);
        Assert.InRange(maxF, 0.999f, 1f);
        Assert.Equal(5, rng.Range(5, 5)); // an empty range gives its lower bound

        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void InsideUnitCircle_is_uniform_over_the_area()
    {
        var rng = new RandomSource(3);
        int inner = 0;
        const int n = 40000;
        for (int i = 0; i < n; i++)
            if (rng.InsideUnitCircle.Length() < 0.5f) inner++;
        // The area share is 0.5 * 0.5 = 0.25. Drawing the radius evenly would crowd points at the
        // centre and give about 0.5, far outside this band.
        Assert.InRange(inner / (float)n, 0.23f, 0.27f); // a quarter of the area lies within half the radius
    }
}
