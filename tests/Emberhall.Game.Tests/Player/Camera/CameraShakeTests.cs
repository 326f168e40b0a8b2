/*
 * Checks how CameraShake displaces its object's local position around a resting point and brings
 * it back, in frames of 0.02 s. Most of the tests build a lone shaker at Rest with BuildShaker,
 * call Shake, step the world and compare the position with Rest. The others cover the static
 * Instance slot, which a newly built shaker takes over, and a trigger on another object that
 * shakes the camera of a full rig. The last test turns shaking off through a stored setting.
 */
using System.Numerics;
using Emberhall.Content.Cameras;
using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Tests.Player.Cameras;

public class CameraShakeTests
{
    const float Dt = 0.02f;
    static readonly Vector3 Rest = new(0.3f, 1.2f, -0.5f);

    /// <summary>
    /// The position is set before the component is added, so the shaker finds its object already at
    /// Rest. Instantiating is enough to fill CameraShake.Instance; no step is needed for that.
    /// </summary>
    static CameraShake BuildShaker(World world) =>
        Templates.Instantiate(new ObjectTemplate("Main Camera", root =>
        {
            root.Transform.LocalPosition = Rest;
            root.AddComponent<CameraShake>();
        })).GetComponent<CameraShake>()!;

    [Theory]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(0.25f, 0.2f, 13)]
    [InlineData(0.02f, 1f, 1)]
    public void A_shake_moves_within_its_magnitude_for_its_duration_then_rests(float duration, float magnitude, int shakingFrames)
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        var shaker = BuildShaker(world);
        world.Step(Dt);
        shaker.Shake(duration, magnitude);
        // Shake moves the camera within the call itself, so this sample is the first frame and the
        // loop adds the others. At 0.02 s a frame, 0.1 s takes 5 frames, and 0.25 s takes 12.5,
        // which rounds up to 13.
        var offsets = new List<float> { Vector3.Distance(shaker.Transform.LocalPosition, Rest) };
        for (int i = 1; i < shakingFrames; i++)
        {
            world.Step(Dt);
            offsets.Add(Vector3.Distance(shaker.Transform.LocalPosition, Rest));
        }
        Assert.All(offsets, d => Assert.InRange(d, 0f, magnitude));
        // The range check alone would also pass for a camera that never moved.
        Assert.Contains(offsets, d => d > 0f);
        // Elapsed time is summed frame by frame, so the last frame may fall a hair short of the duration.
        world.StepFrames(2, Dt);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_of_no_time_puts_the_camera_straight_back_at_rest()
    {
        using var world = new World();
        var shaker = BuildShaker(world);
        world.Step(Dt);
        shaker.Transform.LocalPosition = new Vector3(4, 4, 4); // moved by other means: the centre stays
        Assert.Equal(Rest, shaker.originalPosition);
        shaker.Shake(0f, 3f);
        // No step comes between, so the return to rest happens inside Shake.
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void A_new_shake_restarts_the_running_one_with_its_own_values()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        var shaker = BuildShaker(world);
        world.Step(Dt);
        shaker.Shake(1f, 0.5f);
        world.StepFrames(5, Dt);
        shaker.Shake(0.1f, 0.01f);
        // Offsets from the first shake could reach 0.5 and would break the limit of 0.01 if it
        // were still running.
        for (int i = 0; i < 4; i++)
        {
            world.Step(Dt);
            Assert.InRange(Vector3.Distance(shaker.Transform.LocalPosition, Rest), 0f, 0.01f);
        }
        world.StepFrames(2, Dt);
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
        // The first shake does not come back.
        world.StepFrames(60, Dt);
        // Sixty frames are 1.2 s, longer than the 0.9 s the first shake had left when it was
        // replaced.
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void A_shaken_camera_switched_off_mid_shake_comes_back_at_rest()
    {
        using var world = new World();
        var shaker = BuildShaker(world);
        world.Step(Dt);
        shaker.Shake(1f, 0.5f);
        world.StepFrames(3, Dt);
        shaker.GameObject.SetActive(false);
        // The world is not stepped after the switch-off, so the switch-off itself has to restore
        // the position.
        Assert.Equal(Rest, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void The_static_slot_holds_the_last_shaker_until_it_is_gone()
    {
        CameraShake first, second;
        using (var world = new World())
        {
            first = BuildShaker(world);
            second = BuildShaker(world);
            Assert.Same(second, CameraShake.Instance);
            GameObject.Destroy(first.GameObject);
            world.Step(Dt);
            Assert.Same(second, CameraShake.Instance); // the first one does not clear another's slot
            GameObject.Destroy(second.GameObject);
            world.Step(Dt);
            Assert.Null(CameraShake.Instance);

            var third = BuildShaker(world);
            Assert.Same(third, CameraShake.Instance);
        }
        // Disposing the world ends the third shaker without a Destroy call; the slot must then
        // offer no living one.
        Assert.False(CameraShake.Instance.Exists());
    }

    [Fact]
    public void The_shake_trigger_shakes_the_scene_camera_and_is_silent_without_one()
    {
        using var world = new World(new WorldOptions { Seed = 11 });
        var trigger = CameraRigBuilder.AddShakeTrigger(new GameObject("Prince"), duration: 0.1f);
        // The log check at the end covers this call too, so it may not even warn.
        trigger.ShakeCamera(); // no shaker yet: nothing happens
        var rig = CameraRigBuilder.Create(trigger.Transform, lockCursor: false);
        world.Step(Dt);
        var shaker = rig.GetComponentInChildren<CameraShake>()!;
        Assert.Same(shaker, CameraShake.Instance);
        trigger.ShakeCamera();
        Assert.NotEqual(shaker.originalPosition, shaker.Transform.LocalPosition);
        // Seven frames are 0.14 s, past the trigger's 0.1 s.
        world.StepFrames(7, Dt);
        Assert.Equal(shaker.originalPosition, shaker.Transform.LocalPosition);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void With_camera_shake_turned_off_a_shake_leaves_the_camera_at_rest()
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        world.Store.SetInt("CameraShakeEnabled", 0);
        var shaker = BuildShaker(world);
        world.Step(Dt);
        shaker.Shake(0.25f, 1f);
        // Reading before each step includes the moment right after Shake. With shaking on, 0.25 s
        // would outlast all five reads.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(Rest, shaker.Transform.LocalPosition);
            world.Step(Dt);
        }
    }
}
