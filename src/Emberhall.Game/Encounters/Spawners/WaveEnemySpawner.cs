using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A whole encounter script: every area in list order and, in each, every wave in order, each wave once the one
/// before has been cleared; then <see cref="OnAllWavesCompleted"/>. Enemies appear at random spawn points of the
/// <see cref="SpawnAreaManager"/>'s area of the same name. One counter covers the spawner: +1 per enemy really
/// placed with a health to die by, −1 per death, never below 0; a wave is cleared when a test every half second
/// finds it at 0.
/// </summary>
public sealed class WaveEnemySpawner : Behaviour, IEnemyDemand
{
    public delegate void AllWavesCompletedHandler();

    public sealed class EnemyGroup
    {
        public string enemyID = "";
        public int count;
    }

    public sealed class Wave
    {
        public string waveName = "";
        public float delayBeforeWave = 2f;
        public float timeBetweenSpawns = 0.5f;
        public EnemyGroup[] enemyGroups = [];
        internal LogLine starting;
    }

    public sealed class AreaWaves
    {
        public string areaName = "";
        public List<Wave> waves = new();
        internal LogLine starting, completed;
    }

    const float ClearTestInterval = 0.5f;
    const float PauseBetweenAreas = 2f;

    public List<AreaWaves> areasWithWaves = new();
    public int currentAreaIndex = -1;
    public int currentWaveIndex = -1;
    public int activeEnemies;
    public event AllWavesCompletedHandler? OnAllWavesCompleted;

    readonly SpawnedEnemies spawned;
    bool running;
    WarnOnce noManager;

    public WaveEnemySpawner()
    {
        spawned = new SpawnedEnemies(OnEnemyKilled);
        run = new Run(this);
    }

    /// <summary>True from <see cref="StartAllWaves"/> until the last area is done (or the spawner is switched off).</summary>
    public bool IsRunning => running;

    /// <summary>
    /// Runs every area from the first. A run is one chain: a call while it runs is refused (two chains would share
    /// one counter and clear each other's waves); once it has finished, a call runs it all again.
    /// </summary>
    public void StartAllWaves()
    {
        if (running)
        {
            Log.Warning($"⚠️ {Name}: the waves are already running (area {currentAreaIndex + 1} of {areasWithWaves.Count}); the start is ignored.");
            return;
        }
        currentAreaIndex = -1;
        currentWaveIndex = -1;
        running = true;
        StartRoutine(StartNextArea());
    }

    // PERF: the enemies' death handlers and every area's and wave's lines are made here, so a run in play makes no string.
    protected override void Start()
    {
        spawned.Reserve(this);
        // The run's handle and its waits, made here too: the first run in play allocates nothing.
        PrepareRoutine(run);
        Wait.Seconds(PauseBetweenAreas);
        Wait.Seconds(ClearTestInterval);
        foreach (var area in areasWithWaves)
        {
            AreaStartingLine(area);
            foreach (var wave in area.waves)
            {
                WaveStartingLine(wave, area);
                Wait.Seconds(wave.delayBeforeWave);
                Wait.Seconds(wave.timeBetweenSpawns);
            }
            CompletedLine(area);
        }
    }

    static string AreaStartingLine(AreaWaves area) =>
        area.starting.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.starting.Keep("📍 Starting Waves in Area: " + area.areaName, area.areaName, "", 0, 0);

    static string WaveStartingLine(Wave wave, AreaWaves area) =>
        wave.starting.Holds(wave.waveName, area.areaName, 0, 0, out var line) ? line
            : wave.starting.Keep("🔁 Starting Wave: " + wave.waveName + " in Area: " + area.areaName, wave.waveName, area.areaName, 0, 0);

    static string CompletedLine(AreaWaves area) =>
        area.completed.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.completed.Keep("✅ Completed all waves in area: " + area.areaName, area.areaName, "", 0, 0);

    // The chain ends with the object; a later start begins a new run.
    protected override void OnDisable() => running = false;

    /// <summary>
    /// The run, as one routine, to start: each area's waves in turn, each wave after the clear test found the one before
    /// done, a pause between areas. (One routine rather than a chain of nested ones, so switching the spawner off
    /// ends it where it stands.)
    /// </summary>
    public RoutineSteps StartNextArea() => run;

    // PERF: the run is kept steps, made with the spawner, so starting it makes no iterator.
    readonly Run run;

    sealed class Run(WaveEnemySpawner spawner) : RoutineSteps
    {
        enum Phase { NextArea, NextWave, Spawning, Clearing }

        Phase phase;
        AreaWaves area = null!;
        Wave wave = null!;
        EnemyGroup[] groups = [];
        int group, sent;

        protected override void OnStart() => phase = Phase.NextArea;

