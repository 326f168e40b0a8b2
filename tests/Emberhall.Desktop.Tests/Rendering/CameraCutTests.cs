/*
 * Pins where CameraCut.Between draws the line between ordinary camera motion and a cut, using a
 * table of moves and turns applied to one starting pose.
 */
using System.Numerics;
using Emberhall.Desktop.Rendering;

namespace Emberhall.Desktop.Tests.Rendering;

public class CameraCutTests
{
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// The rows bracket the limits: a 6° turn passes and 15° cuts, a move of about 0.22 passes and
    /// 7 cuts. A quaternion and its negation are the same rotation, so the sign must not matter.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> Steps => new()
    {
        { "still", Vector3.Zero, Yaw(0f), false },
        { "a sprint's step at 30 fps", new Vector3(0.2f, 0f, 0.1f), Yaw(0f), false },
        { "a mouse turn of 6°", Vector3.Zero, Yaw(6f), false },
        { "the same turn written as -q", Vector3.Zero, Quaternion.Negate(Yaw(6f)), false },
        { "a snap turn of 20°", Vector3.Zero, Yaw(20f), true },
        { "a look back", Vector3.Zero, Yaw(180f), true },
        { "a jump to a new stage's entry", new Vector3(0f, 0f, 7f), Yaw(0f), true },
        { "a tilt of 15° about the camera's own axis", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15f * MathF.PI / 180f), true },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_is_a_cut_only_when_it_jumps_or_snaps(string step, Vector3 moved, Quaternion turned, bool cut)
    {
        // Starting off the origin and already turned makes the verdict depend on the difference
        // between poses.
        var from = new Vector3(3f, 2f, -6f);
        var facing = Yaw(30f);
        Assert.True(cut == CameraCut.Between(from, facing, from + moved, turned * facing), step);
    }
}
