/*
 * Checks buying weapon upgrades with energy: the price, the damage bounds, the row labels, the log
 * lines and the absence of allocations. Build wires one hidden sword, an inventory, the stats that
 * hold the energy and a manager with a number of rows. A test first calls addItem to bind a weapon
 * to a row, then sets level and energy, and presses either the row's button or the manager's
 * handler. The row keeps the level, while the damage range lives on the weapon and is shared by
 * rows naming it.
 */
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

public class WeaponUpgradeTests
{
    sealed class Fixture
    {
        public required WeaponUpgradeManager Manager;
        public required PlayerStatsManager Stats;
        public required sword Range;
        public weponupgradSlots Row(int i) => Manager._weponupgradSlots[i]!;
    }

    /// <summary>
    /// With base 50 and increase 25, leaving level L costs 50 + 25 × L, so the first upgrade costs
    /// 75. The sword starts with the bounds 5 and 15, from which the expected ranges are counted.
    /// </summary>
    static Fixture Build(World world, int rows = 2)
    {
        var weapon = new GameObject("Sword");
        var item = weapon.AddComponent<Item>();
        item._itemName = "Sword";
        var range = weapon.AddComponent<sword>();
        (range._hit1, range.hit2) = (5, 15);
        weapon.SetActive(false); // weapons wait hidden under the prince until equipped
        var inventory = new GameObject("Inventory").AddComponent<Inventory>();
        inventory._Items = [item];
        var stats = new GameObject("Stats").AddComponent<PlayerStatsManager>();
        var manager = new GameObject("Upgrades").AddComponent<WeaponUpgradeManager>();
        manager._basecost = 50;
        manager._costIncrease = 25;
        manager._playerStatsManager = stats;
        manager._inventory = inventory;
        manager._weponupgradSlots = Enumerable.Range(0, rows).Select(i =>
        {
            var row = new GameObject("Row" + i).AddComponent<weponupgradSlots>();
            row._UpgradButton = row.GameObject.AddComponent<Button>();
            row._LevelText = new GameObject("Level" + i).AddComponent<Text>();
            row._EnergyneededText = new GameObject("Price" + i).AddComponent<Text>();
            return row;
        }).ToArray()!;
        // The step lets the manager and its rows start once their references are set, so a later
        // button click finds its handler.
        world.Step(0.02f);
        return new Fixture { Manager = manager, Stats = stats, Range = range };
    }

    /// <summary>
    /// An upgrade adds 2 to both bounds, so they stay 10 apart: 5 and 15 become 7 and 17. The label
    /// shows the price of the level reached: level 2 gives 50 + 2 × 25 = 100, and level 10 still
    /// shows 300 although nothing more can be bought.
    /// </summary>
    [Theory]
    // energy, level -> energy after, level after, range after, price label
    [InlineData(75, 1, 0, 2, 7, "100")]    // exactly the price: upgraded, nothing left
    [InlineData(74, 1, 74, 1, 5, "75")]    // short: unchanged, labels rewritten anyway
    [InlineData(275, 9, 0, 10, 7, "300")]  // the last step costs B + 9C
    public void Upgrades_cost_the_price_of_the_level_left_and_raise_both_bounds(
        int energy, int level, int energyAfter, int levelAfter, int lowAfter, string priceLabel)
    {
        using var world = new World();
        var f = Build(world);
        f.Manager.addItem("Sword", null);
        // Set after addItem, which binds the row, so the chosen level is the one the press works
        // from.
        f.Row(0)._CurrentLevel = level;
        f.Stats._currentEnergyHeald = energy;
        f.Row(0)._UpgradButton!.OnClick.Invoke();
        Assert.Equal((energyAfter, levelAfter, lowAfter, lowAfter + 10), (f.Stats._currentEnergyHeald, f.Row(0)._CurrentLevel, f.Range._hit1, f.Range.hit2));
        Assert.Equal(levelAfter.ToString(), f.Row(0)._LevelText!.Value);
        Assert.Equal(priceLabel, f.Row(0)._EnergyneededText!.Value);
    }

