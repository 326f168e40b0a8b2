using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A clipped viewport over a taller <see cref="Content"/> (usually with a <see cref="VerticalLayout"/>), scrolled
/// with the wheel or by dragging; children outside the viewport are neither drawn nor hit.
/// </summary>
public sealed class ScrollList : Behaviour, IScrollHandler, IDragHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>Pixels (reference units) scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled down, in reference units.</summary>
    public float Offset { get; private set; }

    public void ScrollTo(float offset)
    {
        Offset = MathF.Max(0f, MathF.Min(offset, MaxOffset));
        if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -Offset);
    }

    public float MaxOffset
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (Content == null || view == null) return 0f;
            float h = Content.GetComponent<VerticalLayout>()?.ContentHeight ?? Content.Rect.Height;
            return MathF.Max(0f, h - view.Rect.Height);
        }
    }

    public void OnScroll(PointerEventData e) => ScrollTo(Offset - e.ScrollDelta * WheelStep);

    public void OnDrag(PointerEventData e)
    {
        var ui = GameObject.World.GetSystem<UiSystem>();
        ScrollTo(Offset - e.Delta.Y / MathF.Max(1e-4f, ui.ScaleFor(this)));
    }
}
