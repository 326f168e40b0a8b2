using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Ui;

/// <summary>
/// A boss's health bar: a wide bar at the top centre of the screen under the boss's name, whose fill is the
/// boss health's <c>_Fill</c>. Given to a boss, the bar's canvas sits under the boss's object, so it is never shown
/// while the boss is out of play and leaves with him when he falls (a boss's fight bar keeps it hidden until the fight
/// begins).
/// </summary>
public sealed class BossHealthBar
{
    public required GameObject Canvas { get; init; }
    public required Text Name { get; init; }
    public required Image Fill { get; init; }
    public required Image Back { get; init; }

    public const float Width = 1100f, BarHeight = 34f, Top = 176f;

    /// <summary>Builds the bar for <paramref name="bossName"/>; placed under <paramref name="parent"/> when one is given.</summary>
    public static BossHealthBar Create(string bossName, Transform? parent = null)
    {
        var canvas = UiFactory.Canvas("BossHealthBar", 11);
        if (parent != null) canvas.Transform.SetParent(parent, false);
        var frame = UiFactory.Panel(canvas, "Frame");
        float x = (Engine.Canvas.ReferenceWidth - Width - 48f) / 2f;
        UiFactory.At(frame, x, Top, Width + 48f, BarHeight + 86f);
        frame.GetComponent<Image>()!.RaycastTarget = false;

        var name = UiFactory.Label(frame, "Name", bossName, 34f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(name.GameObject, 24f, 8f, Width, 48f);
        name.Shadow = true;
        var back = UiFactory.Image(frame, "Back", UiSprites.Bar, UiPalette.HealthBack);
        UiFactory.At(back.GameObject, 24f, 60f, Width, BarHeight);
        var fill = UiFactory.Image(frame, "Fill", UiSprites.Bar, Color.Hex("#d8452c"));
        UiFactory.At(fill.GameObject, 24f, 60f, Width, BarHeight);
        fill.FillMethod = FillMethod.Horizontal;
        return new BossHealthBar { Canvas = canvas, Name = name, Fill = fill, Back = back };
    }

    /// <summary>Builds the bar under <paramref name="boss"/>'s object and makes it the boss's health bar.</summary>
    public static BossHealthBar Attach(BossHealth boss, string bossName)
    {
        var bar = Create(bossName, boss.Transform);
        boss._Fill = bar.Fill;
        return bar;
    }
}
