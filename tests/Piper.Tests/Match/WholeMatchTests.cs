/*
 * Plays seeded matches frame by frame and checks after each frame that the lists of teams,
 * neutrals and people agree with one another. The test sets up the scene, starts the match through
 * the menu and then repeats a fixed cycle: steer the player at random, place the camera, step one
 * frame, hand over the car's contacts, check the lists. HandOverContacts stands in for physics and
 * keeps its memory of ongoing touches in a set owned by the test. At the end exactly one outcome
 * must have been reported, and some team must have had a member.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Tests.Match;

/// <summary>
/// Whole matches on the small fixture: three bots, neutral people, a spawner, wandering, a
/// vehicle on a loop whose touches are handed over as contacts, and a player wandering about.
/// The bookkeeping of people, teams and lists must hold after every frame.
/// </summary>
public class WholeMatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void People_teams_and_lists_stay_consistent_through_a_whole_match(int seed)
    {
        var w = MatchWorld.Launch(botCount: 3, configure: m =>
        {
            m.game.minutesLeft = 1;
            m.game.peacetimeLeft = 5;
            m.f.setup.tuning.neutralSpeed = 2; // slower than the leaders, so crowds catch people
            foreach (var bot in m.bots) bot.GetComponent<Piper.Engine.Navigation.NavAgent>()!.speed = 6;
        });
        w.rt.Random.Reseed(seed);
        var start = w.manager.startPoints[0].transform.Position;
        // Separate from the game's generator, so that the draws for scenery and steering do not
        // shift the game's own sequence. Both are seeded, which makes a failing seed repeatable.
        var random = new Random(seed);
        // Uniform over a square reaching spread to either side of the start point on X and Z, at
        // its height.
        Vector3 Around(float spread) => start + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0, (float)(random.NextDouble() * 2 - 1) * spread);
        for (var i = 0; i < 50; i++) w.Neutral(Around(40));
        for (var i = 0; i < 12; i++)
        {
            var p = new GameObject(w.rt, "Spawn") { transform = { Position = Around(60) } };
            w.manager.spawnPoints.Add(p);
            var q = new GameObject(w.rt, "Wander") { transform = { Position = Around(40) } };
            w.manager.wanderPoints.Add(q);
        }
        var corners = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) }
            .Select(c => new GameObject(w.rt, "Road") { transform = { Position = start + c } }.AddComponent<VehilWayPoint>()).ToArray();
        // Corner 0 lists 3 and 1; adding 3 instead of subtracting 1 keeps the index from going
        // negative. A car coming from one neighbour goes on to the other, so it circles.
        for (var i = 0; i < 4; i++) corners[i].nextWaypoints.AddRange(new[] { corners[(i + 3) % 4], corners[(i + 1) % 4] });
        w.vehicle.transform.Position = corners[0].transform.Position;
        w.vehicle.previousWaypoint = corners[3].gameObject;
        w.vehicle.targetWaypoint = corners[1].gameObject;
        w.manager.vehicleSpeed = 8;

        w.f.menu.playButton!.Click(); // the menu hands over to the HUD
        var touching = new HashSet<GameObject>();
        var ends = new List<MatchState>();
        w.game.PlayerWon.AddListener(() => ends.Add(MatchState.Won));
        w.game.PlayerLost.AddListener(() => ends.Add(MatchState.Lost));
        w.game.TimeRanOut.AddListener(() => ends.Add(MatchState.TimeUp));
        var everTaken = 0;

        // 90 seconds at 30 frames a second. The match clock is set to one minute, which leaves
        // time after the end to catch a second outcome.
        for (var frame = 0; frame < 30 * 90; frame++)
        {
            // New steering every 1.5 seconds, so the player covers ground instead of trembling on
            // the spot.
            if (frame % 45 == 0)
            {
                w.rt.Input.SetAxis("Horizontal", (float)(random.NextDouble() * 2 - 1));
                w.rt.Input.SetAxis("Vertical", (float)(random.NextDouble() * 2 - 1));
            }
            // The player's leader may be destroyed during the match; the camera then stays where
            // it was.
            if (w.player.IsPresent())
            {
                // A camera high behind the player, so that spawn points off to the sides are off screen.
                var at = w.player.transform.Position;
                w.camera.transform.Position = at + new Vector3(0, 30, -20);
                w.camera.transform.Rotation = MathUtil.LookRotation(at - w.camera.transform.Position, Vector3.UnitY);
            }
            w.Step(1, 1 / 30f);
            // Contacts follow the step, so they use the new positions, and the check comes last so
            // that it also covers what the car has removed.
            HandOverContacts(w, touching);
            CheckBookkeeping(w);
            // Max throws on an empty sequence of numbers, which would occur once no team is left,
            // hence the default of 0.
            everTaken = Math.Max(everTaken, w.manager.teams.Where(t => t.IsPresent()).Select(t => t.GetMemberCount()).DefaultIfEmpty(0).Max());
        }

        Assert.True(everTaken > 0, "nobody was ever recruited: the match did not really run");
        Assert.Single(ends);
        Assert.Equal(ends[0], w.stats.matchState);
    }

    /// <summary>What the physics contacts would report: each person or leader the car first touches.</summary>
    private static void HandOverContacts(MatchWorld w, HashSet<GameObject> touching)
    {
        var car = w.vehicle.transform.Position;
        // Walks a copy, because OnContact takes people out of allPeople.
        foreach (var o in w.manager.allPeople.ToList())
        {
            // A contact earlier in this walk can have destroyed someone still in the copy, such as
            // a member dying in his leader's place.
            if (o.IsAbsent()) continue;
            var near = Vector2.Distance(new Vector2(o.transform.Position.X, o.transform.Position.Z), new Vector2(car.X, car.Z)) < 1f;
            // Add returns false for someone already being touched, so a lasting touch is reported
            // once. Moving away clears the entry and lets a later touch count again.
            if (near && touching.Add(o)) w.vehicle.OnContact(o, o.transform.Position);
            else if (!near) touching.Remove(o);
        }
    }

    private static void CheckBookkeeping(MatchWorld w)
    {
        var m = w.manager;
        Assert.InRange(m.teams.Count, 0, NPCManager.MaxTeams);
        Assert.All(m.teams, t => Assert.True(t.IsPresent()));
        Assert.All(m.neutrals, n => Assert.True(n.IsPresent()));
        Assert.All(m.teamPeople, p => Assert.True(p.IsPresent()));
        Assert.All(m.allPeople, p => Assert.True(p.IsPresent()));
        Assert.Equal(m.teamPeople.Count, m.teamPeople.Distinct().Count());
        Assert.Equal(m.allPeople.Count, m.allPeople.Distinct().Count());
        Assert.Equal(m.teams.Count, m.teams.Distinct().Count());

        var teamPeople = m.teamPeople.ToHashSet();
        var allPeople = m.allPeople.ToHashSet();
        var owner = new Dictionary<GameObject, Team>();
        foreach (var team in m.teams)
        {
            Assert.Contains(team.gameObject, teamPeople);
            Assert.Contains(team.gameObject, allPeople);
            foreach (var member in team.members)
            {
                Assert.True(member.IsPresent());
                // TryAdd fails on a known key, so this also catches a member listed twice in one
                // team.
                Assert.True(owner.TryAdd(member, team), $"{member} is in two teams");
                Assert.Same(team, member.GetComponent<NPCComponent>()!.GetTeam());
                Assert.Contains(member, teamPeople);
                Assert.Contains(member, allPeople);
            }
        }
        foreach (var record in m.neutrals)
        {
            Assert.Null(record.GetTeam());
            Assert.False(owner.ContainsKey(record.gameObject));
        }
        // Every person alive is listed once: a neutral or a member.
        var people = w.rt.FindObjectsOfType<NPCComponent>(includeInactive: true);
        // Inactive people are counted too. As no one is both neutral and member, equal totals
        // leave nobody unlisted.
        Assert.Equal(people.Count, m.neutrals.Count + owner.Count);
        var leaders = m.teams.Select(t => t.gameObject).ToHashSet();
        // Comparing whole sets also finds leftovers: someone in teamPeople who is neither a
        // present leader nor a member fails here.
        Assert.Equal(teamPeople, leaders.Concat(owner.Keys).ToHashSet());
        Assert.Equal(allPeople, leaders.Concat(people.Select(p => p.gameObject)).ToHashSet());
    }
}
