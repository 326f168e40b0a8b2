using Emberhall.Content;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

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

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_passes_the_content_check(string scene)
    {
        using var world = new World();
        GameContent.Register(world);
        world.Scenes.Load(scene);
        Assert.Empty(ContentValidator.Validate(world.Scenes.ActiveScene));
    }

    [Fact]
    public void The_content_check_names_each_broken_piece()
    {
        using var world = new World();
        var enemy = new GameObject("Grunt");
        enemy.AddComponent<EnemyHealth>();
        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.Transform.SetParent(enemy.Transform);
        blade.AddComponent<BoxCollider>();
        var claw = new GameObject("Claw") { Tag = HitTags.EnemyHit };
        claw.Transform.SetParent(enemy.Transform);
        claw.AddComponent<SphereCollider>().IsTrigger = true;
        var range = claw.AddComponent<EnemyHit>();
        range._Hit1 = 9;
        range._Hit2 = 3;
        Assert.Equal(
        [
            "Grunt: a health without its AI (BossEnmeyAi).",
            "Grunt/Blade: tagged \"Hit\" without a damage range (sword).",
            "Grunt/Blade: a hitbox without a trigger collider.",
            "Grunt/Claw: damage range 9..3 is upside down.",
        ], ContentValidator.Validate(enemy));
    }
}
