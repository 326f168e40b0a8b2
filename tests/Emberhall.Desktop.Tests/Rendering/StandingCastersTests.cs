using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class StandingCastersTests
{
    static readonly Mesh Wall = PrimitiveMeshes.Box(), Crate = PrimitiveMeshes.Box();
    static readonly Material Stone = new("Stone"), Wood = new("Wood");
    // A sun straight down: the square's texels are world x and z (less than a texel apart), a metre each.
    static readonly Quaternion Sun = MathX.LookRotation(-Vector3.UnitY, MathX.Forward);
    static readonly ShadowSquare Square = new(Sun, 0, 0, 1f, 40);

    static RenderList Frame(params (Mesh Mesh, Material Material, Vector3[] At)[] batches)
    {
        var list = new RenderList();
        foreach (var (mesh, material, at) in batches)
        {
            var batch = new RenderBatch { Mesh = mesh, Material = material, Start = list.TransformCount, Count = at.Length };
            foreach (var p in at) list.Transforms[list.TransformCount++] = Matrix4x4.CreateTranslation(p);
            list.ShadowCasters[list.ShadowCasterCount++] = batch;
        }
        return list;
    }

    static bool[] Still(StandingCasters casters, RenderList list)
    {
        casters.Mark(list);
        return Enumerable.Range(0, list.TransformCount).Select(casters.IsStill).ToArray();
    }

    [Fact]
    public void An_object_stands_when_it_was_in_the_same_place_last_frame_whatever_else_its_batch_does()
    {
        var casters = new StandingCasters();
        Assert.Equal([false, false, false], Still(casters, Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [Vector3.UnitX]))));
        Assert.Equal([true, true, true], Still(casters, Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [Vector3.UnitX]))));
        // A wall come into the list and the crate moved: the walls that were there stand, in whatever order.
        Assert.Equal([false, true, true, false],
            Still(casters, Frame((Wall, Stone, [Vector3.UnitZ, Vector3.One, Vector3.Zero]), (Crate, Wood, [new Vector3(1.01f, 0, 0)]))));
        // The same place with another mesh or material is another object.
        Assert.Equal([false, false, false],
            Still(casters, Frame((Crate, Stone, [Vector3.UnitZ]), (Wall, Wood, [Vector3.One]), (Wall, Stone, [new Vector3(1.01f, 0, 0)]))));
    }

    [Fact]
    public void Standing_objects_are_kept_once_and_where_a_kept_one_moved_from_within_reach_is_drawn_again()
    {
        var casters = new StandingCasters();
        var frame = Frame((Wall, Stone, [Vector3.Zero, new Vector3(5, 0, 0)]));
        casters.Mark(frame);
        casters.KeepStanding(frame);
        Assert.Equal(0, casters.KeptCount);
        casters.Mark(frame);
        Assert.False(casters.IsKept(0));
        casters.KeepStanding(frame);
        Assert.Equal(2, casters.KeptCount);
        casters.Mark(frame);
        Assert.True(casters.IsKept(0) && casters.IsKept(1));
        var dirty = new List<TexelRect>();
        casters.TakeGone(Square, Vector3.Zero, 20f, dirty);
        Assert.Empty(dirty);

        casters.Mark(Frame((Wall, Stone, [Vector3.Zero, new Vector3(5, 0, 0.5f)])));
        casters.TakeGone(Square, Vector3.Zero, 20f, dirty);
        // The texels under the wall's old place, a texel wider all round: its sphere (0.87 m) is 2 to 4 texels across.
        var old = Square.TexelOf(new Vector3(5, 0, 0));
        var r = Assert.Single(dirty);
        Assert.True(r.X <= old.X - 1.8f && r.X + r.Width >= old.X + 1.8f && r.Y <= old.Y - 1.8f && r.Y + r.Height >= old.Y + 1.8f, $"{r} around {old}");
        Assert.InRange(r.Width, 4, 6);
        Assert.Equal(1, casters.KeptCount);
    }

    [Fact]
    public void Standing_objects_drawn_again_in_a_whole_redraw_are_kept_so_their_moving_off_is_drawn_again()
    {
        var casters = new StandingCasters();
        var frame = Frame((Wall, Stone, [new Vector3(5, 0, 0)]));
        casters.Mark(frame);
        casters.Mark(frame);
        casters.KeepStanding(frame);
        // The map is drawn again whole (the sun turned): the standing wall is in it again, and held as such.
        casters.Mark(frame);
        casters.ForgetKept();
        casters.KeepStanding(frame);
        Assert.Equal(1, casters.KeptCount);
        // So when it moves, the texels under its old place are drawn again: no shadow is left there.
        casters.Mark(Frame((Wall, Stone, [new Vector3(5, 0, 3)])));
        var dirty = new List<TexelRect>();
        casters.TakeGone(Square, Vector3.Zero, 20f, dirty);
        Assert.Single(dirty);
    }

    [Fact]
    public void A_kept_object_gone_from_the_list_beyond_its_reach_is_kept_while_on_the_square_and_forgotten_off_it()
    {
        var casters = new StandingCasters();
        var both = Frame((Wall, Stone, [Vector3.Zero, new Vector3(18, 0, 18)]));
        casters.Mark(both);
        casters.Mark(both);
        casters.KeepStanding(both);
        Assert.Equal(2, casters.KeptCount);
        // The far wall left the list's round reach (20 m) but is in the square's corner: it may well stand there still.
        casters.Mark(Frame((Wall, Stone, [Vector3.Zero])));
        var dirty = new List<TexelRect>();
        casters.TakeGone(Square, Vector3.Zero, 20f, dirty);
        Assert.Empty(dirty);
        Assert.Equal(2, casters.KeptCount);
        // The square moved on by 10 texels, away from the corner wall: it is off the square now, and forgotten.
        int away = -10 * MathF.Sign(Vector3.Transform(MathX.Right, Sun).X);
        casters.TakeGone(new ShadowSquare(Sun, away, 0, 1f, 40), Vector3.Zero, 20f, dirty);
        Assert.Empty(dirty);
        Assert.Equal(1, casters.KeptCount);
    }
}
