/*
 * Assembles the loading screen in one call to Build and returns the pieces a caller may want
 * later. Build lays out the widgets, then hands the fill, the percent label and the progress
 * delegate to a LoadingBar on the same root. Showing Root starts that component reading the
 * delegate each frame, so no code here moves the bar.
 */
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// The full-screen loading panel: the game's name, what is being loaded, and a bar with the real progress of the
/// work behind it. Built hidden, on a canvas over every other, so nothing can be pressed through it.
/// </summary>
public sealed class LoadingPanel
{
    public required GameObject Root { get; init; }
    public required LoadingBar Bar { get; init; }
    public required Text Caption { get; init; }

    const float Width = Engine.Canvas.ReferenceWidth, Height = Engine.Canvas.ReferenceHeight;
    const float BarWidth = 900f;

    public static LoadingPanel Build(string caption, Func<float> progress)
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", 50);
        var back = UiFactory.Image(canvas, "LoadingPanel", null, new Color(0.04f, 0.03f, 0.025f, 0.97f));
        back.RaycastTarget = true;
        back.RectTransform.Stretch();
        var root = back.GameObject;
        var title = UiFactory.Label(root, "Title", "Emberhall", 84f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(title.GameObject, 0f, Height / 2f - 200f, Width, 110f);
        title.Shadow = true;
        var text = UiFactory.Label(root, "Caption", caption, 32f, UiPalette.Parchment, TextAnchor.MiddleCenter);
        UiFactory.At(text.GameObject, 0f, Height / 2f - 40f, Width, 50f);
        var frame = UiFactory.Image(root, "BarBack", UiSprites.Bar, UiPalette.HealthBack.WithAlpha(0.9f));
        UiFactory.At(frame.GameObject, (Width - BarWidth) / 2f, Height / 2f + 40f, BarWidth, 30f);
        // Takes the same rectangle as BarBack, so the part not yet filled shows the back's colour;
        // move or resize both together.
        var fill = UiFactory.Image(root, "BarFill", UiSprites.Bar, UiPalette.Gold);
        UiFactory.At(fill.GameObject, (Width - BarWidth) / 2f, Height / 2f + 40f, BarWidth, 30f);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty to agree with the "0%" label. Later LoadingBar sets both: progress 0.426
        // fills 0.426 of the width and reads "43%".
        fill.FillAmount = 0f;
        var percent = UiFactory.Label(root, "Percent", "0%", 28f, UiPalette.TextDim, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(percent.GameObject, 0f, Height / 2f + 86f, Width, 40f);

        // LoadingBar may be enabled before its fields are set on the next line; its Refresh
        // accepts nulls and counts a missing delegate as zero.
        var bar = root.AddComponent<LoadingBar>();
        (bar.fill, bar.percent, bar.progress) = (fill, percent, progress);
        root.SetActive(false);
        return new LoadingPanel { Root = root, Bar = bar, Caption = text };
    }
}
