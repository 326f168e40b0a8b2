using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// Takes the prince's controls while an NPC speaks and gives back exactly what was taken. Switching the bound input
/// off also lets go of what it held: the input sends changes only, so a key released during the talk would
/// otherwise keep him walking when it comes back.
/// </summary>
internal struct PlayerControls
{
    PlayerInput? input;
    UICanvasControllerInput? touch;

    internal readonly bool Taken => input != null || touch != null;

    internal void Take(PlayerInput? bound, UICanvasControllerInput? onScreen)
    {
        if (bound.Exists() && bound!.Enabled)
        {
            bound.Enabled = false;
            input = bound;
            Release(bound.GetComponent<CharacterInputs>());
        }
        if (onScreen.Exists() && onScreen!.Enabled)
        {
            onScreen.Enabled = false;
            touch = onScreen;
            Release(onScreen.characterInputs);
        }
    }

    internal void GiveBack()
    {
        if (input.Exists()) input!.Enabled = true;
        if (touch.Exists()) touch!.Enabled = true;
        input = null;
        touch = null;
    }

    static void Release(CharacterInputs? inputs)
    {
        if (inputs == null) return;
        inputs.MoveInput(default);
        inputs.LookInput(default);
        inputs.JumpInput(false);
        inputs.SprintInput(false);
        inputs.AttackInput(false);
        inputs.RollInput(false);
    }
}
