using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Keeps the sun out of the stages under a roof or a vault: while any of <see cref="roofedStages"/> is awake the
/// <see cref="sun"/> is switched off (no sunlight on a floor that a roof covers, whether or not shadows are drawn, and
/// no shadow map to draw), and on again once none is. It looks at the stages themselves rather than at their wake
/// and sleep calls, because a stage change wakes the next stage before it puts the last one to sleep: going from one
/// roofed stage into another must leave the sun off.
/// </summary>
public sealed class SunUnderRoof : Behaviour, IValidatable
{
    public Light? sun;
    /// <summary>The roots of the stages that have a roof over them.</summary>
    public List<GameObject> roofedStages = new();

    protected override void OnEnable() => Apply();

    // Before the frame's drawing, after whatever woke or put a stage to sleep in this frame's updates.
    protected override void LateUpdate() => Apply();

    // Switched off, it leaves the sky as the scene made it.
    protected override void OnDisable()
    {
        if (sun.Exists()) sun!.Enabled = true;
    }

    void Apply()
    {
        if (!sun.Exists()) return;
        bool underRoof = false;
        for (int i = 0; i < roofedStages.Count && !underRoof; i++)
            underRoof = roofedStages[i].Exists() && roofedStages[i].ActiveInHierarchy;
        if (sun!.Enabled == underRoof) sun.Enabled = !underRoof;
    }

    public void Validate(ValidationReport report)
    {
        if (sun is null) report.Add(this, "no sun to keep out of the roofed stages.");
        for (int i = 0; i < roofedStages.Count; i++)
            if (roofedStages[i] is null) report.Add(this, $"roofed stage {i} is not set.");
    }
}
