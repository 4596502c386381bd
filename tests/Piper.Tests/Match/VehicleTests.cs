/*
 * Checks the vehicle in a match: what its contacts do to people and teams, and how it drives
 * between waypoints. Contact tests call OnContact directly with the struck object and a point,
 * then read the teams, the people lists, the kill strip and the hit effect. Driving tests set
 * targetWaypoint and previousWaypoint by hand and call Drive with a chosen time, where zero lets
 * the vehicle choose its next waypoint without moving. DrawAhead is compared with real driving
 * through the state of the random generator.
 */
using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Tests.Match;

public class VehicleTests
{
    /// <summary>
    /// The waypoint gets no successors here; a test adds to nextWaypoints whatever its route needs.
    /// </summary>
    private static VehilWayPoint Waypoint(MatchWorld w, string name, Vector3 at)
    {
        var o = new GameObject(w.rt, name);
        o.transform.Position = at;
        return o.AddComponent<VehilWayPoint>();
    }

    /// <summary>
    /// Passed to OnContact and expected back as the origin of the hit effect, apart from where the
    /// struck objects stand.
    /// </summary>
    private static readonly Vector3 Contact = new(3, 0.5f, 4);

    [Fact]
    public void A_struck_leader_with_members_loses_one_in_his_place_and_jumps_onto_its_spot()
    {
        var w = MatchWorld.Launch().Play();
        var bot = w.bots[0];
        var members = w.Members(bot, 5, i => bot.transform.Position + new Vector3(i + 1, 0, 0));
        // Recorded before the contact because which member dies is not known in advance, and his
        // old place is needed afterwards. The five places are 1 to 5 away from the leader and
        // differ, so the jump can be matched to the dead member.
        var spots = members.ToDictionary(m => m, m => m.transform.Position);

        w.vehicle.OnContact(bot.gameObject, Contact);

        Assert.Equal(4, bot.GetMemberCount());
        var dead = Assert.Single(members, m => m.IsDestroyed);
        Assert.Equal(spots[dead], bot.transform.Position);
        Assert.DoesNotContain(dead, w.manager.teamPeople);
        Assert.DoesNotContain(dead, w.manager.allPeople);
        Assert.Contains(bot, w.manager.teams);
        Assert.False(w.killStrip.GetBool("Show"));
        // The mark is for the player's own leader; a struck bot leaves it unset.
        Assert.False(w.game.killedByCar);
        Assert.Equal((1, Contact), (w.hitEffect.PlayCount, w.hitEffect.Origin));
    }

    [Fact]
    public void A_struck_bot_without_members_is_knocked_out_by_the_car_and_placed_by_how_many_teams_were_left()
    {
        // Three teams stand at first. After this bot two are left and it is saved at index 1;
        // after the next, one is left and that bot is saved at index 0. The index is thus the
        // number of remaining teams minus one.
        var w = MatchWorld.Launch(botCount: 2).Play();
        var bot = w.bots[1];
        bot.teamColor = new Color4(1, 0, 1, 1);
        // Read before the contact, since that destroys the bot.
        var name = bot.teamName;

        w.vehicle.OnContact(bot.gameObject, Contact);

        Assert.True(bot.IsDestroyed);
        Assert.DoesNotContain(bot, w.manager.teams);
        Assert.DoesNotContain(bot.gameObject, w.manager.teamPeople);
        Assert.DoesNotContain(bot.gameObject, w.manager.allPeople);
        Assert.Equal("Car knocked out", w.killerText.text);
        Assert.Equal((name, bot.teamColor), (w.victimText.text, w.victimText.color));
        Assert.True(w.killStrip.GetBool("Show"));
        Assert.Equal(name, w.game.savedLeaders[1].saveName);
        // The player and one bot still stand, so the match is not decided yet.
        Assert.Empty(w.won);

        // The last bot struck leaves the player alone: a versus match is won.
        w.vehicle.OnContact(w.bots[0].gameObject, Contact);
        Assert.Equal(w.bots[0].teamName, w.game.savedLeaders[0].saveName);
        Assert.Single(w.won);
    }

