/*
 * Tests the boss's three spells and their fireballs from cast to landing, in a real world with a
 * floor and an effect pool. Fixture builds that stage and steps it; after each frame Scan compares
 * the pool's copies with their last known state and adds what changed to Events. A test adjusts a
 * spell, starts it, calls Scan at once because the start itself may already take a mark, and lets
 * time run. It then reads marks, throws, impacts and removals back through Of and compares their
 * times and places. Other tests cover wrong set-ups, allocation and the content check.
 */
using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Enemies.Spells;

namespace Emberhall.Game.Tests.Enemies;

public class BossSpellTests
{
    /// <summary>
    /// A stone floor tagged "Ground" with its top at height 0, the spell pool of the content, and a caster with its
    /// three spells aimed at a target on the floor. It records, frame by frame, every mark and fireball the spells
    /// take from the pool, every impact shown and every mark removed.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Made by a field initializer, so the world exists before the constructor body creates its
        /// first object. The fixed seed makes a run repeatable.
        /// </summary>
        public readonly World World = new(new WorldOptions { Seed = 11 });
        public readonly GameObject Floor, Target, Head, Caster;
        public readonly Transform[] Hands;
        public readonly ObjectPooler Pooler;
        public readonly SpellTemplates.Spells Spells;
        /// <summary>
        /// Kind is a pool tag or "MarkRemoved". Time and place are those at the moment of the look,
        /// so things found by the same Scan carry exactly the same time.
        /// </summary>
        public readonly List<(string Kind, float Time, Vector3 At, GameObject Obj)> Events = new();
        /// <summary>
        /// The claim number is kept beside the active flag because a copy handed out again while
        /// still in use stays active; only its claim changes.
        /// </summary>
        readonly Dictionary<GameObject, (int Claim, bool Active)> seen = new();

        /// <summary>
        /// The pools callback edits the ring definitions and must run before the first step, which
        /// builds the rings from them; a later change of size or a removed pool would come too
        /// late.
        /// </summary>
        public Fixture(Action<ObjectPooler>? pools = null, bool groundTag = true)
        {
            Floor = new GameObject("Floor") { Tag = groundTag ? HitTags.Ground : "Untagged" };
            Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            Floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            Target = new GameObject("Target");
            Target.Transform.Position = new Vector3(0f, 0f, 6f);
            var caster = Caster = new GameObject("Caster");
            Head = new GameObject("Head");
            Head.Transform.SetParent(caster.Transform, false);
            Head.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            Hands = new Transform[3];
            for (int i = 0; i < 3; i++)
            {
                var hand = new GameObject("Hand" + i);
                hand.Transform.SetParent(caster.Transform, false);
                // Puts the hands at x -1.5, 0 and 1.5, far enough apart to tell from a throw's
                // position which hand it left.
                hand.Transform.LocalPosition = new Vector3(-1.5f + 1.5f * i, 2f, 0.5f);
                Hands[i] = hand.Transform;
            }
            Pooler = SpellTemplates.AddPooler(null);
            pools?.Invoke(Pooler);
            Spells = SpellTemplates.AddSpells(caster, Target.Transform, Head.Transform, Hands);
            World.Step(0.02f); // the pool builds its rings when it starts
            Scan();
        }

        /// <summary>
        /// A tag without a ring gives an empty sequence, so checks over the copies also work when a
        /// test has removed that pool.
        /// </summary>
        public IEnumerable<GameObject> Copies(string tag) => Pooler.poolDictionary.TryGetValue(tag, out var q) ? q : [];

        public void Step(float dt = 0.02f)
        {
            World.Step(dt);
            Scan();
        }

        public void Seconds(float s, float dt = 0.02f)
        {
            // The small margin in the loop absorbs rounding in the summed frame times, which could
            // otherwise add one frame too many.
            float end = Clock.Time + s;
            while (Clock.Time < end - 1e-4f) Step(dt);
        }

