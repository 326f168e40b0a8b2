using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// Keeps a frame as wide as a rectangle inside it plus a margin, never narrower than its first width: the status
/// panel grows with the health bar, which widens with the health stat.
/// </summary>
public sealed class WidthFollower : Behaviour
{
    public RectTransform? Frame;
    public RectTransform? Inner;
    /// <summary>The frame's width beyond the inner rectangle's.</summary>
    public float Margin;
    public float MinWidth;

    protected override void LateUpdate()
    {
        if (Frame is null || Inner is null) return;
        float want = MathF.Max(MinWidth, Inner.SizeDelta.X + Margin);
        if (Frame.SizeDelta.X != want) Frame.SizeDelta = new Vector2(want, Frame.SizeDelta.Y);
    }
}
