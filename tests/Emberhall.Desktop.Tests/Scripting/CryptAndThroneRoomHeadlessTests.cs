using System.Globalization;
using System.Text.RegularExpressions;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter run's crypt and throne-room segment and the second run that continues from the Throne Room's save,
/// without a window. The scripts wait on the game's own lines, so a fight that takes longer shows here as a missed
/// line (an error that ends the run), not as a drifted script. The first run is played once for both tests: the
/// second run starts from the data folder it leaves.
/// </summary>
public sealed class CryptAndThroneRoomHeadlessTests(CryptAndThroneRoomHeadlessTests.FirstRun first)
    : IClassFixture<CryptAndThroneRoomHeadlessTests.FirstRun>, IDisposable
{
    // Frames for each run: the first run's last line comes at about frame 12900, and a longer fight has a minute more;
    // the second quits by itself at about frame 4100, and the limit only ends a run that hangs.
    const int FirstRunFrames = 14700, SecondRunFrames = 6000;

    readonly TempFolder temp = new("throne-continue");

    public void Dispose() => temp.Dispose();

    static string Scripts(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>
    /// The crypt segment played as a start at that stage: slot 0 active with the Courtyard's checkpoint record, so
    /// the scene's first stage puts that record back on the prince, as the chained run brings him.
    /// </summary>
    public sealed class FirstRun : IDisposable
    {
        readonly TempFolder temp = new("crypt-throne");

        public string Data { get; }
        public GameRun Run { get; }

        public FirstRun()
        {
            Data = Path.Combine(temp.Path, "data");
            Directory.CreateDirectory(Path.Combine(Data, "Saves"));
            File.Copy(Scripts("crypt-start-save.json"), Path.Combine(Data, "Saves", "save_slot_0.json"));
            File.WriteAllText(Path.Combine(Data, "prefs.json"), """{ "CurrentSlot": { "type": "int", "value": 0 } }""");
            Run = Play(temp.Path, Data, "chapter-3-crypt-throne.txt", FirstRunFrames, "--scene", "GameScene", "--stage", "4");
        }

        public void Dispose() => temp.Dispose();
    }

    public sealed record GameRun(int ExitCode, string Stderr, string[] Lines);

    static GameRun Play(string folder, string data, string script, int frames, params string[] start)
    {
        string log = Path.Combine(folder, "emberhall.log");
        var run = GameProcess.Run(
        [
            "--headless", .. start, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", "0.033333", "--data-dir", data, "--script", Scripts(script), "--log-file", log,
        ], timeoutSeconds: 300);
        return new GameRun(run.ExitCode, run.Stderr, File.Exists(log) ? File.ReadAllLines(log) : []);
    }

    /// <summary>Ran clean to its end: <paramref name="frames"/> played out, or the script's own quit before them.</summary>
    static void AssertCleanRun(GameRun run, int frames, bool quitsItself = false)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = run.Lines;
        // A wait that never saw its line logs an error and ends the run: none may, nor any other error or warning
        // (a machine without a sound card warns that the game is silent).
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("[info] The prince has fallen.", lines);
        if (quitsItself)
        {
            Assert.Contains(lines, l => l.StartsWith("[info] Quit after ", StringComparison.Ordinal));
            Assert.DoesNotContain($"[info] Quit after {frames} frames.", lines);
        }
        else Assert.Contains($"[info] Quit after {frames} frames.", lines);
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

    /// <summary>From the Tyrant's first swing to the main menu: the lines both runs end with, in their order.</summary>
    static readonly string[] FightToMenu =
    [
        "[info] ▶️ The fight with The Ember Tyrant begins: its health bar shows.",
        "[info] 🏁 The boss has fallen: EmberTyrant",
        "[info] ✅ The doors at the chapter's end stand open.",
        "[info] ▶️ The prince passes the doors at the chapter's end.",
        "[info] 🏁 The chapter's end: the prince leaves the stage and the closing scene shows.",
        "[info] ▶️ From the final panel back to the main menu.",
        "[info] Scene loaded: MainMenu",
    ];

    /// <summary>The final panel shows once, between the chapter's end and the way back, with the level he reached.</summary>
    static void FinalPanelBetweenEndAndMenu(string[] lines, int level)
    {
        var panel = new Regex($@"^\[info\] 🎉 The final panel shows: time \d+:\d\d, level {level}\.$");
        int shown = Array.FindIndex(lines, l => panel.IsMatch(l));
        Assert.True(shown >= 0, $"no final panel with level {level}");
        Assert.Single(lines, l => l.StartsWith("[info] 🎉 The final panel shows:", StringComparison.Ordinal));
        Assert.True(Array.IndexOf(lines, "[info] 🏁 The chapter's end: the prince leaves the stage and the closing scene shows.") < shown);
        Assert.True(shown < Array.IndexOf(lines, "[info] ▶️ From the final panel back to the main menu."));
    }

    [Fact]
    public void The_prince_solves_the_crypt_wins_both_lairs_and_the_throne_fight_walks_through_the_doors_to_the_final_panel_and_back_to_the_menu()
    {
        AssertCleanRun(first.Run, FirstRunFrames);
        var lines = first.Run.Lines;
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
            // The catacomb off the great vault: its three waves, then the reliquary they guarded.
            "[info] ▶️ Starting Wave 1 in 'Catacomb' with 3 total enemies.",
            "[info] ▶️ Starting Wave 3 in 'Catacomb' with 3 total enemies.",
            "[info] 🎉 Finished all waves in 'Catacomb'. Area is now clear.",
            "[info] Chest opened: CatacombChest",
            "[info] ThroneRoom",
            "[info] Teleported to: (0.00, 0.00, 205.00)",
            "[info] ✅ Game saved: {",
            // The guard room's three waves and their armoury.
            "[info] ▶️ Starting Wave 1 in 'GuardRoom' with 2 total enemies.",
            "[info] ▶️ Starting Wave 3 in 'GuardRoom' with 3 total enemies.",
            "[info] 🎉 Finished all waves in 'GuardRoom'. Area is now clear.",
            "[info] Chest opened: ArmouryChest",
            // Then all he won spent before the fight: levels as far as they go, the rest on the sword.
            "[info] 📊 The stats panel opens.",
            "[info] Level 8 reached.",
            "[info] Not enough energy to level up.",
            "[info] Sword upgraded to level 3.",
            .. FightToMenu,
        ]);
        // Exactly the asked number: two wardens stand when the grate rises.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[info] Statue broken: ", StringComparison.Ordinal)));
        // The slot's record goes back on the prince once, on the scene's first stage; the Throne Room keeps what he won.
        Assert.Single(lines, l => l == "[info] ✅ Loaded player, weapons, and skills after full scene load.");
        FinalPanelBetweenEndAndMenu(lines, level: 8);
        // The checkpoint wrote the Throne Room into the slot.
        Assert.Contains("\"currentStageIndex\": 5,", File.ReadAllText(Path.Combine(first.Data, "Saves", "save_slot_0.json")));
    }

    /// <summary>The second run, on a copy of the data folder the first left: Continue, the fight again, the doors,
    /// the final panel and the menu.</summary>
    [Fact]
    public void Continue_from_the_menu_with_the_throne_rooms_save_resumes_there_without_saving_again_and_wins_the_fight_to_the_final_panel()
    {
        string saved = Path.Combine(first.Data, "Saves", "save_slot_0.json");
        Assert.True(File.Exists(saved), "the first run left no save");
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "Saves"));
        File.Copy(saved, Path.Combine(data, "Saves", "save_slot_0.json"));
        File.Copy(Path.Combine(first.Data, "prefs.json"), Path.Combine(data, "prefs.json"));

        var run = Play(temp.Path, data, "chapter-continue.txt", SecondRunFrames);
        // Back at the menu the second run is over, and it quits.
        AssertCleanRun(run, SecondRunFrames, quitsItself: true);
        var lines = run.Lines;
        InOrder(lines,
        [
            "[info] Scene loaded: GameScene",
            "[info] ThroneRoom",
            "[info] Teleported to: (0.00, 0.00, 205.00)",
            "[info] ✅ Loaded player, weapons, and skills after full scene load.",
            "[info] 🟡 Skipping save — stage 5 already saved.",
            // What the checkpoint saved, from before the guard room, spent as in the first run.
            "[info] 📊 The stats panel opens.",
            "[info] Level 6 reached.",
            "[info] Not enough energy to level up.",
            "[info] Sword upgraded to level 5.",
            .. FightToMenu,
        ]);
        Assert.DoesNotContain(lines, l => l.StartsWith("[info] ✅ Game saved", StringComparison.Ordinal));
        FinalPanelBetweenEndAndMenu(lines, level: 6);
    }
}
