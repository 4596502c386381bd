/*
 * Drives Team directly in a small scene and checks what it does to its members: where the
 * formation puts them, when they run, and how joining, stealing and leaving change the lists, the
 * size label, the steal right, the bots' protection and the camera zoom. Tests fill teams with
 * Recruit or with Person plus AddMember, then call UpdateFormation themselves or let Runtime.Step
 * pass time for the cooldown. Order matters, because a member's slot follows its index in the
 * list, and joining and leaving look at the count at different moments.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Engine.Services;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Crowd;

public class TeamTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Members_stand_in_rings_of_5_then_11_measured_from_world_z_whatever_the_leader_faces()
    {
        // Player speed 60 gives pace 10: at 0.1 s a frame every member lands on its slot in one step.
        var w = CrowdWorld.Create(botCount: 0, playerSpeed: 60f);
        var leader = w.player.transform;
        // Height and heading are both off their defaults, so slots laid out from the ground or
        // from the leader's facing would miss the expected places.
        leader.Position = new Vector3(10, 1.5f, -3);
        leader.Rotation = MathUtil.Euler(0, 90, 0);
        // Seventeen is 5 + 11 + 1, the smallest crowd that opens the third ring.
        var people = w.Recruit(w.player, 17);
        w.player.UpdateFormation();

        for (var i = 0; i < people.Count; i++)
        {
            var offset = people[i].transform.Position - leader.Position;
            var expectedRadius = i < 5 ? 2f : i < 16 ? 4f : 6f;
            Assert.Equal(0f, offset.Y, 4); // slots sit at the leader's height
            Assert.Equal(expectedRadius, new Vector2(offset.X, offset.Z).Length(), 3);
        }
        AssertClose(leader.Position + new Vector3(0, 0, 2), people[0].transform.Position);
        // Five places share the first ring, so index 1 stands 360 / 5 = 72 degrees round from
        // world z.
        var a1 = 72f * MathUtil.Deg2Rad;
        AssertClose(leader.Position + new Vector3(MathF.Sin(a1) * 2, 0, MathF.Cos(a1) * 2), people[1].transform.Position);
        // Angles count the index in the whole list: member 5 opens ring 2 at 5 x 36 degrees, straight behind.
        AssertClose(leader.Position + new Vector3(0, 0, -4), people[5].transform.Position);
        // The third ring steps by 18 degrees and index 16 gives 288, which is about 5.7 units to
        // the negative x side and 1.9 ahead along z.
        var a16 = 16 * 18f * MathUtil.Deg2Rad;
        AssertClose(leader.Position + new Vector3(MathF.Sin(a16) * 6, 0, MathF.Cos(a16) * 6), people[16].transform.Position);
    }

    [Fact]
    public void A_member_runs_exactly_when_its_ground_distance_to_the_slot_is_over_the_running_distance()
    {
        // Ties the stored square to the distance it comes from, so changing one without the other
        // fails here.
        Assert.Equal(Team.RunningSquare, Team.LargestSquareWithin(Team.RunningSlotDistance));
        var d = Team.RunningSlotDistance;
        // Running needs strictly more than the distance: the case at exactly d must stand and its
        // next float up must run. NaN compares false, and 3e19 squared is 9e38, beyond the largest
        // float, so the comparison has to hold with an infinite square too.
        var cases = new List<(Vector3 slot, Vector3 at)>
        {
            (Vector3.Zero, Vector3.Zero),
            (new Vector3(d, 5, 0), Vector3.Zero), // heights never count
            (new Vector3(0, 0, MathF.BitIncrement(d)), Vector3.Zero),
            (new Vector3(MathF.BitDecrement(d), 0, 0), Vector3.Zero),
            (new Vector3(float.NaN, 0, 0), Vector3.Zero),
            (new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero),
            (new Vector3(3e19f, 0, 3e19f), Vector3.Zero), // the square overflows
        };
        // Around the city, a hair either side of the running distance, where rounding decides.
        var random = new Random(5);
        for (var i = 0; i < 20000; i++)
        {
            var slot = new Vector3(random.NextSingle() * 600 - 300, random.NextSingle() * 4, random.NextSingle() * 600 - 300);
            var angle = random.NextSingle() * MathF.Tau;
            // Stays within one part in a million of d. Coordinates near 300 are about 3e-5 apart
            // as floats, so adding this reach to the slot rounds to one side of the limit or the
            // other.
            var reach = d * (1 + (random.NextSingle() - 0.5f) * 2e-6f);
            cases.Add((slot, slot + new Vector3(MathF.Sin(angle) * reach, random.NextSingle(), MathF.Cos(angle) * reach)));
        }
        foreach (var (slot, at) in cases)
            Assert.True(Piper.Game.World.SpatialUtils.GroundDistance(null, slot, at) > d == Team.RunsTo(slot, at), $"{slot} to {at}");
    }

    [Fact]
    public void Members_ease_towards_their_slots_run_while_far_and_the_bot_leader_runs_only_with_members()
    {
        var w = CrowdWorld.Create(botCount: 1, botSpeed: 6f); // pace 1: a 0.1 s frame covers a tenth
        var bot = w.bots[0];
        var agent = bot.GetComponent<NavAgent>()!;
        var leaderAnimator = bot.GetComponent<Animator>()!;
        // A leader that really moves makes the later check meaningful: its Running flag stays off
        // while it has no members, although its agent has speed.
        agent.Destination = bot.transform.Position + new Vector3(50, 0, 0);
        w.rt.Step(0.1f);
        Assert.True(agent.Velocity.Length() > 0);

        // The centre starts 10 units behind, so one step at a tenth should bring it 1 unit closer.
        bot.center = bot.transform.Position - new Vector3(10, 0, 0);
        var centerBefore = bot.center;
        bot.UpdateFormation();
        AssertClose(Vector3.Lerp(centerBefore, bot.transform.Position, 0.1f), bot.center);
        Assert.False(leaderAnimator.GetBool("Running")); // no members: the formation leaves the leader alone

        // The first slot is 2 units along z and the person starts at 12, so the first step should
        // leave it at 11.
        var person = w.Person(bot.transform.Position + new Vector3(0, 0, 12));
        bot.AddMember(person);
        var start = person.transform.Position;
        var slot = bot.transform.Position + new Vector3(0, 0, 2);
        bot.UpdateFormation();
        AssertClose(Vector3.Lerp(start, slot, 0.1f), person.transform.Position);
        AssertClose(Vector3.UnitZ * -1, person.transform.Forward); // faces its slot
        Assert.True(person.GetComponent<Animator>()!.GetBool("Running"));
        Assert.True(leaderAnimator.GetBool("Running"));

        // In space this is over 3 units from the slot, so the member stands still only if the 0.69
        // on the ground decides.
        person.transform.Position = slot + new Vector3(0.69f, 3, 0); // within 0.7 on the ground
        bot.UpdateFormation();
        Assert.False(person.GetComponent<Animator>()!.GetBool("Running"));
    }

    [Fact]
    public void Taking_a_neutral_or_a_rival_member_keeps_every_list_consistent()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var bot = w.bots[0];
        var person = w.Person();
        var record = person.GetComponent<NPCComponent>()!;
        // Set beforehand so that the test sees joining clear the reservation.
        record.reservedBy = bot;

        bot.AddMember(person);
        Assert.Same(bot, record.GetTeam());
        Assert.Equal(new[] { person }, bot.members);
        Assert.DoesNotContain(record, w.manager.neutrals);
        Assert.Single(w.manager.teamPeople, person);
        Assert.Null(record.reservedBy);
        // The formation writes a member's position itself, so an agent left on would steer the
        // same person.
        Assert.False(person.GetComponent<NavAgent>()!.AgentEnabled);
        Assert.Same(w.memberController, person.GetComponent<Animator>()!.Controller);
        var renderer = person.transform.Find("Mesh")!.gameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(CrowdWorld.Skin, renderer.sharedMesh);
        Assert.Same(CrowdWorld.SkinMaterial, renderer.material);
        Assert.Equal("1", w.Label(bot));
        Assert.True(bot.canSteal); // a neutral costs nothing

        w.player.AddMember(person); // stolen
        Assert.Same(w.player, record.GetTeam());
        Assert.Empty(bot.members);
        Assert.Equal(new[] { person }, w.player.members);
        Assert.Single(w.manager.teamPeople, person);
        Assert.Equal(("0", "1"), (w.Label(bot), w.Label(w.player)));
        Assert.False(w.player.canSteal);

        // Already ours, nobody's or not a person at all: nothing changes.
        w.player.canSteal = true;
        // The right to steal was just restored, so a call that wrongly counted as a steal would
        // show as false below.
        w.player.AddMember(person);
        w.player.AddMember(null);
        // An object without an NPCComponent is refused with an error line naming it, not with an
        // exception.
        var statue = new GameObject(w.rt, "Statue");
        w.player.AddMember(statue);
        Assert.Equal(new[] { person }, w.player.members);
        Assert.True(w.player.canSteal);
        Assert.Contains(((HeadlessDevice)w.rt.Device).errorLines, e => e.Contains("Statue"));

        w.player.RemoveMember(person);
        Assert.Empty(w.player.members);
        Assert.DoesNotContain(person, w.manager.teamPeople);
        Assert.Same(w.player, record.GetTeam()); // the caller hands it on or destroys it
        Assert.Equal("0", w.Label(w.player));
    }

    [Fact]
    public void A_second_steal_waits_for_the_cooldown_while_neutral_recruiting_goes_on()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var victims = w.Recruit(w.bots[0], 3);
        var player = w.player;

        player.AddMember(victims[0]);
        player.AddMember(victims[1]); // refused: the steal right is spent
        Assert.Equal(new[] { victims[0] }, player.members);
        player.AddMember(w.Person()); // neutrals are not limited
        Assert.Equal(2, player.GetMemberCount());

        player.StartStealCooldown();
        player.StartStealCooldown(); // no second sequence
        // The cooldown has to run out between the seventh step and the eighth, and the repeated
        // start above must not change that.
        for (var i = 0; i < 7; i++) w.rt.Step(0.02f); // 0.14 s
        player.AddMember(victims[1]);
        Assert.Equal(2, player.GetMemberCount());
        Assert.True(player.cooldownRunning);
        w.rt.Step(0.02f); // 0.16 s
        Assert.True(player.canSteal);
        Assert.False(player.cooldownRunning);
        player.AddMember(victims[1]);
        Assert.Equal(3, player.GetMemberCount());

        // A leader hidden mid-cooldown can start it again once shown.
        player.StartStealCooldown();
        // Hiding the leader has to clear cooldownRunning: if it stayed set, the next
        // StartStealCooldown would count as a second sequence and the right to steal would not
        // come back.
        player.gameObject.SetActive(false);
        player.gameObject.SetActive(true);
        Assert.False(player.cooldownRunning);
        player.StartStealCooldown();
        for (var i = 0; i < 8; i++) w.rt.Step(0.02f);
        Assert.True(player.canSteal);
    }

    [Fact]
    public void Bots_lose_their_protection_for_good_past_15_members_and_the_player_never_has_it()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var bot = w.bots[0];
        Assert.False(w.player.protectedFromBots);
        Assert.True(bot.protectedFromBots);
        // Fifteen is still protected and the sixteenth join ends it.
        var people = w.Recruit(bot, 15);
        Assert.True(bot.protectedFromBots);
        people.Add(w.Recruit(bot, 1)[0]);
        Assert.False(bot.protectedFromBots);
        // Dropping to 6 and then joining once more, to 7, gives the team a chance to hand
        // protection back, which it must not take.
        foreach (var p in people.Take(10)) bot.RemoveMember(p);
        w.Recruit(bot, 1);
        Assert.False(bot.protectedFromBots);
        Assert.Equal("7", w.Label(bot));
        Assert.Equal("0", w.Label(w.player)); // a lone leader counts nothing
    }

    [Fact]
    public void The_camera_zoom_sees_the_old_count_on_joining_and_the_new_count_on_leaving()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var baseOffset = w.follow.baseOffset;
        var people = w.Recruit(w.player, 11); // the 11th join still sees 10: unchanged band
        Assert.Equal(baseOffset, w.follow.offset);
        people.AddRange(w.Recruit(w.player, 1)); // sees 11
        Assert.Equal(baseOffset * 2f, w.follow.offset);
        w.Recruit(w.bots[0], 30); // bots never move the camera
        Assert.Equal(baseOffset * 2f, w.follow.offset);
        // Ten members leave the offset as it is, so the same count shows the base offset on the
        // way up and the doubled one on the way down.
        w.player.RemoveMember(people[^1]); // 11 left
        w.player.RemoveMember(people[^2]); // 10: unchanged band
        Assert.Equal(baseOffset * 2f, w.follow.offset);
        w.player.RemoveMember(people[^3]);
        w.player.RemoveMember(people[^4]); // 8
        Assert.Equal(baseOffset, w.follow.offset);
    }

    [Fact]
    public void A_member_destroyed_without_being_let_go_drops_out_of_the_count()
    {
        var w = CrowdWorld.Create(botCount: 0);
        var people = w.Recruit(w.player, 3);
        // Destroy goes round RemoveMember, so UpdateFormation has to find the dead entry, drop it
        // from both lists and correct the label, while the others keep their order.
        people[1].Destroy();
        w.player.UpdateFormation();
        Assert.Equal(new[] { people[0], people[2] }, w.player.members);
        Assert.DoesNotContain(people[1], w.manager.teamPeople);
        Assert.Equal("2", w.Label(w.player));
    }

    [Fact]
    public void The_size_board_turns_to_the_main_camera()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var bot = w.bots[0];
        bot.FaceLabelToCamera();
        var board = bot.transform.Find("TableSquadSize")!;
        var toCamera = Vector3.Normalize(Camera.Main(w.rt)!.transform.Position - board.Position);
        AssertClose(toCamera, board.Forward);
    }
}

public class TeamColorTests
{
    [Fact]
    public void The_leader_every_member_and_the_counter_show_the_teams_colour_and_a_stolen_member_changes_it()
    {
        var w = CrowdWorld.Create(botCount: 1);
        var bot = w.bots[0];
        Assert.NotEqual(w.player.teamColor, bot.teamColor);
        // Takes the first skinned renderer under the object, whose groundMark holds the team
        // colour.
        Piper.Engine.Rendering.SkinnedMeshRenderer Disc(Piper.Engine.Core.GameObject o) => o.GetComponentInChildren<Piper.Engine.Rendering.SkinnedMeshRenderer>()!;
        Assert.Equal(w.player.teamColor, Disc(w.player.gameObject).groundMark);
        Assert.Equal(bot.teamColor, Disc(bot.gameObject).groundMark);
        Assert.Equal(w.player.teamColor, w.player.SizeLabel!.color);
        var person = w.Recruit(w.player, 3)[1];
        Assert.Equal(w.player.teamColor, Disc(person).groundMark);
        // The person changes teams here by being stolen, so the mark has to be set again on a
        // second joining, not just on the first.
        bot.AddMember(person);
        Assert.Equal(bot.teamColor, Disc(person).groundMark);
    }
}
