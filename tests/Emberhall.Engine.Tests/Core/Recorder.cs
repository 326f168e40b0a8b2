using System.Collections;

namespace Emberhall.Engine.Tests.Core;

/// <summary>A behaviour that writes each callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    // Awake runs inside AddComponent, so the journal and id to use are set up before the component exists.
    [ThreadStatic] public static List<string>? NextJournal;
    [ThreadStatic] public static string? NextId;

    public List<string> Journal = NextJournal ?? new();
    public string Id = NextId ?? "r";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;

    void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("step0");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"step{i + 1}@{World.Clock.FrameCount}");
        }
    }
}
