using System.Numerics;
using Emberhall.Engine;
using Emberhall.Desktop.Scripting;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad through raylib into the world's input devices, then lays
/// a script's input over them; applies the cursor lock the game asks for. A pad unplugged mid-game just reads
/// as released.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    readonly ScriptedInput? script;
    readonly RaylibClipboard clipboard = new();
    bool cursorLocked;
    bool padConnected;
    string padName = "";

    public RaylibInputBackend(ScriptedInput? script = null) => this.script = script;

    public void Sample(World world)
    {
        var input = world.GetSystem<InputSystem>();
        var d = input.Devices;
        d.Clipboard = clipboard;
        d.WindowFocused = IsWindowFocused() || script != null;
        foreach (var (key, rl) in KeyMap.Keys) d.SetKey(key, IsKeyDown(rl));
        d.MousePosition = GetMousePosition();
        d.MouseDelta = GetMouseDelta();
        d.MouseWheel = GetMouseWheelMove();
        d.SetMouseButton(MouseButton.Left, IsMouseButtonDown(RL.MouseButton.Left));
        d.SetMouseButton(MouseButton.Right, IsMouseButtonDown(RL.MouseButton.Right));
        d.SetMouseButton(MouseButton.Middle, IsMouseButtonDown(RL.MouseButton.Middle));
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed()) d.AddText(cp);

        bool pad = IsGamepadAvailable(0);
        if (pad != padConnected)
        {
            padConnected = pad;
            // PERF: the name is read once per connection, not per frame.
            padName = pad ? GetGamepadName_(0) ?? "" : "";
        }
        d.GamepadConnected = pad;
        d.GamepadName = padName;
        if (pad)
        {
            foreach (var (b, rl) in KeyMap.PadButtons) d.SetGamepadButton(b, IsGamepadButtonDown(0, rl));
            d.SetGamepadAxis(GamepadAxis.LeftX, GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX));
            d.SetGamepadAxis(GamepadAxis.LeftY, -GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
            d.SetGamepadAxis(GamepadAxis.RightX, GetGamepadAxisMovement(0, RL.GamepadAxis.RightX));
            d.SetGamepadAxis(GamepadAxis.RightY, -GetGamepadAxisMovement(0, RL.GamepadAxis.RightY));
            // raylib's triggers rest at -1; the engine's at 0.
            d.SetGamepadAxis(GamepadAxis.LeftTrigger, (GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            d.SetGamepadAxis(GamepadAxis.RightTrigger, (GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
        else
        {
            foreach (var (b, _) in KeyMap.PadButtons) d.SetGamepadButton(b, false);
            for (int a = 0; a < 6; a++) d.SetGamepadAxis((GamepadAxis)a, 0f);
        }

        script?.Sample(world);

        bool lockNow = input.CursorLocked && script == null;
        if (lockNow != cursorLocked)
        {
            cursorLocked = lockNow;
            if (lockNow) DisableCursor(); else EnableCursor();
        }
    }
}
