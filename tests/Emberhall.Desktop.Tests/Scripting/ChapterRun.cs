using System.Globalization;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter's committed scripts as the tests play them: scripts/chapter.txt from the main menu to the final panel,
/// and scripts/chapter-continue.txt, which continues from the Throne Room's checkpoint the first run saved. Both end
/// themselves (they quit back at the menu), so the frame limits are only a guard against a run that hangs.
/// </summary>
public static class ChapterRun
{
    public const double FrameSeconds = 1.0 / 30.0;
    // About half an hour of game time: the chapter takes well under it (some nineteen minutes); a stalled run still ends.
    public const int FrameLimit = 54_000;

    public static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>The command line of a run of <paramref name="script"/> with its data in <paramref name="data"/>.</summary>
    public static List<string> Arguments(string script, string data, string log, int frames = FrameLimit) =>
    [
        "--frames", frames.ToString(CultureInfo.InvariantCulture),
        "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
        "--data-dir", data, "--script", Path.IsPathRooted(script) ? script : ScriptPath(script), "--log-file", log,
    ];

    /// <summary>The prince as the first segment leaves him at the courtyard's checkpoint: level 3, the sword upgraded
    /// twice, the spear, the yard's skills.</summary>
    static SaveData CourtyardSave() => new()
    {
        playerName = "Ser Aldric",
        currentStageIndex = 2,
        lastPlayedTime = SaveFileFormat.FormatTime(new DateTime(2026, 12, 25, 8, 0, 0)),
        health = 120, strength = 14, endurance = 14, attack = 16,
        currentLevel = 3, energyNeedToLevelUp = 100, currentEnergy = 12,
        weaponSlots =
        [
            new() { name = "Sword", level = 3, hit1 = 12, hit2 = 18 },
            new() { name = "Spear", level = 1, hit1 = 6, hit2 = 11 },
        ],
        savedWeaponSlots =
        [
            new() { name = "Sword", iconName = "Sword" },
            new() { name = "Spear", iconName = "Spear" },
            new(),
        ],
        savedSkillSlots =
        [
            new() { name = "InfinteSlash", iconName = "SpinSkill" },
            new() { name = "Cutters", iconName = "Gear" },
            new() { name = "Stump", iconName = "FireSkill" },
        ],
        weaponUpgradeSlots =
        [
            new() { name = "Sword", currentLevel = 3, maxLevel = 10, iconName = "Sword" },
            new() { name = "Spear", currentLevel = 1, maxLevel = 10, iconName = "Spear" },
        ],
    };

    /// <summary>Slot 1 of <paramref name="data"/> at the courtyard's checkpoint, as the first part leaves it.</summary>
    public static void WriteCourtyardSave(string data)
    {
        Directory.CreateDirectory(Path.Combine(data, "Saves"));
        File.WriteAllText(Path.Combine(data, "Saves", "save_slot_0.json"), SaveFileFormat.ToText(CourtyardSave()));
    }

    /// <summary>
    /// A script in <paramref name="dir"/> that continues slot 1 from the main menu and plays the committed part
    /// <paramref name="part"/> as it is, then quits once <paramref name="endLine"/> is logged. Gives its path.
    /// </summary>
    public static string ContinuedScript(string dir, string part, string endLine)
    {
        File.Copy(ScriptPath(part), Path.Combine(dir, part), overwrite: true);
        string path = Path.Combine(dir, "continued-" + part);
        File.WriteAllText(path, $"1.0s key press Down\n1.5s key press Enter\n2.0s key press Enter\ninclude {part}\nwait 60s {endLine}\n+1s quit\n");
        return path;
    }

    /// <summary>Plays <paramref name="script"/> headless and gives its log, checked for errors, warnings and a fall.</summary>
    public static string[] PlayHeadless(string script, string data, string log)
    {
        var run = GameProcess.Run(["--headless", .. Arguments(script, data, log)], timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(log);
        CheckClean(lines);
        return lines;
    }

    /// <summary>No error (a script's wait that timed out is one), no warning but the silent machine's, no fall, no hang.</summary>
    public static void CheckClean(string[] lines)
    {
        string all = string.Join('\n', lines);
        Assert.False(lines.Any(l => l.StartsWith("[error]", StringComparison.Ordinal)), $"an error in the run\n{all}");
        Assert.False(lines.Any(l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase)),
            $"a warning in the run\n{all}");
        Assert.False(lines.Contains("[info] The prince has fallen."), $"the prince fell\n{all}");
        Assert.False(lines.Contains($"[info] Quit after {FrameLimit} frames."), $"the run never reached its end\n{all}");
    }

