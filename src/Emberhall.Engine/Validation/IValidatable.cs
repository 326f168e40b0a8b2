namespace Emberhall.Engine;

/// <summary>
/// A component that states its own designer invariant beside its code: the validation pass calls
/// <see cref="Validate"/> on every such component of a built scene or template copy, and it reports each problem it sees.
/// </summary>
public interface IValidatable
{
    void Validate(ValidationReport report);
}
