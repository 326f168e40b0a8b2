using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// A volume's grading folded, once a frame, into the few constants the post pass needs. The scene is stored at
/// half its value, so a pixel's colour is <c>x = 2·(scene + bloom·intensity/2)</c>; exposure <c>e</c> and the
/// storage scale go into the filmic curve's coefficients (<c>ACES(e·x)</c> is <c>c(a·c + b)/(c(d·c + f) + 0.14)</c>
/// in the stored <c>c</c>), and everything after the curve — contrast, saturation and tint — is affine in its
/// result, so it is one 3×3 matrix and an offset.
/// </summary>
readonly struct PostGrade
{
    /// <summary>Luma weights the saturation mixes towards (Rec. 709).</summary>
    public static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);
    /// <summary>How much brighter a pixel is than its stored value (the scene target keeps half, for headroom).</summary>
    public const float InputScale = 2f;

    /// <summary>The curve's coefficients in the stored value: numerator x², x; denominator x², x.</summary>
    public readonly Vector4 Curve;
    /// <summary>Bloom's weight against the stored scene.</summary>
    public readonly float BloomScale;
    /// <summary>Columns of the matrix after the curve (contrast, saturation, tint), and its offset.</summary>
    public readonly Vector3 Column0, Column1, Column2, Offset;
    public readonly float Contrast;

    public PostGrade(PostProcessVolume v)
    {
        float e = InputScale * v.Exposure;
        Curve = new Vector4(2.51f * e * e, 0.03f * e, 2.43f * e * e, 0.59f * e);
        BloomScale = v.BloomIntensity / InputScale;
        float k = v.Contrast, s = v.Saturation;
        var t = v.Tint.Rgb;
        // Contrast k·c + (1 − k)/2 keeps luma's offset (the weights sum to 1); saturation mixes with luma; tint scales rows.
        Column0 = t * k * ((1f - s) * Luma.X * Vector3.One + new Vector3(s, 0f, 0f));
        Column1 = t * k * ((1f - s) * Luma.Y * Vector3.One + new Vector3(0f, s, 0f));
        Column2 = t * k * ((1f - s) * Luma.Z * Vector3.One + new Vector3(0f, 0f, s));
        Offset = t * (0.5f - 0.5f * k);
        Contrast = k;
    }

    /// <summary>The graded colour of a stored scene and bloom texel before the vignette and the target's clamp (what
    /// the post program works out).</summary>
    public Vector3 Apply(Vector3 scene, Vector3 bloom)
    {
        var c = scene + bloom * BloomScale;
        var num = c * (new Vector3(Curve.X) * c + new Vector3(Curve.Y));
        var den = c * (new Vector3(Curve.Z) * c + new Vector3(Curve.W)) + new Vector3(0.14f);
        var r = Vector3.Clamp(num / den, Vector3.Zero, Vector3.One);
        return Column0 * r.X + Column1 * r.Y + Column2 * r.Z + Offset;
    }
}
