/*
 * Checks ray casts, sphere overlaps and closest points against shapes whose faces can be worked
 * out by hand. Each test makes its own World, fills it and then calls the static Physics queries
 * or the collider itself. All but the last test query without a single step, so new colliders have
 * to be visible to queries straight away. The last one moves and scales a collider that has no
 * rigidbody and looks for its front face again.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

public class QueryTests
{
    const int Enemies = 8;

    /// <summary>Three boxes along +Z at 2, 4 and 6 (the middle one on layer 8), a trigger at 3.</summary>
    static void Row()
    {
        Scene.Box("Near", new Vector3(0f, 0f, 2f), Vector3.One);
        Scene.Box("Middle", new Vector3(0f, 0f, 4f), Vector3.One, layer: Enemies);
        Scene.Box("Far", new Vector3(0f, 0f, 6f), Vector3.One);
        Scene.Box("Zone", new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
    }

    /// <summary>
    /// The 3.6 row reaches Middle's face at 3.5 but not Far's at 5.5. `1 &lt;&lt; Enemies` selects
    /// that layer alone and its complement selects all the others. Zone appears only in the row
    /// that asks for triggers, sorted in by distance.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, Physics.AllLayers, false, "Near,Middle,Far")]
    [InlineData(float.PositiveInfinity, ~(1 << Enemies), false, "Near,Far")]
    [InlineData(float.PositiveInfinity, 1 << Enemies, false, "Middle")]
    [InlineData(3.6f, Physics.AllLayers, false, "Near,Middle")]
    [InlineData(float.PositiveInfinity, Physics.AllLayers, true, "Near,Zone,Middle,Far")]
    public void RaycastAll_returns_every_hit_nearest_first_on_the_mask(float distance, int mask, bool triggers, string expected)
    {
        using var world = new World();
        Row();
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), distance, mask, triggers);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.Name)));
        // A face lies half a side before its centre: 2 - 0.5 = 1.5 for Near, 3 - 0.25 = 2.75 for
        // the smaller Zone.
        var faces = new Dictionary<string, float> { ["Near"] = 1.5f, ["Zone"] = 2.75f, ["Middle"] = 3.5f, ["Far"] = 5.5f };
        foreach (var hit in hits)
        {
            Assert.Equal(faces[hit.Collider.Name], hit.Distance, 3);
            // The ray starts at the origin with a unit direction, so the hit point's z equals the
            // distance; the normal points back at the ray.
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, hit.Distance), hit.Point) < 1e-3f);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f);
        }
    }

    /// <summary>Rays from the origin at a turned box, a sphere, a capsule, a thin slab met edge-on and a box ahead
    /// of them on the same line: cut off exactly at a hit's distance, a ray keeps that hit and all before it.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.3f, 0.05f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.7f, -0.2f, -1f)]
    public void A_short_ray_keeps_every_hit_within_its_length(float x, float y, float z)
    {
        using var world = new World();
        Scene.Box("Turned", new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 2f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0f));
        Scene.Box("Ahead", new Vector3(0f, 0f, 9f), Vector3.One);
        // The ray along (1, 0, 1) goes through this centre, so it enters at √18 - 0.8, about 3.44.
        Scene.Sphere("Ball", new Vector3(3f, 0f, 3f), 0.8f);
        var cap = new GameObject("Capsule");
        cap.Transform.Position = new Vector3(-3f, 0f, 0f);
        cap.AddComponent<CapsuleCollider>();
        Scene.Box("Slab", new Vector3(0f, -2f, 0f), new Vector3(8f, 0.01f, 8f));
        Scene.Box("Leaning", new Vector3(3f, -1f, -4f), new Vector3(2f, 3f, 0.5f), Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.9f));
        // Normalised so that distances along the ray are in world units.
        var ray = new Ray(Vector3.Zero, Vector3.Normalize(new Vector3(x, y, z)));
        var all = Physics.RaycastAll(ray, float.PositiveInfinity, Physics.AllLayers, false);
        // Without a hit the loop below would check nothing and the case would pass emptily.
        Assert.NotEmpty(all);
        for (int i = 0; i < all.Length; i++)
        {
            // The length is the very distance the unlimited ray reported, so the limit has to be
            // inclusive, and a bounded cast has to compute the same float as an unbounded one: the
            // distances are compared without tolerance.
            var cut = Physics.RaycastAll(ray, all[i].Distance, Physics.AllLayers, false);
            Assert.Equal(all.Take(i + 1).Select(h => h.Collider.Name), cut.Select(h => h.Collider.Name));
            Assert.Equal(all[i].Distance, cut[i].Distance);
            // Shortened by a little over 0.001, the ray must lose hit i and keep the earlier ones.
            // This needs neighbouring hits to lie further apart than that, so keep it in mind when
            // moving shapes in this scene.
            Assert.Equal(all.Take(i).Select(h => h.Collider.Name),
                Physics.RaycastAll(ray, MathF.BitDecrement(all[i].Distance) - 1e-3f, Physics.AllLayers, false).Select(h => h.Collider.Name));
        }
    }

    [Fact]
    public void Raycast_forms_agree_and_skip_a_collider_the_ray_starts_in()
    {
        using var world = new World();
        Row();
        var buffer = new RaycastHit[2];
        // The start is at the centre of Near, which spans 1.5 to 2.5 and is not reported. Zone
        // lies ahead but is a trigger, left out by default, so Middle and Far exactly fill the
        // buffer of two.
        int n = Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 0f, 2f), Vector3.UnitZ), buffer);
        Assert.Equal(2, n);
        Assert.Equal(["Middle", "Far"], buffer.Select(h => h.Collider.Name));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // "Ignore Raycast" is left out of the default mask.
        Scene.Box("Ignored", new Vector3(0f, 0f, 1f), new Vector3(0.2f, 0.2f, 0.2f), layer: 2);
        // The ignored box is nearer, with its face at 0.9 against Near's 1.5, so it would come
        // first if the default mask let it in.
        Assert.Equal("Near", Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ))[0].Collider.Name);
    }

    /// <summary>
    /// `~1` clears bit 0, the layer these shapes are on, so the last row finds nothing even with
    /// triggers included.
    /// </summary>
    [Theory]
    [InlineData(false, Physics.AllLayers, "Solid")]
    [InlineData(true, Physics.AllLayers, "Solid,Trigger")]
    [InlineData(true, ~1, "")]
    public void OverlapSphere_finds_colliders_with_and_without_triggers(bool triggers, int mask, string expected)
    {
        using var world = new World();
        Scene.Box("Solid", new Vector3(1f, 0f, 0f), Vector3.One);
        Scene.Sphere("Trigger", new Vector3(-1f, 0f, 0f), 0.5f, trigger: true);
        Scene.Box("Away", new Vector3(5f, 0f, 0f), Vector3.One);
        // Names are compared as one joined string, so the order of the results is checked as well.
        Assert.Equal(expected, string.Join(",", Physics.OverlapSphere(Vector3.Zero, 0.7f, mask, triggers).Select(c => c.Name)));
        var buffer = new Collider[4];
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.7f, buffer, mask, triggers);
        // The buffer has room to spare; only its first n entries are results, the rest stay null.
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(c => c.Name)));
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(Vector3.Zero, 0.7f, mask, triggers));
        // Solid and Trigger both begin 0.5 from the origin, so a radius of 0.7 reaches them and
        // 0.4 does not. Away begins at 4.5.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.4f, mask, true));
    }

    /// <summary>
    /// Each row is shape, query point, expected point. The box has a half length of 1.5 on X, so
    /// (3, 0.2, 0) clamps to (1.5, 0.2, 0), while a point inside comes back unchanged. The
    /// capsule's height of 2 includes its round ends, which puts its tip at 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box", new Vector3(3f, 0.2f, 0f), new Vector3(1.5f, 0.2f, 0f) },
        { "box", new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f) },
        { "turned box", new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 1.5f) },
        { "sphere", new Vector3(0f, 4f, 0f), new Vector3(0f, 1f, 0f) },
        { "capsule", new Vector3(3f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
        { "capsule", new Vector3(0f, 5f, 0f), new Vector3(0f, 1f, 0f) },
        { "lying capsule", new Vector3(5f, 0f, 0f), new Vector3(1f, 0f, 0f) },
    };

    /// <summary>Each shape is centred on the origin: box 3×1×1 (scaled ×1.5 along X by its object), sphere radius 1,
    /// capsule radius 0.5 height 2.</summary>
    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPoint_is_on_the_scaled_shape_or_the_point_itself_inside(string shape, Vector3 point, Vector3 expected)
    {
        using var world = new World();
        var go = new GameObject(shape);
        Collider c;
        switch (shape)
        {
            case "box":
                go.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(2f, 1f, 1f);
                break;
            case "turned box":
                // A quarter turn about Y lays the long X side along Z, hence the expected 1.5 on
                // Z.
                go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(3f, 1f, 1f);
                break;
            case "sphere":
                c = go.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 1f;
                break;
            default:
                // Radius and height are left at the component's defaults, so the expected capsule
                // points depend on those.
                var cap = go.AddComponent<CapsuleCollider>();
                if (shape == "lying capsule") cap.Direction = CapsuleDirection.X;
                c = cap;
                break;
        }
        Assert.True(Vector3.Distance(expected, c.ClosestPoint(point)) < 1e-4f, $"{c.ClosestPoint(point)}");
        // The expected point can lie right on a face of the bounds, so Contains has to count the
        // boundary as inside.
        Assert.True(c.Bounds.Contains(expected));
    }

    [Fact]
    public void Moving_a_static_colliders_object_moves_the_collider()
    {
        using var world = new World();
        var door = Scene.Box("Door", new Vector3(0f, 0f, 2f), Vector3.One);
        world.Step(0.02f);
        door.Transform.Position = new Vector3(0f, 0f, 5f);
        // Asked with no step after the move: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ))[0].Distance, 3);
        door.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        world.Step(0.02f);
        // Tripling the depth moves the front face to 5 - 1.5 = 3.5, this time asked after a step.
        Assert.Equal(3.5f, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ))[0].Distance, 3);
    }
}
