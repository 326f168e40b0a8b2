/*
 * Brings a tagged trigger blade into contact with box targets and checks how the small damage
 * receivers respond: health lost, knockback, cooldown, particle, death, and the log line or sound
 * a tag sets off. Blade and Target build the two sides, and a hit is made by placing the blade
 * within reach and stepping the world. For a further hit the blade is moved out, stepped, moved in
 * and stepped again, so that it starts as a fresh contact. The roll test asks the sword directly
 * and steps nothing.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

public class SmallReceiverTests
{
    const float Dt = 0.02f;

    /// <summary>A "Hit" hitbox with a damage range on a kinematic body, placed away from everything.</summary>
    static GameObject Blade(Vector3 at, int low = 5, int high = 15, string tag = HitTags.Hit)
    {
        var blade = new GameObject("Blade") { Tag = tag };
        blade.Transform.Position = at;
        blade.AddComponent<Rigidbody>().IsKinematic = true;
        blade.AddComponent<SphereCollider>().Radius = 0.3f;
        blade.GetComponent<SphereCollider>()!.IsTrigger = true;
        var range = blade.AddComponent<sword>();
        range._hit1 = low;
        range.hit2 = high;
        return blade;
    }

    static GameObject Target(string name)
    {
        // A one-unit box reaches 0.5 from its centre and the blade's sphere 0.3, so a blade 0.6
        // away overlaps by 0.2.
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        return go;
    }

    [Theory]
    [InlineData(5, 15)]
    [InlineData(7, 7)]
    public void Sword_rolls_exclude_the_upper_bound(int low, int high)
    {
        using var world = new World();
        var range = Blade(Vector3.Zero, low, high).GetComponent<sword>()!;
        var seen = Enumerable.Range(0, 2000).Select(_ => range.RollDamage()).ToHashSet();
        // Range takes a start and a count, so bounds 5 and 15 must give 5 through 14. Equal bounds
        // give that one value, 7.
        Assert.Equal(low == high ? [7] : Enumerable.Range(5, 10), seen.Order());
    }

    [Fact]
    public void BasicEnemyHealth_takes_one_hit_per_cooldown_is_pushed_away_and_dies_at_zero()
    {
        using var world = new World();
        var enemy = Target("Creature");
        var health = enemy.AddComponent<BasicEnemyHealth>();
        health._maxHealth = 25f;
        // Equal ranges fix the damage at 10, though the blade's own range is 5 to 15: health goes
        // from 25 to 15, then 5, and the third hit kills.
        health._range1 = 10f;
        health._range2 = 10f;
        health._cantakedamgaeagain = 0.5f;
        health._Hiparticale = new ObjectTemplate("HitSpark", _ => { });
        health._particlelife = 0.2f;
        world.Step(Dt);
        Assert.Equal(25f, health._currentHealth);

        // A blade comes in from the west (-X): the creature is pushed two units east, level.
        var blade = Blade(new Vector3(-0.6f, 0, 0));
        world.Step(Dt);
        Assert.Equal(15f, health._currentHealth);
        Assert.False(health._takedamage);
        Assert.Equal(2f, enemy.Transform.Position.X, 2);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        Assert.NotNull(GameObject.Find("HitSpark"));

        // Out and in again within the cooldown: ignored.
        blade.Transform.Position = new Vector3(-5, 0, 0);
        world.Step(Dt);
        // The blade is aimed at where the creature now stands, since the push has moved it.
        blade.Transform.Position = enemy.Transform.Position - new Vector3(0.6f, 0, 0);
        world.Step(Dt);
        Assert.Equal(15f, health._currentHealth);

        world.StepSeconds(0.5f, Dt);
        Assert.Null(GameObject.Find("HitSpark")); // the particle lives its 0.2 s
        blade.Transform.Position = new Vector3(-5, 0, 0);
        world.Step(Dt);
        blade.Transform.Position = enemy.Transform.Position - new Vector3(0.6f, 0, 0);
        world.Step(Dt);
        Assert.Equal(5f, health._currentHealth);

        world.StepSeconds(0.6f, Dt);
        blade.Transform.Position = new Vector3(-5, 0, 0);
        world.Step(Dt);
        blade.Transform.Position = enemy.Transform.Position - new Vector3(0.6f, 0, 0);
        world.StepFrames(2, Dt);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void BasicEnemyHealth_s_hits_and_their_cooldowns_once_warm_allocate_nothing()
    {
        using var world = new World();
        var enemy = Target("Creature");
        var health = enemy.AddComponent<BasicEnemyHealth>();
        (health._maxHealth, health._range1, health._range2, health._cantakedamgaeagain) = (1_000_000f, 1f, 1f, 0.3f);
        world.Step(Dt);
        var blade = Blade(new Vector3(-5, 0, 0));
        // One blow: the blade in, the cooldown's frames, the blade out.
        void Blow()
        {
            blade.Transform.Position = enemy.Transform.Position - new Vector3(0.6f, 0, 0);
            world.Step(Dt);
            Assert.False(health._takedamage);
            // Just past the 0.3 s cooldown, so the cooldown's whole run and its end fall inside
            // the measured blow too.
            world.StepSeconds(0.32f, Dt);
            Assert.True(health._takedamage);
            blade.Transform.Position = new Vector3(-50, 0, 0);
            world.Step(Dt);
        }
        // Three blows run first so that one-time allocations fall outside the measured five.
        for (int i = 0; i < 3; i++) Blow();
        float before = health._currentHealth;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Blow();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // One point a blow: the health shows that all five measured blows landed, so the zero
        // below isn't that of ignored hits.
        Assert.Equal(before - 5f, health._currentHealth);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(HitTags.Hit, "Hit")]
    [InlineData(HitTags.Enemy, "enemy")]
    [InlineData("Untagged", null)]
    public void Logging_receivers_answer_only_their_tag(string tag, string? line)
    {
        using var world = new World();
        var prop = Target("Prop");
        var source = prop.AddComponent<AudioSource>();
        source.Clip = new AudioClip("thud", new float[4800]);
        // Both receivers sit on one prop, so an answer to the other's tag would show up as an
        // extra line.
        prop.AddComponent<enemyhealth>().hitsound = source;
        prop.AddComponent<enemydeact>();
        world.Step(Dt);
        Blade(new Vector3(0.6f, 0, 0), tag: tag);
        world.Step(Dt);
        var lines = world.Memory.Entries.Where(e => e.Message is "Hit" or "enemy").Select(e => e.Message).ToList();
        Assert.Equal(line is null ? [] : [line], lines);
        Assert.Equal(tag == HitTags.Hit, source.IsPlaying);
    }
}
