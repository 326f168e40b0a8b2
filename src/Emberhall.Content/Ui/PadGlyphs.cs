using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Content.Ui;

/// <summary>
/// Drawn gamepad glyphs, one per button, by position rather than by any maker's letters: the four face buttons
/// as a diamond with the pressed one lit, shoulders and triggers as the pad's top edge with one side lit, the
/// d-pad as a cross with one arm lit, the sticks as a ring with a knob, Start and Select as small pills. They
/// read the same on any pad and in greys.
/// </summary>
public static class PadGlyphs
{
    public const int Size = 64;
    static readonly Color Lit = UiPalette.Gold;
    static readonly Color Dim = Color.Hex("#efe3c860");
    static readonly Color Back = Color.Hex("#0d0a08d0");

    // Painted once per process and shared, as the UI's frames are.
    static readonly Lazy<Sprite[]> painted = new(() => Array.ConvertAll(Enum.GetValues<GamepadButton>(), Paint));

    public static Sprite Of(GamepadButton b) => painted.Value[(int)b];

    static Sprite Paint(GamepadButton b)
    {
        var p = new SpritePainter(Size, Size);
        p.Circle(32, 32, 31, Back);
        switch (b)
        {
            case GamepadButton.South or GamepadButton.East or GamepadButton.West or GamepadButton.North:
                Face(p, GamepadButton.North, 32, 14, b);
                Face(p, GamepadButton.East, 50, 32, b);
                Face(p, GamepadButton.South, 32, 50, b);
                Face(p, GamepadButton.West, 14, 32, b);
                break;
            case GamepadButton.LeftShoulder or GamepadButton.RightShoulder:
                Bumper(p, left: true, b == GamepadButton.LeftShoulder, tall: false);
                Bumper(p, left: false, b == GamepadButton.RightShoulder, tall: false);
                break;
            case GamepadButton.LeftTrigger or GamepadButton.RightTrigger:
                Bumper(p, left: true, b == GamepadButton.LeftTrigger, tall: true);
                Bumper(p, left: false, b == GamepadButton.RightTrigger, tall: true);
                break;
            case GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight:
                Arm(p, 26, 8, 38, 28, b == GamepadButton.DpadUp);
                Arm(p, 26, 36, 38, 56, b == GamepadButton.DpadDown);
                Arm(p, 8, 26, 28, 38, b == GamepadButton.DpadLeft);
                Arm(p, 36, 26, 56, 38, b == GamepadButton.DpadRight);
                break;
            case GamepadButton.LeftStick or GamepadButton.RightStick:
                p.Ring(32, 32, 24, 4, Lit);
                p.Circle(b == GamepadButton.LeftStick ? 24 : 40, 32, 10, Lit);
                break;
            case GamepadButton.Start:
                p.RoundedRect(14, 20, 50, 44, 10, Lit);
                for (int i = 0; i < 3; i++) p.RoundedRect(22, 25 + i * 6, 42, 28 + i * 6, 1.5f, Back);
                break;
            default: // Select: two overlapping squares
                p.RoundedRect(14, 20, 50, 44, 10, Lit);
                p.RoundedRect(21, 25, 35, 37, 1.5f, Back);
                p.RoundedRect(29, 29, 43, 41, 1.5f, Back);
                break;
        }
        return p.ToSprite(ActionPrompt.GlyphPath(b));
    }

    static void Face(SpritePainter p, GamepadButton which, float x, float y, GamepadButton lit)
    {
        if (which == lit) p.Circle(x, y, 11, Lit);
        else p.Ring(x, y, 8, 2.5f, Dim);
    }

    static void Bumper(SpritePainter p, bool left, bool lit, bool tall)
    {
        float x0 = left ? 8 : 36, x1 = left ? 28 : 56;
        float y0 = tall ? 12 : 22, y1 = tall ? 48 : 38;
        if (lit) p.RoundedRect(x0, y0, x1, y1, 6, Lit);
        else p.Fill((x, y) => SpritePainter.InRoundedRect(x, y, x0, y0, x1, y1, 6) && !SpritePainter.InRoundedRect(x, y, x0 + 3, y0 + 3, x1 - 3, y1 - 3, 3), Dim);
    }

    static void Arm(SpritePainter p, float x0, float y0, float x1, float y1, bool lit) =>
        p.RoundedRect(x0, y0, x1, y1, 3, lit ? Lit : Dim);

    public static void Register(AssetRegistry assets)
    {
        foreach (var b in Enum.GetValues<GamepadButton>()) assets.Register(ActionPrompt.GlyphPath(b), Of(b));
    }
}
