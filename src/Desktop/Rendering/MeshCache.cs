using System.Numerics;
using Raylib_cs;
using PiperMesh = Piper.Engine.Assets.Mesh;

namespace Piper.Desktop.Rendering;

/// <summary>GPU copies of Piper meshes, uploaded the first time each is drawn and kept by id.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, Mesh> uploaded = new();

    public int Count => uploaded.Count;

    public Mesh Get(PiperMesh mesh)
    {
        if (uploaded.TryGetValue(mesh.Id, out var gpu)) return gpu;
        gpu = Upload(mesh);
        uploaded.Add(mesh.Id, gpu);
        return gpu;
    }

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
        if (uploaded.Remove(mesh.Id, out var gpu)) Raylib.UnloadMesh(gpu);
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values) Raylib.UnloadMesh(gpu);
        uploaded.Clear();
    }
}

internal static class Colors
{
    public static Color ToRaylib(Piper.Engine.Assets.Color4 c) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Vector3 Rgb(Piper.Engine.Assets.Color4 c) => new(c.r, c.g, c.b);
}
