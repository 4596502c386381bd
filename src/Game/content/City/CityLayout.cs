using System.Numerics;
using System.Runtime.CompilerServices;

namespace Piper.Game.Content.City;

/// <summary>
/// Lays out the game's one city. Everything comes from the tables below and one fixed seed,
/// so every build is the same city.
/// </summary>
public static partial class CityLayout
{
    public const float HalfSize = 90f;
    public const float WallThickness = 2f;
    public const float WallHeight = 3f;
    /// <summary>Kerb to kerb: one lane each way.</summary>
    public const float RoadWidth = 7f;
    public const float LaneWidth = RoadWidth / 2;
    public const float SidewalkWidth = 3f;
    public const float MinAlleyWidth = 4f;

    public const int MaxTeams = 8;
    public const float TeamSpacing = 5f;
    /// <summary>The diagonal from a start point towards +x+z that is kept free for the line-up.</summary>
    public const float StartStripLength = 40f;
    /// <summary>How far every obstacle keeps from that diagonal.</summary>
    public const float StartStripClearance = 2f;

    private const ulong Seed = 0x5EED_C17E_0001UL;

    // Road centre lines. The spacing is uneven so blocks differ in size; the middle gaps are
    // widest because the plaza and the four open places around it sit in them, and each of
    // those needs room for a whole line-up. The outer lines are the ring road, a square
    // centred on the origin (the walkway outside it relies on that).
    private static readonly float[] RoadX = { -81.5f, -54.5f, -26f, 25f, 49f, 81.5f };
    private static readonly float[] RoadZ = { -81.5f, -49f, -25f, 26f, 54.5f, 81.5f };

    // Stretches of the grid left unbuilt, giving long blocks and T-junctions.
    // (i, j): the road at x = roadX[i] between roadZ[j] and roadZ[j + 1].
    private static readonly (int i, int j)[] UnbuiltAlongZ = { (4, 3), (1, 2), (4, 2) };
    // (i, j): the road at z = roadZ[j] between roadX[i] and roadX[i + 1].
    private static readonly (int i, int j)[] UnbuiltAlongX = { (0, 1), (2, 1) };

    // Grid cells (between roadX[i]..[i + 1] and roadZ[j]..[j + 1]) that stay open; a merged
    // block is named by its lowest cell. The plaza is ringed by roads; the open places north,
    // south, east and west of it are two cells each, where the matches begin.
    private static readonly Dictionary<(int i, int j), BlockUse> OpenCells = new()
    {
        [(2, 2)] = BlockUse.Plaza,
        [(2, 0)] = BlockUse.Park,
        [(1, 4)] = BlockUse.Park,
        [(3, 2)] = BlockUse.Park,
        [(0, 2)] = BlockUse.Square,
    };

    // One in each open place beside the plaza, so no line-up stands on a road: the strip runs
    // corner to corner through the middle of its place. The first is where the camera opens.
    private static readonly Vector3[] StartPoints =
    {
        new(-20.5f, 0, -73.25f),
        new(-20.5f, 0, -19.5f),
        new(33.25f, 0, -19.5f),
        new(-73.75f, 0, -19.5f),
    };

    /// <summary>Offset from a start point of where team <paramref name="team"/> (0..7) lines up.</summary>
    public static Vector3 TeamOffset(int team)
    {
        if ((uint)team >= MaxTeams)
            throw new ArgumentOutOfRangeException(nameof(team), team, $"teams are numbered 0 to {MaxTeams - 1}");
        var d = 2f + TeamSpacing * team;
        return new Vector3(d, 0, d);
    }

    [MethodImpl(LoadOnce.Compile)]
    public static CityMap Build()
    {
        var rng = new CityRandom(Seed);
        var bounds = new Rect(-HalfSize, -HalfSize, HalfSize, HalfSize);
        var playable = bounds.Inflate(-WallThickness);
        var walls = new[]
        {
            new Box(new Rect(bounds.MinX, bounds.MinZ, bounds.MaxX, playable.MinZ), WallHeight),
            new Box(new Rect(bounds.MinX, playable.MaxZ, bounds.MaxX, bounds.MaxZ), WallHeight),
            new Box(new Rect(bounds.MinX, playable.MinZ, playable.MinX, playable.MaxZ), WallHeight),
            new Box(new Rect(playable.MaxX, playable.MinZ, bounds.MaxX, playable.MaxZ), WallHeight),
        };

        var (roads, junctions) = BuildRoads();
        var blocks = BuildBlocks();
        var sidewalks = BuildSidewalks(blocks, playable);
        var buildings = PlaceBuildings(blocks, rng);
        var props = PlaceProps(blocks, playable, rng);

        var obstacles = new List<Obstacle>();
        foreach (var w in walls) obstacles.Add(new Obstacle(w.Footprint, w.Height, ObstacleKind.Wall));
        foreach (var b in buildings) obstacles.Add(new Obstacle(b.Footprint, b.Height, ObstacleKind.Building));
        foreach (var p in props)
            if (p.BlocksWalking) obstacles.Add(new Obstacle(p.Footprint, PropHeight(p.Kind), ObstacleKind.Prop));

        var (waypoints, lanes) = BuildWaypoints(roads, junctions);
        var (spawn, wander) = PickWalkPoints(blocks, sidewalks, obstacles, roads, junctions, playable);

        return new CityMap
        {
            Bounds = bounds,
            Playable = playable,
            Walls = walls,
            Roads = roads,
            Junctions = junctions,
            Crossings = BuildCrossings(roads, junctions),
            Sidewalks = sidewalks,
            Blocks = blocks,
            Buildings = buildings,
            Props = props,
            WalkableObstacles = obstacles,
            SpawnPoints = spawn,
            WanderPoints = wander,
            StartPoints = StartPoints.ToArray(),
            Waypoints = waypoints,
            VehicleStarts = PickVehicleStarts(waypoints, lanes),
        };
    }

