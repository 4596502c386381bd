using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Piper.Engine.Navigation;

/// <summary>
/// The walking state of one agent. It never owns the position: the caller hands it in to
/// <see cref="Step"/> each frame and gets it back moved, so whoever wraps this into a scene
/// component keeps the transform. Destinations may change many times a second; the path is
/// searched again only when the goal moved noticeably or the old path went bad, and the
/// search itself waits for the next step, so several changes in one frame cost one search.
/// All motion is on the xz plane; y is left as it is.
/// </summary>
public sealed class NavAgentMotor
{
    /// <summary>Shortest time between searches forced by being shoved or blocked, so a pinned agent does not search every frame.</summary>
    public const float MinForcedReplanGap = 0.2f;

    private const float ShoveSlack = 1e-3f;

    /// <summary>Top walking speed, units per second.</summary>
    public float speed;

    /// <summary>How fast speed may rise or fall, units per second squared.</summary>
    public float acceleration;

    /// <summary>How fast <see cref="Facing"/> turns toward the way of travel, radians per second; 0 turns at once.</summary>
    public float angularSpeed;

    /// <summary>The agent counts as arrived, and is brought to rest, this close to the end of its path.</summary>
    public float stoppingDistance;

    /// <summary>
    /// Body radius, for spacing agents apart. Walls are kept off by the grid, which is grown by
    /// its own <see cref="NavGrid.AgentRadius"/>; this starts out equal to it.
    /// </summary>
    public float radius;

    public bool enabled;

    /// <summary>A new destination closer than this to the planned one just moves the path's end point.</summary>
    public float replanDistance;

    /// <summary>Past this age (seconds) a path is searched afresh on the next destination change.</summary>
    public float repathInterval;

    private readonly PathFinder finder;
    private readonly NavGrid grid;
    private readonly List<Vector3> path = new();
    private int corner;
    private bool hasPlan, following, pending, retarget, blocked;
    private bool hasDestination;
    private Vector3 destination, plannedFor;
    private float pathAge, sinceSearch;
    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 facing;
    private Vector3 heading;
    private float remaining;

    // The last distance measured along the path, kept while neither the path nor the position
    // changes: a frame measures at its end the same thing the next one measures at its start.
    private int pathVersion;
    private bool measured;
    private int measuredVersion, measuredCorner;
    private float measuredX, measuredZ, measuredDistance;
    private bool hasLastPosition;
    private Vector3 lastPosition;

    // Each leg's length, legs[i] from corner i - 1 to corner i, measured once per path: the
    // distance left adds them up again every frame, in the same order.
    private readonly List<float> legs = new();
    private int legsVersion = -1;

    public NavAgentMotor(PathFinder finder)
    {
        this.finder = finder ?? throw new ArgumentNullException(nameof(finder));
        grid = finder.Grid;
        Recycle();
    }

    public NavGrid Grid => grid;

