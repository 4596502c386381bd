using Piper.Game.Core;
using Piper.Game.Scene;
using Xunit.Abstractions;

namespace Piper.Tests.Scene;

public class SimulationTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch_one_match()
    {
        var w = new StringWriter();
        MatchSimulator.Run(10, 1, MatchMode.Versus, null, w);
        output.WriteLine(w.ToString());
        w = new StringWriter();
        MatchSimulator.Run(3, 1, MatchMode.Solo, null, w);
        output.WriteLine(w.ToString());
    }
}
