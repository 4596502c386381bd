using Piper.Desktop.Host;
using Piper.Engine.Services;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Tests.Desktop;

public class WarmUpTests
{
    // A measured headless match is timed by the wall clock: the throwaway match before it reads
    // the clock it is given, so what reads it is compiled before the first measured step.
    [Fact]
    public void The_warm_up_match_is_timed_by_the_clock_it_is_given()
    {
        var looks = 0;
        WarmUp.Run(new GameSetup { startMode = MatchMode.Versus }, () => ++looks * 1e-6);
        Assert.True(looks > 1000, $"the clock was read {looks} times");
    }

    // The banner takes another way when there are no adverts or they fail; the warm-up must go
    // the real match's way, or that way is compiled in one of the real match's frames.
    [Theory]
    [InlineData(AdsMode.On, AdFault.None)]
    [InlineData(AdsMode.Off, AdFault.None)]
    [InlineData(AdsMode.On, AdFault.NeverReady)]
    public void The_warm_up_match_has_the_real_one_s_adverts_and_draws_nothing(AdsMode ads, AdFault fault)
    {
        var real = GameHost.SetupFrom(CommandLine.Parse(["--start", "solo"]).Options!);
        real.ads = ads;
        real.adFault = fault;
        var warmUp = WarmUp.SetupLike(real);
        Assert.Equal((ads, fault, false), (warmUp.ads, warmUp.adFault, warmUp.art));
    }

    // What a match meets only now and then is compiled up front: every method of the game's own
    // code that has a body, without one the pass cannot compile stopping it.
    [Fact]
    public void The_rest_of_the_game_s_code_is_compiled_without_a_failure()
    {
        var methods = typeof(Piper.Engine.Core.Runtime).Assembly.GetTypes().Concat(typeof(GameSetup).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .Sum(t => t.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null));
        Assert.True(WarmUp.CompileTheRest() > methods, "constructors and every method with a body");
    }
}
