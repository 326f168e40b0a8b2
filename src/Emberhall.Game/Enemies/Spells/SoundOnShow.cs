using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// Plays <see cref="source"/>'s clip at every showing of a pooled effect. The engine's play-on-awake plays only at
/// the first one, and a pooled copy is shown many times.
/// </summary>
public sealed class SoundOnShow : Behaviour
{
    public AudioSource? source;

    protected override void OnEnable()
    {
        if (source != null && source.Clip != null) source.Play();
    }
}
