namespace Emberhall.Engine;

/// <summary>Stacks the active children of its rectangle from the top, each at its own height, full width.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 8f;
    public float Padding { get; set; }

    /// <summary>Height of the stacked children with padding, from the last layout.</summary>
    public float ContentHeight { get; internal set; }
}
