using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

public class GridNavSurfaceTests
{
    private static NavAgent Agent(Runtime rt, Vector3 at)
    {
        var o = new GameObject(rt, "walker");
        o.transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void A_destroyed_agents_motor_goes_to_the_next_agent_as_new_and_the_dead_one_lets_go_of_it()
    {
        var rt = new Runtime();
        var surface = new GridNavSurface(NavCities.Grid(NavCities.Blocks()));
        NavAgent.SetSurface(rt, surface);
        var gone = Agent(rt, new Vector3(-98, 0, -98));
        gone.Destination = new Vector3(98, 0, 98);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        var motor = gone.motor;
        Assert.NotNull(motor);
        Assert.True(motor.HasPath);

        gone.gameObject.Destroy();
        rt.Step(1f / 60f);
        surface.Prune();
        var next = Agent(rt, new Vector3(10, 0, -30));
        next.Destination = new Vector3(-70, 0, 80);

        Assert.Same(motor, next.motor);
        Assert.Equal(0, motor.SearchCount);    // nothing is carried over: a search waits
        Assert.True(motor.PathPending);
        Assert.Null(gone.motor);
        // A late order to the dead agent must not steer the living one.
        gone.Destination = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(-70, 0, 80), motor.Destination);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        Assert.Equal(1, motor.SearchCount);
    }

    // Sends its agents on as a game's repeating passes do: after every agent has stepped.
    private sealed class Dispatcher : Component
    {
        public NavAgent[] agents = [];
        public Vector3[][] orders = [];
        private int frame;

        protected internal override void OnLateFrame()
        {
            var f = frame++;
            if (f % 6 != 0 || f / 6 + 1 >= orders.Length) return;
            for (int i = f / 6 % 3; i < agents.Length; i += 3)
            {
                agents[i].Destination = orders[f / 6][i];
                // Half of them say where they go next, as a neutral that reached its point does.
                if (i % 2 == 0) agents[i].ExpectDestination(orders[f / 6 + 1][i]);
            }
        }
    }