        /// <summary>Records what changed since the last look (also right after a cast starts, outside a frame).</summary>
        public void Scan()
        {
            foreach (var (tag, ring) in Pooler.poolDictionary)
                foreach (var obj in ring)
                {
                    int claim = PoolClaim.Of(obj);
                    bool active = obj.ActiveSelf;
                    // For a copy not seen before, was is left at claim 0 and inactive.
                    seen.TryGetValue(obj, out var was);
                    // Marks and fireballs count as taken when their claim changes, so a fireball
                    // thrown again in mid-air is a second event although it never went inactive.
                    // Impact effects count when they go from inactive to active.
                    if (tag == SpellTemplates.FireEffectTag ? active && !was.Active : claim != was.Claim)
                        Events.Add((tag, Clock.Time, obj.Transform.Position, obj));
                    // Only a mark found inactive after being active counts as removed; one hidden
                    // and taken again between two looks leaves no removal here.
                    if (tag == SpellTemplates.IndicatorTag && was.Active && !active)
                        Events.Add(("MarkRemoved", Clock.Time, obj.Transform.Position, obj));
                    seen[obj] = (claim, active);
                }
        }

        /// <summary>
        /// Returns a new list, so a result held by a test does not grow with later events and must
        /// be asked for again.
        /// </summary>
        public List<(string Kind, float Time, Vector3 At, GameObject Obj)> Of(string kind) => Events.Where(e => e.Kind == kind).ToList();

