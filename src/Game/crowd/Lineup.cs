using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;

namespace Piper.Game.Crowd;

/// <summary>How the teams line up: their colours and the bots' names at the start of the scene, and their places when the match begins.</summary>
internal sealed class Lineup(NPCManager crowd)
{
    /// <summary>Metres between two leaders standing side by side at the start point.</summary>
    public const float StartSpacing = 5f;

    private Runtime Runtime => crowd.Runtime;

    public void AssignTeamColors()
    {
        var colors = GameManager.Instance.teamColors;
        foreach (var team in crowd.teams)
        {
            var label = team.SizeLabel;
            if (colors.Count > 0)
            {
                var idx = Runtime.Random.Range(0, colors.Count);
                if (label is not null) label.color = colors[idx];
                team.teamColor = colors[idx];
                colors.RemoveAt(idx);
                team.ApplyTeamColor();
            }
            else if (label is not null)
            {
                label.color = Color4.Black;
            }
        }
    }

    public void AssignBotNames()
    {
        var names = Port<IPlayerProfile>.Instance.BotNames;
        foreach (var team in crowd.teams)
        {
            if (names.Count == 0) break;
            if (!team.isBot) continue;
            var idx = Runtime.Random.Range(0, names.Count);
            team.teamName = names[idx];
            names.RemoveAt(idx);
        }
    }

    public void PlaceTeamsAtStart()
    {
        var teams = crowd.teams;
        var startPoints = crowd.startPoints;
        if (startPoints.Count == 0) return;
        var point = startPoints[Runtime.Random.Range(0, startPoints.Count)].transform.Position;
        var offset = 2f;
        for (var i = teams.Count - 1; i >= 0; i--)
        {
            if (i >= teams.Count) continue; // a removal closed up the list
            var team = teams[i];
            if (team.IsAbsent()) continue;
            if (GameStatManager.Instance.matchMode == MatchMode.Solo && team.isBot)
            {
                // A struck leader with members only loses one; a solo match has no bots at all.
                while (teams.Contains(team) && team.IsPresent()) crowd.KillPerson(team.gameObject);
                continue;
            }
            var agent = team.isBot ? team.GetComponent<NavAgent>() : null;
            if (agent is not null) agent.AgentEnabled = false;
            var y = team.transform.Position.Y;
            var at = new Vector3(point.X + offset, y, point.Z + offset);
            if (agent is not null) agent.Warp(at);
            else team.transform.Position = at;
            if (agent is not null) agent.AgentEnabled = true;
            team.center = team.transform.Position;
            offset += StartSpacing;
        }
    }
}
