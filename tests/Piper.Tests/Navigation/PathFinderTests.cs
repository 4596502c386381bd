/*
 * Exercises PathFinder on generated city grids and checks its status, path, cost and counters
 * against independent references. Three kinds of reference are used: a plain Dijkstra over the
 * same moves, the same finder with an option switched, and the separate PathFinderAsBefore. A
 * typical test builds a NavGrid through NavCities, draws pairs of ends from a fixed-seed Random,
 * runs both sides with FindPath and compares the results pair by pair. Finders are kept for a
 * whole run on purpose, so state left by one search would show up in the next. Tests of work ahead
 * depend on call order: PrepareAhead first, then AdvanceAhead or WorkAhead, then FindPath.
 */
using System.Numerics;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

public class PathFinderTests
{
    // Plain Dijkstra with the same moves, to hold A* to the true shortest grid path.
    private static float ShortestGridCost(NavGrid grid, Vector3 from, Vector3 to)
    {
        // The results of the two lookups are dropped, so both points must lie on the grid; the
        // callers pass fixed points inside it or points from ClampToWalkable.
        grid.TryGetCell(from, out int sx, out int sz);
        grid.TryGetCell(to, out int tx, out int tz);
        var dist = new float[grid.Width * grid.Depth];
        // Infinity marks a cell not reached yet, so the first cost offered to a cell is lower and
        // gets stored.
        Array.Fill(dist, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        dist[sz * grid.Width + sx] = 0;
        open.Enqueue(sz * grid.Width + sx, 0);
        while (open.TryDequeue(out int n, out float d))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever a cheaper way
            // is found. An older entry then carries a cost above dist[n] and is skipped here.
            if (d > dist[n]) continue;
            int x = n % grid.Width, z = n / grid.Width;
            // Steps never cost less than zero, so the first time the target is taken from the
            // queue its cost is final. Returning when it is merely queued could give a longer way.
            if (x == tx && z == tz) return d;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if ((dx == 0 && dz == 0) || !grid.IsCellWalkable(x + dx, z + dz)) continue;
                    // A diagonal step needs both cells beside it walkable, so a route cannot
                    // squeeze between two blocked cells that touch at a corner. The costs are
                    // comparable only while the finder obeys the same rule.
                    if (dx != 0 && dz != 0 && (!grid.IsCellWalkable(x + dx, z) || !grid.IsCellWalkable(x, z + dz))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1) * grid.CellSize;
                    // Cells are numbered row by row: with Width 200, cell x = 3, z = 2 is 2 * 200
                    // + 3 = 403. The walkable tests come first because x = -1 would otherwise
                    // become the last cell of the row before.
                    int m = (z + dz) * grid.Width + x + dx;
                    if (nd < dist[m])
                    {
                        dist[m] = nd;
                        open.Enqueue(m, nd);
                    }
                }
        }
        // The queue ran dry without meeting the target, so no route joins the two cells.
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Holds each leg to two separate standards: the grid's own line of sight, and the building
    /// rectangles grown by the agent radius, which would expose a mistake in the grid itself. The
    /// path does not contain its start, so the first leg runs from the point passed in. An empty
    /// path passes without a check.
    /// </summary>
    private static void AssertWalkable(NavGrid grid, IReadOnlyList<NavRect> buildings, Vector3 from, IReadOnlyList<Vector3> path)
    {
        var at = from;
        foreach (var p in path)
        {
            Assert.True(grid.LineOfSight(at, p), $"leg {at} to {p} is not clear");
            // Steps 0 to 100 give 101 samples, both ends of the leg included.
            for (int s = 0; s <= 100; s++)
            {
                var q = Vector3.Lerp(at, p, s / 100f);
                Assert.False(NavCities.Touches(buildings, q, grid.AgentRadius), $"leg {at} to {p} touches a building at {q}");
            }
            at = p;
        }
    }

