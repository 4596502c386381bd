using System.Collections;
using System.Runtime.InteropServices;
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The crowd's one manager: the scene values, the live lists of every leader, team and person,
/// and the timers that drive the passes. Each pass lives in a file of its own (population,
/// line-up, contests, bot steering, standings); this class keeps them in step and is what the
/// rest of the game calls.
/// </summary>
public sealed class NPCManager : Component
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

    /// <summary>
    /// When above 0, the spawner fills up to this many people in all (leaders left out) instead
    /// of to <see cref="targetPopulation"/> neutrals: the scale scene's crowds then grow only by
    /// taking people from the city, so the total it is measured at stays put.
    /// </summary>
    public int steadyPeople;

    /// <summary>Pairs of neutral and team person past which the flight pass looks on several cores first.</summary>
    internal long flightSpreadPairs = Population.SpreadPairs;

    // Live lists.
    public readonly List<GameObject> allPeople = new();
    public readonly List<NPCComponent> neutrals = new();
    internal readonly List<Team> teams = new();
    internal readonly List<GameObject> teamPeople = new();

    public const string PlayerTag = "Player";
    public const int MaxTeams = 8;

    /// <summary>Neutral people a solo match keeps in the city.</summary>
    public const int SoloPopulation = 80;

    /// <summary>Seconds between the passes that decide the match.</summary>
    public const float PassPeriod = 0.1f;

    /// <summary>Seconds between two waves of spawning.</summary>
    public const float SpawnPeriod = 0.6f;

    /// <summary>Seconds after a threat pass at which the crowd radii are measured.</summary>
    public const float RadiusDelay = 0.3f;

    internal readonly Standings standings = new();
    private readonly Population population;
    private readonly Lineup lineup;
    private readonly Contests contests;
    private readonly BotSteering bots;
    private Indicator[] indicators = Array.Empty<Indicator>();
    private GameObject? npcParent;

    public NPCManager()
    {
        population = new Population(this);
        lineup = new Lineup(this);
        contests = new Contests(this);
        bots = new BotSteering(this);
    }

    public IReadOnlyList<Team> Teams => teams;
    public IReadOnlyList<GameObject> TeamPeople => teamPeople;
    public GameObject? NpcParent => npcParent;

    internal bool IsPlaying => GameStatManager.Instance.matchState == MatchState.Playing;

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
        // The order of these timers is the order of the passes within a frame.
        spawnTimer = Repeat(SpawnNeutrals, 0, SpawnPeriod);
        Repeat(UpdateWandering, 0, PassPeriod);
        StartSequence(ContestLoop());
        Repeat(UpdateBotThreats, 0, PassPeriod);
        Repeat(MeasureRadiiSoon, 0, PassPeriod);
        Repeat(UpdateNeutralFlight, 0, PassPeriod);
        Repeat(SteerBots, 0, PassPeriod);
        lineup.AssignTeamColors();
        lineup.AssignBotNames();
        indicators = Runtime.FindObjectsOfType<Indicator>().ToArray();
        var solo = Port<IStartButtons>.Find(Runtime)?.SoloPlayButton;
        if (solo.IsPresent()) solo.onClick.AddListener(UseSoloPopulation);
    }

    protected override void OnFrame()
    {
        UpdateFormations();
        UpdateIndicators();
        CrowdDebugKeys.Read(this);
    }

    protected override void OnLateFrame() => ForeseeSpawns();

    private RepeatingTimer? spawnTimer;
    private readonly List<IForeseenDraws> foreseenDraws = new();

    /// <summary>Lets the spawner's foresight count <paramref name="drawer"/>'s draws from the random source.</summary>
    public void AddForeseenDraws(IForeseenDraws drawer)
    {
        if (!foreseenDraws.Contains(drawer)) foreseenDraws.Add(drawer);
    }

    public void RemoveForeseenDraws(IForeseenDraws drawer) => foreseenDraws.Remove(drawer);

    private readonly GameRandom foresight = new(0);
    private readonly List<(Vector3 from, Vector3 to)> foreseenWalks = new();

    /// <summary>Frames before a wave of spawning at which its people's walks are first foreseen; 0 for never.</summary>
    internal int foreseeFrames = 3;

    /// <summary>Spawner passes that were foreseen, and of those, the ones foreseen right: for measuring.</summary>
    public (int foreseen, int right) SpawnGuesses => (population.WavesGuessed, population.WavesGuessedRight);

    // A wave sends each new person across town in the frame after it: that many searches at
    // once would not fit in a frame, so the frames before begin the ones it would most likely
    // ask for. The guess is made a few frames before and again in the last one, when less can
    // have come between; what the wave does is left exactly as it would be.
    private void ForeseeSpawns()
    {
        if (spawnTimer is null || !spawnTimer.IsRunning || foreseeFrames <= 0) return;
        var dt = Runtime.Time.DeltaTime;
        if (dt <= 0) return;
        var frames = (int)Math.Ceiling((spawnTimer.DueAt - Runtime.Time.Time) / dt - 1e-6);
        if ((frames != 1 && frames != foreseeFrames) || !NavAgent.SurfaceSearchesAhead(Runtime)) return;
        foresight.CopyFrom(Runtime.Random);
        // Whatever draws in the frames before the wave shifts the wave's draws along.
        foreach (var d in foreseenDraws) d.DrawAhead(foresight, frames, dt);
        population.ForeseeSpawns(foresight, frames, dt, foreseenWalks);
        NavAgent.ExpectWalks(Runtime, CollectionsMarshal.AsSpan(foreseenWalks), frames);
    }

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
    public void UseSoloPopulation() => targetPopulation = SoloPopulation;

    // ---- population ----

    public void SpawnNeutrals() => population.SpawnNeutrals();

    public void UpdateWandering() => population.UpdateWandering();

    public void UpdateNeutralFlight() => population.UpdateNeutralFlight();

    /// <summary>The flight pass over every pair, for comparing against the grid pass.</summary>
    internal void UpdateNeutralFlightAllPairs() => population.UpdateNeutralFlightAllPairs();

    /// <summary>Debug: a new person at the leader, taken into the leader's team.</summary>
    public void GiveMemberTo(GameObject leader)
    {
        var team = leader.GetComponent<Team>();
        var record = population.SpawnNeutral(leader.transform.Position);
        if (record is not null && team.IsPresent()) team.AddMember(record.gameObject);
    }

    // ---- line-up ----

    public void PlaceTeamsAtStart() => lineup.PlaceTeamsAtStart();

    // ---- contests ----

    private IEnumerator ContestLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(PassPeriod);
            RecruitAndContest();
        }
    }

    public void RecruitAndContest() => contests.RecruitAndContest();

    /// <summary>The contest pass with every lookup made at every attacker, for comparing against.</summary>
    internal void RecruitAndContestLookingUp() => contests.RecruitAndContestLookingUp();

    public void DefeatLeader(Team attacker, Team defender) => contests.DefeatLeader(attacker, defender);

    public void TakeRandomMember(Team defender, Team attacker) => contests.TakeRandomMember(defender, attacker);

    /// <inheritdoc cref="Contests.KnockOutPlayer"/>
    internal void KnockOutPlayer() => contests.KnockOutPlayer();

    /// <inheritdoc cref="Contests.KillPerson"/>
    public void KillPerson(GameObject victim) => contests.KillPerson(victim);

    // ---- bots ----

    public void UpdateBotThreats() => bots.UpdateBotThreats();

    public void SteerBots() => bots.SteerBots();

    public GameObject? PickBotTarget(GameObject leader) => bots.PickBotTarget(leader);

    // ---- standings ----

    /// <summary>The crowd radius last measured for a team; 0 until measured or without members.</summary>
    public float RadiusOf(Team team) => standings.RadiusOf(team);

    public void MeasureTeamRadii()
    {
        if (!IsPlaying) return;
        standings.Measure(teams, this);
    }

    /// <summary>The teams largest first. Ranking reorders the list the contests walk, at the HUD's pace.</summary>
    public IReadOnlyList<Team> RankTeams()
    {
        Standings.SortBySize(teams);
        return teams;
    }

    // The radii trail the threat pass by a moment: each pass asks for a measurement a little later.
    private void MeasureRadiiSoon()
    {
        if (!IsPlaying) return;
        StartSequence(MeasureLater());
    }

    private IEnumerator MeasureLater()
    {
        yield return Wait.Seconds(RadiusDelay);
        MeasureTeamRadii();
    }
}
