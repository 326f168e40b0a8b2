using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Runs waves of enemies in named spawn areas. A wave waits, then places its groups' enemies from the enemy pool at
/// random spawn points of its area, one after another; each enemy's death returns it to the pool and counts it off once,
/// and the kill that clears a wave starts the next one. After the last wave the area reports completion.
/// Also the directory of spawn points that the sequential spawner uses.
/// </summary>
public sealed class SpawnAreaManager : Behaviour, IEnemyDemand
{
    public delegate void WavesCompleteHandler(string areaName);

    /// <summary>One group of a wave: how many enemies of an enemy ID.</summary>
    public sealed class EnemyGroup
    {
        public string enemyID = "";
        public int count;
    }

    /// <summary>One wave: its groups in order and its pauses.</summary>
    public sealed class Wave
    {
        public string waveName = "";
        public List<EnemyGroup> enemyGroups = new();
        public float delayBeforeWave = 2f;
        public float delayBetweenSpawns = 0.5f;
        internal LogLine starting;
    }

    /// <summary>A named area: where its enemies appear and the waves it runs.</summary>
    public sealed class SpawnArea
    {
        public string areaName = "";
        public List<Transform> spawnPoints = new();
        public List<Wave> waves = new();
        public int maxWavesToRun = 999;
        internal LogLine cleared, allDone;
    }

    [ThreadStatic] static SpawnAreaManager? instance;

    /// <summary>The manager most recently created.</summary>
    public static SpawnAreaManager? Instance { get => instance; set => instance = value; }

    public List<SpawnArea> spawnAreas = new();
    public Dictionary<string, int> currentWaveIndices = new();
    public Dictionary<string, int> activeEnemiesCount = new();
    public event WavesCompleteHandler? OnAllWavesCompleted;

    readonly SpawnedEnemies spawned;

    public SpawnAreaManager()
    {
        spawned = new SpawnedEnemies(OnEnemyKilled);
        waveRuns = new RoutineStepsPool<WaveRun>(() => new WaveRun(this));
    }

    protected override void Awake() => Instance = this;

    // PERF: the enemies' death handlers and every area's and wave's lines are made here, so starting and clearing waves in play makes no string;
    // so are room for every area's counts, and two wave runs with their handles for each area (a wave cleared during
    // its last pause lets the next begin beside it) with their waits, so an area's first start in play grows nothing.
    protected override void Start()
    {
        spawned.Reserve(this);
        int areas = spawnAreas.Count;
        currentWaveIndices.EnsureCapacity(areas);
        activeEnemiesCount.EnsureCapacity(areas);
        waveRuns.Prepare(this, areas * 2);
        foreach (var area in spawnAreas)
        {
            int limit = Math.Min(area.maxWavesToRun, area.waves.Count);
            for (int i = 0; i < limit; i++)
            {
                var wave = area.waves[i];
                StartingLine(wave, area.areaName, i, limit);
                Wait.Seconds(wave.delayBeforeWave);
                Wait.Seconds(wave.delayBetweenSpawns);
            }
            ClearedLine(area);
            AllDoneLine(area, limit);
        }
    }

    static string StartingLine(Wave wave, string areaName, int index, int limit) =>
        wave.starting.Holds(wave.waveName, areaName, index, limit, out var line) ? line
            : wave.starting.Keep($"▶️ Starting wave '{wave.waveName}' in area '{areaName}' (Wave {index + 1}/{limit})", wave.waveName, areaName, index, limit);

    static string ClearedLine(SpawnArea area) =>
        area.cleared.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.cleared.Keep("🧹 Wave cleared in area '" + area.areaName + "', starting next wave...", area.areaName, "", 0, 0);

    static string AllDoneLine(SpawnArea area, int limit) =>
        area.allDone.Holds(area.areaName, "", limit, 0, out var line) ? line
            : area.allDone.Keep($"✅ Max allowed waves completed for area: {area.areaName} ({limit} total)", area.areaName, "", limit, 0);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    SpawnArea? Find(string areaName)
    {
        foreach (var area in spawnAreas)
            if (area.areaName == areaName) return area;
        return null;
    }

    /// <summary>Starts the area's first wave, or its next one when it was started before.</summary>
    public void StartSpawningWaves(string areaName)
    {
        currentWaveIndices.TryAdd(areaName, -1);
        StartNextWave(areaName);
    }

