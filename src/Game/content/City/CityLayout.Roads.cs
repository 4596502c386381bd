using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Game.Content.City;

public static partial class CityLayout
{
    /// <summary>A lane centre sits this far to the right of the road's centre line.</summary>
    public const float LaneOffset = LaneWidth / 2;
    /// <summary>Lane ends stop this far short of the junction square, so turns start on the straight.</summary>
    public const float LaneEndGap = 1f;
    /// <summary>Longest run between two waypoints of one lane.</summary>
    public const float MaxWaypointSpacing = 15f;
    public const float CrossingWidth = 2.5f;

    /// <summary>One direction of one road segment, as a run of consecutive waypoints.</summary>
    private readonly record struct Lane(int Segment, int FromJunction, int ToJunction, int First, int Last);

    [MethodImpl(LoadOnce.Compile)]
    private static (List<RoadSegment>, List<Junction>) BuildRoads()
    {
        var nx = RoadX.Length;
        int Key(int i, int j) => j * nx + i;
        Vector3 Pos(int key) => new(RoadX[key % nx], 0, RoadZ[key / nx]);

        // Links between neighbouring grid nodes; keys grow along both axes, so a < b always.
        var links = new List<(int a, int b)>();
        for (var j = 0; j < RoadZ.Length; j++)
            for (var i = 0; i + 1 < nx; i++)
                if (!UnbuiltAlongX.Contains((i, j))) links.Add((Key(i, j), Key(i + 1, j)));
        for (var i = 0; i < nx; i++)
            for (var j = 0; j + 1 < RoadZ.Length; j++)
                if (!UnbuiltAlongZ.Contains((i, j))) links.Add((Key(i, j), Key(i, j + 1)));

        // A node left with two links in a straight line is no junction: fuse its two links.
        // One link alone would be a dead end, where traffic could only turn back.
        for (var merged = true; merged;)
        {
            merged = false;
            for (var node = 0; node < nx * RoadZ.Length && !merged; node++)
            {
                var at = links.FindAll(l => l.a == node || l.b == node);
                if (at.Count == 1)
                    throw new InvalidOperationException($"the road grid has a dead end at {Pos(node)}");
                if (at.Count != 2) continue;
                var p = at[0].a == node ? at[0].b : at[0].a;
                var q = at[1].a == node ? at[1].b : at[1].a;
                var straight = (p % nx == node % nx && q % nx == node % nx) || (p / nx == node / nx && q / nx == node / nx);
                if (!straight) continue;
                links.Remove(at[0]);
                links.Remove(at[1]);
                links.Add((Math.Min(p, q), Math.Max(p, q)));
                merged = true;
            }
        }
        links.Sort();

        var nodes = links.SelectMany(l => new[] { l.a, l.b }).Distinct().Order().ToList();
        var junctionOf = new Dictionary<int, int>();
        for (var k = 0; k < nodes.Count; k++) junctionOf[nodes[k]] = k;

        var half = RoadWidth / 2;
        var segments = new List<RoadSegment>();
        foreach (var (a, b) in links)
        {
            Vector3 from = Pos(a), to = Pos(b);
            var surface = from.Z == to.Z
                ? new Rect(from.X + half, from.Z - half, to.X - half, to.Z + half)
                : new Rect(from.X - half, from.Z + half, to.X + half, to.Z - half);
            segments.Add(new RoadSegment(from, to, RoadWidth, surface, junctionOf[a], junctionOf[b]));
        }

        var junctions = new List<Junction>();
        for (var k = 0; k < nodes.Count; k++)
        {
            var arms = new List<int>();
            for (var s = 0; s < segments.Count; s++)
                if (segments[s].FromJunction == k || segments[s].ToJunction == k) arms.Add(s);
            var p = Pos(nodes[k]);
            junctions.Add(new Junction(p, Rect.FromCenter(p.X, p.Z, RoadWidth, RoadWidth), arms));
        }
        return (segments, junctions);
    }

