using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// The spawner that trigger volumes start. Each wave waits a second, then places its enemies in rounds: one on every
/// spawn point of the area at once, a pause, the next round. The kill that clears a wave starts the next; after the
/// last wave the prince is rewarded (an NPC appears, a sound, the "Area Cleared" popup). An area starts once, unless
/// the spawner is in repeat mode, where every start runs the first wave again and clearing it waits for the next start.
/// </summary>
public sealed class SimpleEnemySpawner : Behaviour, IValidatable, IEnemyDemand
{
    public sealed class EnemyGroup
    {
        public string enemyID = "DefaultEnemy";
        public int count = 5;
    }

    public sealed class Wave
    {
        public List<EnemyGroup> enemyGroups = new();
        internal LogLine starting;
    }

    public sealed class SpawnArea
    {
        public string areaName = "";
        public List<Transform> spawnPoints = new();
        public List<Wave> waves = new();
        internal LogLine allDone, repeatDone, cleared;
    }

    const float PauseBeforeWave = 1f;

    public List<SpawnArea> spawnAreas = new();
    public GameObject? Npc;
    public AudioClip? clip;
    public Sprite? _iconwhenwavecompleter;
    public string Messagepop = "Area Cleared";
    public bool _Runlastwavefunction = true;
    public bool _canspawnagain;
    public Dictionary<string, int> currentWaveIndex = new();
    public Dictionary<string, int> aliveEnemiesCount = new();
    public HashSet<string> activeAreas = new();
    public float roundSpawnDelay = 1f;

    readonly SpawnedEnemies spawned;

    public SimpleEnemySpawner()
    {
        spawned = new SpawnedEnemies(OnEnemyKilled);
        waveRuns = new RoutineStepsPool<WaveRun>(() => new WaveRun(this));
    }

    // PERF: the enemies' death handlers and every area's and wave's lines are made here, so waves started and cleared in play make no string.
    protected override void Start()
    {
        spawned.Reserve(this);
        // Room for every area's counts, and a wave run with its handle for each area running at once (two in repeat
        // mode, as the enemies are reserved), so the first start and clear of an area in play grow nothing.
        int areas = spawnAreas.Count;
        activeAreas.EnsureCapacity(areas);
        currentWaveIndex.EnsureCapacity(areas);
        aliveEnemiesCount.EnsureCapacity(areas);
        waveRuns.Prepare(this, areas * (_canspawnagain ? 2 : 1));
        Wait.Seconds(PauseBeforeWave);
        Wait.Seconds(roundSpawnDelay);
        foreach (var area in spawnAreas)
        {
            for (int i = 0; i < area.waves.Count; i++) StartingLine(area, i, Total(area.waves[i]));
            AllDoneLine(area);
            RepeatDoneLine(area);
            ClearedLine(area);
        }
    }

    static int Total(Wave wave)
    {
        int total = 0;
        foreach (var group in wave.enemyGroups) total += Math.Max(0, group.count);
        return total;
    }

    static string StartingLine(SpawnArea area, int index, int total)
    {
        var wave = area.waves[index];
        return wave.starting.Holds(area.areaName, "", index, total, out var line) ? line
            : wave.starting.Keep($"▶️ Starting Wave {index + 1} in '{area.areaName}' with {total} total enemies.", area.areaName, "", index, total);
    }

    static string AllDoneLine(SpawnArea area) =>
        area.allDone.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.allDone.Keep("🏁 All waves completed in area: '" + area.areaName + "'!", area.areaName, "", 0, 0);

    static string RepeatDoneLine(SpawnArea area) =>
        area.repeatDone.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.repeatDone.Keep("🔁 Repeat mode: wave completed in '" + area.areaName + "'. Awaiting external trigger.", area.areaName, "", 0, 0);