    // Agents sent somewhere new every tenth of a second, and told a frame or more before where
    // some will go, walk exactly as they walk on a surface that never searches ahead: whether
    // the searches ahead go by counts of cells or by a clock (here one that moves on by the
    // given microseconds at every look), and none runs once the clock says the step is spent.
    [Theory]
    [InlineData(null)]
    [InlineData(2.0)]
    [InlineData(1000.0)]
    public void Searching_ahead_between_frames_changes_no_step_of_any_agent(double? microsecondsPerLook)
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var orders = new Vector3[101][];
        var rng = new Random(8);
        for (int k = 0; k < orders.Length; k++)
        {
            orders[k] = new Vector3[12];
            for (int i = 0; i < 12; i++) orders[k][i] = new Vector3(rng.Next(-98, 98), 0, rng.Next(-98, 98));
        }
        (Runtime rt, GridNavSurface surface, NavAgent[] agents) World(bool ahead)
        {
            var rt = new Runtime();
            var surface = new GridNavSurface(grid);
            NavAgent.SetSurface(rt, surface);
            if (ahead) rt.AddEndOfFrameStage(GridNavSurface.EndFrameIn);
            if (ahead && microsecondsPerLook is { } tick)
            {
                double now = 0;
                rt.StepClock = () => now += tick * 1e-6;
            }
            var at = new Random(4);
            var agents = new NavAgent[12];
            for (int i = 0; i < agents.Length; i++)
                agents[i] = Agent(rt, grid.ClampToWalkable(new Vector3(at.Next(-95, 95), 0, at.Next(-95, 95))));
            var d = new GameObject(rt, "dispatcher").AddComponent<Dispatcher>();
            d.agents = agents;
            d.orders = orders;
            return (rt, surface, agents);
        }
        var (rtA, surfaceA, agentsA) = World(ahead: true);
        var (rtB, surfaceB, agentsB) = World(ahead: false);
        for (int frame = 0; frame < 600; frame++)
        {
            rtA.Step(1f / 60f);
            rtB.Step(1f / 60f);
            for (int i = 0; i < agentsA.Length; i++)
                Assert.True(agentsA[i].transform.Position == agentsB[i].transform.Position, $"agent {i} parts at frame {frame}");
            // A clock that leaves the step plenty of time lets it run every search asked for.
            if (microsecondsPerLook < 10) Assert.False(surfaceA.Finder.WorkAhead(0), $"searches asked for are left at frame {frame}");
        }
        Assert.Equal(surfaceB.Searches, surfaceA.Searches);
        if (microsecondsPerLook > surfaceA.searchAheadSeconds * 1e6) Assert.Equal(0, surfaceA.SearchesTakenOver);
        else Assert.True(surfaceA.SearchesTakenOver > 100, $"only {surfaceA.SearchesTakenOver} of {surfaceA.Searches} searches were begun ahead");
    }

    // Makes agents at a frame and sends them off as a spawner does; in the frames before, it
    // tells the surface what it will do, first with one walk guessed wrong.
    private sealed class Maker : Component
    {
        public (Vector3 from, Vector3 to)[] walks = [];
        public bool foretell;
        public int makeAt;
        public NavAgent[] made = [];
        private int frame;

        protected internal override void OnLateFrame()
        {
            var f = frame++;
            if (foretell && f == makeAt - 3)
            {
                var guess = walks.ToArray();
                guess[0].to = walks[1].to;
                NavAgent.ExpectWalks(Runtime, guess, 3);
            }
            if (foretell && f == makeAt - 1) NavAgent.ExpectWalks(Runtime, walks, 1);
            if (f != makeAt) return;
            made = new NavAgent[walks.Length];
            for (int i = 0; i < walks.Length; i++)
            {
                made[i] = Agent(Runtime, walks[i].from);
                made[i].Destination = walks[i].to;
            }
        }
    }

    [Fact]
    public void Walks_foretold_for_agents_not_made_yet_are_searched_before_and_change_nothing_they_do()
    {
        var grid = NavCities.Grid(NavCities.Blocks());
        var rng = new Random(5);
        Vector3 Open()
        {
            Vector3 p;
            do p = new Vector3(rng.Next(-95, 95) + 0.5f, 0, rng.Next(-95, 95) + 0.5f); while (!grid.IsWalkable(p));
            return p;
        }
        var walks = new (Vector3 from, Vector3 to)[6];
        for (int i = 0; i < walks.Length; i++)
            do walks[i] = (Open(), Open()); while (grid.LineOfSight(walks[i].from, walks[i].to) || (i == 1 && grid.LineOfSight(walks[0].from, walks[1].to)));
        (Runtime rt, GridNavSurface surface, Maker maker) World(bool foretell)
        {
            var rt = new Runtime();
            var surface = new GridNavSurface(grid);
            NavAgent.SetSurface(rt, surface);
            rt.AddEndOfFrameStage(GridNavSurface.EndFrameIn);
            var maker = new GameObject(rt, "maker").AddComponent<Maker>();
            maker.walks = walks;
            maker.foretell = foretell;
            maker.makeAt = 20;
            return (rt, surface, maker);
        }
        var (rtA, surfaceA, makerA) = World(foretell: true);
        var (rtB, surfaceB, makerB) = World(foretell: false);
        long expandedBeforeMade = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            rtA.Step(1f / 60f);
            rtB.Step(1f / 60f);
            // The wrong guess is dropped once the right one comes: six searches wait, not seven.
            if (frame == makerA.makeAt - 1)
            {
                Assert.Equal(walks.Length, surfaceA.Finder.AheadCount);
                expandedBeforeMade = surfaceA.Finder.ExpandedInAll;
            }
            for (int i = 0; i < makerA.made.Length; i++)
                Assert.True(makerA.made[i].transform.Position == makerB.made[i].transform.Position, $"agent {i} parts at frame {frame}");
        }
        Assert.Equal(surfaceB.Searches, surfaceA.Searches);
        Assert.Equal(walks.Length, surfaceA.SearchesTakenOver);
        Assert.True(expandedBeforeMade > 0);
        Assert.Equal(0, surfaceA.Finder.AheadCount);
    }
}
