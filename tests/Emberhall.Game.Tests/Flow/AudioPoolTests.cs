/*
 * Exercises the audio pool and the audio player that feeds it, inside a headless world that moves
 * only when a test steps it. Each test builds a `World` first, creates a pool through `Templates`
 * or `AudioPoolTemplates`, sends it requests with `PlayHitSound`, and reads the result from
 * `audioSources` and `lastPlayedTime`. Acceptance is judged by counting busy players, so clip
 * lengths are chosen against the time a test steps through. The last test also measures allocated
 * bytes, which makes its warm-up part of what it checks.
 */
using Emberhall.Content.Builders;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;

namespace Emberhall.Game.Tests.Flow;

public class AudioPoolTests
{
    /// <summary>
    /// Intervals under test are multiples of this 10 ms step, so 0.05 s is exactly five steps and a
    /// boundary can be hit rather than jumped over.
    /// </summary>
    const float Dt = 0.01f;

    /// <summary>A silent clip of <paramref name="seconds"/>: long ones keep their player busy for the whole test.</summary>
    static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 48000)]);

    /// <summary>
    /// A request returns nothing the tests read, so they compare this count before and after it:
    /// one more busy player means it was accepted. That holds only while no earlier clip ends in
    /// between.
    /// </summary>
    static int Playing(AudioPool pool)
    {
        int n = 0;
        foreach (var s in pool.audioSources) if (s.IsPlaying) n++;
        return n;
    }

    [Fact]
    public void The_pool_is_made_at_creation_of_flat_idle_players_under_its_parent()
    {
        using var world = new World();
        var holder = new GameObject("Sounds");
        // The callback sets the size and parent before the pool makes its players; the four
        // players found below without a single step depend on that order.
        var pool = Templates.Instantiate(new ObjectTemplate("AudioPool", root =>
        {
            var p = root.AddComponent<AudioPool>();
            p.poolSize = 4;
            p.audioParent = holder.Transform;
        })).GetComponent<AudioPool>()!;

        Assert.Equal(4, pool.audioSources.Length);
        for (int i = 0; i < 4; i++)
        {
            var s = pool.audioSources[i];
            Assert.Equal("AudioSource_" + i, s.Name);
            Assert.Same(holder.Transform, s.Transform.Parent);
            Assert.Equal(0f, s.SpatialBlend);
            Assert.False(s.IsPlaying);
        }
        // With no parent given, the pool falls back to its own transform, so its players still
        // have somewhere to hang.
        var unparented = AudioPoolTemplates.CreatePool();
        Assert.Same(unparented.Transform, unparented.audioParent);
    }

    /// <summary>
    /// Each row holds the minimum interval, the request times in seconds after the start, and
    /// whether each request should be heard.
    /// </summary>
    public static TheoryData<float, double[], bool[]> Intervals => new()
    {
        // 0.03 s after the first is too soon; exactly 0.05 s after it plays.
        { 0.05f, [0, 0.03, 0.05], [true, false, true] },
        { 0.05f, [0, 0.04, 0.09], [true, false, true] },
        // The interval runs from the last accepted request, not the last refused one.
        { 0.05f, [0, 0.03, 0.06, 0.08, 0.11], [true, false, true, false, true] },
        // No interval: every request plays, even in the same frame.
        { 0f, [0, 0, 0, 0.01], [true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void The_same_clip_is_held_back_for_its_minimum_interval(float minInterval, double[] times, bool[] played)
    {
        using var world = new World();
        var pool = AudioPoolTemplates.CreatePool();
        var clip = Clip("Hit");
        world.Step(Dt);
        double start = world.Clock.TimeAsDouble;
        // In the third row 0.06 is 0.06 s after the accepted request at 0, so it plays; 0.08 is
        // only 0.02 s after that and is refused; 0.11 is 0.05 s after 0.06 and plays. Had the
        // refusal at 0.03 restarted the interval, 0.06 would fail. The 1e-6 slack in the wait
        // stops clock rounding from adding a step.
        for (int i = 0; i < times.Length; i++)
        {
            while (world.Clock.TimeAsDouble < start + times[i] - 1e-6) world.Step(Dt);
            // The clip lasts 1 s and the longest row 0.11 s, so no player falls idle between
            // requests and hides an accepted one.
            int before = Playing(pool);
            pool.PlayHitSound(clip, 1f, minInterval, true);
            Assert.True(played[i] == (Playing(pool) == before + 1), $"request {i} at +{times[i]} s");
        }
    }

    [Fact]
    public void Different_clips_in_one_frame_do_not_hold_each_other_back_and_no_clip_does_nothing()
    {
        using var world = new World();
        var pool = AudioPoolTemplates.CreatePool();
        pool.PlayHitSound(Clip("Sword"), 1f, 0.05f, true);
        pool.PlayHitSound(Clip("Shield"), 1f, 0.05f, true);
        // A null clip must neither take a player nor leave an entry in `lastPlayedTime`, hence two
        // in both counts below.
        pool.PlayHitSound(null, 1f, 0.05f, true);
        Assert.Equal(2, Playing(pool));
        Assert.Equal(2, pool.lastPlayedTime.Count);
    }

    /// <summary>
    /// Each row holds the given pitch, whether it may vary, and the expected bounds, which lie 0.05
    /// either side: 0.9 gives 0.85 to 0.95.
    /// </summary>
    public static TheoryData<float, bool, float, float> Pitches => new()
    {
        { 1f, true, 0.95f, 1.05f },
        { 0.9f, true, 0.85f, 0.95f },
        // A fixed-pitch sound ignores the pitch it is given.
        { 1.3f, false, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Pitch_spreads_around_the_given_pitch_or_stays_at_one(float pitch, bool canChange, float low, float high)
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        // With a single player, each request lands on player 0, so its pitch is the one just
        // drawn.
        var pool = AudioPoolTemplates.CreatePool(poolSize: 1);
        var clip = Clip("Hit");
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            // The only player must be freed first, or the request would find none idle and the old
            // pitch would be read again. The zero interval lets all 400 requests pass without
            // stepping the clock.
            pool.audioSources[0].Stop();
            pool.PlayHitSound(clip, pitch, 0f, canChange);
            float p = pool.audioSources[0].Pitch;
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        // The 1e-5 margin absorbs float rounding at the ends of the range. For the fixed-pitch row
        // both bounds are 1, so these two checks carry the whole test and the spread check below
        // asks for nothing.
        Assert.InRange(min, low - 1e-5f, high + 1e-5f);
        Assert.InRange(max, low - 1e-5f, high + 1e-5f);
        // The whole spread is used, not a sliver of it.
        Assert.True(max - min >= (high - low) * 0.9f, $"pitches only from {min} to {max}");
    }

    [Fact]
    public void A_request_dropped_for_want_of_a_player_still_restarts_its_interval()
    {
        using var world = new World();
        var pool = AudioPoolTemplates.CreatePool();
        // Ten separate clips fill the default pool in one frame, since the interval is kept per
        // clip and none holds another back.
        for (int i = 0; i < 10; i++) pool.PlayHitSound(Clip("Busy" + i), 1f, 0.05f, true);
        Assert.Equal(10, Playing(pool));
        var hit = Clip("Hit");
        world.Step(Dt);
        pool.PlayHitSound(hit, 1f, 0.05f, true);
        // No player was idle, yet the time is recorded: the interval is stamped before, or
        // regardless of, finding a player.
        Assert.Equal(world.Clock.TimeAsDouble, pool.lastPlayedTime[hit]);

        // Three steps put the next request 0.03 s after the dropped one, inside its 0.05 s; two
        // more bring it to 0.05 s, where it plays on the freed player.
        pool.audioSources[5].Stop();
        world.StepFrames(3, Dt);
        pool.PlayHitSound(hit, 1f, 0.05f, true); // a player is free, but the dropped request's interval holds
        Assert.False(pool.audioSources[5].IsPlaying);
        world.StepFrames(2, Dt);
        pool.PlayHitSound(hit, 1f, 0.05f, true);
        Assert.True(pool.audioSources[5].IsPlaying);
    }

    [Fact]
    public void With_reuse_on_player_zero_drops_what_it_plays_for_the_new_clip()
    {
        using var world = new World();
        var pool = AudioPoolTemplates.CreatePool(reuseOldestIfAllBusy: true);
        for (int i = 0; i < 10; i++) pool.PlayHitSound(Clip("Busy" + i, 2f), 1f, 0.05f, true);
        // The pool is full, so this request takes over player 0. Variation is off, so the given
        // 1.3 is ignored and the pitch reads 1.
        pool.PlayHitSound(Clip("Reward", 0.1f), 1.3f, 0.05f, false);
        Assert.Equal(1f, pool.audioSources[0].Pitch);
        Assert.Equal(1f, pool.audioSources[0].Volume);
        // 0.2 s outlasts the 0.1 s reward but not the 2 s clips, so player 0 is idle only if its
        // old clip was really replaced.
        world.StepSeconds(0.2f, Dt);
        // Only the short clip was left on player 0, and it has ended; the others still play their long ones.
        Assert.False(pool.audioSources[0].IsPlaying);
        Assert.Equal(9, Playing(pool));
    }

    [Fact]
    public void The_audio_player_forwards_swings_to_the_scene_pool()
    {
        using var world = new World();
        var pool = AudioPoolTemplates.CreatePool();
        var prince = new GameObject("Prince");
        var player = AudioPoolTemplates.AddPlayer(prince, Clip("Swing"));
        player.PlayswingSound();
        player.PlayswingSound(); // same frame: inside the swing's 0.05 s
        player.SoundPlay(Clip("Step"));
        // Three calls give two sounds: the repeated swing is held back, while the step is another
        // clip with its own interval.
        Assert.Equal(2, Playing(pool));
        // These bounds are the usual 0.05 spread around a swing pitch of 0.9.
        Assert.InRange(pool.audioSources[0].Pitch, 0.85f, 0.95f);
    }

    [Fact]
    public void Without_a_pool_the_audio_player_warns_once_and_stays_silent()
    {
        using var world = new World();
        var player = AudioPoolTemplates.AddPlayer(new GameObject("Prince"), Clip("Swing"));
        // Both swings must go by without throwing, and the missing pool is reported on the first
        // alone.
        player.PlayswingSound();
        player.PlayswingSound();
        Assert.Equal(1, world.Memory.Count("Prince: there is no audio pool in the scene; its sounds stay silent."));
    }
    [Fact]
    public void Clips_first_heard_in_play_allocate_nothing_in_a_pool_with_room_for_the_scene_s_clips()
    {
        using var world = new World();
        // Clips of 0.02 s end well within the ten steps (0.1 s) between requests, so four players
        // serve all twelve. `ToArray` makes the clips now, outside the measured stretch.
        var clips = Enumerable.Range(0, 12).Select(i => Clip("clip " + i, 0.02f)).ToArray();
        // `clipCount` makes room for every clip up front, so adding a new one to `lastPlayedTime`
        // during play need not grow it.
        var pool = AudioPoolTemplates.CreatePool(poolSize: 4, clipCount: clips.Length);
        // Repeating the first clip pays the one-time costs of playing and stepping, leaving only
        // the cost of clips not heard before to be measured.
        for (int i = 0; i < 5; i++)
        {
            pool.PlayHitSound(clips[0], 1f, 0.05f, true);
            world.StepFrames(10, Dt);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < clips.Length; i++)
        {
            pool.PlayHitSound(clips[i], 1f, 0.05f, true);
            world.StepFrames(10, Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the measured loop really registered each clip, so zero bytes cannot come from
        // requests that did nothing.
        Assert.Equal(clips.Length, pool.lastPlayedTime.Count);
        Assert.Equal(0, allocated);
    }
}
