/*
 * Plays the player's health, heal slot and levelling rules in a small simulated world and compares
 * fields, labels, logs and allocations with worked numbers. Each test makes its World first,
 * because Build creates its objects without naming one, and then lets Build wire the prince, the
 * interface, the stats and a claw. Blows go through real trigger contacts made by Fixture.Strike,
 * while levelling and collecting call the stats manager directly. The stats object holds a
 * reference to the health component, so a level-up is checked on both. Time moves only when a test
 * steps the world.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;

namespace Emberhall.Game.Tests.Player;

public class PlayerHealthAndStatsTests
{
    /// <summary>
    /// Length of one step in seconds. Strike takes two steps, so a blow uses 0.04 s of any lock or
    /// cooldown being measured.
    /// </summary>
    const float Dt = 0.02f;

    sealed class Fixture
    {
        public required World World;
        public required playerHealth Health;
        public required PlayerStatsManager Stats;
        public required GameObject Claw;
        public required slot HealSlot;
        public required GameObject DeathPanel;
        public required AudioSource Music;

        /// <summary>
        /// Makes one fresh contact. The first step sees the claw far away, which ends any earlier
        /// touch, and the second sees it 0.7 beside the prince. Without the step in between, the
        /// claw would simply stay in contact and a second call would bring no new entry.
        /// </summary>
        public void Strike()
        {
            Claw.Transform.Position = new Vector3(10, 0, 0);
            World.Step(Dt);
            Claw.Transform.Position = Health.Transform.Position + new Vector3(0.7f, 0, 0);
            World.Step(Dt);
        }
    }

    /// <summary>
    /// Gives the prince and the stats the same health, so a later level-up starts from matching
    /// values. The damage range excludes its upper bound, so the default 10 to 11 makes the blows
    /// exact.
    /// </summary>
    static Fixture Build(World world, int health = 100, int low = 10, int high = 11)
    {
        AudioPoolTemplates.CreatePool();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Parents each rectangle under the one canvas. The sizes matter: the bar-width test works
        // from the 200 by 24 given to the bar and its background.
        RectTransform Rect(string name, float w, float h)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(w, h);
            return rt;
        }
        var bar = Rect("HealthBar", 200, 24);
        var bg = Rect("HealthBack", 200, 24);
        var fillRect = Rect("HealthFill", 200, 24);
        var fill = fillRect.GameObject.AddComponent<Image>();
        var slotGo = Rect("HealSlot", 80, 80).GameObject;
        var heal = slotGo.AddComponent<slot>();
        heal._Name = "Heal";
        heal._ItemImage = slotGo.AddComponent<Image>();
        heal._equipbutton = slotGo.AddComponent<Button>();
        heal._coolDowntime = Rect("HealCountdown", 80, 30).GameObject.AddComponent<Text>();
        var panel = new GameObject("DeathPanel");
        // Starts hidden, so finding it active after a blow shows that the death opened it.
        panel.SetActive(false);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("loop", new float[48000]);
        // A looping clip does not run out by itself, so silence after the death can only come from
        // the music being stopped.
        music.Loop = true;
        music.Play();

        var prince = new GameObject("Prince") { Tag = "Player" };
        // Kinematic bodies are not moved by forces, so the prince and the claw stay where the test
        // puts them.
        prince.AddComponent<Rigidbody>().IsKinematic = true;
        prince.AddComponent<CapsuleCollider>();
        var h = prince.AddComponent<playerHealth>();
        h._maxHealth = health;
        h._currentHealth = health;
        h._Healthslot = heal;
        h.fill = fill;
        h.healthBarRect = bar;
        h.bg = bg;
        h._DeathPanel = panel;
        h._bgloop = music;
        var stats = new GameObject("Stats").AddComponent<PlayerStatsManager>();
        stats._playerHealth = h;
        stats._currentLevel = 1;
        stats._EnergyNeedeForlevelUp = 50;
        stats._Health = health;
        stats._currentEnergyHealdText = Rect("EnergyText", 100, 30).GameObject.AddComponent<Text>();
        stats._EnergyNeedeForlevelUpText = Rect("PriceText", 100, 30).GameObject.AddComponent<Text>();

        var claw = new GameObject("Claw") { Tag = HitTags.EnemyHit };
        // Parked out of reach, so the step at the end of Build causes no damage.
        claw.Transform.Position = new Vector3(10, 0, 0);
        var c = claw.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.IsTrigger = true;
        claw.AddComponent<Rigidbody>().IsKinematic = true;
        var range = claw.AddComponent<EnemyHit>();
        range._Hit1 = low;
        range._Hit2 = high;
        // Runs only after all fields are wired, so the components start with their references and
        // numbers in place.
        world.Step(Dt);
        return new Fixture { World = world, Health = h, Stats = stats, Claw = claw, HealSlot = heal, DeathPanel = panel, Music = music };
    }

    /// <summary>
    /// The blows land about 0.04 s and then 0.28 s after the first one. The lock must cover the
    /// former and be over by the latter: 100 to 90, still 90, then 80.
    /// </summary>
    [Fact]
    public void Two_contacts_within_the_lock_hurt_once()
    {
        using var world = new World();
        var f = Build(world);
        f.Strike();
        Assert.Equal(90, f.Health._currentHealth); // 10..11 always deals 10
        Assert.Equal(0.9f, f.Health.fill!.FillAmount, 3);
        f.Strike(); // 0.04 s later: locked
        Assert.Equal(90, f.Health._currentHealth);
        world.StepSeconds(0.2f, Dt);
        f.Strike();
        Assert.Equal(80, f.Health._currentHealth);
    }

    /// <summary>
    /// Health 10 against a blow of 10 hits the boundary itself: zero already counts as dead,
    /// without going below it.
    /// </summary>
    [Fact]
    public void Reaching_exactly_zero_opens_the_death_panel_and_ends_the_prince()
    {
        using var world = new World();
        var f = Build(world, health: 10);
        f.Strike();
        Assert.Equal(0, f.Health._currentHealth);
        Assert.Equal(0f, f.Health.fill!.FillAmount);
        Assert.True(f.DeathPanel.ActiveSelf);
        Assert.True(world.Memory.Contains("The prince has fallen."));
        Assert.False(f.Health.GameObject.ActiveSelf);
        Assert.False(f.Music.IsPlaying);
        Assert.DoesNotContain(world.Memory.Entries, e => e.Level != LogLevel.Info); // the fallen prince schedules nothing

        // Brought back into play, the first blow hurts at once.
        f.Health._currentHealth = 10;
        f.Health.GameObject.SetActive(true);
        // With the strike's own two steps the blow lands about 0.14 s after he returns. Had the
        // lock from the fatal blow stayed set, his health would still read 10.
        world.StepSeconds(0.1f, Dt);
        f.Strike();
        Assert.Equal(0, f.Health._currentHealth);
    }

    /// <summary>
    /// Health is full here, so the heal has nothing to restore, yet the press must be logged and
    /// must start the 30 s wait.
    /// </summary>
    [Fact]
    public void Healing_at_full_health_still_starts_the_half_minute_cooldown()
    {
        using var world = new World();
        var f = Build(world);
        f.HealSlot._equipbutton!.OnClick.Invoke();
        Assert.True(world.Memory.Contains("Heal"));
        Assert.True(f.HealSlot._skillcolldown);
        Assert.False(f.HealSlot._equipbutton.Interactable);
        Assert.Equal(0.4f, f.HealSlot._ItemImage!.Color.A, 3);
        Assert.Equal("30", f.HealSlot._coolDowntime!.Value);
        // The extra hundredth carries the clock past the ten-second mark, so the label is read
        // after its change: 30 - 10 = 20.
        world.StepSeconds(10.01f, Dt);
        Assert.Equal("20", f.HealSlot._coolDowntime.Value);
        // Calls the handler directly and so bypasses the disabled button. The cooldown check must
        // therefore sit in the health component too, or a second "Heal" would be logged.
        f.Health.Onclick(); // during the cooldown: nothing
        Assert.Equal(1, world.Memory.Count("Heal"));
        // Brings the total to about 30.11 s, just beyond the full cooldown.
        world.StepSeconds(20.1f, Dt);
        Assert.False(f.HealSlot._skillcolldown);
        Assert.True(f.HealSlot._equipbutton.Interactable);
        Assert.Equal("", f.HealSlot._coolDowntime.Value);
        Assert.Equal(1f, f.HealSlot._ItemImage.Color.A);
    }

    /// <summary>
    /// The bar is 200 wide at 100 health, so 110 health makes it 200 × 110 / 100 = 220, with the
    /// height kept at 24. Health goes from 40 straight to 110, not up by the 10 gained.
    /// </summary>
    [Fact]
    public void A_level_up_heals_completely_and_widens_the_bar_with_the_health_stat()
    {
        using var world = new World();
        var f = Build(world);
        f.Health._currentHealth = 40;
        f.Health.RefreshHealthFromStats(110);
        Assert.Equal(110, f.Health._maxHealth);
        Assert.Equal(110, f.Health._currentHealth);
        Assert.Equal(220f, f.Health.healthBarRect!.SizeDelta.X, 3);
        Assert.Equal(new Vector2(220, 24), f.Health.bg!.SizeDelta);
        Assert.Equal(1f, f.Health.fill!.FillAmount);
    }

    /// <summary>
    /// Both successful rows fit a next price of 50 + 25 × the level being left: level 5 gives 175
    /// and level 1 gives 75, whatever price was paid. Energy equal to the price is enough, and one
    /// less is refused. The level 40 row has plenty of energy, so only the level cap can stop it.
    /// </summary>
    [Theory]
    // level, energy, price -> result (energy after, level after, next price, line)
    [InlineData(5, 100, 100, 0, 6, 175, null)]
    [InlineData(1, 50, 50, 0, 2, 75, null)]
    [InlineData(1, 49, 50, 49, 1, 50, "Not enough energy to level up.")]
    [InlineData(40, 999, 50, 999, 40, 50, "Max level reached!")]
    public void Level_ups_spend_energy_and_raise_the_price_from_the_level_left(
        int level, int energy, int price, int energyAfter, int levelAfter, int priceAfter, string? line)
    {
        using var world = new World();
        var f = Build(world);
        var s = f.Stats;
        (s._currentLevel, s._currentEnergyHeald, s._EnergyNeedeForlevelUp) = (level, energy, price);
        (s._Health, s._Strength, s._Endurance, s._Attack) = (100, 5, 5, 5);
        s.TryLevelUp();
        Assert.Equal((energyAfter, levelAfter, priceAfter), (s._currentEnergyHeald, s._currentLevel, s._EnergyNeedeForlevelUp));
        // A null line marks a successful row. It then expects +10 health, +2 strength, +2
        // endurance and +3 attack, while a refused level-up must leave all four alone.
        bool leveled = line is null;
        Assert.Equal(leveled ? (110, 7, 7, 8) : (100, 5, 5, 5), (s._Health, s._Strength, s._Endurance, s._Attack));
        // Shows that the new health stat reached the health component through the stats' reference
        // to it.
        Assert.Equal(leveled ? 110 : 100, f.Health._maxHealth);
        Assert.True(world.Memory.Contains(line ?? $"Level {levelAfter} reached."));
        if (line is null) Assert.Equal(priceAfter.ToString(), s._EnergyNeedeForlevelUpText!.Value);
    }

    /// <summary>
    /// One level-up runs before the count begins, so first-use costs stay out of it. Five more
    /// follow, taking level 1 to 7 in six purchases, which 5000 energy covers.
    /// </summary>
    [Fact]
    public void Level_ups_in_play_make_no_text_once_the_panel_has_started()
    {
        using var world = new World();
        var f = Build(world);
        var s = f.Stats;
        world.Step(Dt);
        (s._currentLevel, s._currentEnergyHeald, s._EnergyNeedeForlevelUp) = (1, 5000, 50);
        s.TryLevelUp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) s.TryLevelUp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The checks wait until the byte count has been taken, because the assertions may allocate
        // memory of their own.
        Assert.Equal(7, s._currentLevel);
        Assert.True(world.Memory.Contains("Level 7 reached."));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// No step runs between collecting and reading, so the label must be written inside
    /// CollectEnergy: 7 + 100000 = 100007.
    /// </summary>
    [Fact]
    public void Collected_energy_has_no_ceiling_and_shows_at_once()
    {
        using var world = new World();
        var f = Build(world);
        f.Stats.CollectEnergy(7);
        f.Stats.CollectEnergy(100000);
        Assert.Equal(100007, f.Stats._currentEnergyHeald);
        Assert.Equal("100007", f.Stats._currentEnergyHealdText!.Value);
    }
}