    /// <summary>Zebra crossings painted across every road just outside each junction square.</summary>
    [MethodImpl(LoadOnce.Compile)]
    private static List<Rect> BuildCrossings(List<RoadSegment> roads, List<Junction> junctions)
    {
        var half = RoadWidth / 2;
        var crossings = new List<Rect>();
        for (var k = 0; k < junctions.Count; k++)
            foreach (var s in junctions[k].Segments)
            {
                var road = roads[s];
                var away = road.FromJunction == k ? road.Direction : -road.Direction;
                var mid = junctions[k].Position + away * (half + CrossingWidth / 2);
                crossings.Add(MathF.Abs(away.X) > 0.5f
                    ? Rect.FromCenter(mid.X, mid.Z, CrossingWidth, RoadWidth)
                    : Rect.FromCenter(mid.X, mid.Z, RoadWidth, CrossingWidth));
            }
        return crossings;
    }

    /// <summary>
    /// Right-hand traffic: a lane each way, right of the centre line. A lane's last waypoint
    /// links to the first waypoint of every lane leaving its junction along another road, so
    /// cars go straight, left or right but never turn back.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static (List<VehicleWaypoint>, List<Lane>) BuildWaypoints(List<RoadSegment> roads, List<Junction> junctions)
    {
        var points = new List<Vector3>();
        var segmentOf = new List<int>();
        var lanes = new List<Lane>();
        for (var s = 0; s < roads.Count; s++)
        {
            var road = roads[s];
            foreach (var forward in new[] { true, false })
            {
                var (fromJ, toJ) = forward ? (road.FromJunction, road.ToJunction) : (road.ToJunction, road.FromJunction);
                Vector3 from = junctions[fromJ].Position, to = junctions[toJ].Position;
                var dir = Vector3.Normalize(to - from);
                var right = new Vector3(-dir.Z, 0, dir.X);
                var clear = RoadWidth / 2 + LaneEndGap;
                var a = from + dir * clear + right * LaneOffset;
                var b = to - dir * clear + right * LaneOffset;
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / MaxWaypointSpacing));
                var first = points.Count;
                for (var k = 0; k <= steps; k++)
                {
                    points.Add(Vector3.Lerp(a, b, k / (float)steps));
                    segmentOf.Add(s);
                }
                lanes.Add(new Lane(s, fromJ, toJ, first, points.Count - 1));
            }
        }

        var successors = new List<int>[points.Count];
        for (var k = 0; k < points.Count; k++) successors[k] = new List<int>();
        foreach (var lane in lanes)
        {
            for (var k = lane.First; k < lane.Last; k++) successors[k].Add(k + 1);
            foreach (var next in lanes)
                if (next.FromJunction == lane.ToJunction && next.Segment != lane.Segment)
                    successors[lane.Last].Add(next.First);
        }

        var waypoints = new List<VehicleWaypoint>(points.Count);
        for (var k = 0; k < points.Count; k++)
            waypoints.Add(new VehicleWaypoint(points[k], successors[k].ToArray(), segmentOf[k]));
        return (waypoints, lanes);
    }

    /// <summary>
    /// About ten cars on distinct lane stretches, spread over the city and away from the
    /// start strips, so nobody is run over the moment a match begins. Bots leave their start
    /// place within seconds, often over the nearest road, so the cars start a good way off.
    /// </summary>
    [MethodImpl(LoadOnce.Compile)]
    private static List<VehiclePlacement> PickVehicleStarts(List<VehicleWaypoint> waypoints, List<Lane> lanes)
    {
        const int count = 10;
        const float keepOff = 30f;
        var edges = new List<(int from, int to)>();
        var mids = new List<Vector3>();
        foreach (var lane in lanes)
            for (var k = lane.First; k < lane.Last; k++)
            {
                var mid = (waypoints[k].Position + waypoints[k + 1].Position) / 2;
                if (StripDistance(mid) < keepOff) continue;
                edges.Add((k, k + 1));
                mids.Add(mid);
            }
        return SpreadPick(mids, count, new Vector3(HalfSize, 0, HalfSize), 20)
            .Select(k => new VehiclePlacement(edges[k].from, edges[k].to))
            .ToList();
    }
}
