using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Controls;

/// <summary>The game's input actions and their default bindings on keyboard and mouse, gamepad and the on-screen controls.</summary>
public static class GameControls
{
    public static void Register(InputSystem input)
    {
        input.Register(new InputAction(PlayerActions.Move, InputActionKind.Vector, "Keys/W/S/A/D", "Keys/Up/Down/Left/Right", "Pad/LeftStick"));
        input.Register(new InputAction(PlayerActions.Look, InputActionKind.Vector, "Mouse/Delta", "Pad/RightStick") { SticksAsRate = true });
        input.Register(new InputAction(PlayerActions.Jump, InputActionKind.Button, "Key/Space", "Pad/South"));
        input.Register(new InputAction(PlayerActions.Sprint, InputActionKind.Button, "Key/LeftShift", "Pad/LeftTrigger"));
        input.Register(new InputAction(PlayerActions.Attack, InputActionKind.Button, "Mouse/Left", "Pad/West", "Pad/RightTrigger"));
        input.Register(new InputAction(PlayerActions.Roll, InputActionKind.Button, "Key/LeftCtrl", "Mouse/Right", "Pad/East"));
        input.Register(new InputAction(PlayerActions.Interact, InputActionKind.Button, "Key/E", "Pad/North"));
        input.Register(new InputAction(PlayerActions.Skill1, InputActionKind.Button, "Key/Digit1", "Pad/LeftShoulder"));
        input.Register(new InputAction(PlayerActions.Skill2, InputActionKind.Button, "Key/Digit2", "Pad/RightShoulder"));
        input.Register(new InputAction(PlayerActions.Skill3, InputActionKind.Button, "Key/Digit3", "Pad/DpadUp"));
        input.Register(new InputAction(PlayerActions.Heal, InputActionKind.Button, "Key/Q", "Pad/DpadDown"));
        input.Register(new InputAction(PlayerActions.Pause, InputActionKind.Button, "Key/Escape", "Pad/Start"));
        // Weapons are chosen on the HUD's slots; with the cursor locked in play, a key and a pad button cycle them.
        input.Register(new InputAction(PlayerActions.NextWeapon, InputActionKind.Button, "Key/R", "Mouse/Middle", "Pad/DpadRight"));
        // Opens and closes the stats and upgrade panel, which frees the cursor while it is up.
        input.Register(new InputAction(PlayerActions.Stats, InputActionKind.Button, "Key/C", "Pad/Select"));
    }
}
