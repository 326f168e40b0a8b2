using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>Forwards the on-screen joystick, look zone and buttons into the prince's input state.</summary>
public sealed class UICanvasControllerInput : Behaviour
{
    public CharacterInputs? characterInputs;

    public void VirtualMoveInput(Vector2 virtualMoveDirection) => characterInputs?.MoveInput(virtualMoveDirection);
    public void VirtualLookInput(Vector2 virtualLookDirection) => characterInputs?.LookInput(virtualLookDirection);
    public void VirtualJumpInput(bool virtualJumpState) => characterInputs?.JumpInput(virtualJumpState);
    public void VirtualSprintInput(bool virtualSprintState) => characterInputs?.SprintInput(virtualSprintState);
    public void VirtualAttackInput(bool virtualAttackState) => characterInputs?.AttackInput(virtualAttackState);
    public void VirtualRollInput(bool virtualRollState) => characterInputs?.RollInput(virtualRollState);
}
