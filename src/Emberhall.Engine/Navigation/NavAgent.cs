using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Moves its object over the navigation mesh towards <see cref="Destination"/>. A new destination is planned at
/// the end of the frame's routines (<see cref="PathPending"/> until then); the agent then steers along straight corners at up
/// to <see cref="Speed"/>, accelerating and braking at <see cref="Acceleration"/>, turning at
/// <see cref="AngularSpeed"/> when <see cref="UpdateRotation"/>, and stops within <see cref="StoppingDistance"/> of
/// the destination (at the path's end when the mesh reaches no nearer).
/// Agents keep to walkable cells and push apart from each other. <see cref="Velocity"/> is what the agent really
/// moved in the last step (zero when stopped or arrived). Moving the transform directly is taken over as the agent's
/// new place (a small move over the mesh, as <see cref="Move"/> does; a long one onto the nearest walkable ground),
/// and an agent that cannot step the way its path leads plans again from where it stands.
/// </summary>
public sealed class NavAgent : Behaviour
{
    float speed = 3.5f;
    float acceleration = 8f;
    float angularSpeed = 120f;
    float stoppingDistance;
    float radius = 0.5f;
    float height = 2f;
    bool isStopped;
    bool warnedOffMesh;

    readonly NavMeshPath path = new();
    NavMeshData? region;
    Vector3 position;
    Vector3 lastWritten;
    Vector3 steer;
    Vector3 push;
    Vector3 next;
    Vector3 velocity;
    Vector3 destination;
    int corner;
    bool hasPath;
    bool pending;
    float remaining;
    // How far the path's end lies from the destination asked for (flat): more than zero when that lies off the mesh,
    // as a player standing against a wall does, or out of reach.
    float offEnd;
    float blockedFor;

    internal int Id;
    internal bool Active;
    internal bool CrowdArrived;

