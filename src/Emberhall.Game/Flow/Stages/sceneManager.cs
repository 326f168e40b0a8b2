using System.Collections;
using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// Moves the prince from stage to stage of the game scene: behind the loading panel it wakes the next stage's root,
/// puts him on its spawn point, hides the stage he left, saves when the stage is a checkpoint and then puts the
/// slot's saved progress back on him. When the scene starts it resumes a restart in progress, or the slot's stage,
/// or the first stage. It also restarts the scene and comes back to the current stage.
/// Invariant: one stage change runs at a time, and every change ends with the loading panel hidden, whether it
/// arrived or was abandoned (a missing root, spawn point or player is an error, never a panel up for ever).
/// </summary>
public sealed class sceneManager : Behaviour
{
    public const string CurrentSlotKey = "CurrentSlot";

    // Level Settings
    public Level[] _levels = [];
    public int levelIndex;
    // UI / Loading
    public GameObject? _LoadingPanel;
    public float _TimeBetweenLoad = 1f;
    /// <summary>Seconds a change waits for the spawn point and the player, and the restore for the inventory.</summary>
    public float _readyTimeout = 10f;

    /// <summary>Stage to come back to after a restart; kept by the world across the scene's reload.</summary>
    public static int stageIndexToRestore { get => Restore.StageIndex; set => Restore.StageIndex = value; }

    /// <summary>A restart is waiting for the reloaded scene.</summary>
    public static bool shouldRestoreStageOnReload { get => Restore.Pending; set => Restore.Pending = value; }

    static StageRestore Restore => World.Current.GetSystem<StageRestore>();

    Routine? change, restart;
    Level? waitingFor;
    float deadline;
    Func<bool>? spawnReadyOrLate, inventoryReadyOrLate;
    // The panel's bar: a span of the change's progress that fills over a wait.
    float progressFrom, progressTo, spanStart, spanSeconds;

    /// <summary>True while a stage change runs.</summary>
    public bool IsChanging => change != null;

    /// <summary>How far the change (or restart) shown by the loading panel has come, 0 to 1.</summary>
    public float LoadProgress
    {
        get
        {
            if (spanSeconds <= 0f) return progressTo;
            float t = Math.Clamp((Clock.Time - spanStart) / spanSeconds, 0f, 1f);
            return progressFrom + (progressTo - progressFrom) * t;
        }
    }

    int runSeed;
    bool progressRestored, restoreFailed;

    /// <summary>The random draws a stage starts with: the run's seed and the stage, whatever was drawn before it.</summary>
    public static int StageSeed(int runSeed, int stageIndex) => unchecked(runSeed * 1_000_003 + stageIndex * 7919 + 1);

    protected override void Start()
    {
        runSeed = GameObject.World.Random.Seed;
        if (shouldRestoreStageOnReload && stageIndexToRestore >= 0 && stageIndexToRestore < _levels.Length)
        {
            Log.Info("Restoring stage after reload: " + stageIndexToRestore.ToString(CultureInfo.InvariantCulture));
            shouldRestoreStageOnReload = false;
            Begin(_levels[stageIndexToRestore], null, levelIndex);
            return;
        }
        TryLoadFromSave();
    }

    protected override void OnDisable()
    {
        // Routines end with the component; a change cut short leaves no state behind.
        change = restart = null;
    }

    void TryLoadFromSave()
    {
        if (!ActiveSlot(out int slot))
        {
            LoadNextStage();
            return;
        }
        var data = SaveSystem.LoadFromSlot(slot);
        if (data == null || data.currentStageIndex < 0)
        {
            Log.Info("⏩ Skipping load: Stage is 0 or no valid save.");
            LoadNextStage();
            return;
        }
        foreach (var level in _levels)
            if (level != null && level._stageIndex == data.currentStageIndex)
            {
                Begin(level, null, levelIndex);
                return;
            }
        LoadNextStage();
    }

    /// <summary>Enters the stage after the current one, unless a change is already under way.</summary>
    public void LoadNextStage()
    {
        if (change != null)
        {
            Log.Info("⏩ A stage change is already under way; this call is ignored.");
            return;
        }
        int next = levelIndex + 1;
        if (next < 0 || next >= _levels.Length)
        {
            Log.Info("No more levels to load.");
            return;
        }
        int before = levelIndex;
        levelIndex = next;
        var previous = GetActiveStage();
        Begin(_levels[next], previous, before);
    }

    /// <summary>Restarts the scene and comes back to the current stage.</summary>
    public void OnClickRestoreCurrentStage()
    {
        if (restart != null) return;
        stageIndexToRestore = levelIndex;
        shouldRestoreStageOnReload = true;
        restart = StartRoutine(RestartSceneAndRestoreStage());
    }

