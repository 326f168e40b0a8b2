using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Picks, for each drawn object, the few point lights that reach its bounds, strongest first, and packs their
/// indices into the four floats the lit shader reads from the bottom row of the instance transform.
/// </summary>
sealed class InstanceLights
{
    readonly Vector3[] positions = new Vector3[Shaders.MaxPointLights];
    readonly float[] ranges = new float[Shaders.MaxPointLights];
    readonly float[] strengths = new float[Shaders.MaxPointLights];
    readonly int[] chosen = new int[Shaders.MaxPointLights];
    readonly float[] scores = new float[Shaders.MaxPointLights];
    int count;
    int limit;

    /// <summary>Lights the last frame's objects were given, added up (for the figures).</summary>
    public int Assigned;

    /// <summary>Takes this frame's lights; at most <paramref name="lightsPerDraw"/> light one object.</summary>
    public void Begin(RenderList list, int lightsPerDraw)
    {
        count = Math.Min(list.PointLightCount, Shaders.MaxPointLights);
        limit = Math.Clamp(lightsPerDraw, 0, Shaders.MaxPointLights);
        Assigned = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref list.PointLights[i];
            positions[i] = p.Position;
            ranges[i] = MathF.Max(0.01f, p.Range);
            var c = p.Color;
            strengths[i] = p.Intensity * (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B);
        }
    }

    /// <summary>The packed light list of an object whose bounds are the sphere (<paramref name="center"/>, <paramref name="radius"/>);
    /// <paramref name="counted"/> false leaves it out of <see cref="Assigned"/> (an object drawn in parts counts its parts).</summary>
    public Vector4 For(Vector3 center, float radius, bool counted = true)
    {
        int n = 0;
        if (limit == 0) return Vector4.Zero;
        for (int i = 0; i < count; i++)
        {
            float reach = ranges[i] + radius;
            float d2 = Vector3.DistanceSquared(center, positions[i]);
            if (d2 >= reach * reach) continue;
            // Strength at the nearest point of the bounds, with the shader's fall-off.
            float near = MathF.Max(0f, MathF.Sqrt(d2) - radius);
            float att = 1f - near / ranges[i];
            float score = strengths[i] * att * att;
            if (score <= 0f) continue;
            if (n == limit && score <= scores[n - 1]) continue;
            int at = n < limit ? n++ : n - 1;
            while (at > 0 && scores[at - 1] < score)
            {
                scores[at] = scores[at - 1];
                chosen[at] = chosen[at - 1];
                at--;
            }
            scores[at] = score;
            chosen[at] = i;
        }
        if (counted) Assigned += n;
        return Pack(n);
    }

    /// <summary>
    /// The packed light list of an object drawn whole with transform <paramref name="world"/> and mesh bounds
    /// <paramref name="bounds"/>, its bounding sphere (<paramref name="center"/>, <paramref name="radius"/>): the
    /// lights <see cref="For"/> gives, less those that miss the box itself and so add exactly nothing to it (a long
    /// wall's sphere takes in lights well off its sides). A sheared transform keeps the sphere's list.
    /// </summary>
    public Vector4 ForBox(Vector3 center, float radius, in Matrix4x4 world, Bounds bounds)
    {
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        if (!Square(ax, ay) || !Square(ay, az) || !Square(az, ax)) return For(center, radius);
        return Within(For(center, radius, counted: false), world, bounds);
    }

    static bool Square(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b)) <= 1e-4f * a.Length() * b.Length();

    Vector4 Pack(int n)
    {
        Span<int> words = stackalloc int[3];
        words.Clear();
        for (int k = 0; k < n; k++) words[k / Shaders.LightsPerWord] |= chosen[k] << (k % Shaders.LightsPerWord * 4);
        return new Vector4(n, words[0], words[1], words[2]);
    }

    /// <summary>
    /// The lights of <paramref name="packed"/> (a list <see cref="For"/> gave), in the same order, that reach the box
    /// <paramref name="bounds"/> placed by <paramref name="world"/> (turned and scaled, not sheared): a part of an
    /// object keeps the object's lights that can light it and drops those that add exactly nothing there.
    /// </summary>
    public Vector4 Within(Vector4 packed, in Matrix4x4 world, Bounds bounds)
    {
        int total = (int)packed.X, n = 0;
        var center = Vector3.Transform(bounds.Center, world);
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        var e = bounds.Extents;
        for (int i = 0; i < total; i++)
        {
            int word = (int)(i < 6 ? packed.Y : i < 12 ? packed.Z : packed.W);
            int k = (word >> (i % Shaders.LightsPerWord * 4)) & 15;
            var d = positions[k] - center;
            // Distance to the box along each of its axes beyond its half size; the shader's light is zero past its range.
            float dx = Outside(Vector3.Dot(d, ax) / sx, e.X * sx);
            float dy = Outside(Vector3.Dot(d, ay) / sy, e.Y * sy);
            float dz = Outside(Vector3.Dot(d, az) / sz, e.Z * sz);
            float range = ranges[k];
            if (dx * dx + dy * dy + dz * dz >= range * range) continue;
            chosen[n++] = k;
        }
        Assigned += n;
        return Pack(n);
    }

    static float Outside(float along, float half) => MathF.Max(0f, MathF.Abs(along) - half);
}