    /// <summary>Where the agent is headed. Setting it plans lazily; see the class summary.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
                throw new ArgumentException($"destination {value} must have finite x and z", nameof(value));
            destination = value;
            hasDestination = true;
            if (!hasPlan)
                pending = true;
            else if (Flat(value) == Flat(plannedFor) && !blocked)
                return;
            else if (blocked || pathAge > repathInterval || Vector3.DistanceSquared(Flat(value), Flat(plannedFor)) > replanDistance * replanDistance)
                pending = true;
            else
                retarget = true;
        }
    }

    public bool HasDestination => hasDestination;

    /// <summary>
    /// What setting <see cref="Destination"/> to <paramref name="value"/> would do to the search,
    /// without doing it; reads only, so threads may ask at once while nothing sets.
    /// </summary>
    public DestinationChange ChangeFor(Vector3 value)
    {
        if (!hasPlan) return DestinationChange.Search;
        if (Flat(value) == Flat(plannedFor) && !blocked) return DestinationChange.None;
        if (blocked || pathAge > repathInterval || Vector3.DistanceSquared(Flat(value), Flat(plannedFor)) > replanDistance * replanDistance)
            return DestinationChange.Search;
        return DestinationChange.Retarget;
    }

    /// <summary>
    /// Sets <see cref="Destination"/> to each value in turn. An assignment only ever raises the
    /// search flags, and once no later one can change them the rest only move the end point:
    /// a neutral chased by a packed crowd is sent to hundreds of points in one pass.
    /// </summary>
    public void SetDestinations(ReadOnlySpan<Vector3> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            Destination = values[i];
            if (!pending || !(retarget || !hasPlan || blocked || pathAge > repathInterval)) continue;
            for (var j = i + 1; j < values.Length; j++)
                if (!float.IsFinite(values[j].X) || !float.IsFinite(values[j].Z))
                    throw new ArgumentException($"destination {values[j]} must have finite x and z", nameof(values));
            destination = values[^1];
            return;
        }
    }

    /// <summary>True while walking a path; false once arrived, before the first search, or after a warp.</summary>
    public bool HasPath => following;

    /// <summary>A destination was set and its search waits for the next step.</summary>
    public bool PathPending => pending;

    /// <summary>The path was cut short: the destination cannot be reached from here.</summary>
    public bool PathPartial { get; private set; }

    /// <summary>Searches run so far, to watch that destination changes stay cheap.</summary>
    public int SearchCount { get; private set; }

    /// <summary>The current velocity, units per second on the xz plane.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Unit vector on the xz plane the body faces; turns at <see cref="angularSpeed"/>.</summary>
    public Vector3 Facing => facing;

    /// <summary>Distance left along the path; infinite while a search is pending, 0 without a destination.</summary>
    public float RemainingDistance => pending ? float.PositiveInfinity : hasDestination ? remaining : 0f;

    /// <summary>The path's corner points, for debug drawing; those from <see cref="NextCorner"/> on are still ahead.</summary>
    public IReadOnlyList<Vector3> Corners => path;

    public int NextCorner => corner;

    /// <summary>Moves the position along the path for one frame.</summary>
    public void Step(ref Vector3 position, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a step needs a finite time of zero or more");
        if (!enabled)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0;
            return;
        }
        if (dt == 0) return;
        CheckSettings();

        pathAge += dt;
        sinceSearch += dt;
        bool shoved = hasLastPosition && Vector3.DistanceSquared(Flat(position), Flat(lastPosition)) > ShoveSlack * ShoveSlack;

        if (retarget && !pending) Retarget(position);
        retarget = false;
        // Pushed by something else: the path still holds if the next corner is in sight.
        if (following && shoved && !grid.LineOfSight(position, path[corner])) blocked = true;
        if (blocked && following && sinceSearch >= MinForcedReplanGap) pending = true;
        if (pending && hasDestination) Plan(position);

        Move(ref position, dt);
        lastPosition = position;
        hasLastPosition = true;
    }

    /// <summary>
    /// Teleports: drops the path and the destination and stops dead. Returns where the agent
    /// should stand, the given point or the walkable place nearest to it.
    /// </summary>
    public Vector3 Warp(Vector3 position)
    {
        var p = grid.ClampToWalkable(position);
        ResetPath();
        velocity = Vector3.Zero;
        currentSpeed = 0;
        lastPosition = p;
        hasLastPosition = true;
        return p;
    }

    /// <summary>Forgets the path and the destination; the agent coasts to a stop.</summary>
    public void ResetPath()
    {
        path.Clear();
        pathVersion++;
        corner = 0;
        hasPlan = following = pending = retarget = blocked = false;
        hasDestination = false;
        PathPartial = false;
        remaining = 0;
    }

    /// <summary>
    /// The values a new motor starts with (the constructor sets them here too), so a surface can
    /// hand a destroyed agent's motor to the next agent exactly as new: spawning a crowd's worth
    /// of agents then allocates no motors or paths.
    /// </summary>
    internal void Recycle()
    {
        speed = 3.5f;
        acceleration = 8f;
        angularSpeed = 0f;
        stoppingDistance = 0.1f;
        radius = grid.AgentRadius;
        enabled = true;
        replanDistance = 0.5f;
        repathInterval = 1f;
        path.Clear();
        corner = 0;
        hasPlan = following = pending = retarget = blocked = false;
        hasDestination = false;
        destination = plannedFor = default;
        pathAge = 0f;
        sinceSearch = float.PositiveInfinity;
        currentSpeed = 0f;
        velocity = default;
        facing = heading = Vector3.UnitZ;
        remaining = 0f;
        pathVersion = 0;
        legs.Clear();
        legsVersion = -1;
        measured = false;
        measuredVersion = measuredCorner = 0;
        measuredX = measuredZ = measuredDistance = 0f;
        hasLastPosition = false;
        lastPosition = default;
        PathPartial = false;
        SearchCount = 0;
    }

    private void Plan(Vector3 position)
    {
        PathPartial = finder.FindPath(position, destination, path) == PathStatus.Partial;
        pathVersion++;
        SearchCount++;
        corner = 0;
        hasPlan = true;
        following = path.Count > 0;
        pending = retarget = blocked = false;
        plannedFor = destination;
        pathAge = 0;
        sinceSearch = 0;
        remaining = RemainingAlong(position);
    }

    // The goal moved a little: slide the path's end point over if the last leg still sees it.
    private void Retarget(Vector3 position)
    {
        var target = Flat(grid.ClampToWalkable(destination));
        if (!following)
        {
            if (grid.IsWalkable(position) && grid.LineOfSight(position, target))
            {
                path.Clear();
                path.Add(target);
                pathVersion++;
                corner = 0;
                following = true;
                plannedFor = destination;
                PathPartial = false;
            }
            else
            {
                pending = true;
            }
            return;
        }
        var legStart = corner == path.Count - 1 ? position : path[^2];
        if (grid.LineOfSight(legStart, target))
        {
            path[^1] = target;
            pathVersion++;
            plannedFor = destination;
        }
        else
        {
            pending = true;
        }
    }

    private void Move(ref Vector3 position, float dt)
    {
        float a = acceleration;
        float target = 0f;
        if (following)
        {
            remaining = RemainingAlong(position);
            float free = remaining - stoppingDistance;
            if (free > 0) target = MathF.Min(speed, BrakingSpeed(free, a, dt));
        }
        float newSpeed = MathF.Max(0f, Math.Clamp(target, currentSpeed - a * dt, currentSpeed + a * dt));

        float move = newSpeed * dt;
        var dir = heading;
        bool hit = false;
        if (following)
        {
            move = MathF.Min(move, remaining);
            while (move > 0f)
            {
                var c = new Vector3(path[corner].X, position.Y, path[corner].Z);
                var delta = Flat(c - position);
                float len = delta.Length();
                if (len > 1e-6f) dir = delta / len;
                if (len <= move)
                {
                    if (!TryMove(ref position, c, dt, ref newSpeed, ref dir)) { hit = true; break; }
                    move -= len;
                    if (corner == path.Count - 1) break;
                    corner++;
                }
                else
                {
                    if (!TryMove(ref position, position + dir * move, dt, ref newSpeed, ref dir)) hit = true;
                    break;
                }
            }
        }
        else if (move > 0f)
        {
            hit = !TryMove(ref position, position + dir * move, dt, ref newSpeed, ref dir);
        }

        if (following)
        {
            remaining = RemainingAlong(position);
            // Arrived only once at rest: even at the very end the speed still falls by the
            // acceleration, so the frame that reaches the end never reports a sudden stop.
            if (remaining <= stoppingDistance && newSpeed <= 0f) following = false;
        }
        if (hit) blocked = true;

        currentSpeed = newSpeed;
        velocity = newSpeed > 0f ? dir * newSpeed : Vector3.Zero;
        if (newSpeed > 0f)
        {
            heading = dir;
            Turn(dir, dt);
        }
    }

    // Takes one straight move unless it would cross a blocked cell; then slides along whichever
    // axis is free (x or z, the longer first) or stops. From inside a blocked cell (shoved
    // there) any move is allowed, since the path leads straight out.
    private bool TryMove(ref Vector3 position, Vector3 to, float dt, ref float newSpeed, ref Vector3 dir)
    {
        if (grid.CanMove(position, to))
        {
            position = to;
            return true;
        }
        var alongX = new Vector3(to.X, position.Y, position.Z);
        var alongZ = new Vector3(position.X, position.Y, to.Z);
        float dx = MathF.Abs(to.X - position.X), dz = MathF.Abs(to.Z - position.Z);
        if (!TrySlide(ref position, dx >= dz ? alongX : alongZ, dt, ref newSpeed, ref dir)
            && !TrySlide(ref position, dx >= dz ? alongZ : alongX, dt, ref newSpeed, ref dir))
            newSpeed = 0f;
        return false;
    }

    private bool TrySlide(ref Vector3 position, Vector3 to, float dt, ref float newSpeed, ref Vector3 dir)
    {
        float len = Vector3.Distance(to, position);
        if (len <= 1e-6f || !grid.LineOfSight(position, to)) return false;
        dir = Flat(to - position) / len;
        newSpeed = MathF.Min(newSpeed, len / dt);
        position = to;
        return true;
    }

    // Most agents turn at once; only the gradual turn is worth a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Turn(Vector3 dir, float dt)
    {
        if (angularSpeed <= 0f) facing = dir;
        else TurnGradually(dir, dt);
    }

    private void TurnGradually(Vector3 dir, float dt)
    {
        float have = MathF.Atan2(facing.X, facing.Z), want = MathF.Atan2(dir.X, dir.Z);
        float diff = want - have;
        if (diff > MathF.PI) diff -= 2 * MathF.PI;
        if (diff < -MathF.PI) diff += 2 * MathF.PI;
        float turn = Math.Clamp(diff, -angularSpeed * dt, angularSpeed * dt);
        float angle = have + turn;
        facing = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    // The fastest speed from which stepping down by a*dt each frame still stops within d:
    // from v the frames cover v*v/(2a) + v*dt/2.
    private static float BrakingSpeed(float d, float a, float dt) =>
        a * (MathF.Sqrt(dt * dt / 4f + 2f * d / a) - dt / 2f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float RemainingAlong(Vector3 position)
    {
        if (path.Count == 0) return 0f;
        if (measured && measuredVersion == pathVersion && measuredCorner == corner
            && measuredX == position.X && measuredZ == position.Z) return measuredDistance;
        return MeasureRemaining(position);
    }

    private float MeasureRemaining(Vector3 position)
    {
        if (legsVersion != pathVersion) MeasureLegs();
        float sum = Vector3.Distance(Flat(position), Flat(path[corner]));
        var lengths = CollectionsMarshal.AsSpan(legs);
        for (int i = corner + 1; i < lengths.Length; i++) sum += lengths[i];
        measured = true;
        measuredVersion = pathVersion;
        measuredCorner = corner;
        measuredX = position.X;
        measuredZ = position.Z;
        measuredDistance = sum;
        return sum;
    }

    private void MeasureLegs()
    {
        legs.Clear();
        legs.Add(0f);
        for (int i = 1; i < path.Count; i++) legs.Add(Vector3.Distance(Flat(path[i - 1]), Flat(path[i])));
        legsVersion = pathVersion;
    }

    private void CheckSettings()
    {
        if (!float.IsFinite(speed) || speed < 0)
            throw new InvalidOperationException($"agent speed must be finite and zero or more, not {speed}");
        if (!float.IsFinite(acceleration) || acceleration <= 0)
            throw new InvalidOperationException($"agent acceleration must be finite and above zero, not {acceleration}");
        if (!float.IsFinite(stoppingDistance) || stoppingDistance < 0)
            throw new InvalidOperationException($"agent stopping distance must be finite and zero or more, not {stoppingDistance}");
        if (!float.IsFinite(angularSpeed) || angularSpeed < 0)
            throw new InvalidOperationException($"agent angular speed must be finite and zero or more, not {angularSpeed}");
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}

/// <summary>What a new destination does to an agent's path: nothing, a search at the next step, or a moved end point.</summary>
public enum DestinationChange
{
    None,
    Search,
    Retarget,
}
