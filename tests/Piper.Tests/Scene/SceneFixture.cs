using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

/// <summary>The real game scene, headless, stepped at a fixed 60 frames a second.</summary>
internal sealed class SceneFixture
{
    public readonly Runtime rt;
    public readonly InMemorySettingsStore store = new();
    public readonly HeadlessDevice device = new();

    public SceneFixture(int seed = 1, GameSetup? setup = null)
    {
        rt = new Runtime(seed, device) { Settings = store };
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
