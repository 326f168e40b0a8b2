/*
 * Plays the built game scene through the prince's inputs, the interaction button and direct
 * placement, then checks the state and the log that result. Each test makes its own Game and
 * disposes it, so progress such as opened chests does not carry over. Time passes only when a test
 * steps the world, so a test sets an input or a position, advances some frames or seconds, and
 * then asserts. The parts are reached through g.Parts, which gives a different object once the
 * scene has been reloaded.
 */
using System.Numerics;
using System.Reflection;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Tests.Content;

public class GameSceneTests
{
    /// <summary>
    /// Sixty steps make one second, so a loop bound of 5 * 60 allows at most five seconds of play.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>The game as the desktop starts it, in the yard.</summary>
    sealed class Game() : PlayedGame(11)
    {
        /// <summary>
        /// Single throws unless exactly one reward bears the name, so a renamed or doubled chest
        /// fails here rather than at a later assertion.
        /// </summary>
        public Vector3 ChestPlace(string reward)
        {
            var r = GatehouseChests.Rewards.Single(c => c.Name == reward);
            return r.At;
        }
    }

    [Fact]
    public void The_game_scene_runs_clean_passes_the_check_and_publishes_every_service()
    {
        using var g = new Game();
        // Two seconds of play come before the log check, so a warning or error raised in the first
        // frames is caught as well as one from loading.
        g.Seconds(2f);
        Assert.Equal(GameScene.Name, g.World.Scenes.ActiveSceneName);
        Assert.DoesNotContain(g.World.Memory.Entries, e => e.Level != LogLevel.Info);
        Assert.Empty(ContentValidator.Validate(g.World.Scenes.ActiveScene));
        Assert.NotNull(GameObject.Find(GatehouseStage.RootName));

        var registry = ScriptReference.instance;
        Assert.Same(g.Parts.Registry, registry);
        // Reflection covers the registry's public instance fields without naming them, so a newly
        // added one that nobody fills fails here. A component must also still exist, not merely be
        // non-null.
        foreach (var field in typeof(ScriptReference).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(field.GetValue(registry) is { } v && (v is not Component c || c.Exists()), $"registry field {field.Name} is not set");

        // The stage's nav-mesh covers the yard floor and the walkway, and the music loops on the music group.
        Assert.True(NavMesh.SamplePosition(new Vector3(-5f, 0f, 0f), out _, 0.5f));
        Assert.True(NavMesh.SamplePosition(new Vector3(GatehouseStage.HalfWidth - 1.5f, GatehouseStage.WalkwayHeight, -2f), out _, 0.5f));
        Assert.True(g.Parts.Music.Loop);
        Assert.Equal("Music", g.Parts.Music.OutputGroup?.Name);
    }

    [Fact]
    public void The_prince_walks_to_the_sword_chest_and_the_interaction_button_puts_the_sword_in_a_weapon_slot()
    {
        using var g = new Game();
        var prince = g.Parts.Prince;
        Assert.Equal(GatehouseStage.SpawnPoint.Z, prince.Root.Transform.Position.Z, 1);
        prince.Inputs.move = new Vector2(0f, 1f); // ahead, away from the camera
        // Stops on the step that brings the panel up, or after 300 steps; the input is then zeroed
        // so that he does not walk on past the chest.
        for (int i = 0; i < 5 * 60 && !g.PanelUp; i++) g.World.Step(Dt);
        prince.Inputs.move = Vector2.Zero;
        Assert.True(g.PanelUp, $"no chest offered on the way; the prince stopped at {prince.Root.Transform.Position}");
        // He walks towards higher Z, so a Z still below the chest's means he halted in front of
        // it.
        Assert.True(prince.Root.Transform.Position.Z < g.ChestPlace("Sword").Z, "he walked through the chest");

        g.Interact();
        var chest = g.Parts.Chests.Single(c => c._rewardName == "Sword");
        Assert.True(chest._isOpen);
        Assert.False(g.PanelUp);
        Assert.Contains(prince.Inventory._slots, s => s?._Name == "Sword");
        // The door starts unrotated, so any other rotation shows that it has begun to swing.
        Assert.NotEqual(Quaternion.Identity, chest._ChestDoor!.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_interact_key_or_the_pads_face_button_presses_the_interaction_button(bool pad)
    {
        using var g = new Game();
        var devices = g.World.GetSystem<InputSystem>().Devices;
        // Standing 1.2 to the side is near enough for the offer, which must be up before the
        // button can act on it.
        g.Place(g.ChestPlace("Cutters") + new Vector3(1.2f, 0f, 0f));
        Assert.True(g.PanelUp);
        if (pad) { devices.GamepadConnected = true; devices.SetGamepadButton(GamepadButton.North, true); }
        else devices.SetKey(Key.E, true);
        // The device state is merely set above; these frames let the input system read it and
        // carry the press through to the chest.
        g.World.StepFrames(3, Dt);
        Assert.Contains(g.Parts.Prince.Inventory._skillslots, s => s?._Name == "Cutters");
        Assert.False(g.PanelUp);
    }

    [Fact]
    public void The_gate_stays_shut_without_the_key_and_rises_with_it_letting_the_prince_through()
    {
        using var g = new Game();
        var gate = g.Parts.Stage.Portcullis;
        var lockAt = g.Parts.Stage.GateLock.Transform.Position;

        // First try without the key: the gate must stay disabled and the indicator must say what
        // is missing.
        g.Place(lockAt);
        g.Interact();
        Assert.False(gate.Enabled);
        Assert.True(g.Parts.Status.NoItemIndicator.GameObject.ActiveSelf);
        Assert.Equal("The gate is locked: it needs the Iron Key", g.Parts.Status.NoItemIndicator.Value);

        g.Place(g.ChestPlace(GatehouseChests.KeyName) + new Vector3(0f, 0.1f, -1f)); // up on the walkway
        g.Interact();
        var bar = g.Parts.Prince.Inventory._CollectionItemBar;
        Assert.Contains(bar, s => s?._Name == GatehouseChests.KeyName);

        // Read before the key is used, as the final height is checked as this value plus
        // RaiseHeight.
        float closed = gate.Bars!.LocalPosition.Y;
        g.Place(lockAt);
        g.Interact();
        Assert.True(gate.Enabled);
        Assert.DoesNotContain(bar, s => s?._Name == GatehouseChests.KeyName); // the key is used up
        // The blocker is already off when the gate starts to move, whereas the nav-mesh block is
        // checked once the bars are up.
        Assert.False(gate.Blocker!.Enabled);
        Assert.True(g.World.Memory.Contains("The portcullis rises"));
        g.Seconds(1f);
        // Not open after one second but open after two, so a change to the rise time must keep it
        // between these checks.
        Assert.False(g.World.Memory.Contains("The portcullis is open"), "the bars are still on their way up");
        g.Seconds(1f);
        Assert.Equal(1f, gate.Openness);
        Assert.Single(g.World.Memory.Entries, e => e.Message == "The portcullis is open");
        Assert.Equal(closed + gate.RaiseHeight, gate.Bars!.LocalPosition.Y, 3);
        Assert.False(gate.NavBlock!.Enabled);

        var prince = g.Parts.Prince;
        prince.Inputs.move = new Vector2(0f, 1f);
        g.Seconds(3f);
        Assert.True(prince.Root.Transform.Position.Z > GatehouseStage.GateZ + 1f, $"still held at {prince.Root.Transform.Position}");
    }

    [Fact]
    public void The_prince_walks_along_the_south_wall_to_the_foot_of_the_stairs_and_up_onto_the_walkway()
    {
        using var g = new Game();
        var prince = g.Parts.Prince;
        g.Place(new Vector3(4f, 0f, GatehouseStage.South + 0.6f));
        // The direction is replaced, not added to, at the corner: first purely east, then purely
        // ahead up the stairs.
        prince.Inputs.move = new Vector2(1f, 0f); // east along the wall, past the crates, to the corner
        g.Seconds(4.5f);
        var corner = prince.Root.Transform.Position;
        Assert.True(corner.X > GatehouseStage.HalfWidth - 1f, $"held on the way to the corner at {corner}");
        prince.Inputs.move = new Vector2(0f, 1f); // up the flight
        g.Seconds(4f);
        var p = prince.Root.Transform.Position;
        // Height and Z are tested together, so being high up but still near the foot of the flight
        // does not count.
        Assert.True(p.Y > GatehouseStage.WalkwayHeight - 0.1f && p.Z > GatehouseStage.South + 5f, $"not up on the walkway: at {p}");
    }

    [Fact]
    public void The_reward_chest_scatters_energy_and_health_orbs_from_the_loot_pool()
    {
        using var g = new Game();
        g.Place(GatehouseChests.RewardChestAt + new Vector3(0.8f, 0f, -0.8f));
        g.Interact();
        Assert.True(g.Parts.RewardChest._isOpen);
        // The loot parent also holds inactive children, so the filter on ActiveSelf keeps orbs
        // that were not handed out from being counted.
        var orbs = LootPooling.Instance!.lootParent!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToList();
        Assert.Contains(orbs, n => n.StartsWith("EnergyOrb", StringComparison.Ordinal));
        Assert.Contains(orbs, n => n.StartsWith("HealthOrb", StringComparison.Ordinal));
        // The bounds are inclusive: 4 + 1 = 5 orbs at the least and 6 + 2 = 8 at the most.
        Assert.InRange(orbs.Count, 5, 8); // four to six energy, one or two health
    }

    [Fact]
    public void At_death_the_panel_shows_and_its_button_reloads_the_scene()
    {
        using var g = new Game();
        // Kept from before the reload, so that the later NotSame check can tell the rebuilt scene
        // from the one he died in.
        var first = g.Parts;
        var claw = new GameObject("Claw").AddComponent<EnemyHit>();
        (claw._Hit1, claw._Hit2) = (500, 501);
        first.Health.TakeDamage(claw);
        Assert.True(first.Status.DeathPanel.ActiveSelf);
        Assert.False(first.Prince.Root.ActiveSelf);

        first.Status.RiseButton.OnSubmit();
        // The reload follows the button after StageChangeWait, so the extra tenth of a second
        // carries the clock past it.
        g.Seconds(GameScene.StageChangeWait + 0.1f);
        Assert.NotSame(first, g.Parts);
        Assert.True(g.World.Memory.Contains("Restoring stage after reload: 0"));
        // The new scene enters its stage behind the loading panel; without settling first, the
        // prince might not yet be active.
        GameStart.Settle(g.World, g.Built, Dt);
        Assert.True(g.Parts.Prince.Root.ActiveInHierarchy);
        Assert.False(g.Parts.Status.DeathPanel.ActiveSelf);
    }
}
