using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>
/// The sun coming up while its object is shown: over <see cref="Seconds"/> the sun climbs from
/// <see cref="ElevationFrom"/> to <see cref="ElevationTo"/> degrees at a fixed bearing, its light warms and
/// brightens, and the sky, its ambient light and the haze go from the rose of first light to a clear morning. The
/// sun's disc rides on the sky along the light's direction, a fixed distance from <see cref="Eye"/>.
/// </summary>
public sealed class DawnBreak : Behaviour
{
    public Light? Sun;
    public SceneEnvironment? Sky;
    public Transform? Disc;
    public Transform? Eye;
    public float DiscDistance = 170f;

    /// <summary>Compass bearing of the sun in degrees: 0 toward +Z (north), 90 toward +X (east).</summary>
    public float Bearing = 55f;
    public float ElevationFrom = 0.5f, ElevationTo = 11f;
    public float Seconds = 9f;

    public Color SunFrom = Color.Hex("#ff8a5a"), SunTo = Color.Hex("#ffd49a");
    public float IntensityFrom = 0.5f, IntensityTo = 1.25f;
    public Color SkyTopFrom = Color.Hex("#3e4c80"), SkyTopTo = Color.Hex("#4f7cc4");
    public Color HorizonFrom = Color.Hex("#f07e62"), HorizonTo = Color.Hex("#ffc284");
    public Color AmbientFrom = Color.Hex("#5a4a6a"), AmbientTo = Color.Hex("#7c7688");
    public Color FogFrom = Color.Hex("#c88478"), FogTo = Color.Hex("#e8b488");

    float startedAt;

    protected override void OnEnable()
    {
        startedAt = Clock.Time;
        Apply(0f);
    }

    protected override void Update()
    {
        float t = Seconds > 0f ? Math.Clamp((Clock.Time - startedAt) / Seconds, 0f, 1f) : 1f;
        Apply(t * t * (3f - 2f * t));
    }

    void Apply(float t)
    {
        float elevation = (ElevationFrom + (ElevationTo - ElevationFrom) * t) * MathX.Deg2Rad, bearing = Bearing * MathX.Deg2Rad;
        var toSun = new Vector3(MathF.Sin(bearing) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(bearing) * MathF.Cos(elevation));
        if (Sun != null)
        {
            Sun.Transform.Rotation = MathX.LookRotation(-toSun, MathX.Up);
            Sun.Color = Color.Lerp(SunFrom, SunTo, t);
            Sun.Intensity = IntensityFrom + (IntensityTo - IntensityFrom) * t;
        }
        if (Disc != null && Eye != null) Disc.Position = Eye.Position + toSun * DiscDistance;
        if (Sky != null)
        {
            Sky.SkyTop = Color.Lerp(SkyTopFrom, SkyTopTo, t);
            Sky.SkyHorizon = Color.Lerp(HorizonFrom, HorizonTo, t);
            Sky.AmbientSky = Color.Lerp(AmbientFrom, AmbientTo, t);
            Sky.FogColor = Color.Lerp(FogFrom, FogTo, t);
        }
    }
}
