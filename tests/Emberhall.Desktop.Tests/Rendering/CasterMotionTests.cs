/*
 * Checks which shadow-caster batches count as unmoved since the previous frame, and that a
 * snapshot compares only the batches its mask picks. Frame builds a render list, Mark runs it
 * through a CasterMotion and StillOf finds one batch's flag. The CasterMotion carries the last
 * frame from one Mark to the next, so the order of calls within a test matters.
 */
using System.Numerics;
using Emberhall.Desktop.Rendering;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Rendering;

public class CasterMotionTests
{
    static readonly Mesh Wall = PrimitiveMeshes.Box(), Crate = PrimitiveMeshes.Box();
    static readonly Material Stone = new("Stone"), Wood = new("Wood");

    static RenderList Frame(params (Mesh Mesh, Material Material, Vector3[] At)[] batches)
    {
        var list = new RenderList();
        // The render list hands casters over sorted by material, then mesh.
        foreach (var (mesh, material, at) in batches.OrderBy(b => ((long)b.Material.Id << 32) | (uint)b.Mesh.Id))
        {
            // Start is read before the batch's own transforms are appended: if the two walls come
            // first they get Start 0 and Count 2, and the crate Start 2 and Count 1.
            var batch = new RenderBatch { Mesh = mesh, Material = material, Start = list.TransformCount, Count = at.Length };
            foreach (var p in at) list.Transforms[list.TransformCount++] = Matrix4x4.CreateTranslation(p);
            list.ShadowCasters[list.ShadowCasterCount++] = batch;
        }
        return list;
    }

    static bool[] Mark(CasterMotion motion, RenderList list)
    {
        var still = new bool[list.ShadowCasterCount];
        motion.Mark(list, still);
        return still;
    }

    /// <summary>
    /// The batch is looked up by material because its position follows from the ids; the search
    /// stops at the count, beyond which the array holds no casters of this frame.
    /// </summary>
    static bool StillOf(RenderList list, bool[] still, Material material) =>
        still[Array.FindIndex(list.ShadowCasters, 0, list.ShadowCasterCount, b => b.Material == material)];

    [Fact]
    public void Nothing_stands_still_in_the_first_frame_and_unmoved_batches_do_in_the_next()
    {
        var motion = new CasterMotion();
        var first = Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [Vector3.UnitX]));
        Assert.All(Mark(motion, first), Assert.False);
        // A new list with equal values must still match, so batches are compared by content and
        // not by list identity.
        var second = Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [Vector3.UnitX]));
        Assert.All(Mark(motion, second), Assert.True);
    }

    [Fact]
    public void A_batch_with_a_moved_added_or_removed_object_is_moving_and_the_others_stay_still()
    {
        var motion = new CasterMotion();
        Mark(motion, Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [Vector3.UnitX])));
        // Only the crate shifts, by 0.01 along x, and that is already enough to count as moving.
        var moved = Frame((Wall, Stone, [Vector3.Zero, Vector3.One]), (Crate, Wood, [new Vector3(1.01f, 0, 0)]));
        var still = Mark(motion, moved);
        Assert.True(StillOf(moved, still, Stone));
        Assert.False(StillOf(moved, still, Wood));

        // The crate keeps its place from the previous frame and is still again, even if the third
        // wall pushes its Start from 2 to 3.
        var added = Frame((Wall, Stone, [Vector3.Zero, Vector3.One, Vector3.UnitZ]), (Crate, Wood, [new Vector3(1.01f, 0, 0)]));
        still = Mark(motion, added);
        Assert.False(StillOf(added, still, Stone));
        Assert.True(StillOf(added, still, Wood));

        // The crate's batch is gone; the walls are still where they were.
        var removed = Frame((Wall, Stone, [Vector3.Zero, Vector3.One, Vector3.UnitZ]));
        Assert.All(Mark(motion, removed), Assert.True);
        // The crate returns to its last position but was absent one frame ago, so it counts as
        // moving: only the previous frame is compared.
        var back = Frame((Wall, Stone, [Vector3.Zero, Vector3.One, Vector3.UnitZ]), (Crate, Wood, [new Vector3(1.01f, 0, 0)]));
        still = Mark(motion, back);
        Assert.True(StillOf(back, still, Stone));
        Assert.False(StillOf(back, still, Wood));
    }

    [Fact]
    public void The_kept_part_is_matched_only_by_the_batches_the_mask_picks()
    {
        var snapshot = new ShadowCasterSnapshot();
        var sun = Matrix4x4.CreateOrthographic(20, 20, 0.1f, 40f);
        var list = Frame((Wall, Stone, [Vector3.Zero]), (Crate, Wood, [Vector3.UnitX]));
        int wall = Array.FindIndex(list.ShadowCasters, 0, 2, b => b.Material == Stone);
        var mask = new bool[2];
        mask[wall] = true;
        // The matrix and the number 7 stay the same in every call below, so only the casters and
        // the mask can change the answer.
        snapshot.Take(list, sun, 7, mask);
        var crateMoved = Frame((Wall, Stone, [Vector3.Zero]), (Crate, Wood, [Vector3.UnitY]));
        Assert.True(snapshot.Matches(crateMoved, sun, 7, mask));
        var wallMoved = Frame((Wall, Stone, [Vector3.UnitY]), (Crate, Wood, [Vector3.UnitX]));
        Assert.False(snapshot.Matches(wallMoved, sun, 7, mask));
        // This list matched with the mask; without it the moved crate is no longer left out.
        Assert.False(snapshot.Matches(crateMoved, sun, 7));
    }
}
