using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Keeps the sun and the sky out of the stages under a roof or a vault: while any of <see cref="roofedStages"/> is
/// awake the <see cref="sun"/> is switched off (no sunlight on a floor that a roof covers, whether or not shadows are
/// drawn, and no shadow map to draw) and the <see cref="sky"/> takes <see cref="roofedSky"/> (a chink between two
/// blocks of a vault shows the dark beyond it, not a sunset), and both are as the scene made them again once none is. It looks at the stages themselves rather than at their wake
/// and sleep calls, because a stage change wakes the next stage before it puts the last one to sleep: going from one
/// roofed stage into another must leave the sun off.
/// </summary>
public sealed class SunUnderRoof : Behaviour, IValidatable
{
    public Light? sun;
    /// <summary>The scene's sky; none leaves the sky alone.</summary>
    public SceneEnvironment? sky;
    /// <summary>The colour of the whole sky under a roof.</summary>
    public Color roofedSky = Color.Black;
    Color openTop, openHorizon;
    bool skyRoofed;
    /// <summary>The roots of the stages that have a roof over them.</summary>
    public List<GameObject> roofedStages = new();

    protected override void OnEnable() => Apply();

    // Before the frame's drawing, after whatever woke or put a stage to sleep in this frame's updates.
    protected override void LateUpdate() => Apply();

    // Switched off, it leaves the sky as the scene made it.
    protected override void OnDisable()
    {
        if (sun.Exists()) sun!.Enabled = true;
        RoofSky(false);
    }

    void Apply()
    {
        bool underRoof = false;
        for (int i = 0; i < roofedStages.Count && !underRoof; i++)
            underRoof = roofedStages[i].Exists() && roofedStages[i].ActiveInHierarchy;
        if (sun.Exists() && sun!.Enabled == underRoof) sun.Enabled = !underRoof;
        RoofSky(underRoof);
    }

    void RoofSky(bool roofed)
    {
        if (roofed == skyRoofed || !sky.Exists()) return;
        skyRoofed = roofed;
        if (roofed)
        {
            // The open sky is kept as it is at this moment, so a sky the scene changed meanwhile comes back as changed.
            (openTop, openHorizon) = (sky!.SkyTop, sky.SkyHorizon);
            sky.SkyTop = sky.SkyHorizon = roofedSky;
        }
        else (sky!.SkyTop, sky.SkyHorizon) = (openTop, openHorizon);
    }

    public void Validate(ValidationReport report)
    {
        if (sun is null) report.Add(this, "no sun to keep out of the roofed stages.");
        for (int i = 0; i < roofedStages.Count; i++)
            if (roofedStages[i] is null) report.Add(this, $"roofed stage {i} is not set.");
    }
}
