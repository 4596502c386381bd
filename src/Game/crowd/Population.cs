using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The neutral people: spawned just outside the view near some crowd, walking between wander
/// points, fleeing from crowds that come close, and taken away while the match is played once
/// no crowd is anywhere near.
/// </summary>
internal sealed class Population(NPCManager crowd)
{
    /// <summary>Spawn points within this ground distance of some leader are used.</summary>
    public const float SpawnReach = 100f;
    public const float FleeDistance = 17f;
    public const float KeepDistance = 50f;

    private readonly PeopleGrid grid = new(FleeDistance);
    private Vector3[] fleeTargets = new Vector3[64];

    private Runtime Runtime => crowd.Runtime;

    public void SpawnNeutrals()
    {
        var teams = crowd.teams;
        var deficit = crowd.steadyPeople > 0
            ? crowd.steadyPeople - (crowd.allPeople.Count - teams.Count)
            : crowd.targetPopulation - crowd.neutrals.Count;
        var candidates = new List<GameObject>(crowd.spawnPoints);
        for (var c = candidates.Count - 1; c >= 0; c--)
        {
            var point = candidates[c];
            var keep = false;
            if (point.IsPresent())
            {
                for (var t = teams.Count - 1; t >= 0; t--)
                {
                    var team = teams[t];
                    if (team.IsAbsent()) continue;
                    if (crowd.GroundDistance(team.transform.Position, point.transform.Position) < SpawnReach)
                    {
                        keep = true;
                        break;
                    }
                }
            }
            if (!keep) candidates.RemoveAt(c);
        }
        if (deficit >= 0 && candidates.Count > 0)
        {
            var camera = Camera.Main(Runtime);
            // The usual spawner tries once more than the deficit; a held total must not creep up.
            var attempts = crowd.steadyPeople > 0 ? deficit : deficit + 1;
            for (var attempt = 0; attempt < attempts; attempt++)
            {
                var point = candidates[Runtime.Random.Range(0, candidates.Count)];
                if (camera is null) break;
                var v = camera.WorldToViewportPoint(point.transform.Position);
                var offScreen = (v.X < 0 || v.X > 1) && (v.Y < 0 || v.Y > 1);
                if (!offScreen) continue;
                var a = Runtime.Random.Range(-10, 10);
                var b = Runtime.Random.Range(-10, 10);
                SpawnNeutral(point.transform.Position + new Vector3(a, 0, b));
            }
        }
        UpdateWandering();
    }

    public NPCComponent? SpawnNeutral(Vector3 position)
    {
        if (crowd.personTemplate is null) return null;
        var person = Runtime.Instantiate(crowd.personTemplate, position, Quaternion.Identity, crowd.NpcParent);
        var animator = person.GetComponent<Animator>();
        if (animator is not null) animator.Controller = crowd.neutralController;
        var record = person.GetComponent<NPCComponent>();
        crowd.allPeople.Add(person);
        if (record is not null) crowd.neutrals.Add(record);
        return record;
    }

    public void UpdateWandering()
    {
        var neutrals = crowd.neutrals;
        var wanderPoints = crowd.wanderPoints;
        for (var i = 0; i < neutrals.Count; i++)
        {
            var n = neutrals[i];
            if (n.IsAbsent()) continue;
            var agent = n.GetComponent<NavAgent>();
            if (agent is null || n.GetComponent<Team>() is not null || n.GetTeam() is not null || n.isFleeing) continue;
            if (wanderPoints.Count == 0) continue;
            if (n.waypoint.IsAbsent()) n.waypoint = wanderPoints[Runtime.Random.Range(0, wanderPoints.Count)];
            var here = n.transform.Position;
            var there = n.waypoint.transform.Position;
            if (crowd.GroundDistance(here, there) <= 0.4f)
                n.waypoint = wanderPoints[Runtime.Random.Range(0, wanderPoints.Count)];
            else if (agent.AgentEnabled)
                agent.Destination = there;
        }
    }

