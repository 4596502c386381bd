using System.Numerics;
using Raylib_cs;
using PiperMesh = Piper.Engine.Assets.Mesh;

namespace Piper.Desktop.Rendering;

/// <summary>GPU copies of Piper meshes, uploaded the first time each is drawn and kept by id.</summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry(Mesh gpu)
    {
        public readonly Mesh gpu = gpu;
        public bool instanced;
    }

    private readonly Dictionary<int, Entry> uploaded = new();

    public int Count => uploaded.Count;

    public Mesh Get(PiperMesh mesh) => EntryOf(mesh).gpu;

    private Entry EntryOf(PiperMesh mesh)
    {
        if (uploaded.TryGetValue(mesh.Id, out var entry)) return entry;
        entry = new Entry(Upload(mesh));
        uploaded.Add(mesh.Id, entry);
        return entry;
    }

    /// <summary>
    /// Binds the mesh's vertex array for an instanced draw whose matrices start at instance
    /// <paramref name="first"/> of <paramref name="buffer"/>, read at <paramref name="location"/>.
    /// All of a frame's instances share one buffer filled once: software GL charges dearly for
    /// a buffer changed between draws from other arrays, and raylib's own instanced call makes and
    /// frees a buffer every time. Leaves the array bound for the draw.
    /// </summary>
    public Mesh BindInstanced(PiperMesh mesh, uint buffer, int first, int location)
    {
        var entry = EntryOf(mesh);
        Rlgl.EnableVertexArray(entry.gpu.VaoId);
        if (!entry.instanced)
        {
            for (var column = 0; column < 4; column++)
            {
                Rlgl.EnableVertexAttribute((uint)(location + column));
                Rlgl.SetVertexAttributeDivisor((uint)(location + column), 1);
            }
            entry.instanced = true;
        }
        Rlgl.EnableVertexBuffer(buffer);
        for (var column = 0; column < 4; column++)
            Rlgl.SetVertexAttribute((uint)(location + column), 4, FloatType, false, MatrixBytes, first * MatrixBytes + column * 16);
        return entry.gpu;
    }

    public const int MatrixBytes = 64;
    private const int FloatType = 0x1406; // GL_FLOAT

    private static unsafe Mesh Upload(PiperMesh source)
    {
        var gpu = new Mesh(source.Positions.Length, source.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        source.Positions.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        source.Normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
        source.Indices.AsSpan().CopyTo(gpu.IndicesAs<ushort>());
        var colors = gpu.ColorsAs<Color>();
        for (var i = 0; i < source.Colors.Length; i++) colors[i] = Colors.ToRaylib(source.Colors[i]);
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Frees one mesh's GPU copy, for meshes a scene built and threw away.</summary>
    public void Forget(PiperMesh mesh)
    {
        if (uploaded.Remove(mesh.Id, out var entry)) Unload(entry);
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values) Unload(entry);
        uploaded.Clear();
    }

    private static void Unload(Entry entry) => Raylib.UnloadMesh(entry.gpu);
}

internal static class Colors
{
    public static Color ToRaylib(Piper.Engine.Assets.Color4 c) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector3 Rgb(Piper.Engine.Assets.Color4 c) => new(c.r, c.g, c.b);
}
