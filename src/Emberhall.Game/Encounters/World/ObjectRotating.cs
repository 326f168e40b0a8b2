using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>Spins its object at a constant rate about its own axes (saw blades, turning hazards).</summary>
public sealed class ObjectRotating : Behaviour
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 spinSpeed = new(0f, 0f, 360f);

    protected override void Update() => SpinSaw();

    public void SpinSaw() => Transform.Rotate(spinSpeed * Clock.DeltaTime);
}
