using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Traffic;
using Piper.Game.World;

namespace Piper.Game.Autoplay;

/// <summary>
/// Plays the player's leader through the named input axes, the same path a person's keys
/// take. It plays the way a fair human does: collects the neutral people it can see, keeps
/// clear of crowds bigger than its own (from a few seconds before peacetime ends), hunts
/// smaller teams once peacetime is over, and steps out of the way of cars. It reacts a few
/// times a second rather than every frame and looks only as far as the screen shows, so it is
/// beatable. The host calls <see cref="Drive"/> before each frame.
/// </summary>
public sealed class Autopilot
{
    private readonly Runtime runtime;
    private readonly Func<Vector3, Vector3, Vector3>? route;

    // Scene searches walk every object: look once, again only when what was found is gone.
    private NPCManager? manager;
    private Team? player;
    private List<Vehil> cars = new();
    private NavGrid? grid;

    private GameObject? target;
    private double decideAt;
    private double routeAt;
    private Vector3 routeGoal;
    private Vector3 waypoint;
    private bool fleeing;
    private Vector3 fleeDirection;
    private double fleeAt;
    private Vector3 lastHeading = Vector3.UnitZ;

    /// <param name="route">Gives the next point to walk to on the way from a place to a goal (around buildings); straight when null.</param>
    public Autopilot(Runtime runtime, Func<Vector3, Vector3, Vector3>? route = null)
    {
        this.runtime = runtime;
        this.route = route;
    }

    /// <summary>Room kept beyond a bigger crowd's reach, units.</summary>
    public float safetyMargin = 7f;

    /// <summary>A crowd within this many members of ours (or this share of it) counts as a rival, not prey.</summary>
    public float rivalMargin = 2f;

    public float rivalShare = 0.15f;

    /// <summary>Neutral people farther than this are not noticed (about what the screen shows).</summary>
    public float sight = 40f;

    /// <summary>Neutral people this close to one another count as a group worth going for, each adding this much.</summary>
    public float groupRadius = 6f;

    public float groupWeight = 0.5f;

    /// <summary>A neutral person another leader is clearly nearer to is worth only this share.</summary>
    public float contestedShare = 0.5f;

    /// <summary>Smaller teams are hunted up to this far (their arrows show where they are), each worth its crowd times the weight.</summary>
    public float huntRange = 60f;

    public float huntWeight = 1f;

    /// <summary>Seconds before peacetime ends at which bigger crowds start to count as danger.</summary>
    public float peaceWarning = 5f;

    /// <summary>Seconds between choices of what to go for; a person does not rethink every frame.</summary>
    public float reactionSeconds = 0.3f;

    /// <summary>How far ahead in time the leader looks for cars, seconds.</summary>
    public float carWarningSeconds = 1.2f;

    /// <summary>A car passing nearer than this to the leader would hit it (half its length and the leader's size), units.</summary>
    public float carRadius = 3.2f;

    /// <summary>The leader also keeps this share of its crowd's radius clear of cars, the radius counted up to the limit.</summary>
    public float crowdDodgeShare = 1f;

    public float crowdDodgeLimit = 14f;

    private const int Directions = 16;
    private const float FleeLook = 10f;

    public void Drive()
    {
        // Each axis is set once a frame: a set is a lookup by name.
        var heading = Heading();
        runtime.Input.SetAxis("Horizontal", heading.X);
        runtime.Input.SetAxis("Vertical", heading.Z);
    }

