using System.Numerics;
using System.Runtime.InteropServices;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// What a shadow map was last drawn from: the sun's view, the casters' meshes and their transforms (all of the
/// frame's caster batches, or those a mask picks). While a frame's casters and sun match it exactly, the depth
/// already in the map is what a redraw would give, so the drawing is skipped. Any moved, added or removed caster,
/// a changed mesh or a sun or view shift of a texel draws it again.
/// </summary>
sealed class ShadowCasterSnapshot
{
    Matrix4x4 lightVP;
    uint targetId;
    int batchCount, transformCount;
    Mesh?[] meshes = new Mesh?[64];
    int[] versions = new int[64];
    int[] counts = new int[64];
    bool[] doubleSided = new bool[64];
    Matrix4x4[] transforms = new Matrix4x4[256];
    bool valid;

    /// <summary>Forgets the last drawing, so the next frame draws the map again.</summary>
    public void Invalidate() => valid = false;

    public bool Matches(RenderList list, Matrix4x4 vp, uint target, bool[]? mask = null)
    {
        if (!valid || target != targetId || vp != lightVP || Included(list, mask) != batchCount) return false;
        int at = 0, kept = 0;
        for (int j = 0; j < list.ShadowCasterCount; j++)
        {
            if (mask != null && !mask[j]) continue;
            int i = kept++;
            ref var b = ref list.ShadowCasters[j];
            if (!ReferenceEquals(b.Mesh, meshes[i]) || b.Mesh.Version != versions[i] || b.Count != counts[i]
                || b.Material.DoubleSided != doubleSided[i]) return false;
            if (at + b.Count > transformCount) return false;
            // PERF: the casters' matrices are compared as bytes (a few hundred kilobytes at most), far cheaper than
            // drawing thousands of casters into a 2048² depth map on a software rasteriser.
            var now = MemoryMarshal.AsBytes(list.Transforms.AsSpan(b.Start, b.Count));
            var then = MemoryMarshal.AsBytes(transforms.AsSpan(at, b.Count));
            if (!now.SequenceEqual(then)) return false;
            at += b.Count;
        }
        return at == transformCount;
    }

    static int Included(RenderList list, bool[]? mask)
    {
        if (mask == null) return list.ShadowCasterCount;
        int n = 0;
        for (int j = 0; j < list.ShadowCasterCount; j++) if (mask[j]) n++;
        return n;
    }

    public void Take(RenderList list, Matrix4x4 vp, uint target, bool[]? mask = null)
    {
        int n = Included(list, mask);
        if (meshes.Length < n)
        {
            int size = Math.Max(n, meshes.Length * 2);
            meshes = new Mesh?[size];
            versions = new int[size];
            counts = new int[size];
            doubleSided = new bool[size];
        }
        int total = 0;
        for (int j = 0; j < list.ShadowCasterCount; j++) if (mask == null || mask[j]) total += list.ShadowCasters[j].Count;
        if (transforms.Length < total) transforms = new Matrix4x4[Math.Max(total, transforms.Length * 2)];
        int at = 0, kept = 0;
        for (int j = 0; j < list.ShadowCasterCount; j++)
        {
            if (mask != null && !mask[j]) continue;
            int i = kept++;
            ref var b = ref list.ShadowCasters[j];
            meshes[i] = b.Mesh;
            versions[i] = b.Mesh.Version;
            counts[i] = b.Count;
            doubleSided[i] = b.Material.DoubleSided;
            list.Transforms.AsSpan(b.Start, b.Count).CopyTo(transforms.AsSpan(at));
            at += b.Count;
        }
        // Meshes of batches past the count are let go.
        Array.Clear(meshes, n, meshes.Length - n);
        batchCount = n;
        transformCount = at;
        lightVP = vp;
        targetId = target;
        valid = true;
    }
}
