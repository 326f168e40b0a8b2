using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// Settings from the pause menu in a real window under Xvfb, at 1280×720, with the gamepad alone. The pause menu's
/// panel lies at (468, 108)–(812, 612), the settings panel over it at (146, 47)–(1132, 672); on the graphics page the
/// render scale's bar runs along (555, 240)–(950, 250); the accessibility page's captions lie in (175, 190)–(540, 340).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseSettingsWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("pausesettings");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    static string Script()
    {
        var lines = new List<string>
        {
            "# once the loading panel has gone: pause, down to Settings, open it",
            "5 pad connect Test Pad", "90 pad press Start", "96 pad press DpadDown", "102 pad press DpadDown", "108 pad press DpadDown",
            "114 pad press South",
            "# graphics: the render scale from 100 % down to 50 %",
            "120 pad press RightShoulder", "126 pad press DpadDown",
        };
        for (int i = 0; i < 10; i++) lines.Add($"{130 + i * 3} pad press DpadLeft");
        lines.AddRange(
        [
            "# accessibility: the text size up to 150 %",
            "170 pad press RightShoulder", "176 pad press RightShoulder", "182 pad press RightShoulder", "188 pad press DpadDown",
            "196 pad press DpadRight", "200 pad press DpadRight",
            "# East closes the settings back to the pause menu, and East again resumes",
            "212 pad press East", "224 pad press East",
        ]);
        return string.Join('\n', lines);
    }

    [Fact]
    public void The_gamepad_opens_settings_from_the_pause_menu_lowers_the_render_scale_and_enlarges_the_text()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "pause.txt");
        File.WriteAllText(script, Script());
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string data = Path.Combine(dir, "data");
        var run = GameProcess.Run(
        [
            "--scene", "GameScene", "--frames", "240", "--fixed-dt", "0.016666", "--data-dir", data, "--script", script,
            "--screenshot", $"125:{Shot("scale100")}", "--screenshot", $"165:{Shot("scale50")}",
            "--screenshot", $"192:{Shot("text100")}", "--screenshot", $"206:{Shot("text150")}",
            "--screenshot", $"218:{Shot("paused")}", "--screenshot", $"236:{Shot("resumed")}",
        ], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);
        var store = new KeyValueStore(data, null);
        Assert.Equal(0.5f, store.GetFloat(RenderQuality.RenderScaleKey), 3);
        Assert.Equal(150, store.GetInt("TextSizePercent"));

        // The render scale's bar was full and is empty.
        double barFull = new Picture(Shot("scale100")).Mean(600, 241, 940, 249).Luma;
        double barHalf = new Picture(Shot("scale50")).Mean(600, 241, 940, 249).Luma;
        Assert.True(barFull > barHalf + 30, $"the render scale bar should empty: {barFull:0} at 100 %, {barHalf:0} at 50 %");

        // The captions grow: the same rows differ, and the larger text covers more of them.
        var small = new Picture(Shot("text100"));
        var big = new Picture(Shot("text150"));
        Assert.True(Picture.Difference(small, big, 175, 190, 540, 340) > 3, "the captions did not change size");
        Assert.True(big.Mean(175, 190, 540, 340).Luma > small.Mean(175, 190, 540, 340).Luma + 2, "the larger captions should cover more of their rows");

        // East closed the settings only: their panel beside the pause menu gives way to the dimmed yard (darker than
        // the panel's brown), and the pause menu stays up until the second East.
        var paused = new Picture(Shot("paused"));
        var resumed = new Picture(Shot("resumed"));
        double besideOpen = big.Mean(880, 300, 1100, 500).Luma, besideClosed = paused.Mean(880, 300, 1100, 500).Luma;
        Assert.True(Math.Abs(besideOpen - besideClosed) > 8, $"the settings did not close: {besideOpen:0} before, {besideClosed:0} after");
        double pauseUp = paused.Mean(500, 150, 780, 580).Luma, pauseGone = resumed.Mean(500, 150, 780, 580).Luma;
        Assert.True(Math.Abs(pauseGone - pauseUp) > 8, $"the pause menu should be up until the second East ({pauseUp:0}) and gone after it ({pauseGone:0})");
    }
}
