using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

/// <summary>The real game scene, headless, stepped at a fixed 60 frames a second.</summary>
internal sealed class SceneFixture
{
    public readonly Runtime rt;
    public readonly InMemorySettingsStore store;
    public readonly HeadlessDevice device;

    public SceneFixture(int seed = 1, GameSetup? setup = null, InMemorySettingsStore? store = null, DateTime? now = null)
    {
        this.store = store ?? new InMemorySettingsStore();
        device = now is { } day ? new HeadlessDevice(clock: () => day) : new HeadlessDevice();
        rt = new Runtime(seed, device) { Settings = this.store };
        GameScene.Register(rt, setup ?? new GameSetup());
        rt.LoadScene(GameScene.Name);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            rt.Step(1 / 60f);
            rt.Input.EndFrame();
        }
    }
}
