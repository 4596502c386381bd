using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Scene;

namespace Piper.Tests.Scene;

/// <summary>
/// The real game scene, headless, stepped at a fixed 60 frames a second. Without a store of the
/// test's own it is a returning player's (see <see cref="Returning"/>).
/// </summary>
internal sealed class SceneFixture
{
    public readonly Runtime rt;
    public readonly InMemorySettingsStore store;
    public readonly HeadlessDevice device;

    public SceneFixture(int seed = 1, GameSetup? setup = null, InMemorySettingsStore? store = null, DateTime? now = null)
    {
        device = now is { } day ? new HeadlessDevice(clock: () => day) : new HeadlessDevice();
        this.store = store ?? Returning(device.LocalNow);
        rt = new Runtime(seed, device) { Settings = this.store };
        GameScene.Register(rt, setup ?? new GameSetup());
        rt.LoadScene(GameScene.Name);
    }

    /// <summary>
    /// A store of a player who accepted the privacy consent at an earlier launch and has had
    /// today's daily spin, so the start screen is what comes up.
    /// </summary>
    public static InMemorySettingsStore Returning(DateTime today)
    {
        var store = new InMemorySettingsStore();
        store.SetInt("PrivacyPolicyOnStart", 1);
        store.SetInt("SaveDay", today.Day);
        return store;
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
