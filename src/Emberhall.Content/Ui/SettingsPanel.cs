using System.Globalization;
using Emberhall.Content.Audio;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Flow.Settings;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Content.Ui;

/// <summary>
/// The settings panel, self-contained so that any menu can open it over itself: five pages (Audio, Graphics,
/// Camera, Controls, Accessibility) behind tabs, a Back button and hints that follow the device. Every control
/// applies and stores its change at once. Hidden until <see cref="SettingsMenu.Open"/>; a menu that opens it
/// listens to <see cref="SettingsMenu.Closed"/> to take the focus back.
/// </summary>
public sealed class SettingsPanel
{
    public required GameObject Canvas { get; init; }
    public required SettingsMenu Menu { get; init; }
    public required Slider MasterVolume { get; init; }
    public required Slider MusicVolume { get; init; }
    public required Slider EffectsVolume { get; init; }
    public required Toggle Shadows { get; init; }
    public required Toggle PostProcessing { get; init; }
    public required MobileGraphicsToggle Graphics { get; init; }
    public required QualityOptions Quality { get; init; }
    public required DisplayOptions Display { get; init; }
    public required Slider MouseSensitivity { get; init; }
    public required Slider StickSensitivity { get; init; }
    public required Toggle InvertX { get; init; }
    public required Toggle InvertY { get; init; }
    public required Slider FieldOfView { get; init; }
    public required Toggle CameraShake { get; init; }
    public required ControlsRebinder Rebinder { get; init; }
    public required IReadOnlyList<BindingRowView> BindingRows { get; init; }
    public required Button ResetControls { get; init; }
    public required Toggle ReduceFlashes { get; init; }
    public required Slider TextSize { get; init; }
    public required Toggle SprintToggle { get; init; }

    public const int AudioPage = 0, GraphicsPage = 1, CameraPage = 2, ControlsPage = 3, AccessibilityPage = 4;
    public static readonly string[] PageNames = ["Audio", "Graphics", "Camera", "Controls", "Accessibility"];

    // Reference units (1920×1080): the panel in the middle, pages under the tabs.
    public const float PanelX = 220f, PanelY = 70f, PanelWidth = 1480f, PanelHeight = 940f;
    const float Margin = 48f, TabY = 104f, TabWidth = 264f, TabHeight = 72f, PageY = 206f, PageHeight = 600f;
    const float RowHeight = 84f, GraphicsRowPitch = 66f, LabelWidth = 520f, ControlX = 560f, ControlWidth = 600f, ValueX = 1190f;

