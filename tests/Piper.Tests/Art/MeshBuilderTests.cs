/*
 * Tests for MeshBuilder, the tool that collects shapes under a current transform and turns them
 * into a Mesh. Each test fills its own builder, calls Build and inspects the resulting positions,
 * normals and indices, often after MeshChecks.AssertValid has passed the mesh as a whole. Several
 * expectations rely on vertices coming out in the order the shapes were added, and on faces not
 * sharing vertices.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Game.Content.Art;

namespace Piper.Tests.Art;

public class MeshBuilderTests
{
    /// <summary>
    /// Scales first, then moves: x = 1 becomes -1 and then 2. A negative scale reverses triangle
    /// winding, so the builder has to compensate to keep faces outward.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
    /// <summary>
    /// The unequal scale after the rotations skews the shape, so normals cannot simply be carried
    /// through the same matrix as positions.
    /// </summary>
    private static readonly Matrix4x4 Tilted = Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateRotationY(2.1f) * Matrix4x4.CreateScale(1, 2, 0.5f);

    /// <summary>
    /// Six shapes under three transforms give 18 cases.
    /// </summary>
    public static TheoryData<string, string> Solids()
    {
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "box", "tapered", "prism", "cone", "funnel", "blob" })
            foreach (var transform in new[] { "none", "mirror", "tilted" })
                data.Add(shape, transform);
        return data;
    }

    /// <summary>
    /// The sizes are uneven and partly off centre, so swapped axes or a lost offset would show. The
    /// cone and the funnel shrink opposite ends to radius 0, where side faces collapse to
    /// triangles.
    /// </summary>
    private static void AddShape(MeshBuilder b, string shape)
    {
        switch (shape)
        {
            case "box": b.Box(new Vector3(-1, 0, -2), new Vector3(1, 1, 2)); break;
            case "tapered": b.TaperedBox(0, 2, new Vector2(0.5f, 0), new Vector2(2, 1), new Vector2(1, 0.6f), new Vector2(0.2f, -0.1f)); break;
            case "prism": b.Prism(Vector3.Zero, 7, 1, 0.6f, 2); break;
            case "cone": b.Prism(Vector3.Zero, 5, 1, 0, 2); break;
            case "funnel": b.Prism(Vector3.Zero, 6, 0, 1, 2); break;
            case "blob": b.Blob(new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_convex_parts_face_outward_under_any_transform(string shape, string transform)
    {
        var b = new MeshBuilder();
        b.transform = transform switch { "mirror" => Mirror, "tilted" => Tilted, _ => Matrix4x4.Identity };
        AddShape(b, shape);
        var m = b.Build(shape);
        MeshChecks.AssertValid(m);
        // For a convex solid the mean of its vertices lies inside, so an outward normal points
        // away from it on each face.
        var centre = m.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / m.Positions.Length;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var faceCentre = (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3;
            // One corner's normal is enough, because AssertValid has already shown that all three
            // agree with the winding.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t]], faceCentre - centre) > 0, $"{shape} face {t / 3} faces inward");
        }
    }

    [Fact]
    public void An_inward_prism_faces_its_axis_and_a_ring_faces_up()
    {
        var b = new MeshBuilder();
        b.Prism(Vector3.Zero, 8, 2, 2, 1, inward: true);
        b.Ring(new Vector3(0, 1, 0), 8, 2.5f, 2);
        var m = b.Build("basin");
        MeshChecks.AssertValid(m);
        // Eight wall sides and eight ring segments, two triangles each, make 32; the inward prism
        // adds no caps.
        Assert.Equal(8 * 2 + 8 * 2, m.TriangleCount);
        // The wall was added first: 8 quads of 4 vertices fill indices 0 to 31, and the ring
        // starts at 32. Swapping the two calls above would break both loops.
        for (var v = 0; v < 32; v++)
        {
            var radial = new Vector3(m.Positions[v].X, 0, m.Positions[v].Z);
            Assert.True(Vector3.Dot(m.Normals[v], radial) < 0, "basin wall faces out");
        }
        for (var v = 32; v < m.Positions.Length; v++) Assert.True(m.Normals[v].Y > 0.999f, "rim does not face up");
    }

    [Fact]
    public void Face_masks_leave_out_only_the_named_faces()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, BoxFaces.NoBottom);
        var m = b.Build("open");
        // A full box has 12 triangles; leaving out the bottom removes 2.
        Assert.Equal(10, m.TriangleCount);
        Assert.DoesNotContain(m.Normals, n => n.Y < -0.5f);
        Assert.Contains(m.Normals, n => n.Y > 0.5f);
    }

    [Fact]
    public void Pushed_transforms_nest_and_restore()
    {
        var b = new MeshBuilder();
        using (b.Push(Matrix4x4.CreateTranslation(10, 0, 0)))
        {
            using (b.Push(Matrix4x4.CreateScale(2)))
                b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
            b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        }
        b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);
        var m = b.Build("t");
        // Each triangle takes three vertices, so indices 1, 4 and 7 are the UnitX corners. The
        // inner push applies first: 1 * 2 + 10 = 12; the other order would give 22.
        Assert.Equal(new Vector3(12, 0, 0), m.Positions[1]);   // scaled, then moved
        Assert.Equal(new Vector3(11, 0, 0), m.Positions[4]);   // moved only
        Assert.Equal(new Vector3(1, 0, 0), m.Positions[7]);    // back to identity
        Assert.Equal(Matrix4x4.Identity, b.transform);
    }

    [Fact]
    public void Ground_rests_the_lowest_point_on_zero()
    {
        var b = new MeshBuilder();
        // Height 1 with its bottom at -0.7: grounding must lift the whole box by 0.7, which puts
        // the top at 1.
        b.Box(new Vector3(0, -0.7f, 0), new Vector3(1, 0.3f, 1));
        b.Ground();
        var m = b.Build("g");
        Assert.Equal(0f, m.BoundsMin.Y, 5);
        Assert.Equal(1f, m.BoundsMax.Y, 5);
    }

    [Fact]
    public void The_vertex_budget_is_enforced_at_exactly_the_ushort_limit()
    {
        var b = new MeshBuilder();
        // Each rectangle adds 4 vertices, and 16384 * 4 = 65536 is the largest count whose last
        // index, 65535, still fits a ushort.
        for (var i = 0; i < 16384; i++) b.FlatRect(i, 0, i + 1, 1);
        Assert.Equal(65536, b.VertexCount);
        var e = Assert.Throws<InvalidOperationException>(() => b.FlatRect(0, 2, 1, 3));
        Assert.Contains("65536", e.Message);
        // The refused rectangle must leave nothing behind: the builder still builds, with 16384 *
        // 2 = 32768 triangles.
        var m = b.Build("full");
        Assert.Equal(65535, m.Indices.Max());
        Assert.Equal(32768, m.TriangleCount);
    }

    [Fact]
    public void Bad_shapes_are_refused_with_a_reason()
    {
        var b = new MeshBuilder();
        // Two points enclose no area, and a prism needs at least three sides.
        Assert.Throws<ArgumentException>(() => b.Polygon([Vector3.Zero, Vector3.UnitX]));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Prism(Vector3.Zero, 2, 1, 1, 1));
        // Both refused calls added nothing, so the builder is still empty and Build refuses too.
        Assert.Throws<InvalidOperationException>(() => b.Build("empty"));
    }
}
