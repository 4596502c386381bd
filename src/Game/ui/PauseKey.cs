using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Game.Core;

namespace Piper.Game.UI;

/// <summary>
/// Esc or P pauses the match and resumes it: the keyboard's way to the pause button. A window
/// that loses the focus or is minimised pauses a running match, as a phone does when it rings.
/// </summary>
public sealed class PauseKey : Component
{
    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.WindowFocused && GameStatManager.Instance.matchState == MatchState.Playing)
        {
            UIManager.Instance.OnPauseClicked();
            return;
        }
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.P)) return;
        if (UIManager.Instance.OverlayOpen) return; // Esc closes the panel on top instead
        var state = GameStatManager.Instance.matchState;
        if (state == MatchState.Playing) UIManager.Instance.OnPauseClicked();
        else if (state == MatchState.Paused) UIManager.Instance.ResumeFromPause();
    }
}
