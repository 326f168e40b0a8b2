using Emberhall.Engine;

namespace Emberhall.Game.Flow.Save;

/// <summary>
/// The save folder of a world that keeps nothing on disk (tests, tools): a private folder under the system's temp
/// folder, removed with the world, so worlds side by side never see each other's slots.
/// </summary>
internal sealed class ScratchSaveFolder : WorldSystem
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "emberhall-saves-" + Guid.NewGuid().ToString("N"));

    public string Saves => Path.Combine(Root, SaveSystem.FolderName);

    protected override void Shutdown()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder in temp that outlives its world is harmless.
        }
    }
}
