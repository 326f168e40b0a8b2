using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The graphics quality and the frame-time overlay in the real window: both are read from the store as the game
/// runs. The overlay sits in the top-right corner; the showcase's panel is at (880, 27)–(1253, 693).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QualityWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("quality");

    public void Dispose() => temp.Dispose();

    string Data => Path.Combine(temp.Path, "data");
    string Shot(string name) => Path.Combine(temp.Path, name);

    void Play(int frames, string script, params string[] shots)
    {
        Directory.CreateDirectory(temp.Path);
        var scriptPath = Path.Combine(temp.Path, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--scene", "Showcase", "--frames", frames.ToString(), "--fixed-dt", "0.016666", "--data-dir", Data, "--script", scriptPath };
        foreach (var shot in shots) args.AddRange(["--screenshot", shot]);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
    }

    void Store(Action<KeyValueStore> change)
    {
        Directory.CreateDirectory(Data);
        var store = new KeyValueStore(Data, null);
        change(store);
        Assert.True(store.Flush());
    }

    [Fact]
    public void F3_shows_the_overlay_and_the_next_run_keeps_it()
    {
        Play(12, "5 key press F3\n", $"4:{Shot("off.png")}", $"12:{Shot("on.png")}");
        var off = new Picture(Shot("off.png"));
        var on = new Picture(Shot("on.png"));
        Assert.True(Picture.Difference(off, on, 1000, 8, 1270, 70) > 10, "the top-right corner looks the same after F3");
        Assert.Equal(1, new KeyValueStore(Data, null).GetInt(RenderQuality.FrameStatsKey));

        // Shown from the first frame of the next run; F3 again hides it and that is kept too.
        Play(12, "5 key press F3\n", $"3:{Shot("kept.png")}", $"12:{Shot("hidden.png")}");
        Assert.True(Picture.Difference(off, new Picture(Shot("kept.png")), 1000, 8, 1270, 70) > 10, "the overlay is not shown at the start of the next run");
        Assert.True(Picture.Difference(off, new Picture(Shot("hidden.png")), 1000, 8, 1270, 70) < Picture.Difference(off, on, 1000, 8, 1270, 70) / 2,
            "the overlay is still there after a second F3");
        Assert.Equal(0, new KeyValueStore(Data, null).GetInt(RenderQuality.FrameStatsKey, 1));
    }

    [Fact]
    public void A_lower_render_scale_blurs_the_world_but_not_the_interface()
    {
        Play(30, "", $"30:{Shot("full.png")}");
        Store(s => s.SetFloat(RenderQuality.RenderScaleKey, 0.5f));
        Play(30, "", $"30:{Shot("half.png")}");
        var full = new Picture(Shot("full.png"));
        var half = new Picture(Shot("half.png"));
        // The hall's floor and props on the left; the panel's text on the right is drawn at full size either way.
        double world = Picture.Difference(full, half, 40, 300, 800, 700);
        double panel = Picture.Difference(full, half, 900, 140, 1230, 400);
        Assert.True(world > 2 * panel, $"the world changed by {world:0.0}, the panel by {panel:0.0}");
    }
}
