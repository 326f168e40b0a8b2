/*
 * Feeds damaged and odd slot files to the save system and checks what it reads, logs and leaves on
 * disk. The broken contents are derived from one good record, by cutting its bytes or swapping a
 * member's value, or written from scratch. Two theories run the same table of broken kinds, once
 * with a backup beside the slot and once without. A third takes files that are unusual but valid
 * and must not be treated as damage.
 */
using System.Text;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Game.Tests.Flow.Save;

/// <summary>
/// Broken slot files of every kind read without an exception, are reported, and lose nothing: the file stays where
/// it was and beside as ".corrupt", and the slot reads its backup (or lists as damaged when it has none).
/// </summary>
public class BrokenSaveFileTests
{
    /// <summary>
    /// The bytes of a whole, valid save that the cases below cut or alter. It must stay above
    /// GoodText, because static initialisers run in the order they are written.
    /// </summary>
    static readonly byte[] Good = SaveFileFormat.ToUtf8(SaveSlotFolder.Sample(energy: 99));
    static readonly string GoodText = Encoding.UTF8.GetString(Good);

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Keeps the good file up to and including the marker, plus extra bytes. The position is
    /// counted in UTF-8 bytes, not characters: the sample name takes 8 bytes more than it has
    /// characters, so a character index would cut too early for markers after it. With extra 1
    /// after the opening quote of the name, only the first of the two bytes of "Ł" is kept.
    /// </summary>
    static byte[] CutAfter(string marker, int extra = 0) => Good[..(Encoding.UTF8.GetByteCount(GoodText[..GoodText.IndexOf(marker, StringComparison.Ordinal)]) + Encoding.UTF8.GetByteCount(marker) + extra)];
    /// <summary>
    /// Swaps the text from the member's first appearance to the end of its line, its comma
    /// included, for the given JSON and a new comma. The value goes in raw, so a text needs its own
    /// quotes: With("health", "1.5") turns the line into "health": 1.5, and nothing else changes.
    /// </summary>
    static byte[] With(string member, string json) => Text(GoodText.Replace(
        GoodText[GoodText.IndexOf($"\"{member}\":", StringComparison.Ordinal)..GoodText.IndexOf('\n', GoodText.IndexOf($"\"{member}\":", StringComparison.Ordinal))],
        $"\"{member}\": {json},"));

