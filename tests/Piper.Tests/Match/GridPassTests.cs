using System.Globalization;
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Match;

/// <summary>
/// The flight pass finds its team people through a grid, the contest pass looks each entry up
/// once; on the same arrangement each must leave exactly what the plain pass leaves: the same
/// people fleeing from the same pursuer to the same point, the same people joining and taken,
/// the same people removed, the same list order.
/// </summary>
public class GridPassTests
{
    private sealed record Arrangement(MatchWorld W, List<GameObject> People);

    // seed, neutrals, members per team, spread of the city (units), what else is laid out
    public static TheoryData<int, int, int, float, Layout> Arrangements => new()
    {
        { 1, 40, 5, 40f, Layout.Plain },     // a small match: most neutrals near some crowd
        { 2, 120, 30, 60f, Layout.Plain },   // dense crowds, many pursuers per neutral
        { 3, 80, 10, 150f, Layout.Plain },   // spread out: many removed beyond 50
        { 4, 200, 0, 30f, Layout.Plain },    // lone leaders only
        { 5, 60, 40, 20f, Layout.Plain },    // everyone on top of everyone
        // Whole units: many people exactly 17 or 50 apart (8-15-17, 30-40-50), on the cells'
        // edges, and several on one spot, so the last pursuer is found among equals.
        { 6, 150, 30, 30f, Layout.Lattice },
        { 7, 80, 60, 10f, Layout.Lattice },  // stacks of pursuers on a few spots
        // One team person far away and one at no place at all: the cells grow coarse.
        { 8, 100, 20, 40f, Layout.FarAndNowhere },
        // Chasers just behind each walking neutral, mirrored onto its planned end: points that
        // only move the end, or leave it, beside the one that asks for a search.
        { 9, 40, 12, 30f, Layout.OntoPlannedEnds },
    };

    public enum Layout { Plain, Lattice, FarAndNowhere, OntoPlannedEnds }

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void The_grid_flight_pass_leaves_what_the_all_pairs_pass_leaves(int seed, int neutrals, int members, float spread, Layout layout)
    {
        foreach (var (cores, walking) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            // Nobody can walk from no place.
            if (walking && layout == Layout.FarAndNowhere) continue;
            if (!walking && layout == Layout.OntoPlannedEnds) continue;
            var grid = Arrange(seed, neutrals, members, spread, walking, layout);
            var pairs = Arrange(seed, neutrals, members, spread, walking, layout);
            // Looking at the neutrals on several cores first, as a big pass does.
            if (cores) grid.W.manager.flightSpreadPairs = 0;
            for (var pass = 0; pass < 6; pass++)
            {
                grid.W.manager.UpdateNeutralFlight();
                pairs.W.manager.UpdateNeutralFlightAllPairs();
                Assert.Equal(State(pairs), State(grid));
                // Walking agents plan paths; walked a little, their next flight points fall both
                // near the planned end (moving it) and far from it (a new search).
                if (walking)
                {
                    grid.W.Step(3);
                    pairs.W.Step(3);
                    if (layout == Layout.OntoPlannedEnds)
                    {
                        ChaseOntoPlannedEnds(grid, seed + pass);
                        ChaseOntoPlannedEnds(pairs, seed + pass);
                    }
                    continue;
                }
                Move(grid, seed * 31 + pass, layout == Layout.Lattice);
                Move(pairs, seed * 31 + pass, layout == Layout.Lattice);
            }
        }
    }

    // seed, neutrals, members of the player's team, spread of the city (units)
    public static TheoryData<int, int, int, float> Contests => new()
    {
        { 11, 30, 6, 10f },    // close quarters: recruits, steals and knock-outs in one pass
        { 12, 80, 20, 25f },   // bigger crowds, bots past their protection
        { 13, 10, 0, 6f },     // lone leaders on top of each other: ties never win
        { 14, 150, 12, 60f },  // spread out: few contacts
    };

    [Theory]
    [MemberData(nameof(Contests))]
    public void The_contest_pass_takes_what_the_pass_looking_everything_up_takes(int seed, int neutrals, int members, float spread)
    {
        var fast = ArrangeContest(seed, neutrals, members, spread);
        var plain = ArrangeContest(seed, neutrals, members, spread);
        for (var pass = 0; pass < 6; pass++)
        {
            // Each world's singletons and delayed actions belong to its own runtime: a knock-out
            // in one must not schedule its news in the other.
            fast.W.rt.MakeCurrent();
            fast.W.manager.RecruitAndContest();
            plain.W.rt.MakeCurrent();
            plain.W.manager.RecruitAndContestLookingUp();
            Assert.Equal(ContestState(plain), ContestState(fast));
            // Let the cooldowns give the steal right back now and then, and the radii follow.
            foreach (var (world, salt) in new[] { (fast, seed * 17 + pass), (plain, seed * 17 + pass) })
            {
                world.W.rt.MakeCurrent();
                world.W.Step(pass % 2 == 0 ? 1 : 12);
                Move(world, salt);
                world.W.manager.MeasureTeamRadii();
            }
        }
    }

