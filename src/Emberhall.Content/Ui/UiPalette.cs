/*
 * Holds the shared colours that UiFactory gives to text and UiSprites and TouchControls paint into
 * sprites. Those sprites are painted once and kept, so a colour here is baked into them at first
 * use.
 */
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>The UI's colours: dark translucent panels with gold accents.</summary>
public static class UiPalette
{
    /// <summary>
    /// The last two hex digits are alpha: d9 is 217 of 255, about 85% opaque.
    /// </summary>
    public static readonly Color Panel = Color.Hex("#17110dd9");
    public static readonly Color PanelEdge = Color.Hex("#c9a24a");
    public static readonly Color Gold = Color.Hex("#e8c170");
    public static readonly Color GoldDeep = Color.Hex("#a77b2c");
    public static readonly Color Parchment = Color.Hex("#efe3c8");
    public static readonly Color TextDim = Color.Hex("#b9a98c");
    public static readonly Color ButtonTop = Color.Hex("#5e4430");
    public static readonly Color ButtonBottom = Color.Hex("#35261a");
    public static readonly Color Field = Color.Hex("#0d0a08e6");
    public static readonly Color Health = Color.Hex("#5fd068");
    public static readonly Color HealthBack = Color.Hex("#3a1412");
    public static readonly Color Energy = Color.Hex("#5ae0e8");
}
