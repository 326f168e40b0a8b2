/*
 * Plays the real game scene frame by frame to test the stats and upgrade panel together with what
 * it touches: the HUD, the cursor, the pause menu, the death panel and the on-screen controls. The
 * nested Game class registers the content, loads and settles the scene, and turns key presses,
 * clicks and touches into input. Tests act through it, step the world, then read labels,
 * rectangles and the prince's inputs. The last test needs no scene and builds a bare boss with a
 * health bar instead.
 */
using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Icons;
using Emberhall.Content.Scenes;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Content;

/// <summary>The stats and upgrade panel, its switch and the touch controls, in the game scene as the desktop runs it.</summary>
public class StatsPanelTests
{
    /// <summary>
    /// One frame at 60 a second, used for every step here, so 30 frames make half a second.
    /// </summary>
    const float Dt = 1f / 60f;

    sealed class Game : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 5 });
        readonly BuiltGameScene built;
        public BuiltGameScene Built => built;
        /// <summary>
        /// Read through the built scene each time, so a test sees the parts it holds now, also
        /// after the prince has risen from death.
        /// </summary>
        public GameSceneParts Parts => built.Parts;
        public InputDevices Devices => World.GetSystem<InputSystem>().Devices;
        public PlayerHands Hands => new(World, Dt);
        public StatsPanel Panel => Parts.Menus.Panel;

        /// <summary>
        /// The order matters: content is registered and the scene built before it is loaded by
        /// name, and the callback runs just before that load, so a stored setting is already there
        /// when the scene starts. Settling comes last, so tests begin with a scene ready for input.
        /// </summary>
        public Game(Action<World>? before = null)
        {
            GameContent.Register(World);
            built = new BuiltGameScene(World);
            before?.Invoke(World);
            Assert.True(World.Scenes.Load(GameScene.Name));
            GameStart.Settle(World, built, Dt);
        }

        public void Press(Key key) => Hands.Press(key);

        /// <summary>A left click of the mouse on a control, where the screen shows it.</summary>
        public void Click(Component control) => Hands.Click(control);

        /// <summary>
        /// Sets the touch state, then steps one frame so the game reads it. Calling again with the
        /// same id and a new place drags that finger. On release the place is ignored and all
        /// touches are cleared, so this helper handles one finger at a time.
        /// </summary>
        public void Touch(int id, Vector2 at, bool down)
        {
            if (down) Devices.SetTouches([new TouchPoint(id, at)]);
            else Devices.ClearTouches();
            World.Step(Dt);
        }

        public bool CursorLocked => World.GetSystem<InputSystem>().CursorLocked;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The bar is 4.2 wide per point of health: 100 gives 420, and the 110 of level two gives 462.
    /// Paying 50 out of 50 leaves 0 and raises the price to 75, while 49 is one short and leaves
    /// level, energy and price as they were.
    /// </summary>
    [Theory]
    // energy held -> level, energy and price labels after the click, health stat label and bar width
    [InlineData(50, "2", "0", "75", "110", 462f)]   // exactly the price of the first level
    [InlineData(49, "1", "49", "50", "100", 420f)]  // short: nothing changes
    public void Clicking_level_up_spends_the_energy_and_redraws_the_panel_the_hud_and_the_health_bar(
        int energy, string level, string energyLeft, string price, string healthStat, float barWidth)
    {
        using var g = new Game();
        var stats = g.Parts.Registry._playerstatsmanager!;
        stats.CollectEnergy(energy);
        g.Press(Key.C);
        Assert.True(g.Panel.Root.ActiveInHierarchy);

        g.Click(g.Panel.LevelUp);
        g.World.Step(Dt);

        var p = g.Panel;
        // Ties the button's real place to the rectangle ScreenRects gives for a 1280 by 720
        // screen, so code that clicks by those numbers hits the button.
        Assert.Equal(StatsPanel.ScreenRects(1280, 720).LevelUp, p.LevelUp.RectTransform.ScreenRect);
        Assert.Equal((level, energyLeft, price), (p.Level.Value, p.Energy.Value, p.EnergyNeeded.Value));
        Assert.Equal(healthStat, p.Health.Value);
        // The HUD shows the same level, energy and price.
        var hud = g.Parts.Status;
        Assert.Equal((level, energyLeft, price), (hud.Level.Value, hud.Energy.Value, hud.EnergyNeeded.Value));
        Assert.Equal(barWidth, hud.HealthBar.Size.X, 2);
        Assert.Equal(barWidth, hud.HealthBack.Size.X, 2);
        // The frame stays 48 wider than the bar: 510 around 462, or 468 around 420.
        Assert.Equal(barWidth + 48f, hud.HealthBar.Transform.Parent!.GetComponent<RectTransform>()!.Size.X, 2); // its frame grows along
        if (level == "2")
        {
            Assert.Equal(("12", "12", "13"), (p.Strength.Value, p.Endurance.Value, p.Attack.Value));
            // Current health rises to the new maximum too, not just the label.
            Assert.Equal(110, g.Parts.Health._currentHealth);
        }
        else Assert.True(g.World.Memory.Contains("Not enough energy to level up."));
    }

    [Fact]
    public void Gaining_a_weapon_opens_its_row_whose_button_upgrades_it_and_a_second_gain_opens_a_second_row()
    {
        using var g = new Game();
        var inventory = g.Parts.Prince.Inventory;
        var stats = g.Parts.Registry._playerstatsmanager!;
        var sword = g.Parts.Prince.Weapons["Sword"].GetComponent<sword>()!;
        var rows = g.Panel.UpgradeRows;
        var icon = Assets.Load<Sprite>(PaintedIcons.Folder + "Sword")!;
        // A local function, not a stored value, because the rows' visibility changes as weapons
        // are gained.
        bool Shown(int i) => rows[i]._UpgradButton!.GameObject.ActiveInHierarchy;
        g.Press(Key.C);
        // The panel is open here, so the hidden button is due to the row having no weapon yet.
        Assert.False(Shown(0));

        inventory.ItemGainActive("Sword", icon, true, false, false);
        g.World.Step(Dt);
        Assert.True(Shown(0));
        Assert.False(Shown(1));
        Assert.Equal(("Sword", "1", "30"), (rows[0]._NameText!.Value, rows[0]._LevelText!.Value, rows[0]._EnergyneededText!.Value));
        Assert.Same(icon, rows[0]._Icon!.Sprite);
        // Another frame passes before the rectangle is read, since the row has only just appeared.
        g.World.Step(Dt);
        Assert.Equal(StatsPanel.ScreenRects(1280, 720).FirstUpgrade, rows[0]._UpgradButton!.RectTransform.ScreenRect);

        (int low, int high) = (sword._hit1, sword.hit2);
        g.Click(rows[0]._UpgradButton!); // no energy: nothing
        Assert.Equal(("1", low), (rows[0]._LevelText!.Value, sword._hit1));
        // Exactly the first price: the energy falls to 0, the row goes to level 2 at a price of
        // 40, and both ends of the sword's damage range rise by 2.
        stats.CollectEnergy(30);
        g.Click(rows[0]._UpgradButton!);
        Assert.Equal(("2", "40", 0), (rows[0]._LevelText!.Value, rows[0]._EnergyneededText!.Value, stats._currentEnergyHeald));
        Assert.Equal((low + 2, high + 2), (sword._hit1, sword.hit2));

        // Gained again: a second row for the same blade, at its own level and price.
        inventory.ItemGainActive("Sword", icon, true, false, false);
        g.World.Step(Dt);
        Assert.True(Shown(1));
        stats.CollectEnergy(30);
        g.Click(rows[1]._UpgradButton!);
        Assert.Equal(("2", "2"), (rows[0]._LevelText!.Value, rows[1]._LevelText!.Value));
        // Both rows act on the one sword, so their upgrades add up: 2 from the first row and 2
        // from the second, though each row shows only level 2.
        Assert.Equal(low + 4, sword._hit1);

        // At the top level the row says so in place of a price, and a press only logs.
        rows[0]._CurrentLevel = rows[0]._MaxLevel;
        // The level was set directly, without buying, so a frame must pass before the row shows
        // it.
        g.World.Step(Dt);
        Assert.True(rows[0].GameObject.GetComponent<UpgradeRowView>()!.MaxMark!.ActiveInHierarchy);
        Assert.False(rows[0]._EnergyneededText!.GameObject.ActiveInHierarchy);
        g.Click(rows[0]._UpgradButton!);
        Assert.True(g.World.Memory.Contains("Weapon is already at max level!"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stats_key_or_the_pads_select_frees_the_cursor_and_rests_the_prince_until_pressed_again(bool pad)
    {
        using var g = new Game();
        var prince = g.Parts.Prince;
        // The price of one level, spent further down to prove that the focused button was really
        // pressed.
        g.Parts.Registry._playerstatsmanager!.CollectEnergy(50);
        void PadPress(GamepadButton b) => g.Hands.Pad(b);
        void Press()
        {
            if (pad) PadPress(GamepadButton.Select);
            else g.Press(Key.C);
        }
        Assert.True(g.CursorLocked);
        // W stays held to the end of the test, so the prince's zero move below comes from the
        // panel and not from a released key.
        g.Devices.SetKey(Key.W, true);
        g.World.Step(Dt);
        Assert.NotEqual(Vector2.Zero, prince.Inputs.move);

        Press();
        Assert.True(g.Panel.Root.ActiveInHierarchy);
        Assert.False(g.CursorLocked);
        Assert.False(prince.PlayerInput.Enabled);
        Assert.Equal(Vector2.Zero, prince.Inputs.move); // he stops while the panel is up

        // Level up is focused: the pad's face button (no jump now) or Enter presses it.
        if (pad) PadPress(GamepadButton.South);
        else g.Press(Key.Enter);
        Assert.Equal("2", g.Panel.Level.Value);
        // South also makes the prince jump in play, so the press must reach the panel alone.
        Assert.False(prince.Inputs.jump);

        Press();
        Assert.False(g.Panel.Root.ActiveInHierarchy);
        Assert.True(g.CursorLocked);
        Assert.True(prince.PlayerInput.Enabled);
        g.World.Step(Dt);
        Assert.NotEqual(Vector2.Zero, prince.Inputs.move); // the key still held walks on

        // Esc or Start closes it as well (and that press opens no pause menu); the next one pauses instead.
        Press();
        void Pause()
        {
            if (pad) PadPress(GamepadButton.Start);
            else g.Press(Key.Escape);
        }
        // Three presses, three results: the first only closes the panel, the second opens the
        // pause menu, the third closes it and locks the cursor again.
        Pause();
        Assert.False(g.Panel.Root.ActiveInHierarchy);
        Assert.False(g.Parts.Pause.IsOpen);
        Assert.True(g.CursorLocked);
        Pause();
        Assert.False(g.Panel.Root.ActiveInHierarchy);
        Assert.True(g.Parts.Pause.IsOpen);
        Assert.False(g.CursorLocked);
        Pause();
        Assert.False(g.Parts.Pause.IsOpen);
        Assert.True(g.CursorLocked);
    }

    [Fact]
    public void The_hud_button_opens_the_panel_and_a_fall_closes_it_leaving_the_cursor_free_for_the_death_panel()
    {
        using var g = new Game();
        // Submits the button directly, without a pointer, as the cursor is locked during play.
        g.Parts.Status.StatsButton.OnSubmit();
        g.World.Step(Dt);
        Assert.True(g.Panel.Root.ActiveInHierarchy);

        var claw = new GameObject("Claw").AddComponent<EnemyHit>();
        (claw._Hit1, claw._Hit2) = (500, 501);
        // A hit of at least 500 against the 100 health of level one, so it kills whatever else may
        // lessen it a little.
        g.Parts.Health.TakeDamage(claw);
        g.World.StepFrames(2, Dt);
        Assert.True(g.Parts.Status.DeathPanel.ActiveSelf);
        Assert.False(g.Panel.Root.ActiveInHierarchy);
        // Closing the panel normally locks the cursor again; here it must stay free, or the rise
        // button could not be clicked.
        Assert.False(g.CursorLocked);
        g.Click(g.Parts.Status.RiseButton);
        // Waits out the stage change with a tenth of a second to spare, then settles the scene as
        // after the first load.
        g.World.StepSeconds(GameScene.StageChangeWait + 0.1f, Dt);
        GameStart.Settle(g.World, g.Built, Dt);
        Assert.True(g.Parts.Prince.Root.ActiveInHierarchy);
        Assert.True(g.CursorLocked);
    }

    [Theory]
    // stored choice, a finger on the screen -> shown
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_on_screen_controls_show_for_touch_or_by_choice_and_hide_otherwise(bool stored, bool touched, bool shown)
    {
        // The choice is stored before the scene loads, as if left by an earlier session.
        using var g = new Game(w => { if (stored) w.Store.SetInt(OnScreenControls.StoreKey, 1); });
        var touch = g.Parts.Menus.Touch;
        if (touched)
        {
            g.Touch(0, new Vector2(900f, 300f), down: true);
            // The finger is lifted before the check, so the controls must stay after a touch and
            // not only during it.
            g.Touch(0, default, down: false);
        }
        g.World.Step(Dt);
        Assert.Equal(shown, touch.Canvas.ActiveInHierarchy);
        // The switch follows the stored choice alone: in the third case a touch shows the controls
        // while the switch stays off.
        Assert.Equal(stored, g.Panel.OnScreenControlsToggle.IsOn);

        // They step aside while the panel is up.
        g.Press(Key.C);
        Assert.False(touch.Canvas.ActiveInHierarchy);
        g.Press(Key.C);
        Assert.Equal(shown, touch.Canvas.ActiveInHierarchy);
    }

    [Fact]
    public void The_stick_and_buttons_drive_the_princes_inputs_and_the_panels_switch_is_stored()
    {
        using var g = new Game();
        var touch = g.Parts.Menus.Touch;
        var inputs = g.Parts.Prince.Inputs;
        g.Press(Key.C);
        g.Click(g.Panel.OnScreenControlsToggle);
        Assert.Equal(1, g.World.Store.GetInt(OnScreenControls.StoreKey));
        g.Press(Key.C);
        Assert.True(touch.Canvas.ActiveInHierarchy);

        var centre = touch.MoveStick.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The finger lands on the centre first and is then dragged, as the stick measures from
        // there. Screen Y grows downwards, so -200 is up and gives a move of +1; the pull is
        // capped at 1 however far it goes.
        g.Touch(0, centre, down: true);
        g.Touch(0, centre + new Vector2(0f, -200f), down: true); // pushed up, past the rim
        Assert.Equal(0f, inputs.move.X, 3);
        Assert.Equal(1f, inputs.move.Y, 3);
        var start = g.Parts.Prince.Root.Transform.Position;
        g.World.StepFrames(30, Dt);
        // Half a second of walking has passed; the distance is loose because only movement
        // matters, not speed.
        Assert.True(Vector3.Distance(start, g.Parts.Prince.Root.Transform.Position) > 0.3f, "the stick does not walk the prince");
        g.Touch(0, default, down: false);
        Assert.Equal(Vector2.Zero, inputs.move);

        var sprint = touch.Sprint.GetComponent<RectTransform>()!.ScreenRect.Center;
        g.Touch(1, sprint, down: true);
        // Sprint lasts only while the finger is down, unlike a switch.
        Assert.True(inputs.sprint);
        g.Touch(1, default, down: false);
        Assert.False(inputs.sprint);
    }

    [Fact]
    public void A_boss_given_the_bar_moves_its_fill_with_each_hit_and_the_bar_leaves_with_the_boss()
    {
        using var world = new World();
        var boss = new GameObject("Warden");
        boss.AddComponent<BossEnmeyAi>().probability = 0;
        var health = boss.AddComponent<BossHealth>();
        var bar = BossHealthBar.Attach(health, "The Ash Warden");
        // Damage from 25 to 26 lands as 25 each time, which the exact quarters below rely on: 1,
        // 0.75, 0.5, and 0 after the fourth hit.
        var blade = new GameObject("Blade").AddComponent<sword>();
        (blade._hit1, blade.hit2) = (25, 26);
        world.Step(Dt);
        var ui = world.GetSystem<UiSystem>();
        Assert.Same(bar.Fill, health._Fill);
        Assert.Equal(1f, bar.Fill.FillAmount);
        Assert.Contains(bar.Canvas.GetComponent<Canvas>()!, ui.Canvases);
        Assert.Equal("The Ash Warden", bar.Name.Value);

        health.TakeDamage(blade);
        Assert.Equal(0.75f, bar.Fill.FillAmount, 3);
        health.TakeDamage(blade);
        Assert.Equal(0.5f, bar.Fill.FillAmount, 3);
        health.TakeDamage(blade);
        health.TakeDamage(blade);
        Assert.Equal(0f, bar.Fill.FillAmount);
        Assert.False(boss.ActiveSelf);
        // The bar's canvas must leave the UI system's list with the boss, or an empty bar would
        // stay on screen.
        Assert.DoesNotContain(bar.Canvas.GetComponent<Canvas>()!, ui.Canvases);
    }
}
