using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>A player's keys, pad, typing and mouse on a world's devices, each press held for one frame.</summary>
public sealed class PlayerHands(World world, float dt = 1f / 60f)
{
    public InputDevices Devices => world.GetSystem<InputSystem>().Devices;

    public void Press(Key key)
    {
        Devices.SetKey(key, true);
        world.Step(dt);
        Devices.SetKey(key, false);
        world.Step(dt);
    }

    public void Pad(GamepadButton button)
    {
        Devices.GamepadConnected = true;
        Devices.SetGamepadButton(button, true);
        world.Step(dt);
        Devices.SetGamepadButton(button, false);
        world.Step(dt);
    }

    public void Type(string text)
    {
        Devices.AddText(text);
        world.Step(dt);
    }

    /// <summary>A left click of the mouse on a control, where the screen shows it (laid out first: it may be new).</summary>
    public void Click(Component control)
    {
        world.Step(dt);
        Devices.MousePosition = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        Devices.SetMouseButton(MouseButton.Left, true);
        world.Step(dt);
        Devices.SetMouseButton(MouseButton.Left, false);
        world.Step(dt);
    }
}
