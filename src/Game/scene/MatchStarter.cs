using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Meta;
using Piper.Game.Services;

namespace Piper.Game.Scene;

/// <summary>
/// Presses a start button as soon as the start screen shows it, the way a player would; it
/// stands in for the player at the menu until the menu screen is complete. A panel over the
/// menu (a spin that is due) is left to the player: the match starts once it is closed.
/// </summary>
public sealed class MatchStarter : Component
{
    public MatchMode mode = MatchMode.Versus;

    /// <summary>People handed straight to the player's crowd, for measuring big crowds.</summary>
    public int debugCrowd;

    /// <summary>Members every team is handed at the start of the scale scene.</summary>
    public int scaleMembers;

    /// <summary>People set down inside the camera's view at the start, for measuring the renderer.</summary>
    public int crowdInView;

    private bool crowdPlaced;

    private bool pressed;

    protected override void OnFrame()
    {
        if (pressed)
        {
            // Once the match is played the teams stand on their start spots and the camera heads there.
            if (crowdInView > 0 && !crowdPlaced && GameStatManager.Instance.matchState == MatchState.Playing)
            {
                crowdPlaced = true;
                CrowdInView.Place(Runtime, crowdInView);
            }
            return;
        }
        // The privacy consent is the player's to give; the match waits for it.
        if (Runtime.FindObjectOfType<PrivacyPolicyOnStart>() is not null) return;
        var menu = Menu.Instance;
        var button = mode == MatchMode.Solo ? menu.soloPlayButton : menu.playButton;
        if (button is null || !button.gameObject.ActiveInHierarchy) return;
        pressed = true;
        button.Click();
        var manager = Runtime.FindObjectOfType<NPCManager>();
        var player = GameManager.Instance.playerTeam;
        if (manager is not null && player.IsPresent())
            for (var i = 0; i < debugCrowd; i++) manager.GiveMemberTo(player.gameObject);
        if (manager is not null)
            foreach (var team in manager.Teams)
                for (var i = 0; i < scaleMembers; i++) manager.GiveMemberTo(team.gameObject);
    }
}
