using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// What <see cref="NavMesh.Bake"/> rasterises. Floors are the solid, non-moving colliders on
/// <see cref="WalkableLayers"/> inside <see cref="Area"/>: the highest surface under each cell that is no steeper
/// than <see cref="MaxSlope"/> is where an agent stands. Obstacles are the solid, non-moving colliders on
/// <see cref="ObstacleLayers"/> that reach into the space above a floor cell between <see cref="MaxClimb"/> and
/// <see cref="AgentHeight"/>. Neighbouring cells connect when their floors differ by at most MaxClimb (steps and
/// ramps), and everything closer than <see cref="AgentRadius"/> to a wall, a drop or the area's edge is carved away.
/// Colliders of things that move (with a Rigidbody, CharacterController or NavAgent) are never part of the bake, nor
/// are colliders under a <see cref="NavObstacle"/>: a door's own collider must not close the way for good, its
/// obstacle carves while the door is shut.
/// </summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>A name for the baked region (the stage), used in log lines.</summary>
    public string Name { get; init; } = "NavMesh";

    /// <summary>The box to bake; floors are searched from its top down to its bottom.</summary>
    public Bounds Area { get; init; } = new(Vector3.Zero, new Vector3(10f, 5f, 10f));

    /// <summary>Edge of a grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    public float AgentRadius { get; init; } = 0.5f;
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Highest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest walkable floor in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    public LayerMask WalkableLayers { get; init; } = LayerMask.Everything;
    public LayerMask ObstacleLayers { get; init; } = LayerMask.Everything;
}
