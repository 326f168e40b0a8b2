namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// The game scene played in a real window under Xvfb: the prince walks to the sword chest, E opens it, R equips the
/// sword, the combo swings and a roll follows. At 1280×720 the first weapon slot sits at (27, 630)–(90, 692) and the
/// second at (99, 630)–(162, 692); an empty slot shows only a faint diamond, the sword's icon is bright steel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GatehouseWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("gate");
    string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    const string PlayThrough = """
        # after the loading panel: walk to the sword chest, open it, equip the sword, swing the combo, roll
        80 key down W
        200 key up W
        210 key press E
        235 key press R
        290 mouse click
        322 mouse click
        354 mouse click
        420 mouse click right
        """;

    [Fact]
    public void The_prince_opens_the_sword_chest_equips_the_sword_and_fights()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "gatehouse.txt");
        File.WriteAllText(script, PlayThrough);
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        var run = GameProcess.Run(
        [
            "--scene", "GameScene", "--frames", "440", "--fixed-dt", "0.016666", "--data-dir", Path.Combine(dir, "data"),
            "--script", script, "--screenshot", $"160:{before}", "--screenshot", $"430:{after}",
        ], display.ChildEnvironment, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("[error]", run.Stderr);

        var empty = new Picture(before);
        var armed = new Picture(after);
        double slotBefore = empty.Mean(35, 638, 82, 684).Luma, slotAfter = armed.Mean(35, 638, 82, 684).Luma;
        double secondSlot = armed.Mean(107, 638, 154, 684).Luma;
        Assert.True(slotAfter > slotBefore + 15, $"the first weapon slot did not fill: {slotBefore:0} → {slotAfter:0}");
        Assert.True(slotAfter > secondSlot + 15, $"the first slot ({slotAfter:0}) is no brighter than the empty second ({secondSlot:0})");
    }
}
