/*
 * Manages GPU buffers of per-instance matrices: Create reserves one, Attach wires it into a vertex
 * array, Fill uploads before drawing.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Emberhall.Desktop.Rendering;

/// <summary>Instance buffers through rlgl.</summary>
sealed unsafe class RlglInstanceBufferDevice : IInstanceBufferDevice
{
    const int GlFloat = 0x1406;

    /// <summary>
    /// Null data reserves storage without uploading anything.
    /// </summary>
    public uint Create(int bytes) => RL.Rlgl.LoadVertexBuffer(null, bytes, true);

    public void Attach(uint vertexArray, uint buffer)
    {
        RL.Rlgl.EnableVertexArray(vertexArray);
        RL.Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 4; i++)
        {
            uint at = InstanceBuffers.TransformLocation + i;
            RL.Rlgl.EnableVertexAttribute(at);
            // A mat4 input spans four vec4 locations; i = 2 reads bytes 32 to 47 of each 64-byte
            // matrix.
            RL.Rlgl.SetVertexAttribute(at, 4, GlFloat, false, sizeof(Matrix4x4), (int)i * sizeof(Vector4));
            RL.Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Writes from offset 0, so bytes must not exceed the size given to Create.
    /// </summary>
    public void Fill(uint buffer, void* data, int bytes) => RL.Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);

    public void Delete(uint buffer) => RL.Rlgl.UnloadVertexBuffer(buffer);
}
