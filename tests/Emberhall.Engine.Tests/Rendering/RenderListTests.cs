/*
 * Checks what RenderSystem.Build writes into a RenderList for a camera: batches, culling counts,
 * transparent order, point lights, shadows, post-processing and world text. GameObjects are made
 * without naming a world, so a test opens its World before it builds a scene, and takes the
 * RenderSystem from that same world. The small helpers make the camera, the mesh renderers and the
 * drawn components; things meant to be seen stand at positive Z and things behind the camera at
 * negative Z. One test leaves Build aside and measures the memory allocated when a prepared object
 * wakes.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Rendering;

public class RenderListTests
{
    static Camera CameraAtOrigin()
    {
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.SetPixelSize(1280, 720);
        return cam;
    }

    /// <summary>
    /// The caller passes in the mesh and material, so that calls given the same two instances can
    /// share a batch. A mesh or material made in here would give each renderer its own.
    /// </summary>
    static MeshRenderer Renderer(Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject("Thing");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    [Fact]
    public void Copies_of_one_mesh_in_one_material_become_one_batch_and_what_is_behind_is_culled()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        var box = PrimitiveMeshes.Box();
        var stone = new Material("Stone");
        var wood = new Material("Wood");
        // A grid ten wide and ten deep, by integer division: x runs from -5 to 4 and z from 10 to
        // 19. For i = 37 the box stands at x = 2, z = 13.
        for (int i = 0; i < 100; i++) Renderer(box, stone, new Vector3(i % 10 - 5, 0, 10 + i / 10));
        for (int i = 0; i < 5; i++) Renderer(box, wood, new Vector3(i, 1, 12));
        // Same mesh and material as the hundred, but at z -10 to -16, so position alone decides
        // that these seven are culled.
        for (int i = 0; i < 7; i++) Renderer(box, stone, new Vector3(0, 0, -10 - i));
        // It stands in plain view at z = 20, so being inactive is the one thing that keeps it out.
        // It counts as neither visible nor culled: 100 + 5 are visible and 7 culled, 112 of the
        // 113 renderers made.
        var hidden = Renderer(box, stone, new Vector3(0, 0, 20));
        hidden.GameObject.SetActive(false);

        var list = new RenderList();
        world.GetSystem<RenderSystem>().Build(cam, list);

        Assert.Equal(105, list.VisibleRenderers);
        Assert.Equal(7, list.CulledRenderers);
        Assert.Equal(2, list.OpaqueCount);
        var counts = new[] { list.Opaque[0].Count, list.Opaque[1].Count };
        // Sorted because the test does not fix which material's batch comes first.
        Array.Sort(counts);
        Assert.Equal(new[] { 5, 100 }, counts);
    }

    /// <summary>
    /// "text" has no arm of its own and falls to the last one, so a misspelt kind would quietly
    /// give a TextMesh too.
    /// </summary>
    static Component Drawn(string kind, GameObject go) => kind switch
    {
        "renderer" => go.AddComponent<MeshRenderer>(),
        "light" => go.AddComponent<Light>(),
        "particles" => go.AddComponent<ParticleSystem>(),
        _ => go.AddComponent<TextMesh>(),
    };

    /// <summary>
    /// A drawn thing asleep at load (a brazier of a room shown later, a chest's glow) makes room for itself in the
    /// render system's list while the scene loads: the list it joins on waking in play is already big enough.
    /// </summary>
    [Theory]
    [InlineData("renderer")]
    [InlineData("light")]
    [InlineData("particles")]
    [InlineData("text")]
    public void A_drawn_thing_prepared_asleep_joins_its_render_list_without_growing_it(string kind)
    {
        using var world = new World();
        // Four awake fill the list's first room exactly; the fifth would have to grow it.
        for (int i = 0; i < 4; i++) Drawn(kind, new GameObject("Awake" + i));
        var sleeper = new GameObject("Sleeper");
        sleeper.SetActive(false);
        // Added after the object was put to sleep, so the component has not been active before the
        // wake that is measured.
        var drawn = Drawn(kind, sleeper);
        world.StepFrames(2, 1f / 30f);

        // Drawn returns a plain Component, so the switch finds the concrete type again to call its
        // Prepare.
        switch (drawn)
        {
            case MeshRenderer r: r.Prepare(); break;
            case Light l: l.Prepare(); break;
            case ParticleSystem p: p.Prepare(); break;
            case TextMesh t: t.Prepare(); break;
        }
        // The counter belongs to this thread, so tests running on others do not disturb it. Only
        // SetActive may stand between the two readings; an assertion there could allocate and
        // spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sleeper.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Zero bytes would also come from a wake that did nothing, so this shows that the
        // component really became active.
        Assert.True(((Behaviour)drawn).IsActiveAndEnabled);
    }

    [Fact]
    public void A_batch_never_grows_past_its_limit()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        var box = PrimitiveMeshes.Box();
        var stone = new Material("Stone");
        int n = RenderSystem.MaxBatchSize + 10;
        // Forty across, twenty up, then a new layer every 800 boxes, which gives each box its own
        // place in view. For i = 850: x = -10, y = -9, z = 31.
        for (int i = 0; i < n; i++) Renderer(box, stone, new Vector3((i % 40) - 20, i / 40 % 20 - 10, 30 + i / 800));
        var list = new RenderList();
        world.GetSystem<RenderSystem>().Build(cam, list);
        Assert.Equal(2, list.OpaqueCount);
        Assert.Equal(n, list.Opaque[0].Count + list.Opaque[1].Count);
        // The first batch is filled to the limit before a second is opened, which leaves exactly
        // 10 for the second.
        Assert.Equal(RenderSystem.MaxBatchSize, list.Opaque[0].Count);
    }

    [Fact]
    public void Transparent_surfaces_are_drawn_farthest_first()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        var box = PrimitiveMeshes.Box();
        var glass = Material.SeeThrough("Glass", new Color(1, 1, 1, 0.4f));
        // Added at 5, 15 and 10, so neither the order of creation nor its reverse gives the
        // expected 15, 10, 5.
        Renderer(box, glass, new Vector3(0, 0, 5));
        Renderer(box, glass, new Vector3(0, 0, 15));
        Renderer(box, glass, new Vector3(0, 0, 10));
        var list = new RenderList();
        world.GetSystem<RenderSystem>().Build(cam, list);
        Assert.Equal(0, list.OpaqueCount);
        // The three share mesh and material yet stay three entries; merged into one batch they
        // could not be checked, or ordered, one by one.
        Assert.Equal(3, list.TransparentCount);
        // Start is the index of the entry's first matrix in Transforms, and M43 holds the Z
        // translation of a System.Numerics matrix.
        float Z(int i) => list.Transforms[list.Transparent[i].Start].M43;
        Assert.Equal(new[] { 15f, 10f, 5f }, new[] { Z(0), Z(1), Z(2) });
    }

    [Fact]
    public void Torches_flicker_apart_from_each_other_and_the_same_in_every_world_however_it_was_reached()
    {
        // Runs a whole world from nothing to 0.5 seconds and returns the intensities the camera's
        // list ends with, so two calls can be compared as two separate runs.
        float[] Intensities(int lightsMadeBefore)
        {
            using var world = new World();
            var cam = CameraAtOrigin();
            // Another stage's lights, made first (out of view): the torches must not flicker differently for them.
            for (int i = 0; i < lightsMadeBefore; i++)
            {
                var earlier = new GameObject("Earlier");
                earlier.Transform.Position = new Vector3(0, 0, -50 - i);
                earlier.AddComponent<Light>().Flicker = 0.2f;
            }
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("Torch");
                go.Transform.Position = new Vector3(i, 0, 4);
                var l = go.AddComponent<Light>();
                l.Flicker = 0.2f;
            }
            world.StepSeconds(0.5f, 0.05f);
            var list = new RenderList();
            world.GetSystem<RenderSystem>().Build(cam, list);
            var seen = new float[list.PointLightCount];
            for (int i = 0; i < seen.Length; i++) seen[i] = list.PointLights[i].Intensity;
            return seen;
        }
        var first = Intensities(0);
        Assert.Equal(3, first.Length);
        // Compared without a tolerance: the same scene stepped the same way must give exactly the
        // same floats.
        Assert.Equal(first, Intensities(0));
        Assert.Equal(first, Intensities(5));
        // Three different values show that the torches, alike but for their x, do not flicker in
        // step.
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void The_sixteen_nearest_point_lights_are_kept_and_the_sun_sets_the_shadows()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("Torch");
            // Z runs from 3 to 26. With room for sixteen, those from 3 to 18 are kept and the last
            // eight are dropped.
            go.Transform.Position = new Vector3(0, 0, 3 + i);
            var l = go.AddComponent<Light>();
            l.Range = 2f;
        }
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        var list = new RenderList();
        var rs = world.GetSystem<RenderSystem>();
        rs.Build(cam, list);
        Assert.Equal(RenderSystem.MaxPointLights, list.PointLightCount);
        // Checks the order as well as the choice: entry i must be the light at z = 3 + i, nearest
        // first.
        for (int i = 0; i < list.PointLightCount; i++) Assert.Equal(3 + i, list.PointLights[i].Position.Z, 3);
        Assert.True(list.Shadows && list.SoftShadows);
        Assert.Same(sun, rs.FindDirectionalLight());

        sun.Shadows = LightShadows.None;
        // Built into the same list on purpose: Build has to clear the shadow state left by the
        // call before.
        rs.Build(cam, list);
        Assert.False(list.Shadows);
        Assert.Equal(0, list.ShadowCasterCount);
    }

    [Fact]
    public void The_post_processing_volume_counts_while_its_object_is_active()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        var volume = new GameObject("Global Volume");
        volume.AddComponent<PostProcessVolume>();
        var list = new RenderList();
        var rs = world.GetSystem<RenderSystem>();
        rs.Build(cam, list);
        Assert.NotNull(list.Post);
        volume.SetActive(false);
        // The list still holds the volume from the first Build, so this one must set Post back to
        // null.
        rs.Build(cam, list);
        Assert.Null(list.Post);
    }

    [Fact]
    public void World_text_in_view_is_listed_and_text_behind_the_camera_is_not()
    {
        using var world = new World();
        var cam = CameraAtOrigin();
        TextMesh Label(string text, float z)
        {
            var go = new GameObject(text);
            go.Transform.Position = new Vector3(0, 0, z);
            var t = go.AddComponent<TextMesh>();
            t.Text = text;
            return t;
        }
        var ahead = Label("12", 6);
        Label("behind", -6);
        // Empty text in the same place as the visible label, so it is left out for having nothing
        // to draw, not for where it stands.
        Label("", 6);
        var list = new RenderList();
        world.GetSystem<RenderSystem>().Build(cam, list);
        Assert.Equal([ahead], list.Texts);
    }
}
