/*
 * Runs the real game scene in a world with its own save folder and drives the SaveLoadHandler
 * found in the scene's registry. The nested Game class sets up that scene and gives short access
 * to its stats, upgrade rows, inventory and weapons. Most tests follow one path: bring the prince
 * to a known state, choose a slot through the stored slot key, save or load, then compare the
 * scene, the slot file and the log. SaveSystem works on the current world, so the latest Game made
 * is the one whose slots are used.
 */
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Tests.Content;

namespace Emberhall.Game.Tests.Flow.Save;

/// <summary>Capturing the prince's progress into a slot and putting it back, in the game scene as the desktop runs it.</summary>
public class SaveLoadHandlerTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// A stage that allows saving; its index 1 is what the slot file must hold afterwards.
    /// </summary>
    static readonly Level Checkpoint = new() { name = "Outer Bailey", _stageIndex = 1, canSaveHere = true };

    /// <summary>
    /// Owns the world through its slot folder, so disposing it ends the scene and removes the
    /// files.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly SaveSlotFolder Slots = new();
        readonly BuiltGameScene scene;

        /// <summary>
        /// The order matters: the Slots field has already made the world, the content is registered
        /// in it, and the BuiltGameScene is there before the load so that it can hold the parts of
        /// the scene being built. Three frames then let the new objects start before a test touches
        /// them.
        /// </summary>
        public Game()
        {
            GameContent.Register(World);
            scene = new BuiltGameScene(World);
            Assert.True(World.Scenes.Load(GameScene.Name));
            World.StepFrames(3, Dt);
        }

        public GameSceneParts Parts => scene.Parts;

        public World World => Slots.World;
        public SaveLoadHandler Handler => Parts.Registry._SaveLoadHandler!;
        public PlayerStatsManager Stats => Parts.Registry._playerstatsmanager!;
        public WeaponUpgradeManager Upgrades => Parts.Registry._WeaopnUpgradeManger!;
        public Inventory Inventory => Parts.Prince.Inventory;
        public weponupgradSlots Row(int i) => Upgrades._weponupgradSlots[i]!;
        /// <summary>
        /// Throws when the scene has no weapon of that name, so a wrong name fails at once.
        /// </summary>
        public sword Range(string weapon) => Parts.Prince.Weapons[weapon].GetComponent<sword>()!;
        /// <summary>
        /// Looks in the current world's assets. Assert.Same on the result therefore relies on the
        /// handler and the test getting the same sprite for the same name.
        /// </summary>
        public static Sprite Icon(string name) => World.Current.Assets.Load<Sprite>("UI/Icons/" + name)!;

        /// <summary>
        /// The handler is never told a slot: it finds the active one through this stored key.
        /// Without this call no slot is active.
        /// </summary>
        public void UseSlot(int slot) => World.Store.SetInt(SaveSystem.CurrentSlotKey, slot);

        /// <summary>A prince some way into the game: two weapons (the sword upgraded twice), a skill, a level-up.</summary>
        public void Progress()
        {
            Inventory.ItemGainActive("Sword", Icon("Sword"), true, false, false);
            Inventory.ItemGainActive("Axe", Icon("Shield"), true, false, false);
            Inventory.ItemGainActive(Inventory.InfinteSlash, Icon("SpinSkill"), false, true, false);
            Stats._currentEnergyHeald = 500;
            Stats.TryLevelUp();
            Upgrades.OnbuttonClick(0);
            Upgrades.OnbuttonClick(0);
            Inventory._skillslots[0]!._skillcolldown = true;
        }

        /// <summary>
        /// Health is Item1 and the level Item5, which the tests read by position; keep the order
        /// when adding a value.
        /// </summary>
        public (int, int, int, int, int, int, int) StatValues =>
            (Stats._Health, Stats._Strength, Stats._Endurance, Stats._Attack, Stats._currentLevel, Stats._EnergyNeedeForlevelUp, Stats._currentEnergyHeald);

        /// <summary>
        /// Without a level, a line of any level counts.
        /// </summary>
        public bool Logged(string text, LogLevel? level = null) => World.Memory.Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(text));

        public void Dispose() => Slots.Dispose();
    }

    [Fact]
    public void A_checkpoint_save_restores_stats_weapons_upgrades_and_slots_as_they_were()
    {
        using var g = new Game();
        g.Progress();
        g.UseSlot(1);
        // Taken before the save and compared after the load, so the test does not depend on what a
        // level-up gives.
        var stats = g.StatValues;
        var sword = (g.Range("Sword")._hit1, g.Range("Sword").hit2);

        g.Handler.SaveGame(Checkpoint);

        var file = SaveSystem.LoadFromSlot(1)!;
        // The file as read back, written out again, must equal the logged text, time stamp
        // included: the log shows what really went to disk.
        Assert.True(g.Logged("✅ Game saved: " + SaveFileFormat.ToText(file), LogLevel.Info));
        Assert.Equal(1, file.currentStageIndex);
        Assert.Equal(["Sword", "Axe"], file.weaponUpgradeSlots.Select(r => r.name)); // named rows only
        Assert.Equal(["Sword", "Shield"], file.weaponUpgradeSlots.Select(r => r.iconName));
        // Bag slots are restored by position, so empty ones are written too. Upgrade rows without
        // a name are left out instead.
        Assert.Equal(g.Inventory._slots.Length, file.savedWeaponSlots.Count); // empty slots included
        Assert.Equal("", file.savedWeaponSlots[^1].name);
        // A row starts at level 1, so the two upgrades in Progress bring the sword to 3.
        Assert.Equal((3, 12, 18), (file.weaponSlots[0].level, file.weaponSlots[0].hit1, file.weaponSlots[0].hit2));

        // Everything changes: a fresh prince in all but the scene.
        g.Stats._Health = g.Stats._currentLevel = g.Stats._currentEnergyHeald = 0;
        // Sets the pool to 100 so that the health checked at the end must come from the load.
        g.Parts.Health.RefreshHealthFromStats(100);
        g.Range("Sword")._hit1 = 1;
        g.Row(0)._CurrentLevel = 9;
        // Row 1 loses its name and picture, so the load has to find it by its place in the list.
        g.Row(1)._Name = "";
        g.Row(1)._Icon!.Sprite = null;
        foreach (var s in g.Inventory._slots.Concat(g.Inventory._skillslots)) { s!._Name = null; s._ItemImage!.Sprite = null; s._skillcolldown = false; }

        // Loads from the file rather than the object in memory, so that the round trip through
        // JSON is covered too.
        g.Handler.LoadProgress(SaveSystem.LoadFromSlot(1));

        Assert.Equal(stats, g.StatValues);
        // The text on screen has to follow the number; restoring only the field would leave the
        // old level showing.
        Assert.Equal(stats.Item5.ToString(), g.Stats._currentlevelText!.Value);
        Assert.Equal(sword, (g.Range("Sword")._hit1, g.Range("Sword").hit2));
        Assert.Equal((3, "Axe", "3"), (g.Row(0)._CurrentLevel, g.Row(1)._Name, g.Row(0)._LevelText!.Value));
        Assert.Same(Game.Icon("Shield"), g.Row(1)._Icon!.Sprite);
        Assert.Equal(["Sword", "Axe"], g.Inventory._slots.Take(2).Select(s => s!._Name));
        Assert.Same(Game.Icon("Sword"), g.Inventory._slots[0]!._ItemImage!.Sprite);
        Assert.Equal((Inventory.InfinteSlash, true), (g.Inventory._skillslots[0]!._Name, g.Inventory._skillslots[0]!._skillcolldown));
        Assert.True(g.Logged($"[Skill Loaded] Slot 0 — name: {Inventory.InfinteSlash}, icon: SpinSkill"));
        Assert.True(g.Logged("✅ Save data loaded successfully.", LogLevel.Info));
        // He comes back whole, with the health pool of the level he had bought, not the first level's.
        Assert.Equal((stats.Item1, stats.Item1), (g.Parts.Health._maxHealth, g.Parts.Health._currentHealth));
        // Guards the check above: had the level-up left health at 100, the pool set earlier would
        // already match and prove nothing.
        Assert.NotEqual(100, stats.Item1);
    }

    [Fact]
    public void Without_an_active_slot_a_checkpoint_saves_nothing_and_says_so()
    {
        using var g = new Game();
        g.Handler.SaveGame(Checkpoint);
        Assert.True(g.Logged("🟡 Skipping save — no save slot is active."));
        // The menus offer slots 0 to 2, so 7 is a stored value that is out of range. Unlike a
        // missing value it earns a warning.
        g.UseSlot(7);
        g.Handler.SaveGame(Checkpoint);
        Assert.True(g.Logged("\"CurrentSlot\" = 7", LogLevel.Warning));
        // Covers both attempts: neither the missing nor the invalid slot may leave a file.
        Assert.Empty(g.Slots.Files());
        Assert.False(g.Logged("✅ Game saved"));
    }

    [Fact]
    public void A_stage_that_is_no_checkpoint_saves_silently_nothing_and_missing_parts_are_reported()
    {
        using var g = new Game();
        g.UseSlot(0);
        // Comparing the number of log entries proves silence at every level, which a search for
        // one message could not.
        int lines = g.World.Memory.Entries.Count;
        g.Handler.SaveGame(new Level { _stageIndex = 3, canSaveHere = false });
        Assert.Equal(lines, g.World.Memory.Entries.Count);

        g.Parts.Registry._WeaopnUpgradeManger = null;
        g.Handler.SaveGame(Checkpoint);
        // Level 9 is a marker. If it showed up in the stats, the load would have begun to write
        // before checking that its parts are there.
        g.Handler.LoadProgress(new SaveData { currentLevel = 9 });
        Assert.True(g.Logged("⚠️ Missing components during save.", LogLevel.Warning));
        Assert.True(g.Logged("❌ Cannot load: SaveData or required components are missing.", LogLevel.Warning));
        Assert.NotEqual(9, g.Stats._currentLevel);
        Assert.Empty(g.Slots.Files());
    }

    [Fact]
    public void A_checkpoint_save_keeps_the_name_the_slot_was_started_with()
    {
        using var g = new Game();
        g.UseSlot(2);
        g.Handler.SaveGame(Checkpoint);
        // The slot has no file yet, so there is no earlier name to keep and the default is
        // written.
        Assert.Equal(SaveLoadHandler.DefaultPlayerName, SaveSystem.LoadFromSlot(2)!.playerName);
        // Stands for a new game started under a name. The spaces around it show that the name
        // comes out trimmed after the next checkpoint.
        SaveSystem.SaveToSlot(2, new SaveData { playerName = "  Ser Ælfric  " });
        g.Handler.SaveGame(Checkpoint);
        Assert.Equal("Ser Ælfric", SaveSystem.LoadFromSlot(2)!.playerName);
    }

    [Fact]
    public void Restores_pair_rows_by_position_and_weapons_by_name()
    {
        using var g = new Game();
        g.Progress();
        int rows = g.Upgrades._weponupgradSlots.Length;
        // The test needs a row past the two that Progress fills.
        Assert.True(rows >= 3);
        g.Row(2)._Name = "Sword"; // a second row of the same weapon
        // One saved row against at least three in the scene, and weapon records in an order that
        // matches no row: pairing either list by the wrong rule gives different numbers below.
        var data = new SaveData
        {
            weaponUpgradeSlots = [new() { name = "Spear", currentLevel = 2, maxLevel = 5 }],
            weaponSlots = [new() { name = "Sword", level = 7, hit1 = 30, hit2 = 40 }, new() { name = "Spear", level = 2, hit1 = 90, hit2 = 99 }],
        };
        g.Handler.LoadProgress(data);

        // Row 0 held the sword and is now the spear: the saved row replaces whatever stands at its
        // position, name included.
        Assert.Equal(("Spear", 2, 5), (g.Row(0)._Name, g.Row(0)._CurrentLevel, g.Row(0)._MaxLevel));
        Assert.Equal(("Axe", 1), (g.Row(1)._Name, g.Row(1)._CurrentLevel)); // past the saved rows: untouched
        // This row lies past the only saved one, so its 7 can only come from the weapon record
        // named "Sword".
        Assert.Equal(7, g.Row(2)._CurrentLevel);
        Assert.Equal((30, 40), (g.Range("Sword")._hit1, g.Range("Sword").hit2));
        // The weapons the inventory knows include those not gained yet: the spear's range follows the save too.
        Assert.Equal((90, 99), (g.Range("Spear")._hit1, g.Range("Spear").hit2));
    }

    [Theory]
    [InlineData("../../prefs")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("Sword/../../Key")]
    [InlineData(@"C:\icons\Sword")]
    [InlineData(@"sub\Sword")]
    public void Icon_names_that_would_leave_the_icon_folder_are_refused_and_the_slot_shows_the_empty_picture(string iconName)
    {
        using var g = new Game();
        g.Progress();
        // The same bad name goes into both lists, since bag slots and upgrade rows each load a
        // picture.
        g.Handler.LoadProgress(new SaveData
        {
            savedWeaponSlots = [new() { name = "Sword", iconName = iconName }],
            weaponUpgradeSlots = [new() { name = "Sword", currentLevel = 1, maxLevel = 10, iconName = iconName }],
        });
        Assert.True(g.Logged("⚠️ Refused the icon name", LogLevel.Warning));
        // The refusal has to happen at the check of the icon name, with no refused asset path
        // logged after it.
        Assert.False(g.Logged("Refused asset path"));
        // A refused picture is replaced by the default one in the bag but by none in the upgrade
        // row.
        Assert.Same(g.Inventory._Defaulticon, g.Inventory._slots[0]!._ItemImage!.Sprite);
        Assert.Null(g.Row(0)._Icon!.Sprite);
        // Only the picture is refused; the item itself is still restored.
        Assert.Equal("Sword", g.Inventory._slots[0]!._Name);
    }

    [Fact]
    public void The_axe_saved_with_the_swords_picture_before_it_had_its_own_still_loads_and_is_saved_again_with_its_own()
    {
        using var g = new Game();
        g.UseSlot(1);
        // A slot written when the herald's axe still showed the sword's picture.
        g.Handler.LoadProgress(new SaveData
        {
            savedWeaponSlots = [new() { name = "Sword", iconName = "Sword" }, new() { name = "Axe", iconName = "Sword" }],
            weaponUpgradeSlots = [new() { name = "Sword", currentLevel = 1, maxLevel = 10, iconName = "Sword" }, new() { name = "Axe", currentLevel = 2, maxLevel = 10, iconName = "Sword" }],
        });
        Assert.Equal("Axe", g.Inventory._slots[1]!._Name);
        // The saved picture name is followed as it stands, even though it belongs to another
        // weapon.
        Assert.Same(Game.Icon("Sword"), g.Inventory._slots[1]!._ItemImage!.Sprite);
        Assert.Equal(("Axe", 2), (g.Row(1)._Name, g.Row(1)._CurrentLevel));
        // Looks at the whole log since the world was made, so the scene's own start must be free
        // of warnings as well.
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);

        // The axe gained now comes with its own picture, and a save keeps that name.
        using var fresh = new Game();
        // A second world is current from here on: the slot key, the icons and the file read below
        // are its own, and nothing of the first save folder is seen.
        fresh.UseSlot(1);
        fresh.Inventory.ItemGainActive(Emberhall.Content.Stages.CourtyardHeraldBuilder.ItemName,
            Game.Icon(Emberhall.Content.Stages.CourtyardHeraldBuilder.ItemIcon), true, false, false);
        fresh.Handler.SaveGame(Checkpoint);
        var file = SaveSystem.LoadFromSlot(1)!;
        // Single also fails if the axe were written to two slots.
        Assert.Equal("Axe", Assert.Single(file.savedWeaponSlots, w => w.name == "Axe").iconName);
    }

    [Fact]
    public void A_saved_icon_that_no_longer_exists_keeps_the_current_picture_without_a_word()
    {
        using var g = new Game();
        g.Progress();
        // Counted after Progress, so only the load itself can raise the number.
        int warnings = g.World.Memory.Entries.Count(e => e.Level != LogLevel.Info);
        g.Handler.LoadProgress(new SaveData { savedWeaponSlots = [new() { name = "Sword", iconName = "RetiredIcon" }] });
        // A valid name with no picture behind it leaves the old one in place, unlike a refused
        // name, which puts in the default.
        Assert.Same(Game.Icon("Sword"), g.Inventory._slots[0]!._ItemImage!.Sprite);
        Assert.Equal(warnings, g.World.Memory.Entries.Count(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void Without_skill_slots_the_rest_is_restored_and_no_success_is_claimed()
    {
        using var g = new Game();
        g.Inventory._skillslots = [];
        // The saved skill has no slot to go to, while level 6 shows that the stats are still
        // restored.
        g.Handler.LoadProgress(new SaveData { currentLevel = 6, savedSkillSlots = [new() { name = "Stump" }] });
        Assert.Equal(6, g.Stats._currentLevel);
        Assert.True(g.Logged("⚠️ Skill slots are not initialized yet.", LogLevel.Warning));
        // A partial load must not log the success line, or the log would hide the missing skills.
        Assert.False(g.Logged("✅ Save data loaded successfully."));
    }

    [Fact]
    public void A_delayed_load_waits_a_tenth_of_a_second()
    {
        using var g = new Game();
        g.Handler.LoadWithDelay(new SaveData { currentLevel = 8 });
        // The two steps lie on either side of the 0.1 s wait: about 0.08 s is too early, and about
        // 0.13 s in all is past it.
        g.World.StepSeconds(0.08f, Dt);
        Assert.NotEqual(8, g.Stats._currentLevel);
        g.World.StepSeconds(0.05f, Dt);
        Assert.Equal(8, g.Stats._currentLevel);
    }
}
