namespace Emberhall.Engine;

/// <summary>A push button: a click (pointer released over it, or submit while focused) calls <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public override void OnSubmit()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