    [Theory]
    [InlineData("wandering")]
    [InlineData("contests")]
    [InlineData("threats")]
    [InlineData("flight")]
    [InlineData("steering")]
    [InlineData("radii")]
    [InlineData("spawning")] // with the city full: the run only looks for spawn points and walks the neutrals
    public void The_ten_times_a_second_passes_allocate_nothing_once_warm(string pass)
    {
        var m = Arrange(7, 300, 40, 60f).W.manager;
        Action run = pass switch
        {
            "wandering" => m.UpdateWandering,
            "contests" => m.RecruitAndContest,
            "threats" => m.UpdateBotThreats,
            "flight" => m.UpdateNeutralFlight,
            "steering" => m.SteerBots,
            "spawning" => m.SpawnNeutrals,
            _ => m.MeasureTeamRadii,
        };
        run();
        run();
        Assert.Equal(0, AllocationProbe.Quietest(() =>
        {
            for (var i = 0; i < 20; i++) run();
        }));
    }

    private static Arrangement Arrange(int seed, int neutrals, int members, float spread, bool walking = false, Layout layout = Layout.Plain)
    {
        var w = MatchWorld.Launch(botCount: 3).Play();
        // Open ground with a walking grid: agents get motors that plan, as in the city.
        if (walking) NavAgent.SetSurface(w.rt, new GridNavSurface(new NavGrid(new NavRect(-400, -400, 400, 400), new List<NavRect>(), 0.4f, 2f)));
        var random = new Random(seed);
        var people = new List<GameObject>();
        Vector3 Anywhere(float reach)
        {
            var at = new Vector3((random.NextSingle() * 2 - 1) * reach, random.NextSingle() * 3, (random.NextSingle() * 2 - 1) * reach);
            return layout == Layout.Lattice ? new Vector3(MathF.Round(at.X), at.Y, MathF.Round(at.Z)) : at;
        }
        foreach (var team in w.manager.Teams)
        {
            MatchWorld.Put(team, Anywhere(spread));
            people.AddRange(w.Members(team, members, _ => team.transform.Position + Anywhere(8)));
        }
        for (var i = 0; i < neutrals; i++) people.Add(w.Neutral(Anywhere(spread * 1.5f)));
        // On the edges: exactly at the flight and removal distances, and on cell borders.
        var lead = w.player.transform.Position;
        foreach (var at in new[] { 17f, -17f, 50f, -50f, 34f })
        {
            people.Add(w.Neutral(lead + new Vector3(at, 0, 0)));
            people.Add(w.Neutral(new Vector3(at, 0, at)));
        }
        if (layout == Layout.FarAndNowhere)
        {
            var team = w.manager.Teams.First();
            people.AddRange(w.Members(team, 1, _ => new Vector3(3e6f, 0, -2e6f)));
            people.AddRange(w.Members(team, 1, _ => new Vector3(float.NaN, 0, 1)));
            people.Add(w.Neutral(new Vector3(1, 0, float.PositiveInfinity)));
        }
        // Some team people gone without being unlisted, some neutrals still fleeing from one
        // that is gone or far away.
        for (var i = 0; i < people.Count; i += 23)
            if (people[i].GetComponent<NPCComponent>()!.GetTeam() is not null) people[i].Destroy();
        for (var i = 0; i < w.manager.neutrals.Count; i += 5)
        {
            var record = w.manager.neutrals[i];
            record.isFleeing = true;
            record.fleeFrom = people[random.Next(people.Count)];
        }
        return new Arrangement(w, people);
    }

