using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

public class SimulationTests
{
    [Theory]
    [InlineData(3, MatchMode.Versus)]
    [InlineData(4, MatchMode.Solo)]
    public void The_same_seed_plays_the_same_match(int seed, MatchMode mode)
    {
        var first = MatchSimulator.Play(seed, mode, maxSeconds: 60);
        var second = MatchSimulator.Play(seed, mode, maxSeconds: 60);
        Assert.Equal(first.Line, second.Line);
    }
}
