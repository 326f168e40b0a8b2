using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// The pause menu in play: the Pause action (Esc, Start) opens it and closes it again; the back action (East)
/// closes it too. While it is up the game's clock stands still and the prince's bound input is off. Not while
/// another panel that Pause closes is up (the stats panel), nor over the death panel: that press belongs to them.
/// Every way out starts the clock again first, so the stage manager's waits run and no scene is left frozen.
/// Settings opens the settings panel over it; while that is up (and in the frame it closes) the panel owns Esc,
/// Start and East, and the focus comes back to the Settings button after it.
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
    /// <summary>The scene's settings panel, opened by <see cref="OpenSettings"/>.</summary>
    public SettingsMenu? settings;
    /// <summary>The pause menu's own Settings button, focused again when the settings close.</summary>
    public Selectable? settingsButton;

    InputAction? pause;
    bool blockedBefore;
    bool inputWasOn;
    bool clockStopped;
    bool settingsBefore;
    Action? onSettingsClosed;

    public bool IsOpen => panel.Exists() && panel!.ActiveSelf;

    protected override void Awake()
    {
        pause = GameObject.World.GetSystem<InputSystem>().GetAction(Player.PlayerActions.Pause);
        if (settings != null) settings.Closed += onSettingsClosed = SettingsClosed;
    }

    bool SettingsUp => settings.Exists() && settings!.IsOpen;

    /// <summary>Shows the settings panel over the pause menu (which stays up under it, the clock still stopped).</summary>
    public void OpenSettings()
    {
        if (IsOpen && settings.Exists()) settings!.Open();
    }

    void SettingsClosed()
    {
        if (IsOpen && GameObject.World.TryGetSystem<UiSystem>(out var ui))
            ui.Select(settingsButton.Exists() && settingsButton!.IsActiveAndEnabled ? settingsButton : firstSelected.Exists() ? firstSelected : null);
    }

    protected override void Update()
    {
        var devices = GameObject.World.GetSystem<InputSystem>().Devices;
        bool pressed = pause is { WasPressedThisFrame: true };
        // The settings panel's Back is Esc and East too: that press, and the frame it closes the panel in, are its own.
        if (SettingsUp || settingsBefore) return;
        if (IsOpen)
        {
            if (pressed || devices.GetGamepadButtonDown(GamepadButton.East)) Resume();
            return;
        }
        // The press that closed a blocker this frame must not open the menu as well.
        if (pressed && !blockedBefore && !Blocked()) Open();
    }

    protected override void LateUpdate()
    {
        blockedBefore = Blocked();
        settingsBefore = SettingsUp;
    }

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
    protected override void OnDestroy()
    {
        StartClock();
        if (onSettingsClosed != null && settings != null) settings.Closed -= onSettingsClosed;
    }
}
