using System.Globalization;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;

namespace Piper.Game.UI;

/// <summary>
/// Controller of every screen panel of the scene: the panel switch, the match clock and the
/// peacetime banner here; the HUD, the end panels and the menu side in the other parts of the class.
/// </summary>
public sealed partial class UIManager : Singleton<UIManager>, IMatchHud
{
    public GameObject? soloResultPanel;
    public GameObject? winPanel;
    public GameObject? losePanel;
    public GameObject? timeUpPanel;
    public GameObject? menuPanel;
    public GameObject? hudPanel;
    public GameObject? pausePanel;

    /// <summary>Panels that sit over everything else (settings, the question before quitting); Esc closes them first.</summary>
    public readonly List<GameObject> overlays = new();

    public bool OverlayOpen => overlays.Any(o => o.IsPresent() && o.ActiveSelf);

    /// <summary>Prize wheel panel; its Animator gets the trigger "Show".</summary>
    public GameObject? wheelPanel;

    /// <summary>The skin carousel; opened from the start screen, closed by its select and back buttons.</summary>
    public GameObject? skinsPanel;

    public GameObject? skinsButton;

    /// <summary>Opens the prize wheel; hidden once every skin is unlocked.</summary>
    public GameObject? wheelButton;

    /// <summary>Shown after every third counted win; not one of the switched panels.</summary>
    public GameObject? ratePanel;

    /// <summary>No reaction of its own; whatever the scene gives it.</summary>
    public UIButton? spareButton;

    /// <summary>The match clock, "mm:ss".</summary>
    public UIText? timerText;

    /// <summary>On the clock panel: trigger "ShowTimer", bool "Show" (the last 20 seconds).</summary>
    public Animator? timerAnimator;

    /// <summary>On the peacetime banner: bool "Hide".</summary>
    public Animator? peacetimeAnimator;

    public UIText? peacetimeText;

    public static readonly Color4 LastSecondsColor = new(1, 0, 0, 1);

    protected override void OnCreate()
    {
        npcManager = Runtime.FindObjectOfType<Crowd.NPCManager>(includeInactive: true);
        var game = GameManager.Instance;
        game.PlayerLost.AddListener(FillLoseInfo);
        game.PlayerLost.AddListener(ShowLosePanel);
        game.PlayerWon.AddListener(ShowWinPanel);
        game.PlayerWon.AddListener(FillWinBoard);
        game.PlayerWon.AddListener(CountWin);
        if (killMessageAnimator.IsPresent())
            killerText = killMessageAnimator.transform.Find("Text")?.gameObject.GetComponent<UIText>();
        game.TimeRanOut.AddListener(FillTimeUpBoard);
        game.PlayerWon.AddListener(ShowWinScore);
        WireButtons();
    }

    private void WireButtons()
    {
        linkButton1?.onClick.AddListener(OpenLink1);
        linkButton2?.onClick.AddListener(OpenLink2);
        wheelButton?.GetComponent<UIButton>()?.onClick.AddListener(OpenWheelPanel);
        skinsButton?.GetComponent<UIButton>()?.onClick.AddListener(OpenSkinsPanel);
        freeSpinButton?.onClick.AddListener(OnFreeSpinClicked);
        pauseButton?.onClick.AddListener(OnPauseClicked);
    }

    protected override void OnStart()
    {
        // The scene opens on the start screen: show it properly, with the worn skin's model and picture.
        if (menuPanel.IsPresent() && menuPanel.ActiveSelf) ShowMenuPanel();
        Repeat(RefreshLeaderboard, 0.05f, 0.1f);
        ShowBestScore();
        StartSequence(BestScoreCycle());
    }

    /// <summary>Deactivates the nine switched panels (those the scene has), in a fixed order.</summary>
    public void HideAllPanels()
    {
        foreach (var panel in new[] { soloResultPanel, winPanel, losePanel, timeUpPanel, menuPanel, hudPanel, pausePanel, wheelPanel, skinsPanel })
            if (panel.IsPresent()) panel.SetActive(false);
    }

    /// <summary>Hides every switched panel, shows this one and plays its entrance.</summary>
    private void ShowOnly(GameObject? panel, string field)
    {
        HideAllPanels();
        var p = Require(panel, field);
        p.SetActive(true);
        p.GetComponent<Animator>()?.SetTrigger("Show");
    }

    public void OpenWheelPanel() => ShowOnly(wheelPanel, nameof(wheelPanel));

    public void OpenSkinsPanel() => ShowOnly(skinsPanel, nameof(skinsPanel));

    /// <summary>Stays up until the rate prompt on it closes it.</summary>
    public void ShowRatePanel()
    {
        HideAllPanels();
        Require(ratePanel, nameof(ratePanel)).SetActive(true);
    }

    /// <summary>Writes the clock and, once per match, turns it red in the last 20 seconds.</summary>
    public void UpdateTimerText()
    {
        var game = GameManager.Instance;
        var text = Require(timerText, nameof(timerText));
        text.text = ClockText(game.minutesLeft, game.secondsLeft);
        var animator = Require(timerAnimator, nameof(timerAnimator));
        if (game.minutesLeft <= 0 && game.secondsLeft <= 20 && !animator.GetBool("Show"))
        {
            text.color = LastSecondsColor;
            animator.SetBool("Show", true);
        }
    }

    /// <summary>Counts peacetime down on the banner, or ends it once it has run out.</summary>
    public void UpdatePeacetime()
    {
        var game = GameManager.Instance;
        if (!game.peacetimeActive || GameStatManager.Instance.matchMode == MatchMode.Solo) return;
        if (game.peacetimeLeft <= 0)
        {
            var banner = Require(peacetimeAnimator, nameof(peacetimeAnimator));
            if (!banner.GetBool("Hide")) banner.SetBool("Hide", true);
            var clock = Require(timerAnimator, nameof(timerAnimator));
            clock.gameObject.SetActive(true);
            clock.SetTrigger("ShowTimer");
            game.peacetimeActive = false;
            return;
        }
        Require(peacetimeText, nameof(peacetimeText)).text = PeacetimeText(LocalizationBase.GetText("Peacetime"), (int)game.peacetimeLeft);
    }

    // The clock and the banner are written every frame but change once a second: the text is
    // built only when what it shows changes, so a frame of the match makes no garbage.
    private (int minutes, int seconds, string? text) clockShown;
    private (string? label, int seconds, string? text) peacetimeShown;

    private string ClockText(float minutes, float seconds)
    {
        var (m, s) = (Math.Max(0, (int)minutes), Math.Max(0, (int)seconds));
        if (clockShown.text is null || clockShown.minutes != m || clockShown.seconds != s)
            clockShown = (m, s, TwoDigits(minutes) + ":" + TwoDigits(seconds));
        return clockShown.text;
    }

    private string PeacetimeText(string? label, int seconds)
    {
        if (peacetimeShown.text is null || peacetimeShown.seconds != seconds || !ReferenceEquals(peacetimeShown.label, label))
            peacetimeShown = (label, seconds, label + "\n" + seconds.ToString(CultureInfo.InvariantCulture));
        return peacetimeShown.text;
    }

    public void HideWheelButton()
    {
        if (wheelButton.IsPresent()) wheelButton.SetActive(false);
    }

    /// <summary>Truncated, at least two digits; a value that overshot below zero reads 00.</summary>
    private static string TwoDigits(float value)
    {
        var n = Math.Max(0, (int)value);
        return n < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
    }

    private static T Require<T>(T? reference, string field) where T : SceneEntity =>
        reference.IsPresent() ? reference : throw new InvalidOperationException($"UIManager.{field} is not set in the scene");
}
