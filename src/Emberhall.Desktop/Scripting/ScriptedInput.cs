using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Scripting;

/// <summary>
/// Plays a script's events into the world's input devices at their frames or times. Held keys, buttons, the
/// pointer position and touches persist and are laid over the real devices at every sample; movement, wheel and
/// text happen once. "press" and "click" release on the next frame. The pointer starts at the window's centre.
/// A "wait" section is timed from the log line it waits for, so a run stays in step with the game however long a
/// fight or a stage change takes; it starts listening once the events before it (all but repeats) have run.
/// </summary>
public sealed class ScriptedInput : IInputBackend, ILogSink
{
    readonly HashSet<Key> keys = new();
    readonly bool[] mouse = new bool[3];
    readonly HashSet<GamepadButton> pad = new();
    readonly float[] axes = new float[6];
    readonly Dictionary<int, Vector2> touches = new();
    // A press or click held for one frame: the event whose key, button or pad button lets go at the sample of Frame.
    readonly List<(int Frame, ScriptEvent Event)> releases = new();
    readonly TouchPoint[] touchBuffer = new TouchPoint[16];
    Vector2? mousePosition;
    bool? padConnected;
    string padName = "";

    sealed class Section
    {
        public ScriptEvent? Wait;
        public readonly List<ScriptEvent> Events = new();
        // Each event's run, made when the script loads: a section scheduled in play makes no closures.
        public readonly List<Action<World>> Runs = new();
        public int PendingPlain;
        public bool RepeatsEnded;
    }

    readonly FrameScript script;
    bool shotsSkippedSaid;

    /// <summary>Takes a picture of the frame about to be stepped, at the path given; null: the run takes none.</summary>
    public Action<string>? TakeScreenshot { get; set; }
    /// <summary>Bytes the script's own notes have allocated on the game's thread (made and logged), so that a
    /// measure of the game's allocations can keep the harness apart.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>The folder of the script's pictures.</summary>
    public string? ShotsDir { get; set; }
    readonly List<Section> sections = new();
    int listening = -1; // the section whose wait is open, or -1
    double listeningSince;
    World? world;
    string? pendingNote;
    bool writingNote;

    public ScriptedInput(IReadOnlyList<ScriptEvent> events, FrameScript script)
    {
        this.script = script;
        foreach (var e in events)
        {
            while (sections.Count <= e.Section) sections.Add(new Section());
            var s = sections[e.Section];
            if (e.Kind == ScriptEventKind.Wait) s.Wait = e;
            else s.Events.Add(e);
        }
        if (sections.Count == 0) sections.Add(new Section());
        SizeHeldState(events);
        int total = 0;
        for (int index = 0; index < sections.Count; index++)
        {
            int at = index;
            foreach (var e in sections[index].Events) sections[index].Runs.Add(w => Run(w, at, e));
            total += sections[index].Events.Count;
        }
        script.Reserve(total);
        Schedule(0, 0, 0); // section 0 keeps the script's own frame numbers, from 1
    }

    /// <summary>
    /// Makes room for every key, pad button and touch the script ever holds at once, counted generously as all it
    /// names: one more held late in a run (the fourth key of a sprint and a roll) then grows nothing in play.
    /// </summary>
    void SizeHeldState(IReadOnlyList<ScriptEvent> events)
    {
        var named = new HashSet<Key>();
        var buttons = new HashSet<GamepadButton>();
        var fingers = new HashSet<int>();
        foreach (var e in events)
        {
            if (e.Kind is ScriptEventKind.KeyDown or ScriptEventKind.KeyPress) named.Add(e.Key);
            else if (e.Kind is ScriptEventKind.PadDown or ScriptEventKind.PadPress) buttons.Add(e.PadButton);
            else if (e.Kind is ScriptEventKind.TouchDown) fingers.Add(e.TouchId);
        }
        keys.EnsureCapacity(named.Count);
        pad.EnsureCapacity(buttons.Count);
        touches.EnsureCapacity(fingers.Count);
        // A press or click lets go a frame later: at most one in flight for each key and button.
        releases.Capacity = Math.Max(releases.Capacity, named.Count + buttons.Count + mouse.Length);
    }

