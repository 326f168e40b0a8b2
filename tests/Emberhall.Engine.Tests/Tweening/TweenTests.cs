/*
 * Checks the easing curves and the tweens started through Tweens, which move on as the World is
 * stepped. A tween test opens a World, starts its tweens, steps by a fixed time and then looks at
 * transforms, callback counts and TweenSystem.ActiveCount. Starting a tween returns a handle that
 * sets its ease, delay and completion callback and can kill it; once the tween has ended the
 * handle must do nothing, since its storage is used again.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Seconds per step, so a tween of 0.1 seconds takes about five steps.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> Eases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5); // clamped
    }

    [Fact]
    public void Eases_have_their_shapes()
    {
        Assert.True(Easing.Evaluate(Ease.OutExpo, 0.2f) > 0.7f); // fast start
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);  // overshoot
        // Half way squared is a quarter. InOutQuad below passes through exactly one half there,
        // where its two halves meet.
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 4);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutQuad, 0.5f), 4);
        Assert.Equal(0.3f, Easing.Evaluate(Ease.Linear, 0.3f), 4);
    }

    [Fact]
    public void Move_scale_and_value_reach_their_ends_after_the_delay_and_complete_once()
    {
        using var world = new World();
        var go = new GameObject("Number");
        go.Transform.Position = new Vector3(1, 2, 3);
        int completed = 0;
        var values = new List<float>();
        Tweens.MoveY(go.Transform, 3f, 0.5f).SetEase(Ease.OutExpo).SetDelay(0.1f).OnComplete(() => completed++);
        Tweens.Scale(go.Transform, new Vector3(2f), 0.3f).SetEase(Ease.OutBack);
        Tweens.Value(1f, 0f, 0.4f, values.Add).SetEase(Ease.Linear);
        world.StepSeconds(0.1f, Dt);
        Assert.Equal(2f, go.Transform.Position.Y, 3); // still waiting out its delay
        // Delay and move need 0.6 seconds together and 0.7 have now passed, so a rounding error in
        // the steps cannot leave the move unfinished.
        world.StepSeconds(0.6f, Dt);
        // Compared exactly: a finished tween must land on its target, even after an ease such as
        // OutBack that overshoots on the way.
        Assert.Equal(new Vector3(1, 3, 3), go.Transform.Position);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(0f, values[^1]);
        // The values equal their own descending sort, so the run from 1 to 0 never turned back up.
        Assert.Equal(values.OrderByDescending(v => v), values);
        Assert.Equal(1, completed);
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Tweens_reserved_at_load_start_and_run_together_without_allocating()
    {
        using var world = new World();
        var movers = Enumerable.Range(0, 6).Select(i => new GameObject("Mover " + i).Transform).ToArray();
        // Made once, before the measurement, so the delegate's own allocation is not counted.
        Action<float> onUpdate = _ => { };
        // Every mover moved once and a value run first, seven tweens to their ends: the frames' own first uses are
        // not what is measured.
        foreach (var t in movers) Tweens.MoveY(t, 1f, 0.1f);
        Tweens.Value(0f, 1f, 0.1f, onUpdate, movers[0].GameObject);
        for (int i = 0; i < 10; i++) world.Step(Dt);
        // Room for twelve, a move and a value for each of the six movers. The warm-up ran only
        // seven, so without this the twelve could outgrow the storage while being measured.
        Tweens.Reserve(movers.Length * 2);

        // Twelve at once, more than the world has ever run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in movers)
        {
            Tweens.MoveY(t, 2f, 0.1f).SetEase(Ease.OutExpo);
            Tweens.Value(0f, 1f, 0.1f, onUpdate, t.GameObject);
        }
        // Read before the steps, while all twelve are running; ten steps are 0.2 seconds, twice
        // what they need to end.
        int running = world.GetSystem<TweenSystem>().ActiveCount;
        for (int i = 0; i < 10; i++) world.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(12, running);
        Assert.All(movers, t => Assert.Equal(2f, t.Position.Y, 4));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Killed_tweens_call_nothing_further()
    {
        using var world = new World();
        var go = new GameObject("Number");
        int updates = 0, completed = 0;
        var value = Tweens.Value(0f, 1f, 0.3f, _ => updates++, go).OnComplete(() => completed++);
        var move = Tweens.MoveY(go.Transform, 5f, 0.3f).OnComplete(() => completed++);
        world.StepFrames(3, Dt);
        value.Kill();
        // The value tween is bound to the same object but was already killed through its handle,
        // so only the move is left to count.
        Assert.Equal(1, Tweens.Kill(go));
        float y = go.Transform.Position.Y;
        int seen = updates;
        world.StepSeconds(1f, Dt);
        Assert.Equal(seen, updates);
        // Killing is not completing: neither callback may run, even after the full duration has
        // passed.
        Assert.Equal(0, completed);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.False(move.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tweens_bound_to_an_object_end_when_it_is_destroyed_or_deactivated(bool destroy)
    {
        using var world = new World();
        var go = new GameObject("Number");
        int updates = 0, completed = 0;
        Tweens.Value(0f, 1f, 0.3f, _ => updates++, go).OnComplete(() => completed++);
        Tweens.Scale(go.Transform, Vector3.Zero, 0.3f).OnComplete(() => completed++);
        world.StepFrames(2, Dt);
        if (destroy) GameObject.Destroy(go);
        else go.SetActive(false);
        // One step lets the tween system meet the destroyed or sleeping object before the updates
        // are counted.
        world.Step(Dt);
        int seen = updates;
        // Waking the object again must not revive its tweens: they ended, they were not paused.
        if (!destroy) go.SetActive(true);
        world.StepSeconds(1f, Dt);
        Assert.Equal(seen, updates);
        Assert.Equal(0, completed);
        Assert.Equal(0, world.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_that_reuses_its_storage()
    {
        using var world = new World();
        var go = new GameObject("a");
        var first = Tweens.MoveY(go.Transform, 1f, 0.05f);
        world.StepFrames(5, 0.02f);
        Assert.False(first.IsActive);

        var second = Tweens.MoveY(go.Transform, 3f, 0.1f).SetEase(Ease.Linear);
        // Both calls go through the stale handle. If they reached the second tween, Kill would end
        // it or the ten-second delay would hold it back, and it would not arrive at 3 within the
        // 0.12 seconds stepped below.
        first.Kill();
        first.SetDelay(10f);
        Assert.True(second.IsActive);
        Assert.Equal(0f, second.Delay);
        world.StepFrames(6, 0.02f);
        Assert.Equal(3f, go.Transform.Position.Y, 3);
    }
}
