/*
 * Copies components one by one between the two libraries' vectors and quaternions, without
 * normalising or changing axes.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Emberhall.Engine;

/// <summary>The one place that converts between Jitter2's math types and System.Numerics.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Goes through JQuaternion so that Jitter2 builds the matrix in its own row and column
    /// convention.
    /// </summary>
    public static JMatrix ToJMatrix(Quaternion q)
    {
        var jq = q.ToJ();
        return JMatrix.CreateFromQuaternion(jq);
    }
}
