namespace Emberhall.Engine;

/// <summary>
/// Named in-memory resources (icons under "UI/Icons/", clips, meshes), registered by content at start-up
/// and served by path. Paths are folder names joined by '/'; one that leaves its folder is refused.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly Logger log;

    public AssetRegistry(Logger log) => this.log = log;

    public int Count => assets.Count;

    /// <summary>A valid path: non-empty segments separated by '/', none of them "." or "..", not rooted, no '\' or ':'.</summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path)) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length == 0) return false;
        return true;
    }

    public void Register<T>(string path, T asset) where T : class
    {
        if (!IsValidPath(path)) throw new ArgumentException($"Invalid asset path \"{path}\".", nameof(path));
        assets[path] = asset ?? throw new ArgumentNullException(nameof(asset));
    }

    /// <summary>The resource at <paramref name="path"/>, or null (with a logged error) when the path is refused or
    /// nothing of that type is there.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!IsValidPath(path))
        {
            log.Error($"Refused asset path \"{path}\".");
            return null;
        }
        if (assets.TryGetValue(path, out var a) && a is T t) return t;
        log.Error($"Asset not found: \"{path}\" ({typeof(T).Name}).");
        return null;
    }

    public bool Contains(string path) => IsValidPath(path) && assets.ContainsKey(path);

    /// <summary>Every path that starts with <paramref name="folder"/> (e.g. "UI/Icons/").</summary>
    public IEnumerable<string> PathsIn(string folder)
    {
        foreach (var key in assets.Keys)
            if (key.StartsWith(folder, StringComparison.Ordinal)) yield return key;
    }
}

/// <summary>The current world's resources.</summary>
public static class Assets
{
    public static T? Load<T>(string path) where T : class => World.Current.Assets.Load<T>(path);
    public static void Register<T>(string path, T asset) where T : class => World.Current.Assets.Register(path, asset);
}
