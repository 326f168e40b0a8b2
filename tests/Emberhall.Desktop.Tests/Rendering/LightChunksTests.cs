using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class LightChunksTests
{
    static readonly Mesh Box = PrimitiveMeshes.Box();

    /// <summary>A 30 × 1 × 6 m slab along x, turned a quarter about y so its length runs along z.</summary>
    static readonly Matrix4x4 Slab = Matrix4x4.CreateScale(30f, 1f, 6f) * Matrix4x4.CreateRotationY(MathF.PI / 2f)
        * Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    static int[] Unpack(Vector4 packed)
    {
        var words = new[] { (int)packed.Y, (int)packed.Z, (int)packed.W };
        var indices = new int[(int)packed.X];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = (words[i / Shaders.LightsPerWord] >> (i % Shaders.LightsPerWord * 4)) & 15;
        return indices;
    }

    [Fact]
    public void The_cells_tile_the_box_exactly()
    {
        var cells = LightChunks.Cells(Slab, Box.Bounds);
        Assert.Equal((5, 1, 1), cells);
        var parts = new Matrix4x4[5];
        Assert.Equal(5, LightChunks.Split(Slab, Box.Bounds, cells, parts));
        // Each cell is the box's x range cut in fifths: its corners, mapped through the box, meet its neighbours'.
        var whole = Box.Bounds.Transformed(Slab);
        float volume = 0f, lowest = float.MaxValue, highest = float.MinValue;
        foreach (var p in parts)
        {
            var b = Box.Bounds.Transformed(p);
            volume += b.Size.X * b.Size.Y * b.Size.Z;
            lowest = MathF.Min(lowest, b.Min.Z);
            highest = MathF.Max(highest, b.Max.Z);
            Assert.Equal(whole.Size.X, b.Size.X, 4);
            Assert.Equal(whole.Size.Y, b.Size.Y, 4);
            Assert.Equal(6f, b.Size.Z, 4);
        }
        Assert.Equal(whole.Min.Z, lowest, 4);
        Assert.Equal(whole.Max.Z, highest, 4);
        Assert.Equal(30f * 6f, volume, 2);
    }

    [Theory]
    [InlineData(new[] { 3f, 6f, 1f }, 1, 1, 1)]       // no side longer than a cell: one
    [InlineData(new[] { 13f, 1f, 5f }, 3, 1, 1)]      // 13 m in 6 m cells: three
    [InlineData(new[] { 500f, 0.5f, 12f }, 12, 1, 2)] // far past the cap: twelve larger cells
    public void Cells_are_at_most_a_cell_size_long_up_to_the_cap(float[] size, int x, int y, int z)
    {
        var world = Matrix4x4.CreateScale(size[0], size[1], size[2]);
        Assert.Equal((x, y, z), LightChunks.Cells(world, Box.Bounds));
    }

    [Fact]
    public void A_cell_keeps_only_the_lights_of_its_box_that_reach_it_in_their_order()
    {
        var list = new RenderList();
        void Add(Vector3 at, float intensity, float range) =>
            list.PointLights[list.PointLightCount++] = new PointLightData { Position = at, Color = Color.White, Intensity = intensity, Range = range };
        Add(new Vector3(0f, 1f, -13f), 1f, 4f);  // 0: over the first cell
        Add(new Vector3(0f, 1f, 13f), 2f, 4f);   // 1: over the last cell, stronger
        Add(new Vector3(0f, 1f, 0f), 0.5f, 3f);  // 2: over the middle cell (z −3 to 3); √10 m from the next ones
        Add(new Vector3(3.9f, 1f, 6f), 1f, 2f);  // 3: beside the long side, 0.9 m off and 1 m up: the fourth cell
        Add(new Vector3(0f, 6f, 0f), 1f, 5f);    // 4: 6 m above the top: within the box's sphere, reaching no cell
        var lights = new InstanceLights();
        lights.Begin(list, 8);
        var whole = lights.For(Vector3.Transform(Box.Bounds.Center, Slab), 16f, counted: false);
        Assert.Equal([1, 0, 3, 4, 2], Unpack(whole));

        var parts = new Matrix4x4[5];
        LightChunks.Split(Slab, Box.Bounds, LightChunks.Cells(Slab, Box.Bounds), parts);
        var byCell = parts.OrderBy(p => p.M43).Select(p => Unpack(lights.Within(whole, p, Box.Bounds))).ToArray();
        Assert.Equal([[0], [], [2], [3], [1]], byCell);
        Assert.Equal(4, lights.Assigned);
    }

    [Fact]
    public void A_box_is_told_from_other_shapes_and_the_camera_inside_it_is_noticed()
    {
        Assert.True(LightChunks.IsBox(Box));
        Assert.False(LightChunks.IsBox(PrimitiveMeshes.Cylinder()));
        Assert.False(LightChunks.IsBox(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f)).ToMesh("Turned")));
        var colours = PrimitiveMeshes.Box();
        var c = (Color[])colours.Colors.Clone();
        c[5] = Color.Red;
        colours.SetData(colours.Vertices, colours.Normals, colours.Uvs, c, colours.Indices);
        Assert.False(LightChunks.IsBox(colours));

        Assert.True(LightChunks.Encloses(Slab, Box.Bounds, new Vector3(0f, -0.5f, 10f), 0f));
        Assert.False(LightChunks.Encloses(Slab, Box.Bounds, new Vector3(0f, 0.3f, 10f), 0.2f));
        Assert.True(LightChunks.Encloses(Slab, Box.Bounds, new Vector3(0f, 0.1f, 10f), 0.2f));
        Assert.False(LightChunks.Encloses(Slab, Box.Bounds, new Vector3(3.5f, -0.5f, 10f), 0.2f));
    }
}