    /// <summary>The way to push the stick this frame, or zero to leave it.</summary>
    private Vector3 Heading()
    {
        if (manager.IsAbsent()) manager = runtime.FindObjectOfType<NPCManager>();
        if (player.IsAbsent()) player = runtime.FindWithTag(NPCManager.PlayerTag)?.GetComponent<Team>();
        if (cars.Count == 0 || cars.Exists(c => c.IsAbsent())) cars = runtime.FindObjectsOfType<Vehil>();
        grid ??= (NavAgent.Surface(runtime) as GridNavSurface)?.Grid;
        if (manager is null || player is null) return Vector3.Zero;
        if (GameStatManager.InstanceIn(runtime).matchState != MatchState.Playing) return Vector3.Zero;

        var now = runtime.Time.Time;
        var here = Flat(player.transform.Position);
        var threats = Threats(here);

        Vector3 dir;
        if (threats.Count > 0)
        {
            if (!fleeing || now >= fleeAt)
            {
                fleeDirection = FleeDirection(here, threats);
                fleeAt = now + 0.1;
            }
            fleeing = true;
            target = null;
            dir = fleeDirection;
        }
        else
        {
            fleeing = false;
            if (target.IsAbsent() || now >= decideAt || !StillWorthIt(target))
            {
                var picked = PickTarget(here);
                if (picked != target) routeAt = 0;
                target = picked;
                decideAt = now + reactionSeconds;
            }
            if (target.IsAbsent())
            {
                dir = Vector3.Zero;
            }
            else
            {
                var goal = Aim(here, target);
                // The route is looked up a few times a second, or at once when the goal jumps.
                if (now >= routeAt || Vector3.DistanceSquared(goal, routeGoal) > 9f)
                {
                    waypoint = Flat(route?.Invoke(here, goal) ?? goal);
                    routeGoal = goal;
                    routeAt = now + 0.1;
                }
                dir = waypoint - here;
                if (dir.LengthSquared() < 0.04f) dir = goal - here;
            }
        }

        dir = DodgeCars(here, dir);
        if (dir.LengthSquared() < 1e-4f) return Vector3.Zero;
        dir = Vector3.Normalize(dir);
        lastHeading = dir;
        return dir;
    }

    // ---- danger ----

    private readonly struct Threat(Vector3 leader, Vector3 center, float reach)
    {
        public readonly Vector3 leader = leader;
        public readonly Vector3 center = center;
        public readonly float reach = reach;
    }

    private readonly List<Threat> threatList = new();

    /// <summary>Bigger crowds close enough to take members, reach measured from their leader and centre.</summary>
    private List<Threat> Threats(Vector3 here)
    {
        threatList.Clear();
        var game = GameManager.InstanceIn(runtime);
        if (game.peacetimeActive && game.peacetimeLeft > peaceWarning) return threatList;
        var mine = player!.GetMemberCount();
        var c = TeamOptions.InstanceIn(runtime).captureDistance;
        var myRadius = manager!.RadiusOf(player);
        foreach (var team in manager.Teams)
        {
            if (team.IsAbsent() || team == player || !Rival(team.GetMemberCount(), mine)) continue;
            var reach = c + manager.RadiusOf(team) + myRadius + safetyMargin;
            var leader = Flat(team.transform.Position);
            var center = Flat(team.center);
            if (MathF.Min(Vector3.Distance(here, leader), Vector3.Distance(here, center)) < reach)
                threatList.Add(new Threat(leader, center, reach));
        }
        return threatList;
    }

    /// <summary>Distance by which a point clears the nearest threat's reach (negative inside it).</summary>
    private static float Clearance(Vector3 p, List<Threat> threats)
    {
        var worst = float.MaxValue;
        foreach (var t in threats)
            worst = MathF.Min(worst, MathF.Min(Vector3.Distance(p, t.leader), Vector3.Distance(p, t.center)) - t.reach);
        return worst;
    }