    static string ClearedLine(SpawnArea area) =>
        area.cleared.Holds(area.areaName, "", 0, 0, out var line) ? line
            : area.cleared.Keep("🎉 Finished all waves in '" + area.areaName + "'. Area is now clear.", area.areaName, "", 0, 0);

    SpawnArea? Find(string areaName)
    {
        foreach (var area in spawnAreas)
            if (area.areaName == areaName) return area;
        return null;
    }

    /// <summary>Whether one of <see cref="spawnAreas"/> has this name, so that a start of it runs.</summary>
    public bool HasArea(string areaName) => Find(areaName) != null;

    public void StartSpawningInArea(string areaName)
    {
        if (!_canspawnagain && activeAreas.Contains(areaName))
        {
            Log.Warning("⚠️ Spawning already started in '" + areaName + "'");
            return;
        }
        // An unknown name is not remembered as started: a later start, once the area exists, still runs.
        if (Find(areaName) is null)
        {
            Log.Warning("❌ Area '" + areaName + "' not found.");
            return;
        }
        activeAreas.Add(areaName);
        currentWaveIndex.TryAdd(areaName, 0);
        StartNextWave(areaName);
    }

    public void StartNextWave(string areaName)
    {
        var area = Find(areaName);
        if (area is null)
        {
            Log.Warning("❌ Area '" + areaName + "' not found.");
            return;
        }
        int index = currentWaveIndex.GetValueOrDefault(areaName, 0);
        if (index >= area.waves.Count)
        {
            // In repeat mode the index stays at 0, so this is an area without any wave to repeat.
            if (_canspawnagain) Log.Warning("⚠️ Area '" + areaName + "' has no wave to repeat.");
            else Log.Info(AllDoneLine(area));
            return;
        }
        var wave = area.waves[index];
        int total = Total(wave);
        // A repeated start adds its wave to the enemies of the runs still alive, so the count is always what is left
        // to kill and cannot fall below zero; otherwise it is the new wave's total.
        if (_canspawnagain) aliveEnemiesCount[areaName] = aliveEnemiesCount.GetValueOrDefault(areaName) + total;
        else
        {
            aliveEnemiesCount[areaName] = total;
            currentWaveIndex[areaName] = index + 1;
        }
        Log.Info(StartingLine(area, index, total));
        StartRoutine(SpawnWave(area, wave));
    }

    /// <summary>The timed routine of one wave, to start: a pause, then its rounds (one enemy on every spawn point of
    /// the area at once, a pause after each round).</summary>
    public RoutineSteps SpawnWave(SpawnArea area, Wave wave)
    {
        var run = waveRuns.Take();
        run.area = area;
        run.wave = wave;
        return run;
    }

    // PERF: a wave's routine is kept steps, one for each wave running at once (areas run side by side, and a repeated
    // start runs beside the last), so starting a wave makes no iterator.
    readonly RoutineStepsPool<WaveRun> waveRuns;

    sealed class WaveRun(SimpleEnemySpawner spawner) : RoutineSteps
    {
        public SpawnArea area = null!;
        public Wave wave = null!;
        int group, placed;

