/*
 * Follows single loot orbs from landing to pickup: the delay before the magnet engages, the flight
 * to the prince, what collecting changes, and how a resting orb sleeps. Each test builds a floor,
 * a sound pool, a stats manager and usually a prince in its own world, drops an orb from the real
 * templates, and steps time by hand. The outcome is read from the orb's state, the prince's health
 * and the energy count.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Encounters;

public class LootPickupTests
{
    sealed class Fixture
    {
        public required World World;
        public required AudioPool Sounds;
        public PlayerStatsManager? Stats;
        public playerHealth? Health;
        public GameObject? Prince;

        /// <summary>
        /// Separate from Build so that a test can let the prince appear late. Both health fields
        /// are set together, so he starts full; a test wanting him hurt lowers the current value
        /// afterwards.
        /// </summary>
        public void AddPrince(Vector3 at, int health = 100)
        {
            Prince = new GameObject("Prince") { Tag = "Player" };
            Prince.Transform.Position = at;
            Prince.AddComponent<Rigidbody>().IsKinematic = true;
            Prince.AddComponent<CapsuleCollider>();
            Health = Prince.AddComponent<playerHealth>();
            Health._maxHealth = Health._currentHealth = health;
        }
    }

    /// <summary>
    /// The floor's box is 1 high and centred at -0.5, so its top lies at height 0. The prince
    /// stands 5 units from the origin, where most tests drop their orb, so a pickup there needs the
    /// magnet.
    /// </summary>
    static Fixture Build(World world, bool withPrince = true)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var f = new Fixture { World = world, Sounds = AudioPoolTemplates.CreatePool() };
        f.Stats = new GameObject("Stats").AddComponent<PlayerStatsManager>();
        if (withPrince) f.AddPrince(new Vector3(5, 0, 0));
        return f;
    }

    /// <summary>
    /// One clip object shared by the orbs, because the sound pool keys its last played times by
    /// clip.
    /// </summary>
    static readonly AudioClip Pick = new("pick", new float[2400]);

    /// <summary>
    /// Any ID other than Health takes the energy orb's template, which lets a test make an orb of
    /// an unknown kind.
    /// </summary>
    static lootItem Orb(string lootID, Vector3 at, int amount = 1)
    {
        var clip = Pick;
        var template = lootID == lootItem.Health ? LootTemplates.HealthOrb(LootTemplates.Pickup(lootID, amount, clip))
            : LootTemplates.EnergyOrb(LootTemplates.Pickup(lootID, amount, clip));
        return Templates.Instantiate(template, at, Quaternion.Identity).GetComponent<lootItem>()!;
    }

    [Fact]
    public void The_magnet_engages_on_the_fourth_frame_of_a_quarter_second()
    {
        // Steps of 0.25 s add up without rounding in binary, so the frame on which the magnet
        // engages cannot drift; the fourth step completes one second.
        using var world = new World();
        Build(world);
        var orb = Orb(lootItem.Energy, new Vector3(0, 0.2f, 0));
        var engagedAt = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.25f);
            engagedAt.Add(orb.isMagnetActive);
        }
        Assert.Equal([false, false, false, true, true], engagedAt);
    }

    [Fact]
    public void An_orb_waits_with_its_timer_stopped_until_the_prince_exists_then_flies_and_is_collected()
    {
        using var world = new World();
        var f = Build(world, withPrince: false);
        var orb = Orb(lootItem.Energy, new Vector3(0, 0.2f, 0), amount: 3);
        world.StepSeconds(2f, 0.02f);
        // Two seconds without a prince must not use up the delay, or the orb would fly the moment
        // he appears.
        Assert.Equal(0f, orb.lifeTimer);
        f.AddPrince(new Vector3(5, 0, 0));
        world.StepSeconds(0.5f, 0.02f);
        Assert.InRange(orb.lifeTimer, 0.45f, 0.55f);
        Assert.False(orb.isMagnetActive);
        world.StepSeconds(1.5f, 0.02f);
        Assert.False(orb.GameObject.ActiveSelf);
        Assert.Equal(3, f.Stats!._currentEnergyHeald);
        Assert.True(f.Sounds.lastPlayedTime.ContainsKey(Pick)); // the pickup sound went through the pool
    }

    [Fact]
    public void Before_the_magnet_a_touch_collects_nothing()
    {
        using var world = new World();
        var f = Build(world);
        // Placed almost on the prince and watched for only 0.5 s, which ends before the magnet
        // engages.
        var orb = Orb(lootItem.Energy, f.Prince!.Transform.Position + new Vector3(0.3f, 0.5f, 0));
        world.StepSeconds(0.5f, 0.02f);
        Assert.True(orb.GameObject.ActiveSelf);
        Assert.Equal(0, f.Stats!._currentEnergyHeald);
    }

    [Theory]
    [InlineData(100, 100)] // full: consumed, nothing healed
    [InlineData(95, 105)]  // not capped at the maximum
    public void Health_orbs_heal_only_below_the_maximum_and_are_consumed_either_way(int before, int after)
    {
        using var world = new World();
        var f = Build(world);
        // Only the current value changes and the maximum stays 100, so an orb of 10 takes 95 to
        // 105 while a full prince stays at 100.
        f.Health!._currentHealth = before;
        var orb = Orb(lootItem.Health, new Vector3(0, 0.2f, 0), amount: 10);
        world.StepSeconds(2f, 0.02f);
        Assert.False(orb.GameObject.ActiveSelf);
        Assert.Equal(after, f.Health._currentHealth);
    }

    [Fact]
    public void Two_energy_orbs_in_one_frame_both_count_but_only_one_sound_plays()
    {
        using var world = new World();
        var f = Build(world);
        var a = Orb(lootItem.Energy, new Vector3(0, 0.2f, 0));
        var b = Orb(lootItem.Energy, new Vector3(0, 0.2f, 0));
        world.Step(0.02f);
        // Collecting is called by hand on both orbs with no step between, so both pickups fall at
        // the same game time. Their references are readied first because no flight has led up to
        // the call.
        a.ReferencesReady();
        b.ReferencesReady();
        a.CollectItem();
        b.CollectItem();
        Assert.Equal(2, f.Stats!._currentEnergyHeald);
        Assert.Equal(1, f.Sounds.audioSources.Count(s => s.IsPlaying));
    }

    [Fact]
    public void An_orb_of_an_unknown_kind_follows_but_is_never_collected()
    {
        using var world = new World();
        var f = Build(world);
        var orb = Orb("Gold", new Vector3(0, 0.2f, 0));
        world.StepSeconds(3f, 0.02f);
        Assert.True(orb.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(orb.Transform.Position, f.Prince!.Transform.Position) < 1f);
        Assert.True(orb.col!.IsTrigger); // passes through walls while magnetised
        Assert.Equal(0, f.Stats!._currentEnergyHeald);
    }

    [Fact]
    public void A_resting_orb_sleeps_once_still_and_wakes_when_moved()
    {
        using var world = new World();
        Build(world);
        var orb = Orb(lootItem.Energy, new Vector3(0, 0.2f, 0));
        // A delay far beyond the 2 s run keeps the magnet from pulling the orb out of its rest.
        orb.pickupDelay = 100f;
        world.StepSeconds(2f, 0.02f);
        Assert.True(orb.rb!.IsSleeping);
        orb.rb.WakeUp();
        orb.rb.Velocity = new Vector3(1, 0, 0);
        // Called directly, without a step, to show that a moving body is not put back to sleep.
        orb.HandleSleepOptimization();
        Assert.False(orb.rb.IsSleeping);
    }
}
