using Emberhall.Engine;

namespace Emberhall.Game.Registry;

/// <summary>
/// The world's memory of where its shared services are, for scenes without a published registry: a walk of the
/// scene at most once per frame and kind, however many callers still miss the service. It lives and ends with its world.
/// </summary>
internal sealed class SceneServiceLookup : WorldSystem
{
    sealed class Entry
    {
        public int Frame = -1;
        public Component? Found;
    }

    readonly Dictionary<Type, Entry> entries = new();

    // PERF: a crowd of enemies in a scene without a loot spawner would otherwise walk the scene once each, every frame.
    public T? Find<T>() where T : Component
    {
        if (!entries.TryGetValue(typeof(T), out var e)) entries[typeof(T)] = e = new Entry();
        int frame = World.Clock.FrameCount;
        if (e.Frame != frame || (e.Found != null && !e.Found.Exists()))
        {
            e.Frame = frame;
            e.Found = GameObject.FindObjectOfType<T>();
        }
        return (T?)e.Found;
    }
}
