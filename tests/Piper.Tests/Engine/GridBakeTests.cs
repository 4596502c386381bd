/*
 * Checks how GridBake merges many meshes into a few, whose parts are sorted by facing and grid
 * cell. A mesh added as spread is cut along the cell lines, while others go whole into the cell
 * under their centre. Tests add shapes, call Finish and measure the result through the triangle
 * and area helpers. The last test turns to Mesh itself and the part ranges it accepts.
 */
using System.Numerics;
using Piper.Engine.Assets;

namespace Piper.Tests.Engine;

public class GridBakeTests
{
    /// <summary>
    /// Two triangles share the diagonal from corner 0 to corner 2. Their winding gives a cross
    /// product along +Y, in agreement with the normals; reversing the index order would turn the
    /// geometry face down.
    /// </summary>
    private static Mesh Quad(float size, Color4 color)
    {
        // Flat on the ground, facing up, corners at 0 and size.
        var p = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, size), new Vector3(size, 0, size), new Vector3(size, 0, 0) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new[] { color, color, color, color };
        return new Mesh("quad", p, n, c, new ushort[] { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>
    /// A cube around the origin that reaches half in each direction: six faces, 12 triangles.
    /// </summary>
    private static Mesh Box(float half)
    {
        var b = new Piper.Game.Content.Art.MeshBuilder();
        b.Paint(Color4.White);
        b.Box(new Vector3(-half), new Vector3(half));
        return b.Build("box");
    }

    /// <summary>
    /// Reads the indices three at a time, over the whole mesh when part is null and otherwise over
    /// that part's range, where the end is firstIndex plus indexCount.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh m, MeshPart? part = null)
    {
        var first = part?.firstIndex ?? 0;
        var end = part is { } p ? p.firstIndex + p.indexCount : m.Indices.Length;
        for (var i = first; i < end; i += 3)
            yield return (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
    }

    /// <summary>
    /// Half the length of the cross product of two edges. Half of the 34 by 34 quad gives 1156 / 2
    /// = 578.
    /// </summary>
    private static float Area((Vector3 a, Vector3 b, Vector3 c) t) => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2;

    [Fact]
    public void Spread_ground_is_cut_along_the_cell_lines_without_losing_area_or_opening_cracks()
    {
        // Three cells a side, with lines at 10 and 20. The quad added below is moved by -2 and so
        // runs from -2 to 32, past the grid on all four sides.
        var bake = new GridBake("g", 0, 0, 30, 30, 10);
        // Off the grid's corner too: the outer cells reach past the edge, so nothing is lost.
        bake.Add(Quad(34, new Color4(0.2f, 0.4f, 0.6f)), Matrix4x4.CreateTranslation(-2, 0, -2), spread: true);
        var mesh = Assert.Single(bake.Finish());

        // The cut pieces must add up to the uncut quad, 1156, within two decimals. An overlap
        // would raise the sum and a gap would lower it.
        Assert.Equal(34f * 34f, Triangles(mesh).Sum(Area), 2);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color4(0.2f, 0.4f, 0.6f), c));
        // Nine cells with one facing make nine parts.
        Assert.Equal(9, mesh.Parts.Count);
        foreach (var part in mesh.Parts)
        {
            Assert.Equal(Vector3.UnitY, part.facing);
            // Each part keeps to one cell (the outer ones run on past the grid's edge).
            var size = part.boundsMax - part.boundsMin;
            // An outer cell is 10 wide and takes in the 2 beyond the edge, hence 12, with a little
            // room for rounding.
            Assert.True(size.X <= 12.001f && size.Z <= 12.001f, $"part spans {size}");
        }
        // Where a cut line crosses the quad's diagonal, the triangles on both sides share the very
        // same vertex: every point on a cut line is used by the parts on either side of it.
        foreach (var line in new[] { 10f, 20f })
        {
            // The comparison is exact, so cutting must put vertices precisely on the line. A point
            // slightly off would drop out of one side's set and show as a crack.
            var onLine = mesh.Positions.Where(p => p.X == line).ToArray();
            var leftParts = mesh.Parts.Where(p => p.boundsMax.X == line).ToArray();
            var rightParts = mesh.Parts.Where(p => p.boundsMin.X == line).ToArray();
            var fromLeft = leftParts.SelectMany(p => Triangles(mesh, p)).SelectMany(t => new[] { t.a, t.b, t.c }).Where(v => v.X == line).ToHashSet();
            var fromRight = rightParts.SelectMany(p => Triangles(mesh, p)).SelectMany(t => new[] { t.a, t.b, t.c }).Where(v => v.X == line).ToHashSet();
            Assert.NotEmpty(onLine);
            // Sets have no order, so both sides are sorted by Z, the one coordinate that varies
            // along a line on flat ground.
            Assert.Equal(fromLeft.OrderBy(v => v.Z), fromRight.OrderBy(v => v.Z));
        }
    }

    [Fact]
    public void Compact_meshes_go_whole_into_the_cell_under_their_centre_grouped_by_facing()
    {
        // The first box spans 8 to 20 in X and Z and crosses the line at 10, but its centre at 14
        // puts it in cell (1, 1). The second has its centre at (25, 5), in cell (2, 0).
        var bake = new GridBake("b", 0, 0, 30, 30, 10);
        // Centre in cell (1, 1) but reaching over its edges: not cut.
        bake.Add(Box(6), Matrix4x4.CreateTranslation(14, 6, 14));
        // Turned a quarter: its faces still lie along the axes.
        bake.Add(Box(1), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(25, 1, 5));
        var mesh = Assert.Single(bake.Finish());

        Assert.Equal(24, mesh.TriangleCount);
        // Two boxes in different cells with six facings each make 12 parts, and each face brings
        // two triangles.
        Assert.Equal(12, mesh.Parts.Count);
        Assert.All(mesh.Parts, p => Assert.Equal(2, p.TriangleCount));
        // The large box ends at 20 and the small one starts at 24, so this bound tells them apart.
        var big = mesh.Parts.Where(p => p.boundsMax.X <= 20).ToArray();
        Assert.Equal(6, big.Length);
        Assert.Equal(
            new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }.OrderBy(v => (v.X, v.Y, v.Z)),
            big.Select(p => p.facing).OrderBy(v => (v.X, v.Y, v.Z)));
        // Facing by facing, then cell by cell: the two boxes' parts interleave, and together the
        // parts cover the index list end to end.
        Assert.Equal(mesh.Parts.Select(p => Array.IndexOf(GridBake.Facings, p.facing)), mesh.Parts.Select(p => Array.IndexOf(GridBake.Facings, p.facing)).Order());
        // Each part has to start where the one before it ended, which rules out gaps and overlaps
        // in the index list.
        var next = 0;
        foreach (var p in mesh.Parts)
        {
            Assert.Equal(next, p.firstIndex);
            next += p.indexCount;
        }
        Assert.Equal(mesh.Indices.Length, next);
    }

