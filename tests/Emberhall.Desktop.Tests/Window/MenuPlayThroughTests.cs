using System.Globalization;
using System.Text.Json;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The game from its menu in a real window under Xvfb, from the committed script scripts/menu-playthrough.txt: New
/// Game, a name, slot 2; the yard to the gate with the sword and the three skills; through it into the outer bailey,
/// where the checkpoint saves; the pause menu back to the main menu; Continue with slot 2, which resumes the bailey
/// with the sword, the skills, the level and the energy restored. Judged by the log, the slot file and pictures of
/// the menu, the slot list, the loading panel and the HUD before and after.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuPlayThroughTests(DisplayFixture display) : IDisposable
{
    const double FrameSeconds = 1.0 / 30.0;
    const int Frames = 1950;

    readonly TempFolder temp = new("menu-playthrough");

    public void Dispose() => temp.Dispose();

    /// <summary>The pictures, by name, at frames of the script (its section comments say what happens).</summary>
    static readonly (string Name, int Frame)[] Shots =
    [
        ("menu", 30), ("slots", 84), ("fresh", 150), ("saved", 1700), ("continue", 1830), ("loading", 1855), ("restored", 1920),
    ];

    [Fact]
    public void A_new_game_saved_at_the_bailey_continues_there_from_the_menu_with_its_weapons_and_skills()
    {
        string dir = temp.Path, data = Path.Combine(dir, "data"), log = Path.Combine(dir, "emberhall.log");
        var args = new List<string>
        {
            "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
            "--data-dir", data, "--script", Path.Combine(AppContext.BaseDirectory, "scripts", "menu-playthrough.txt"), "--log-file", log,
        };
        foreach (var (name, frame) in Shots) args.AddRange(["--screenshot", $"{frame}:{Path.Combine(dir, name + ".png")}"]);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var lines = PlayLog.ReadClean(log);
        string all = string.Join('\n', lines);

        // The course of the run, in order: each step after the one before.
        int at = 0;
        void Then(string step, string line)
        {
            int found = Array.FindIndex(lines, at, l => l.StartsWith("[info] " + line, StringComparison.Ordinal));
            Assert.True(found >= 0, $"{step}: no \"{line}\" after line {at}\n{all}");
            at = found + 1;
        }
        Then("the menu opens first", "Scene loaded: MainMenu");
        Then("New Game lets the game in", "Scene loaded: GameScene");
        Then("the new slot starts at the yard, already saved there", "🟡 Skipping save — stage 0 already saved.");
        Then("the gate leads into the bailey", "Teleported to: (0.00, 0.00, 13.50)");
        Then("the bailey's checkpoint saves", "✅ Game saved: ");
        Then("the pause menu goes back to the menu", "Scene loaded: MainMenu");
        Then("Continue lets the game in again", "Scene loaded: GameScene");
        int resumed = at;
        Then("the saved progress is put back", "✅ Save data loaded successfully.");
        Then("after the stage has loaded", "✅ Loaded player, weapons, and skills after full scene load.");
        Then("the slot's stage is resumed without saving again", "🟡 Skipping save — stage 1 already saved.");
        Assert.Contains($"[info] Quit after {Frames} frames.", lines);

        // The slot file: the name typed, the bailey, the sword and the three skills, and nothing in the other slots.
        string saves = Path.Combine(data, SaveSystem.FolderName);
        Assert.False(File.Exists(Path.Combine(saves, "save_slot_0.json")) || File.Exists(Path.Combine(saves, "save_slot_2.json")));
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(saves, "save_slot_1.json")));
        var root = file.RootElement;
        Assert.Equal("Ser Aldric", root.GetProperty("playerName").GetString());
        Assert.Equal(1, root.GetProperty("currentStageIndex").GetInt32());
        Assert.Equal("Sword", root.GetProperty("savedWeaponSlots")[0].GetProperty("name").GetString());
        var skills = root.GetProperty("savedSkillSlots").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToList();
        Assert.Equal(3, skills.Count(s => !string.IsNullOrEmpty(s)));
        // Each saved skill is restored into its slot after Continue.
        for (int i = 0; i < skills.Count; i++)
            Assert.Contains(lines.Skip(resumed), l => l.StartsWith($"[info] [Skill Loaded] Slot {i} — name: {skills[i]},", StringComparison.Ordinal));

        var shot = Shots.ToDictionary(s => s.Name, s => new Picture(Path.Combine(dir, s.Name + ".png")));
        double Diff(string a, string b, (int X0, int Y0, int X1, int Y1) r) => Picture.Difference(shot[a], shot[b], r.X0, r.Y0, r.X1, r.Y1);
        // The menu: the gold title over the castle at dusk.
        var title = shot["menu"].Mean(80, 80, 500, 145);
        Assert.True(title.R > title.B + 40, $"no gold title on the menu ({title.R:0} red, {title.B:0} blue)");
        // The slot list stands where the menu showed the castle; the Continue list shows the saved slot there.
        (int, int, int, int) panel = (520, 210, 1095, 600);
        Assert.True(Diff("menu", "slots", panel) > 15, $"no slot list ({Diff("menu", "slots", panel):0.0})");
        Assert.True(Diff("slots", "continue", (560, 370, 1050, 430)) > 3, "the Continue list shows slot 2 as the New Game list did");
        // The loading panel covers the view, its bar part filled in gold.
        var bar = shot["loading"].Mean(342, 390, 400, 404);
        Assert.True(shot["loading"].Mean(0, 0, 1280, 720).Luma < shot["menu"].Mean(0, 0, 1280, 720).Luma * 0.5, "the loading panel does not cover the view");
        Assert.True(bar.R > bar.B + 60, $"the loading bar has not started filling ({bar.R:0} red, {bar.B:0} blue)");
        // Restored: the sword and the three skills are in their slots (empty in the fresh game), the level and
        // energy are those the checkpoint saved.
        Assert.True(Diff("fresh", "restored", HudInsets.Weapon1) > 15, "the sword is not back in the first weapon slot");
        foreach (var skill in HudInsets.Skill) Assert.True(Diff("fresh", "restored", skill) > 15, "a skill slot is empty after Continue");
        Assert.True(Diff("saved", "restored", HudInsets.Stats) < 3, $"the level and energy differ from those saved ({Diff("saved", "restored", HudInsets.Stats):0.0})");
    }
}
