using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Meta;
using Piper.Game.Profile;
using Piper.Game.UI;

namespace Piper.Tests.Core;

/// <summary>
/// A small match scene: the managers of the match core, a HUD with the panels and clock they
/// call, and the two start buttons. One fixture is one launch of the game; pass the same store
/// to a second fixture to launch again.
/// </summary>
internal sealed class MatchFixture
{
    public const string SceneName = "match";

    public readonly Runtime rt;
    public readonly InMemorySettingsStore store;
    public readonly HeadlessDevice device;
    public DateTime now;

    /// <summary>Runs on the fresh managers while the scene is built, before any creation step.</summary>
    public Action<MatchFixture>? configure;

    public SaveManager save = null!;
    public UIManager ui = null!;
    public GameStatManager stats = null!;
    public GameEventManager events = null!;
    public GameManager game = null!;
    public DataContainer profile = null!;
    public Menu menu = null!;

    public MatchFixture(InMemorySettingsStore? store = null, DateTime? now = null)
    {
        this.store = store ?? new InMemorySettingsStore();
        this.now = now ?? new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Local);
        device = new HeadlessDevice(clock: () => this.now);
        rt = new Runtime(seed: 7, device: device) { Settings = this.store };
        rt.RegisterScene(SceneName, _ => Build());
    }

    /// <summary>Loads the scene and steps one frame, so every first-active step has run.</summary>
    public MatchFixture Launch()
    {
        rt.LoadScene(SceneName);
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

    /// <summary>Starts the match the way the HUD's start sequence does.</summary>
    public void StartMatch(MatchMode mode = MatchMode.Versus)
    {
        rt.MakeCurrent();
        (mode == MatchMode.Solo ? menu.soloPlayButton! : menu.playButton!).Click();
        events.MatchStarted.Invoke();
    }

    private void Build()
    {
        save = new GameObject(rt, "SaveManager").AddComponent<SaveManager>();
        ui = BuildHud();
        stats = new GameObject(rt, "GameStatManager").AddComponent<GameStatManager>();
        events = new GameObject(rt, "GameEventManager").AddComponent<GameEventManager>();
        game = new GameObject(rt, "GameManager").AddComponent<GameManager>();
        profile = new GameObject(rt, "DataContainer").AddComponent<DataContainer>();
        menu = new GameObject(rt, "Menu").AddComponent<Menu>();
        menu.playButton = new GameObject(rt, "PlayButton", menu.gameObject).AddComponent<UIButton>();
        menu.soloPlayButton = new GameObject(rt, "SoloPlayButton", menu.gameObject).AddComponent<UIButton>();
        game.minutesLeft = 2;
        game.secondsLeft = 0;
        game.peacetimeLeft = 10;
        configure?.Invoke(this);
    }

    private UIManager BuildHud()
    {
        var canvas = new GameObject(rt, "Canvas");
        var hud = canvas.AddComponent<UIManager>();
        GameObject Panel(string name)
        {
            var p = new GameObject(rt, name, canvas);
            p.AddComponent<Animator>();
            return p;
        }
        hud.soloResultPanel = Panel("SoloResultPanel");
        hud.winPanel = Panel("WinPanel");
        hud.losePanel = Panel("LosePanel");
        hud.timeUpPanel = Panel("TimeUpPanel");
        hud.menuPanel = Panel("MenuPanel");
        hud.hudPanel = Panel("HudPanel");
        hud.pausePanel = Panel("PausePanel");
        hud.wheelPanel = Panel("WheelPanel");
        hud.ratePanel = new GameObject(rt, "RatePanel", canvas);
        hud.wheelButton = new GameObject(rt, "WheelButton", hud.menuPanel);
        foreach (var p in new[] { hud.soloResultPanel, hud.winPanel, hud.losePanel, hud.timeUpPanel, hud.hudPanel, hud.pausePanel, hud.wheelPanel, hud.ratePanel })
            p.SetActive(false);

        hud.loadingPanel = new GameObject(rt, "LoadingPanel", canvas);
        hud.loadingBar = new GameObject(rt, "LoadingBar", hud.loadingPanel).AddComponent<UIImage>();
        hud.loadingPanel.SetActive(false);

        var clock = new GameObject(rt, "TimerPanel", hud.hudPanel);
        hud.timerAnimator = clock.AddComponent<Animator>();
        hud.timerText = new GameObject(rt, "TimerText", clock).AddComponent<UIText>();
        clock.SetActive(false);
        var banner = new GameObject(rt, "PeacetimePanel", hud.hudPanel);
        hud.peacetimeAnimator = banner.AddComponent<Animator>();
        hud.peacetimeText = new GameObject(rt, "PeacetimeText", banner).AddComponent<UIText>();
        return hud;
    }
}
