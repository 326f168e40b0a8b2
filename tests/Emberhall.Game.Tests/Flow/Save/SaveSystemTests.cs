/*
 * Checks the save system's contract on real files: the exact JSON layout, the reading back, the
 * backup kept beside each slot, recovery from damage, and the rules for slot numbers and player
 * names. Tests that touch files make a SaveSlotFolder first, because SaveSystem's static methods
 * work on the current world's folder. Energy serves as the mark of a save: each save in a sequence
 * gets its own number, so the value read back tells which one survived.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Tests.Flow.Save;

public class SaveSystemTests
{
    /// <summary>
    /// In the order the file must have them. The four lists come last, from index 10, and a test
    /// below slices them off by that index.
    /// </summary>
    static readonly string[] RootMembers =
    [
        "playerName", "currentStageIndex", "lastPlayedTime", "health", "strength", "endurance", "attack", "currentLevel",
        "energyNeedToLevelUp", "currentEnergy", "weaponSlots", "savedWeaponSlots", "savedSkillSlots", "weaponUpgradeSlots",
    ];

    /// <summary>
    /// EnumerateObject keeps the order of the document, so comparing these names checks the order
    /// as well as the set.
    /// </summary>
    static string[] Members(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void A_new_game_record_writes_every_member_in_order_as_utf8_without_a_mark()
    {
        using var f = new SaveSlotFolder();
        // The nulls must come out as an empty text and empty lists, never as JSON null.
        var record = new SaveData { playerName = null!, lastPlayedTime = null!, savedSkillSlots = null! };
        SaveSystem.SaveToSlot(0, record);

        byte[] bytes = File.ReadAllBytes(f.Slot(0));
        // These three bytes are the UTF-8 byte-order mark.
        Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));
        string text = Encoding.UTF8.GetString(bytes);
        // Line ends are levelled first, so the check holds on any platform.
        Assert.Contains("\n  \"playerName\": \"\",\n", text.Replace("\r\n", "\n")); // one member a line, indented
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(RootMembers, Members(doc.RootElement));
        Assert.Equal("", doc.RootElement.GetProperty("playerName").GetString());
        foreach (var list in RootMembers[10..]) Assert.Equal(0, doc.RootElement.GetProperty(list).GetArrayLength());
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("currentStageIndex").ValueKind);
        Assert.Equal("save_slot_0.json", Path.GetFileName(f.Slot(0)));
        Assert.Equal(["save_slot_0.json"], f.Files()); // no temporary file is left
    }

    [Fact]
    public void A_record_reads_back_member_for_member_with_nested_members_in_order()
    {
        using var f = new SaveSlotFolder();
        var saved = SaveSlotFolder.Sample();
        SaveSystem.SaveToSlot(1, saved);

        var loaded = SaveSystem.LoadFromSlot(1)!;
        // Compared as JSON text, which covers each written member without relying on equality
        // between records.
        Assert.Equal(SaveFileFormat.ToText(saved), SaveFileFormat.ToText(loaded));
        Assert.Equal("Łucja Żółw 勇者", loaded.playerName);
        string text = File.ReadAllText(f.Slot(1), Encoding.UTF8);
        Assert.Contains("Łucja Żółw 勇者", text); // the letters themselves, not \u escapes
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(["name", "level", "hit1", "hit2", "energyNeededForLevelUp"], Members(root.GetProperty("weaponSlots")[0]));
        // Entry 1 is the empty slot of the sample: its members are written although they hold only
        // defaults.
        Assert.Equal(["name", "iconName", "skillCooldown"], Members(root.GetProperty("savedWeaponSlots")[1]));
        Assert.Equal(["name", "currentLevel", "maxLevel", "iconName"], Members(root.GetProperty("weaponUpgradeSlots")[0]));
    }

    [Fact]
    public void Every_save_stamps_the_time_whatever_the_caller_put_there()
    {
        using var f = new SaveSlotFolder();
        var record = new SaveData { lastPlayedTime = "yesterday" };
        SaveSystem.SaveToSlot(0, record);
        // The stamp is put into the caller's own record, not only into the file.
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$"), record.lastPlayedTime);
        // A well-formed but old time, to show that the stamp is replaced even when it looks valid.
        record.lastPlayedTime = "1999-01-01 00:00:00";
        SaveSystem.SaveToSlot(0, record);
        Assert.NotEqual("1999-01-01 00:00:00", SaveSystem.LoadFromSlot(0)!.lastPlayedTime);
    }

    [Fact]
    public void Slots_list_in_order_with_gaps_and_a_deleted_slot_reads_as_none()
    {
        using var f = new SaveSlotFolder();
        SaveSystem.SaveToSlot(1, SaveSlotFolder.Sample());
        var saves = SaveSystem.LoadAllSaves(3);
        Assert.Equal(3, saves.Count);
        Assert.Null(saves[0]);
        Assert.Equal(120, saves[1]!.currentEnergy);
        Assert.Null(saves[2]);
        Assert.Equal([SaveSlotState.Empty, SaveSlotState.Filled, SaveSlotState.Empty], SaveSystem.ReadAllSlots(3).Select(s => s.State));

        // A second save makes a backup. Without it the test could not show that deleting removes
        // both files; a backup left behind would bring the slot back to life on the next read.
        SaveSystem.SaveToSlot(1, SaveSlotFolder.Sample(energy: 5));
        SaveSystem.DeleteSlot(1);
        Assert.False(SaveSystem.SaveExists(1));
        Assert.Null(SaveSystem.LoadFromSlot(1)); // the backup goes with the slot
        Assert.Empty(f.Files());
    }

    [Fact]
    public void A_save_keeps_the_file_it_replaces_as_the_backup()
    {
        using var f = new SaveSlotFolder();
        SaveSystem.SaveToSlot(2, SaveSlotFolder.Sample(energy: 1));
        SaveSystem.SaveToSlot(2, SaveSlotFolder.Sample(energy: 2));
        // After three saves the slot holds 3 and the backup 2; the first is gone, as only one
        // earlier save is kept.
        SaveSystem.SaveToSlot(2, SaveSlotFolder.Sample(energy: 3));
        Assert.Equal(3, SaveSystem.LoadFromSlot(2)!.currentEnergy);
        Assert.True(SaveFileFormat.TryRead(File.ReadAllBytes(f.Backup(2)), out var previous, out _));
        Assert.Equal(2, previous!.currentEnergy);
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_the_previous_save_and_its_backup_whole()
    {
        using var f = new SaveSlotFolder();
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 1));
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 2));
        string target = f.Slot(0);
        // The engine's hook between flush and rename (internal to it); only this test's slot is cut off.
        var hook = typeof(AtomicFile).GetField("BeforeRename", BindingFlags.NonPublic | BindingFlags.Static)!;
        // The hook is static and shared by tests running at the same time, hence the check on the
        // path. It throws when the new data is written to the temporary file but has not yet taken
        // the slot's name.
        hook.SetValue(null, (Action<string>)(path => { if (path == target) throw new IOException("power cut"); }));
        // The hook must be cleared even when the assertion fails, or it would stay set for the
        // tests that follow.
        try { Assert.Throws<IOException>(() => SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 3))); }
        finally { hook.SetValue(null, null); }

        var info = SaveSystem.ReadSlot(0);
        // Energy 2 without the backup flag means that the slot file itself is intact, not merely
        // recovered.
        Assert.Equal((SaveSlotState.Filled, false, 2), (info.State, info.FromBackup, info.Data!.currentEnergy));
        Assert.True(SaveFileFormat.TryRead(File.ReadAllBytes(f.Backup(0)), out var backup, out _));
        // The backup is still the first save: a save that fails before its rename must not have
        // rotated it.
        Assert.Equal(1, backup!.currentEnergy);

        // The temporary file left behind is never read, and the next save writes over it.
        Assert.True(File.Exists(target + ".tmp"));
        // The hook is gone, so this save goes through, and its rename uses up the leftover
        // temporary file.
        Assert.True(SaveSystem.TrySaveToSlot(0, SaveSlotFolder.Sample(energy: 4)));
        Assert.Equal(4, SaveSystem.LoadFromSlot(0)!.currentEnergy);
        Assert.False(File.Exists(target + ".tmp"));
    }

    [Fact]
    public void An_unreadable_slot_falls_back_to_its_backup_and_is_kept_once_beside_as_corrupt()
    {
        using var f = new SaveSlotFolder();
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 1));
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 2));
        // JSON that stops in the middle of a text, as a cut-off write would leave it.
        byte[] broken = "{\"playerName\": \"Ald"u8.ToArray();
        File.WriteAllBytes(f.Slot(0), broken);

        // Read twice, because the second read meets the corrupt copy made by the first and must
        // neither fail nor add another.
        for (int read = 0; read < 2; read++)
        {
            var info = SaveSystem.ReadSlot(0);
            Assert.Equal((SaveSlotState.Filled, true, 1), (info.State, info.FromBackup, info.Data!.currentEnergy));
        }
        Assert.True(f.Logged("Save slot 0 could not be read", LogLevel.Warning));
        Assert.Equal(broken, File.ReadAllBytes(f.Slot(0)));    // left in place, never rewritten by a read
        Assert.Equal(broken, File.ReadAllBytes(f.Corrupt(0))); // and kept, once
        Assert.Equal(["save_slot_0.json", "save_slot_0.json.bak", "save_slot_0.json.corrupt"], f.Files());

        // Saving over the damaged file keeps the good backup instead of rotating the broken file into it.
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 3));
        Assert.Equal(3, SaveSystem.LoadFromSlot(0)!.currentEnergy);
        Assert.True(SaveFileFormat.TryRead(File.ReadAllBytes(f.Backup(0)), out var backup, out _));
        // Still 1: rotating as usual would have replaced the last good save with the broken bytes.
        Assert.Equal(1, backup!.currentEnergy);
        Assert.Equal(broken, File.ReadAllBytes(f.Corrupt(0)));
    }

    [Fact]
    public void An_unreadable_slot_without_a_backup_lists_as_damaged_not_empty_and_stays_on_disk()
    {
        using var f = new SaveSlotFolder();
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        // The slot has never been saved, so there is no backup to fall back on.
        File.WriteAllText(f.Slot(1), "not json at all");

        var info = SaveSystem.ReadAllSlots(3)[1];
        Assert.Equal(SaveSlotState.Damaged, info.State);
        Assert.NotEmpty(info.Problem);
        Assert.Null(SaveSystem.LoadFromSlot(1));
        // The slot still counts as existing although nothing can be loaded from it, so a caller
        // that only checks for null would take it for free.
        Assert.True(SaveSystem.SaveExists(1));
        Assert.True(f.Logged("Save slot 1 could not be read", LogLevel.Error));
        Assert.Equal("not json at all", File.ReadAllText(f.Corrupt(1)));
        Assert.Equal("not json at all", File.ReadAllText(f.Slot(1)));
    }

    [Fact]
    public void Missing_and_null_members_read_as_empty_lists_and_texts()
    {
        using var f = new SaveSlotFolder();
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        // Mixes members that are null, missing and unknown, and puts a null entry inside a list.
        File.WriteAllText(f.Slot(0), """
            { "playerName": null, "currentEnergy": 7, "savedWeaponSlots": [null, { "name": "Axe", "iconName": null }],
              "weaponUpgradeSlots": null, "somethingNewer": [1, 2] }
            """);
        var data = SaveSystem.LoadFromSlot(0)!;
        Assert.Equal((7, "", ""), (data.currentEnergy, data.playerName, data.lastPlayedTime));
        Assert.Empty(data.weaponSlots);
        Assert.Empty(data.savedSkillSlots);
        Assert.Empty(data.weaponUpgradeSlots);
        Assert.Equal(2, data.savedWeaponSlots.Count); // entries pair with slots by position: none is dropped
        Assert.Equal(("", ""), (data.savedWeaponSlots[0].name, data.savedWeaponSlots[0].iconName));
        Assert.Equal(("Axe", ""), (data.savedWeaponSlots[1].name, data.savedWeaponSlots[1].iconName));
    }

    /// <summary>
    /// A missing value is the normal state before a game is chosen and passes without a word; a
    /// number outside 0 to 2 is reported.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, false, true)]
    [InlineData(3, false, true)]
    [InlineData(int.MaxValue, false, true)]
    public void Only_a_stored_slot_the_menus_offer_is_active(int? stored, bool active, bool warned)
    {
        using var world = new World();
        // For null the key is left unset, which is not the same as storing 0, a valid slot.
        if (stored is int s) world.Store.SetInt(SaveSystem.CurrentSlotKey, s);
        Assert.Equal(active, SaveSystem.TryGetCurrentSlot(out int slot));
        // Without an active slot the out value is -1, so it cannot be mistaken for slot 0.
        Assert.Equal(active ? stored : -1, slot);
        Assert.Equal(warned, world.Memory.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("CurrentSlot")));
    }

    /// <summary>
    /// In the Cyrillic case 8 letters, a space, 11 letters and a space make 21, which leaves room
    /// for 3 more. In the last case the 24th character is the space, so trimming after the cut
    /// leaves 23.
    /// </summary>
    [Theory]
    [InlineData("  Ser Aldric  ", "Ser Aldric")]
    [InlineData(" \t ", "")]
    [InlineData("Ser\nAldric\t", "Ser Aldric")] // a break inside would split the slot's label
    [InlineData("Zoë Ångström-Ñúñez", "Zoë Ångström-Ñúñez")]
    [InlineData("Владимир Святославич Великий", "Владимир Святославич Вел")] // 24 letters
    [InlineData("abcdefghijklmnopqrstuvw yz", "abcdefghijklmnopqrstuvw")] // the cut is trimmed too
    public void Names_are_trimmed_once_and_capped_at_24_letters(string typed, string kept) =>
        Assert.Equal(kept, SaveFileFormat.NormalizePlayerName(typed));

    [Fact]
    public void The_cap_counts_letters_as_seen_never_splitting_accents_or_surrogate_pairs()
    {
        // Each letter is two chars here, 60 in all. A cap on chars would keep 12 letters; counting
        // what is seen keeps 24 letters, or 48 chars.
        string accented = string.Concat(Enumerable.Repeat("e\u0301", 30)); // e + combining acute, 30 times
        Assert.Equal(string.Concat(Enumerable.Repeat("e\u0301", 24)), SaveFileFormat.NormalizePlayerName(accented));
        // Each dagger is one code point stored as a surrogate pair, so a cut inside it would leave
        // half a character.
        string knights = string.Concat(Enumerable.Repeat("🗡", 30));
        Assert.Equal(string.Concat(Enumerable.Repeat("🗡", 24)), SaveFileFormat.NormalizePlayerName(knights));
    }

    [Fact]
    public void Worlds_without_a_data_folder_each_have_their_own_slots_removed_with_them()
    {
        string folderA;
        using (var a = new World())
        {
            // Remembered now, because the property follows the current world and answers
            // differently once the second one is made.
            folderA = SaveSystem.SaveFolder;
            SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample());
            using (var b = new World())
            {
                Assert.NotEqual(folderA, SaveSystem.SaveFolder);
                // The first world's slot 0 is filled, so null here proves that the two do not
                // share files.
                Assert.Null(SaveSystem.LoadFromSlot(0));
            }
            // The first world has to be made current again before its slots can be read.
            a.MakeCurrent();
            Assert.NotNull(SaveSystem.LoadFromSlot(0));
        }
        // Disposing the world removes the folder it made for itself, saves included.
        Assert.False(Directory.Exists(folderA));
    }
}
