using System.Globalization;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;

namespace Piper.Game.UI;

/// <summary>The end of a match: the win, lose, time-up and solo panels with their boards, the win count and the advert pacing.</summary>
public sealed partial class UIManager
{
    /// <summary>Win board; the text of row i is the UIText on the first child of child i. At least eight rows.</summary>
    public GameObject? winRows;
    public UIText? winScoreText;

    /// <summary>Lose panel: the crowd that knocked the player out, and the reason line (which carries its own two texts).</summary>
    public UIText? killerNameText;
    public UIText? loseReasonText;

    public GameObject? timeUpRows;
    public UIText? soloCountText;

    /// <summary>Grants a spin of the prize wheel and starts the scene again.</summary>
    public UIButton? freeSpinButton;

    /// <summary>An interstitial is due once the advert timer's interval has passed since the last, or once this many games have been started since the counter was cleared.</summary>
    public const int InterstitialGames = 3;

    private bool winCounted;

    public void ShowWinPanel()
    {
        ShowOnly(winPanel, nameof(winPanel));
        PaceAdverts();
    }

    private void PaceAdverts()
    {
        var game = GameManager.Instance;
        var timer = AdsTimer.InstanceIn(Runtime);
        if (timer is not null && timer.elapsed >= timer.interval)
        {
            timer.elapsed = 0;
            game.SetGamesCount(0);
            RequestInterstitial();
            return;
        }
        if (game.GetGamesCount() < InterstitialGames) return;
        game.SetGamesCount(0);
        SaveManager.Write(SaveManager.Keys.CountGames, 0);
        RequestInterstitial();
    }

    // Without an ads facade in the scene there is simply no advert.
    private void RequestInterstitial() => Port<IInterstitialAds>.Find(Runtime)?.ShowInterstitial();

    public void FillWinBoard()
    {
        var rows = Require(winRows, nameof(winRows)).transform.Children;
        var saved = GameManager.Instance.savedLeaders;
        for (var i = 0; i < rows.Count; i++)
        {
            var text = RowText(rows[i]);
            if (text is null) continue;
            if (i == 0 && npcManager is not null && npcManager.Teams.Count > 0 && npcManager.Teams[0].IsPresent())
                (text.text, text.color) = (npcManager.Teams[0].teamName, npcManager.Teams[0].teamColor);
            else if (i is 1 or 2 && i - 1 < saved.Length)
                (text.text, text.color) = (saved[i - 1].saveName, saved[i - 1].saveColor);
            else
                (text.text, text.color) = (LocalizationBase.GetText("Dead") ?? "", DeadRowColor);
        }
    }

    /// <summary>
    /// Counts a won match once. The state holder sets Won on the same event, so the state alone
    /// would count nothing if its listener ran first; the flag counts once whichever runs first.
    /// </summary>
    public void CountWin()
    {
        if (winCounted) return;
        winCounted = true;
        GameStatManager.Instance.matchState = MatchState.Won;
        var game = GameManager.Instance;
        game.SetWinsCount(game.GetWinsCount() + 1);
    }

    public void ShowWinScore() =>
        Require(winScoreText, nameof(winScoreText)).text = LocalizationBase.GetText("Score") + PlayerCount().ToString(CultureInfo.InvariantCulture);

    public void FillLoseInfo()
    {
        var game = GameManager.Instance;
        var name = Require(killerNameText, nameof(killerNameText));
        if (game.killedByCar)
        {
            var reason = Require(loseReasonText, nameof(loseReasonText));
            var own = reason.gameObject.GetComponent<Localizations>();
            if (own is not null) own.Enabled = false;
            reason.text = LocalizationBase.GetText("CarDie") ?? "";
            (name.text, name.color) = ("", DeadRowColor);
            return;
        }
        var killer = game.playerKiller;
        if (killer.IsPresent()) (name.text, name.color) = (killer.teamName, killer.teamColor);
    }

    public void ShowLosePanel() => ShowOnly(losePanel, nameof(losePanel));

    public void FillTimeUpBoard()
    {
        var teams = npcManager?.RankTeams();
        var rows = Require(timeUpRows, nameof(timeUpRows)).transform.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            var text = RowText(rows[i]);
            if (text is null) continue;
            if (teams is not null && i < teams.Count && teams[i].IsPresent())
            {
                text.text = (i + 1).ToString(CultureInfo.InvariantCulture) + " - " + teams[i].teamName + " : " + teams[i].GetMemberCount().ToString(CultureInfo.InvariantCulture);
                text.color = teams[i].teamColor;
            }
            else (text.text, text.color) = (LocalizationBase.GetText("Dead") ?? "", DeadRowColor);
        }
    }

    public void ShowTimeUpPanel() => ShowOnly(timeUpPanel, nameof(timeUpPanel));

    public void ShowSoloResultPanel()
    {
        HideAllPanels();
        var panel = Require(soloResultPanel, nameof(soloResultPanel));
        panel.SetActive(true);
        ShowSoloCount();
        panel.GetComponent<Engine.Animation.Animator>()?.SetTrigger("Show");
    }

    private void ShowSoloCount()
    {
        var text = Require(soloCountText, nameof(soloCountText));
        text.text = PlayerCount().ToString(CultureInfo.InvariantCulture);
        if (GameManager.Instance.playerTeam.IsPresent()) text.color = GameManager.Instance.playerTeam.teamColor;
    }

    public void OnFreeSpinClicked()
    {
        GameManager.Instance.SetFreeSpin(1);
        Runtime.LoadScene(Runtime.SceneName ?? throw new InvalidOperationException("no scene is loaded"));
    }

    private static int PlayerCount() => GameManager.Instance.playerTeam.OrNull()?.GetMemberCount() ?? 0;

    /// <summary>The UIText on a board row's first child.</summary>
    private static UIText? RowText(Transform row) => row.ChildCount == 0 ? null : row.Children[0].gameObject.GetComponent<UIText>();
}
