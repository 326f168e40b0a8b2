using System.Numerics;

namespace Emberhall.Engine;

/// <summary>The basic shapes, each of unit size around the origin, made once per world and shared.</summary>
public static class PrimitiveMeshes
{
    /// <summary>A box of the given size centred on the origin (1×1×1 by default).</summary>
    public static Mesh Box(Vector3? size = null) =>
        new MeshBuilder().AddBox(Vector3.Zero, size ?? Vector3.One).ToMesh("Box");

    public static Mesh Sphere(float radius = 0.5f, int rings = 8, int segments = 12) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, rings, segments).ToMesh("Sphere");

    /// <summary>A capsule of total <paramref name="height"/> along Y, centred on the origin.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int rings = 8, int segments = 12) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, rings, segments, MathF.Max(0f, height - radius * 2f)).ToMesh("Capsule");

    /// <summary>A cylinder of <paramref name="height"/> along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12) =>
        new MeshBuilder().AddCylinder(new Vector3(0, -height * 0.5f, 0), radius, height, segments).ToMesh("Cylinder");

    /// <summary>A cone standing on y = 0, its tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments).ToMesh("Cone");

    /// <summary>A flat quad in the XZ plane facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        float hw = width * 0.5f, hd = depth * 0.5f;
        return new MeshBuilder().AddQuad(new(-hw, 0, -hd), new(-hw, 0, hd), new(hw, 0, hd), new(hw, 0, -hd)).ToMesh("Plane");
    }
}
