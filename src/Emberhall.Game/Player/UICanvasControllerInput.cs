using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// Forwards the on-screen joystick, look zone and buttons into the prince's input state, while it is enabled: an NPC
/// switches it off to take the touch controls during a talk.
/// </summary>
public sealed class UICanvasControllerInput : Behaviour
{
    public CharacterInputs? characterInputs;

    CharacterInputs? Receiver => IsActiveAndEnabled ? characterInputs : null;

    public void VirtualMoveInput(Vector2 virtualMoveDirection) => Receiver?.MoveInput(virtualMoveDirection);
    public void VirtualLookInput(Vector2 virtualLookDirection) => Receiver?.LookInput(virtualLookDirection);
    public void VirtualJumpInput(bool virtualJumpState) => Receiver?.JumpInput(virtualJumpState);
    public void VirtualSprintInput(bool virtualSprintState) => Receiver?.SprintInput(virtualSprintState);
    public void VirtualAttackInput(bool virtualAttackState) => Receiver?.AttackInput(virtualAttackState);
    public void VirtualRollInput(bool virtualRollState) => Receiver?.RollInput(virtualRollState);
}
