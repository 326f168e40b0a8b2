using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// A stage restart that waits for the game scene to be built again. It belongs to the world, not to the scene, so
/// it outlives the reload; and it belongs to one world, so worlds side by side (tests) cannot see each other's.
/// </summary>
public sealed class StageRestore : WorldSystem
{
    public int StageIndex { get; set; } = -1;
    public bool Pending { get; set; }
}
