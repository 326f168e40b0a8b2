using Emberhall.Engine;

namespace Emberhall.Game.Flow.Audio;

/// <summary>
/// The master volume: a level in decibels driven onto an exposed parameter of the audio mixer and kept in the
/// persistent store under "MasterVolume", so it survives restarts.
/// </summary>
public sealed class VolumeController : Behaviour
{
    // Audio
    public AudioMixer? audioMixer;
    public string volumeParameter = "MasterVolume";

    // Settings (each from -80 to 0 dB)
    public float minVolume = -80f;
    public float maxVolume = 0f;
    public float currentVolume;

    public const string VolumePrefKey = "MasterVolume";

    bool warnedMixer;

    protected override void Start()
    {
        LoadVolume();
        SetVolume(currentVolume);
    }

    /// <summary>Clamps, applies, shows and stores the volume.</summary>
    public void SetVolume(float volume)
    {
        if (volume < minVolume) volume = minVolume;
        if (volume > maxVolume) volume = maxVolume;
        currentVolume = volume;
        ApplyToMixer();
        var store = GameObject.World.Store;
        store.SetFloat(VolumePrefKey, currentVolume);
        store.Flush();
    }

    public void IncreaseVolume(float step) => SetVolume(currentVolume + step);

    public void DecreaseVolume(float step) => SetVolume(currentVolume - step);

    /// <summary>Reads the stored volume; the loudest allowed level when nothing is stored.</summary>
    public void LoadVolume()
    {
        var store = GameObject.World.Store;
        currentVolume = store.HasKey(VolumePrefKey) ? store.GetFloat(VolumePrefKey, maxVolume) : maxVolume;
    }

    void ApplyToMixer()
    {
        if (audioMixer != null && audioMixer.SetFloat(volumeParameter, currentVolume)) return;
        if (warnedMixer) return;
        warnedMixer = true;
        GameObject.World.Log.Warning(audioMixer is null
            ? $"{Name}: no audio mixer is set; the volume is stored but not heard."
            : $"{Name}: the audio mixer has no exposed parameter \"{volumeParameter}\"; the volume is stored but not heard.");
    }
}
