using Piper.Engine.Core;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

/// <summary>
/// Whole matches played by the autopilot in the real scene, checked after every frame: the
/// crowd lists agree with one another and with each person's record, nothing destroyed is
/// left in them, and the match ends exactly once.
/// </summary>
public class WholeMatchTests
{
    /// <summary>A one-minute clock after peacetime, so every match ends inside the cap.</summary>
    private static GameSetup ShortClock()
    {
        var setup = new GameSetup();
        setup.tuning.matchMinutes = 1;
        setup.tuning.matchSeconds = 0;
        return setup;
    }

    // Loading (3.3 s) + peacetime + the clock + the delayed losses, with room to spare.
    private static readonly float Cap = new Tuning().peacetimeSeconds + 80f;

    // The versus seeds were picked to end, as balanced when written, by the clock (1), a loss (31)
    // and a win (78); the checks hold whatever the outcome.
    [Theory]
    [InlineData(MatchMode.Versus, 1)]
    [InlineData(MatchMode.Versus, 31)]
    [InlineData(MatchMode.Versus, 78)]
    [InlineData(MatchMode.Solo, 1)]
    [InlineData(MatchMode.Solo, 4)]
    public void Every_frame_the_crowd_lists_hold_together_and_the_match_ends_once(MatchMode mode, int seed)
    {
        var watch = new MatchWatch();
        var result = MatchSimulator.Play(seed, mode, ShortClock(), watch.AfterFrame, Cap);

        Assert.True(watch.Frames > 0);
        Assert.True(watch.SawPeople, "no person ever joined a crowd: the checks had nothing to look at");
        watch.AssertEndedOnce(result.result, mode);
    }
}

/// <summary>Checks the crowd lists after each frame and records how the match state moves.</summary>
internal sealed class MatchWatch
{
    private readonly List<MatchState> states = new();
    private readonly List<string> endEvents = new();
    private NPCManager? manager;
    private bool subscribed;

    public int Frames { get; private set; }
    public bool SawPeople { get; private set; }

    public void AfterFrame(Runtime rt)
    {
        Frames++;
        var game = GameManager.InstanceIn(rt);
        if (!subscribed)
        {
            subscribed = true;
            game.PlayerWon.AddListener(() => endEvents.Add("Won"));
            game.PlayerLost.AddListener(() => endEvents.Add("Lost"));
            game.TimeRanOut.AddListener(() => endEvents.Add("TimeUp"));
        }
        var state = GameStatManager.InstanceIn(rt).matchState;
        if (states.Count == 0 || states[^1] != state) states.Add(state);
        manager ??= rt.FindObjectOfType<NPCManager>();
        Assert.NotNull(manager);
        CheckLists(manager, $"frame {Frames} ({rt.Time.Time:0.00} s)");
    }

    private void CheckLists(NPCManager m, string when)
    {
        var teams = m.Teams;
        Assert.True(teams.Count <= NPCManager.MaxTeams, $"{when}: {teams.Count} teams");

        var owner = new Dictionary<GameObject, Team>();
        var leaders = new HashSet<GameObject>();
        foreach (var team in teams)
        {
            Assert.True(team.IsPresent(), $"{when}: a destroyed team is still listed");
            Assert.True(leaders.Add(team.gameObject), $"{when}: team {team.teamName} is listed twice");
            foreach (var member in team.members)
            {
                Assert.True(member.IsPresent(), $"{when}: team {team.teamName} still lists a destroyed member");
                if (owner.TryGetValue(member, out var other))
                    Assert.Fail($"{when}: {member.name} is a member of both {other.teamName} and {team.teamName}");
                owner[member] = team;
                var record = member.GetComponent<NPCComponent>();
                Assert.True(record is not null, $"{when}: member {member.name} of {team.teamName} has no record");
                Assert.True(record.GetTeam() == team, $"{when}: {member.name} is in {team.teamName}'s members but its record names {record.GetTeam()?.teamName ?? "no team"}");
            }
        }
        if (owner.Count > 0) SawPeople = true;

        var neutral = new HashSet<GameObject>();
        foreach (var record in m.neutrals)
        {
            Assert.True(record.IsPresent(), $"{when}: the neutrals list holds a destroyed person");
            Assert.True(neutral.Add(record.gameObject), $"{when}: {record.gameObject.name} is listed twice among the neutrals");
            Assert.False(owner.ContainsKey(record.gameObject), $"{when}: {record.gameObject.name} is both neutral and a member of {(owner.TryGetValue(record.gameObject, out var t) ? t.teamName : "")}");
            Assert.True(record.GetTeam().IsAbsent(), $"{when}: neutral {record.gameObject.name} names team {record.GetTeam()?.teamName}");
        }

        var teamPeople = new HashSet<GameObject>();
        foreach (var p in m.TeamPeople)
        {
            Assert.True(p.IsPresent(), $"{when}: the team people list holds a destroyed entry");
            Assert.True(teamPeople.Add(p), $"{when}: {p.name} is listed twice among the team people");
            Assert.True(leaders.Contains(p) || owner.ContainsKey(p), $"{when}: {p.name} is among the team people but leads no team and is nobody's member");
        }
        Assert.True(teamPeople.Count == leaders.Count + owner.Count, $"{when}: {teamPeople.Count} team people for {leaders.Count} leaders and {owner.Count} members");

        var all = new HashSet<GameObject>();
        foreach (var p in m.allPeople)
        {
            Assert.True(p.IsPresent(), $"{when}: the list of all people holds a destroyed entry");
            Assert.True(all.Add(p), $"{when}: {p.name} is listed twice among all people");
        }
        Assert.True(all.IsSupersetOf(teamPeople) && all.IsSupersetOf(neutral), $"{when}: someone alive is missing from the list of all people");
        Assert.True(all.Count == teamPeople.Count + neutral.Count, $"{when}: {all.Count} people listed, {teamPeople.Count} in teams and {neutral.Count} neutral");
    }

    /// <summary>
    /// One end state, set once; the only change allowed afterwards is a loss whose delay ran
    /// out after the clock (Lost over TimeUp). Won only in versus.
    /// </summary>
    public void AssertEndedOnce(MatchState final, MatchMode mode)
    {
        var path = string.Join(" > ", states);
        var played = states.SkipWhile(s => s == MatchState.InMenu).ToList();
        Assert.True(played.Count >= 2 && played[0] == MatchState.Playing, $"the match did not start and end: {path}");
        var ends = played.Skip(1).ToList();
        var allowed = ends.Count == 1 && ends[0] is MatchState.Won or MatchState.Lost or MatchState.TimeUp
            || ends.SequenceEqual(new[] { MatchState.TimeUp, MatchState.Lost });
        Assert.True(allowed, $"the match state went {path}");
        var events = string.Join(", ", endEvents);
        Assert.True(events is "Won" or "Lost" or "TimeUp" or "TimeUp, Lost", $"end events fired: {events}");
        Assert.Equal(ends[^1].ToString(), endEvents[^1]);
        Assert.Equal(ends[^1], final);
        if (mode == MatchMode.Solo) Assert.NotEqual(MatchState.Won, final);
    }
}