    /// <summary>Each of <paramref name="story"/> begins an info line of the log after the one before it.</summary>
    public static void CheckStory(string[] lines, params string[] story) => CheckInOrder(lines, story.Select(step => "[info] " + step));

    /// <summary>Each of <paramref name="starts"/> begins a line of the log after the one before it.</summary>
    public static void CheckInOrder(string[] lines, IEnumerable<string> starts)
    {
        int at = 0;
        foreach (string start in starts)
        {
            int found = Array.FindIndex(lines, at, l => l.StartsWith(start, StringComparison.Ordinal));
            Assert.True(found >= 0, $"after line {at}, no \"{start}\"\n{string.Join('\n', lines)}");
            at = found + 1;
        }
    }

    /// <summary>The run's own time on the final panel, "M:SS", in seconds.</summary>
    public static int FinalPanelSeconds(string[] lines)
    {
        const string prefix = "[info] 🎉 The final panel shows: time ";
        string line = lines.Single(l => l.StartsWith(prefix, StringComparison.Ordinal));
        string time = line[prefix.Length..line.IndexOf(',', prefix.Length)];
        var parts = time.Split(':');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    /// <summary>The whole chapter: each stage entered, every NPC, the puzzle, the lesser bosses, the boss, the end.</summary>
    public static readonly string[] ChapterStory =
    [
        "Scene loaded: MainMenu", "Scene loaded: GameScene",
        // The Gatehouse yard and its steward; the outer bailey, a checkpoint, its waves, and the guard yard behind it.
        "Teleported to: (0.00, 0.00, -6.50)", "💬 Steward: the talk is over.",
        "Teleported to: (0.00, 0.00, 13.50)", "✅ Game saved", "✅ Max allowed waves completed for area: Outer Bailey",
        "⚔️ GuardPost: every post has fallen.", "✅ Max allowed waves completed for area: Guard Yard", "💬 Quartermaster: the talk is over.",
        // The Courtyard, a checkpoint, its fight, the cloister garth's guard, ambush and chest, and its herald.
        "Teleported to: (0.00, 0.00, 42.50)", "✅ Game saved", "🎉 Finished all waves in 'Courtyard'",
        "⚔️ GarthGuard: every post has fallen.", "Chest opened: GarthChest", "🎉 Finished all waves in 'Cloister Garth'",
        "💬 Herald: the talk is over.",
        // The Great Hall: a shield broken, the chest the spikes guard and its key, the waves won, the armoury it opens.
        "Teleported to: (0.00, 0.00, 82.50)", "Chest opened: Chest ", "🎁 Gained item: Armoury Key", "🛡️ Shield broken",
        "✅ All areas and waves completed!", "🎉 Finished all waves in 'Armoury'", "Chest opened: ArmouryChest1", "Chest opened: ArmouryChest2",
        // The Crypt: the wardens' puzzle, the ambush, both lairs, the catacomb and its reliquary.
        "Teleported to: (0.00, 0.00, 134.50)", "✅ Statue puzzle solved", "🎉 Finished all waves in 'DrakeLair'",
        "🎉 Finished all waves in 'WarlordLair'", "🎉 Finished all waves in 'Catacomb'", "Chest opened: CatacombChest",
        // The Throne Room, a checkpoint, its guard room and armoury, all he won spent, and the boss; the doors, the
        // closing scene, the final panel, the menu.
        "Teleported to: (0.00, 0.00, 205.00)", "✅ Game saved", "🎉 Finished all waves in 'GuardRoom'", "Chest opened: ArmouryChest",
        "📊 The stats panel opens.", "Not enough energy to level up.", "▶️ The fight with The Ember Tyrant begins",
        "🏁 The boss has fallen", "✅ The doors at the chapter's end stand open.", "🏁 The chapter's end",
        "🎉 The final panel shows", "▶️ From the final panel back to the main menu.", "Scene loaded: MainMenu",
    ];

    /// <summary>The second run: Continue puts the prince back in the Throne Room, and he wins it again.</summary>
    public static readonly string[] ContinueStory =
    [
        "Scene loaded: MainMenu", "Scene loaded: GameScene", "Teleported to: (0.00, 0.00, 205.00)",
        "✅ Loaded player, weapons, and skills after full scene load.", "🟡 Skipping save — stage 5 already saved.",
        "📊 The stats panel opens.", "Not enough energy to level up.", "▶️ The fight with The Ember Tyrant begins", "🏁 The boss has fallen", "🏁 The chapter's end",
        "🎉 The final panel shows", "▶️ From the final panel back to the main menu.", "Scene loaded: MainMenu",
    ];
}
