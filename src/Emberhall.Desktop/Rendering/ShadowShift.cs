namespace Emberhall.Desktop.Rendering;

/// <summary>A rectangle of shadow-map texels, in the GL's way up (row 0 at the bottom).</summary>
readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Whether a disc at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="radius"/> texels may
    /// cover a texel of the rectangle (its bounding square is tested).</summary>
    public bool Touches(float x, float y, float radius) =>
        x + radius >= X && x - radius <= X + Width && y + radius >= Y && y - radius <= Y + Height;
}

/// <summary>
/// What moving the sun's square by whole texels does to a map drawn before: the texels it keeps (copied over by
/// the shift) and the strips along the edges it uncovers, which must be drawn afresh. A shift of
/// (<c>dx</c>, <c>dy</c>) texels means texel (u, v) of the new map shows what texel (u + dx, v + dy) of the old one did.
/// </summary>
static class ShadowShift
{
    /// <summary>Whether anything of the old map is still on the new one.</summary>
    public static bool Keeps(int dx, int dy, int size) => Math.Abs(dx) < size && Math.Abs(dy) < size;

    /// <summary>The texels of the old map still shown, and where they land in the new one.</summary>
    public static (TexelRect From, TexelRect To) Copy(int dx, int dy, int size)
    {
        int w = size - Math.Abs(dx), h = size - Math.Abs(dy);
        return (new TexelRect(Math.Max(0, dx), Math.Max(0, dy), w, h), new TexelRect(Math.Max(0, -dx), Math.Max(0, -dy), w, h));
    }

    /// <summary>The uncovered texels as at most two rectangles that do not overlap: the columns uncovered (the full
    /// height) and the rows uncovered (beside those columns). Returns how many were written.</summary>
    public static int Strips(int dx, int dy, int size, Span<TexelRect> into)
    {
        int n = 0;
        int cols = Math.Min(size, Math.Abs(dx)), rows = Math.Min(size, Math.Abs(dy));
        if (cols > 0) into[n++] = new TexelRect(dx > 0 ? size - cols : 0, 0, cols, size);
        if (rows > 0 && cols < size) into[n++] = new TexelRect(dx > 0 ? 0 : cols, dy > 0 ? size - rows : 0, size - cols, rows);
        return n;
    }
}