    [MethodImpl(LoadOnce.Compile)]
    private static List<CityBlock> BuildBlocks()
    {
        int cols = RoadX.Length - 1, rows = RoadZ.Length - 1;
        // Union cells across every unbuilt road stretch.
        var parent = new int[cols * rows];
        for (var k = 0; k < parent.Length; k++) parent[k] = k;
        int Find(int k) => parent[k] == k ? k : parent[k] = Find(parent[k]);
        void Join(int a, int b) => parent[Find(Math.Max(a, b))] = Find(Math.Min(a, b));
        foreach (var (i, j) in UnbuiltAlongZ) Join(j * cols + i - 1, j * cols + i);
        foreach (var (i, j) in UnbuiltAlongX) Join((j - 1) * cols + i, j * cols + i);

        var kerb = RoadWidth / 2;
        var blocks = new List<CityBlock>();
        for (var k = 0; k < parent.Length; k++)
        {
            if (Find(k) != k) continue;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (var m = 0; m < parent.Length; m++)
            {
                if (Find(m) != k) continue;
                int i = m % cols, j = m / cols;
                minX = MathF.Min(minX, RoadX[i] + kerb);
                maxX = MathF.Max(maxX, RoadX[i + 1] - kerb);
                minZ = MathF.Min(minZ, RoadZ[j] + kerb);
                maxZ = MathF.Max(maxZ, RoadZ[j + 1] - kerb);
            }
            var area = new Rect(minX, minZ, maxX, maxZ);
            var use = OpenCells.TryGetValue((k % cols, k / cols), out var u) ? u : BlockUse.Buildings;
            blocks.Add(new CityBlock(area, area.Inflate(-SidewalkWidth), use));
        }
        return blocks;
    }

    [MethodImpl(LoadOnce.Compile)]
    private static List<Rect> BuildSidewalks(List<CityBlock> blocks, Rect playable)
    {
        var list = new List<Rect>();
        foreach (var b in blocks)
        {
            Rect a = b.Area, l = b.Lot;
            list.Add(new Rect(a.MinX, a.MinZ, a.MaxX, l.MinZ));
            list.Add(new Rect(a.MinX, l.MaxZ, a.MaxX, a.MaxZ));
            list.Add(new Rect(a.MinX, l.MinZ, l.MinX, l.MaxZ));
            list.Add(new Rect(l.MaxX, l.MinZ, a.MaxX, l.MaxZ));
        }
        // The walkway between the ring road and the boundary wall.
        var ringOuter = RoadX[^1] + RoadWidth / 2;
        list.Add(new Rect(playable.MinX, playable.MinZ, playable.MaxX, -ringOuter));
        list.Add(new Rect(playable.MinX, ringOuter, playable.MaxX, playable.MaxZ));
        list.Add(new Rect(playable.MinX, -ringOuter, -ringOuter, ringOuter));
        list.Add(new Rect(ringOuter, -ringOuter, playable.MaxX, ringOuter));
        return list;
    }

    /// <summary>Closest approach of a rect to any start strip.</summary>
    private static float StripDistance(Rect r)
    {
        var best = float.MaxValue;
        foreach (var s in StartPoints)
            for (var t = 0f; t <= StartStripLength; t += 0.25f)
                best = MathF.Min(best, r.DistanceTo(s.X + t, s.Z + t));
        return best;
    }

    private static float StripDistance(Vector3 p)
    {
        var best = float.MaxValue;
        foreach (var s in StartPoints)
        {
            var t = Math.Clamp(((p.X - s.X) + (p.Z - s.Z)) / 2, 0, StartStripLength);
            best = MathF.Min(best, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.X + t, s.Z + t)));
        }
        return best;
    }

    /// <summary>
    /// Greedy farthest-point picks from <paramref name="candidates"/>, starting with the one
    /// nearest <paramref name="seed"/>: an even spread without random clumps. The edge of the
    /// map counts as if picked already (mirror images, pushed out by <paramref name="edgeSlack"/>);
    /// plain farthest-point picking would crowd the picks onto the rim.
    /// </summary>
    private static List<int> SpreadPick(IReadOnlyList<Vector3> candidates, int count, Vector3 seed, float edgeSlack)
    {
        var picked = new List<int>();
        if (candidates.Count == 0) return picked;
        var nearest = new float[candidates.Count];
        var next = 0;
        for (var k = 0; k < candidates.Count; k++)
        {
            var c = candidates[k];
            var edge = HalfSize - WallThickness - MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z));
            nearest[k] = MathF.Pow(2 * MathF.Max(edge, 0) + edgeSlack, 2);
            if (Vector3.DistanceSquared(c, seed) < Vector3.DistanceSquared(candidates[next], seed)) next = k;
        }
        while (picked.Count < Math.Min(count, candidates.Count))
        {
            var at = candidates[next];
            picked.Add(next);
            var far = -1f;
            for (var k = 0; k < candidates.Count; k++)
            {
                nearest[k] = MathF.Min(nearest[k], Vector3.DistanceSquared(candidates[k], at));
                if (nearest[k] > far) { far = nearest[k]; next = k; }
            }
        }
        return picked;
    }
}
