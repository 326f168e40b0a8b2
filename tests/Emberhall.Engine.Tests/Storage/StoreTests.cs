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
            Store.SetString("PlayerName", "Aurelian – the ’bold’");
            Store.SetInt("Gone", 1);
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
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try { Assert.False(Store.Flush()); }
        finally { AtomicFile.BeforeRename = null; }

        Assert.Equal(before, File.ReadAllText(dir.File("prefs.json")));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("power cut"));
        Assert.True(Store.Flush()); // the change was not lost: the next flush writes it
        using var again = new World(new WorldOptions { DataDir = dir.Path });
        Assert.Equal(2, again.Store.GetInt("CurrentSlot"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"CurrentSlot\": {\"type\": \"int\", \"value\": \"two\"}}")]
    [InlineData("{\"CurrentSlot\": 3}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string contents)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), contents);
        File.WriteAllText(dir.File("prefs.json.corrupt"), "an older corrupt file");
        using var world = new World(new WorldOptions { DataDir = dir.Path });

        Assert.False(world.Store.HasKey("CurrentSlot"));
        Assert.Equal(contents, File.ReadAllText(dir.File("prefs.json.corrupt.2")));
        Assert.Equal("an older corrupt file", File.ReadAllText(dir.File("prefs.json.corrupt")));
        Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept as prefs.json.corrupt.2"));

        world.Store.SetInt("CurrentSlot", 0);
        Assert.True(world.Store.Flush());
        Assert.True(File.Exists(dir.File("prefs.json")));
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
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(ro.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        AssertInMemory(ro.Path);

        static void AssertInMemory(string dataDir)
        {
            using var world = new World(new WorldOptions { DataDir = dataDir, LogFile = null });
            Assert.False(world.Store.IsPersistent);
            Assert.Contains(world.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be written"));
            world.Store.SetInt("CurrentSlot", 1);
            Assert.Equal(1, world.Store.GetInt("CurrentSlot"));
            Assert.True(world.Store.Flush());
            world.Step(0.02f); // the game runs on
        }
    }
}
