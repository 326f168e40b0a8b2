namespace Emberhall.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world that always faces the camera (damage numbers, signs, names).</summary>
public sealed class TextMesh : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units at the object's scale 1.</summary>
    public float CharacterSize { get; set; } = 0.4f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>A dark edge around the glyphs that keeps them readable on bright scenery.</summary>
    public bool Outline { get; set; } = true;

    bool expected;

    /// <summary>Makes room for it in the render system's lists now, while the scene loads, for an object that first
    /// wakes in play: its waking then grows no list. Its own waking does the same when nothing did before.</summary>
    public void Prepare()
    {
        if (expected) return;
        expected = true;
        GameObject.World.GetSystem<RenderSystem>().Expect(this);
    }

    protected internal override void Awake() => Prepare();
    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}
