using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Enemies;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Tests.Content;

/// <summary>The courtyard and the great hall, in the real game scene.</summary>
public class CourtyardAndHallTests
{
    const float Dt = 1f / 60f;

    sealed class Game() : PlayedGame(7)
    {
        /// <summary>Goes to a stage the way a gate does, from the stage before it.</summary>
        public void Enter(int stage)
        {
            Parts.Stages.levelIndex = stage - 1;
            Parts.Stages.LoadNextStage();
            Settle();
            Assert.Equal(stage, Parts.Stages.levelIndex);
        }

        /// <summary>Walks with the stick held until the stage manager starts a change, or the time runs out.</summary>
        public bool WalkUntilTheStageChanges(Vector2 stick, float seconds)
        {
            Parts.Prince.Inputs.move = stick;
            for (int i = 0; i < seconds / Dt && !Parts.Stages.IsChanging; i++) World.Step(Dt);
            Parts.Prince.Inputs.move = Vector2.Zero;
            return Parts.Stages.IsChanging;
        }

        /// <summary>The stage's creatures that are up and fighting.</summary>
        public static List<EnemyHealth> Alive(Transform creatures) => creatures.Children.Select(c => c.GameObject)
            .Where(g => g.ActiveInHierarchy).Select(g => g.GetComponent<EnemyHealth>()!).Where(h => h._CurrentHealth > 0).ToList();

        /// <summary>
        /// Fells the stage's creatures as they come, until <paramref name="done"/> or the time runs out, with blows too
        /// heavy for any shield. A creature is struck once it has been up for a while, as a blow in play would find it.
        /// </summary>
        public void FightUntil(Transform creatures, Func<bool> done, float seconds)
        {
            var blow = new GameObject("Executioner").AddComponent<sword>();
            (blow._hit1, blow.hit2) = (1000, 1001);
            var seen = new HashSet<EnemyHealth>();
            for (float t = 0f; t < seconds && !done(); t += 0.5f)
            {
                var up = Alive(creatures);
                foreach (var h in up)
                    if (seen.Contains(h)) h.TakeDamage(blow);
                seen = up.Where(h => h._CurrentHealth > 0).ToHashSet();
                World.StepSeconds(0.5f, Dt);
            }
        }
    }

    static GameObject RootOf(GameSceneParts p, int stage) => p.Stages._levels[stage].stagePrefab!;

    /// <summary>For each new stage: where its way on is approached from.</summary>
    public static TheoryData<int, Vector3> WaysOn => new()
    {
        { 2, new Vector3(0f, 0f, CourtyardStage.North - 1.5f) },
        { 3, new Vector3(0f, 0f, GreatHallStage.North - 1.5f) },
    };

