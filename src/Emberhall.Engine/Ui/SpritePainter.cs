/*
 * Draws antialiased shapes into a floating-point RGBA buffer and converts it to a byte sprite at
 * the end. Each shape method hands Fill an inside test; Fill turns the share of samples hit into
 * an opacity, and Blend composites the colour over the buffer. Calls return the painter for
 * chaining, and their order matters because later shapes cover earlier ones. ToSprite comes last.
 */
using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Paints icons and panels into a sprite with smooth edges: each shape is a test "is this point inside", sampled
/// 4×4 times per pixel, and blended over what is there. Used once at start-up, never per frame.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>
    /// Four floats per pixel, rows from the top, colour not multiplied by alpha; starts fully
    /// transparent.
    /// </summary>
    readonly float[] rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills every pixel whose area lies inside <paramref name="inside"/> (coordinates in pixels, y down).</summary>
    public SpritePainter Fill(Func<float, float, bool> inside, Color color, Func<float, float, Color>? shade = null)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int hits = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel on each axis. With 8
                // of 16 inside, an opaque colour is blended at alpha 0.5.
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                if (hits == 0) continue;
                // The shade is asked once per pixel, at its centre, and replaces the flat colour
                // including its alpha.
                var c = shade?.Invoke(x + 0.5f, y + 0.5f) ?? color;
                Blend(x, y, c, c.A * hits / 16f);
            }
        return this;
    }

    void Blend(int x, int y, Color c, float a)
    {
        int i = (y * Width + x) * 4;
        float da = rgba[i + 3];
        // Source-over blending: 0.5 over an existing 0.5 gives 0.75, with the new colour weighing
        // two thirds. The sums are divided by the result alpha because the buffer holds
        // unmultiplied colour.
        float oa = a + da * (1 - a);
        // Two fully transparent layers would otherwise divide by zero.
        if (oa <= 0) return;
        rgba[i] = (c.R * a + rgba[i] * da * (1 - a)) / oa;
        rgba[i + 1] = (c.G * a + rgba[i + 1] * da * (1 - a)) / oa;
        rgba[i + 2] = (c.B * a + rgba[i + 2] * da * (1 - a)) / oa;
        rgba[i + 3] = oa;
    }

    public SpritePainter Circle(float cx, float cy, float r, Color color) =>
        Fill((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, color);

    /// <summary>
    /// The width grows inward from the outer radius: r 10 and width 2 cover distances 8 to 10.
    /// </summary>
    public SpritePainter Ring(float cx, float cy, float r, float width, Color color) => Fill((x, y) =>
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return d <= r && d >= r - width;
    }, color);

    public SpritePainter RoundedRect(float x0, float y0, float x1, float y1, float radius, Color color, Func<float, float, Color>? shade = null) =>
        Fill((x, y) => InRoundedRect(x, y, x0, y0, x1, y1, radius), color, shade);

    public static bool InRoundedRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Finds the nearest point of the rectangle shrunk by r, then tests the distance to it. For
        // a 10×10 box with r 3, (0.5, 0.5) is 12.5 squared from (3, 3), over 9, so outside; (5,
        // 0.5) is 6.25 from (5, 3), so inside. The clamp bounds stay ordered only while r is at
        // most half the shorter side.
        float cx = MathX.Clamp(x, x0 + r, x1 - r), cy = MathX.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>A closed polygon (even-odd rule).</summary>
    public SpritePainter Polygon(Color color, params Vector2[] points) => Fill((x, y) => InPolygon(points, x, y), color);

    public static bool InPolygon(Vector2[] p, float x, float y)
    {
        bool inside = false;
        // Flips for each edge crossed by a ray going right from the point; j starts at the last
        // point, which closes the outline. An edge counts only if its ends lie on different sides
        // of y, so horizontal edges are skipped and the divisor is never zero.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    /// <summary>A line with round ends.</summary>
    public SpritePainter Line(Vector2 a, Vector2 b, float width, Color color) => Fill((x, y) =>
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        // Limiting the projection to the segment is what rounds the ends. The small floor lets a
        // line whose ends coincide come out as a dot of diameter width.
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
        return Vector2.DistanceSquared(p, a + ab * t) <= width * width * 0.25f;
    }, color);

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[rgba.Length];
        // Blended values are clamped and rounded into a new array, so painting on afterwards
        // leaves this sprite unchanged.
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)MathF.Round(MathX.Clamp01(rgba[i]) * 255f);
        return new Sprite(name, Width, Height, bytes);
    }
}
