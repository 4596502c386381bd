using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Engine.Navigation;

/// <summary>
/// Moves its object towards a destination at up to <see cref="speed"/>, accelerating and
/// stopping within <see cref="stoppingDistance"/>. Until a navigation grid is attached
/// (<see cref="Surface"/>) it steers in a straight line on the ground plane.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float stoppingDistance = 0.1f;
    public float radius = 0.4f;

    private bool agentEnabled = true;

    // Set by the grid surface that walks this agent.
    internal NavAgentMotor? motor;
    internal GridNavSurface? motorOwner;
    // On the surface's list of agents whose search waits for their next step.
    internal bool waitsAhead;
    private Vector3 destination;
    private bool hasDestination;

    /// <summary>The walking surface shared by the scene's agents; null steers straight.</summary>
    public static INavSurface? Surface(Runtime rt) => rt.SceneState<SurfaceSlot>().surface;

    public static void SetSurface(Runtime rt, INavSurface? surface) => rt.SceneState<SurfaceSlot>().surface = surface;

    public Vector3 Velocity { get; internal set; }

    /// <summary>Whether the agent moves its object; a disabled agent stands still.</summary>
    public bool AgentEnabled
    {
        get => agentEnabled;
        set
        {
            agentEnabled = value;
            if (!value) Velocity = Vector3.Zero;
            Surface(Runtime)?.OnEnabledChanged(this, value);
        }
    }

    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            hasDestination = true;
            Surface(Runtime)?.OnDestinationSet(this, value);
        }
    }

    public bool HasDestination => hasDestination;

    /// <summary>
    /// What setting <see cref="Destination"/> to <paramref name="value"/> would change, on the
    /// scene's <paramref name="surface"/> (fetched once by the caller): without a surface only
    /// the value itself stays; null when this agent's walking state is not known yet. Reads only.
    /// </summary>
    public DestinationChange? ChangeFor(Vector3 value, INavSurface? surface)
    {
        if (surface is null) return DestinationChange.None;
        if (motor is null || motorOwner is null || !ReferenceEquals(motorOwner, surface)) return null;
        return motor.ChangeFor(value);
    }

    /// <summary>
    /// The same as setting <see cref="Destination"/> to each value in turn, the last one staying:
    /// for a caller that sends one agent to hundreds of points in one go.
    /// </summary>
    public void SetDestinations(ReadOnlySpan<Vector3> values)
    {
        if (values.IsEmpty) return;
        destination = values[^1];
        hasDestination = true;
        Surface(Runtime)?.OnDestinationsSet(this, values);
    }

    /// <summary>
    /// Says that this agent will likely be sent to <paramref name="value"/> within the next few
    /// frames, so the surface may begin that search early and spread its cost. Changes nothing
    /// the agent does.
    /// </summary>
    public void ExpectDestination(Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Z)) return;
        Surface(Runtime)?.OnDestinationExpected(this, value);
    }

    /// <summary>Whether the scene's surface begins searches ahead, so that <see cref="ExpectWalks"/> is worth working out.</summary>
    public static bool SurfaceSearchesAhead(Runtime rt) => Surface(rt)?.SearchesAhead ?? false;

    /// <summary>
    /// Says that agents about to be made will likely be sent on these walks (from where each is
    /// made to where it is sent) in about <paramref name="frames"/> frames, so the surface may
    /// begin those searches early. The walks replace those said before. Changes nothing any agent does.
    /// </summary>
    public static void ExpectWalks(Runtime rt, ReadOnlySpan<(Vector3 from, Vector3 to)> walks, int frames)
    {
        if (frames >= 1) Surface(rt)?.OnWalksExpected(walks, frames);
    }

    /// <summary>Teleports the agent; any path is dropped.</summary>
    public void Warp(Vector3 position)
    {
        transform.Position = position;
        Velocity = Vector3.Zero;
        Surface(Runtime)?.OnWarped(this, position);
    }

    protected internal override void OnFrame()
    {
        if (!agentEnabled || !hasDestination) return;
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        var surface = Surface(Runtime);
        if (surface is not null)
        {
            surface.Step(this, dt);
            return;
        }
        var pos = transform.Position;
        var to = destination - pos;
        to.Y = 0;
        var dist = to.Length();
        var wanted = dist <= stoppingDistance ? Vector3.Zero : to / dist * MathF.Min(speed, dist / dt);
        var change = wanted - Velocity;
        var maxChange = acceleration * dt;
        if (change.Length() > maxChange) change = Vector3.Normalize(change) * maxChange;
        Velocity += change;
        transform.Position = pos + Velocity * dt;
    }

    private sealed class SurfaceSlot { public INavSurface? surface; }
}

/// <summary>Path-following on a walking surface; the scene installs one for its agents.</summary>
public interface INavSurface
{
    void Step(NavAgent agent, float dt);
    void OnDestinationSet(NavAgent agent, Vector3 destination);

    /// <summary>Destinations set one after another in the same moment.</summary>
    void OnDestinationsSet(NavAgent agent, ReadOnlySpan<Vector3> destinations)
    {
        foreach (var d in destinations) OnDestinationSet(agent, d);
    }
    void OnEnabledChanged(NavAgent agent, bool enabled);

    /// <summary>A destination the agent will likely be given soon; a surface may prepare for it.</summary>
    void OnDestinationExpected(NavAgent agent, Vector3 destination) { }

    /// <summary>Walks agents not made yet will likely be sent on soon, in place of those expected before; a surface may prepare for them.</summary>
    void OnWalksExpected(ReadOnlySpan<(Vector3 from, Vector3 to)> walks, int frames) { }

    /// <summary>Whether searches asked for ahead would run now: else guessing them is wasted.</summary>
    bool SearchesAhead => false;
    void OnWarped(NavAgent agent, Vector3 position);
}