    [Theory]
    [MemberData(nameof(WaysOn))]
    public void A_new_stage_wakes_alone_with_the_prince_on_its_spawn_and_a_walkable_way_to_its_far_gate(int stage, Vector3 farGate)
    {
        using var g = new Game();
        // Each record at its own number, under the name the command line offers it by.
        Assert.Equal(GameScene.StageNames, g.Parts.Stages._levels.Select(l => l.name));
        Assert.Equal(Enumerable.Range(0, GameScene.StageNames.Count), g.Parts.Stages._levels.Select(l => l._stageIndex));
        g.Enter(stage);
        for (int i = 0; i < g.Parts.Stages._levels.Length; i++)
            Assert.Equal(i == stage, RootOf(g.Parts, i).ActiveSelf);
        var spawn = g.Parts.Stages._levels[stage]._PlayerPosition!.Position;
        Assert.True(Vector3.Distance(spawn, g.PrinceAt) < 0.2f, $"the prince stands at {g.PrinceAt}, not on the spawn {spawn}");

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(spawn, farGate, path), "no path from the spawn to the far gate");
        Assert.Equal(PathStatus.Complete, path.Status);
        g.World.StepSeconds(1f, Dt);
        Assert.Empty(ContentValidator.Validate(g.World.Scenes.ActiveScene));
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_courtyards_far_gate_wants_the_bronze_key_from_the_colonnade_and_leads_on_to_the_great_hall()
    {
        using var g = new Game();
        g.Enter(2);
        var yard = g.Parts.Courtyard;
        var lockAt = yard.GateLock.Transform.Position;

        g.Place(lockAt);
        g.Interact();
        Assert.False(yard.FarGate.Enabled);
        Assert.Equal("The gate is barred: it needs the Bronze Key", g.Parts.Status.NoItemIndicator.Value);

        // The key chest under the colonnade, reached from the court between two pillars.
        g.Place(CourtyardStage.KeyChest.At + new Vector3(-1.2f, 0f, 0f));
        g.Interact();
        Assert.Contains(g.Parts.Prince.Inventory._CollectionItemBar, s => s?._Name == CourtyardStage.KeyName);

        g.Place(lockAt);
        g.Interact();
        Assert.True(yard.FarGate.Enabled);
        g.World.StepSeconds(yard.FarGate.RaiseSeconds + 0.1f, Dt);
        Assert.Equal(1f, yard.FarGate.Openness);

        // On foot through the gate and between its open doors: the hall is the next stage.
        Assert.True(g.WalkUntilTheStageChanges(new Vector2(0f, 1f), 6f), $"no stage change; the prince stopped at {g.PrinceAt}");
        g.Settle();
        Assert.True(g.Parts.GreatHall.Root.ActiveSelf && !yard.Root.ActiveSelf);
        Assert.Equal(3, g.Parts.Stages.levelIndex);
        // The creatures left standing in the court sleep with it.
        Assert.NotEmpty(yard.Pool.Transform.Children);
        Assert.Empty(Game.Alive(yard.Pool.Transform));
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_courtyards_reward_chests_scatter_loot_where_they_stand()
    {
        using var g = new Game();
        g.Enter(2);
        foreach (var chest in g.Parts.Courtyard.RewardChests)
        {
            // In front of the chest, along its facing.
            g.Place(chest.Transform.Position + chest.Transform.Forward * 1.1f);
            g.Interact();
            Assert.True(chest._isOpen, $"{chest.Name} did not open");
        }
        var orbs = Emberhall.Game.Encounters.Loot.LootPooling.Instance!.lootParent!.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.InRange(orbs.Count, 10, 16);
    }

    [Fact]
    public void The_prince_walks_the_great_halls_nave_from_the_door_to_the_shut_north_door()
    {
        using var g = new Game();
        g.Enter(3);
        var hall = g.Parts.GreatHall;
        Assert.False(g.WalkUntilTheStageChanges(new Vector2(0f, 1f), 24f), "the shut north door let him through");
        Assert.True(g.PrinceAt.Z > GreatHallStage.North - 1.5f, $"held in the nave at {g.PrinceAt}");
        Assert.False(hall.NorthDoor.Enabled);
        Assert.True(hall.NorthDoor.Blocker!.Enabled);
    }

    [Fact]
    public void The_courtyards_grunts_walk_their_rounds_the_hounds_wait_the_fight_past_the_well_clears_in_two_waves_and_the_herald_sends_the_prince_on()
    {
        using var g = new Game();
        g.Enter(2);
        var yard = g.Parts.Courtyard;
        g.Parts.Health._maxHealth = g.Parts.Health._currentHealth = 100_000; // the prince only watches
        g.World.StepFrames(2, Dt);
        // The court's own posts; the garth's guard stands beyond its west wall.
        var posted = Game.Alive(yard.Pool.Transform).Where(h => h.Transform.Position.X > -CourtyardStage.HalfWidth).ToList();
        Assert.Equal(CourtyardStage.PostPlan.Count, posted.Count);
        Assert.Equal(CourtyardStage.PostPlan.Count, yard.Posts.Standing);

        // The prince at the spawn is out of every creature's sight: the grunts walk on along their loops, the hounds lie still.
        var before = posted.Select(h => h.Transform.Position).ToList();
        g.World.StepSeconds(3f, Dt);
        for (int i = 0; i < posted.Count; i++)
        {
            float moved = Vector3.Distance(before[i], posted[i].Transform.Position);
            bool sentry = CourtyardStage.PostPlan[i].EnemyID == HallCreatures.SentryID;
            Assert.True(sentry ? moved > 1.5f : moved < 0.1f, $"{posted[i].Name} moved {moved:0.00}");
        }

        Assert.False(yard.Herald.Figure.ActiveInHierarchy);
        // Past the well: the volume starts the fight at the far end, once.
        g.Place(CourtyardStage.SpawnVolumeCenter with { Y = 0f });
        g.Place(CourtyardStage.SpawnVolumeCenter with { Y = 0f, Z = CourtyardStage.SpawnVolumeCenter.Z - 3f });
        g.Place(CourtyardStage.SpawnVolumeCenter with { Y = 0f });
        Assert.Single(g.World.Memory.Entries, e => e.Message.StartsWith($"▶️ Starting Wave 1 in '{CourtyardStage.AreaName}'", StringComparison.Ordinal));
        g.World.StepSeconds(1.2f, Dt);
        Assert.Equal(CourtyardStage.PostPlan.Count + CourtyardGarthBuilder.GuardPlan.Count + CourtyardStage.SpawnPlaces.Count,
            Game.Alive(yard.Pool.Transform).Count);

        g.FightUntil(yard.Pool.Transform, () => g.World.Memory.Contains($"🎉 Finished all waves in '{CourtyardStage.AreaName}'. Area is now clear."), 20f);
        Assert.True(g.World.Memory.Contains($"▶️ Starting Wave 2 in '{CourtyardStage.AreaName}' with 3 total enemies."));
        Assert.True(g.World.Memory.Contains($"🎉 Finished all waves in '{CourtyardStage.AreaName}'. Area is now clear."));
        Assert.Equal(CourtyardStage.ClearedMessage, g.Parts.Prince.Inventory._itemgain!._ItemName!.Value);
        Assert.Equal(0, yard.Posts.Standing);
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);

        // The fight won, the herald stands in the far corner: his talk on the HUD's panel, the axe, and on to the hall.
        Assert.True(yard.Herald.Figure.ActiveInHierarchy);
        g.Place(CourtyardHeraldBuilder.HeraldAt + new Vector3(0.9f, 0f, 0f));
        g.World.StepSeconds(0.5f, Dt);
        Assert.True(yard.Herald.Npc.dialogueStarted);
        Assert.True(g.Parts.Dialogue.Panel.ActiveInHierarchy);
        g.World.StepSeconds(CourtyardHeraldBuilder.LineSeconds * (CourtyardHeraldBuilder.Lines.Length + 1) + 0.2f, Dt);
        Assert.Contains(g.Parts.Prince.Inventory._slots, s => s?._Name == CourtyardHeraldBuilder.ItemName);
        g.Settle();
        Assert.True(g.Parts.GreatHall.Root.ActiveSelf && !yard.Root.ActiveSelf);
        Assert.Equal(3, g.Parts.Stages.levelIndex);
        Assert.False(g.Parts.Dialogue.Panel.ActiveInHierarchy);
        Assert.True(g.Parts.Prince.PlayerInput.Enabled);
    }

