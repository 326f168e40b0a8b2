/*
 * Checks the layer around the engine: which addresses reach the platform, when a host stops its
 * loop, and when scripted events run. A recording platform stands in for the real one, and fixed
 * time steps replace the clock, so frame counts can be predicted exactly.
 */
namespace Emberhall.Engine.Tests.Hosting;

public class HostingTests
{
    sealed class RecordingPlatform : PlatformServices
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Only notes the address, so the test opens no browser and can tell a refused address from
        /// a launched one.
        /// </summary>
        protected override void Launch(string url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.org/channel", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var world = new World();
        var platform = new RecordingPlatform();
        world.Platform = platform;
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? [url] : [], platform.Opened);
        Assert.Equal(!opened, world.Memory.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    sealed class Quitter : Behaviour
    {
        protected internal override void Update()
        {
            if (World.Clock.FrameCount == 5) Application.Quit();
        }
    }

    [Fact]
    public void The_host_stops_after_the_frame_in_which_the_game_quits_and_flushes_the_store()
    {
        using var dir = new TempDir();
        using var world = new World(new WorldOptions { DataDir = dir.Path });
        new GameObject("q").AddComponent<Quitter>();
        // Gives the store something to write; the file is checked while the world is still alive,
        // so disposing it cannot be what wrote the file.
        world.Store.SetInt("CurrentSlot", 1);
        var host = new GameHost(world, new FixedFrameTimer(0.02f));
        host.Run(new GameHostOptions { MaxFrames = 100 });
        // Quit is called during frame 5, which still counts as run, and the limit of 100 is not
        // reached.
        Assert.Equal(5, host.FramesRun);
        Assert.True(File.Exists(dir.File("prefs.json")));
    }

    [Fact]
    public void Script_events_fire_before_the_frame_they_name()
    {
        using var world = new World();
        var seen = new List<(string, int)>();
        var host = new HeadlessHost(world, 0.1f);
        // With steps of 0.1, time 0.5 is reached by frame 5, so that event runs while the frame
        // count is still 4.
        host.Script.AtFrame(3, w => seen.Add(("frame", w.Clock.FrameCount)))
                   .AtTime(0.5, w => seen.Add(("time", w.Clock.FrameCount)));
        host.StepFrames(8);
        Assert.Equal([("frame", 2), ("time", 4)], seen); // run just before frames 3 and 5
        Assert.True(host.Script.Finished);
    }
}
