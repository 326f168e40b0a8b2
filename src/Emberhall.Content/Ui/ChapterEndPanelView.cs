using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;

namespace Emberhall.Content.Ui;

/// <summary>
/// The chapter's final panel over the closing view: the chapter's title, the run's time and the prince's level, and
/// two buttons, Main menu and Quit, reached with the mouse, the arrow keys and Enter, or the d-pad and South. The view
/// stays in sight around it. It frees the cursor while it is up. Built hidden.
/// </summary>
public sealed class ChapterEndPanelView
{
    public required GameObject Root { get; init; }
    public required ChapterEndPanel Panel { get; init; }
    public required Text Time { get; init; }
    public required Text Level { get; init; }
    public required Button MainMenu { get; init; }
    public required Button Quit { get; init; }

    public const string Title = "Chapter One complete", Subtitle = "The Ember Tyrant has fallen, and dawn breaks over a free Emberhall.";

    const float Width = Engine.Canvas.ReferenceWidth, Height = Engine.Canvas.ReferenceHeight;
    const float PanelWidth = 760f, PanelHeight = 560f;

    public static ChapterEndPanelView Build()
    {
        var canvas = UiFactory.Canvas("ChapterEndCanvas", 42);
        // A clear cover over the whole view: it holds the focus frame and keeps clicks off the world; the dawn stays in sight.
        var shade = UiFactory.Image(canvas, "ChapterEndPanel", null, new Color(0f, 0f, 0f, 0f));
        shade.RaycastTarget = true;
        shade.RectTransform.Stretch();
        var root = shade.GameObject;
        var panel = UiFactory.Panel(root, "Summary");
        UiFactory.At(panel, (Width - PanelWidth) / 2f, (Height - PanelHeight) / 2f + 60f, PanelWidth, PanelHeight);

        var title = UiFactory.Label(panel, "Title", Title, 60f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(title.GameObject, 0f, 34f, PanelWidth, 80f);
        title.Shadow = true;
        var subtitle = UiFactory.Label(panel, "Subtitle", Subtitle, 26f, UiPalette.Parchment, TextAnchor.MiddleCenter);
        UiFactory.At(subtitle.GameObject, 40f, 118f, PanelWidth - 80f, 70f);

        var time = Row(panel, "Time", "Time", 214f);
        var level = Row(panel, "Level", "Level", 274f);

        var end = root.AddComponent<ChapterEndPanel>();
        var main = UiFactory.Button(panel, "MainMenu", "Main menu");
        UiFactory.At(main.GameObject, 60f, PanelHeight - 130f, 300f, 84f);
        main.OnClick.AddListener(end.MainMenu);
        var quit = UiFactory.Button(panel, "Quit", "Quit");
        UiFactory.At(quit.GameObject, PanelWidth - 360f, PanelHeight - 130f, 300f, 84f);
        quit.OnClick.AddListener(end.Quit);

        var focus = UiFactory.Image(root, "FocusFrame", UiSprites.FocusFrame);
        focus.GameObject.AddComponent<FocusFrame>().Frame = focus;
        (end.timeText, end.levelText, end.firstSelected) = (time, level, main);
        root.AddComponent<FreeCursorWhileShown>();
        root.SetActive(false);
        return new ChapterEndPanelView { Root = root, Panel = end, Time = time, Level = level, MainMenu = main, Quit = quit };
    }

    /// <summary>A caption on the left and its value, in gold, on the right.</summary>
    static Text Row(GameObject panel, string name, string caption, float y)
    {
        var c = UiFactory.Label(panel, name + "Caption", caption, 34f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(c.GameObject, 150f, y, 220f, 52f);
        var v = UiFactory.Label(panel, name, "", 38f, UiPalette.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.At(v.GameObject, PanelWidth - 150f - 260f, y, 260f, 52f);
        return v;
    }
}
