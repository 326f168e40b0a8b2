/*
 * Exercises the prince's inventory through a PlayerFixture: gaining items into the weapon, skill
 * and collection rows, equipping weapons, using skills with their cooldowns, and the timed popup.
 * The name stored in a slot links these steps, since equipping and skill use look up what to do by
 * it. Results are read back from the slots, the HUD, the animator's layers, the combat component
 * and the log kept in the world's memory. Timers advance as the tests move the game on with Step
 * and Seconds, so the order of those calls matters.
 */
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

public class InventoryTests
{
    /// <summary>
    /// Stands in for the upgrade manager and records each name handed over, so a test can see which
    /// weapons opened an upgrade slot and in what order.
    /// </summary>
    sealed class UpgradeSlotsSpy : IWeaponUpgradeSlots
    {
        public readonly List<string> Opened = new();
        public void addItem(string _itemname, Sprite? _itemicon) => Opened.Add(_itemname);
    }

    /// <summary>
    /// One pixel of four bytes is enough, because the tests compare a sprite's name or identity and
    /// not its picture.
    /// </summary>
    static Sprite Icon(string name) => new(name, 1, 1, new byte[4]);

    [Fact]
    public void Equipping_switches_layers_shows_the_weapon_and_hands_its_timings_to_combat()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var anim = f.Prince.Animator;
        inv.addItem("Sword", null);
        inv.addItem("Axe", null);
        f.Step();

        // The first equip lowers layer 1 before raising the weapon's own, which here is layer 1 itself.
        inv.EqupidItem(0);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.True(f.Prince.Weapons["Sword"].GameObject.ActiveSelf);
        Assert.Same(f.Prince.Weapons["Sword"].GameObject, inv._currentEquipped);

        inv.EqupidItem(1);
        // The Sword raised layer 1 and the Axe raises layer 2. The old layer must come down, or
        // both weapons' animations would be weighted in together.
        Assert.Equal(0f, anim.GetLayerWeight(1));
        Assert.Equal(1f, anim.GetLayerWeight(2));
        Assert.False(f.Prince.Weapons["Sword"].GameObject.ActiveSelf);
        Assert.True(f.Prince.Weapons["Axe"].GameObject.ActiveSelf);
        var c = f.Prince.Combat;
        // Combat keeps its own copy of these settings, so a swap has to replace the whole set and
        // not just the name.
        Assert.Equal(("Axe", 0.8f, 0.3f, 1.5f), (c.attackName, c.attackCooldown, c.attackMoveDuration, c.attackResetTime));
        Assert.Equal(1f, c.attackMoveDistance);

        // The same weapon again: hidden and shown, its layer stays up.
        inv.EqupidItem(1);
        Assert.Equal(1f, anim.GetLayerWeight(2));
        Assert.True(f.Prince.Weapons["Axe"].GameObject.ActiveSelf);

