using System.Numerics;

namespace Emberhall.Engine;

/// <summary>Keyboard keys the game and the UI read (the desktop backend maps its own key codes to these).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, Cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The kinds of device a player plays with; prompts show the bindings of the one used last.</summary>
public enum InputDeviceKind { KeyboardMouse, Gamepad, Touch }

/// <summary>A finger on a touch screen.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>Reads and writes the system clipboard (the desktop sets one; tests keep it in memory).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

/// <summary>
/// The state of the input devices for the coming frame, written by an input backend (the desktop devices, a
/// script, a test) before the world steps. Gamepad stick Y is up-positive.
/// </summary>
public sealed class InputDevices
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] PreviousKeys = new bool[KeyCount];
    internal readonly bool[] Mouse = new bool[3];
    internal readonly bool[] PreviousMouse = new bool[3];
    internal readonly bool[] Pad = new bool[PadButtonCount];
    internal readonly bool[] PreviousPad = new bool[PadButtonCount];
    internal readonly float[] Axes = new float[6];
    readonly List<int> text = new();
    readonly List<int> textThisFrame = new();
    readonly List<TouchPoint> touches = new();

    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }
    public string GamepadName { get; set; } = "";
    public bool WindowFocused { get; set; } = true;
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;
    public void SetMouseButton(MouseButton button, bool down) => Mouse[(int)button] = down;
    public void SetGamepadButton(GamepadButton button, bool down) => Pad[(int)button] = down;
    public void SetGamepadAxis(GamepadAxis axis, float value) => Axes[(int)axis] = float.IsFinite(value) ? MathX.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Characters typed since the last frame, as Unicode code points.</summary>
    public void AddText(int codepoint)
    {
        if (codepoint >= 32 && codepoint != 127) text.Add(codepoint);
    }

    public void AddText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { AddText(char.ConvertToUtf32(s[i], s[i + 1])); i++; }
            else AddText(s[i]);
        }
    }

    public void SetTouches(ReadOnlySpan<TouchPoint> points)
    {
        touches.Clear();
        foreach (var p in points) touches.Add(p);
    }

    public void ClearTouches() => touches.Clear();

    public bool GetKey(Key key) => Keys[(int)key];
    public bool GetKeyDown(Key key) => Keys[(int)key] && !PreviousKeys[(int)key];
    public bool GetKeyUp(Key key) => !Keys[(int)key] && PreviousKeys[(int)key];
    public bool GetMouseButton(MouseButton b) => Mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => Mouse[(int)b] && !PreviousMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !Mouse[(int)b] && PreviousMouse[(int)b];
    public bool GetGamepadButton(GamepadButton b) => Pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => Pad[(int)b] && !PreviousPad[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => Axes[(int)a];
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>The text typed before this frame (valid during the frame).</summary>
    public IReadOnlyList<int> TextThisFrame => textThisFrame;

    /// <summary>True when this frame brought a press, a real move or a touch from <paramref name="kind"/>.</summary>
    internal bool UsedThisFrame(InputDeviceKind kind)
    {
        switch (kind)
        {
            case InputDeviceKind.Touch:
                return touches.Count > 0;
            case InputDeviceKind.Gamepad:
                if (!GamepadConnected) return false;
                for (int i = 0; i < Pad.Length; i++) if (Pad[i] && !PreviousPad[i]) return true;
                for (int i = 0; i < Axes.Length; i++) if (MathF.Abs(Axes[i]) > 0.5f) return true;
                return false;
            default:
                for (int i = 0; i < Keys.Length; i++) if (Keys[i] && !PreviousKeys[i]) return true;
                for (int i = 0; i < Mouse.Length; i++) if (Mouse[i] && !PreviousMouse[i]) return true;
                // A nudge of the desk is no switch of device; a real move of the mouse is.
                return MouseDelta.LengthSquared() > 9f || MouseWheel != 0f;
        }
    }

    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public bool Ctrl => GetKey(Key.LeftCtrl) || GetKey(Key.RightCtrl);

    /// <summary>Moves the typed text into this frame's view; called once per frame by the input system.</summary>
    internal void BeginFrame()
    {
        textThisFrame.Clear();
        textThisFrame.AddRange(text);
        text.Clear();
    }

    /// <summary>Remembers this frame's buttons so that the next frame can tell presses from holds.</summary>
    internal void EndFrame()
    {
        Array.Copy(Keys, PreviousKeys, Keys.Length);
        Array.Copy(Mouse, PreviousMouse, Mouse.Length);
        Array.Copy(Pad, PreviousPad, Pad.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Everything up (focus loss, an unplugged pad).</summary>
    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(Mouse);
        Array.Clear(Pad);
        Array.Clear(Axes);
    }
}
