/*
 * Turns a frame's UI commands into raylib calls in list order, so later commands cover earlier
 * ones. Each command first sets the scissor it needs, then goes by its kind to the image, text or
 * plain rectangle path. Images are fitted, cut to their fill and drawn flat, stretched,
 * nine-sliced or as a pie, with sprite pixels uploaded on first use and kept as textures between
 * frames. Text comes from a laid-out list of runs, each drawn with a font for its size and weight.
 * Drawing and disposal both need the window's GL context.
 */
using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>Draws the UI draw list: plain and sprite images (stretched, nine-slice, filled), rich text, carets.</summary>
sealed unsafe class UiPainter : IDisposable
{
    readonly FontLibrary fonts;
    readonly Utf8Cache utf8 = new();
    /// <summary>
    /// Keyed by sprite id; the version says which state of the pixels was uploaded, so a sprite
    /// whose version changes is uploaded again.
    /// </summary>
    readonly Dictionary<int, (RL.Texture2D Texture, int Version)> textures = new();
    /// <summary>
    /// Mirrors the scissor state set in raylib, so that SetClip can skip calls that change nothing.
    /// </summary>
    bool clipping;
    Rect clip;

    public UiPainter(FontLibrary fonts) => this.fonts = fonts;

    RL.Texture2D TextureOf(Sprite s)
    {
        if (textures.TryGetValue(s.Id, out var t) && t.Version == s.Version) return t.Texture;
        // On a miss the lookup leaves a default texture with id 0, so only an outdated upload is
        // freed here.
        if (t.Texture.Id != 0) UnloadTexture(t.Texture);
        RL.Texture2D tex;
        // Pinned just for the upload, which copies the pixels to the GPU. raylib reads width ×
        // height × 4 bytes. The image must not be unloaded, as its memory belongs to the sprite.
        fixed (byte* p = s.Pixels)
        {
            var image = new RL.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(image);
        }
        SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        textures[s.Id] = (tex, s.Version);
        return tex;
    }

