namespace Emberhall.Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, looping or not) and any number of overlapping
/// one-shots. With a spatial blend above 0 it is heard from the object's position: full up to
/// <see cref="MinDistance"/>, silent beyond <see cref="MaxDistance"/>, panned left or right of the listener.
/// Disabling or deactivating the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    Voice? main;
    float volume = 1f, pitch = 1f, spatialBlend;
    internal int VoiceCount;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set { if (float.IsFinite(value)) volume = MathX.Clamp01(value); } }

    /// <summary>Playback rate: 2 plays an octave higher in half the time. Held within 0.05 to 4.</summary>
    public float Pitch { get => pitch; set { if (float.IsFinite(value)) pitch = MathX.Clamp(value, 0.05f, 4f); } }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>0: plain stereo, same in both ears at any distance; 1: fully placed in the world.</summary>
    public float SpatialBlend { get => spatialBlend; set { if (float.IsFinite(value)) spatialBlend = MathX.Clamp01(value); } }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Plays <see cref="Clip"/> when the source is first enabled. Off unless set.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Mixer group the source plays through; null for the mixer's master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the main clip or any one-shot is playing (paused sounds count as not playing).</summary>
    public bool IsPlaying => VoiceCount > 0 && !Paused;

    public bool Paused { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => main is { } v ? (float)(v.Position / v.Clip.SampleRate) : 0f;
        set
        {
            if (main is { } v && float.IsFinite(value))
                v.Position = Math.Clamp(value * (double)v.Clip.SampleRate, 0, v.Clip.Frames - 1);
        }
    }

    SoftwareMixer Mixer => World.GetSystem<AudioSystem>().Output;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !Started && Clip != null) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (Clip is null || !CanPlay()) return;
        var mixer = Mixer;
        if (main != null) mixer.Stop(main);
        Resume(mixer);
        main = mixer.Start(Clip);
        if (main != null) mixer.Attach(main, this);
    }

    /// <summary>Plays <paramref name="clip"/> over whatever is playing, at this source's pitch and placement.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        var mixer = Mixer;
        Resume(mixer);
        var v = mixer.Start(clip);
        if (v is null) return;
        v.OneShot = true;
        v.VolumeScale = float.IsFinite(volumeScale) ? MathX.Clamp01(volumeScale) : 1f;
        mixer.Attach(v, this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        Paused = false;
        StopVoices();
    }

    public void Pause()
    {
        if (VoiceCount == 0) return;
        Paused = true;
        Mixer.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!Paused) return;
        Resume(Mixer);
    }

    void Resume(SoftwareMixer mixer)
    {
        if (!Paused) return;
        Paused = false;
        mixer.SetPaused(this, false);
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"{GameObject.Name}: an audio source that is inactive or disabled cannot play.");
        return false;
    }

    void StopVoices()
    {
        if (VoiceCount > 0 && World.TryGetSystem<AudioSystem>(out var system)) system.Output.StopAll(this);
        main = null;
    }

    internal void VoiceEnded(Voice v)
    {
        if (v == main) main = null;
        if (VoiceCount == 0) Paused = false;
    }
}
