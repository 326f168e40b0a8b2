using System.Numerics;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>The GL side of <see cref="InstanceBuffers"/>, apart so that the buffers' keeping can be checked without
/// a window.</summary>
unsafe interface IInstanceBufferDevice
{
    /// <summary>A new dynamic vertex buffer of <paramref name="bytes"/> bytes, its contents undefined.</summary>
    uint Create(int bytes);
    /// <summary>Points the instance transform's four columns of <paramref name="vertexArray"/> at the buffer, one
    /// step per instance.</summary>
    void Attach(uint vertexArray, uint buffer);
    void Fill(uint buffer, void* data, int bytes);
    void Delete(uint buffer);
}

/// <summary>
/// One instance buffer per mesh vertex array, made once and refilled for every instanced draw, its attributes set up
/// once on the vertex array. PERF: raylib's own instanced draw makes, sets up and deletes a buffer at every call,
/// about a hundred a frame. A buffer grows (to twice its size at least) when a batch outgrows it.
/// </summary>
sealed unsafe class InstanceBuffers : IDisposable
{
    /// <summary>The attribute location of <c>instanceTransform</c>, fixed in the shaders that take instances.</summary>
    public const int TransformLocation = 10;
    const int MinCapacity = 16;

    readonly IInstanceBufferDevice device;
    readonly Dictionary<uint, (uint Buffer, int Capacity)> buffers = new();

    public InstanceBuffers(IInstanceBufferDevice device) => this.device = device;

    /// <summary>Instances the buffer of <paramref name="vertexArray"/> holds without growing; 0 when it has none.</summary>
    public int CapacityOf(uint vertexArray) => buffers.TryGetValue(vertexArray, out var b) ? b.Capacity : 0;

    /// <summary>Puts the transforms (already in the shader's column order) in the vertex array's instance buffer.</summary>
    public void Fill(uint vertexArray, ReadOnlySpan<Matrix4x4> transforms)
    {
        int count = transforms.Length;
        if (count == 0) return;
        if (!buffers.TryGetValue(vertexArray, out var b) || b.Capacity < count)
        {
            if (b.Buffer != 0) device.Delete(b.Buffer);
            int capacity = Math.Max(MinCapacity, Math.Max(count, b.Capacity * 2));
            b = (device.Create(capacity * sizeof(Matrix4x4)), capacity);
            device.Attach(vertexArray, b.Buffer);
            buffers[vertexArray] = b;
        }
        fixed (Matrix4x4* p = transforms) device.Fill(b.Buffer, p, count * sizeof(Matrix4x4));
    }

    /// <summary>Drops the buffer of a vertex array about to be deleted (GL may give its name to the next one).</summary>
    public void Release(uint vertexArray)
    {
        if (buffers.Remove(vertexArray, out var b)) device.Delete(b.Buffer);
    }

    public void Dispose()
    {
        foreach (var b in buffers.Values) device.Delete(b.Buffer);
        buffers.Clear();
    }
}
