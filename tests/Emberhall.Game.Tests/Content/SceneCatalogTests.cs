using Emberhall.Content;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

public class SceneCatalogTests
{
    public static TheoryData<string> SceneNames => new(GameContent.SceneNames);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_a_second_without_errors(string scene)
    {
        using var world = new World();
        GameContent.Register(world);
        Assert.True(world.Scenes.Load(scene));
        world.StepSeconds(1f, 1f / 60f);
        Assert.Equal(scene, world.Scenes.ActiveSceneName);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_default_scene_is_registered()
    {
        using var world = new World();
        GameContent.Register(world);
        Assert.Contains(GameContent.DefaultScene, world.Scenes.SceneNames);
        Assert.Equal(GameContent.SceneNames, world.Scenes.SceneNames);
    }
}
