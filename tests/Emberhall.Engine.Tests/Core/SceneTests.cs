/*
 * Checks how a world swaps scenes. A test registers builder delegates under scene names, asks for
 * a load and then steps the world, because objects get their Start and Update calls, and loads
 * asked for inside a frame are carried out, only as frames run. Results are read through the
 * active scene name, GameObject.Find and the world's in-memory log.
 */
namespace Emberhall.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Belongs to the type and not to a scene, so it outlives a reload; the test that sets it puts
    /// back -1 at its end.
    /// </summary>
    static int restoredStage = -1;

    sealed class StageReader : Behaviour
    {
        /// <summary>
        /// Starts at -2, which differs from both -1 and 3, so a Start that never ran cannot pass
        /// for one that read the static.
        /// </summary>
        public int SeenAtStart = -2;
        protected internal override void Start() => SeenAtStart = restoredStage;
    }

    [Fact]
    public void A_static_value_set_before_Reload_is_seen_by_the_new_scene_Start()
    {
        using var world = new World();
        world.Scenes.Register("GameScene", _ => new GameObject("reader").AddComponent<StageReader>());
        world.Scenes.Load("GameScene");
        world.Step(0.02f);
        var first = GameObject.Find("reader")!;

        restoredStage = 3;
        world.Scenes.Reload();
        // Start of the rebuilt object runs during a step, so SeenAtStart must not be read before
        // this.
        world.Step(0.02f);

        Assert.True(first.IsDestroyed);
        var reader = GameObject.Find("reader")!.GetComponent<StageReader>()!;
        Assert.NotSame(first, reader.GameObject);
        Assert.Equal(3, reader.SeenAtStart);
        restoredStage = -1;
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        using var world = new World();
        world.Scenes.Register("A", _ => new GameObject("a").AddComponent<Loader>());
        world.Scenes.Register("B", _ => new GameObject("b"));
        world.Scenes.Load("A");
        // One step covers it all: Loader's Update asks for B, the assert after that request still
        // sees A, and the swap is done when Step returns.
        world.Step(0.02f);
        Assert.Equal("B", world.Scenes.ActiveSceneName);
        Assert.Null(GameObject.Find("a"));
    }

    sealed class Loader : Behaviour
    {
        protected internal override void Update()
        {
            Scenes.Load("B");
            Assert.Equal("A", Scenes.ActiveSceneName); // still the old scene inside the frame
        }
    }

    [Fact]
    public void A_background_load_waits_for_activation_and_reports_progress()
    {
        using var world = new World();
        world.Scenes.Register("Menu", _ => new GameObject("menu"));
        world.Scenes.Register("GameScene", _ => new GameObject("game"));
        world.Scenes.Load("Menu");
        world.Scenes.BackgroundLoadFrames = 4;
        var op = world.Scenes.LoadAsync("GameScene")!;
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Eight steps are more than the 4 background frames, so the load has had time to finish
        // and only the activation flag holds it at 0.9.
        for (int i = 0; i < 8; i++)
        {
            world.Step(0.02f);
            progress.Add(op.Progress);
        }
        Assert.Equal("Menu", world.Scenes.ActiveSceneName);
        Assert.Equal(0.9f, progress[^1], 3);
        // Sorting leaves the list unchanged only if progress never went down.
        Assert.True(progress.SequenceEqual(progress.Order()));
        op.AllowSceneActivation = true;
        world.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("GameScene", world.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("game"));
    }

    [Fact]
    public void An_unknown_scene_is_an_error_naming_the_known_ones()
    {
        using var world = new World();
        world.Scenes.Register("Menu", _ => { });
        Assert.False(world.Scenes.Load("Nope"));
        Assert.True(world.Memory.Contains("Scene \"Nope\" is not registered. Known scenes: Menu.", LogLevel.Error));
    }
}
