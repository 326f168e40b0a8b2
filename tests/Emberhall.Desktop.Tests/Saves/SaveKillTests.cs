using Emberhall.Bench;

namespace Emberhall.Desktop.Tests.Saves;

public class SaveKillTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_never_loses_or_damages_a_slot()
    {
        using var folder = new TempFolder("save-kill");
        // 100 kills, four games side by side to keep the run short.
        var report = SaveKillHarness.RunLanes(GameProcess.ExecutablePath, folder.Path, kills: 100, lanes: 4, seed: 3);

        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures));
        Assert.Equal(100, report.Kills);
        Assert.True(report.SavesCompleted >= 100, $"only {report.SavesCompleted} saves completed");
        // The kills must land inside saves now and then, or the test proves nothing.
        Assert.True(report.KillsMidWrite > 0, "no kill cut a save short");
    }
}
