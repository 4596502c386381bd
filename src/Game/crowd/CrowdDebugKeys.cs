using Piper.Engine.Core;
using Piper.Engine.Input;

namespace Piper.Game.Crowd;

/// <summary>Debug keys for trying big crowds: L gives the player's crowd a person, J every bot's.</summary>
internal static class CrowdDebugKeys
{
    public static void Read(NPCManager crowd)
    {
        var input = crowd.Runtime.Input;
        // Letters typed into the name field are the name's.
        if (Engine.UI.UIFocus.Typing(crowd.Runtime)) return;
        if (input.GetKeyDown(Key.L) && crowd.debugTeam.IsPresent()) crowd.GiveMemberTo(crowd.debugTeam.gameObject);
        if (input.GetKeyDown(Key.J))
        {
            var teams = crowd.teams;
            for (var i = 0; i < teams.Count; i++)
                if (teams[i].IsPresent() && teams[i].isBot) crowd.GiveMemberTo(teams[i].gameObject);
        }
    }
}
