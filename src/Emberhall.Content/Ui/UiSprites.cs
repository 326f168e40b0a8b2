using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>The painted frames of the UI (panel, button, field, check box, slider parts), made once and shared.</summary>
public static class UiSprites
{
    static readonly Lazy<Sprite> panel = new(() => Frame("UI/Panel", 64, 20, UiPalette.Panel, UiPalette.Panel, UiPalette.PanelEdge, 14, 2.5f));
    static readonly Lazy<Sprite> button = new(() => Frame("UI/Button", 64, 18, UiPalette.ButtonTop, UiPalette.ButtonBottom, UiPalette.Gold, 10, 2.5f));
    static readonly Lazy<Sprite> fieldFrame = new(() => Frame("UI/Field", 48, 14, UiPalette.Field, UiPalette.Field, UiPalette.GoldDeep, 8, 2f));
    static readonly Lazy<Sprite> bar = new(() => Frame("UI/Bar", 32, 10, Color.Hex("#f3cf7c"), Color.Hex("#b8862e"), Color.Hex("#6a4a1a"), 8, 1.5f));
    static readonly Lazy<Sprite> box = new(() => Frame("UI/CheckBox", 48, 14, UiPalette.Field, UiPalette.Field, UiPalette.Gold, 8, 2.5f));
    static readonly Lazy<Sprite> check = new(() => new SpritePainter(48, 48)
        .Line(new(12, 25), new(21, 34), 6, UiPalette.Gold).Line(new(21, 34), new(37, 14), 6, UiPalette.Gold).ToSprite("UI/Check"));
    static readonly Lazy<Sprite> knob = new(() => new SpritePainter(48, 48)
        .Circle(24, 24, 21, UiPalette.GoldDeep).Circle(24, 24, 17, UiPalette.Gold).Circle(20, 20, 6, Color.Hex("#fff2c8")).ToSprite("UI/Knob"));
    static readonly Lazy<Sprite> disc = new(() => new SpritePainter(96, 96)
        .Circle(48, 48, 46, Color.Hex("#0d0a08a0")).Ring(48, 48, 46, 3, UiPalette.GoldDeep).ToSprite("UI/StickBase"));

    // Named as the slots know it: an empty slot's picture, which does not count as an icon.
    static readonly Lazy<Sprite> emptySlot = new(() => new SpritePainter(96, 96)
        .Polygon(Color.Hex("#a77b2c40"), new(48, 22), new(74, 48), new(48, 74), new(22, 48))
        .Polygon(Color.Hex("#17110d80"), new(48, 32), new(64, 48), new(48, 64), new(32, 48))
        .ToSprite(Game.Player.slot.EmptyBackgroundSprite));

    // Clear in the middle, deepening towards the edges and most in the corners: the gentle form of the hit flash.
    static readonly Lazy<Sprite> vignette = new(() => new SpritePainter(128, 72).Fill((_, _) => true, Color.White, (x, y) =>
    {
        float dx = x / 64f - 1f, dy = y / 36f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
        float a = MathX.Clamp01((d - 0.5f) / 0.5f);
        return Color.White.WithAlpha(a * a * (3f - 2f * a));
    }).ToSprite("UI/Vignette"));

    // A bright gold outline, sliced so it fits any control it marks.
    static readonly Lazy<Sprite> focusFrame = new(() =>
    {
        var p = new SpritePainter(48, 48);
        p.Fill((x, y) => SpritePainter.InRoundedRect(x, y, 0, 0, 48, 48, 12) && !SpritePainter.InRoundedRect(x, y, 4, 4, 44, 44, 9), Color.Hex("#ffd884"));
        var s = p.ToSprite("UI/FocusFrame");
        s.Border = (14, 14, 14, 14);
        return s;
    });

    public static Sprite Panel => panel.Value;
    public static Sprite Vignette => vignette.Value;
    public static Sprite FocusFrame => focusFrame.Value;
    public static Sprite EmptySlot => emptySlot.Value;
    public static Sprite Button => button.Value;
    public static Sprite Field => fieldFrame.Value;
    public static Sprite CheckBox => box.Value;
    public static Sprite Bar => bar.Value;
    public static Sprite Check => check.Value;
    public static Sprite Knob => knob.Value;
    public static Sprite StickBase => disc.Value;

    /// <summary>A rounded frame with a vertical gradient and an edge line, sliced at <paramref name="border"/>.</summary>
    static Sprite Frame(string name, int size, int border, Color top, Color bottom, Color edge, float radius, float edgeWidth)
    {
        var p = new SpritePainter(size, size);
        p.RoundedRect(0, 0, size, size, radius, edge);
        p.RoundedRect(edgeWidth, edgeWidth, size - edgeWidth, size - edgeWidth, radius - edgeWidth, top,
            (x, y) => Color.Lerp(top, bottom, y / size));
        var s = p.ToSprite(name);
        s.Border = (border, border, border, border);
        return s;
    }

    public static void Register(AssetRegistry assets)
    {
        foreach (var s in new[] { Panel, Button, Field, CheckBox, Check, Knob, StickBase, Bar, EmptySlot, Vignette, FocusFrame }) assets.Register(s.Name, s);
    }
}
