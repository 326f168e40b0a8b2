using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>
/// On the player: the Interact action (E, the pad's north face button) presses the shared interaction button while
/// its panel is up, the same as a click on it.
/// </summary>
public sealed class InteractionKey : Behaviour
{
    public void OnInteract(InputValue value)
    {
        if (!value.IsPressed || !ScriptReference.instance.Exists()) return;
        var r = ScriptReference.instance!;
        if (r._InteractionPanel is not { ActiveInHierarchy: true } || r._InteractionButton is not { } button) return;
        button.OnSubmit();
    }
}
