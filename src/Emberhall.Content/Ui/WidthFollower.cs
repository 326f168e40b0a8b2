using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// Keeps a frame as wide as a rectangle inside it plus a margin, never narrower than its first width: the status
/// panel grows with the health bar, which widens with the health stat.
/// </summary>
public sealed class WidthFollower : Behaviour
{
    public RectTransform? frame;
    public RectTransform? inner;
    /// <summary>The frame's width beyond the inner rectangle's.</summary>
    public float margin;
    public float minWidth;

    protected override void LateUpdate()
    {
        if (frame is null || inner is null) return;
        float want = MathF.Max(minWidth, inner.SizeDelta.X + margin);
        if (frame.SizeDelta.X != want) frame.SizeDelta = new Vector2(want, frame.SizeDelta.Y);
    }
}
