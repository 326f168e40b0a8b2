using System.Globalization;
using Emberhall.Content.Player;
using Emberhall.Content.Stages;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The committed play-through scripts/gatehouse.txt as the tests run it, and what its log must show. The window test
/// and the headless one share these, so a fight that drifts out of its timeline fails the quick headless run first.
/// </summary>
public static class GatehousePlayThrough
{
    // Thirty frames a second halves the drawing work of a window run; the script's events are at game times.
    public const double FrameSeconds = 1.0 / 30.0;
    public const int Frames = 3000;

    public static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "gatehouse.txt");

    /// <summary>The command line of one run into <paramref name="dir"/>, its log written to <paramref name="log"/>.</summary>
    public static List<string> Arguments(string dir, string log) =>
    [
        "--scene", "GameScene", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
        "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
        "--data-dir", Path.Combine(dir, "data"), "--script", ScriptPath, "--log-file", log,
    ];

    /// <summary>Frame of the picture taken at <paramref name="seconds"/> of game time.</summary>
    public static int FrameAt(double seconds) => (int)Math.Round(seconds / FrameSeconds);

    /// <summary>
    /// The run's log: no errors, the combo on the dummy, the gate, the bailey's waves in turn, the first two cleared,
    /// the level-up and the upgrade, the heal, the fall after it and the bailey restarted.
    /// </summary>
    public static void CheckLog(string[] lines)
    {
        string all = string.Join('\n', lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // A machine without a sound card warns that the game is silent; nothing else may warn.
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains($"[info] Quit after {Frames} frames.", lines);

        // Each of the three combo steps lands on the dummy, which logs the damage it rolled from the sword's range.
        var sword = PrinceBuilder.DefaultWeapons.Single(w => w.Name == "Sword");
        int rises = Array.IndexOf(lines, "[info] The portcullis rises"), open = Array.IndexOf(lines, "[info] The portcullis is open");
        var hits = lines.Take(rises < 0 ? lines.Length : rises)
            .Select(l => l.StartsWith("[info] ", StringComparison.Ordinal) && int.TryParse(l[7..], NumberStyles.None, CultureInfo.InvariantCulture, out int d) ? d : -1)
            .Where(d => d >= 0).ToList();
        Assert.True(hits.Count >= 3, $"the dummy took {hits.Count} hits, not the combo's three\n{all}");
        Assert.All(hits, d => Assert.InRange(d, sword.HitLow, sword.HitHigh - 1));
        // The key opens the gate, and the bars wind all the way up.
        Assert.True(rises >= 0, $"the gate was never unlocked\n{all}");
        Assert.True(open > rises, $"the portcullis did not finish rising\n{all}");
        // Through the gate and down the road, he walks into the outer bailey, and its first wave starts.
        var plan = GatehouseFightArea.WavePlan;
        int wave = Array.IndexOf(lines, $"[info] ▶️ Starting wave '{plan[0].Name}' in area '{GatehouseFightArea.AreaName}' (Wave 1/{plan.Count})");
        Assert.True(wave > open, $"the prince did not come through the gate into the bailey\n{all}");
        // The bailey is the next stage: the gate passage loads it, and he comes in on the road.
        int stage = Array.IndexOf(lines, "[info] Teleported to: (0.00, 0.00, 13.50)");
        Assert.True(stage > open && stage < wave, $"the gate did not lead into the bailey's stage\n{all}");

        // The bailey: the first two waves fall to the skills and the later waves start after them; their orbs buy
        // the level and the sword's upgrade in the stats panel; he heals once, then the last wave strikes him down.
        int Line(string text, int from = 0) => Array.IndexOf(lines, "[info] " + text, from);
        int second = Line($"▶️ Starting wave '{plan[1].Name}' in area '{GatehouseFightArea.AreaName}' (Wave 2/{plan.Count})");
        int third = Line($"▶️ Starting wave '{plan[2].Name}' in area '{GatehouseFightArea.AreaName}' (Wave 3/{plan.Count})");
        Assert.True(second > wave && third > second, $"the waves did not follow each other\n{all}");
        int killed = lines.Skip(wave).Take(third - wave).Count(l => l == "[info] Enemy died");
        Assert.True(killed >= plan[0].Grunts + plan[1].Grunts, $"{killed} creatures fell in the first two waves\n{all}");
        int level = Line("Level 2 reached.", wave), upgrade = Line("Sword upgraded to level 2.", wave);
        int heal = Line("Heal", wave), fall = Line("The prince has fallen.", wave);
        Assert.True(level > second && upgrade > level, $"no level-up and upgrade bought after the fight\n{all}");
        Assert.True(heal > upgrade && fall > heal, $"the prince did not heal and then fall\n{all}");
        Assert.True(Line("Scene loaded: GameScene", fall) > fall && Line("Restoring stage after reload: 1", fall) > fall,
            $"\"Rise again\" did not restart the bailey\n{all}");
    }
}
