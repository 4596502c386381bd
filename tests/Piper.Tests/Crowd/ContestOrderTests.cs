using System.Globalization;
using System.Numerics;
using Piper.Engine.Core;
using Piper.Game.Crowd;
using Piper.Tests.Match;

namespace Piper.Tests.Crowd;

/// <summary>
/// The contest pass reads each team person once before trying the attackers on them; these
/// crowds are mingled so that, within one pass, people are taken from early in the list (the
/// rest shift down), robbed leaders lose members from anywhere in it, dead entries sit among
/// the living and leaders are knocked out midway. Whatever it reads must still match what the
/// pass looking everything up at each attacker does.
/// </summary>
public class ContestOrderTests
{
    // seed, members a team, spread of the leaders (units), every how many people one is destroyed
    public static TheoryData<int, int, float, int> Crowds => new()
    {
        { 21, 12, 4f, 17 },  // on top of each other: steals and robberies
        { 22, 30, 7f, 0 },   // bigger crowds past their protection, nobody dead
        { 23, 3, 3f, 5 },    // small crowds: leaders run out of members and are knocked out
        { 24, 40, 12f, 11 }, // wider: a few contacts in a long list
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Mingled_crowds_end_each_pass_as_the_pass_looking_everything_up_leaves_them(int seed, int members, float spread, int deadEvery)
    {
        var fast = Arrange(seed, members, spread, deadEvery);
        var plain = Arrange(seed, members, spread, deadEvery);
        Assert.Equal(State(plain), State(fast));
        for (var pass = 0; pass < 12; pass++)
        {
            foreach (var (c, run) in new[] { (fast, (Action<NPCManager>)(m => m.RecruitAndContest())), (plain, m => m.RecruitAndContestLookingUp()) })
            {
                // Each world's singletons and delayed actions belong to its own runtime.
                c.W.rt.MakeCurrent();
                run(c.W.manager);
            }
            Assert.Equal(State(plain), State(fast));
            foreach (var c in new[] { fast, plain })
            {
                c.W.rt.MakeCurrent();
                // Mostly long enough for the steal right to come back.
                c.W.Step(pass % 3 == 2 ? 1 : 10);
                c.W.manager.MeasureTeamRadii();
            }
        }
    }

    // A person taken leaves the list and the next one shifts into its place, which the pass has
    // already passed: no other attacker looks at that one until the next pass. Both passes.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_person_shifted_into_a_taken_ones_place_waits_for_the_next_pass(bool lookingUp)
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var teams = w.manager.Teams.ToList();
        var (early, late, victim) = (teams[0], teams[1], teams[2]);
        MatchWorld.Put(early, new Vector3(-20, 0, 0));
        MatchWorld.Put(late, new Vector3(20, 0, 0));
        MatchWorld.Put(victim, new Vector3(0, 0, 40));
        // The victim's first two members stand on the two attackers, listed one after the other.
        var near = w.Members(victim, 2, i => (i == 0 ? early : late).transform.Position + new Vector3(0.5f, 0, 0));
        w.Members(victim, 14);
        w.Members(early, 20);
        w.Members(late, 30);
        w.manager.MeasureTeamRadii();
        var listed = w.manager.TeamPeople.ToList();
        Assert.Equal(listed.IndexOf(near[0]) + 1, listed.IndexOf(near[1]));

        void Pass()
        {
            if (lookingUp) w.manager.RecruitAndContestLookingUp();
            else w.manager.RecruitAndContest();
        }
        Pass();
        Assert.Same(early, near[0].GetComponent<NPCComponent>()!.GetTeam());
        Assert.Same(victim, near[1].GetComponent<NPCComponent>()!.GetTeam());
        Pass();
        Assert.Same(late, near[1].GetComponent<NPCComponent>()!.GetTeam());
    }

    private sealed record Crowd(MatchWorld W, List<GameObject> People);

    private static Crowd Arrange(int seed, int members, float spread, int deadEvery)
    {
        var w = MatchWorld.Launch(botCount: 5).Play();
        var random = new Random(seed);
        Vector3 Around(Vector3 at, float reach) => at + new Vector3((random.NextSingle() * 2 - 1) * reach, 0, (random.NextSingle() * 2 - 1) * reach);
        var teams = w.manager.Teams.ToList();
        foreach (var team in teams) MatchWorld.Put(team, Around(Vector3.Zero, spread));
        // Taken in one round at a time, so each team's people are spread over the whole list.
        var people = new List<GameObject>();
        // Sizes from small to large, so several teams can rob the same small one.
        for (var m = 0; m < members; m++)
            for (var t = 0; t < teams.Count; t++)
                if (m == 0 || m < members * (t + 1) / teams.Count + seed % 3)
                    people.AddRange(w.Members(teams[t], 1, _ => Around(teams[t].transform.Position, 2.5f)));
        for (var i = 0; i < 10; i++) people.Add(w.Neutral(Around(Vector3.Zero, spread * 2)));
        if (deadEvery > 0)
            for (var i = deadEvery / 2; i < people.Count; i += deadEvery)
                if (people[i].GetComponent<NPCComponent>()!.GetTeam() is not null) people[i].Destroy();
        w.manager.MeasureTeamRadii();
        return new Crowd(w, people);
    }

    private static List<string> State(Crowd c)
    {
        var m = c.W.manager;
        string Name(GameObject? o) => o is null ? "-" : c.People.IndexOf(o) is var i and >= 0 ? i.ToString(CultureInfo.InvariantCulture) : o.name;
        var lines = m.Teams.Select(t => string.Create(CultureInfo.InvariantCulture,
            $"{t.teamName} at {t.transform.Position} steal {t.canSteal} protected {t.protectedFromBots}: {string.Join(",", t.members.Select(Name))}")).ToList();
        lines.Add("team people " + string.Join(",", m.TeamPeople.Select(Name)));
        lines.Add("neutrals " + string.Join(",", m.neutrals.Select(n => Name(n.gameObject))));
        lines.Add("state " + c.W.stats.matchState);
        lines.Add("next draw " + c.W.rt.Random.Range(0, 1000));
        return lines;
    }
}
