using System.Numerics;

namespace Emberhall.Engine;

/// <summary>Sound helpers on the current world.</summary>
public static class Audio
{
    static AudioSystem System => World.Current.GetSystem<AudioSystem>();

    /// <summary>The world's mixer, with the exposed "MasterVolume", "MusicVolume" and "EffectsVolume".</summary>
    public static AudioMixer Mixer => System.Mixer;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>, fully spatial (footsteps, impacts).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) => System.PlayAt(clip, position, volume);
}
