using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A creature's footfalls: the walk and run clips' "OnFootstep" events play a step where the creature stands, so a
/// crowd is heard coming from its side. Steps of a barely blended clip are skipped.
/// </summary>
public sealed class EnemyFootsteps : Behaviour
{
    public AudioClip?[] Steps = [];
    public float Volume = 0.5f;

    /// <summary>Below this share of the pose a clip's footstep is not heard.</summary>
    public const float MinWeight = 0.5f;

    public void OnFootstep(AnimationEvent e)
    {
        if (e.Weight < MinWeight || Steps.Length == 0) return;
        Engine.Audio.PlayClipAtPoint(Steps[Rng.Range(0, Steps.Length)], Transform.Position, Volume);
    }
}
