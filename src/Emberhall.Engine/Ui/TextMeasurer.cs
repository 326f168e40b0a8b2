namespace Emberhall.Engine;

/// <summary>Widths of text in a font; the desktop supplies its font's, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> drawn at <paramref name="size"/> pixels high.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Changes when the fonts change, so that cached layouts are redone.</summary>
    int Version { get; }
}

/// <summary>Half an em per character: close enough for layout without a font.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();
    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 0.58f : 0.52f);
    public int Version => 0;
}
