using Piper.Desktop.Host;
using Piper.Game.Core;

namespace Piper.Tests.Desktop;

public class WarmUpTests
{
    // A measured headless match is timed by the wall clock: the throwaway match before it reads
    // the clock it is given, so what reads it is compiled before the first measured step.
    [Fact]
    public void The_warm_up_match_is_timed_by_the_clock_it_is_given()
    {
        var looks = 0;
        WarmUp.Run(MatchMode.Versus, () => ++looks * 1e-6);
        Assert.True(looks > 1000, $"the clock was read {looks} times");
    }
}
