using System.Numerics;

namespace Emberhall.Content.Animation;

public enum PartKind { Box, Sphere, Cylinder, Cone, Capsule }

/// <summary>
/// The shape of a rigid part of a rig, in full extents: box (x, y, z); sphere or ellipsoid (x, y, z diameters);
/// cylinder, cone and capsule (diameter, height, diameter) along the part's Y. Every shape is centred on its offset.
/// </summary>
public readonly record struct PartShape(PartKind Kind, Vector3 Size)
{
    public static PartShape Box(Vector3 size) => new(PartKind.Box, size);
    public static PartShape Box(float x, float y, float z) => new(PartKind.Box, new Vector3(x, y, z));
    public static PartShape Sphere(float diameter) => new(PartKind.Sphere, new Vector3(diameter));
    public static PartShape Ellipsoid(Vector3 size) => new(PartKind.Sphere, size);
    public static PartShape Cylinder(float diameter, float height) => new(PartKind.Cylinder, new Vector3(diameter, height, diameter));
    public static PartShape Cone(float diameter, float height) => new(PartKind.Cone, new Vector3(diameter, height, diameter));
    public static PartShape Capsule(float diameter, float height) => new(PartKind.Capsule, new Vector3(diameter, height, diameter));
}
