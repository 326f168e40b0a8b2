using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// Moves through the menu's panels the same way with keys, a pad and the mouse: a panel opened through it takes the
/// focus (arrows and the d-pad move it, Enter and South press), and Esc or East goes back to the panel before,
/// whose control gets the focus again. A question shown over a panel (an overwrite check) answers the back press
/// first. Esc that only ends typing in a field goes no further back. The cursor is free while the menu is up.
/// Only the top panel takes the focus: the one under it hides, and the main list rests (dimmed) until all are closed.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    readonly record struct Entry(GameObject Panel, Selectable? ReturnTo, Action? OnClose);

    readonly List<Entry> stack = new();
    readonly List<(GameObject Panel, Action Back)> questions = new();
    /// <summary>The control focused when no panel is open (the first of the main list).</summary>
    public Selectable? home;
    /// <summary>The controls of the main list, which rest while a panel is open.</summary>
    public Selectable[] mainList = [];

    UiSystem? ui;
    InputSystem? input;
    bool typedBefore;

    public int Depth => stack.Count;

    protected override void OnEnable()
    {
        ui = GameObject.World.GetSystem<UiSystem>();
        input = GameObject.World.GetSystem<InputSystem>();
        input.CursorLockRequested = false;
    }

    protected override void Start()
    {
        if (home.Exists() && ui!.Selected == null) ui.Select(home);
    }

    /// <summary>Shows a panel over the current one; <paramref name="focus"/> (when given) takes the focus.</summary>
    public void Open(GameObject panel, Selectable? focus, Action? onClose = null)
    {
        if (stack.Count > 0 && stack[^1].Panel.Exists()) stack[^1].Panel.SetActive(false);
        stack.Add(new Entry(panel, ui?.Selected, onClose));
        SetMainListResting(true);
        panel.SetActive(true);
        if (focus.Exists()) ui?.Select(focus);
    }

    /// <summary>A question that may show over a panel: while it is up, back answers it with <paramref name="back"/>.</summary>
    public void AddQuestion(GameObject panel, Action back) => questions.Add((panel, back));

    public void Back()
    {
        foreach (var (panel, back) in questions)
            if (panel.Exists() && panel.ActiveSelf)
            {
                back();
                return;
            }
        if (stack.Count == 0) return;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        if (top.Panel.Exists()) top.Panel.SetActive(false);
        if (stack.Count > 0 && stack[^1].Panel.Exists()) stack[^1].Panel.SetActive(true);
        else SetMainListResting(false);
        top.OnClose?.Invoke();
        var to = top.ReturnTo.Exists() && top.ReturnTo!.IsActiveAndEnabled ? top.ReturnTo : home;
        ui?.Select(to.Exists() ? to : null);
    }

    void SetMainListResting(bool resting)
    {
        foreach (var s in mainList)
            if (s.Exists()) s.Interactable = !resting;
    }

    protected override void Update()
    {
        var d = input!.Devices;
        if ((d.GetKeyDown(Key.Escape) && !typedBefore) || d.GetGamepadButtonDown(GamepadButton.East)) Back();
    }

    protected override void LateUpdate() => typedBefore = ui?.Selected is InputField { IsFocused: true };
}
