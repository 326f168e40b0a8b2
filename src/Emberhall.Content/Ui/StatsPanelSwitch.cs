using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Ui;

/// <summary>
/// Opens and closes the stats and upgrade panel: the Stats action (a key, a pad button) or the HUD's button; the
/// Pause action (Esc, Start) closes it too, as players expect of a panel. While the panel is up the prince rests:
/// his bound input is off (so the pad's d-pad and face buttons move through the panel instead of firing skills)
/// and his input state is cleared. It sits on the prince, so the panel closes with him when he falls.
/// </summary>
public sealed class StatsPanelSwitch : Behaviour
{
    public GameObject? Panel;
    public PlayerInput? PlayerInput;
    public CharacterInputs? Inputs;
    /// <summary>The control focused when the panel opens, so the pad's face button or Enter presses it at once.</summary>
    public Selectable? FirstSelected;
    /// <summary>While the game is paused the Stats action opens nothing over the pause menu.</summary>
    public Game.Flow.Frontend.PauseMenu? PauseMenu;

    /// <summary>Logged each time the panel opens: a script waits on it before spending at the panel.</summary>
    public const string OpensLine = "📊 The stats panel opens.";

    InputAction? action, pause;

    public bool IsOpen => Panel.Exists() && Panel!.ActiveSelf;

    protected override void Awake()
    {
        var input = GameObject.World.GetSystem<InputSystem>();
        action = input.GetAction(PlayerActions.Stats);
        pause = input.GetAction(PlayerActions.Pause);
    }

    // The actions are read here rather than through the prince's input messages: those are off while the panel is up.
    protected override void Update()
    {
        if (PauseMenu is { IsOpen: true }) return;
        if (action is { WasPressedThisFrame: true }) Toggle();
        else if (pause is { WasPressedThisFrame: true } && IsOpen) SetOpen(false);
    }

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (!Panel.Exists() || open == IsOpen) return;
        Panel!.SetActive(open);
        if (open) Log.Info(OpensLine);
        if (open && Inputs != null)
        {
            Inputs.MoveInput(default);
            Inputs.LookInput(default);
            Inputs.JumpInput(false);
            Inputs.SprintInput(false);
            Inputs.AttackInput(false);
            Inputs.RollInput(false);
        }
        if (PlayerInput.Exists()) PlayerInput!.Enabled = !open;
        // A control focused inside the panel keeps no focus once it hides.
        if (GameObject.World.TryGetSystem<UiSystem>(out var ui)) ui.Select(open && FirstSelected.Exists() ? FirstSelected : null);
    }

    protected override void OnDisable() => SetOpen(false);
}
