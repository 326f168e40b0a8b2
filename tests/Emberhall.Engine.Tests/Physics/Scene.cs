/*
 * Builds the GameObjects that the physics tests place in a scene, each with one collider or
 * character controller. A builder positions the transform before it adds the component, then
 * returns the component, so a test reaches the object through it. The tests create their World
 * first and call these afterwards. None of the builders adds a Rigidbody; a test that needs one
 * adds it itself.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

/// <summary>Builders for small physics fixtures.</summary>
internal static class Scene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0,
        bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Null leaves the rotation the new transform started with.
        if (rotation is { } r) go.Transform.Rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>A floor slab whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f) =>
        Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    public static CharacterController Mover(Vector3 feet)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }
}
