using Emberhall.Engine;
using Emberhall.Game.Player;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// The pause menu in play: the Pause action (Esc, Start) opens it and closes it again; the back action (East)
/// closes it too. While it is up the game's clock stands still and the prince's bound input is off. Not while
/// another panel that Pause closes is up (the stats panel), nor over the death panel: that press belongs to them.
/// Every way out starts the clock again first, so the stage manager's waits run and no scene is left frozen.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string MenuSceneName = "MainMenu";

    public GameObject? panel;
    public PlayerInput? playerInput;
    public Selectable? firstSelected;
    /// <summary>Panels that take the Pause press for themselves while they are up.</summary>
    public GameObject?[] blockers = [];
    public string menuSceneName = MenuSceneName;

    InputAction? pause;
    bool blockedBefore;
    bool inputWasOn;
    bool clockStopped;

    public bool IsOpen => panel.Exists() && panel!.ActiveSelf;

    protected override void Awake() => pause = GameObject.World.GetSystem<InputSystem>().GetAction(Player.PlayerActions.Pause);

    protected override void Update()
    {
        var devices = GameObject.World.GetSystem<InputSystem>().Devices;
        bool pressed = pause is { WasPressedThisFrame: true };
        if (IsOpen)
        {
            if (pressed || devices.GetGamepadButtonDown(GamepadButton.East)) Resume();
            return;
        }
        // The press that closed a blocker this frame must not open the menu as well.
        if (pressed && !blockedBefore && !Blocked()) Open();
    }

    protected override void LateUpdate() => blockedBefore = Blocked();

    bool Blocked()
    {
        foreach (var b in blockers)
            if (b.Exists() && b!.ActiveInHierarchy) return true;
        return false;
    }

    public void Open()
    {
        if (IsOpen || !panel.Exists()) return;
        panel!.SetActive(true);
        Clock.TimeScale = 0f;
        clockStopped = true;
        inputWasOn = playerInput.Exists() && playerInput!.Enabled;
        if (inputWasOn) playerInput!.Enabled = false;
        if (GameObject.World.TryGetSystem<UiSystem>(out var ui)) ui.Select(firstSelected.Exists() ? firstSelected : null);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        StartClock();
        if (inputWasOn && playerInput.Exists()) playerInput!.Enabled = true;
        inputWasOn = false;
        if (GameObject.World.TryGetSystem<UiSystem>(out var ui)) ui.Select(null);
    }

    public void RestartStage()
    {
        Resume();
        Stages()?.OnClickRestoreCurrentStage();
    }

    public void LoadLastSave()
    {
        Resume();
        Stages()?.OnClickLoadLastSave();
    }

    public void MainMenu()
    {
        Resume();
        Scenes.Load(menuSceneName);
    }

    public void Quit()
    {
        Resume();
        Application.Quit();
    }

    static sceneManager? Stages()
    {
        var r = Registry.ScriptReference.instance;
        return r.Exists() && r!._sceneManager.Exists() ? r._sceneManager : null;
    }

    void StartClock()
    {
        if (clockStopped) Clock.TimeScale = 1f;
        clockStopped = false;
    }

    // A scene that goes while paused must not leave the world's clock stopped.
    protected override void OnDestroy() => StartClock();
}
