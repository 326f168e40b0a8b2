/*
 * Loads a regular and a bold font at a few fixed sizes and serves both drawing and text measuring
 * from them. The constructor picks a path, loads the regular face, then looks for a bold file
 * beside it, and falls back to raylib's default font if the regular face fails. Get and Measure
 * choose the size through the same Pick, so layout widths and drawn glyphs come from the same
 * font. Loading and unloading touch GL textures, so the window must be open for the constructor
 * and still open for Dispose.
 */
using System.Diagnostics;
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// The UI's fonts: a system font that has the glyphs the game's texts use (Latin with accents, "–", "’", "…"),
/// regular and bold, loaded at several sizes with exactly those code points. Without one, raylib's built-in
/// font is used and a warning is logged. Also measures text for the UI layout.
/// </summary>
sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because Pick takes the first entry that is large enough. The
    /// index into this array is also the index into regular and bold.
    /// </summary>
    public static readonly int[] Sizes = [20, 32, 48, 72];

    /// <summary>
    /// Tried from top to bottom; the first file that exists wins.
    /// </summary>
    static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    readonly RL.Font[] regular = new RL.Font[Sizes.Length];
    readonly RL.Font[] bold = new RL.Font[Sizes.Length];
    /// <summary>
    /// Advance widths by code point, in pixels at the font's base size. There is one dictionary per
    /// size and weight, at index size * 2, plus 1 for bold, since the widths differ between them.
    /// </summary>
    readonly Dictionary<int, float>[] advances = new Dictionary<int, float>[Sizes.Length * 2];
    /// <summary>
    /// True when the fonts are raylib's own, which need letter spacing and must not be unloaded
    /// here.
    /// </summary>
    readonly bool builtIn;

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    public int Version { get; } = 1;

    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 383; c++) cps.Add(c);
        // 0x00D7 already lies in the 160 to 383 range, so Distinct drops it: 95 + 224 + 16 gives
        // 335 code points.
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return cps.Distinct().ToArray();
    }

    public FontLibrary(Logger log)
    {
        for (int i = 0; i < advances.Length; i++) advances[i] = new Dictionary<int, float>();
        string? env = Environment.GetEnvironmentVariable("EMBERHALL_FONT");
        // A non-empty variable replaces the search altogether: if that file fails to load, the
        // built-in font is used and Find is not tried.
        string? path = env is { Length: > 0 } ? env : Find();
        var cps = Codepoints();
        if (path != null && TryLoad(path, cps, regular, log))
        {
            RegularPath = path;
            string? boldPath = BoldFor(path);
            // Without a usable bold file the bold slots share the regular fonts and their
            // textures, which is why Dispose has to skip repeats.
            if (boldPath != null && TryLoad(boldPath, cps, bold, log)) BoldPath = boldPath;
            else Array.Copy(regular, bold, regular.Length);
            log.Info($"UI font: {Path.GetFileName(path)}{(BoldPath != null ? $" and {Path.GetFileName(BoldPath)}" : "")}.");
            return;
        }
        builtIn = true;
        log.Warning(path == null
            ? "No system font with the game's glyphs was found (looked for DejaVu Sans, Noto Sans, Arial, Segoe UI); using the built-in font, which lacks \"–\", \"’\" and \"…\"."
            : $"The font {path} could not be loaded; using the built-in font, which lacks \"–\", \"’\" and \"…\".");
        var f = RL.Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++) regular[i] = bold[i] = f;
    }

    static string? Find()
    {
        foreach (var p in RegularCandidates)
            if (File.Exists(p)) return p;
        // fontconfig: the best sans-serif face that covers the needed punctuation.
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            // The charset is in hexadecimal: the en dash, the right single quote and the ellipsis.
            psi.ArgumentList.Add("sans-serif:charset=2013 2019 2026");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // fontconfig may answer with another kind of file, such as a .ttc collection; only
            // .ttf and .otf are accepted.
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Reached where fc-match is not installed; the caller then takes the built-in font.
            return null;
        }
    }

    static string? BoldFor(string path)
    {
        string dir = Path.GetDirectoryName(path) ?? "";
        string name = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        // Covers several naming habits: DejaVuSans gives DejaVuSans-Bold, NotoSans-Regular gives
        // NotoSans-Bold, arial gives arialbd and segoeui gives segoeuib.
        foreach (var candidate in new[] { name + "-Bold", name.Replace("-Regular", "-Bold"), name + "bd", name + "b" })
        {
            var p = Path.Combine(dir, candidate + ext);
            // Replace returns the name unchanged when it has no "-Regular", so the regular file
            // itself has to be ruled out.
            if (p != path && File.Exists(p)) return p;
        }
        return null;
    }

    static bool TryLoad(string path, int[] cps, RL.Font[] into, Logger log)
    {
        if (!File.Exists(path)) return false;
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var f = RL.Raylib.LoadFontEx(path, Sizes[i], cps, cps.Length);
                // raylib hands back its default font when a file cannot be loaded, so a matching
                // texture id means failure. The sizes loaded before it are then released, but the
                // default font is left alone.
                if (f.GlyphCount <= 0 || f.Texture.Id == 0 || f.Texture.Id == RL.Raylib.GetFontDefault().Texture.Id)
                {
                    for (int k = 0; k < i; k++) RL.Raylib.UnloadFont(into[k]);
                    return false;
                }
                RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
                into[i] = f;
            }
            return true;
        }
        catch (Exception ex)
        {
            log.Warning($"Font {path}: {ex.Message}");
            return false;
        }
    }

    int Pick(float size)
    {
        // Allows about 5% of enlargement before moving up a size: 33 needs 31.35 and takes 32,
        // while 34 needs 32.3 and takes 48. Anything too large for the list gets the last size.
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.95f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>The loaded font that suits drawing at <paramref name="size"/> pixels.</summary>
    public RL.Font Get(float size, bool isBold) => (isBold ? bold : regular)[Pick(size)];

    public float Measure(ReadOnlySpan<char> text, float size, bool isBold)
    {
        int i = Pick(size);
        var font = (isBold ? bold : regular)[i];
        var cache = advances[i * 2 + (isBold ? 1 : 0)];
        float sum = 0f;
        for (int k = 0; k < text.Length; k++)
        {
            int cp = text[k];
            // A surrogate pair is one code point, so the second half is skipped.
            if (char.IsHighSurrogate(text[k]) && k + 1 < text.Length) { cp = char.ConvertToUtf32(text[k], text[k + 1]); k++; }
            if (!cache.TryGetValue(cp, out float adv))
            {
                int g = RL.Raylib.GetGlyphIndex(font, cp);
                // A glyph with no advance counts with the width of its rectangle in the texture.
                adv = font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width;
                cache[cp] = adv;
            }
            sum += adv;
        }
        // Spacing between letters as DrawTextEx puts it: one pixel per letter at the base size.
        float scale = size / font.BaseSize;
        return sum * scale + MathF.Max(0, text.Length - 1) * Spacing(size);
    }

    /// <summary>
    /// Loaded fonts carry their spacing in their advances. The built-in one gets a tenth of the
    /// size, so three letters at size 20 gain two gaps of 2 pixels.
    /// </summary>
    public float Spacing(float size) => builtIn ? size / 10f : 0f;

    public void Dispose()
    {
        if (builtIn) return;
        // Regular and bold may hold the same font, and unloading it twice would free its memory
        // twice.
        var unloaded = new HashSet<uint>();
        foreach (var f in regular.Concat(bold))
            if (f.Texture.Id != 0 && unloaded.Add(f.Texture.Id)) RL.Raylib.UnloadFont(f);
    }
}
