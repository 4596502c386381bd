using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Meta;
using Piper.Game.Profile;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The population of the match: every leader, team and person, the spawner that keeps the
/// city filled just outside the view, wandering and flight of neutral people, the start
/// placement, the per-frame formations and indicators. The contest rules and the bots'
/// steering live in the other parts of this class.
/// </summary>
public sealed partial class NPCManager : Component
{
    // Scene values.
    public Template? personTemplate;
    public int targetPopulation = 40;
    public List<GameObject> spawnPoints = new();
    public List<VehilWayPoint> vehicleWaypoints = new();
    public AnimationController? neutralController;
    public AnimationController? memberController;
    public List<GameObject> wanderPoints = new();
    public List<GameObject> startPoints = new();
    public float vehicleSpeed = 5f;
    public Team? debugTeam;

    // Live lists.
    public readonly List<GameObject> allPeople = new();
    public readonly List<NPCComponent> neutrals = new();
    internal readonly List<Team> teams = new();
    internal readonly List<GameObject> teamPeople = new();

    private Indicator[] indicators = Array.Empty<Indicator>();
    private GameObject? npcParent;

    /// <summary>Spawn points within this ground distance of some leader are used.</summary>
    public const float SpawnReach = 100f;
    public const float FleeDistance = 17f;
    public const float KeepDistance = 50f;
    public const int MaxTeams = 8;

    public IReadOnlyList<Team> Teams => teams;
    public IReadOnlyList<GameObject> TeamPeople => teamPeople;
    public GameObject? NpcParent => npcParent;

    protected override void OnCreate()
    {
        npcParent = transform.Find("NpcParent")?.gameObject;
        foreach (var team in Runtime.FindObjectsOfType<Team>())
        {
            allPeople.Add(team.gameObject);
            teams.Add(team);
            teamPeople.Add(team.gameObject);
        }
    }

    protected override void OnStart()
    {
        Repeat(SpawnNeutrals, 0, 0.6f);
        Repeat(UpdateWandering, 0, 0.1f);
        StartSequence(ContestLoop());
        Repeat(UpdateBotThreats, 0, 0.1f);
        Repeat(UpdateNeutralFlight, 0, 0.1f);
        Repeat(SteerBots, 0, 0.1f);
        AssignTeamColors();
        AssignBotNames();
        indicators = Runtime.FindObjectsOfType<Indicator>().ToArray();
        var solo = Menu.Instance.soloPlayButton;
        if (solo.IsPresent()) solo.onClick.AddListener(UseSoloPopulation);
    }

