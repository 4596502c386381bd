using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Profile;
using Piper.Game.UI;

namespace Piper.Game.Meta;

/// <summary>
/// The start screen's controller: the name field and the two start buttons. A click stores the
/// name as typed, decides which best score the match may raise and which panel ends it by
/// time, hands over to the HUD and deals the bots' skins.
/// </summary>
public sealed class Menu : Singleton<Menu>, IStartButtons
{
    public UIInputField? nameField;

    /// <summary>Starts a versus match.</summary>
    public UIButton? playButton;

    /// <summary>Starts a solo match.</summary>
    public UIButton? soloPlayButton;

    UIButton? IStartButtons.PlayButton => playButton;

    UIButton? IStartButtons.SoloPlayButton => soloPlayButton;

    protected override void OnStart()
    {
        if (nameField is not null)
        {
            nameField.text = DataContainer.Instance.GetPlayerName();
            nameField.caretPosition = nameField.text.Length;
            // Enter in the field starts a versus match, as the play button would.
            nameField.onSubmit.AddListener(() => playButton?.Click());
        }
        soloPlayButton?.onClick.AddListener(OnSoloPlayClicked);
        playButton?.onClick.AddListener(OnPlayClicked);
        playButton?.onClick.AddListener(() => GameManager.Instance.TimeRanOut.AddListener(UIManager.Instance.ShowTimeUpPanel));
        soloPlayButton?.onClick.AddListener(() => GameManager.Instance.TimeRanOut.AddListener(UIManager.Instance.ShowSoloResultPanel));
    }

    public void OnPlayClicked()
    {
        var game = GameManager.Instance;
        game.PlayerWon.AddListener(() => GameManager.Instance.SubmitBestScore(PlayerScore()));
        game.TimeRanOut.AddListener(() => GameManager.Instance.SubmitBestScore(PlayerScore()));
        StartCommon();
    }

    public void OnSoloPlayClicked()
    {
        var ui = UIManager.Instance;
        ui.peacetimeAnimator?.gameObject.SetActive(false);
        ui.timerAnimator?.gameObject.SetActive(true);
        GameManager.Instance.peacetimeActive = false;
        ui.leaderboard?.SetActive(false);
        var game = GameManager.Instance;
        game.PlayerWon.AddListener(() => GameManager.Instance.SubmitSoloBestScore(PlayerScore()));
        game.TimeRanOut.AddListener(() => GameManager.Instance.SubmitSoloBestScore(PlayerScore()));
        StartCommon();
    }

    private void StartCommon()
    {
        DataContainer.Instance.SetPlayerName(nameField?.text ?? DataContainer.Instance.GetPlayerName());
        UIManager.Instance.StartMatch();
        DataContainer.Instance.DealBotSkins();
    }

    /// <summary>Read when the match ends, not when the button is pressed.</summary>
    private static int PlayerScore() => GameManager.Instance.playerTeam.OrNull()?.GetMemberCount() ?? 0;
}
