namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The Gatehouse play-through without a window: the same script, frame length and log checks as the window test, in
/// seconds rather than minutes. The simulation under --fixed-dt does not depend on drawing, so a change to the fight
/// that breaks the script's timeline shows here first.
/// </summary>
public sealed class GatehousePlayThroughHeadlessTests : IDisposable
{
    readonly TempFolder temp = new("playthrough-headless");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Played_headless_the_script_takes_the_prince_through_the_gate_and_the_waves_to_his_fall()
    {
        string log = Path.Combine(temp.Path, "emberhall.log");
        var run = GameProcess.Run(["--headless", .. GatehousePlayThrough.Arguments(temp.Path, log)], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        GatehousePlayThrough.CheckLog(File.ReadAllLines(log));
    }
}