        // Tapping the weapon slot's button equips too.
        f.Prince.Hud.WeaponSlots[0]._equipbutton!.OnClick.Invoke();
        // Slot 0 still holds the Sword, so its button takes layer 1 up and layer 2 down again.
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Equal(0f, anim.GetLayerWeight(2));
    }

    [Fact]
    public void A_slot_name_with_no_weapon_logs_a_warning_and_keeps_the_current_weapon_and_an_empty_slot_does_nothing()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        f.Equip("Spear");
        inv.addItem("Mace", null);
        // The Spear took slot 0 when it was equipped, so the Mace is in slot 1. The lookup by name
        // has to fail before the current weapon is put away, otherwise the prince would be left
        // with none.
        inv.EqupidItem(1);
        Assert.True(f.World.Memory.Contains("No matching GameObject found for: Mace", LogLevel.Warning));
        Assert.Same(f.Prince.Weapons["Spear"].GameObject, inv._currentEquipped);

        inv.EqupidItem(2);
        // Slot 2 is empty and 7 lies beyond the three-slot row. Both return silently, so the count
        // below stays at the one warning for the Mace.
        inv.EqupidItem(7);
        Assert.Equal(1, f.World.Memory.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Gains_fill_rows_in_order_by_flag_precedence_and_a_full_row_adds_nothing()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var upgrades = new UpgradeSlotsSpy();
        inv._weaponUpgradeManager = upgrades;
        var skillImage = inv._skillslots[0]!._ItemImage!;
        // Switched off first, so that the check further down proves the gain itself turned the
        // picture on.
        skillImage.Enabled = false;

        // The flags stand for weapon, skill and key item in that order, and the first true one
        // decides the row.
        inv.ItemGainActive("Sword", Icon("SwordIcon"), true, true, false);  // weapon wins over skill
        inv.ItemGainActive("Cutters", Icon("CuttersIcon"), false, true, true); // skill wins over key item
        inv.ItemGainActive("Gate Key", Icon("KeyIcon"), false, false, true);
        inv.ItemGainActive("The hall is clear", null, false, false, false);  // announcement only

        // Rows fill from the lowest free index, and a slot not yet used has a null name.
        Assert.Equal(["Sword", null, null], inv._slots.Select(s => s!._Name));
        Assert.Equal("SwordIcon", inv._slots[0]!._ItemImage!.Sprite!.Name);
        Assert.Equal(["Cutters", null, null], inv._skillslots.Select(s => s!._Name));
        Assert.True(skillImage.Enabled);
        Assert.Equal(["Gate Key", null, null, null], inv._CollectionItemBar.Select(s => s!._Name));
        Assert.Equal(["Sword"], upgrades.Opened);
        // Each gain says what it gave; an announcement gives nothing and says nothing.
        string[] Gains() => f.World.Memory.Entries.Where(e => e.Message.StartsWith("🎁", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Equal(["🎁 Gained weapon: Sword", "🎁 Gained skill: Cutters", "🎁 Gained item: Gate Key"], Gains());

        // Duplicates are not refused; a full row takes nothing and opens no upgrade slot.
        inv.addItem("Sword", null);
        inv.addItem("Axe", null);
        inv.addItem("Spear", null);
        // One Sword was already in the row, so the second Sword and the Axe fill it and the Spear
        // is dropped. The spy's list matches the row because a refused weapon does not reach the
        // upgrade slots.
        Assert.Equal(["Sword", "Sword", "Axe"], inv._slots.Select(s => s!._Name));
        Assert.Equal(["Sword", "Sword", "Axe"], upgrades.Opened);
        inv.ItemGainActive("Mace", null, true, false, false);
        Assert.Equal(["Sword", "Sword", "Axe"], inv._slots.Select(s => s!._Name));
        Assert.Equal("🎁 No free weapon slot: Mace is not kept", Gains()[^1]);

        var empty = Icon("Mini_background");
        inv._Defaulticon = empty;
        // Removal clears the name and puts the default icon in place of the old one. Slot 0 is
        // then the first free slot again, so the next key lands there.
        inv.removePickItem(0);
        Assert.Null(inv._CollectionItemBar[0]!._Name);
        Assert.Same(empty, inv._CollectionItemBar[0]!._ItemImage!.Sprite);
        inv.AddPickedItem("Tower Key", null);
        Assert.Equal("Tower Key", inv._CollectionItemBar[0]!._Name);
    }

    [Fact]
    public void A_skill_gained_again_is_reported_known_and_kept_once_whether_or_not_a_slot_is_free()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        string[] Gains() => f.World.Memory.Entries.Where(e => e.Message.StartsWith("🎁", StringComparison.Ordinal)).Select(e => e.Message).ToArray();

        inv.ItemGainActive(Inventory.Stump, Icon("FireSkill"), false, true, false);
        inv.ItemGainActive(Inventory.Stump, Icon("FireSkill"), false, true, false); // a slot is still free
        Assert.Equal([Inventory.Stump, null, null], inv._skillslots.Select(s => s!._Name));
        // The direct call refuses a known skill too, but silently: the log expected below has no
        // line for it.
        inv.Addskill(Inventory.Stump, null); // nor straight into the row
        Assert.Equal([Inventory.Stump, null, null], inv._skillslots.Select(s => s!._Name));

        inv.ItemGainActive(Inventory.InfinteSlash, null, false, true, false);
        inv.ItemGainActive(Inventory.Cutters, null, false, true, false);
        // Whether the skill is known is settled before whether there is room. With the row full,
        // Stump is still reported as known, while the new name Fly gets the message about no free
        // slot.
        inv.ItemGainActive(Inventory.Stump, Icon("FireSkill"), false, true, false); // the row is full now
        inv.ItemGainActive("Fly", null, false, true, false);
        Assert.Equal([Inventory.Stump, Inventory.InfinteSlash, Inventory.Cutters], inv._skillslots.Select(s => s!._Name));
        Assert.Equal(
        [
            "🎁 Gained skill: Stump", "🎁 Skill already known: Stump", "🎁 Gained skill: InfinteSlash", "🎁 Gained skill: Cutters",
            "🎁 Skill already known: Stump", "🎁 No free skill slot: Fly is not kept",
        ], Gains());
    }

    [Fact]
    public void A_weapon_gained_into_a_slot_a_save_restored_empty_shows_and_can_be_equipped()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var free = inv._slots[0]!;
        // As a Continue leaves it: the empty picture, hidden, and no button.
        free._Name = "";
        free._ItemImage!.Sprite = new Sprite(slot.EmptyBackgroundSprite, 1, 1, new byte[4]);
        free.UpdateSlotUI();
        Assert.False(free._ItemImage.Enabled);

        // An empty name must count as free just as null does. Storing the name and icon is not
        // enough either, since the picture was switched off by the redraw above and has to be
        // switched on again.
        inv.ItemGainActive("Axe", Icon("SwordIcon"), true, false, false);
        Assert.Equal("Axe", free._Name);
        Assert.True(free._ItemImage.Enabled, "the axe's picture stays hidden");
        Assert.True(free._equipbutton == null || free._equipbutton.Interactable, "the axe cannot be chosen");
    }

    [Fact]
    public void Two_gains_a_second_apart_replace_the_text_at_once_and_the_popup_hides_after_the_first_ones_time()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var popup = f.Prince.Hud.Popup;
        f.Step();
        inv.ItemGainActive("Sword", Icon("SwordIcon"), true, false, false);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("Sword", popup._ItemName!.Value);

        f.Seconds(1f);
        inv.ItemGainActive("Gate Key", Icon("KeyIcon"), false, false, true);
        Assert.Equal("Gate Key", popup._ItemName.Value);
        Assert.Equal("KeyIcon", popup._itemIcone!.Sprite!.Name);

        // The first timer ends 1.5 s after the first gain, and the second gain does not extend it.
        // 1 + 0.46 is 1.46 s, still showing; another 0.06 makes 1.52 s, hidden.
        f.Seconds(0.46f);
        Assert.True(popup.GameObject.ActiveSelf);
        f.Seconds(0.06f);
        Assert.False(popup.GameObject.ActiveSelf); // 1.5 s after the first gain, 0.5 s after the second
        // This runs past the second timer's own end, 2.5 s after the first gain, which finds the
        // popup already hidden and must leave it so.
        f.Seconds(1.5f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_s_timers_start_again_and_side_by_side_without_allocating_once_warm()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var popup = f.Prince.Hud.Popup.GameObject;
        f.Step();
        long bytes = 0;
        long Start()
        {
            // Showing the popup comes before the first reading, so the count covers creating and
            // starting the timer and nothing else.
            popup.SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            inv.StartRoutine(inv.deactive(popup));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two timers a second apart, each hiding the popup at its own end.
        void TwoTimers()
        {
            bytes += Start();
            f.Seconds(1f);
            Assert.True(popup.ActiveSelf);
            bytes += Start();
            // 1 + 0.6 is 1.6 s, past the first timer's 1.5 s. The second timer still has 0.9 s to
            // run, so the popup shown again below is hidden within the next second.
            f.Seconds(0.6f);
            Assert.False(popup.ActiveSelf); // the first timer's end
            popup.SetActive(true);
            f.Seconds(1f);
            Assert.False(popup.ActiveSelf); // the second's
        }
        // The warm-up has to overlap two timers just as the measured rounds do; with a single one,
        // the second timer would be new when it counted. Its bytes are thrown away by the reset
        // below.
        TwoTimers();
        bytes = 0;
        TwoTimers();
        TwoTimers();
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Skills_do_nothing_before_a_weapon_is_equipped_or_under_an_unknown_name()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        inv.Addskill(Inventory.InfinteSlash, null);
        inv.Addskill("Fireball", null);
        f.Step();
        // With no weapon equipped the click must stop before any effect: no cooldown starts, input
        // stays on and the skill's object stays hidden.
        inv.OnClick(0);
        Assert.False(inv._skillslots[0]!._skillcolldown);
        Assert.True(f.Prince.Inputs.Enabled);
        Assert.False(f.Prince.InfinteSlashSkill.ActiveSelf);

        f.Equip("Sword");
        // Now a weapon is in hand, so the unknown name alone stops the skill. The cooldown must
        // not start, or the slot would lock for a skill that did nothing.
        inv.OnClick(1);
        Assert.False(inv._skillslots[1]!._skillcolldown);
        Assert.True(inv._skillslots[1]!._equipbutton!.Interactable);
    }

    [Fact]
    public void Sword_skill_cooldown_counts_down_on_its_slot_and_restores_it()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        var s = inv._skillslots[0]!;
        inv.Addskill(Inventory.InfinteSlash, Icon("SpinSkill"));
        f.Equip("Sword");
        f.Step();

        s._equipbutton!.OnClick.Invoke();
        Assert.True(s._skillcolldown);
        Assert.False(s._equipbutton.Interactable);
        Assert.Equal(0.4f, s._ItemImage!.Color.A, 1e-5f);
        Assert.True(s._coolDownObject!.ActiveSelf);
        Assert.Equal("20", s._coolDowntime!.Value);
        // The animator enters the skill's state on the step after the press, so the state cannot
        // be read straight away.
        f.Step();
        Assert.Equal("Sword Skill", f.Prince.Animator.GetCurrentState(0).Name);

        // The label shows the seconds left and drops by one each full second: about 0.5 s in it
        // still reads 20, at 1.1 s it reads 19 and at 19.1 s it reads 1. The last wait crosses 20
        // s and the slot is restored.
        f.Seconds(0.5f);
        Assert.Equal("20", s._coolDowntime.Value);
        f.Seconds(0.6f);
        Assert.Equal("19", s._coolDowntime.Value);
        f.Seconds(18.0f);
        Assert.Equal("1", s._coolDowntime.Value);
        Assert.True(s._skillcolldown);
        f.Seconds(1.2f);
        Assert.False(s._skillcolldown);
        Assert.True(s._equipbutton.Interactable);
        Assert.Equal("", s._coolDowntime.Value);
        Assert.Equal(1f, s._ItemImage.Color.A);
        Assert.False(s._coolDownObject.ActiveSelf);
    }

    [Fact]
    public void Two_sword_skills_at_once_give_input_back_when_the_first_ends_and_each_hides_its_own_object()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        inv.Addskill(Inventory.InfinteSlash, null);
        inv.Addskill(Inventory.Cutters, null);
        inv.Addskill(Inventory.Stump, null);
        f.Equip("Sword");
        f.Step();

        inv.OnClick(0);
        f.Seconds(0.5f);
        // The second skill starts while the first still holds input off, so two timers now run
        // over the same input switch.
        inv.OnClick(1);
        Assert.False(f.Prince.Inputs.Enabled);
        Assert.True(f.Prince.InfinteSlashSkill.ActiveSelf);
        Assert.True(f.Prince.CuttersSkill.ActiveSelf);

        var turn = f.Prince.CuttersSkill.Transform.LocalRotation;
        // 0.5 + 0.52 is 1.02 s after the first skill. Its end turns input on although the second
        // began just 0.52 s ago: the switch is shared and no count of holders is kept. The hidden
        // object, by contrast, belongs to the skill that ended.
        f.Seconds(0.52f); // one second after the first skill
        Assert.NotEqual(turn, f.Prince.CuttersSkill.Transform.LocalRotation); // the ring spins while shown
        Assert.True(f.Prince.Inputs.Enabled);
        Assert.False(f.Prince.InfinteSlashSkill.ActiveSelf);
        Assert.True(f.Prince.CuttersSkill.ActiveSelf);

        // This makes 10.02 s since the second skill began, so its ring is hidden by now, while the
        // cooldowns of both slots are still running.
        f.Seconds(9.5f);
        Assert.False(f.Prince.CuttersSkill.ActiveSelf);
        Assert.True(f.Prince.Inputs.Enabled);
        Assert.Equal([true, true, false], inv._skillslots.Select(s => s!._skillcolldown));

        // The slam blocks nothing and cools down for a second.
        inv.OnClick(2);
        Assert.True(f.Prince.Inputs.Enabled);
        Assert.True(inv._skillslots[2]!._skillcolldown);
        f.Step();
        Assert.Equal("Stump", f.Prince.Animator.GetCurrentState(0).Name);
        f.Seconds(1.05f);
        Assert.False(inv._skillslots[2]!._skillcolldown);
        // Each slot keeps its own cooldown, so the slam's ending leaves the other two locked.
        Assert.Equal([true, true], inv._skillslots.Take(2).Select(s => s!._skillcolldown));
    }

    [Theory]
    [InlineData("Sword", "SwordIcon", true, "[UI] Updated slot: Sword, Icon: SwordIcon")]
    [InlineData("", "Mini_background", false, "[UI] Updated slot: , Icon: Mini_background")]
    [InlineData(null, null, false, "[UI] Updated slot: , Icon: ")]
    public void Redrawing_a_slot_shows_real_icons_only_and_logs_it(string? name, string? icon, bool shown, string line)
    {
        using var f = new PlayerFixture();
        var s = f.Prince.Hud.WeaponSlots[0];
        s._Name = name;
        s._ItemImage!.Sprite = icon is null ? null : Icon(icon);
        // The picture and the button switch together: on for SwordIcon, off for Mini_background
        // and for no sprite. A null name or sprite is written to the log as nothing, so the last
        // case ends right after "Icon: ".
        s.UpdateSlotUI();
        Assert.Equal(shown, s._ItemImage.Enabled);
        Assert.Equal(shown, s._equipbutton!.Interactable);
        Assert.True(f.World.Memory.Contains(line, LogLevel.Info));
    }
    [Fact]
    public void Two_gains_in_quick_succession_in_play_show_and_hide_their_popup_without_allocating()
    {
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        // A talk's gifts, their lines made with the scene as the giver makes them.
        foreach (var key in new[] { "Iron Key", "Gate Key", "Tower Key" }) inv.PrepareGainLines(key, false, false, true);
        // The popup's first showing and the first timer warm up; the next two gains overlap, so the second needs a
        // timer of its own.
        inv.ItemGainActive("Iron Key", null, false, false, true);
        // 2 s outlasts the popup's 1.5 s, so the warm-up timer has finished and can be used again
        // by the first measured gain.
        f.Seconds(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        inv.ItemGainActive("Gate Key", null, false, false, true);
        // This wait lies between the two readings, so the frames stepped here must not allocate
        // either. It is shorter than 1.5 s, which keeps the first timer busy when the second gain
        // arrives.
        f.Seconds(0.5f);
        inv.ItemGainActive("Tower Key", null, false, false, true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(inv._itemgain!.GameObject.ActiveSelf);
        // The second timer ends 1.5 s after its gain, so 2 s covers both.
        f.Seconds(2f);
        Assert.False(inv._itemgain.GameObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
