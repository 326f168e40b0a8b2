using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// Forwards the on-screen joystick, look zone and buttons into the prince's input state. While that state is
/// switched off (a sword skill blocks input) the controls are held here instead, as the bound keys are held by
/// <see cref="PlayerInput"/>; when it is back on it is told what changed meanwhile, so a stick let go during the
/// skill does not walk the prince on afterwards. An NPC switches this off to take the touch controls during a
/// talk: they are held the same way until it is back on.
/// </summary>
public sealed class UICanvasControllerInput : Behaviour
{
    public CharacterInputs? characterInputs;

    /// <summary>One value of each control.</summary>
    record struct Controls
    {
        public Vector2 Move, Look;
        public bool Jump, Sprint, Attack, Roll;
    }

    Controls held, told;

    public void VirtualMoveInput(Vector2 virtualMoveDirection) { held.Move = virtualMoveDirection; Pass(); }
    public void VirtualLookInput(Vector2 virtualLookDirection) { held.Look = virtualLookDirection; Pass(); }
    public void VirtualJumpInput(bool virtualJumpState) { held.Jump = virtualJumpState; Pass(); }
    public void VirtualSprintInput(bool virtualSprintState) { held.Sprint = virtualSprintState; Pass(); }
    public void VirtualAttackInput(bool virtualAttackState) { held.Attack = virtualAttackState; Pass(); }
    public void VirtualRollInput(bool virtualRollState) { held.Roll = virtualRollState; Pass(); }

    // The skill switches input back on from its routine, before this pass: the prince moves on the next frame
    // with what the controls hold then.
    protected override void LateUpdate() => Pass();

    /// <summary>Tells the input state, when it listens, each control that differs from what it was last told.</summary>
    void Pass()
    {
        var to = characterInputs;
        if (to == null || !IsActiveAndEnabled || !to.IsActiveAndEnabled || held == told) return;
        if (held.Move != told.Move) to.MoveInput(held.Move);
        if (held.Look != told.Look) to.LookInput(held.Look);
        if (held.Jump != told.Jump) to.JumpInput(held.Jump);
        if (held.Sprint != told.Sprint) to.SprintInput(held.Sprint);
        if (held.Attack != told.Attack) to.AttackInput(held.Attack);
        if (held.Roll != told.Roll) to.RollInput(held.Roll);
        told = held;
    }
}
