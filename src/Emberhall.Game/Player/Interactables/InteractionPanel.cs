using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player.Interactables;

/// <summary>
/// The registry's shared interaction panel and its one button, as the chests and key checkers use them: offered on
/// approach with the interactable's action added to the button, withdrawn on leaving or use with every listener
/// removed.
/// </summary>
internal static class InteractionPanel
{
    public static void Offer(Action use)
    {
        var r = Registry();
        if (r is null) return;
        r._InteractionPanel?.SetActive(true);
        r._InteractionButton?.OnClick.AddListener(use);
    }

    public static void Withdraw()
    {
        var r = Registry();
        if (r is null) return;
        r._InteractionPanel?.SetActive(false);
        r._InteractionButton?.OnClick.RemoveAllListeners();
    }

    static ScriptReference? Registry() => ScriptReference.instance.Exists() ? ScriptReference.instance : null;
}
