/*
 * Tests a capsule mover against floors, slopes, walls, steps, a crate and a ball. Most tests build
 * a scene, then let Walk step the world and move the character frame by frame with a simple
 * gravity, and compare where it ends with the box faces less the capsule's 0.5 m radius. Extremes
 * are gathered in a callback after each move, because a brief overlap could be gone by the last
 * frame.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

public class CharacterControllerTests
{
    const float Dt = 0.02f;

    /// <summary>Walks for <paramref name="frames"/> frames at <paramref name="velocity"/> with a gravity the way the
    /// game's locomotion applies it (-2 m/s pressed to the ground, -15 m/s² while airborne).</summary>
    static void Walk(World world, CharacterController cc, Vector3 velocity, int frames, Action? eachFrame = null)
    {
        // Starts afresh on each call, so falling speed is not carried from one walk to the next.
        float vy = -2f;
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            // Reads the grounded state left by the previous move. Off the ground, speed grows by
            // 0.3 m/s a frame; on it, the steady -2 presses down 0.04 m a frame, which keeps
            // contact.
            vy = cc.IsGrounded ? -2f : vy - 15f * Dt;
            // The vertical part of the given velocity is ignored; only gravity moves the character
            // up or down.
            cc.Move(new Vector3(velocity.X, 0f, velocity.Z) * Dt + new Vector3(0f, vy * Dt, 0f));
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void Stands_grounded_on_a_floor()
    {
        using var world = new World();
        Scene.Floor();
        var cc = Scene.Mover(new Vector3(0f, 0.3f, 0f));
        Walk(world, cc, Vector3.Zero, 30);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.03f);
        // Zero although each move still asks for 0.04 m downwards: velocity reports the motion
        // made, not the motion asked for.
        Assert.Equal(Vector3.Zero, cc.Velocity);
    }

    [Fact]
    public void Stands_grounded_on_a_30_degree_slope_without_sliding()
    {
        using var world = new World();
        Scene.Box("Slope", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), MathX.FromEuler(-30f, 0f, 0f));
        var cc = Scene.Mover(new Vector3(0f, 1f, 0f));
        Walk(world, cc, Vector3.Zero, 40);
        // Taken after 40 frames, so landing on the slope is not mistaken for sliding. Each frame
        // presses down 0.04 m, half of which points along a 30 degree slope; unchecked, that would
        // add up to 0.8 m over the second walk.
        var rest = cc.Transform.Position;
        Walk(world, cc, Vector3.Zero, 40);
        Assert.True(cc.IsGrounded);
        Assert.True(Vector3.Distance(rest, cc.Transform.Position) < 0.02f, $"slid from {rest} to {cc.Transform.Position}");
    }

    [Fact]
    public void Slides_along_a_wall_met_at_45_degrees()
    {
        using var world = new World();
        Scene.Floor();
        Scene.Box("Wall", new Vector3(0f, 1.5f, 2.25f), new Vector3(40f, 3f, 0.5f));
        var cc = Scene.Mover(Vector3.Zero);
        var dir = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        float maxZ = float.MinValue;
        Walk(world, cc, dir * 5f, 60, () => maxZ = MathF.Max(maxZ, cc.Transform.Position.Z));
        var p = cc.Transform.Position;
        // The wall face is at z = 2, the capsule radius 0.5.
        Assert.InRange(maxZ, 1.4f, 1.5f);
        // Each axis gets about 3.54 m/s, or 4.2 m in 1.2 s, so passing 3.5 m means the wall took
        // little of the sideways speed.
        Assert.True(p.X > 3.5f, $"stopped at {p} instead of sliding along the wall");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_a_step_no_higher_than_its_step_offset(float stepHeight, bool climbs)
    {
        using var world = new World();
        Scene.Floor();
        Scene.Box("Step", new Vector3(0f, stepHeight / 2f, 3f), new Vector3(10f, stepHeight, 2f));
        var cc = Scene.Mover(Vector3.Zero);
        // 3.6 m of travel takes the mover past the step's near face at z = 2 but not beyond its
        // far edge at 4. If blocked, it halts one radius short, near 1.5.
        Walk(world, cc, new Vector3(0f, 0f, 3f), 60);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > stepHeight - 0.05f, $"did not climb: {p}");
            Assert.True(p.Z > 2f);
        }
        else
        {
            Assert.True(p.Y < 0.05f, $"climbed: {p}");
            Assert.InRange(p.Z, 1.3f, 1.5f);
        }
    }

    [Fact]
    public void Falls_off_an_edge()
    {
        using var world = new World();
        Scene.Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var cc = Scene.Mover(Vector3.Zero);
        Walk(world, cc, Vector3.Zero, 5);
        Assert.True(cc.IsGrounded);
        Walk(world, cc, new Vector3(0f, 0f, 4f), 50);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -1f, $"still at {cc.Transform.Position}");
        // Falling from -2 at 0.3 m/s a frame, this takes more than ten frames in the air.
        Assert.True(cc.Velocity.Y < -5f);
    }

    [Fact]
    public void Does_not_tunnel_through_a_thin_wall_at_high_speed()
    {
        using var world = new World();
        Scene.Floor();
        Scene.Box("Thin wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.2f));
        var cc = Scene.Mover(Vector3.Zero);
        float maxZ = float.MinValue;
        // At 30 m/s one frame covers 0.6 m, three times the wall's thickness, so checking only the
        // end position could miss it. The near face is at 2.9, which puts the limit at 2.4.
        Walk(world, cc, new Vector3(0f, 0f, 30f), 30, () => maxZ = MathF.Max(maxZ, cc.Transform.Position.Z));
        Assert.InRange(maxZ, 2.3f, 2.41f);
    }

    [Fact]
    public void Pushes_no_dynamic_body_into_the_floor()
    {
        using var world = new World();
        Scene.Floor();
        var crate = Scene.Box("Crate", new Vector3(0f, 0.25f, 2f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.GameObject.AddComponent<Rigidbody>().Mass = 2f;
        // Lets the crate come to rest, with its centre 0.25 m up, before anything touches it.
        world.StepFrames(50, Dt);
        var cc = Scene.Mover(new Vector3(0f, 0f, 0f));
        float lowest = float.MaxValue;
        // Walk into the crate, then try to stand on it pressing down hard.
        Walk(world, cc, new Vector3(0f, 0f, 4f), 60, () => lowest = MathF.Min(lowest, crate.Transform.Position.Y));
        cc.Transform.Position = new Vector3(0f, 0.6f, 2f);
        for (int i = 0; i < 30; i++)
        {
            world.Step(Dt);
            // Presses five times harder than Walk does on the ground. The lowest height covers
            // both phases, and staying above 0.2 allows the crate to sink less than 0.05 m.
            cc.Move(new Vector3(0f, -0.2f, 0f));
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        Assert.True(lowest > 0.2f, $"crate pressed down to {lowest}");
    }

    [Fact]
    public void A_non_finite_displacement_is_refused_and_the_mover_stays()
    {
        using var world = new World();
        Scene.Floor();
        var cc = Scene.Mover(new Vector3(1f, 0f, 1f));
        world.Step(Dt);
        var before = cc.Transform.Position;
        cc.Move(new Vector3(float.NaN, 0f, 0f));
        cc.Move(new Vector3(0f, float.PositiveInfinity, 0f));
        // Exact equality: a refused move must not even apply its finite parts or a ground
        // correction.
        Assert.Equal(before, cc.Transform.Position);
        Assert.True(world.Memory.Contains("Ignored a non-finite displacement for Mover."));
    }

    [Fact]
    public void Slides_round_a_ball_without_entering_it()
    {
        using var world = new World();
        Scene.Floor();
        var ball = Scene.Sphere("Ball", new Vector3(0f, 0.5f, 2f), 0.5f);
        // Standing 0.3 m to the side makes the contact push sideways; a head-on hit would give no
        // direction to slide in.
        var cc = Scene.Mover(new Vector3(0.3f, 0f, 0f));
        float closest = float.MaxValue;
        Walk(world, cc, new Vector3(0f, 0f, 3f), 120, () =>
        {
            var c = cc.WorldCenter;
            // The capsule's inner segment reaches 0.5 m above and below its centre. Its nearest
            // point must stay both radii, 0.5 + 0.5 = 1 m, from the ball's centre, less 0.01 of
            // tolerance.
            var q = CapsuleCollider.ClosestOnSegment(c - new Vector3(0f, 0.5f, 0f), c + new Vector3(0f, 0.5f, 0f), ball.WorldCenter);
            closest = MathF.Min(closest, Vector3.Distance(q, ball.WorldCenter));
        });
        Assert.True(closest >= 0.99f, $"came within {closest} of the ball's centre");
        Assert.True(cc.Transform.Position.Z > 4f, $"stuck at {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);
    }
}
