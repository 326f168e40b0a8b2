using Emberhall.Engine;

namespace Emberhall.Content.Validation;

/// <summary>
/// The game's content check: each component's own invariant (<see cref="IValidatable"/>) and the rules that span
/// objects. Runs over a built scene or a template copy and lists each problem with the object's path.
/// </summary>
public static class ContentValidator
{
    /// <summary>The rules that span objects, one class each; a new one joins this list.</summary>
    public static IReadOnlyList<IValidationRule> Rules { get; } = [new HitboxTagRule(), new WavesCanClearRule(), new WaveTriggerAreaRule(), new KeyGivenByAChestRule(), new SpellPoolRule(), new NpcRewardRule()];

    public static List<string> Validate(Scene scene) => ContentValidation.Run(scene, Rules);

    public static List<string> Validate(GameObject root) => ContentValidation.Run(root, Rules);
}
