using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// Plays a short sound through a volume slider's own mixer group once the slider has come to rest, so the
/// player hears the level just set (a drag sounds once at its release, not at every step). Counted in real
/// time: the pause menu stops the game's clock.
/// </summary>
public sealed class SettledSound : Behaviour
{
    public Slider? slider;
    public AudioSource? source;
    public AudioClip? clip;
    public float settleSeconds = 0.25f;

    float sinceChange = -1f;
    Action<float>? onChanged;

    protected override void OnEnable()
    {
        sinceChange = -1f;
        slider?.OnValueChanged.AddListener(onChanged ??= _ => sinceChange = 0f);
    }

    protected override void OnDisable()
    {
        if (onChanged != null) slider?.OnValueChanged.RemoveListener(onChanged);
    }

    protected override void Update()
    {
        if (sinceChange < 0f) return;
        sinceChange += GameObject.World.Clock.UnscaledDeltaTime;
        if (sinceChange < settleSeconds) return;
        sinceChange = -1f;
        if (source.Exists() && clip != null) source!.PlayOneShot(clip);
    }
}
