namespace Emberhall.Engine;

/// <summary>A check that spans objects (a wave and the pool its enemies come from, a door and the key that opens it).</summary>
public interface IValidationRule
{
    /// <summary>Looks at every component the pass found, in hierarchy order, and reports what cannot work together.</summary>
    void Check(IReadOnlyList<Component> components, ValidationReport report);
}
