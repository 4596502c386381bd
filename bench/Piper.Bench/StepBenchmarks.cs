using BenchmarkDotNet.Attributes;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Bench;

/// <summary>
/// The whole game step of the scale scene (×1, ×10, ×100 the versus match, in the city, the
/// autopilot steering the player): each iteration is a fresh match, 5 game seconds in, stepped
/// for 5 more seconds at 60 frames a second. One operation is one frame's step. With
/// <see cref="searchAhead"/> off no search is begun between frames, for the side by side.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private const int Frames = 300;

    [Params(1, 10, 100)]
    public int scale;

    [Params(true, false)]
    public bool searchAhead;

    private Runtime rt = null!;
    private Autopilot autopilot = null!;

    [IterationSetup]
    public void Build()
    {
        // A returning player: without the consent given the start screen waits for it, and the
        // match the step is meant to measure never starts.
        (rt, autopilot) = MatchSimulator.Start(3, new GameSetup { scale = scale, startMode = MatchMode.Versus, searchAhead = searchAhead });
        for (var i = 0; i < Frames; i++) Step();
        if (GameStatManager.InstanceIn(rt).matchState != MatchState.Playing)
            throw new InvalidOperationException("the match is not being played: the step would measure the start screen");
    }

    [Benchmark]
    [InvocationCount(Frames)]
    public void Step() => MatchSimulator.Drive(rt, autopilot);
}
