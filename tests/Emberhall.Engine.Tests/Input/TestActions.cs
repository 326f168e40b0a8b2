/*
 * Gives the input tests one shared set of five actions. The tests depend on the order of
 * registration, which they compare directly, and on the order of bindings: index 0 is keyboard or
 * mouse and index 1 is the pad.
 */
namespace Emberhall.Engine.Tests.Input;

/// <summary>A small game's actions, as a game registers them with the input system.</summary>
static class TestActions
{
    public const string Move = "Move", Look = "Look", Jump = "Jump", Attack = "Attack", Heal = "Heal";

    public static InputSystem Register(World world)
    {
        var input = world.GetSystem<InputSystem>();
        input.Register(new InputAction(Move, InputActionKind.Vector, "Keys/W/S/A/D", "Pad/LeftStick"));
        // The flag affects the stick only in that its reading is multiplied by the frame length; a
        // mouse delta is already a distance per frame.
        input.Register(new InputAction(Look, InputActionKind.Vector, "Mouse/Delta", "Pad/RightStick") { SticksAsRate = true });
        input.Register(new InputAction(Jump, InputActionKind.Button, "Key/Space", "Pad/South"));
        input.Register(new InputAction(Attack, InputActionKind.Button, "Mouse/Left", "Pad/West"));
        input.Register(new InputAction(Heal, InputActionKind.Button, "Key/Q", "Pad/DpadDown"));
        return input;
    }
}
