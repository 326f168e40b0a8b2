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

    readonly List<int> cellPath = new();
    readonly List<Vector3> points = new();

    /// <summary>Cells expanded by the last search (for the benchmark).</summary>
    public int LastExpanded { get; private set; }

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
        int end = Search(m, start, goal);
        bool complete = end == goal;
        if (!complete) goalPoint = m.CellCenter(end);

        cellPath.Clear();
        for (int c = end; c != -1; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
        Smooth(m, startPoint, goalPoint, path.CornerList);
        path.Status = complete ? PathStatus.Complete : PathStatus.Partial;
        return true;
    }

    int Search(NavMeshData m, int start, int goal)
    {
        int n = m.CellCount;
        if (g.Length < n)
        {
            g = new float[n];
            parent = new int[n];
            stamp = new int[n];
            closed = new bool[n];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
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
    /// Turns the cell path into corners: first the cells where the path turns, then from each corner the
    /// farthest later one in straight sight, so the agent walks straight lines instead of grid steps.
    /// </summary>
    void Smooth(NavMeshData m, Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        points.Clear();
        points.Add(startPoint);
        int w = m.Width;
        for (int i = 1; i < cellPath.Count - 1; i++)
        {
            int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
            int d1x = b % w - a % w, d1z = b / w - a / w;
            int d2x = c % w - b % w, d2z = c / w - b / w;
            if (d1x != d2x || d1z != d2z) points.Add(m.CellCenter(b));
        }
        points.Add(goalPoint);

        corners.Clear();
        corners.Add(startPoint);
        int k = 0;
        int last = points.Count - 1;
        while (k < last)
        {
            int next = k + 1;
            for (int j = last; j > k + 1; j--)
            {
                if (m.LineOfSight(points[k], points[j])) { next = j; break; }
            }
            corners.Add(points[next]);
            k = next;
        }
        if (corners.Count == 1) corners.Add(goalPoint);
    }

    #endregion
}
