/*
 * Runs InstanceBuffers against an in-memory device to check when it creates, attaches, refills and
 * deletes the buffer of each vertex array. The fake counts the calls, fails the test itself on a
 * wrong fill or delete, and lets a test read back the first matrix a vertex array would see.
 */
using System.Numerics;
using Emberhall.Desktop.Rendering;

namespace Emberhall.Desktop.Tests.Rendering;

public unsafe class InstanceBuffersTests
{
    /// <summary>Keeps the buffers' sizes and contents, and what was attached where, as the GL would.</summary>
    sealed class FakeDevice : IInstanceBufferDevice
    {
        /// <summary>
        /// Deleted buffers leave this map, so what remains in it also shows leaks.
        /// </summary>
        public readonly Dictionary<uint, byte[]> Live = new();
        public readonly Dictionary<uint, uint> AttachedTo = new();
        public int Created, Attached, Filled;
        /// <summary>
        /// Names only count up and are never given twice, so a fresh buffer can be told from a
        /// deleted one.
        /// </summary>
        uint next = 1;

        public uint Create(int bytes) { Created++; Live[next] = new byte[bytes]; return next++; }
        public void Attach(uint vertexArray, uint buffer) { Attached++; AttachedTo[vertexArray] = buffer; }
        public void Fill(uint buffer, void* data, int bytes)
        {
            Filled++;
            Assert.True(Live.ContainsKey(buffer), "filled a deleted buffer");
            Assert.True(bytes <= Live[buffer].Length, "filled past the buffer's end");
            new ReadOnlySpan<byte>(data, bytes).CopyTo(Live[buffer]);
        }
        public void Delete(uint buffer) => Assert.True(Live.Remove(buffer), "deleted a buffer twice");

        /// <summary>
        /// Goes through the attachment, so a vertex array still tied to a deleted buffer fails
        /// here.
        /// </summary>
        public Matrix4x4 First(uint vertexArray)
        {
            fixed (byte* p = Live[AttachedTo[vertexArray]]) return *(Matrix4x4*)p;
        }
    }

    /// <summary>
    /// The count n is written into y, so the first matrix, at (0, n, 0), tells which fill the
    /// buffer holds.
    /// </summary>
    static Matrix4x4[] Transforms(int n) =>
        Enumerable.Range(0, n).Select(i => Matrix4x4.CreateTranslation(i, n, 0)).ToArray();

    [Fact]
    public void A_buffer_is_made_once_refilled_while_the_batch_fits_and_grows_when_it_outgrows_it()
    {
        var device = new FakeDevice();
        var buffers = new InstanceBuffers(device);
        buffers.Fill(7, Transforms(10));
        int capacity = buffers.CapacityOf(7);
        // The capacity may exceed the 10 asked for, so the later sizes are taken from it.
        Assert.True(capacity >= 10);
        Assert.Equal((1, 1), (device.Created, device.Attached));

        // Every size up to the capacity reuses the buffer and its attachment.
        foreach (int n in new[] { capacity, 3, 1 })
        {
            buffers.Fill(7, Transforms(n));
            Assert.Equal((1, 1), (device.Created, device.Attached));
            Assert.Equal(Matrix4x4.CreateTranslation(0, n, 0), device.First(7));
        }

        // One matrix too many forces a second buffer of at least twice the size, and the single
        // live entry proves the old one was deleted.
        buffers.Fill(7, Transforms(capacity + 1));
        Assert.Equal((2, 2), (device.Created, device.Attached));
        Assert.True(buffers.CapacityOf(7) >= 2 * capacity);
        Assert.Single(device.Live);
        Assert.Equal(Matrix4x4.CreateTranslation(0, capacity + 1, 0), device.First(7));

        // Nothing to draw touches nothing.
        buffers.Fill(7, ReadOnlySpan<Matrix4x4>.Empty);
        // One first fill, three reuses and one growth make 5; the empty batch never reached the
        // device.
        Assert.Equal(5, device.Filled);
    }

    [Fact]
    public void Each_vertex_array_has_its_own_buffer_and_a_released_name_given_again_gets_a_fresh_one()
    {
        var device = new FakeDevice();
        var buffers = new InstanceBuffers(device);
        buffers.Fill(1, Transforms(4));
        buffers.Fill(2, Transforms(4));
        Assert.NotEqual(device.AttachedTo[1], device.AttachedTo[2]);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 4, 0), device.First(1));

        // The mesh is uploaded again and the GL hands the new vertex array the old name: it has no attribute set up.
        uint old = device.AttachedTo[1];
        buffers.Release(1);
        Assert.False(device.Live.ContainsKey(old));
        Assert.Equal(0, buffers.CapacityOf(1));
        // Two matrices would have fitted the old buffer, but the released name must get a third
        // attachment.
        buffers.Fill(1, Transforms(2));
        Assert.Equal(3, device.Attached);
        Assert.NotEqual(old, device.AttachedTo[1]);
        // Releasing a name that was never filled must do nothing; a stray delete would fail in the
        // fake.
        buffers.Release(99);

        // Dispose must delete the buffers of both vertex arrays, which are still live here.
        buffers.Dispose();
        Assert.Empty(device.Live);
    }
}
