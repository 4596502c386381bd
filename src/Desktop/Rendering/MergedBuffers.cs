/*
 * Holds the frame's merged geometry on the GPU, with one fixed-size set of buffers for each chunk
 * index. Upload creates missing sets and refills the existing ones, and Draw then binds a chunk's
 * vertex array and issues its triangles. A chunk must therefore be uploaded before it is drawn.
 * Sets are kept from frame to frame, even when fewer chunks are needed, until Dispose frees them.
 */
using System.Numerics;
using Raylib_cs;

namespace Piper.Desktop.Rendering;

/// <summary>
/// GPU buffers for the chunks of a <see cref="BatchMerger"/>: one vertex array per chunk, each
/// written once a frame before anything is drawn from it, since software GL pays dearly for a
/// buffer rewritten between draws that read it.
/// </summary>
internal sealed class MergedBuffers : IDisposable
{
    private sealed record Slot(uint Vao, uint Positions, uint Normals, uint Colors, uint Indices);

    private readonly List<Slot> slots = new();
    private readonly int positionLocation, normalLocation, colorLocation;

    private const int FloatType = 0x1406, UnsignedByteType = 0x1401;

    public MergedBuffers(int positionLocation, int normalLocation, int colorLocation)
    {
        this.positionLocation = positionLocation;
        this.normalLocation = normalLocation;
        this.colorLocation = colorLocation;
    }

    public unsafe void Upload(BatchMerger merged)
    {
        // Index buffer bindings belong to the bound vertex array, so one left bound here would
        // have its indices replaced by a chunk's.
        Rlgl.DisableVertexArray();
        for (var i = 0; i < merged.Chunks.Count; i++)
        {
            if (i == slots.Count) slots.Add(Create());
            var c = merged.Chunks[i];
            var slot = slots[i];
            // Sizes are in bytes: a chunk of 100 vertices starting at 300 copies 1200 bytes from
            // position 300 to the start of its buffer. Indices must therefore count from the
            // chunk's own first vertex.
            fixed (Vector3* p = merged.Positions) Rlgl.UpdateVertexBuffer(slot.Positions, p + c.firstVertex, c.vertexCount * 12, 0);
            fixed (Vector3* n = merged.Normals) Rlgl.UpdateVertexBuffer(slot.Normals, n + c.firstVertex, c.vertexCount * 12, 0);
            fixed (uint* k = merged.Colors) Rlgl.UpdateVertexBuffer(slot.Colors, k + c.firstVertex, c.vertexCount * 4, 0);
            fixed (ushort* x = merged.Indices) Rlgl.UpdateVertexBufferElements(slot.Indices, x + c.firstIndex, c.indexCount * 2, 0);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Draws chunk <paramref name="chunk"/> with whatever shader is enabled.</summary>
    public unsafe void Draw(int chunk, int indexCount)
    {
        Rlgl.EnableVertexArray(slots[chunk].Vao);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    private unsafe Slot Create()
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        // Loading leaves the buffer bound, and the attribute call after it ties the attribute to
        // that buffer, so each pair must stay in this order.
        var positions = Rlgl.LoadVertexBuffer(null, BatchMerger.ChunkVertices * 12, true);
        Rlgl.SetVertexAttribute((uint)positionLocation, 3, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)positionLocation);
        var normals = Rlgl.LoadVertexBuffer(null, BatchMerger.ChunkVertices * 12, true);
        // A negative location means the shader has no such attribute; the buffer still exists, so
        // Upload and Dispose treat all slots alike.
        if (normalLocation >= 0)
        {
            Rlgl.SetVertexAttribute((uint)normalLocation, 3, FloatType, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)normalLocation);
        }
        var colors = Rlgl.LoadVertexBuffer(null, BatchMerger.ChunkVertices * 4, true);
        if (colorLocation >= 0)
        {
            // Normalised, so a byte of 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute((uint)colorLocation, 4, UnsignedByteType, true, 0, 0);
            Rlgl.EnableVertexAttribute((uint)colorLocation);
        }
        // Made while the vertex array is bound, which records it as the array's index buffer.
        var indices = Rlgl.LoadVertexBufferElement(null, BatchMerger.ChunkIndices * 2, true);
        Rlgl.DisableVertexArray();
        return new Slot(vao, positions, normals, colors, indices);
    }

    public void Dispose()
    {
        foreach (var s in slots)
        {
            Rlgl.UnloadVertexBuffer(s.Positions);
            Rlgl.UnloadVertexBuffer(s.Normals);
            Rlgl.UnloadVertexBuffer(s.Colors);
            Rlgl.UnloadVertexBuffer(s.Indices);
            Rlgl.UnloadVertexArray(s.Vao);
        }
        slots.Clear();
    }
}
