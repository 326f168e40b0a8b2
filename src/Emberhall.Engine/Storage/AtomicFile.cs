using System.Text;

namespace Emberhall.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the text goes to "name.tmp", is flushed to the
/// disk, and the temporary file is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs between the flush and the rename (a throw there simulates an interrupted write).</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string contents)
    {
        string tmp = path + ".tmp";
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(contents);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable file aside as "name.corrupt" (or "name.corrupt.2", … when that exists), so that
    /// nothing is ever lost or overwritten. Returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        string target = NextAsidePath(path);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies a file that is read only in part beside as "name.corrupt" (or the next free "name.corrupt.N"),
    /// so that its original stays whole once the readable part is written back. Returns the copy's path, or null.
    /// </summary>
    public static string? CopyAside(string path)
    {
        string target = NextAsidePath(path);
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string NextAsidePath(string path)
    {
        string target = path + ".corrupt";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt.{n}";
        return target;
    }
}
