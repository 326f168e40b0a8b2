using System.Numerics;

namespace Emberhall.Engine;

/// <summary>How far a path gets.</summary>
public enum PathStatus
{
    /// <summary>It reaches the destination (or the nearest point of the mesh to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: start or destination is nowhere near the mesh.</summary>
    Invalid,
}

/// <summary>A path as straight segments between corners, from the start to the end point.</summary>
public sealed class NavMeshPath
{
    // PERF: room for the corners of any path across a stage from the start, so that re-planning never grows the
    // list mid-game (a grid path on a stage turns a few dozen times at most; a longer one still fits, by growing).
    internal readonly List<Vector3> CornerList = new(64);

    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return n;
    }

    /// <summary>Total length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = PathStatus.Invalid;
    }
}

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
