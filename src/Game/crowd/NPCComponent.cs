using System.Numerics;
using Piper.Engine.Core;

namespace Piper.Game.Crowd;

/// <summary>
/// The record every person carries, neutral or not. No behaviour of its own: the population
/// manager, the teams and the bots read and write it. Leaders carry a Team instead.
/// </summary>
public sealed class NPCComponent : Component
{
    private Team? team;

    /// <summary>Where the person runs while fleeing from a crowd.</summary>
    public Vector3 fleeTarget;

    /// <summary>The wander point the person walks to.</summary>
    public GameObject? waypoint;

    /// <summary>The crowd person it flees from.</summary>
    public GameObject? fleeFrom;

    /// <summary>A fleeing person does not wander.</summary>
    public bool isFleeing;

    /// <summary>The bot team that picked this person as its target; keeps other bots off it.</summary>
    public Team? reservedBy;

    /// <summary>Empty while neutral. Never cleared: leaving a team means joining another or dying.</summary>
    public Team? GetTeam() => team;

    public void SetTeam(Team? value) => team = value;
}
