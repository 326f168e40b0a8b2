/*
 * Holds the chosen window mode, size, vsync and frame cap in fields, and Show copies them into the
 * controls. Start fills them from the store, applies them and only then listens to the controls.
 * Mode and size changes go through ChangeWindow, which opens a countdown that ends in Keep, which
 * stores, or Revert, which restores the remembered pair. Vsync and cap changes go through
 * ApplyFrameRate and need no confirmation.
 */
using System.Globalization;
using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The graphics page's window settings: window mode, resolution (from the monitor's sizes), vsync and the frame
/// cap. Vsync and the cap apply and are stored at once. A new window mode or resolution is applied at once but
/// kept only when the player confirms it: after <see cref="confirmSeconds"/> of real time without "Keep", or on
/// "Revert", the one before comes back, as a screen the player cannot read must not stay. Stored values that the
/// monitor or the game does not know take the default with one warning. The stored choice is applied at start
/// unless the command line chose the window.
/// </summary>
public sealed class DisplayOptions : Behaviour
{
    public const string WindowModeKey = "WindowMode", ResolutionKey = "Resolution", VSyncKey = "VSync", FrameCapKey = "FrameCap";
    /// <summary>
    /// The slider's position is an index into this list, so position 2 means 120; the 0 at the end
    /// means unlimited.
    /// </summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public static readonly DisplayMode DefaultResolution = new(1280, 720);

    public Slider? windowModeSlider;
    public Text? windowModeText;
    public Slider? resolutionSlider;
    public Text? resolutionText;
    public Toggle? vsyncToggle;
    public Slider? frameCapSlider;
    public Text? frameCapText;
    public GameObject? confirmPanel;
    public Text? confirmText;
    public Button? keepButton;
    public Button? revertButton;
    public float confirmSeconds = 10f;

    /// <summary>
    /// Filled once in Start; the resolution slider's value is an index into it, and it may be
    /// empty.
    /// </summary>
    readonly List<DisplayMode> modes = new();
    WindowMode mode;
    DisplayMode size;
    bool vsync = true;
    int frameCap = 60;
    // What the window was before an unconfirmed change.
    WindowMode keptMode;
    DisplayMode keptSize;
    float confirmLeft;
    /// <summary>
    /// The number now in the confirm text; -1 means none yet, so the next countdown step writes it.
    /// </summary>
    int shownSeconds = -1;
    Action<float>? onMode, onSize, onCap;
    Action<bool>? onVsync;
    Action? onKeep, onRevert;

    public WindowMode Mode => mode;
    public DisplayMode Size => size;
    public bool VSync => vsync;
    public int FrameCap => frameCap;
    public bool IsConfirming { get; private set; }
    public IReadOnlyList<DisplayMode> Modes => modes;

    protected override void Start()
    {
        var platform = GameObject.World.Platform;
        modes.AddRange(platform.DisplayModes);
        Load();
        Show();
        // When the command line chose the window, the stored values still fill the controls but
        // are not applied here.
        if (!platform.DisplayChosenByCommandLine)
        {
            platform.ApplyDisplay(mode, size);
            platform.ApplyFrameRate(vsync, frameCap);
        }
        // Listeners are added after Load and Show, so filling in the controls at start cannot open
        // a confirmation or write to the store.
        windowModeSlider?.OnValueChanged.AddListener(onMode = v => ChangeWindow((WindowMode)(int)v, size));
        // With no sizes listed the slider still sits at 0, which would index an empty list.
        resolutionSlider?.OnValueChanged.AddListener(onSize = v => { if (modes.Count > 0) ChangeWindow(mode, modes[(int)v]); });
        vsyncToggle?.OnValueChanged.AddListener(onVsync = v => { vsync = v; ApplyFrameRate(); });
        frameCapSlider?.OnValueChanged.AddListener(onCap = v => { frameCap = FrameCaps[(int)v]; ApplyFrameRate(); });
        keepButton?.OnClick.AddListener(onKeep = Keep);
        revertButton?.OnClick.AddListener(onRevert = Revert);
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (onMode != null) windowModeSlider?.OnValueChanged.RemoveListener(onMode);
        if (onSize != null) resolutionSlider?.OnValueChanged.RemoveListener(onSize);
        if (onVsync != null) vsyncToggle?.OnValueChanged.RemoveListener(onVsync);
        if (onCap != null) frameCapSlider?.OnValueChanged.RemoveListener(onCap);
        if (onKeep != null) keepButton?.OnClick.RemoveListener(onKeep);
        if (onRevert != null) revertButton?.OnClick.RemoveListener(onRevert);
    }

