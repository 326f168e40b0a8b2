using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// The sun's view of the shadowed square. Its middle moves in whole steps of <see cref="StepTexels"/> texels in all
/// three of the sun's axes, not with every step the camera takes, so while the camera stays within a step the view
/// is the same and the standing casters' depth can be kept. The map is made larger by one step to match (half a
/// step each side), so it still covers the square asked for around the camera and its texels are as small as
/// before: the shadows look the same.
/// </summary>
readonly struct ShadowView
{
    /// <summary>Texels the view moves at a time; a few metres at the usual shadow distance.</summary>
    public const int StepTexels = 128;

    public readonly Matrix4x4 View, Projection, LightVP;

    /// <summary>Side of the map in texels, the preset's size and one step.</summary>
    public readonly int MapSize;

    /// <summary>Half the side of the covered square in world units.</summary>
    public readonly float Radius;

    /// <summary>The map's side for a preset's shadow map size.</summary>
    public static int MapSizeFor(int presetSize) => presetSize + StepTexels;

    public ShadowView(Vector3 sunDirection, Vector3 center, float radius, int presetSize)
    {
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? MathX.Forward : MathX.Up;
        var rotation = MathX.LookRotation(dir, up);
        float texel = radius * 2f / presetSize;
        float step = texel * StepTexels;
        var c = Vector3.Transform(center, Quaternion.Conjugate(rotation));
        // The middle of the step the centre lies in: the asked square stays inside one of half a step more each side.
        c = new Vector3(Snap(c.X, step), Snap(c.Y, step), Snap(c.Z, step));
        var snapped = Vector3.Transform(c, rotation);
        MapSize = MapSizeFor(presetSize);
        Radius = radius + step * 0.5f;
        // Depth reaches two radii either way of the middle: far more than the half step the middle may be off by.
        var eye = snapped - dir * Radius * 2f;
        View = RaylibRenderer.ViewMatrix(eye, rotation);
        Projection = RL.Raymath.MatrixOrtho(-Radius, Radius, -Radius, Radius, 0.1, Radius * 4f);
        LightVP = RL.Raymath.MatrixMultiply(View, Projection);
    }

    static float Snap(float v, float step) => (MathF.Floor(v / step) + 0.5f) * step;
}
