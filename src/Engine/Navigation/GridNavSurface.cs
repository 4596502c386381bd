using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.Navigation;

/// <summary>
/// Walks the scene's agents on one navigation grid: each agent gets its own motor (path,
/// velocity), all share one path finder, so re-targeting a hundred agents stays cheap.
/// </summary>
public sealed class GridNavSurface : INavSurface
{
    private readonly PathFinder finder;
    private readonly Dictionary<NavAgent, NavAgentMotor> motors = new();

    // Motors of destroyed agents, reset for the next new ones: neutrals come and go all match.
    private readonly Stack<NavAgentMotor> spare = new();
    private readonly List<Vector3> scratch = new();

    // Agents given a destination this frame whose search waits for their next step.
    private readonly List<NavAgent> waiting = new();
    private readonly List<(NavAgent agent, Vector3 destination)> expected = new();
    // The walks last expected of agents not made yet, and those asked for before them.
    private readonly List<(Vector3 from, Vector3 to)> expectedWalks = new();
    private readonly List<(Vector3 from, Vector3 to)> askedWalks = new();
    private bool walksExpected;
    private int walksDueIn, askedFor;

    /// <summary>
    /// The work, in cells taken off open lists, up to which <see cref="EndFrame"/> fills a frame
    /// with searches begun ahead. A frame's own searches count, and so does each agent walked:
    /// as two cells, or six in a frame whose repeating passes ran over every agent (about what
    /// they cost beside a cell's expansion). A big crowd leaves no room, and spreading would
    /// only add to its heaviest frames.
    /// </summary>
    public int searchAheadCells = 850;

    /// <summary>
    /// With the host's clock (<see cref="Runtime.StepClock"/>), the searches begun ahead fill each
    /// step up to this many seconds instead: the clock knows what the frame's other work cost,
    /// which counts of cells and agents only guess at, so a frame the passes made heavy takes
    /// little and a light one takes more. A slice of searching and the frame's last work still
    /// fit under the 1% of a 60 fps frame a step may take.
    /// </summary>
    public double searchAheadSeconds = 130e-6;

    // Cells run ahead between looks at the clock: a few microseconds.
    private const int CellsBetweenLooks = 48;

    public GridNavSurface(NavGrid grid)
    {
        Grid = grid;
        finder = new PathFinder(grid);
    }

    public NavGrid Grid { get; }

    internal PathFinder Finder => finder;

    /// <summary>Path searches the scene's agents have run so far (including <see cref="NextStep"/>'s).</summary>
    public long Searches => finder.Searches;

    /// <summary>Of those, the searches <see cref="EndFrame"/> had begun ahead: for measuring.</summary>
    public long SearchesTakenOver => finder.SearchesTakenOver;

    /// <summary>Of those, the searches found among the finder's last ones and not run again: for measuring.</summary>
    public long SearchesRemembered => finder.SearchesRemembered;

    private NavAgentMotor MotorOf(NavAgent agent)
    {
        // The agent keeps a reference to its motor: a dictionary lookup per agent per frame adds up.
        var m = agent.motorOwner == this ? agent.motor : null;
        if (m is null)
        {
            if (!motors.TryGetValue(agent, out m))
            {
                if (spare.TryPop(out m)) m.Recycle();
                else m = new NavAgentMotor(finder);
                motors[agent] = m;
            }
            agent.motor = m;
            agent.motorOwner = this;
        }
        m.speed = agent.speed;
        m.acceleration = agent.acceleration;
        m.stoppingDistance = agent.stoppingDistance;
        m.radius = agent.radius;
        m.enabled = agent.AgentEnabled;
        return m;
    }

    public void Step(NavAgent agent, float dt)
    {
        if (agent.IsDestroyed) { Forget(agent); return; }
        var m = MotorOf(agent);
        var p = agent.transform.Position;
        m.Step(ref p, dt);
        agent.transform.Position = p;
        agent.Velocity = m.Velocity;
    }

