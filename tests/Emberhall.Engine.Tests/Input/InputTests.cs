/*
 * Drives the input system from simulated devices to game handlers: a test writes keys, sticks or
 * touches into Devices, steps the world, and then reads the action or the calls a behaviour
 * received. Handlers are matched by name, On plus the action's name, on the object that carries
 * the PlayerInput. A device change has no effect on actions or handlers until the next step. Tests
 * of saved bindings open two worlds in turn on one temporary directory, so that the second reads
 * what the first flushed.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Logs calls as text so that both their order and their values can be compared. The three
    /// handlers take different parameter types, InputValue, Vector2 and bool, and all of them must
    /// be found although they are private and nothing here calls them.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        void OnJump(InputValue v) => Calls.Add($"Jump {v.IsPressed}");
        void OnMove(Vector2 v) => Calls.Add($"Move {v.X:0.##},{v.Y:0.##}");
        void OnAttack(bool pressed) => Calls.Add($"Attack {pressed}");
    }

    /// <summary>
    /// Builds a world with the test actions and one object holding both the PlayerInput and the
    /// receiver. The caller owns the returned world and must dispose it, which the tests do with a
    /// using on the deconstructed variable.
    /// </summary>
    static (World World, InputSystem Input, Receiver Receiver, PlayerInput Player) Setup(string? dataDir = null)
    {
        var world = new World(new WorldOptions { DataDir = dataDir });
        var input = TestActions.Register(world);
        var go = new GameObject("Player");
        var player = go.AddComponent<PlayerInput>();
        var r = go.AddComponent<Receiver>();
        return (world, input, r, player);
    }

    /// <summary>
    /// Keeps plain numbers instead of text, because building strings in the handlers would itself
    /// allocate and spoil the measurement.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Moves, Jumps;
        public Vector2 Last;
        void OnMove(Vector2 v) { Moves++; Last = v; }
        void OnJump(bool pressed) { if (pressed) Jumps++; }
    }

    [Fact]
    public void A_stick_and_a_button_reach_their_handlers_every_frame_without_allocating()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        var go = new GameObject("Player");
        go.AddComponent<PlayerInput>();
        var counter = go.AddComponent<Counter>();
        input.Devices.GamepadConnected = true;
        // The axis runs from 0.3 at frame 0 to 0.645 at frame 69, outside the dead zone
        // throughout, so the value changes and OnMove is due in every frame.
        void Frame(int i)
        {
            // A new stick value each frame, and the jump button pressed every other frame.
            input.Devices.SetGamepadAxis(GamepadAxis.LeftX, 0.3f + 0.005f * i);
            input.Devices.SetGamepadButton(GamepadButton.South, i % 2 == 0);
            world.Step(1f / 60f);
        }
        // Ten frames run unmeasured so that one-time work, such as filling caches on first use, is
        // over before the byte count is taken.
        for (int i = 0; i < 10; i++) Frame(i);
        int moves = counter.Moves;

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 70; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(60, counter.Moves - moves);
        // The jump button is down on even frames. The measured part gives 30 presses and the
        // warm-up, which is not subtracted here, up to 5 more.
        Assert.True(counter.Jumps >= 30);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Actions_reach_handlers_by_name_on_press_release_and_change()
    {
        var (world, input, r, _) = Setup();
        using var _w = world;
        var d = input.Devices;
        d.SetKey(Key.Space, true);
        d.SetKey(Key.W, true);
        d.SetKey(Key.D, true);
        world.Step(1f / 60f);
        d.SetKey(Key.Space, false);
        world.Step(1f / 60f);
        d.SetKey(Key.W, false);
        d.SetKey(Key.D, false);
        d.SetMouseButton(MouseButton.Left, true);
        world.Step(1f / 60f);
        // W and D together give (1,1), cut to length 1, hence 0.71 on both axes. Within a frame
        // the calls follow the order in which the actions are registered, not the order in which
        // the keys were set, so Move precedes Jump. The second frame logs no Move because its
        // value did not change.
        Assert.Equal(["Move 0.71,0.71", "Jump True", "Jump False", "Move 0,0", "Attack True"], r.Calls);
        Assert.True(input[TestActions.Attack].WasPressedThisFrame);
    }

    [Fact]
    public void A_disabled_player_input_sends_nothing()
    {
        var (world, input, r, player) = Setup();
        using var _w = world;
        player.Enabled = false;
        input.Devices.SetKey(Key.Space, true);
        world.Step(1f / 60f);
        Assert.Empty(r.Calls);
        // Switching the component off stops only the delivery to handlers; the action itself still
        // follows the key.
        Assert.True(input[TestActions.Jump].IsPressed);
    }

    /// <summary>
    /// Keys change while the receiver, or the player input itself, is off. Back on, the receiver is told on its
    /// first frame what changed (a release, a centred stick); the player input back on tells the whole state, the
    /// held button too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_on_a_receiver_is_told_what_changed_while_it_was_off(bool switchPlayerInput)
    {
        var (world, input, r, player) = Setup();
        using var _w = world;
        var d = input.Devices;
        d.SetKey(Key.W, true);
        d.SetKey(Key.Space, true);
        d.SetMouseButton(MouseButton.Left, true);
        world.Step(1f / 60f);
        // Drops the calls made by the first presses, so that the later comparisons see only what
        // is sent from here on.
        r.Calls.Clear();

        Behaviour off = switchPlayerInput ? player : r;
        off.Enabled = false;
        d.SetKey(Key.W, false);
        d.SetKey(Key.Space, false);
        world.Step(1f / 60f);
        // A second step puts the release a full frame in the past, so what is told on return
        // cannot be an ordinary release noticed in that same frame.
        world.Step(1f / 60f);
        Assert.Empty(r.Calls);

        off.Enabled = true;
        world.Step(1f / 60f);
        // The left button was held throughout. For the receiver nothing about it changed, so it
        // hears nothing of it, while the returning player input reports it as part of the whole
        // state.
        Assert.Equal(switchPlayerInput ? ["Move 0,0", "Jump False", "Attack True"] : ["Move 0,0", "Jump False"], r.Calls);
        int told = r.Calls.Count;
        // One more frame with unchanged devices shows that the catching up happens once and is not
        // repeated.
        world.Step(1f / 60f);
        Assert.Equal(told, r.Calls.Count);
    }

    /// <summary>
    /// The last row shows that the value is stretched over the range left outside the dead zone and
    /// not passed on raw: with the edge at 0.18, (0.59 - 0.18) / (1 - 0.18) = 0.5. Without this the
    /// movement would jump as the stick leaves the zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]      // inside the dead zone
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    public void The_left_stick_moves_outside_its_dead_zone_only_while_a_pad_is_connected(float x, float y, float expected)
    {
        using var world = new World();
        var input = TestActions.Register(world);
        input.Devices.GamepadConnected = true;
        input.Devices.SetGamepadAxis(GamepadAxis.LeftX, x);
        input.Devices.SetGamepadAxis(GamepadAxis.LeftY, y);
        world.Step(1f / 60f);
        Assert.Equal(expected, input[TestActions.Move].Value.X, 2);
        // The axis values are left as they were, so the zero that follows comes from the
        // disconnection and not from a centred stick.
        input.Devices.GamepadConnected = false;
        world.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, input[TestActions.Move].Value);
        Assert.True(world.Memory.Contains("Gamepad disconnected; keyboard and mouse stay active."));
    }

    [Fact]
    public void The_right_stick_looks_at_a_rate_per_second()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        input.Devices.GamepadConnected = true;
        input.Devices.SetGamepadAxis(GamepadAxis.RightX, 1f);
        world.Step(0.02f);
        // The stick is held fully to the side, and Look is registered with SticksAsRate, so its
        // value is the speed times the frame length. The second step is twice as long and gives
        // twice the turn, which keeps the turning speed independent of the frame rate.
        Assert.Equal(input.StickLookSpeed * 0.02f, input[TestActions.Look].Value.X, 3);
        world.Step(0.04f);
        Assert.Equal(input.StickLookSpeed * 0.04f, input[TestActions.Look].Value.X, 3);
    }

    [Fact]
    public void Rebinding_is_stored_and_a_broken_stored_binding_keeps_the_defaults()
    {
        using var dir = new TempDir();
        // This world is disposed at the end of its block, before another one opens the same
        // directory.
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var input = TestActions.Register(world);
            Assert.True(input.Rebind(TestActions.Jump, 0, "Key/J"));
            // Two different refusals: the first names no known control, the second names a real
            // one, but a stick cannot drive a button action. Neither may disturb the Key/J set
            // just before.
            Assert.False(input.Rebind(TestActions.Jump, 0, "Key/Nope"));
            Assert.False(input.Rebind(TestActions.Jump, 0, "Pad/LeftStick"));
            Assert.True(world.Memory.Contains("Cannot bind \"Key/Nope\" to Jump: unknown control \"Key/Nope\"."));
            // Writes to the store directly, because Rebind would refuse the bad half and it would
            // never be saved.
            world.Store.SetString(InputSystem.StoreKeyPrefix + TestActions.Heal, "Key/Q;Banana");
            world.Store.Flush();
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var input = TestActions.Register(world);
            Assert.Equal("Key/J", input[TestActions.Jump].Bindings[0].ToString());
            Assert.Equal("Key/Q", input[TestActions.Heal].Bindings[0].ToString());
            // The Key/Q checked above is in both the defaults and the stored text, so it proves
            // little alone. The count of 2 shows that the defaults were kept whole; using just the
            // valid stored half would leave 1.
            Assert.Equal(2, input[TestActions.Heal].Bindings.Count);
            Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Ignored the stored bindings of Heal"));
            input.Devices.SetKey(Key.J, true);
            world.Step(1f / 60f);
            Assert.True(input[TestActions.Jump].IsPressed);
        }
    }

    [Fact]
    public void The_cursor_lock_holds_only_while_the_window_has_focus_and_mouse_look_needs_it()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        Cursor.Locked = true;
        Assert.True(Cursor.Locked);
        input.Devices.MouseDelta = new Vector2(10, 4);
        world.Step(1f / 60f);
        // The vertical part changes sign on the way from the device to the action: a delta of 4 is
        // read as -4.
        Assert.Equal(new Vector2(10, -4), input[TestActions.Look].Value);
        input.Devices.WindowFocused = false;
        Assert.False(Cursor.Locked);
        // Gives the next frame movement to ignore; without it a zero Look would prove nothing
        // about focus.
        input.Devices.MouseDelta = new Vector2(10, 4);
        world.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, input[TestActions.Look].Value);
        input.Devices.WindowFocused = true;
        // The wish to lock outlives the loss of focus, so the lock comes back without Locked being
        // set again.
        Assert.True(Cursor.Locked);
    }

    [Fact]
    public void On_screen_controls_drive_actions_like_bound_controls()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        // Values are set on the actions by name and no device is touched, yet they too show up
        // only after a step.
        input.SetVirtualValue(TestActions.Move, new Vector2(0, 1));
        input.SetVirtualButton(TestActions.Attack, true);
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(0, 1), input[TestActions.Move].Value);
        Assert.True(input[TestActions.Attack].IsPressed);
    }

    [Fact]
    public void The_game_registers_its_actions_and_the_registry_lists_rebinds_and_resets_them()
    {
        using var world = new World();
        var input = world.GetSystem<InputSystem>();
        // The engine brings no actions of its own, so a game must register them before it can look
        // them up.
        Assert.Empty(input.Actions);
        TestActions.Register(world);
        Assert.Equal([TestActions.Move, TestActions.Look, TestActions.Jump, TestActions.Attack, TestActions.Heal], input.Actions.Select(a => a.Name));

        // A second registration under a taken name returns the existing action and drops the new
        // one, including its Key/J binding.
        var again = input.Register(new InputAction(TestActions.Jump, InputActionKind.Button, "Key/J"));
        Assert.Same(input[TestActions.Jump], again);
        Assert.Equal(["Key/Space", "Pad/South"], input[TestActions.Jump].Bindings.Select(b => b.ToString()));
        Assert.True(world.Memory.Contains("The input action \"Jump\" is already registered; the first one stays."));

        // Index 1 held the pad button, yet it accepts a key: a slot is only a position in the list
        // and not tied to a device. The defaults are kept apart, so they still list the pad button
        // after this.
        Assert.True(input.Rebind(TestActions.Jump, 1, "Key/J"));
        Assert.True(input.Rebind(TestActions.Heal, 0, "Key/H"));
        Assert.Equal(["Key/Space", "Key/J"], input[TestActions.Jump].Bindings.Select(b => b.ToString()));
        Assert.Equal(["Key/Space", "Pad/South"], input[TestActions.Jump].DefaultBindings.Select(b => b.ToString()));
        Assert.True(input.ResetBindings(TestActions.Jump));
        Assert.Equal(["Key/Space", "Pad/South"], input[TestActions.Jump].Bindings.Select(b => b.ToString()));
        // A reset removes the stored entry and does not write the defaults into it, so the action
        // no longer depends on the store.
        Assert.False(world.Store.HasKey(InputSystem.StoreKeyPrefix + TestActions.Jump));
        input.ResetAllBindings();
        Assert.Equal("Key/Q", input[TestActions.Heal].Bindings[0].ToString());
        Assert.False(world.Store.HasKey(InputSystem.StoreKeyPrefix + TestActions.Heal));
    }

    [Fact]
    public void A_stored_binding_overrides_the_defaults_of_an_action_registered_later()
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            world.Store.SetString(InputSystem.StoreKeyPrefix + TestActions.Jump, "Key/K;Pad/North");
            world.Store.Flush();
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var input = world.GetSystem<InputSystem>();
            // Steps once before the actions exist, to show that stored bindings are applied at
            // registration and not only when the world starts.
            world.Step(1f / 60f);
            TestActions.Register(world);
            Assert.Equal(["Key/K", "Pad/North"], input[TestActions.Jump].Bindings.Select(b => b.ToString()));
            Assert.Equal(["Key/Space", "Pad/South"], input[TestActions.Jump].DefaultBindings.Select(b => b.ToString()));
            input.Devices.SetKey(Key.K, true);
            world.Step(1f / 60f);
            Assert.True(input[TestActions.Jump].IsPressed);
        }
    }

    [Fact]
    public void An_unknown_action_is_refused_with_a_warning_and_changes_nothing()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        Assert.Null(input.GetAction("Fly"));
        // The two lookups differ: GetAction returns null for an unknown name, while the indexer
        // throws, so code unsure of a name needs the first.
        Assert.Throws<KeyNotFoundException>(() => input["Fly"]);
        Assert.False(input.Rebind("Fly", 0, "Key/F"));
        Assert.False(input.ResetBindings("Fly"));
        // Setting a value on an unknown action must neither throw nor create it; the count of 5 at
        // the end confirms the latter.
        input.SetVirtualButton("Fly", true);
        input.SetVirtualValue("Fly", Vector2.One);
        world.Step(1f / 60f);
        Assert.True(world.Memory.Contains("Cannot rebind \"Fly\": there is no such action."));
        Assert.True(world.Memory.Contains("Cannot reset the bindings of \"Fly\": there is no such action."));
        Assert.False(world.Store.HasKey(InputSystem.StoreKeyPrefix + "Fly"));
        Assert.Equal(5, input.Actions.Count);
    }

    /// <summary>
    /// LeftStickPress begins with the text of LeftStick but is a button, so a parser that matched
    /// only the start of the name would return the wrong source.
    /// </summary>
    [Theory]
    [InlineData("Pad/LeftStickPress", BindingSource.GamepadButton)]
    [InlineData("Pad/RightStickPress", BindingSource.GamepadButton)]
    [InlineData("Pad/LeftStick", BindingSource.GamepadStick)]
    [InlineData("Pad/DpadUp", BindingSource.GamepadButton)]
    [InlineData("Keys/W/S/A/D", BindingSource.KeyComposite)]
    public void A_binding_path_reads_back_as_the_same_control(string path, BindingSource source)
    {
        var b = InputBinding.Parse(path);
        Assert.Equal(source, b.Source);
        Assert.Equal(path, b.ToString());
        Assert.Equal(b, InputBinding.Parse(b.ToString()));
    }

    [Fact]
    public void Unbinding_stores_the_rest_and_an_action_may_be_left_without_a_control()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        string? changed = null;
        input.BindingsChanged += a => changed = a;
        Assert.True(input.Unbind(TestActions.Jump, 0));
        Assert.Equal("Jump", changed);
        Assert.Equal("Pad/South", world.Store.GetString(InputSystem.StoreKeyPrefix + TestActions.Jump));
        // Index 0 again, but a different binding: after the first removal Pad/South has moved from
        // index 1 to 0. The third call finds the list empty and is refused.
        Assert.True(input.Unbind(TestActions.Jump, 0));
        Assert.Empty(input[TestActions.Jump].Bindings);
        Assert.False(input.Unbind(TestActions.Jump, 0));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no such binding"));
    }

    [Fact]
    public void The_last_used_device_switches_the_frame_another_is_used_and_not_for_a_held_one()
    {
        using var world = new World();
        var input = TestActions.Register(world);
        var d = input.Devices;
        var seen = new List<InputDeviceKind>();
        // Collects changes only, so the starting KeyboardMouse does not appear in the list checked
        // at the end, and neither does the frame in which the mouse barely moved.
        input.LastDeviceChanged += seen.Add;
        Assert.Equal(InputDeviceKind.KeyboardMouse, input.LastDevice);

        d.GamepadConnected = true;
        d.SetGamepadButton(GamepadButton.South, true);
        world.Step(0.02f);
        Assert.Equal(InputDeviceKind.Gamepad, input.LastDevice);
        d.SetGamepadButton(GamepadButton.South, false);
        d.MouseDelta = new Vector2(1, 1); // a nudge of the desk is no switch
        world.Step(0.02f);
        Assert.Equal(InputDeviceKind.Gamepad, input.LastDevice);
        d.SetKey(Key.W, true);
        world.Step(0.02f);
        Assert.Equal(InputDeviceKind.KeyboardMouse, input.LastDevice);
        d.SetGamepadAxis(GamepadAxis.LeftX, 0.9f); // W still held: the stick takes over all the same
        world.Step(0.02f);
        Assert.Equal(InputDeviceKind.Gamepad, input.LastDevice);
        d.SetTouches([new TouchPoint(0, new Vector2(100, 100))]);
        world.Step(0.02f);
        Assert.Equal([InputDeviceKind.Gamepad, InputDeviceKind.KeyboardMouse, InputDeviceKind.Gamepad, InputDeviceKind.Touch], seen);
    }
}
