/*
 * Turns the frame's list of texts into textured quads that face the camera, using rlgl's vertex
 * batch. Draw sorts the texts by depth and works out each one's scale and top-left corner, then
 * Glyphs walks the string and emits four vertices per visible glyph. Queued vertices are drawn
 * under the render state in force at the flush, so the batch is flushed before the state changes
 * and again before it is restored.
 */
using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Draws world-space text (damage numbers, signs) in the 3D pass as camera-facing glyph quads from the font atlas:
/// depth-tested, so walls hide what is behind them, with a dark outline for contrast.
/// </summary>
sealed unsafe class WorldTextPainter
{
    readonly FontLibrary fonts;
    /// <summary>
    /// Kept between calls so its storage is reused; Draw clears it before filling it.
    /// </summary>
    readonly List<(float Depth, TextMesh Text)> order = new();

    public WorldTextPainter(FontLibrary fonts) => this.fonts = fonts;

    sealed class FarFirst : IComparer<(float Depth, TextMesh Text)>
    {
        public static readonly FarFirst Instance = new();
        /// <summary>
        /// Operands are swapped to sort descending: depths 3 and 10 come out as 10, 3.
        /// </summary>
        public int Compare((float Depth, TextMesh Text) a, (float Depth, TextMesh Text) b) => b.Depth.CompareTo(a.Depth);
    }

    /// <summary>Draws inside the 3D pass; <paramref name="view"/> is the window's view matrix, <paramref name="colorScale"/> what the lit pass writes colours at.</summary>
    public void Draw(RenderList list, Matrix4x4 view, float colorScale)
    {
        if (list.Texts.Count == 0) return;
        // Rows hold the camera's world-space axes only in a column-vector layout such as raylib's;
        // a view matrix built by System.Numerics has them in columns.
        var right = new Vector3(view.M11, view.M12, view.M13);
        var up = new Vector3(view.M21, view.M22, view.M23);
        var forward = Vector3.Transform(MathX.Forward, list.CameraRotation);
        order.Clear();
        // Depth is the distance along the camera's forward axis, not the straight-line distance.
        foreach (var t in list.Texts)
            order.Add((Vector3.Dot(t.Transform.Position - list.CameraPosition, forward), t));
        // Far ones first, so that near ones blend over them.
        order.Sort(FarFirst.Instance);
        // Flushes geometry already queued, which would otherwise be drawn without culling or depth
        // writes.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        // Outline and face quads overlap in one plane, so depth written by one could hide the
        // next.
        RL.Rlgl.DisableDepthMask();
        foreach (var (_, t) in order)
        {
            float worldSize = t.CharacterSize * t.Transform.LossyScale.Y;
            // The atlas of the largest size keeps big labels crisp.
            var font = fonts.Get(72, t.Bold);
            // World units per atlas pixel: a worldSize of 0.36 over a BaseSize of 72 gives 0.005,
            // so 40 pixels span 0.2 units.
            float k = worldSize / font.BaseSize;
            float width = fonts.Measure(t.Text, font.BaseSize, t.Bold) * k;
            float ax = t.Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
                _ => 0.5f,
            };
            float ay = t.Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
                _ => 0.5f,
            };
            // Moves from the anchor to the top-left corner: LowerRight shifts a full width left
            // and a full height up.
            var origin = t.Transform.Position - right * (width * ax) + up * (worldSize * ay);
            RL.Rlgl.SetTexture(font.Texture.Id);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            if (t.Outline)
            {
                float o = worldSize * 0.06f;
                var dark = new Engine.Color(0.04f, 0.02f, 0.015f, 0.85f * t.Color.A);
                // Four dark copies, each shifted by 6% of the text height, go first so the face
                // covers their middle.
                Glyphs(font, t.Text, origin - right * o, right, up, k, dark, 1f);
                Glyphs(font, t.Text, origin + right * o, right, up, k, dark, 1f);
                Glyphs(font, t.Text, origin + up * o, right, up, k, dark, 1f);
                Glyphs(font, t.Text, origin - up * o, right, up, k, dark, 1f);
            }
            Glyphs(font, t.Text, origin, right, up, k, t.Color, colorScale);
            RL.Rlgl.End();
            RL.Rlgl.DrawRenderBatchActive();
        }
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One quad per glyph, laid out along <paramref name="right"/> and down along -<paramref name="up"/> from the top-left <paramref name="origin"/>.</summary>
    static void Glyphs(RL.Font font, string text, Vector3 origin, Vector3 right, Vector3 up, float k, Engine.Color color, float colorScale)
    {
        uint c = new Engine.Color(color.R * colorScale, color.G * colorScale, color.B * colorScale, color.A).ToRgba32();
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one glyph, so the extra step skips its low half.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            int g = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            if (cp != ' ')
            {
                // Widens the cell by the padding on each side; the offsets below shrink by the
                // same amount, so the glyph stays in place.
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                float gx = x + (info.OffsetX - pad) * k, gy = (info.OffsetY - pad) * k;
                var p0 = origin + right * gx - up * gy;
                var r = right * (sw * k);
                var d = -up * (sh * k);
                RL.Rlgl.Color4ub((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
                RL.Rlgl.TexCoord2f(sx / tw, sy / th); V(p0);
                RL.Rlgl.TexCoord2f(sx / tw, (sy + sh) / th); V(p0 + d);
                RL.Rlgl.TexCoord2f((sx + sw) / tw, (sy + sh) / th); V(p0 + d + r);
                RL.Rlgl.TexCoord2f((sx + sw) / tw, sy / th); V(p0 + r);
            }
            // Spaces advance too; a glyph with no advance uses its cell width.
            x += (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * k;
        }
    }

    static void V(Vector3 p) => RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