    /// <summary>
    /// Neutrals run from any team person within <see cref="FleeDistance"/> (the last one in the
    /// list is the one they run from), and are taken away while the match is played once nobody
    /// is within <see cref="KeepDistance"/>. Only the team people near each neutral are looked
    /// at, in list order, so each neutral sees the same writes as a walk over the whole list.
    /// </summary>
    public void UpdateNeutralFlight()
    {
        var neutrals = crowd.neutrals;
        if (neutrals.Count == 0) return; // nobody to look at: building the grid would be the whole cost
        grid.Build(crowd.teamPeople);
        var i = 0;
        while (i < neutrals.Count)
        {
            var n = neutrals[i];
            if (n.IsAbsent()) { i++; continue; }
            var here = n.transform.Position;
            // A flight whose pursuer is gone or far ends before the near ones set it again: the
            // whole-list walk makes that check at every team person, and only the first can change it.
            if (grid.Count > 0) EndStaleFlight(n, here);
            // Every pursuer in reach sends the neutral to its mirrored point in turn, and the last
            // one in the list is the one it runs from. Only that last one's writes stay, and the
            // agent takes the whole run of destinations at once, so the order of the rest is free.
            var pursuers = 0;
            var last = -1;
            var lastSlot = 0;
            foreach (var e in grid.WithinAnyOrder(here, FleeDistance))
            {
                if (grid.PersonAt(e).IsAbsent()) continue;
                if (pursuers == fleeTargets.Length) Array.Resize(ref fleeTargets, 2 * fleeTargets.Length);
                fleeTargets[pursuers] = here + (here - grid.PositionAt(e));
                if (e > last)
                {
                    last = e;
                    lastSlot = pursuers;
                }
                pursuers++;
            }
            var near = pursuers > 0;
            if (near)
            {
                // The last pursuer's point goes at the end of the run.
                (fleeTargets[lastSlot], fleeTargets[pursuers - 1]) = (fleeTargets[pursuers - 1], fleeTargets[lastSlot]);
                n.fleeFrom = grid.PersonAt(last);
                n.isFleeing = true;
                n.fleeTarget = fleeTargets[pursuers - 1];
                n.GetComponent<NavAgent>()?.SetDestinations(fleeTargets.AsSpan(0, pursuers));
                var animator = n.GetComponent<Animator>();
                if (animator is not null && !animator.GetBool("Running")) animator.SetBool("Running", true);
            }
            if (!near) near = grid.AnyWithin(here, KeepDistance);
            if (!near && crowd.IsPlaying)
            {
                var leader = n.GetComponent<Team>() is not null;
                crowd.KillPerson(n.gameObject);
                // A leader's object in the list moves its leader and kills a member: look again.
                if (leader) grid.Build(crowd.teamPeople);
                if (i < neutrals.Count && neutrals[i] == n) i++;
                continue;
            }
            i++;
        }
    }

    private void EndStaleFlight(NPCComponent n, Vector3 here)
    {
        if (n.isFleeing && (n.fleeFrom.IsAbsent() || crowd.GroundDistance(here, n.fleeFrom.transform.Position) > FleeDistance))
        {
            n.isFleeing = false;
            n.fleeFrom = null;
        }
    }

    /// <summary>
    /// The flight pass the plain way, every neutral against every team person: what the grid
    /// pass must match exactly, and the baseline the benchmarks set it against.
    /// </summary>
    internal void UpdateNeutralFlightAllPairs()
    {
        var neutrals = crowd.neutrals;
        var teamPeople = crowd.teamPeople;
        var i = 0;
        while (i < neutrals.Count)
        {
            var n = neutrals[i];
            if (n.IsAbsent()) { i++; continue; }
            var near = false;
            var here = n.transform.Position;
            for (var j = 0; j < teamPeople.Count; j++)
            {
                var p = teamPeople[j];
                if (p.IsAbsent() || n.IsAbsent()) continue;
                var there = p.transform.Position;
                var d = crowd.GroundDistance(here, there);
                if (d <= FleeDistance)
                {
                    n.fleeFrom = p;
                    n.isFleeing = true;
                    n.fleeTarget = here + (here - there);
                    var agent = n.GetComponent<NavAgent>();
                    if (agent is not null) agent.Destination = n.fleeTarget;
                    var animator = n.GetComponent<Animator>();
                    if (animator is not null && !animator.GetBool("Running")) animator.SetBool("Running", true);
                }
                if (d <= KeepDistance) near = true;
                if (n.isFleeing && (n.fleeFrom.IsAbsent()
                    || crowd.GroundDistance(here, n.fleeFrom.transform.Position) > FleeDistance))
                {
                    n.isFleeing = false;
                    n.fleeFrom = null;
                }
            }
            if (!near && crowd.IsPlaying)
            {
                crowd.KillPerson(n.gameObject);
                // The list closed up over this index, unless the record was not a plain neutral
                // (a leader's object): stepping on then keeps the walk from spinning on it.
                if (i < neutrals.Count && neutrals[i] == n) i++;
                continue;
            }
            i++;
        }
    }
}
