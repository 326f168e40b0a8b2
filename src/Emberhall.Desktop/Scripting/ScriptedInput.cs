using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Scripting;

/// <summary>
/// Plays a script's events into the world's input devices at their frames or times. Held keys, buttons, the
/// pointer position and touches persist and are laid over the real devices at every sample; movement, wheel and
/// text happen once. "press" and "click" release on the next frame. The pointer starts at the window's centre.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly HashSet<Key> keys = new();
    readonly bool[] mouse = new bool[3];
    readonly HashSet<GamepadButton> pad = new();
    readonly float[] axes = new float[6];
    readonly Dictionary<int, Vector2> touches = new();
    readonly List<(int Frame, Action Release)> releases = new();
    readonly TouchPoint[] touchBuffer = new TouchPoint[16];
    Vector2? mousePosition;
    bool? padConnected;
    string padName = "";

    public ScriptedInput(IReadOnlyList<ScriptEvent> events, FrameScript script)
    {
        foreach (var e in events)
        {
            if (e.AtTime) script.AtTime(e.Time, w => Apply(w, e));
            else script.AtFrame(e.Frame, w => Apply(w, e));
        }
    }

    /// <summary>Lays the held scripted state over the devices (after the real devices were read).</summary>
    public void Sample(World world)
    {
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
                releases[i].Release();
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
                releases.Add((seenFrame, () => { keys.Remove(e.Key); d.SetKey(e.Key, false); }));
                break;
            case ScriptEventKind.MouseMove: MoveMouse(d, e.Position); break;
            case ScriptEventKind.MouseDown: mouse[(int)e.Button] = true; break;
            case ScriptEventKind.MouseUp: mouse[(int)e.Button] = false; d.SetMouseButton(e.Button, false); break;
            case ScriptEventKind.MouseClick:
                if (e.Value == 1) MoveMouse(d, e.Position);
                mouse[(int)e.Button] = true;
                releases.Add((seenFrame, () => { mouse[(int)e.Button] = false; d.SetMouseButton(e.Button, false); }));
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
                releases.Add((seenFrame, () => { pad.Remove(e.PadButton); d.SetGamepadButton(e.PadButton, false); }));
                break;
            case ScriptEventKind.PadAxis: axes[(int)e.Axis] = e.Value; d.SetGamepadAxis(e.Axis, e.Value); break;
            case ScriptEventKind.TouchDown or ScriptEventKind.TouchMove: touches[e.TouchId] = e.Position; break;
            case ScriptEventKind.TouchUp: touches.Remove(e.TouchId); break;
            case ScriptEventKind.Quit: world.Platform.Quit(); break;
        }
        Overlay(d);
    }

    void MoveMouse(InputDevices d, Vector2 to)
    {
        var from = mousePosition ?? d.MousePosition;
        d.MouseDelta += to - from;
        mousePosition = to;
    }
}