    public void OnDestinationSet(NavAgent agent, Vector3 destination)
    {
        var m = MotorOf(agent);
        m.Destination = destination;
        if (m.PathPending) Wait(agent);
    }

    public void OnDestinationsSet(NavAgent agent, ReadOnlySpan<Vector3> destinations)
    {
        var m = MotorOf(agent);
        m.SetDestinations(destinations);
        if (m.PathPending) Wait(agent);
    }

    private void Wait(NavAgent agent)
    {
        if (!endsFrames || agent.waitsAhead) return;
        agent.waitsAhead = true;
        waiting.Add(agent);
    }

    private long expandedBefore;

    // Set by the first EndFrame: a surface nobody ends frames on keeps no lists for it.
    private bool endsFrames;

    /// <summary>An end-of-frame stage for a runtime: <see cref="EndFrame"/> on whichever grid surface its scene has.</summary>
    public static void EndFrameIn(Runtime rt)
    {
        // A paused frame steps no agent: nothing waits on it.
        if (rt.Time.DeltaTime > 0 && NavAgent.Surface(rt) is GridNavSurface surface) surface.EndFrame(rt.TimerCallsLastFrame > 0, rt.StepClock is null ? null : rt);
    }

    /// <summary>
    /// Call once a frame, after everything that moves agents or sets their destinations: begins
    /// the searches the waiting agents will run at their next step, from where they stand now,
    /// and those of destinations expected soon, as far as this frame's own searching leaves room
    /// under <see cref="searchAheadCells"/>, or, when <paramref name="timedBy"/> has a clock, until
    /// its step has run <see cref="searchAheadSeconds"/>. What the agents find is the same either way.
    /// </summary>
    public void EndFrame(bool passesRan = false, Runtime? timedBy = null)
    {
        endsFrames = true;
        var into = timedBy?.SecondsIntoStep;
        long spent = finder.ExpandedInAll - expandedBefore + (long)motors.Count * (passesRan ? 6 : 2);
        int room = into is { } seconds ? (seconds < searchAheadSeconds ? int.MaxValue : 0)
            : (int)Math.Clamp(searchAheadCells - spent, int.MinValue, int.MaxValue);
        // Working out where a search would run costs a line of sight: a crowd of thousands
        // waiting at once asks for no more than the finder would take, and a frame already
        // full of searching asks for none.
        int asked = room > 0 ? 0 : PathFinder.MostAhead;
        foreach (var agent in waiting)
        {
            agent.waitsAhead = false;
            if (asked >= PathFinder.MostAhead) continue;
            var m = agent.IsDestroyed || agent.motorOwner != this ? null : agent.motor;
            if (m is null || !m.PathPending || !m.HasDestination || !m.enabled || !agent.AgentEnabled) continue;
            finder.PrepareAhead(agent.transform.Position, m.Destination);
            asked++;
        }
        // Whoever still waits next frame was not sent on again, so nothing new is known of it.
        waiting.Clear();
        foreach (var (agent, destination) in expected)
        {
            if (agent.IsDestroyed || !agent.AgentEnabled || asked >= PathFinder.MostAhead) continue;
            var at = agent.transform.Position;
            finder.PrepareAhead(at, destination, ExpectedRounds);
            asked++;
            // Still walking the last steps of its path: it may stop in the next cell on.
            if (agent.motorOwner == this && agent.motor is { HasPath: true } m && m.Corners.Count > 0)
            {
                var end = m.Corners[^1];
                if (Grid.TryGetCell(end, out int ex, out int ez) && Grid.TryGetCell(at, out int ax, out int az) && (ex != ax || ez != az))
                {
                    finder.PrepareAhead(end, destination, ExpectedRounds);
                    asked++;
                }
            }
        }
        expected.Clear();
        AskWalks();
        if (into is not null)
        {
            finder.AdvanceAhead(0);
            while (timedBy!.SecondsIntoStep < searchAheadSeconds && finder.WorkAhead(CellsBetweenLooks)) { }
        }
        else finder.AdvanceAhead(room);
        expandedBefore = finder.ExpandedInAll;
    }

