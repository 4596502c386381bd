using Piper.Engine.Core;
using Piper.Game.Crowd;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>Paints a bot's edge arrow in its team colour once the colours are dealt.</summary>
public sealed class TeamTint : Component
{
    protected override void OnStart()
    {
        var team = GetComponent<Team>();
        var indicator = GetComponent<Indicator>();
        if (team is null || indicator?.arrow is null) return;
        indicator.arrow.color = team.teamColor;
    }
}
