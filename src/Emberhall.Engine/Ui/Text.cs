namespace Emberhall.Engine;

/// <summary>A label: a string in a colour and size, aligned in its rectangle, wrapped, with bold and colour tags.</summary>
public sealed class Text : Graphic
{
    readonly TextLayout layout = new();
    (string, float, Color, bool, bool, bool, TextAnchor, float, float, float, int, ITextMeasurer?) layoutKey;

    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Height of the letters in reference units (1080 high).</summary>
    public float FontSize { get; set; } = 32f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>False for text whose size is part of a drawing (a glyph's letter): the player's text size leaves it be.</summary>
    public bool FollowsTextScale { get; set; } = true;

    /// <summary>The size drawn: <see cref="FontSize"/> times the player's text size (set by the UI each frame).</summary>
    public float DrawnFontSize => FontSize * appliedTextScale;

    float appliedTextScale = 1f;

    internal void ApplyTextScale(float scale) => appliedTextScale = FollowsTextScale ? scale : 1f;

    /// <summary>A dark shadow under the letters for contrast on busy backgrounds.</summary>
    public bool Shadow { get; set; }

    /// <summary>The layout in reference units for the current rectangle (redone only when something changed).</summary>
    public TextLayout GetLayout(ITextMeasurer measurer, float scale)
    {
        var r = RectTransform.Rect;
        var key = (Value, DrawnFontSize, Color, Bold, RichText, Wrap, Alignment, r.Width, r.Height, scale, measurer.Version, measurer);
        if (key != layoutKey)
        {
            layoutKey = key;
            // Measured at the drawn pixel size, then brought back to reference units.
            var scaled = new ScaledMeasurer(measurer, scale);
            layout.Build(Value, DrawnFontSize, Color, Bold, RichText, Wrap, Alignment, r.Width, r.Height, LineSpacing, scaled);
        }
        return layout;
    }

    sealed class ScaledMeasurer(ITextMeasurer inner, float scale) : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float size, bool bold) => inner.Measure(text, size * scale, bold) / MathF.Max(1e-4f, scale);
        public int Version => inner.Version;
    }
}
