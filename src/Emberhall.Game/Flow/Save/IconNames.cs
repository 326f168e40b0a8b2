using Emberhall.Engine;

namespace Emberhall.Game.Flow.Save;

/// <summary>
/// Icon pictures as save files name them: a plain name, served from "UI/Icons/" + name. A name read from a file
/// is outside input, so one that could leave the folder ("..", a separator, a rooted path) is refused.
/// </summary>
public static class IconNames
{
    public const string Folder = "UI/Icons/";

    /// <summary>The saved name of the picture a slot shows: its name inside the icon folder, or "" for no picture
    /// and for pictures that are not icons (an empty slot's background).</summary>
    public static string Of(Sprite? sprite)
    {
        if (sprite is null || !sprite.Name.StartsWith(Folder, StringComparison.Ordinal)) return "";
        string name = sprite.Name[Folder.Length..];
        return IsPlainName(name) ? name : "";
    }

    /// <summary>A name that stays inside the icon folder: no separators, no "." or "..", not rooted, no control characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
        if (Path.IsPathRooted(name)) return false;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        return AssetRegistry.IsValidPath(Folder + name);
    }

    /// <summary>The icon of that name, or null when there is none (silently: a missing picture keeps the current one).</summary>
    public static Sprite? Find(string name)
    {
        if (!IsPlainName(name)) return null;
        var assets = World.Current.Assets;
        string path = Folder + name;
        return assets.Contains(path) ? assets.Load<Sprite>(path) : null;
    }
}
