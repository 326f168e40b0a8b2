using Emberhall.Desktop.Scripting;
using Emberhall.Engine;

namespace Emberhall.Desktop.Hosting;

/// <summary>
/// Watches a run of the game from outside it, as the chapter benchmark measures the real headless run: told the world
/// once it holds the game's content (before the first scene loads), and each frame as it ends.
/// </summary>
public interface IRunObserver
{
    void WorldReady(World world);

    void FrameDone(World world);

    /// <summary>Told the run's script, when it plays one, before the first frame.</summary>
    void ScriptReady(ScriptedInput script) { }
}
