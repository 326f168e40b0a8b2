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

    public static void WriteAllText(string path, string contents) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(contents));

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through "name.tmp", flushed to the disk before the
    /// rename over the target, so the target is always either the old file or the new one. With
    /// <paramref name="keepPreviousAs"/>, the file being replaced is kept under that name (and the target is never
    /// missing meanwhile).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? keepPreviousAs = null)
    {
        string tmp = path + ".tmp";
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(path);
        if (keepPreviousAs != null && File.Exists(path))
            File.Replace(tmp, path, keepPreviousAs, ignoreMetadataErrors: true);
        else
            File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Keeps a copy of an unreadable file beside it as "name.corrupt" (or "name.corrupt.2", …), leaving the file
    /// itself in place; a copy with the same bytes already kept is reused, so reading a damaged file again and again
    /// does not pile up copies. Returns the copy's path, or null when no copy could be made.
    /// </summary>
    public static string? KeepCopyAside(string path)
    {
        try
        {
            byte[] original = File.ReadAllBytes(path);
            string target = path + ".corrupt";
            for (int n = 2; File.Exists(target); n++)
            {
                if (SameBytes(target, original)) return target;
                target = $"{path}.corrupt.{n}";
            }
            File.WriteAllBytes(target, original);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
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
