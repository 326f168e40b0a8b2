/*
 * Follows the Gatehouse steward through his whole talk in the real game scene, then tests the
 * content check on small hand-made NPCs. The first test moves the prince next to him, samples the
 * talk half a second in, waits it out, and reads the inventory, the doors and the log for its
 * results. The second builds a yard with three NPCs and compares the validator's full report,
 * order included.
 */
using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Flow.Dialogue;

namespace Emberhall.Game.Tests.Content;

/// <summary>The Gatehouse's steward as the game builds him, and the content check over NPCs.</summary>
public class StewardTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void The_steward_types_his_lines_on_the_hud_then_opens_the_inner_doors_and_gives_the_spear_and_the_slam()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        GameContent.Register(world);
        var built = new BuiltGameScene(world);
        Assert.True(world.Scenes.Load(GameScene.Name));
        var g = GameStart.Settle(world, built, Dt);
        Assert.True(g.Dialogue.Shown.FontSize >= 46f);

        // Places the prince about 1.27 units away on the diagonal, near enough for the talk to
        // start by itself.
        g.Prince.Root.Transform.Position = GatehouseStewardBuilder.StewardAt + new Vector3(-0.9f, 0f, -0.9f);
        world.StepSeconds(0.5f, Dt);
        Assert.True(g.Steward.Npc.dialogueStarted);
        Assert.True(g.Dialogue.Panel.ActiveInHierarchy);
        Assert.False(g.Prince.PlayerInput.Enabled);
        string typed = g.Dialogue.Shown.Value;
        // Accepts a non-empty beginning of the first line, so the test does not depend on how many
        // letters half a second types.
        Assert.True(typed.Length > 0 && "Thank the gods, Prince!".StartsWith(typed, StringComparison.Ordinal), typed);

        // Four lines' worth of time, then the delay before the skill, plus 0.2 seconds to spare.
        world.StepSeconds(GatehouseStewardBuilder.LineSeconds * 4f + talkNpc.SkillDelay + 0.2f, Dt);
        Assert.False(g.Dialogue.Panel.ActiveInHierarchy);
        Assert.True(g.Prince.PlayerInput.Enabled);
        Assert.Contains(g.Prince.Inventory._slots, s => s?._Name == GatehouseStewardBuilder.ItemName);
        Assert.Contains(g.Prince.Inventory._skillslots, s => s?._Name == GatehouseStewardBuilder.SkillName);
        // DeltaAngle gives a signed turn, so a door at 270 degrees reads as -90 and the two leaves
        // are seen to open opposite ways.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, MathX.ToEuler(g.Steward.DoorWest.Transform.Rotation).Y), 0.1f);
        Assert.Equal(90f, MathX.DeltaAngle(0f, MathX.ToEuler(g.Steward.DoorEast.Transform.Rotation).Y), 0.1f);
        // The log tells a scripted run when the talk is over, and what it gave.
        var said = world.Memory.Entries.Select(e => e.Message).ToList();
        // IndexOf gives -1 for a missing message, so being later than a found "over" also proves
        // the other messages were logged.
        int over = said.IndexOf("💬 Steward: the talk is over.");
        Assert.True(over >= 0 && said.IndexOf("🚪 The doors swing open.") > over && said.IndexOf("🎁 Gained weapon: " + GatehouseStewardBuilder.ItemName) > over
            && said.IndexOf("🎁 Gained skill: " + GatehouseStewardBuilder.SkillName) > over, string.Join('\n', said));
        Assert.Empty(ContentValidator.Validate(world.Scenes.ActiveScene));
    }

    [Fact]
    public void An_npc_whose_rewards_name_nothing_is_reported_with_each_missing_piece()
    {
        using var world = new World();
        var root = new GameObject("Yard");
        var npcGo = new GameObject("Steward");
        npcGo.Transform.SetParent(root.Transform, false);
        var npc = npcGo.AddComponent<talkNpc>();
        (npc._itemName, npc._skillName) = ("Halberd", "Fly");
        // The herald has panel, label and icon, which leaves its empty weapon name as the only
        // complaint. For this kind of NPC an empty reward is an error, while the talker below may
        // leave it empty.
        var heraldGo = new GameObject("Herald");
        heraldGo.Transform.SetParent(root.Transform, false);
        var herald = heraldGo.AddComponent<NpcLoadNextscene>();
        (herald._itemName, herald.DiaglogPanel, herald.dialogueText, herald._ItemIcon) = ("", new GameObject("Panel"), new GameObject("L").AddComponent<Text>(), new Sprite("Icon", 1, 1, new byte[4]));
        // One who only talks, its rewards left empty, wants neither icons nor a weapon of that name.
        var talkerGo = new GameObject("Quartermaster");
        talkerGo.Transform.SetParent(root.Transform, false);
        var talker = talkerGo.AddComponent<talkNpc>();
        (talker._itemName, talker._skillName, talker.DiaglogPanel, talker.dialogueText) = ("", "", new GameObject("Panel"), new GameObject("L").AddComponent<Text>());
        // The whole list must match in order, so one line about the Quartermaster would fail the
        // test.
        Assert.Equal(
        [
            "Yard/Steward: an NPC without its dialogue panel.",
            "Yard/Steward: an NPC without the label its lines go to.",
            "Yard/Steward: the reward 'Halberd' has no icon.",
            "Yard/Steward: teaches 'Fly', which is no skill of the inventory.",
            "Yard/Steward: the skill 'Fly' has no icon.",
            // Then the rule that spans the scene: the rewards name no weapon in it.
            "Yard/Steward: rewards 'Halberd', which no weapon in the scene is called.",
            "Yard/Herald: rewards '', which no weapon in the scene is called.",
        ], ContentValidator.Validate(root));
    }
}
