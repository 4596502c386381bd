/*
 * Times path searches and walking agents on two grids, one built from the City layout and one
 * taken from the game. Setup draws the end points in advance from a fixed seed, so the timed
 * methods spend nothing on choosing them and repeat the same trips. Pairs lie flat in their
 * arrays, a start at an even index and its end right after it. The search benchmarks walk such an
 * array and add up the path lengths, while PlaceAgents gives the walking benchmark new motors
 * before each iteration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Piper.Engine.Navigation;

namespace Piper.Bench;

/// <summary>
/// Path searches across a 200×200 city of 60 buildings, 1000 per operation: with and
/// without the straight-line shortcut, jumping along open runs or stepping cell by cell;
/// and one game second of 100 agents walking at 60 frames a second, each given a new
/// random destination ten times a second. The game's own city, whose many small obstacles
/// make far trips the costliest searches a match asks for, is searched across as well.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// A pair takes two slots, so the arrays of pairs hold twice this many points and the search
    /// loops advance by two.
    /// </summary>
    private const int Searches = 1000;

    private NavGrid grid = null!, city = null!;
    private PathFinder finder = null!, cityFinder = null!;
    private Piper.Tests.Navigation.PathFinderAsBefore cityFinderBefore = null!, finderBefore = null!;
    /// <summary>
    /// One list receives the corners of every search, so a new list per search does not show up in
    /// the memory figures.
    /// </summary>
    private readonly List<Vector3> path = new();
    private Vector3[] mixed = null!, blocked = null!, wander = null!, trips = null!;
    private NavAgentMotor[] agents = null!;
    private Vector3[] positions = null!;

    [GlobalSetup]
    public void Setup()
    {
        grid = new NavGrid(new NavRect(-100, -100, 100, 100), City(7), agentRadius: 0.5f, cellSize: 1f);
        finder = new PathFinder(grid);
        // This generator fills mixed, blocked, wander and trips in that order. One draw more or
        // less shifts every array filled after it, and the timings no longer compare with earlier
        // ones.
        var rng = new Random(1);
        mixed = new Vector3[2 * Searches];
        for (int i = 0; i < mixed.Length; i++) mixed[i] = RandomWalkable(rng);
        blocked = new Vector3[2 * Searches];
        for (int i = 0; i < blocked.Length; i += 2)
        {
            // Both ends are drawn again while they can see each other, so each pair kept needs a
            // way round some building.
            do
            {
                blocked[i] = RandomWalkable(rng);
                blocked[i + 1] = RandomWalkable(rng);
            } while (grid.LineOfSight(blocked[i], blocked[i + 1]));
        }
        // The length must stay a power of two, because HundredAgentsOneSecond wraps its index with
        // a bit mask.
        wander = new Vector3[4096];
        for (int i = 0; i < wander.Length; i++) wander[i] = RandomWalkable(rng);

        city = Piper.Game.Scene.NavigationSetup.Grid;
        cityFinder = new PathFinder(city);
        cityFinderBefore = new Piper.Tests.Navigation.PathFinderAsBefore(city);
        finderBefore = new Piper.Tests.Navigation.PathFinderAsBefore(grid);
        trips = new Vector3[2 * Searches];
        for (int i = 0; i < trips.Length; i += 2)
        {
            // A pair is kept only if it is 60 or more apart in a straight line and also blocked;
            // the path found is then longer than 60.
            do
            {
                trips[i] = RandomWalkable(rng, city);
                trips[i + 1] = RandomWalkable(rng, city);
            } while (Vector3.Distance(trips[i], trips[i + 1]) < 60 || city.LineOfSight(trips[i], trips[i + 1]));
        }
    }

    [IterationSetup(Target = nameof(HundredAgentsOneSecond))]
    public void PlaceAgents()
    {
        var rng = new Random(2);
        // Run leaves its own settings on this same finder, so both are set again here before
        // agents use it.
        finder.straightShortcut = true;
        finder.jumpPoints = true;
        agents = new NavAgentMotor[100];
        positions = new Vector3[100];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = new NavAgentMotor(finder);
            // Warp returns the place where the motor really stands, and Step later moves that
            // value by reference.
            positions[i] = agents[i].Warp(RandomWalkable(rng));
        }
    }

    [Benchmark(Baseline = true, Description = "1000 searches, random pairs")]
    public int RandomPairs() => Run(mixed, shortcut: true, jumps: true);

    [Benchmark(Description = "1000 searches, random pairs, no shortcut")]
    public int RandomPairsNoShortcut() => Run(mixed, shortcut: false, jumps: true);

    [Benchmark(Description = "1000 searches, random pairs, no shortcut, cell by cell")]
    public int RandomPairsStepping() => Run(mixed, shortcut: false, jumps: false);

    [Benchmark(Description = "1000 searches, straight line blocked")]
    public int BlockedPairs() => Run(blocked, shortcut: true, jumps: true);

    [Benchmark(Description = "1000 searches, straight line blocked, cell by cell")]
    public int BlockedPairsStepping() => Run(blocked, shortcut: true, jumps: false);

    [Benchmark(Description = "1000 searches across the game's city, 60 m or more")]
    public int CityTrips()
    {
        // The sum is returned so that the searches have a used result and the JIT cannot drop
        // them.
        int corners = 0;
        for (int i = 0; i < trips.Length; i += 2)
        {
            cityFinder.FindPath(trips[i], trips[i + 1], path);
            corners += path.Count;
        }
        return corners;
    }

    // The finder before its tables were packed per cell, side by side with today's in one run.
    [Benchmark(Description = "1000 searches across the game's city, 60 m or more, finder as before")]
    public int CityTripsBefore()
    {
        int corners = 0;
        for (int i = 0; i < trips.Length; i += 2)
        {
            cityFinderBefore.FindPath(trips[i], trips[i + 1], path);
            corners += path.Count;
        }
        return corners;
    }

    [Benchmark(Description = "1000 searches, straight line blocked, finder as before")]
    public int BlockedPairsBefore()
    {
        int corners = 0;
        for (int i = 0; i < blocked.Length; i += 2)
        {
            finderBefore.FindPath(blocked[i], blocked[i + 1], path);
            corners += path.Count;
        }
        return corners;
    }

    [Benchmark(Description = "100 agents, 60 steps, new goals at 10 Hz")]
    public int HundredAgentsOneSecond()
    {
        int w = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                // Agents take turns by index modulo 6, which spreads the new goals over the
                // frames. Agent 8 gets one in frames 2, 8, 14 and so on, ten in the 60 frames, so
                // a call hands out 1000 goals for 100 agents.
                if (frame % 6 == i % 6) agents[i].Destination = wander[w++ & (wander.Length - 1)];
                agents[i].Step(ref positions[i], 1f / 60f);
            }
        }
        int searches = 0;
        foreach (var a in agents) searches += a.SearchCount;
        return searches;
    }

    private int Run(Vector3[] ends, bool shortcut, bool jumps)
    {
        // The switches stay on the shared finder after the call, so each run sets both.
        finder.straightShortcut = shortcut;
        finder.jumpPoints = jumps;
        int corners = 0;
        for (int i = 0; i < ends.Length; i += 2)
        {
            finder.FindPath(ends[i], ends[i + 1], path);
            corners += path.Count;
        }
        return corners;
    }

    private Vector3 RandomWalkable(Random rng) => RandomWalkable(rng, grid);

    private static Vector3 RandomWalkable(Random rng, NavGrid on)
    {
        var b = on.Bounds;
        // Draws until a point is walkable, so a grid with no walkable ground would keep it here
        // forever.
        while (true)
        {
            var p = new Vector3(b.MinX + rng.NextSingle() * b.Width, 0, b.MinZ + rng.NextSingle() * b.Depth);
            if (on.IsWalkable(p)) return p;
        }
    }

    // Same layout the navigation tests use: an 8×8 lattice of blocks, four left out as a square.
    internal static List<NavRect> City(int seed)
    {
        var rng = new Random(seed);
        var list = new List<NavRect>();
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
            {
                // Leaves out the four middle cells, 64 - 4 = 60 buildings, which opens a square
                // from -25 to 25 on both axes.
                if ((i == 3 || i == 4) && (j == 3 || j == 4)) continue;
                float x0 = -100 + i * 25, z0 = -100 + j * 25;
                // Each side is pulled in by 3 to 6 from its 25-wide cell, so buildings are 13 to
                // 19 wide and the streets between them 6 to 12. The four draws happen in argument
                // order, which is part of what the seed fixes.
                list.Add(new NavRect(
                    x0 + 3 + (float)rng.NextDouble() * 3, z0 + 3 + (float)rng.NextDouble() * 3,
                    x0 + 22 - (float)rng.NextDouble() * 3, z0 + 22 - (float)rng.NextDouble() * 3));
            }
        return list;
    }
}
