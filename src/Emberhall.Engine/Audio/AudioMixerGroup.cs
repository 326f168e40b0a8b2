namespace Emberhall.Engine;

/// <summary>A bus of an <see cref="AudioMixer"/>: sources routed to it are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels, from -80 (silence) to +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (float.IsFinite(value)) volumeDb = MathX.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
        }
    }

    /// <summary>Linear gain of this group and its parents together.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.Parent) g *= AudioMixer.DecibelsToGain(group.volumeDb);
            return g;
        }
    }

    public override string ToString() => Name;
}
