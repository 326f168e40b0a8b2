using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Audio;

/// <summary>Forwards a swing sound, or any clip, to the scene's shared <see cref="AudioPool"/>. Its operations are
/// bound to animation events and controls.</summary>
public sealed class AudioPlayer : Behaviour
{
    public AudioClip? SwingSound;
    public float pitch = 0.9f;

    const float MinInterval = 0.05f;

    // The scene's pool, looked up on first use (and again while it is missing).
    AudioPool? audioPool;
    WarnOnce noPool;

    public void PlayswingSound() => Pool()?.PlayHitSound(SwingSound, pitch, MinInterval, true);

    public void SoundPlay(AudioClip? _Audioclip) => Pool()?.PlayHitSound(_Audioclip, pitch, MinInterval, true);

    AudioPool? Pool()
    {
        if (audioPool.Exists()) return audioPool;
        audioPool = SceneServices.FindAudioPool();
        if (audioPool is null && noPool.First())
            GameObject.World.Log.Warning($"{Name}: there is no audio pool in the scene; its sounds stay silent.");
        return audioPool;
    }
}
