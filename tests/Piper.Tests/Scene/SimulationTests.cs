using System.Globalization;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

public class SimulationTests
{
    [Theory]
    [InlineData(3, MatchMode.Versus)]
    [InlineData(4, MatchMode.Solo)]
    public void The_same_seed_plays_the_same_match(int seed, MatchMode mode)
    {
        MatchFingerprint.AssertAlike(
            every => MatchSimulator.Play(seed, mode, maxSeconds: 60, everyFrame: every),
            every => MatchSimulator.Play(seed, mode, maxSeconds: 60, everyFrame: every));
    }

    // A wave's spawn points are those some leader stands near, so a leader walking across that
    // reach in the frames before the wave changed every draw it made; guessed from where the
    // leaders walk to, a wave of these 100 s of solo is missed now and then at most.
    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public void Waves_are_foreseen_from_where_the_leaders_walk_to(int seed)
    {
        (int foreseen, int right) guesses = default;
        MatchSimulator.Play(seed, MatchMode.Solo, maxSeconds: 100, everyFrame: rt => guesses = rt.FindObjectOfType<NPCManager>()!.SpawnGuesses);
        Assert.True(guesses.foreseen >= 100 && guesses.right >= guesses.foreseen - 2, $"{guesses.right} of {guesses.foreseen} waves foreseen right");
    }

    // The warm-up's lost match loses the way play does: in versus a bot's crowd takes the
    // leader, in solo a car; and soon after play begins, so the warm-up stays short.
    [Theory]
    [InlineData(MatchMode.Versus, true)]
    [InlineData(MatchMode.Solo, false)]
    public void A_loss_played_for_the_warm_up_is_lost_to_the_match_s_own_killer(MatchMode mode, bool toABot)
    {
        Team? killer = null;
        var result = MatchSimulator.PlayLoss(5, mode, everyFrame: rt => killer ??= GameManager.InstanceIn(rt).playerKiller as Team);
        Assert.Equal(MatchState.Lost, result.result);
        Assert.InRange(result.length, MatchSimulator.LossAfterSeconds, MatchSimulator.LossAfterSeconds + 1);
        Assert.Equal(toABot, killer is { isBot: true });
    }

    // The window's scene searches nothing ahead, the headless one does, guessing what each wave
    // of spawning will send its people on, by counts of cells or, as a headless run timed by the
    // wall clock does, until its step has run long enough (here a clock that moves on a
    // microsecond at every look); they play the same match.
    [Theory]
    [InlineData(6, MatchMode.Versus, false)]
    [InlineData(7, MatchMode.Solo, false)]
    [InlineData(6, MatchMode.Versus, true)]
    [InlineData(7, MatchMode.Solo, true)]
    public void Searches_begun_ahead_change_nothing_in_a_match(int seed, MatchMode mode, bool clocked)
    {
        static long Taken(Runtime rt) => ((GridNavSurface)NavAgent.Surface(rt)!).SearchesTakenOver;
        static (int foreseen, int right) Guesses(Runtime rt) => rt.FindObjectOfType<NPCManager>()!.SpawnGuesses;
        long taken = 0, takenInWindow = 0;
        (int foreseen, int right) guesses = default, guessesInWindow = default;
        MatchFingerprint.AssertAlike(
            every => MatchSimulator.Play(seed, mode, maxSeconds: 40, everyFrame: rt =>
            {
                if (clocked && rt.StepClock is null)
                {
                    double now = 0;
                    rt.StepClock = () => now += 1e-6;
                }
                every(rt);
                taken = Taken(rt);
                guesses = Guesses(rt);
            }),
            every => MatchSimulator.Play(seed, mode, GameHost.SetupFrom(CommandLine.Parse(["--start", mode == MatchMode.Solo ? "solo" : "versus"]).Options!), maxSeconds: 40, everyFrame: rt =>
            {
                every(rt);
                takenInWindow = Taken(rt);
                guessesInWindow = Guesses(rt);
            }));
        Assert.True(taken > 50, $"only {taken} searches were begun ahead");
        // A car choosing its way or a neutral arriving that the guess missed spoils a wave now and then, no more.
        Assert.True(guesses.foreseen >= 50 && guesses.right >= guesses.foreseen * 9 / 10, $"{guesses.right} of {guesses.foreseen} waves foreseen right");
        Assert.Equal(0, takenInWindow);
        Assert.Equal(0, guessesInWindow.foreseen);
    }

    [Fact]
    public void Simulator_lines_come_in_seed_order_however_many_matches_run_at_once()
    {
        static string Run(int threads)
        {
            var output = new StringWriter();
            SimulationRun.Run(3, 21, seed => MatchSimulator.Play(seed, MatchMode.Versus, maxSeconds: 30), output, TextWriter.Null, threads);
            return output.ToString();
        }
        var alone = Run(1);
        Assert.Equal(alone, Run(3));
        var seeds = alone.Split('\n').Where(l => l.StartsWith("seed ")).Select(l => int.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture));
        Assert.Equal(new[] { 21, 22, 23 }, seeds);
    }
}
