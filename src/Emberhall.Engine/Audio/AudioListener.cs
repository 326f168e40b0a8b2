namespace Emberhall.Engine;

/// <summary>The ears of the mix (usually on the camera): spatial sounds are placed relative to it. The most recently
/// enabled listener is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable()
    {
        if (World.TryGetSystem<AudioSystem>(out var s)) s.RemoveListener(this);
    }
}
