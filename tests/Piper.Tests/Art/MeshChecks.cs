/*
 * Shared assertions and comparisons for the art tests. AssertValid walks a mesh in two passes,
 * first over the vertices and then over the triangles, and its messages name the mesh and the
 * offending element. The other helpers measure a mesh or compare two of them for tests that need
 * meshes to rest on the ground or to differ.
 */
using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Tests.Art;

/// <summary>What every mesh the game draws must satisfy, whoever built it.</summary>
internal static class MeshChecks
{
    public static void AssertValid(Mesh m)
    {
        Assert.True(m.TriangleCount > 0, $"{m.Name} has no triangles");
        // 65536 vertices are allowed, since the highest index is then 65535.
        Assert.True(m.Positions.Length <= ushort.MaxValue + 1, $"{m.Name} has {m.Positions.Length} vertices");
        // Checked before the triangle pass, which uses these indices to look up positions and
        // normals.
        foreach (var i in m.Indices) Assert.True(i < m.Positions.Length, $"{m.Name}: index {i} out of range");
        for (var v = 0; v < m.Positions.Length; v++)
        {
            var p = m.Positions[v];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{m.Name}: vertex {v} is {p}");
            Assert.True(MathF.Abs(m.Normals[v].Length() - 1) < 1e-3f, $"{m.Name}: normal {v} has length {m.Normals[v].Length()}");
            // The component-wise minimum equals BoundsMin only if p is below it on no axis; the
            // maximum works likewise. This proves that the bounds contain the vertices, not that
            // they are tight.
            Assert.True(Vector3.Min(p, m.BoundsMin) == m.BoundsMin && Vector3.Max(p, m.BoundsMax) == m.BoundsMax,
                $"{m.Name}: vertex {p} outside bounds {m.BoundsMin}..{m.BoundsMax}");
            var c = m.Colors[v];
            Assert.True(c.r is >= 0 and <= 1 && c.g is >= 0 and <= 1 && c.b is >= 0 and <= 1 && c.a is >= 0 and <= 1, $"{m.Name}: colour {c}");
        }
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var cross = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // The cross product's length is twice the triangle's area. Testing it first also keeps
            // Normalize below from dividing by zero.
            Assert.True(cross.Length() > 1e-7f, $"{m.Name}: triangle {t / 3} is degenerate");
            // Flat shading: the three corners carry the face's own normal, and the winding agrees with it
            // (a culled face would vanish in the game).
            var n = Vector3.Normalize(cross);
            foreach (var k in new[] { a, b, c })
                Assert.True(Vector3.Dot(n, m.Normals[k]) > 0.999f, $"{m.Name}: triangle {t / 3} normal {m.Normals[k]} disagrees with winding {n}");
        }
    }

    /// <summary>Resting on the ground: its lowest point is y = 0.</summary>
    public static void AssertOnGround(Mesh m) =>
        Assert.True(MathF.Abs(m.BoundsMin.Y) < 1e-4f, $"{m.Name} bottom is at y = {m.BoundsMin.Y}");

    public static Vector3 Size(Mesh m) => m.BoundsMax - m.BoundsMin;

    /// <summary>
    /// Compares element by element in order, so one shape with its vertices listed differently
    /// counts as different. Colours and normals are ignored.
    /// </summary>
    public static bool SameGeometry(Mesh x, Mesh y) =>
        x.Positions.AsSpan().SequenceEqual(y.Positions) && x.Indices.AsSpan().SequenceEqual(y.Indices);

    public static bool SameColours(Mesh x, Mesh y) => x.Colors.AsSpan().SequenceEqual(y.Colors);
}
