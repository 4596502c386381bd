/*
 * Add moves each mesh into world space and appends it to shared vertex and index lists. When the
 * next mesh would not fit, Flush first turns those lists into a finished Mesh. Finish flushes the
 * remainder and hands over the results. A mesh is never split between outputs, so one offset
 * serves all its indices.
 */
using System.Numerics;

namespace Piper.Engine.Assets;

/// <summary>
/// Bakes many placed meshes into a few big ones, so a whole city block costs one draw call.
/// Each output stays within the 16-bit index limit.
/// </summary>
public sealed class MeshMerge
{
    private const int MaxVertices = 65535;
    private readonly string name;
    private readonly List<Mesh> done = new();
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color4> colors = new();
    private readonly List<ushort> indices = new();

    public MeshMerge(string name) => this.name = name;

    public void Add(Mesh mesh, in Matrix4x4 world, Color4? tint = null)
    {
        if (mesh.Positions.Length > MaxVertices) throw new ArgumentException($"{mesh.Name} alone is past the vertex limit");
        // Must run before start is read: with 65000 vertices held, 600 more would pass 65535, so
        // the new mesh begins at 0.
        if (positions.Count + mesh.Positions.Length > MaxVertices) Flush();
        var normalMatrix = world;
        normalMatrix.Translation = Vector3.Zero;
        var start = positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], world));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            // Normalising a zero vector would give NaN, so such a normal points up.
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = mesh.Colors[i];
            colors.Add(tint is { } t ? new Color4(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a) : c);
        }
        // The sum is at most 65534, so the cast loses nothing.
        foreach (var idx in mesh.Indices) indices.Add((ushort)(start + idx));
    }

    /// <summary>The merged meshes; the builder is empty afterwards.</summary>
    public List<Mesh> Finish()
    {
        Flush();
        // Copied because done is cleared next, which would empty the caller's list too.
        var result = new List<Mesh>(done);
        done.Clear();
        return result;
    }

    private void Flush()
    {
        if (positions.Count == 0) return;
        done.Add(new Mesh($"{name}#{done.Count}", positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray()));
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
