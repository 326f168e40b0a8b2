/*
 * Turns a marked-up string into positioned, single-style runs ready to draw. Build first has Parse
 * split the text into words, spaces and breaks that carry their style, then measures these pieces
 * and collects them into lines, and finally aligns each line and merges neighbours of equal style.
 * Sizes and offsets share the unit of the box and of the measurer's widths. Each Build replaces
 * the previous results in the same instance.
 */
using System.Numerics;
using System.Text;

namespace Emberhall.Engine;

/// <summary>A piece of one line in one style, placed relative to the text's rectangle.</summary>
public readonly record struct TextRun(string Text, Vector2 Offset, Color Color, bool Bold, float Width);

/// <summary>
/// Lays out a label: rich-text tags (&lt;b&gt;, &lt;color=#RRGGBB&gt; or a colour name), word wrapping to a width,
/// hard line breaks and alignment. The result is cached by the label and redone only when something changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Cleared and refilled by Build, and exposed directly through Runs, so a reference kept by a
    /// caller shows the newest layout.
    /// </summary>
    readonly List<TextRun> runs = new();
    readonly StringBuilder word = new();

    public IReadOnlyList<TextRun> Runs => runs;
    public float Height { get; private set; }
    public float Width { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>
    /// The smallest unit of layout: a word, one space or a hard break. A break has empty text and
    /// ends a line without ever being placed on one.
    /// </summary>
    readonly record struct Piece(string Text, Color Color, bool Bold, bool IsSpace, bool IsBreak);

    /// <summary>
    /// Colour names match in any letter case, whereas the tag words themselves are compared
    /// exactly.
    /// </summary>
    static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Hex("#e04a3a"), ["green"] = Color.Hex("#5fd068"),
        ["blue"] = Color.Hex("#4a8ae0"), ["yellow"] = Color.Hex("#f2d46b"), ["gold"] = Color.Hex("#e8b85a"),
        ["orange"] = Color.Hex("#f0903a"), ["cyan"] = Color.Hex("#5ae0e8"), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["purple"] = Color.Hex("#a060e0"),
    };

    /// <summary>Splits rich text into words, spaces and breaks with their styles.</summary>
    static List<Piece> Parse(string text, Color baseColor, bool baseBold, bool rich)
    {
        var pieces = new List<Piece>();
        var colors = new Stack<Color>();
        // A depth rather than a flag, so nested bold tags end only with the outermost closing one.
        int boldDepth = baseBold ? 1 : 0;
        var color = baseColor;
        var sb = new StringBuilder();
        // Ends the pending word in the current style. It has to run before colour or depth
        // changes, or the letters already read would take on the new style.
        void Flush()
        {
            if (sb.Length > 0) pieces.Add(new Piece(sb.ToString(), color, boldDepth > 0, false, false));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a closing bracket the '<' is treated as ordinary text.
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    bool known = true;
                    // The depth never falls below the base, so a closing tag cannot make a label
                    // that is bold as a whole thin.
                    if (tag.SequenceEqual("b")) { Flush(); boldDepth++; }
                    else if (tag.SequenceEqual("/b")) { Flush(); boldDepth = Math.Max(baseBold ? 1 : 0, boldDepth - 1); }
                    else if (tag.StartsWith("color="))
                    {
                        var value = tag[6..].Trim('"');
                        if (Color.TryParseHex(value, out var parsed) || Names.TryGetValue(value.ToString(), out parsed))
                        {
                            Flush();
                            colors.Push(color);
                            // The tag's alpha is multiplied by the label's, so a label faded to
                            // 0.5 also fades its coloured words.
                            color = parsed.WithAlpha(parsed.A * baseColor.A);
                        }
                        else known = false;
                    }
                    else if (tag.SequenceEqual("/color")) { Flush(); color = colors.Count > 0 ? colors.Pop() : baseColor; }
                    else known = false;
                    // Only a recognised tag is skipped. For an unknown tag or colour, the '<' and
                    // what follows are read on as visible text.
                    if (known) { i = close; continue; }
                }
            }
            if (c == '\n') { Flush(); pieces.Add(new Piece("", color, false, false, true)); continue; }
            // Each blank is a piece of its own, with a tab turned into a single space, so wrapping
            // can drop blanks one by one.
            if (c == ' ' || c == '\t') { Flush(); pieces.Add(new Piece(" ", color, boldDepth > 0, true, false)); continue; }
            if (c == '\r') continue;
            sb.Append(c);
        }
        Flush();
        return pieces;
    }

    /// <summary>Lays out <paramref name="text"/> in a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>.</summary>
    public void Build(string text, float size, Color color, bool bold, bool rich, bool wrap, TextAnchor anchor,
        float boxWidth, float boxHeight, float lineSpacing, ITextMeasurer measurer)
    {
        runs.Clear();
        var pieces = Parse(text ?? "", color, bold, rich);
        // At size 20 and spacing 1 a line is 24 high.
        float lineHeight = size * 1.2f * lineSpacing;
        var lines = new List<List<(Piece P, float W)>>();
        var line = new List<(Piece, float)>();
        float x = 0f;
        foreach (var p in pieces)
        {
            if (p.IsBreak) { lines.Add(line); line = new(); x = 0f; continue; }
            float w = measurer.Measure(p.Text, size, p.Bold);
            // The x > 0 test leaves a word wider than the box on its own line, overflowing,
            // instead of putting an empty line before it. The half unit absorbs rounding: in a box
            // of 100, x 70 plus a word of 30.4 still fits.
            if (wrap && !p.IsSpace && x > 0f && x + w > boxWidth + 0.5f)
            {
                // Blanks before a wrap are removed, as their width would shift centred and
                // right-aligned lines.
                while (line.Count > 0 && line[^1].Item1.IsSpace) { x -= line[^1].Item2; line.RemoveAt(line.Count - 1); }
                lines.Add(line);
                line = new();
                x = 0f;
            }
            // With wrapping on, blanks at the start of later lines are dropped; on the first line
            // they stay as an indent.
            if (p.IsSpace && x == 0f && lines.Count > 0 && wrap) continue;
            line.Add((p, w));
            x += w;
        }
        // The last line has no break to close it. Empty text therefore still counts as one line,
        // and a trailing newline adds an empty one.
        lines.Add(line);

        LineCount = lines.Count;
        Height = lines.Count * lineHeight;
        // Text taller than the box gets a negative top: it overflows evenly when centred
        // vertically and upward when bottom-aligned.
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (boxHeight - Height) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => boxHeight - Height,
            _ => 0f,
        };
        float maxWidth = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float lw = 0f;
            foreach (var (_, w) in l) lw += w;
            maxWidth = MathF.Max(maxWidth, lw);
            float left = anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (boxWidth - lw) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => boxWidth - lw,
                _ => 0f,
            };
            // Centres the letters in their line: with size 20 and line height 24, the second line
            // starts at top + 24 + 2.
            float y = top + li * lineHeight + (lineHeight - size) * 0.5f;
            // Neighbouring pieces of one style become one run.
            float cx = left;
            int k = 0;
            while (k < l.Count)
            {
                var (p0, _) = l[k];
                word.Clear();
                float runWidth = 0f;
                // Spaces carry a style too, so words and the blanks between them join into one run
                // whose width is the sum of the measured pieces.
                while (k < l.Count && l[k].P.Color == p0.Color && l[k].P.Bold == p0.Bold)
                {
                    word.Append(l[k].P.Text);
                    runWidth += l[k].W;
                    k++;
                }
                string s = word.ToString();
                // A run of blanks alone is not emitted, but cx still advances by its width so that
                // the next run keeps its place.
                if (s.Trim().Length > 0) runs.Add(new TextRun(s, new Vector2(cx, y), p0.Color, p0.Bold, runWidth));
                cx += runWidth;
            }
        }
        Width = maxWidth;
    }
}
