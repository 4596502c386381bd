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
/// for 5 more seconds at 60 frames a second. One operation is one frame's step.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private const int Frames = 300;

    [Params(1, 10, 100)]
    public int scale;

    private Runtime rt = null!;
    private Autopilot autopilot = null!;

    [IterationSetup]
    public void Build()
    {
        // A returning player: without the consent given the start screen waits for it, and the
        // match the step is meant to measure never starts.
        var device = new HeadlessDevice();
        var store = new InMemorySettingsStore();
        store.SetInt(SaveManager.Keys.PrivacyPolicyOnStart, 1);
        store.SetInt(SaveManager.Keys.SaveDay, device.LocalNow.Day);
        rt = new Runtime(3, device) { Settings = store };
        GameScene.Register(rt, new GameSetup { scale = scale, startMode = MatchMode.Versus });
        rt.LoadScene(GameScene.Name);
        var surface = NavAgent.Surface(rt) as GridNavSurface;
        autopilot = new Autopilot(rt, surface is null ? null : surface.NextStep);
        for (var i = 0; i < Frames; i++) Step();
        if (GameStatManager.InstanceIn(rt).matchState != MatchState.Playing)
            throw new InvalidOperationException("the match is not being played: the step would measure the start screen");
    }

    [Benchmark]
    [InvocationCount(Frames)]
    public void Step()
    {
        autopilot.Drive();
        rt.Step(1 / 60f);
        rt.Input.EndFrame();
    }
}