        public void Dispose() => World.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void Fire_rain_marks_ten_spots_in_the_disc_and_drops_each_fireball_onto_its_mark()
    {
        using var f = new Fixture();
        float cast = Clock.Time;
        // The first mark is taken inside this call, before any frame runs. Scanning right after it
        // gives that mark the cast's own time, which the loop expects for i = 0.
        f.Spells.FireRain.StartFireRain();
        f.Scan();
        // The tenth mark comes at 1.2 × 9 = 10.8 s, its fireball at 11.8 s, and the fall takes
        // under 0.75 s, so 13 s sees it all land.
        f.Seconds(13f);

        var marks = f.Of(SpellTemplates.IndicatorTag);
        var balls = f.Of(SpellTemplates.FireballTag);
        var impacts = f.Of(SpellTemplates.FireEffectTag);
        var removed = f.Of("MarkRemoved");
        Assert.Equal(10, marks.Count);
        Assert.Equal(10, balls.Count);
        Assert.Equal(10, impacts.Count);
        Assert.Equal(10, removed.Count);
        // The fireball touches the floor with the edge of its core, so it falls 15 less the core's
        // radius at 20 per second.
        float fall = (15f - SpellTemplates.CoreRadius) / 20f;
        for (int i = 0; i < 10; i++)
        {
            // One spot every 1.2 s (warning 1 s, pause 0.2 s) in the disc of radius 5, at the target's height.
            Assert.Equal(cast + 1.2f * i, marks[i].Time, 3);
            var flat = marks[i].At - f.Target.Transform.Position;
            Assert.Equal(0f, flat.Y, 5);
            Assert.True(flat.Length() <= 5f + 1e-4f);
            // Its fireball 1 s later, 15 above it.
            Assert.Equal(marks[i].Time + 1f, balls[i].Time, 3);
            Near(marks[i].At + new Vector3(0f, 15f, 0f), balls[i].At);
            // The impact on the very spot of the mark, in the frame the mark goes, a fall of 15 at 20 per second later.
            Near(marks[i].At, impacts[i].At);
            Assert.Same(marks[i].Obj, removed[i].Obj);
            Assert.Equal(impacts[i].Time, removed[i].Time, 4);
            // Movement and contact advance in steps of 0.02, so the landing may be noticed up to
            // two of them late.
            Assert.InRange(impacts[i].Time - balls[i].Time, fall, fall + 0.02f + 0.02f);
            Assert.False(balls[i].Obj.ActiveSelf);
        }
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// With a riseTime of 0 the fireball skips the climb and comes down straight from the head.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Fire_from_the_head_rises_then_comes_down_on_its_mark(float riseTime)
    {
        using var f = new Fixture();
        var spell = f.Spells.Attackrain;
        // One fireball, so that each Single below finds exactly one event.
        spell.numberOfFireballs = 1;
        spell.riseTime = riseTime;
        float cast = Clock.Time;
        spell.StartFireRain();
        f.Scan();
        var ball = f.Of(SpellTemplates.FireballTag).Single().Obj;
        var mark = f.Of(SpellTemplates.IndicatorTag).Single();
        var head = f.Head.Transform.Position;
        Assert.Equal(cast, mark.Time, 4); // mark and fireball together

        var path = new List<(float T, Vector3 P)>();
        while (ball.ActiveSelf && Clock.Time < cast + 5f)
        {
            path.Add((Clock.Time - cast, ball.Transform.Position));
            f.Step();
        }
        Assert.False(ball.ActiveSelf);
        // The first step of the climb is already taken when the cast starts: at t = 0 with a rise
        // of 0.5 s the fireball is 10 × 0.02 / 0.5 = 0.4 above the head. With no rise the filter
        // lets nothing through, so nothing is divided by zero.
        foreach (var (t, p) in path.Where(s => s.T < riseTime - 1e-4f))
            Near(head + new Vector3(0f, 10f * ((t + 0.02f) / riseTime), 0f), p); // straight up, evenly
        // The head is at height 3, so the descent starts at 13 after a climb and at 3 without one.
        var peak = head + new Vector3(0f, riseTime > 0f ? 10f : 0f, 0f);
        var descent = path.Where(s => s.T >= riseTime - 1e-4f).ToList();
        for (int i = 1; i < descent.Count; i++)
        {
            // Guided straight at the mark at 20 per second: nothing else moves it.
            float before = Vector3.Distance(descent[i - 1].P, mark.At), after = Vector3.Distance(descent[i].P, mark.At);
            Assert.True(after <= 1e-4f || Math.Abs(before - after - 20f * 0.02f) < 1e-3f, $"at {descent[i].T}: {before} → {after}");
        }
        Near(mark.At, f.Of(SpellTemplates.FireEffectTag).Single().At);
        var removed = f.Of("MarkRemoved").Single();
        Assert.Equal(f.Of(SpellTemplates.FireEffectTag).Single().Time, removed.Time, 4);
        // For a mark right at the target, 6 ahead of the caster, the way down from height 13 is
        // about 14.3 long: 0.5 + 14.3 / 20 is about 1.22 s after the cast.
        float expected = riseTime + Vector3.Distance(peak, mark.At) / 20f;
        Assert.InRange(f.Of(SpellTemplates.FireEffectTag).Single().Time - cast, expected - 0.02f, expected + 0.08f);
    }

    [Fact]
    public void Shot_fireballs_leave_from_the_hands_and_fly_straight_at_their_marks()
    {
        using var f = new Fixture();
        var spell = f.Spells.Shoot;
        // A copy thrown only once still holds the direction and speed of that throw after landing,
        // which the loop below reads.
        spell.numberOfFireballs = SpellTemplates.BlueFireballRing; // each copy once
        spell.StartFireRain();
        f.Scan();
        f.Seconds(8f);

        var marks = f.Of(SpellTemplates.IndicatorTag);
        var shots = f.Of(SpellTemplates.BlueFireballTag);
        var impacts = f.Of(SpellTemplates.FireEffectTag);
        Assert.Equal(SpellTemplates.BlueFireballRing, shots.Count);
        var hands = f.Hands.Select(h => h.Position).ToArray();
        // FindIndex gives -1 for a throw that started at none of the hands, and the next check
        // rejects it.
        var used = shots.Select(s => Array.FindIndex(hands, h => Vector3.Distance(h, s.At) < 1e-4f)).ToList();
        Assert.DoesNotContain(-1, used);
        Assert.Equal(3, used.Distinct().Count()); // each hand is used
        for (int i = 0; i < shots.Count; i++)
        {
            var ball = shots[i].Obj.GetComponent<BlueFireball>()!;
            Assert.False(ball.isMoving);
            Assert.Equal(15f, ball.moveSpeed);
            Near(Vector3.Normalize(marks[i].At - shots[i].At), ball.moveDirection);
            // It lands where its line meets the floor, on its mark, as the mark goes.
            var gone = f.Of("MarkRemoved").First(r => r.Obj == marks[i].Obj && r.Time > marks[i].Time);
            // Comparing the times for equality works because one Scan stamps both the impact and
            // the removal.
            Assert.Contains(impacts, e => e.Time == gone.Time && Vector3.Distance(e.At, marks[i].At) < 1e-3f);
        }
        Assert.Equal(shots.Count, f.Of("MarkRemoved").Count);
    }

    [Fact]
    public void A_fireball_hurts_the_prince_on_its_way_and_lands_on_the_ground_under_him()
    {
        // The player's fixture brings its own world, so pool and caster are built inside that one
        // and BossSpellTests.Fixture is not used.
        using var player = new Player.PlayerFixture(at: new Vector3(0f, 0f, 6f));
        // Fireballs land on what carries the Ground tag; here the floor belongs to the player's
        // fixture and has to be given it.
        player.Floor.Tag = HitTags.Ground;
        var pooler = SpellTemplates.AddPooler(null);
        var caster = new GameObject("Caster");
        var spells = SpellTemplates.AddSpells(caster, player.Prince.Root.Transform, caster.Transform, [caster.Transform]);
        spells.FireRain.numberOfFireballs = 1;
        // A radius of 0 puts the only spot exactly where the prince stands.
        spells.FireRain.spawnRadius = 0f;
        player.Seconds(0.5f);
        var health = player.Prince.Root.AddComponent<Game.Player.playerHealth>();
        health._maxHealth = health._currentHealth = 100;
        player.Step();
        int before = health._currentHealth;
        spells.FireRain.StartFireRain();
        // One second of warning and about 0.75 s of falling leave the impact effect still showing
        // when it is looked for.
        player.Seconds(2.5f);

        // The upper damage bound is exclusive, hence the -1.
        Assert.InRange(before - health._currentHealth, SpellTemplates.FireballDamageMin, SpellTemplates.FireballDamageMax - 1);
        var impact = pooler.poolDictionary[SpellTemplates.FireEffectTag].Single(e => e.ActiveSelf);
        Near(new Vector3(player.Position.X, 0f, player.Position.Z), impact.Transform.Position, 0.05f);
        Assert.All(pooler.poolDictionary[SpellTemplates.FireballTag], b => Assert.False(b.ActiveSelf));
        Assert.All(pooler.poolDictionary[SpellTemplates.IndicatorTag], m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void A_ring_that_hands_a_fireball_out_again_mid_air_gives_it_wholly_to_its_new_flight()
    {
        // Two copies for five fireballs thrown 0.05 s apart: each copy is taken again while it still rises.
        using var f = new Fixture(pooler => pooler.pools.Find(p => p.tag == SpellTemplates.FireballTag)!.size = 2);
        var spell = f.Spells.Attackrain;
        spell.numberOfFireballs = 5;
        spell.spawnDelay = 0.05f;
        spell.StartFireRain();
        f.Scan();
        var head = f.Head.Transform.Position;
        while (Clock.Time < 4f)
        {
            f.Step();
            var throws = f.Of(SpellTemplates.FireballTag);
            // While it rises, a copy keeps to the column above the head, whoever threw it before.
            foreach (var copy in f.Copies(SpellTemplates.FireballTag))
            {
                // A copy that has not been thrown yet gives a default tuple, whose Obj is null.
                // The check also stops 0.03 s before the end of the climb, so the turn toward the
                // mark is not taken for drift.
                var taken = throws.LastOrDefault(t => t.Obj == copy);
                if (taken.Obj != null && copy.ActiveSelf && Clock.Time - taken.Time < spell.riseTime - 0.03f)
                    Near(new Vector3(head.X, copy.Transform.Position.Y, head.Z), copy.Transform.Position);
            }
        }
        Assert.Equal(5, f.Of(SpellTemplates.FireballTag).Count);
        // The last two flights land on their marks; the marks of the three interrupted ones are gone too.
        var marks = f.Of(SpellTemplates.IndicatorTag);
        // Five throws from two copies go A, B, A, B, A. The fourth and fifth are not interrupted
        // by a later one, so only marks 3 and 4, counted from 0, receive an impact.
        var impacts = f.Of(SpellTemplates.FireEffectTag);
        Assert.Equal(2, impacts.Count);
        Assert.Contains(impacts, e => Vector3.Distance(e.At, marks[3].At) < 1e-3f);
        Assert.Contains(impacts, e => Vector3.Distance(e.At, marks[4].At) < 1e-3f);
        Assert.All(f.Copies(SpellTemplates.IndicatorTag), m => Assert.False(m.ActiveSelf));
        Assert.All(f.Copies(SpellTemplates.FireballTag), b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_fireball_leaves_a_mark_alone_that_the_ring_has_given_to_another_spell()
    {
        using var f = new Fixture();
        var spell = f.Spells.FireRain;
        spell.numberOfFireballs = 1;
        spell.StartFireRain();
        f.Scan();
        f.Seconds(1.1f); // the fireball is falling
        var mark = f.Of(SpellTemplates.IndicatorTag).Single().Obj;
        // Changes the mark's claim, so it no longer matches the one under which the spell took it.
        // The fireball must still land but leave this mark showing.
        PoolClaim.Take(mark); // the ring handed the mark to someone else meanwhile
        f.Seconds(1f);
        Assert.Single(f.Of(SpellTemplates.FireEffectTag));
        Assert.True(mark.ActiveSelf);
    }

    [Theory]
    [InlineData("rain", "fireball")]
    [InlineData("rain", "mark")]
    [InlineData("head", "fireball")]
    [InlineData("head", "mark")]
    [InlineData("shoot", "fireball")]
    [InlineData("shoot", "mark")]
    public void A_tag_the_pool_does_not_know_stops_the_cast_with_a_warning_and_leaves_no_mark(string spell, string which)
    {
        using var f = new Fixture();
        Behaviour caster = spell switch { "rain" => f.Spells.FireRain, "head" => f.Spells.Attackrain, _ => f.Spells.Shoot };
        const string unknown = "Firebal";
        // C# tries the cases in order, so for each spell the guarded case has to stand before the
        // plain one, which takes the mark tag.
        switch (caster)
        {
            case FireRainAttack r when which == "fireball": r.fireballTag = unknown; break;
            case FireRainAttack r: r.indicatorTag = unknown; break;
            case Attackrain a when which == "fireball": a.fireballTag = unknown; break;
            case Attackrain a: a.indicatorTag = unknown; break;
            case FireBallShoot s when which == "fireball": s.fireballTag = unknown; break;
            case FireBallShoot s: s.indicatorTag = unknown; break;
        }
        // The three spells are held here as plain Behaviours, so the method is called by name.
        caster.SendMessage("StartFireRain");
        f.Seconds(3f);

        Assert.Equal(1, f.World.Memory.Count($"{caster.GetType().Name} on {caster.Name}: the effect pool has no \"{unknown}\" objects; the cast stops."));
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level == LogLevel.Error);
        // For the rain with an unknown fireball tag the mark has already been showing for its
        // warning second when the throw fails, so the cast has to take it down again.
        Assert.All(f.Copies(SpellTemplates.IndicatorTag), m => Assert.False(m.ActiveSelf));
        Assert.Empty(f.Of(SpellTemplates.FireEffectTag));
    }

    [Theory]
    [InlineData("rain")]
    [InlineData("head")]
    [InlineData("shoot")]
    public void A_start_during_a_cast_runs_another_alongside_and_a_switched_off_spell_ends_its_cast_and_starts_none(string spell)
    {
        using var f = new Fixture();
        Behaviour caster = spell switch { "rain" => f.Spells.FireRain, "head" => f.Spells.Attackrain, _ => f.Spells.Shoot };
        // Binds the start method of the chosen component once, so the steps below read the same
        // for the three spells.
        Action start = caster switch
        {
            FireRainAttack r => r.StartFireRain,
            Attackrain a => a.StartFireRain,
            FireBallShoot s => s.StartFireRain,
            _ => throw new ArgumentException(spell),
        };
        switch (caster)
        {
            case FireRainAttack r: r.numberOfFireballs = 3; break;
            case Attackrain a: a.numberOfFireballs = 3; break;
            case FireBallShoot s: s.numberOfFireballs = 3; break;
        }
        int Marks() => f.Of(SpellTemplates.IndicatorTag).Count;

        // Two starts at once: two casts side by side, each with its own three.
        start();
        start();
        f.Scan();
        // Enough for the slowest spell: the rain's third mark comes at 2.4 s and its fireball
        // lands at about 4.15 s.
        f.Seconds(6f);
        Assert.Equal(6, Marks());
        Assert.Equal(6, f.Of(SpellTemplates.FireEffectTag).Count);

        // Switched off a frame into a cast, the cast goes no further, and a start while off is refused.
        start();
        f.Step();
        caster.Enabled = false;
        int marked = Marks();
        // Six marks came from the first two casts. The new one adds a mark at its start and
        // possibly a second in the one frame before it is switched off.
        Assert.InRange(marked, 7, 8);
        start();
        f.Seconds(6f);
        Assert.Equal(marked, Marks());
        Assert.Equal(1, f.World.Memory.Count($"Routine not started: {caster} is inactive or disabled."));

        // On again, the casts it ended serve the next start whole.
        caster.Enabled = true;
        start();
        f.Scan();
        f.Seconds(6f);
        // A full three more: a cast that had resumed halfway would have added fewer.
        Assert.Equal(marked + 3, Marks());
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("missing")]
    public void Shooting_without_a_launch_point_stops_the_cast_with_a_warning(string points)
    {
        using var f = new Fixture();
        var spell = f.Spells.Shoot;
        if (points == "none") spell.fireballSpawnPoints = [];
        else
        {
            spell.fireballSpawnPoints = [f.Hands[0]];
            // The array keeps its entry while the object behind it goes, so it is a missing launch
            // point and not an empty list. The frame after this lets the destruction happen before
            // the cast.
            GameObject.Destroy(f.Hands[0].GameObject);
            f.Step();
        }
        spell.StartFireRain();
        f.Seconds(1f);

        string warning = points == "none"
            ? "FireBallShoot on FireBallShoot: it has no fireballSpawnPoints; the cast stops."
            : "FireBallShoot on FireBallShoot: a launch point of fireballSpawnPoints is missing; the cast stops.";
        Assert.Equal(1, f.World.Memory.Count(warning));
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level == LogLevel.Error);
        // With no place to throw from, the cast ends before anything is taken from the pool, so
        // there is no mark to clean up either.
        Assert.Empty(f.Of(SpellTemplates.IndicatorTag));
        Assert.Empty(f.Of(SpellTemplates.BlueFireballTag));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fireball_without_a_mark_still_lands(bool destroyedMark)
    {
        using var f = new Fixture();
        // Takes the copy straight from its ring, so no spell has aimed it or given it a mark.
        var ball = f.Copies(SpellTemplates.FireballTag).First();
        var fireball = ball.GetComponent<Fireball>()!;
        if (destroyedMark)
        {
            var mark = new GameObject("Loose mark");
            // Destroying the mark afterwards leaves the fireball with a reference that is not
            // empty but points to a dead object. In the other case the field is simply never set.
            fireball.indicatorToDestroy = mark;
            GameObject.DestroyImmediate(mark);
        }
        ball.SetActive(true);
        ball.Transform.Position = new Vector3(2f, 3f, 2f);
        f.Seconds(1f);

        Assert.False(ball.ActiveSelf);
        Near(new Vector3(2f, 0f, 2f), f.Of(SpellTemplates.FireEffectTag).Single().At);
        Assert.DoesNotContain(f.World.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(SpellTemplates.FireballTag)]
    [InlineData(SpellTemplates.BlueFireballTag)]
    public void The_first_landing_of_a_fight_allocates_nothing(string tag)
    {
        // On a thread of its own: the landings' buffer is one per thread, and this measures the first made on it.
        long allocated = -1;
        // An exception that escaped a thread of its own would end the whole test process, so it is
        // kept here and thrown again after the join.
        Exception? failed = null;
        var run = new Thread(() =>
        {
            try
            {
                using var f = new Fixture();
                var ball = f.Copies(tag).First();
                ball.Transform.Position = new Vector3(2f, 0.3f, 2f);
                // Only the blue fireball needs a direction and speed. For the other kind
                // GetComponent finds nothing and the call is skipped.
                ball.GetComponent<BlueFireball>()?.Init(Vector3.UnitY * -1f, 10f);
                ball.SetActive(true);
                // Runs the first active frame before measuring, so the count covers the approach
                // and landing and not the switching on.
                f.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Steps the world directly, because Fixture.Step would also scan and its event
                // entries would be counted as allocations.
                for (int i = 0; i < 25 && ball.ActiveSelf; i++) f.World.Step(0.02f);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(ball.ActiveSelf);
            }
            catch (Exception ex) { failed = ex; }
        });
        run.Start();
        run.Join();
        if (failed != null) throw failed;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(SpellTemplates.FireballTag)]
    [InlineData(SpellTemplates.BlueFireballTag)]
    public void A_fireball_is_a_moving_trigger_with_its_own_kinematic_body(string tag)
    {
        // The trigger pass pairs only colliders of which one moves: without a body a fireball falls through the floor.
        using var f = new Fixture();
        var ball = f.Copies(tag).First();
        Assert.True(ball.GetComponent<Rigidbody>() is { IsKinematic: true });
        // Copies waiting in the ring are inactive, so the search has to include inactive objects
        // to find the hit box.
        var hitbox = ball.GetComponentsInChildren<EnemyHit>(includeInactive: true).Single().GameObject;
        Assert.Equal(HitTags.EnemyHit, hitbox.Tag);
        Assert.True(hitbox.GetComponent<Rigidbody>() is { IsKinematic: true }); // its floor contacts are its own
    }

    [Fact]
    public void The_spell_templates_and_a_wired_caster_pass_the_content_check()
    {
        using var f = new Fixture();
        foreach (var template in new[] { SpellTemplates.Fireball, SpellTemplates.BlueFireball, SpellTemplates.Indicator, SpellTemplates.FireEffect })
            Assert.Empty(ContentValidator.Validate(Templates.Instantiate(template)));
        var scene = new GameObject("Stage");
        // Pool and caster are put under one root because the validator is given a single root and
        // checks the spells' tags against the rings it finds there.
        f.Pooler.Transform.SetParent(scene.Transform);
        // The three spells sit on children of the caster, so moving the parent of one brings them
        // all.
        f.Spells.FireRain.Transform.Parent!.SetParent(scene.Transform);
        Assert.Empty(ContentValidator.Validate(scene));
    }

    [Fact]
    public void The_content_check_names_a_broken_caster_and_a_fireball_that_cannot_land()
    {
        // No frame is run: the check reads the objects as they were built.
        using var world = new World();
        var stage = new GameObject("Stage");
        var pool = SpellTemplates.AddPooler(stage.Transform);
        // Removing this one ring accounts for three of the messages below, one for each spell's
        // indicatorTag.
        pool.pools.RemoveAll(p => p.tag == SpellTemplates.IndicatorTag);
        var caster = new GameObject("Boss");
        caster.Transform.SetParent(stage.Transform);
        var spells = SpellTemplates.AddSpells(caster, caster.Transform, caster.Transform, []);
        spells.FireRain.targetCenter = null;
        spells.Attackrain.fireballTag = "Firebal";
        var ball = new GameObject("Loose fireball");
        ball.Transform.SetParent(stage.Transform);
        // Only the script is added, with neither body nor collider, which gives this object its
        // two messages.
        ball.AddComponent<Fireball>();

        // The lists are compared in order: what is wrong with an object by itself comes first,
        // then the tags, which can only be judged once the pools are known.
        Assert.Equal(
        [
            "Stage/Boss/FireRain: targetCenter is not set: the spell has nothing to aim at.",
            "Stage/Boss/FireBallShoot: fireballSpawnPoints is empty: it has nowhere to shoot from.",
            "Stage/Loose fireball: a moving trigger without a kinematic body of its own: the ground never notices it.",
            "Stage/Loose fireball: a fireball without a trigger collider: it never lands.",
            "Stage/Boss/FireRain: indicatorTag \"Indicator\" is not a ring of any effect pool.",
            "Stage/Boss/Attackrain: fireballTag \"Firebal\" is not a ring of any effect pool.",
            "Stage/Boss/Attackrain: indicatorTag \"Indicator\" is not a ring of any effect pool.",
            "Stage/Boss/FireBallShoot: indicatorTag \"Indicator\" is not a ring of any effect pool.",
        ], ContentValidator.Validate(stage));
    }

    /// <summary>
    /// The rain runs for 1.5 s because its fireball follows the mark a second later; the other two
    /// throw as they mark.
    /// </summary>
    [Theory]
    [InlineData("CastFireRain", SpellTemplates.FireballTag, 1.5f)]
    [InlineData("CastAttackrain", SpellTemplates.FireballTag, 0.5f)]
    [InlineData("CastFireballs", SpellTemplates.BlueFireballTag, 0.5f)]
    public void A_clip_event_on_the_caster_casts_its_one_spell(string spellEvent, string thrown, float seconds)
    {
        using var f = new Fixture();
        var clip = new AnimationClip("Cast", 1f).AddEvent(0.1f, spellEvent);
        var controller = new AnimatorController("Boss");
        controller.AddLayer("Base").AddState("Cast", clip);
        f.Caster.AddComponent<Animator>().Controller = controller;
        f.Seconds(seconds);

        Assert.NotEmpty(f.Of(thrown));
        // One cast of one spell: the other two share its entry's name but not its event.
        var marks = f.Of(SpellTemplates.IndicatorTag).Count;
        // After 1.5 s of a rain cast at about 0.1 s there are marks from 0.1 and 1.3 s but only
        // the fireball from 1.1 s, hence one mark more. A second spell set off by the same event
        // would upset this count.
        Assert.Equal(f.Of(SpellTemplates.FireballTag).Count + f.Of(SpellTemplates.BlueFireballTag).Count + (spellEvent == "CastFireRain" ? 1 : 0), marks);
        Assert.Empty(f.Of(thrown == SpellTemplates.FireballTag ? SpellTemplates.BlueFireballTag : SpellTemplates.FireballTag));
    }

    /// <summary>
    /// Frames of 1/30 and 0.05 s are longer than the 0.02 s used elsewhere, so a fireball at 20 per
    /// second covers up to a full unit in one of them.
    /// </summary>
    [Theory]
    [InlineData("rain", 1f / 30f)]
    [InlineData("rain", 0.05f)]
    [InlineData("head", 0.05f)]
    [InlineData("shoot", 1f / 30f)]
    [InlineData("shoot", 0.05f)]
    public void At_a_slow_frame_rate_every_impact_is_still_on_its_mark_as_the_mark_goes(string spell, float dt)
    {
        // A fast fireball is found a fixed step late, well inside the floor; it still lands on the surface point.
        using var f = new Fixture();
        switch (spell)
        {
            case "rain": f.Spells.FireRain.numberOfFireballs = 3; f.Spells.FireRain.StartFireRain(); break;
            case "head": f.Spells.Attackrain.numberOfFireballs = 3; f.Spells.Attackrain.StartFireRain(); break;
            default: f.Spells.Shoot.numberOfFireballs = 3; f.Spells.Shoot.StartFireRain(); break;
        }
        f.Scan();
        f.Seconds(6f, dt);

        var marks = f.Of(SpellTemplates.IndicatorTag);
        var impacts = f.Of(SpellTemplates.FireEffectTag);
        Assert.Equal(3, impacts.Count);
        foreach (var mark in marks)
        {
            // A mark object may serve more than one throw, so the removal must be later than this
            // mark's own placing.
            var gone = f.Of("MarkRemoved").First(r => r.Obj == mark.Obj && r.Time > mark.Time);
            Assert.Contains(impacts, e => e.Time == gone.Time && Vector3.Distance(e.At, mark.At) < 1e-3f);
        }
    }

    [Fact]
    public void Without_impact_effects_fireballs_still_land_and_take_their_marks_with_a_warning()
    {
        using var f = new Fixture(pooler => pooler.pools.RemoveAll(p => p.tag == SpellTemplates.FireEffectTag));
        var spell = f.Spells.FireRain;
        spell.numberOfFireballs = 2;
        spell.StartFireRain();
        // The second mark comes at 1.2 s and its fireball lands at about 2.95 s, so both are down
        // by now.
        f.Seconds(4f);

        var ball = f.Of(SpellTemplates.FireballTag);
        Assert.Equal(2, ball.Count);
        Assert.All(ball, b => Assert.False(b.Obj.ActiveSelf));
        Assert.Equal(2, f.Of("MarkRemoved").Count);
        // Both copies come from the same template and share a name, so the first one's name finds
        // the warnings of both.
        Assert.Equal(2, f.World.Memory.Count($"{ball[0].Obj.Name}: the effect pool has no \"FireEffect\" impact effects; fireballs land without one.")); // once by each copy
    }
}
