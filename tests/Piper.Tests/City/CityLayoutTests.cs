/*
 * Checks the generated city map as data: where people and cars may be, how buildings, ground and
 * props fit together, and whether the place can be walked and driven through. The tests read one
 * shared map that is built once and not changed, so their order does not matter. Walking is tested
 * by marking obstacles on a WalkGrid and flooding it from the plaza, driving by following the
 * successor links between waypoints. Several rules are worked out here a second time from plain
 * geometry, so that the map's own queries are not used to prove themselves.
 */
using System.Numerics;
using Piper.Game.Content.City;

namespace Piper.Tests.City;

public class CityLayoutTests
{
    /// <summary>
    /// Built when the class is first used, so an exception in Build shows up as a failure of the
    /// tests here that touch the map.
    /// </summary>
    private static readonly CityMap Map = CityLayout.Build();

    /// <summary>
    /// Gathers the spots where a person may be placed, including the spot of each team at each
    /// start point, and labels them so that a failure message says which one is wrong.
    /// </summary>
    private static IEnumerable<(string what, Vector3 p)> StandingPoints()
    {
        foreach (var p in Map.SpawnPoints) yield return ("spawn", p);
        foreach (var p in Map.WanderPoints) yield return ("wander", p);
        for (var s = 0; s < Map.StartPoints.Count; s++)
        {
            yield return ($"start {s}", Map.StartPoints[s]);
            for (var t = 0; t < CityLayout.MaxTeams; t++) yield return ($"start {s} team {t}", Map.TeamSpot(s, t));
        }
    }

    /// <summary>
    /// Gives the floods a starting point in open ground. Single throws unless there is exactly one
    /// plaza, and First throws if no spawn point lies in it.
    /// </summary>
    private static Vector3 PlazaPoint()
    {
        var plaza = Map.Blocks.Single(b => b.Use == BlockUse.Plaza);
        return Map.SpawnPoints.First(p => plaza.Area.Contains(p));
    }

    [Fact]
    public void Points_people_stand_on_are_inside_and_clear_of_every_obstacle()
    {
        Assert.InRange(Map.SpawnPoints.Count, 50, 70);
        Assert.InRange(Map.WanderPoints.Count, 30, 50);
        Assert.InRange(Map.StartPoints.Count, 4, 6);
        foreach (var (what, p) in StandingPoints())
        {
            // A negative inflate shrinks the rectangle, so points must keep at least 1 from the
            // edge of the playable area.
            Assert.True(Map.Playable.Inflate(-1).Contains(p), $"{what} at {p} is not inside the walls");
            Assert.Equal(0, p.Y);
            foreach (var o in Map.WalkableObstacles)
                Assert.True(o.Area.DistanceTo(p) >= 1, $"{what} at {p} is within 1 of {o}");
        }
        // People appear on sidewalks and open places, not in front of cars.
        foreach (var p in Map.SpawnPoints.Concat(Map.WanderPoints))
            Assert.False(OnCarriageway(p), $"spawn or wander point {p} is on the road");
    }

    [Fact]
    public void Spawn_and_wander_points_cover_the_whole_city()
    {
        // Every ninth of the city gets its share, so no district is left empty.
        foreach (var points in new[] { Map.SpawnPoints, Map.WanderPoints })
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                {
                    // The nine squares have sides of 60 and cover -90 to 90 on both axes: i = 0
                    // gives -90 to -30, i = 1 gives -30 to 30, i = 2 gives 30 to 90.
                    var ninth = new Rect(-90 + i * 60, -90 + j * 60, -30 + i * 60, -30 + j * 60);
                    // An even spread would give each ninth a ninth of the points, and half of that
                    // is enough. The division drops the remainder, so 50 points demand 2 per
                    // square.
                    Assert.True(points.Count(ninth.Contains) >= points.Count / 18, $"too few points in {ninth}");
                }
        // A person sent to a wander point should have some way to go, so the two lists share no
        // exact position.
        Assert.Empty(Map.SpawnPoints.Intersect(Map.WanderPoints));
    }

