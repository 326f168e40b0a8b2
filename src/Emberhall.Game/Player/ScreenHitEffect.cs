using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player;

/// <summary>
/// The red flash over the whole screen when the prince is hit: full strength at once, fading over
/// <see cref="flashDuration"/>; a new hit restarts it. It also plays the hit sound. When the player asks for
/// fewer flashes, <see cref="softImage"/> (a vignette at the screen's edges) fades instead, at a gentler strength,
/// and the full-screen image stays clear.
/// </summary>
public sealed class ScreenHitEffect : Behaviour
{
    public Image? hitImage;
    public float flashDuration = 0.3f;
    public Color flashColor = new(1f, 0f, 0f, 0.5f);
    public Image? softImage;
    public Color softColor = new(0.8f, 0.1f, 0.08f, 0.55f);
    public AudioClip? _hitsound;
    public Color originalColor;
    public float t;

    AudioPool? audioPool;
    GameSettings? settings;

    protected override void Start()
    {
        originalColor = flashColor with { A = 0f };
        if (hitImage != null) hitImage.Color = originalColor;
        if (softImage != null) softImage.Color = softColor with { A = 0f };
    }

    // The fade in progress: the image it fades and that image's full colour.
    Image? fading;
    Color fadeColor;
    // PERF: the fade steps once a frame on a pooled every-frame call with its delegate made once (where a routine's
    // `yield return null` would resume), so a hit allocates nothing.
    Action? fadeStep;

    protected override void Awake()
    {
        settings = GameObject.World.GetSystem<GameSettings>();
        fadeStep = () => FadeStep();
        ReserveScheduled(1);
    }

    public void TriggerHit()
    {
        StopAllRoutines();
        CancelInvoke(fadeStep!);
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        audioPool?.PlayHitSound(_hitsound, 0.9f, 0.05f, true);
        // Read at each hit, so the choice made in the pause menu holds from the next hit on.
        bool soft = softImage != null && (settings?.ReduceFlashes ?? false);
        fading = soft ? softImage : hitImage;
        fadeColor = soft ? softColor : flashColor;
        if (soft && hitImage != null) hitImage.Color = originalColor;
        if (fading != null) fading.Color = fadeColor;
        t = 0f;
        if (FadeStep()) InvokeEveryFrame(fadeStep!);
    }

    /// <summary>One frame of the fade: full strength at the hit, clear once <see cref="flashDuration"/> has passed.
    /// True while it goes on.</summary>
    bool FadeStep()
    {
        if (t >= flashDuration)
        {
            if (fading != null) fading.Color = fadeColor with { A = 0f };
            CancelInvoke(fadeStep!);
            return false;
        }
        t += Clock.DeltaTime;
        float strength = 1f - MathX.Clamp01(flashDuration > 0f ? t / flashDuration : 1f);
        if (fading != null) fading.Color = fadeColor with { A = fadeColor.A * strength };
        return true;
    }
}
