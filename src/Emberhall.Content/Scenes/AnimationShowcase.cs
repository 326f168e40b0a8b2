using Emberhall.Content.Audio;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>
/// Puts a rig through its states one after another (locomotion at rising speeds, then each action), and answers the
/// clips' events with their sounds, so that animation and sound can be judged together in the window.
/// </summary>
public sealed class AnimationShowcase : Behaviour
{
    /// <summary>Each step: a state to play ("" for locomotion at <c>Speed</c>), the speed, and how long it lasts.</summary>
    public (string State, float Speed, float Seconds)[] Steps = [];

    public AudioSource? Voice;
    public int WeaponLayer = -1;

    Animator? animator;
    int step = -1;
    float stepEnds;
    int footstep;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (WeaponLayer > 0) animator?.SetLayerWeight(WeaponLayer, 1f);
        Next();
    }

    protected override void Update()
    {
        if (animator is null || Steps.Length == 0) return;
        var (state, speed, _) = Steps[step];
        if (state.Length == 0) animator.SetFloat("Speed", speed, 0.3f, Clock.DeltaTime);
        if (Clock.Time >= stepEnds) Next();
    }

    void Next()
    {
        if (animator is null || Steps.Length == 0) return;
        step = (step + 1) % Steps.Length;
        var (state, speed, seconds) = Steps[step];
        stepEnds = Clock.Time + seconds;
        if (state.Length > 0)
        {
            animator.SetFloat("Speed", 0f);
            animator.Play(state);
            if (state is "Death") return;
            if (state == "Attack2") Play(GameSounds.SwordSlash2, 1f);
            else if (state == "Attack3") Play(GameSounds.SwordSlash3, 0.9f);
            else if (state.StartsWith("Attack", StringComparison.Ordinal) || state == "Sword Skill") Play(GameSounds.SwordSlash1, 1f);
            if (state == "Dodge") Play(GameSounds.DodgeWhoosh, 1f);
            if (state == "Stump") Play(GameSounds.Land, 0.8f);
            if (state.StartsWith("Hit", StringComparison.Ordinal)) Play(GameSounds.SwordHit, 1f);
        }
        else if (step == 0)
        {
            animator.Play("Locomotion");
        }
    }

    void Play(string sound, float pitch)
    {
        if (Voice is null || !GameSounds.All.TryGetValue(sound, out var clip)) return;
        Voice.Pitch = pitch;
        Voice.PlayOneShot(clip);
    }

    public void OnFootstep(AnimationEvent e)
    {
        // Only the clip that carries the blend plays its steps, or a walk-run blend would double them.
        if (e.Weight <= 0.5f) return;
        footstep = (footstep + 1) % 4;
        var clip = GameSounds.All[footstep switch { 0 => GameSounds.Footstep1, 1 => GameSounds.Footstep2, 2 => GameSounds.Footstep3, _ => GameSounds.Footstep4 }];
        Engine.Audio.PlayClipAtPoint(clip, Transform.Position, 0.6f);
    }

    public void OnLand(AnimationEvent e)
    {
        if (e.Weight > 0.5f) Engine.Audio.PlayClipAtPoint(GameSounds.All[GameSounds.Land], Transform.Position, 0.8f);
    }

    public void ActivateTrail() { }
    public void DeactivateTrail() { }
    public void ResetAttack() { }
}
