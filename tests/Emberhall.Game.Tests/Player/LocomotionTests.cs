/*
 * Plays the prince in a headless simulated world and checks how he moves, jumps, falls, takes
 * input and makes sounds. Each test builds its own world, sets input flags, on-screen controls or
 * device keys, steps the clock by fixed frame times, then reads back position, animator values,
 * log lines or voice counts. Nothing advances between steps, so the order of setting, stepping and
 * reading decides what is measured. Waits before a measurement let a lock, a cooldown or a change
 * of speed run out first.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

public class LocomotionTests
{
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5.335f)]
    public void Forward_turns_toward_the_camera_heading_and_walks_or_sprints_at_speed(bool sprint, float speed)
    {
        // With the camera turned 90 degrees, stick-forward means world +X, so the walk below must
        // show up in X and leave Z near zero.
        using var f = new PlayerFixture(cameraYaw: 90f);
        f.Step();
        f.Prince.Inputs.move = new Vector2(0f, 1f);
        f.Prince.Inputs.sprint = sprint;
        f.Seconds(0.5f);
        Assert.Equal(90f, f.Prince.Root.Transform.EulerAngles.Y, 1f);

        // One second to reach full speed before measuring. The next second is timed alone, so the
        // distance covered equals the speed: 2 m walking, 5.335 m sprinting.
        f.Seconds(1f);
        var before = f.Position;
        f.Seconds(1f);
        var moved = f.Position - before;
        Assert.Equal(speed, moved.X, 0.05f);
        Assert.Equal(0f, moved.Z, 0.02f);
        Assert.Equal(speed, f.Prince.Animator.GetFloat("Speed"), 0.05f);
        Assert.Equal(1f, f.Prince.Animator.GetFloat("MotionSpeed"));
        Assert.True(f.Prince.SmokeTrail.ActiveSelf);
    }

    [Fact]
    public void Analog_movement_scales_the_speed_with_the_stick()
    {
        using var f = new PlayerFixture();
        f.Prince.Inputs.analogMovement = true;
        f.Prince.Inputs.move = new Vector2(0f, 0.5f);
        f.Seconds(2f);
        var before = f.Position;
        f.Seconds(1f);
        // Half a stick gives half the walking speed of 2, so one second covers about 1 m.
        Assert.Equal(1f, (f.Position - before).Z, 0.12f);
        Assert.Equal(0.5f, f.Prince.Animator.GetFloat("MotionSpeed"));
    }

    [Fact]
    public void Releasing_the_stick_slows_to_a_stop_the_speed_blend_drops_to_zero_and_the_smoke_hides()
    {
        using var f = new PlayerFixture();
        f.Prince.Inputs.move = new Vector2(0f, 1f);
        f.Seconds(1f);
        f.Prince.Inputs.move = Vector2.Zero;
        f.Step();
        // One frame after release the speed must lie strictly between zero and the walking speed:
        // it eases down instead of cutting off.
        Assert.True(f.Prince.Locomotion._speed is > 0f and < 2f);
        f.Seconds(1f);
        // Compared without a tolerance, so the speed has to arrive at exactly zero and not merely
        // creep towards it.
        Assert.Equal(0f, f.Prince.Locomotion._speed);
        Assert.Equal(0f, f.Prince.Animator.GetFloat("Speed"));
        Assert.False(f.Prince.SmokeTrail.ActiveSelf);
    }

    [Fact]
    public void A_jump_leaves_at_about_six_rises_about_its_height_and_the_held_flag_is_cleared_in_the_air()
    {
        using var f = new PlayerFixture();
        const float dt = 0.005f;
        // Outlasts the 0.5 s jump lock, so the request below is taken on the very next step. The
        // short frame keeps the sampled peak close to the true one: at 6 m/s he rises at most 0.03
        // m a step.
        f.Seconds(0.6f, dt);
        var loco = f.Prince.Locomotion;
        f.Prince.Inputs.jump = true;
        f.Step(dt);
        Assert.Equal(6f, loco._verticalVelocity, 0.1f);

        // Clock times are never negative, so -1 stands for "has not happened".
        float peak = 0f, landedAt = -1f, secondTakeoff = -1f;
        bool wasAirborne = false;
        // No second takeoff is expected, so a passing run leaves this loop by the clock limit of 5
        // s.
        while (secondTakeoff < 0f && Clock.Time < 5f)
        {
            f.Step(dt);
            peak = MathF.Max(peak, f.Position.Y);
            // Just after takeoff the ground check can still reach the floor, so being grounded
            // counts as a landing only once he has been seen off the ground.
            if (!loco.Grounded) wasAirborne = true;
            if (landedAt < 0f && wasAirborne && loco.Grounded) landedAt = Clock.Time;
            // The first takeoff also exceeds 5, hence the condition that he has landed. Standing
            // or falling never gives such an upward speed.
            if (landedAt >= 0f && loco._verticalVelocity > 5f) secondTakeoff = Clock.Time;
        }
        // A little over the height: the push is renewed while the ground check still reaches the floor.
        Assert.InRange(peak, 1.2f, 1.35f);
        Assert.False(f.Prince.Inputs.jump); // cleared once airborne
        // The flag was cleared in the air, so ask again: the lock of 0.5 s from landing still holds.
        Assert.Equal(-1f, secondTakeoff);
    }

    [Fact]
    public void The_jump_lock_runs_for_the_timeout_after_landing()
    {
        using var f = new PlayerFixture();
        const float dt = 0.005f;
        f.Seconds(0.6f, dt);
        var loco = f.Prince.Locomotion;
        f.Prince.Inputs.jump = true;
        f.Step(dt);
        bool wasAirborne = false;
        while (!(wasAirborne && loco.Grounded)) { f.Step(dt); wasAirborne |= !loco.Grounded; }
        float landedAt = Clock.Time;

        while (loco._verticalVelocity < 5f && Clock.Time < landedAt + 2f)
        {
            // Asking again before every step makes the takeoff come on the first frame the lock
            // allows, so the time measured is the lock itself and not a late request.
            f.Prince.Inputs.jump = true;
            f.Step(dt);
        }
        // The lock is 0.5 s; the margins are two steps of 0.005 s below and four above.
        Assert.InRange(Clock.Time - landedAt, 0.49f, 0.52f);
    }

    [Fact]
    public void Falling_longer_than_the_fall_timeout_sets_free_fall()
    {
        using var f = new PlayerFixture(floor: false, at: new Vector3(0f, 20f, 0f));
        // Brackets the fall timeout: after 0.1 s in the air the flag is still off, after 0.2 s it
        // is on.
        f.Seconds(0.1f);
        Assert.False(f.Prince.Locomotion.Grounded);
        Assert.False(f.Prince.Animator.GetBool("FreeFall"));
        f.Seconds(0.1f);
        Assert.True(f.Prince.Animator.GetBool("FreeFall"));
    }

    [Fact]
    public void A_fall_below_the_level_returns_the_prince_to_the_last_safe_ground()
    {
        // Starts away from the origin, so a return to the world's centre could not pass for a
        // return to safe ground.
        using var f = new PlayerFixture(at: new Vector3(3f, 0f, 4f));
        f.Seconds(0.5f);
        var safe = f.Prince.Locomotion.LastSafeGround;
        // Only X and Z are compared with the start; the height he rests at is checked separately
        // below.
        Assert.Equal(new Vector3(3f, 0f, 4f), safe with { Y = 0f });

        f.Floor.SetActive(false);
        string line = $"Prince fell out of the level and was returned to safe ground at ({safe.X:0.##}, {safe.Y:0.##}, {safe.Z:0.##}).";
        float lowest = 0f;
        // The warning marks the frame of the return. Height is read before each step, so the
        // lowest value comes from the fall and not from the place he is returned to.
        while (!f.World.Memory.Contains(line, LogLevel.Warning) && Clock.Time < 10f)
        {
            lowest = MathF.Min(lowest, f.Position.Y);
            f.Step();
        }
        Assert.True(lowest < -29f);
        // Read on the frame of the return with the floor still off. Position and speed match
        // exactly because no further step has let him fall again.
        Assert.Equal(safe, f.Position);
        Assert.Equal(0f, f.Prince.Locomotion._verticalVelocity);
        f.Floor.SetActive(true);

        f.Seconds(0.5f);
        Assert.True(f.Prince.Locomotion.Grounded);
        Assert.Equal(safe.Y, f.Position.Y, 0.02f);
    }

    [Fact]
    public void The_fall_speed_stops_at_the_terminal_velocity()
    {
        using var f = new PlayerFixture(floor: false, at: new Vector3(0f, 10f, 0f));
        // Five seconds at up to 53 m/s is as much as 265 m down. With the usual limit he would be
        // returned to safe ground and his speed reset before the check.
        f.Prince.Locomotion.FallLimitHeight = -10000f;
        f.Seconds(5f);
        Assert.Equal(-53f, f.Prince.Locomotion._verticalVelocity);
    }

    [Fact]
    public void An_attack_in_mid_air_holds_the_prince_and_his_fall_until_it_ends()
    {
        using var f = new PlayerFixture(floor: false, at: new Vector3(0f, 50f, 0f));
        f.Equip("Sword");
        // Lets the sword's 0.5 s cooldown from creation pass, so the attack starts on the next
        // step.
        f.Seconds(0.6f);
        f.Prince.Inputs.attack = true;
        f.Step();
        float vy = f.Prince.Locomotion._verticalVelocity, y = f.Position.Y;
        // Still inside the sword's 0.2 s lunge: 0.02 s plus 0.15 s. The 0.1 s added further down
        // goes past its end, and gravity pulls again.
        f.Seconds(0.15f);
        Assert.True(f.Prince.Combat.isAttacking);
        Assert.Equal(vy, f.Prince.Locomotion._verticalVelocity);
        Assert.Equal(y, f.Position.Y, 0.001f);
        f.Seconds(0.1f);
        Assert.True(f.Prince.Locomotion._verticalVelocity < vy);
    }

    [Fact]
    public void A_driver_without_combat_or_camera_says_so_once_and_stays_still()
    {
        using var world = new World();
        var go = new GameObject("Scarecrow");
        go.AddComponent<CharacterController>();
        // Forward is held, so staying at the origin comes from the missing parts and not from a
        // lack of input.
        go.AddComponent<CharacterInputs>().move = new Vector2(0f, 1f);
        go.AddComponent<ThirdPersonController>();
        // Ten frames, so a message logged on every frame would be counted ten times instead of
        // once.
        world.StepFrames(10, 0.02f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(1, world.Memory.Count(
            "Scarecrow: ThirdPersonController needs PlayerCombat, CharacterInputs and a CharacterController on its object; it stays still."));
        Assert.True(world.Memory.Contains(
            "Scarecrow: no camera tagged \"MainCamera\"; the prince moves relative to the world's axes.", LogLevel.Warning));
    }

    [Fact]
    public void On_screen_controls_and_focus_reach_the_input_state()
    {
        using var f = new PlayerFixture();
        var ui = f.Prince.Root.AddComponent<UICanvasControllerInput>();
        ui.characterInputs = f.Prince.Inputs;
        ui.VirtualMoveInput(new Vector2(0.3f, 0.9f));
        ui.VirtualLookInput(new Vector2(-1f, 0f));
        ui.VirtualJumpInput(true);
        ui.VirtualSprintInput(true);
        ui.VirtualAttackInput(true);
        ui.VirtualRollInput(true);
        var i = f.Prince.Inputs;
        // No frame has been stepped since the calls, so the on-screen controls must write the
        // input state directly.
        Assert.Equal((new Vector2(0.3f, 0.9f), new Vector2(-1f, 0f), true, true, true, true),
            (i.move, i.look, i.jump, i.sprint, i.attack, i.roll));

        f.World.SendApplicationFocus(true);
        Assert.True(Cursor.Locked);
        // Gaining focus applies this switch to the cursor each time, so a second focus event with
        // it off releases the lock.
        i.cursorLocked = false;
        f.World.SendApplicationFocus(true);
        Assert.False(Cursor.Locked);
    }
}

public class PlayerInputAndSoundTests
{
    [Fact]
    public void With_the_sprint_toggle_a_press_switches_sprint_and_stopping_ends_it()
    {
        using var f = new PlayerFixture();
        f.World.Store.SetInt("SprintToggle", 1);
        var devices = f.World.GetSystem<InputSystem>().Devices;
        var i = f.Prince.Inputs;
        // With locomotion off, nothing but the input side touches the sprint flag.
        f.Prince.Locomotion.Enabled = false;
        devices.SetKey(Key.W, true);
        devices.SetKey(Key.LeftShift, true);
        f.Step();
        devices.SetKey(Key.LeftShift, false);
        f.Step();
        Assert.True(i.sprint); // released, still sprinting
        devices.SetKey(Key.LeftShift, true);
        f.Step();
        Assert.False(i.sprint); // a second press ends it
        devices.SetKey(Key.LeftShift, false);
        f.Step();
        // A third press switches sprint back on, so the final check has something to end. Shift
        // and W are then let go in the same frame.
        devices.SetKey(Key.LeftShift, true);
        f.Step();
        devices.SetKey(Key.LeftShift, false);
        devices.SetKey(Key.W, false);
        f.Step();
        Assert.False(i.sprint); // stopping ends it too
    }

    [Fact]
    public void Bound_actions_write_the_input_state_and_look_obeys_its_switch()
    {
        using var f = new PlayerFixture();
        var devices = f.World.GetSystem<InputSystem>().Devices;
        var i = f.Prince.Inputs;
        devices.SetKey(Key.W, true);
        devices.SetKey(Key.Space, true);
        devices.SetKey(Key.LeftShift, true);
        devices.SetKey(Key.LeftCtrl, true);
        devices.SetMouseButton(MouseButton.Left, true);
        f.Prince.Locomotion.Enabled = false; // keep the flags as written: nothing acts on them
        f.Step();
        Assert.Equal((new Vector2(0f, 1f), true, true, true, true), (i.move, i.jump, i.sprint, i.roll, i.attack));

        devices.SetKey(Key.W, false);
        devices.SetKey(Key.Space, false);
        f.Step();
        Assert.Equal((Vector2.Zero, false), (i.move, i.jump));

        Cursor.Locked = true;
        // The cursor is locked in both halves, so this switch alone decides whether the mouse
        // delta reaches the look value.
        i.cursorInputForLook = false;
        devices.MouseDelta = new Vector2(12f, 0f);
        f.Step();
        Assert.Equal(Vector2.Zero, i.look);
        i.cursorInputForLook = true;
        devices.MouseDelta = new Vector2(5f, -3f);
        f.Step();
        Assert.NotEqual(Vector2.Zero, i.look);
    }

    /// <summary>
    /// A sword skill switches the input state off for a second; the keys or the on-screen stick change meanwhile.
    /// Let go during the skill, the prince stands once it ends; pushed during it, he walks only once it ends. The
    /// input state is told the change on its first frame back on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // keys: held, let go during the skill
    [InlineData(false, false)] // keys: pressed during the skill
    [InlineData(true, true)]   // touch: held, let go during the skill
    [InlineData(true, false)]  // touch: pushed during the skill
    public void A_control_changed_while_a_sword_skill_blocks_input_is_taken_when_the_skill_ends(bool touch, bool heldBefore)
    {
        using var f = new PlayerFixture();
        var devices = f.World.GetSystem<InputSystem>().Devices;
        var stick = new GameObject("OnScreenControls").AddComponent<UICanvasControllerInput>();
        stick.characterInputs = f.Prince.Inputs;
        // Gives the same forward push by either route, so one test body covers keys and touch.
        void Forward(bool on)
        {
            if (touch) stick.VirtualMoveInput(on ? Vector2.UnitY : Vector2.Zero);
            else devices.SetKey(Key.W, on);
        }
        var inv = f.Prince.Inventory;
        inv.Addskill(Inventory.InfinteSlash, null);
        f.Equip("Sword");
        Forward(heldBefore);
        f.Seconds(0.5f);

        inv.OnClick(0);
        Assert.False(f.Prince.Inputs.Enabled);
        f.Seconds(0.3f);
        // Flips the control 0.3 s into the one-second skill, while the input state is off and
        // cannot take it.
        Forward(!heldBefore);
        var changed = f.Position;
        while (!f.Prince.Inputs.Enabled) f.Step();
        var skillEnded = f.Position;
        // Checked only when he was standing before the skill: from the push until the skill ends
        // he must not move.
        if (!heldBefore) Assert.Equal(0f, Vector3.Distance(changed, skillEnded), 1e-3f);

        // The first frame with input back on is when the changed control has to arrive.
        f.Step();
        Assert.Equal(heldBefore ? Vector2.Zero : Vector2.UnitY, f.Prince.Inputs.move);
        f.Seconds(1f);
        float after = Vector3.Distance(skillEnded, f.Position);
        // Letting go leaves only a short slowing down. Walking for a second at 2 m/s, less the
        // time to get up to speed, must pass 1.5 m.
        if (heldBefore) Assert.True(after < 0.3f, $"walked on {after:F2} m after letting go");
        else Assert.True(after > 1.5f, $"walked only {after:F2} m");
    }

    [Theory]
    [InlineData(2f, true)]    // the walk clip plays fully: its footsteps sound
    [InlineData(0.6f, false)] // mostly idle: the walk clip's weight is under a half, its events are ignored
    public void Footsteps_sound_only_from_clips_weighing_over_a_half(float walkSpeed, bool heard)
    {
        using var f = new PlayerFixture();
        var output = f.World.GetSystem<AudioSystem>();
        var loco = f.Prince.Locomotion;
        // The samples are all zero, so the test counts started voices and does not examine the
        // sound.
        loco.FootstepAudioClips = [new AudioClip("Step", new float[96000])];
        loco.MoveSpeed = walkSpeed;
        f.Prince.Inputs.move = new Vector2(0f, 1f);
        f.Seconds(2f);
        Assert.Equal(heard, output.Output.VoiceCount > 0);
    }

    [Fact]
    public void The_landing_clip_plays_the_landing_sound()
    {
        using var f = new PlayerFixture();
        var output = f.World.GetSystem<AudioSystem>();
        f.Prince.Locomotion.LandingAudioClip = new AudioClip("Land", new float[96000]);
        f.Seconds(0.3f);
        // Settling on the floor at the start must not make a sound, so the one voice counted later
        // comes from the clip played below.
        Assert.Equal(0, output.Output.VoiceCount);
        f.Prince.Animator.Play("Land");
        f.Frames(10); // the event sits 0.1 s into the clip
        Assert.Equal(1, output.Output.VoiceCount);
    }
}
