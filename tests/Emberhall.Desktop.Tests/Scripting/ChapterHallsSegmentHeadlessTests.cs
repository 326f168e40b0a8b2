using System.Globalization;
using Emberhall.Content.Stages;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The chapter run's second segment, scripts/chapter-2-halls.txt, played headless from a save at the courtyard's
/// checkpoint with the kit the first segment brings (the sword upgraded twice and the spear, the yard's three skills,
/// level 3): Continue from the main menu, slot 1, then the segment as it is. Its log must show, in order, the
/// courtyard's arrival, its chests and the key, its fight won, the far gate unlocked, the cloister garth's guard and
/// ambush beaten and its chest, the herald's talk and reward, the great hall entered, the guarded chest's key, a
/// shield broken, the hall's waves over the nave and the dais won, the north door raised, the armoury opened with the
/// key, its keepers beaten and its two chests, and the crypt entered; no error, and no fall.
/// </summary>
public sealed class ChapterHallsSegmentHeadlessTests : IDisposable
{
    const double FrameSeconds = 1.0 / 30.0;
    // The segment takes about 410 s of game time from the menu; the rest is margin for longer fights.
    const int Frames = 15000;

    readonly TempFolder temp = new("chapter-halls");

    public void Dispose() => temp.Dispose();

    static string SegmentPath => Path.Combine(AppContext.BaseDirectory, "scripts", "chapter-2-halls.txt");

    /// <summary>Plays the segment continued from the courtyard record, in a folder of its own; gives the log.</summary>
    string[] PlayContinued(string name)
    {
        string dir = Path.Combine(temp.Path, name), data = Path.Combine(dir, "data");
        ChapterRun.WriteCourtyardSave(data);
        // The main menu's Continue and the first filled slot, then the segment as the chapter run plays it.
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "1.0s key press Down\n1.5s key press Enter\n2.0s key press Enter\n" + File.ReadAllText(SegmentPath));
        string log = Path.Combine(dir, "emberhall.log");

        var run = GameProcess.Run(
        [
            "--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
            "--data-dir", data, "--script", script, "--log-file", log,
        ], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // The run's own folder is named in a few lines; two runs compare line for line without it.
        return File.ReadAllLines(log).Select(l => l.Replace(dir, "<run>", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void Played_twice_the_segment_gives_the_same_log_to_the_last_line()
    {
        // The hall's crowd fight is where a replay once drifted: the mover's contacts came in the physics tree's
        // order, which changes from run to run. Only the lines of time and date may differ.
        static string[] Kept(string[] lines) => lines.Where(l => !l.Contains("lastPlayedTime", StringComparison.Ordinal)
            && !l.StartsWith("[info] Synthesized", StringComparison.Ordinal) && !l.StartsWith("[info] Frame time", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Kept(PlayContinued("first")), Kept(PlayContinued("second")));
    }

    [Fact]
    public void Continued_at_the_courtyard_the_segment_plays_the_court_and_the_great_hall_through_to_the_crypt()
    {
        var lines = PlayContinued("story");
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain("[info] The prince has fallen.", lines);

        // Each event after the one before it: the fight's line is crossed on the way to the key.
        string[] expected =
        [
            "[info] " + CourtyardStage.RootName,
            "[info] Teleported to: (0.00, 0.00, 42.50)",
            "[info] ✅ Loaded player, weapons, and skills after full scene load.",
            "[info] Chest opened: RewardChest2",
            $"[info] ▶️ Starting Wave 1 in '{CourtyardStage.AreaName}'",
            "[info] Chest opened: Chest " + CourtyardStage.KeyName,
            "[info] 🎁 Gained item: " + CourtyardStage.KeyName,
            $"[info] ▶️ Starting Wave 2 in '{CourtyardStage.AreaName}'",
            $"[info] 🎉 Finished all waves in '{CourtyardStage.AreaName}'. Area is now clear.",
            "[info] The portcullis rises",
            "[info] Chest opened: RewardChest1",
            // The garth: its guard met at the doorway, then its chest, which springs the ambush.
            $"[info] ⚔️ {CourtyardGarthBuilder.GuardName}: every post has fallen.",
            "[info] Chest opened: GarthChest",
            $"[info] ▶️ Starting Wave 2 in '{CourtyardGarthBuilder.AreaName}'",
            $"[info] 🎉 Finished all waves in '{CourtyardGarthBuilder.AreaName}'. Area is now clear.",
            "[info] 💬 Herald: the talk is over.",
            "[info] 🎁 Gained weapon: " + CourtyardHeraldBuilder.ItemName,
            "[info] " + GreatHallStage.RootName,
            "[info] Teleported to: (0.00, 0.00, 82.50)",
            $"[info] 🔁 Starting Wave: {GreatHallStage.WavePlan[0].Name} in Area: {GreatHallStage.NaveArea}",
            // Along the wall, off the spike plate: the chest gives its key rather than snapping open empty.
            "[info] Chest opened: Chest " + GreatHallStage.GuardedChestReward.Name,
            "[info] 🎁 Gained item: " + GreatHallArmouryBuilder.KeyName,
            "[info] 🛡️ Shield broken: ",
            $"[info] 🔁 Starting Wave: {GreatHallStage.WavePlan[1].Name} in Area: {GreatHallStage.NaveArea}",
            $"[info] ✅ Completed all waves in area: {GreatHallStage.NaveArea}",
            $"[info] 🔁 Starting Wave: {GreatHallStage.WavePlan[2].Name} in Area: {GreatHallStage.DaisArea}",
            $"[info] ✅ Completed all waves in area: {GreatHallStage.DaisArea}",
            "[info] ✅ All areas and waves completed!",
            "[info] The portcullis rises",
            "[info] The portcullis is open",
            // The armoury's bars, raised with the key; its keepers, then its chests.
            "[info] The portcullis rises",
            $"[info] ▶️ Starting Wave 1 in '{GreatHallArmouryBuilder.AreaName}'",
            $"[info] 🎉 Finished all waves in '{GreatHallArmouryBuilder.AreaName}'. Area is now clear.",
            "[info] Chest opened: ArmouryChest1",
            "[info] Chest opened: ArmouryChest2",
            "[info] " + CryptStage.RootName,
            string.Create(CultureInfo.InvariantCulture,
                $"[info] Teleported to: ({CryptStage.SpawnPoint.X:0.00}, {CryptStage.SpawnPoint.Y:0.00}, {CryptStage.SpawnPoint.Z:0.00})"),
        ];
        ChapterRun.CheckInOrder(lines, expected);
    }
}
