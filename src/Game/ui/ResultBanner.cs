using System.Globalization;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;

namespace Piper.Game.UI;

/// <summary>
/// Says how the match ended — won, knocked out (by whom) or time up, with the score — and offers
/// a new match. A plain stand-in until the full end screens with their boards exist.
/// </summary>
public sealed class ResultBanner : Component
{
    public GameObject? panel;
    public UIText? title;
    public UIText? detail;
    public UIButton? againButton;

    /// <summary>Scene loaded by the button.</summary>
    public string sceneName = "";

    public static readonly Color4 WinColor = Color4.FromBytes(255, 206, 60);
    public static readonly Color4 LoseColor = Color4.FromBytes(255, 110, 90);

    protected override void OnCreate()
    {
        var game = GameManager.Instance;
        game.PlayerWon.AddListener(OnWon);
        game.PlayerLost.AddListener(OnLost);
        game.TimeRanOut.AddListener(OnTimeUp);
        againButton?.onClick.AddListener(() => Runtime.LoadScene(sceneName));
        panel?.SetActive(false);
    }

    private static int Score() => GameManager.Instance.playerTeam.OrNull()?.GetMemberCount() ?? 0;

    private static string ScoreLine() =>
        (LocalizationBase.GetText("Score") ?? "") + Score().ToString(CultureInfo.InvariantCulture);

    private void OnWon() => Show("You won!", WinColor, ScoreLine());

    private void OnLost()
    {
        var game = GameManager.Instance;
        var by = game.killedByCar ? LocalizationBase.GetText("CarDie") ?? "" : game.playerKiller.IsPresent() ? "Knocked out by " + game.playerKiller.teamName : "";
        Show("Knocked out", LoseColor, by);
    }

    private void OnTimeUp() => Show("Time's up!", Ink, ScoreLine());

    private static readonly Color4 Ink = Color4.White;

    private void Show(string heading, Color4 color, string line)
    {
        if (panel is null) return;
        panel.SetActive(true);
        if (title is not null)
        {
            title.text = heading;
            title.color = color;
        }
        if (detail is not null) detail.text = line;
    }
}
