/*
 * Drives rigidbodies through fixed steps and checks how they fall, rest, sleep, take forces,
 * change layer and switch between solid, trigger and kinematic. `Orb` supplies the usual body, a
 * sphere with a default rigidbody, and settings changed between steps take effect in the steps
 * that follow. Resting places are checked as bands, since a settled contact is not exact. Refused
 * or clamped values are checked through the messages kept in `world.Memory`. The layer-mask test
 * stands apart and needs no world.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.PhysicsTests;

public class RigidbodyTests
{
    /// <summary>
    /// Fifty steps make one second, so the step counts below read as times: 200 steps are 4 s.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// With the default radius an orb on the floor has its centre near y = 0.25, which is where the
    /// 0.2 to 0.3 bands come from.
    /// </summary>
    static Rigidbody Orb(Vector3 at, float radius = 0.25f)
    {
        var s = Scene.Sphere("Orb", at, radius);
        return s.GameObject.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_dynamic_body_falls_under_gravity_and_comes_to_rest_on_the_floor()
    {
        using var world = new World();
        Scene.Floor();
        var orb = Orb(new Vector3(0f, 3f, 0f));
        world.StepFrames(10, Dt);
        // Ten steps are 0.2 s; at Earth gravity that gives about -1.96, so -1.5 leaves a margin.
        Assert.True(orb.Velocity.Y < -1.5f);
        Assert.True(orb.Transform.Position.Y < 3f);
        world.StepFrames(200, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(orb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void Without_gravity_or_as_kinematic_the_body_stays()
    {
        using var world = new World();
        var floating = Orb(new Vector3(0f, 3f, 0f));
        floating.UseGravity = false;
        var held = Orb(new Vector3(2f, 3f, 0f));
        held.IsKinematic = true;
        // If a kinematic body obeyed this velocity, 20 steps would carry it down 2 units, to y =
        // 1; it has to stay at 3.
        held.Velocity = new Vector3(0f, -5f, 0f);
        world.StepFrames(20, Dt);
        Assert.Equal(3f, floating.Transform.Position.Y, 3);
        Assert.Equal(3f, held.Transform.Position.Y, 3);
        // A kinematic body follows its transform.
        held.Transform.Position = new Vector3(2f, 1f, 0f);
        world.Step(Dt);
        Assert.Equal(1f, held.Position.Y, 3);
    }

    [Fact]
    public void Sleep_and_wake()
    {
        using var world = new World();
        Scene.Floor();
        // Placed at its resting height, so it has no fall to finish before being put to sleep.
        var orb = Orb(new Vector3(0f, 0.25f, 0f));
        world.Step(Dt);
        orb.Sleep();
        Assert.True(orb.IsSleeping);
        Assert.Equal(Vector3.Zero, orb.Velocity);
        world.StepFrames(3, Dt);
        Assert.True(orb.IsSleeping);
        orb.WakeUp();
        // Checked before the velocity is set, so that the waking is owed to WakeUp alone.
        Assert.False(orb.IsSleeping);
        orb.Velocity = new Vector3(2f, 0f, 0f);
        world.StepFrames(5, Dt);
        Assert.False(orb.IsSleeping);
        // Five steps at speed 2 cover at most 0.2; the limit of 0.1 leaves room for friction.
        Assert.True(orb.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void AddForce_modes_change_velocity_by_mass()
    {
        using var world = new World();
        var a = Orb(new Vector3(0f, 0f, 0f));
        var b = Orb(new Vector3(5f, 0f, 0f));
        a.UseGravity = b.UseGravity = false;
        a.Mass = 2f;
        b.Mass = 2f;
        a.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        b.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        // An impulse is divided by mass, 4 / 2 = 2, while a velocity change ignores it and gives
        // 4. Both are read without a step, so the force has to act on the velocity at once.
        Assert.Equal(2f, a.Velocity.X, 3);
        Assert.Equal(4f, b.Velocity.X, 3);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var world = new World();
        Scene.Floor();
        var orb = Orb(new Vector3(0f, 1f, 0f));
        orb.GameObject.Layer = 9;
        Physics.IgnoreLayerCollision(0, 9);
        // Asked with the layers swapped: the pair has no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 0));
        world.StepFrames(60, Dt);
        // An orb that still collided would stop near 0.25.
        Assert.True(orb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Switching_to_trigger_lets_the_body_fall_through()
    {
        using var world = new World();
        Scene.Floor();
        var orb = Orb(new Vector3(0f, 0.25f, 0f));
        world.StepFrames(20, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        orb.GetComponent<Collider>()!.IsTrigger = true;
        world.StepFrames(30, Dt);
        Assert.True(orb.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Non_finite_values_are_refused_and_the_body_stays_where_it_was()
    {
        using var world = new World();
        var orb = Orb(new Vector3(1f, 2f, 3f));
        orb.UseGravity = false;
        // A valid, non-zero velocity first, so that keeping the old value can be told from
        // resetting to zero.
        orb.Velocity = new Vector3(1f, 0f, 0f);
        orb.Velocity = new Vector3(float.NaN, 0f, 0f);
        // One bad component refuses the whole vector: the finite zeros for Y and Z are not taken
        // over either.
        orb.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
        orb.AddForce(new Vector3(0f, float.NaN, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), orb.Velocity);
        Assert.Equal(new Vector3(1f, 2f, 3f), orb.Position);
        // The messages are matched by text, with the property and object named; rewording them
        // breaks this test.
        Assert.True(world.Memory.Contains("Ignored a non-finite Velocity for Orb."));
        Assert.True(world.Memory.Contains("Ignored a non-finite Position for Orb."));
        Assert.True(world.Memory.Contains("Ignored a non-finite force for Orb."));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_collider_of_zero_or_negative_size_is_clamped_with_a_warning(float size)
    {
        using var world = new World();
        var box = Scene.Box("Crate", Vector3.Zero, new Vector3(1f, size, 1f));
        var ball = Scene.Sphere("Ball", new Vector3(3f, 0f, 0f), size);
        Assert.Equal(Collider.MinimumSize, box.Size.Y);
        Assert.Equal(Collider.MinimumSize, ball.Radius);
        Assert.True(world.Memory.Contains($"Size.Y of {size} for Crate is too small; clamped to {Collider.MinimumSize}."));
        Assert.True(world.Memory.Contains($"Radius of {size} for Ball is too small; clamped to {Collider.MinimumSize}."));
        world.Step(Dt);
        // The clamped crate is very thin but must still be a real shape that a ray can hit.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.Collider.Name);
    }

    [Fact]
    public void Layer_masks_by_name_and_number()
    {
        Assert.Equal(1 << 2, LayerMask.GetMask("Ignore Raycast").Value);
        // An unknown name adds no bit and does not spoil the known ones.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "No such layer").Value);
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer"));
        Assert.True(LayerMask.SetLayerName(20, "TestLayer20"));
        Assert.Equal(20, LayerMask.NameToLayer("TestLayer20"));
        Assert.Equal("TestLayer20", LayerMask.LayerToName(20));
        // Layer 20 already has this name, so giving it to 21 is refused.
        Assert.False(LayerMask.SetLayerName(21, "TestLayer20"));
        // 40 is outside 0 to 31 and is dropped. A bare `1 << 40` would wrap to `1 << 8` in C#, so
        // the range has to be checked before shifting.
        Assert.Equal((1 << 3) | (1 << 7), LayerMask.FromLayers(3, 7, 40).Value);
        Assert.True(LayerMask.FromLayer(31).Contains(31));
        // Likewise `1 << 32` would wrap to 1, the mask of layer 0, instead of the empty mask
        // expected here.
        Assert.Equal(0, LayerMask.FromLayer(32).Value);
    }

    /// <summary>The life of a loot orb: thrown, rests, magnetised (no gravity, a trigger, steered by velocity
    /// into the player's trigger), collected (kinematic, collider off), handed out again.</summary>
    [Fact]
    public void A_loot_orb_goes_through_its_whole_life_without_errors()
    {
        using var world = new World();
        Scene.Floor();
        var player = Scene.Mover(new Vector3(4f, 0f, 0f));
        player.GameObject.Tag = "Player";
        var orb = Orb(new Vector3(0f, 1f, 0f));
        var col = orb.GetComponent<Collider>()!;
        var touched = new List<string>();
        orb.GameObject.AddComponent<Toucher>().Seen = touched;

        orb.AddForce(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        world.StepFrames(100, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);

        // At speed 10 the orb covers 0.2 a step, so the roughly 4 units to the player take about
        // 20 steps; 60 is only a limit that keeps a miss from looping on.
        for (int i = 0; i < 60 && touched.Count == 0; i++)
        {
            // After 100 steps at rest the orb may be asleep, so it is woken before being steered.
            orb.WakeUp();
            orb.UseGravity = false;
            col.IsTrigger = true;
            var d = player.WorldCenter - orb.Transform.Position;
            orb.Velocity = Vector3.Normalize(d) * 10f;
            world.Step(Dt);
        }
        Assert.Contains("Player", touched);

        orb.Velocity = Vector3.Zero;
        orb.IsKinematic = true;
        col.Enabled = false;
        orb.GameObject.SetActive(false);
        world.StepFrames(5, Dt);

        orb.Transform.Position = new Vector3(-3f, 1f, 0f);
        // Switched on while still kinematic and with its collider off; the remaining settings are
        // restored one by one before the next step.
        orb.GameObject.SetActive(true);
        orb.UseGravity = true;
        orb.IsKinematic = false;
        col.IsTrigger = false;
        col.Enabled = true;
        orb.WakeUp();
        world.StepFrames(100, Dt);
        Assert.InRange(orb.Transform.Position.Y, 0.2f, 0.3f);
        // Staying near x = -3 shows that it restarted from its new place and kept none of the
        // sideways speed it was steered with.
        Assert.InRange(orb.Transform.Position.X, -3.5f, -2.5f);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    sealed class Toucher : Behaviour
    {
        public List<string> Seen = null!;
        /// <summary>
        /// Records the tag rather than the name, which is why the player's object is tagged above.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add(other.Tag);
    }
}
