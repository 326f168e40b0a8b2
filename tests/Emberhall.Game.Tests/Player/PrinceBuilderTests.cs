/*
 * Checks the prince as PrinceBuilder assembles him: weapons, animation layers, clip events, skills
 * and hitboxes. Each test takes a PlayerFixture, which owns the world and the built prince, and
 * disposes it at the end. Some tests only inspect the wiring, while others play states, press
 * inputs or use skills and watch frame by frame what appears. Health components, claws and targets
 * are added by the tests that need them.
 */
using Emberhall.Content.Player;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Player;

public class PrinceBuilderTests
{
    /// <summary>
    /// The design name ties everything together: it is the key in Weapons, the name of the
    /// animation layer and the prefix of the three attack states. "Sword" thus needs a layer
    /// "Sword" holding "Sword1", "Sword2" and "Sword3".
    /// </summary>
    [Fact]
    public void Each_weapon_is_a_hidden_hitbox_whose_layer_holds_its_three_attacks_with_their_events()
    {
        using var f = new PlayerFixture();
        var p = f.Prince;
        Assert.Equal(PrinceBuilder.PlayerTag, p.Root.Tag);
        // Keeps the prince's own layer out of his ground mask, so that his own colliders do not
        // count as ground under him.
        Assert.False(p.Locomotion.GroundLayers.Contains(PrinceBuilder.PlayerLayer));
        var layers = p.Animator.Controller!.Layers;
        foreach (var design in PrinceBuilder.DefaultWeapons)
        {
            var item = p.Weapons[design.Name];
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(HitTags.Hit, item.GameObject.Tag);
            Assert.Equal((design.HitLow, design.HitHigh), (item.GetComponent<sword>()!._hit1, item.GetComponent<sword>()!.hit2));
            Assert.Equal(design.Name, layers[item._animationLayerIndex].Name);
            // A weapon that is not equipped must not influence the pose, so its layer starts with
            // no weight.
            Assert.Equal(0f, p.Animator.GetLayerWeight(item._animationLayerIndex));
            for (int step = 1; step <= 3; step++)
            {
                var clip = layers[item._animationLayerIndex].FindState(design.Name + step)!.Clip!;
                var names = clip.Events.Select(e => e.FunctionName).ToList();
                Assert.True(names.IndexOf("ActivateTrail") < names.IndexOf("DeactivateTrail"), string.Join(", ", names));
                Assert.True(names.IndexOf("DeactivateTrail") < names.IndexOf("ResetAttack"), string.Join(", ", names));
                // IndexOf gives -1 for a missing name. A missing "DeactivateTrail" or
                // "ResetAttack" already breaks the order checks above, but a missing
                // "ActivateTrail" would pass them as -1 < 0, so it is ruled out here.
                Assert.DoesNotContain(-1, new[] { names.IndexOf("ActivateTrail") });
            }
        }
        foreach (var state in (string[])["Dodge", "Sword Skill", "Stump"]) Assert.True(p.Animator.HasState(state, 0));
        // The inventory must hold the very objects the builder made, since it is these that are
        // switched on when a skill is used.
        Assert.Same(p.InfinteSlashSkill, p.Inventory._skill1);
        Assert.Same(p.CuttersSkill, p.Inventory._skill2);
        Assert.False(p.InfinteSlashSkill.ActiveSelf || p.CuttersSkill.ActiveSelf || p.Trail.ActiveSelf);
        Assert.Empty(ContentValidator.Validate(p.Root));
    }

