using System.Globalization;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The Gatehouse's steward in a real window under Xvfb, from the committed script scripts/steward.txt: the prince
/// walks up to him, his lines come up on the dialogue panel and E hurries them, and at the end the spear and the
/// ground slam fill the first weapon and skill slots. At 1280×720 the panel spans (213, 460)–(1067, 620).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StewardWindowTests(DisplayFixture display) : IDisposable
{
    const double FrameSeconds = 1.0 / 30.0;
    readonly TempFolder temp = new("steward");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    static readonly (int X0, int Y0, int X1, int Y1) Panel = (230, 470, 1050, 610), Weapon1 = (35, 638, 82, 684), Skill1 = (1046, 638, 1092, 684);

    [Fact]
    public void The_steward_speaks_on_the_dialogue_panel_and_gives_the_spear_and_the_slam()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(AppContext.BaseDirectory, "scripts", "steward.txt");
        var shots = new[] { ("walk", 10.5), ("talk", 12.3), ("end", 18.3) };
        var args = new List<string>
        {
            "--scene", "GameScene", "--frames", "560", "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "data"), "--script", script,
        };
        foreach (var (name, seconds) in shots)
            args.AddRange(["--screenshot", $"{(int)Math.Round(seconds / FrameSeconds)}:{Path.Combine(dir, name + ".png")}"]);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);

        var walk = new Picture(Path.Combine(dir, "walk.png"));
        var talk = new Picture(Path.Combine(dir, "talk.png"));
        var end = new Picture(Path.Combine(dir, "end.png"));
        // He and the prince stand still from the talk to the end: the only change in the middle of the view is the dark
        // panel over the torch-lit floor, up while he speaks and gone at the end.
        double panelTalk = talk.Mean(Panel.X0, Panel.Y0, Panel.X1, Panel.Y1).Luma, panelEnd = end.Mean(Panel.X0, Panel.Y0, Panel.X1, Panel.Y1).Luma;
        Assert.True(panelTalk < panelEnd, $"no dark dialogue panel while he speaks ({panelTalk:0} against {panelEnd:0} after)");
        Assert.True(Picture.Difference(talk, end, Panel.X0, Panel.Y0, Panel.X1, Panel.Y1) > 15, "the dialogue panel did not come and go");
        Assert.True(Picture.Difference(walk, end, Weapon1.X0, Weapon1.Y0, Weapon1.X1, Weapon1.Y1) > 15, "no spear in the first weapon slot");
        Assert.True(Picture.Difference(walk, end, Skill1.X0, Skill1.Y0, Skill1.X1, Skill1.Y1) > 15, "no skill in the first skill slot");
    }
}
