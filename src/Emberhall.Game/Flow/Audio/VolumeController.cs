using Emberhall.Engine;

namespace Emberhall.Game.Flow.Audio;

/// <summary>
/// The master volume: a level in decibels driven onto an exposed parameter of the audio mixer, shown and edited on
/// an optional slider, and kept in the persistent store under "MasterVolume", so it survives restarts.
/// </summary>
public sealed class VolumeController : Behaviour
{
    // Audio
    public AudioMixer? audioMixer;
    public string volumeParameter = "MasterVolume";

    // UI (Optional)
    public Slider? volumeSlider;

    // Settings (each from -80 to 0 dB)
    public float minVolume = -80f;
    public float maxVolume = 0f;
    public float currentVolume;

    public const string VolumePrefKey = "MasterVolume";
    /// <summary>Where this controller keeps its level: the master's by default; the music and effects
    /// controllers of the settings menu keep theirs under their own keys.</summary>
    public string storeKey = VolumePrefKey;

    WarnOnce unheard;
    Action<float>? onSliderChanged;

    protected override void Start()
    {
        LoadVolume();
        if (volumeSlider is { IsDestroyed: false } slider)
        {
            slider.MinValue = minVolume;
            slider.MaxValue = maxVolume;
            slider.Value = currentVolume;
            // Subscribed only now, so showing the loaded value does not call back.
            slider.OnValueChanged.AddListener(onSliderChanged ??= SetVolume);
        }
        SetVolume(currentVolume);
    }

    protected override void OnDestroy()
    {
        if (volumeSlider != null && onSliderChanged != null) volumeSlider.OnValueChanged.RemoveListener(onSliderChanged);
    }

    /// <summary>Clamps, applies, shows and stores the volume.</summary>
    public void SetVolume(float volume)
    {
        if (volume < minVolume) volume = minVolume;
        if (volume > maxVolume) volume = maxVolume;
        currentVolume = volume;
        ApplyToMixer();
        // When this moves the slider, its change event calls back with the same value, which changes nothing.
        if (volumeSlider is { IsDestroyed: false } slider) slider.Value = currentVolume;
        var store = GameObject.World.Store;
        store.SetFloat(storeKey, currentVolume);
        store.Flush();
    }

    public void IncreaseVolume(float step) => SetVolume(currentVolume + step);

    public void DecreaseVolume(float step) => SetVolume(currentVolume - step);

    /// <summary>Reads the stored volume; the loudest allowed level when nothing is stored.</summary>
    public void LoadVolume()
    {
        var store = GameObject.World.Store;
        currentVolume = store.HasKey(storeKey) ? store.GetFloat(storeKey, maxVolume) : maxVolume;
        // Clamped into range by SetVolume at start and stored back; the player hears why it moved.
        if (currentVolume < minVolume || currentVolume > maxVolume)
            GameObject.World.Log.Warning($"The stored volume \"{storeKey}\" ({currentVolume:0.#} dB) lies outside {minVolume:0.#} to {maxVolume:0.#} dB; it is brought into range.");
    }

    void ApplyToMixer()
    {
        if (audioMixer != null && audioMixer.SetFloat(volumeParameter, currentVolume)) return;
        if (!unheard.First()) return;
        GameObject.World.Log.Warning(audioMixer is null
            ? $"{Name}: no audio mixer is set; the volume is stored but not heard."
            : $"{Name}: the audio mixer has no exposed parameter \"{volumeParameter}\"; the volume is stored but not heard.");
    }
}