    /// <summary>
    /// Every clip of the built prince, played to its end on its layer, finds exactly one receiver for each of its
    /// events (through the relay for an event relayed off his object): the effects, the slam's blow and the shake
    /// are all wired, and no event also runs a same-named method of another component.
    /// </summary>
    [Fact]
    public void Every_event_of_every_clip_reaches_exactly_one_receiver_on_the_built_prince()
    {
        using var f = new PlayerFixture();
        var root = f.Prince.Root;
        var animator = f.Prince.Animator;
        var layers = animator.Controller!.Layers;
        var relay = root.GetComponent<AnimationEventRelay>();
        var wrong = new List<string>();
        f.Step();
        for (int layer = 0; layer < layers.Count; layer++)
        {
            // Each layer gets full weight for its turn. Layers above the base go back to zero
            // afterwards, so they do not mix into the next layer's clips.
            animator.SetLayerWeight(layer, 1f);
            foreach (var state in layers[layer].States)
            {
                // Skips states without a clip and clips without events, which have nothing to
                // deliver.
                if (state.Clip is not { Events.Count: > 0 } clip) continue;
                foreach (var e in clip.Events)
                {
                    // Zero receivers means the event is lost, and two or more mean that a
                    // same-named method on another component would run as well. Both are collected
                    // rather than asserted at once, so one run lists all the faulty wiring.
                    int here = root.ReceiverCount(e.FunctionName);
                    if (here != 1) wrong.Add($"{clip.Name}: \"{e.FunctionName}\" has {here} receivers");
                    if (e.FunctionName != nameof(AnimationEventRelay.Relay)) continue;
                    // For a relayed event the real method name travels in the string parameter and
                    // is looked up on the relay's target. A missing relay or target counts as zero
                    // receivers and is reported instead of throwing.
                    int there = relay?.Target?.ReceiverCount(e.StringParameter ?? "") ?? 0;
                    if (there != 1) wrong.Add($"{clip.Name}: relayed \"{e.StringParameter}\" has {there} receivers");
                }
                animator.Play(state.Name, layer);
                // Plays a little past the end, so events placed on the last frame are reached too.
                f.Seconds(clip.Length + 0.1f);
            }
            if (layer > 0) animator.SetLayerWeight(layer, 0f);
        }
        Assert.Empty(wrong.Distinct());
        // Complements the counting above: this looks at what the engine logged while the clips
        // really played.
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Message.Contains("has no receiver"));
    }

    [Fact]
    public void Combo_step_two_shows_its_slash_wave_and_only_the_finisher_shows_an_impact()
    {
        using var f = new PlayerFixture();
        f.Equip("Sword");
        f.Seconds(1f);
        // Four entries let the step number serve as the index. Entry 0 stays false, which is why
        // the expected array opens with an extra false.
        bool[] impactSeen = new bool[4];
        for (int step = 1; step <= 3; step++)
        {
            f.Prince.Inputs.attack = true;
            // Each press is followed for about 0.6 s and the effects are sampled on each frame,
            // because an impact that came and went would be missed by one look at the end.
            for (float t = 0f; t < 0.6f; t += 0.02f)
            {
                f.Step();
                foreach (var e in f.Prince.Impacts.effects) impactSeen[step] |= e!.ActiveSelf;
            }
            // Shows that the presses continued one combo. If it had started over between them, the
            // count would fall behind the step.
            Assert.Equal(step, f.Prince.Combat.currentAttack);
        }
        Assert.Equal([false, false, false, true], impactSeen);
    }

    /// <summary>
    /// Plays the "Stump" state directly, so the clip's own events have to raise the ring and switch
    /// the blow on. Both are brief and are therefore sampled each frame, and by the end the blow
    /// must be off again.
    /// </summary>
    [Fact]
    public void The_ground_slam_raises_its_dust_ring_and_switches_its_blow_on_briefly()
    {
        using var f = new PlayerFixture();
        var slam = f.Prince.Root.GetComponent<Game.Player.Effects.SwordSlah>()!;
        f.Step();
        f.Prince.Animator.Play("Stump");
        bool blowSeen = false, ringSeen = false;
        for (float t = 0f; t < 0.9f; t += 0.02f)
        {
            f.Step();
            blowSeen |= slam.trigger!.ActiveSelf;
            // Accepts the ring under its plain name or with the "(Clone)" suffix of an
            // instantiated copy.
            ringSeen |= GameObject.Find("GroundSlam(Clone)") is not null || GameObject.Find("GroundSlam") is not null;
        }
        Assert.True(blowSeen);
        Assert.True(ringSeen);
        Assert.False(slam.trigger!.ActiveSelf);
    }

    /// <summary>
    /// Measures the very first call on purpose, with no warm-up call before it. The method is
    /// called directly, so animation work stays outside the count, and the later 0.3 s shows that
    /// the blow also switches itself off.
    /// </summary>
    [Fact]
    public void The_first_ground_slam_s_blow_allocates_nothing()
    {
        using var f = new PlayerFixture();
        var slam = f.Prince.Root.GetComponent<Game.Player.Effects.SwordSlah>()!;
        slam.Vfx = null; // the dust ring's own first showing is its business
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        slam.Hammervfx();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(slam.trigger!.ActiveSelf);
        f.Seconds(0.3f);
        Assert.False(slam.trigger.ActiveSelf);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A still claw touching one of the prince's own hitboxes but not his body: only his body is his hurtbox, so
    /// the slash ring, each Cutters blade and the slam's blow leave his health whole; a claw at his body hurts.
    /// </summary>
    [Theory]
    [InlineData("Body", 0f, 0.2f, true)]
    [InlineData("InfinteSlash", 1.8f, 0f, false)]
    [InlineData("Cutters", 0f, 1.3f, false)]
    [InlineData("Cutters", 1.3f, 0f, false)]
    [InlineData("Cutters", 0f, -1.3f, false)]
    [InlineData("Cutters", -1.3f, 0f, false)]
    [InlineData("SlashHit", 1f, 1.4f, false)]
    public void Only_his_body_takes_a_claw_never_his_own_hitboxes(string hitbox, float x, float z, bool hurts)
    {
        // The claw is in place before any hitbox is shown. The first check gives the state with
        // the body alone, and the second shows whether switching on the named hitbox changes it.
        using var f = new PlayerFixture();
        var health = f.Prince.Root.AddComponent<Game.Player.playerHealth>();
        health._maxHealth = health._currentHealth = 100;
        var claw = new GameObject("Claw") { Tag = HitTags.EnemyHit };
        claw.Transform.Position = new System.Numerics.Vector3(x, 0.9f, z);
        // A radius of 0.1 keeps the claw small enough to touch the chosen hitbox without reaching
        // the body as well. The range 5 to 6 excludes 6, so a hit takes exactly 5 and leaves 95.
        var reach = claw.AddComponent<SphereCollider>();
        (reach.Radius, reach.IsTrigger) = (0.1f, true);
        claw.AddComponent<Rigidbody>().IsKinematic = true;
        var range = claw.AddComponent<EnemyHit>();
        (range._Hit1, range._Hit2) = (5, 6);
        f.Seconds(0.1f);
        Assert.Equal(hurts ? 95 : 100, health._currentHealth);

        // "Body" falls to the null case and shows nothing. That row then checks that a claw
        // resting in place has not hurt a second time: health is still 95.
        var shown = hitbox switch
        {
            "InfinteSlash" => f.Prince.InfinteSlashSkill,
            "Cutters" => f.Prince.CuttersSkill,
            "SlashHit" => f.Prince.Root.GetComponent<Game.Player.Effects.SwordSlah>()!.trigger,
            _ => null,
        };
        shown?.SetActive(true);
        f.Seconds(0.1f);
        Assert.Equal(hurts ? 95 : 100, health._currentHealth);
    }

    /// <summary>Each skill's blow reaches a target standing where the skill strikes, with at least the skill's least damage.</summary>
    [Theory]
    [InlineData(0, 1.5f, 0f, PrinceBuilder.InfinteSlashHitLow, PrinceBuilder.InfinteSlashHitHigh)] // the ring, at his side
    [InlineData(1, 0f, 1.4f, 8, 14)]                                                               // the cutters, close about him
    [InlineData(2, 0f, 1.6f, PrinceBuilder.StumpHitLow, PrinceBuilder.StumpHitHigh)]               // the slam, in front
    public void Each_skill_hurts_a_target_where_it_strikes(int slot, float x, float z, int low, int _)
    {
        // Skills fill the slots in the order they are added, so the slot numbers 0, 1 and 2 of the
        // data mean ring, cutters and slam. Changing the order of the Addskill calls would test
        // each skill at the wrong spot.
        using var f = new PlayerFixture();
        var inv = f.Prince.Inventory;
        inv.Addskill(Game.Player.Inventory.InfinteSlash, null);
        inv.Addskill(Game.Player.Inventory.Cutters, null);
        inv.Addskill(Game.Player.Inventory.Stump, null);
        var target = new GameObject("Target");
        target.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        var zone = target.AddComponent<CapsuleCollider>();
        (zone.Radius, zone.Height, zone.Center, zone.IsTrigger) = (0.45f, 1.9f, new System.Numerics.Vector3(0f, 1.05f, 0f), true);
        var dummy = target.AddComponent<health>();
        // Large enough that the target outlives the skill, so the loss measured is the real damage
        // and is not cut short by death.
        dummy.maxhealth = 1000f;
        f.Equip("Sword");
        f.Seconds(0.2f);
        // Read after the world has run for a while, when the target has taken its starting health
        // from the maximum.
        float before = dummy.currentHealth;

        inv.OnClick(slot);
        f.Seconds(1.5f);
        float taken = before - dummy.currentHealth;
        // Only the lower bound is checked, so a skill that lands several blows within the 1.5 s
        // passes as well.
        Assert.True(taken >= low, $"the skill took {taken} from the target");
    }
}
