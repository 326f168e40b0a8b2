using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Content.Validation;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>The courtyard and the great hall, in the real game scene.</summary>
public class CourtyardAndHallTests
{
    const float Dt = 1f / 60f;

    sealed class Game : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 7 });
        public readonly GameSceneParts Parts;

        public Game()
        {
            GameContent.Register(World);
            Assert.True(World.Scenes.Load(GameScene.Name));
            Parts = GameStart.Settle(World, Dt);
        }

        /// <summary>Goes to a stage the way a gate does, from the stage before it.</summary>
        public void Enter(int stage)
        {
            Parts.Stages.levelIndex = stage - 1;
            Parts.Stages.LoadNextStage();
            GameStart.Settle(World, Dt);
            Assert.Equal(stage, Parts.Stages.levelIndex);
        }

        public void Place(Vector3 at)
        {
            Parts.Prince.Root.Transform.Position = at;
            World.StepFrames(4, Dt);
        }

        public void Interact()
        {
            Assert.True(Parts.Status.InteractionPanel.ActiveInHierarchy, "the interaction panel is not offered here");
            Parts.Status.InteractionButton.OnSubmit();
            World.StepFrames(2, Dt);
        }

        /// <summary>Walks with the stick held until the stage manager starts a change, or the time runs out.</summary>
        public bool WalkUntilTheStageChanges(Vector2 stick, float seconds)
        {
            Parts.Prince.Inputs.move = stick;
            for (int i = 0; i < seconds / Dt && !Parts.Stages.IsChanging; i++) World.Step(Dt);
            Parts.Prince.Inputs.move = Vector2.Zero;
            return Parts.Stages.IsChanging;
        }

        public Vector3 PrinceAt => Parts.Prince.Root.Transform.Position;

        public void Dispose() => World.Dispose();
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
        GameStart.Settle(g.World, Dt);
        Assert.True(g.Parts.GreatHall.Root.ActiveSelf && !yard.Root.ActiveSelf);
        Assert.Equal(3, g.Parts.Stages.levelIndex);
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
}
