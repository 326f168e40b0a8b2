using Emberhall.Engine;

namespace Emberhall.Content.Audio;

/// <summary>
/// The synthesized sounds saved in the data folder, so that later starts read them instead of making them again.
/// The file's name carries a version key (the identity of the build that made it): any change to the recipes
/// makes a new build and so a new file. The cache is derived data: a file that does not read back is replaced.
/// </summary>
public static class SoundCache
{
    const uint Magic = 0x53424D45; // "EMBS"

    public static string PathFor(string dataDir) =>
        Path.Combine(dataDir, "Cache", $"sounds-{typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId:N}.bin");

    /// <summary>The clips in the file, or null (with the reason) when it is missing, stale or damaged.</summary>
    public static Dictionary<string, AudioClip>? Load(string path, IReadOnlySet<string> expected, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadUInt32() != Magic) { problem = "not a sound cache"; return null; }
            int count = reader.ReadInt32();
            if (count != expected.Count) { problem = "a different set of sounds"; return null; }
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int rate = reader.ReadInt32(), channels = reader.ReadInt32(), length = reader.ReadInt32();
                if (length is < 0 or > 48000 * 120 || !expected.Contains(name)) { problem = $"an unexpected entry \"{name}\""; return null; }
                var samples = new float[length];
                var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan());
                if (reader.Read(bytes) != bytes.Length) { problem = "it ends early"; return null; }
                foreach (float s in samples)
                    if (!float.IsFinite(s)) { problem = $"damaged samples in \"{name}\""; return null; }
                clips[name] = new AudioClip(name, samples, channels, rate);
            }
            if (clips.Count != expected.Count) { problem = "a sound is missing"; return null; }
            return clips;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one; false (with the reason) when the folder cannot be written.</summary>
    public static bool Save(string path, IReadOnlyDictionary<string, AudioClip> clips, out string? problem)
    {
        problem = null;
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(fs))
            {
                writer.Write(Magic);
                writer.Write(clips.Count);
                foreach (var (name, clip) in clips)
                {
                    writer.Write(name);
                    writer.Write(clip.SampleRate);
                    writer.Write(clip.Channels);
                    writer.Write(clip.Samples.Length);
                    writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
                }
            }
            File.Move(tmp, path, overwrite: true);
            // Files of earlier builds are of no more use.
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "sounds-*.bin"))
                if (old != path) File.Delete(old);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }
}
