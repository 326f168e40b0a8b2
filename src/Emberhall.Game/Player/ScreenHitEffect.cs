using System.Collections;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player;

/// <summary>
/// The red flash over the whole screen when the prince is hit: full strength at once, fading over
/// <see cref="flashDuration"/>; a new hit restarts it. It also plays the hit sound.
/// </summary>
public sealed class ScreenHitEffect : Behaviour
{
    public Image? hitImage;
    public float flashDuration = 0.3f;
    public Color flashColor = new(1f, 0f, 0f, 0.5f);
    public AudioClip? _hitsound;
    public Color originalColor;
    public float t;

    AudioPool? audioPool;

    protected override void Start()
    {
        originalColor = flashColor with { A = 0f };
        if (hitImage != null) hitImage.Color = originalColor;
    }

    public void TriggerHit()
    {
        StopAllRoutines();
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        audioPool?.PlayHitSound(_hitsound, 0.9f, 0.05f, true);
        StartRoutine(Flash());
    }

    public IEnumerator Flash()
    {
        if (hitImage != null) hitImage.Color = flashColor;
        t = 0f;
        while (true)
        {
            if (t >= flashDuration)
            {
                if (hitImage != null) hitImage.Color = originalColor;
                yield break;
            }
            t += Clock.DeltaTime;
            float strength = 1f - MathX.Clamp01(flashDuration > 0f ? t / flashDuration : 1f);
            if (hitImage != null) hitImage.Color = flashColor with { A = flashColor.A * strength };
            yield return null;
        }
    }
}
