/*
 * Checks sound by what comes out of a world stepped in 0.02 s frames: the peaks of the audio
 * system's last mix, its voice count and the source's own state. Clips hold one constant level, so
 * an expected peak is plain arithmetic on level and gain. A typical test builds a world with one
 * source, starts it, steps frames and only then reads the mix, because stepping is what produces
 * it.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Audio;

public class AudioTests
{
    const float Dt = 0.02f;

    /// <summary>A constant-level mono clip, so that mixed levels can be read straight off the samples.</summary>
    static AudioClip Tone(float seconds, float level = 0.5f, int rate = 48000)
    {
        // One channel, so the sample count is seconds times rate: 0.1 s at 48000 gives 4800
        // samples. The cast drops any fraction of a sample.
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, level);
        return new AudioClip("tone", s, 1, rate);
    }

    /// <summary>
    /// Largest absolute sample, so a negative swing counts too. The mix is read as interleaved
    /// stereo: even indices are channel 0 (left), odd ones channel 1 (right), and a negative
    /// channel takes both. An empty span gives 0, the same as silence.
    /// </summary>
    static float Peak(ReadOnlySpan<float> samples, int channel = -1)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
            if (channel < 0 || i % 2 == channel) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    static (World World, AudioSource Source) Setup()
    {
        // The world comes first: the object is given no world, yet the tests hear its source
        // through this one.
        var world = new World();
        var go = new GameObject("Speaker");
        return (world, go.AddComponent<AudioSource>());
    }

    [Theory]
    [InlineData(1f, 48000, 0.48f, 0.5f)]
    [InlineData(2f, 48000, 0.48f, 0.5f)]   // double speed: half the time
    [InlineData(2f, 24000, 0.48f, 0.5f)]   // a clip at half the output rate is resampled, same timing
    [InlineData(0.5f, 48000, 1.98f, 2f)]
    public void Clip_plays_for_its_length_divided_by_pitch(float pitch, int rate, float stillPlaying, float stopped)
    {
        var (world, source) = Setup();
        // With pitch 2 and stopped 0.5 this makes a 1 s clip, played in half its length. The test
        // looks at 0.48 s and again one 0.02 s frame later, so an end that is a frame early or
        // late fails.
        source.Clip = Tone(stopped * pitch, 0.5f, rate); // lasts exactly `stopped` seconds at this pitch
        source.Pitch = pitch;
        source.Play();
        world.StepSeconds(stillPlaying, Dt);
        Assert.True(source.IsPlaying);
        world.StepSeconds(stopped - stillPlaying, Dt);
        Assert.False(source.IsPlaying);
        // The finished voice must also have left the output, not merely be reported as stopped by
        // the source.
        Assert.Equal(0, world.GetSystem<AudioSystem>().Output.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_the_source()
    {
        var (world, source) = Setup();
        var clip = Tone(1f, 0.25f);
        source.PlayOneShot(clip);
        // The step between the two calls sets the shots a frame apart. Both last 1 s, so they
        // still sound together when the mix is read.
        world.Step(Dt);
        source.PlayOneShot(clip);
        world.Step(Dt);
        var system = world.GetSystem<AudioSystem>();
        Assert.Equal(2, system.Output.VoiceCount);
        // Two voices at 0.25 add up to 0.5; a second shot that replaced the first would leave
        // 0.25.
        Assert.Equal(0.5f, Peak(system.LastMix), 3);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, system.Output.VoiceCount);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-6.0206f, 0.25f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Master_volume_in_decibels_scales_the_mix(float decibels, float expectedPeak)
    {
        var (world, source) = Setup();
        source.Clip = Tone(2f, 0.5f);
        source.Loop = true;
        source.Play();
        // The volume is set through the static mixer and read back through the world's system, so
        // both must lead to the same values.
        Assert.True(Engine.Audio.Mixer.SetFloat("MasterVolume", decibels));
        world.StepFrames(3, Dt);
        var system = world.GetSystem<AudioSystem>();
        // Gain is 10^(dB/20): -6.0206 dB halves the 0.5 tone to 0.25.
        Assert.Equal(expectedPeak, Peak(system.LastMix), 3);
        Assert.True(system.Mixer.GetFloat("MasterVolume", out float stored));
        // Values below -80 dB are stored as -80, so the -200 case reads back -80.
        Assert.Equal(MathF.Max(decibels, -80f), stored, 3);
        Assert.True(source.IsPlaying); // silent, not stopped
        Assert.False(system.Mixer.SetFloat("NoSuchVolume", 0f));
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_toward_their_side()
    {
        var (world, source) = Setup();
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Position = Vector3.Zero;
        source.Clip = Tone(2f, 0.5f);
        source.Loop = true;
        // Fully spatial, so the level depends on distance and side; the listener must exist for
        // either to have a meaning.
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 20f;
        source.Play();
        var system = world.GetSystem<AudioSystem>();

        source.Transform.Position = new Vector3(0, 0, 25); // beyond the maximum distance
        world.StepFrames(2, Dt);
        Assert.Equal(0f, Peak(system.LastMix));
        Assert.True(source.IsPlaying);

        source.Transform.Position = new Vector3(0, 0, 0.5f); // inside the minimum distance, straight ahead
        world.StepFrames(2, Dt);
        Assert.Equal(0.5f, Peak(system.LastMix, 0), 2);
        Assert.Equal(0.5f, Peak(system.LastMix, 1), 2);

        source.Transform.Position = new Vector3(5, 0, 0); // to the right, farther
        world.StepFrames(2, Dt);
        float left = Peak(system.LastMix, 0), right = Peak(system.LastMix, 1);
        Assert.True(right > 0.05f && left < 0.01f, $"left {left}, right {right}");
        // At distance 5, between the minimum of 1 and the maximum of 20, even the nearer ear must
        // be below the clip's full 0.5.
        Assert.True(right < 0.5f);

        listener.Transform.EulerAngles = new Vector3(0, 180, 0); // turned round, the sound is on the left
        world.StepFrames(2, Dt);
        Assert.True(Peak(system.LastMix, 0) > Peak(system.LastMix, 1));
    }

    [Fact]
    public void Clip_at_a_point_plays_once_without_an_object()
    {
        using var world = new World();
        new GameObject("Ears").AddComponent<AudioListener>();
        Engine.Audio.PlayClipAtPoint(Tone(0.1f), new Vector3(0, 0, 2), 0.8f);
        var system = world.GetSystem<AudioSystem>();
        // The voice is there before any frame has been stepped, so the call itself starts it.
        Assert.Equal(1, system.Output.VoiceCount);
        world.Step(Dt);
        Assert.True(Peak(system.LastMix) > 0.1f);
        // Together with the step above this makes 0.12 s, past the end of the 0.1 s clip.
        world.StepSeconds(0.1f, Dt);
        Assert.Equal(0, system.Output.VoiceCount);
        Engine.Audio.PlayClipAtPoint(null, Vector3.Zero); // no clip, nothing happens
        Assert.Equal(0, system.Output.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_disabling_stops()
    {
        var (world, source) = Setup();
        source.Clip = Tone(1f);
        source.Play();
        world.StepSeconds(0.2f, Dt);
        source.Pause();
        Assert.False(source.IsPlaying);
        world.StepSeconds(0.5f, Dt);
        // Still 0.2 after another 0.5 s of frames; a clip that ran on through the pause would read
        // about 0.7.
        Assert.Equal(0.2f, source.Time, 2);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.GetSystem<AudioSystem>().Output.VoiceCount);
    }

    /// <summary>
    /// The -80 row holds to three decimals only: the plain formula gives 0.0001 there, which rounds
    /// to 0 as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_convert_to_gain(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 3);
}