    [Fact]
    public void A_struck_lone_player_leader_in_solo_loses_the_match_0_4_s_later_and_marks_the_car()
    {
        // Without bots and members there is nobody to die in the leader's place and no other team
        // to outlast him, so the contact ends the match.
        var w = MatchWorld.Launch(botCount: 0).Play(MatchMode.Solo);
        w.player.teamName = "Me";

        w.vehicle.OnContact(w.player.gameObject, Contact);

        Assert.True(w.game.killedByCar);
        Assert.True(w.player.IsDestroyed);
        Assert.Empty(w.manager.teams);
        Assert.Equal("Car knocked out", w.killerText.text);
        Assert.Equal("Me", w.victimText.text);
        // With no team left there is no place to record, so both saved entries stay blank.
        Assert.Equal("", w.game.savedLeaders[1].saveName);
        Assert.Equal("", w.game.savedLeaders[0].saveName);
        w.rt.Time.timeScale = 0; // the delay runs in real time
        // The two steps total 0.35 and then 0.45 seconds, on either side of the 0.4 second delay.
        w.StepSeconds(0.35f);
        Assert.Empty(w.lost);
        w.StepSeconds(0.1f);
        Assert.Single(w.lost);
        Assert.Empty(w.won);
    }

    [Fact]
    public void A_struck_player_with_members_is_marked_as_hit_by_a_car_and_plays_on_one_member_short()
    {
        var w = MatchWorld.Launch().Play();
        w.Members(w.player, 2);
        w.vehicle.OnContact(w.player.gameObject, Contact);
        // The mark is set even though the leader survives, so killedByCar alone does not mean that
        // the player is out.
        Assert.True(w.game.killedByCar);
        Assert.Equal(1, w.player.GetMemberCount());
        Assert.Contains(w.player, w.manager.teams);
        w.rt.Time.timeScale = 0;
        // A full second of real time is well past the 0.4 second delay, so a loss scheduled by the
        // contact would have shown up.
        w.StepSeconds(1);
        Assert.Empty(w.lost);
    }

    [Fact]
    public void Struck_people_leave_their_team_or_the_neutrals_and_are_destroyed()
    {
        var w = MatchWorld.Launch().Play();
        // One of two members is struck, so the remaining count of 1 shows that just the struck one
        // left.
        var member = w.Members(w.player, 2)[0];
        var neutral = w.Neutral(new Vector3(3, 0, 0));
        w.vehicle.OnContact(member, Contact);
        w.vehicle.OnContact(neutral, Contact);
        Assert.True(member.IsDestroyed && neutral.IsDestroyed);
        Assert.Equal(1, w.player.GetMemberCount());
        Assert.DoesNotContain(member, w.manager.teamPeople);
        Assert.DoesNotContain(neutral.GetComponent<NPCComponent>()!, w.manager.neutrals);
        Assert.DoesNotContain(member, w.manager.allPeople);
        Assert.DoesNotContain(neutral, w.manager.allPeople);
        Assert.Equal(2, w.hitEffect.PlayCount);
    }

    [Theory]
    [InlineData(MatchState.InMenu)]
    [InlineData(MatchState.Paused)]
    [InlineData(MatchState.Won)]
    public void Contacts_outside_Playing_do_nothing_not_even_the_effect(MatchState state)
    {
        // The match is started first and its state then overridden, so that the state alone stands
        // between the contacts and their effect.
        var w = MatchWorld.Launch().Play();
        w.stats.matchState = state;
        var neutral = w.Neutral(new Vector3(3, 0, 0));
        // A player, a bot and a neutral are struck in turn because they take different paths when
        // the match is in Playing.
        w.vehicle.OnContact(w.player.gameObject, Contact);
        w.vehicle.OnContact(w.bots[0].gameObject, Contact);
        w.vehicle.OnContact(neutral, Contact);
        Assert.False(w.game.killedByCar);
        Assert.False(w.player.IsDestroyed || w.bots[0].IsDestroyed || neutral.IsDestroyed);
        Assert.Equal(0, w.hitEffect.PlayCount);
        Assert.False(w.killStrip.GetBool("Show"));
    }

