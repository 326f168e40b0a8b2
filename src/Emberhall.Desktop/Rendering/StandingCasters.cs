using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>The sun's shadow square as texels: where a world point falls in the map, for a square moved in whole texels.</summary>
readonly struct ShadowSquare
{
    readonly Vector3 right, up;
    readonly float half;
    public readonly int X, Y, Size;
    public readonly float Texel;

    /// <param name="x">The square's middle along the sun's right, in whole texels.</param>
    /// <param name="y">The square's middle along the sun's up, in whole texels.</param>
    public ShadowSquare(Quaternion sun, int x, int y, float texel, int size)
    {
        right = Vector3.Transform(MathX.Right, sun);
        up = Vector3.Transform(MathX.Up, sun);
        X = x;
        Y = y;
        Texel = texel;
        Size = size;
        half = size * 0.5f;
    }

    public Vector2 TexelOf(Vector3 p) => new(Vector3.Dot(right, p) / Texel - X + half, Vector3.Dot(up, p) / Texel - Y + half);

    public bool Touches(Vector3 center, float radius)
    {
        var t = TexelOf(center);
        return new TexelRect(0, 0, Size, Size).Touches(t.X, t.Y, radius / Texel);
    }

    /// <summary>The texels a sphere's shadow may fall on, a texel wider all round (the filter's reach), within the map.</summary>
    public TexelRect Around(Vector3 center, float radius)
    {
        var t = TexelOf(center);
        float r = radius / Texel + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(t.X - r)), y0 = Math.Max(0, (int)MathF.Floor(t.Y - r));
        int x1 = Math.Min(Size, (int)MathF.Ceiling(t.X + r)), y1 = Math.Min(Size, (int)MathF.Ceiling(t.Y + r));
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// Tells, object by object, which shadow casters stand exactly where they stood last frame (the same mesh,
/// material and transform), and remembers which of them the shadow map holds as standing, so the map can be carried
/// from frame to frame while the square moves, with only what changed drawn again.
/// </summary>
sealed class StandingCasters
{
    readonly record struct Caster(int Mesh, int Version, int Material, Matrix4x4 World);

    HashSet<Caster> last = new(), now = new();
    readonly Dictionary<Caster, Vector4> kept = new();
    readonly List<Caster> gone = new();
    bool[] still = new bool[256];
    bool[] inMap = new bool[256];

    /// <summary>Whether the caster with this transform index stood where it stood last frame.</summary>
    public bool IsStill(int transform) => still[transform];

    /// <summary>Whether the caster with this transform index is in the map as a standing one.</summary>
    public bool IsKept(int transform) => inMap[transform];

    public int KeptCount => kept.Count;

    /// <summary>Marks this frame's casters against the last frame's and the map's.</summary>
    public void Mark(RenderList list)
    {
        if (still.Length < list.TransformCount)
        {
            still = new bool[list.TransformCount * 2];
            inMap = new bool[list.TransformCount * 2];
        }
        (last, now) = (now, last);
        now.Clear();
        var t = list.Transforms;
        for (int i = 0; i < list.ShadowCasterCount; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                var c = new Caster(b.Mesh.Id, b.Mesh.Version, b.Material.Id, t[k]);
                now.Add(c);
                still[k] = last.Contains(c);
                inMap[k] = kept.ContainsKey(c);
            }
        }
    }

    /// <summary>
    /// Finds the kept casters that no longer stand where the map shows them, on the square as it is now, and lets
    /// them go. One missing from this frame's list although it lies within the list's reach has moved or gone: the
    /// texels its shadow covered are added to <paramref name="dirty"/>, to be drawn again. One beyond the reach
    /// cannot be told from one standing there, and is kept while it touches the square; one wholly off the square
    /// is forgotten.
    /// </summary>
    public void TakeGone(in ShadowSquare square, Vector3 reachCenter, float reach, List<TexelRect> dirty)
    {
        gone.Clear();
        foreach (var pair in kept)
        {
            if (now.Contains(pair.Key)) continue;
            var center = new Vector3(pair.Value.X, pair.Value.Y, pair.Value.Z);
            float radius = pair.Value.W;
            if (!square.Touches(center, radius)) gone.Add(pair.Key);
            // A hair past the reach, so that rounding apart from the list's own test never keeps a gone caster's
            // shadow: one just beyond it that is dropped is drawn as a fresh map would draw it, not at all.
            else if (Vector3.Distance(center, reachCenter) < (reach + radius) * 1.01f)
            {
                gone.Add(pair.Key);
                var r = square.Around(center, radius);
                if (!r.IsEmpty) dirty.Add(r);
            }
        }
        foreach (var c in gone) kept.Remove(c);
    }

    /// <summary>Forgets what the map holds (it is drawn again whole), this frame's marks of it included.</summary>
    public void ForgetKept()
    {
        kept.Clear();
        Array.Clear(inMap);
    }

    /// <summary>Counts this frame's standing casters not yet held by the map as held (they have just been drawn there).</summary>
    public void KeepStanding(RenderList list)
    {
        var t = list.Transforms;
        for (int i = 0; i < list.ShadowCasterCount; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            var bounds = b.Mesh.Bounds;
            float extent = bounds.Extents.Length();
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                if (!still[k] || inMap[k]) continue;
                inMap[k] = true;
                ref readonly var world = ref t[k];
                var center = Vector3.Transform(bounds.Center, world);
                float radius = extent * RadiusScale(world);
                kept[new Caster(b.Mesh.Id, b.Mesh.Version, b.Material.Id, world)] = new Vector4(center, radius);
            }
        }
    }

    /// <summary>The largest axis scale of a transform, which a mesh's bounding sphere is grown by.</summary>
    public static float RadiusScale(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(MathF.Max(
        new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
        new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
}
