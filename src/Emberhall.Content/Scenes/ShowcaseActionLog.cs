using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>Logs the player's button actions and walks its object with Move: proof in the showcase that input reaches a PlayerInput.</summary>
public sealed class ShowcaseActionLog : Behaviour
{
    public float Speed = 2.5f;
    Vector2 move;

    void OnMove(InputValue v) => move = v.Vector;
    void OnJump(InputValue v) { if (v.IsPressed) Log.Info("Action Jump pressed"); }
    void OnAttack(InputValue v) { if (v.IsPressed) Log.Info("Action Attack pressed"); }
    void OnInteract(InputValue v) { if (v.IsPressed) Log.Info("Action Interact pressed"); }
    void OnRoll(InputValue v) { if (v.IsPressed) Log.Info("Action Roll pressed"); }

    protected override void Update()
    {
        if (move == Vector2.Zero) return;
        var p = Transform.Position + new Vector3(move.X, 0, move.Y) * Speed * Clock.DeltaTime;
        Transform.Position = new Vector3(Math.Clamp(p.X, -6.5f, 6.5f), p.Y, Math.Clamp(p.Z, -4.5f, 4.5f));
        Transform.Rotation = MathX.LookRotation(new Vector3(move.X, 0, move.Y));
    }
}
