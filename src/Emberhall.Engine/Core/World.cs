namespace Emberhall.Engine;

/// <summary>How a world is set up.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The data folder for the store, saves and log; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>Also write log lines to stderr.</summary>
    public bool LogToStderr { get; init; }

    /// <summary>The log file; null for "emberhall.log" in the data folder (none without a data folder).</summary>
    public string? LogFile { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;
}

/// <summary>
/// One running game: its clock, random generator, log, store, scenes and engine systems.
/// <see cref="Current"/> is the world of the calling thread, which the static facades (Clock, Rng, Log,
/// Store, Scenes, Assets) forward to. Tests make their own world, so nothing leaks between them.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<WorldSystem> systems = new();
    readonly Dictionary<Type, WorldSystem> systemsByType = new();
    int activationHolds;
    bool disposed;

    public World() : this(new WorldOptions()) { }

    public World(WorldOptions options)
    {
        Options = options;
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Random = new RandomSource(options.Seed);
        NumberText.Warm();
        Log = new Logger(() => Clock.FrameCount);
        Log.AddSink(Memory);
        if (options.LogToStderr) Log.AddSink(new TextWriterLogSink(Console.Error));
        DataDir = options.DataDir;
        string? logFile = options.LogFile ?? (DataDir != null ? Path.Combine(DataDir, "emberhall.log") : null);
        if (logFile != null)
        {
            try { Log.AddSink(new FileLogSink(logFile)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Log file {logFile} cannot be written ({ex.Message}); logging to the console only.");
            }
        }
        Store = KeyValueStore.Open(DataDir, Log);
        Assets = new AssetRegistry(Log);
        Scheduler = new Scheduler(this);
        Destruction = new DestructionQueue(this);
        Scenes = new SceneManager(this);
        StartList = new WalkableList<Behaviour>(static b => b.StartIndex, static (b, i) => b.StartIndex = i);
        UpdateList = new WalkableList<Behaviour>(static b => b.UpdateIndex, static (b, i) => b.UpdateIndex = i);
        FixedUpdateList = new WalkableList<Behaviour>(static b => b.FixedUpdateIndex, static (b, i) => b.FixedUpdateIndex = i);
        LateUpdateList = new WalkableList<Behaviour>(static b => b.LateUpdateIndex, static (b, i) => b.LateUpdateIndex = i);
        MakeCurrent();
    }

    /// <summary>The world of the calling thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException(
        "No world is current on this thread: create a World (or call MakeCurrent) first.");

    public static World? CurrentOrNull => current;

    public WorldOptions Options { get; }
    public GameClock Clock { get; }
    public RandomSource Random { get; }
    public Logger Log { get; }
    public MemoryLogSink Memory { get; } = new();
    public KeyValueStore Store { get; }
    public AssetRegistry Assets { get; }
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public string? DataDir { get; }

    /// <summary>Device services (quit, open an address, vibrate); the desktop program may replace them.</summary>
    public PlatformServices Platform { get; set; } = new();

    /// <summary>Counts transform changes, so that systems mirroring transforms (physics) know when to look again.</summary>
    internal long TransformChanges;

    /// <summary>Transforms moved since physics last synced everything, each once, so that a query after a few moves
    /// syncs only what moved. Past <see cref="MovedCap"/> it stops recording and the next sync looks at everything.</summary>
    internal readonly List<Transform> MovedTransforms = new();
    internal bool MovedOverflow;
    long movedEpoch = 1;
    internal const int MovedCap = 4096;

    internal void NoteMoved(Transform t)
    {
        if (t.MovedEpoch == movedEpoch) return;
        t.MovedEpoch = movedEpoch;
        if (MovedTransforms.Count < MovedCap) MovedTransforms.Add(t);
        else MovedOverflow = true;
    }

    /// <summary>Everything moved so far has been synced: start a new list.</summary>
    internal void ForgetMoved()
    {
        MovedTransforms.Clear();
        MovedOverflow = false;
        movedEpoch++;
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InStep { get; private set; }

    internal DestructionQueue Destruction { get; }
    internal WalkableList<Behaviour> StartList { get; }
    internal WalkableList<Behaviour> UpdateList { get; }
    internal WalkableList<Behaviour> FixedUpdateList { get; }
    internal WalkableList<Behaviour> LateUpdateList { get; }
    internal List<Component> DeferredComponents { get; } = new();
    internal bool ActivationDeferred => activationHolds > 0;

    public void MakeCurrent() => current = this;

    #region Systems

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        return AddSystem(new T());
    }

    public bool TryGetSystem<T>(out T system) where T : WorldSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null!;
        return false;
    }

    /// <summary>Adds a ready-made system (one that needs constructor arguments, such as a device backend).</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        if (systemsByType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this world.");
        system.World = this;
        systemsByType[system.GetType()] = system;
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems.Insert(at, system);
        system.OnAttach();
        return system;
    }

    public IReadOnlyList<WorldSystem> Systems => systems;

    internal void OnSceneUnloading(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloading(scene);
    }

    internal void NotifyParentChanged(Transform t)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].ParentChanged(t);
    }

    #endregion

    #region Activation holds

    /// <summary>Holds Awake/OnEnable of new components until <see cref="ReleaseActivation"/> (scene and template builds).</summary>
    internal void HoldActivation() => activationHolds++;

    internal void ReleaseActivation()
    {
        if (--activationHolds == 0 && DeferredComponents.Count > 0) Lifecycle.FlushDeferred(this);
    }

    #endregion

    #region Update lists

    // Live behaviours, and those among them with each per-frame callback: the most that each list can hold at once.
    int behaviours, withUpdate, withFixedUpdate, withLateUpdate;

    internal void BehaviourAdded(BehaviourTypeInfo info)
    {
        StartList.Reserve(++behaviours);
        if (info.HasUpdate) UpdateList.Reserve(++withUpdate);
        if (info.HasFixedUpdate) FixedUpdateList.Reserve(++withFixedUpdate);
        if (info.HasLateUpdate) LateUpdateList.Reserve(++withLateUpdate);
    }

    internal void BehaviourRemoved(BehaviourTypeInfo info)
    {
        behaviours--;
        if (info.HasUpdate) withUpdate--;
        if (info.HasFixedUpdate) withFixedUpdate--;
        if (info.HasLateUpdate) withLateUpdate--;
    }

    internal void AddToUpdateLists(Behaviour b)
    {
        var info = b.TypeInfo ??= BehaviourTypeInfo.For(b.GetType());
        if (info.HasUpdate) UpdateList.Add(b);
        if (info.HasFixedUpdate) FixedUpdateList.Add(b);
        if (info.HasLateUpdate) LateUpdateList.Add(b);
    }

    internal void RemoveFromUpdateLists(Behaviour b)
    {
        UpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        LateUpdateList.Remove(b);
    }

    #endregion

    public void Dispose()
    {
        if (disposed) return;
        MakeCurrent();
        // The world's objects end with it: OnDisable and OnDestroy run, so scene services drop their static handles.
        OnSceneUnloading(Scenes.ActiveScene);
        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray()) Lifecycle.DestroyObject(root);
        Destruction.Clear();
        disposed = true;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            try { systems[i].Shutdown(); }
            catch (Exception ex) { Log.Error($"{systems[i].GetType().Name} shutdown: {ex.Message}"); }
        }
        Store.Flush();
        Log.Dispose();
        if (current == this) current = null;
    }
}
