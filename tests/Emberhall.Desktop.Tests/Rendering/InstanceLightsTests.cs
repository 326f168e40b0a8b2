using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class InstanceLightsTests
{
    static RenderList Lights(params (Vector3 Position, float Intensity, float Range)[] lights)
    {
        var list = new RenderList();
        foreach (var (position, intensity, range) in lights)
            list.PointLights[list.PointLightCount++] = new PointLightData { Position = position, Color = Color.White, Intensity = intensity, Range = range };
        return list;
    }

    /// <summary>Reads the packed list back as the lit shader does.</summary>
    static int[] Unpack(Vector4 packed)
    {
        var words = new[] { (int)packed.Y, (int)packed.Z, (int)packed.W };
        var indices = new int[(int)packed.X];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = (words[i / Shaders.LightsPerWord] >> (i % Shaders.LightsPerWord * 4)) & 15;
        return indices;
    }

    [Fact]
    public void Only_lights_that_reach_the_bounds_are_given_strongest_first()
    {
        var lights = new InstanceLights();
        lights.Begin(Lights(
            (new Vector3(10, 0, 0), 1f, 4f),   // 10 m off, reaches 4 m + the 1 m bounds: out
            (new Vector3(3, 0, 0), 1f, 4f),    // 2 m from the bounds' edge: in, weaker
            (new Vector3(0, 1.5f, 0), 1f, 4f), // half a metre from the edge: in, stronger
            (new Vector3(0, 0, 4.9f), 1f, 4f)), 8);
        Assert.Equal([2, 1, 3], Unpack(lights.For(Vector3.Zero, 1f)));
    }

    [Fact]
    public void The_limit_keeps_the_strongest_and_sixteen_lights_pack_without_loss()
    {
        var all = new (Vector3, float, float)[16];
        for (int i = 0; i < 16; i++) all[i] = (new Vector3(0, 0, 1), 0.1f + i * 0.05f, 5f);
        var list = Lights(all);
        var lights = new InstanceLights();
        lights.Begin(list, 4);
        Assert.Equal([15, 14, 13, 12], Unpack(lights.For(Vector3.Zero, 0.5f)));
        lights.Begin(list, 16);
        var every = Unpack(lights.For(Vector3.Zero, 0.5f));
        Assert.Equal(Enumerable.Range(0, 16).Reverse(), every);
        Assert.Equal(16, lights.Assigned);
    }

    [Fact]
    public void An_object_drawn_whole_keeps_only_the_lights_that_reach_its_box()
    {
        // A wall 10 m long, 1 m thick, turned to run along z: its 5 m bounding sphere takes in lights beside it
        // that its faces are out of reach of.
        var bounds = new Bounds(Vector3.Zero, new Vector3(5f, 0.5f, 0.5f));
        var world = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        float radius = bounds.Extents.Length();
        var list = Lights(
            (new Vector3(3f, 0, 3f), 3f, 2f),    // 2.5 m off the wall's side: in the sphere, out of the box's reach
            (new Vector3(0, 0, 6.5f), 1f, 2f),   // 1.5 m off its end: in
            (new Vector3(1.5f, 0, -2f), 2f, 2f)); // 1 m off its side: in, and stronger
        var lights = new InstanceLights();
        lights.Begin(list, 8);
        Assert.Equal([2, 1], Unpack(lights.ForBox(Vector3.Zero, radius, world, bounds)));
        Assert.Equal(2, lights.Assigned);

        // Sheared, the box's distances do not hold: the sphere's list is kept whole.
        var sheared = world * new Matrix4x4(1, 0, 0, 0, 0.5f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        Assert.Equal([0, 2, 1], Unpack(lights.ForBox(Vector3.Zero, radius, sheared, bounds)));
    }

    [Fact]
    public void No_lights_per_draw_gives_an_empty_list()
    {
        var lights = new InstanceLights();
        lights.Begin(Lights((Vector3.Zero, 1f, 4f)), 0);
        Assert.Equal(Vector4.Zero, lights.For(Vector3.Zero, 1f));
    }
}