    // How many frames a search begun for an expected destination is kept waiting for it.
    private const int ExpectedRounds = 12;

    /// <summary>Begins early the search for a destination <paramref name="agent"/> will likely be given soon.</summary>
    public void OnDestinationExpected(NavAgent agent, Vector3 destination)
    {
        if (endsFrames && expected.Count < PathFinder.MostAhead) expected.Add((agent, destination));
    }

    /// <summary>
    /// Whether searches asked for ahead would run: only once something ends the frames, and not
    /// while walking the agents alone fills the frames' room.
    /// </summary>
    public bool SearchesAhead => endsFrames && (long)motors.Count * 2 < searchAheadCells;

    /// <summary>Begins early the searches of agents not made yet; the walks expected before and not now are dropped.</summary>
    public void OnWalksExpected(ReadOnlySpan<(Vector3 from, Vector3 to)> walks, int frames)
    {
        if (!endsFrames || frames < 1) return;
        walksExpected = true;
        walksDueIn = frames;
        expectedWalks.Clear();
        foreach (var w in walks) expectedWalks.Add(w);
    }

    // Asked for even in a frame with no room left: the frames before the walks have room. A
    // guess made again with other walks drops the searches of the first, rather than letting
    // them hold places among those asked for and take the frames' room first. Walks asked for
    // already are kept as they are: working out again where their searches run costs a line of sight.
    private void AskWalks()
    {
        if (!walksExpected)
        {
            // Past the frame they were due in, nobody drops or keeps them any more.
            if (--askedFor <= 0) askedWalks.Clear();
            return;
        }
        walksExpected = false;
        askedFor = walksDueIn + 1;
        for (int i = askedWalks.Count - 1; i >= 0; i--)
        {
            if (expectedWalks.Contains(askedWalks[i])) continue;
            finder.DropAhead(askedWalks[i].from, askedWalks[i].to);
            askedWalks.RemoveAt(i);
        }
        foreach (var w in expectedWalks)
        {
            if (askedWalks.Count >= PathFinder.MostAhead) break;
            if (askedWalks.Contains(w)) continue;
            // Kept through the frame the agents are made in: they search in the one after.
            finder.PrepareAhead(w.from, w.to, walksDueIn + 1);
            askedWalks.Add(w);
        }
    }

    public void OnEnabledChanged(NavAgent agent, bool enabled) => MotorOf(agent).enabled = enabled;

    public void OnWarped(NavAgent agent, Vector3 position) => MotorOf(agent).Warp(position);

    /// <summary>The next point to walk to from <paramref name="from"/> on the way to <paramref name="goal"/>.</summary>
    public Vector3 NextStep(Vector3 from, Vector3 goal)
    {
        if (Grid.LineOfSight(from, goal)) return goal;
        scratch.Clear();
        finder.FindPath(from, goal, scratch);
        foreach (var c in scratch)
            if (Vector3.DistanceSquared(new Vector3(c.X, 0, c.Z), new Vector3(from.X, 0, from.Z)) > 0.25f) return c;
        return goal;
    }

    /// <summary>Drops motors of agents that are gone; called now and then by the scene.</summary>
    public void Prune()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of the dead.
        foreach (var (agent, _) in motors)
            if (agent.IsDestroyed) Forget(agent);
    }

    // The agent lets go of its motor too: anything still asking a destroyed agent must not reach
    // the motor another agent walks with now.
    private void Forget(NavAgent agent)
    {
        if (!motors.Remove(agent, out var m)) return;
        if (ReferenceEquals(agent.motor, m))
        {
            agent.motor = null;
            agent.motorOwner = null;
        }
        spare.Push(m);
    }
}
