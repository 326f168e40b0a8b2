/*
 * Checks how AtomicFile replaces a file while keeping the one before it, and how it copies a
 * damaged file aside under a free name, using real files in a TempDir.
 */
namespace Emberhall.Engine.Tests.Storage;

// Writes through the process-wide hook that the store tests set; kept out of their way.
[Collection(nameof(StoreTests))]
public class AtomicFileTests
{
    [Fact]
    public void A_replacing_write_keeps_the_file_it_replaces_and_a_first_write_keeps_none()
    {
        using var dir = new TempDir();
        string path = dir.File("slot.json"), previous = dir.File("slot.json.bak");
        AtomicFile.WriteAllBytes(path, "one"u8, keepPreviousAs: previous);
        Assert.False(File.Exists(previous));
        AtomicFile.WriteAllBytes(path, "two"u8, keepPreviousAs: previous);
        // The third write puts "two" in the backup over "one": just one earlier version is kept.
        AtomicFile.WriteAllBytes(path, "three"u8, keepPreviousAs: previous);
        Assert.Equal(("three", "two"), (File.ReadAllText(path), File.ReadAllText(previous)));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_copy_kept_aside_leaves_the_file_and_is_made_once_per_content()
    {
        using var dir = new TempDir();
        string path = dir.File("slot.json");
        File.WriteAllText(path, "broken");
        Assert.Equal(path + ".corrupt", AtomicFile.KeepCopyAside(path));
        // Unchanged content gets the name of its existing copy back; only new content moves on to
        // ".corrupt.2".
        Assert.Equal(path + ".corrupt", AtomicFile.KeepCopyAside(path));
        File.WriteAllText(path, "broken otherwise");
        Assert.Equal(path + ".corrupt.2", AtomicFile.KeepCopyAside(path));
        Assert.Equal(("broken", "broken otherwise", "broken otherwise"),
            (File.ReadAllText(path + ".corrupt"), File.ReadAllText(path + ".corrupt.2"), File.ReadAllText(path)));
        // A missing file gives null rather than an exception.
        Assert.Null(AtomicFile.KeepCopyAside(dir.File("missing.json")));
    }
}
