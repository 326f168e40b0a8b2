/*
 * Checks input scripts at three depths: the parser alone, a world stepped in this process, and the
 * game run as a child process. Parsing tests compare the event list or the error that InputScript
 * gives back. Playing tests hand the parsed events to a ScriptedInput on a HeadlessHost and go
 * through each frame in one order: Sample, RunDue, a look at the devices, then the world's Step.
 * That look has to come between RunDue and Step, so that a key or click is counted in the frame
 * the script gave it.
 */
using System.Numerics;
using Emberhall.Desktop.Scripting;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Scripting;

public class InputScriptTests
{
    [Fact]
    public void Every_kind_of_event_is_read_at_a_frame_or_a_time()
    {
        var events = InputScript.Parse("""
            # a comment, then a blank line

            1 key down W
            2.5s key up w
            3 key press Space
            4 mouse move 640 360.5
            5 mouse down right
            6 click 100 200
            7 wheel -1
            8 text Sir Aldric – the ’bold’
            9 pad connect Test Pad
            10 pad axis LeftX -0.5
            11 pad press South
            12 touch down 0 10 20
            13 touch up 0
            14 quit
            """);
        // Fourteen events come from sixteen lines: the comment and the blank line make no event.
        Assert.Equal(14, events.Count);
        Assert.Equal((3, 1, ScriptEventKind.KeyDown, Key.W), (events[0].Line, events[0].Frame, events[0].Kind, events[0].Key));
        // The "s" after the number is what makes 2.5 a time instead of a frame.
        Assert.True(events[1].AtTime);
        Assert.Equal(2.5, events[1].Time);
        Assert.Equal(new Vector2(640, 360.5f), events[3].Position);
        Assert.Equal(MouseButton.Right, events[4].Button);
        Assert.Equal((ScriptEventKind.MouseClick, new Vector2(100, 200)), (events[5].Kind, events[5].Position));
        // The text event takes the rest of its line whole, with inner spaces, the dash and the
        // curly quotes, where other events split it into words.
        Assert.Equal("Sir Aldric – the ’bold’", events[7].Text);
        Assert.Equal("Test Pad", events[8].Text);
        Assert.Equal((GamepadAxis.LeftX, -0.5f), (events[9].Axis, events[9].Value));
        Assert.Equal(ScriptEventKind.Quit, events[13].Kind);
    }