    private static Arrangement ArrangeContest(int seed, int neutrals, int members, float spread)
    {
        var w = MatchWorld.Launch(botCount: 4).Play();
        var random = new Random(seed);
        var people = new List<GameObject>();
        Vector3 Anywhere(float reach) => new((random.NextSingle() * 2 - 1) * reach, 0, (random.NextSingle() * 2 - 1) * reach);
        var size = members;
        foreach (var team in w.manager.Teams)
        {
            MatchWorld.Put(team, Anywhere(spread));
            // Sizes around the protection limit, some equal, so every rule gets its turn.
            people.AddRange(w.Members(team, size, _ => team.transform.Position + Anywhere(3)));
            size = size == 0 ? 0 : (size * 7 + seed) % 24;
        }
        for (var i = 0; i < neutrals; i++) people.Add(w.Neutral(Anywhere(spread)));
        // On the edges of reach: a lone leader catches below capture less one, members below capture.
        var lead = w.player.transform.Position;
        var c = TeamOptions.Instance.captureDistance;
        foreach (var d in new[] { c - 1f, c - 1.01f, c, c - 0.01f })
            people.Add(w.Neutral(lead + new Vector3(d, 0, 0)));
        for (var i = 0; i < people.Count; i += 29)
            if (people[i].GetComponent<NPCComponent>()!.GetTeam() is not null) people[i].Destroy();
        w.manager.MeasureTeamRadii();
        return new Arrangement(w, people);
    }

    private static List<string> ContestState(Arrangement a)
    {
        var m = a.W.manager;
        string Name(GameObject? o) => o is null ? "-" : a.People.IndexOf(o) is var i and >= 0 ? i.ToString(CultureInfo.InvariantCulture) : o.name;
        var lines = new List<string>();
        foreach (var t in m.Teams)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{t.teamName} at {t.transform.Position} steal {t.canSteal} cooling {t.cooldownRunning} protected {t.protectedFromBots} chase {Name(t.chaseTarget)}: {string.Join(",", t.members.Select(Name))}"));
        lines.Add("team people " + string.Join(",", m.TeamPeople.Select(Name)));
        lines.Add("neutrals " + string.Join(",", m.neutrals.Select(n => Name(n.gameObject))));
        lines.Add("people " + m.allPeople.Count);
        lines.Add("state " + a.W.stats.matchState);
        lines.Add("next draw " + a.W.rt.Random.Range(0, 1000));
        return lines;
    }

    private static void Move(Arrangement a, int seed, bool wholeUnits = false)
    {
        var random = new Random(seed);
        foreach (var p in a.People)
        {
            var step = new Vector3(random.NextSingle() * 12 - 6, 0, random.NextSingle() * 12 - 6);
            if (wholeUnits) step = new Vector3(MathF.Round(step.X), 0, MathF.Round(step.Z));
            if (p.IsPresent()) p.transform.Position += step;
        }
    }

    /// <summary>
    /// Puts team people where their flight points fall on or near each walking neutral's end
    /// point, the last of them sometimes far off: one run of points then holds every kind.
    /// </summary>
    private static void ChaseOntoPlannedEnds(Arrangement a, int seed)
    {
        var random = new Random(seed);
        var chasers = a.People.Where(p => p.IsPresent() && p.GetComponent<NPCComponent>()!.GetTeam() is not null && p.GetComponent<Team>() is null).ToList();
        var c = 0;
        foreach (var n in a.W.manager.neutrals)
        {
            if (n.IsAbsent() || c >= chasers.Count) break;
            var here = n.transform.Position;
            var end = n.GetComponent<NavAgent>()!.Destination;
            var onto = here + (here - end);
            onto.Y = 0;
            if ((onto - here).Length() > 16f) continue;
            // On the end itself, a little off it (under the half unit that only moves it), and
            // now and then one well off it.
            foreach (var off in new[] { 0f, 0.2f, random.NextSingle() < 0.5f ? 3f : 0.1f })
            {
                if (c >= chasers.Count) break;
                chasers[c++].transform.Position = onto + new Vector3(off, 0, 0);
            }
        }
    }

    private static List<string> State(Arrangement a)
    {
        string Name(GameObject? o) => o is null ? "-" : a.People.IndexOf(o) is var i and >= 0 ? i.ToString(CultureInfo.InvariantCulture) : o.name;
        var lines = a.W.manager.neutrals.Select(n => "neutral " + Name(n.gameObject)).ToList();
        foreach (var p in a.People)
        {
            if (p.IsDestroyed)
            {
                lines.Add(Name(p) + " gone");
                continue;
            }
            var r = p.GetComponent<NPCComponent>()!;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Name(p)} at {p.transform.Position} fleeing {r.isFleeing} from {Name(r.fleeFrom)} to {r.fleeTarget} dest {p.GetComponent<NavAgent>()!.Destination} searches {p.GetComponent<NavAgent>()!.motor?.SearchCount} pending {p.GetComponent<NavAgent>()!.motor?.PathPending} running {p.GetComponent<Animator>()!.GetBool("Running")}"));
        }
        lines.Add("people " + a.W.manager.allPeople.Count);
        lines.Add("next draw " + a.W.rt.Random.Range(0, 1000));
        return lines;
    }
}
