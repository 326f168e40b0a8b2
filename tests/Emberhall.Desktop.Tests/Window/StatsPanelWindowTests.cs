namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The stats and upgrade panel in a real window under Xvfb, at 1280×720: C opens it over the middle of the screen at
/// (227, 93)–(1053, 613); its level-up button lies at (256, 520)–(589, 584) and the first upgrade row's button at
/// (899, 228)–(1012, 284); the first row's weapon icon at (641, 224)–(705, 288).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StatsPanelWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("stats");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    const string Script = """
        # once the loading panel has gone: take the sword from its chest, open the panel, press its buttons with no energy to spend, close it
        80 key down W
        200 key up W
        210 key press E
        240 key press C
        250 click 955 256
        260 click 422 552
        290 key press C
        """;

    [Fact]
    public void The_stats_key_opens_the_panel_with_the_swords_row_and_its_buttons_answer_clicks()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "stats.txt");
        File.WriteAllText(script, Script);
        string open = Path.Combine(dir, "open.png"), closed = Path.Combine(dir, "closed.png");
        var run = GameProcess.Run(
        [
            "--scene", "GameScene", "--frames", "300", "--fixed-dt", "0.016666", "--data-dir", Path.Combine(dir, "data"),
            "--script", script, "--screenshot", $"275:{open}", "--screenshot", $"298:{closed}",
        ], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);
        Assert.Contains("Not enough energy to level up.", run.Stderr); // the click reached the level-up button

        var shown = new Picture(open);
        var gone = new Picture(closed);
        double swordIcon = shown.Mean(650, 232, 696, 280).Luma, emptyRow = shown.Mean(650, 332, 696, 380).Luma;
        Assert.True(swordIcon > emptyRow + 15, $"the sword's row shows no icon: {swordIcon:0} against an empty row's {emptyRow:0}");
        // The panel's dark ground covers the yard while it is up.
        double panel = shown.Mean(660, 505, 1000, 545).Luma, yard = gone.Mean(660, 505, 1000, 545).Luma;
        Assert.True(panel + 10 < yard, $"the panel does not darken the middle of the screen: {panel:0} against {yard:0}");
    }
}
