using Emberhall.Desktop.Tests.Scripting;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// Stretches of the chapter in a real window under Xvfb, each from the checkpoint save it starts at, as a player who
/// continues there would play them: the Courtyard and the Great Hall, and the Throne Room to the chapter's end. The
/// scripts take their pictures at their own moments (their screenshot lines), so a fight that runs longer still
/// pictures the moment it is meant to. The headless chapter test is the full run; this one judges what is drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChapterWindowTests(DisplayFixture display) : IDisposable
{
    readonly TempFolder temp = new("chapter-window");

    public void Dispose() => temp.Dispose();

    /// <summary>Plays <paramref name="script"/> in a window with its pictures in DIR/shots; the log, checked clean.</summary>
    string[] PlayInWindow(string script, string data, string dir)
    {
        string log = Path.Combine(dir, "window.log");
        var run = GameProcess.Run([.. ChapterRun.Arguments(script, data, log), "--shots-dir", Path.Combine(dir, "shots")],
            display.ChildEnvironment, timeoutSeconds: 1500);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(log);
        ChapterRun.CheckClean(lines);
        return lines;
    }

    static Picture Shot(string dir, string name)
    {
        string path = Path.Combine(dir, "shots", name + ".png");
        Assert.True(File.Exists(path), $"no picture {name}");
        return new Picture(path);
    }

    [Fact]
    public void The_courtyard_and_the_great_hall_play_from_the_courtyards_checkpoint()
    {
        string dir = temp.Path, data = Path.Combine(dir, "halls-data");
        ChapterRun.WriteCourtyardSave(data);
        var lines = PlayInWindow(ChapterRun.ContinuedScript(dir, "chapter-2-halls.txt", "Teleported to: (0.00, 0.00, 134.50)"), data, dir);
        ChapterRun.CheckStory(lines,
            "Teleported to: (0.00, 0.00, 42.50)", "✅ Loaded player, weapons, and skills after full scene load.",
            "🎉 Finished all waves in 'Courtyard'", "🎉 Finished all waves in 'Cloister Garth'", "💬 Herald: the talk is over.",
            "🎁 Gained weapon: Axe", "Teleported to: (0.00, 0.00, 82.50)", "Chest opened: Chest ", "🛡️ Shield broken",
            "✅ All areas and waves completed!", "🎉 Finished all waves in 'Armoury'", "Teleported to: (0.00, 0.00, 134.50)");

        var court = Shot(dir, "courtyard");
        var herald = Shot(dir, "herald");
        var hall = Shot(dir, "hall");
        var garth = Shot(dir, "garth");
        var armoury = Shot(dir, "armoury");
        Assert.All(new[] { court, garth, herald, hall, Shot(dir, "saw"), Shot(dir, "chest"), Shot(dir, "hall-fight"), armoury },
            p => Assert.True(p.LumaDeviation() > 10, "a blank picture"));
        // The herald's lines are on the dialogue panel across the bottom of the screen.
        int w = herald.Width, h = herald.Height;
        Assert.True(Picture.Difference(court, herald, w / 4, h * 3 / 4, w * 3 / 4, h) > 12, "no dialogue panel while the herald speaks");
        // The hall is another place: torch-lit under its roof, not the dusk court.
        Assert.True(Picture.Difference(court, hall, 0, 0, w, h / 2) > 15, "the hall looks like the courtyard");
        // The garth is green where the court is paved; the armoury is a room of its own, not the nave.
        Assert.True(Picture.Difference(court, garth, 0, 0, w, h) > 10, "the garth looks like the court");
        Assert.True(Picture.Difference(hall, armoury, 0, 0, w, h) > 10, "the armoury looks like the hall's door");
    }

    [Fact]
    public void The_throne_room_fight_and_the_chapters_end_play_from_the_throne_rooms_checkpoint()
    {
        string dir = temp.Path, data = Path.Combine(dir, "chapter-data");
        // The first run, headless, leaves the Throne Room's checkpoint in slot 1; the window continues from it.
        ChapterRun.PlayHeadless("chapter.txt", data, Path.Combine(dir, "chapter.log"));
        var lines = PlayInWindow("chapter-continue.txt", data, dir);
        ChapterRun.CheckStory(lines, ChapterRun.ContinueStory);

        var throne = Shot(dir, "throne");
        var fight = Shot(dir, "boss-fight");
        var dawn = Shot(dir, "dawn");
        var final = Shot(dir, "final-panel");
        int w = throne.Width, h = throne.Height;
        // The boss's bar runs across the top of the screen during the fight, and not before it.
        Assert.True(Picture.Difference(throne, fight, w / 4, 0, w * 3 / 4, h / 10) > 10, "no boss bar across the top in the fight");
        // The closing scene is the castle at dawn, a view of its own; the final panel comes up over its middle.
        Assert.True(Picture.Difference(fight, dawn, 0, 0, w, h) > 20, "the closing scene looks like the fight");
        Assert.True(dawn.Mean(0, 0, w, h / 3).Luma > fight.Mean(0, 0, w, h / 3).Luma, "no dawn sky above the castle");
        Assert.True(Picture.Difference(dawn, final, w / 3, h / 3, w * 2 / 3, h * 2 / 3) > 15, "no final panel over the dawn");
    }
}
