namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The settings panel in a real window under Xvfb, at 1280×720, driven by the gamepad alone. On the controls page
/// Attack's pad button sits at (547, 355)–(627, 392): its glyph lights the West dot at (578, 373) before the
/// rebinding and the North dot at (587, 364) after. The accessibility page's captions lie in (175, 190)–(540, 340).
/// On the graphics page the render scale's bar runs along (555, 240)–(950, 250), its value at (970, 230)–(1060, 262).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("settings");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    const string Script = """
        # the pad alone: open Settings, go to Controls, rebind Attack's pad button to North (swapping with Interact)
        5 pad connect Test Pad
        10 pad press South
        16 pad press RightShoulder
        20 pad press RightShoulder
        24 pad press RightShoulder
        28 pad press DpadDown
        32 pad press DpadDown
        36 pad press DpadRight
        40 pad press South
        46 pad press North
        52 pad press North
        # accessibility: the text size up to 150 %
        58 pad press RightShoulder
        62 pad press DpadDown
        66 pad press DpadRight
        70 pad press DpadRight
        # back out to the stand-in menu
        76 pad press East
        """;

    [Fact]
    public void The_gamepad_opens_settings_rebinds_attack_and_makes_the_text_larger()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "settings.txt");
        File.WriteAllText(script, Script);
        string before = Path.Combine(dir, "before.png"), bound = Path.Combine(dir, "bound.png");
        string normal = Path.Combine(dir, "text100.png"), large = Path.Combine(dir, "text150.png"), closed = Path.Combine(dir, "closed.png");
        string data = Path.Combine(dir, "data");
        var run = GameProcess.Run(
        [
            "--scene", "Settings", "--frames", "82", "--fixed-dt", "0.033333", "--data-dir", data, "--script", script,
            "--screenshot", $"38:{before}", "--screenshot", $"56:{bound}", "--screenshot", $"60:{normal}",
            "--screenshot", $"74:{large}", "--screenshot", $"81:{closed}",
        ], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);
        Assert.Contains("Attack is now on North; Interact moved to West.", run.Stderr);
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("Mouse/Left;Pad/North;Pad/RightTrigger", prefs);

        var a = new Picture(before);
        var b = new Picture(bound);
        double westBefore = a.Mean(575, 370, 581, 376).Luma, northBefore = a.Mean(584, 361, 590, 367).Luma;
        double westAfter = b.Mean(575, 370, 581, 376).Luma, northAfter = b.Mean(584, 361, 590, 367).Luma;
        Assert.True(westBefore > northBefore + 40, $"before: the West dot ({westBefore:0}) should be lit, not North ({northBefore:0})");
        Assert.True(northAfter > westAfter + 40, $"after: the North dot ({northAfter:0}) should be lit, not West ({westAfter:0})");

        // The captions grow: the same rows differ, and the larger text covers more of them.
        var small = new Picture(normal);
        var big = new Picture(large);
        double changed = Picture.Difference(small, big, 175, 190, 540, 340);
        Assert.True(changed > 3, $"the captions did not change size: {changed:0.0}");
        Assert.True(big.Mean(175, 190, 540, 340).Luma > small.Mean(175, 190, 540, 340).Luma + 2, "the larger captions should cover more of their rows");

        // Back to the stand-in menu: the panel's dark ground is gone.
        var menu = new Picture(closed);
        Assert.True(menu.Mean(700, 400, 1100, 560).Luma > big.Mean(700, 400, 1100, 560).Luma + 10, "the panel did not close");
    }

    [Fact]
    public void The_gamepad_lowers_the_render_scale_on_the_graphics_page_and_it_is_stored()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "scale.txt");
        var lines = new List<string> { "5 pad connect Test Pad", "10 pad press South", "16 pad press RightShoulder", "20 pad press DpadDown" };
        for (int i = 0; i < 10; i++) lines.Add($"{24 + i * 3} pad press DpadLeft"); // 100 % down to 50 % in steps of 5
        File.WriteAllLines(script, lines);
        string full = Path.Combine(dir, "scale100.png"), half = Path.Combine(dir, "scale50.png"), data = Path.Combine(dir, "data");
        var run = GameProcess.Run(
        [
            "--scene", "Settings", "--frames", "60", "--fixed-dt", "0.033333", "--data-dir", data, "--script", script,
            "--screenshot", $"22:{full}", "--screenshot", $"58:{half}",
        ], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);
        var store = new Emberhall.Engine.KeyValueStore(data, null);
        Assert.Equal(0.5f, store.GetFloat(Emberhall.Engine.RenderQuality.RenderScaleKey), 3);
        Assert.False(store.HasKey(Emberhall.Engine.RenderQuality.PresetKey)); // only the scale was moved

        // The bar was full and is empty; the value beside it was redrawn.
        var a = new Picture(full);
        var b = new Picture(half);
        double barFull = a.Mean(600, 241, 940, 249).Luma, barHalf = b.Mean(600, 241, 940, 249).Luma;
        Assert.True(barFull > barHalf + 30, $"the render scale bar should empty: {barFull:0} at 100 %, {barHalf:0} at 50 %");
        Assert.True(Picture.Difference(a, b, 970, 230, 1060, 262) > 3, "the render scale's value was not redrawn");
    }
}
