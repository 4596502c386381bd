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

    public GridNavSurface(NavGrid grid)
    {
        Grid = grid;
        finder = new PathFinder(grid);
    }

    public NavGrid Grid { get; }

    /// <summary>Path searches the scene's agents have run so far (including <see cref="NextStep"/>'s).</summary>
    public long Searches => finder.Searches;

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

    public void OnDestinationSet(NavAgent agent, Vector3 destination) => MotorOf(agent).Destination = destination;

    public void OnDestinationsSet(NavAgent agent, ReadOnlySpan<Vector3> destinations) => MotorOf(agent).SetDestinations(destinations);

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
