/*
 * Builds a player, a closed door, a puzzle manager and a row of statues, then fells the statues
 * and checks the count, the door, the popup, the health bars and the log. Build wires each statue
 * to the manager and to a bar, and runs two frames before handing over a Puzzle. The tests then
 * act through Strike, or call Die directly where the blow must stay out of the measurement. Time
 * moves through the PlayerFixture, whose World also holds the log.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Traps;
using Emberhall.Game.Tests.Player;

namespace Emberhall.Game.Tests.Enemies;

public class StatuePuzzleTests
{
    const float Dt = 0.02f;

    sealed class Puzzle
    {
        public required PlayerFixture Player;
        public required statutetrapmanager Manager;
        public required GameObject Door;
        public required List<statueTrap> Statues;
        public required List<Image> Bars;
        public required GameObject Blade;

        /// <summary>Brings the blade to a statue from out of reach: one fresh contact.</summary>
        public void Strike(statueTrap statue)
        {
            // Three steps of 0.02 s: out, in, out. Half-widths of 0.2 for the blade and 0.5 for
            // the statue make 0.7, so an offset of 0.6 overlaps by 0.1. The whole strike is
            // shorter than a statue's 0.1 s cooldown, so a second one on the same statue needs a
            // pause first.
            Blade.Transform.Position = new Vector3(-30, 0, 30);
            Player.Step(Dt);
            Blade.Transform.Position = statue.Transform.Position + new Vector3(-0.6f, 0, 0);
            Player.Step(Dt);
            Blade.Transform.Position = new Vector3(-30, 0, 30);
            Player.Step(Dt);
        }

        public void Seconds(float s) => Player.Seconds(s, Dt);
        public string? Popup => Player.Prince.Inventory._itemgain!._ItemName!.Value;
        public bool PopupShown => Player.Prince.Inventory._itemgain!.GameObject.ActiveSelf;
    }

    static Puzzle Build(PlayerFixture player, int required, int statues, int health = 30, int damage = 10)
    {
        DamageNumberTemplates.CreatePool();
        var door = new GameObject("Door");
        // Inactive means shut: the puzzle opens the door by activating it.
        door.SetActive(false);
        var manager = new GameObject("StatuePuzzle").AddComponent<statutetrapmanager>();
        manager._numberofstatueToDestroy = required;
        manager._Door = door;
        manager._note = "The east door opens";
        var list = new List<statueTrap>();
        var bars = new List<Image>();
        for (int i = 0; i < statues; i++)
        {
            var go = new GameObject("Statue" + i);
            // Statues stand 4 apart and are one unit wide, so a blade at one can't touch its
            // neighbour.
            go.Transform.Position = new Vector3(10 + i * 4, 0.5f, 10);
            go.AddComponent<BoxCollider>().Size = Vector3.One;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var statue = go.AddComponent<statueTrap>();
            statue._MaxHealth = statue._CurrentHealth = health;
            statue._CanTakeDamageAgain = 0.1f;
            statue._trap = manager;
            var bar = new GameObject("Bar" + i).AddComponent<Image>();
            // Starts half full, so a bar that reads 1 later was set by its statue and not by this
            // setup.
            bar.FillAmount = 0.5f;
            statue._Fill = bar;
            list.Add(statue);
            bars.Add(bar);
        }
        var blade = new GameObject("Blade");
        blade.Tag = HitTags.Hit;
        blade.Transform.Position = new Vector3(-30, 0, 30);
        var box = blade.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        box.IsTrigger = true;
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        var range = blade.AddComponent<sword>();
        // Equal bounds make each roll the same, so a strike takes exactly the given damage.
        range._hit1 = damage;
        range.hit2 = damage;
        player.Frames(2, Dt);
        return new Puzzle { Player = player, Manager = manager, Door = door, Statues = list, Bars = bars, Blade = blade };
    }

    [Fact]
    public void The_third_of_three_needed_statues_opens_the_door_and_announces_it_and_a_fourth_shows_nothing()
    {
        using var player = new PlayerFixture();
        // Health 10 against the default damage of 10: one strike fells a statue.
        var p = Build(player, required: 3, statues: 4, health: 10);
        Assert.All(p.Bars, b => Assert.Equal(1f, b.FillAmount)); // the bar is set when the statue starts

        for (int i = 0; i < 2; i++) p.Strike(p.Statues[i]);
        Assert.Equal(2, p.Manager._currentstatueDestroy);
        Assert.False(p.Statues[0].GameObject.ActiveSelf);
        Assert.False(p.Door.ActiveSelf);
        Assert.False(p.PopupShown);

        p.Strike(p.Statues[2]);
        Assert.True(p.Door.ActiveSelf);
        Assert.True(p.PopupShown);
        Assert.Equal("The east door opens", p.Popup);
        Assert.All(p.Player.Prince.Inventory._slots, s => Assert.Null(s!._Name)); // announced, nothing added
        Assert.All(p.Player.Prince.Inventory._CollectionItemBar, s => Assert.Null(s!._Name));

        p.Seconds(3f);
        Assert.False(p.PopupShown);
        p.Strike(p.Statues[3]);
        // The count goes on past the three required, but the announcement belongs to the third
        // fall alone, so the popup stays hidden and the door stays open.
        Assert.Equal(4, p.Manager._currentstatueDestroy);
        Assert.False(p.PopupShown);
        Assert.True(p.Door.ActiveSelf);
        Assert.False(p.Player.World.Memory.Contains("Enemy died")); // statues fall silently
        // Each fall is told once, the solution once; the blow that breaks a statue leaves no warning behind.
        Assert.Equal(4, p.Player.World.Memory.Entries.Count(e => e.Message.StartsWith("Statue broken: Statue", StringComparison.Ordinal)));
        Assert.Equal(1, p.Player.World.Memory.Entries.Count(e => e.Message == "✅ Statue puzzle solved: The east door opens"));
        Assert.DoesNotContain(p.Player.World.Memory.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_statue_that_falls_short_of_the_solution_allocates_nothing_once_one_has_fallen()
    {
        using var player = new PlayerFixture();
        var p = Build(player, required: 3, statues: 4);
        p.Statues[0].Die(); // the first fall: the puzzle's own first uses
        player.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // This is the second of three required falls, so the solving path with its door and popup
        // isn't part of what is measured.
        p.Statues[1].Die();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, p.Manager._currentstatueDestroy);
        // The fall is still logged, so the zero covers the log line as well.
        Assert.True(player.World.Memory.Contains("Statue broken: Statue1"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_statue_shows_its_health_on_its_bar_and_comes_back_whole_but_stays_counted()
    {
        using var player = new PlayerFixture();
        var p = Build(player, required: 2, statues: 1, health: 30);
        var statue = p.Statues[0];

        p.Strike(statue);
        Assert.Equal(20, statue._CurrentHealth);
        // 10 off 30 leaves 20, a fill of about 0.667; two more strikes bring it to 0.
        Assert.Equal(20f / 30f, p.Bars[0].FillAmount, 4);
        // Waits out the 0.1 s cooldown, so that the next strike counts.
        p.Seconds(0.2f);
        p.Strike(statue);
        p.Seconds(0.2f);
        p.Strike(statue);
        Assert.False(statue.GameObject.ActiveSelf);
        Assert.Equal(0f, p.Bars[0].FillAmount);
        Assert.Equal(1, p.Manager._currentstatueDestroy);

        statue.GameObject.SetActive(true);
        p.Player.Step(Dt);
        // Coming back refills the health, but the manager keeps its count: a returning statue
        // isn't subtracted.
        Assert.Equal(30, statue._CurrentHealth);
        Assert.Equal(1, p.Manager._currentstatueDestroy);
    }

    [Fact]
    public void A_statue_without_a_puzzle_still_falls_and_says_so_once()
    {
        using var player = new PlayerFixture();
        var p = Build(player, required: 1, statues: 2, health: 10);
        // Cleared after Build has run its frames, so the statues began with a puzzle and meet the
        // null when they fall.
        foreach (var s in p.Statues) s._trap = null;
        p.Strike(p.Statues[0]);
        p.Strike(p.Statues[1]);
        Assert.False(p.Statues[0].GameObject.ActiveSelf);
        Assert.False(p.Statues[1].GameObject.ActiveSelf);
        Assert.Equal(2, p.Player.World.Memory.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("without a puzzle")));
    }
}
