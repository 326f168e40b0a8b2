namespace Emberhall.Engine;

/// <summary>The sky gradient, ambient light and fog of a scene; the first active one counts, defaults without one.</summary>
public sealed class SceneEnvironment : Behaviour
{
    public Color SkyTop { get; set; } = Color.Hex("#2a3b5c");
    public Color SkyHorizon { get; set; } = Color.Hex("#c98a5a");
    /// <summary>Ambient light from above and from below (a hemisphere light).</summary>
    public Color AmbientSky { get; set; } = Color.Hex("#4a5670");
    public Color AmbientGround { get; set; } = Color.Hex("#3a2c24");
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = Color.Hex("#3b3038");
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.025f;

    internal static readonly SceneEnvironmentSettings Defaults = new();

    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}

/// <summary>The values of <see cref="SceneEnvironment"/> as the renderer reads them.</summary>
public sealed class SceneEnvironmentSettings
{
    public Color SkyTop = Color.Hex("#2a3b5c");
    public Color SkyHorizon = Color.Hex("#c98a5a");
    public Color AmbientSky = Color.Hex("#4a5670");
    public Color AmbientGround = Color.Hex("#3a2c24");
    public bool Fog = true;
    public Color FogColor = Color.Hex("#3b3038");
    public float FogDensity = 0.025f;

    internal void CopyFrom(SceneEnvironment e)
    {
        SkyTop = e.SkyTop; SkyHorizon = e.SkyHorizon; AmbientSky = e.AmbientSky; AmbientGround = e.AmbientGround;
        Fog = e.Fog; FogColor = e.FogColor; FogDensity = e.FogDensity;
    }

    internal void Reset()
    {
        var d = SceneEnvironment.Defaults;
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; AmbientSky = d.AmbientSky; AmbientGround = d.AmbientGround;
        Fog = d.Fog; FogColor = d.FogColor; FogDensity = d.FogDensity;
    }
}
