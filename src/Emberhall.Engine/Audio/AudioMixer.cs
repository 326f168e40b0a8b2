namespace Emberhall.Engine;

/// <summary>
/// Groups of the mix (a master group and buses below it) and named parameters exposed to the game, each driving
/// one group's volume in decibels: <c>SetFloat("MasterVolume", -10)</c>. -80 dB or less is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Lets the game drive <paramref name="group"/>'s volume by <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume in decibels; false (and nothing changes) for an unknown name or a non-finite value.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (parameter is null || !exposed.TryGetValue(parameter, out var g) || !float.IsFinite(decibels)) return false;
        g.VolumeDb = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameter != null && exposed.TryGetValue(parameter, out var g)) { decibels = g.VolumeDb; return true; }
        decibels = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels; -80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        !(decibels > SilenceDb) ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDb) / 20f);

    /// <summary>Decibels of a linear gain; 0 and below gives -80.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? SilenceDb : MathX.Clamp(20f * MathF.Log10(gain), SilenceDb, MaxDb);
}
