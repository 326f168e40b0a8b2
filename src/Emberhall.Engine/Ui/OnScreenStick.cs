using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A virtual joystick for touch (and the mouse): pressed inside its rectangle, its knob follows the pointer up to
/// <see cref="MovementRange"/>; its value (x right, y up, length up to 1) drives the action named
/// <see cref="Action"/> and <see cref="OnValueChanged"/>. Released, it springs back to zero.
/// </summary>
public sealed class OnScreenStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    int pointer = -1;
    Vector2 origin;

    /// <summary>The registered vector action this stick drives.</summary>
    public string Action { get; set; } = "";
    /// <summary>How far the knob travels, in reference units.</summary>
    public float MovementRange { get; set; } = 90f;
    /// <summary>The knob moved with the value (a child of the stick's base).</summary>
    public RectTransform? Knob { get; set; }
    public UiEvent<Vector2> OnValueChanged { get; } = new();
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != -1) return;
        pointer = e.PointerId;
        origin = GetComponent<RectTransform>()?.ScreenRect.Center ?? e.Position;
        Move(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Move(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        pointer = -1;
        Set(Vector2.Zero);
    }

    void Move(Vector2 screen)
    {
        float scale = GameObject.World.GetSystem<UiSystem>().ScaleFor(this);
        var d = (screen - origin) / MathF.Max(1e-4f, scale * MovementRange);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Set(new Vector2(d.X, -d.Y));
    }

    void Set(Vector2 v)
    {
        if (v == Value) return;
        Value = v;
        if (Knob != null) Knob.AnchoredPosition = new Vector2(v.X, -v.Y) * MovementRange;
        GameObject.World.GetSystem<InputSystem>().SetVirtualValue(Action, v);
        OnValueChanged.Invoke(v);
    }

    protected internal override void OnDisable()
    {
        pointer = -1;
        Set(Vector2.Zero);
    }
}