    [Fact]
    public void At_a_waypoint_whose_successors_are_the_previous_one_and_another_the_vehicle_always_takes_the_other()
    {
        var w = MatchWorld.Launch();
        var back = Waypoint(w, "Back", new Vector3(-10, 0, 0));
        var here = Waypoint(w, "Here", Vector3.Zero);
        var on = Waypoint(w, "On", new Vector3(10, 0, 0));
        here.nextWaypoints.AddRange(new[] { back, on });
        // Repeated because successors are drawn at random: a vehicle that could also turn back
        // would pass 50 arrivals by luck with a chance of about 1 in 2 to the 50th.
        for (var arrival = 0; arrival < 50; arrival++)
        {
            // Choosing shifts the target into previousWaypoint, so the whole arrival has to be set
            // up again for every round.
            w.vehicle.transform.Position = Vector3.Zero;
            w.vehicle.previousWaypoint = back.gameObject;
            w.vehicle.targetWaypoint = here.gameObject;
            w.vehicle.Drive(0);
            Assert.Same(on.gameObject, w.vehicle.targetWaypoint);
            Assert.Same(here.gameObject, w.vehicle.previousWaypoint);
        }
    }

    [Fact]
    public void Two_fresh_successors_are_each_taken_about_half_the_time_and_a_dead_end_waits()
    {
        var w = MatchWorld.Launch();
        var from = Waypoint(w, "From", new Vector3(-10, 0, 0));
        var here = Waypoint(w, "Here", Vector3.Zero);
        var a = Waypoint(w, "A", new Vector3(10, 0, 0));
        var b = Waypoint(w, "B", new Vector3(0, 0, 10));
        here.nextWaypoints.AddRange(new[] { a, b });
        var takenA = 0;
        for (var arrival = 0; arrival < 1000; arrival++)
        {
            w.vehicle.transform.Position = Vector3.Zero;
            w.vehicle.previousWaypoint = from.gameObject;
            w.vehicle.targetWaypoint = here.gameObject;
            w.vehicle.Drive(0);
            if (w.vehicle.targetWaypoint == a.gameObject) takenA++;
            else Assert.Same(b.gameObject, w.vehicle.targetWaypoint);
        }
        // An even choice gives 500 with a deviation of about 16, so the limits are nearly four
        // deviations away, while a clear bias falls outside.
        Assert.InRange(takenA, 440, 560);

        // Only the way back: the vehicle stays put rather than turning round.
        here.nextWaypoints.Clear();
        here.nextWaypoints.Add(from);
        w.vehicle.previousWaypoint = from.gameObject;
        w.vehicle.targetWaypoint = here.gameObject;
        // A whole second of driving, not zero as above, so that standing still is a real result.
        w.vehicle.Drive(1);
        Assert.Same(here.gameObject, w.vehicle.targetWaypoint);
        Assert.Equal(Vector3.Zero, w.vehicle.transform.Position);
    }

    // What the spawner's foresight counts on: a car tells, a few frames ahead, exactly the draws
    // its driving in those frames will make. At 6 a second it drives 0.1 a frame, and chooses in
    // the frame that starts within 0.1 of its waypoint.
    [Theory]
    [InlineData(0f, 1, false, true)]
    [InlineData(0.25f, 3, false, true)]
    [InlineData(0.35f, 3, false, false)]
    [InlineData(0.35f, 4, false, true)]
    [InlineData(0f, 3, true, false)]
    public void A_car_tells_ahead_the_draws_its_next_frames_make(float distance, int frames, bool deadEnd, bool chooses)
    {
        var w = MatchWorld.Launch().Play();
        w.manager.vehicleSpeed = 6;
        var from = Waypoint(w, "From", new Vector3(-10, 0, 0));
        var here = Waypoint(w, "Here", Vector3.Zero);
        // The way back is listed in every case but may not be taken. In the dead end case it is
        // the sole successor, so no choice and no draw take place.
        here.nextWaypoints.Add(from);
        if (!deadEnd) here.nextWaypoints.AddRange(new[] { Waypoint(w, "A", new Vector3(10, 0, 0)), Waypoint(w, "B", new Vector3(0, 0, 10)) });
        var car = w.vehicle;
        car.previousWaypoint = from.gameObject;
        car.targetWaypoint = here.gameObject;
        car.transform.Position = new Vector3(-distance, car.transform.Position.Y, 0);
        // A copy of the shared generator's state, so that looking ahead and driving start from the
        // same point in the sequence without disturbing each other.
        var told = new GameRandom(0);
        told.CopyFrom(w.rt.Random);

        // Must come before the driving: the forecast starts from the car's present position and
        // waypoints, which Drive changes.
        car.DrawAhead(told, frames, 1 / 60f);
        // From 0.25 the frames start at 0.25, 0.15 and 0.05, so the third one chooses. From 0.35
        // the third starts at 0.15, still too far, and it takes a fourth.
        for (var f = 0; f < frames; f++) car.Drive(1 / 60f);

        Assert.Equal(chooses, car.targetWaypoint != here.gameObject);
        // Equal next numbers mean that both generators have advanced alike. One draw too many or
        // too few in the forecast would put them out of step.
        Assert.Equal(w.rt.Random.Range(0, int.MaxValue), told.Range(0, int.MaxValue));
    }