    public void StartNextWave(string areaName)
    {
        var area = Find(areaName);
        if (area is null)
        {
            Log.Warning("Spawn area not found: " + areaName);
            return;
        }
        int index = currentWaveIndices.GetValueOrDefault(areaName, -1) + 1;
        currentWaveIndices[areaName] = index;
        int limit = Math.Min(area.maxWavesToRun, area.waves.Count);
        if (index < limit)
        {
            var wave = area.waves[index];
            Log.Info(StartingLine(wave, areaName, index, limit));
            StartRoutine(SpawnWaveCoroutine(areaName, wave));
            return;
        }
        Log.Info(AllDoneLine(area, limit));
        OnAllWavesCompleted?.Invoke(areaName);
    }

    /// <summary>A wave's routine, to start: its pause, then its groups' enemies one after another.</summary>
    public RoutineSteps SpawnWaveCoroutine(string areaName, Wave wave)
    {
        var run = waveRuns.Take();
        run.areaName = areaName;
        run.wave = wave;
        return run;
    }

    // PERF: a wave's routine is kept steps, one for each wave running at once (areas run side by side, and a wave
    // cleared during its last pause lets the next begin beside it), so starting a wave makes no iterator.
    readonly RoutineStepsPool<WaveRun> waveRuns;

    sealed class WaveRun(SpawnAreaManager manager) : RoutineSteps
    {
        public string areaName = "";
        public Wave wave = null!;
        int group, placed;

        protected override void OnStart() => group = placed = 0;

        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                wait = Wait.Seconds(wave.delayBeforeWave);
                return true;
            }
            if (At == 2)
            {
                int total = 0;
                foreach (var g in wave.enemyGroups) total += Math.Max(0, g.count);
                // The count holds the planned total from the start, so kills during spawning cannot clear the wave early.
                manager.activeEnemiesCount[areaName] = total;
            }
            for (; group < wave.enemyGroups.Count; group++, placed = 0)
            {
                var g = wave.enemyGroups[group];
                if (placed >= g.count) continue;
                placed++;
                // Whatever becomes of the placement, the count keeps its planned total: an enemy that is not placed, or
                // cannot die, holds the wave (the content check names such waves).
                var point = manager.GetRandomSpawnPoint(areaName);
                if (point != null) manager.spawned.Place(areaName, g.enemyID, point, out _);
                wait = Wait.Seconds(wave.delayBetweenSpawns);
                return true;
            }
            wait = null;
            return false;
        }
    }

    /// <summary>Each area runs its waves in turn (two in a row out together, as bodies fall); areas may run together.</summary>
    public void AddPeakDemand(Dictionary<string, int> peak)
    {
        foreach (var area in spawnAreas)
            WaveEnemySpawner.AddPeakDemand(peak, [area], a => a.waves.Take(Math.Max(0, a.maxWavesToRun)), w => w.enemyGroups, g => (g.enemyID, g.count));
    }

    public void OnEnemyKilled(string areaName, string enemyID, GameObject enemy)
    {
        EnemyPool.Instance?.ReturnEnemy(enemyID, enemy);
        if (!activeEnemiesCount.TryGetValue(areaName, out int left)) return;
        left--;
        activeEnemiesCount[areaName] = left;
        if (left > 0) return;
        var area = Find(areaName);
        Log.Info(area != null ? ClearedLine(area) : "🧹 Wave cleared in area '" + areaName + "', starting next wave...");
        StartNextWave(areaName);
    }

    public Transform? GetRandomSpawnPoint(string areaName)
    {
        var area = Find(areaName);
        if (area != null && area.spawnPoints.Count > 0) return area.spawnPoints[Rng.Range(0, area.spawnPoints.Count)];
        Log.Warning("No spawn points found for area: " + areaName);
        return null;
    }

    public void AddSpawnPointToArea(string areaName, Transform point)
    {
        var area = Find(areaName);
        if (area is null || area.spawnPoints.Contains(point)) return;
        area.spawnPoints.Add(point);
    }

    public List<Transform>? GetSpawnPoints(string areaName) => Find(areaName)?.spawnPoints;

    public int GetTotalWaves(string areaName) => Find(areaName) is { } a ? Math.Min(a.waves.Count, a.maxWavesToRun) : 0;

    public int GetCurrentWaveIndex(string areaName) => currentWaveIndices.GetValueOrDefault(areaName, -1);

    public (int Wave, int Total) GetWaveProgress(string areaName) => (GetCurrentWaveIndex(areaName) + 1, GetTotalWaves(areaName));
}
