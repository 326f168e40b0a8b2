using Emberhall.Engine;
using static Raylib_cs.Raylib;

namespace Emberhall.Desktop.Hosting;

/// <summary>The desktop's device services: vibration is a short rumble of the first gamepad, when one is plugged in.</summary>
public sealed class DesktopPlatform : PlatformServices
{
    public override void Vibrate()
    {
        if (IsGamepadAvailable(0)) SetGamepadVibration(0, 0.6f, 0.6f, 0.15f);
    }
}
