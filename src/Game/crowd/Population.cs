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
    private readonly List<GameObject> spawnCandidates = new();

    private Runtime Runtime => crowd.Runtime;

    public void SpawnNeutrals()
    {
        var before = crowd.neutrals.Count;
        Spawn(Runtime.Random, null);
        UpdateWandering();
        if (!guessed) return;
        guessed = false;
        WavesGuessed++;
        if (GuessHeld(before)) WavesGuessedRight++;
    }

    /// <summary>
    /// The walks a spawner's pass would send its new people on were it run now: where each would
    /// stand and the wander point it would walk to, leaving out those the flight pass after it
    /// would send off or take away. The draws are made from <paramref name="random"/>, so the
    /// game's own source is left as it was, and nothing else changes; the people already walking
    /// are taken to walk on, and the camera to ease, for the <paramref name="frames"/> (of
    /// <paramref name="dt"/> seconds) before the pass. Draws nobody could tell make the guess
    /// wrong: it is only ever a guess of which searches to begin early.
    /// </summary>
    public void ForeseeSpawns(GameRandom random, int frames, float dt, List<(Vector3 from, Vector3 to)> walks)
    {
        walks.Clear();
        foreseen.Clear();
        guess.Clear();
        guessed = true;
        Spawn(random, foreseen, frames, frames * dt);
        if (foreseen.Count == 0) return;
        Wander(random, foreseen, guess, frames * dt);
        // The flight pass that follows sends off whoever a crowd is near, and takes away whoever
        // none is: their walks never begin. The team people stand where its last pass saw them.
        foreach (var (at, to) in guess)
            if (grid.LastWithin(at, FleeDistance) < 0 && (!crowd.IsPlaying || grid.AnyWithin(at, KeepDistance))) walks.Add((at, to));
    }

    /// <summary>Spawner passes after a guess of what they would do, and of those, the ones that did just that: for measuring.</summary>
    public int WavesGuessed { get; private set; }

    public int WavesGuessedRight { get; private set; }

    private readonly List<Vector3> foreseen = new();
    // The last guess, every new person in order with where it would be sent.
    private readonly List<(Vector3 at, Vector3 to)> guess = new();
    private bool guessed;

    private bool GuessHeld(int before)
    {
        var neutrals = crowd.neutrals;
        if (neutrals.Count - before != guess.Count) return false;
        for (var k = 0; k < guess.Count; k++)
        {
            var n = neutrals[before + k];
            if (n.IsAbsent() || n.transform.Position != guess[k].at || n.waypoint.IsAbsent() || n.waypoint.transform.Position != guess[k].to) return false;
        }
        return true;
    }

    // Makes the pass's draws in order; when only foreseeing, lists where the people would stand
    // rather than making them, looking from where the camera will stand at the pass, those frames
    // (seconds) on, and taking the leaders to walk on as they go: a leader crossing the reach of a
    // spawn point in between changed the list of points, and with it every draw of the pass.
    private void Spawn(GameRandom random, List<Vector3>? foresee, int frames = 0, float seconds = 0f)
    {
        var teams = crowd.teams;
        var deficit = crowd.steadyPeople > 0
            ? crowd.steadyPeople - (crowd.allPeople.Count - teams.Count)
            : crowd.targetPopulation - crowd.neutrals.Count;
        // One list kept for the candidates, filled afresh each run: a copy per run was the pass's only allocation.
        var candidates = spawnCandidates;
        candidates.Clear();
        candidates.AddRange(crowd.spawnPoints);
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
                    var leaderAt = foresee is null ? team.transform.Position : team.PositionAhead(seconds);
                    if (crowd.GroundDistance(leaderAt, point.transform.Position) < SpawnReach)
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
            var eye = camera is null ? default : camera.transform.Position;
            if (foresee is not null && camera?.GetComponent<CameraController>() is { } follow) eye = follow.PositionAfter(frames);
            // The usual spawner tries once more than the deficit; a held total must not creep up.
            var attempts = crowd.steadyPeople > 0 ? deficit : deficit + 1;
            for (var attempt = 0; attempt < attempts; attempt++)
            {
                var point = candidates[random.Range(0, candidates.Count)];
                if (camera is null) break;
                var v = camera.WorldToViewportPointFrom(eye, point.transform.Position);
                var offScreen = (v.X < 0 || v.X > 1) && (v.Y < 0 || v.Y > 1);
                if (!offScreen) continue;
                var a = random.Range(-10, 10);
                var b = random.Range(-10, 10);
                var at = point.transform.Position + new Vector3(a, 0, b);
                if (foresee is null) SpawnNeutral(at);
                else if (crowd.personTemplate is not null)
                {
                    foresee.Add(at);
                    // Making a person draws once: its animation's phase.
                    _ = random.Value;
                }
            }
        }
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

    public void UpdateWandering() => Wander(Runtime.Random, null, null, 0f);

    // Sends the neutrals on between wander points. When foreseeing, the people the spawner would
    // add come last, as they would in the list, only the walks they would begin are noted, and
    // the others are taken to walk on for the seconds ahead.
    private void Wander(GameRandom random, List<Vector3>? spawned, List<(Vector3 from, Vector3 to)>? walks, float ahead)
    {
        var neutrals = crowd.neutrals;
        var wanderPoints = crowd.wanderPoints;
        var foreseeing = walks is not null;
        for (var i = 0; i < neutrals.Count; i++)
        {
            var n = neutrals[i];
            if (n.IsAbsent()) continue;
            var agent = n.GetComponent<NavAgent>();
            if (agent is null || n.GetComponent<Team>() is not null || n.GetTeam() is not null || n.isFleeing) continue;
            if (wanderPoints.Count == 0) continue;
            var point = n.waypoint;
            if (point.IsAbsent())
            {
                point = wanderPoints[random.Range(0, wanderPoints.Count)];
                if (!foreseeing) n.waypoint = point;
            }
            var here = n.transform.Position;
            var there = point!.transform.Position;
            var distance = crowd.GroundDistance(here, there);
            if (foreseeing) distance -= agent.Velocity.Length() * ahead;
            if (distance <= 0.4f)
            {
                point = wanderPoints[random.Range(0, wanderPoints.Count)];
                if (foreseeing) continue;
                n.waypoint = point;
                // The next pass sends it there: the search across town can begin now.
                if (agent.AgentEnabled && n.waypoint.IsPresent()) agent.ExpectDestination(n.waypoint.transform.Position);
            }
            else if (agent.AgentEnabled && !foreseeing)
                agent.Destination = there;
        }
        if (spawned is null || walks is null || wanderPoints.Count == 0) return;
        foreach (var at in spawned)
        {
            var there = wanderPoints[random.Range(0, wanderPoints.Count)];
            if (there.IsAbsent()) continue;
            // Made on its wander point: it is sent nowhere yet, and picks the next one.
            if (crowd.GroundDistance(at, there.transform.Position) <= 0.4f) there = wanderPoints[random.Range(0, wanderPoints.Count)];
            walks.Add((at, there.transform.Position));
        }
    }

    /// <summary>
    /// Neutrals run from any team person within <see cref="FleeDistance"/> (the last one in the
    /// list is the one they run from), and are taken away while the match is played once nobody
    /// is within <see cref="KeepDistance"/>. Only the team people near each neutral are looked
    /// at, and each neutral ends as a walk over the whole list leaves it.
    /// </summary>
    public void UpdateNeutralFlight()
    {
        var neutrals = crowd.neutrals;
        if (neutrals.Count == 0) return; // nobody to look at: building the grid would be the whole cost
        grid.Build(crowd.teamPeople);
        surface = NavAgent.Surface(Runtime);
        // Looking changes nothing, so every neutral is looked at first, big passes on several
        // cores, and the writes are then made in list order on this one: the outcome is the same
        // however many cores. Reading where everyone stands in one tight walk also lets the
        // processor fetch many of them at once, which a walk busy with each neutral's grid query
        // could not: in a big city that fetching was most of the pass.
        // With one core to run on, spreading only adds its bookkeeping (a third of the pass).
        LookAtEveryone(neutrals, Environment.ProcessorCount > 1 && (long)neutrals.Count * grid.Count >= crowd.flightSpreadPairs);
        // Until a killed leader's move rebuilds the grid, the looks stand.
        var fresh = true;
        var i = 0;
        var j = 0;
        while (i < neutrals.Count)
        {
            var n = neutrals[i];
            // The live list only ever loses the neutral just handled, so it walks with the snapshot.
            var known = fresh && j < lookedCount && ReferenceEquals(looked[j], n);
            if (known) j++;
            if (n.IsAbsent()) { i++; continue; }
            var look = known ? looks[j - 1] : LookAt(n.transform.Position, n, null);
            var agent = look.agent;
            var here = look.here;
            // A flight whose pursuer is gone or far ends before the near ones set it again: the
            // whole-list walk makes that check at every team person, and only the first can change it.
            if (grid.Count > 0) EndStaleFlight(n, here);
            if (look.last >= 0)
            {
                n.fleeFrom = grid.PersonAt(look.last);
                n.isFleeing = true;
                n.fleeTarget = look.lastTarget;
                if (agent is not null) SendFleeing(agent, look);
                var animator = n.GetComponent<Animator>();
                if (animator is not null && !animator.GetBool("Running")) animator.SetBool("Running", true);
            }
            if (!look.keep && crowd.IsPlaying)
            {
                var leader = n.GetComponent<Team>() is not null;
                crowd.KillPerson(n.gameObject);
                // A leader's object in the list moves its leader and kills a member: look again.
                if (leader)
                {
                    grid.Build(crowd.teamPeople);
                    fresh = false;
                }
                if (i < neutrals.Count && neutrals[i] == n) i++;
                continue;
            }
            i++;
        }
    }

    /// <summary>Pairs of neutral and team person past which a pass looks on several cores.</summary>
    internal const long SpreadPairs = 4_000_000;

    private const int LookChunk = 128;

    private INavSurface? surface;
    private Look[] looks = new Look[64];
    private NPCComponent?[] looked = new NPCComponent?[64];
    private NavAgent?[] agents = new NavAgent?[64];
    private int lookedCount;
    private Action<int>? lookChunk;

    /// <summary>What the team people around one neutral do to it, found without writing anything.</summary>
    private struct Look
    {
        public Vector3 here;
        /// <summary>The last pursuer in list order, the one the neutral runs from; -1 for none.</summary>
        public int last;
        public Vector3 lastTarget;
        /// <summary>The neutral's agent, fetched only once somebody chases it: most are chased by nobody.</summary>
        public NavAgent? agent;
        /// <summary>Whether some other keeps it from being removed.</summary>
        public bool keep;
        /// <summary>The agent told what each flight point would do; else every point is sent.</summary>
        public bool told;
        public bool search, retarget, none;
        public Vector3 searchAt, retargetAt, noneAt;
    }

    /// <summary>
    /// Sorts the flight points of the pursuers by what they would do to the agent, until one asks
    /// for a search: after that a moved end point or none changes nothing the agent does, since
    /// the search replaces them, so the rest of a packed crowd need not be looked at.
    /// </summary>
    private struct Kinds : IEntryVisitor
    {
        public NavAgent agent;
        public INavSurface? surface;
        public Look look;

        public bool Visit(int entry, Vector3 there)
        {
            var target = look.here + (look.here - there);
            if (entry != look.last) Sort(ref look, agent.ChangeFor(target, surface), target);
            return !look.search;
        }
    }

    private static void Sort(ref Look look, DestinationChange? change, Vector3 target)
    {
        switch (change)
        {
            case null:
                look.told = false;
                break;
            case DestinationChange.Search:
                if (!look.search) look.searchAt = target;
                look.search = true;
                break;
            case DestinationChange.Retarget:
                if (!look.retarget) look.retargetAt = target;
                look.retarget = true;
                break;
            default:
                if (!look.none) look.noneAt = target;
                look.none = true;
                break;
        }
    }

    /// <summary>Looks at one neutral; <paramref name="agent"/> is its agent fetched beforehand, else it is fetched from <paramref name="n"/> when needed.</summary>
    private Look LookAt(Vector3 here, NPCComponent? n, NavAgent? agent)
    {
        var look = new Look { here = here, last = grid.LastWithin(here, FleeDistance), told = true };
        if (look.last < 0)
        {
            look.keep = grid.AnyWithin(here, KeepDistance);
            return look;
        }
        look.keep = true;
        agent ??= n?.GetComponent<NavAgent>();
        look.agent = agent;
        look.lastTarget = here + (here - grid.PositionAt(look.last));
        if (agent is null) return look;
        // The agent's state is the same for every point: it either cannot tell at all or tells each.
        Sort(ref look, agent.ChangeFor(look.lastTarget, surface), look.lastTarget);
        // Without a surface every point only sets the value, and a search settles the rest.
        if (!look.told || surface is null || look.search) return look;
        var kinds = new Kinds { agent = agent, surface = surface, look = look };
        grid.Visit(here, FleeDistance, ref kinds);
        return kinds.look;
    }

    /// <summary>
    /// Every pursuer in reach sends the neutral to its mirrored point in turn, the last one's
    /// point staying. A point only ever adds a search or a moved end point, so one point of each
    /// kind the run holds, then the last, leaves the agent as the whole run would.
    /// </summary>
    private void SendFleeing(NavAgent agent, in Look look)
    {
        var count = 0;
        if (look.told)
        {
            if (look.search) fleeTargets[count++] = look.searchAt;
            if (look.retarget) fleeTargets[count++] = look.retargetAt;
            if (look.none) fleeTargets[count++] = look.noneAt;
            fleeTargets[count++] = look.lastTarget;
            agent.SetDestinations(fleeTargets.AsSpan(0, count));
            return;
        }
        // An agent that has not walked yet cannot tell: send it every point, the last one last.
        var all = new AllPoints { here = look.here, last = look.last, points = fleeTargets };
        grid.Visit(look.here, FleeDistance, ref all);
        fleeTargets = all.points;
        count = all.count;
        if (count == fleeTargets.Length) Array.Resize(ref fleeTargets, 2 * fleeTargets.Length);
        fleeTargets[count++] = look.lastTarget;
        agent.SetDestinations(fleeTargets.AsSpan(0, count));
    }

    private struct AllPoints : IEntryVisitor
    {
        public Vector3 here;
        public int last;
        public Vector3[] points;
        public int count;

        public bool Visit(int entry, Vector3 there)
        {
            if (entry == last) return true;
            if (count == points.Length) Array.Resize(ref points, 2 * points.Length);
            points[count++] = here + (here - there);
            return true;
        }
    }

    /// <summary>
    /// Looks at every neutral, on several cores when <paramref name="spread"/>; their agents are
    /// then fetched here first, on this one, and otherwise only for the neutrals someone chases.
    /// </summary>
    private void LookAtEveryone(List<NPCComponent> neutrals, bool spread)
    {
        lookedCount = neutrals.Count;
        if (looks.Length < lookedCount)
        {
            var size = looks.Length;
            while (size < lookedCount) size *= 2;
            looks = new Look[size];
            looked = new NPCComponent?[size];
            agents = new NavAgent?[size];
        }
        for (var k = 0; k < lookedCount; k++)
        {
            var n = neutrals[k];
            looked[k] = n;
            var present = n.IsPresent();
            agents[k] = present && spread ? n.GetComponent<NavAgent>() : null;
            looks[k].here = present ? n.transform.Position : default;
        }
        if (!spread)
        {
            for (var k = 0; k < lookedCount; k++)
                if (looked[k].IsPresent()) looks[k] = LookAt(looks[k].here, looked[k], null);
            return;
        }
        lookChunk ??= LookAtChunk;
        Parallel.For(0, (lookedCount + LookChunk - 1) / LookChunk, lookChunk);
    }

    private void LookAtChunk(int chunk)
    {
        var end = Math.Min(lookedCount, (chunk + 1) * LookChunk);
        for (var k = chunk * LookChunk; k < end; k++)
            if (looked[k].IsPresent()) looks[k] = LookAt(looks[k].here, null, agents[k]);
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
