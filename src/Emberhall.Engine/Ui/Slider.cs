/*
 * Turns pointer positions and left/right steps into a number within a range and shows it by moving
 * the anchors of two optional rectangles. Pointer and key input both go through the Value setter,
 * which clamps, drops unchanged values, stores, redraws and only then notifies listeners.
 * SetValueWithoutNotify takes the same path minus the event.
 */
using System.Numerics;

namespace Emberhall.Engine;

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>: dragged, clicked, or stepped with left and right.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left to the value (the filled part of the bar).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value (the knob).</summary>
    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping, so dragging on past an end raises no further events.
            if (v == this.value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// An empty or reversed range yields 0, which also avoids dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    float Clamp(float v)
    {
        // NaN and infinities become MinValue before the range check. The Min/Max pair below keeps
        // the bounds ordered even if MinValue exceeds MaxValue.
        if (!float.IsFinite(v)) v = MinValue;
        v = MathX.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        UpdateVisuals();
    }

    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            // Both X anchors coincide, so the handle keeps its own width and only its position
            // follows the value.
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    void SetFromPointer(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        // The width is zero until a layout has run; returning here avoids the division.
        if (r.Width <= 0) return;
        float t = MathX.Clamp01((screen.X - r.X) / r.Width);
        // With a bar from X 100, 200 wide, and a range of 0 to 10, a press at X 150 gives t 0.25
        // and value 2.5; WholeNumbers rounds that to 2, as MathF.Round takes halves to the even
        // number.
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns early for a disabled control but cannot stop this override,
        // hence the second check.
        if (Interactable) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Interactable) SetFromPointer(e.Position);
    }

    public override bool OnMoveHorizontal(int direction)
    {
        if (!Interactable) return false;
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        Value = value + step * direction;
        // Reports the key as used even when the value was already at its end, so focus does not
        // jump away there.
        return true;
    }
}
