using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Core;

/// <summary>
/// Holds the match state and mode. Both change only through the listeners below and the pause;
/// the listeners write unconditionally, so a late event overrides an earlier end state.
/// </summary>
public sealed class GameStatManager : Singleton<GameStatManager>
{
    public MatchState matchState = MatchState.InMenu;
    public MatchMode matchMode = MatchMode.None;

    protected override void OnCreate()
    {
        var game = GameManager.Instance;
        game.PlayerLost.AddListener(OnPlayerLost);
        game.PlayerWon.AddListener(OnPlayerWon);
        game.TimeRanOut.AddListener(OnTimeUp);
        // Registered at creation, before the menu's own click handlers (added when it is first
        // active), so the mode is set by the time the menu starts the match.
        // A scene without a menu simply has no start buttons to listen to.
        var menu = Port<IStartButtons>.Find(Runtime);
        AddClick(menu?.SoloPlayButton, OnSoloChosen);
        AddClick(menu?.PlayButton, OnVersusChosen);
        GameEventManager.Instance.MatchStarted.AddListener(OnMatchStarted);
    }

    private static void AddClick(UIButton? button, Action listener)
    {
        if (button.IsPresent()) button.onClick.AddListener(listener);
    }

    public void OnMatchStarted() => matchState = MatchState.Playing;

    public void OnPlayerLost() => matchState = MatchState.Lost;

    public void OnPlayerWon() => matchState = MatchState.Won;

    public void OnTimeUp() => matchState = MatchState.TimeUp;

    public void OnSoloChosen() => matchMode = MatchMode.Solo;

    public void OnVersusChosen() => matchMode = MatchMode.Versus;

    /// <summary>The pause button's effect: everything that waits for Playing stands still.</summary>
    public void OnPaused() => matchState = MatchState.Paused;

    /// <summary>Back from the pause panel; any other state stays as it is.</summary>
    public void OnResumed()
    {
        if (matchState == MatchState.Paused) matchState = MatchState.Playing;
    }
}