    [Fact]
    public void The_halls_fight_runs_its_waves_over_the_nave_then_the_dais_and_its_end_raises_the_north_door_to_the_crypt()
    {
        using var g = new Game();
        g.Enter(3);
        var hall = g.Parts.GreatHall;
        g.Parts.Health._maxHealth = g.Parts.Health._currentHealth = 100_000;
        g.World.StepFrames(2, Dt);
        Assert.Equal(GreatHallStage.KnightPosts.Count, Game.Alive(hall.Pool.Transform).Count);
        Assert.All(Game.Alive(hall.Pool.Transform), h => Assert.NotNull(h.GetComponent<Advanceenemy>()));

        g.Place(GreatHallStage.WaveTriggerCenter with { Y = 0f });
        Assert.True(hall.Waves.IsRunning);
        g.World.StepSeconds(1.5f + 0.6f * 3 + 0.2f, Dt);
        // The first wave's shield bearers carry their shields up.
        var bearers = Game.Alive(hall.Pool.Transform).Where(h => h.GetComponent<EnemyShield>() != null).ToList();
        Assert.Equal(2, bearers.Count);

        g.FightUntil(hall.Pool.Transform, () => !hall.Waves.IsRunning, 40f);
        Assert.False(hall.Waves.IsRunning);
        var order = g.World.Memory.Entries.Select(e => e.Message).Where(m => m.StartsWith("🔁 Starting Wave: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(GreatHallStage.WavePlan.Select(w => $"🔁 Starting Wave: {w.Name} in Area: {w.Area}"), order);
        Assert.True(g.World.Memory.Contains("✅ All areas and waves completed!"));
        Assert.True(hall.NorthDoor.Enabled);
        g.World.StepSeconds(hall.NorthDoor.RaiseSeconds + 0.1f, Dt);
        Assert.Equal(1f, hall.NorthDoor.Openness);

        // The way on: through the risen door, down into the crypt.
        g.Place(new Vector3(0f, 0f, GreatHallStage.StageGateZ));
        g.Settle();
        Assert.True(g.Parts.Crypt.Root.ActiveSelf && !hall.Root.ActiveSelf);
        Assert.Equal(4, g.Parts.Stages.levelIndex);
        Assert.False(hall.StageGate._canLoad);
    }

    /// <summary>Coming at the guarded chest across its plate, or along the wall beside it.</summary>
    public static TheoryData<string, bool> ChestApproaches => new()
    {
        { "across the plate", false },
        { "along the wall", true },
    };

    [Theory]
    [MemberData(nameof(ChestApproaches))]
    public void The_spike_plate_guards_the_halls_chest_and_only_the_way_along_the_wall_wins_the_armoury_key(string approach, bool getsTheKey)
    {
        using var g = new Game();
        g.Enter(3);
        var hall = g.Parts.GreatHall;
        g.Parts.Health._maxHealth = g.Parts.Health._currentHealth = 100_000;
        var chest = hall.GuardedChest;
        if (getsTheKey)
        {
            // Up the west aisle close by the wall, to the chest's south end.
            g.Place(new Vector3(-9.2f, 0f, GreatHallStage.GuardedChestReward.At.Z - 1.4f));
            g.Interact();
        }
        else g.Place(GreatHallStage.SpikePlateAt);
        Assert.True(chest._isOpen, approach);
        Assert.Equal(getsTheKey, g.Parts.Prince.Inventory._CollectionItemBar.Any(s => s?._Name == GreatHallArmouryBuilder.KeyName));
        Assert.Equal(!getsTheKey, hall.Spikes._spike!.ActiveSelf);
        if (!getsTheKey)
        {
            // The spikes bite for a moment, then their hitbox goes quiet.
            g.World.StepSeconds(TrapKit.SpikeBiteSeconds + 0.1f, Dt);
            Assert.False(hall.Spikes._spike!.GetComponent<BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void The_garths_guard_says_when_it_is_beaten_and_its_chest_springs_an_ambush_of_its_own_that_leaves_the_herald_waiting()
    {
        using var g = new Game();
        g.Enter(2);
        var yard = g.Parts.Courtyard;
        var garth = yard.Garth;
        g.Parts.Health._maxHealth = g.Parts.Health._currentHealth = 100_000;
        g.World.StepFrames(2, Dt);
        Assert.Equal(CourtyardGarthBuilder.GuardPlan.Count, garth.Guard.Standing);

        // Through the doorway in the court's west wall, on foot, to the chest under the cloister.
        var before = garth.Chest.Transform.Position + new Vector3(0f, 0f, -1.1f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(yard.SpawnPoint.Position, before, path), "no path from the court into the garth");
        Assert.Equal(PathStatus.Complete, path.Status);

        g.FightUntil(yard.Pool.Transform, () => garth.Guard.Standing == 0, 10f);
        Assert.Single(g.World.Memory.Entries, e => e.Message == $"⚔️ {CourtyardGarthBuilder.GuardName}: every post has fallen.");

        g.Place(before);
        g.Interact();
        Assert.True(garth.Chest._isOpen);
        Assert.True(g.World.Memory.Contains($"▶️ Starting Wave 1 in '{CourtyardGarthBuilder.AreaName}' with 3 total enemies."));
        g.FightUntil(yard.Pool.Transform, () => g.World.Memory.Contains($"🎉 Finished all waves in '{CourtyardGarthBuilder.AreaName}'. Area is now clear."), 25f);
        Assert.True(g.World.Memory.Contains($"▶️ Starting Wave 2 in '{CourtyardGarthBuilder.AreaName}' with 3 total enemies."));
        Assert.True(g.World.Memory.Contains($"🎉 Finished all waves in '{CourtyardGarthBuilder.AreaName}'. Area is now clear."));
        Assert.Equal(CourtyardGarthBuilder.ClearedMessage, g.Parts.Prince.Inventory._itemgain!._ItemName!.Value);
        // The garth is a detour: only the court's own fight brings the herald out.
        Assert.False(yard.Herald.Figure.ActiveInHierarchy);
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_armoury_opens_only_to_the_guarded_chests_key_its_keepers_come_as_the_prince_steps_in_and_its_chests_pay()
    {
        using var g = new Game();
        g.Enter(3);
        var hall = g.Parts.GreatHall;
        var armoury = hall.Armoury;
        g.Parts.Health._maxHealth = g.Parts.Health._currentHealth = 100_000;
        var lockAt = armoury.Lock.Transform.Position;
        var inside = GreatHallArmouryBuilder.SpawnVolumeCenter with { Y = 0f };

        g.Place(lockAt);
        g.Interact();
        Assert.False(armoury.Door.Enabled);
        Assert.Equal(GreatHallArmouryBuilder.LockedMessage, g.Parts.Status.NoItemIndicator.Value);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(lockAt, inside, path);
        Assert.NotEqual(PathStatus.Complete, path.Status);

        g.Place(new Vector3(-9.2f, 0f, GreatHallStage.GuardedChestReward.At.Z - 1.4f));
        g.Interact();
        g.Place(lockAt);
        g.Interact();
        Assert.True(armoury.Door.Enabled);
        Assert.DoesNotContain(g.Parts.Prince.Inventory._CollectionItemBar, s => s?._Name == GreatHallArmouryBuilder.KeyName);
        g.World.StepSeconds(armoury.Door.RaiseSeconds + 0.1f, Dt);
        Assert.True(NavMesh.CalculatePath(lockAt, inside, path) && path.Status == PathStatus.Complete, "no way in past the raised bars");

        Assert.False(g.World.Memory.Contains($"▶️ Starting Wave 1 in '{GreatHallArmouryBuilder.AreaName}' with 3 total enemies."));
        g.Place(inside);
        Assert.True(g.World.Memory.Contains($"▶️ Starting Wave 1 in '{GreatHallArmouryBuilder.AreaName}' with 3 total enemies."));
        g.FightUntil(hall.Pool.Transform, () => g.World.Memory.Contains($"🎉 Finished all waves in '{GreatHallArmouryBuilder.AreaName}'. Area is now clear."), 15f);
        Assert.Equal(GreatHallArmouryBuilder.ClearedMessage, g.Parts.Prince.Inventory._itemgain!._ItemName!.Value);

        foreach (var chest in armoury.Chests)
        {
            g.Place(chest.Transform.Position + new Vector3(1.1f, 0f, 0f));
            g.Interact();
            Assert.True(g.World.Memory.Contains($"🎁 {chest.Name} opens and scatters its loot"), chest.Name);
        }
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_nave_under_the_candle_wheels_is_walkable_floor_and_the_camera_stays_under_the_tie_beams()
    {
        using var g = new Game();
        g.Enter(3);
        foreach (float z in GreatHallStage.ChandelierZ)
        {
            // Beside the tables' ends and between them: floor at the floor's height, not a wheel taken for one.
            Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, z), out var hit, 0.3f), $"no floor under the wheel at z {z}");
            Assert.True(MathF.Abs(hit.Position.Y) < 0.2f, $"the floor under the wheel at z {z} lies at {hit.Position.Y}");
        }
        // The view pulled right down onto him from above: the camera stops under the lid below the beams.
        var rig = Camera.Main!.GetComponentInParent<ThirdPersonCameraRig>()!;
        g.Place(new Vector3(-4f, 0f, 104f));
        rig.Pitch = rig.MaxPitch;
        g.Seconds(2f);
        Assert.InRange(rig.Transform.Position.Y, 3f, GreatHallStage.CameraCeiling - 0.2f);
    }

    [Fact]
    public void The_sun_sleeps_under_the_halls_roof_and_the_crypts_vaults_across_the_change_from_one_to_the_other()
    {
        using var g = new Game();
        var render = g.World.GetSystem<RenderSystem>();
        Light? Sun() => render.FindDirectionalLight();
        g.Enter(2);
        Assert.NotNull(Sun());
        g.Enter(3);
        Assert.Null(Sun());
        // The crypt wakes while the hall still stands awake behind the loading panel, and the hall sleeps after.
        g.Parts.Stages.LoadNextStage();
        for (int i = 0; i < 600 && g.Parts.Stages.IsChanging; i++)
        {
            g.World.Step(Dt);
            Assert.Null(Sun());
        }
        Assert.True(g.Parts.Crypt.Root.ActiveSelf && !g.Parts.GreatHall.Root.ActiveSelf);
        Assert.Null(Sun());
        // Back out under the sky, the sun is up again.
        g.Enter(2);
        Assert.NotNull(Sun());
    }

    [Fact]
    public void A_hall_pillar_between_the_camera_and_the_prince_turns_see_through_and_comes_back_when_he_steps_clear()
    {
        using var g = new Game();
        g.Enter(3);
        var pillar = g.Parts.GreatHall.Pillars[2].GetComponent<MeshRenderer>()!;
        var stone = pillar.Material;
        // Just north of a pillar, the camera looking north from behind him: the pillar stands between them.
        g.Place(pillar.Transform.Position + new Vector3(0f, 0f, 2f));
        g.World.StepFrames(20, Dt);
        Assert.Same(TrapKit.SeeThroughStone, pillar.Material);
        Assert.All(g.Parts.GreatHall.Pillars.Where(p => p.Transform.Position.Z > pillar.Transform.Position.Z + 1f),
            p => Assert.NotSame(TrapKit.SeeThroughStone, p.GetComponent<MeshRenderer>()!.Material));

        g.Place(new Vector3(0f, 0f, pillar.Transform.Position.Z + 2f));
        g.World.StepFrames(20, Dt);
        Assert.Same(stone, pillar.Material);
    }
}