    /// <summary>
    /// Only reads: a value that is rejected is replaced in memory and stays in the store until the
    /// player's next choice overwrites it.
    /// </summary>
    void Load()
    {
        var store = GameObject.World.Store;
        var log = GameObject.World.Log;
        int storedMode = store.GetInt(WindowModeKey, (int)WindowMode.Windowed);
        mode = Enum.IsDefined((WindowMode)storedMode) ? (WindowMode)storedMode : WindowMode.Windowed;
        if (store.HasKey(WindowModeKey) && mode != (WindowMode)storedMode)
            log.Warning($"The stored setting \"{WindowModeKey}\" ({storedMode}) is not a window mode; using the default, windowed.");

        // Falls back to 1280 by 720 if the monitor offers it or lists nothing, otherwise to the
        // first size listed.
        size = modes.Contains(DefaultResolution) || modes.Count == 0 ? DefaultResolution : modes[0];
        if (store.HasKey(ResolutionKey))
        {
            string text = store.GetString(ResolutionKey);
            // With an empty list there is nothing to check against, so any well-formed size is
            // accepted.
            if (TryParse(text, out var stored) && (modes.Count == 0 || modes.Contains(stored))) size = stored;
            else log.Warning($"The stored resolution \"{text}\" is not one this monitor offers; using {size}.");
        }
        vsync = store.GetInt(VSyncKey, 1) != 0;
        int cap = store.GetInt(FrameCapKey, 60);
        if (Array.IndexOf(FrameCaps, cap) >= 0) frameCap = cap;
        else
        {
            frameCap = 60;
            log.Warning($"The stored frame cap {cap} is not one of 30, 60, 120 or unlimited; using 60.");
        }
    }

    /// <summary>
    /// Sets the controls without notifying, because ChangeWindow and ApplyFrameRate both call this
    /// and would otherwise be entered again from their own listeners.
    /// </summary>
    void Show()
    {
        if (windowModeSlider != null)
        {
            windowModeSlider.WholeNumbers = true;
            windowModeSlider.MinValue = 0;
            // Positions are cast straight to WindowMode, so this range must match its values.
            windowModeSlider.MaxValue = 2;
            windowModeSlider.SetValueWithoutNotify((int)mode);
        }
        if (resolutionSlider != null)
        {
            resolutionSlider.WholeNumbers = true;
            resolutionSlider.MinValue = 0;
            resolutionSlider.MaxValue = Math.Max(0, modes.Count - 1);
            // The size is missing from the list only when the list is empty; IndexOf then gives
            // -1, which becomes 0.
            resolutionSlider.SetValueWithoutNotify(Math.Max(0, modes.IndexOf(size)));
            resolutionSlider.Interactable = modes.Count > 1;
        }
        vsyncToggle?.SetIsOnWithoutNotify(vsync);
        if (frameCapSlider != null)
        {
            frameCapSlider.WholeNumbers = true;
            frameCapSlider.MinValue = 0;
            frameCapSlider.MaxValue = FrameCaps.Length - 1;
            frameCapSlider.SetValueWithoutNotify(Array.IndexOf(FrameCaps, frameCap));
        }
        if (windowModeText != null) windowModeText.Value = ModeName(mode);
        if (resolutionText != null) resolutionText.Value = modes.Count == 0 ? "—" : size.ToString();
        if (frameCapText != null) frameCapText.Value = frameCap == 0 ? "Unlimited" : frameCap.ToString(CultureInfo.InvariantCulture);
    }