    [Fact]
    public void A_path_out_of_a_U_goes_round_its_open_end()
    {
        var grid = NavCities.Grid(NavCities.UShape);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();
        var start = new Vector3(0, 0, 0);
        var goal = new Vector3(0, 0, 20);

        Assert.Equal(PathStatus.Found, finder.FindPath(start, goal, path));

        AssertWalkable(grid, NavCities.UShape, start, path);
        Assert.Equal(goal, path[^1]);
        Assert.InRange(path.Count, 3, 6);
        Assert.Contains(path, p => p.Z < -10);     // it really left through the opening
        float length = NavCities.Length(start, path);
        // Getting below z = -10 and back up to 20 takes 10 + 30 = 40 units along Z alone, and the
        // sideways part comes on top. The upper bound holds because smoothing may only shorten the
        // grid route.
        Assert.InRange(length, 45f, ShortestGridCost(grid, start, goal) + 0.01f);
        // LastSearchCost is the cost over grid cells, not the length of the smoothed path, so it
        // is compared with Dijkstra to three decimals.
        Assert.Equal(ShortestGridCost(grid, start, goal), finder.LastSearchCost, 3);
    }

    /// <summary>
    /// The same seed gives the same 400 rectangles, which lets a test build the grid and check
    /// paths against one list. They may overlap, and can enclose walkable pockets.
    /// </summary>
    private static List<NavRect> Clutter(int seed)
    {
        var rng = new Random(seed);
        var list = new List<NavRect>();
        for (int i = 0; i < 400; i++)
        {
            // Corners are whole numbers from -95 to 94 and sides are 1 to 4 long, so no rectangle
            // reaches beyond 98.
            float x = MathF.Floor(rng.NextSingle() * 190 - 95), z = MathF.Floor(rng.NextSingle() * 190 - 95);
            list.Add(new NavRect(x, z, x + 1 + rng.Next(4), z + 1 + rng.Next(4)));
        }
        return list;
    }

