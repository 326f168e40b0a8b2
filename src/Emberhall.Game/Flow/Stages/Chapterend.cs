using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// Ends the chapter when the prince walks in: he is hidden, the closing scene shows at once and the final panel five
/// seconds later. The wait runs on the scene's registry, which lasts as long as the scene: hiding the prince or
/// showing the closing scene may well switch this trigger's own object off, and its routines with it.
/// </summary>
public sealed class Chapterend : Behaviour, IPreparedWithStage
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

    /// <summary>The wait for the final panel, to start: <see cref="PanelDelay"/> seconds, then the panel.</summary>
    public RoutineSteps Latscene() => panelWaits.Take();

    // PERF: kept steps (one for each wait running at once, should the prince come in twice), so the end makes no iterator.
    readonly RoutineStepsPool<PanelWait> panelWaits;

    public Chapterend() => panelWaits = new RoutineStepsPool<PanelWait>(() => new PanelWait(this));

    // The wait, its handle on the registry (or on this trigger, without one) and the five seconds, made with the
    // stage (or on starting, for a trigger no stage prepares): the prince's step through the doors allocates nothing.
    public void PrepareWithStage() => Prepare();

    protected override void Start() => Prepare();

    void Prepare()
    {
        var registry = ScriptReference.instance;
        panelWaits.Prepare(registry.Exists() ? registry! : this);
        Wait.Seconds(PanelDelay);
    }

    sealed class PanelWait(Chapterend end) : RoutineSteps
    {
        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                wait = Wait.Seconds(PanelDelay);
                return true;
            }
            end.ShowLastPanel();
            wait = null;
            return false;
        }
    }

    void ShowLastPanel()
    {
        if (_Lastpanel.Exists()) _Lastpanel!.SetActive(true);
    }
}
