/*
 * Exercises how the crowd manager of a match fills, moves and places its people. The tests build a
 * MatchWorld, arrange positions and lists by hand, then mostly call one manager step directly
 * (SpawnNeutrals, UpdateNeutralFlight, UpdateWandering or PlaceTeamsAtStart), so a result comes
 * from that step and not from a running frame; the debug key test steps frames instead. Spawning
 * tests share Spawner for the camera and spawn points, and Spawned to tell new people from those
 * there before. Distances are chosen just inside and outside a limit, often with a height
 * difference that would change the outcome if height counted.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Match;

public class PopulationTests
{
    /// <summary>
    /// The camera stands high behind the origin looking along +z: ground points at z 0..10 and
    /// x 60..100 are right of and below the view; at the camera's height they are only right of it.
    /// </summary>
    private static MatchWorld Spawner(params Vector3[] spawnPoints)
    {
        var w = MatchWorld.Launch();
        w.camera.transform.Position = new Vector3(0, 40, -50);
        foreach (var p in spawnPoints)
        {
            var o = new GameObject(w.rt, "Spawn");
            o.transform.Position = p;
            w.manager.spawnPoints.Add(o);
        }
        return w;
    }

    /// <summary>
    /// Needs a copied snapshot as its second argument: allPeople is the live list, so handing that
    /// in would subtract it from itself and give an empty result.
    /// </summary>
    private static List<GameObject> Spawned(MatchWorld w, IEnumerable<GameObject> before) =>
        w.manager.allPeople.Except(before).ToList();

    [Theory]
    [InlineData(38, 3)]
    [InlineData(40, 1)] // at the target one more attempt is still made
    [InlineData(41, 0)]
    public void The_spawner_makes_one_attempt_more_than_the_deficit(int neutrals, int spawned)
    {
        // The single spawn point is off screen on both axes, so no attempt is lost to the view
        // check and the count of new people equals the count of attempts: 40 - 38 + 1 = 3, 40 - 40
        // + 1 = 1, and none at 41.
        var w = Spawner(new Vector3(60, 0, 10));
        w.manager.targetPopulation = 40;
        for (var i = 0; i < neutrals; i++) w.Neutral(new Vector3(i * 0.1f, 0, 5));
        var before = w.manager.allPeople.ToList();

        w.manager.SpawnNeutrals();

        var fresh = Spawned(w, before);
        Assert.Equal(spawned, fresh.Count);
        Assert.Equal(neutrals + spawned, w.manager.neutrals.Count);
        foreach (var p in fresh)
        {
            // A new person must arrive complete: listed as a neutral, without team, reservation or
            // flight, parented under NpcParent and animated by the neutral controller, since later
            // steps read these.
            var record = p.GetComponent<NPCComponent>()!;
            Assert.Contains(record, w.manager.neutrals);
            Assert.Null(record.GetTeam());
            Assert.Null(record.reservedBy);
            Assert.False(record.isFleeing);
            Assert.Same(w.manager.NpcParent, p.transform.Parent!.gameObject);
            Assert.Same(w.neutralController, p.GetComponent<Animator>()!.Controller);
            Assert.Equal(Quaternion.Identity, p.transform.Rotation);
        }
    }

    [Fact]
    public void Only_a_draw_off_screen_on_both_axes_spawns_and_a_dropped_draw_is_not_retried()
    {
        // Both points are to the right of the view, but only this one is also below it. Their
        // heights differ by 40, which later tells which point a person came from.
        var offBoth = new Vector3(60, 0, 10);
        var rightOnly = new Vector3(60, 40, 10); // u > 1, v = 0.5
        var w = Spawner(rightOnly, offBoth);
        var vRight = w.camera.WorldToViewportPoint(rightOnly);
        Assert.True(vRight.X > 1 && vRight.Y is >= 0 and <= 1);
        var vBoth = w.camera.WorldToViewportPoint(offBoth);
        Assert.True(vBoth.X > 1 && vBoth.Y < 0);
        w.manager.targetPopulation = 199; // 200 attempts
        var before = w.manager.allPeople.ToList();

        w.manager.SpawnNeutrals();

        var fresh = Spawned(w, before);
        // With two points equally likely, 200 attempts give 100 people on average with a deviation
        // of about 7, so 70 to 130 leaves some four deviations either way. Retrying dropped draws
        // would give 200 and fail.
        Assert.InRange(fresh.Count, 70, 130); // about half the draws are dropped
        var offsets = new List<float>();
        foreach (var p in fresh)
        {
            var d = p.transform.Position - offBoth;
            Assert.Equal(0f, d.Y); // none from the point at the camera's height
            offsets.Add(d.X);
            offsets.Add(d.Z);
        }
        // The scatter around a spawn point is in whole units from -10 up to and including 9 on X
        // and Z. About 100 people supply some 200 offsets over 20 values, so both extremes are all
        // but certain to occur.
        Assert.All(offsets, o => Assert.Equal(MathF.Round(o), o));
        Assert.Equal((-10f, 9f), (offsets.Min(), offsets.Max()));
    }

    [Fact]
    public void Spawn_points_serve_only_within_ground_distance_100_of_some_leader()
    {
        // The two points straddle the limit, which excludes exactly 100. The fraction .9 also
        // marks the origin of a person: whole offsets leave X ending in .9 for this point and
        // whole for the other.
        var near = new Vector3(99.9f, 0, 0);
        var far = new Vector3(100, 0, 0);
        var w = Spawner(near, far);
        // At height 50 the straight line to the near point is about 111.7, beyond the limit, while
        // the ground distance stays 99.9.
        w.player.transform.Position = new Vector3(0, 50, 0); // far in a straight line, not on the ground
        w.manager.targetPopulation = 99;
        var before = w.manager.allPeople.ToList();
        w.manager.SpawnNeutrals();
        var fresh = Spawned(w, before);
        // Guards the next check, which would pass on an empty list.
        Assert.NotEmpty(fresh);
        // A person from the far point would fail here: X = 95 differs from 99.9 by -4.9, which is
        // not whole.
        Assert.All(fresh, p => Assert.Equal(MathF.Round(p.transform.Position.X - near.X), p.transform.Position.X - near.X, 3));

        // With the player gone far away, a bot standing near both points keeps them.
        w.player.transform.Position = new Vector3(-1000, 0, 0);
        // Both points are now about 90 from this bot on the ground, so the far one comes into use
        // although the player is out of reach.
        w.bots[1].transform.Position = new Vector3(100, 0, 90);
        before = w.manager.allPeople.ToList();
        // Empties the neutral count so that the deficit is the full 99 again. The people
        // themselves stay in allPeople, which is why a new snapshot is taken first.
        w.manager.neutrals.Clear();
        w.manager.SpawnNeutrals();
        fresh = Spawned(w, before);
        // A whole X can only stem from the far point, which was refused in the first round.
        Assert.Contains(fresh, p => MathF.Abs(p.transform.Position.X - MathF.Round(p.transform.Position.X)) < 1e-3f);

        // Nobody near: nothing, whatever the deficit.
        w.bots[1].transform.Position = new Vector3(0, 0, 5000);
        before = w.manager.allPeople.ToList();
        w.manager.neutrals.Clear();
        w.manager.SpawnNeutrals();
        Assert.Empty(Spawned(w, before));
    }

    [Theory]
    [InlineData(17f, "flees")]
    [InlineData(17.5f, "wanders")]
    [InlineData(50f, "wanders")]
    [InlineData(50.5f, "removed")]
    public void A_neutral_person_flees_within_17_of_a_crowd_person_on_the_ground_and_is_removed_beyond_50(float distance, string fate)
    {
        // Playing is required for the removal case; outside it, distant people are kept.
        var w = MatchWorld.Launch().Play();
        var wanderPoint = new GameObject(w.rt, "Wander");
        wanderPoint.transform.Position = new Vector3(-30, 0, -30);
        w.manager.wanderPoints.Add(wanderPoint);
        // Raised 8 above the player's leader: the straight line is longer than the ground distance.
        var person = w.Neutral(new Vector3(distance, 8, 0));
        var record = person.GetComponent<NPCComponent>()!;
        var agent = person.GetComponent<NavAgent>()!;

        // Flight runs first because it sets isFleeing, which makes the wandering step leave the
        // person's destination alone.
        w.manager.UpdateNeutralFlight();
        w.manager.UpdateWandering();

        switch (fate)
        {
            case "flees":
                Assert.True(record.isFleeing);
                Assert.Same(w.player.gameObject, record.fleeFrom);
                // The flight target mirrors the pursuer through the person: twice the person's
                // position minus the leader's, who stands at the origin. At 17 that is (34, 16,
                // 0), height included.
                Assert.Equal(new Vector3(2 * distance, 16, 0), record.fleeTarget);
                Assert.Equal(record.fleeTarget, agent.Destination); // a fleeing person does not wander
                Assert.True(person.GetComponent<Animator>()!.GetBool("Running"));
                break;
            case "wanders":
                Assert.False(record.isFleeing);
                Assert.Same(wanderPoint, record.waypoint);
                Assert.Equal(wanderPoint.transform.Position, agent.Destination);
                Assert.False(person.IsDestroyed);
                break;
            default:
                Assert.True(person.IsDestroyed);
                Assert.DoesNotContain(record, w.manager.neutrals);
                Assert.DoesNotContain(person, w.manager.allPeople);
                break;
        }
    }

    [Fact]
    public void Far_neutral_people_stay_outside_Playing_and_the_walk_survives_removing_several_in_a_row()
    {
        var w = MatchWorld.Launch();
        // Three neighbours in the list must go in one pass. A forward walk by index that removes
        // as it goes would skip the entry after each removal and leave one behind.
        var far = Enumerable.Range(0, 3).Select(i => w.Neutral(new Vector3(100 + i, 0, 0))).ToList();
        var kept = w.Neutral(new Vector3(10, 0, 0));
        w.manager.UpdateNeutralFlight();
        // The same call removes nobody yet, because the match has not entered Playing.
        Assert.Equal(4, w.manager.neutrals.Count);

        w.Play();
        w.manager.UpdateNeutralFlight();
        Assert.All(far, p => Assert.True(p.IsDestroyed));
        Assert.Equal(new[] { kept.GetComponent<NPCComponent>()! }, w.manager.neutrals);
    }

    [Fact]
    public void Flight_follows_the_last_crowd_person_in_reach_and_stops_once_it_is_beyond_17()
    {
        var w = MatchWorld.Launch();
        // Both the leader, 12 away, and this member, 8 away, are within 17 of the person, so the
        // choice between them is put to the test.
        var member = w.Members(w.player, 1, _ => new Vector3(0, 0, 4))[0];
        var person = w.Neutral(new Vector3(0, 0, 12));
        var record = person.GetComponent<NPCComponent>()!;
        w.manager.UpdateNeutralFlight();
        Assert.Same(member, record.fleeFrom); // listed after the leader
        // 2 x 12 - 4 = 20, mirrored from the member; fleeing from the leader at the origin would
        // give 24.
        Assert.Equal(new Vector3(0, 0, 20), record.fleeTarget);

        // Both have to move, to 32 away, since either one left within 17 would keep the flight
        // going.
        w.player.transform.Position = new Vector3(0, 0, -20);
        member.transform.Position = new Vector3(0, 0, -20);
        w.manager.UpdateNeutralFlight();
        Assert.False(record.isFleeing);
        Assert.Null(record.fleeFrom);
    }

    [Fact]
    public void Wandering_picks_a_new_point_within_0_4_on_the_ground_and_skips_people_that_are_not_plain_neutrals()
    {
        var w = MatchWorld.Launch();
        var a = new GameObject(w.rt, "A");
        a.transform.Position = new Vector3(10, 0, 0);
        w.manager.wanderPoints.Add(a);
        var person = w.Neutral(new Vector3(10.3f, 5, 0.2f)); // 0.36 on the ground
        var record = person.GetComponent<NPCComponent>()!;
        // A separate object on the same spot as A, so that the identity check below can tell a
        // newly picked point from the old one. A is the sole wander point, which makes the pick
        // certain.
        record.waypoint = new GameObject(w.rt, "Old");
        record.waypoint.transform.Position = new Vector3(10, 0, 0);
        var agent = person.GetComponent<NavAgent>()!;
        w.manager.UpdateWandering();
        Assert.Same(a, record.waypoint);
        Assert.False(agent.HasDestination); // arriving only picks the next point

        w.manager.UpdateWandering(); // still within 0.4 of the new one
        Assert.False(agent.HasDestination);
        // Now 10 from the point, so a destination is due and just the disabled agent holds it
        // back.
        person.transform.Position = new Vector3(20, 0, 0);
        agent.AgentEnabled = false;
        w.manager.UpdateWandering();
        Assert.False(agent.HasDestination); // a disabled agent is left alone
        agent.AgentEnabled = true;
        w.manager.UpdateWandering();
        Assert.Equal(a.transform.Position, agent.Destination);
    }

    [Fact]
    public void Start_placement_lines_teams_up_at_2_7_12_in_the_reverse_walk_keeping_each_leaders_height()
    {
        var w = MatchWorld.Launch(botCount: 2).Play();
        var start = w.manager.startPoints[0].transform.Position;
        // A height unlike that of the others shows that Y comes from the leader and not from the
        // start point.
        w.bots[0].transform.Position = new Vector3(3, 1.5f, 3);
        var order = w.manager.teams.ToList();
        Assert.Equal(new[] { w.player, w.bots[0], w.bots[1] }, order);

        w.manager.PlaceTeamsAtStart();

        // Places are 5 apart on X and Z alike, starting at 2 with the last team in the list: 2, 7,
        // 12.
        var expected = new[] { (w.bots[1], 2f, 0f), (w.bots[0], 7f, 1.5f), (w.player, 12f, 0f) };
        foreach (var (team, offset, y) in expected)
        {
            Assert.Equal(new Vector3(start.X + offset, y, start.Z + offset), team.transform.Position);
            Assert.Equal(team.transform.Position, team.center);
        }
        Assert.All(w.bots, b => Assert.True(b.GetComponent<NavAgent>()!.AgentEnabled));
    }

    [Fact]
    public void A_solo_start_removes_every_bot_even_one_with_members_and_the_player_stands_at_2()
    {
        var w = MatchWorld.Launch(botCount: 2);
        // Reordered so that the player is walked between the two bots.
        w.manager.teams.Clear();
        // The walk runs from the end, so bots[1] is met before the player. A removed bot must not
        // use up a place, or the player would stand at 7 instead of 2.
        w.manager.teams.AddRange(new[] { w.bots[0], w.player, w.bots[1] });
        var botMembers = w.Members(w.bots[1], 3);
        w.Play(MatchMode.Solo);

        w.manager.PlaceTeamsAtStart();

        Assert.Equal(new[] { w.player }, w.manager.teams);
        Assert.All(w.bots, b => Assert.True(b.IsDestroyed));
        Assert.All(botMembers, m => Assert.True(m.IsDestroyed));
        Assert.Equal(new[] { w.player.gameObject }, w.manager.teamPeople);
        var start = w.manager.startPoints[0].transform.Position;
        Assert.Equal(start + new Vector3(2, 0, 2), w.player.transform.Position);
        Assert.Empty(w.won); // a solo match is not won by standing alone
        Assert.False(w.killStrip.GetBool("Show"));
        Assert.Equal(80, w.manager.targetPopulation); // the solo button asked for the bigger population
    }

    [Theory]
    [InlineData(MatchState.InMenu)]
    [InlineData(MatchState.Playing)]
    [InlineData(MatchState.Paused)]
    public void J_gives_each_bot_exactly_one_new_member_and_L_the_debug_team_in_any_state(MatchState state)
    {
        var w = MatchWorld.Launch(botCount: 3);
        w.manager.debugTeam = w.player;
        // Sets the state directly, without the menu or Play, to show that the keys do not depend
        // on it.
        w.stats.matchState = state;
        w.rt.Input.Press(Key.J);
        w.Step(3); // held for three frames: still one press
        w.rt.Input.Release(Key.J);
        Assert.All(w.bots, b => Assert.Equal(1, b.GetMemberCount()));
        Assert.Equal(0, w.player.GetMemberCount());
        var given = w.bots[2].members[0];
        // The new member must wear the member controller and be in both people lists, as one
        // recruited in play would need to be.
        Assert.Same(w.memberController, given.GetComponent<Animator>()!.Controller);
        Assert.Contains(given, w.manager.allPeople);
        Assert.Contains(given, w.manager.teamPeople);

        w.rt.Input.Press(Key.L);
        w.Step();
        Assert.Equal(1, w.player.GetMemberCount());
        Assert.All(w.bots, b => Assert.Equal(1, b.GetMemberCount()));
    }
}
