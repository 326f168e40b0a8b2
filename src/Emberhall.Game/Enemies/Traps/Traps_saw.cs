using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Traps;

/// <summary>
/// A saw blade that travels its waypoints in order at a constant speed and spins about its own axes. After the last
/// point it goes on to the first (<see cref="loop"/>) or rests on the last, still spinning. Without waypoints it
/// neither moves nor spins. It hurts only through its own "EnemyHit" hitbox.
/// </summary>
public sealed class Traps_saw : Behaviour, IValidatable
{
    public Transform[] waypoints = [];
    public int currentWaypointIndex;
    public float moveSpeed = 3f;
    public bool loop = true;
    public Vector3 spinSpeed = new(0f, 0f, 360f);

    WarnOnce missingPoint;

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        float dt = Clock.DeltaTime;
        Move(dt);
        Transform.Rotate(spinSpeed * dt);
    }

    void Move(float dt)
    {
        if ((uint)currentWaypointIndex >= (uint)waypoints.Length) currentWaypointIndex = 0;
        var target = waypoints[currentWaypointIndex];
        if (!target.Exists())
        {
            // A removed point: the saw holds where it is rather than guess a path.
            if (missingPoint.First()) Log.Error($"{Name}: waypoint {currentWaypointIndex} is missing; the saw stops there.");
            return;
        }
        var here = Transform.Position;
        var to = target!.Position;
        float step = moveSpeed * dt;
        if (step >= Vector3.Distance(here, to))
        {
            Transform.Position = to;
            currentWaypointIndex += 1;
            if (currentWaypointIndex >= waypoints.Length) currentWaypointIndex = loop ? 0 : waypoints.Length - 1;
            return;
        }
        Transform.Position = here + Vector3.Normalize(to - here) * step;
    }

    /// <summary>A saw without its path, or with a point of it gone, stands where it was put.</summary>
    public void Validate(ValidationReport report)
    {
        if (waypoints.Length == 0 || Array.Exists(waypoints, w => !w.Exists())) report.Add(this, "a saw without its waypoints.");
    }
}
