using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>A world in its own data folder running the save soak scene, which has written all three slots once.</summary>
public sealed class SoakWorld : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "emberhall-save-bench-" + Guid.NewGuid().ToString("N"));
    public readonly World World;

    public SoakWorld()
    {
        World = new World(new WorldOptions { DataDir = DataDir });
        GameContent.Register(World);
        if (!World.Scenes.Load(SaveSoakScene.Name)) throw new InvalidOperationException("no save soak scene");
        World.StepFrames(4, 1f / 60f); // Start, then a save into each slot
        World.Scenes.ActiveScene.RootObjects.First(o => o.GetComponent<SaveSoak>() != null).SetActive(false);
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
