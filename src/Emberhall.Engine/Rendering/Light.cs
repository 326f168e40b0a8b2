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

    /// <summary>Sets this torch's flicker apart from its neighbours'. Taken from where the light first stands when
    /// drawn, so that a scene flickers the same way in every run, however it was reached (a deterministic run's
    /// pictures match).</summary>
    internal int FlickerSeed { get; private set; }
    internal bool HasFlickerSeed { get; private set; }

    internal void SeedFlickerAt(System.Numerics.Vector3 position)
    {
        // Centimetres, mixed by large primes: torches a hand apart flicker apart.
        int x = (int)MathF.Round(position.X * 100f), y = (int)MathF.Round(position.Y * 100f), z = (int)MathF.Round(position.Z * 100f);
        FlickerSeed = unchecked(x * 73856093 ^ y * 19349663 ^ z * 83492791);
        HasFlickerSeed = true;
    }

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
