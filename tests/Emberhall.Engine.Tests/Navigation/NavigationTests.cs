/*
 * Tests agents walking on a baked navigation mesh, in small scenes built from boxes and stepped
 * mostly in frames of 0.02 s. A test makes a World first, because the helpers that create objects
 * take no world argument, then places solid boxes and bakes the mesh from them before it adds any
 * agent. A destination is only requested on the agent and its path is worked out during later
 * steps, so results are read after stepping; some tests use no agent and query paths or mesh
 * points directly. The asserted ranges follow from the box sizes plus a tolerance, so moving a box
 * means reworking the numbers below it.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Navigation;

public class NavigationTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// The center is the middle of the box, not its base: a wall 2 m high stands on the floor at y
    /// = 1.
    /// </summary>
    static BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (rotation is { } r) go.Transform.Rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 20 m × 20 m floor with its top at y = 0.</summary>
    static void Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    /// <summary>
    /// The second vector of the bounds works as half-extents: the area runs from -10 to 10 in x and
    /// z, matching the 20 m floor, and from -1 to 4 in y. Agents here are sent past x = 7, which an
    /// area only 10 m wide would not hold.
    /// </summary>
    static NavMeshData Bake() => NavMesh.Bake(new NavMeshBuildSettings
    {
        Name = "Test",
        Area = new Bounds(new Vector3(0f, 1.5f, 0f), new Vector3(10f, 2.5f, 10f)),
    });

    /// <summary>
    /// The default stopping distance of 0.3 m is why several tests accept an arrival within 0.35 m.
    /// </summary>
    static NavAgent Agent(string name, Vector3 at, float stoppingDistance = 0.3f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Runs frames until <paramref name="done"/> or the time is up; returns the frames run.</summary>
    static int RunUntil(World world, Func<bool> done, float seconds, Action? eachFrame = null)
    {
        // Truncates to whole frames, so 12 s gives 600. A condition that is never met returns this
        // same count, so callers assert the outcome again instead of reading the return value.
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            eachFrame?.Invoke();
            // Checked after the step and the callback, so at least one frame runs even if the
            // condition held beforehand, and the callback also sees the final frame.
            if (done()) return i + 1;
        }
        return frames;
    }

    [Fact]
    public void Walks_around_a_wall_and_stops_within_stopping_distance()
    {
        // The wall leaves 4 m free at either end, so the straight 10 m line is blocked but a way
        // round exists.
        using var world = new World();
        Floor();
        Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 0.5f));
        Bake();
        var agent = Agent("Enemy", new Vector3(0f, 0f, -5f), stoppingDistance: 0.5f);
        var goal = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(goal));
        // The request is accepted at once but the path is not there yet; it is planned by a later
        // step.
        Assert.True(agent.PathPending);

        var remaining = new List<float>();
        float nearestToWall = float.MaxValue;
        // The condition is never true, so the full 12 s run and the agent has time to come to rest
        // after arriving.
        RunUntil(world, () => false, 12f, () =>
        {
            var p = agent.Transform.Position;
            // Distance from the agent's centre to the wall's footprint, x in [-6, 6], z in [-0.25, 0.25].
            float dx = MathF.Max(MathF.Abs(p.X) - 6f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 0.25f, 0f);
            nearestToWall = MathF.Min(nearestToWall, MathF.Sqrt(dx * dx + dz * dz));
            // Samples taken while a path is pending would not belong to the planned route and
            // could break the check below that the distance only shrinks.
            if (agent.HasPath && !agent.PathPending) remaining.Add(agent.RemainingDistance);
        });

        Assert.True(nearestToWall >= 0.45f, $"came within {nearestToWall} m of the wall");
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Path.Corners.Count > 2, "the path should turn around the wall");
        float dist = Vector3.Distance(agent.Transform.Position, goal);
        Assert.InRange(dist, 0f, 0.55f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A straight line would measure 10 m. Rounding a wall end at x = 6 costs about 8 m on each
        // side of it, so more than 12 m proves the distance is measured along the path.
        Assert.True(remaining[0] > 12f, $"first remaining distance {remaining[0]}");
        for (int i = 1; i < remaining.Count; i++)
            Assert.True(remaining[i] <= remaining[i - 1] + 1e-3f, $"remaining grew at {i}: {remaining[i - 1]} -> {remaining[i]}");
        Assert.True(agent.RemainingDistance <= 0.5f + 1e-3f);
    }

    /// <summary>A target in the open, one against a wall (off the mesh, which keeps the agent's radius from the wall),
    /// one in a corner, and one deep inside a pillar the mesh never reaches.</summary>
    public static TheoryData<string, Vector3, float> Targets => new()
    {
        { "in the open", new Vector3(0f, 0f, 2f), 1.35f },
        { "against the wall", new Vector3(0f, 0f, 7.7f), 1.35f },
        { "in the corner", new Vector3(7.7f, 0f, 7.7f), 1.35f },
        // The nearest walkable point is farther than the stopping distance: the agent goes all the way there.
        { "inside the pillar", new Vector3(-4f, 0f, 4f), 1.4f + 0.5f + 0.25f },
    };

    /// <summary>
    /// The third value is the largest flat distance at which the agent may halt. For the first
    /// three targets that is the stopping distance itself; for the pillar it starts from the 1.4 m
    /// between its middle and its face, since the agent cannot get nearer.
    /// </summary>
    [Theory, MemberData(nameof(Targets))]
    public void An_agent_stops_within_its_stopping_distance_of_the_target_even_off_the_mesh(string where, Vector3 target, float within)
    {
        using var world = new World();
        Floor();
        // Walls to the north and east, their faces at 8 m; a 2.8 m pillar.
        Box("Wall n", new Vector3(0f, 1f, 8.25f), new Vector3(17f, 2f, 0.5f));
        Box("Wall e", new Vector3(8.25f, 1f, 0f), new Vector3(0.5f, 2f, 17f));
        Box("Pillar", new Vector3(-4f, 1f, 4f), new Vector3(2.8f, 2f, 2.8f));
        Bake();
        var agent = Agent("Creature", new Vector3(0f, 0f, -4f), stoppingDistance: 1.35f);
        agent.Radius = 0.4f;
        // The destination is sent again after each frame, as when chasing something. Repeated
        // requests must neither keep the agent from settling nor creep it closer than its stopping
        // distance.
        RunUntil(world, () => false, 8f, () => agent.SetDestination(target));
        var p = agent.Transform.Position;
        float flat = new Vector2(p.X - target.X, p.Z - target.Z).Length();
        Assert.True(flat <= within + 0.05f, $"{where}: stopped {flat:F2} m from the target");
        // The smaller of the two values is 1.35 for these targets, so the agent must halt at least
        // 1.2 m away.
        Assert.True(flat >= MathF.Min(within, 1.35f) - 0.15f, $"{where}: came {flat:F2} m close, past its stopping distance");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Velocity_is_honest_while_walking_and_zero_when_stopped()
    {
        using var world = new World();
        Floor();
        Bake();
        var agent = Agent("Enemy", new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        // After 1.5 s at no more than about 3.5 m/s the agent has covered at most 5.25 of its 10
        // m, so it is still at full speed and not yet braking for the goal.
        world.StepFrames(75, Dt);
        var before = agent.Transform.Position;
        world.Step(Dt);
        // Velocity is checked against the displacement really made in one frame, so a value that
        // merely states the intended speed would fail.
        var moved = (agent.Transform.Position - before) / Dt;
        Assert.True(Vector3.Distance(moved, agent.Velocity) < 1e-3f);
        Assert.InRange(agent.Velocity.Length(), 3.4f, 3.51f);
        Assert.True(agent.Velocity.Z > 3.4f);
        // It turned to face where it walks.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.99f);

        // Stopping is a pause: speed drops to zero within one step and the position holds exactly,
        // but the path is kept, so clearing the flag resumes the walk without a new destination.
        agent.IsStopped = true;
        world.Step(Dt);
        var stoppedAt = agent.Transform.Position;
        Assert.Equal(Vector3.Zero, agent.Velocity);
        world.StepFrames(10, Dt);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        world.StepFrames(10, Dt);
        // The bound is far below walking speed because only 0.2 s have passed and the agent may
        // still be speeding up.
        Assert.True(agent.Velocity.Length() > 0.5f);

        // At 60 frames a second some frames have no fixed step; the agent still moves in every one.
        for (int i = 0; i < 12; i++)
        {
            var at = agent.Transform.Position;
            world.Step(1f / 60f);
            // Moving 0.02 m in a sixtieth of a second takes 1.2 m/s, which the agent must have
            // regained by now.
            Assert.True(Vector3.Distance(at, agent.Transform.Position) > 0.02f, $"frame {i} did not move");
        }
    }

    [Fact]
    public void A_closed_door_blocks_with_a_partial_path_and_opening_it_frees_the_way()
    {
        using var world = new World();
        Floor();
        // A wall across the whole floor with a 2 m doorway in the middle.
        Box("Wall left", new Vector3(-5.5f, 1f, 0f), new Vector3(9f, 2f, 0.5f));
        Box("Wall right", new Vector3(5.5f, 1f, 0f), new Vector3(9f, 2f, 0.5f));
        // The door is solid too (it stops the player); baked with it in place, its obstacle alone closes the way.
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0f, 1f, 0f);
        door.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.3f);
        door.AddComponent<NavObstacle>().Size = new Vector3(2f, 2f, 0.3f);
        // The bake must leave the doorway walkable although the door's collider fills it. If the
        // collider were baked in as a wall, switching the door off later could not open the way
        // without another bake.
        Bake();

        var agent = Agent("Enemy", new Vector3(0f, 0f, -5f));
        var goal = new Vector3(0f, 0f, 5f);
        agent.SetDestination(goal);
        RunUntil(world, () => false, 6f);
        // The goal cannot be reached, yet the request still yields a path, which leads up to the
        // door and ends there with the agent at rest.
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.Z < -0.5f, $"walked through the door to {agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No new destination is sent after this, so the agent has to notice the change and replan
        // by itself.
        door.SetActive(false);
        RunUntil(world, () => Vector3.Distance(agent.Transform.Position, goal) < 0.35f, 8f);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.35f);
    }

    [Fact]
    public void A_door_closing_on_the_way_re_routes_the_agent_through_another_opening()
    {
        using var world = new World();
        Floor();
        // Doorways at x = 0 and x = 8.
        Box("Wall a", new Vector3(-5.5f, 1f, 0f), new Vector3(9f, 2f, 0.5f));
        // Spans x = 1 to 7, which leaves the second opening between 7 and the floor's edge at 10.
        Box("Wall b", new Vector3(4f, 1f, 0f), new Vector3(6f, 2f, 0.5f));
        // Baked before the door exists, so the mesh has both openings and only the obstacle can
        // close the first one.
        Bake();
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0f, 1f, 0f);
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(2f, 2f, 0.3f);
        door.SetActive(false);

        var agent = Agent("Enemy", new Vector3(0f, 0f, -6f));
        var goal = new Vector3(0f, 0f, 6f);
        agent.SetDestination(goal);
        world.StepFrames(25, Dt);
        // Two corners are just start and end: the plan is the straight line through the near
        // doorway. After half a second the agent is still well short of it, so the door closes
        // ahead of it.
        Assert.Equal(2, agent.Path.Corners.Count);
        door.SetActive(true);
        float maxX = 0f;
        RunUntil(world, () => Vector3.Distance(agent.Transform.Position, goal) < 0.35f, 15f,
            () => maxX = MathF.Max(maxX, agent.Transform.Position.X));
        // The wall ends at x = 7, so only the far opening takes the agent beyond that.
        Assert.True(maxX > 7f, "the agent should go round by the far opening");
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.35f);
    }

    /// <summary>
    /// Two agents both within 0.2 m of the goal could be at most 0.4 m apart, so with more than 0.8
    /// m between them only one can truly arrive. The others must count as arrived in the crowd and
    /// come to rest, not push for the spot forever.
    /// </summary>
    [Fact]
    public void Ten_agents_sent_to_one_point_do_not_stack()
    {
        using var world = new World();
        Floor();
        Bake();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++) agents.Add(Agent("Enemy" + i, new Vector3(-4.5f + i, 0f, -6f), stoppingDistance: 0.2f));
        var goal = new Vector3(0f, 0f, 4f);
        foreach (var a in agents) a.SetDestination(goal);
        world.StepFrames(600, Dt);

        float closest = float.MaxValue;
        // The inner loop starts after i, so each pair is measured once and no agent is compared
        // with itself.
        for (int i = 0; i < agents.Count; i++)
        for (int k = i + 1; k < agents.Count; k++)
            closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[k].Transform.Position));
        Assert.True(closest > 0.8f, $"two agents only {closest} m apart");
        foreach (var a in agents)
        {
            // They settle in a crowd around the goal, each one at rest.
            Assert.True(Vector3.Distance(a.Transform.Position, goal) < 3.5f, $"{a.Name} at {a.Transform.Position}");
            Assert.Equal(Vector3.Zero, a.Velocity);
        }
    }

    [Fact]
    public void Off_mesh_destinations_go_to_the_nearest_point_and_unreachable_ones_give_partial_paths()
    {
        using var world = new World();
        Floor();
        Box("Pillar", new Vector3(4f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // A closed room: nothing outside reaches its middle.
        Box("Room n", new Vector3(-5f, 1f, 7.5f), new Vector3(4f, 2f, 0.5f));
        Box("Room s", new Vector3(-5f, 1f, 4.5f), new Vector3(4f, 2f, 0.5f));
        Box("Room e", new Vector3(-3.25f, 1f, 6f), new Vector3(0.5f, 2f, 3.5f));
        Box("Room w", new Vector3(-6.75f, 1f, 6f), new Vector3(0.5f, 2f, 3.5f));
        Bake();

        // One path object serves both queries; the second overwrites the first, so each result is
        // asserted before the next call.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(4f, 0f, 0f), path));
        Assert.Equal(PathStatus.Complete, path.Status);
        var end = path.Corners[^1];
        // The target is the middle of a pillar whose faces are 1 m away; the rest of the distance
        // is the clearance the mesh keeps from solid boxes.
        Assert.InRange(Vector3.Distance(end, new Vector3(4f, 0f, 0f)), 1.4f, 1.9f);

        // A true result does not mean the goal was reached: a partial path also returns true, so
        // callers have to read the status.
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(-5f, 0f, 5.5f), path));
        Assert.Equal(PathStatus.Partial, path.Status);
        Assert.True(path.Corners[^1].Z < 4.5f);

        Assert.True(NavMesh.SamplePosition(new Vector3(4f, 0.5f, 0.2f), out var hit, 3f));
        Assert.InRange(hit.Distance, 1.2f, 1.9f);
        Assert.InRange(hit.Position.Y, -0.01f, 0.01f);
        // The pillar's nearest top-of-floor edge is only about 0.94 m off (0.8 across, 0.5 down),
        // so failing at 1 m shows that the clearance around the pillar is not walkable.
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 0.5f, 0.2f), out _, 1f));
        Assert.False(NavMesh.SamplePosition(new Vector3(50f, 0f, 50f), out _, 5f));
    }

    /// <summary>
    /// Without the ramp the 1 m platform edge is a cliff and the path ends below it; with the ramp
    /// it must end on top, at y = 1.
    /// </summary>
    [Theory]
    [InlineData(true, PathStatus.Complete)]
    [InlineData(false, PathStatus.Partial)]
    public void A_ramp_within_the_slope_limit_joins_a_platform_that_a_cliff_does_not(bool ramp, PathStatus expected)
    {
        using var world = new World();
        Floor();
        Box("Platform", new Vector3(0f, 0.5f, 6f), new Vector3(20f, 1f, 8f));
        if (ramp)
        {
            // 25 degrees up from z = -0.1 to the platform's edge at z = 2.
            float angle = 25f * MathX.Deg2Rad;
            // The slope length that rises exactly 1 m: 1 / sin 25° is about 2.37 m, covering about
            // 2.14 m of ground.
            float length = 1f / MathF.Sin(angle);
            // Sinking the middle by half the 0.1 m thickness brings the top surface near the floor
            // and the platform edge, and the extra 0.2 m of length overlaps both ends so that no
            // gap cuts the mesh.
            Box("Ramp", new Vector3(0f, 0.5f - 0.05f, 2f - MathF.Cos(angle) * length / 2f), new Vector3(3f, 0.1f, length + 0.2f),
                MathX.FromEuler(-25f, 0f, 0f));
        }
        Bake();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -6f), new Vector3(0f, 1f, 6f), path));
        Assert.Equal(expected, path.Status);
        if (ramp) Assert.InRange(path.Corners[^1].Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_warning()
    {
        using var world = new World();
        Floor();
        Bake();
        var agent = Agent("Enemy", new Vector3(0f, 0f, 0f));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(agent.Warp(new Vector3(0f, float.PositiveInfinity, 0f)));
        Assert.True(world.Memory.Contains("Ignored a non-finite destination for Enemy."));
        // A refused destination must leave nothing behind: the agent has not moved at all after
        // five more frames.
        world.StepFrames(5, Dt);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // Being disabled is refused with its own message, even though the destination itself is a
        // valid one.
        agent.Enabled = false;
        Assert.False(agent.SetDestination(Vector3.One));
        Assert.True(world.Memory.Contains("Enemy: SetDestination needs an enabled agent on a navigation mesh."));
    }

    [Fact]
    public void The_fast_search_finds_paths_as_short_as_the_plain_grid_search()
    {
        using var world = new World();
        Floor();
        // A fixed seed gives the same pillars and queries on each run, so a failure can be
        // repeated.
        var random = new RandomSource(5);
        for (int i = 0; i < 40; i++)
        {
            var size = new Vector3(random.Range(0.5f, 3f), 2f, random.Range(0.5f, 3f));
            Box("Pillar " + i, new Vector3(random.Range(-9f, 9f), 1f, random.Range(-9f, 9f)), size);
        }
        var mesh = Bake();
        // Added after the bake, so both searches also have to respect an obstacle that is not part
        // of the mesh.
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0f, 1f, 0f);
        door.AddComponent<NavObstacle>().Size = new Vector3(6f, 2f, 0.5f);
        var finder = world.GetSystem<NavigationSystem>().Pathfinder;
        var path = new NavMeshPath();
        int compared = 0;
        for (int i = 0; i < 60; i++)
        {
            var a = new Vector3(random.Range(-9f, 9f), 0f, random.Range(-9f, 9f));
            var b = new Vector3(random.Range(-9f, 9f), 0f, random.Range(-9f, 9f));
            finder.UseJumpPoints = true;
            // Some random points find no path at all, for example deep in a pillar; these pairs
            // are skipped and not counted.
            if (!finder.FindPath(mesh, a, b, 2f, path)) continue;
            // The values are taken out now because the second search writes to the same path and
            // the same last cost.
            var fast = (path.Status, finder.LastCost);
            finder.UseJumpPoints = false;
            finder.FindPath(mesh, a, b, 2f, path);
            var plain = (path.Status, finder.LastCost);
            Assert.Equal(plain.Status, fast.Status);
            // Costs may differ by 0.2 % and a little more for rounding, about 0.02 on a cost of
            // 10. Partial paths are compared by status only.
            if (plain.Status == PathStatus.Complete) Assert.True(MathF.Abs(fast.LastCost - plain.LastCost) <= plain.LastCost * 0.002f + 1e-4f,
                $"path {i}: {fast.LastCost} against {plain.LastCost}");
            compared++;
        }
        // Guards against passing with hardly anything compared, should most pairs be skipped.
        Assert.True(compared > 40);
    }
}
