using Emberhall.Content.Stages;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The courtyard and the way on into the great hall, played in a real window under Xvfb from the committed script
/// scripts/courtyard-hall.txt, started at the courtyard: the reward chest under the colonnade, the Bronze Key at its
/// far end, the fight past the well set off on the way, the barred far gate opened with the key, the hall, its
/// waves set off in the west aisle and the armoury's key taken from the guarded chest along the wall, off its spike
/// plate.
/// Judged by the game's log and by screenshots taken along the way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CourtyardHallPlayThroughTests(DisplayFixture display) : IDisposable
{
    const int Frames = 1035;

    readonly TempFolder temp = new("courtyard-hall");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>The pictures, by name, at game times of the script (its section comments say what happens).</summary>
    static readonly (string Name, double Seconds)[] Shots =
        [("start", 1.5), ("key", 8.0), ("lock", 11.2), ("hall", 18.0), ("armoury-key", 26.4), ("fight", 32.5)];

    static readonly (int X0, int Y0, int X1, int Y1) Weapon1 = HudInsets.Weapon1, Bar1 = HudInsets.Bar1;

    [Fact]
    public void The_prince_takes_the_key_opens_the_far_gate_and_in_the_hall_wins_the_armoury_key_past_the_spikes()
    {
        var lines = ScriptedRun.Play(display, dir, "courtyard-hall.txt", Frames, Shots, "--stage", "2");
        string all = string.Join('\n', lines);

        // In order: the courtyard, the fight past the well, the far gate rising, the hall, its waves.
        string[] story =
        [
            "[info] Restoring stage after reload: 2",
            "[info] Teleported to: (0.00, 0.00, 42.50)",
            $"[info] ▶️ Starting Wave 1 in '{CourtyardStage.AreaName}' with 3 total enemies.",
            "[info] The portcullis rises",
            "[info] The portcullis is open",
            "[info] Teleported to: (0.00, 0.00, 82.50)",
            $"[info] 📍 Starting Waves in Area: {GreatHallStage.NaveArea}",
        ];
        int at = -1;
        foreach (var line in story)
        {
            int next = Array.IndexOf(lines, line, at + 1);
            Assert.True(next > at, $"\"{line}\" does not follow in the log\n{all}");
            at = next;
        }

        var shot = Shots.ToDictionary(s => s.Name, s => new Picture(Path.Combine(dir, s.Name + ".png")));
        double Changed(string from, string to, (int X0, int Y0, int X1, int Y1) r) => Picture.Difference(shot[from], shot[to], r.X0, r.Y0, r.X1, r.Y1);
        // The Bronze Key: in the collection bar from the colonnade's chest to the lock, used up there.
        Assert.True(Changed("start", "key", Bar1) > 15 && Changed("start", "lock", Bar1) > 15, "the Bronze Key is not in the collection bar");
        Assert.True(Changed("start", "hall", Bar1) < 3, "the Bronze Key was not used up");
        // The guarded chest gives the armoury's key: the collection bar's first slot, emptied at the far gate, fills again;
        // no weapon comes with it.
        Assert.True(Changed("start", "armoury-key", Bar1) > 15, $"no armoury key in the collection bar ({Changed("start", "armoury-key", Bar1):0})");
        Assert.True(Changed("start", "armoury-key", Weapon1) < 3, "a weapon came from the hall's chest");
        // Every picture is of a lit place, not a black or washed-out screen.
        foreach (var (name, _) in Shots)
            Assert.True(shot[name].LumaDeviation() > 20, $"\"{name}\" is nearly flat ({shot[name].LumaDeviation():0})");
    }
}
