/*
 * Checks the floating damage numbers and the pool that lends them, on a world stepped by hand at
 * 0.02 s a frame. StartedPool builds a pool and steps once so that its copies exist; Hit then
 * takes a number, places it, activates it and shows a value. A show lasts one second, or 50
 * frames, and the tests place their steps just before and after that limit to check the motion,
 * the return to the pool, growth, interruption and restart.
 */
using System.Numerics;
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Enemies;

public class DamageNumberTests
{
    const float Dt = 0.02f;

    static DamageNumberPool StartedPool(World world, int poolSize = 10)
    {
        var pool = DamageNumberTemplates.CreatePool(poolSize: poolSize);
        // The pool fills itself when it starts, which takes a step; before that its list can't be
        // relied on.
        world.Step(Dt);
        return pool;
    }

    /// <summary>What a health component does on an accepted hit: take, place, activate, show.</summary>
    static DamageNumberFloat Hit(DamageNumberPool pool, int damage, Vector3 at)
    {
        var go = pool.GetDamageNumber()!;
        go.Transform.Position = at;
        // Activation is what marks the number as taken. Until then the pool would hand the same
        // one to the next caller.
        go.SetActive(true);
        var number = go.GetComponent<DamageNumberFloat>()!;
        number.Show(damage);
        return number;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_number_pops_settles_rises_fades_and_goes_back_to_the_pool()
    {
        using var world = new World();
        var pool = StartedPool(world);
        var number = Hit(pool, 12, new Vector3(2f, 1.5f, -1f));
        var text = number.text!;
        var normal = number.initialScale;

        Assert.Equal("12", text.Text);
        Assert.Equal(new Color(1f, 0.2f, 0.2f, 1f), text.Color);
        AssertNear(normal * 1.5f, number.Transform.LocalScale);

        // 5 frames are 0.1 s, by which the number must have climbed more than 0.45 of its 1 unit
        // rise.
        world.StepFrames(5, Dt);
        Assert.True(number.Transform.Position.Y > 1.5f + 0.45f, "half the rise in a tenth of the time");
        world.StepFrames(10, Dt); // 0.3 s
        AssertNear(normal, number.Transform.LocalScale);

        float highest = 0f;
        // Runs frames 15 to 48, ending at 49 * 0.02 = 0.98 s, one frame before the number is put
        // away.
        for (int frame = 15; frame < 49; frame++)
        {
            world.Step(Dt);
            highest = MathF.Max(highest, number.Transform.Position.Y);
        }
        Assert.True(number.GameObject.ActiveSelf);
        // The peak is tracked over the whole run, so the upper bound also catches a rise that
        // overshoots and comes back.
        Assert.InRange(highest, 1.5f + 0.99f, 1.5f + 1f + 1e-4f);
        Assert.InRange(text.Color.A, 0f, 0.03f);
        // Comparing with the text's own alpha leaves only red, green and blue under test: the fade
        // must not change the tint. The position check below does the same with Y to test X and Z
        // alone.
        Assert.Equal(new Color(1f, 0.2f, 0.2f, text.Color.A), text.Color);
        AssertNear(new Vector3(2f, number.Transform.Position.Y, -1f), number.Transform.Position);

        world.Step(Dt); // 1 s
        Assert.False(number.GameObject.ActiveSelf);
        Assert.Same(number.GameObject, pool.GetDamageNumber());
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void The_pool_makes_its_copies_at_start_and_grows_by_one_at_the_eleventh_number()
    {
        using var world = new World();
        var pool = StartedPool(world);
        Assert.Equal(10, pool.pool.Count);
        Assert.All(pool.pool, go => Assert.False(go.ActiveSelf));
        Assert.All(pool.pool, go => Assert.Same(pool.Transform, go.Transform.Parent));

        var shown = new List<GameObject>();
        for (int i = 0; i < 11; i++)
        {
            shown.Add(Hit(pool, 5 + i, Vector3.Zero).GameObject);
            // 4 frames are 0.08 s, so the eleventh hit comes at 10 * 0.08 = 0.8 s, while the first
            // number is still up. None of the ten is free and the pool has to grow.
            world.StepFrames(4, Dt); // eleven hits within one second
        }
        Assert.Equal(11, pool.pool.Count);
        // Compares in order: the numbers were handed out in list order, with the new one at the
        // end.
        Assert.Equal(pool.pool, shown);
        Assert.Same(pool.Transform, shown[10].Transform.Parent);

        // The last number was shown at 0.8 s and ends at 1.8 s; the clock now reaches 0.88 + 1 =
        // 1.88 s, so all eleven are free again.
        world.StepSeconds(1f, Dt);
        for (int i = 0; i < 11; i++) Hit(pool, 1, Vector3.Zero);
        Assert.Equal(11, pool.pool.Count);
        Assert.NotNull(pool.GetDamageNumber()); // a twelfth at once
        Assert.Equal(12, pool.pool.Count);
    }

    [Fact]
    public void Until_it_is_activated_the_same_free_number_is_handed_out()
    {
        using var world = new World();
        var pool = StartedPool(world, poolSize: 2);
        Assert.Same(pool.GetDamageNumber(), pool.GetDamageNumber());
        Assert.Equal(2, pool.pool.Count);
    }

    [Fact]
    public void A_number_cut_short_with_its_pool_comes_back_free_and_clean()
    {
        using var world = new World();
        var pool = StartedPool(world);
        var number = Hit(pool, 30, Vector3.Zero);
        world.StepSeconds(0.5f, Dt);

        // Switching off the parent interrupts the number halfway. It must drop its pending call
        // and tweens and clear its own active flag, or it would reappear when the pool is switched
        // back on.
        pool.GameObject.SetActive(false);
        pool.GameObject.SetActive(true);
        Assert.False(number.GameObject.ActiveSelf);
        Assert.False(number.IsInvoking());
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);

        Assert.Same(number, Hit(pool, 7, Vector3.Zero));
        AssertNear(number.initialScale * 1.5f, number.Transform.LocalScale);
        world.StepSeconds(0.6f, Dt); // past the first show's end: its call to deactivate is gone
        Assert.True(number.GameObject.ActiveSelf);
        Assert.True(number.Transform.Position.Y > 0.9f);
        // 0.6 + 0.5 = 1.1 s after the second show, so its own end has now passed.
        world.StepSeconds(0.5f, Dt);
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_number_shown_again_while_up_lives_its_whole_duration_from_then()
    {
        using var world = new World();
        var pool = StartedPool(world);
        var number = Hit(pool, 3, Vector3.Zero);
        world.StepSeconds(0.5f, Dt);
        // Shown again without going back to the pool. The first end, 0.5 s from here, must be
        // cancelled: at 0.9 s the number is still up, and at 1.02 s it is gone.
        number.Show(4);
        Assert.Equal("4", number.text!.Text);
        world.StepSeconds(0.9f, Dt);
        Assert.True(number.GameObject.ActiveSelf);
        world.StepSeconds(0.12f, Dt);
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pool_without_a_template_says_so_and_hands_out_nothing()
    {
        using var world = new World();
        // Built by hand with only the pool component, so no number template is set; the step below
        // lets it start and log the error.
        var pool = Templates.Instantiate(new ObjectTemplate("DamageNumberPool", root => root.AddComponent<DamageNumberPool>()))
            .GetComponent<DamageNumberPool>()!;
        world.Step(Dt);
        Assert.True(world.Memory.Contains("DamageNumberPool: the damage number pool has no number template; no numbers are shown.", LogLevel.Error));
        Assert.Null(pool.GetDamageNumber());
    }
}
