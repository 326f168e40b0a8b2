/*
 * Checks that Hammervfx shows the slash effect at its spawn point, opens the hit object at once
 * and has it closed again within 0.3 s, with no allocation in the call. The scenario runs on a new
 * thread, which hands its results out through captured locals that are asserted after the join.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Tests.Player.Effects;

public class SwordSlahTests
{
    const float Dt = 0.02f;

    [Fact]
    public void A_heavy_swing_places_the_slash_opens_the_hit_for_a_moment_and_allocates_nothing_on_a_fresh_game_thread()
    {
        // A thread of its own: its pool of delayed calls starts empty, as a game's does.
        long bytes = -1;
        // Like bytes, each starts at a value its assertion rejects, so a result the thread did not
        // write cannot pass.
        bool openAfter = true, shownAt = false, openDuring = false;
        var run = new Thread(() =>
        {
            using var world = new World();
            var vfx = new GameObject("SlashVfx");
            var point = new GameObject("SlashPoint");
            point.Transform.Position = new Vector3(1f, 1f, 2f);
            var hit = new GameObject("SlashHit");
            vfx.SetActive(false);
            hit.SetActive(false);
            var slash = new GameObject("Prince").AddComponent<SwordSlah>();
            (slash.Vfx, slash.spawnpoint, slash.trigger) = (vfx, point, hit);
            world.StepSeconds(0.5f, Dt);

            long before = GC.GetAllocatedBytesForCurrentThread();
            slash.Hammervfx();
            // The counter covers the calling thread alone, so both readings have to be taken in
            // here.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            shownAt = vfx.ActiveSelf && vfx.Transform.Position == point.Transform.Position;
            openDuring = hit.ActiveSelf;
            world.StepSeconds(0.3f, Dt);
            openAfter = hit.ActiveSelf;
        });
        run.Start();
        run.Join();

        Assert.True(shownAt && openDuring);
        Assert.False(openAfter);
        Assert.Equal(0L, bytes);
    }
}