    [Fact]
    public void Each_start_point_has_a_clear_diagonal_for_the_line_up()
    {
        const float clearance = 1.5f;
        for (var k = 0; k < Map.StartPoints.Count; k++)
        {
            var s = Map.StartPoints[k];
            // The step moves 0.25 on both axes, so samples lie about 0.35 apart along the
            // diagonal, close enough not to jump over an obstacle as wide as the clearance.
            for (var t = 0f; t <= CityLayout.StartStripLength; t += 0.25f)
            {
                var q = s + new Vector3(t, 0, t);
                Assert.True(Map.Playable.Inflate(-clearance).Contains(q), $"the strip from {s} leaves the city at {q}");
                foreach (var o in Map.WalkableObstacles)
                    Assert.True(o.Area.DistanceTo(q) >= clearance, $"the strip from {s} passes {o.Area.DistanceTo(q):F2} from {o} at {q}");
                foreach (var p in Map.Props)
                    Assert.True(p.Footprint.DistanceTo(q) >= clearance, $"a {p.Kind} stands in the strip from {s} at {q}");
                // Lone leaders wait here at the start; a car must never pass through.
                foreach (var r in Map.Roads.Select(r => r.Surface).Concat(Map.Junctions.Select(j => j.Surface)))
                    Assert.True(r.DistanceTo(q) >= 1, $"the strip from {s} runs {r.DistanceTo(q):F2} from the road {r} at {q}");
            }
            // Blocks are rectangles, so if both ends of the diagonal are inside one, the whole
            // line is. The block must also be one without buildings.
            Assert.Contains(Map.Blocks, b => b.Use != BlockUse.Buildings && b.Area.Contains(s) && b.Area.Contains(s + new Vector3(40, 0, 40)));
            // Ties the last team to the end of the strip: 2 + 5 * 7 = 37 on each axis, inside the
            // 40 tested above.
            Assert.Equal(s + new Vector3(37, 0, 37), Map.TeamSpot(k, CityLayout.MaxTeams - 1));
        }
        // Different places, not one place listed twice.
        foreach (var a in Map.StartPoints)
            foreach (var b in Map.StartPoints)
                Assert.True(a == b || Vector3.Distance(a, b) > 30, $"start points {a} and {b} are the same place");
    }

