/*
 * Decodes a screenshot file into a managed pixel array once, in the constructor, and answers every
 * later question from that array. Mean averages a rectangle, and Warmth and LumaDeviation build on
 * it; Difference compares two pictures at the same coordinates. Rectangles include x0 and y0 but
 * stop before x1 and y1, and results are on the 0–255 channel scale.
 */
using RL = Raylib_cs;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>A screenshot's pixels, read with raylib's image loader (no window needed).</summary>
public sealed class Picture
{
    readonly RL.Color[] pixels;

    public int Width { get; }
    public int Height { get; }

    public unsafe Picture(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}");
        var image = RL.Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable picture");
        Width = image.Width;
        Height = image.Height;
        var colors = RL.Raylib.LoadImageColors(image);
        // The span only views raylib's native memory, so the pixels must be copied out before the
        // two unloads below free it.
        pixels = new ReadOnlySpan<RL.Color>(colors, Width * Height).ToArray();
        RL.Raylib.UnloadImageColors(colors);
        RL.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Pixels lie row by row: at width 1280, (2, 1) is index 1282.
    /// </summary>
    public RL.Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>Mean red, green, blue and luminance over a rectangle.</summary>
    public (double R, double G, double B, double Luma) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = this[x, y];
                r += c.R; g += c.G; b += c.B; n++;
            }
        r /= n; g /= n; b /= n;
        return (r, g, b, 0.2126 * r + 0.7152 * g + 0.0722 * b);
    }

    /// <summary>Warmth: how much redder than blue a region is.</summary>
    public double Warmth(int x0, int y0, int x1, int y1)
    {
        var m = Mean(x0, y0, x1, y1);
        return m.R - m.B;
    }

    /// <summary>
    /// Standard deviation of luminance about the whole picture's mean, near 0 for a single flat
    /// colour. Only every fourth pixel each way is sampled: 320 × 180 at 1280×720.
    /// </summary>
    public double LumaDeviation()
    {
        var all = Mean(0, 0, Width, Height).Luma;
        double sum = 0;
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var c = this[x, y];
                double l = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B - all;
                sum += l * l;
            }
        return Math.Sqrt(sum / ((Height / 4) * (Width / 4)));
    }

    /// <summary>Mean absolute difference of two pictures over a rectangle, per channel.</summary>
    public static double Difference(Picture a, Picture b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                // Three channels count per pixel, so a change of 30 in red alone averages 10.
                n += 3;
            }
        return sum / n;
    }
}
