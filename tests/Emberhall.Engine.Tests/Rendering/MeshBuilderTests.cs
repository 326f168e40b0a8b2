/*
 * Checks the triangle winding of the generated solids, the doorway and bounds of a room, and the
 * refusal of inconsistent mesh data. Build pairs each solid with a point inside it, and the
 * winding test measures outwardness from that point.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere", "capsule", "step" };

    /// <summary>
    /// The second value must lie strictly inside the solid, since a face counts as outward when its
    /// normal points away from it. The default arm builds the single stair step.
    /// </summary>
    static (Mesh Mesh, Vector3 Inside) Build(string kind) => kind switch
    {
        "box" => (PrimitiveMeshes.Box(new Vector3(2, 1, 3)), Vector3.Zero),
        "cylinder" => (PrimitiveMeshes.Cylinder(0.5f, 2f, 8), Vector3.Zero),
        "cone" => (PrimitiveMeshes.Cone(0.5f, 1f, 8), new Vector3(0, 0.3f, 0)),
        "sphere" => (PrimitiveMeshes.Sphere(1f, 6, 8), Vector3.Zero),
        "capsule" => (PrimitiveMeshes.Capsule(0.5f, 2f, 6, 8), Vector3.Zero),
        _ => (new MeshBuilder().AddStairs(Vector3.Zero, 1, 1f, 0.5f, 1f).ToMesh(), new Vector3(0, 0.25f, 0.5f)),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_faces_outward(string kind)
    {
        var (mesh, inside) = Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = v[ix[t]], b = v[ix[t + 1]], c = v[ix[t + 2]];
            // The cross product takes its direction from the vertex order. A triangle without area
            // gives a zero vector, which also fails the strict test below.
            var n = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // A capsule's middle is convex about its axis, not about its centre.
            var reference = kind == "capsule" ? new Vector3(0, centroid.Y, 0) : inside;
            // Beyond 0.5 from the middle a face belongs to a cap, so the reference becomes that
            // cap's centre: half the height of 2 less the radius of 0.5.
            if (kind == "capsule" && MathF.Abs(centroid.Y) > 0.5f) reference = new Vector3(0, MathF.Sign(centroid.Y) * 0.5f, 0);
            Assert.True(Vector3.Dot(n, centroid - reference) > 0f, $"{kind} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_room_has_a_doorway_where_asked_and_its_bounds_cover_the_walls()
    {
        var mesh = new MeshBuilder().AddRoom(10, 8, 4, 0.5f, 2f, 3f).ToMesh("Room");
        // The walls add 0.5 on both sides, so 10 by 8 becomes 11 by 9, and the height of 4 grows
        // by 0.5.
        Assert.Equal(new Vector3(11, 4.5f, 9), mesh.Bounds.Size);
        // Nothing blocks the doorway: no triangle crosses the opening's middle.
        var door = new Vector3(0, 1.5f, 4.25f);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var b = Bounds.FromMinMax(
                Vector3.Min(Vector3.Min(mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]]), mesh.Vertices[mesh.Indices[t + 2]]),
                Vector3.Max(Vector3.Max(mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]]), mesh.Vertices[mesh.Indices[t + 2]]));
            // Tests each triangle's bounding box, not the triangle itself. Boxes flat in X or Y
            // are let through.
            Assert.False(b.Contains(door) && b.Size.X > 0 && b.Size.Y > 0);
        }
    }

    [Fact]
    public void Bad_geometry_is_refused()
    {
        var mesh = new Mesh();
        // Index 1 points past the only vertex. The next call has one position but no normals.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [MathX.Up], null, null, [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [], null, null, []));
        // Both refused calls must leave the mesh empty.
        Assert.Equal(0, mesh.VertexCount);
    }
}
