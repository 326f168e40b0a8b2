using Emberhall.Desktop.Tests.Scripting;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The whole Gatehouse played in a real window under Xvfb from the committed script scripts/gatehouse.txt: the
/// sword, the combo on the training dummy, the roll, the three skill chests and their skills, the key up on the
/// walkway, the gate, the road beyond it into the outer bailey and a look back at the gatehouse; then the bailey's
/// waves: the first two cleared with the skills, the level-up and the sword's upgrade bought in the stats panel with
/// the energy of their orbs, a heal, and the last wave left to strike the prince down; "Rise again" restarts the
/// bailey, the stage he fell in, afresh. The yard and the bailey are stages 0 and 1: the gate passage leads from one
/// to the other behind the loading panel.
/// Judged by the game's log and by screenshots taken along the way.
/// At 1280×720 the HUD's slots sit at fixed places (insets below); an empty slot looks the same in every picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GatehousePlayThroughTests(DisplayFixture display) : IDisposable
{
    const double FrameSeconds = GatehousePlayThrough.FrameSeconds;

    readonly TempFolder temp = new("playthrough");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>The pictures, by name, at game times of the script (its section comments say what happens).</summary>
    static readonly (string Name, double Seconds)[] Shots =
    [
        ("start", 2.5), ("sword", 4.2), ("combo", 7.2), ("roll", 8.73), ("skills", 19.27), ("slash", 19.8),
        ("slam", 21.2), ("cutters", 24.0), ("key", 41.0), ("lock", 48.9), ("rising", 50.0), ("road", 54.1),
        ("back", 54.8), ("north", 55.5), ("cutters2", 58.6), ("orbs", 61.0), ("ring", 67.8), ("panel", 71.5),
        ("brute", 75.0), ("fallen", 96.5), ("risen", 99.4),
    ];

    // Insets of the HUD slots, inside their gold frames.
    static readonly (int X0, int Y0, int X1, int Y1) Weapon1 = HudInsets.Weapon1, Weapon2 = HudInsets.Weapon2, Bar1 = HudInsets.Bar1;
    static readonly (int X0, int Y0, int X1, int Y1)[] Skill = HudInsets.Skill;
    // The lower half of the view, the ground about the prince: the far end, where creatures appear, is left out.
    static readonly (int X0, int Y0, int X1, int Y1) Below = (0, 400, 1280, 620);
    // The right end of the health bar: green while he is whole, dark once he is hurt.
    static readonly (int X0, int Y0, int X1, int Y1) HealthEnd = (285, 57, 312, 67);
    static readonly (int X0, int Y0, int X1, int Y1) Screen = HudInsets.Screen;

    [Fact]
    public void The_prince_takes_every_chest_opens_the_gate_fights_the_waves_grows_stronger_and_falls()
    {
        Directory.CreateDirectory(dir);
        string log = Path.Combine(dir, "emberhall.log");
        var args = GatehousePlayThrough.Arguments(dir, log);
        foreach (var (name, seconds) in Shots)
            args.AddRange(["--screenshot", $"{(int)Math.Round(seconds / FrameSeconds)}:{Path.Combine(dir, name + ".png")}"]);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        GatehousePlayThrough.CheckLog(File.ReadAllLines(log));

        var shot = Shots.ToDictionary(s => s.Name, s => new Picture(Path.Combine(dir, s.Name + ".png")));
        var start = shot["start"];
        double Changed(string name, (int X0, int Y0, int X1, int Y1) r) => Picture.Difference(start, shot[name], r.X0, r.Y0, r.X1, r.Y1);
        double Luma(string name, (int X0, int Y0, int X1, int Y1) r) => shot[name].Mean(r.X0, r.Y0, r.X1, r.Y1).Luma;

        // The sword chest fills the first weapon slot; the second stays empty all the way.
        Assert.True(Changed("sword", Weapon1) > 15, $"no sword in the first weapon slot ({Changed("sword", Weapon1):0})");
        Assert.True(Changed("road", Weapon2) < 3, "the second weapon slot filled");
        // The three skill chests fill the three skill slots.
        for (int i = 0; i < 3; i++)
            Assert.True(Changed("skills", Skill[i]) > 15, $"skill slot {i + 1} is still empty ({Changed("skills", Skill[i]):0})");
        // Each skill fired: its slot dims for its cooldown (1, the slash; 3, the slam; 2, the cutters) and is
        // lit again at the end.
        foreach (var (name, slot) in new[] { ("slash", 0), ("slam", 2), ("cutters", 1) })
            Assert.True(Luma(name, Skill[slot]) < Luma("road", Skill[slot]) - 15,
                $"skill slot {slot + 1} is not cooling down in \"{name}\" ({Luma(name, Skill[slot]):0} against {Luma("road", Skill[slot]):0} ready)");
        // The key: in the collection bar from the walkway chest to the gate, used up when the gate opens.
        Assert.True(Changed("key", Bar1) > 15 && Changed("lock", Bar1) > 15, "the Iron Key is not in the collection bar");
        Assert.True(Changed("rising", Bar1) < 3 && Changed("road", Bar1) < 3, "the Iron Key was not used up");
        // The mouse turns the camera half round to the gatehouse behind him, and back to the very same view.
        double turned = Picture.Difference(shot["road"], shot["back"], Below.X0, Below.Y0, Below.X1, Below.Y1);
        double returned = Picture.Difference(shot["road"], shot["north"], Below.X0, Below.Y0, Below.X1, Below.Y1);
        Assert.True(turned > 15, $"the view hardly changed when the camera turned round ({turned:0.0})");
        Assert.True(returned < 3, $"turned back north, the view differs from before the turn by {returned:0.0}");
        // Hurt by the first wave, the health bar's end goes dark; the death panel darkens the whole view; risen,
        // the prince starts again with empty slots.
        Assert.True(Changed("orbs", HealthEnd) > 15, $"the health bar does not show the first wave's blows ({Changed("orbs", HealthEnd):0})");
        Assert.True(Luma("fallen", Screen) < Luma("brute", Screen) * 0.7,
            $"the death panel does not cover the view ({Luma("fallen", Screen):0} against {Luma("brute", Screen):0})");
        Assert.True(Changed("risen", Weapon1) < 3 && Changed("risen", Skill[0]) < 3, "risen, the game did not start afresh with empty slots");
    }
}