        protected override void OnStart() => group = placed = 0;

        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                wait = Wait.Seconds(PauseBeforeWave);
                return true;
            }
            for (; group < wave.enemyGroups.Count; group++, placed = 0)
            {
                var g = wave.enemyGroups[group];
                if (placed >= g.count) continue;
                int n = area.spawnPoints.Count;
                if (n == 0)
                {
                    // Nowhere to place them: the rest of the group never comes, and is counted off so the wave can end.
                    int missing = g.count - placed;
                    Log.Warning($"⚠️ Area '{area.areaName}' has no spawn points: {missing} '{g.enemyID}' cannot be placed.");
                    spawner.CountOff(area.areaName, missing);
                    continue;
                }
                for (int i = 0; i < n && placed < g.count; i++, placed++)
                {
                    var point = area.spawnPoints[i];
                    if (!point.Exists()) { spawner.CountOff(area.areaName, 1); continue; }
                    var placement = spawner.spawned.Place(area.areaName, g.enemyID, point, out _);
                    if (placement == SpawnedEnemies.Placement.WithoutHealth) Log.Warning(SpawnedEnemies.NotCounted(g.enemyID));
                    if (placement != SpawnedEnemies.Placement.Counted) spawner.CountOff(area.areaName, 1);
                }
                wait = Wait.Seconds(spawner.roundSpawnDelay);
                return true;
            }
            wait = null;
            return false;
        }
    }

    public void OnEnemyKilled(string areaName, string enemyID, GameObject enemy)
    {
        EnemyPool.Instance?.ReturnEnemy(enemyID, enemy);
        CountOff(areaName, 1);
    }

    /// <summary>Takes enemies off the area's count (a kill, or enemies that could not be placed); the wave ends at zero.</summary>
    void CountOff(string areaName, int enemies)
    {
        if (!aliveEnemiesCount.TryGetValue(areaName, out int left) || left <= 0) return;
        left = Math.Max(0, left - enemies);
        aliveEnemiesCount[areaName] = left;
        if (left > 0) return;
        var area = Find(areaName);
        if (_canspawnagain)
        {
            Log.Info(area != null ? RepeatDoneLine(area) : "🔁 Repeat mode: wave completed in '" + areaName + "'. Awaiting external trigger.");
            return;
        }
        if (area != null && currentWaveIndex.GetValueOrDefault(areaName) >= area.waves.Count) OnAllWavesCompleted(areaName);
        else StartNextWave(areaName);
    }

    public void OnAllWavesCompleted(string areaName)
    {
        if (!_Runlastwavefunction) return;
        var area = Find(areaName);
        Log.Info(area != null ? ClearedLine(area) : "🎉 Finished all waves in '" + areaName + "'. Area is now clear.");
        if (Npc.Exists()) Npc!.SetActive(true);
        var audio = SceneServices.FindAudioPool();
        if (audio.Exists()) audio!.PlayHitSound(clip, 1.0f, 0.05f, true);
        var inventory = SceneServices.FindInventory();
        if (inventory.Exists()) inventory!.ItemGainActive(Messagepop, _iconwhenwavecompleter, false, false, false);
        else Log.Warning($"{Name}: no inventory to show \"{Messagepop}\".");
    }

    public Transform? GetRandomSpawnPoint(SpawnArea area) =>
        area.spawnPoints.Count == 0 ? null : area.spawnPoints[Rng.Range(0, area.spawnPoints.Count)];

    public void AddSpawnPoint(string areaName, Transform point)
    {
        var area = Find(areaName);
        if (area is null || area.spawnPoints.Contains(point)) return;
        area.spawnPoints.Add(point);
    }

    /// <summary>
    /// An area's wave is out at once, and the bodies of the wave before it may still be falling (out of the pool, the
    /// kill already counted) when it comes a pause later: two waves in a row count together. Areas may run together.
    /// In repeat mode a start adds a first wave to the runs still alive, so an area counts that twice there (the
    /// ambush's start and the one a check later).
    /// </summary>
    public void AddPeakDemand(Dictionary<string, int> peak)
    {
        foreach (var area in spawnAreas)
            WaveEnemySpawner.AddPeakDemand(peak, [area], a => a.waves, w => w.enemyGroups, g => (g.enemyID, g.count), _canspawnagain ? 2 : 1);
    }

    /// <summary>An area without spawn points places nothing, and one without waves is over before it starts: a volume
    /// that starts either brings no fight.</summary>
    public void Validate(ValidationReport report)
    {
        foreach (var area in spawnAreas)
        {
            if (area.spawnPoints.Count == 0) report.Add(this, $"area '{area.areaName}' has no spawn points.");
            if (area.waves.Count == 0) report.Add(this, $"area '{area.areaName}' has no waves.");
        }
    }
}