    /// <summary>
    /// The warm-up press goes from level 1 to 2, and the eight measured ones reach the maximum of
    /// 10. Together they cost 1575, well within 10000. The expected lines are levels 2 to 10, in
    /// order and without repeats.
    /// </summary>
    [Fact]
    public void Upgrades_log_their_level_with_lines_made_with_the_panel_and_allocate_nothing()
    {
        using var world = new World();
        var f = Build(world);
        f.Manager.addItem("Sword", null);
        f.Stats._currentEnergyHeald = 10000;
        f.Manager.OnbuttonClick(0); // the first press warms up

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) f.Manager.OnbuttonClick(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Enumerable.Range(2, 9).Select(level => $"Sword upgraded to level {level}."),
            world.Memory.Entries.Select(e => e.Message).Where(m => m.Contains("upgraded")));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void At_the_maximum_the_press_only_logs()
    {
        using var world = new World();
        var f = Build(world);
        f.Manager.addItem("Sword", null);
        f.Row(0)._CurrentLevel = 10;
        // A marker text: if the press at the maximum redrew the row, it would be overwritten.
        f.Row(0)._LevelText!.Value = "old";
        f.Stats._currentEnergyHeald = 10000;
        f.Manager.OnbuttonClick(0);
        Assert.True(world.Memory.Contains("Weapon is already at max level!"));
        Assert.Equal(10000, f.Stats._currentEnergyHeald);
        Assert.Equal("old", f.Row(0)._LevelText!.Value);
    }

    [Fact]
    public void Two_rows_for_one_weapon_both_raise_the_same_range_each_at_its_own_price()
    {
        using var world = new World();
        var f = Build(world);
        f.Manager.addItem("Sword", null);
        f.Manager.addItem("Sword", null);
        f.Manager.addItem("Axe", null); // no free row left: nothing
        f.Row(1)._CurrentLevel = 3;
        // Exactly the two prices: 75 for the row at level 1 and 125 for the one at level 3. Ending
        // at zero shows that each row paid by its own level.
        f.Stats._currentEnergyHeald = 75 + 125;
        f.Manager.OnbuttonClick(0);
        f.Manager.OnbuttonClick(1);
        Assert.Equal(0, f.Stats._currentEnergyHeald);
        // Both upgrades land on the one sword: 5 + 2 + 2 = 9 and 15 + 2 + 2 = 19.
        Assert.Equal((9, 19), (f.Range._hit1, f.Range.hit2));
        Assert.Equal((2, 4), (f.Row(0)._CurrentLevel, f.Row(1)._CurrentLevel));
        Assert.True(world.Memory.Contains("Sword upgraded to level 2.") && world.Memory.Contains("Sword upgraded to level 4."));
    }

    [Fact]
    public void An_upgrade_bought_in_play_makes_no_line_and_logs_the_same_one()
    {
        using var world = new World();
        var f = Build(world);
        f.Manager.addItem("Sword", null);
        f.Stats._currentEnergyHeald = 10000;
        f.Manager.OnbuttonClick(0); // the panel's first press warms the button's path

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Manager.OnbuttonClick(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Level 1 became 2 in the warm-up press and 3 in the measured one. The log is searched
        // only after the bytes are counted.
        Assert.Equal(3, f.Row(0)._CurrentLevel);
        Assert.True(world.Memory.Contains("Sword upgraded to level 3."));
        Assert.Equal(0L, bytes);
    }

    /// <summary>
    /// Fills the row's fields directly, as a restore would, without addItem. The price 123 differs
    /// from the 150 that level 4 would be charged by formula, so the label can only come from the
    /// stored value.
    /// </summary>
    [Fact]
    public void A_restored_row_shows_the_stored_price_and_logs_its_redraw()
    {
        using var world = new World();
        var f = Build(world);
        var row = f.Row(0);
        (row._Name, row._CurrentLevel, row._energyneed) = ("Sword", 4, 123);
        row.UpdateSlotUI();
        Assert.Equal("123", row._EnergyneededText!.Value);
        Assert.True(row._UpgradButton!.Interactable);
        Assert.True(world.Memory.Contains("[WeaponUpgradeUI] Updated: Sword, Lvl: 4, Icon: "));
        f.Row(1).UpdateSlotUI();
        Assert.False(f.Row(1)._UpgradButton!.Interactable); // a free row cannot be pressed
    }
}
