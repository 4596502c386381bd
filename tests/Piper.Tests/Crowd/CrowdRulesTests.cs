using Piper.Engine.Core;
using Piper.Game.Crowd;

namespace Piper.Tests.Crowd;

public class CrowdRulesTests
{
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)] // ties never win
    [InlineData(4, 5, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    public void Only_a_strictly_bigger_crowd_beats_another(int size, int other, bool beats)
    {
        Assert.Equal(beats, CrowdRules.Beats(size, other));
        Assert.Equal(beats, CrowdRules.Beats((float)size, other));
    }

    [Theory]
    // members, radius: extra reach at a neutral person, at a leader, at a member
    [InlineData(0, 0f, -1f, 0f, 0f)]  // a lone leader reaches one unit short at neutrals, nothing more at rivals
    [InlineData(3, 2f, 1f, 1f, 2f)]
    [InlineData(20, 6.5f, 5.5f, 5.5f, 6.5f)]
    public void A_crowd_reaches_further_by_its_radius(int members, float radius, float recruit, float leader, float member)
    {
        Assert.Equal(recruit, CrowdRules.RecruitBonus(radius));
        Assert.Equal(leader, CrowdRules.LeaderBonus(members, radius));
        Assert.Equal(member, CrowdRules.MemberBonus(members, radius));
    }

    [Theory]
    [InlineData(4.9f, 0f, 4f, false)]
    [InlineData(3.99f, 0f, 4f, true)]
    [InlineData(4f, 0f, 4f, false)] // exactly at the capture distance is out of reach
    [InlineData(7.5f, 4f, 4f, true)]
    [InlineData(2.5f, -1f, 4f, true)]
    [InlineData(3.5f, -1f, 4f, false)]
    public void Reach_is_distance_less_bonus_under_the_capture_distance(float distance, float bonus, float capture, bool inReach) =>
        Assert.Equal(inReach, CrowdRules.WithinReach(distance, bonus, capture));

    [Theory]
    [InlineData("A5 B5 C7", "C B A")] // C passes B by its swap with A
    [InlineData("A7 B5 C5", "A B C")] // equal counts keep their order
    [InlineData("A1 B2 C3 D2", "C B D A")]
    [InlineData("A0", "A")]
    public void Standings_sort_largest_first_by_exchange_never_swapping_equal_counts(string teams, string expected)
    {
        var rt = new Runtime();
        var list = new List<Team>();
        foreach (var entry in teams.Split(' '))
        {
            var team = new GameObject(rt, entry[..1]).AddComponent<Team>();
            for (var i = 0; i < int.Parse(entry[1..]); i++) team.members.Add(new GameObject(rt, "m"));
            list.Add(team);
        }
        Standings.SortBySize(list);
        Assert.Equal(expected, string.Join(" ", list.Select(t => t.gameObject.name)));
    }
}

public class ReachSquareTests
{
    // bonus, capture distance: radii the game measures, and the odd ones rounding or no reach at all decide
    public static TheoryData<float, float> Reaches => new()
    {
        { -1f, 4f }, { 0f, 4f }, { 5.5f, 4f }, { 1234.567f, 4f }, { 0.1f, 0.3f },
        { -4f, 4f },   // a distance of exactly 0 is not short of 0
        { -7f, 4f },   // nothing is within reach
        { 3e19f, 4f }, // the square of the reach overflows
        { float.PositiveInfinity, 4f }, { float.NegativeInfinity, 4f }, { float.NaN, 4f }, { 2f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_square_is_at_most_the_reach_square_exactly_when_its_root_is_within_reach(float bonus, float capture)
    {
        var limit = Contests.ReachSquare(bonus, capture);
        var reach = capture + bonus;
        var squares = new List<float> { 0f, float.Epsilon, 1f, float.MaxValue, float.PositiveInfinity, float.NaN };
        // Every square a few steps either side of the limit and of the reach squared, then squares all over.
        foreach (var near in new[] { limit, reach * reach })
        {
            if (!(near >= 0) || float.IsInfinity(near)) continue;
            var s = near;
            for (var k = 0; k < 40; k++) s = MathF.BitDecrement(s);
            for (var k = 0; k < 80; k++, s = MathF.BitIncrement(s)) squares.Add(s);
        }
        var random = new Random(9);
        for (var k = 0; k < 2000; k++) squares.Add(BitConverter.Int32BitsToSingle(random.Next(0, 0x7F800000)));
        foreach (var s in squares)
            Assert.True(CrowdRules.WithinReach(MathF.Sqrt(s), bonus, capture) == s <= limit, $"square {s:R}, limit {limit:R}");
    }

    [Fact]
    public void The_squares_of_distances_are_the_sums_the_distances_take_roots_of()
    {
        var random = new Random(4);
        for (var k = 0; k < 2000; k++)
        {
            var a = new System.Numerics.Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 3, random.NextSingle() * 200 - 100);
            var b = new System.Numerics.Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 3, random.NextSingle() * 200 - 100);
            Assert.Equal(Piper.Game.World.SpatialUtils.Distance(null, a, b), MathF.Sqrt(Piper.Game.World.SpatialUtils.SquaredDistance(a, b)));
            Assert.Equal(Piper.Game.World.SpatialUtils.GroundDistance(null, a, b), MathF.Sqrt(Piper.Game.World.SpatialUtils.SquaredGroundDistance(a, b)));
        }
    }
}
