using System.Numerics;

namespace Emberhall.Engine.Tests.Input;

public class InputTests
{
    sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        void OnJump(InputValue v) => Calls.Add($"Jump {v.IsPressed}");
        void OnMove(Vector2 v) => Calls.Add($"Move {v.X:0.##},{v.Y:0.##}");
        void OnAttack(bool pressed) => Calls.Add($"Attack {pressed}");
    }

    static (World World, InputSystem Input, Receiver Receiver, PlayerInput Player) Setup(string? dataDir = null)
    {
        var world = new World(new WorldOptions { DataDir = dataDir });
        var input = world.GetSystem<InputSystem>();
        var go = new GameObject("Player");
        var player = go.AddComponent<PlayerInput>();
        var r = go.AddComponent<Receiver>();
        return (world, input, r, player);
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
        Assert.Equal(["Move 0.71,0.71", "Jump True", "Jump False", "Move 0,0", "Attack True"], r.Calls);
        Assert.True(input[InputSystem.Attack].WasPressedThisFrame);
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
        Assert.True(input[InputSystem.Jump].IsPressed);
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
        r.Calls.Clear();

        Behaviour off = switchPlayerInput ? player : r;
        off.Enabled = false;
        d.SetKey(Key.W, false);
        d.SetKey(Key.Space, false);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Empty(r.Calls);

        off.Enabled = true;
        world.Step(1f / 60f);
        Assert.Equal(switchPlayerInput ? ["Move 0,0", "Jump False", "Attack True"] : ["Move 0,0", "Jump False"], r.Calls);
        int told = r.Calls.Count;
        world.Step(1f / 60f);
        Assert.Equal(told, r.Calls.Count);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]      // inside the dead zone
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    public void The_left_stick_moves_outside_its_dead_zone_only_while_a_pad_is_connected(float x, float y, float expected)
    {
        using var world = new World();
        var input = world.GetSystem<InputSystem>();
        input.Devices.GamepadConnected = true;
        input.Devices.SetGamepadAxis(GamepadAxis.LeftX, x);
        input.Devices.SetGamepadAxis(GamepadAxis.LeftY, y);
        world.Step(1f / 60f);
        Assert.Equal(expected, input[InputSystem.Move].Value.X, 2);
        input.Devices.GamepadConnected = false;
        world.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, input[InputSystem.Move].Value);
        Assert.True(world.Memory.Contains("Gamepad disconnected; keyboard and mouse stay active."));
    }

    [Fact]
    public void The_right_stick_looks_at_a_rate_per_second()
    {
        using var world = new World();
        var input = world.GetSystem<InputSystem>();
        input.Devices.GamepadConnected = true;
        input.Devices.SetGamepadAxis(GamepadAxis.RightX, 1f);
        world.Step(0.02f);
        Assert.Equal(input.StickLookSpeed * 0.02f, input[InputSystem.Look].Value.X, 3);
        world.Step(0.04f);
        Assert.Equal(input.StickLookSpeed * 0.04f, input[InputSystem.Look].Value.X, 3);
    }

    [Fact]
    public void Rebinding_is_stored_and_a_broken_stored_binding_keeps_the_defaults()
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var input = world.GetSystem<InputSystem>();
            Assert.True(input.Rebind(InputSystem.Jump, 0, "Key/J"));
            Assert.False(input.Rebind(InputSystem.Jump, 0, "Key/Nope"));
            Assert.False(input.Rebind(InputSystem.Jump, 0, "Pad/LeftStick"));
            Assert.True(world.Memory.Contains("Cannot bind \"Key/Nope\" to Jump: unknown control \"Key/Nope\"."));
            world.Store.SetString(InputSystem.StoreKeyPrefix + InputSystem.Heal, "Key/Q;Banana");
            world.Store.Flush();
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            var input = world.GetSystem<InputSystem>();
            Assert.Equal("Key/J", input[InputSystem.Jump].Bindings[0].ToString());
            Assert.Equal("Key/Q", input[InputSystem.Heal].Bindings[0].ToString());
            Assert.Equal(2, input[InputSystem.Heal].Bindings.Count);
            Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Ignored the stored bindings of Heal"));
            input.Devices.SetKey(Key.J, true);
            world.Step(1f / 60f);
            Assert.True(input[InputSystem.Jump].IsPressed);
        }
    }

    [Fact]
    public void The_cursor_lock_holds_only_while_the_window_has_focus_and_mouse_look_needs_it()
    {
        using var world = new World();
        var input = world.GetSystem<InputSystem>();
        Cursor.Locked = true;
        Assert.True(Cursor.Locked);
        input.Devices.MouseDelta = new Vector2(10, 4);
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(10, -4), input[InputSystem.Look].Value);
        input.Devices.WindowFocused = false;
        Assert.False(Cursor.Locked);
        input.Devices.MouseDelta = new Vector2(10, 4);
        world.Step(1f / 60f);
        Assert.Equal(Vector2.Zero, input[InputSystem.Look].Value);
        input.Devices.WindowFocused = true;
        Assert.True(Cursor.Locked);
    }

    [Fact]
    public void On_screen_controls_drive_actions_like_bound_controls()
    {
        using var world = new World();
        var input = world.GetSystem<InputSystem>();
        input.SetVirtualValue(InputSystem.Move, new Vector2(0, 1));
        input.SetVirtualButton(InputSystem.Attack, true);
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(0, 1), input[InputSystem.Move].Value);
        Assert.True(input[InputSystem.Attack].IsPressed);
    }
}
