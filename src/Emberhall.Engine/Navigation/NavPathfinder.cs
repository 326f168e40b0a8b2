using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A* over a <see cref="NavMeshData"/> grid (eight neighbours, no cutting of corners, octile heuristic) with a
/// binary heap, followed by string pulling into straight segments. Every buffer is kept and reused: a search
/// allocates nothing once the buffers have grown to the largest region. Visited marks are generation stamps, so
/// nothing is cleared between searches.
/// </summary>
internal sealed class NavPathfinder
{
    const float Sqrt2 = 1.41421356f;

    float[] g = [];
    int[] parent = [];
    int[] stamp = [];
    bool[] closed = [];
    int generation;

    int[] heapCell = new int[256];
    float[] heapKey = new float[256];
    int heapCount;

    // PERF: sized for long paths from the start so that a search in play does not grow them.
    readonly List<int> cellPath = new(1024);
    readonly List<Vector3> points = new(256);

    /// <summary>Cells expanded by the last search (for the benchmark).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length of the last search's grid path in metres, before smoothing.</summary>
    public float LastCost { get; private set; }

    /// <summary>Off only to check the jump point search against the plain grid search.</summary>
    internal bool UseJumpPoints = true;

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. A
    /// destination off the mesh is moved to the nearest walkable point within <paramref name="searchRadius"/>; an
    /// unreachable one gives a Partial path to the reachable cell nearest to it.
    /// </summary>
    public bool FindPath(NavMeshData m, Vector3 from, Vector3 to, float searchRadius, NavMeshPath path)
    {
        path.Clear();
        int start = m.CellOnOrNearest(from, searchRadius);
        int goal = m.CellOnOrNearest(to, searchRadius);
        if (start < 0 || goal < 0) return false;

        var startPoint = m.ClosestPointInCell(start, from);
        var goalPoint = m.ClosestPointInCell(goal, to);
        // Jump point search finds a path fast when there is one; only a cut-off goal needs the full
        // A* flood, which also finds the reachable cell nearest to it.
        int end = UseJumpPoints && SearchJumpPoints(m, start, goal) ? goal : SearchGrid(m, start, goal);
        LastCost = g[end] * m.Cell;
        bool complete = end == goal;
        if (!complete) goalPoint = m.CellCenter(end);

        cellPath.Clear();
        for (int c = end; c != -1; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        Smooth(m, startPoint, goalPoint, path.CornerList);
        path.Status = complete ? PathStatus.Complete : PathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Makes room for searches over <paramref name="cells"/> cells. The navigation system calls it when a region is
    /// baked, behind the stage's loading, so that the first chase in a stage does not grow the search's arrays.
    /// </summary>
    internal void Reserve(int cells)
    {
        if (g.Length < cells)
        {
            g = new float[cells];
            parent = new int[cells];
            stamp = new int[cells];
            closed = new bool[cells];
            generation = 0;
        }
        // The open set of a search across a grid stays far below an eighth of its cells.
        int frontier = cells / 8;
        if (heapCell.Length < frontier)
        {
            Array.Resize(ref heapCell, frontier);
            Array.Resize(ref heapKey, frontier);
        }
    }

    void BeginSearch(NavMeshData m)
    {
        Reserve(m.CellCount);
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        heapCount = 0;
    }

    int SearchGrid(NavMeshData m, int start, int goal)
    {
        BeginSearch(m);
        int w = m.Width;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        Visit(start, 0f, -1);
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int best = start;
        float bestH = float.PositiveInfinity;
        int expanded = 0;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c]) continue;
            closed[c] = true;
            expanded++;
            if (c == goal) { best = goal; break; }
            int cx = c % w, cz = c / w;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH || (h == bestH && g[c] < g[best])) { bestH = h; best = c; }
            float gc = g[c];
            for (int d = 0; d < 8; d++)
            {
                if (!m.Linked(c, d)) continue;
                int nc = c + NavMeshData.DirZ[d] * w + NavMeshData.DirX[d];
                if (!m.IsWalkable(nc)) continue;
                if (d >= 4)
                {
                    // No cutting corners: both straight neighbours must be open too.
                    int ax = c + NavMeshData.DirX[d], az = c + NavMeshData.DirZ[d] * w;
                    int dxIndex = NavMeshData.DirX[d] > 0 ? 0 : 1, dzIndex = NavMeshData.DirZ[d] > 0 ? 2 : 3;
                    if (!m.Linked(c, dxIndex) || !m.Linked(c, dzIndex) || !m.IsWalkable(ax) || !m.IsWalkable(az)) continue;
                }
                float ng = gc + (d >= 4 ? Sqrt2 : 1f);
                if (stamp[nc] == generation && (closed[nc] || ng >= g[nc])) continue;
                Visit(nc, ng, c);
                Push(nc, ng + Heuristic(nc % w, nc / w, gx, gz));
            }
        }
        LastExpanded = expanded;
        return best;
    }

    #region Jump point search

    NavMeshData grid = null!;
    byte[] open = [];
    int pw;
    int goalPadded, goalX, goalZ;
    int[][] jumpTo = [];
    int[][] runEnd = [];

    /// <summary>
    /// Jump point search (eight neighbours, diagonal steps only past two open sides): straight runs and diagonals
    /// are skipped over until a cell where the way forks, so open floor costs a few heap operations instead of one
    /// per cell. Every cell the bake keeps steps to its open neighbours (edge cells are carved), which is what
    /// lets the search look at walkability alone. Works on the padded grid, so no step needs a bounds check.
    /// Returns whether the goal was reached.
    /// </summary>
    bool SearchJumpPoints(NavMeshData m, int start, int goal)
    {
        BeginSearch(m);
        grid = m;
        open = m.OpenPadded;
        pw = m.PaddedWidth;
        int w = m.Width;
        goalX = goal % w;
        goalZ = goal / w;
        goalPadded = m.Padded(goal);
        m.EnsureJumpTables();
        jumpTo = m.JumpTo;
        runEnd = m.RunEnd;
        Visit(start, 0f, -1);
        Push(start, Heuristic(start % w, start / w, goalX, goalZ));
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c]) continue;
            closed[c] = true;
            expanded++;
            if (c == goal) { found = true; break; }
            int x = c % w, z = c / w;
            int pc = (z + 1) * pw + x + 1;
            int p = parent[c];
            if (p < 0)
            {
                for (int d = 0; d < 8; d++) TryJump(c, pc, NavMeshData.DirX[d], NavMeshData.DirZ[d]);
                continue;
            }
            int dx = Math.Sign(x - p % w), dz = Math.Sign(z - p / w);
            if (dx != 0 && dz != 0)
            {
                bool openZ = open[pc + dz * pw] != 0, openX = open[pc + dx] != 0;
                if (openZ) TryJump(c, pc, 0, dz);
                if (openX) TryJump(c, pc, dx, 0);
                if (openX && openZ) TryJump(c, pc, dx, dz);
            }
            else if (dx != 0)
            {
                bool next = open[pc + dx] != 0, up = open[pc + pw] != 0, down = open[pc - pw] != 0;
                if (next)
                {
                    TryJump(c, pc, dx, 0);
                    if (up) TryJump(c, pc, dx, 1);
                    if (down) TryJump(c, pc, dx, -1);
                }
                if (up) TryJump(c, pc, 0, 1);
                if (down) TryJump(c, pc, 0, -1);
            }
            else
            {
                bool next = open[pc + dz * pw] != 0, right = open[pc + 1] != 0, left = open[pc - 1] != 0;
                if (next)
                {
                    TryJump(c, pc, 0, dz);
                    if (right) TryJump(c, pc, 1, dz);
                    if (left) TryJump(c, pc, -1, dz);
                }
                if (right) TryJump(c, pc, 1, 0);
                if (left) TryJump(c, pc, -1, 0);
            }
        }
        LastExpanded = expanded;
        grid = null!;
        open = [];
        return found;
    }

    void TryJump(int from, int pc, int dx, int dz)
    {
        int step = dx + dz * pw;
        if (dx != 0 && dz != 0 && (open[pc + dx] == 0 || open[pc + dz * pw] == 0)) return;
        int pj = dz == 0 ? JumpStraight(pc, dx > 0 ? 0 : 1)
            : dx == 0 ? JumpStraight(pc, dz > 0 ? 2 : 3)
            : JumpDiagonal(pc + step, dx, dz);
        if (pj < 0) return;
        int jx = pj % pw - 1, jz = pj / pw - 1;
        int j = jz * grid.Width + jx;
        int ax = Math.Abs(jx - (pc % pw - 1)), az = Math.Abs(jz - (pc / pw - 1));
        float ng = g[from] + (ax > az ? ax - az + az * Sqrt2 : az - ax + ax * Sqrt2);
        if (stamp[j] == generation && (closed[j] || ng >= g[j])) return;
        Visit(j, ng, from);
        Push(j, ng + Heuristic(jx, jz, goalX, goalZ));
    }

    /// <summary>
    /// The jump point a straight run from padded cell <paramref name="p"/> (exclusive) reaches: the goal when it
    /// lies on the run, else the table's answer (a cell with a forced neighbour, or -1 when a closed cell comes
    /// first). Direction 0..3 is +X, -X, +Z, -Z.
    /// </summary>
    int JumpStraight(int p, int dir)
    {
        int jp = jumpTo[dir][p];
        int limit = jp >= 0 ? jp : runEnd[dir][p];
        int g = goalPadded;
        switch (dir)
        {
            case 0: if (g / pw == p / pw && g > p && g <= limit) return g; break;
            case 1: if (g / pw == p / pw && g < p && g >= limit) return g; break;
            case 2: if (g % pw == p % pw && g > p && g <= limit) return g; break;
            default: if (g % pw == p % pw && g < p && g >= limit) return g; break;
        }
        return jp;
    }

    /// <summary>Runs diagonally to the next cell from which a straight run finds a jump point.</summary>
    int JumpDiagonal(int p, int dx, int dz)
    {
        var o = open;
        int sx = dx, sz = dz * pw;
        int dirX = dx > 0 ? 0 : 1, dirZ = dz > 0 ? 2 : 3;
        while (true)
        {
            if (o[p] == 0) return -1;
            if (p == goalPadded) return p;
            if (JumpStraight(p, dirX) >= 0 || JumpStraight(p, dirZ) >= 0) return p;
            if (o[p + sx] == 0 || o[p + sz] == 0) return -1;
            p += sx + sz;
        }
    }

    #endregion

    void Visit(int c, float cost, int from)
    {
        if (stamp[c] != generation)
        {
            stamp[c] = generation;
            closed[c] = false;
        }
        g[c] = cost;
        parent[c] = from;
    }

    /// <summary>Octile distance, nudged up a hair so that ties go to the cell nearer the goal.</summary>
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * 1.001f;
    }

    #region Binary heap

    void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapCell[0];
        int last = --heapCount;
        if (last > 0)
        {
            int cell = heapCell[last];
            float key = heapKey[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && heapKey[r] < heapKey[l] ? r : l;
                if (heapKey[m] >= key) break;
                heapCell[i] = heapCell[m];
                heapKey[i] = heapKey[m];
                i = m;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
        }
        return top;
    }

    #endregion

    #region String pulling

    /// <summary>
    /// Turns the node path (cells, or jump points) into corners: first the nodes where the path turns, then from
    /// each corner as far along as is in straight sight, so the agent walks straight lines instead of grid steps.
    /// </summary>
    void Smooth(NavMeshData m, Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        points.Clear();
        points.Add(startPoint);
        int w = m.Width;
        for (int i = 1; i < cellPath.Count - 1; i++)
        {
            int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
            int d1x = Math.Sign(b % w - a % w), d1z = Math.Sign(b / w - a / w);
            int d2x = Math.Sign(c % w - b % w), d2z = Math.Sign(c / w - b / w);
            if (d1x != d2x || d1z != d2z) points.Add(m.CellCenter(b));
        }
        points.Add(goalPoint);

        corners.Clear();
        corners.Add(startPoint);
        int k = 0;
        int last = points.Count - 1;
        while (k < last)
        {
            // Reach as far along as sight allows, then turn there.
            int next = k + 1;
            while (next < last && m.LineOfSight(points[k], points[next + 1])) next++;
            corners.Add(points[next]);
            k = next;
        }
        if (corners.Count == 1) corners.Add(goalPoint);
    }

    #endregion
}