    protected override void OnFrame()
    {
        UpdateFormations();
        UpdateIndicators();
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.L) && debugTeam.IsPresent()) GiveMemberTo(debugTeam.gameObject);
        if (input.GetKeyDown(Key.J))
        {
            for (var i = 0; i < teams.Count; i++)
                if (teams[i].IsPresent() && teams[i].isBot) GiveMemberTo(teams[i].gameObject);
        }
    }

    private static GameStatManager Stats => GameStatManager.Instance;
    private bool IsPlaying => Stats.matchState == MatchState.Playing;

    private void UpdateFormations()
    {
        for (var i = 0; i < teams.Count; i++)
        {
            var team = teams[i];
            if (team.IsAbsent()) continue;
            team.UpdateFormation();
            team.FaceLabelToCamera();
        }
    }

    private void UpdateIndicators()
    {
        // An indicator destroyed with its object still runs: it is what hides that object's arrow.
        foreach (var indicator in indicators)
            indicator?.UpdateIndicator();
    }

    /// <summary>Solo matches aim at a bigger neutral population.</summary>
    public void UseSoloPopulation() => targetPopulation = 80;

    // ---- spawning ----

    public void SpawnNeutrals()
    {
        var deficit = targetPopulation - neutrals.Count;
        var candidates = new List<GameObject>(spawnPoints);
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
                    if (SpatialUtils.GroundDistance(gameObject, team.transform.Position, point.transform.Position) < SpawnReach)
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
            for (var attempt = 0; attempt < deficit + 1; attempt++)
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

    private NPCComponent? SpawnNeutral(Vector3 position)
    {
        if (personTemplate is null) return null;
        var person = Runtime.Instantiate(personTemplate, position, Quaternion.Identity, npcParent);
        var animator = person.GetComponent<Animator>();
        if (animator is not null) animator.Controller = neutralController;
        var record = person.GetComponent<NPCComponent>();
        allPeople.Add(person);
        if (record is not null) neutrals.Add(record);
        return record;
    }

    /// <summary>Debug: a new person at the leader, taken into the leader's team.</summary>
    public void GiveMemberTo(GameObject leader)
    {
        var team = leader.GetComponent<Team>();
        var record = SpawnNeutral(leader.transform.Position);
        if (record is not null && team.IsPresent()) team.AddMember(record.gameObject);
    }

    // ---- neutral people ----

    public void UpdateWandering()
    {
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
            if (SpatialUtils.GroundDistance(gameObject, here, there) <= 0.4f)
                n.waypoint = wanderPoints[Runtime.Random.Range(0, wanderPoints.Count)];
            else if (agent.AgentEnabled)
                agent.Destination = there;
        }
    }

    public void UpdateNeutralFlight()
    {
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
                var d = SpatialUtils.GroundDistance(gameObject, here, there);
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
                    || SpatialUtils.GroundDistance(gameObject, here, n.fleeFrom.transform.Position) > FleeDistance))
                {
                    n.isFleeing = false;
                    n.fleeFrom = null;
                }
            }
            if (!near && IsPlaying)
            {
                KillPerson(n.gameObject);
                // The list closed up over this index, unless the record was not a plain neutral
                // (a leader's object): stepping on then keeps the walk from spinning on it.
                if (i < neutrals.Count && neutrals[i] == n) i++;
                continue;
            }
            i++;
        }
    }

    // ---- start of the match ----

    private void AssignTeamColors()
    {
        var colors = GameManager.Instance.teamColors;
        foreach (var team in teams)
        {
            var label = team.SizeLabel;
            if (colors.Count > 0)
            {
                var idx = Runtime.Random.Range(0, colors.Count);
                if (label is not null) label.color = colors[idx];
                team.teamColor = colors[idx];
                colors.RemoveAt(idx);
            }
            else if (label is not null)
            {
                label.color = Engine.Assets.Color4.Black;
            }
        }
    }

    private void AssignBotNames()
    {
        var names = DataContainer.Instance.botNames;
        foreach (var team in teams)
        {
            if (names.Count == 0) break;
            if (!team.isBot) continue;
            var idx = Runtime.Random.Range(0, names.Count);
            team.teamName = names[idx];
            names.RemoveAt(idx);
        }
    }

    public void PlaceTeamsAtStart()
    {
        if (startPoints.Count == 0) return;
        var point = startPoints[Runtime.Random.Range(0, startPoints.Count)].transform.Position;
        var offset = 2f;
        for (var i = teams.Count - 1; i >= 0; i--)
        {
            if (i >= teams.Count) continue; // a removal closed up the list
            var team = teams[i];
            if (team.IsAbsent()) continue;
            if (Stats.matchMode == MatchMode.Solo && team.isBot)
            {
                // A struck leader with members only loses one; a solo match has no bots at all.
                while (teams.Contains(team) && team.IsPresent()) KillPerson(team.gameObject);
                continue;
            }
            var agent = team.isBot ? team.GetComponent<NavAgent>() : null;
            if (agent is not null) agent.AgentEnabled = false;
            var y = team.transform.Position.Y;
            var at = new Vector3(point.X + offset, y, point.Z + offset);
            if (agent is not null) agent.Warp(at);
            else team.transform.Position = at;
            if (agent is not null) agent.AgentEnabled = true;
            team.center = team.transform.Position;
            offset += 5f;
        }
    }
}
