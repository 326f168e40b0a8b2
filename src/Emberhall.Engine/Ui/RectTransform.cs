using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors (fractions of the parent, (0, 0) top-left),
/// a pivot (fraction of its own size), an anchored position (the pivot's offset from the anchors, in reference
/// units, y down) and a size delta (size beyond the anchors' span). The canvas lays it out every frame.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas reference units, from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The rectangle in screen pixels, from the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The size in reference units from the last layout (or the size delta before one).</summary>
    public Vector2 Size => Rect.Width > 0 || Rect.Height > 0 ? Rect.Size : SizeDelta;

    internal int LayoutFrame = -1;

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size: the common case.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-inset * 2, -inset * 2);
        return this;
    }

    /// <summary>Sets the width, keeping the height and the anchors (a bar that shrinks from its pivot).</summary>
    public void SetWidth(float width) => SizeDelta = new Vector2(width - AnchorSpan(AnchorMin.X, AnchorMax.X, Rect.Width, SizeDelta.X), SizeDelta.Y);

    public void SetHeight(float height) => SizeDelta = new Vector2(SizeDelta.X, height - AnchorSpan(AnchorMin.Y, AnchorMax.Y, Rect.Height, SizeDelta.Y));

    /// <summary>How much of a side's size comes from its anchors: none when they coincide; for stretched anchors,
    /// what the last layout gave beyond the size delta (nothing known before the first layout).</summary>
    bool LaidOut => Rect.Width > 0 || Rect.Height > 0;

    float AnchorSpan(float min, float max, float laidOutSize, float delta) =>
        min == max || !LaidOut ? 0f : laidOutSize - delta;

    /// <summary>Lays this rectangle out inside <paramref name="parent"/> (reference units).</summary>
    internal void Layout(Rect parent, float scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        Rect = new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
        ScreenRect = Rect.Scaled(scale);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>True when <paramref name="screenPoint"/> (pixels, y down) lies inside <paramref name="rect"/> on screen.</summary>
    public static bool RectContainsScreenPoint(RectTransform? rect, Vector2 screenPoint) =>
        rect != null && !rect.IsDestroyed && rect.ScreenRect.Contains(screenPoint);
}
