using System.Collections;
using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.UI;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The rules that decide the match, ten times a second while it is played: neutral people
/// within reach join a crowd; after peacetime a bigger crowd robs smaller teams of members
/// and eliminates leaders who have none left. Sizes are member counts; ties never win.
/// </summary>
public sealed partial class NPCManager
{
    // Crowd radius per team, kept by team so the leaderboard's re-sorting cannot mix them up.
    private readonly Dictionary<Team, float> teamRadii = new();

    /// <summary>The crowd radius last measured for a team; 0 until measured or without members.</summary>
    public float RadiusOf(Team team) => teamRadii.TryGetValue(team, out var r) ? r : 0f;

    private IEnumerator ContestLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            RecruitAndContest();
        }
    }

    public void RecruitAndContest()
    {
        if (!IsPlaying) return;
        var c = TeamOptions.Instance.captureDistance;

        for (var i = 0; i < neutrals.Count; i++)
        {
            for (var t = 0; t < teams.Count; t++)
            {
                if (i >= neutrals.Count) break;
                var person = neutrals[i];
                var team = teams[t];
                if (person.IsAbsent() || team.IsAbsent()) continue;
                var reach = SpatialUtils.Distance(gameObject, person.transform.Position, team.center) - (RadiusOf(team) - 1f);
                if (reach < c) team.AddMember(person.gameObject);
            }
        }

        if (GameManager.Instance.peacetimeActive) return;

        for (var i = 0; i < teamPeople.Count; i++)
        {
            for (var t = 0; t < teams.Count; t++)
            {
                if (i >= teamPeople.Count) break;
                var entry = teamPeople[i];
                var attacker = teams[t];
                if (entry.IsAbsent() || attacker.IsAbsent()) continue;
                if (!attacker.canSteal)
                {
                    attacker.StartStealCooldown();
                    continue;
                }
                var bonus = 0f;
                var defender = entry.GetComponent<Team>();
                if (defender is not null)
                {
                    if (defender.isBot && attacker.protectedFromBots) continue;
                    if (attacker.GetMemberCount() > 0) bonus = RadiusOf(attacker) - 1f;
                    if (SpatialUtils.GroundDistance(gameObject, entry.transform.Position, attacker.center) - bonus < c
                        && defender.GetMemberCount() < attacker.GetMemberCount())
                        DefeatLeader(attacker, defender);
                }
                if (i >= teamPeople.Count) break;
                entry = teamPeople[i];
                if (entry.IsAbsent()) continue;
                var record = entry.GetComponent<NPCComponent>();
                if (record is null) continue;
                var owner = record.GetTeam();
                if (owner.IsAbsent()) continue;
                if (owner.isBot && attacker.protectedFromBots) continue;
                if (owner == attacker) continue;
                if (attacker.GetMemberCount() > 0) bonus = RadiusOf(attacker);
                if (SpatialUtils.GroundDistance(gameObject, entry.transform.Position, attacker.transform.Position) - bonus < c
                    && owner.GetMemberCount() < attacker.GetMemberCount()
                    && !owner.protectedFromBots)
                {
                    attacker.AddMember(entry);
                    break; // on to the next person
                }
            }
        }
    }

    public void DefeatLeader(Team attacker, Team defender)
    {
        if (attacker.isBot && defender.protectedFromBots) return;
        if (!attacker.canSteal) return;
        if (attacker.isBot) attacker.chaseTarget = null;
        if (defender.GetMemberCount() > 0)
        {
            TakeRandomMember(defender, attacker);
            return;
        }

        UIManager.Instance.ShowKillMessage(attacker.teamName, defender.teamName, defender.teamColor);
        var gm = GameManager.Instance;
        if (defender.gameObject.CompareTag(PlayerTag))
        {
            gm.playerKiller = attacker;
            Instruments.RunAfter(() => GameManager.Instance.PlayerLost.Invoke(), 0.6f);
        }
        else
        {
            RecordPlace(defender);
        }
        RemoveTeam(defender);
        allPeople.Remove(defender.gameObject);
        defender.gameObject.Destroy();
        CheckPlayerWon();
    }

    public void TakeRandomMember(Team defender, Team attacker)
    {
        var member = defender.members[Runtime.Random.Range(0, defender.members.Count)];
        MoveLeader(defender, member.transform.Position);
        attacker.AddMember(member);
    }

    public void MeasureTeamRadii()
    {
        if (!IsPlaying) return;
        foreach (var team in teams)
        {
            if (team.IsAbsent()) continue;
            var r = 0f;
            foreach (var m in team.members)
                if (m.IsPresent()) r = MathF.Max(r, SpatialUtils.Distance(gameObject, team.center, m.transform.Position));
            teamRadii[team] = r;
        }
    }

    /// <summary>
    /// Removes what a vehicle (or the manager) kills: a leader with members loses a random
    /// member in his place and jumps to its spot; a leader without members is eliminated;
    /// a person leaves its team or the neutrals and is destroyed.
    /// </summary>
    public void KillPerson(GameObject victim)
    {
        if (victim.IsAbsent()) return;
        var mode = Stats.matchMode;
        var team = victim.GetComponent<Team>();
        if (team is not null)
        {
            if (team.GetMemberCount() > 0)
            {
                var member = team.members[Runtime.Random.Range(0, team.members.Count)];
                MoveLeader(team, member.transform.Position);
                team.RemoveMember(member);
                teamPeople.Remove(member);
                allPeople.Remove(member);
                member.Destroy();
                return;
            }
            var isPlayer = victim.CompareTag(PlayerTag);
            if (!isPlayer) RecordPlace(team);
            if ((mode == MatchMode.Solo && isPlayer) || mode == MatchMode.Versus)
                UIManager.Instance.ShowKillMessage(CarKiller, team.teamName, team.teamColor);
            if (isPlayer) Instruments.RunAfter(() => GameManager.Instance.PlayerLost.Invoke(), 0.4f);
            RemoveTeam(team);
        }
        else if (victim.GetComponent<NPCComponent>() is { } record)
        {
            var owner = record.GetTeam();
            if (owner.IsPresent()) owner.RemoveMember(victim);
            else neutrals.Remove(record);
            teamPeople.Remove(victim); // a member of an eliminated team has no owner left to drop it
        }
        allPeople.Remove(victim);
        victim.Destroy();
        if (mode != MatchMode.Solo) CheckPlayerWon();
    }

    public const string PlayerTag = "Player";
    public const string CarKiller = "Car";

    private void RemoveTeam(Team team)
    {
        teams.Remove(team);
        teamPeople.Remove(team.gameObject);
        teamRadii.Remove(team);
    }

    /// <summary>Third place goes to the team knocked out with three left, second with two.</summary>
    private void RecordPlace(Team team)
    {
        var saved = GameManager.Instance.savedLeaders;
        var slot = teams.Count switch { 3 => 1, 2 => 0, _ => -1 };
        if (slot < 0 || slot >= saved.Length || saved[slot] is null) return;
        saved[slot].saveName = team.teamName;
        saved[slot].saveColor = team.teamColor;
    }

    private void CheckPlayerWon()
    {
        if (teams.Count == 1 && teams[0].IsPresent() && teams[0].gameObject.CompareTag(PlayerTag)
            && Stats.matchState != MatchState.Won)
            GameManager.Instance.PlayerWon.Invoke();
    }

    private static void MoveLeader(Team team, System.Numerics.Vector3 to)
    {
        var agent = team.GetComponent<Engine.Navigation.NavAgent>();
        if (agent is not null) agent.Warp(to);
        else team.transform.Position = to;
    }
}
