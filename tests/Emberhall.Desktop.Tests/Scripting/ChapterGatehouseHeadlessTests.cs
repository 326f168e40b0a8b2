using System.Globalization;
using System.Text.Json;
using Emberhall.Content.Player;
using Emberhall.Content.Stages;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter run's first segment, scripts/chapter-1-gatehouse.txt, played headless from the main menu: New Game, the
/// Gatehouse yard with the steward and every chest, the outer bailey's three waves won, the guard yard behind it (its
/// saws crossed, its sentries, chest and garrison), on into the Courtyard. The log
/// must tell that story in order, with no error and no fall, and the slot must hold the Courtyard's checkpoint, the
/// start of the next segment.
/// </summary>
public sealed class ChapterGatehouseHeadlessTests : IDisposable
{
    // The segment's game time is about 232 s; the rest is room for a fight that runs longer. The run ends itself.
    const int Frames = 10000;
    const double FrameSeconds = 1.0 / 30.0;

    readonly TempFolder temp = new("chapter-gatehouse");

    public void Dispose() => temp.Dispose();

    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "chapter-1-gatehouse.txt");

    [Fact]
    public void From_the_menu_the_segment_plays_the_yard_and_wins_the_bailey_into_the_courtyard_checkpoint()
    {
        string data = Path.Combine(temp.Path, "data"), log = Path.Combine(temp.Path, "emberhall.log");
        // Joined as the next segment joins it: its first waits are for the Courtyard's arrival and checkpoint.
        string script = Path.Combine(temp.Path, "segment.txt");
        File.WriteAllText(script, File.ReadAllText(ScriptPath) + "\nwait 10s Teleported to: (0.00, 0.00, 42.50)\nwait 10s Game saved\n+1s quit\n");
        var run = GameProcess.Run(["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
            "--data-dir", data, "--script", script, "--log-file", log], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(log);
        string all = string.Join('\n', lines);

        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // A machine without a sound card warns that the game is silent; nothing else may warn.
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("[info] The prince has fallen.", lines);
        // The joined waits saw their lines and quit, well before the frame limit.
        Assert.DoesNotContain($"[info] Quit after {Frames} frames.", lines);

        var bailey = GatehouseFightArea.WavePlan;
        string area = GatehouseFightArea.AreaName;
        string cleared = $"🧹 Wave cleared in area '{area}', starting next wave...";
        var yard = BaileyGuardYard.WavePlan;
        string yardArea = BaileyGuardYard.AreaName;
        string yardCleared = $"🧹 Wave cleared in area '{yardArea}', starting next wave...";
        string[] story =
        [
            // The menu's New Game starts the yard, the first stage.
            "Scene loaded: MainMenu", "Scene loaded: GameScene", GatehouseStage.RootName, "Teleported to: (0.00, 0.00, -6.50)",
            "🟡 Skipping save — stage 0 already saved.",
            // The sword, the three skills, the key on the walkway.
            "🎁 Gained weapon: Sword", "🎁 Gained skill: InfinteSlash", "🎁 Gained skill: Cutters", "🎁 Gained skill: Stump",
            "🎁 Gained item: " + GatehouseChests.KeyName,
            // The steward's talk, his doors and his rewards; his skill is one the chests gave already.
            "💬 Steward: the talk is over.", "🚪 The doors swing open.", "🎁 Gained weapon: " + GatehouseStewardBuilder.ItemName,
            $"🎁 Skill already known: {GatehouseStewardBuilder.SkillName}",
            "🎁 RewardChest opens and scatters its loot",
            // The gate, the thanks in its passage, the bailey: a checkpoint.
            "The portcullis rises", "The portcullis is open", "🙏 The prince is thanked on his way.",
            GatehouseFightArea.RootName, "Teleported to: (0.00, 0.00, 13.50)", "✅ Game saved",
            // The waves, the level and the upgrade between the last two, the bailey won.
            $"▶️ Starting wave '{bailey[0].Name}' in area '{area}' (Wave 1/3)", cleared,
            $"▶️ Starting wave '{bailey[1].Name}' in area '{area}' (Wave 2/3)", cleared,
            $"▶️ Starting wave '{bailey[2].Name}' in area '{area}' (Wave 3/3)", "Level 2 reached.", "Sword upgraded to level 2.", cleared,
            $"✅ Max allowed waves completed for area: {area} ({bailey.Count} total)",
            // The north portcullis and the guard yard's gate rise; another level and upgrade.
            "The portcullis rises", "The portcullis is open", "Level 3 reached.", "Sword upgraded to level 3.",
            // The guard yard: past the saws, the guards at their posts, the red chest and a level, the garrison's waves, the
            // quartermaster they held, and the sally gate back into the bailey; on through the north gate into the Courtyard, the next checkpoint.
            "⚔️ GuardPost: every post has fallen.", "🎁 GuardPostChest opens and scatters its loot", "Level 4 reached.",
            $"▶️ Starting wave '{yard[0].Name}' in area '{yardArea}' (Wave 1/{yard.Count})", yardCleared,
            $"▶️ Starting wave '{yard[1].Name}' in area '{yardArea}' (Wave 2/{yard.Count})", yardCleared,
            $"▶️ Starting wave '{yard[2].Name}' in area '{yardArea}' (Wave 3/{yard.Count})", yardCleared,
            $"✅ Max allowed waves completed for area: {yardArea} ({yard.Count} total)", "The portcullis rises", "The portcullis is open",
            "💬 Quartermaster: the talk is over.",
            CourtyardStage.RootName, "Teleported to: (0.00, 0.00, 42.50)", "✅ Game saved",
        ];
        ChapterRun.CheckStory(lines, story);
        // Every creature of the bailey's three waves, the yard's posts and its garrison fell.
        int creatures = bailey.Sum(w => w.Grunts + w.Brutes) + BaileyGuardYard.PostPlan.Count + yard.Sum(w => w.Groups.Sum(g => g.Count));
        Assert.Equal(creatures, lines.Count(l => l == "[info] Enemy died"));
        // The combo on the dummy: each step's damage, from the sword's range, logged by the straw man.
        var sword = PrinceBuilder.DefaultWeapons.Single(w => w.Name == "Sword");
        var hits = lines.Select(l => l.StartsWith("[info] ", StringComparison.Ordinal) && int.TryParse(l[7..], NumberStyles.None, CultureInfo.InvariantCulture, out int d) ? d : -1)
            .Where(d => d >= 0).ToList();
        Assert.True(hits.Count >= 3, $"the dummy took {hits.Count} hits, not the combo's three\n{all}");
        Assert.All(hits, d => Assert.InRange(d, sword.HitLow, sword.HitHigh - 1));

        // The slot the next segment starts from: slot 1 at the Courtyard, with what the prince won on the way.
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Saves", "save_slot_0.json")));
        var root = save.RootElement;
        Assert.Equal("Ser Aldric", root.GetProperty("playerName").GetString());
        Assert.Equal(2, root.GetProperty("currentStageIndex").GetInt32());
        Assert.Equal(4, root.GetProperty("currentLevel").GetInt32());
        Assert.Equal(["Sword", GatehouseStewardBuilder.ItemName], root.GetProperty("weaponSlots").EnumerateArray().Select(w => w.GetProperty("name").GetString()));
        Assert.Equal(["InfinteSlash", "Cutters", "Stump"], root.GetProperty("savedSkillSlots").EnumerateArray().Select(s => s.GetProperty("name").GetString()));
    }
}
