namespace Emberhall.Engine;

/// <summary>
/// The root of a screen-space UI. It is laid out at a 1920×1080 reference size and scaled to the window
/// (the smaller of the two ratios, so that nothing falls off screen); higher <see cref="SortOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit, set by the layout each frame.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    protected internal override void OnEnable() => GameObject.World.GetSystem<UiSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<UiSystem>().Remove(this);
}
