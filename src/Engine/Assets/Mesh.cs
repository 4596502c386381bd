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

    /// <summary>The one animated model this mesh is a key pose of, if any (a renderer may keep pictures of its poses); none when several share it.</summary>
    public SkinnedMesh? Owner { get; internal set; }

    /// <summary>Where this pose stands in its owner's <see cref="SkinnedMesh.AllPoses"/>; -1 without an owner.</summary>
    public int PoseIndex { get; internal set; } = -1;

    internal bool Shared { get; set; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Runs of the index list the renderer may draw or skip one by one; empty for a mesh drawn whole.</summary>
    public IReadOnlyList<MeshPart> Parts { get; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color4[] colors, ushort[] indices, MeshPart[]? parts = null)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("positions, normals and colours must have one entry per vertex");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices must form whole triangles");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"index {i} is past the {positions.Length} vertices");
        foreach (var part in parts ?? [])
            if (part.firstIndex < 0 || part.indexCount <= 0 || part.firstIndex % 3 != 0 || part.indexCount % 3 != 0 || part.firstIndex + part.indexCount > indices.Length)
                throw new ArgumentException($"part at index {part.firstIndex} ({part.indexCount} indices) is not a run of whole triangles inside the {indices.Length} indices");
        Name = name;
        Parts = parts ?? [];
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

/// <summary>
/// A run of whole triangles of a mesh, with the box around them. When every triangle of the run
/// faces the same way, <see cref="facing"/> is that outward normal (an axis), else zero; a run
/// that faces away from the camera from every point of its box cannot show a pixel.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Plain data: its members are read like fields, camelCase.")]
public readonly record struct MeshPart(int firstIndex, int indexCount, Vector3 boundsMin, Vector3 boundsMax, Vector3 facing)
{
    public int TriangleCount => indexCount / 3;
}
