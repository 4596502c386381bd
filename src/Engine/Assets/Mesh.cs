using System.Numerics;

namespace Piper.Engine.Assets;

/// <summary>
/// An indexed triangle mesh built in code. Vertex colours let one mesh carry several
/// flat-shaded parts (skin, shirt, trousers) under a single material, so a crowd draws
/// in one call. The renderer uploads a mesh once and keys its GPU copy on <see cref="Id"/>.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color4[] Colors { get; }
    public ushort[] Indices { get; }

    /// <summary>A cheaper stand-in drawn when the mesh is far from the camera; may be null.</summary>
    public Mesh? Coarse { get; set; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color4[] colors, ushort[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have one entry per vertex");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices must form whole triangles");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"index {i} is past the {positions.Length} vertices");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public override string ToString() => $"Mesh {Name} ({TriangleCount} triangles)";
}
