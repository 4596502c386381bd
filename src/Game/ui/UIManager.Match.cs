using System.Collections;
using System.Globalization;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Localization;
using Piper.Game.World;

namespace Piper.Game.UI;

/// <summary>The in-match HUD: the start of the match, kill messages, the live leaderboard and pause.</summary>
public sealed partial class UIManager
{
    /// <summary>Kill message strip; bool "Show". Its child "Text" holds the killer line.</summary>
    public Animator? killMessageAnimator;
    public UIText? victimText;
    public GameObject? loadingPanel;
    public UIImage? loadingBar;

    /// <summary>Live leaderboard; the text of row i is the UIText on the first child of child i.</summary>
    public GameObject? leaderboard;
    public UIButton? pauseButton;

    private UIText? killerText;
    private NPCManager? npcManager;

    public static readonly Color4 DeadRowColor = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Loading bar fill per second of game time.</summary>
    public const float LoadingRate = 0.3f;

    public void StartMatch()
    {
        HideAllPanels();
        BeginMatch();
    }

    private void BeginMatch()
    {
        if (GameStatManager.Instance.matchMode != MatchMode.Solo) StartSequence(LoadingSequence());
        else FinishLoading();
    }

    private IEnumerator LoadingSequence()
    {
        loadingPanel?.SetActive(true);
        var bar = Require(loadingBar, nameof(loadingBar));
        bar.fillAmount = 0;
        while (bar.fillAmount < 1)
        {
            yield return Wait.EndOfFrame;
            bar.fillAmount = Math.Min(1f, bar.fillAmount + Time.DeltaTime * LoadingRate);
        }
        FinishLoading();
    }

    private void FinishLoading()
    {
        hudPanel?.SetActive(true);
        GameEventManager.Instance.MatchStarted.Invoke();
        loadingPanel?.SetActive(false);
        npcManager?.PlaceTeamsAtStart();
        HideSkinModels();
    }

    public void ShowKillMessage(string killerName, string victimName, Color4 victimColor)
    {
        Instruments.RunAfter(HideKillMessage, 2f);
        if (killerText is not null) killerText.text = killerName + LocalizationBase.GetText("Kill");
        if (victimText is not null)
        {
            victimText.text = victimName;
            victimText.color = victimColor;
        }
        killMessageAnimator?.SetBool("Show", true);
    }

    private void HideKillMessage()
    {
        if (killMessageAnimator.IsPresent()) killMessageAnimator.SetBool("Show", false);
    }

    public void OnPauseClicked()
    {
        GameStatManager.Instance.OnPaused();
        ShowOnly(pausePanel, nameof(pausePanel));
    }

    /// <summary>Back to the match from the pause panel.</summary>
    public void ResumeFromPause()
    {
        if (GameStatManager.Instance.matchState != MatchState.Paused) return;
        pausePanel?.SetActive(false);
        hudPanel?.SetActive(true);
        GameStatManager.Instance.OnResumed();
    }

    public void RefreshLeaderboard()
    {
        if (npcManager is null) return;
        var teams = npcManager.RankTeams();
        if (leaderboard.IsAbsent()) return;
        var rows = leaderboard.transform.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.ChildCount == 0) continue;
            var text = row.Children[0].gameObject.GetComponent<UIText>();
            if (text is null) continue;
            if (i < teams.Count && teams[i].IsPresent())
            {
                text.text = RowText(i, teams[i].GetMemberCount(), teams[i].teamName);
                text.color = teams[i].teamColor;
            }
            else
            {
                text.text = RowText(i, -1, LocalizationBase.GetText("Dead"));
                text.color = DeadRowColor;
            }
        }
    }

    // The rows' texts as last written, ten times a second: most refreshes show the same counts
    // and names, and building the strings anew was the HUD's whole garbage.
    private readonly List<(int count, string? name, string text)> rowTexts = new();

    /// <summary>" count name", or " name" for a count below zero (a dead row).</summary>
    private string RowText(int row, int count, string? name)
    {
        while (rowTexts.Count <= row) rowTexts.Add((0, null, ""));
        var (shownCount, shownName, shown) = rowTexts[row];
        if (shownName is not null && shownCount == count && ReferenceEquals(shownName, name)) return shown;
        var text = count < 0 ? " " + name : " " + count.ToString(CultureInfo.InvariantCulture) + " " + name;
        rowTexts[row] = (count, name, text);
        return text;
    }
}
