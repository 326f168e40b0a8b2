using System.Globalization;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter run's crypt segment without a window, from the state the chained run brings: the slot holds the
/// Courtyard's checkpoint record and the Crypt is entered as a restart of it, so that record is put back on the
/// prince as a stage change would. The segment waits on the game's own lines, so a fight that takes longer shows
/// here as a missed line, not as a drifted script.
/// </summary>
public sealed class CryptSegmentHeadlessTests : IDisposable
{
    const int Frames = 4650;
    readonly TempFolder temp = new("crypt-segment");

    public void Dispose() => temp.Dispose();

    static string Scripts(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void The_prince_solves_the_wardens_puzzle_wins_the_ambush_and_both_lairs_opens_every_chest_and_reaches_the_throne_room()
    {
        string data = Path.Combine(temp.Path, "data"), log = Path.Combine(temp.Path, "emberhall.log");
        Directory.CreateDirectory(Path.Combine(data, "Saves"));
        File.Copy(Scripts("crypt-start-save.json"), Path.Combine(data, "Saves", "save_slot_0.json"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "CurrentSlot": { "type": "int", "value": 0 } }""");

        var run = GameProcess.Run(
        [
            "--headless", "--scene", "GameScene", "--stage", "4", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033333", "--data-dir", data, "--script", Scripts("chapter-3-crypt-throne.txt"), "--log-file", log,
        ], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var lines = File.ReadAllLines(log);
        // A wait that never saw its line logs an error and ends the run: none may.
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain("[info] The prince has fallen.", lines);
        Assert.Contains($"[info] Quit after {Frames} frames.", lines);

        string[] inOrder =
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
            // Those that followed him out into the great vault.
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
        ];
        int at = 0;
        foreach (var expected in inOrder)
        {
            int found = Array.IndexOf(lines, expected, at);
            Assert.True(found >= 0, $"\"{expected}\" missing after line {at}");
            at = found + 1;
        }
        // The checkpoint wrote the Throne Room into the slot.
        Assert.Contains("\"currentStageIndex\": 5,", File.ReadAllText(Path.Combine(data, "Saves", "save_slot_0.json")));
        // Exactly the asked number: two wardens stand when the grate rises.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[info] Statue broken: ", StringComparison.Ordinal)));
    }
}
