namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The real executable in a window under Xvfb, driven by scripts, judged by its screenshots and its log. The
/// showcase at 1280×720 lays its panel at (880, 27)–(1253, 693): the button centre is at (1066, 194), the
/// shadow toggle at (915, 242) and the name field at (1066, 366).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("window");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    GameProcess.Outcome Play(int frames, string? script, params string[] extra)
    {
        Directory.CreateDirectory(dir);
        var args = new List<string> { "--scene", "Showcase", "--frames", frames.ToString(), "--fixed-dt", "0.016666", "--data-dir", Path.Combine(dir, "data") };
        if (script != null)
        {
            var path = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
            File.WriteAllText(path, script);
            args.AddRange(["--script", path]);
        }
        args.AddRange(extra);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        return run;
    }

    string Shot(string name) => Path.Combine(dir, name);

    [Fact]
    public void The_window_opens_and_the_showcase_is_lit_warmly_by_its_torches()
    {
        // The screenshot goes into folders that do not exist yet: they are made.
        string path = Path.Combine(dir, "new", "folder", "showcase.png");
        var run = Play(60, null, "--screenshot", $"60:{path}");
        Assert.Contains("[info] Window opened: 1280×720.", run.Stderr);
        Assert.Contains("[info] Screenshot saved: ", run.Stderr);
        var pic = new Picture(path);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.LumaDeviation() > 20, "the picture is nearly uniform");
        // The left wall's torch against the front corner in shadow.
        double torch = pic.Warmth(215, 120, 275, 200), corner = pic.Warmth(0, 680, 40, 720);
        Assert.True(torch > corner + 20, $"torch warmth {torch:0} is not above the shadowed corner's {corner:0}");
        Assert.True(pic.Mean(215, 120, 275, 200).Luma > pic.Mean(0, 680, 40, 720).Luma);
        // The UI panel is dark with a gold edge.
        Assert.True(pic.Mean(900, 140, 1230, 165).Luma < 60, "the panel is not dark");
        var edge = pic[881, 400];
        Assert.True(edge.R > 120 && edge.R > edge.B + 40, $"the panel edge {edge.R},{edge.G},{edge.B} is not gold");
    }

    [Fact]
    public void A_scripted_click_on_a_button_logs_its_click_and_does_not_attack()
    {
        var run = Play(20, "10 click 1066 194\n");
        Assert.Contains("[info] Button clicked: Ring the bell", run.Stderr);
        Assert.DoesNotContain("Action Attack pressed", run.Stderr);
    }

    [Fact]
    public void Text_typed_into_the_input_field_appears_and_enter_ends_the_edit()
    {
        var run = Play(30, """
            # focus the name field, type, confirm
            5 click 1066 366
            8 text Ser Aldric
            25 key press Enter
            """, "--screenshot", $"7:{Shot("before.png")}", "--screenshot", $"12:{Shot("typed.png")}");
        Assert.Contains("[info] Name entered: Ser Aldric", run.Stderr);
        var before = new Picture(Shot("before.png"));
        var typed = new Picture(Shot("typed.png"));
        // The placeholder's dim text is replaced by bright letters where the name starts.
        Assert.True(Picture.Difference(before, typed, 905, 352, 1000, 380) > 8, "the field looks the same after typing");
        Assert.True(typed.Mean(905, 352, 1000, 380).Luma > before.Mean(905, 352, 1000, 380).Luma);
    }

    [Fact]
    public void Toggling_shadows_changes_the_picture()
    {
        // Two runs of the same seed and frame time are the same picture, but for what the toggle changed.
        Play(30, null, "--screenshot", $"30:{Shot("on.png")}");
        var run = Play(30, "5 click 915 242\n", "--screenshot", $"30:{Shot("off.png")}");
        Assert.Contains("[info] Shadows off", run.Stderr);
        var on = new Picture(Shot("on.png"));
        var off = new Picture(Shot("off.png"));
        Assert.True(Picture.Difference(on, off, 0, 0, 860, 720) > 2, "the scene did not change");
        // The floor in the left pillar's shadow is lit by the sun once shadows are off.
        Assert.True(off.Mean(330, 430, 400, 480).Luma > on.Mean(330, 430, 400, 480).Luma + 30);
    }

    [Fact]
    public void A_missing_font_falls_back_with_a_warning_and_a_tiny_window_still_runs()
    {
        Directory.CreateDirectory(dir);
        var env = new Dictionary<string, string>(display.ChildEnvironment) { ["EMBERHALL_FONT"] = Path.Combine(dir, "no-such-font.ttf") };
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "10", "--fixed-dt", "0.016666", "--width", "1", "--height", "1",
            "--data-dir", Path.Combine(dir, "data"), "--screenshot", $"10:{Shot("tiny.png")}"], env, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("using the built-in font", run.Stderr);
        Assert.Contains("Quit after 10 frames.", run.Stderr);
    }
}
