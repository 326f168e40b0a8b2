using System.Text;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 copies of the strings drawn, made once per string: raylib takes C strings, and converting
/// every label every frame would allocate.
/// </summary>
sealed class Utf8Cache
{
    readonly Dictionary<string, byte[]> cache = new(StringComparer.Ordinal);

    public byte[] Get(string s)
    {
        if (cache.TryGetValue(s, out var bytes)) return bytes;
        // PERF: bounded; texts that change every frame (timers) would otherwise pile up.
        if (cache.Count > 4096) cache.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        cache[s] = bytes;
        return bytes;
    }
}
