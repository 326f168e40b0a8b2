namespace Emberhall.Engine;

/// <summary>
/// Checks designer data when it is built rather than finding it broken in play: walks a scene or an object tree,
/// lets each <see cref="IValidatable"/> component check itself, then runs the rules that span objects.
/// </summary>
public static class ContentValidation
{
    public static List<string> Run(Scene scene, IReadOnlyList<IValidationRule> rules)
    {
        var components = new List<Component>();
        foreach (var root in scene.RootObjects) Gather(root.Transform, components);
        return Check(components, rules);
    }

    public static List<string> Run(GameObject root, IReadOnlyList<IValidationRule> rules)
    {
        var components = new List<Component>();
        Gather(root.Transform, components);
        return Check(components, rules);
    }

    static void Gather(Transform t, List<Component> into)
    {
        into.AddRange(t.GameObject.Components);
        foreach (var child in t.Children) Gather(child, into);
    }

    static List<string> Check(List<Component> components, IReadOnlyList<IValidationRule> rules)
    {
        var report = new ValidationReport();
        foreach (var c in components)
            if (c is IValidatable v) v.Validate(report);
        foreach (var rule in rules) rule.Check(components, report);
        return report.Problems;
    }
}
