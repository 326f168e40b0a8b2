using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Player;

public class PlayerCombatTests
{
    /// <summary>
    /// Attack requests at the given clock times (sword: 0.5 s cooldown, 0.2 s lunge, 1.2 s combo window); each row
    /// gives the combo step each request plays and when it actually starts.
    /// </summary>
    public static TheoryData<float[], int[], float[]> Combos => new()
    {
        // 0.6 s apart: 1, 2, 3, then the combo wraps to 1.
        { [0.6f, 1.2f, 1.8f, 2.4f], [1, 2, 3, 1], [0.6f, 1.2f, 1.8f, 2.4f] },
        // A gap past the window restarts the combo; one just inside it continues.
        { [0.6f, 1.9f, 3.0f], [1, 1, 2], [0.6f, 1.9f, 3.0f] },
        // Too early: the first attack waits for the cooldown from creation, the next for the cooldown
        // from the previous start (the request stays set meanwhile).
        { [0.1f, 0.7f], [1, 2], [0.5f, 1.0f] },
        // Asked during the lunge: starts once the lunge and the cooldown are over.
        { [0.6f, 0.7f], [1, 2], [0.6f, 1.1f] },
    };

    [Fact]
    public void The_first_swing_of_each_weapon_makes_no_state_name()
    {
        using var f = new PlayerFixture();
        f.Seconds(1f);
        long bytes = 0;
        foreach (var weapon in new[] { "Sword", "Spear" })
        {
            f.Equip(weapon);
            f.Seconds(2f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Prince.Inputs.attack = true;
            while (f.Prince.Inputs.attack) f.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, f.Prince.Combat.currentAttack);
            Assert.Equal(weapon, f.Prince.Combat.attackName);
        }
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Two_skills_under_way_at_once_make_no_end_in_play()
    {
        using var f = new PlayerFixture();
        var slash = new GameObject("Slash");
        var cutters = new GameObject("Cutters");
        slash.SetActive(false);
        cutters.SetActive(false);
        // What a skill's start shares with the rest of play: the prince's input switched off and back, pooled calls.
        f.Prince.Inputs.Enabled = false;
        f.Prince.Inputs.Enabled = true;
        for (int i = 0; i < 4; i++) f.Prince.Combat.Invoke(() => { }, 0.1f);
        f.Seconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Prince.Combat.swordskill("Sword Skill", slash, 1f);
        f.Prince.Combat.swordskill("Sword Skill", cutters, 2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(slash.ActiveSelf && cutters.ActiveSelf);
        f.Seconds(2.1f);
        Assert.False(slash.ActiveSelf || cutters.ActiveSelf);
        Assert.Equal(0L, bytes);
    }

    [Theory, MemberData(nameof(Combos))]
    public void Combo_steps_follow_the_cooldown_and_the_reset_window(float[] requests, int[] steps, float[] starts)
    {
        using var f = new PlayerFixture();
        f.Equip("Sword");
        for (int i = 0; i < requests.Length; i++)
        {
            f.Until(requests[i]);
            f.Prince.Inputs.attack = true;
            while (f.Prince.Inputs.attack) f.Step();
            Assert.Equal(steps[i], f.Prince.Combat.currentAttack);
            Assert.Equal(starts[i], f.Prince.Combat.attackStartTime, 0.021f);
            f.Step();
            Assert.Equal("Sword" + steps[i], f.Prince.Animator.GetCurrentState(1).Name);
        }
        Assert.False(f.Prince.Animator.ApplyRootMotion);
    }

    [Fact]
    public void An_attack_lunges_one_unit_along_the_facing_and_locks_for_the_weapons_move_time()
    {
        using var f = new PlayerFixture(princeYaw: 90f);
        f.Equip("Axe"); // 0.3 s lunge
        f.Seconds(1f);
        var start = f.Position;
        f.Prince.Inputs.attack = true;
        f.Step();
        Assert.True(f.Prince.Combat.isAttacking);
        f.Seconds(0.2f);
        Assert.True(f.Prince.Combat.isAttacking);
        f.Seconds(0.12f);
        Assert.False(f.Prince.Combat.isAttacking);
        var moved = f.Position - start;
        Assert.Equal(1f, moved.X, 0.03f);
        Assert.Equal(0f, moved.Z, 0.01f);
    }

    /// <summary>A creature standing where it is put (its AI switched off), and where the prince ends after a full
    /// three-step sword combo from the origin, facing +Z: 1 m a step unless a creature's body is in the way.</summary>
    public static TheoryData<string, float, float, float> CreaturesInTheWay => new()
    {
        { CreatureBuilder.GruntID, 0f, 1.2f, 1.2f - 0.45f - 0.3f }, // straight ahead: he stops against it, body to body
        { CreatureBuilder.BruteID, 0.3f, 1.6f, 1.6f - MathF.Sqrt(MathF.Pow(0.45f * 1.35f + 0.3f, 2) - 0.3f * 0.3f) }, // bigger, a little off the line
        { CreatureBuilder.GruntID, 1f, 0.5f, 3f }, // beside him: the lunges graze past it
        { CreatureBuilder.GruntID, 0f, -0.8f, 3f }, // behind him: nothing in the way
    };

    [Theory, MemberData(nameof(CreaturesInTheWay))]
    public void A_combo_lunges_up_to_a_creatures_body_and_never_through_it(string kind, float x, float z, float endZ)
    {
        using var f = new PlayerFixture();
        f.Equip("Sword");
        var design = kind == CreatureBuilder.BruteID ? CreatureBuilder.Brute : CreatureBuilder.Grunt;
        var creature = Templates.Instantiate(CreatureBuilder.Template(design), new Vector3(x, 0f, z), MathX.FromEuler(0f, 180f, 0f));
        creature.GetComponent<BossEnmeyAi>()!.Enabled = false;
        var health = creature.GetComponent<EnemyHealth>()!;
        health._CurrentHealth = health._MaxHealth = 1000;
        f.Seconds(1f);
        for (int step = 0; step < 3; step++)
        {
            f.Prince.Inputs.attack = true;
            f.Seconds(0.6f);
        }
        Assert.Equal(3, f.Prince.Combat.currentAttack);
        Assert.Equal(endZ, f.Position.Z, 0.05f);
        Assert.Equal(0f, f.Position.X, 0.01f);
        // Stopped against it, he is still within the sword's reach: each of the three steps lands (8 or more apiece).
        if (endZ < 3f) Assert.True(health._CurrentHealth <= 1000 - 3 * 8, $"health {health._CurrentHealth}: not every step landed");
    }

    [Fact]
    public void Attack_requests_wait_while_no_weapon_is_equipped_and_start_on_the_next_frame_after_equipping()
    {
        using var f = new PlayerFixture();
        f.Prince.Inputs.attack = true;
        f.Seconds(1.5f);
        Assert.True(f.Prince.Inputs.attack);
        Assert.False(f.Prince.Combat.isAttacking);
        Assert.Equal(0, f.Prince.Combat.currentAttack);

        f.Equip("Spear");
        f.Step();
        Assert.False(f.Prince.Inputs.attack);
        Assert.True(f.Prince.Combat.isAttacking);
        Assert.Equal("Spear", f.Prince.Combat.attackName);
    }

    [Fact]
    public void Dodge_and_attack_in_one_frame_both_start_the_lunge_wins_while_it_runs_and_the_dodge_carries_on()
    {
        using var f = new PlayerFixture();
        f.Equip("Sword");
        f.Seconds(1f);
        var start = f.Position;
        f.Prince.Inputs.roll = true;
        f.Prince.Inputs.attack = true;
        f.Step();
        var c = f.Prince.Combat;
        Assert.True(c.isDodging);
        Assert.True(c.isAttacking);
        Assert.False(f.Prince.Inputs.roll);
        Assert.False(f.Prince.Inputs.attack);
        Assert.Equal(Vector3.UnitZ, c.dodgeDirection);

        // Partway through the lunge the prince is back on the lunge line, not further along the dodge.
        f.Seconds(0.1f);
        float lungeShare = (Clock.Time - c.attackStartTime) / c.attackMoveDuration;
        Assert.InRange(f.Position.Z - start.Z, lungeShare - 0.15f, lungeShare + 0.15f);

        f.Seconds(0.4f);
        Assert.False(c.isDodging);
        Assert.False(c.isAttacking);
        Assert.True(f.Position.Z - start.Z > 1f, "the dodge goes on past the end of the lunge");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_dodge_covers_its_distance_along_the_facing_at_any_frame_rate(int hz)
    {
        using var f = new PlayerFixture(princeYaw: 180f);
        float dt = 1f / hz;
        f.Seconds(0.5f, dt);
        var start = f.Position;
        f.Prince.Inputs.roll = true;
        f.Step(dt);
        Assert.Equal(-Vector3.UnitZ.Z, f.Prince.Combat.dodgeDirection.Z, 1e-4f);
        // Only the dodge's own steps are measured: once it ends, the resumed walking step would carry on with
        // the mover's last velocity and blur the figure.
        f.Prince.Locomotion.Enabled = false;
        float began = f.Prince.Combat.dodgeStartTime;
        while (f.Prince.Combat.isDodging) f.Step(dt);
        Assert.InRange(Clock.Time - began, 0.3f - 1e-4f, 0.3f + dt + 1e-4f);
        var moved = f.Position - start;
        Assert.Equal(-3f, moved.Z, 0.01f);
        Assert.Equal(0f, moved.X, 0.1f);
        Assert.Equal("Dodge", f.Prince.Animator.GetCurrentState(0).Name);
    }

    /// <summary>
    /// The whole move of a roll or a lunge with nothing held, from the press until the prince stands again: each
    /// ends at rest, so walking does not carry its speed on as a slide (one that grew with the frame rate).
    /// </summary>
    [Theory]
    [InlineData(true, 0.0333f)]
    [InlineData(true, 0.02f)]
    [InlineData(true, 0.0167f)]
    [InlineData(false, 0.0333f)]
    [InlineData(false, 0.02f)]
    [InlineData(false, 0.0167f)]
    public void A_roll_and_a_lunge_end_at_rest_so_the_whole_move_is_their_distance_at_any_frame_time(bool roll, float dt)
    {
        using var f = new PlayerFixture();
        var c = f.Prince.Combat;
        if (!roll) f.Equip("Sword");
        f.Seconds(roll ? 0.5f : 1f, dt);
        var start = f.Position;
        if (roll) f.Prince.Inputs.roll = true;
        else f.Prince.Inputs.attack = true;
        f.Step(dt);
        while (c.isDodging || c.isAttacking) f.Step(dt);
        f.Seconds(1f, dt);
        float expected = roll ? c.dodgeDistance : c.attackMoveDistance;
        float moved = Vector3.Distance(new Vector3(f.Position.X, 0f, f.Position.Z), new Vector3(start.X, 0f, start.Z));
        Assert.Equal(expected, moved, expected * 0.02f);
        Assert.Equal(0f, f.Prince.Controller.Velocity.X, 1e-3f);
        Assert.Equal(0f, f.Prince.Controller.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void A_held_roll_rolls_again_when_the_dodge_ends_and_a_roll_asked_during_an_attack_waits_for_it()
    {
        using var f = new PlayerFixture();
        f.Equip("Sword");
        f.Seconds(1f);
        f.Prince.Inputs.attack = true;
        f.Step();
        f.Prince.Inputs.roll = true;
        f.Step();
        Assert.False(f.Prince.Combat.isDodging);
        while (f.Prince.Combat.isAttacking) f.Step();
        f.Step();
        Assert.True(f.Prince.Combat.isDodging);
        Assert.False(f.Prince.Inputs.roll);
    }

    [Fact]
    public void Trail_events_show_and_hide_the_effect_with_a_slash_on_the_players_own_source()
    {
        using var f = new PlayerFixture();
        var c = f.Prince.Combat;
        c.slashAudio = new AudioClip("Slash", new float[480]);
        c.ActivateTrail();
        Assert.True(f.Prince.Trail.ActiveSelf);
        Assert.InRange(f.Prince.Voice.Pitch, 0.8f, 1.1f);
        c.DeactivateTrail();
        Assert.False(f.Prince.Trail.ActiveSelf);

        c.effect = null;
        c.audioSource = null;
        c.ActivateTrail(); // nothing to show or play: silently skipped
        c.DeactivateTrail();
    }
    [Fact]
    public void The_first_two_skills_under_way_at_once_allocate_nothing_and_each_ends_at_its_own_time()
    {
        using var f = new PlayerFixture();
        var slash = new GameObject("Slash");
        var cutters = new GameObject("Cutters");
        f.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Prince.Combat.Deactive(slash, 1f);
        f.Prince.Combat.Deactive(cutters, 10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        f.Seconds(1.1f);
        Assert.False(slash.ActiveSelf);
        Assert.True(cutters.ActiveSelf);
        f.Seconds(9f);
        Assert.False(cutters.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
