/*
 * Pins down when a drawn shadow map may be kept. Take records the casters, the sun's matrix and
 * the number of the depth target, and Matches compares a later frame against that record. Each
 * test takes one snapshot, then changes one input per check, so a failure points at its cause.
 */
using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class ShadowCasterSnapshotTests
{
    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Material Stone = new("Stone");
    static readonly Matrix4x4 Sun = Matrix4x4.CreateOrthographic(20, 20, 0.1f, 40f);

    static RenderList Casters(params Vector3[] positions)
    {
        var list = new RenderList();
        foreach (var p in positions) list.Transforms[list.TransformCount++] = Matrix4x4.CreateTranslation(p);
        // One batch spans every transform, so another position changes the batch's Count as well
        // as the transforms.
        list.ShadowCasters[list.ShadowCasterCount++] = new RenderBatch { Mesh = Box, Material = Stone, Start = 0, Count = positions.Length };
        return list;
    }

    [Fact]
    public void The_same_casters_under_the_same_sun_keep_the_map()
    {
        var snapshot = new ShadowCasterSnapshot();
        // Nothing has been taken yet, so even a first frame must be drawn.
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, Vector3.One), Sun, 3));
        snapshot.Take(Casters(Vector3.Zero, Vector3.One), Sun, 3);
        // The list is built anew, so the match rests on its contents, not on the same object.
        Assert.True(snapshot.Matches(Casters(Vector3.Zero, Vector3.One), Sun, 3));
    }

    [Fact]
    public void A_moved_added_or_removed_caster_or_a_moved_sun_draws_it_again()
    {
        var snapshot = new ShadowCasterSnapshot();
        snapshot.Take(Casters(Vector3.Zero, Vector3.One), Sun, 3);
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, new Vector3(1f, 1.001f, 1f)), Sun, 3));
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, Vector3.One, Vector3.UnitX), Sun, 3));
        Assert.False(snapshot.Matches(Casters(Vector3.Zero), Sun, 3));
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, Vector3.One), Sun * Matrix4x4.CreateTranslation(0.01f, 0, 0), 3));
        // A new depth target holds nothing yet.
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, Vector3.One), Sun, 4));
        // The inputs checked next are those taken, so only Invalidate can make them fail.
        snapshot.Invalidate();
        Assert.False(snapshot.Matches(Casters(Vector3.Zero, Vector3.One), Sun, 3));
    }

    [Fact]
    public void A_caster_of_another_mesh_or_an_edited_mesh_draws_it_again()
    {
        var snapshot = new ShadowCasterSnapshot();
        // A mesh of its own, because SetData below would alter the shared Box.
        var mesh = PrimitiveMeshes.Box();
        var list = Casters(Vector3.Zero);
        list.ShadowCasters[0].Mesh = mesh;
        snapshot.Take(list, Sun, 3);
        Assert.True(snapshot.Matches(list, Sun, 3));
        // Box has the same shape but is another instance, which is enough to fail.
        list.ShadowCasters[0].Mesh = Box;
        Assert.False(snapshot.Matches(list, Sun, 3));
        list.ShadowCasters[0].Mesh = mesh;
        mesh.SetData(mesh.Vertices, mesh.Normals, null, null, mesh.Indices);
        Assert.False(snapshot.Matches(list, Sun, 3));
    }
}