    #region Settings

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => speed; set => speed = Finite(value, speed, 0f); }

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Finite(value, acceleration, 0.01f); }

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Finite(value, angularSpeed, 0f); }

    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Finite(value, stoppingDistance, 0f); }

    /// <summary>Radius used to keep agents apart.</summary>
    public float Radius { get => radius; set => radius = Finite(value, radius, 0.01f); }

    public float Height { get => height; set => height = Finite(value, height, 0.01f); }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Slow down towards the end of the path instead of overshooting it.</summary>
    public bool AutoBraking { get; set; } = true;

    #endregion

    #region State

    /// <summary>Where the agent is going (as asked; the path may end at the nearest reachable point).</summary>
    public Vector3 Destination
    {
        get => hasPath || pending ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent keeps its path but does not move; its velocity is zero at once.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) steer = Vector3.Zero;
        }
    }

    public Vector3 Velocity => velocity;

    /// <summary>The velocity the agent steers for, before it is kept apart from others.</summary>
    public Vector3 DesiredVelocity => steer;

    public bool PathPending => pending;
    public bool HasPath => hasPath;
    public PathStatus PathStatus => hasPath ? path.Status : PathStatus.Invalid;
    public NavMeshPath Path => path;

    /// <summary>Distance left along the path; 0 without a path, unchanged while a new one is pending.</summary>
    public float RemainingDistance => remaining;

    /// <summary>Whether the agent stands on a baked region.</summary>
    public bool IsOnNavMesh => region != null;

    /// <summary>The agent has reached the end of its path (or settled next to others who did).</summary>
    internal bool Arrived { get; private set; }

    #endregion

    #region Commands

    /// <summary>
    /// Asks for a path to <paramref name="target"/>, planned after this frame's Update and routines. False (with a warning) for a
    /// non-finite target or an agent that is disabled or not on the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathX.IsFinite(target)) { World.Log.Warning($"Ignored a non-finite destination for {Name}."); return false; }
        if (!Active || region is null)
        {
            if (!warnedOffMesh)
                World.Log.Warning($"{Name}: SetDestination needs an enabled agent on a navigation mesh.");
            warnedOffMesh = true;
            return false;
        }
        // Following a moving target: a small move of the end keeps the path and just shifts its last corner.
        if (hasPath && !pending && path.Status == PathStatus.Complete && path.CornerList.Count >= 2 &&
            Vector3.DistanceSquared(target, destination) <= region.Cell * region.Cell)
        {
            var corners = path.CornerList;
            var before = corners.Count >= 2 ? corners[^2] : position;
            int cell = region.CellAt(target);
            if (cell >= 0 && region.IsWalkable(cell) && region.LineOfSight(before, target))
            {
                destination = target;
                corners[^1] = new Vector3(target.X, region.Height[cell], target.Z);
                offEnd = 0f;
                Arrived = false;
                return true;
            }
        }
        destination = target;
        pending = true;
        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        hasPath = false;
        pending = false;
        path.Clear();
        remaining = 0f;
        offEnd = 0f;
        steer = Vector3.Zero;
        blockedFor = 0f;
        Arrived = false;
    }

    /// <summary>Moves the agent to <paramref name="target"/> (onto the mesh) at once and drops its path.</summary>
    public bool Warp(Vector3 target)
    {
        if (!MathX.IsFinite(target)) { World.Log.Warning($"Ignored a non-finite warp position for {Name}."); return false; }
        var nav = World.GetSystem<NavigationSystem>();
        var r = nav.RegionAt(target);
        ResetPath();
        if (r != null)
        {
            int c = r.CellOnOrNearest(target, NavigationSystem.SnapDistance);
            if (c >= 0)
            {
                region = r;
                var p = r.ClosestPointInCell(c, target);
                PlaceAt(new Vector3(p.X, r.SampleHeight(c, p), p.Z));
                return true;
            }
        }
        PlaceAt(target);
        region = null;
        return false;
    }

    /// <summary>
    /// Moves the agent by <paramref name="offset"/> at once, over the mesh: it slides along the mesh's edges and
    /// carved obstacles rather than into them, and keeps its path, planning it again when the move has hidden its
    /// next corner. For movement the AI drives itself (a sidestep, a lunge) while the agent stands stopped.
    /// Off the mesh, the object is simply moved.
    /// </summary>
    public void Move(Vector3 offset)
    {
        if (!MathX.IsFinite(offset)) { World.Log.Warning($"Ignored a non-finite move for {Name}."); return; }
        if (!Active || region is null)
        {
            Transform.Position += offset;
            return;
        }
        SlideBy(offset);
        ReplanIfCornerHidden();
    }

    /// <summary>Moves the agent by <paramref name="offset"/> over the mesh, sliding along walls and obstacles, and
    /// puts the object where it ends.</summary>
    void SlideBy(Vector3 offset)
    {
        position = Slide(position, position + offset);
        next = position;
        Transform.Position = position;
        lastWritten = Transform.Position;
    }

    #endregion

    #region Lifecycle

    protected internal override void Awake()
    {
        if (World.TryGetSystem<PhysicsSystem>(out var physics)) physics.OwnersChanged();
    }

    protected internal override void OnEnable()
    {
        var nav = World.GetSystem<NavigationSystem>();
        Active = true;
        warnedOffMesh = false;
        nav.Register(this);
        PlaceOnMesh(nav, Transform.Position);
    }

    protected internal override void OnDisable()
    {
        Active = false;
        ResetPath();
        velocity = Vector3.Zero;
        if (World.TryGetSystem<NavigationSystem>(out var nav)) nav.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if (World.TryGetSystem<PhysicsSystem>(out var physics)) physics.OwnersChanged();
    }

    internal override void Added() => World.GetSystem<NavigationSystem>().AgentAdded();

    internal override void Removed()
    {
        if (World.TryGetSystem<NavigationSystem>(out var nav)) nav.AgentRemoved();
    }

    #endregion

    #region Simulation (called by NavigationSystem)

    internal Vector3 Next => next;

    /// <summary>How much of a push between two agents this one takes.</summary>
    internal float GiveWay => Arrived || isStopped ? 0.15f : 1f;

    internal bool SameGoal(NavAgent other) =>
        Vector3.DistanceSquared(destination, other.destination) <= (radius + other.radius) * (radius + other.radius);

    internal void RegionChanged()
    {
        if (!Active) return;
        var nav = World.GetSystem<NavigationSystem>();
        var wasPending = pending || hasPath;
        PlaceOnMesh(nav, position);
        if (wasPending && region != null) pending = true;
    }

    internal void CheckPathAfterCarving()
    {
        if (!Active || !hasPath || pending || region is null) return;
        if (path.Status != PathStatus.Complete) { pending = true; return; }
        var corners = path.CornerList;
        var from = position;
        for (int i = corner; i < corners.Count; i++)
        {
            if (!region.LineOfSight(from, corners[i])) { pending = true; return; }
            from = corners[i];
        }
    }

    void PlaceOnMesh(NavigationSystem nav, Vector3 at)
    {
        region = nav.RegionAt(at);
        if (region != null)
        {
            int c = region.CellOnOrNearest(at, NavigationSystem.SnapDistance);
            if (c < 0) region = null;
            else
            {
                var p = region.ClosestPointInCell(c, at);
                at = new Vector3(p.X, region.SampleHeight(c, p), p.Z);
            }
        }
        PlaceAt(at);
    }

    void PlaceAt(Vector3 p)
    {
        position = p;
        next = p;
        lastWritten = p;
        Transform.Position = p;
        lastWritten = Transform.Position;
    }

    internal void Steer(NavigationSystem nav, float dt)
    {
        if (!Active) return;
        push = Vector3.Zero;
        bool crowd = CrowdArrived;
        CrowdArrived = false;
        // Someone else moved the object: that is the agent's place now. A nudge (a frame's worth of movement) is
        // taken over the mesh, sliding along walls and obstacles as the agent's own steps do; a longer jump is a
        // placement, put onto the nearest walkable ground.
        var actual = Transform.Position;
        if (Vector3.DistanceSquared(actual, lastWritten) > 1e-8f)
        {
            var moved = actual - lastWritten;
            if (region != null && moved.LengthSquared() <= NudgeReach * NudgeReach)
                SlideBy(moved);
            else PlaceOnMesh(nav, actual);
            ReplanIfCornerHidden();
        }
        if (region is null)
        {
            region = nav.RegionAt(position);
            if (region is null) { steer = Vector3.Zero; next = position; return; }
            PlaceOnMesh(nav, position);
        }

        if (pending)
        {
            pending = false;
            hasPath = nav.Pathfinder.FindPath(region, position, destination, NavigationSystem.SnapDistance, path);
            offEnd = hasPath && path.CornerList.Count > 0 ? FlatDistance(path.CornerList[^1], destination) : 0f;
            corner = 1;
            Arrived = false;
            crowd = false;
        }

        Vector3 desired = Vector3.Zero;
        if (hasPath)
        {
            AdvanceCorners();
            remaining = RemainingFrom(position);
            if (remaining <= StopAlongPath + 1e-3f || crowd) Arrived = true;
            if (!Arrived && !isStopped)
            {
                var target = path.CornerList[corner];
                var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
                float len = to.Length();
                if (len > 1e-5f)
                {
                    float v = speed;
                    if (AutoBraking && corner == path.CornerList.Count - 1)
                        v = MathF.Min(v, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - StopAlongPath)));
                    desired = to / len * v;
                }
            }
        }
        if (isStopped || Arrived || !hasPath) steer = Vector3.Zero;
        else
        {
            // Speed follows the acceleration; the heading turns at once so the agent keeps to its corners.
            float wanted = desired.Length();
            float now = MathX.MoveTowards(steer.Length(), wanted, acceleration * dt);
            steer = wanted > 1e-6f ? desired / wanted * now : Vector3.Zero;
        }

        var step = steer * dt;
        if (hasPath && corner == path.CornerList.Count - 1)
        {
            // Never step past the end of the path.
            float left = MathF.Max(0f, remaining - StopAlongPath);
            float len = step.Length();
            if (len > left && len > 0f) step *= left / len;
        }
        else if (hasPath && step != Vector3.Zero)
        {
            // A step that would carry past a corner lands on it: overshooting by more than the corner's reach would
            // turn the agent back to it next frame, and so on, rocking round the corner for good.
            var c = path.CornerList[corner];
            var to = new Vector3(c.X - position.X, 0f, c.Z - position.Z);
            if (step.LengthSquared() >= to.LengthSquared()) step = to;
        }
        next = position + step;
    }

    internal void Push(Vector2 delta) => push += new Vector3(delta.X, 0f, delta.Y);

    /// <summary>The push gathered this frame, before it is applied.</summary>
    internal Vector3 Pushed => push;

    /// <summary>Forgets this frame's push and crowd arrival, so a separation pass can be run again.</summary>
    internal void ClearSeparation()
    {
        push = Vector3.Zero;
        CrowdArrived = false;
    }

    internal void Commit(float dt)
    {
        if (!Active) return;
        var start = position;
        if (region != null) position = Slide(position, next + push);
        next = position;
        velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        if (velocity.LengthSquared() < 1e-8f) velocity = Vector3.Zero;

        // Steering for a way it cannot step (its path runs from where it no longer is): after a moment, plan afresh
        // from here rather than push against the obstacle for good.
        if (hasPath && !pending && steer.LengthSquared() > 1e-4f && velocity == Vector3.Zero)
        {
            blockedFor += dt;
            if (blockedFor >= ReplanWhenBlocked)
            {
                blockedFor = 0f;
                pending = true;
            }
        }
        else blockedFor = 0f;

        var t = Transform;
        t.Position = position;
        lastWritten = t.Position;
        if (hasPath)
        {
            AdvanceCorners();
            remaining = RemainingFrom(position);
            if (remaining <= StopAlongPath + 1e-3f)
            {
                Arrived = true;
                steer = Vector3.Zero;
            }
        }
        if (UpdateRotation && steer.LengthSquared() > 0.01f)
        {
            float yaw = MathF.Atan2(steer.X, steer.Z) * MathX.Rad2Deg;
            float current = t.EulerAngles.Y;
            float turned = MathX.MoveTowardsAngle(current, yaw, angularSpeed * dt);
            t.Rotation = MathX.FromEuler(0f, turned, 0f);
        }
    }

    /// <summary>
    /// How far short of the path's end the agent stops. The stopping distance is a distance from the destination: when
    /// the path ends short of it (a target off the mesh, beside a wall) the part already lacking counts, so the agent
    /// still comes within its stopping distance where it can, and walks to the end of the path where it cannot.
    /// </summary>
    float StopAlongPath => MathF.Max(0f, stoppingDistance - offEnd);

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>A move of the object by someone else up to this far is taken over the mesh; a longer one is a placement.</summary>
    const float NudgeReach = 1f;

    /// <summary>Seconds an agent steers without moving before it plans its path again from where it stands.</summary>
    const float ReplanWhenBlocked = 0.25f;

    /// <summary>
    /// Where a straight move from <paramref name="from"/> to <paramref name="to"/> ends on the region: all the way
    /// when the cells between are walkable, else along whichever axis still is (sliding along an edge), else not at
    /// all; on the floor's height.
    /// </summary>
    Vector3 Slide(Vector3 from, Vector3 to)
    {
        var r = region!;
        var target = to;
        if (!r.LineOfSight(from, target))
        {
            var alongX = new Vector3(target.X, target.Y, from.Z);
            var alongZ = new Vector3(from.X, target.Y, target.Z);
            if (r.LineOfSight(from, alongX)) target = alongX;
            else if (r.LineOfSight(from, alongZ)) target = alongZ;
            else target = from;
        }
        int c = r.CellAt(target);
        if (c >= 0) target.Y = r.SampleHeight(c, target);
        return target;
    }

    /// <summary>After the agent was moved other than by its own steps: a path whose next corner it can no longer
    /// walk straight to is planned again.</summary>
    void ReplanIfCornerHidden()
    {
        if (!hasPath || pending || region is null || path.CornerList.Count == 0) return;
        int at = Math.Min(corner, path.CornerList.Count - 1);
        if (!region.LineOfSight(position, path.CornerList[at])) pending = true;
    }

    void AdvanceCorners()
    {
        var corners = path.CornerList;
        while (corner < corners.Count - 1)
        {
            var c = corners[corner];
            float dx = c.X - position.X, dz = c.Z - position.Z;
            if (dx * dx + dz * dz > 0.05f * 0.05f) break;
            corner++;
        }
        if (corner >= corners.Count) corner = corners.Count - 1;
    }

    float RemainingFrom(Vector3 p)
    {
        var corners = path.CornerList;
        if (corners.Count == 0) return 0f;
        var c = corners[corner];
        float sum = new Vector2(c.X - p.X, c.Z - p.Z).Length();
        for (int i = corner + 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            sum += new Vector2(b.X - a.X, b.Z - a.Z).Length();
        }
        return sum;
    }

    static float Finite(float value, float current, float min) => float.IsFinite(value) ? MathF.Max(min, value) : current;

    #endregion
}
