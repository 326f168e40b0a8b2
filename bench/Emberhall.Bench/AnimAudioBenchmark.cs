using System.Diagnostics;
using System.Numerics;
using Emberhall.Content.Animation;
using Emberhall.Content.Audio;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// Animation and sound at the scale of a busy fight: 60 prince rigs, each with a base layer blending idle, walk and
/// run on a changing "Speed" and a weapon layer over the upper body, firing footstep events; and 64 voices playing
/// at once (looping, pitched, half of them placed in the world) mixed at 48 kHz. Prints milliseconds per frame for
/// the animators, milliseconds per 10 ms of mixed audio, and bytes allocated per frame in steady state.
/// </summary>
public sealed class AnimAudioBenchmark : IBenchmark
{
    public string Name => "anim-audio";
    public string Description => "60 animated rigs (two layers, blend tree) and 64 voices mixed at 48 kHz";

    const int Characters = 60, Voices = 64, Warmup = 300, Frames = 3000;
    const float Dt = 1f / 60f;

    sealed class Feet : Behaviour
    {
        public int Steps;
        public void OnFootstep(AnimationEvent e)
        {
            if (e.Weight > 0.5f) Steps++;
        }
    }

    public int Run(string[] args)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var controller = PrinceAnimations.CreateController("Sword");
        var animators = new Animator[Characters];
        var feet = new Feet[Characters];
        for (int i = 0; i < Characters; i++)
        {
            var root = new GameObject("Prince" + i);
            root.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            feet[i] = root.AddComponent<Feet>();
            animators[i] = PrinceAnimations.Build(root, controller);
            animators[i].SetLayerWeight(1, 1f);
        }
        int bones = controller.BonePaths.Count;

        var system = world.GetSystem<AudioSystem>();
        system.DeviceDriven = true; // the benchmark pulls the mix itself, as the device would
        new GameObject("Ears").AddComponent<AudioListener>();
        var clips = GameSounds.All.Values.ToArray();
        for (int i = 0; i < Voices; i++)
        {
            var source = new GameObject("Voice" + i).AddComponent<AudioSource>();
            source.Transform.Position = new Vector3(i % 8 - 4, 0, i / 8 + 1);
            source.Clip = clips[i % clips.Length];
            source.Loop = true;
            source.Pitch = 0.8f + i % 5 * 0.1f;
            source.SpatialBlend = i % 2;
            source.MaxDistance = 30f;
            source.Play();
        }

        var animation = world.GetSystem<AnimationSystem>();
        var mix = new float[AudioSystem.SampleRate / 100 * 2]; // 10 ms of stereo
        var frameMix = new float[AudioSystem.SampleRate / 60 * 2];
        for (int i = 0; i < Warmup; i++) Frame(world, animators, i, system, frameMix);

        var frameSamples = new Samples(Frames);
        var animSamples = new Samples(Frames);
        var mixSamples = new Samples(Frames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(world, animators, Warmup + i, system, frameMix);
            frameSamples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        // The parts alone: one animator pass, and 10 ms of mixing.
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            animation.Animate();
            animSamples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
            t0 = Stopwatch.GetTimestamp();
            system.MixForDevice(mix);
            mixSamples.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));
        }

        int steps = 0;
        foreach (var f in feet) steps += f.Steps;
        Console.WriteLine($"anim-audio: {Characters} rigs ({bones} animated bones, {controller.Layers.Count} layers, blend tree), {system.Output.VoiceCount} voices at {AudioSystem.SampleRate} Hz, {Frames} frames");
        Console.WriteLine($"  animation ms per frame: mean {animSamples.Mean:0.000}, p99 {animSamples.Percentile(99):0.000}");
        Console.WriteLine($"  mixing ms per 10 ms of audio: mean {mixSamples.Mean:0.000}, p99 {mixSamples.Percentile(99):0.000} ({mixSamples.Mean / 10.0 * 100:0.00} % of one core)");
        Console.WriteLine($"  whole frame (world step + its share of mixing) ms: mean {frameSamples.Mean:0.000}, p99 {frameSamples.Percentile(99):0.000}");
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)Frames:0.0} (gen0 collections: {gcs})");
        Console.WriteLine($"  footsteps heard: {steps}; synthesis at start-up: {GameSounds.SynthesisMilliseconds:0} ms");
        return 0;
    }

    static void Frame(World world, Animator[] animators, int frame, AudioSystem system, float[] mix)
    {
        // Speeds wander between standing and running, so every blend tree weight combination is exercised.
        for (int i = 0; i < animators.Length; i++)
            animators[i].SetFloat("Speed", 2.7f + 2.7f * MathF.Sin(frame * 0.01f + i), 0.1f, Dt);
        world.Step(Dt);
        // A frame at 60 Hz needs 800 sample frames of sound, as the device would ask for them.
        system.MixForDevice(mix);
    }
}
