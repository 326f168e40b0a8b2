using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Cuts a large box (the ground, a long wall) into cells a few metres across, drawn as boxes of their own, so that
/// each cell is lit only by the lights that reach it instead of every pixel of the whole box looping over all the
/// lights the box touches somewhere. The cells tile the box exactly and share its faces' planes and normals, so the
/// surface drawn is the same; only the inner faces between cells are added, and those lie inside the box.
/// </summary>
static class LightChunks
{
    /// <summary>Longest side of a cell, about a torch's reach.</summary>
    public const float CellSize = 6f;

    /// <summary>
    /// Boxes with a bounding sphere smaller than this are drawn whole: their few lights cost little over a few
    /// pixels, and a trim piece set flush into a wall would trade which face shows where the two are coplanar.
    /// </summary>
    public const float MinRadius = 2f * CellSize;

    /// <summary>Cells along one axis at most; past that a cell grows instead.</summary>
    public const int MaxPerAxis = 12;

    /// <summary>Whether the mesh is a plain box: its 24 corners on the corners of its bounds, in one colour.</summary>
    public static bool IsBox(Mesh mesh)
    {
        if (mesh.VertexCount != 24 || mesh.TriangleCount != 12) return false;
        var b = mesh.Bounds;
        Vector3 min = b.Min, max = b.Max;
        var colour = mesh.Colors[0];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.Vertices[i];
            if ((v.X != min.X && v.X != max.X) || (v.Y != min.Y && v.Y != max.Y) || (v.Z != min.Z && v.Z != max.Z)) return false;
            if (mesh.Colors[i] != colour) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies in the box instance <paramref name="world"/> grown by <paramref name="margin"/>.
    /// Seen from outside, every inner face of the cells is behind an outer face of the box; from inside (or so near
    /// that the near plane cuts the outer face away) the box shows nothing, culled, but its cells' inner faces would.
    /// </summary>
    public static bool Encloses(in Matrix4x4 world, Bounds bounds, Vector3 point, float margin)
    {
        var d = point - Vector3.Transform(bounds.Center, world);
        var e = bounds.Extents;
        return Within(d, new Vector3(world.M11, world.M12, world.M13), e.X, margin)
            && Within(d, new Vector3(world.M21, world.M22, world.M23), e.Y, margin)
            && Within(d, new Vector3(world.M31, world.M32, world.M33), e.Z, margin);
    }

    static bool Within(Vector3 d, Vector3 axis, float extent, float margin)
    {
        float length = axis.Length();
        return !(MathF.Abs(Vector3.Dot(d, axis)) / length > extent * length + margin);
    }

    /// <summary>Cells along each of the box's own axes for an instance with transform <paramref name="world"/>.</summary>
    public static (int X, int Y, int Z) Cells(in Matrix4x4 world, Bounds bounds)
    {
        var size = bounds.Size;
        return (Count(new Vector3(world.M11, world.M12, world.M13).Length() * size.X),
            Count(new Vector3(world.M21, world.M22, world.M23).Length() * size.Y),
            Count(new Vector3(world.M31, world.M32, world.M33).Length() * size.Z));
    }

    static int Count(float length) => Math.Clamp((int)MathF.Ceiling(length / CellSize - 0.001f), 1, MaxPerAxis);

    /// <summary>
    /// Writes the transforms of the cells of the box instance <paramref name="world"/> (each maps the mesh's bounds
    /// onto one cell) into <paramref name="cells"/>, which holds at least X·Y·Z of them; returns how many.
    /// </summary>
    public static int Split(in Matrix4x4 world, Bounds bounds, (int X, int Y, int Z) n, Span<Matrix4x4> cells)
    {
        var min = bounds.Min;
        var size = bounds.Size;
        var f = new Vector3(1f / n.X, 1f / n.Y, 1f / n.Z);
        var scale = Matrix4x4.CreateScale(f);
        int count = 0;
        for (int x = 0; x < n.X; x++)
            for (int y = 0; y < n.Y; y++)
                for (int z = 0; z < n.Z; z++)
                {
                    // v ↦ cellMin + (v − min)·f: the mesh's bounds onto the cell, then on into the world.
                    var cellMin = min + size * new Vector3((float)x / n.X, (float)y / n.Y, (float)z / n.Z);
                    var local = scale * Matrix4x4.CreateTranslation(cellMin - min * f);
                    cells[count++] = local * world;
                }
        return count;
    }
}
