using System.Collections;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// Ends the chapter when the prince walks in: he is hidden, the closing scene shows at once and the final panel five
/// seconds later. The wait runs on the scene's registry, which lasts as long as the scene: hiding the prince or
/// showing the closing scene may well switch this trigger's own object off, and its routines with it.
/// </summary>
public sealed class Chapterend : Behaviour
{
    /// <summary>Seconds between the closing scene and the final panel.</summary>
    public const float PanelDelay = 5f;

    public GameObject? _Player;
    public GameObject? _lastscene;
    public GameObject? _Lastpanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Player)) return;
        Log.Info("🏁 The chapter's end: the prince leaves the stage and the closing scene shows.");
        if (_Player.Exists()) _Player!.SetActive(false);
        if (_lastscene.Exists()) _lastscene!.SetActive(true);
        var registry = ScriptReference.instance;
        Behaviour host = registry.Exists() && registry!.IsActiveAndEnabled ? registry : this;
        if (!host.IsActiveAndEnabled)
        {
            // Nothing left awake to wait on: the panel comes now rather than never.
            ShowLastPanel();
            return;
        }
        host.StartRoutine(Latscene());
    }

    public IEnumerator Latscene()
    {
        yield return Wait.Seconds(PanelDelay);
        ShowLastPanel();
    }

    void ShowLastPanel()
    {
        if (_Lastpanel.Exists()) _Lastpanel!.SetActive(true);
    }
}