    [Fact]
    public void Team_offsets_run_up_the_diagonal_and_refuse_unknown_teams()
    {
        // Team n stands at 2 + 5n on both axes, which gives 2, 7 and 37 for teams 0, 1 and 7.
        Assert.Equal(new Vector3(2, 0, 2), CityLayout.TeamOffset(0));
        Assert.Equal(new Vector3(7, 0, 7), CityLayout.TeamOffset(1));
        Assert.Equal(new Vector3(37, 0, 37), CityLayout.TeamOffset(7));
        // Team numbers run from 0 to 7, so 8 is the first one too high, and int.MaxValue would
        // overflow if it were multiplied before being checked.
        foreach (var bad in new[] { -1, 8, int.MaxValue })
            Assert.Throws<ArgumentOutOfRangeException>(() => CityLayout.TeamOffset(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => Map.TeamSpot(Map.StartPoints.Count, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Map.TeamSpot(-1, 0));
    }

    [Fact]
    public void Buildings_stand_apart_inside_their_lots_with_alleys_or_none_between_them()
    {
        var alleys = 0;
        for (var a = 0; a < Map.Buildings.Count; a++)
        {
            var ba = Map.Buildings[a];
            Assert.InRange(ba.Height, 6, 40);
            var block = Map.Blocks[ba.Block];
            Assert.Equal(BlockUse.Buildings, block.Use);
            // Two opposite corners are enough for rectangles along the axes. The lot grows by
            // 0.001 so that rounding does not fail a wall standing right on its edge.
            Assert.True(block.Lot.Inflate(0.001f).Contains(ba.Footprint.MinX, ba.Footprint.MinZ) &&
                        block.Lot.Inflate(0.001f).Contains(ba.Footprint.MaxX, ba.Footprint.MaxZ), $"{ba} is outside its lot {block.Lot}");
            // Starting at a + 1 visits each pair once, so an alley is not counted from both sides.
            for (var b = a + 1; b < Map.Buildings.Count; b++)
            {
                Rect ra = ba.Footprint, rb = Map.Buildings[b].Footprint;
                Assert.False(ra.Overlaps(rb), $"buildings {ra} and {rb} overlap");
                // Facing walls either touch or leave room to walk between them; a narrower
                // crack would trap people and confuse the navigation grid.
                float? gap = null;
                // Walls face each other along X when their Z ranges overlap. One of the two
                // differences is then negative and the larger is the gap: spans 0 to 10 and 13 to
                // 20 give 3 and -20, so 3.
                if (ra.MinZ < rb.MaxZ && rb.MinZ < ra.MaxZ) gap = MathF.Max(rb.MinX - ra.MaxX, ra.MinX - rb.MaxX);
                // Both conditions together would mean overlapping buildings, which were refused
                // above, so at most one of them sets the gap.
                if (ra.MinX < rb.MaxX && rb.MinX < ra.MaxX) gap = MathF.Max(rb.MinZ - ra.MaxZ, ra.MinZ - rb.MaxZ);
                // A gap of null means the buildings only meet cornerwise and have no facing walls.
                // Pairs in different blocks are left out, as the alley rule is for neighbours
                // within one block.
                if (gap is not { } g || Map.Blocks[Map.Buildings[b].Block] != block) continue;
                Assert.True(g < 0.01f || g >= CityLayout.MinAlleyWidth, $"buildings {ra} and {rb} leave a {g:F2} crack");
                if (g >= CityLayout.MinAlleyWidth) alleys++;
            }
        }
        Assert.True(alleys >= 10, $"only {alleys} alleys: the blocks are solid walls");
        Assert.Equal(3, Map.Buildings.Select(b => b.Style).Distinct().Count());
    }

    [Fact]
    public void Ground_layers_never_overlap()
    {
        // Roads, junctions, sidewalks and lots tile the ground; overlaps would fight in the depth buffer.
        var tiles = Map.Roads.Select(r => ("road", r.Surface))
            .Concat(Map.Junctions.Select(j => ("junction", j.Surface)))
            .Concat(Map.Sidewalks.Select(s => ("sidewalk", s)))
            .Concat(Map.Blocks.Select(b => ("lot", b.Lot)))
            .Concat(Map.Walls.Select(w => ("wall", w.Footprint)))
            .ToList();
        // The kinds are compared in one list, so a road is checked against lots and walls as well
        // as against other roads.
        for (var a = 0; a < tiles.Count; a++)
            for (var b = a + 1; b < tiles.Count; b++)
                Assert.False(tiles[a].Item2.Overlaps(tiles[b].Item2), $"{tiles[a]} overlaps {tiles[b]}");
        // With overlaps ruled out, the areas can simply be added: a missing tile shows up as a sum
        // below the area of the bounds. The tolerance of 0.5 takes up rounding in the float sums.
        var covered = tiles.Sum(t => t.Item2.Area);
        Assert.Equal(Map.Bounds.Area, covered, 0.5);
        // Crossings are paint on the carriageway, one per road end at each junction.
        Assert.Equal(Map.Junctions.Sum(j => j.Arms), Map.Crossings.Count);
        foreach (var c in Map.Crossings)
            Assert.Contains(Map.Roads, r => r.Surface.Inflate(0.001f).Contains(c.MinX, c.MinZ) && r.Surface.Inflate(0.001f).Contains(c.MaxX, c.MaxZ));
    }

    [Fact]
    public void Props_stand_off_the_road_and_block_walking_where_they_say()
    {
        Assert.Contains(Map.Props, p => p.Kind == PropKind.Fountain);
        var plaza = Map.Blocks.Single(b => b.Use == BlockUse.Plaza);
        foreach (var kind in new[] { PropKind.Tree, PropKind.Bench, PropKind.Fountain })
            Assert.Contains(Map.Props, p => p.Kind == kind && plaza.Lot.Contains(p.Position));
        // Kept apart from the other obstacles so that each prop can be matched by its exact
        // footprint.
        var propObstacles = Map.WalkableObstacles.Where(o => o.Kind == ObstacleKind.Prop).Select(o => o.Area).ToList();
        foreach (var p in Map.Props)
        {
            Assert.True(Map.Playable.Contains(p.Position), $"{p} is outside the city");
            Assert.False(Map.Roads.Any(r => r.Surface.Overlaps(p.Footprint)) || Map.Junctions.Any(j => j.Surface.Overlaps(p.Footprint)), $"{p} stands on the road");
            Assert.False(Map.Buildings.Any(b => b.Footprint.Overlaps(p.Footprint)), $"{p} stands inside a building");
            // A blocking prop must appear exactly once among the obstacles, and one that can be
            // walked through must not appear.
            Assert.Equal(p.BlocksWalking ? 1 : 0, propObstacles.Count(o => o == p.Footprint));
        }
        // Equal totals catch the opposite mistake, an obstacle that belongs to no prop.
        Assert.Equal(Map.Props.Count(p => p.BlocksWalking), propObstacles.Count);
        Assert.Equal(Map.Buildings.Count, Map.WalkableObstacles.Count(o => o.Kind == ObstacleKind.Building));
    }

    [Fact]
    public void The_boundary_is_closed()
    {
        // Generous on purpose: a cell is open unless its centre is inside something, so any gap leaks.
        var grid = new WalkGrid(Map.Bounds.Inflate(5), 0.5f);
        foreach (var o in Map.WalkableObstacles) grid.BlockCentresIn(o.Area);
        // The flood reads the blocked cells, so it must come after the obstacles are marked.
        grid.Flood(PlazaPoint());
        for (var j = 0; j < grid.Rows; j++)
            for (var i = 0; i < grid.Cols; i++)
                if (grid.IsReached(i, j))
                    Assert.True(Map.Playable.Contains(grid.CenterOf(i, j)), $"people can walk out of the city at {grid.CenterOf(i, j)}");
    }

    [Fact]
    public void All_walkable_space_is_one_connected_area()
    {
        // Strict on purpose: obstacles grow by a walker's radius and block every cell they touch.
        const float walkerRadius = 0.3f;
        var grid = new WalkGrid(Map.Playable, 0.5f);
        // Obstacles 1 apart grow to leave a slit of 0.4, narrower than a cell of 0.5, so the grid
        // closes it. A passage that stays open here has room to spare.
        foreach (var o in Map.WalkableObstacles) grid.BlockCellsTouching(o.Area.Inflate(walkerRadius));
        grid.Flood(PlazaPoint());
        foreach (var (what, p) in StandingPoints())
            Assert.True(grid.IsReached(p), $"{what} at {p} cannot be walked to from the plaza");
        // No walled-in courtyard or pocket anywhere.
        for (var j = 0; j < grid.Rows; j++)
            for (var i = 0; i < grid.Cols; i++)
                Assert.True(grid.IsBlocked(i, j) || grid.IsReached(i, j), $"open ground at {grid.CenterOf(i, j)} cannot be reached");
    }

    [Fact]
    public void Road_grid_is_irregular_with_an_inner_t_junction()
    {
        var ring = CityLayout.HalfSize - 10;
        // Both coordinates must be below the limit, so three-armed junctions on the outer streets
        // do not count.
        Assert.Contains(Map.Junctions, j => j.Arms == 3 && MathF.Abs(j.Position.X) < ring && MathF.Abs(j.Position.Z) < ring);
        Assert.All(Map.Junctions, j => Assert.InRange(j.Arms, 2, 4));
        // Sizes are rounded to whole units so that blocks differing by a fraction count as one
        // size.
        var blockSizes = Map.Blocks.Select(b => (MathF.Round(b.Area.Width), MathF.Round(b.Area.Depth))).Distinct().Count();
        Assert.True(blockSizes >= 5, $"only {blockSizes} block sizes");
    }

    [Fact]
    public void Waypoints_lie_in_right_hand_lanes_on_the_road()
    {
        foreach (var w in Map.Waypoints)
        {
            Assert.True(OnCarriageway(w.Position), $"waypoint {w.Position} is off the road");
            Assert.DoesNotContain(Map.Sidewalks, s => s.ContainsStrictly(w.Position.X, w.Position.Z));
            Assert.DoesNotContain(Map.Buildings, b => b.Footprint.Contains(w.Position));
        }
        foreach (var (p, w) in Edges())
        {
            Assert.NotEqual(p, w);
            var (a, b) = (Map.Waypoints[p], Map.Waypoints[w]);
            // A link to another segment is a turn through a junction, which need not follow a
            // lane, so the checks below are for links along one road.
            if (a.Segment != b.Segment) continue;
            // Along the lane: parallel to the road, with the centre line on the driver's left.
            var road = Map.Roads[a.Segment];
            var d = Vector3.Normalize(b.Position - a.Position);
            // The absolute value allows both directions of travel, since a road has one Direction
            // but lanes going each way.
            Assert.Equal(1, MathF.Abs(Vector3.Dot(d, road.Direction)), 3);
            var rel = a.Position - road.From;
            // Removing the part of the vector that runs along the road leaves the sideways
            // distance from the centre line.
            var offset = rel - road.Direction * Vector3.Dot(rel, road.Direction);
            // A quarter turn of the driving direction: heading along plus X gives plus Z as the
            // right-hand side, heading along minus X gives minus Z. The offset must point that way
            // by exactly the lane offset, so a left-hand lane gives a negative number and fails.
            var right = new Vector3(-d.Z, 0, d.X);
            Assert.Equal(CityLayout.LaneOffset, Vector3.Dot(offset, right), 3);
        }
    }

    [Fact]
    public void At_junctions_lanes_go_on_into_every_other_road_and_never_back()
    {
        var checkedJunctions = 0;
        for (var k = 0; k < Map.Waypoints.Count; k++)
        {
            var w = Map.Waypoints[k];
            var across = w.Successors.Where(s => Map.Waypoints[s].Segment != w.Segment).ToList();
            if (across.Count == 0) continue;
            // A waypoint that leads into other roads must do only that, with no link onwards along
            // its own.
            Assert.Equal(w.Successors.Count, across.Count);
            var road = Map.Roads[w.Segment];
            // A road has a junction at both ends; the one within a road width of the waypoint is
            // where it leads. Single throws if neither or both are that near.
            var junction = new[] { road.FromJunction, road.ToJunction }
                .Single(j => Vector3.Distance(Map.Junctions[j].Position, w.Position) < CityLayout.RoadWidth);
            var arms = Map.Junctions[junction].Segments;
            var reached = across.Select(s => Map.Waypoints[s].Segment).ToList();
            // Comparing sorted lists demands each other arm exactly once, so neither a missing
            // turn nor a double one passes, and the car's own road is excluded.
            Assert.Equal(arms.Where(s => s != w.Segment).Order(), reached.Order());
            checkedJunctions++;
        }
        // One exit waypoint per arm: a junction with three arms adds 3. This also fails if the
        // loop skipped waypoints that should have had exits.
        Assert.Equal(Map.Junctions.Sum(j => j.Arms), checkedJunctions);
        // Wherever a car arrives from, it has somewhere else to go.
        foreach (var (p, w) in Edges())
            Assert.Contains(Map.Waypoints[w].Successors, s => s != p);
    }

    [Fact]
    public void A_car_can_get_from_anywhere_to_anywhere()
    {
        var n = Map.Waypoints.Count;
        // Holds the links turned round, so that reverse[w] lists the waypoints leading to w.
        var reverse = Enumerable.Range(0, n).Select(_ => new List<int>()).ToArray();
        foreach (var (p, w) in Edges()) reverse[w].Add(p);
        // Waypoint 0 reaches all others, and by the reversed links all others reach it, so a route
        // between any two exists by way of 0. Two searches replace one from each waypoint.
        Assert.Equal(n, Reach(k => Map.Waypoints[k].Successors));
        Assert.Equal(n, Reach(k => reverse[k]));

        int Reach(Func<int, IReadOnlyList<int>> next)
        {
            var seen = new bool[n];
            var stack = new Stack<int>([0]);
            // Waypoints are marked when pushed, not when popped, so one reached by several links
            // is counted once and loops in the roads end.
            seen[0] = true;
            var count = 1;
            while (stack.Count > 0)
                foreach (var s in next(stack.Pop()))
                    if (!seen[s]) { seen[s] = true; count++; stack.Push(s); }
            return count;
        }
    }

    [Fact]
    public void Cars_start_on_distinct_lane_stretches_spread_over_the_city()
    {
        Assert.InRange(Map.VehicleStarts.Count, 8, 12);
        Assert.Equal(Map.VehicleStarts.Count, Map.VehicleStarts.Distinct().Count());
        var mids = new List<Vector3>();
        foreach (var v in Map.VehicleStarts)
        {
            // A start must be a real link in the driving direction, and by the next line one
            // within a single road, so no car begins in the middle of a turn.
            Assert.Contains(v.Target, Map.Waypoints[v.Previous].Successors);
            Assert.Equal(Map.Waypoints[v.Previous].Segment, Map.Waypoints[v.Target].Segment);
            // The middle of the stretch is taken as the car's place for the distance checks below.
            mids.Add((Map.Waypoints[v.Previous].Position + Map.Waypoints[v.Target].Position) / 2);
        }
        foreach (var a in mids)
            foreach (var b in mids)
                Assert.True(a == b || Vector3.Distance(a, b) >= 20, $"cars at {a} and {b} start bunched up");
        // None starts where a line-up stands.
        foreach (var m in mids)
            for (var s = 0; s < Map.StartPoints.Count; s++)
                for (var t = 0; t < CityLayout.MaxTeams; t++)
                    Assert.True(Vector3.Distance(m, Map.TeamSpot(s, t)) > 5, $"a car starts on team {t} at start {s}");
    }

    [Fact]
    public void Map_queries_tell_road_and_solid_ground_apart()
    {
        var building = Map.Buildings[0].Footprint;
        Assert.True(Map.IsBlocked(building.Center.X, building.Center.Z));
        Assert.False(Map.IsOnRoad(building.Center.X, building.Center.Z));
        // The point itself is 0.2 inside the edge, but a radius of 0.5 reaches past it, so the
        // edge must count as solid.
        Assert.True(Map.IsBlocked(Map.Playable.MaxX - 0.2f, 0, radius: 0.5f));
        Assert.True(Map.IsBlocked(Map.Bounds.MaxX + 5, 0));
        foreach (var p in Map.SpawnPoints)
        {
            // A walker is blocked exactly when its radius reaches the nearest obstacle or wall.
            var room = Map.WalkableObstacles.Min(o => o.Area.DistanceTo(p));
            Assert.False(Map.IsBlocked(p.X, p.Z, radius: room - 0.01f));
            Assert.True(Map.IsBlocked(p.X, p.Z, radius: room + 0.01f));
            Assert.False(Map.IsOnRoad(p.X, p.Z));
        }
        foreach (var j in Map.Junctions) Assert.True(Map.IsOnRoad(j.Position.X, j.Position.Z));
        foreach (var w in Map.Waypoints) Assert.True(Map.IsOnRoad(w.Position.X, w.Position.Z));
    }

    [Fact]
    public void Two_builds_give_the_same_city()
    {
        var again = CityLayout.Build();
        // If Build handed back a stored map, the comparisons below would compare it with itself
        // and prove nothing.
        Assert.NotSame(Map, again);
        Assert.Equal(Map.Bounds, again.Bounds);
        Assert.Equal(Map.Walls, again.Walls);
        Assert.Equal(Map.Roads, again.Roads);
        // The segment lists are joined into text so that their contents and order are compared,
        // not the list objects.
        Assert.Equal(Map.Junctions.Select(j => (j.Position, j.Surface, string.Join(",", j.Segments))),
                     again.Junctions.Select(j => (j.Position, j.Surface, string.Join(",", j.Segments))));
        Assert.Equal(Map.Sidewalks, again.Sidewalks);
        Assert.Equal(Map.Crossings, again.Crossings);
        Assert.Equal(Map.Blocks, again.Blocks);
        Assert.Equal(Map.Buildings, again.Buildings);
        Assert.Equal(Map.Props, again.Props);
        Assert.Equal(Map.WalkableObstacles, again.WalkableObstacles);
        Assert.Equal(Map.SpawnPoints, again.SpawnPoints);
        Assert.Equal(Map.WanderPoints, again.WanderPoints);
        Assert.Equal(Map.StartPoints, again.StartPoints);
        Assert.Equal(Map.Waypoints.Select(w => (w.Position, w.Segment, string.Join(",", w.Successors))),
                     again.Waypoints.Select(w => (w.Position, w.Segment, string.Join(",", w.Successors))));
        Assert.Equal(Map.VehicleStarts, again.VehicleStarts);
    }

    /// <summary>
    /// Lists the links between waypoints as index pairs and checks each target before handing it
    /// out, so callers can index Waypoints with it.
    /// </summary>
    private static IEnumerable<(int from, int to)> Edges()
    {
        for (var k = 0; k < Map.Waypoints.Count; k++)
            foreach (var s in Map.Waypoints[k].Successors)
            {
                Assert.InRange(s, 0, Map.Waypoints.Count - 1);
                yield return (k, s);
            }
    }

    /// <summary>Within half a road width of some road's centre line, worked out from the segment ends alone.</summary>
    private static bool OnCarriageway(Vector3 p)
    {
        var half = CityLayout.RoadWidth / 2;
        foreach (var r in Map.Roads)
        {
            // Finds the point on the centre line nearest to p. The clamp holds it between the two
            // ends, which relies on Direction having length 1.
            var t = Math.Clamp(Vector3.Dot(p - r.From, r.Direction), 0, r.Length);
            var q = r.From + r.Direction * t;
            // Testing X and Z separately makes a square around the nearest point, so the road
            // reaches half a width past its ends and takes in the corners of the junctions there.
            if (MathF.Abs(p.X - q.X) <= half && MathF.Abs(p.Z - q.Z) <= half) return true;
        }
        return false;
    }
}
