using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// One baked region of the navigation mesh: a grid of cells over the region's floor, each with its floor height,
/// whether an agent may stand there and which neighbours it can step to. <see cref="NavObstacle"/>s carve cells
/// out while present; the baked state underneath is kept, so removing an obstacle frees exactly its cells.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>The eight neighbour directions: four straight, then four diagonal.</summary>
    internal static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] DirZ = [0, 0, 1, -1, 1, -1, 1, -1];

    internal readonly int Width, Depth;
    internal readonly float Cell;
    internal readonly float OriginX, OriginZ;
    internal readonly float[] Height;
    /// <summary>A floor with nothing in the way, before carving by radius.</summary>
    internal readonly bool[] Floor;
    /// <summary>Walkable once carved by radius, obstacles aside.</summary>
    internal readonly bool[] Baked;
    internal readonly byte[] Links;
    internal readonly int[] Blocked;
    /// <summary>Walkable now, 1 or 0, on a grid with a closed border of one cell: the path search reads it
    /// without bounds checks. Index (z + 1) × <see cref="PaddedWidth"/> + x + 1.</summary>
    internal readonly byte[] OpenPadded;
    internal readonly int PaddedWidth;

    NavMeshData(NavMeshBuildSettings settings, int width, int depth)
    {
        Settings = settings;
        Width = width;
        Depth = depth;
        Cell = settings.CellSize;
        OriginX = settings.Area.Min.X;
        OriginZ = settings.Area.Min.Z;
        int n = width * depth;
        Height = new float[n];
        Floor = new bool[n];
        Baked = new bool[n];
        Links = new byte[n];
        Blocked = new int[n];
        PaddedWidth = width + 2;
        int padded = PaddedWidth * (depth + 2);
        OpenPadded = new byte[padded];
        for (int d = 0; d < 4; d++)
        {
            JumpTo[d] = new int[padded];
            RunEnd[d] = new int[padded];
        }
        rowDirty = new bool[depth + 2];
        colDirty = new bool[width + 2];
    }

    internal int Padded(int i) => (i / Width + 1) * PaddedWidth + i % Width + 1;

    void RefreshOpen(int i)
    {
        byte now = IsWalkable(i) ? (byte)1 : (byte)0;
        int p = Padded(i);
        if (OpenPadded[p] == now) return;
        OpenPadded[p] = now;
        int x = i % Width + 1, z = i / Width + 1;
        for (int k = -1; k <= 1; k++)
        {
            rowDirty[z + k] = true;
            colDirty[x + k] = true;
        }
        jumpTablesDirty = true;
    }

    #region Jump tables

    // For each padded cell and each straight direction (+X, -X, +Z, -Z): the next jump point a straight run from
    // it reaches (-1 when a closed cell comes first), and the last open cell of the run. A search then jumps
    // straight in one step; carving marks the touched rows and columns to be worked out again before the next.
    internal readonly int[][] JumpTo = new int[4][];
    internal readonly int[][] RunEnd = new int[4][];
    readonly bool[] rowDirty;
    readonly bool[] colDirty;
    bool jumpTablesDirty = true;

    internal void EnsureJumpTables()
    {
        if (!jumpTablesDirty) return;
        jumpTablesDirty = false;
        int pw = PaddedWidth;
        for (int r = 1; r <= Depth; r++)
        {
            if (!rowDirty[r]) continue;
            rowDirty[r] = false;
            RunLine(r * pw + Width, -1, Width, +1, pw, 0);
            RunLine(r * pw + 1, +1, Width, -1, pw, 1);
        }
        for (int c = 1; c <= Width; c++)
        {
            if (!colDirty[c]) continue;
            colDirty[c] = false;
            RunLine(Depth * pw + c, -pw, Depth, +pw, 1, 2);
            RunLine(pw + c, +pw, Depth, -pw, 1, 3);
        }
    }

    /// <summary>Fills direction <paramref name="dir"/> (moving by <paramref name="step"/>) for one line, walking it
    /// backwards from its far end so each cell reuses the answer of the cell ahead of it.</summary>
    void RunLine(int first, int walk, int count, int step, int side, int dir)
    {
        var o = OpenPadded;
        var jump = JumpTo[dir];
        var end = RunEnd[dir];
        int p = first;
        for (int k = 0; k < count; k++, p += walk)
        {
            int next = p + step;
            if (o[next] == 0) { jump[p] = -1; end[p] = p; continue; }
            end[p] = end[next];
            bool forced = (o[next + side] != 0 && o[p + side] == 0) || (o[next - side] != 0 && o[p - side] == 0);
            jump[p] = forced ? next : jump[next];
        }
    }

    #endregion

    public NavMeshBuildSettings Settings { get; }
    public string Name => Settings.Name;
    public Bounds Area => Settings.Area;
    public int CellCount => Width * Depth;

    /// <summary>Cells an agent can stand on right now.</summary>
    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Baked.Length; i++)
                if (IsWalkable(i)) n++;
            return n;
        }
    }

    internal bool IsWalkable(int i) => Baked[i] && Blocked[i] == 0;

    internal bool ContainsXZ(Vector3 p) =>
        p.X >= OriginX && p.Z >= OriginZ && p.X < OriginX + Width * Cell && p.Z < OriginZ + Depth * Cell;

    internal int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - OriginX) / Cell);
        int z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    /// <summary>The walkable cell whose floor is right under (or at) <paramref name="p"/>, or -1.</summary>
    internal int CellOn(Vector3 p)
    {
        int i = CellAt(p);
        return i >= 0 && IsWalkable(i) && MathF.Abs(Height[i] - p.Y) <= Settings.MaxClimb + 0.1f ? i : -1;
    }

    /// <summary><see cref="CellOn"/>, or else the nearest walkable cell within <paramref name="maxDistance"/>.</summary>
    internal int CellOnOrNearest(Vector3 p, float maxDistance)
    {
        int i = CellOn(p);
        return i >= 0 ? i : Nearest(p, maxDistance);
    }

    internal Vector3 CellCenter(int i)
    {
        int x = i % Width, z = i / Width;
        return new Vector3(OriginX + (x + 0.5f) * Cell, Height[i], OriginZ + (z + 0.5f) * Cell);
    }

    /// <summary>Whether cell <paramref name="i"/> steps to its neighbour in direction <paramref name="d"/>.</summary>
    internal bool Linked(int i, int d) => (Links[i] & (1 << d)) != 0;

    /// <summary>The walkable cell nearest to <paramref name="p"/> (3D distance to its floor point), or -1.</summary>
    internal int Nearest(Vector3 p, float maxDistance)
    {
        int cx = (int)MathF.Floor((p.X - OriginX) / Cell);
        int cz = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        int maxRing = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        maxRing = Math.Min(maxRing, Width + Depth);
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        for (int r = 0; r <= maxRing; r++)
        {
            // Nothing in this ring or beyond can beat the best found so far.
            float ringMin = MathF.Max(0f, (r - 1) * Cell);
            if (best >= 0 && ringMin * ringMin > bestSq) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        int i = z * Width + x;
                        if (IsWalkable(i))
                        {
                            float d = Vector3.DistanceSquared(ClosestPointInCell(i, p), p);
                            if (d <= bestSq) { bestSq = d; best = i; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>How far inside its cell a point snapped onto the mesh is kept.</summary>
    const float SnapInset = 1e-3f;

    /// <summary>The point of cell <paramref name="i"/>'s floor nearest to <paramref name="p"/>, always one that
    /// <see cref="CellAt"/> finds in that cell: a point on the far shared edge belongs to the neighbour, and an agent
    /// snapped out of a blocked cell onto that edge would stand in the blocked cell still, every way out refused.</summary>
    internal Vector3 ClosestPointInCell(int i, Vector3 p)
    {
        int x = i % Width, z = i / Width;
        float x0 = OriginX + x * Cell, z0 = OriginZ + z * Cell;
        var q = new Vector3(MathX.Clamp(p.X, x0, x0 + Cell), Height[i], MathX.Clamp(p.Z, z0, z0 + Cell));
        if (CellAt(q) == i) return q;
        return new Vector3(MathX.Clamp(q.X, x0 + SnapInset, x0 + Cell - SnapInset), q.Y,
            MathX.Clamp(q.Z, z0 + SnapInset, z0 + Cell - SnapInset));
    }

    /// <summary>Floor height at <paramref name="p"/>, blended between linked neighbouring cells so that ramps are smooth.</summary>
    internal float SampleHeight(int cell, Vector3 p)
    {
        int x = cell % Width, z = cell / Width;
        float fx = (p.X - OriginX) / Cell - (x + 0.5f);
        float fz = (p.Z - OriginZ) / Cell - (z + 0.5f);
        int dx = fx >= 0 ? 0 : 1;  // direction index of the X neighbour: +X is 0, -X is 1
        int dz = fz >= 0 ? 2 : 3;
        float h = Height[cell];
        float hx = Linked(cell, dx) ? Height[cell + (dx == 0 ? 1 : -1)] : h;
        float hz = Linked(cell, dz) ? Height[cell + (dz == 2 ? Width : -Width)] : h;
        return h + (hx - h) * MathF.Min(1f, MathF.Abs(fx)) + (hz - h) * MathF.Min(1f, MathF.Abs(fz));
    }

    /// <summary>
    /// Whether an agent can walk straight from <paramref name="a"/> to <paramref name="b"/>: every cell the segment
    /// crosses is walkable and each is a step from the one before.
    /// </summary>
    internal bool LineOfSight(Vector3 a, Vector3 b)
    {
        int cell = CellAt(a);
        int end = CellAt(b);
        if (cell < 0 || end < 0 || !IsWalkable(cell)) return false;
        float ax = (a.X - OriginX) / Cell, az = (a.Z - OriginZ) / Cell;
        float bx = (b.X - OriginX) / Cell, bz = (b.Z - OriginZ) / Cell;
        int x = cell % Width, z = cell / Width;
        int ex = end % Width, ez = end / Width;
        float ddx = bx - ax, ddz = bz - az;
        int stepX = ddx > 0 ? 1 : -1, stepZ = ddz > 0 ? 1 : -1;
        float tDeltaX = ddx != 0 ? MathF.Abs(1f / ddx) : float.PositiveInfinity;
        float tDeltaZ = ddz != 0 ? MathF.Abs(1f / ddz) : float.PositiveInfinity;
        float tMaxX = ddx != 0 ? (stepX > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = ddz != 0 ? (stepZ > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int d;
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; d = stepX > 0 ? 0 : 1; }
            else { z += stepZ; tMaxZ += tDeltaZ; d = stepZ > 0 ? 2 : 3; }
            if (x < 0 || z < 0 || x >= Width || z >= Depth) return false;
            if (!Linked(cell, d)) return false;
            cell = z * Width + x;
            if (!IsWalkable(cell)) return false;
        }
        return x == ex && z == ez;
    }

    #region Bake

    internal static NavMeshData Build(PhysicsSystem physics, NavMeshBuildSettings s)
    {
        var area = s.Area;
        float cell = s.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var data = new NavMeshData(s, width, depth);
        physics.SyncTransforms();

        float cosSlope = MathF.Cos(s.MaxSlope * MathX.Deg2Rad);
        float top = area.Max.Y + 0.01f;
        float rayLength = area.Size.Y + 0.02f;
        float climb = s.MaxClimb;
        float bandHalf = MathF.Max(0.01f, (s.AgentHeight - climb) * 0.5f);
        var bandExtents = new Vector3(cell * 0.45f, bandHalf, cell * 0.45f);
        var hits = new RaycastHit[16];
        int n = width * depth;
        var obstacle = new bool[n];

        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = z * width + x;
            var origin = new Vector3(data.OriginX + (x + 0.5f) * cell, top, data.OriginZ + (z + 0.5f) * cell);
            int count = physics.RaycastNonAlloc(new Ray(origin, -Vector3.UnitY), hits, rayLength, s.WalkableLayers, false);
            RaycastHit hit = default;
            bool found = false;
            for (int k = 0; k < count && !found; k++)
            {
                if (!physics.IsLevelGeometry(hits[k].Collider)) continue;
                hit = hits[k];
                found = true;
            }
            Array.Clear(hits, 0, count);
            if (!found) continue;
            if (hit.Normal.Y < cosSlope - 1e-4f) continue;
            float h = hit.Point.Y;
            data.Height[i] = h;
            var bandCenter = new Vector3(origin.X, h + climb + bandHalf, origin.Z);
            if (physics.CheckStaticBox(bandCenter, bandExtents, s.ObstacleLayers)) { obstacle[i] = true; continue; }
            data.Floor[i] = true;
        }

        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = z * width + x;
            if (!data.Floor[i]) continue;
            byte links = 0;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + DirX[d], nz = z + DirZ[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int j = nz * width + nx;
                if (data.Floor[j] && MathF.Abs(data.Height[j] - data.Height[i]) <= climb) links |= (byte)(1 << d);
            }
            data.Links[i] = links;
        }

        data.CarveByRadius(s.AgentRadius);
        return data;
    }

    /// <summary>Marks walkable the floor cells at least the agent radius away from walls, drops and the edge.</summary>
    void CarveByRadius(float radius)
    {
        int n = Width * Depth;
        // PERF: a two-pass chamfer distance (straight 1, diagonal √2) approximates the true distance well
        // enough at a fraction of an exact transform's cost.
        var dist = new float[n];
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            int i = z * Width + x;
            if (!Floor[i]) { dist[i] = 0f; continue; }
            bool edge = false;
            for (int d = 0; d < 4; d++)
                if (!Linked(i, d)) { edge = true; break; }
            // An edge cell touches a wall, a drop or the region's border half a cell away.
            dist[i] = edge ? 0.5f : float.PositiveInfinity;
        }
        const float diag = 1.41421356f;
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            int i = z * Width + x;
            float v = dist[i];
            if (x > 0) v = MathF.Min(v, dist[i - 1] + 1f);
            if (z > 0)
            {
                v = MathF.Min(v, dist[i - Width] + 1f);
                if (x > 0) v = MathF.Min(v, dist[i - Width - 1] + diag);
                if (x < Width - 1) v = MathF.Min(v, dist[i - Width + 1] + diag);
            }
            dist[i] = v;
        }
        for (int z = Depth - 1; z >= 0; z--)
        for (int x = Width - 1; x >= 0; x--)
        {
            int i = z * Width + x;
            float v = dist[i];
            if (x < Width - 1) v = MathF.Min(v, dist[i + 1] + 1f);
            if (z < Depth - 1)
            {
                v = MathF.Min(v, dist[i + Width] + 1f);
                if (x < Width - 1) v = MathF.Min(v, dist[i + Width + 1] + diag);
                if (x > 0) v = MathF.Min(v, dist[i + Width - 1] + diag);
            }
            dist[i] = v;
        }
        // Distances count from cell centres to the blocked cell's centre; the blocked edge is half a cell nearer.
        // Edge cells never stay, whatever the radius: every kept cell steps to each open neighbour.
        float needed = MathF.Max(radius / Cell + 0.5f, 0.75f) - 1e-4f;
        for (int i = 0; i < n; i++)
        {
            Baked[i] = Floor[i] && dist[i] >= needed;
            RefreshOpen(i);
        }
    }

    #endregion

    #region Obstacles

    /// <summary>Blocks the cells an obstacle box covers, grown by the agent radius; records them in <paramref name="cells"/>.</summary>
    internal void Carve(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<int> cells)
    {
        float r = Settings.AgentRadius;
        var inv = Quaternion.Inverse(rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        float ex = MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z + r;
        float ey = MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z;
        float ez = MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z + r;
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - ex - OriginX) / Cell));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + ex - OriginX) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - ez - OriginZ) / Cell));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((center.Z + ez - OriginZ) / Cell));
        float agentHeight = Settings.AgentHeight;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * Width + x;
            if (!Floor[i]) continue;
            float h = Height[i];
            // The obstacle must reach into the space the agent's body takes above this floor.
            if (center.Y - ey > h + agentHeight || center.Y + ey < h) continue;
            var p = new Vector3(OriginX + (x + 0.5f) * Cell, MathX.Clamp(center.Y, h, h + agentHeight), OriginZ + (z + 0.5f) * Cell);
            var q = Vector3.Transform(p - center, inv);
            float dx = MathF.Max(MathF.Abs(q.X) - halfExtents.X, 0f);
            float dy = MathF.Max(MathF.Abs(q.Y) - halfExtents.Y, 0f);
            float dz = MathF.Max(MathF.Abs(q.Z) - halfExtents.Z, 0f);
            if (dx * dx + dy * dy + dz * dz > r * r) continue;
            if (Blocked[i]++ == 0) RefreshOpen(i);
            cells.Add(i);
        }
    }

    internal void Uncarve(List<int> cells)
    {
        for (int k = 0; k < cells.Count; k++)
        {
            int i = cells[k];
            if (Blocked[i] > 0 && --Blocked[i] == 0) RefreshOpen(i);
        }
        cells.Clear();
    }

    #endregion
}
