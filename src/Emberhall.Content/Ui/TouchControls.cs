using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Ui;

/// <summary>
/// The on-screen joystick and buttons for touch screens: the stick on the left above the weapon slots, attack,
/// dodge, jump and sprint on the right above the skill slots. They feed the prince's input state through
/// <see cref="UICanvasControllerInput"/> (looking is the camera's look panel; skills, heal and interaction are the
/// HUD's own buttons). Hidden until a touch screen is used or the player turns them on.
/// </summary>
public sealed class TouchControls
{
    public required GameObject Canvas { get; init; }
    public required UICanvasControllerInput Input { get; init; }
    public required OnScreenControls Visibility { get; init; }
    public required OnScreenStick MoveStick { get; init; }
    public required OnScreenButton Attack { get; init; }
    public required OnScreenButton Dodge { get; init; }
    public required OnScreenButton Jump { get; init; }
    public required OnScreenButton Sprint { get; init; }

    // Reference units (1920×1080), top-left corners.
    public static readonly Vector2 StickAt = new(90f, 560f);
    public const float StickSize = 300f;
    public static readonly Vector2 AttackAt = new(1650f, 600f), DodgeAt = new(1486f, 700f), JumpAt = new(1720f, 440f), SprintAt = new(1520f, 520f);
    public const float AttackSize = 190f, ButtonSize = 136f;

    /// <param name="inputs">The prince's input state the controls write.</param>
    /// <param name="hideWhileShown">A panel under which the controls step aside (the stats panel).</param>
    public static TouchControls Build(CharacterInputs inputs, GameObject? hideWhileShown = null)
    {
        // The holder stays active and watches; only the canvas under it hides.
        var holder = new GameObject("OnScreenControls");
        var input = holder.AddComponent<UICanvasControllerInput>();
        input.characterInputs = inputs;

        var canvas = UiFactory.Canvas("TouchControlsCanvas", 9);
        canvas.Transform.SetParent(holder.Transform, false);

        // The controls go through the controller input only, not also through the bound actions.
        var stick = UiFactory.Stick(canvas, "MoveStick", "");
        UiFactory.At(stick.GameObject, StickAt.X, StickAt.Y, StickSize, StickSize);
        stick.Knob!.SizeDelta = new Vector2(124f, 124f);
        stick.MovementRange = StickSize * 0.36f;
        stick.OnValueChanged.AddListener(input.VirtualMoveInput);

        var attack = Button(canvas, "AttackButton", AttackIcon.Value, AttackAt, AttackSize, input.VirtualAttackInput);
        var dodge = Button(canvas, "DodgeButton", DodgeIcon.Value, DodgeAt, ButtonSize, input.VirtualRollInput);
        var jump = Button(canvas, "JumpButton", JumpIcon.Value, JumpAt, ButtonSize, input.VirtualJumpInput);
        var sprint = Button(canvas, "SprintButton", SprintIcon.Value, SprintAt, ButtonSize, input.VirtualSprintInput);

        var visibility = holder.AddComponent<OnScreenControls>();
        visibility.Controls = canvas;
        visibility.HideWhileShown = hideWhileShown;
        canvas.SetActive(false);

        return new TouchControls
        {
            Canvas = canvas, Input = input, Visibility = visibility, MoveStick = stick,
            Attack = attack, Dodge = dodge, Jump = jump, Sprint = sprint,
        };
    }

    static OnScreenButton Button(GameObject canvas, string name, Sprite icon, Vector2 at, float size, Action<bool> feed)
    {
        var b = UiFactory.TouchButton(canvas, name, "", icon);
        UiFactory.At(b.GameObject, at.X, at.Y, size, size);
        b.OnStateChanged.AddListener(feed);
        return b;
    }

    static readonly Color Ink = UiPalette.Gold, InkDeep = UiPalette.GoldDeep;

    static readonly Lazy<Sprite> AttackIcon = new(() => new SpritePainter(96, 96)
        .Polygon(Color.Hex("#d7dde4"), new(70, 10), new(86, 10), new(86, 26), new(36, 76), new(20, 60))
        .Line(new(16, 56), new(40, 80), 9, Ink)
        .Line(new(26, 70), new(12, 84), 8, InkDeep)
        .ToSprite("UI/Touch/Attack"));

    static readonly Lazy<Sprite> DodgeIcon = new(() => new SpritePainter(96, 96)
        // Three quarters of a circle and an arrow head: a roll.
        .Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - 48) * (x - 48) + (y - 52) * (y - 52));
            return d <= 32 && d >= 23 && !(x > 48 && y < 52);
        }, Ink)
        .Polygon(Ink, new(48, 8), new(72, 24), new(48, 40))
        .ToSprite("UI/Touch/Dodge"));

    static readonly Lazy<Sprite> JumpIcon = new(() => new SpritePainter(96, 96)
        .Polygon(Ink, new(48, 12), new(80, 46), new(60, 46), new(60, 80), new(36, 80), new(36, 46), new(16, 46))
        .ToSprite("UI/Touch/Jump"));

    static readonly Lazy<Sprite> SprintIcon = new(() => new SpritePainter(96, 96)
        .Polygon(Ink, new(16, 18), new(40, 18), new(64, 48), new(40, 78), new(16, 78), new(40, 48))
        .Polygon(InkDeep, new(44, 18), new(64, 18), new(88, 48), new(64, 78), new(44, 78), new(68, 48))
        .ToSprite("UI/Touch/Sprint"));
}
