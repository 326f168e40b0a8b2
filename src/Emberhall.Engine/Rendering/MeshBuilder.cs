using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Builds meshes out of faces: quads, boxes, cylinders, cones, spheres, and the castle's architecture (rooms,
/// stairs, arches). Faces are flat-shaded for the low-poly look; a small tint jitter per face makes stone read
/// as separate blocks. Everything added goes through <see cref="Transform"/>.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    int faceCounter;

    /// <summary>Applied to every point added (System.Numerics convention).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour of the faces added next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Each face's brightness varies by up to this fraction (0: none).</summary>
    public float FaceJitter { get; set; }

    public int VertexCount => vertices.Count;

    Color FaceColor()
    {
        if (FaceJitter <= 0f) return Color;
        uint h = (uint)(++faceCounter) * 2654435761u;
        h ^= h >> 15;
        float j = 1f + FaceJitter * (((h & 0xFFFF) / 65535f) * 2f - 1f);
        return new Color(Color.R * j, Color.G * j, Color.B * j, Color.A);
    }

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        vertices.Add(Vector3.Transform(p, Transform));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, Transform)));
        uvs.Add(uv);
        colors.Add(c);
        return vertices.Count - 1;
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len < 1e-12f ? MathX.Up : n / len;
    }

    /// <summary>A flat triangle; its front is the side from which a, b, c run clockwise.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        var col = FaceColor();
        int i = AddVertex(a, n, new Vector2(0, 0), col);
        AddVertex(b, n, new Vector2(0, 1), col);
        AddVertex(c, n, new Vector2(1, 1), col);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front. With <paramref name="inside"/> set, the
    /// quad is turned so that its front faces away from that point (faces of a convex solid).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3? inside = null)
    {
        var n = FaceNormal(a, b, c);
        if (inside is Vector3 p && Vector3.Dot(n, (a + b + c + d) * 0.25f - p) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        var col = FaceColor();
        int i = AddVertex(a, n, new Vector2(0, 0), col);
        AddVertex(b, n, new Vector2(0, 1), col);
        AddVertex(c, n, new Vector2(1, 1), col);
        AddVertex(d, n, new Vector2(1, 0), col);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        return this;
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = center + Vector3.Transform(local, q);
        }
        AddQuad(c[2], c[6], c[7], c[3], center); // top
        AddQuad(c[0], c[1], c[5], c[4], center); // bottom
        AddQuad(c[0], c[2], c[3], c[1], center); // back (-Z)
        AddQuad(c[4], c[5], c[7], c[6], center); // front (+Z)
        AddQuad(c[0], c[4], c[6], c[2], center); // left (-X)
        AddQuad(c[1], c[3], c[7], c[5], center); // right (+X)
        return this;
    }

    /// <summary>An upright cylinder (or a cone when the radii differ) from <paramref name="baseCenter"/> up by <paramref name="height"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int segments = 12, float topRadius = -1f, bool caps = true)
    {
        if (topRadius < 0f) topRadius = radius;
        segments = Math.Max(3, segments);
        var inside = baseCenter + new Vector3(0, height * 0.5f, 0);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = baseCenter + d0 * radius;
            var p1 = baseCenter + d1 * radius;
            var q0 = top + d0 * topRadius;
            var q1 = top + d1 * topRadius;
            if (topRadius <= 1e-5f) AddTriangleOutward(p0, q0, p1, inside);
            else AddQuad(p0, q0, q1, p1, inside);
            if (caps)
            {
                AddTriangleOutward(baseCenter, p0, p1, inside);
                if (topRadius > 1e-5f) AddTriangleOutward(top, q0, q1, inside);
            }
        }
        return this;
    }

    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments = 12) =>
        AddCylinder(baseCenter, radius, height, segments, 0f);

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
    public MeshBuilder AddTriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = FaceNormal(a, b, c);
        return Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f ? AddTriangle(a, c, b) : AddTriangle(a, b, c);
    }

    /// <summary>A sphere with smooth normals (orbs, heads); <paramref name="stretch"/> lengthens its middle into a capsule.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int rings = 8, int segments = 12, float stretch = 0f)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        if (stretch > 0f && rings % 2 == 1) rings++;
        var col = Color;
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float theta = v * MathF.PI;
            float y = MathF.Cos(theta);
            float s = MathF.Sin(theta);
            float offset = stretch > 0f ? (r <= rings / 2 ? stretch * 0.5f : -stretch * 0.5f) : 0f;
            for (int k = 0; k <= segments; k++)
            {
                float phi = MathF.Tau * k / segments;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                AddVertex(center + n * radius + new Vector3(0, offset, 0), n, new Vector2((float)k / segments, v), col);
            }
            if (stretch > 0f && r == rings / 2)
            {
                // The same ring again, shifted down: the capsule's straight middle.
                for (int k = 0; k <= segments; k++)
                {
                    float phi = MathF.Tau * k / segments;
                    var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                    AddVertex(center + n * radius - new Vector3(0, stretch * 0.5f, 0), n, new Vector2((float)k / segments, v), col);
                }
            }
        }
        int ringCount = rings + 1 + (stretch > 0f ? 1 : 0);
        int stride = segments + 1;
        for (int r = 0; r < ringCount - 1; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = start + r * stride + k, b = a + 1, c = a + stride, d = c + 1;
                AddIndexedOutward(a, b, d, center);
                AddIndexedOutward(a, d, c, center);
            }
        return this;
    }

    void AddIndexedOutward(int a, int b, int c, Vector3 localCenter)
    {
        var pa = vertices[a]; var pb = vertices[b]; var pc = vertices[c];
        var n = Vector3.Cross(pb - pa, pc - pa);
        if (n.LengthSquared() < 1e-14f) return;
        var centre = Vector3.Transform(localCenter, Transform);
        // A capsule's middle is convex about its axis, so the test uses the point on the axis at this height.
        var mid = (pa + pb + pc) / 3f;
        var axisPoint = new Vector3(centre.X, mid.Y, centre.Z);
        if (Vector3.Dot(n, mid - axisPoint) < 0f) { indices.Add(a); indices.Add(c); indices.Add(b); }
        else { indices.Add(a); indices.Add(b); indices.Add(c); }
    }

    #region Architecture

    /// <summary>
    /// A room standing on y = 0: floor slab and four walls of <paramref name="thickness"/>, with a doorway of
    /// <paramref name="doorWidth"/> × <paramref name="doorHeight"/> in the wall at +Z (none when the width is 0).
    /// </summary>
    public MeshBuilder AddRoom(float width, float depth, float height, float thickness = 0.4f, float doorWidth = 0f, float doorHeight = 0f)
    {
        float hw = width * 0.5f, hd = depth * 0.5f;
        AddBox(new Vector3(0, -thickness * 0.5f, 0), new Vector3(width + thickness * 2, thickness, depth + thickness * 2));
        AddBox(new Vector3(0, height * 0.5f, -hd - thickness * 0.5f), new Vector3(width + thickness * 2, height, thickness));
        AddBox(new Vector3(-hw - thickness * 0.5f, height * 0.5f, 0), new Vector3(thickness, height, depth));
        AddBox(new Vector3(hw + thickness * 0.5f, height * 0.5f, 0), new Vector3(thickness, height, depth));
        float z = hd + thickness * 0.5f;
        if (doorWidth <= 0f)
        {
            AddBox(new Vector3(0, height * 0.5f, z), new Vector3(width + thickness * 2, height, thickness));
            return this;
        }
        float side = (width + thickness * 2 - doorWidth) * 0.5f;
        float full = width + thickness * 2;
        AddBox(new Vector3(-full * 0.5f + side * 0.5f, height * 0.5f, z), new Vector3(side, height, thickness));
        AddBox(new Vector3(full * 0.5f - side * 0.5f, height * 0.5f, z), new Vector3(side, height, thickness));
        if (doorHeight < height)
            AddBox(new Vector3(0, (doorHeight + height) * 0.5f, z), new Vector3(doorWidth, height - doorHeight, thickness));
        return this;
    }

    /// <summary>A flight of <paramref name="steps"/> steps rising toward +Z from <paramref name="origin"/>.</summary>
    public MeshBuilder AddStairs(Vector3 origin, int steps, float width, float stepHeight, float stepDepth)
    {
        for (int i = 0; i < steps; i++)
        {
            float h = stepHeight * (i + 1);
            AddBox(origin + new Vector3(0, h * 0.5f, stepDepth * (i + 0.5f)), new Vector3(width, h, stepDepth));
        }
        return this;
    }

    /// <summary>
    /// An arch in the XY plane centred on <paramref name="baseCenter"/>: two piers and a half-round of
    /// <paramref name="segments"/> stones; the opening is <paramref name="width"/> wide and <paramref name="height"/> high.
    /// </summary>
    public MeshBuilder AddArch(Vector3 baseCenter, float width, float height, float depth, float thickness, int segments = 9)
    {
        float r = width * 0.5f;
        float springY = MathF.Max(0f, height - r);
        float hz = depth * 0.5f;
        AddBox(baseCenter + new Vector3(-r - thickness * 0.5f, springY * 0.5f, 0), new Vector3(thickness, springY, depth));
        AddBox(baseCenter + new Vector3(r + thickness * 0.5f, springY * 0.5f, 0), new Vector3(thickness, springY, depth));
        var c = baseCenter + new Vector3(0, springY, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            Vector3 i0 = c + d0 * r, i1 = c + d1 * r, o0 = c + d0 * (r + thickness), o1 = c + d1 * (r + thickness);
            var f = new Vector3(0, 0, hz);
            var mid = (i0 + i1 + o0 + o1) * 0.25f;
            AddQuad(i0 - f, i1 - f, o1 - f, o0 - f, mid);
            AddQuad(i0 + f, i1 + f, o1 + f, o0 + f, mid);
            AddQuad(i0 - f, i1 - f, i1 + f, i0 + f, mid);
            AddQuad(o0 - f, o1 - f, o1 + f, o0 + f, mid);
            if (i == 0) AddQuad(i0 - f, o0 - f, o0 + f, i0 + f, mid);
            if (i == segments - 1) AddQuad(i1 - f, o1 - f, o1 + f, i1 + f, mid);
        }
        return this;
    }

    #endregion

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray());
        return mesh;
    }

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        Transform = Matrix4x4.Identity;
    }
}