    /// <summary>Reloads the scene at once; the new scene resumes from the save slot.</summary>
    public void OnClickLoadLastSave() => Scenes.Reload();

    void Begin(Level? level, GameObject? previous, int indexOnFailure)
    {
        if (change != null)
        {
            Log.Info("⏩ A stage change is already under way; this call is ignored.");
            return;
        }
        change = StartRoutine(loadNewLevel(level?.stagePrefab, level, previous, indexOnFailure));
    }

    GameObject? GetActiveStage()
    {
        foreach (var level in _levels)
            if (level?.stagePrefab is { } root && root.Exists() && root.ActiveSelf) return root;
        return null;
    }

    void SavePlayerStates(Level level)
    {
        var handler = ScriptReference.instance is { } r && r.Exists() ? r._SaveLoadHandler : null;
        if (handler.Exists()) handler!.SaveGame(level);
        else Log.Error("❌ No save handler in the scene; the checkpoint is not saved.");
    }

    void LoadPlayerStates(SaveData data)
    {
        var handler = ScriptReference.instance is { } r && r.Exists() ? r._SaveLoadHandler : null;
        if (handler.Exists()) handler!.LoadProgress(data);
    }

    readonly List<Component> sleepingParts = new();

    /// <summary>The parts of a stage (or of the prince) still asleep when it wakes (speakers who appear later) ready
    /// what their own first waking would make (their lines, bound animators, physics bodies, room in the render
    /// lists), behind the loading panel rather than in play.</summary>
    void PrepareSleepingParts(GameObject root)
    {
        root.GetComponentsInChildren(true, sleepingParts);
        // Bodies before the colliders they carry, so a collider on one makes no body of its own.
        foreach (var part in sleepingParts)
            if (part is Rigidbody body && !body.GameObject.ActiveInHierarchy) body.Prepare();
        foreach (var part in sleepingParts)
        {
            if (part is IPreparedWithStage own) own.PrepareWithStage();
            if (part.GameObject.ActiveInHierarchy) continue;
            switch (part)
            {
                case Animator animator: animator.Prepare(); break;
                case Collider collider: collider.Prepare(); break;
                case MeshRenderer renderer: renderer.Prepare(); break;
                case ParticleSystem particles: particles.Prepare(); break;
                case Light light: light.Prepare(); break;
                case TextMesh text: text.Prepare(); break;
            }
        }
        sleepingParts.Clear();
    }

    IEnumerator loadNewLevel(GameObject? stagePrefab, Level? level, GameObject? currentstage, int indexOnFailure)
    {
        if (stagePrefab.Exists()) Log.Info(stagePrefab!.Name);
        ShowPanel(true);
        Span(0f, 0.45f, _TimeBetweenLoad);
        yield return Wait.Seconds(_TimeBetweenLoad);

        if (!stagePrefab.Exists() || level == null)
        {
            Log.Error("Stage prefab is null.");
            Abandon(null, indexOnFailure);
            yield break;
        }
        bool wokenHere = !stagePrefab!.ActiveSelf;
        // Each stage plays from its own draws, so it plays the same from its start (a replay, a bug report, a
        // scripted run continued from a save) however the fights before it went.
        GameObject.World.Random.Reseed(StageSeed(runSeed, level._stageIndex));
        stagePrefab.SetActive(true);
        PrepareSleepingParts(stagePrefab);
        Span(0.5f, 0.5f, 0f);
        yield return null;

        waitingFor = level;
        deadline = Clock.Time + _readyTimeout;
        yield return Wait.Until(spawnReadyOrLate ??= () => SpawnReady(waitingFor) && PlayerOrNull() != null || Clock.Time >= deadline);
        var player = PlayerOrNull();
        if (!SpawnReady(level))
        {
            Log.Error($"❌ The spawn point of stage '{level.name}' never became ready; the stage change is abandoned.");
            Abandon(wokenHere ? stagePrefab : null, indexOnFailure);
            yield break;
        }
        if (player == null)
        {
            Log.Error("Player reference not found.");
            Abandon(wokenHere ? stagePrefab : null, indexOnFailure);
            yield break;
        }

        // The prince's parts stay as they are: the mover follows his transform, and a part switched off and on
        // again would lose its running routines (the skill and heal cooldowns) and miss its animation events.
        // So do the prince's own parts still asleep (a blade a skill shows), which no stage holds.
        PrepareSleepingParts(player);
        var at = level._PlayerPosition!.Position;
        player.Transform.Position = at;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Teleported to: ({at.X:0.00}, {at.Y:0.00}, {at.Z:0.00})"));
        Span(0.6f, 0.6f, 0f);
        yield return null;

        if (currentstage.Exists() && currentstage != stagePrefab) currentstage!.SetActive(false);
        // Only the current stage's root stays awake, whoever woke the others.
        foreach (var other in _levels)
            if (other?.stagePrefab is { } root && root != stagePrefab && root.Exists() && root.ActiveSelf) root.SetActive(false);
        levelIndex = level._stageIndex;
        // The slot's progress belongs to the scene's first stage (a Continue, a restart, a loaded save): applied on
        // a later stage change it would undo what the prince won since the last checkpoint. On that first entry
        // the checkpoint waits for it, so it records the prince the slot holds, not a fresh one.
        bool firstEntry = !progressRestored;
        progressRestored = true;
        if (!firstEntry) Checkpoint(level);

        Span(0.7f, 1f, _TimeBetweenLoad);
        yield return Wait.Seconds(_TimeBetweenLoad);
        ShowPanel(false);
        change = null;
        // The moment the player gets the stage: scripts and bug reports time what follows from here.
        Log.Info("▶️ Stage ready: " + stagePrefab.Name);
        if (firstEntry) StartRoutine(RestoreThenCheckpoint(level));
    }

