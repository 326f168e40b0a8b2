using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// The world's navigation: baked regions (<see cref="NavMeshData"/>), agents and carving obstacles. Each frame,
/// after Update and the timed routines (so a destination set in Update is planned in the same frame): obstacles
/// that moved, appeared or went re-carve their cells and re-plan the agents they affect, pending paths are
/// searched, agents steer along their corners, push apart from each other and are kept on walkable cells; then
/// their transforms are written. Agents move by the frame time, so they move smoothly at any frame rate.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    /// <summary>How far off the mesh a destination or an agent may be and still be placed onto it.</summary>
    public const float SnapDistance = 8f;

    readonly List<NavMeshData> regions = new();
    readonly List<NavAgent> agents = new();
    readonly List<NavObstacle> obstacles = new();
    readonly NavPathfinder pathfinder = new();
    int nextAgentId;
    bool carvingChanged;

    /// <summary>Before the other per-frame systems (tweens), so they see where agents went.</summary>
    public override int Order => -100;

    public IReadOnlyList<NavMeshData> Regions => regions;
    public IReadOnlyList<NavAgent> Agents => agents;

    internal NavPathfinder Pathfinder => pathfinder;

    #region Regions

    /// <summary>Bakes a region; a region of the same name is replaced.</summary>
    public NavMeshData Bake(NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings = Sanitise(settings);
        var data = NavMeshData.Build(World.GetSystem<PhysicsSystem>(), settings);
        for (int i = regions.Count - 1; i >= 0; i--)
            if (regions[i].Name == settings.Name) RemoveAt(i);
        regions.Add(data);
        pathfinder.Reserve(data.CellCount);
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Recarve(this);
        for (int i = 0; i < agents.Count; i++) agents[i].RegionChanged();
        World.Log.Info($"Navigation mesh \"{settings.Name}\" baked: {data.WalkableCellCount} walkable cells of {data.CellCount}.");
        return data;
    }

    public void Remove(NavMeshData data)
    {
        int i = regions.IndexOf(data);
        if (i >= 0) RemoveAt(i);
    }

    public void Clear()
    {
        for (int i = regions.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    void RemoveAt(int i)
    {
        var data = regions[i];
        regions.RemoveAt(i);
        for (int k = 0; k < obstacles.Count; k++) obstacles[k].Forget(data);
        for (int k = 0; k < agents.Count; k++) agents[k].RegionChanged();
    }

    NavMeshBuildSettings Sanitise(NavMeshBuildSettings s)
    {
        static bool Ok(float v, float min) => float.IsFinite(v) && v >= min;
        var fixedUp = s;
        if (!Ok(s.CellSize, 0.05f)) fixedUp = fixedUp with { CellSize = 0.25f };
        if (!Ok(s.AgentRadius, 0f)) fixedUp = fixedUp with { AgentRadius = 0.5f };
        if (!Ok(s.AgentHeight, 0.1f)) fixedUp = fixedUp with { AgentHeight = 2f };
        if (!Ok(s.MaxClimb, 0f)) fixedUp = fixedUp with { MaxClimb = 0.4f };
        if (!Ok(s.MaxSlope, 0f) || s.MaxSlope > 90f) fixedUp = fixedUp with { MaxSlope = 45f };
        if (!MathX.IsFinite(s.Area.Center) || !MathX.IsFinite(s.Area.Extents) || s.Area.Extents.X <= 0f || s.Area.Extents.Z <= 0f)
            fixedUp = fixedUp with { Area = new Bounds(Vector3.Zero, new Vector3(10f, 5f, 10f)) };
        // Keep the grid to a size that bakes in moments and fits in memory.
        long cells = (long)MathF.Ceiling(fixedUp.Area.Size.X / fixedUp.CellSize) * (long)MathF.Ceiling(fixedUp.Area.Size.Z / fixedUp.CellSize);
        if (cells > 4_000_000)
            fixedUp = fixedUp with { CellSize = MathF.Sqrt(fixedUp.Area.Size.X * fixedUp.Area.Size.Z / 4_000_000f) };
        if (fixedUp != s) World.Log.Warning($"Navigation mesh \"{s.Name}\": bad bake settings were replaced by defaults.");
        return fixedUp;
    }

    /// <summary>The region under <paramref name="p"/>: the first whose area holds it and has a walkable cell near.</summary>
    internal NavMeshData? RegionAt(Vector3 p)
    {
        NavMeshData? fallback = null;
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            if (!r.ContainsXZ(p)) continue;
            if (p.Y >= r.Area.Min.Y - 1f && p.Y <= r.Area.Max.Y + 1f) return r;
            fallback ??= r;
        }
        return fallback;
    }

    #endregion

    #region Queries

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="source"/>.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!MathX.IsFinite(source) || !float.IsFinite(maxDistance) || maxDistance < 0f) return false;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            int c = r.Nearest(source, maxDistance);
            if (c < 0) continue;
            var p = r.ClosestPointInCell(c, source);
            float d = Vector3.DistanceSquared(p, source);
            if (d >= bestSq) continue;
            bestSq = d;
            hit = new NavMeshHit { Position = p, Distance = MathF.Sqrt(d), Hit = true };
        }
        return hit.Hit;
    }

    /// <summary>Finds a path now. False, with an Invalid path, when either end is nowhere near the mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!MathX.IsFinite(from) || !MathX.IsFinite(to)) return false;
        var region = RegionAt(from);
        return region != null && pathfinder.FindPath(region, from, to, SnapDistance, path);
    }

    #endregion

    #region Agents and obstacles

    internal void Register(NavAgent agent)
    {
        if (agent.Id == 0) agent.Id = ++nextAgentId;
        int at = agents.Count;
        while (at > 0 && agents[at - 1].Id > agent.Id) at--;
        agents.Insert(at, agent);
    }

    internal void Unregister(NavAgent agent) => agents.RemoveReference(agent);

    // Agents that exist, awake or not: the most that can walk at once. The list of walking agents and the separation
    // grid are sized for them as each is added (a stage's load, an enemy pool's copies), so that a crowd first let
    // loose in play grows neither.
    int agentCount;

    internal void AgentAdded()
    {
        agentCount++;
        agents.EnsureCapacity(agentCount);
        SizeGrid(agentCount);
    }

    internal void AgentRemoved() => agentCount--;

    /// <summary>Agents the list of walking ones holds without growing.</summary>
    internal int AgentRoom => agents.Capacity;

    internal void Register(NavObstacle obstacle)
    {
        if (!obstacles.ContainsReference(obstacle)) obstacles.Add(obstacle);
    }

    internal void Unregister(NavObstacle obstacle) => obstacles.RemoveReference(obstacle);

    /// <summary>Cells were carved or freed: agents whose way crosses a change plan again.</summary>
    internal void CarvingChanged() => carvingChanged = true;

    protected internal override void AfterRoutines()
    {
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Refresh(this);
        if (carvingChanged)
        {
            carvingChanged = false;
            for (int i = 0; i < agents.Count; i++) agents[i].CheckPathAfterCarving();
        }
        float dt = World.Clock.FrameDeltaTime;
        for (int i = 0; i < agents.Count; i++) agents[i].Steer(this, dt);
        Separate();
        for (int i = 0; i < agents.Count; i++) agents[i].Commit(dt);
    }

    /// <summary>
    /// Pushes overlapping agents apart. An agent that has arrived gives way less than one still walking, and one
    /// touching an arrived agent bound for the same spot counts as arrived too, so a crowd settles around its
    /// goal instead of stacking on it.
    /// </summary>
    void Separate()
    {
        // PERF: a handful of agents is cheaper to compare directly than to bin.
        if (agents.Count <= SmallCrowd || !SeparateByGrid()) SeparateAllPairs();
    }

    const int SmallCrowd = 8;

    /// <summary>Every pair, in list order: the rule the grid must reproduce exactly.</summary>
    internal void SeparateAllPairs()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Active) continue;
            for (int k = i + 1; k < agents.Count; k++)
            {
                var b = agents[k];
                if (b.Active) SeparatePair(a, b);
            }
        }
    }

    // The separation grid, rebuilt each frame over the active agents: a cell is a little wider than the longest
    // reach of any pair, so every pair in reach lies in the same or a neighbouring cell. Agents are binned in
    // list order and each agent's neighbours are visited in list order, so the pushes add up in the same order
    // as the all-pairs rule and the result is the same to the last bit.
    int[] agentCell = Array.Empty<int>();
    int[] cellStart = Array.Empty<int>();
    int[] cellFill = Array.Empty<int>();
    int[] cellItems = Array.Empty<int>();
    int[] nearby = Array.Empty<int>();
    int gridWidth, gridDepth;
    float gridCell, gridOriginX, gridOriginZ;

    /// <summary>Cell size and origin of the last grid built, so a test can place agents on its borders.</summary>
    internal float SeparationCell => gridCell;
    internal Vector2 SeparationOrigin => new(gridOriginX, gridOriginZ);

    /// <summary>The same pushes as <see cref="SeparateAllPairs"/>, through the grid; false (nothing done) when some
    /// active agent is somewhere the grid cannot hold (a non-finite position).</summary>
    internal bool SeparateByGrid()
    {
        int n = agents.Count;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity, maxRadius = 0f;
        int active = 0;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.Active) continue;
            var p = a.Next;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || !float.IsFinite(a.Radius)) return false;
            active++;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }
        if (active < 2) return true;

        // The margin covers rounding in the cell arithmetic; a wider cell only adds candidates.
        float cell = MathF.Max(2f * maxRadius * 1.01f, 1e-3f);
        long cap = Math.Max(4L * active, 16L);
        int width, depth;
        while (true)
        {
            double w = Math.Floor(((double)maxX - minX) / cell) + 1.0, d = Math.Floor(((double)maxZ - minZ) / cell) + 1.0;
            // A crowd spread far apart would make a huge, mostly empty grid: widen the cells instead.
            if (w * d <= cap) { width = (int)w; depth = (int)d; break; }
            cell *= 2f;
        }
        gridCell = cell; gridOriginX = minX; gridOriginZ = minZ; gridWidth = width; gridDepth = depth;
        int cells = width * depth;

        SizeGrid(n, cells);
        Array.Clear(cellStart, 0, cells + 1);
        float inv = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.Active) { agentCell[i] = -1; continue; }
            int c = CellX(a.Next.X, inv) + CellZ(a.Next.Z, inv) * width;
            agentCell[i] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) { cellStart[c + 1] += cellStart[c]; cellFill[c] = cellStart[c]; }
        for (int i = 0; i < n; i++)
            if (agentCell[i] >= 0) cellItems[cellFill[agentCell[i]]++] = i;

        for (int i = 0; i < n; i++)
        {
            int c = agentCell[i];
            if (c < 0) continue;
            int cx = c % width, cz = c / width;
            int count = 0;
            for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, depth - 1); z++)
                for (int x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, width - 1); x++)
                {
                    int cc = x + z * width;
                    for (int j = cellStart[cc], end = cellStart[cc + 1]; j < end; j++)
                        if (cellItems[j] > i) nearby[count++] = cellItems[j];
                }
            if (count == 0) continue;
            if (count > 1) SortNearby(count);
            var a = agents[i];
            for (int j = 0; j < count; j++) SeparatePair(a, agents[nearby[j]]);
        }
        return true;
    }

    /// <summary>Room in the grid for <paramref name="n"/> agents, and for the most cells so many can spread over.</summary>
    void SizeGrid(int n) => SizeGrid(n, (int)Math.Min(Math.Max(4L * n, 16L), int.MaxValue - 1));

    void SizeGrid(int n, int cells)
    {
        if (agentCell.Length < n) { agentCell = new int[n]; cellItems = new int[n]; nearby = new int[n]; }
        if (cellStart.Length < cells + 1) { cellStart = new int[cells + 1]; cellFill = new int[cells]; }
    }

    // PERF: a handful of neighbours, each index once: an insertion sort puts them in list order, where a span's Sort
    // made its sorting helper at the first crowd let loose in play.
    void SortNearby(int count)
    {
        for (int i = 1; i < count; i++)
        {
            int v = nearby[i], j = i - 1;
            while (j >= 0 && nearby[j] > v) { nearby[j + 1] = nearby[j]; j--; }
            nearby[j + 1] = v;
        }
    }

    int CellX(float x, float inv) => Math.Clamp((int)((x - gridOriginX) * inv), 0, gridWidth - 1);
    int CellZ(float z, float inv) => Math.Clamp((int)((z - gridOriginZ) * inv), 0, gridDepth - 1);

    static void SeparatePair(NavAgent a, NavAgent b)
    {
        var d = new Vector2(b.Next.X - a.Next.X, b.Next.Z - a.Next.Z);
        float min = a.Radius + b.Radius;
        float distSq = d.LengthSquared();
        if (distSq >= min * min || MathF.Abs(b.Next.Y - a.Next.Y) > MathF.Max(a.Height, b.Height)) return;
        float dist = MathF.Sqrt(distSq);
        // Two agents on one spot part along a fixed direction chosen by their ids.
        var dir = dist > 1e-5f ? d / dist : new Vector2(MathF.Cos(a.Id * 2.39996f + b.Id), MathF.Sin(a.Id * 2.39996f + b.Id));
        float overlap = min - dist;
        float wa = a.GiveWay, wb = b.GiveWay;
        float sum = wa + wb;
        if (sum <= 0f) return;
        a.Push(-dir * (overlap * wa / sum));
        b.Push(dir * (overlap * wb / sum));
        if (!a.SameGoal(b)) return;
        if (b.Arrived && !a.Arrived) a.CrowdArrived = true;
        else if (a.Arrived && !b.Arrived) b.CrowdArrived = true;
        else if (!a.Arrived && !b.Arrived && a.RemainingDistance < min * 0.5f && b.RemainingDistance < min * 0.5f)
        {
            // Both at the goal, shouldering each other for it: both have arrived.
            a.CrowdArrived = true;
            b.CrowdArrived = true;
        }
    }

    #endregion
}
