/*
 * Checks the navigation grid's queries: which cells are open, clamping and snapping blocked
 * points, lines of sight, moves, regions and refused layouts. Some tests use hand-worked points
 * around a simple layout; others compare the grid with a slower, independent calculation over a
 * random city. NavCities supplies a city from -100 to 100 on both axes, by default with radius 0.5
 * and cell size 1, so cell edges fall on whole numbers. Random generators have fixed seeds, so a
 * failing case comes up again on the next run. Each test builds its own grid and shares only the
 * static layouts.
 */
using System.Numerics;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

public class NavGridTests
{
    /// <summary>
    /// With the default radius this grows to 9.5..20.5 on both axes. Any cell the growth reaches is
    /// blocked whole, so with unit cells the blocked square runs from 9 to 21.
    /// </summary>
    private static readonly NavRect[] OneBuilding = { new(10, 10, 20, 20) };

    /// <summary>
    /// Blocking goes by whole cells, not by exact distance: x = 9.1 is blocked although the grown
    /// edge is at 9.5, because both share the cell 9..10. The outer wall works the same way
    /// inwards, closing the cells -100..-99 and 99..100. Points off the grid and NaN count as not
    /// walkable rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(8.9f, 15f, true)]     // left of the building, beyond its grown edge
    [InlineData(9.1f, 15f, false)]    // in the cell the half-unit growth reaches
    [InlineData(15f, 15f, false)]     // inside
    [InlineData(20.9f, 15f, false)]
    [InlineData(21.05f, 15f, true)]
    [InlineData(-99.6f, 0f, false)]   // against the outer wall
    [InlineData(-98.9f, 0f, true)]
    [InlineData(99.5f, 0f, false)]
    [InlineData(100.5f, 0f, false)]   // outside the city
    [InlineData(float.NaN, 0f, false)]
    public void Buildings_and_the_outer_wall_are_grown_by_the_radius(float x, float z, bool open)
    {
        var grid = NavCities.Grid(OneBuilding);
        Assert.Equal(open, grid.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Without_a_radius_only_the_building_itself_blocks()
    {
        var grid = NavCities.Grid(OneBuilding, radius: 0);
        Assert.True(grid.IsWalkable(new Vector3(9.9f, 0, 15)));
        Assert.False(grid.IsWalkable(new Vector3(10.1f, 0, 15)));
        Assert.True(grid.IsWalkable(new Vector3(-99.9f, 0, 0)));
        // The building covers exactly 10 by 10 unit cells. With no radius, cells that only share
        // an edge with it, and those along the city's border, stay open.
        Assert.Equal(200 * 200 - 100, grid.WalkableCellCount);
    }

    /// <summary>
    /// A clamped point lands 0.001 inside the open cell rather than on its edge, since an edge
    /// coordinate could belong to the blocked neighbour: from x = 9.2 the nearest open cell ends at
    /// 9, giving 8.999. An axis that needs no correction keeps its value, and height passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(9.2f, 15.4f, 8.999f, 15.4f)]     // just inside: pushed out the near side
    [InlineData(150f, 30.4f, 98.999f, 30.4f)]    // east of the city: pulled in past the wall
    [InlineData(-300f, -300f, -98.999f, -98.999f)]
    [InlineData(5f, 5f, 5f, 5f)]                // already walkable: untouched
    public void Clamping_moves_a_point_to_the_nearest_walkable_place(float x, float z, float ex, float ez)
    {
        var grid = NavCities.Grid(OneBuilding);
        var q = grid.ClampToWalkable(new Vector3(x, 2.5f, z));
        Assert.Equal(ex, q.X, 3);
        Assert.Equal(ez, q.Z, 3);
        Assert.Equal(2.5f, q.Y);
        Assert.True(grid.IsWalkable(q));
    }

    [Fact]
    public void Clamping_finds_the_same_distance_as_checking_every_cell()
    {
        var buildings = NavCities.Blocks();
        var grid = NavCities.Grid(buildings);
        var rng = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // Coordinates span -130 to 130, so points fall in streets, inside buildings and up to
            // 30 units outside the city.
            var p = new Vector3(rng.NextSingle() * 260 - 130, 0, rng.NextSingle() * 260 - 130);
            var q = grid.ClampToWalkable(p);
            Assert.True(grid.IsWalkable(q), $"{p} clamped to blocked {q}");
            double best = double.MaxValue;
            for (int z = 0; z < grid.Depth; z++)
                for (int x = 0; x < grid.Width; x++)
                    if (grid.IsCellWalkable(x, z))
                    {
                        // Distance from the point to the cell's square along one axis: zero when
                        // the point lies between the cell's two sides, otherwise the gap to the
                        // nearer side. The -100 and the +1 assume the default area and unit cells.
                        double dx = Math.Max(0, Math.Max(-100 + x - p.X, p.X - (-100 + x + 1)));
                        double dz = Math.Max(0, Math.Max(-100 + z - p.Z, p.Z - (-100 + z + 1)));
                        best = Math.Min(best, Math.Sqrt(dx * dx + dz * dz));
                    }
            // Only distances are compared, because two cells can be equally near. The tolerance
            // leaves room for the small inset from the cell edge and for float rounding.
            Assert.True(Math.Abs(Vector3.Distance(p, q) - best) < 0.01, $"{p}: clamped {Vector3.Distance(p, q)} away, nearest cell {best}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 0f, true)]         // open ground
    [InlineData(0f, 15f, 30f, 15f, false)]      // straight through the building
    [InlineData(9.5f, 5f, 9.5f, 25f, false)]    // grazing its grown side
    [InlineData(8.5f, 5f, 8.5f, 25f, true)]
    [InlineData(3.2f, 3.7f, 3.4f, 3.1f, true)]  // inside one cell
    [InlineData(0f, 0f, 120f, 0f, false)]       // ends outside the city
    public void Line_of_sight_follows_the_cells(float ax, float az, float bx, float bz, bool clear)
    {
        var grid = NavCities.Grid(OneBuilding);
        Assert.Equal(clear, grid.LineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
        // The same line walked backwards must give the same answer.
        Assert.Equal(clear, grid.LineOfSight(new Vector3(bx, 0, bz), new Vector3(ax, 0, az)));
    }

    [Fact]
    public void Line_of_sight_does_not_squeeze_between_cells_meeting_at_a_corner()
    {
        // The blocked cells 0..1 and 1..2 touch only at (1, 1). The first line joins the two open
        // cells beside them and passes exactly through that point, so it must be refused; the
        // second runs down an open column next to them.
        var grid = NavCities.Grid(new NavRect[] { new(0, 0, 1, 1), new(1, 1, 2, 2) }, radius: 0);
        Assert.False(grid.LineOfSight(new Vector3(0.5f, 0, 1.5f), new Vector3(1.5f, 0, 0.5f)));
        Assert.True(grid.LineOfSight(new Vector3(-0.5f, 0, 1.5f), new Vector3(-0.5f, 0, -0.5f)));
    }

    [Fact]
    public void A_clear_line_never_crosses_a_blocked_cell()
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var rng = new Random(11);
        int clear = 0;
        for (int i = 0; i < 2000; i++)
        {
            var a = new Vector3(rng.NextSingle() * 196 - 98, 0, rng.NextSingle() * 196 - 98);
            var b = a + new Vector3(rng.NextSingle() * 40 - 20, 0, rng.NextSingle() * 40 - 20);
            bool los = grid.LineOfSight(a, b);
            bool anyBlocked = false, nearCorner = false;
            // Samples lie at most 0.005 apart, and the extra two keep the count above zero when
            // both ends coincide.
            int samples = (int)(Vector3.Distance(a, b) / 0.005f) + 2;
            for (int s = 0; s <= samples; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)samples);
                anyBlocked |= !grid.IsWalkable(p);
                // A line can clip the tip of a blocked cell between two samples. A blocked answer
                // without any blocked sample is therefore accepted only if the line passes within
                // 0.01 of a cell corner on both axes.
                nearCorner |= Math.Abs(p.X - MathF.Round(p.X)) < 0.01f && Math.Abs(p.Z - MathF.Round(p.Z)) < 0.01f;
            }
            if (los) clear++;
            Assert.False(los && anyBlocked, $"{a} to {b} reported clear but crosses a blocked cell");
            Assert.False(!los && !anyBlocked && !nearCorner, $"{a} to {b} reported blocked but every point is open");
        }
        // Both answers must turn up often, or one of the two checks above would hardly be
        // exercised.
        Assert.InRange(clear, 200, 1800);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void Snapping_keeps_open_points_and_moves_the_rest_into_the_nearest_open_cell_of_their_own(float cell)
    {
        var grid = NavCities.Grid(NavCities.Blocks(), cell: cell);
        var rng = new Random(9);
        int kept = 0, moved = 0, offGrid = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Some points far off the grid, most over it, many of those inside buildings.
            float reach = i % 10 == 0 ? 1e6f : 115;
            var p = new Vector3((rng.NextSingle() * 2 - 1) * reach, 1.5f, (rng.NextSingle() * 2 - 1) * reach);
            Vector3 expected;
            if (grid.IsWalkable(p))
            {
                expected = p;
                kept++;
            }
            else
            {
                if (!grid.TryGetCell(p, out _, out _)) offGrid++;
                // The cell under the point, brought onto the grid's edge when it lies off it.
                int cx = Math.Clamp((int)Math.Floor((p.X - (double)grid.Bounds.MinX) / cell), 0, grid.Width - 1);
                int cz = Math.Clamp((int)Math.Floor((p.Z - (double)grid.Bounds.MinZ) / cell), 0, grid.Depth - 1);
                // The search starts from the centre of the point's cell, not from the point
                // itself, so all points in one blocked cell share the same target cell. Only the
                // final place within that cell depends on the point. This is where snapping can
                // differ from clamping, which measures from the point.
                var (nx, nz) = grid.IsCellWalkable(cx, cz) ? (cx, cz) : grid.NearestWalkableCell(grid.CellCenter(cx, cz));
                expected = grid.ClosestPointInCell(nx, nz, p);
                moved++;
            }
            // Compared exactly, without a tolerance, so snapping must arrive at the very same
            // floats.
            Assert.Equal(expected, grid.SnapToWalkable(p));
            Assert.Equal(expected, grid.SnapToWalkable(p));   // again, from what the first one kept
            Assert.True(grid.IsWalkable(expected), $"{p} snapped to blocked {expected}");
        }
        Assert.True(kept > 500 && moved > 500 && offGrid > 200, $"{kept} kept, {moved} moved, {offGrid} off the grid");
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            Assert.Throws<ArgumentException>(() => grid.SnapToWalkable(new Vector3(bad, 0, 0)));
            Assert.Throws<ArgumentException>(() => grid.SnapToWalkable(new Vector3(0, 0, bad)));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]   // a cell size whose inverse is not exact
    public void A_move_is_allowed_from_a_blocked_start_or_along_a_clear_line(float cell)
    {
        var grid = NavCities.Grid(NavCities.Blocks(), cell: cell);
        var rng = new Random(5);
        int fromBlocked = 0, clear = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Reaching past the outer wall puts some starts and ends off the grid.
            var a = new Vector3(rng.NextSingle() * 210 - 105, 0, rng.NextSingle() * 210 - 105);
            var b = a + new Vector3(rng.NextSingle() * 8 - 4, 0, rng.NextSingle() * 8 - 4);
            // A blocked start may move anywhere, even into another blocked cell or off the grid,
            // so that something stuck can get out. From an open start the whole line must be
            // clear.
            bool expected = !grid.IsWalkable(a) || grid.LineOfSight(a, b);
            Assert.Equal(expected, grid.CanMove(a, b));
            if (!grid.IsWalkable(a)) fromBlocked++;
            else if (expected) clear++;
        }
        Assert.True(fromBlocked > 100 && clear > 100, $"{fromBlocked} blocked starts, {clear} clear lines");
    }

    [Fact]
    public void A_walled_off_courtyard_is_its_own_region()
    {
        // Four walls form a closed ring. Grown by the radius, they block cells out to 11 and in to
        // 7 on each side, leaving the courtyard cut off from the streets.
        var walls = new NavRect[] { new(-10, -10, 10, -8), new(-10, 8, 10, 10), new(-10, -8, -8, 8), new(8, -8, 10, 8) };
        var grid = NavCities.Grid(walls);
        var inside = new Vector3(-3, 0, 0.5f);
        var outside = new Vector3(-50, 0, 0);

        Assert.Equal(2, grid.RegionCount);
        Assert.NotEqual(grid.RegionAt(inside), grid.RegionAt(outside));
        // Region 0 marks blocked cells; open regions are numbered from 1, so with two regions the
        // number 3 used below is out of range.
        Assert.Equal(0, grid.RegionAt(new Vector3(-9, 0, 0)));   // in the wall

        var (x, z) = grid.NearestWalkableCell(inside, grid.RegionAt(outside));
        Assert.Equal(grid.RegionAt(outside), grid.RegionOf(x, z));
        // From x = -3 the open ground to the west begins 8 units away at -11, against 10 or more
        // on the other sides. The first open column there is -12..-11, with its centre at -11.5.
        Assert.Equal(-11.5f, grid.CellCenter(x, z).X);   // just outside the west wall, the nearest side
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.NearestWalkableCell(inside, 3));
    }

