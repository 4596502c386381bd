/*
 * Checks how bots decide whom to flee from, whom to chase and where to run. MatchWorld sets up a
 * match; the tests place leaders, centres and members by hand and then call the manager's passes
 * directly. UpdateBotThreats compares crowd sizes and distances and sets the flee or chase fields,
 * SteerBots turns a chase target into a destination for the agent, and PickBotTarget chooses a
 * person and reserves them. The threat pass relies on crowd radii, so MeasureTeamRadii has to run
 * after the crowds are placed and before the pass.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Match;

public class BotSteeringTests
{
    /// <summary>
    /// A bot of 4 at the origin; the player's 10 stand with their centre <paramref name="centreDistance"/>
    /// away on the ground (6 higher) and radius 3, so the reach is 15 + 2; the player's leader is
    /// at <paramref name="leader"/>.
    /// </summary>
    private static (MatchWorld w, Team bot) FourVersusTen(float centreDistance, Vector3 leader)
    {
        var w = MatchWorld.Launch(botCount: 1).Play();
        var bot = w.bots[0];
        MatchWorld.Put(bot, Vector3.Zero);
        // The bot's own members stand 100 away, so the distances under test depend on its leader
        // at the origin and not on them.
        w.Members(bot, 4, _ => new Vector3(0, 0, -100));
        var player = w.player;
        // The height of 6 proves that reach is measured on the ground: at 17 across, the straight
        // line would be about 18 and already beyond the reach of 17.
        player.center = new Vector3(centreDistance, 6, 0);
        w.Members(player, 10, _ => player.center + new Vector3(0, 0, 3));
        w.manager.MeasureTeamRadii();
        // The bonus is the radius less 1, so this check secures the 2 in 15 + 2; with another
        // radius the edge cases at 17 and 17.1 would test nothing.
        Assert.Equal(3f, w.manager.RadiusOf(player));
        // The leader is moved last and without the centre, since the two have separate limits: the
        // centre starts the flight, the leader keeps it going.
        player.transform.Position = leader;
        return (w, bot);
    }

    /// <summary>
    /// The rows at 17 and at 8 sit exactly on the limits, which count as inside. The third row
    /// passes the reach test, but its leader is the square root of 49 + 25 away, about 8.6, and so
    /// beyond 8.
    /// </summary>
    [Theory]
    [InlineData(17f, 7f, 0f, true)]
    [InlineData(17.1f, 7f, 0f, false)] // the centre is out of reach
    [InlineData(17f, 7f, 5f, false)] // on the ground 7, in a straight line 8.6: called off in the same pass
    [InlineData(17f, 8f, 0f, true)]
    public void A_smaller_bot_flees_from_a_centre_within_15_plus_bonus_while_the_leader_stays_within_8(float centre, float leaderX, float leaderY, bool flees)
    {
        var (w, bot) = FourVersusTen(centre, new Vector3(leaderX, leaderY, 0));
        w.manager.UpdateBotThreats();
        Assert.Equal(flees, bot.isFleeing);
        Assert.Equal(flees ? w.player.gameObject : null, bot.fleeFrom);
        Assert.Null(bot.chaseTarget);
        var agent = bot.GetComponent<NavAgent>()!;
        if (flees)
        {
            // The bot is at the origin, so the point opposite the leader is its position negated:
            // a leader at (7, 0, 0) sends the bot to (-7, 0, 0).
            Assert.Equal(new Vector3(-leaderX, -leaderY, 0), bot.fleeTarget); // mirrored away from the leader
            Assert.Equal(bot.fleeTarget, agent.Destination);
            Assert.True(bot.GetComponent<Animator>()!.GetBool("Running"));
        }
        if (!flees) return;
        w.manager.SteerBots(); // a fleeing bot keeps running and chases nothing
        Assert.Null(bot.chaseTarget);
        Assert.Equal(bot.fleeTarget, agent.Destination);
    }

    [Fact]
    public void A_fleeing_bot_that_has_grown_past_its_threat_stops_fleeing_at_the_next_pass_and_marks_it_instead()
    {
        var (w, bot) = FourVersusTen(17f, new Vector3(7, 0, 0));
        w.manager.UpdateBotThreats();
        Assert.True(bot.isFleeing);
        // Members adds to the crowd, so 4 and 7 make 11; positions stay as they were, and size is
        // the one thing that changed.
        w.Members(bot, 7, _ => new Vector3(0, 0, -100)); // 11 against 10
        w.manager.UpdateBotThreats();
        Assert.False(bot.isFleeing);
        Assert.Null(bot.fleeFrom);
        // One pass both ends the flight and sets the mark; no second pass is needed in between.
        Assert.Same(w.player.gameObject, bot.chaseTarget);
    }

    [Theory]
    [InlineData(7.9f, true)]
    [InlineData(8.1f, false)] // dropped in the same pass: 7.1 on the ground + 1 > 8
    public void A_bigger_bot_marks_a_crowd_in_reach_and_drops_the_mark_once_its_leader_is_beyond_8_plus_bonus(float leaderDistance, bool marked)
    {
        var w = MatchWorld.Launch(botCount: 1).Play();
        var bot = w.bots[0];
        MatchWorld.Put(bot, Vector3.Zero);
        w.Members(bot, 10, _ => new Vector3(0, 0, -100));
        // The player's four stand on its centre: radius 0, bonus 0 - 1.
        w.player.center = new Vector3(5, 0, 0);
        // Four against the bot's 10 makes the player the smaller crowd. The centre 5 away is well
        // within the reach of 15 - 1 = 14, so the mark is set before the leader's distance is
        // looked at.
        w.Members(w.player, 4, _ => w.player.center);
        w.manager.MeasureTeamRadii();
        // The height of 20 would break the limit by itself if it counted, so this distance is
        // taken on the ground. For 7.9 the leader is 6.9 away, within 8 - 1 = 7; for 8.1 it is 7.1
        // away and outside.
        w.player.transform.Position = new Vector3(leaderDistance - 1, 20, 0);

        w.manager.UpdateBotThreats();

        Assert.False(bot.isFleeing);
        Assert.Equal(marked ? w.player.gameObject : null, bot.chaseTarget);
    }

    [Fact]
    public void Equal_bots_mark_each_other_but_never_steer_to_each_others_leaders()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (a, b) = (w.bots[0], w.bots[1]);
        // Protection has to be lifted from both, or the threat pass would ignore the other bot and
        // set no mark.
        a.protectedFromBots = b.protectedFromBots = false;
        MatchWorld.Put(w.player, new Vector3(0, 0, -500));
        MatchWorld.Put(a, Vector3.Zero);
        MatchWorld.Put(b, new Vector3(5, 0, 0));
        w.Members(a, 5, _ => new Vector3(0, 0, -100));
        w.Members(b, 5, _ => new Vector3(5, 0, -100));
        w.manager.UpdateBotThreats();
        Assert.Same(b.gameObject, a.chaseTarget);
        Assert.Same(a.gameObject, b.chaseTarget);
        var destA = a.GetComponent<NavAgent>()!;
        var destB = b.GetComponent<NavAgent>()!;
        // These destinations lie away from both leaders, so any write by the steering pass would
        // show.
        destA.Destination = new Vector3(-50, 0, 0);
        destB.Destination = new Vector3(50, 0, 0);

        w.manager.SteerBots();

        // The mark outlives the steering pass although nobody is sent after it; an equal leader is
        // a mark without a destination.
        Assert.Same(b.gameObject, a.chaseTarget);
        Assert.Equal(new Vector3(-50, 0, 0), destA.Destination);
        Assert.Equal(new Vector3(50, 0, 0), destB.Destination);
    }

    [Fact]
    public void A_protected_bot_ignores_other_bots_in_its_threat_pass_but_flees_from_a_bigger_player()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (small, big) = (w.bots[0], w.bots[1]);
        MatchWorld.Put(small, Vector3.Zero);
        MatchWorld.Put(big, new Vector3(3, 0, 0));
        w.Members(small, 3, _ => new Vector3(0, 0, -100));
        // Twenty against three at a distance of 3 would be a clear threat, so the quiet pass below
        // can be put down to the protection.
        w.Members(big, 20, _ => new Vector3(3, 0, -100));
        MatchWorld.Put(w.player, new Vector3(0, 0, -500));
        w.Members(w.player, 1, _ => new Vector3(0, 0, 100));
        Assert.True(small.protectedFromBots);
        w.manager.UpdateBotThreats();
        Assert.False(small.isFleeing);
        Assert.Null(small.chaseTarget);

        // The player now stands as close as the big bot does, on the other side, and outnumbers
        // the small one. Fleeing from the player while still passing over the bigger bot shows
        // that protection covers bots alone.
        MatchWorld.Put(w.player, new Vector3(-3, 0, 0));
        w.Members(w.player, 5, _ => new Vector3(0, 0, 100));
        w.manager.UpdateBotThreats();
        Assert.True(small.isFleeing);
        Assert.Same(w.player.gameObject, small.fleeFrom);
    }

    [Fact]
    public void Peacetime_clears_leader_marks_keeps_person_targets_and_nobody_flees_and_nothing_runs_outside_Playing()
    {
        var w = MatchWorld.Launch(botCount: 2).Play(peacetime: true);
        var (a, b) = (w.bots[0], w.bots[1]);
        var person = w.Neutral(new Vector3(0, 0, 150));
        // One bot marks a leader and the other a neutral person, so a single pass shows which kind
        // of target peacetime clears.
        a.chaseTarget = w.player.gameObject;
        b.chaseTarget = person;
        // A larger crowd 2 away would start a flight in ordinary play, which gives the later check
        // on isFleeing its meaning.
        MatchWorld.Put(w.player, a.transform.Position + new Vector3(2, 0, 0));
        w.Members(w.player, 5);
        w.manager.UpdateBotThreats();
        Assert.Null(a.chaseTarget);
        Assert.Same(person, b.chaseTarget);
        Assert.False(a.isFleeing);

        // Peacetime is switched off first, so that the paused state is the one thing left to hold
        // the passes back.
        w.game.peacetimeActive = false;
        w.stats.matchState = MatchState.Paused;
        a.chaseTarget = w.player.gameObject;
        w.manager.UpdateBotThreats();
        w.manager.SteerBots();
        Assert.False(a.isFleeing);
        // A surviving leader mark shows that the pass did not run at all; the peacetime branch
        // would have cleared it, as above.
        Assert.Same(w.player.gameObject, a.chaseTarget);
        Assert.False(a.GetComponent<NavAgent>()!.HasDestination);
    }

    [Fact]
    public void Radii_are_measured_0_3_s_after_each_pass_while_the_match_is_played()
    {
        var w = MatchWorld.Launch(botCount: 1);
        // The members stand away from the centre, so a measured radius cannot be zero, and zero
        // can stand for not yet measured in the loop below.
        w.Members(w.player, 2, i => new Vector3(0, 0, 3 + i));
        w.StepSeconds(1f);
        Assert.Equal(0f, w.manager.RadiusOf(w.player)); // nothing is measured at the menu

        w.Play();
        // The clock starts at Play, and the wait gives up after 1 s so that a radius that never
        // arrives fails the range check and does not hang. The upper bound adds up to 0.1 s until
        // the first pass and one step of 1/30 s to the delay of 0.3 s.
        var started = w.rt.Time.Time;
        while (w.manager.RadiusOf(w.player) == 0f && w.rt.Time.Time - started < 1) w.Step();
        // The first pass after the start asks for it; passes come every 0.1 s.
        Assert.InRange(w.rt.Time.Time - started, 0.3, 0.3 + 0.1 + 1 / 30.0);
        Assert.True(w.manager.RadiusOf(w.player) > 2f);
    }

    public enum TargetKind { Neutral, OwnLeader, OwnMember, MemberOfEqual, MemberOfSmaller, LeaderOfEqual, LeaderOfSmaller }

    [Theory]
    [InlineData(TargetKind.Neutral, true, true)]
    [InlineData(TargetKind.OwnLeader, false, false)]
    [InlineData(TargetKind.OwnMember, false, false)]
    [InlineData(TargetKind.MemberOfEqual, false, false)]
    [InlineData(TargetKind.MemberOfSmaller, true, true)]
    [InlineData(TargetKind.LeaderOfEqual, true, false)] // marked, but not steered to
    [InlineData(TargetKind.LeaderOfSmaller, true, true)]
    public void Steering_keeps_or_clears_the_target_by_its_kind(TargetKind kind, bool kept, bool steered)
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (bot, other) = (w.bots[0], w.bots[1]);
        other.protectedFromBots = false;
        MatchWorld.Put(other, new Vector3(0, 0, 190));
        var own = w.Members(bot, 3);
        // The bot has 3 members, so 3 here makes the other crowd equal and 2 makes it smaller;
        // size alone separates the kept kinds from the cleared ones.
        var theirs = w.Members(other, kind is TargetKind.MemberOfEqual or TargetKind.LeaderOfEqual ? 3 : 2, _ => new Vector3(4, 0, 190));
        var target = kind switch
        {
            TargetKind.Neutral => w.Neutral(new Vector3(7, 0, 180)),
            TargetKind.OwnLeader => bot.gameObject,
            TargetKind.OwnMember => own[0],
            TargetKind.MemberOfEqual or TargetKind.MemberOfSmaller => theirs[0],
            _ => other.gameObject,
        };
        // Set directly, so the random pick plays no part in what is tested.
        bot.chaseTarget = target;
        var agent = bot.GetComponent<NavAgent>()!;

        w.manager.SteerBots();

        // A cleared target leaves null behind, so the run that clears does not pick a replacement
        // as well.
        Assert.Equal(kept ? target : null, bot.chaseTarget);
        Assert.Equal(steered, agent.HasDestination);
        if (steered) Assert.Equal(target.transform.Position, agent.Destination);
    }

    [Fact]
    public void A_bot_without_target_picks_one_and_steers_to_it_only_on_the_next_run_and_a_fleeing_bot_drops_its_target()
    {
        var w = MatchWorld.Launch(botCount: 1).Play();
        var bot = w.bots[0];
        var person = w.Neutral(bot.transform.Position + new Vector3(3, 0, 0));
        var agent = bot.GetComponent<NavAgent>()!;
        // The first run finds no target and spends itself on picking one; the destination waits
        // for the second run.
        w.manager.SteerBots();
        Assert.Same(person, bot.chaseTarget);
        Assert.False(agent.HasDestination);
        w.manager.SteerBots();
        Assert.Equal(person.transform.Position, agent.Destination);

        // Fleeing takes precedence over chasing: the target goes, but the destination must stay,
        // since it is where the bot is running to.
        bot.isFleeing = true;
        agent.Destination = new Vector3(1, 2, 3);
        w.manager.SteerBots();
        Assert.Null(bot.chaseTarget);
        Assert.Equal(new Vector3(1, 2, 3), agent.Destination);

        bot.isFleeing = false;
        agent.AgentEnabled = false;
        bot.chaseTarget = person;
        w.manager.SteerBots();
        Assert.Equal(new Vector3(1, 2, 3), agent.Destination); // a disabled agent is not sent anywhere
    }

    [Fact]
    public void A_neutral_person_picked_by_one_bot_is_never_picked_by_another_even_after_the_first_turned_away()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (first, second) = (w.bots[0], w.bots[1]);
        MatchWorld.Put(first, new Vector3(0, 0, 10));
        MatchWorld.Put(second, new Vector3(0, 0, -10));
        // The shared person is 10 from both bots, the spare one 15 from the second, so the second
        // would prefer the shared one if it were free.
        var shared = w.Neutral(Vector3.Zero); // nearest to both
        var spare = w.Neutral(new Vector3(0, 0, -25));
        Assert.Same(shared, w.manager.PickBotTarget(first.gameObject));
        Assert.Same(first, shared.GetComponent<NPCComponent>()!.reservedBy);
        // Giving up the chase does not give up the reservation, which lives on the person and not
        // on the bot.
        first.chaseTarget = null;

        var spareRecord = spare.GetComponent<NPCComponent>()!;
        // The pick starts from a random draw, so one success could be luck; 40 repeats cover the
        // draws that start on the reserved person.
        for (var pick = 0; pick < 40; pick++)
        {
            // The pick in the round before reserved the spare person, and a reserved one is passed
            // over even by its holder, so it has to be freed first.
            spareRecord.reservedBy = null;
            // The nearest eligible one, whatever was drawn first: the reserved one is nearer still.
            Assert.Same(spare, w.manager.PickBotTarget(second.gameObject));
            Assert.Same(second, spareRecord.reservedBy);
        }
        Assert.Same(first, shared.GetComponent<NPCComponent>()!.reservedBy);

        // A reservation by a team that has since been knocked out counts as none.
        w.manager.KillPerson(first.gameObject);
        Assert.True(first.IsDestroyed);
        // The person still refers to the destroyed team, so the pick must test whether the holder
        // is alive and not just whether there is one.
        Assert.Same(shared, w.manager.PickBotTarget(second.gameObject));
    }

    [Fact]
    public void Every_person_that_becomes_the_best_during_the_scan_is_reserved()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var bot = w.bots[0];
        // At 10 and 5 away the far one can be the best for a while, until the scan reaches the
        // near one; both are then reserved, though just the near one is returned.
        var farFirst = w.Neutral(bot.transform.Position + new Vector3(10, 0, 0));
        var nearLater = w.Neutral(bot.transform.Position + new Vector3(5, 0, 0));
        var farSeen = 0;
        for (var pick = 0; pick < 40; pick++)
        {
            Assert.Same(nearLater, w.manager.PickBotTarget(bot.gameObject));
            Assert.Same(bot, nearLater.GetComponent<NPCComponent>()!.reservedBy);
            if (farFirst.GetComponent<NPCComponent>()!.reservedBy == bot) farSeen++;
            // Both reservations are undone after each pick, or the next one would find nobody free
            // and the count would mean nothing.
            farFirst.GetComponent<NPCComponent>()!.reservedBy = null;
            nearLater.GetComponent<NPCComponent>()!.reservedBy = null;
        }
        // The far one is passed over only when the draw was the near one itself (1 in 4).
        Assert.InRange(farSeen, 20, 39);
    }

    [Fact]
    public void With_nothing_eligible_the_random_draw_is_returned_and_steering_may_clear_it_next_run()
    {
        var w = MatchWorld.Launch(botCount: 1).Play(peacetime: true);
        var bot = w.bots[0];
        // The bot's own members never qualify, and in peacetime neither does the player's leader,
        // so the scan has nothing better to offer than its random draw.
        var own = w.Members(bot, 2);
        var seen = new HashSet<GameObject>();
        for (var pick = 0; pick < 40; pick++)
        {
            var got = w.manager.PickBotTarget(bot.gameObject);
            Assert.NotNull(got);
            Assert.NotSame(bot.gameObject, got);
            seen.Add(got);
        }
        // The three possible draws must all turn up within 40 picks, which also shows that the bot
        // itself is left out of the draw.
        Assert.Equal(new HashSet<GameObject>(own.Append(w.player.gameObject)), seen);

        // Sets what such a draw can return. One run of the steering clears it, since a member of
        // the bot's own crowd is no target, and leaves the next pick to a later run.
        bot.chaseTarget = own[0];
        w.manager.SteerBots();
        Assert.Null(bot.chaseTarget);
    }

    [Fact]
    public void After_peacetime_smaller_unprotected_crowds_are_targets_and_protected_ones_never()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var (hunter, prey) = (w.bots[0], w.bots[1]);
        // The prey is 2 away and the neutral person 30, so a pick that ignored protection would go
        // wrong at once.
        MatchWorld.Put(prey, hunter.transform.Position + new Vector3(2, 0, 0));
        var preyMembers = w.Members(prey, 2, _ => prey.transform.Position);
        w.Members(hunter, 5, _ => new Vector3(0, 0, -300));
        var far = w.Neutral(hunter.transform.Position + new Vector3(30, 0, 0));
        Assert.True(prey.protectedFromBots);
        for (var pick = 0; pick < 20; pick++)
        {
            far.GetComponent<NPCComponent>()!.reservedBy = null; // a reserved person is skipped even by its own bot
            Assert.Same(far, w.manager.PickBotTarget(hunter.gameObject));
        }

        prey.protectedFromBots = false;
        var got = w.manager.PickBotTarget(hunter.gameObject);
        // The prey's members stand on their leader, so the distances tie and either may be
        // returned. The neutral person is out of the running, being much further off and still
        // reserved from the last round of the loop.
        Assert.Contains(got, preyMembers.Append(prey.gameObject));
    }
}