    public void Draw(UiDrawList list)
    {
        clipping = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list.Commands[i];
            SetClip(c.Clipped, c.Clip);
            switch (c.Kind)
            {
                case UiDrawKind.Image: DrawImage(ref c); break;
                case UiDrawKind.Text: DrawText(ref c); break;
                case UiDrawKind.Rect: DrawRectangleRec(ToRect(c.Rect), RaylibRenderer.ToRl(c.Color)); break;
            }
        }
        // Leaves the scissor off for whatever is drawn next, which is also what the reset at the
        // start of the next Draw relies on.
        SetClip(false, default);
    }

    void SetClip(bool on, Rect r)
    {
        // While clipping stays off the rectangle is irrelevant; while it stays on, only a
        // different one counts. Each real change makes raylib flush its batch, so skipping repeats
        // keeps draw calls down.
        if (on == clipping && (!on || r == clip)) return;
        if (clipping) EndScissorMode();
        clipping = on;
        clip = r;
        if (on) BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    static RL.Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    void DrawImage(ref UiDrawCommand c)
    {
        var img = c.Image!;
        var color = RaylibRenderer.ToRl(c.Color);
        var r = c.Rect;
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        var sprite = img.Sprite;
        if (img.PreserveAspect && sprite != null)
        {
            // The smaller ratio fits both sides: a 64×32 sprite in a 100×100 box gets k = 1.5625,
            // so it is drawn 100×50 and starts 25 down.
            float k = MathF.Min(r.Width / sprite.Width, r.Height / sprite.Height);
            float w = sprite.Width * k, h = sprite.Height * k;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0f) return;
        if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(sprite, r, fill, img.FillReversed, color);
            return;
        }
        var src = sprite != null ? new RL.Rectangle(0, 0, sprite.Width, sprite.Height) : default;
        if (img.FillMethod == FillMethod.Horizontal && fill < 1f)
        {
            // Target and source are cut by the same fraction, so the picture is revealed rather
            // than squeezed. Reversed at 0.25, a 200 wide image shows its rightmost 50, taken from
            // the last quarter of the sprite.
            float w = r.Width * fill;
            r = img.FillReversed ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            if (sprite != null) src = img.FillReversed
                ? new RL.Rectangle(sprite.Width * (1 - fill), 0, sprite.Width * fill, sprite.Height)
                : new RL.Rectangle(0, 0, sprite.Width * fill, sprite.Height);
        }
        else if (img.FillMethod == FillMethod.Vertical && fill < 1f)
        {
            // Y grows downwards, so the normal fill rises from the bottom edge and the reversed
            // one hangs from the top.
            float h = r.Height * fill;
            r = img.FillReversed ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            if (sprite != null) src = img.FillReversed
                ? new RL.Rectangle(0, 0, sprite.Width, sprite.Height * fill)
                : new RL.Rectangle(0, sprite.Height * (1 - fill), sprite.Width, sprite.Height * fill);
        }
        if (sprite == null)
        {
            DrawRectangleRec(ToRect(r), color);
            return;
        }
        var tex = TextureOf(sprite);
        // Any fill method, even at full, takes the plain stretched path below instead.
        if (sprite.IsNineSlice && img.FillMethod == FillMethod.None)
        {
            var (left, top, right, bottom) = sprite.Border;
            // Borders shrink with the canvas so that panels keep their proportions at small window sizes.
            float k = MathF.Min(1f, MathF.Min(r.Width / (left + right + 1), r.Height / (top + bottom + 1)));
            // The 0.35 floor limits only the canvas scale; a tight rectangle can still push k
            // lower. With borders of 20 all round, a 400×30 panel allows 30 / 41 = 0.73, and a
            // scale of 0.5 then brings k to 0.5.
            k = MathF.Min(k, MathF.Max(0.35f, c.Scale));
            // raylib's nine-patch draws borders at their source size, so shrunken ones need the
            // grid drawn by hand.
            if (k < 0.999f)
            {
                DrawNineSliceScaled(tex, sprite, r, k, color);
                return;
            }
            var info = new RL.NPatchInfo { Source = src, Left = left, Top = top, Right = right, Bottom = bottom, Layout = RL.NPatchLayout.NinePatch };
            DrawTextureNPatch(tex, info, ToRect(r), Vector2.Zero, 0f, color);
            return;
        }
        DrawTexturePro(tex, src, ToRect(r), Vector2.Zero, 0f, color);
    }

    static void DrawNineSliceScaled(RL.Texture2D tex, Sprite s, Rect r, float k, RL.Color color)
    {
        var (l, t, rr, b) = s.Border;
        Span<float> sx = stackalloc float[] { 0, l, s.Width - rr, s.Width };
        Span<float> sy = stackalloc float[] { 0, t, s.Height - b, s.Height };
        // Only the borders scale by k; the middle takes what is left. At 100 wide with borders of
        // 20 and k = 0.5 the cuts fall at 0, 10, 90 and 100.
        Span<float> dx = stackalloc float[] { r.X, r.X + l * k, r.XMax - rr * k, r.XMax };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + t * k, r.YMax - b * k, r.YMax };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var src = new RL.Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new RL.Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width > 0 && dst.Height > 0) DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            }
    }

    /// <summary>A clockwise pie from the top (a cooldown dial), as a fan of textured triangles.</summary>
    void DrawRadial(Sprite? sprite, Rect r, float fill, bool reversed, RL.Color color)
    {
        var center = r.Center;
        const int Segments = 48;
        // The steps divide the filled angle evenly, so the last one ends exactly on it: a fill of
        // 0.25 gives 12 triangles of 7.5 degrees.
        int n = Math.Max(1, (int)MathF.Ceiling(Segments * fill));
        uint texId = sprite != null ? TextureOf(sprite).Id : RL.Rlgl.GetTextureIdDefault();
        RL.Rlgl.SetTexture(texId);
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Half the diagonal is at most 0.71 of the longer side, so each ray passes the border and
        // Edge cuts it there.
        float radius = MathF.Max(r.Width, r.Height);
        for (int i = 0; i < n; i++)
        {
            float a0 = fill * i / n * MathF.Tau, a1 = fill * (i + 1) / n * MathF.Tau;
            if (reversed) { a0 = -a0; a1 = -a1; }
            var p0 = Edge(r, center, a0, radius);
            var p1 = Edge(r, center, a1, radius);
            Vertex(r, center);
            // Negated angles turn the other way, so the points swap to keep the winding; rlgl
            // culls back faces by default.
            if (reversed) { Vertex(r, p0); Vertex(r, p1); }
            else { Vertex(r, p1); Vertex(r, p0); }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static Vector2 Edge(Rect r, Vector2 c, float angle, float radius)
    {
        // Angle 0 points up, as Y grows downwards, and growing angles turn clockwise.
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
        // Clipped to the rectangle so that the fill covers the whole image at 100 %.
        float tx = d.X != 0 ? (d.X > 0 ? (r.XMax - c.X) / d.X : (r.X - c.X) / d.X) : float.MaxValue;
        // An axis the ray does not move along gets a huge factor and drops out of the minimum.
        // Straight up in a 100×40 box, ty is -20 / -100 = 0.2, which ends 20 above the centre.
        float ty = d.Y != 0 ? (d.Y > 0 ? (r.YMax - c.Y) / d.Y : (r.Y - c.Y) / d.Y) : float.MaxValue;
        return c + d * MathF.Min(1f, MathF.Min(tx, ty));
    }

    static void Vertex(Rect r, Vector2 p)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        RL.Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(ref UiDrawCommand c)
    {
        var t = c.Text!;
        var layout = t.GetLayout(fonts, c.Scale);
        float size = t.DrawnFontSize * c.Scale;
        if (size < 1f) return;
        float alpha = c.Color.A;
        var tint = t.Tint;
        var runs = layout.Runs;
        // Indexed, not foreach: enumerating the read-only list would box an enumerator per label per frame.
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var pos = new Vector2(c.Rect.X + run.Offset.X * c.Scale, c.Rect.Y + run.Offset.Y * c.Scale);
            var font = fonts.Get(size, run.Bold);
            var bytes = utf8.Get(run.Text);
            float spacing = fonts.Spacing(size);
            fixed (byte* p = bytes)
            {
                // Drawn before the run so that it lies underneath, offset equally right and down
                // by at least one pixel.
                if (t.Shadow)
                    DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Max(1, size * 0.06f)), size, spacing, new RL.Color(0, 0, 0, (int)(160 * alpha)));
                var col = (run.Color * tint).WithAlpha(run.Color.A * tint.A);
                DrawTextEx(font, (sbyte*)p, pos, size, spacing, RaylibRenderer.ToRl(col));
            }
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) UnloadTexture(tex);
        // Emptied so that a second Dispose does not free the same textures again.
        textures.Clear();
    }
}
