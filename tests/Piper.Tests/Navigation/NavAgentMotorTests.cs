/*
 * Tests the path-following motor on its own, without a runtime or game objects. The caller owns
 * the position and passes it by reference to each Step, while the motor keeps the destination,
 * path, velocity and facing. Setting a destination only marks a search as pending; the next Step
 * runs it and starts the walk, so many tests step once before looking at the path or the search
 * count. WalkChecked carries the rules that hold for each frame of a walk, and tests add what is
 * particular to them.
 */
using System.Numerics;
using Piper.Engine.Navigation;

namespace Piper.Tests.Navigation;

public class NavAgentMotorTests
{
    /// <summary>
    /// One frame at 60 a second; 60 steps make one second of walking.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Must stay above CityGrid: static fields are initialised in the order they are written, and
    /// the grid is built from this list. The rectangles are also used directly, to check positions
    /// independently of the grid.
    /// </summary>
    private static readonly List<NavRect> City = NavCities.Blocks();
    private static readonly NavGrid CityGrid = NavCities.Grid(City);

    /// <summary>
    /// Steps until the agent has arrived, checking every frame that it stands clear of every
    /// building, never passes its top speed and changes speed by no more than its acceleration
    /// allows. Returns the frames taken.
    /// </summary>
    private static int WalkChecked(NavAgentMotor agent, ref Vector3 position, IReadOnlyList<NavRect> buildings, float dt = Dt, int maxFrames = 60 * 180)
    {
        // Starts from the present velocity, so an agent that is already moving can be handed over
        // in mid-walk.
        float lastSpeed = agent.Velocity.Length();
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            agent.Step(ref position, dt);
            Assert.True(agent.Grid.IsWalkable(position), $"frame {frame}: standing in a blocked cell at {position}");
            // A second check against the real rectangles and the agent's radius, so an error in
            // how the grid marks its cells can't hide a collision.
            Assert.False(NavCities.Touches(buildings, position, agent.Grid.AgentRadius), $"frame {frame}: inside a building at {position}");
            float v = agent.Velocity.Length();
            Assert.True(v <= agent.speed + 1e-4f, $"frame {frame}: speed {v} over {agent.speed}");
            // Covers speeding up and braking alike. With an acceleration of 8 and 60 frames a
            // second, the speed may change by about 0.133 a frame.
            Assert.True(MathF.Abs(v - lastSpeed) <= agent.acceleration * dt + 1e-4f, $"frame {frame}: speed jumped {lastSpeed} to {v}");
            lastSpeed = v;
            // Both are needed: a motor still waiting for its search has no path either, but hasn't
            // arrived.
            if (!agent.HasPath && !agent.PathPending) return frame;
        }
        Assert.Fail($"no arrival after {maxFrames} frames; at {position}, {agent.RemainingDistance} to go");
        return maxFrames;
    }

    public static TheoryData<string, Vector3, Vector3> CityWalks => new()
    {
        { "across the city", new(-98, 0, -98), new(98, 0, 98) },
        { "round a block in the way", new(-75, 0, -62.5f), new(-50, 0, -62.5f) },
        { "to a door inside a building", new(0, 0, 0), new(62.5f, 0, 62.5f) },
        { "to a point outside the city", new(25, 0, -25), new(300, 0, 10) },
        { "from the square to a far corner", new(0, 0, 0), new(-98.5f, 0, 98.5f) },
    };

    [Theory]
    [MemberData(nameof(CityWalks))]
    public void An_agent_walks_through_the_city_and_stops_at_the_nearest_walkable_place(string name, Vector3 start, Vector3 goal)
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid));
        var position = start;
        agent.Destination = goal;

        WalkChecked(agent, ref position, City);

        // Goals inside a building or outside the city can't be reached, so the end is measured
        // from the nearest walkable point. Height is left out because the walk is flat.
        var reachable = CityGrid.ClampToWalkable(goal);
        float off = Vector3.Distance(position with { Y = 0 }, reachable with { Y = 0 });
        Assert.True(off <= agent.stoppingDistance + 1e-3f, $"{name}: stopped {off} from {reachable}");
        Assert.InRange(agent.RemainingDistance, 0f, agent.stoppingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // An undisturbed walk must need only the first search, however many corners it has.
        Assert.Equal(1, agent.SearchCount);
    }

    [Fact]
    public void An_agent_inside_a_U_walks_out_round_the_open_end()
    {
        var grid = NavCities.Grid(NavCities.UShape);
        var agent = new NavAgentMotor(new PathFinder(grid));
        var position = Vector3.Zero;
        agent.Destination = new Vector3(0, 0, 20);
        float lowest = 0;
        // The search runs in the first Step, so HasPath would be false and the loop would be
        // skipped without this one.
        agent.Step(ref position, Dt);
        while (agent.HasPath)
        {
            agent.Step(ref position, Dt);
            lowest = MathF.Min(lowest, position.Z);
            Assert.False(NavCities.Touches(NavCities.UShape, position, grid.AgentRadius), $"inside a wall at {position}");
        }
        // The goal lies on the far side of the closed end at positive Z, so a correct walk first
        // goes the wrong way, below -10.
        Assert.True(lowest < -10, "it should have left by the opening");
        Assert.True(Vector3.Distance(position, new Vector3(0, 0, 20)) <= agent.stoppingDistance + 1e-3f);
    }

    [Theory]
    [InlineData(3.5f, 8f, 0.1f, 1 / 60f)]
    [InlineData(6f, 2f, 0f, 1 / 30f)]
    [InlineData(2f, 50f, 1f, 1 / 60f)]
    [InlineData(5f, 5f, 0.3f, 0.1f)]
    public void Speed_ramps_by_the_acceleration_and_brakes_to_a_stop_in_reach(float speed, float acceleration, float stop, float dt)
    {
        // An empty grid gives a straight walk of 80 units, so only the start and the stop shape
        // the speed.
        var agent = new NavAgentMotor(new PathFinder(NavCities.Grid(Array.Empty<NavRect>())))
        {
            speed = speed,
            acceleration = acceleration,
            stoppingDistance = stop,
        };
        var position = new Vector3(0, 1.5f, -40);
        var goal = new Vector3(0, 0, 40);
        agent.Destination = goal;

        for (int k = 1; k <= 5; k++)
        {
            agent.Step(ref position, dt);
            // The speed grows by one step of acceleration a frame until it is capped. The third
            // case, with speed 2 and acceleration 50 at 60 frames a second, gives 0.833, 1.667 and
            // then 2.
            Assert.Equal(MathF.Min(speed, k * acceleration * dt), agent.Velocity.Length(), 4);
        }
        WalkChecked(agent, ref position, Array.Empty<NavRect>(), dt);

        Assert.Equal(1.5f, position.Y);   // height is the caller's business
        float off = Vector3.Distance(position with { Y = 0 }, goal);
        Assert.InRange(off, 0f, stop + 1e-3f);
    }

    [Fact]
    public void A_disabled_agent_stands_still_with_no_velocity()
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid)) { enabled = false };
        var position = new Vector3(-98, 0, -98);
        // A destination given while disabled is kept: after enabling below, the agent sets off
        // without being told again.
        agent.Destination = new Vector3(98, 0, 98);
        for (int i = 0; i < 60; i++) agent.Step(ref position, Dt);
        Assert.Equal(new Vector3(-98, 0, -98), position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.enabled = true;
        for (int i = 0; i < 60; i++) agent.Step(ref position, Dt);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.enabled = false;
        var held = position;
        // Disabling in mid-walk stops the agent on the spot, with no braking distance.
        agent.Step(ref position, Dt);
        Assert.Equal(held, position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Repeating_or_nudging_the_destination_does_not_search_again_but_a_real_move_does()
    {
        // An interval of 100 s keeps the path's age from causing a search in this two-second run,
        // so only the distance the destination moves can.
        var agent = new NavAgentMotor(new PathFinder(CityGrid)) { repathInterval = 100 };
        var position = new Vector3(-75, 0, -90);
        var goal = new Vector3(-75, 0, 40);
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame % 6 == 0)
            {
                agent.Destination = goal;
                goal.Z += 0.2f;      // a slowly walking target, ten updates a second
            }
            agent.Step(ref position, Dt);
        }
        // The goal has drifted by 3.8 units in 19 nudges of 0.2, yet the first path still serves:
        // its last corner is moved along with the destination.
        Assert.Equal(1, agent.SearchCount);
        Assert.Equal(agent.Destination with { Y = 0 }, agent.Corners[^1]);

        agent.Destination = new Vector3(60, 0, -87.5f);
        // The setter only marks the search as pending; the count rises in the Step that follows.
        Assert.True(agent.PathPending);
        agent.Step(ref position, Dt);
        Assert.Equal(2, agent.SearchCount);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_old_path_is_searched_afresh_when_the_destination_next_moves()
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid)) { repathInterval = 0.5f };
        var position = new Vector3(-75, 0, -90);
        var goal = new Vector3(-75, 0, 40);
        agent.Destination = goal;
        for (int frame = 0; frame < 60; frame++)
        {
            agent.Destination = goal;    // the same point again is free however old the path
            agent.Step(ref position, Dt);
        }
        // The path is now a second old, twice the interval, but age alone starts no search while
        // the destination stays the same.
        Assert.Equal(1, agent.SearchCount);

        // A nudge this small would be absorbed by a fresh path; on one older than the interval it
        // brings a new search.
        agent.Destination = goal + new Vector3(0, 0, 0.1f);
        agent.Step(ref position, Dt);
        Assert.Equal(2, agent.SearchCount);
    }

    [Fact]
    public void Warp_teleports_onto_walkable_ground_and_drops_the_path()
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid));
        var position = new Vector3(-98, 0, -98);
        agent.Destination = new Vector3(98, 0, 98);
        for (int i = 0; i < 30; i++) agent.Step(ref position, Dt);
        Assert.True(agent.HasPath);

        // The motor doesn't hold the position, so the caller must take over the returned point,
        // which is moved out of the building.
        position = agent.Warp(new Vector3(62.5f, 0, 62.5f));   // inside a building

        Assert.True(CityGrid.IsWalkable(position));
        Assert.False(agent.HasPath);
        Assert.False(agent.HasDestination);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = position;
        // With the destination dropped too, later steps have nothing to walk to and must leave the
        // position alone.
        for (int i = 0; i < 30; i++) agent.Step(ref position, Dt);
        Assert.Equal(held, position);
    }

    [Fact]
    public void A_shoved_agent_slides_along_a_wall_instead_of_through_it_and_still_arrives()
    {
        var wall = new NavRect[] { new(-1, -20, 1, 20) };
        var grid = NavCities.Grid(wall);
        var agent = new NavAgentMotor(new PathFinder(grid));
        var position = new Vector3(5, 0, 0);
        agent.Destination = new Vector3(5, 0, 30);
        agent.Step(ref position, Dt);
        agent.Step(ref position, Dt);

        // Shoved to the far side of the wall; its goal now lies behind the wall.
        position = new Vector3(-2.02f, 0, 0);
        bool slid = false;
        for (int frame = 0; frame < 10; frame++)   // before it may search again
        {
            agent.Step(ref position, Dt);
            Assert.True(position.X < -2f, $"went into the wall at {position}");
            // Sliding shows as the X part of the velocity cancelled by the wall while the Z part
            // remains. One such frame out of the ten is enough.
            slid |= agent.Velocity.X == 0 && agent.Velocity.Z > 0;
        }
        Assert.True(slid, "it should have slid along the wall");

        WalkChecked(agent, ref position, wall);
        Assert.True(Vector3.Distance(position, new Vector3(5, 0, 30)) <= agent.stoppingDistance + 1e-3f);
        // One search for the first path and a single one after the shove: walking against the wall
        // must not cause a search each frame.
        Assert.Equal(2, agent.SearchCount);
    }

    [Fact]
    public void An_agent_shoved_into_a_building_walks_out_and_on()
    {
        var wall = new NavRect[] { new(-1, -20, 1, 20) };
        var grid = NavCities.Grid(wall);
        var agent = new NavAgentMotor(new PathFinder(grid));
        var position = new Vector3(-5, 0, 0);
        agent.Destination = new Vector3(-5, 0, 30);
        for (int i = 0; i < 30; i++) agent.Step(ref position, Dt);

        // Puts the agent well inside the wall, which spans X from -1 to 1, while its goal stays on
        // the left side.
        position = new Vector3(0.2f, 0, position.Z);
        int frames = 0;
        while (!grid.IsWalkable(position))
        {
            agent.Step(ref position, Dt);
            // Allows under a second to get out. WalkChecked can't be used until then, as it fails
            // on the first frame spent in a blocked cell.
            Assert.True(++frames < 60, $"still stuck in the wall at {position}");
        }

        WalkChecked(agent, ref position, wall);
        Assert.True(Vector3.Distance(position, new Vector3(-5, 0, 30)) <= agent.stoppingDistance + 1e-3f);
    }

    [Fact]
    public void Facing_turns_no_faster_than_the_angular_speed()
    {
        var agent = new NavAgentMotor(new PathFinder(NavCities.Grid(Array.Empty<NavRect>()))) { angularSpeed = MathF.PI };
        var position = Vector3.Zero;
        agent.Destination = new Vector3(0, 0, -30);   // straight behind the starting facing
        float last = MathF.Atan2(agent.Facing.X, agent.Facing.Z);
        for (int i = 0; i < 90; i++)
        {
            agent.Step(ref position, Dt);
            float now = MathF.Atan2(agent.Facing.X, agent.Facing.Z);
            // Wraps the difference into half a turn either way, as the angle jumps at the back.
            // From 3.1 to -3.1 the plain difference is -6.2, but the real turn is about 0.083.
            float turned = MathF.Abs(MathF.IEEERemainder(now - last, 2 * MathF.PI));
            Assert.True(turned <= MathF.PI * Dt + 1e-4f, $"turned {turned} in one frame");
            last = now;
        }
        // A half turn at this rate takes one second, so after 90 frames the agent must face its
        // goal fully.
        Assert.Equal(-1f, agent.Facing.Z, 3);
    }

    [Fact]
    public void Bad_input_is_refused_and_loses_nothing()
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid));
        var position = new Vector3(-75, 0, -90);
        agent.Destination = new Vector3(-75, 0, 40);

        Assert.Throws<ArgumentException>(() => agent.Destination = new Vector3(float.NaN, 0, 0));
        // A refused destination must leave the earlier one in place.
        Assert.Equal(new Vector3(-75, 0, 40), agent.Destination);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Step(ref position, -Dt));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Step(ref position, float.NaN));
        // The field takes any value; it is checked in Step, so the error comes there and must name
        // the setting at fault.
        agent.speed = -1;
        var e = Assert.Throws<InvalidOperationException>(() => agent.Step(ref position, Dt));
        Assert.Contains("speed", e.Message);
        // The position is passed by reference, so each refused step has to throw before writing to
        // it.
        Assert.Equal(new Vector3(-75, 0, -90), position);

        agent.speed = 3.5f;
        // The destination given at the start was kept through all the refusals, so its search runs
        // as soon as the settings are valid.
        agent.Step(ref position, Dt);
        Assert.True(agent.HasPath);
    }

    // The run of destinations, and the motor's state before it: no plan yet, a fresh plan, an
    // old one, blocked. Points near and far from the planned end, and the planned end itself.
    public static TheoryData<string, int, float[]> DestinationRuns => new()
    {
        { "before any plan", 0, new[] { 5f, 0.2f, 0f } },
        { "all near the plan", 1, new[] { 0.2f, 0.3f, 0.1f } },
        { "near then far", 1, new[] { 0.2f, 3f, 0.1f, 0.4f } },
        { "only the planned end", 1, new[] { 0f, 0f, 0f } },
        { "the planned end then near", 1, new[] { 0f, 0.3f } },
        { "an old plan", 2, new[] { 0.2f, 0f, 0.3f } },
        { "one far point last", 1, new[] { 0f, 0.1f, 8f } },
    };

    [Theory]
    [MemberData(nameof(DestinationRuns))]
    public void A_run_of_destinations_leaves_the_agent_walking_as_the_same_destinations_one_by_one(string name, int history, float[] offsets)
    {
        // Builds the same starting state twice, once for each motor. History 0 has no plan, 1 has
        // walked 10 frames on a fresh one, and 2 has walked 90 frames, so its plan is 1.5 s old.
        NavAgentMotor Prepared(out Vector3 position)
        {
            var agent = new NavAgentMotor(new PathFinder(CityGrid));
            position = new Vector3(-75, 0, -62.5f);
            if (history == 0) return agent;
            agent.Destination = new Vector3(-50, 0, -62.5f);
            for (var i = 0; i < (history == 2 ? 90 : 10); i++) agent.Step(ref position, Dt);
            return agent;
        }
        var planned = new Vector3(-50, 0, -62.5f);
        // Turns each offset into a point beside the planned end, on alternating sides. An offset
        // of 3 in second place gives (-1.8, 0, 2.4), exactly 3 units away, and 0 gives the planned
        // end itself.
        var run = offsets.Select((o, i) => planned + new Vector3(o * (i % 2 == 0 ? 1 : -0.6f), 0, o * 0.8f)).ToArray();
        var batch = Prepared(out var atBatch);
        var single = Prepared(out var atSingle);

        // One call with the whole run must equal setting each point in turn, including the effects
        // of the points that are passed over, not just of the last one.
        batch.SetDestinations(run);
        foreach (var d in run) single.Destination = d;

        Assert.Equal(single.Destination, batch.Destination);
        Assert.Equal(single.PathPending, batch.PathPending);
        for (var frame = 0; frame < 120; frame++)
        {
            batch.Step(ref atBatch, Dt);
            single.Step(ref atSingle, Dt);
            // Exact equality is meant: a tolerance would hide a path planned from a different
            // point of the run.
            Assert.True(atSingle == atBatch, $"{name}, frame {frame}: {atBatch} against {atSingle}");
        }
        Assert.Equal(single.SearchCount, batch.SearchCount);
    }

    [Theory]
    [InlineData(0.2f)]    // nudges: the path's end point slides along
    [InlineData(6f)]      // jumps: searched afresh
    public void The_distance_left_is_the_walk_along_the_corners_however_the_path_changes(float nudge)
    {
        var agent = new NavAgentMotor(new PathFinder(CityGrid));
        var position = new Vector3(-75, 0, -62.5f);
        var goal = new Vector3(-50, 0, -40f);
        var rng = new Random(3);
        agent.Destination = goal;
        int checkedFrames = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            // The goal drifts, since each nudge adds to the last. A component changes by at most
            // half the nudge: 0.1 in the first case, 3 in the second. The fixed seed repeats the
            // same drift in each run.
            if (frame % 7 == 0) agent.Destination = goal += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * nudge;
            // Shoves at frames 50, 147, 244 and so on, so the first leg no longer starts where the
            // motor left the agent.
            if (frame % 97 == 50) position += new Vector3(0.3f, 0, 0);   // shoved
            agent.Step(ref position, Dt);
            if (!agent.HasPath || agent.PathPending) continue;
            var corners = agent.Corners;
            // Starts at the next corner, because those already passed no longer count towards the
            // distance left.
            float sum = Vector3.Distance(position with { Y = 0 }, corners[agent.NextCorner] with { Y = 0 });
            for (int i = agent.NextCorner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1] with { Y = 0 }, corners[i] with { Y = 0 });
            // Compared without tolerance, so the motor's total must come from the same additions
            // in the same order; float sums taken in another order can differ in the last digits.
            Assert.True(sum == agent.RemainingDistance, $"frame {frame}: {agent.RemainingDistance} left, the corners say {sum}");
            checkedFrames++;
        }
        // Frames without a settled path are skipped above, so this makes sure that enough were
        // really compared.
        Assert.True(checkedFrames > 300, $"only {checkedFrames} frames walked a path");
    }

    // Every field of the motor, lists (the path, its legs) by their items.
    private static List<(string, object?)> State(NavAgentMotor m) =>
        typeof(NavAgentMotor).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Select(f => (f.Name, f.GetValue(m) switch
            {
                List<Vector3> list => string.Join(";", list),
                List<float> list => string.Join(";", list),
                var v => v,
            }))
            .ToList();

    [Fact]
    public void A_recycled_motor_is_a_new_one_in_every_field_and_walks_the_same()
    {
        // Shared by all the motors here, so that a field holding the finder compares equal between
        // them.
        var finder = new PathFinder(CityGrid);
        // Changes the settings as well as the walking state, so that Recycle has to restore both.
        var used = new NavAgentMotor(finder) { speed = 5, angularSpeed = 4, stoppingDistance = 0.3f, enabled = true, replanDistance = 2, repathInterval = 3 };
        var p = new Vector3(-98, 0, -98);
        used.Destination = new Vector3(98, 0, 98);
        for (int i = 0; i < 200; i++) used.Step(ref p, Dt);
        p += new Vector3(0.5f, 0, 0);                   // shoved
        used.Step(ref p, Dt);
        used.Destination = new Vector3(-60, 0, 40);     // a search waits
        // Guards the test itself: if State couldn't tell a used motor from a new one, the equality
        // below would prove nothing.
        Assert.NotEqual(State(new NavAgentMotor(finder)), State(used));

        used.Recycle();

        var fresh = new NavAgentMotor(finder);
        // The fields are found by reflection, so one added to the motor later and forgotten in
        // Recycle fails here. A new list of another item type needs its own case in State, as it
        // would otherwise be compared by reference.
        Assert.Equal(State(fresh), State(used));
        Vector3 a = new(10, 0, -30), b = a;
        fresh.Destination = used.Destination = new Vector3(-70, 0, 80);
        for (int i = 0; i < 600; i++)
        {
            fresh.Step(ref a, Dt);
            used.Step(ref b, Dt);
            // Ten seconds of equal walking back up the field comparison with behaviour, again
            // without tolerance.
            Assert.Equal(a, b);
            Assert.Equal(fresh.Velocity, used.Velocity);
        }
    }
}
