namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The bestiary in a real window: one of each creature of the later stages standing in a row, lit from the camera's
/// side. At 1280×720 the shield bearer's shield stands at about (705–785, 355–420) and the drake's hide at about
/// (905–1000, 290–340).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BestiaryWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("bestiary");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_row_of_creatures_is_drawn_each_in_its_colours_and_the_scene_runs_clean()
    {
        string path = Path.Combine(temp.Path, "bestiary.png");
        var run = GameProcess.Run(["--scene", "Bestiary", "--frames", "90", "--fixed-dt", "0.033333", "--data-dir",
            Path.Combine(temp.Path, "data"), "--screenshot", $"90:{path}"], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("[info] Scene loaded: Bestiary", run.Stderr);
        Assert.DoesNotContain("[error]", run.Stderr);
        var pic = new Picture(path);
        Assert.True(pic.LumaDeviation() > 20, "the picture is nearly uniform");
        // The drake's red and orange hide against the shield's dark boards and the grey sky above them.
        var drake = pic.Mean(905, 290, 1000, 340);
        Assert.True(drake.R > drake.B + 50, $"the drake {drake.R:0},{drake.G:0},{drake.B:0} is not red");
        var sky = pic.Mean(600, 60, 700, 120);
        Assert.True(Math.Abs(drake.R - sky.R) + Math.Abs(drake.B - sky.B) > 60, "no creature stands where the drake should");
        var shield = pic.Mean(705, 355, 785, 420);
        Assert.True(shield.Luma < sky.Luma - 40, $"the shield ({shield.Luma:0}) is not darker than the sky ({sky.Luma:0})");
    }
}
