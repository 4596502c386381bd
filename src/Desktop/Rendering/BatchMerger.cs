using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Desktop.Rendering;

/// <summary>One draw of merged geometry: a run of vertices and the indices into them, counted from the run's first vertex.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct MergedChunk(int firstVertex, int vertexCount, int firstIndex, int indexCount);

/// <summary>
/// Puts every instance of small meshes (people far off, shadows, team discs) into one mesh in
/// world space, a frame at a time. Software GL runs its whole vertex pipeline once per instance
/// of an instanced draw, and for a crowd that overhead costs more than the vertices themselves;
/// a few thousand small instances cost far less as one long run. Each chunk holds at most
/// <see cref="ChunkVertices"/> vertices so its indices fit 16 bits. No GL here, so it can be
/// checked without a window.
/// </summary>
public sealed class BatchMerger
{
    public const int ChunkVertices = 65536;

    /// <summary>Indices a chunk holds at most (small discs use about three per vertex).</summary>
    public const int ChunkIndices = 4 * ChunkVertices;

    private Vector3[] positions = new Vector3[4096];
    private Vector3[] normals = new Vector3[4096];
    private uint[] colors = new uint[4096];
    private ushort[] indices = new ushort[8192];
    private readonly List<MergedChunk> chunks = new();
    private int vertexCount, indexCount;
    private readonly Dictionary<(int mesh, int material), (Color4 tint, uint[] colors)> tinted = new();

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, vertexCount);

    /// <summary>Vertex colour times the material's, as bytes R, G, B, A from the lowest.</summary>
    public ReadOnlySpan<uint> Colors => colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);
    public IReadOnlyList<MergedChunk> Chunks => chunks;

    /// <summary>Whether a batch's mesh is small enough that merging its instances pays.</summary>
    // A material painted without depth keeps its own place in the order, so it is never merged.
    public static bool Merges(DrawBatch batch, int vertexLimit) =>
        batch.mesh.Positions.Length <= vertexLimit && batch.mesh.Parts.Count == 0 && batch.material.depthTested;

    public void Clear()
    {
        chunks.Clear();
        vertexCount = indexCount = 0;
    }

    /// <summary>Appends every instance of the batch, starting a new chunk where the current one would overflow.</summary>
    public void Add(DrawBatch batch)
    {
        var mesh = batch.mesh;
        var n = mesh.Positions.Length;
        if (n == 0 || batch.count == 0) return;
        if (n > ChunkVertices || mesh.Indices.Length > ChunkIndices) throw new ArgumentException($"{mesh.Name} has more vertices than one chunk holds", nameof(batch));
        var tint = Tinted(mesh, batch.material);
        var source = mesh.Indices;
        for (var i = 0; i < batch.count; i++)
        {
            if (chunks.Count == 0 || chunks[^1].vertexCount + n > ChunkVertices || chunks[^1].indexCount + source.Length > ChunkIndices)
                chunks.Add(new MergedChunk(vertexCount, 0, indexCount, 0));
            var chunk = chunks[^1];
            Reserve(n, source.Length);
            ref readonly var m = ref batch.transforms[i];
            var p = positions.AsSpan(vertexCount, n);
            var q = normals.AsSpan(vertexCount, n);
            var meshPositions = mesh.Positions;
            var meshNormals = mesh.Normals;
            for (var v = 0; v < n; v++)
            {
                p[v] = Vector3.Transform(meshPositions[v], m);
                q[v] = Vector3.TransformNormal(meshNormals[v], m);
            }
            tint.CopyTo(colors.AsSpan(vertexCount, n));
            var first = (ushort)chunk.vertexCount;
            var into = indices.AsSpan(indexCount, source.Length);
            for (var k = 0; k < source.Length; k++) into[k] = (ushort)(source[k] + first);
            vertexCount += n;
            indexCount += source.Length;
            chunks[^1] = chunk with { vertexCount = chunk.vertexCount + n, indexCount = chunk.indexCount + source.Length };
        }
    }

    private uint[] Tinted(Mesh mesh, Material material)
    {
        var t = material.color;
        // A material's colour may be changed after it was first drawn.
        if (tinted.TryGetValue((mesh.Id, material.Id), out var known) && known.tint == t) return known.colors;
        // A merged run draws many materials with one call, so the material's colour goes into the vertices.
        var colours = new uint[mesh.Colors.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            var c = mesh.Colors[i];
            colours[i] = Byte(c.r * t.r) | Byte(c.g * t.g) << 8 | Byte(c.b * t.b) << 16 | Byte(c.a * t.a) << 24;
        }
        tinted[(mesh.Id, material.Id)] = (t, colours);
        return colours;
    }

    /// <summary>Lets go of the colours kept for meshes no longer drawn.</summary>
    public void Forget(Mesh mesh)
    {
        foreach (var key in tinted.Keys.Where(k => k.mesh == mesh.Id).ToList()) tinted.Remove(key);
    }

    private static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Reserve(int vertices, int count)
    {
        if (vertexCount + vertices > positions.Length)
        {
            var size = (int)BitOperations.RoundUpToPowerOf2((uint)(vertexCount + vertices));
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref colors, size);
        }
        if (indexCount + count > indices.Length) Array.Resize(ref indices, (int)BitOperations.RoundUpToPowerOf2((uint)(indexCount + count)));
    }
}
