using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class ShadowViewTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
    const float Radius = 14f;
    const int Size = 2048;

    static Vector3 LightNdc(ShadowView view, Vector3 world)
    {
        // The renderer's matrices are in raylib's layout (column vectors): transpose for System.Numerics.
        var p = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(view.LightVP));
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    [Fact]
    public void A_camera_that_stays_within_a_step_keeps_the_view_and_a_step_further_moves_it()
    {
        var start = new Vector3(1.3f, 0.5f, -2.2f);
        float step = Radius * 2f / Size * ShadowView.StepTexels;
        // From the middle of its step the centre can go nearly half a step any way and the view holds.
        var stepMiddle = FindStepMiddle(start, step);
        foreach (var offset in new[] { new Vector3(0.45f, 0, 0), new Vector3(0, 0.45f, 0), new Vector3(0, 0, -0.45f), new Vector3(-0.3f, 0.3f, 0.3f) })
            Assert.Equal(new ShadowView(Sun, stepMiddle, Radius, Size).LightVP,
                new ShadowView(Sun, stepMiddle + Rotate(offset * step), Radius, Size).LightVP);
        Assert.NotEqual(new ShadowView(Sun, start, Radius, Size).LightVP, new ShadowView(Sun, start + new Vector3(3f * step, 0, 0), Radius, Size).LightVP);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.3f, 0.5f, -2.2f)]
    [InlineData(-37.9f, 4f, 112.05f)]
    public void The_asked_square_stays_covered_with_texels_of_the_same_size(float x, float y, float z)
    {
        var centre = new Vector3(x, y, z);
        var view = new ShadowView(Sun, centre, Radius, Size);
        Assert.Equal(Radius * 2f / Size, view.Radius * 2f / view.MapSize, 5);
        var rotation = MathX.LookRotation(Sun, MathX.Up);
        foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            foreach (float depth in new[] { -Radius, Radius })
            {
                var corner = centre + Vector3.Transform(new Vector3(a * Radius, b * Radius, depth), rotation);
                var ndc = LightNdc(view, corner);
                Assert.InRange(ndc.X, -1f, 1f);
                Assert.InRange(ndc.Y, -1f, 1f);
                Assert.InRange(ndc.Z, -1f, 1f);
            }
        // A step and more beyond the square is off the map: it is not simply made huge.
        float beyond = Radius + Radius * 2f / Size * ShadowView.StepTexels * 1.5f;
        Assert.True(MathF.Abs(LightNdc(view, centre + Vector3.Transform(new Vector3(beyond, 0, 0), rotation)).X) > 1f);
    }

    static Vector3 Rotate(Vector3 lightSpace) => Vector3.Transform(lightSpace, MathX.LookRotation(Sun, MathX.Up));

    /// <summary>The middle of the step a point lies in, in the sun's axes, back in the world.</summary>
    static Vector3 FindStepMiddle(Vector3 world, float step)
    {
        var rotation = MathX.LookRotation(Sun, MathX.Up);
        var c = Vector3.Transform(world, Quaternion.Conjugate(rotation));
        c = new Vector3((MathF.Floor(c.X / step) + 0.5f) * step, (MathF.Floor(c.Y / step) + 0.5f) * step, (MathF.Floor(c.Z / step) + 0.5f) * step);
        return Vector3.Transform(c, rotation);
    }
}
