namespace Emberhall.Engine;

/// <summary>A virtual button for touch (and the mouse): held while a pointer presses it; drives the action named <see cref="Action"/>.</summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    int pointer = -1;

    /// <summary>The registered action this button holds down.</summary>
    public string Action { get; set; } = "";
    /// <summary>Called with true on press and false on release.</summary>
    public UiEvent<bool> OnStateChanged { get; } = new();
    public bool IsPressed => pointer != -1;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != -1) return;
        pointer = e.PointerId;
        GameObject.World.GetSystem<InputSystem>().SetVirtualButton(Action, true);
        OnStateChanged.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        Release();
    }

    void Release()
    {
        pointer = -1;
        GameObject.World.GetSystem<InputSystem>().SetVirtualButton(Action, false);
        OnStateChanged.Invoke(false);
    }

    protected internal override void OnDisable()
    {
        if (pointer != -1) Release();
    }
}
