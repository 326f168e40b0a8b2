/*
 * Follows values from the Store through Flush into prefs.json and back in a later World, and
 * checks what happens when a write fails, the file or a single entry cannot be read, or the folder
 * cannot be written. The static Store calls name no world and work on the one that is open, while
 * world.Store addresses a given world. Failures are expected to show as a return value and a log
 * entry, not as an exception, so the tests read world.Memory as well as the files.
 */
namespace Emberhall.Engine.Tests.Storage;

// The atomic-write hook is process-wide, so these tests do not run in parallel with each other.
[Collection(nameof(StoreTests))]
public class StoreTests
{
    [Fact]
    public void Values_survive_a_flush_and_a_new_world()
    {
        using var dir = new TempDir();
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            Store.SetInt("CurrentSlot", 2);
            Store.SetFloat("MasterVolume", -12.5f);
            // The dash and curly quotes lie outside ASCII, so this also checks that the text
            // encoding survives the round trip.
            Store.SetString("PlayerName", "Aurelian – the ’bold’");
            Store.SetInt("Gone", 1);
            // Set and deleted before the flush, so the key must not reach the next world through
            // the file.
            Store.DeleteKey("Gone");
            Assert.True(Store.Flush());
        }
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            Assert.Equal(2, Store.GetInt("CurrentSlot", -1));
            Assert.Equal(-12.5f, Store.GetFloat("MasterVolume"));
            Assert.Equal("Aurelian – the ’bold’", Store.GetString("PlayerName", "Player"));
            Assert.False(Store.HasKey("Gone"));
            // A key read as the wrong type gives the default, as an unset key does.
            Assert.Equal(7, Store.GetInt("PlayerName", 7));
        }
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        using var dir = new TempDir();
        using var world = new World(new WorldOptions { DataDir = dir.Path });
        Store.SetInt("CurrentSlot", 1);
        Store.Flush();
        string before = File.ReadAllText(dir.File("prefs.json"));

        Store.SetInt("CurrentSlot", 2);
        // Throws at the last moment before the new file would take the old one's place, which is
        // how the test imitates a crash in mid-write.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        // Flush must report the failure as false instead of letting the exception out. The hook is
        // static, so the finally has to clear it; left set, it would make later flushes in this
        // process fail too.
        try { Assert.False(Store.Flush()); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.Equal(before, File.ReadAllText(dir.File("prefs.json")));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("power cut"));
        Assert.True(Store.Flush()); // the change was not lost: the next flush writes it
        // The first world is still open here, so the value is read through again.Store rather than
        // the static Store.
        using var again = new World(new WorldOptions { DataDir = dir.Path });
        Assert.Equal(2, again.Store.GetInt("CurrentSlot"));
    }

    /// <summary>
    /// The first case is not JSON at all; the second is valid JSON whose root is an array instead
    /// of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string contents)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), contents);
        // The first free name is already taken by other content, so the new copy must go to
        // ".corrupt.2" and leave this one untouched.
        File.WriteAllText(dir.File("prefs.json.corrupt"), "an older corrupt file");
        using var world = new World(new WorldOptions { DataDir = dir.Path });

        Assert.False(world.Store.HasKey("CurrentSlot"));
        Assert.Equal(contents, File.ReadAllText(dir.File("prefs.json.corrupt.2")));
        Assert.Equal("an older corrupt file", File.ReadAllText(dir.File("prefs.json.corrupt")));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept as prefs.json.corrupt.2"));

        world.Store.SetInt("CurrentSlot", 0);
        // A bad file does not stop the store from saving: it can be filled and flushed in the same
        // run.
        Assert.True(world.Store.Flush());
        Assert.True(File.Exists(dir.File("prefs.json")));
    }

    /// <summary>
    /// In order: text for an int, no object at all, a missing value, an unknown type, a number for
    /// a string, and a fraction for an int.
    /// </summary>
    [Theory]
    [InlineData("{\"type\": \"int\", \"value\": \"two\"}")]
    [InlineData("3")]
    [InlineData("{\"type\": \"float\"}")]
    [InlineData("{\"type\": \"colour\", \"value\": 1}")]
    [InlineData("{\"type\": \"string\", \"value\": 12}")]
    [InlineData("{\"type\": \"int\", \"value\": 1.5}")]
    public void A_malformed_entry_is_dropped_alone_and_the_original_kept_aside(string badEntry)
    {
        using var dir = new TempDir();
        // With two dollar signs single braces are plain JSON text, and {{badEntry}} is the one
        // place filled in. The bad entry comes first, so the three after it show that reading goes
        // on past it.
        string contents = $$"""
            {
              "Input.Binding.Attack": {{badEntry}},
              "MasterVolume": {"type": "float", "value": -12.5},
              "PlayerName": {"type": "string", "value": "Aldric"},
              "CurrentSlot": {"type": "int", "value": 2}
            }
            """;
        File.WriteAllText(dir.File("prefs.json"), contents);
        using (var world = new World(new WorldOptions { DataDir = dir.Path }))
        {
            Assert.False(world.Store.HasKey("Input.Binding.Attack"));
            Assert.Equal(-12.5f, world.Store.GetFloat("MasterVolume"));
            Assert.Equal("Aldric", world.Store.GetString("PlayerName"));
            Assert.Equal(2, world.Store.GetInt("CurrentSlot"));
            Assert.Single(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Input.Binding.Attack\""));
            // The copy holds the whole file as it was, bad entry included, because the flush below
            // rewrites prefs.json without it.
            Assert.Equal(contents, File.ReadAllText(dir.File("prefs.json.corrupt")));
            Assert.True(world.Store.Flush());
        }
        // The cleaned file reads back whole, with nothing more to warn about.
        using var again = new World(new WorldOptions { DataDir = dir.Path });
        Assert.Equal(2, again.Store.GetInt("CurrentSlot"));
        Assert.DoesNotContain(again.Memory.Entries, e => e.Level == LogLevel.Warning);
        // The second, clean load must not have replaced the copy kept of the broken file.
        Assert.Equal(contents, File.ReadAllText(dir.File("prefs.json.corrupt")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_leaves_an_in_memory_store()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows())
        {
            // root writes anywhere; a file where the folder should be is unwritable for everyone.
            using var dir = new TempDir();
            File.WriteAllText(dir.File("blocked"), "");
            AssertInMemory(dir.File("blocked"));
            return;
        }
        using var ro = new TempDir();
        // Read and execute without write: the folder can be entered and listed, but no file can be
        // made in it. TempDir gives the write permission back on disposal, so the folder can still
        // be removed.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ro.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        AssertInMemory(ro.Path);

        static void AssertInMemory(string dataDir)
        {
            using var world = new World(new WorldOptions { DataDir = dataDir, LogFile = null });
            Assert.False(world.Store.IsPersistent);
            Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be written"));
            world.Store.SetInt("CurrentSlot", 1);
            Assert.Equal(1, world.Store.GetInt("CurrentSlot"));
            // Without a file behind it Flush still returns true, so callers need no special case
            // for an in-memory store.
            Assert.True(world.Store.Flush());
            world.Step(0.02f); // the game runs on
        }
    }
}
