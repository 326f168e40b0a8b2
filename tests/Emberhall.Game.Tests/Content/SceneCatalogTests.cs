/*
 * Runs every scene the game lists and checks its content, then proves on small hand-made trees
 * that the content check reports the right problems. The scene theories take their rows from
 * `GameContent.SceneNames`, so a scene added to that list is covered without a change here. The
 * other tests build a few objects with chosen mistakes and compare `ContentValidator.Validate`
 * with the exact messages. Wording, object paths and the order of messages are therefore all part
 * of what is checked.
 */
using Emberhall.Content;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Interactables;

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
        // Anything logged at a level other than Info fails the scene, so a mere warning is enough.
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_default_scene_is_registered()
    {
        using var world = new World();
        GameContent.Register(world);
        Assert.Contains(GameContent.DefaultScene, world.Scenes.SceneNames);
        // Equality, not just containment: a scene registered but missing from the list would
        // escape the theories above.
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
        // The blade carries two mistakes: its tag calls for a `sword` component, and its collider
        // is left solid instead of being a trigger.
        var blade = new GameObject("Blade") { Tag = HitTags.Hit };
        blade.Transform.SetParent(enemy.Transform);
        blade.AddComponent<BoxCollider>();
        var claw = new GameObject("Claw") { Tag = HitTags.EnemyHit };
        claw.Transform.SetParent(enemy.Transform);
        // The claw's collider is right, so only its damage range is reported.
        claw.AddComponent<SphereCollider>().IsTrigger = true;
        var range = claw.AddComponent<EnemyHit>();
        range._Hit1 = 9;
        range._Hit2 = 3;
        // `Grunt/Claw` comes before `Grunt/Blade` although the blade was added first, because the
        // claw's problem is found by its component and the blade's by the tree rules.
        Assert.Equal(
        [
            // each component's own check first, then the rules over the whole tree
            "Grunt: a health without its AI (BossEnmeyAi).",
            "Grunt/Claw: damage range 9..3 is upside down.",
            "Grunt/Blade: tagged \"Hit\" without a damage range (sword).",
            "Grunt/Blade: a hitbox without a trigger collider.",
        ], ContentValidator.Validate(enemy));
    }

    [Theory]
    [InlineData("sword", "Blade: damage range 7..2 is upside down.")]
    [InlineData("boss", "Blade: a health without its AI (BossEnmeyAi).")]
    [InlineData("sound", null)]
    public void A_component_states_its_own_invariant(string piece, string? problem)
    {
        using var world = new World();
        var go = new GameObject("Blade") { Tag = HitTags.Hit };
        go.AddComponent<BoxCollider>().IsTrigger = true;
        // Tag, trigger and `sword` are in order in every case, so the one problem reported comes
        // from the piece under test.
        var range = go.AddComponent<sword>();
        (range._hit1, range.hit2) = piece == "sword" ? (7, 2) : (2, 7);
        if (piece == "boss") go.AddComponent<BossHealth>();
        // A health together with its AI is sound, so nothing may be reported.
        if (piece == "sound") { go.AddComponent<BossHealth>(); go.AddComponent<BossEnmeyAi>(); }
        Assert.Equal(problem is null ? [] : [problem], ContentValidator.Validate(go));
    }

    [Theory]
    [InlineData("Iron Key", true, null)]
    [InlineData("Brass Key", true, "Keep/Gate: wants 'Iron Key', which no chest gives.")]
    [InlineData("Iron Key", false, "Keep/Gate: wants 'Iron Key', which no chest gives.")] // a skill, not a key item
    public void The_content_check_names_a_lock_whose_key_no_chest_gives(string chestGives, bool pickItem, string? problem)
    {
        using var world = new World();
        var keep = new GameObject("Keep");
        var gate = new GameObject("Gate");
        gate.Transform.SetParent(keep.Transform);
        gate.AddComponent<KeyChecker>()._ItemCheckName = "Iron Key";
        var chest = new GameObject("Chest");
        chest.Transform.SetParent(keep.Transform);
        // Both the name and the kind of reward count: a chest giving "Iron Key" as a skill leaves
        // the gate without its key.
        var c = chest.AddComponent<Chest>();
        (c._rewardName, c._AddPickItem, c._AddSkill) = (chestGives, pickItem, !pickItem);
        Assert.Equal(problem is null ? [] : [problem], ContentValidator.Validate(keep));
    }

    [Fact]
    public void The_content_check_names_waves_that_could_never_clear()
    {
        using var world = new World();
        var root = new GameObject("Encounter");
        var poolGo = new GameObject("Pool");
        poolGo.Transform.SetParent(root.Transform);
        // The pool's type is added while its object is inactive, so the pool is never active with
        // an empty list.
        poolGo.SetActive(false);
        var pool = poolGo.AddComponent<EnemyPool>();
        // The template's build step does nothing, so a Scarecrow comes out without enemy health,
        // and the wave would wait for kills that are never counted.
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Scarecrow", prefab = new ObjectTemplate("Scarecrow", _ => { }), initialPoolSize = 1 });
        poolGo.SetActive(true);
        var managerGo = new GameObject("Waves");
        managerGo.Transform.SetParent(root.Transform);
        var manager = managerGo.AddComponent<SpawnAreaManager>();
        var wave = new SpawnAreaManager.Wave { waveName = "First" };
        wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = "Scarecrow", count = 2 });
        wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = "Ghost", count = 1 });
        // Nobody is in no pool either, but a group of zero enemies has nothing to spawn, so no
        // message is expected for it.
        wave.enemyGroups.Add(new SpawnAreaManager.EnemyGroup { enemyID = "Nobody", count = 0 });
        // No spawn points are given to the area, which accounts for the first message.
        var area = new SpawnAreaManager.SpawnArea { areaName = "Yard" };
        area.waves.Add(wave);
        manager.spawnAreas.Add(area);
        var triggerGo = new GameObject("Door");
        triggerGo.Transform.SetParent(root.Transform);
        // The only area is called "Yard", so this trigger names one that does not exist.
        triggerGo.AddComponent<WaveAreaTrigger>().AreaName = "Cellar";
        Assert.Equal(
        [
            "Encounter/Waves: area 'Yard' has no spawn points.",
            "Encounter/Waves: area 'Yard', wave 'First': 'Scarecrow' has no enemy health, so its kills are never counted.",
            "Encounter/Waves: area 'Yard', wave 'First': no enemy pool holds 'Ghost'.",
            "Encounter/Door: starts area 'Cellar', which no spawn area manager has.",
        ], ContentValidator.Validate(root));
    }
}
