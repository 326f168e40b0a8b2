using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>
/// Hides other objects while its own is shown (the closing view hides the HUD and the castle's dusk sky and sun) and shows
/// again, when it hides, exactly those it hid: one that was already hidden stays so.
/// </summary>
public sealed class HideWhileShown : Behaviour
{
    GameObject?[] targets = [];
    // Which targets this showing hid: made with the list, as the closing view is first shown in play.
    bool[] hid = [];

    public GameObject?[] Targets
    {
        get => targets;
        set
        {
            targets = value ?? [];
            hid = new bool[targets.Length];
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            hid[i] = t.Exists() && t!.ActiveSelf;
            if (hid[i]) t!.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Targets.Length && i < hid.Length; i++)
        {
            if (hid[i] && Targets[i].Exists()) Targets[i]!.SetActive(true);
            hid[i] = false;
        }
    }
}