    /// <summary>
    /// The way out that leaves the most room from every threat a short run from here, on open
    /// ground: a way that hits a wall at once counts only as far as it goes, so the leader does
    /// not run itself into a corner. Keeping roughly the same way avoids dithering.
    /// </summary>
    private Vector3 FleeDirection(Vector3 here, List<Threat> threats)
    {
        var best = Vector3.Zero;
        var bestScore = float.MinValue;
        for (var k = 0; k < Directions; k++)
        {
            var a = k * MathF.Tau / Directions;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var run = OpenRun(here, d, FleeLook);
            var end = here + d * run;
            // Room one more run beyond the end point: an alley that closes in scores low.
            var beyond = OpenRun(end, d, FleeLook);
            var score = Clearance(end, threats) + 0.25f * beyond + 0.3f * run + 1.5f * Vector3.Dot(d, lastHeading);
            if (run < 1.5f) score -= 20f;
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>How far one can walk straight along a direction, up to a limit, in steps of a quarter.</summary>
    private float OpenRun(Vector3 from, Vector3 dir, float limit)
    {
        if (grid is null) return limit;
        var run = 0f;
        for (var s = 1; s <= 4; s++)
        {
            var step = limit * s / 4;
            if (!grid.LineOfSight(from, from + dir * step)) break;
            run = step;
        }
        return run;
    }

    /// <summary>
    /// Keeps the leader (and the inner part of its crowd) out of the way of cars: if running on
    /// as wanted would bring a car within reach in the next moments, it swerves as little as it
    /// can, or waits, the way one looks both ways before crossing.
    /// </summary>
    private Vector3 DodgeCars(Vector3 here, Vector3 wanted)
    {
        var speed = player!.GetComponent<PlayerMove>()?.speed ?? 6f;
        var carSpeed = manager!.vehicleSpeed;
        var room = carRadius + MathF.Min(manager.RadiusOf(player), crowdDodgeLimit) * crowdDodgeShare;
        nearCars.Clear();
        foreach (var car in cars)
        {
            if (car.IsAbsent()) continue;
            var p = Flat(car.transform.Position);
            if (Vector3.DistanceSquared(p, here) > MathF.Pow(room + (carSpeed + speed) * carWarningSeconds, 2)) continue;
            var heading = car.transform.ChildCount > 0 ? Flat(car.transform.Children[0].Forward) : Vector3.Zero;
            var v = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) * carSpeed : Vector3.Zero;
            nearCars.Add((p, v));
        }
        if (nearCars.Count == 0) return wanted;

        var ahead = wanted.LengthSquared() > 1e-4f ? Vector3.Normalize(wanted) : lastHeading;
        var moving = wanted.LengthSquared() > 1e-4f;
        var best = Vector3.Zero;
        var bestMiss = float.MinValue;
        // Straight on first, then ever wider swerves to either side, then standing still.
        for (var k = 0; k <= 12; k++)
        {
            Vector3 v;
            if (k == 12) v = Vector3.Zero;
            else
            {
                var turn = (k + 1) / 2 * (MathF.PI / 6) * (k % 2 == 0 ? 1 : -1);
                if (k == 0) turn = 0;
                if (!moving && k == 0) continue;
                var (sin, cos) = MathF.SinCos(turn);
                v = new Vector3(ahead.X * cos + ahead.Z * sin, 0, -ahead.X * sin + ahead.Z * cos) * speed;
                if (OpenRun(here, v / speed, 2f) < 1f) continue;
            }
            var miss = ClosestMiss(here, v);
            if (miss >= room) return v;
            if (miss > bestMiss)
            {
                bestMiss = miss;
                best = v;
            }
        }
        return best;
    }

    private readonly List<(Vector3 position, Vector3 velocity)> nearCars = new();

    /// <summary>The smallest distance any near car comes to us in the next moments, moving at <paramref name="v"/>.</summary>
    private float ClosestMiss(Vector3 here, Vector3 v)
    {
        var miss = float.MaxValue;
        foreach (var (p, carV) in nearCars)
        {
            var rel = here - p;
            var w = v - carV;
            var ww = w.LengthSquared();
            var t = ww > 1e-6f ? Math.Clamp(-Vector3.Dot(rel, w) / ww, 0f, carWarningSeconds) : 0f;
            miss = MathF.Min(miss, (rel + w * t).Length());
        }
        return miss;
    }

    // ---- what to go for ----

    private bool StillWorthIt(GameObject target)
    {
        var record = target.GetComponent<NPCComponent>();
        if (record is not null) return record.GetTeam().IsAbsent();
        var team = target.GetComponent<Team>();
        return team is not null && !GameManager.InstanceIn(runtime).peacetimeActive && !Rival(team.GetMemberCount(), player!.GetMemberCount());
    }

    /// <summary>
    /// The best thing to go for now: neutral people in sight, cheaper when close, in a group, and
    /// not nearer to another crowd; or, after peacetime, the leader of a smaller team, worth its
    /// whole crowd. Things inside a bigger crowd's reach are left alone.
    /// </summary>
    // Reused by every choice: the simulator makes thousands a match.
    private readonly List<Team> otherTeams = new();

    private GameObject? PickTarget(Vector3 here)
    {
        var game = GameManager.InstanceIn(runtime);
        var mine = player!.GetMemberCount();
        var others = otherTeams;
        others.Clear();
        foreach (var t in manager!.Teams)
            if (t.IsPresent() && t != player) others.Add(t);
        var c = TeamOptions.InstanceIn(runtime).captureDistance;

        GameObject? best = null;
        var bestScore = 0f;
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        var neutrals = manager.neutrals;
        for (var i = 0; i < neutrals.Count; i++)
        {
            var n = neutrals[i];
            if (n.IsAbsent()) continue;
            var p = Flat(n.transform.Position);
            var d = Vector3.Distance(here, p);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = n.gameObject;
            }
            if (d > sight) continue;
            if (InsideBiggerReach(p, others, mine, c)) continue;
            var value = 1f;
            for (var j = 0; j < neutrals.Count; j++)
            {
                if (j == i || neutrals[j].IsAbsent()) continue;
                if (Vector3.DistanceSquared(Flat(neutrals[j].transform.Position), p) < groupRadius * groupRadius) value += groupWeight;
            }
            // Another leader nearer to it will likely take it first.
            foreach (var t in others)
                if (Vector3.Distance(Flat(t.transform.Position), p) < d * 0.7f) { value *= contestedShare; break; }
            var score = value / (d + 4f);
            if (score > bestScore)
            {
                bestScore = score;
                best = n.gameObject;
            }
        }

        if (!game.peacetimeActive)
        {
            foreach (var t in others)
            {
                var count = t.GetMemberCount();
                if (Rival(count, mine)) continue;
                var p = Flat(t.transform.Position);
                var d = Vector3.Distance(here, p);
                if (d > huntRange || InsideBiggerReach(p, others, mine, c)) continue;
                var score = huntWeight * (count + 2f) / (d + 4f);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = t.gameObject;
                }
            }
        }
        // Nothing in sight: head for whoever is nearest, new people appear around the edges.
        return best ?? nearest;
    }

    /// <summary>
    /// A crowd about as big as ours or bigger: it can take ours after a few recruits of its own,
    /// so it is kept away from rather than fought.
    /// </summary>
    private bool Rival(int theirs, int mine) => theirs + MathF.Max(rivalMargin, mine * rivalShare) > mine;

    private bool InsideBiggerReach(Vector3 p, List<Team> others, int mine, float c)
    {
        foreach (var t in others)
        {
            if (!Rival(t.GetMemberCount(), mine)) continue;
            var reach = c + manager!.RadiusOf(t) + safetyMargin;
            if (Vector3.Distance(p, Flat(t.transform.Position)) < reach || Vector3.Distance(p, Flat(t.center)) < reach) return true;
        }
        return false;
    }

    /// <summary>
    /// Where to run for a target. The crowd's centre trails the leader, and it is the centre that
    /// takes people and beats leaders, so the leader runs on through the target rather than stopping on it.
    /// </summary>
    private Vector3 Aim(Vector3 here, GameObject target)
    {
        var p = Flat(target.transform.Position);
        var to = p - here;
        var d = to.Length();
        if (d < 1e-3f) return p + lastHeading * 3f;
        var through = d < 6f ? 4f : 0f;
        return p + to / d * through;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