    [Fact]
    public void The_vehicle_arrives_within_0_1_on_the_ground_keeps_its_height_and_drives_at_the_shared_speed()
    {
        var w = MatchWorld.Launch();
        w.manager.vehicleSpeed = 8;
        var target = Waypoint(w, "Target", new Vector3(0, 5, 0));
        var next = Waypoint(w, "Next", new Vector3(0, 5, 20));
        target.nextWaypoints.Add(next);
        var car = w.vehicle;
        car.targetWaypoint = target.gameObject;
        car.previousWaypoint = null;

        car.transform.Position = new Vector3(0.11f, 1, 0);
        // Zero time allows an arrival but no movement, so at 0.11 the target has to stay as it is.
        car.Drive(0);
        Assert.Same(target.gameObject, car.targetWaypoint);

        car.transform.Position = new Vector3(0.1f, 1, 0); // 4 below it, 0.1 away on the ground
        // Arrival, choice and movement happen in one call: exactly 0.1 counts as arrived, and the
        // full half second is then driven towards the new target.
        car.Drive(0.5f);
        Assert.Same(next.gameObject, car.targetWaypoint);
        Assert.Same(target.gameObject, car.previousWaypoint);
        var p = car.transform.Position;
        Assert.Equal(1f, p.Y);
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0.1f, 0)), 3.999f, 4.001f); // 8 x 0.5 towards the next one

        // The model turns about the vertical axis only, towards the target; the vehicle never turns.
        var model = car.transform.Children[0];
        Assert.Equal(0f, model.Forward.Y, 4);
        // The expected direction leaves out height: the waypoint is at 5 and the car at 1, yet the
        // model must not tilt.
        Assert.True(Vector3.Dot(model.Forward, Vector3.Normalize(new Vector3(-p.X, 0, 20 - p.Z))) > 0.9999f);
        Assert.Equal(Quaternion.Identity, car.transform.Rotation);

        // Closer than one step: it stops exactly on the goal, at its own height.
        car.Drive(10);
        Assert.Equal(new Vector3(0, 1, 20), car.transform.Position);
    }

    [Fact]
    public void Vehicles_drive_only_while_Playing()
    {
        var w = MatchWorld.Launch();
        // Far enough from the vehicle not to be reached within the second of driving below, which
        // would spoil the measured distance.
        var target = Waypoint(w, "Target", new Vector3(0, 0, -400));
        w.vehicle.targetWaypoint = target.gameObject;
        var start = w.vehicle.transform.Position;
        w.Step(10);
        Assert.Equal(start, w.vehicle.transform.Position);
        w.Play();
        // Stepping in the menu and then in a pause covers two states in which the vehicle has to
        // stand still.
        w.stats.matchState = MatchState.Paused;
        w.Step(10);
        Assert.Equal(start, w.vehicle.transform.Position);
        w.stats.matchState = MatchState.Playing;
        // 30 frames of 1/30 second make one second, so the distance along Z equals the speed.
        w.Step(30, 1 / 30f);
        var speed = w.manager.vehicleSpeed;
        Assert.InRange(w.vehicle.transform.Position.Z - start.Z, speed - 0.01f, speed + 0.01f); // one second at the shared speed
    }
}
