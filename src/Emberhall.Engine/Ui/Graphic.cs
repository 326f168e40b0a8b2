namespace Emberhall.Engine;

/// <summary>Something drawn on a canvas inside its object's <see cref="RectTransform"/>; a raycast target receives pointers.</summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Pointers hit it (and reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A selectable's state colour, multiplied with <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal Color DrawColor => Color * Tint;
}
