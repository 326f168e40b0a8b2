namespace Emberhall.Engine;

/// <summary>A background scene load: its progress, and whether it may activate when ready.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 1; it holds at 0.9 while activation is not allowed, as the scene is ready but waits.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the loaded scene waits; set it true to swap scenes at the end of a frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Frames the load still needs before it is ready (a stand-in for the disk work of a real load).</summary>
    internal int FramesLeft;
}

/// <summary>
/// Scenes registered by name as builders. Loading one destroys every object of the previous scene
/// (OnDisable, OnDestroy) and builds the new one; static values of the program survive.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<string> names = new();
    string? pendingLoad;
    SceneLoadOperation? backgroundLoad;
    Scene? building;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>Frames a background load takes before its scene is ready.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;

    public Scene ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene.Name;
    public IReadOnlyList<string> SceneNames => names;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = builder;
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene. Inside a frame the swap happens at the end of that frame; outside, at once.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"Scene \"{name}\" is not registered. Known scenes: {string.Join(", ", names)}.");
            return false;
        }
        if (world.InStep) pendingLoad = name;
        else LoadNow(name);
        return true;
    }

    /// <summary>Reloads the active scene.</summary>
    public bool Reload() => Load(ActiveScene.Name);

    /// <summary>Starts loading in the background; it activates at the end of a frame once ready and allowed.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"Scene \"{name}\" is not registered. Known scenes: {string.Join(", ", names)}.");
            return null;
        }
        backgroundLoad = new SceneLoadOperation(name) { FramesLeft = Math.Max(1, BackgroundLoadFrames) };
        return backgroundLoad;
    }

    /// <summary>End of frame: advance a background load and carry out a pending load.</summary>
    internal void EndOfFrame()
    {
        if (backgroundLoad is { } op)
        {
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (1f - op.FramesLeft / (float)Math.Max(1, BackgroundLoadFrames));
            }
            if (op.FramesLeft == 0 && op.AllowSceneActivation)
            {
                backgroundLoad = null;
                LoadNow(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
    }

    void LoadNow(string name)
    {
        var old = ActiveScene;
        world.OnSceneUnloading(old);
        // Destroy the previous scene's objects: OnDisable then OnDestroy for every behaviour.
        var roots = old.RootObjects.ToArray();
        foreach (var go in roots) Lifecycle.DestroyObject(go);
        old.IsLoaded = false;
        world.Destruction.Clear();

        var scene = new Scene(name);
        ActiveScene = scene;
        building = scene;
        world.HoldActivation();
        try
        {
            builders[name](scene);
        }
        catch (Exception ex)
        {
            world.Log.Error($"Building scene \"{name}\" failed: {ex}");
        }
        finally
        {
            building = null;
            world.ReleaseActivation();
        }
        world.Log.Info($"Scene loaded: {name}");
        SceneLoaded?.Invoke(scene);
    }

    internal GameObject? Find(Func<GameObject, bool> visit) => ActiveScene.Find(visit);

    internal List<GameObject> FindAll(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        ActiveScene.Find(go =>
        {
            if (match(go)) list.Add(go);
            return false;
        });
        return list;
    }
}

/// <summary>The current world's scenes.</summary>
public static class Scenes
{
    static SceneManager M => World.Current.Scenes;

    public static bool Load(string name) => M.Load(name);
    public static bool Reload() => M.Reload();
    public static SceneLoadOperation? LoadAsync(string name) => M.LoadAsync(name);
    public static Scene ActiveScene => M.ActiveScene;
    public static string ActiveSceneName => M.ActiveSceneName;
}
