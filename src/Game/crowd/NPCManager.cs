using Piper.Engine.Core;

namespace Piper.Game.Crowd;

/// <summary>The population manager. So far only the lists of the teams and their leaders, built at creation.</summary>
public sealed class NPCManager : Component
{
    /// <summary>Every leader and every person alive.</summary>
    public List<GameObject> allPeople = new();

    /// <summary>Teams still in the match, in whatever order the leaderboard last sorted them.</summary>
    internal List<Team> teams = new();

    /// <summary>Leaders and members of all teams.</summary>
    internal List<GameObject> teamPeople = new();

    /// <summary>People who belong to no team.</summary>
    public List<NPCComponent> neutrals = new();

    /// <summary>Controller given to people when they join a team.</summary>
    public Piper.Engine.Animation.AnimationController? memberController;

    protected override void OnCreate()
    {
        foreach (var team in Runtime.FindObjectsOfType<Team>())
        {
            allPeople.Add(team.gameObject);
            teams.Add(team);
            teamPeople.Add(team.gameObject);
        }
    }
}