    [Fact]
    public void In_a_scripted_run_only_the_script_moves_the_mouse()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 1f / 60f);
        var scripted = new ScriptedInput(InputScript.Parse("3 mouse move 110 100"), host.Script);
        var d = world.GetSystem<InputSystem>().Devices;
        var deltas = new List<Vector2>();
        for (int frame = 1; frame <= 3; frame++)
        {
            // Set anew in each frame before Sample, so that a real movement leaking through in any
            // frame would show in the deltas.
            d.MouseDelta = new Vector2(-640, -360); // what a real device may report when the window opens
            d.MousePosition = new Vector2(3, 700); // where the real pointer happens to be
            scripted.Sample(world);
            host.Script.RunDue(world, host.FrameTime);
            deltas.Add(d.MouseDelta);
            world.Step(host.FrameTime);
        }
        Assert.Equal(Vector2.Zero, deltas[0]);
        Assert.Equal(Vector2.Zero, deltas[1]);
        // The scripted move itself still counts, from the window's centre where the scripted pointer starts.
        var ui = world.GetSystem<UiSystem>();
        // With a 1280×720 layout this is (110 - 640, 100 - 360) = (-530, -260). Measured from the
        // real pointer at (3, 700) it would be (107, -600), so the two starting points can't be
        // confused.
        Assert.Equal(new Vector2(110, 100) - new Vector2(ui.ScreenWidth / 2f, ui.ScreenHeight / 2f), deltas[2]);
    }

    /// <summary>
    /// Each case pairs one bad line with a part of its message, so the line must fail for the
    /// stated reason and not for just any. The "+5" case is bad only because no wait stands before
    /// it; the same form is accepted after one.
    /// </summary>
    [Theory]
    [InlineData("0 key down W", "neither a frame number")]
    [InlineData("-2s key down W", "is not a time")]
    [InlineData("5 jump", "unknown event \"jump\"")]
    [InlineData("5 key down Banana", "unknown key \"Banana\"")]
    [InlineData("5 key hold W", "expected down, up or press")]
    [InlineData("5 mouse move 10", "mouse needs y")]
    [InlineData("5 mouse move 10 abc", "\"abc\" is not a number")]
    [InlineData("5 pad axis LeftX 3", "outside -1 to 1")]
    [InlineData("5 text", "needs")]
    [InlineData("5 key down W W", "unexpected \"W\"")]
    [InlineData("+5 key down W", "needs a \"wait\" line before it")]
    [InlineData("5 screenshot ../boss", "not a plain picture name")]
    [InlineData("5 screenshot /tmp/boss.png", "not a plain picture name")]
    [InlineData("wait 10s", "wait needs a time limit and the text")]
    [InlineData("wait soon Game saved", "not a time limit")]
    [InlineData("5 repeat 0 2 mouse click", "not a repeat count")]
    [InlineData("5 repeat 3 0.5s mouse click", "timed in frames")]
    [InlineData("5s repeat 3 2 mouse click", "timed in seconds")]
    [InlineData("5 repeat 3 2 mouse fly", "expected move, down, up or click")]
    public void A_bad_line_is_named_by_its_number(string bad, string message)
    {
        // The bad line comes third, after a good one and a comment, so a parser that skipped
        // comments when counting would report 2 and fail.
        var ex = Assert.Throws<ScriptFormatException>(() => InputScript.Parse("1 key down W\n# fine so far\n" + bad));
        Assert.Equal(3, ex.Line);
        Assert.StartsWith("Script line 3: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Waits_open_sections_timed_from_their_line_and_repeats_expand()
    {
        var events = InputScript.Parse("""
            1s repeat 3 0.5s mouse click
            2 key down W
            wait 30s Gate opened
            +0.5s key up W
            +3 repeat 2 4 key press E
            """);
        // Three clicks, the first at 1 s and then every 0.5 s. Section 0 is what runs before any
        // wait.
        Assert.Equal([(1.0, 0), (1.5, 0), (2.0, 0)], events.Take(3).Select(e => (e.Time, e.Section)));
        Assert.All(events.Take(3), e => Assert.True(e.Repeat));
        Assert.False(events[3].Repeat);
        // A wait already carries the number of the section it opens, here 1, with its time limit
        // in Value and the awaited words in Text.
        Assert.Equal((ScriptEventKind.Wait, "Gate opened", 30f, 1), (events[4].Kind, events[4].Text, events[4].Value, events[4].Section));
        Assert.Equal((0.5, 1), (events[5].Time, events[5].Section));
        // "+3 repeat 2 4" gives 3 and 3 + 4 = 7, both counted from the wait's line and not from
        // the start of the run.
        Assert.Equal([3, 7], events.Skip(6).Select(e => e.Frame));
        // After a wait a plain frame number is refused: the "3" has no "+" to tie it to the wait.
        Assert.Throws<ScriptFormatException>(() => InputScript.Parse("wait 5s Gate opened\n3 key down W"));
    }

    [Fact]
    public void Holding_more_keys_than_ever_before_late_in_a_run_allocates_nothing()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        // A press early on warms the paths; the sprint and roll later hold four keys at once for the first time.
        var scripted = new ScriptedInput(InputScript.Parse("""
            2 key press E
            20 key down LeftShift
            21 key down W
            22 key down S
            23 key down D
            24 key press LeftCtrl
            28 key up W
            """), host.Script);
        var d = world.GetSystem<InputSystem>().Devices;
        long before = 0;
        bool allHeld = false;
        for (int frame = 1; frame <= 30; frame++)
        {
            // Frames 1 to 14 are left out, so first-use allocations and the early E press don't
            // count. Frames 15 to 30 are measured, which covers all of the later keys.
            if (frame == 15) before = GC.GetAllocatedBytesForCurrentThread();
            scripted.Sample(world);
            host.Script.RunDue(world, host.FrameTime);
            // True only in frame 24, when LeftCtrl is pressed while the other four are still down.
            // Without this check a script that held nothing would also allocate nothing and pass.
            allHeld |= d.GetKey(Key.LeftShift) && d.GetKey(Key.W) && d.GetKey(Key.S) && d.GetKey(Key.D) && d.GetKey(Key.LeftCtrl);
            world.Step(host.FrameTime);
        }
        // Read before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allHeld);
        Assert.Equal(0, allocated);
    }

    /// <summary>Steps a world under a script; <paramref name="logAt"/> writes game lines during chosen frames.</summary>
    static (List<int> eDown, List<int> clicks, MemoryLogSink log, World world) PlayWithLog(string text, int frames, params (int Frame, string Line)[] logAt)
    {
        // Returned without being disposed, because callers may still ask it whether a quit was
        // requested; each caller disposes it.
        var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var host = new HeadlessHost(world, 0.1f);
        var scripted = new ScriptedInput(InputScript.Parse(text), host.Script);
        var d = world.GetSystem<InputSystem>().Devices;
        var eDown = new List<int>();
        var clicks = new List<int>();
        // Stops early once the script asks to quit, so a run may have fewer frames than asked for.
        for (int frame = 1; frame <= frames && !world.Platform.QuitRequested; frame++)
        {
            scripted.Sample(world);
            host.Script.RunDue(world, host.FrameTime);
            if (d.GetKey(Key.E)) eDown.Add(frame);
            if (d.GetMouseButton(MouseButton.Left)) clicks.Add(frame);
            world.Step(host.FrameTime);
            // Written after the frame's RunDue, so a wait can meet the line in the next frame at
            // the earliest: one logged in frame 6 makes frame 7 the new section's zero.
            foreach (var (at, line) in logAt)
                if (at == frame) world.Log.Info(line);
        }
        return (eDown, clicks, log, world);
    }

    [Fact]
    public void A_wait_holds_until_its_line_ends_the_repeats_before_it_and_times_what_follows_from_there()
    {
        // Clicks every 2 frames from frame 1 until the wave is cleared (logged during frame 6); E the frame after.
        var (eDown, clicks, _, world) = PlayWithLog("1 repeat 50 2 mouse click\nwait 10s Wave cleared\n+1 key press E\n", 12,
            (3, "Wave 1 of 2 done"), (6, "Wave cleared in 4 s"));
        using (world)
        {
            // "Wave 1 of 2 done" lacks the awaited words and changes nothing. The line of frame 6
            // is met in frame 7, which drops the click due then, and +1 puts E in frame 8. The
            // repeat alone would have gone on to frame 99.
            Assert.Equal([1, 3, 5], clicks);
            Assert.Equal([8], eDown);
        }
        // A line that came before the wait was open does not count: the wait opens once frame 4's press has run.
        (eDown, _, _, world) = PlayWithLog("4 key down Q\nwait 10s Door\n+0 key press E\n", 12, (2, "Door opened"), (8, "Door opened"));
        using (world) Assert.Equal([9], eDown);
        // Two waits for the same text with only repeats between them, as two waves' fights: each wants a line of the
        // game's own, not the script's note that it saw the first one.
        (eDown, clicks, _, world) = PlayWithLog("wait 10s Wave cleared\n+0 repeat 20 2 mouse click\nwait 10s Wave cleared\n+0 key press E\n", 16,
            (3, "Wave cleared"), (10, "Wave cleared"));
        using (world)
        {
            // The first line, from frame 3, starts the clicks in frame 4. The second, from frame
            // 10, ends them before the one due in frame 12.
            Assert.Equal([4, 6, 8, 10], clicks);
            Assert.Equal([11], eDown);
        }
    }

    [Fact]
    public void A_wait_whose_line_never_comes_ends_the_run_with_an_error_naming_it()
    {
        // At 0.1 s a frame the limit passes after about five frames, well short of the twenty
        // allowed, so the quit comes from the wait and not from the loop's end.
        var (eDown, _, log, world) = PlayWithLog("wait 0.5s Boss defeated\n+0 key press E\n", 20);
        using (world)
        {
            Assert.Empty(eDown);
            Assert.True(world.Platform.QuitRequested);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
                && e.Message == "Script line 1: no log line with \"Boss defeated\" came within 0.5 s; the run ends here.");
        }
    }

    [Fact]
    public void An_include_plays_a_script_of_the_same_folder_in_its_place_and_nothing_outside_it()
    {
        using var temp = new TempFolder("script-include");
        // Writes a script into the test's folder and returns its full path, ready for Load.
        string At(string name, string text)
        {
            File.WriteAllText(Path.Combine(temp.Path, name), text);
            return Path.Combine(temp.Path, name);
        }
        At("first.txt", "1 key down W\nwait 30s Courtyard\n+1s key up W\n");
        At("second.txt", "wait 30s Great Hall\n+2 key press E\n");
        var events = InputScript.Load(At("all.txt", "include first.txt\ninclude second.txt\n"));
        // Sections count on across the included files: the first file's wait opens 1 and the
        // second's opens 2, while each event keeps the name of the file it came from.
        Assert.Equal([(0, "first.txt"), (1, "first.txt"), (1, "first.txt"), (2, "second.txt"), (2, "second.txt")],
            events.Select(e => (e.Section, e.File)));
        Assert.Equal("second.txt line 1", events[3].Where);

        // A bad line in an included script is named by its file and line.
        At("bad.txt", "wait 30s Courtyard\n+1 key sideways W\n");
        var bad = Assert.Throws<ScriptFormatException>(() => InputScript.Load(At("uses-bad.txt", "include bad.txt\n")));
        Assert.StartsWith("Script bad.txt line 2: ", bad.Message);

        // No such file is written. The expected message is about the name, not about reading, so
        // the path must be refused by its form before it is opened.
        string outside = Path.Combine(Path.GetDirectoryName(temp.Path)!, "outside.txt");
        foreach (var (line, message) in new[]
        {
            ("include ../outside.txt", "not the plain name"),
            ("include sub/first.txt", "not the plain name"),
            ($"include {outside}", "not the plain name"),
            ("include missing.txt", "cannot be read"),
            ("include self.txt", "nest deeper"),
        })
        {
            // Includes itself without end, so only a limit on nesting can stop the load.
            At("self.txt", "include self.txt\n");
            var ex = Assert.Throws<ScriptFormatException>(() => InputScript.Load(At("main.txt", "1 key down W\n" + line + "\n")));
            Assert.Contains(message, ex.Message);
        }
        // Parse gets bare text with no folder to look in, so an include is an error there.
        Assert.Contains("read from a file", Assert.Throws<ScriptFormatException>(() => InputScript.Parse("include first.txt")).Message);
    }

    [Fact]
    public void The_game_exits_with_code_2_on_a_bad_script_and_plays_a_good_one_headless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "emberhall-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "bad.txt"), "1 key down W\n2 key sideways W\n");
            var bad = GameProcess.Run(["--headless", "--scene", "Showcase", "--script", Path.Combine(dir, "bad.txt")]);
            Assert.Equal(2, bad.ExitCode);
            Assert.Contains("Script line 2:", bad.Stderr);

            var missing = GameProcess.Run(["--headless", "--script", Path.Combine(dir, "none.txt")]);
            Assert.Equal(2, missing.ExitCode);
            Assert.Contains("cannot be read", missing.Stderr);

            // Headless, the UI is laid out for 1280×720 as in a window: a finger on the on-screen jump button,
            // a key, a pad that comes and goes, a click on the showcase's button.
            File.WriteAllText(Path.Combine(dir, "good.txt"),
                "5 touch down 0 790 623\n7 touch up 0\n0.2s key press E\n12 pad connect\n13 pad press West\n14 pad disconnect\n16 click 1066 194\n");
            // Twenty frames of 0.02 s make 0.4 s, so the key at 0.2 s falls around frame 10 and
            // the last event, in frame 16, still has frames left to take effect.
            var good = GameProcess.Run(["--headless", "--scene", "Showcase", "--frames", "20", "--fixed-dt", "0.02",
                "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(dir, "good.txt")]);
            Assert.True(good.ExitCode == 0, good.Stderr);
            // One input from each device: the finger gives Jump, the E key Interact and the pad's
            // West button Attack.
            Assert.Contains("[info] Action Jump pressed", good.Stderr);
            Assert.Contains("[info] Action Interact pressed", good.Stderr);
            Assert.Contains("[info] Action Attack pressed", good.Stderr);
            Assert.Contains("[info] Gamepad disconnected; keyboard and mouse stay active.", good.Stderr);
            Assert.Contains("[info] Button clicked: Ring the bell", good.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
