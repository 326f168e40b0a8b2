using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Rendering;

/// <summary>Draws world-space text (damage numbers, signs) facing the camera, sized by distance, with a dark outline.</summary>
sealed unsafe class WorldTextPainter
{
    readonly FontLibrary fonts;
    readonly Utf8Cache utf8 = new();
    readonly List<(float Depth, TextMesh Text)> order = new();

    public WorldTextPainter(FontLibrary fonts) => this.fonts = fonts;

    sealed class FarFirst : IComparer<(float Depth, TextMesh Text)>
    {
        public static readonly FarFirst Instance = new();
        public int Compare((float Depth, TextMesh Text) a, (float Depth, TextMesh Text) b) => b.Depth.CompareTo(a.Depth);
    }

    public void Draw(RenderList list, Camera camera, int width, int height)
    {
        if (list.Texts.Count == 0) return;
        order.Clear();
        foreach (var t in list.Texts)
        {
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            if (p.Z > camera.NearClip) order.Add((p.Z, t));
        }
        // Far ones first, so that near ones cover them.
        order.Sort(FarFirst.Instance);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        foreach (var (z, t) in order)
        {
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            float worldSize = t.CharacterSize * t.Transform.LossyScale.Y;
            float size = worldSize / (2f * z * tanHalf) * height;
            if (size < 4f || size > height) continue;
            float w = fonts.Measure(t.Text, size, t.Bold);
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
            var pos = new Vector2(p.X - w * ax, p.Y - size * ay);
            var font = fonts.Get(size, t.Bold);
            float spacing = fonts.Spacing(size);
            var bytes = utf8.Get(t.Text);
            fixed (byte* s = bytes)
            {
                if (t.Outline)
                {
                    float o = MathF.Max(1f, size * 0.06f);
                    var dark = new RL.Color(10, 6, 4, (int)(220 * t.Color.A));
                    DrawTextEx(font, (sbyte*)s, pos + new Vector2(-o, 0), size, spacing, dark);
                    DrawTextEx(font, (sbyte*)s, pos + new Vector2(o, 0), size, spacing, dark);
                    DrawTextEx(font, (sbyte*)s, pos + new Vector2(0, -o), size, spacing, dark);
                    DrawTextEx(font, (sbyte*)s, pos + new Vector2(0, o), size, spacing, dark);
                }
                DrawTextEx(font, (sbyte*)s, pos, size, spacing, RaylibRenderer.ToRl(t.Color));
            }
        }
    }
}
