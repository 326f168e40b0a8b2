using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;

namespace Emberhall.Content.Builders;

/// <summary>The scene's shared sound-effect pool and its master volume.</summary>
public static class AudioPoolTemplates
{
    /// <summary>Builds the object "AudioPool" under <paramref name="parent"/> with its players made at once, and room for
    /// the last time of each of <paramref name="clipCount"/> clips (by default, every sound of the game).</summary>
    public static AudioPool CreatePool(Transform? parent = null, int poolSize = 10, bool reuseOldestIfAllBusy = false,
        float randomPitchVariance = 0.05f, int? clipCount = null)
    {
        var go = Templates.Instantiate(new ObjectTemplate("AudioPool", root =>
        {
            var pool = root.AddComponent<AudioPool>();
            pool.poolSize = poolSize;
            pool.reuseOldestIfAllBusy = reuseOldestIfAllBusy;
            pool.randomPitchVariance = randomPitchVariance;
            pool.clipCount = clipCount ?? Emberhall.Content.Audio.GameSounds.Count;
        }), parent);
        return go.GetComponent<AudioPool>()!;
    }

    /// <summary>Builds the object "MasterVolume" driving the world mixer's "MasterVolume", shown on
    /// <paramref name="slider"/> when one is given (the settings panel's).</summary>
    public static VolumeController CreateMasterVolume(Transform? parent = null, Slider? slider = null)
    {
        var go = Templates.Instantiate(new ObjectTemplate("MasterVolume", root =>
        {
            var volume = root.AddComponent<VolumeController>();
            volume.audioMixer = Emberhall.Engine.Audio.Mixer;
            volume.volumeSlider = slider;
        }), parent);
        return go.GetComponent<VolumeController>()!;
    }

    /// <summary>Adds an <see cref="AudioPlayer"/> that plays <paramref name="swingSound"/> through the scene's pool.</summary>
    public static AudioPlayer AddPlayer(GameObject owner, AudioClip? swingSound, float pitch = 0.9f)
    {
        var player = owner.AddComponent<AudioPlayer>();
        player.SwingSound = swingSound;
        player.pitch = pitch;
        return player;
    }
}
