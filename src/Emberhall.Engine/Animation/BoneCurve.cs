using System.Numerics;

namespace Emberhall.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from key to key.</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (zero speed at every key).</summary>
    Smooth,
}

/// <summary>
/// The keyframes of one bone in a clip: local position and local rotation, each optional, each with its own
/// key times. The bone is named by its path below the animator's object ("Hips/Spine/Chest"); "" is the
/// animator's own object (root motion).
/// </summary>
public sealed class BoneCurve
{
    readonly List<float> positionTimes = new();
    readonly List<Vector3> positions = new();
    readonly List<float> rotationTimes = new();
    readonly List<Quaternion> rotations = new();

    public BoneCurve(string path) => Path = path ?? "";

    public string Path { get; }
    public Interpolation Interpolation { get; set; } = Interpolation.Smooth;
    public bool HasPosition => positions.Count > 0;
    public bool HasRotation => rotations.Count > 0;
    public int PositionKeyCount => positions.Count;
    public int RotationKeyCount => rotations.Count;

    /// <summary>Last key time of either channel.</summary>
    public float EndTime => MathF.Max(positionTimes.Count > 0 ? positionTimes[^1] : 0f, rotationTimes.Count > 0 ? rotationTimes[^1] : 0f);

    /// <summary>Sets the local position at <paramref name="time"/> (replaces a key at the same time).</summary>
    public BoneCurve SetPosition(float time, Vector3 value)
    {
        Insert(positionTimes, positions, time, value);
        return this;
    }

    /// <summary>Sets the local rotation at <paramref name="time"/> (replaces a key at the same time).</summary>
    public BoneCurve SetRotation(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
        // Keep neighbouring keys in one hemisphere so that blending takes the short way round.
        int i = UpperBound(rotationTimes, time) - 1;
        if (i >= 0 && Quaternion.Dot(rotations[i], value) < 0f) value = -value;
        Insert(rotationTimes, rotations, time, value);
        return this;
    }

    public Vector3 SamplePosition(float time) => Sample(positionTimes, positions, time, Interpolation, static (a, b, t) => Vector3.Lerp(a, b, t));

    public Quaternion SampleRotation(float time) => Sample(rotationTimes, rotations, time, Interpolation, static (a, b, t) => Quaternion.Slerp(a, b, t));

    static T Sample<T>(List<float> times, List<T> values, float time, Interpolation mode, Func<T, T, float, T> lerp)
    {
        int n = times.Count;
        if (n == 1 || time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int hi = UpperBound(times, time);
        int lo = hi - 1;
        float span = times[hi] - times[lo];
        float t = span > 0f ? (time - times[lo]) / span : 1f;
        if (mode == Interpolation.Smooth) t = t * t * (3f - 2f * t);
        return lerp(values[lo], values[hi], t);
    }

    /// <summary>Index of the first key later than <paramref name="time"/>.</summary>
    static int UpperBound(List<float> times, float time)
    {
        int lo = 0, hi = times.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite and not negative.");
        int i = UpperBound(times, time);
        if (i > 0 && times[i - 1] == time) { values[i - 1] = value; return; }
        times.Insert(i, time);
        values.Insert(i, value);
    }
}
