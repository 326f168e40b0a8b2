/*
 * Keeps one GPU copy of each engine mesh, keyed by the mesh's id and checked against its version.
 * TryGet returns the kept copy while the version matches; otherwise it unloads the old copy,
 * uploads the mesh again and records the result. Unloading also releases the instance buffer that
 * InstanceBuffers holds for the vertex array.
 */
using System.Numerics;
using Emberhall.Engine;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>Uploads engine meshes to the GPU once, and again when their version changes; a mesh's instance buffer
/// goes with its vertex array.</summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Failures are kept too, with Ok false, so a mesh that is too large logs its error once per
    /// version and not at each lookup.
    /// </summary>
    readonly Dictionary<int, (RL.Mesh Gpu, int Version, bool Ok)> meshes = new();
    readonly Logger log;
    readonly InstanceBuffers instances;

    public GpuMeshCache(Logger log, InstanceBuffers instances)
    {
        this.log = log;
        this.instances = instances;
    }

    /// <summary>The uploaded mesh; false when it cannot be drawn (too many vertices for 16-bit indices).</summary>
    public bool TryGet(Engine.Mesh mesh, out RL.Mesh gpu)
    {
        if (meshes.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Gpu;
            return entry.Ok;
        }
        // For a mesh not seen before, entry is the default value and Ok is false, so nothing is
        // unloaded.
        if (entry.Ok) Unload(entry.Gpu);
        bool ok = Upload(mesh, out gpu);
        meshes[mesh.Id] = (gpu, mesh.Version, ok);
        return ok;
    }

    bool Upload(Engine.Mesh mesh, out RL.Mesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            log.Error($"Mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices, more than the {ushort.MaxValue} one draw takes; it is not drawn.");
            return false;
        }
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
        gpu = new RL.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var c = gpu.ColorsAs<byte>();
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            v[i] = mesh.Vertices[i];
            n[i] = mesh.Normals[i];
            uv[i] = mesh.Uvs[i];
            uint rgba = mesh.Colors[i].ToRgba32();
            // Colours are written from the highest byte down: 0x11223344 is stored as 11, 22, 33,
            // 44.
            c[i * 4] = (byte)(rgba >> 24);
            c[i * 4 + 1] = (byte)(rgba >> 16);
            c[i * 4 + 2] = (byte)(rgba >> 8);
            c[i * 4 + 3] = (byte)rgba;
        }
        // The vertex limit above keeps valid indices within 16 bits: 65535 vertices have 65534 as
        // their last index.
        for (int i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        // Passed by ref because raylib writes the new vertex array and buffer ids into gpu, and
        // Unload needs them later.
        RL.Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, ok) in meshes.Values)
            if (ok) Unload(gpu);
        meshes.Clear();
    }

    void Unload(RL.Mesh gpu)
    {
        // Goes first, while the vertex array still exists and its id cannot have passed to another
        // mesh.
        instances.Release(gpu.VaoId);
        RL.Raylib.UnloadMesh(gpu);
    }
}
