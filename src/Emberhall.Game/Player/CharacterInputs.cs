using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's current input state. The bound input actions write it through <see cref="PlayerInput"/>'s
/// messages, the on-screen controls through the setters; movement reads it every frame and combat clears
/// <see cref="attack"/> and <see cref="roll"/> when it acts on them. With the player's sprint toggle on, a press
/// of Sprint switches sprinting on or off, and stopping switches it off.
/// </summary>
public sealed class CharacterInputs : Behaviour
{
    public Vector2 move;
    public Vector2 look;
    public bool jump;
    public bool sprint;
    public bool attack;
    public bool roll;
    public bool analogMovement;
    public bool cursorLocked = true;
    public bool cursorInputForLook = true;

    GameSettings? settings;

    protected override void Awake() => settings = GameObject.World.GetSystem<GameSettings>();

    public void OnMove(InputValue value)
    {
        MoveInput(value.Vector);
        if (value.Vector == Vector2.Zero && SprintToggles) sprint = false;
    }

    bool SprintToggles => settings?.SprintToggle ?? false;

    public void OnLook(InputValue value)
    {
        if (cursorInputForLook) LookInput(value.Vector);
    }

    public void OnJump(InputValue value) => JumpInput(value.IsPressed);
    public void OnSprint(InputValue value)
    {
        if (!SprintToggles) SprintInput(value.IsPressed);
        else if (value.IsPressed) SprintInput(!sprint);
    }
    public void OnAttack(InputValue value) => AttackInput(value.IsPressed);
    public void OnRoll(InputValue value) => RollInput(value.IsPressed);

    public void MoveInput(Vector2 newMoveDirection) => move = newMoveDirection;
    public void LookInput(Vector2 newLookDirection) => look = newLookDirection;
    public void JumpInput(bool newJumpState) => jump = newJumpState;
    public void SprintInput(bool newSprintState) => sprint = newSprintState;
    public void AttackInput(bool newAttackState) => attack = newAttackState;
    public void RollInput(bool newRollState) => roll = newRollState;

    protected override void OnApplicationFocus(bool focused) => SetCursorState(cursorLocked);

    public void SetCursorState(bool newState) => Cursor.Locked = newState;
}