    /// <summary>
    /// The flag is handed to jumpPoints, so both ways of searching are held to the same shortest
    /// cost.
    /// </summary>
    public static TheoryData<string, bool> Layouts => new()
    {
        { "blocks", true }, { "blocks", false },
        { "clutter", true }, { "clutter", false },
        { "fine blocks", true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Searches_are_shortest_and_clear_with_one_reused_finder(string layout, bool jumps)
    {
        var buildings = layout == "clutter" ? Clutter(4) : NavCities.Blocks(layout == "blocks" ? 7 : 21);
        // Clutter without growth leaves many cells that touch only at corners.
        var grid = layout switch
        {
            "clutter" => NavCities.Grid(buildings, radius: 0),
            "fine blocks" => NavCities.Grid(buildings, radius: 0.4f, cell: 0.5f),
            _ => NavCities.Grid(buildings),
        };
        // With the straight shortcut on, pairs in clear view would skip the search and leave no
        // search cost to compare.
        var finder = new PathFinder(grid) { straightShortcut = false, jumpPoints = jumps };
        var path = new List<Vector3>();
        var rng = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            var a = grid.ClampToWalkable(new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100));
            var b = grid.ClampToWalkable(new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100));
            // Ends in different regions have no route between them and could not give Found, so
            // such pairs are passed over.
            if (grid.RegionAt(a) != grid.RegionAt(b)) continue;

            Assert.Equal(PathStatus.Found, finder.FindPath(a, b, path));

            float best = ShortestGridCost(grid, a, b);
            // The two searches may add the same steps in another order, and float sums then differ
            // slightly. The allowance grows with the cost: for a shortest cost of 200 it is 0.02 +
            // 0.001 = 0.021.
            Assert.True(Math.Abs(finder.LastSearchCost - best) < 1e-4f * best + 1e-3f, $"{a} to {b}: cost {finder.LastSearchCost}, shortest {best}");
            // Grid cost runs from cell centre to cell centre, while the path joins the real
            // points. Each end may lie up to half a cell diagonal, about 0.71 cells, from its
            // centre; two ends make 1.42, just within the 1.5 allowed.
            Assert.True(NavCities.Length(a, path) <= best + 1.5f * grid.CellSize, $"{a} to {b}: smoothed longer than the grid path");
            Assert.Equal(b with { Y = 0 }, path[^1]);
            AssertWalkable(grid, buildings, a, path);
        }
    }

    /// <summary>
    /// Runs two finders that differ only in walkDiagonals over the same pairs and demands exact
    /// equality. Comparing LastExpanded as well catches a difference in the course of the search
    /// that happens to end in the same path.
    /// </summary>
    [Theory]
    [InlineData("blocks")]
    [InlineData("clutter")]
    [InlineData("fine blocks")]
    public void Looked_up_diagonal_jumps_find_what_walking_them_finds(string layout)
    {
        var buildings = layout == "clutter" ? Clutter(4) : NavCities.Blocks(layout == "blocks" ? 7 : 21);
        var grid = layout switch
        {
            "clutter" => NavCities.Grid(buildings, radius: 0),
            "fine blocks" => NavCities.Grid(buildings, radius: 0.4f, cell: 0.5f),
            _ => NavCities.Grid(buildings),
        };
        var table = new PathFinder(grid) { straightShortcut = false };
        var walk = new PathFinder(grid) { straightShortcut = false, walkDiagonals = true };
        List<Vector3> a = new(), b = new();
        var rng = new Random(9);
        // Ends on whole and half cells put goals on the rows, columns and diagonals of jump points.
        Vector3 Pick() => new(MathF.Round(rng.NextSingle() * 400 - 200) / 2, 0, MathF.Round(rng.NextSingle() * 400 - 200) / 2);
        for (int i = 0; i < 400; i++)
        {
            var from = Pick();
            // Every fourth goal lies within 20 units of the start along each axis, so short
            // searches are covered too. The offsets are whole numbers, which keeps the goal on
            // whole or half coordinates.
            var to = i % 4 == 0 ? from + new Vector3(rng.Next(-20, 21), 0, rng.Next(-20, 21)) : Pick();
            Assert.Equal(walk.FindPath(from, to, b), table.FindPath(from, to, a));
            Assert.Equal(b, a);
            Assert.Equal(walk.LastExpanded, table.LastExpanded);
            Assert.Equal(walk.LastSearchCost, table.LastSearchCost);
        }
    }

    public static TheoryData<string, bool> LayoutsWithCity => new()
    {
        { "blocks", true }, { "clutter", true }, { "fine blocks", true }, { "city", true },
        { "clutter", false }, { "city", false },
    };

    /// <summary>
    /// Costs and points are compared without tolerance, so even a change in how equally short
    /// routes are chosen between fails here. Any status is accepted as long as both finders return
    /// the same one.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutsWithCity))]
    public void Searches_give_what_the_finder_gave_before_its_tables_were_packed(string layout, bool jumps)
    {
        var grid = layout switch
        {
            "city" => Piper.Game.Scene.NavigationSetup.Grid,
            "clutter" => NavCities.Grid(Clutter(4), radius: 0),
            "fine blocks" => NavCities.Grid(NavCities.Blocks(21), radius: 0.4f, cell: 0.5f),
            _ => NavCities.Grid(NavCities.Blocks(7)),
        };
        var finder = new PathFinder(grid) { jumpPoints = jumps };
        var before = new PathFinderAsBefore(grid) { jumpPoints = jumps };
        List<Vector3> a = new(), b = new();
        var rng = new Random(11);
        var area = grid.Bounds;
        // Half cells put goals on the rows, columns and diagonals of jump points; some ends fall in
        // buildings, off the grid or (in the clutter) in walled-off pockets.
        Vector3 Pick() => new(
            MathF.Round((area.MinX - 5 + rng.NextSingle() * (area.Width + 10)) * 2) / 2, 0,
            MathF.Round((area.MinZ - 5 + rng.NextSingle() * (area.Depth + 10)) * 2) / 2);
        int searched = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = Pick();
            var to = i % 4 == 0 ? from + new Vector3(rng.Next(-20, 21), 0, rng.Next(-20, 21)) : Pick();
            // Pairs 1, 9, 17 and so on get a goal moved by a fraction, so goals off the half-cell
            // raster are covered as well.
            if (i % 8 == 1) to += new Vector3(rng.NextSingle(), 0, rng.NextSingle());
            Assert.Equal(before.FindPath(from, to, b), finder.FindPath(from, to, a));
            Assert.Equal(b, a);
            Assert.Equal(before.LastExpanded, finder.LastExpanded);
            Assert.Equal(before.LastSearchCost, finder.LastSearchCost);
            if (finder.LastExpanded > 0) searched++;
        }
        // Pairs settled without a search would agree trivially; this keeps the comparison from
        // passing on those alone.
        Assert.True(searched > 100, $"only {searched} of the pairs needed a search");
    }

    // The search number stamps what each search has met; when it runs out the table starts
    // clean. Searches across that point, with the table grown by a big search just before it,
    // give what the finder gave before.
    [Fact]
    public void Searches_across_the_search_number_running_out_give_what_they_gave_before()
    {
        var grid = Piper.Game.Scene.NavigationSetup.Grid;
        // The nine searches repeat three pairs. With remembering on, later ones could be answered
        // from memory instead of being searched, and would not exercise the search number.
        var finder = new PathFinder(grid) { rememberSearches = false };
        var before = new PathFinderAsBefore(grid);
        // The field is private and found by its name, so renaming it breaks this test at run time
        // and not at compile time. Starting 4 below the largest int puts the turnover within the
        // nine searches if each takes one number.
        typeof(PathFinder).GetField("search", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(finder, int.MaxValue - 4);
        List<Vector3> a = new(), b = new();
        var ends = new[]
        {
            (new Vector3(-80, 0, 39), new Vector3(76.5f, 0, -68)),
            (new Vector3(74.5f, 0, 9.5f), new Vector3(-77, 0, 49.5f)),
            (new Vector3(-47.5f, 0, -35.5f), new Vector3(30, 0, -60)),
        };
        for (int i = 0; i < 9; i++)
        {
            var (from, to) = ends[i % ends.Length];
            finder.jumpPoints = before.jumpPoints = i != 2; // one cell-by-cell search grows the table a lot
            Assert.Equal(before.FindPath(from, to, b), finder.FindPath(from, to, a));
            Assert.Equal(b, a);
            Assert.Equal(before.LastExpanded, finder.LastExpanded);
            Assert.True(finder.LastExpanded > 10, $"search {i} expanded only {finder.LastExpanded} cells");
        }
    }

    // A search asked for again from the same two cells, even from other points in them, is found
    // among the last ones and gives what searching gave; one asked for again only after as many
    // others as are remembered is searched again, and stepping never takes what jumping found.
    [Fact]
    public void A_search_asked_for_again_gives_what_searching_gave()
    {
        var grid = Piper.Game.Scene.NavigationSetup.Grid;
        var finder = new PathFinder(grid);
        var fresh = new PathFinder(grid) { rememberSearches = false };
        var rng = new Random(4);
        var area = grid.Bounds;
        Vector3 Pick() => grid.ClampToWalkable(new Vector3(area.MinX + rng.NextSingle() * area.Width, 0, area.MinZ + rng.NextSingle() * area.Depth));
        var pairs = new List<(Vector3 from, Vector3 to)>();
        // One pair more than the finder remembers, so the full list cannot be held at once. The
        // script below also takes eight pairs off the front and expects others to remain.
        while (pairs.Count < PathFinder.RememberedSearches + 1)
        {
            var (from, to) = (Pick(), Pick());
            // A pair in clear view would be answered by the straight shortcut, with no search to
            // remember.
            if (!grid.LineOfSight(from, to)) pairs.Add((from, to));
        }
        // Points moved a little inside their cells.
        Vector3 Nudged(Vector3 p)
        {
            grid.TryGetCell(p, out int x, out int z);
            // Pulling the moved point back into the cell keeps the request on the same two cells,
            // which is what a remembered search must be recognised by.
            var inCell = grid.ClosestPointInCell(x, z, p + new Vector3(0.3f, 0, -0.3f));
            return grid.IsWalkable(inCell) ? inCell : p;
        }
        // The order of this list decides the expected value of remembered, so adding or moving an
        // entry changes what later ones should find.
        var asked = new List<(Vector3 from, Vector3 to, bool jumps, bool remembered)>();
        foreach (var (from, to) in pairs.Take(8)) asked.Add((from, to, true, false));
        foreach (var (from, to) in pairs.Take(8)) asked.Add((Nudged(from), Nudged(to), true, true));
        asked.Add((pairs[0].from, pairs[0].to, false, false));
        // After these, pairs[1] has been followed by six other pairs, the stepping search and the
        // rest of the list. If 16 were remembered there would be 17 pairs, and 6 + 1 + 9 = 16
        // others, just enough to push it out.
        foreach (var (from, to) in pairs.Skip(8)) asked.Add((from, to, true, false));
        asked.Add((pairs[1].from, pairs[1].to, true, false)); // pushed out by the others since
        asked.Add((pairs[^1].from, pairs[^1].to, true, true));

        List<Vector3> a = new(), b = new();
        foreach (var (from, to, jumps, remembered) in asked)
        {
            finder.jumpPoints = fresh.jumpPoints = jumps;
            long before = finder.SearchesRemembered;
            Assert.Equal(fresh.FindPath(from, to, b), finder.FindPath(from, to, a));
            Assert.Equal(b, a);
            // A remembered answer must also report the cell count and cost of the search it stands
            // for, not zero.
            Assert.Equal(fresh.LastExpanded, finder.LastExpanded);
            Assert.Equal(fresh.LastSearchCost, finder.LastSearchCost);
            Assert.True(fresh.LastExpanded > 0);
            // The counter rises by one only when the answer came from memory, which tells a true
            // repeat from a search that merely gave the same path.
            Assert.Equal(remembered ? before + 1 : before, finder.SearchesRemembered);
        }
    }

    [Fact]
    public void Jumping_queues_far_fewer_cells_than_stepping()
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var jumping = new PathFinder(grid) { straightShortcut = false };
        var stepping = new PathFinder(grid) { straightShortcut = false, jumpPoints = false };
        var path = new List<Vector3>();
        jumping.FindPath(new Vector3(-98, 0, -98), new Vector3(98, 0, 98), path);
        stepping.FindPath(new Vector3(-98, 0, -98), new Vector3(98, 0, 98), path);
        // Equal cost comes first: expanding fewer cells would mean nothing if the route were
        // longer.
        Assert.Equal(stepping.LastSearchCost, jumping.LastSearchCost, 3);
        Assert.True(jumping.LastExpanded * 10 < stepping.LastExpanded, $"{jumping.LastExpanded} jump points against {stepping.LastExpanded} cells");
    }

    [Fact]
    public void A_clear_straight_line_skips_the_search()
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var finder = new PathFinder(grid);
        // The list starts with a leftover point, so the checks below also prove that FindPath
        // replaces the content instead of adding to it.
        var path = new List<Vector3> { new(1, 2, 3) };
        var a = new Vector3(-98.5f, 0, -49.5f);      // along a street
        var b = new Vector3(98.5f, 0, -49.5f);
        Assert.True(grid.LineOfSight(a, b));

        Assert.Equal(PathStatus.Straight, finder.FindPath(a, b, path));
        Assert.Equal(new[] { b }, path);
        Assert.Equal(0, finder.LastExpanded);

        // Now the search must run, and smoothing has to bring its cells back to the single leg the
        // shortcut gave.
        finder.straightShortcut = false;
        Assert.Equal(PathStatus.Found, finder.FindPath(a, b, path));
        Assert.Equal(new[] { b }, path);
        Assert.True(finder.LastExpanded > 0);
    }

    public static TheoryData<string, Vector3, Vector3> ClampedEnds => new()
    {
        { "goal inside a building", new(-98, 0, -98), new(-62.5f, 0, -60) },
        { "goal outside the city", new(-98, 0, -98), new(180, 0, 40) },
        { "goal far outside a corner", new(10, 0, 10), new(-500, 0, 500) },
    };

    [Theory]
    [MemberData(nameof(ClampedEnds))]
    public void An_unwalkable_goal_becomes_the_nearest_walkable_place(string name, Vector3 start, Vector3 goal)
    {
        var buildings = NavCities.Blocks();
        var grid = NavCities.Grid(buildings);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();
        Assert.False(grid.IsWalkable(goal), name);

        // Straight and Found are both right here, depending on whether the clamped goal is in
        // clear view. Partial would mean the goal was not moved to a place that can be reached.
        Assert.NotEqual(PathStatus.Partial, finder.FindPath(start, goal, path));

        Assert.Equal(grid.ClampToWalkable(goal) with { Y = 0 }, path[^1]);
        Assert.True(grid.IsWalkable(path[^1]));
        AssertWalkable(grid, buildings, start, path);
    }

    [Fact]
    public void A_start_inside_a_building_leads_out_first()
    {
        var buildings = NavCities.Blocks();
        var grid = NavCities.Grid(buildings);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();
        var start = new Vector3(-62.5f, 0, -60);
        Assert.False(grid.IsWalkable(start));

        finder.FindPath(start, new Vector3(60, 0, 70), path);

        Assert.Equal(grid.ClampToWalkable(start) with { Y = 0 }, path[0]);
        // The leg from the start to path[0] crosses the building and would fail the check, so
        // checking begins at path[0].
        AssertWalkable(grid, buildings, path[0], path.Skip(1).ToList());
    }

    [Fact]
    public void A_walled_off_goal_gets_as_close_as_it_can()
    {
        // A closed courtyard: its middle is walkable but no way leads in.
        var walls = new NavRect[] { new(-10, -10, 10, -8), new(-10, 8, 10, 10), new(-10, -8, -8, 8), new(8, -8, 10, 8) };
        var grid = NavCities.Grid(walls);
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();
        var goal = new Vector3(-3, 0, 0.5f);
        Assert.True(grid.IsWalkable(goal));

        // The start lies to the east while the nearest outside place is to the west, so stopping
        // at the first wall met would not pass.
        Assert.Equal(PathStatus.Partial, finder.FindPath(new Vector3(60, 0, 40), goal, path));

        var end = path[^1];
        Assert.True(grid.IsWalkable(end));
        // From x = -3, z = 0.5 the outer faces are 7 away to the west, 13 to the east, and 9.5 and
        // 10.5 along Z, so west is nearest.
        Assert.InRange(end.X, -11.6f, -10.5f);   // outside the west wall, the side nearest the goal
        Assert.Equal(0.5f, end.Z, 0.01f);
    }

    [Fact]
    public void A_search_allocates_nothing_once_warmed_up()
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var finder = new PathFinder(grid);
        var path = new List<Vector3>();
        var rng = new Random(9);
        var ends = Enumerable.Range(0, 400)
            .Select(_ => grid.ClampToWalkable(new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100)))
            .ToArray();
        // Every other search is asked for ahead first, some left paused part way.
        void Round(ref int expanded)
        {
            // Reset on every round, so the check on expanded judges the last round alone and not
            // the sum.
            expanded = 0;
            for (int i = 0; i < ends.Length; i += 2)
            {
                if (i % 4 == 0)
                {
                    finder.PrepareAhead(ends[i], ends[i + 1]);
                    // Of the 200 searches in a round, 100 are asked for ahead: 50 get 5 cells and
                    // are mostly left unfinished, and 50 get up to 1000.
                    finder.AdvanceAhead(i % 8 == 0 ? 5 : 1000);
                }
                finder.FindPath(ends[i], ends[i + 1], path);
                expanded += finder.LastExpanded;
            }
        }
        int expanded = 0;
        // The first round lets lists and tables grow to the size these pairs need; the measured
        // run repeats the same pairs and should find that room already there.
        Round(ref expanded);

        long allocated = AllocationProbe.Quietest(() => Round(ref expanded));

        Assert.True(expanded > 1000, "the pairs should need real searches");
        Assert.True(finder.SearchesTakenOver > 50, $"only {finder.SearchesTakenOver} searches were begun ahead");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Ends_that_are_not_numbers_are_refused()
    {
        var finder = new PathFinder(NavCities.Grid(NavCities.UShape));
        var path = new List<Vector3>();
        // One bad start and one bad goal, with NaN and infinity between them, show that neither
        // end goes unchecked.
        Assert.Throws<ArgumentException>(() => finder.FindPath(new Vector3(float.NaN, 0, 0), Vector3.Zero, path));
        Assert.Throws<ArgumentException>(() => finder.FindPath(Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity), path));
    }

    // A search asked for ahead and carried on a few cells a round, between other searches and
    // beside requests nobody comes for, finds exactly what a finder that never looks ahead finds,
    // whether it was asked for from the very start point or from elsewhere in its cell; what is
    // not come for is dropped when its rounds are over.
    [Theory]
    [InlineData("city", 1)]
    [InlineData("city", 40)]
    [InlineData("clutter", 7)]
    [InlineData("clutter", 1_000_000)]
    public void A_search_run_ahead_finds_what_a_fresh_one_finds(string layout, int cellsPerRound)
    {
        var grid = layout == "city" ? Piper.Game.Scene.NavigationSetup.Grid : NavCities.Grid(Clutter(4), radius: 0);
        var ahead = new PathFinder(grid);
        var fresh = new PathFinder(grid);
        List<Vector3> a = new(), b = new();
        var rng = new Random(5);
        var area = grid.Bounds;
        // Some ends fall in buildings, off the grid or in walled-off pockets.
        Vector3 Pick() => new(area.MinX - 5 + rng.NextSingle() * (area.Width + 10), 0, area.MinZ - 5 + rng.NextSingle() * (area.Depth + 10));
        long searched = 0, nearby = 0;
        for (int i = 0; i < 150; i++)
        {
            var from = Pick();
            var to = Pick();
            // Every other one from a step away: a walker that moved a little since it was asked for.
            ahead.PrepareAhead(i % 2 == 0 ? from : from + new Vector3(0.01f, 0, -0.01f), to, rounds: 3);
            // A request that is not fetched, living 1 to 4 rounds, competes for the same cells and
            // must not disturb the other one.
            ahead.PrepareAhead(Pick(), Pick(), rounds: 1 + i % 4);
            // At most three rounds pass before the path is fetched, which the three rounds granted
            // to the real request just cover.
            for (int r = 0; r < 1 + i % 3; r++) ahead.AdvanceAhead(cellsPerRound);
            long takenBefore = ahead.SearchesTakenOver;
            Assert.Equal(fresh.FindPath(from, to, b), ahead.FindPath(from, to, a));
            Assert.Equal(b, a);
            Assert.Equal(fresh.LastExpanded, ahead.LastExpanded);
            Assert.Equal(fresh.LastSearchCost, ahead.LastSearchCost);
            if (fresh.LastExpanded > 0)
            {
                searched++;
                // With room for everything, every search asked for from its very start is begun ahead.
                if (cellsPerRound >= 1_000_000 && i % 2 == 0) Assert.Equal(takenBefore + 1, ahead.SearchesTakenOver);
                // Only odd pairs were asked for from a shifted point. The shift can cross into
                // another cell, so a takeover is counted and not demanded for each pair.
                if (i % 2 == 1 && ahead.SearchesTakenOver > takenBefore) nearby++;
            }
            else Assert.Equal(takenBefore, ahead.SearchesTakenOver);
        }
        Assert.True(searched > 50, $"only {searched} of the pairs needed a search");
        Assert.True(ahead.SearchesTakenOver > searched / 4, $"only {ahead.SearchesTakenOver} of {searched} searches were begun ahead");
        Assert.True(nearby > 0, "no search asked for from a step away was taken over");
        // The longest request lives four rounds, so four more without a new request must leave
        // none waiting.
        for (int r = 0; r < 4; r++) ahead.AdvanceAhead(cellsPerRound);
        Assert.Equal(0, ahead.AheadCount);
    }

    // Work ahead handed out a cell at a time, as a frame timed by a clock hands it out in slices,
    // says while some is left, spends every cell on the searches asked for and nothing more, and
    // the searches are taken over whole.
    [Fact]
    public void Searches_run_ahead_a_slice_at_a_time_say_while_work_is_left()
    {
        var grid = Piper.Game.Scene.NavigationSetup.Grid;
        var ahead = new PathFinder(grid);
        var fresh = new PathFinder(grid);
        List<Vector3> a = new(), b = new();
        var area = grid.Bounds;
        var rng = new Random(11);
        Vector3 Pick() => grid.ClampToWalkable(new Vector3(area.MinX + rng.NextSingle() * area.Width, 0, area.MinZ + rng.NextSingle() * area.Depth));
        var ends = new List<(Vector3 from, Vector3 to)>();
        while (ends.Count < 3)
        {
            var (from, to) = (Pick(), Pick());
            if (!grid.LineOfSight(from, to)) ends.Add((from, to));
        }
        foreach (var (from, to) in ends) ahead.PrepareAhead(from, to, rounds: 2);
        // Passes a round without spending cells, so the slices below are the only work that gets
        // counted. The requests were given two rounds and outlive it.
        ahead.AdvanceAhead(0);
        int slices = 0;
        while (ahead.WorkAhead(1)) slices++;
        // Once nothing is left, even a large allowance must report no work.
        Assert.False(ahead.WorkAhead(1000));
        int expanded = 0;
        foreach (var (from, to) in ends)
        {
            Assert.Equal(fresh.FindPath(from, to, b), ahead.FindPath(from, to, a));
            Assert.Equal(b, a);
            // The fresh finder's counts say what the three searches cost. If they came to 100
            // cells, 99 slices would answer true and the hundredth, which finishes the work,
            // false.
            expanded += fresh.LastExpanded;
        }
        Assert.Equal(3, ahead.SearchesTakenOver);
        // The last cell is spent by the call that finds nothing left after it.
        Assert.Equal(expanded, slices + 1);
    }

    [Fact]
    public void A_search_asked_for_ahead_from_elsewhere_is_not_taken_for_this_one()
    {
        var grid = Piper.Game.Scene.NavigationSetup.Grid;
        var ahead = new PathFinder(grid);
        var fresh = new PathFinder(grid);
        List<Vector3> a = new(), b = new();
        var area = grid.Bounds;
        var rng = new Random(3);
        Vector3 Pick() => new(area.MinX + rng.NextSingle() * area.Width, 0, area.MinZ + rng.NextSingle() * area.Depth);
        Vector3 from, to, next;
        // Draws again until both starts and the goal are walkable and neither start sees the goal,
        // so both requests need a real search.
        do
        {
            from = Pick();
            to = Pick();
            // A shift of exactly one cell size puts this point in the neighbouring cell, unlike
            // the small shifts that may stay in the same one.
            next = from + new Vector3(grid.CellSize, 0, 0);
        } while (!grid.IsWalkable(from) || !grid.IsWalkable(next) || !grid.IsWalkable(to) || grid.LineOfSight(from, to) || grid.LineOfSight(next, to));
        // Asked for from the next cell on: a search from here must not be handed its path.
        ahead.PrepareAhead(next, to, rounds: 2);
        // Enough cells to finish the search, so a complete path is waiting when the request from
        // the other cell comes.
        ahead.AdvanceAhead(1_000_000);
        // Shows the request is still held after one of its two rounds; otherwise the zero
        // takeovers below would prove nothing.
        Assert.Equal(1, ahead.AheadCount);
        Assert.Equal(fresh.FindPath(from, to, b), ahead.FindPath(from, to, a));
        Assert.Equal(b, a);
        Assert.Equal(0, ahead.SearchesTakenOver);
        Assert.Throws<ArgumentOutOfRangeException>(() => ahead.PrepareAhead(from, to, rounds: 0));
    }
}
