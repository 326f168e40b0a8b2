using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The settings panel's frame: opened over whatever is showing (the main menu, the pause menu), it takes the
/// focus and keeps it among its own controls, shows one page at a time (the tabs, or the shoulder buttons), and
/// closes on its Back button, Esc or the pad's East, raising <see cref="Closed"/> so the menu below can take the
/// focus back. Every control applies and stores its change at once, so closing has nothing left to save.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public GameObject? panel;
    public GameObject[] pages = [];
    public Button[] tabs = [];
    /// <summary>The control focused when each page opens.</summary>
    public Selectable?[] firstOnPage = [];
    public Button? backButton;
    /// <summary>The controls page's rebinder: while it waits for a key, Esc is its cancel, not Back.</summary>
    public ControlsRebinder? rebinder;
    /// <summary>The graphics page's window settings: while a change waits for "Keep", Back reverts it.</summary>
    public DisplayOptions? display;
    public Color activeTabColor = Color.White;
    public Color idleTabColor = new(0.6f, 0.6f, 0.6f);

    public int page;

    InputSystem? input;
    UiSystem? ui;
    GameObject? modalBefore;
    Selectable? focusBefore;
    bool lockBefore;
    // Back waits for the press that opened the panel to be let go (the pause menu's Esc, a South on "Settings").
    bool backArmed;
    Action[]? tabHandlers;
    Action? onBack;

    /// <summary>Raised when the panel closes, after the focus and the menu below are given back.</summary>
    public event Action? Closed;

    public bool IsOpen => panel.Exists() && panel!.ActiveSelf;

    protected override void Awake()
    {
        input = GameObject.World.GetSystem<InputSystem>();
        ui = GameObject.World.GetSystem<UiSystem>();
        tabHandlers = new Action[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            tabs[i].OnClick.AddListener(tabHandlers[i] = () => ShowPage(index));
        }
        backButton?.OnClick.AddListener(onBack = Close);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; tabHandlers != null && i < tabs.Length; i++) tabs[i].OnClick.RemoveListener(tabHandlers[i]);
        if (onBack != null) backButton?.OnClick.RemoveListener(onBack);
    }

    /// <summary>Shows the panel on <paramref name="startPage"/> over whatever is showing.</summary>
    public void Open(int startPage = 0)
    {
        if (!panel.Exists()) return;
        if (!IsOpen)
        {
            modalBefore = ui!.ModalRoot;
            focusBefore = ui.Selected;
            lockBefore = input!.CursorLockRequested;
            input.CursorLockRequested = false;
            panel!.SetActive(true);
            ui.ModalRoot = panel;
        }
        backArmed = false;
        ShowPage(startPage);
    }

    /// <summary>Hides the panel, gives the focus and the cursor back as they were, and raises <see cref="Closed"/>.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Leaving with a window change still unconfirmed is no confirmation.
        if (display != null && display.IsConfirming) display.Revert();
        panel!.SetActive(false);
        ui!.ModalRoot = modalBefore;
        ui.Select(focusBefore is { IsDestroyed: false, IsActiveAndEnabled: true } ? focusBefore : null);
        input!.CursorLockRequested = lockBefore;
        Closed?.Invoke();
    }

    public void ShowPage(int index)
    {
        if (pages.Length == 0) return;
        int next = (index % pages.Length + pages.Length) % pages.Length;
        // Turning away from an unconfirmed window change is no confirmation either.
        if (next != page && display != null && display.IsConfirming) display.Revert();
        page = next;
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Length; i++)
        {
            var g = tabs[i].TargetGraphic ?? tabs[i].GetComponent<Graphic>();
            if (g != null) g.Color = i == page ? activeTabColor : idleTabColor;
        }
        var first = page < firstOnPage.Length ? firstOnPage[page] : null;
        ui!.Select(first ?? (page < tabs.Length ? tabs[page] : null));
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var d = input!.Devices;
        if (rebinder != null && rebinder.IsBusy) return;
        bool backHeld = d.GetKey(Key.Escape) || (d.GamepadConnected && d.GetGamepadButton(GamepadButton.East));
        if (!backArmed) { backArmed = !backHeld; return; }
        if (d.GetKeyDown(Key.Escape) || (d.GamepadConnected && d.GetGamepadButtonDown(GamepadButton.East)))
        {
            if (display != null && display.IsConfirming) display.Revert();
            else Close();
            return;
        }
        if (d.GamepadConnected && d.GetGamepadButtonDown(GamepadButton.LeftShoulder)) ShowPage(page - 1);
        else if (d.GamepadConnected && d.GetGamepadButtonDown(GamepadButton.RightShoulder)) ShowPage(page + 1);
    }
}
