/*
 * Checks how crowds take in neutral people, rob each other and knock leaders out, mostly by
 * driving the crowd manager by hand. A test launches a world, places leaders, members and
 * neutrals, calls RecruitAndContest once per pass, then reads the teams and the people lists.
 * Where a radius matters, MeasureTeamRadii has to run after the members are placed and while the
 * match is Playing, because RadiusOf reads 0 until then. The distances come from a capture
 * distance c of 4 and a team radius r, and each limit is exclusive. Two tests also step frames, to
 * time the steal cooldown and the delayed loss.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Match;

public class ContestTests
{
    /// <summary>
    /// With c = 4 and radius 6 the limit is 4 + 6 - 1 = 9, so 8.9 joins and 9.0 does not. Each
    /// limit is tested from both sides to pin the strict comparison.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.9f, true)] // a team without members reaches below c - 1 = 3
    [InlineData(0f, 3.0f, false)]
    [InlineData(6f, 8.9f, true)] // radius 6 widens it to below 9
    [InlineData(6f, 9.0f, false)]
    public void Recruiting_reaches_the_straight_line_to_the_centre_below_capture_plus_radius_minus_one_even_in_peacetime(float radius, float distance, bool joins)
    {
        var w = MatchWorld.Launch().Play(peacetime: true);
        var team = w.player;
        MatchWorld.Put(team, new Vector3(5, 0, 5));
        if (radius > 0)
        {
            // One member is enough to set the radius, since it is the distance to the farthest
            // one.
            w.Members(team, 1, _ => team.center + new Vector3(radius, 0, 0));
            w.manager.MeasureTeamRadii();
            // The leaderboard re-sorts the list at any time; the radius must stay with its team.
            w.manager.teams.Reverse();
        }
        Assert.Equal(radius, w.manager.RadiusOf(team));
        // Straight up from the centre: on the ground the person stands on it.
        var person = w.Neutral(team.center + new Vector3(0, distance, 0));

        w.manager.RecruitAndContest();

        Assert.Equal(joins, team.members.Contains(person));
        // A recruit must leave the neutrals as it enters the team, so the two lists are checked as
        // opposites.
        Assert.Equal(!joins, w.manager.neutrals.Contains(person.GetComponent<NPCComponent>()!));
        Assert.Equal(joins, w.manager.teamPeople.Contains(person));
    }

    [Fact]
    public void Nobody_is_recruited_outside_Playing()
    {
        // Play is left out, so the match is not yet Playing; the person stands 1 from the centre,
        // well within the reach of 3, and only the state can keep it out.
        var w = MatchWorld.Launch();
        var person = w.Neutral(w.player.center + new Vector3(1, 0, 0));
        w.manager.RecruitAndContest();
        Assert.Empty(w.player.members);
        Assert.Contains(person.GetComponent<NPCComponent>()!, w.manager.neutrals);
    }

    [Fact]
    public void The_person_that_moves_into_a_recruited_index_is_tried_only_against_the_remaining_teams_of_that_pass()
    {
        // Both people stand 1 from the first team's centre. When a is recruited, b moves into its
        // index, which the first team has already been tried for, so b meets just the second team
        // in this pass and stays neutral. The next pass starts over with the first team and takes
        // b.
        var w = MatchWorld.Launch(botCount: 1).Play(peacetime: true);
        var first = w.manager.teams[0];
        var second = w.manager.teams[1];
        var a = w.Neutral(first.center + new Vector3(1, 0, 0));
        var b = w.Neutral(first.center + new Vector3(0, 0, 1));

        w.manager.RecruitAndContest();
        Assert.Equal(new[] { a }, first.members);
        Assert.Contains(b.GetComponent<NPCComponent>()!, w.manager.neutrals);

        w.manager.RecruitAndContest();
        Assert.Equal(new[] { a, b }, first.members);
        Assert.Empty(second.members);
    }

    /// <summary>
    /// The player's crowd (3 members, radius 2) trails 30 behind its leader. Leader contests
    /// measure from that centre, member contests from the leader; both on the ground.
    /// </summary>
    [Theory]
    [InlineData(true, 4.9f, true)] // below c + r - 1 = 5 from the centre
    [InlineData(true, 5.0f, false)]
    [InlineData(false, 5.9f, true)] // below c + r = 6 from the leader
    [InlineData(false, 6.0f, false)]
    public void Contest_reach_takes_the_centre_for_leaders_and_the_leader_for_members(bool leaderContest, float distance, bool wins)
    {
        // With two bots, knocking the defender out still leaves two teams standing, so the match
        // is not won in the middle of the test.
        var w = MatchWorld.Launch(botCount: 2).Play();
        var attacker = w.player;
        var defender = w.bots[1];
        // Protection would keep the defender's members from the player's member contacts, whatever
        // the distance.
        defender.protectedFromBots = false;
        // Only the centre moves, which leaves it far from the leader. A contest measured from the
        // wrong one of the two points would be out by tens of units and fail the winning cases.
        attacker.center = new Vector3(0, 0, -30);
        w.Members(attacker, 3, i => attacker.center + new[] { new Vector3(2, 0, 0), new Vector3(-2, 0, 0), new Vector3(0, 0, 2) }[i]);
        w.manager.MeasureTeamRadii();
        Assert.Equal(2f, w.manager.RadiusOf(attacker));

        GameObject victim;
        if (leaderContest)
        {
            // The height of 10 shows that it is ignored: at 4.9 along the ground the straight line
            // is about 11.1, far beyond the limit of 5, yet the attacker must win.
            MatchWorld.Put(defender, attacker.center + new Vector3(distance, 10, 0));
            victim = defender.gameObject;
        }
        else
        {
            // The defender's leader is sent far away so that its one member is the only thing
            // within reach.
            MatchWorld.Put(defender, new Vector3(0, 0, 300));
            victim = w.Members(defender, 1, _ => attacker.transform.Position + new Vector3(distance, 10, 0))[0];
        }

        w.manager.RecruitAndContest();

        if (leaderContest)
        {
            // The defender has no members to give up, so reaching its leader destroys the team at
            // once.
            Assert.Equal(wins, defender.IsDestroyed);
            Assert.Equal(!wins, w.manager.teams.Contains(defender));
        }
        else
        {
            Assert.Equal(wins, attacker.members.Contains(victim));
            Assert.Equal(!wins, defender.members.Contains(victim));
            // A successful steal uses up canSteal, while a miss leaves it set.
            Assert.Equal(!wins, attacker.canSteal);
        }
    }

    [Fact]
    public void Crowds_of_equal_size_never_rob_or_eliminate_each_other()
    {
        var w = MatchWorld.Launch(botCount: 1).Play();
        var bot = w.bots[0];
        // With protection off and the leaders 1 apart, nothing but the equal count of 3 holds
        // either side back.
        bot.protectedFromBots = false;
        MatchWorld.Put(bot, new Vector3(1, 0, 0));
        var ours = w.Members(w.player, 3, i => new Vector3(0, 0, i));
        var theirs = w.Members(bot, 3, i => new Vector3(1, 0, i));
        for (var pass = 0; pass < 5; pass++) w.manager.RecruitAndContest();
        Assert.Equal(ours, w.player.members);
        Assert.Equal(theirs, bot.members);
        Assert.Equal(2, w.manager.teams.Count);
    }

    [Fact]
    public void A_protected_bot_is_safe_from_a_bigger_bot_and_from_the_players_member_contacts_but_the_player_strips_its_leader()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var prey = w.bots[0];
        var big = w.bots[1];
        var preyMembers = w.Members(prey, 10, i => new Vector3(i * 0.3f, 0, 1));
        w.Members(big, 20);
        Assert.True(prey.protectedFromBots);
        Assert.False(big.protectedFromBots); // grew past 15
        MatchWorld.Put(prey, new Vector3(0, 0, 1));
        MatchWorld.Put(big, new Vector3(0, 0, 1.5f));
        // The player waits out of reach, so this first part is between the two bots alone.
        MatchWorld.Put(w.player, new Vector3(0, 0, 60));
        for (var pass = 0; pass < 4; pass++) w.manager.RecruitAndContest();
        Assert.Equal(10, prey.GetMemberCount());
        // An unspent canSteal confirms that the bigger bot took nothing in any of the four passes.
        Assert.True(big.canSteal);

        // The bigger player walks among the prey's members, its centre still far from the prey's leader.
        MatchWorld.Put(big, new Vector3(0, 0, 200));
        w.Members(w.player, 12, _ => new Vector3(0, 0, 60));
        // Moving the transform alone leaves the centre at z = 60. The prey's members run from x =
        // 0 to 2.7, so each is within 1.5 of the player's leader, and 12 against 10 makes the
        // player the bigger side.
        w.player.transform.Position = new Vector3(1.5f, 0, 1);
        for (var pass = 0; pass < 4; pass++) w.manager.RecruitAndContest();
        Assert.Equal(10, prey.GetMemberCount());

        // Its centre reaches the leader: one member a pass, and the leader jumps onto the member's spot.
        w.player.center = new Vector3(0, 0, 2);
        // Positions are copied before the pass because the test can't know beforehand which member
        // will be taken, and the leader must end up exactly where that one stood.
        var before = preyMembers.ToDictionary(m => m, m => m.transform.Position);
        w.manager.RecruitAndContest();
        Assert.Equal(9, prey.GetMemberCount());
        var taken = Assert.Single(preyMembers, m => !prey.members.Contains(m));
        Assert.Contains(taken, w.player.members);
        Assert.Equal(before[taken], prey.transform.Position);
    }

    [Fact]
    public void A_protected_bot_robs_and_eliminates_no_other_bot_but_does_the_player()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (guarded, other) = (w.bots[0], w.bots[1]);
        // The guarded bot is bigger, 10 against 3, and stands 1 from an unprotected rival, so its
        // own protection is the one thing that stops it from robbing.
        MatchWorld.Put(guarded, new Vector3(0, 0, 100));
        MatchWorld.Put(other, new Vector3(1, 0, 100));
        w.Members(guarded, 10);
        var theirs = w.Members(other, 3, _ => new Vector3(0.5f, 0, 100));
        other.protectedFromBots = false;
        Assert.True(guarded.protectedFromBots);
        for (var pass = 0; pass < 3; pass++) w.manager.RecruitAndContest();
        Assert.Equal(theirs, other.members);

        // The rival and its people are moved away because, with 3 members against the player's 2,
        // it could be the one to rob the player.
        MatchWorld.Put(other, new Vector3(0, 0, 300));
        foreach (var m in theirs) m.transform.Position = new Vector3(0, 0, 300);
        MatchWorld.Put(w.player, new Vector3(0, 0, 101));
        var ours = w.Members(w.player, 2);
        w.manager.RecruitAndContest();
        Assert.Single(ours, m => guarded.members.Contains(m));
    }

    [Fact]
    public void After_a_steal_the_attacker_sits_out_the_next_pass_its_cooldown_starting_when_the_scan_next_sees_it()
    {
        // A bigger bot that cannot move stands among the player's crowd; the real contest loop runs.
        var w = MatchWorld.Launch(botCount: 1);
        var bot = w.bots[0];
        bot.GetComponent<NavAgent>()!.speed = 0;
        MatchWorld.Put(bot, new Vector3(0.5f, 0, 0));
        w.Members(bot, 10, _ => new Vector3(0.5f, 0, 0));
        w.Members(w.player, 6);
        w.Play();
        var steals = new List<double>();
        // The count is taken after Play, as the baseline from which each steal must add exactly
        // one.
        var count = bot.GetMemberCount();
        // The frame limit ends the loop if steals stop coming; the count of 3 asserted below then
        // fails instead of the test hanging.
        for (var frame = 0; frame < 90 && steals.Count < 3; frame++)
        {
            w.Step();
            if (bot.GetMemberCount() == count) continue;
            Assert.Equal(count + 1, bot.GetMemberCount()); // never two in one frame
            count = bot.GetMemberCount();
            steals.Add(w.rt.Time.Time);
        }
        Assert.Equal(3, steals.Count);
        // The stealing pass's next index starts the 0.15 s cooldown; the pass 0.1 s later is inside it.
        Assert.InRange(steals[1] - steals[0], 0.19, 0.22);
        Assert.InRange(steals[2] - steals[1], 0.19, 0.22);
    }

    [Fact]
    public void Teams_knocked_out_with_three_then_two_left_finish_third_then_second_and_the_player_wins_once()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        w.Members(w.player, 5);
        var (third, second) = (w.bots[1], w.bots[0]);
        // Different colours make a record filed in the wrong slot show up.
        third.teamColor = new Color4(0, 1, 0, 1);
        second.teamColor = new Color4(0, 0, 1, 1);
        var thirdName = third.teamName;

        MatchWorld.Put(third, new Vector3(1, 0, 0));
        w.manager.RecruitAndContest();
        Assert.True(third.IsDestroyed);
        Assert.DoesNotContain(third, w.manager.teams);
        Assert.DoesNotContain(third.gameObject, w.manager.teamPeople);
        Assert.DoesNotContain(third.gameObject, w.manager.allPeople);
        // Slot 1 holds the third place and slot 0 the second, so the first team to fall fills the
        // later slot.
        Assert.Equal((thirdName, third.teamColor), (w.game.savedLeaders[1].saveName, w.game.savedLeaders[1].saveColor));
        Assert.Equal("", w.game.savedLeaders[0].saveName);
        Assert.Equal(w.player.teamName + " knocked out", w.killerText.text);
        Assert.Equal((thirdName, third.teamColor), (w.victimText.text, w.victimText.color));
        Assert.Empty(w.won);

        // No frame is stepped between the two knock-outs, so the first must not hold the player
        // back from the second.
        MatchWorld.Put(second, new Vector3(-1, 0, 0));
        w.manager.RecruitAndContest();
        Assert.Equal((second.teamName, second.teamColor), (w.game.savedLeaders[0].saveName, w.game.savedLeaders[0].saveColor));
        Assert.Equal(thirdName, w.game.savedLeaders[1].saveName);
        Assert.Single(w.won);
        Assert.Equal(MatchState.Won, w.stats.matchState);

        // A car striking one of the winner's people afterwards does not win again.
        w.manager.KillPerson(w.player.members[0]);
        w.manager.RecruitAndContest();
        Assert.Single(w.won);
    }

    [Fact]
    public void The_players_lone_leader_reached_by_a_bigger_crowd_names_its_killer_and_loses_0_6_s_later_in_real_time()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var killer = w.bots[0];
        MatchWorld.Put(killer, new Vector3(1, 0, 0));
        w.Members(killer, 2, _ => new Vector3(1, 0, 0));
        w.manager.RecruitAndContest();

        Assert.True(w.player.IsDestroyed);
        Assert.Same(killer, w.game.playerKiller);
        // With three teams in play, a fallen bot would have been filed in this slot.
        Assert.Equal("", w.game.savedLeaders[1].saveName); // the player's own team is never recorded
        Assert.Equal(killer.teamName + " knocked out", w.killerText.text);
        Assert.True(w.killStrip.GetBool("Show"));
        Assert.Null(killer.chaseTarget);

        // Stopping game time proves that the delay runs on real time. The loss must be absent at
        // 0.55 s and present at 0.65 s, either side of 0.6.
        w.rt.Time.timeScale = 0; // real time only
        w.StepSeconds(0.55f);
        Assert.Empty(w.lost);
        w.StepSeconds(0.1f);
        Assert.Single(w.lost);
        Assert.Equal(MatchState.Lost, w.stats.matchState);
    }

    [Fact]
    public void Measuring_radii_takes_the_farthest_member_in_a_straight_line_and_nothing_outside_Playing()
    {
        var w = MatchWorld.Launch(botCount: 1);
        var team = w.player;
        // The offset (0, 3, 4) is 5 away in a straight line but 4 along the ground, so the
        // expected 5 shows that height counts here, unlike in contests.
        w.Members(team, 3, i => team.center + new[] { new Vector3(1, 0, 0), new Vector3(0, 3, 4), new Vector3(-2, 0, 0) }[i]);
        w.manager.MeasureTeamRadii();
        Assert.Equal(0f, w.manager.RadiusOf(team));

        w.Play();
        w.manager.MeasureTeamRadii();
        Assert.Equal(5f, w.manager.RadiusOf(team));
        // A team without members has radius 0.
        Assert.Equal(0f, w.manager.RadiusOf(w.bots[0]));
    }
}
