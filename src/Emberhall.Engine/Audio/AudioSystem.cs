using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// The world's sound: the <see cref="AudioMixer"/> the game sets volumes on and the <see cref="SoftwareMixer"/> that
/// mixes every voice. Without a sound device the mix advances with the game clock at the end of each frame (so
/// <c>IsPlaying</c> and voice counts are honest in tests and headless runs, and <see cref="LastMix"/> holds what
/// would have been heard); a device backend that sets <see cref="DeviceDriven"/> pulls the mix at the device's pace.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const int SampleRate = 48000;

    readonly List<AudioListener> listeners = new();
    float[] scratch = new float[2 * 2048];
    double pendingFrames;

    public AudioSystem()
    {
        Mixer = new AudioMixer("Main");
        var music = Mixer.AddGroup("Music");
        var effects = Mixer.AddGroup("Effects");
        Mixer.Expose("MasterVolume", Mixer.Master);
        Mixer.Expose("MusicVolume", music);
        Mixer.Expose("EffectsVolume", effects);
    }

    /// <summary>Groups "Master", "Music" and "Effects"; exposed as "MasterVolume", "MusicVolume", "EffectsVolume".</summary>
    public AudioMixer Mixer { get; }

    public SoftwareMixer Output { get; private set; } = null!;

    /// <summary>Set by a device backend that pulls the mix itself; the frame then no longer advances it.</summary>
    public bool DeviceDriven { get; set; }

    /// <summary>In clock-driven mode, mix the voices for real each frame (true) or only advance them.</summary>
    public bool MixWhenClockDriven { get; set; } = true;

    /// <summary>The samples mixed in the last clock-driven frame (interleaved stereo).</summary>
    public ReadOnlySpan<float> LastMix => scratch.AsSpan(0, lastMixLength);
    int lastMixLength;

    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    protected internal override void OnAttach() => Output = new SoftwareMixer(Mixer, World.Log, SampleRate);

    internal void AddListener(AudioListener l)
    {
        listeners.RemoveReference(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.RemoveReference(l);

    /// <summary>Plays a clip once at a point in the world, fully spatial, with no object to carry it.</summary>
    public void PlayAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var v = Output.Start(clip);
        if (v is null) return;
        v.Point = position;
        v.SpatialBlend = 1f;
        v.Volume = float.IsFinite(volume) ? MathX.Clamp01(volume) : 1f;
        v.Group = Mixer.FindGroup("Effects");
    }

    /// <summary>Places the listener for the next mix (called before every mix).</summary>
    public void UpdateListener()
    {
        var l = Listener;
        if (l is null) return;
        Output.ListenerPosition = l.Transform.Position;
        Output.ListenerRotation = l.Transform.Rotation;
    }

    /// <summary>Mixes <c>output.Length / 2</c> frames for a device.</summary>
    public void MixForDevice(Span<float> output)
    {
        UpdateListener();
        Output.Mix(output);
    }

    protected internal override void FrameEnd()
    {
        if (DeviceDriven) return;
        float dt = MathF.Min(World.Clock.UnscaledDeltaTime, 1f);
        pendingFrames += dt * (double)SampleRate;
        // A frame time of 0.02 s as a float is a hair short of 960 frames: round such hairs up.
        int frames = (int)Math.Floor(pendingFrames + 1e-3);
        if (frames <= 0) return;
        pendingFrames = Math.Max(0, pendingFrames - frames);
        UpdateListener();
        if (!MixWhenClockDriven || Output.VoiceCount == 0)
        {
            Output.Advance(frames);
            lastMixLength = 0;
            return;
        }
        if (scratch.Length < frames * 2) scratch = new float[frames * 2];
        lastMixLength = frames * 2;
        Output.Mix(scratch.AsSpan(0, lastMixLength));
    }

    protected internal override void Shutdown() => Output.StopEverything();
}
