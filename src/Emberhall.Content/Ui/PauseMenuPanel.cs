/*
 * Builds the pause menu's widgets and ties them to a PauseMenu in both directions. Each button
 * calls a method of that menu, and the menu in turn receives the root, the first button to focus
 * and the settings button. Build leaves the root inactive, and the game's pause logic lives in
 * PauseMenu, not here.
 */
using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;

namespace Emberhall.Content.Ui;

/// <summary>
/// The pause menu's panel over the dimmed game: Resume, Restart stage, Load last save, Settings, Main menu and Quit, wired to
/// the <see cref="PauseMenu"/> it is built for. It frees the cursor while it is up.
/// </summary>
public sealed class PauseMenuPanel
{
    public required GameObject Root { get; init; }
    public required Button Resume { get; init; }
    public required Button RestartStage { get; init; }
    public required Button LoadLastSave { get; init; }
    public required Button Settings { get; init; }
    public required Button MainMenu { get; init; }
    public required Button Quit { get; init; }

    const float Width = Engine.Canvas.ReferenceWidth, Height = Engine.Canvas.ReferenceHeight;
    const float PanelWidth = 520f, Row = 100f;

    public static PauseMenuPanel Build(PauseMenu menu)
    {
        var canvas = UiFactory.Canvas("PauseCanvas", 40);
        var dim = UiFactory.Image(canvas, "PausePanel", null, new Color(0.02f, 0.015f, 0.01f, 0.7f));
        // The dimmed cover spans the whole canvas and takes the pointer, so clicks beside the
        // buttons stop here.
        dim.RaycastTarget = true;
        dim.RectTransform.Stretch();
        var root = dim.GameObject;
        var panel = UiFactory.Panel(root, "Menu");
        // 140 for the title, six rows of 100 and 20 at the foot make 760. The 6 must match the
        // number of Add calls below, or the last button runs past the panel.
        float height = 140f + 6 * Row + 20f;
        UiFactory.At(panel, (Width - PanelWidth) / 2f, (Height - height) / 2f, PanelWidth, height);
        var title = UiFactory.Label(panel, "Title", "Paused", 56f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(title.GameObject, 0f, 30f, PanelWidth, 80f);
        title.Shadow = true;
        int row = 0;
        Button Add(string name, string caption, Action onClick)
        {
            var b = UiFactory.Button(panel, name, caption);
            // The row counter advances after use, so call order is screen order: Resume sits at
            // 140, Quit at 640, ending at 724. Height 84 in a step of 100 leaves a gap of 16.
            UiFactory.At(b.GameObject, 40f, 140f + row++ * Row, PanelWidth - 80f, 84f);
            b.OnClick.AddListener(onClick);
            return b;
        }
        var resume = Add("Resume", "Resume", menu.Resume);
        var restart = Add("RestartStage", "Restart stage", menu.RestartStage);
        var load = Add("LoadLastSave", "Load last save", menu.LoadLastSave);
        var settings = Add("Settings", "Settings", menu.OpenSettings);
        var main = Add("MainMenu", "Main menu", menu.MainMenu);
        var quit = Add("Quit", "Quit", menu.Quit);
        // Sits on the root, so showing and hiding that object is what frees the cursor and
        // restores the lock.
        root.AddComponent<FreeCursorWhileShown>();
        root.SetActive(false);
        menu.panel = root;
        menu.firstSelected = resume;
        menu.settingsButton = settings;
        return new PauseMenuPanel { Root = root, Resume = resume, RestartStage = restart, LoadLastSave = load, Settings = settings, MainMenu = main, Quit = quit };
    }
}
