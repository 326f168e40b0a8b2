using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// Shows the on-screen joystick and buttons once a touch screen is used, or always when the player turns them on
/// (kept in the store under <see cref="StoreKey"/>); hidden otherwise, and while the stats panel is up. It sits
/// beside the controls, not on them, so it keeps watching while they are hidden.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public const string StoreKey = "OnScreenControls";

    public GameObject? Controls;
    public GameObject? HideWhileShown;
    /// <summary>A finger has touched the screen in this session.</summary>
    public bool TouchSeen;
    /// <summary>The player's choice, from the store.</summary>
    public bool TurnedOn;

    InputDevices? devices;

    protected override void Start()
    {
        devices = GameObject.World.GetSystem<InputSystem>().Devices;
        TurnedOn = GameObject.World.Store.GetInt(StoreKey, 0) != 0;
        Apply();
    }

    protected override void Update()
    {
        if (!TouchSeen && devices is { Touches.Count: > 0 }) TouchSeen = true;
        Apply();
    }

    /// <summary>The player turns the controls on or off (the panel's toggle); stored at once.</summary>
    public void SetTurnedOn(bool on)
    {
        TurnedOn = on;
        var store = GameObject.World.Store;
        store.SetInt(StoreKey, on ? 1 : 0);
        store.Flush();
        Apply();
    }

    public bool Visible => (TouchSeen || TurnedOn) && !(HideWhileShown.Exists() && HideWhileShown!.ActiveInHierarchy);

    void Apply()
    {
        if (!Controls.Exists()) return;
        bool visible = Visible;
        if (Controls!.ActiveSelf != visible) Controls.SetActive(visible);
    }
}