    /// <param name="postVolume">The scene's post-processing volume object, switched by the graphics page (none in a
    /// scene without one: the choice is then only stored).</param>
    public static SettingsPanel Build(GameObject? postVolume = null)
    {
        var world = World.Current;
        var settings = world.GetSystem<GameSettings>();
        // Over the pause menu (40), under the loading panel (50).
        var canvas = UiFactory.Canvas("SettingsCanvas", 45);
        // Built inactive, so every component wakes with its references already set.
        canvas.SetActive(false);
        var menu = canvas.AddComponent<SettingsMenu>();

        // The backdrop dims what lies below and takes its clicks.
        var root = UiFactory.Image(canvas, "Settings", null, new Color(0.02f, 0.015f, 0.01f, 0.72f));
        root.RaycastTarget = true;
        root.RectTransform.Stretch();
        var panel = UiFactory.Panel(root.GameObject, "SettingsPanel");
        UiFactory.At(panel, PanelX, PanelY, PanelWidth, PanelHeight);
        var title = UiFactory.Label(panel, "Title", "Settings", 52f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(title.GameObject, Margin, 24f, 600f, 70f);
        title.Shadow = true;

        var tabs = new Button[PageNames.Length];
        var pages = new GameObject[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            tabs[i] = UiFactory.Button(panel, PageNames[i] + "Tab", PageNames[i]);
            UiFactory.At(tabs[i].GameObject, Margin + i * (TabWidth + 12f), TabY, TabWidth, TabHeight);
            pages[i] = new GameObject(PageNames[i] + "Page");
            pages[i].Transform.SetParent(panel.Transform, false);
            pages[i].AddComponent<RectTransform>();
            UiFactory.At(pages[i], Margin, PageY, PanelWidth - 2 * Margin, PageHeight);
        }

        // Audio: one controller a level, each with its own mixer parameter and key, heard when it settles.
        var mixer = Engine.Audio.Mixer;
        var master = VolumeRow(pages[AudioPage], 0, "Master volume", mixer, VolumeController.VolumePrefKey, "Master");
        var music = VolumeRow(pages[AudioPage], 1, "Music volume", mixer, "MusicVolume", "Music");
        var effects = VolumeRow(pages[AudioPage], 2, "Effects volume", mixer, "EffectsVolume", "Effects");

        // Graphics: the quality first, then the two switches for slower machines, the window, and the F3 overlay;
        // nine rows, so closer together than the other pages'.
        var gpage = pages[GraphicsPage];
        const float gpitch = GraphicsRowPitch;
        var qualityOptions = gpage.AddComponent<QualityOptions>();
        (qualityOptions.presetSlider, qualityOptions.presetText) = ChoiceRow(gpage, 0, "Quality", (int)QualityPreset.High, gpitch);
        (qualityOptions.scaleSlider, qualityOptions.scaleText) = ChoiceRow(gpage, 1, "Render scale", QualityOptions.MaxScaleSteps, gpitch);
        var shadows = ToggleRow(gpage, 2, "Shadows", true, gpitch);
        var post = ToggleRow(gpage, 3, "Post-processing", true, gpitch);
        // On the canvas, which stays active: the stored choices hold from the scene's start, not from the first visit.
        var graphics = canvas.AddComponent<MobileGraphicsToggle>();
        graphics.shadowToggle = shadows;
        graphics.volumeToggle = post;
        graphics.globalVolumeObj = postVolume;
        var display = canvas.AddComponent<DisplayOptions>();
        (display.windowModeSlider, display.windowModeText) = ChoiceRow(gpage, 4, "Window mode", 2, gpitch);
        (display.resolutionSlider, display.resolutionText) = ChoiceRow(gpage, 5, "Resolution", 0, gpitch);
        display.vsyncToggle = ToggleRow(gpage, 6, "Vertical sync", true, gpitch);
        (display.frameCapSlider, display.frameCapText) = ChoiceRow(gpage, 7, "Frame cap", DisplayOptions.FrameCaps.Length - 1, gpitch);
        qualityOptions.frameStatsToggle = ToggleRow(gpage, 8, "Frame-time overlay (F3)", false, gpitch);
        BuildConfirm(root.GameObject, display);

        // Camera.
        var camera = pages[CameraPage];
        var mouse = SliderRow(camera, 0, "Mouse look sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, settings.MouseSensitivity, Times);
        mouse.OnValueChanged.AddListener(v =>
        {
            settings.MouseSensitivity = v;
            // A finger's drag follows the mouse's sensitivity, as the spec'd look panel keeps it.
            foreach (var look in GameObject.FindObjectsOfType<camerlook>(includeInactive: true)) look.SetSensitivity(settings.MouseSensitivity);
        });
        var stick = SliderRow(camera, 1, "Stick look sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity, settings.StickSensitivity, Times);
        stick.OnValueChanged.AddListener(v => settings.StickSensitivity = v);
        var invertX = ToggleRow(camera, 2, "Invert horizontal look", settings.InvertX);
        invertX.OnValueChanged.AddListener(v => settings.InvertX = v);
        var invertY = ToggleRow(camera, 3, "Invert vertical look", settings.InvertY);
        invertY.OnValueChanged.AddListener(v => settings.InvertY = v);
        var fov = SliderRow(camera, 4, "Field of view", GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, settings.FieldOfView, v => $"{v:0}°", whole: true);
        fov.OnValueChanged.AddListener(v => settings.FieldOfView = v);
        var shake = ToggleRow(camera, 5, "Camera shake", settings.CameraShake);
        shake.OnValueChanged.AddListener(v => settings.CameraShake = v);

        // Controls.
        var (rebinder, rows, reset) = BuildControlsPage(pages[ControlsPage]);

        // Accessibility.
        var access = pages[AccessibilityPage];
        var flashes = ToggleRow(access, 0, "Reduce flashes", settings.ReduceFlashes);
        flashes.OnValueChanged.AddListener(v => settings.ReduceFlashes = v);
        var textSize = SliderRow(access, 1, "Text size", 0, GameSettings.TextSizes.Length - 1,
            Array.IndexOf(GameSettings.TextSizes, settings.TextSizePercent), v => $"{GameSettings.TextSizes[(int)v]} %", whole: true);
        textSize.OnValueChanged.AddListener(v => settings.TextSizePercent = GameSettings.TextSizes[(int)v]);
        var sprint = ToggleRow(access, 2, "Sprint: press to toggle", settings.SprintToggle);
        sprint.OnValueChanged.AddListener(v => settings.SprintToggle = v);

        // Footer: the hints for the device in use, and Back.
        var back = UiFactory.Button(panel, "BackButton", "Back");
        UiFactory.At(back.GameObject, PanelWidth - Margin - 240f, PanelHeight - 100f, 240f, 68f);
        // Back is Esc and the pad's East in every menu, whatever the game's actions are bound to.
        Hint(panel, "BackHint", "[{0}]  Back", Key.Escape, GamepadButton.East, Margin, PanelHeight - 96f);
        Hint(panel, "PreviousPageHint", "", null, GamepadButton.LeftShoulder, Margin + 400f, PanelHeight - 96f, padOnly: true);
        Hint(panel, "NextPageHint", "Pages", null, GamepadButton.RightShoulder, Margin + 460f, PanelHeight - 96f, padOnly: true);

        root.GameObject.SetActive(false);
        menu.panel = root.GameObject;
        menu.pages = pages;
        menu.tabs = tabs;
        menu.backButton = back;
        menu.rebinder = rebinder;
        menu.display = display;
        menu.activeTabColor = Color.White;
        menu.idleTabColor = new Color(0.62f, 0.6f, 0.58f);
        var input = world.GetSystem<InputSystem>();
        var firstRebindable = rows.Find(r => input.GetAction(r.actionName) is { } a && ControlsRebinder.IsRebindable(a))?.keyButton;
        menu.firstOnPage = [master, qualityOptions.presetSlider, mouse, firstRebindable ?? reset, flashes];

        var focus = UiFactory.Image(root.GameObject, "FocusFrame", UiSprites.FocusFrame);
        focus.GameObject.AddComponent<FocusFrame>().Frame = focus;
        canvas.SetActive(true);

        return new SettingsPanel
        {
            Canvas = canvas, Menu = menu, MasterVolume = master, MusicVolume = music, EffectsVolume = effects,
            Shadows = shadows, PostProcessing = post, Graphics = graphics, Quality = qualityOptions, Display = display, MouseSensitivity = mouse, StickSensitivity = stick,
            InvertX = invertX, InvertY = invertY, FieldOfView = fov, CameraShake = shake, Rebinder = rebinder, BindingRows = rows,
            ResetControls = reset, ReduceFlashes = flashes, TextSize = textSize, SprintToggle = sprint,
        };
    }

    static string Times(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "×";

    static Text RowLabel(GameObject page, int row, string caption, float pitch = RowHeight)
    {
        var label = UiFactory.Label(page, caption, caption, 30f, UiPalette.Parchment, TextAnchor.MiddleLeft);
        UiFactory.At(label.GameObject, 0f, row * pitch, ControlX - 20f, pitch - 12f);
        return label;
    }

    /// <summary>A control in the controls' column, on the middle of its row's caption.</summary>
    static void PlaceControl(GameObject control, int row, float pitch, float height) =>
        UiFactory.At(control, ControlX, row * pitch + (pitch - 12f - height) / 2f, ControlWidth, height);

    static Slider SliderRow(GameObject page, int row, string caption, float min, float max, float value, Func<float, string> show, bool whole = false, float pitch = RowHeight)
    {
        RowLabel(page, row, caption, pitch);
        var slider = UiFactory.Slider(page, caption + " slider", min, max, value);
        slider.WholeNumbers = whole;
        PlaceControl(slider.GameObject, row, pitch, pitch - 40f);
        var shown = UiFactory.Label(page, caption + " value", show(slider.Value), 30f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(shown.GameObject, ValueX, row * pitch, 200f, pitch - 12f);
        slider.OnValueChanged.AddListener(v => shown.Value = show(v));
        return slider;
    }

    /// <summary>A row that steps through a few choices (left and right, or a click along it); its owner names them.</summary>
    static (Slider, Text) ChoiceRow(GameObject page, int row, string caption, int last, float pitch = RowHeight)
    {
        RowLabel(page, row, caption, pitch);
        var slider = UiFactory.Slider(page, caption + " choice", 0, last, 0);
        slider.WholeNumbers = true;
        PlaceControl(slider.GameObject, row, pitch, pitch - 40f);
        var shown = UiFactory.Label(page, caption + " value", "", 30f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(shown.GameObject, ValueX, row * pitch, 240f, pitch - 12f);
        return (slider, shown);
    }

    /// <summary>The question after a change of window mode or resolution, with its countdown, over the panel.</summary>
    static void BuildConfirm(GameObject root, DisplayOptions display)
    {
        var box = UiFactory.Panel(root, "DisplayConfirm");
        UiFactory.At(box, (Engine.Canvas.ReferenceWidth - 900f) / 2f, 420f, 900f, 240f);
        var question = UiFactory.Label(box, "Question", "", 34f, UiPalette.Parchment, TextAnchor.MiddleCenter);
        UiFactory.At(question.GameObject, 30f, 24f, 840f, 90f);
        var keep = UiFactory.Button(box, "KeepButton", "Keep");
        UiFactory.At(keep.GameObject, 150f, 140f, 260f, 72f);
        var revert = UiFactory.Button(box, "RevertButton", "Revert");
        UiFactory.At(revert.GameObject, 490f, 140f, 260f, 72f);
        display.confirmPanel = box;
        display.confirmText = question;
        display.keepButton = keep;
        display.revertButton = revert;
    }

    /// <summary>A caption and a check box in the controls' column, so up and down keep to one column of controls.</summary>
    static Toggle ToggleRow(GameObject page, int row, string caption, bool isOn, float pitch = RowHeight)
    {
        RowLabel(page, row, caption, pitch);
        var toggle = UiFactory.Toggle(page, caption + " toggle", "", isOn);
        PlaceControl(toggle.GameObject, row, pitch, pitch - 28f);
        return toggle;
    }

    static Slider VolumeRow(GameObject page, int row, string caption, AudioMixer mixer, string parameter, string group)
    {
        var slider = SliderRow(page, row, caption, AudioMixer.SilenceDb, 0f, 0f, v => v <= AudioMixer.SilenceDb ? "Off" : $"{v:0} dB", whole: true);
        // On the canvas, which stays active: the stored levels are heard from the scene's start.
        var volume = page.GetComponentInParent<Canvas>(includeInactive: true)!.GameObject.AddComponent<VolumeController>();
        volume.audioMixer = mixer;
        volume.volumeParameter = parameter;
        volume.storeKey = parameter;
        volume.volumeSlider = slider;
        var preview = slider.GameObject.AddComponent<SettledSound>();
        preview.slider = slider;
        preview.source = slider.GameObject.AddComponent<AudioSource>();
        preview.source.OutputGroup = mixer.FindGroup(group);
        preview.clip = Engine.Assets.Load<AudioClip>(GameSounds.Folder + (group == "Music" ? GameSounds.LevelUp : GameSounds.ButtonClick));
        return slider;
    }

    /// <summary>Two columns of actions, each row its name, the keyboard-and-mouse button and the gamepad button;
    /// the rebinder's message under them and "Reset to defaults".</summary>
    static (ControlsRebinder, List<BindingRowView>, Button) BuildControlsPage(GameObject page)
    {
        var rebinder = page.AddComponent<ControlsRebinder>();
        var actions = World.Current.GetSystem<InputSystem>().Actions;
        var rows = new List<BindingRowView>();
        int perColumn = (actions.Count + 1) / 2;
        const float columnWidth = 680f, rowHeight = 64f;
        for (int i = 0; i < actions.Count; i++)
        {
            float x = i < perColumn ? 0f : columnWidth + 24f, y = (i % perColumn) * rowHeight;
            var name = UiFactory.Label(page, actions[i].Name + "Name", actions[i].Name, 28f, UiPalette.Parchment, TextAnchor.MiddleLeft);
            UiFactory.At(name.GameObject, x, y, 200f, rowHeight - 8f);
            var key = UiFactory.Button(page, actions[i].Name + "Key", "");
            UiFactory.At(key.GameObject, x + 200f, y, 340f, rowHeight - 8f);
            var keyText = key.GetComponentInChildren<Text>(includeInactive: true)!;
            keyText.FontSize = 24f;
            var pad = UiFactory.Button(page, actions[i].Name + "Pad", "");
            UiFactory.At(pad.GameObject, x + 552f, y, 120f, rowHeight - 8f);
            var padText = pad.GetComponentInChildren<Text>(includeInactive: true)!;
            padText.FontSize = 22f;
            var glyph = UiFactory.Image(pad.GameObject, "Glyph", null);
            glyph.RectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(48f, 48f));
            var view = name.GameObject.AddComponent<BindingRowView>();
            view.actionName = actions[i].Name;
            view.keyButton = key;
            view.keyText = keyText;
            view.padButton = pad;
            view.padText = padText;
            view.padGlyph = glyph;
            view.rebinder = rebinder;
            rows.Add(view);
        }
        var message = UiFactory.Label(page, "RebindMessage", "Pick a control to change it.", 28f, UiPalette.Gold, TextAnchor.MiddleLeft);
        UiFactory.At(message.GameObject, 0f, perColumn * rowHeight + 12f, 1040f, 60f);
        rebinder.message = message;
        var reset = UiFactory.Button(page, "ResetControls", "Reset to defaults");
        UiFactory.At(reset.GameObject, PanelWidth - 2 * Margin - 320f, perColumn * rowHeight + 8f, 320f, 64f);
        reset.OnClick.AddListener(rebinder.ResetToDefaults);
        return (rebinder, rows, reset);
    }

    /// <summary>A menu hint on fixed controls: the key's name in the text on keyboard, the drawn button beside the
    /// words on a pad, nothing for touch.</summary>
    static ActionPrompt Hint(GameObject parent, string name, string format, Key? key, GamepadButton button, float x, float y, bool padOnly = false)
    {
        // The prompt sits on a holder that stays active while it hides its label and glyph.
        var holder = UiFactory.Group(parent, name);
        UiFactory.At(holder, x, y, 400f, 60f);
        var label = UiFactory.Label(holder, "Label", "", 26f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(label.GameObject, 60f, 0f, 340f, 60f);
        var prompt = UiFactory.Prompt(holder, label, "", format, 0f, 4f, 52f, hideLabelForTouch: true);
        prompt.fixedKey = key;
        prompt.fixedPadButton = button;
        prompt.padOnly = padOnly;
        return prompt;
    }
}