        protected override bool Step(out object? wait)
        {
            var s = spawner;
            while (true)
            {
                switch (phase)
                {
                    case Phase.NextArea:
                        if (++s.currentAreaIndex >= s.areasWithWaves.Count)
                        {
                            s.currentWaveIndex = -1;
                            s.running = false;
                            Log.Info("✅ All areas and waves completed!");
                            wait = null;
                            // Last: a handler may start the run again.
                            s.OnAllWavesCompleted?.Invoke();
                            return false;
                        }
                        area = s.areasWithWaves[s.currentAreaIndex];
                        s.currentWaveIndex = -1;
                        Log.Info(AreaStartingLine(area));
                        phase = Phase.NextWave;
                        break;
                    case Phase.NextWave:
                        if (++s.currentWaveIndex >= area.waves.Count)
                        {
                            Log.Info(CompletedLine(area));
                            phase = Phase.NextArea;
                            wait = Wait.Seconds(PauseBetweenAreas);
                            return true;
                        }
                        wave = area.waves[s.currentWaveIndex];
                        Log.Info(WaveStartingLine(wave, area));
                        groups = wave.enemyGroups;
                        group = sent = 0;
                        phase = Phase.Spawning;
                        wait = Wait.Seconds(wave.delayBeforeWave);
                        return true;
                    case Phase.Spawning:
                        for (; group < groups.Length; group++, sent = 0)
                        {
                            var g = groups[group];
                            if (sent >= g.count) continue;
                            sent++;
                            s.SpawnEnemy(g.enemyID, area.areaName);
                            wait = Wait.Seconds(wave.timeBetweenSpawns);
                            return true;
                        }
                        phase = Phase.Clearing;
                        break;
                    default:
                        // The first test sees the counter at once; the next wave follows the test that finds it at 0.
                        if (s.activeEnemies > 0)
                        {
                            wait = Wait.Seconds(ClearTestInterval);
                            return true;
                        }
                        phase = Phase.NextWave;
                        break;
                }
            }
        }
    }

    public void SpawnEnemy(string enemyID, string areaName)
    {
        var manager = SpawnAreaManager.Instance;
        if (!manager.Exists())
        {
            if (noManager.First()) Log.Error($"{Name}: there is no spawn area manager in the scene to give spawn points.");
            Log.Warning("No valid spawn point found for area: " + areaName);
            return;
        }
        var point = manager!.GetRandomSpawnPoint(areaName);
        if (point is null)
        {
            Log.Warning("No valid spawn point found for area: " + areaName);
            return;
        }
        // Only an enemy whose death will be reported is counted: one that can never be counted off would hold the
        // wave, and the run, for good.
        var placement = spawned.Place(areaName, enemyID, point, out _);
        if (placement == SpawnedEnemies.Placement.Counted) activeEnemies += 1;
        else if (placement == SpawnedEnemies.Placement.WithoutHealth) Log.Warning(SpawnedEnemies.NotCounted(enemyID));
    }

    /// <summary>One wave at a time, but the bodies of a cleared wave may still be falling (out of the pool) while the
    /// next one comes: two waves in a row count together.</summary>
    public void AddPeakDemand(Dictionary<string, int> peak) => AddPeakDemand(peak, areasWithWaves, a => a.waves, w => w.enemyGroups, g => (g.enemyID, g.count));

    /// <summary>The peak of a run of areas, each a run of waves, two waves in a row out together; <paramref name="times"/>
    /// such runs out at once.</summary>
    internal static void AddPeakDemand<TArea, TWave, TGroup>(Dictionary<string, int> peak, IEnumerable<TArea> areas,
        Func<TArea, IEnumerable<TWave>> waves, Func<TWave, IEnumerable<TGroup>> groups, Func<TGroup, (string Id, int Count)> count,
        int times = 1)
    {
        var most = new Dictionary<string, int>(StringComparer.Ordinal);
        Dictionary<string, int>? previous = null;
        foreach (var area in areas)
            foreach (var wave in waves(area))
            {
                var one = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var group in groups(wave))
                {
                    var (id, n) = count(group);
                    EnemyDemand.Count(one, id, n);
                }
                var pair = new Dictionary<string, int>(one, StringComparer.Ordinal);
                if (previous != null) EnemyDemand.Add(pair, previous);
                EnemyDemand.Raise(most, pair, times);
                previous = one;
            }
        EnemyDemand.Add(peak, most);
    }

    void OnEnemyKilled(string areaName, string enemyID, GameObject enemy)
    {
        activeEnemies = Math.Max(0, activeEnemies - 1);
        EnemyPool.Instance?.ReturnEnemy(enemyID, enemy);
    }
}
