namespace Emberhall.Engine;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: the directional sun (its direction is the object's forward; one casts the shadow map) or a point
/// light (torch, fire) whose light falls off to nothing at <see cref="Range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Shadow mode; only a directional light casts shadows, Soft filters their edges.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>Flicker of a torch: the renderer varies the intensity by up to this fraction.</summary>
    public float Flicker { get; set; }

    bool expected;

    /// <summary>Sets this torch's flicker apart from its neighbours'. Given in the order the lights of a world are made,
    /// so that a scene built the same way flickers the same way in every run (a deterministic run's pictures match).</summary>
    internal int FlickerSeed { get; private set; }

    /// <summary>Makes room for it in the render system's lists now, while the scene loads, for an object that first
    /// wakes in play: its waking then grows no list. Its own waking does the same when nothing did before.</summary>
    public void Prepare()
    {
        if (expected) return;
        expected = true;
        var rs = GameObject.World.GetSystem<RenderSystem>();
        FlickerSeed = rs.NextFlickerSeed();
        rs.Expect(this);
    }

    protected internal override void Awake() => Prepare();
    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}
