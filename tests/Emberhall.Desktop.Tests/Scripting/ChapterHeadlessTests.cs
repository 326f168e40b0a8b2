using System.Text.Json;

namespace Emberhall.Desktop.Tests.Scripting;

/// <summary>
/// The whole chapter without a window, as a player would play it from the main menu: every stage, every NPC, the
/// puzzle, the lesser bosses and the boss, to the final panel; then a second run that continues from the Throne
/// Room's checkpoint. The simulation under --fixed-dt does not depend on drawing, so this is the full check, and the
/// window tests picture only stretches of it.
/// </summary>
public sealed class ChapterHeadlessTests : IDisposable
{
    readonly TempFolder temp = new("chapter-headless");

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_chapter_plays_through_from_the_menu_to_the_final_panel_and_again_from_the_throne_rooms_checkpoint()
    {
        string data = Path.Combine(temp.Path, "data");
        var lines = ChapterRun.PlayHeadless("chapter.txt", data, Path.Combine(temp.Path, "chapter.log"));
        ChapterRun.CheckStory(lines, ChapterRun.ChapterStory);
        // Exactly three wardens broken, as the note asks; the lairs were cleared above, and the Tyrant fell once.
        Assert.Equal(3, lines.Count(l => l.StartsWith("[info] Statue broken: ", StringComparison.Ordinal)));
        Assert.Equal(["[info] 🏁 The boss has fallen: EmberTyrant"], lines.Where(l => l.StartsWith("[info] 🏁 The boss has fallen", StringComparison.Ordinal)));
        // The final panel's time is the run's, which took minutes, not the boss fight's.
        Assert.InRange(ChapterRun.FinalPanelSeconds(lines), 300, 1800);

        // The slot holds the Throne Room's checkpoint, and the second run continues from it.
        using (var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Saves", "save_slot_0.json"))))
            Assert.Equal(5, save.RootElement.GetProperty("currentStageIndex").GetInt32());
        var again = ChapterRun.PlayHeadless("chapter-continue.txt", data, Path.Combine(temp.Path, "continue.log"));
        ChapterRun.CheckStory(again, ChapterRun.ContinueStory);
    }
}