    /// <summary>
    /// Each row holds the constructor's arguments and a piece of the message expected. Obstacles
    /// are named by their index in the array, and the last row would need 20,000 by 20,000 cells.
    /// </summary>
    public static TheoryData<NavRect, NavRect[], float, float, string> BadGrids => new()
    {
        { new(10, 0, -10, 5), Array.Empty<NavRect>(), 0.5f, 1f, "walkable area" },
        { NavCities.Area, Array.Empty<NavRect>(), 0.5f, 0f, "cell size" },
        { NavCities.Area, Array.Empty<NavRect>(), -1f, 1f, "radius" },
        { NavCities.Area, new NavRect[] { new(0, 0, 5, 5), new(0, float.NaN, 5, 5) }, 0.5f, 1f, "obstacle 1" },
        { NavCities.Area, new NavRect[] { new(5, 0, 0, 5) }, 0.5f, 1f, "obstacle 0" },
        { NavCities.Area, new NavRect[] { new(-200, -200, 200, 200) }, 0.5f, 1f, "no walkable cell" },
        { NavCities.Area, Array.Empty<NavRect>(), 0.5f, 0.01f, "larger cells" },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void A_bad_layout_is_refused_with_the_reason(NavRect area, NavRect[] obstacles, float radius, float cell, string reason)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        var e = Assert.ThrowsAny<ArgumentException>(() => new NavGrid(area, obstacles, radius, cell));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Clamping_refuses_a_point_that_is_not_a_number()
    {
        var grid = NavCities.Grid(OneBuilding);
        // IsWalkable answers false for NaN, but clamping has no nearest place to return and must
        // throw.
        Assert.Throws<ArgumentException>(() => grid.ClampToWalkable(new Vector3(float.NaN, 0, 0)));
    }

    // Cells are found by multiplying with the inverse size where that is exact; every size must
    // still put a point in the cell plain division puts it in, right at the cell edges, where
    // multiplying by an inexact inverse does land in the neighbouring cell now and then.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.9f, true)]
    [InlineData(0.45f, true)]
    public void A_point_falls_in_the_cell_dividing_by_the_cell_size_gives(float cell, bool inverseSlips)
    {
        var grid = NavCities.Grid(OneBuilding, cell: cell);
        double min = NavCities.Area.MinX, inverse = 1.0 / cell;
        int slips = 0;
        for (int k = 0; k <= grid.Width; k++)
        {
            float edge = (float)(min + k * (double)cell);
            // The edge itself and the two nearest floats on either side, where a rounding error
            // would change the cell.
            foreach (var x in new[] { float.BitDecrement(float.BitDecrement(edge)), float.BitDecrement(edge), edge, float.BitIncrement(edge), float.BitIncrement(float.BitIncrement(edge)) })
            {
                double gx = (x - min) / cell;
                if ((int)Math.Floor(gx) != (int)Math.Floor((x - min) * inverse)) slips++;
                var p = new Vector3(x, 0, NavCities.Area.MinZ + 0.5f * cell);
                // The first edge also yields points just below the area. Casting their slightly
                // negative quotient to int would give cell 0, so they must be ruled out before the
                // cells are compared.
                bool inside = gx >= 0 && gx < grid.Width;
                Assert.Equal(inside, grid.TryGetCell(p, out int cx, out _));
                if (inside) Assert.Equal((int)gx, cx);
            }
        }
        // Confirms that the sizes marked true really do expose the rounding error at these points;
        // without it the test could pass without ever meeting a hard case.
        Assert.Equal(inverseSlips, slips > 0);
    }
}
