/*
 * Runs ContentValidator.Validate over two small encounter scenes built in code under a root named
 * Hall. The first leaves pieces out of its spawners, pool entries and traps and compares the whole
 * list of findings, text and order included; the second fills those pieces in and expects an empty
 * list. Both make the World before any object and switch the enemy pool on after its types are
 * listed. Components refer to areas and enemies by plain strings, so the names must match exactly.
 */
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Traps;

namespace Emberhall.Game.Tests.Content;

public class EncounterValidationTests
{
    /// <summary>
    /// The name given here ends up in the findings, as in "Hall/Spawner", so renaming a child means
    /// changing the expected text too.
    /// </summary>
    static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform);
        return go;
    }

    [Fact]
    public void The_content_check_names_spawner_areas_that_are_missing_or_could_never_clear_and_traps_missing_their_pieces()
    {
        using var world = new World();
        var root = new GameObject("Hall");
        var poolGo = Child(root, "Pool");
        // The pool stays inactive while its component is added and its types are listed, so
        // activation finds a filled list; the finding for Hall/Pool/Statue_Pooled comes from an
        // instance made then.
        poolGo.SetActive(false);
        var pool = poolGo.AddComponent<EnemyPool>();
        // The empty build action leaves the Scarecrow without a health, so it draws the complaint
        // about uncounted kills but not the one about a health without its AI.
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Scarecrow", prefab = new ObjectTemplate("Scarecrow", _ => { }), initialPoolSize = 1 });
        // It dies by its health, but nothing in it could ever be sent after the prince.
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Statue", prefab = new ObjectTemplate("Statue", go => go.AddComponent<EnemyHealth>()), initialPoolSize = 1 });
        poolGo.SetActive(true);

        var manager = Child(root, "Areas").AddComponent<SpawnAreaManager>();
        // This one gap yields two findings: one on Hall/Areas itself and one on Hall/Waves, whose
        // 'Dais' entry refers to it by name.
        manager.spawnAreas.Add(new SpawnAreaManager.SpawnArea { areaName = "Dais" });

        var simple = Child(root, "Spawner").AddComponent<SimpleEnemySpawner>();
        // With no name set, this wave is reported by position as "wave 1", while the named one
        // further down appears as 'Knights'.
        var wave = new SimpleEnemySpawner.Wave();
        wave.enemyGroups.Add(new SimpleEnemySpawner.EnemyGroup { enemyID = "Ghost", count = 2 });
        simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "Court", waves = [wave] });
        // Well is the reverse of Court: it has a point but no waves, where Court has a wave but no
        // points.
        simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "Well", spawnPoints = [root.Transform] });

        var waves = Child(root, "Waves").AddComponent<WaveEnemySpawner>();
        var knights = new WaveEnemySpawner.Wave
        {
            waveName = "Knights",
            enemyGroups = [new WaveEnemySpawner.EnemyGroup { enemyID = "Scarecrow", count = 1 }, new WaveEnemySpawner.EnemyGroup { enemyID = "Statue", count = 1 }],
        };
        // Gallery is unknown to the manager, yet its wave is still examined, so this entry also
        // yields the Scarecrow and Statue findings.
        waves.areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Gallery", waves = [knights] });
        waves.areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Dais" });

        // The gate has a spawner that lacks the named area; the pit below names an existing area
        // but has no spawner.
        var near = Child(root, "Gate").AddComponent<EnemyspaenNearPlayer>();
        (near._AreaName, near._Area1spawnareamanager) = ("Cellar", simple);
        Child(root, "Pit").AddComponent<TraPTriggerEnemySpawner>()._Areaname = "Court";

        Child(root, "Saw").AddComponent<Traps_saw>();
        // One bare plate gives two findings, because the spikes and the trigger collider are
        // checked separately.
        Child(root, "Plate").AddComponent<spikeTrap>();
        Child(root, "Spikes").AddComponent<objectDisable>();
        Child(root, "SeeThrough").AddComponent<TransparencyController>();

        // The comparison is exact: nine findings from the components' own checks, then seven from
        // the tree-wide rules. An extra finding or a changed order fails it as surely as a missing
        // one.
        Assert.Equal(
        [
            // each component's own check first, in the hierarchy's order, then the rules over the whole tree
            "Hall/Pool/Statue_Pooled: a health without its AI (BossEnmeyAi).",
            "Hall/Spawner: area 'Court' has no spawn points.",
            "Hall/Spawner: area 'Well' has no waves.",
            "Hall/Pit: starts area 'Court' without a spawner.",
            "Hall/Saw: a saw without its waypoints.",
            "Hall/Plate: a spike trap without its spikes.",
            "Hall/Plate: a spike trap without a trigger collider to step into.",
            "Hall/Spikes: a collider window without its collider.",
            "Hall/SeeThrough: a see-through pass without its material.",
            "Hall/Areas: area 'Dais' has no spawn points.",
            "Hall/Spawner: area 'Court', wave 1: no enemy pool holds 'Ghost'.",
            "Hall/Waves: area 'Gallery' is not an area of any spawn area manager, so its enemies have nowhere to appear.",
            "Hall/Waves: area 'Gallery', wave 'Knights': 'Scarecrow' has no enemy health, so its kills are never counted.",
            "Hall/Waves: area 'Gallery', wave 'Knights': 'Statue' has no AI a spawner can alert, so from a spawn point out of its sight it may never come for the prince.",
            "Hall/Waves: area 'Dais' has no spawn points in its spawn area manager.",
            "Hall/Gate: starts area 'Cellar', which its spawner Hall/Spawner does not have.",
        ], ContentValidator.Validate(root));
    }

    [Fact]
    public void An_encounter_and_traps_with_every_piece_in_place_pass_the_content_check()
    {
        using var world = new World();
        var root = new GameObject("Hall");
        var poolGo = Child(root, "Pool");
        poolGo.SetActive(false);
        var pool = poolGo.AddComponent<EnemyPool>();
        // Having both the AI and the health answers the three complaints that the Scarecrow and
        // the Statue draw in the test above.
        var grunt = new ObjectTemplate("Grunt", go => { go.AddComponent<BossEnmeyAi>(); go.AddComponent<EnemyHealth>(); });
        pool.enemyTypes.Add(new EnemyPool.EnemyType { enemyID = "Grunt", prefab = grunt, initialPoolSize = 1 });
        poolGo.SetActive(true);
        var point = Child(root, "Point").Transform;

        var manager = Child(root, "Areas").AddComponent<SpawnAreaManager>();
        // The wave spawner's area takes its spawn points from here by the name 'Dais', while the
        // simple spawner below carries points of its own.
        manager.spawnAreas.Add(new SpawnAreaManager.SpawnArea { areaName = "Dais", spawnPoints = [point] });
        var simple = Child(root, "Spawner").AddComponent<SimpleEnemySpawner>();
        var wave = new SimpleEnemySpawner.Wave { enemyGroups = [new SimpleEnemySpawner.EnemyGroup { enemyID = "Grunt", count = 2 }] };
        simple.spawnAreas.Add(new SimpleEnemySpawner.SpawnArea { areaName = "Court", spawnPoints = [point], waves = [wave] });
        var waves = Child(root, "Waves").AddComponent<WaveEnemySpawner>();
        var knights = new WaveEnemySpawner.Wave { waveName = "Knights", enemyGroups = [new WaveEnemySpawner.EnemyGroup { enemyID = "Grunt", count = 1 }] };
        waves.areasWithWaves.Add(new WaveEnemySpawner.AreaWaves { areaName = "Dais", waves = [knights] });
        var near = Child(root, "Gate").AddComponent<EnemyspaenNearPlayer>();
        (near._AreaName, near._Area1spawnareamanager) = ("Court", simple);
        var trap = Child(root, "Pit").AddComponent<TraPTriggerEnemySpawner>();
        (trap._Areaname, trap._Enemyspawner) = ("Court", simple);

        Child(root, "Saw").AddComponent<Traps_saw>().waypoints = [point];
        var plate = Child(root, "Plate");
        // A collider alone is not enough for the plate: it has to be a trigger, which is what the
        // finding above asks for.
        plate.AddComponent<BoxCollider>().IsTrigger = true;
        var spikes = Child(root, "Spikes");
        plate.AddComponent<spikeTrap>()._spike = spikes;
        spikes.AddComponent<objectDisable>()._objeccolider = spikes.AddComponent<BoxCollider>();
        Child(root, "SeeThrough").AddComponent<TransparencyController>().transparentMaterial = new Material("Glass");

        Assert.Empty(ContentValidator.Validate(root));
    }
}
