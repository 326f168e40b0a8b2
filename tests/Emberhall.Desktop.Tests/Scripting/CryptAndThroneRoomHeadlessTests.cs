using System.Globalization;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter run's crypt and throne-room segment and the second run that continues from the Throne Room's save,
/// without a window. The scripts wait on the game's own lines, so a fight that takes longer shows here as a missed
/// line (an error that ends the run), not as a drifted script.
/// </summary>
public sealed class CryptAndThroneRoomHeadlessTests : IDisposable
{
    readonly TempFolder temp = new("crypt-throne");

    public void Dispose() => temp.Dispose();

    static string Scripts(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>A data folder whose slot 0 is active and holds the hand-written record, at <paramref name="stage"/>.</summary>
    string DataWithSave(int stage)
    {
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "Saves"));
        string record = File.ReadAllText(Scripts("crypt-start-save.json"))
            .Replace("\"currentStageIndex\": 2,", $"\"currentStageIndex\": {stage},", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(data, "Saves", "save_slot_0.json"), record);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "CurrentSlot": { "type": "int", "value": 0 } }""");
        return data;
    }

    string[] Play(string data, string script, int frames, params string[] start)
    {
        string log = Path.Combine(temp.Path, "emberhall.log");
        var run = GameProcess.Run(
        [
            "--headless", .. start, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033333", "--data-dir", data, "--script", Scripts(script), "--log-file", log,
        ], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(log);
        // A wait that never saw its line logs an error and ends the run: none may, nor any other error or warning
        // (a machine without a sound card warns that the game is silent).
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("[info] The prince has fallen.", lines);
        Assert.Contains($"[info] Quit after {frames} frames.", lines);
        return lines;
    }

    static void InOrder(string[] lines, IEnumerable<string> expected)
    {
        int at = 0;
        foreach (var line in expected)
        {
            int found = Array.IndexOf(lines, line, at);
            Assert.True(found >= 0, $"\"{line}\" missing after line {at}");
            at = found + 1;
        }
    }

    /// <summary>
    /// From the state the chained run brings: the slot holds the Courtyard's checkpoint record and the Crypt is
    /// entered as a restart of it, so that record is put back on the prince as the stage change from the hall does.
    /// </summary>
    [Fact]
    public void The_prince_solves_the_wardens_puzzle_wins_the_ambush_and_both_lairs_opens_every_chest_and_reaches_the_throne_room_and_levels_up_before_the_fight()
    {
        string data = DataWithSave(stage: 2);
        var lines = Play(data, "chapter-3-crypt-throne.txt", 4720, "--scene", "GameScene", "--stage", "4");
        InOrder(lines,
        [
            "[info] Restoring stage after reload: 4",
            "[info] Crypt",
            "[info] Teleported to: (0.00, 0.00, 134.50)",
            "[info] ✅ Loaded player, weapons, and skills after full scene load.",
            "[info] Chest opened: NoteCasket",
            "[info] Statue broken: Warden 2",
            "[info] Statue broken: Warden 4",
            "[info] Statue broken: Warden 3",
            "[info] ✅ Statue puzzle solved: The wardens sleep: the grate rises",
            "[info] The portcullis is open",
            "[info] ▶️ Starting Wave 1 in 'Ossuary' with 2 total enemies.",
            "[info] 🔁 Repeat mode: wave completed in 'Ossuary'. Awaiting external trigger.",
            // Those called as he ran through, who followed him out into the great vault.
            "[info] 🔁 Repeat mode: wave completed in 'Ossuary'. Awaiting external trigger.",
            "[info] ▶️ Starting Wave 1 in 'DrakeLair' with 1 total enemies.",
            "[info] 🎉 Finished all waves in 'DrakeLair'. Area is now clear.",
            "[info] Chest opened: DrakeChest",
            "[info] ▶️ Starting Wave 1 in 'WarlordLair' with 1 total enemies.",
            "[info] 🎉 Finished all waves in 'WarlordLair'. Area is now clear.",
            "[info] Chest opened: WarlordChest",
            "[info] ThroneRoom",
            "[info] Teleported to: (0.00, 0.00, 205.00)",
            "[info] ✅ Game saved: {",
            "[info] ✅ Loaded player, weapons, and skills after full scene load.",
            // The crypt's energy spent before the fight, as far as it goes.
            "[info] Level 4 reached.",
            "[info] Level 5 reached.",
            "[info] Not enough energy to level up.",
            "[info] Sword upgraded to level 3.",
            "[info] Sword upgraded to level 4.",
        ]);
        // Exactly the asked number: two wardens stand when the grate rises.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[info] Statue broken: ", StringComparison.Ordinal)));
        // The checkpoint wrote the Throne Room into the slot.
        Assert.Contains("\"currentStageIndex\": 5,", File.ReadAllText(Path.Combine(data, "Saves", "save_slot_0.json")));
    }

    /// <summary>The second run: Continue from the menu with the Throne Room's save, up to the Tyrant's first move.</summary>
    [Fact]
    public void Continue_from_the_menu_with_the_throne_rooms_save_resumes_there_without_saving_again()
    {
        var lines = Play(DataWithSave(stage: 5), "chapter-continue.txt", 200);
        InOrder(lines,
        [
            "[info] Scene loaded: GameScene",
            "[info] ThroneRoom",
            "[info] Teleported to: (0.00, 0.00, 205.00)",
            "[info] 🟡 Skipping save — stage 5 already saved.",
            "[info] ✅ Loaded player, weapons, and skills after full scene load.",
        ]);
        Assert.DoesNotContain(lines, l => l.StartsWith("[info] ✅ Game saved", StringComparison.Ordinal));
    }
}