    [Fact]
    public void A_slanted_face_goes_with_the_mixed_ones_and_a_face_without_area_is_dropped()
    {
        // The first triangle's cross product is (0, 1, -1), a slope, although its stored normals
        // point straight up. The zero facing expected below thus follows from the geometry. The
        // second triangle, 0 0 3, uses one corner twice and has no area.
        var p = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 1), new Vector3(1, 1, 1), new Vector3(2, 0, 0) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var c = new[] { Color4.White, Color4.White, Color4.White, Color4.White };
        var bake = new GridBake("s", -5, -5, 5, 5, 10);
        bake.Add(new Mesh("slope", p, n, c, new ushort[] { 0, 1, 2, 0, 0, 3 }), Matrix4x4.Identity);
        var part = Assert.Single(Assert.Single(bake.Finish()).Parts);
        Assert.Equal(Vector3.Zero, part.facing);
        Assert.Equal(1, part.TriangleCount);
    }

    [Fact]
    public void A_crowded_cell_fills_several_meshes_each_within_the_16_bit_limit()
    {
        // A single cell takes everything: 3000 boxes of 24 vertices are 72,000, more than one mesh
        // can address with 16-bit indices. The boxes differ in height alone, which does not affect
        // the cell.
        var bake = new GridBake("many", 0, 0, 10, 10, 10);
        var box = Box(0.1f); // 24 vertices
        for (var i = 0; i < 3000; i++) bake.Add(box, Matrix4x4.CreateTranslation(5, 0.1f + i * 0.5f, 5));
        var meshes = bake.Finish();
        Assert.True(meshes.Count >= 2);
        Assert.All(meshes, m => Assert.True(m.Positions.Length <= 65535));
        Assert.Equal(3000 * 12, meshes.Sum(m => m.TriangleCount));
        Assert.Equal(meshes.Sum(m => m.TriangleCount), meshes.SelectMany(m => m.Parts).Sum(p => p.TriangleCount));
        // Finish hands over what was collected, so a second call has nothing left to return.
        Assert.Empty(bake.Finish());
    }

    /// <summary>
    /// The first two rows have a bad cell size, the others a minimum equal to the maximum in X or
    /// in Z. NaN needs its own row because it compares false with everything, so a plain test for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 0f)]
    [InlineData(0f, 0f, 10f, 10f, float.NaN)]
    [InlineData(0f, 0f, 0f, 10f, 1f)]
    [InlineData(0f, 5f, 10f, 5f, 1f)]
    public void A_grid_without_a_size_or_an_extent_is_refused(float minX, float minZ, float maxX, float maxZ, float cell)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the message is what ties
        // the failure to the size or the extent.
        var e = Assert.ThrowsAny<ArgumentException>(() => new GridBake("bad", minX, minZ, maxX, maxZ, cell));
        Assert.Matches("cell size|min < max", e.Message);
    }

    /// <summary>
    /// The quad has six indices, so (0, 3) and (3, 3) are its two triangles. The refused ranges run
    /// to index 9, start inside a triangle, and hold nothing.
    /// </summary>
    [Fact]
    public void A_mesh_refuses_parts_that_are_not_whole_triangles_inside_its_indices()
    {
        var quad = Quad(1, Color4.White);
        Mesh With(params MeshPart[] parts) => new("p", quad.Positions, quad.Normals, quad.Colors, quad.Indices, parts);
        Assert.Equal(2, With(new MeshPart(0, 3, default, default, default), new MeshPart(3, 3, default, default, default)).Parts.Count);
        Assert.Throws<ArgumentException>(() => With(new MeshPart(3, 6, default, default, default)));
        Assert.Throws<ArgumentException>(() => With(new MeshPart(1, 3, default, default, default)));
        Assert.Throws<ArgumentException>(() => With(new MeshPart(0, 0, default, default, default)));
    }
}
