using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A trigger volume that keeps starting a <see cref="SimpleEnemySpawner"/> area while the player stays inside: a
/// start at once and a second one <see cref="_CheckTime"/> later, again and again. What a repeated start does is the
/// spawner's business (refused outside repeat mode, a fresh first wave in it). At most one start is issued per
/// <see cref="_CheckTime"/>: contact is reported every physics step, and a start per step would flood the spawner
/// (and the log) fifty times a second.
/// </summary>
public sealed class TraPTriggerEnemySpawner : Behaviour, IValidatable
{
    public SimpleEnemySpawner? _Enemyspawner;
    public string _Areaname = "";
    public float _CheckTime;

    Action? secondStart;
    double nextStartAt;
    WarnOnce noSpawner;

    protected override void Awake()
    {
        secondStart = StartArea;
        // The delayed start is the one call kept pending: room for it is made on waking, not at the first contact.
        ReserveScheduled(1);
    }

    // Delayed starts end with the object; back in play, the next contact starts at once.
    protected override void OnEnable() => nextStartAt = double.NegativeInfinity;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(HitTags.Player) || Clock.TimeAsDouble < nextStartAt) return;
        RepeatFunction();
    }

    /// <summary>Issues a start now and another <see cref="_CheckTime"/> later; the next pair waits until that one is out.</summary>
    public void RepeatFunction()
    {
        float wait = Math.Max(0f, _CheckTime);
        // Starts fall at 0, C, 2C, …: the next contact may start again one check time after the delayed start.
        nextStartAt = Clock.TimeAsDouble + 2.0 * Math.Max(wait, Clock.FixedDeltaTime);
        StartArea();
        Invoke(secondStart!, wait);
    }

    void StartArea()
    {
        if (!_Enemyspawner.Exists())
        {
            if (noSpawner.First()) Log.Error($"{Name}: no spawner is set to start area '{_Areaname}'.");
            return;
        }
        _Enemyspawner!.StartSpawningInArea(_Areaname);
    }

    /// <summary>A volume without its spawner starts nothing however long the prince stands in it.</summary>
    public void Validate(ValidationReport report)
    {
        if (!_Enemyspawner.Exists()) report.Add(this, $"starts area '{_Areaname}' without a spawner.");
    }
}