    /// <summary>Puts a section's events on the frame script, counted from <paramref name="time"/> and <paramref name="frame"/>.</summary>
    void Schedule(int index, double time, int frame)
    {
        var s = sections[index];
        for (int i = 0; i < s.Events.Count; i++)
        {
            var e = s.Events[i];
            if (!e.Repeat) s.PendingPlain++;
            if (e.AtTime) script.AtTime(time + e.Time, s.Runs[i]);
            else script.AtFrame(frame + e.Frame, s.Runs[i]);
        }
        if (s.PendingPlain == 0) Listen(index + 1);
    }

    void Run(World w, int index, ScriptEvent e)
    {
        var s = sections[index];
        if (e.Repeat && s.RepeatsEnded) return;
        Apply(w, e);
        if (!e.Repeat && --s.PendingPlain == 0) Listen(index + 1);
    }

    void Listen(int index)
    {
        if (index >= sections.Count) return;
        listening = index;
        listeningSince = world?.Clock.UnscaledTime ?? 0;
    }

    /// <summary>Hears the game's log; the open wait's line starts its section.</summary>
    void ILogSink.Write(in LogEntry entry)
    {
        // The script's own note quotes the text it saw: it must not end the next wait for the same text.
        if (listening < 0 || world == null || writingNote) return;
        var s = sections[listening];
        if (!entry.Message.Contains(s.Wait!.Text, StringComparison.Ordinal)) return;
        int index = listening;
        listening = -1;
        sections[index - 1].RepeatsEnded = true;
        // A line logged during a frame starts the section from that frame: "+0" and "+0s" run before the next one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        pendingNote = $"Script {s.Wait.Where}: \"{s.Wait.Text}\" seen at {world.Clock.TimeAsDouble:0.00} s (frame {world.Clock.FrameCount}).";
        Schedule(index, world.Clock.TimeAsDouble, world.Clock.FrameCount + 1);
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Lays the held scripted state over the devices (after the real devices were read).</summary>
    public void Sample(World world)
    {
        if (this.world != world)
        {
            this.world = world;
            world.Log.AddSink(this);
            listeningSince = world.Clock.UnscaledTime;
        }
        if (pendingNote != null)
        {
            // Written here rather than while the game's own line is being written.
            writingNote = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { world.Log.Info(pendingNote); }
            finally { writingNote = false; }
            pendingNote = null;
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (listening >= 0 && world.Clock.UnscaledTime - listeningSince > sections[listening].Wait!.Value)
        {
            var w = sections[listening].Wait!;
            listening = -1;
            world.Log.Error($"Script {w.Where}: no log line with \"{w.Text}\" came within {w.Value:0.#} s; the run ends here.");
            world.Platform.Quit();
        }
        var d = world.GetSystem<InputSystem>().Devices;
        // The script drives the mouse: a real pointer's movement (or the jump a new window reports) must not turn
        // the camera of a scripted run. Scripted moves are added after this, when their events run.
        d.MouseDelta = Vector2.Zero;
        // The scripted pointer starts at the window's centre, where a locked cursor rests: the first scripted move
        // turns the camera by its distance from there, not from wherever the real pointer happens to be.
        if (mousePosition == null)
        {
            var ui = world.GetSystem<UiSystem>();
            mousePosition = new Vector2(ui.ScreenWidth / 2f, ui.ScreenHeight / 2f);
        }
        int frame = world.Clock.FrameCount;
        for (int i = releases.Count - 1; i >= 0; i--)
            if (releases[i].Frame <= frame)
            {
                Release(d, releases[i].Event);
                releases.RemoveAt(i);
            }
        Overlay(d);
    }

    void Overlay(InputDevices d)
    {
        foreach (var k in keys) d.SetKey(k, true);
        for (int i = 0; i < 3; i++) if (mouse[i]) d.SetMouseButton((MouseButton)i, true);
        if (mousePosition is Vector2 p) d.MousePosition = p;
        if (padConnected is bool c) { d.GamepadConnected = c; if (c) d.GamepadName = padName; }
        foreach (var b in pad) d.SetGamepadButton(b, true);
        for (int i = 0; i < 6; i++) if (axes[i] != 0f) d.SetGamepadAxis((GamepadAxis)i, axes[i]);
        if (touches.Count > 0)
        {
            int n = 0;
            foreach (var (id, pos) in touches) if (n < touchBuffer.Length) touchBuffer[n++] = new TouchPoint(id, pos);
            d.SetTouches(touchBuffer.AsSpan(0, n));
        }
        else d.ClearTouches();
    }

    void Apply(World world, ScriptEvent e)
    {
        var d = world.GetSystem<InputSystem>().Devices;
        // The frame that sees a "press" is the next one stepped; the release comes at the sample after it.
        int seenFrame = world.Clock.FrameCount + 1;
        switch (e.Kind)
        {
            case ScriptEventKind.KeyDown: keys.Add(e.Key); break;
            case ScriptEventKind.KeyUp: keys.Remove(e.Key); d.SetKey(e.Key, false); break;
            case ScriptEventKind.KeyPress:
                keys.Add(e.Key);
                releases.Add((seenFrame, e));
                break;
            case ScriptEventKind.MouseMove: MoveMouse(d, e.Position); break;
            case ScriptEventKind.MouseDown: mouse[(int)e.Button] = true; break;
            case ScriptEventKind.MouseUp: mouse[(int)e.Button] = false; d.SetMouseButton(e.Button, false); break;
            case ScriptEventKind.MouseClick:
                if (e.Value == 1) MoveMouse(d, e.Position);
                mouse[(int)e.Button] = true;
                releases.Add((seenFrame, e));
                break;
            case ScriptEventKind.Wheel: d.MouseWheel += e.Value; break;
            case ScriptEventKind.Text: d.AddText(e.Text); break;
            case ScriptEventKind.PadConnect: padConnected = true; padName = e.Text; break;
            case ScriptEventKind.PadDisconnect:
                padConnected = false;
                pad.Clear();
                Array.Clear(axes);
                for (int i = 0; i < 6; i++) d.SetGamepadAxis((GamepadAxis)i, 0f);
                foreach (var b in Enum.GetValues<GamepadButton>()) d.SetGamepadButton(b, false);
                break;
            case ScriptEventKind.PadDown: pad.Add(e.PadButton); break;
            case ScriptEventKind.PadUp: pad.Remove(e.PadButton); d.SetGamepadButton(e.PadButton, false); break;
            case ScriptEventKind.PadPress:
                pad.Add(e.PadButton);
                releases.Add((seenFrame, e));
                break;
            case ScriptEventKind.PadAxis: axes[(int)e.Axis] = e.Value; d.SetGamepadAxis(e.Axis, e.Value); break;
            case ScriptEventKind.TouchDown or ScriptEventKind.TouchMove: touches[e.TouchId] = e.Position; break;
            case ScriptEventKind.TouchUp: touches.Remove(e.TouchId); break;
            case ScriptEventKind.Quit: world.Platform.Quit(); break;
            case ScriptEventKind.Screenshot:
                if (TakeScreenshot != null && ShotsDir != null) TakeScreenshot(Path.Combine(ShotsDir, e.Text));
                else if (!shotsSkippedSaid)
                {
                    shotsSkippedSaid = true;
                    world.Log.Info("The script's screenshots are not taken: they need a window and --shots-dir.");
                }
                break;
        }
        Overlay(d);
    }

    /// <summary>The end of a press or a click, a frame after it.</summary>
    void Release(InputDevices d, ScriptEvent e)
    {
        switch (e.Kind)
        {
            case ScriptEventKind.KeyPress: keys.Remove(e.Key); d.SetKey(e.Key, false); break;
            case ScriptEventKind.MouseClick: mouse[(int)e.Button] = false; d.SetMouseButton(e.Button, false); break;
            case ScriptEventKind.PadPress: pad.Remove(e.PadButton); d.SetGamepadButton(e.PadButton, false); break;
        }
    }

    void MoveMouse(InputDevices d, Vector2 to)
    {
        var from = mousePosition ?? d.MousePosition;
        d.MouseDelta += to - from;
        mousePosition = to;
    }
}
