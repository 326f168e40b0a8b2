using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. Front faces wind clockwise
/// seen from outside (the left-handed convention of the world). Meshes are shared between renderers; the
/// desktop renderer uploads each once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    public Mesh(string name = "Mesh") => Name = name;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    /// <summary>Vertex colours multiplied with the material's albedo (white when none were given).</summary>
    public Color[] Colors { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the whole geometry; arrays of other lengths than <paramref name="vertices"/> are refused.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[]? uvs, Color[]? colors, int[] indices)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("One UV per vertex is needed.", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs ?? new Vector2[vertices.Length];
        if (colors == null)
        {
            colors = new Color[vertices.Length];
            Array.Fill(colors, Color.White);
        }
        Colors = colors;
        Indices = indices;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
