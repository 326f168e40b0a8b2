namespace Emberhall.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control that can be pointed at, pressed and focused with the keyboard or a gamepad: its look follows its
/// state through tints of its <see cref="TargetGraphic"/>. Derived controls react to clicks, drags and keys.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    internal bool Hovered;
    internal bool Held;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value && World.CurrentOrNull is World w && w.TryGetSystem<UiSystem>(out var ui) && ui.Selected == this) ui.Select(null);
        }
    }

    /// <summary>The graphic tinted by the state (the object's own Image when unset).</summary>
    public Graphic? TargetGraphic { get; set; }

    // Tints can only darken a sprite (colours stop at white), so the resting look is a little below full brightness.
    public Color NormalTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color HighlightedTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.62f, 0.6f, 0.58f);
    public Color SelectedTint { get; set; } = new(0.95f, 0.93f, 0.9f);
    public Color DisabledTint { get; set; } = new(0.45f, 0.45f, 0.45f, 0.6f);

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsSelected => GameObject.World.TryGetSystem<UiSystem>(out var ui) && ui.Selected == this;

    public SelectionState State =>
        !interactable ? SelectionState.Disabled
        : Held ? SelectionState.Pressed
        : Hovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    internal Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    internal void ApplyTint()
    {
        var g = Target;
        if (g == null) return;
        g.Tint = State switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Highlighted => HighlightedTint,
            SelectionState.Selected => SelectedTint,
            _ => NormalTint,
        };
    }

    protected internal override void OnEnable() => GameObject.World.GetSystem<UiSystem>().Add(this);

    internal override void Added() => GameObject.World.GetSystem<UiSystem>().SelectableAdded();

    internal override void Removed()
    {
        if (GameObject.World.TryGetSystem<UiSystem>(out var ui)) ui.SelectableRemoved();
    }

    protected internal override void OnDisable()
    {
        Hovered = Held = false;
        var ui = GameObject.World.GetSystem<UiSystem>();
        ui.Remove(this);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        Held = true;
        GameObject.World.GetSystem<UiSystem>().Select(this);
    }

    public virtual void OnPointerUp(PointerEventData e) => Held = false;
    public virtual void OnPointerEnter(PointerEventData e) => Hovered = true;
    public virtual void OnPointerExit(PointerEventData e) => Hovered = false;

    /// <summary>Enter or the gamepad's South button while focused.</summary>
    public virtual void OnSubmit() { }

    /// <summary>Left or right while focused; true when the control used it (a slider), so focus stays.</summary>
    public virtual bool OnMoveHorizontal(int direction) => false;

    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
}
