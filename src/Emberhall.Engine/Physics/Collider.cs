using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Base of every collider shape. A trigger collider reports overlaps through OnTriggerEnter/Stay/Exit
/// instead of blocking movement. The physics system gives each concrete shape its body.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Offset of the shape from its object's origin, in local space.</summary>
    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }
}
