namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// Where the HUD's slots sit in a 1280×720 window, inside their gold frames: an empty slot looks the same in every
/// picture, so a change there means the slot filled (or cools down).
/// </summary>
public static class HudInsets
{
    public static readonly (int X0, int Y0, int X1, int Y1) Weapon1 = (35, 638, 82, 684), Weapon2 = (107, 638, 154, 684);
    public static readonly (int X0, int Y0, int X1, int Y1)[] Skill = [(1046, 638, 1092, 684), (1118, 638, 1164, 684), (1190, 638, 1236, 684)];
    public static readonly (int X0, int Y0, int X1, int Y1) Bar1 = (974, 36, 1020, 82);
    /// <summary>The level and energy figures under the health bar.</summary>
    public static readonly (int X0, int Y0, int X1, int Y1) Stats = (30, 75, 320, 98);
    public static readonly (int X0, int Y0, int X1, int Y1) Screen = (0, 0, 1280, 720);
}
