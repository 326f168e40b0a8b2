using System.Numerics;
using System.Runtime.InteropServices;
using Emberhall.Engine;

namespace Emberhall.Desktop.Rendering;

/// <summary>
/// Tells which shadow caster batches stood still since the last frame: the same mesh and material, the same
/// number of objects and byte for byte the same transforms. Those can stay in the kept part of the shadow map.
/// </summary>
sealed class CasterMotion
{
    Mesh?[] meshes = new Mesh?[64];
    Material?[] materials = new Material?[64];
    int[] versions = new int[64];
    int[] starts = new int[64];
    int[] counts = new int[64];
    Matrix4x4[] transforms = new Matrix4x4[256];
    int batchCount;

    /// <summary>Sets <paramref name="still"/>[i] for each of this frame's caster batches, then remembers them.</summary>
    public void Mark(RenderList list, bool[] still)
    {
        int n = list.ShadowCasterCount;
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            still[i] = false;
            // Batches come in the same order each frame (sorted by material and mesh): walk both lists together.
            while (j < batchCount && !(ReferenceEquals(meshes[j], b.Mesh) && ReferenceEquals(materials[j], b.Material)) && Before(j, b)) j++;
            if (j < batchCount && ReferenceEquals(meshes[j], b.Mesh) && ReferenceEquals(materials[j], b.Material))
            {
                still[i] = counts[j] == b.Count && versions[j] == b.Mesh.Version &&
                    MemoryMarshal.AsBytes(list.Transforms.AsSpan(b.Start, b.Count))
                        .SequenceEqual(MemoryMarshal.AsBytes(transforms.AsSpan(starts[j], counts[j])));
                j++;
            }
        }
        Remember(list);
    }

    bool Before(int j, in RenderBatch b)
    {
        long a = ((long)materials[j]!.Id << 32) | (uint)meshes[j]!.Id, k = ((long)b.Material.Id << 32) | (uint)b.Mesh.Id;
        return a < k;
    }

    void Remember(RenderList list)
    {
        int n = list.ShadowCasterCount;
        if (meshes.Length < n)
        {
            int size = Math.Max(n, meshes.Length * 2);
            meshes = new Mesh?[size];
            materials = new Material?[size];
            versions = new int[size];
            starts = new int[size];
            counts = new int[size];
        }
        int total = 0;
        for (int i = 0; i < n; i++) total += list.ShadowCasters[i].Count;
        if (transforms.Length < total) transforms = new Matrix4x4[Math.Max(total, transforms.Length * 2)];
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref list.ShadowCasters[i];
            meshes[i] = b.Mesh;
            materials[i] = b.Material;
            versions[i] = b.Mesh.Version;
            starts[i] = at;
            counts[i] = b.Count;
            list.Transforms.AsSpan(b.Start, b.Count).CopyTo(transforms.AsSpan(at));
            at += b.Count;
        }
        Array.Clear(meshes, n, meshes.Length - n);
        Array.Clear(materials, n, materials.Length - n);
        batchCount = n;
    }
}
