using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class ShadowShiftTests
{
    public static TheoryData<int, int> Shifts => new() { { 0, 0 }, { 3, 0 }, { -3, 0 }, { 0, 5 }, { 0, -5 }, { 2, -7 }, { -7, 1 }, { 7, 7 }, { -1, -1 } };

    /// <summary>Which rectangle covers each texel of the new map: the copy ('c') or a strip ('0', '1').</summary>
    static char[,] Cover(int dx, int dy, int size)
    {
        var cover = new char[size, size];
        var (from, to) = ShadowShift.Copy(dx, dy, size);
        void Fill(TexelRect r, char mark)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
                for (int y = r.Y; y < r.Y + r.Height; y++)
                {
                    Assert.InRange(x, 0, size - 1);
                    Assert.InRange(y, 0, size - 1);
                    Assert.True(cover[x, y] == '\0', $"texel ({x}, {y}) covered twice, by '{cover[x, y]}' and '{mark}'");
                    cover[x, y] = mark;
                }
        }
        Assert.Equal((from.Width, from.Height), (to.Width, to.Height));
        // The copy lands each old texel (u + dx, v + dy) on the new texel (u, v).
        Assert.Equal((from.X - to.X, from.Y - to.Y), (dx, dy));
        Fill(to, 'c');
        Span<TexelRect> strips = stackalloc TexelRect[2];
        int n = ShadowShift.Strips(dx, dy, size, strips);
        for (int i = 0; i < n; i++)
        {
            Assert.False(strips[i].IsEmpty);
            Fill(strips[i], (char)('0' + i));
        }
        return cover;
    }

    [Theory]
    [MemberData(nameof(Shifts))]
    public void The_copy_and_the_strips_cover_the_new_map_once_each(int dx, int dy)
    {
        const int size = 8;
        var cover = Cover(dx, dy, size);
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
            {
                Assert.True(cover[x, y] != '\0', $"texel ({x}, {y}) left undrawn after a shift of ({dx}, {dy})");
                // A texel is copied exactly when the old map had it.
                bool old = x + dx is >= 0 and < size && y + dy is >= 0 and < size;
                Assert.Equal(old, cover[x, y] == 'c');
            }
    }

    [Fact]
    public void A_shift_of_the_whole_square_or_more_keeps_nothing()
    {
        Assert.True(ShadowShift.Keeps(7, -7, 8));
        Assert.False(ShadowShift.Keeps(8, 0, 8));
        Assert.False(ShadowShift.Keeps(0, -9, 8));
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected texel {expected}, got {actual}");

    [Fact]
    public void A_texel_of_the_square_is_where_the_sun_sees_the_point()
    {
        var sun = MathX.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), MathX.Up);
        var right = Vector3.Transform(MathX.Right, sun);
        var up = Vector3.Transform(MathX.Up, sun);
        var square = new ShadowSquare(sun, 10, -4, 0.5f, 64);
        // The square's middle is texel (10, -4) of the sun's grid: a point there sits mid-map.
        var middle = right * 5f + up * -2f;
        Near(new Vector2(32, 32), square.TexelOf(middle));
        Near(new Vector2(34, 31), square.TexelOf(middle + right - up * 0.5f));
        // Along the sun's rays a point keeps its texel.
        Near(new Vector2(32, 32), square.TexelOf(middle + Vector3.Transform(MathX.Forward, sun) * 9f));
        Assert.True(square.Touches(middle + right * 16.4f, 0.5f));
        Assert.False(square.Touches(middle + right * 17f, 0.4f));
    }
}
