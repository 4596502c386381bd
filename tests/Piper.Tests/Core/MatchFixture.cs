using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Core;
using Piper.Game.Meta;
using Piper.Game.Profile;
using Piper.Game.Scene;
using Piper.Game.UI;

namespace Piper.Tests.Core;

/// <summary>
/// The game's own scene on empty ground (no city, no bots unless asked for, no traffic), waiting
/// at the menu: the scene players run, with the managers at hand. One fixture is one launch of
/// the game; pass the same store to a second fixture to launch again. Without a store of the
/// test's own it is a returning player's, who gave the privacy consent at an earlier launch
/// and has had today's daily spin.
/// </summary>
internal sealed class MatchFixture
{
    public const string SceneName = GameScene.Name;

    public readonly Runtime rt;
    public readonly InMemorySettingsStore store;
    public readonly HeadlessDevice device;
    public readonly GameSetup setup;
    public DateTime now;

    /// <summary>Runs on the fresh managers once the scene is built, before any creation step.</summary>
    public Action<MatchFixture>? configure;

    public SaveManager save = null!;
    public UIManager ui = null!;
    public GameStatManager stats = null!;
    public GameEventManager events = null!;
    public GameManager game = null!;
    public DataContainer profile = null!;
    public Menu menu = null!;

    public MatchFixture(InMemorySettingsStore? store = null, DateTime? now = null, int botCount = 0)
    {
        this.now = now ?? new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Local);
        this.store = store ?? Scene.SceneFixture.Returning(this.now);
        device = new HeadlessDevice(clock: () => this.now);
        rt = new Runtime(seed: 7, device: device) { Settings = this.store };
        setup = new GameSetup { city = false, startMode = MatchMode.None };
        setup.tuning.botCount = botCount;
        setup.tuning.matchMinutes = 2;
        setup.tuning.matchSeconds = 0;
        setup.tuning.peacetimeSeconds = 10;
        rt.RegisterScene(GameScene.Name, r =>
        {
            GameScene.Build(r, setup);
            Find();
            configure?.Invoke(this);
        });
    }

    /// <summary>Loads the scene and steps one frame, so every first-active step has run.</summary>
    public MatchFixture Launch()
    {
        rt.LoadScene(GameScene.Name);
        Step();
        return this;
    }

    public void Step(int frames = 1, float dt = 1 / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            rt.Step(dt);
            rt.Input.EndFrame();
        }
    }

    /// <summary>
    /// Starts the match with its start button and hands over as the HUD does once the loading bar
    /// is full (HUD up, match started), without waiting for the bar or placing the teams.
    /// </summary>
    public void StartMatch(MatchMode mode = MatchMode.Versus)
    {
        rt.MakeCurrent();
        (mode == MatchMode.Solo ? menu.soloPlayButton! : menu.playButton!).Click();
        ui.hudPanel!.SetActive(true);
        events.MatchStarted.Invoke();
    }

    private T One<T>() where T : class => rt.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name}");

    private void Find()
    {
        // The newest: a reload's own copy, not the one kept through loads.
        save = rt.FindObjectsOfType<SaveManager>(includeInactive: true)[^1];
        ui = One<UIManager>();
        stats = One<GameStatManager>();
        events = One<GameEventManager>();
        game = One<GameManager>();
        profile = One<DataContainer>();
        menu = One<Menu>();
    }
}
