using System.Numerics;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;
using Emberhall.Game.Player;

namespace Emberhall.Content.Scenes;

/// <summary>
/// The settings panel on its own, the way the menus use it: a lit corner of stone (so shadows and post-processing
/// show their change), a stand-in menu whose "Settings" button opens the panel and takes the focus back when it
/// closes, and a few HUD-sized prompts and lines that follow the device and the text size.
/// Init: the corner and its light; then the stand-in menu and its prompts; then the panel.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    public static void Build(Scene scene)
    {
        var m = new CastlePalette();
        var root = new GameObject("Corner");
        var box = PrimitiveMeshes.Box();
        CastleKit.Block(root, "Floor", box, m.Floor, new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 12));
        CastleKit.Block(root, "Wall", box, m.Stone, new Vector3(0, 2f, 4f), new Vector3(12, 4f, 0.6f));
        CastleKit.Block(root, "Pillar", box, m.Stone, new Vector3(-1.6f, 1.2f, 1f), new Vector3(0.8f, 2.4f, 0.8f));
        CastleKit.Add(root, "Crate", CastleKit.Crate, m.Wood, new Vector3(1.4f, 0f, 0.4f));
        var (_, volume) = CastleKit.Sky(new Vector3(42, 35, 0));
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2.6f, -6f);
        camera.Transform.LookAt(new Vector3(0, 1f, 1f));
        camera.AddComponent<Camera>();

        var canvas = UiFactory.Canvas("StandInMenu", 5);
        var menu = UiFactory.Panel(canvas, "Menu");
        UiFactory.At(menu, 80f, 300f, 560f, 420f);
        var heading = UiFactory.Label(menu, "Heading", "Emberhall", 56f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(heading.GameObject, 0f, 30f, 560f, 80f);
        var open = UiFactory.Button(menu, "SettingsButton", "Settings");
        UiFactory.At(open.GameObject, 80f, 150f, 400f, 84f);
        var line = UiFactory.Label(menu, "Line", "The hall is quiet. Something stirs below.", 46f, UiPalette.Parchment, TextAnchor.UpperLeft);
        UiFactory.At(line.GameObject, 30f, 260f, 500f, 140f);
        Prompt(canvas, "UsePrompt", PlayerActions.Interact, "Use   [{0}]", 760f, 860f);
        Prompt(canvas, "AttackPrompt", PlayerActions.Attack, "Attack   [{0}]", 1160f, 860f);
        canvas.AddComponent<FocusOnStart>().Target = open;

        var panel = SettingsPanel.Build(volume);
        open.OnClick.AddListener(() => panel.Menu.Open());
    }

    static void Prompt(GameObject canvas, string name, string action, string format, float x, float y)
    {
        var holder = UiFactory.Panel(canvas, name);
        UiFactory.At(holder, x, y, 360f, 96f);
        var label = UiFactory.Label(holder, "Label", "", 34f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(14f);
        UiFactory.Prompt(holder, label, action, format, 360f - 14f - 64f, 16f, 64f);
    }
}
