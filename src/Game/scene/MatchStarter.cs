using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Meta;

namespace Piper.Game.Scene;

/// <summary>
/// Presses a start button on the first frame, the way a player would on the main menu; it
/// stands in for the menu screen until that exists.
/// </summary>
public sealed class MatchStarter : Component
{
    public MatchMode mode = MatchMode.Versus;

    /// <summary>People handed straight to the player's crowd, for measuring big crowds.</summary>
    public int debugCrowd;

    private bool pressed;

    protected override void OnFrame()
    {
        if (pressed) return;
        pressed = true;
        var menu = Menu.Instance;
        var button = mode == MatchMode.Solo ? menu.soloPlayButton : menu.playButton;
        button?.Click();
        var manager = Runtime.FindObjectOfType<NPCManager>();
        var player = GameManager.Instance.playerTeam;
        if (manager is not null && player.IsPresent())
            for (var i = 0; i < debugCrowd; i++) manager.GiveMemberTo(player.gameObject);
    }
}
