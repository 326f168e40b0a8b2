namespace Emberhall.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) filling its rectangle: stretched, as a nine-slice panel when the
/// sprite has a border, or partly filled (health bars, cooldown dials).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1 of the image shown when a fill method is set.</summary>
    public float FillAmount { get => fill; set => fill = MathX.Clamp01(float.IsFinite(value) ? value : 0f); }
    float fill = 1f;

    /// <summary>Horizontal: false from the left, true from the right. Vertical: false from the bottom. Radial: clockwise from the top either way, reversed when true.</summary>
    public bool FillReversed { get; set; }

    /// <summary>Keeps the sprite's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