    IEnumerator RestoreThenCheckpoint(Level level)
    {
        restoreFailed = false;
        yield return StartRoutine(LoadSaveAfterSceneReady());
        // A prince the slot's progress never reached must not be saved over it.
        if (restoreFailed) Log.Warning("🟡 The checkpoint is not saved: the slot's progress could not be applied.");
        else Checkpoint(level);
    }

    void Checkpoint(Level level)
    {
        if (!level.canSaveHere) return;
        if (!ActiveSlot(out int slot))
        {
            Log.Info("🟡 Skipping save — no save slot is active.");
            return;
        }
        var saved = SaveSystem.LoadFromSlot(slot);
        if (saved == null || saved.currentStageIndex < level._stageIndex) SavePlayerStates(level);
        else Log.Info(string.Create(CultureInfo.InvariantCulture, $"🟡 Skipping save — stage {level._stageIndex} already saved."));
    }

    IEnumerator LoadSaveAfterSceneReady()
    {
        if (!ActiveSlot(out int slot)) yield break;
        var data = SaveSystem.LoadFromSlot(slot);
        if (data == null || data.currentStageIndex <= 0) yield break;
        deadline = Clock.Time + _readyTimeout;
        yield return Wait.Until(inventoryReadyOrLate ??= () => InventoryReady() || Clock.Time >= deadline);
        if (!InventoryReady())
        {
            Log.Error("❌ The player's inventory never became ready; the saved progress is not applied.");
            restoreFailed = true;
            yield break;
        }
        LoadPlayerStates(data);
        Log.Info("✅ Loaded player, weapons, and skills after full scene load.");
    }

    IEnumerator RestartSceneAndRestoreStage()
    {
        ShowPanel(true);
        Span(0f, 1f, _TimeBetweenLoad);
        yield return Wait.Seconds(_TimeBetweenLoad);
        Scenes.Reload();
    }

    /// <summary>Gives up a change: the panel goes, the stage woken for it sleeps again, the index is as before.</summary>
    void Abandon(GameObject? wokenStage, int indexOnFailure)
    {
        if (wokenStage.Exists()) wokenStage!.SetActive(false);
        levelIndex = indexOnFailure;
        ShowPanel(false);
        change = null;
    }

    static bool SpawnReady(Level? level) =>
        level?._PlayerPosition is { } spawn && spawn.Exists() && spawn.GameObject.ActiveInHierarchy;

    static GameObject? PlayerOrNull()
    {
        var r = ScriptReference.instance;
        return r.Exists() && r!._Player.Exists() ? r._Player!.GameObject : null;
    }

    static bool InventoryReady()
    {
        var r = ScriptReference.instance;
        return r.Exists() && r!._Player.Exists() && r._inventory.Exists() && r._inventory!._slots != null && r._inventory._skillslots != null;
    }

    /// <summary>The slot "CurrentSlot" names; none when the key is absent or out of range.</summary>
    static bool ActiveSlot(out int slot) => SaveSystem.TryGetCurrentSlot(out slot);

    void ShowPanel(bool shown)
    {
        if (_LoadingPanel.Exists()) _LoadingPanel!.SetActive(shown);
    }

    void Span(float from, float to, float seconds)
    {
        (progressFrom, progressTo, spanStart, spanSeconds) = (from, to, Clock.Time, seconds);
    }
}