    /// <summary>
    /// Functions rather than arrays, so that the 10 MB cases are built only when their test runs.
    /// The key is what the theories pass on, which keeps test names short and free of unprintable
    /// bytes.
    /// </summary>
    static readonly Dictionary<string, Func<byte[]>> Broken = new()
    {
        ["empty"] = () => [],
        ["white space only"] = () => Text(" \n\t "),
        ["cut inside a text"] = () => CutAfter("\"playerName\": \"Łu"),
        ["cut inside a letter's bytes"] = () => CutAfter("\"playerName\": \"", 1), // half of "Ł"
        ["cut after a colon"] = () => CutAfter("\"health\":"),
        ["cut inside a number"] = () => CutAfter("\"health\": 1"),
        ["cut inside an array"] = () => CutAfter("\"weaponSlots\": ["),
        ["cut after a comma"] = () => CutAfter("\"attack\": 19,"),
        ["cut before the last brace"] = () => Good[..^2],
        ["root is an array"] = () => Text("[1, 2, 3]"),
        ["root is a text"] = () => Text("\"save\""),
        ["root is null"] = () => Text("null"),
        ["text where a number goes"] = () => With("health", "\"a lot\""),
        ["flag where a number goes"] = () => With("currentLevel", "true"),
        ["object where a list goes"] = () => With("weaponSlots", "{}"),
        ["number where a text goes"] = () => With("playerName", "5"),
        ["fraction where a whole number goes"] = () => With("health", "1.5"),
        ["number past 32 bits"] = () => With("currentEnergy", "99999999999"),
        ["number below 32 bits"] = () => With("currentEnergy", "-99999999999"),
        ["number past any float"] = () => With("health", "1e400"),
        ["deep nesting"] = () => Text("{\"extra\": " + new string('[', 10_000) + new string(']', 10_000) + "}"),
        ["10 MB of text"] = () => Encoding.ASCII.GetBytes(new string('A', 10 << 20)),
        ["10 MB inside a valid name"] = () => Text("{\"playerName\": \"" + new string('n', 10 << 20) + "\"}"),
        ["invalid UTF-8 in a text"] = () => [.. Text("{\"playerName\": \"A"), 0xC3, 0x28, .. Text("\"}")],
        ["a lone high byte"] = () => [0xFF, .. Good],
        ["comments"] = () => Text("// mine\n" + GoodText),
        ["trailing garbage"] = () => Text(GoodText + "}"),
        ["binary noise"] = () => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray(),
    };

    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_slot_file_is_reported_kept_and_its_backup_read(string kind)
    {
        using var f = new SaveSlotFolder();
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 1));
        // The second save moves the first into the backup, so energy 1 in the result can only have
        // come from there.
        SaveSystem.SaveToSlot(0, SaveSlotFolder.Sample(energy: 2));
        byte[] broken = Broken[kind]();
        File.WriteAllBytes(f.Slot(0), broken);

        var info = SaveSystem.ReadSlot(0);

        Assert.Equal((SaveSlotState.Filled, true, 1), (info.State, info.FromBackup, info.Data?.currentEnergy));
        Assert.NotEmpty(info.Problem);
        Assert.True(f.Logged("Save slot 0 could not be read", LogLevel.Warning));
        // Reading must not repair or move the slot file: the same bytes have to be found in place
        // and in the copy.
        Assert.Equal(broken, File.ReadAllBytes(f.Slot(0)));
        Assert.Equal(broken, File.ReadAllBytes(f.Corrupt(0)));
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_slot_file_without_a_backup_lists_as_damaged(string kind)
    {
        using var f = new SaveSlotFolder();
        // No save has run in this world, so the folder has to be made by hand; writing a file does
        // not create it.
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        File.WriteAllBytes(f.Slot(2), Broken[kind]());

        var slots = SaveSystem.ReadAllSlots(3);

        Assert.Equal([SaveSlotState.Empty, SaveSlotState.Empty, SaveSlotState.Damaged], slots.Select(s => s.State));
        // LoadAllSaves gives null for the damaged slot as for the empty ones; only the state from
        // ReadAllSlots tells them apart.
        Assert.Equal([null, null, null], SaveSystem.LoadAllSaves(3));
        // Logged as an error here, where the same damage with a readable backup is only a warning.
        Assert.True(f.Logged("Save slot 2 could not be read", LogLevel.Error));
        Assert.True(File.Exists(f.Slot(2)));
    }

    /// <summary>
    /// Each replacement relies on the sample's health being written exactly as 130 with a comma
    /// after it. If the sample changes, Replace finds nothing and the case silently tests the plain
    /// good file.
    /// </summary>
    public static TheoryData<string, string> OddButReadable => new()
    {
        { "every member null", """{"playerName":null,"lastPlayedTime":null,"weaponSlots":null,"savedWeaponSlots":null,"savedSkillSlots":null,"weaponUpgradeSlots":null}""" },
        { "an empty object", "{}" },
        { "a byte-order mark", "\uFEFF" + GoodText },
        { "a member twice (the last counts)", GoodText.Replace("\"health\": 130,", "\"health\": 1, \"health\": 130,") },
        { "members of a newer build", GoodText.Replace("\"health\": 130,", "\"health\": 130, \"mana\": {\"max\": [1, 2]},") },
    };

    [Theory]
    [MemberData(nameof(OddButReadable))]
    public void Odd_but_valid_files_read_as_whole_records(string kind, string json)
    {
        using var f = new SaveSlotFolder();
        Directory.CreateDirectory(SaveSystem.SaveFolder);
        // The bytes are written directly so that the byte-order mark case reaches the disk as its
        // three bytes, EF BB BF.
        File.WriteAllBytes(f.Slot(0), Text(json));
        var info = SaveSystem.ReadSlot(0);
        Assert.True(info.IsFilled, kind);
        Assert.False(info.FromBackup);
        var data = info.Data!;
        Assert.NotNull(data.playerName);
        Assert.NotNull(data.lastPlayedTime);
        Assert.All(new object[] { data.weaponSlots, data.savedWeaponSlots, data.savedSkillSlots, data.weaponUpgradeSlots }, Assert.NotNull);
        // A copy marked corrupt would mean that the reader had taken the file for damaged on the
        // way.
        Assert.False(File.Exists(f.Corrupt(0)));
    }
}
