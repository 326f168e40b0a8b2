using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Registry;

/// <summary>
/// The scene's service registry: the designer's references to the shared services, published through
/// <see cref="instance"/> when it starts, so that anything made at run time (enemies, loot) can reach them. It also
/// owns the no-item indicator and the shared interaction panel and button.
/// </summary>
public sealed class ScriptReference : Behaviour
{
    /// <summary>Seconds the no-item indicator stays up.</summary>
    public const float IndicatorSeconds = 2f;

    // One world per thread; tests run worlds side by side.
    [ThreadStatic] static ScriptReference? published;

    /// <summary>The registry of the current scene; the last one to start wins. A destroyed one counts as absent.</summary>
    public static ScriptReference? instance { get => published; set => published = value; }

    public DamageNumberPool? _damageeffectpool;
    public Transform? _Player;
    public Inventory? _inventory;
    public PlayerInput? _PlayerInput;
    public AudioPool? _Audiopool;
    public LootSpawner? _lootspawner;
    public sceneManager? _sceneManager;
    public EffectSpawner? _effectspawner;
    public UICanvasControllerInput? _uiInput;
    public Text? _NoItemIndigater;
    // Player Stats
    public PlayerStatsManager? _playerstatsmanager;
    public WeaponUpgradeManager? _WeaopnUpgradeManger;
    // Saving
    public SaveLoadHandler? _SaveLoadHandler;
    // UI_Elements
    public GameObject? _InteractionPanel;
    public Button? _InteractionButton;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="ItemInfo"/> in the no-item indicator for two seconds.</summary>
    public void ItemIndigater(string ItemInfo)
    {
        if (_NoItemIndigater != null) _NoItemIndigater.Value = ItemInfo;
        StartRoutine(activetime(IndicatorSeconds));
    }

    /// <summary>The indicator's timed routine, to start: its label shown now and hidden <paramref name="activeTime"/> seconds later.</summary>
    public RoutineSteps activetime(float activeTime)
    {
        var timer = indicatorTimers.Take();
        timer.activeTime = activeTime;
        return timer;
    }

    // PERF: kept steps, one for each indicator timer running at once (each hides the label at its own end), so a
    // message makes no iterator.
    readonly RoutineStepsPool<ActiveTime> indicatorTimers;

    public ScriptReference() => indicatorTimers = new RoutineStepsPool<ActiveTime>(() => new ActiveTime(this));

    sealed class ActiveTime(ScriptReference registry) : RoutineSteps
    {
        public float activeTime;
        GameObject? label;

        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                label = registry._NoItemIndigater?.GameObject;
                label?.SetActive(true);
                wait = Wait.Seconds(activeTime);
                return true;
            }
            label?.SetActive(false);
            label = null;
            wait = null;
            return false;
        }
    }
}
