using Piper.Engine.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// How the crowds stand: their order by size and their radii. The crowd owns both; the HUD asks
/// for the order, the contests and the bots for the radii.
/// </summary>
public sealed class Standings
{
    // Kept by team, not by list index, so re-ranking the list cannot hand one team another's radius.
    private readonly Dictionary<Team, float> radii = new();

    /// <summary>The crowd radius last measured for a team; 0 until measured or without members.</summary>
    public float RadiusOf(Team team) => radii.TryGetValue(team, out var r) ? r : 0f;

    /// <summary>Each team's radius: the distance from its centre to its farthest member.</summary>
    public void Measure(IReadOnlyList<Team> teams, SceneEntity measurer)
    {
        // By index: walking the list through its interface would allocate an enumerator each pass.
        for (var i = 0; i < teams.Count; i++)
        {
            var team = teams[i];
            if (team.IsAbsent()) continue;
            var r = 0f;
            foreach (var m in team.members)
                if (m.IsPresent()) r = MathF.Max(r, measurer.Distance(team.center, m.transform.Position));
            radii[team] = r;
        }
    }

    public void Forget(Team team) => radii.Remove(team);

    /// <summary>
    /// Largest first, by a simple exchange sort that never swaps equal counts with each other.
    /// The contests walk the teams in this order, so it is part of how a match plays out.
    /// </summary>
    public static void SortBySize(List<Team> teams)
    {
        for (var i = 0; i < teams.Count; i++)
            for (var j = i + 1; j < teams.Count; j++)
                if (CrowdRules.Beats(teams[j].GetMemberCount(), teams[i].GetMemberCount()))
                    (teams[i], teams[j]) = (teams[j], teams[i]);
    }
}
