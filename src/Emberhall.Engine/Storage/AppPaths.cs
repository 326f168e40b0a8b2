namespace Emberhall.Engine;

/// <summary>Where the game keeps its settings, saves and log.</summary>
public static class AppPaths
{
    public const string DataDirVariable = "EMBERHALL_DATA_DIR";

    /// <summary>
    /// The per-user data folder: <paramref name="overrideDir"/> (the --data-dir option) when given, else
    /// $EMBERHALL_DATA_DIR, else the platform's folder ($XDG_DATA_HOME/emberhall or ~/.local/share/emberhall,
    /// %APPDATA%\Emberhall, ~/Library/Application Support/Emberhall).
    /// </summary>
    public static string ResolveDataDir(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Emberhall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Emberhall");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "emberhall");
        return Path.Combine(home, ".local", "share", "emberhall");
    }

    /// <summary>The current world's data folder, or null for a world that keeps nothing on disk.</summary>
    public static string? PersistentDataPath => World.Current.DataDir;
}
