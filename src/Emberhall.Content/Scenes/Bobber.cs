using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>Floats its object up and down around where it started (orbs waiting to be picked up).</summary>
public sealed class Bobber : Behaviour
{
    public float Height = 0.15f;
    public float Speed = 2f;
    Vector3 rest;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(Clock.Time * Speed) * Height, 0);
}