    public static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Borderless => "Borderless",
        WindowMode.Fullscreen => "Full screen",
        _ => "Windowed",
    };

    void ChangeWindow(WindowMode newMode, DisplayMode newSize)
    {
        if (newMode == mode && newSize == size) return;
        // Remembers the window only at the first unconfirmed change. Going from A to B and then to
        // C before confirming still reverts to A, not to the unconfirmed B.
        if (!IsConfirming)
        {
            keptMode = mode;
            keptSize = size;
        }
        mode = newMode;
        size = newSize;
        GameObject.World.Platform.ApplyDisplay(mode, size);
        Show();
        // Each further change gives the player the full time again.
        confirmLeft = confirmSeconds;
        IsConfirming = true;
        shownSeconds = -1;
        if (confirmPanel != null) confirmPanel.SetActive(true);
        if (keepButton != null) GameObject.World.GetSystem<UiSystem>().Select(keepButton);
        // Writes the first text now instead of at the next Update; a confirmSeconds of zero or
        // less reverts at once.
        CountDown(0f);
    }

    /// <summary>
    /// Called for either control, and stores both values each time.
    /// </summary>
    void ApplyFrameRate()
    {
        GameObject.World.Platform.ApplyFrameRate(vsync, frameCap);
        var store = GameObject.World.Store;
        store.SetInt(VSyncKey, vsync ? 1 : 0);
        store.SetInt(FrameCapKey, frameCap);
        store.Flush();
        Show();
    }

    /// <summary>Keeps the window as it is now and stores it.</summary>
    public void Keep()
    {
        // Without a pending change there is nothing to keep, and nothing is stored.
        if (!IsConfirming) return;
        EndConfirm();
        var store = GameObject.World.Store;
        store.SetInt(WindowModeKey, (int)mode);
        // Written as "1280x720", the form TryParse reads back.
        store.SetString(ResolutionKey, $"{size.Width}x{size.Height}");
        store.Flush();
    }

    /// <summary>Puts the window back as it was before the unconfirmed change; nothing is stored.</summary>
    public void Revert()
    {
        if (!IsConfirming) return;
        // Ends the confirmation before restoring, so the countdown stops and a second call does
        // nothing.
        EndConfirm();
        mode = keptMode;
        size = keptSize;
        GameObject.World.Platform.ApplyDisplay(mode, size);
        Show();
        GameObject.World.Log.Info($"Display settings went back to {ModeName(mode)}, {size}.");
    }

    void EndConfirm()
    {
        IsConfirming = false;
        if (confirmPanel != null) confirmPanel.SetActive(false);
        // ChangeWindow moved the focus to Keep; this returns it to the page when the panel closes,
        // whichever way it ended.
        if (windowModeSlider != null) GameObject.World.GetSystem<UiSystem>().Select(windowModeSlider);
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running at real speed even if the game's clock is
        // slowed or stopped.
        if (IsConfirming) CountDown(GameObject.World.Clock.UnscaledDeltaTime);
    }

    void CountDown(float dt)
    {
        confirmLeft -= dt;
        if (confirmLeft <= 0f)
        {
            Revert();
            return;
        }
        // Rounds up, so 9.2 shows 10 and 0.3 shows 1, and 0 is never shown. The string is rebuilt
        // only when this number changes, not every frame.
        int seconds = (int)MathF.Ceiling(confirmLeft);
        if (seconds == shownSeconds || confirmText == null) return;
        shownSeconds = seconds;
        confirmText.Value = $"Keep these display settings? They go back in {seconds} s.";
    }

    static bool TryParse(string text, out DisplayMode m)
    {
        m = default;
        var parts = text.Split('x');
        // Takes exactly two runs of digits around a lower-case x, both above zero. "1280x720"
        // passes; "1280X720", "-1280x720", "1280 x 720" and "0x720" fail.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w <= 0 || h <= 0) return false;
        m = new DisplayMode(w, h);
        return true;
    }
}
