using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The rules that decide the match, ten times a second while it is played: neutral people
/// within reach join a crowd; after peacetime a bigger crowd robs smaller teams of members
/// and eliminates leaders who have none left. Also what a car (or the manager) kills.
/// </summary>
internal sealed class Contests(NPCManager crowd)
{
    public const string CarKiller = "Car";

    private Runtime Runtime => crowd.Runtime;

    public void RecruitAndContest()
    {
        if (!crowd.IsPlaying) return;
        var c = TeamOptions.Instance.captureDistance;
        var neutrals = crowd.neutrals;
        var teams = crowd.teams;
        var teamPeople = crowd.teamPeople;

        // The radii stand still during the pass (a team knocked out leaves the list with its
        // radius), and so do people (only leaders are moved, when robbed) and what an entry is:
        // a leader or a person. Each is looked up once, not once per team, which made the pass
        // the size of the city times the teams in lookups scattered over memory.
        RememberRadii(teams, c);
        NPCComponent? seen = null;
        var seenAt = default(System.Numerics.Vector3);
        for (var i = 0; i < neutrals.Count; i++)
        {
            for (var t = 0; t < teams.Count; t++)
            {
                if (i >= neutrals.Count) break;
                var person = neutrals[i];
                var team = teams[t];
                if (person.IsAbsent() || team.IsAbsent()) continue;
                if (!ReferenceEquals(person, seen))
                {
                    seen = person;
                    seenAt = person.transform.Position;
                }
                if (SpatialUtils.SquaredDistance(seenAt, team.center) <= RecruitSquare(team, t)) team.AddMember(person.gameObject);
            }
        }

        if (GameManager.Instance.peacetimeActive) return;

        GameObject? looked = null;
        var lookedAt = default(System.Numerics.Vector3);
        Team? lookedTeam = null;
        NPCComponent? lookedRecord = null;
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
                if (!ReferenceEquals(entry, looked))
                {
                    looked = entry;
                    lookedTeam = entry.GetComponent<Team>();
                    lookedRecord = entry.GetComponent<NPCComponent>();
                    lookedAt = entry.transform.Position;
                }
                var defender = lookedTeam;
                if (defender is not null)
                {
                    if (defender.isBot && attacker.protectedFromBots) continue;
                    if (SpatialUtils.SquaredGroundDistance(entry.transform.Position, attacker.center) <= LeaderSquare(attacker, t)
                        && CrowdRules.Beats(attacker.GetMemberCount(), defender.GetMemberCount()))
                    {
                        DefeatLeader(attacker, defender);
                        ForgetLeaderPositions(); // a robbed leader jumps to the member he lost
                    }
                }
                if (i >= teamPeople.Count) break;
                entry = teamPeople[i];
                if (entry.IsAbsent()) continue;
                if (!ReferenceEquals(entry, looked))
                {
                    looked = entry;
                    lookedTeam = entry.GetComponent<Team>();
                    lookedRecord = entry.GetComponent<NPCComponent>();
                    lookedAt = entry.transform.Position;
                }
                var record = lookedRecord;
                if (record is null) continue;
                var owner = record.GetTeam();
                if (owner.IsAbsent()) continue;
                if (owner.isBot && attacker.protectedFromBots) continue;
                if (owner == attacker) continue;
                var entryAt = lookedTeam is null ? lookedAt : entry.transform.Position;
                if (SpatialUtils.SquaredGroundDistance(entryAt, LeaderPosition(attacker, t)) <= MemberSquare(attacker, t)
                    && CrowdRules.Beats(attacker.GetMemberCount(), owner.GetMemberCount())
                    && !owner.protectedFromBots)
                {
                    attacker.AddMember(entry);
                    ForgetLeaderPositions();
                    break; // on to the next person
                }
            }
        }
    }

    /// <summary>
    /// The same pass looking every entry's parts and every radius up at each attacker, as it
    /// was: what the pass must match exactly, and the baseline the benchmarks set it against.
    /// </summary>
    internal void RecruitAndContestLookingUp()
    {
        if (!crowd.IsPlaying) return;
        var c = TeamOptions.Instance.captureDistance;
        var neutrals = crowd.neutrals;
        var teams = crowd.teams;
        var teamPeople = crowd.teamPeople;

        for (var i = 0; i < neutrals.Count; i++)
        {
            for (var t = 0; t < teams.Count; t++)
            {
                if (i >= neutrals.Count) break;
                var person = neutrals[i];
                var team = teams[t];
                if (person.IsAbsent() || team.IsAbsent()) continue;
                var d = crowd.Distance(person.transform.Position, team.center);
                if (CrowdRules.WithinReach(d, CrowdRules.RecruitBonus(crowd.RadiusOf(team)), c)) team.AddMember(person.gameObject);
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
                var defender = entry.GetComponent<Team>();
                if (defender is not null)
                {
                    if (defender.isBot && attacker.protectedFromBots) continue;
                    var bonus = CrowdRules.LeaderBonus(attacker.GetMemberCount(), crowd.RadiusOf(attacker));
                    if (CrowdRules.WithinReach(crowd.GroundDistance(entry.transform.Position, attacker.center), bonus, c)
                        && CrowdRules.Beats(attacker.GetMemberCount(), defender.GetMemberCount()))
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
                var reach = CrowdRules.MemberBonus(attacker.GetMemberCount(), crowd.RadiusOf(attacker));
                if (CrowdRules.WithinReach(crowd.GroundDistance(entry.transform.Position, attacker.transform.Position), reach, c)
                    && CrowdRules.Beats(attacker.GetMemberCount(), owner.GetMemberCount())
                    && !owner.protectedFromBots)
                {
                    attacker.AddMember(entry);
                    break; // on to the next person
                }
            }
        }
    }

    // Per team, as the pass found them: the squares of its reaches (from its radius), and its
    // leader's place once read. A team is looked for at its place in the list first: the list
    // only changes when a team is knocked out.
    private Team?[] radiusTeams = new Team?[NPCManager.MaxTeams];
    private float[] recruitSquares = new float[NPCManager.MaxTeams];
    private float[] leaderSquares = new float[NPCManager.MaxTeams];
    private float[] memberSquares = new float[NPCManager.MaxTeams];
    private System.Numerics.Vector3[] leaderPositions = new System.Numerics.Vector3[NPCManager.MaxTeams];
    private bool[] leaderPositionKnown = new bool[NPCManager.MaxTeams];
    private int radiusCount;
    private float capture;
    private float loneSquare;

    private void RememberRadii(List<Team> teams, float captureDistance)
    {
        if (radiusTeams.Length < teams.Count)
        {
            radiusTeams = new Team?[teams.Count];
            recruitSquares = new float[teams.Count];
            leaderSquares = new float[teams.Count];
            memberSquares = new float[teams.Count];
            leaderPositions = new System.Numerics.Vector3[teams.Count];
            leaderPositionKnown = new bool[teams.Count];
        }
        radiusCount = teams.Count;
        capture = captureDistance;
        // A lone leader reaches with no bonus, whatever its radius.
        loneSquare = ReachSquare(CrowdRules.LeaderBonus(0, 0f), captureDistance);
        for (var t = 0; t < teams.Count; t++)
        {
            radiusTeams[t] = teams[t];
            var radius = teams[t].IsPresent() ? crowd.RadiusOf(teams[t]) : 0f;
            recruitSquares[t] = ReachSquare(CrowdRules.RecruitBonus(radius), captureDistance);
            leaderSquares[t] = ReachSquare(CrowdRules.LeaderBonus(1, radius), captureDistance);
            memberSquares[t] = ReachSquare(CrowdRules.MemberBonus(1, radius), captureDistance);
        }
        ForgetLeaderPositions();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int Slot(Team team, int hint) =>
        hint < radiusCount && ReferenceEquals(radiusTeams[hint], team) ? hint : SlotOf(team);

    private int SlotOf(Team team)
    {
        for (var t = 0; t < radiusCount; t++)
            if (ReferenceEquals(radiusTeams[t], team)) return t;
        return -1;
    }

    private float RecruitSquare(Team team, int hint)
    {
        var t = Slot(team, hint);
        return t >= 0 ? recruitSquares[t] : ReachSquare(CrowdRules.RecruitBonus(crowd.RadiusOf(team)), capture);
    }

    private float LeaderSquare(Team attacker, int hint)
    {
        var members = attacker.GetMemberCount();
        if (members <= 0) return loneSquare;
        var t = Slot(attacker, hint);
        return t >= 0 ? leaderSquares[t] : ReachSquare(CrowdRules.LeaderBonus(members, crowd.RadiusOf(attacker)), capture);
    }

    private float MemberSquare(Team attacker, int hint)
    {
        var members = attacker.GetMemberCount();
        if (members <= 0) return loneSquare; // no bonus, as at a leader
        var t = Slot(attacker, hint);
        return t >= 0 ? memberSquares[t] : ReachSquare(CrowdRules.MemberBonus(members, crowd.RadiusOf(attacker)), capture);
    }

    // Leaders only move when robbed, and the list only changes when one is knocked out.
    private System.Numerics.Vector3 LeaderPosition(Team team, int t)
    {
        if (t >= radiusCount || !ReferenceEquals(radiusTeams[t], team)) return team.transform.Position;
        if (!leaderPositionKnown[t])
        {
            leaderPositions[t] = team.transform.Position;
            leaderPositionKnown[t] = true;
        }
        return leaderPositions[t];
    }

    private void ForgetLeaderPositions() => Array.Clear(leaderPositionKnown);

    /// <summary>
    /// The largest square whose root is within reach (<see cref="CrowdRules.WithinReach"/>) of a
    /// crowd reaching <paramref name="bonus"/> past <paramref name="captureDistance"/>, or -1 when
    /// not even a distance of 0 is: a squared distance is within reach exactly when it is at most this.
    /// </summary>
    internal static float ReachSquare(float bonus, float captureDistance)
    {
        var reach = captureDistance + bonus;
        return SpatialUtils.LargestSquareWhere(new Reach(bonus, captureDistance), reach * reach);
    }

    private readonly struct Reach(float bonus, float captureDistance) : SpatialUtils.IDistanceRule
    {
        public bool Holds(float distance) => CrowdRules.WithinReach(distance, bonus, captureDistance);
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
        KnockOut(attacker, defender);
    }

    /// <summary>
    /// Knocks the player's leader out as a match does: in versus the first bot takes its members
    /// one by one and then the leader, in solo (or with no bot left) traffic does. For a warm-up
    /// that has to meet the frame a player loses in, which a played match may never reach.
    /// </summary>
    public void KnockOutPlayer()
    {
        if (GameManager.Instance.playerTeam is not Team player || player.IsAbsent()) return;
        var bot = crowd.teams.Find(t => t.isBot && t.IsPresent());
        if (GameStatManager.Instance.matchMode == MatchMode.Versus && bot is not null)
        {
            while (player.GetMemberCount() > 0) TakeRandomMember(player, bot);
            bot.chaseTarget = null;
            KnockOut(bot, player);
            return;
        }
        while (player.IsPresent()) KillPerson(player.gameObject);
    }

    private void KnockOut(Team attacker, Team defender)
    {
        Port<IMatchHud>.Instance.ShowKillMessage(attacker.teamName, defender.teamName, defender.teamColor);
        Sfx.Play(Runtime, Sfx.KnockOut);
        var gm = GameManager.Instance;
        if (defender.gameObject.CompareTag(NPCManager.PlayerTag))
        {
            gm.playerKiller = attacker;
            Instruments.RunAfter(() => GameManager.Instance.PlayerLost.Invoke(), 0.6f);
        }
        else
        {
            RecordPlace(defender);
        }
        RemoveTeam(defender);
        crowd.allPeople.RemoveFirst(defender.gameObject);
        defender.gameObject.Destroy();
        CheckPlayerWon();
    }

    public void TakeRandomMember(Team defender, Team attacker)
    {
        var member = defender.members[Runtime.Random.Range(0, defender.members.Count)];
        MoveLeader(defender, member.transform.Position);
        attacker.AddMember(member);
    }

    /// <summary>
    /// Removes what a vehicle (or the manager) kills: a leader with members loses a random
    /// member in his place and jumps to its spot; a leader without members is eliminated;
    /// a person leaves its team or the neutrals and is destroyed.
    /// </summary>
    public void KillPerson(GameObject victim)
    {
        if (victim.IsAbsent()) return;
        var mode = GameStatManager.Instance.matchMode;
        var team = victim.GetComponent<Team>();
        if (team is not null)
        {
            if (team.GetMemberCount() > 0)
            {
                var member = team.members[Runtime.Random.Range(0, team.members.Count)];
                MoveLeader(team, member.transform.Position);
                team.RemoveMember(member);
                crowd.teamPeople.RemoveFirst(member);
                crowd.allPeople.RemoveFirst(member);
                member.Destroy();
                return;
            }
            var isPlayer = victim.CompareTag(NPCManager.PlayerTag);
            if (!isPlayer) RecordPlace(team);
            if ((mode == MatchMode.Solo && isPlayer) || mode == MatchMode.Versus)
            {
                Port<IMatchHud>.Instance.ShowKillMessage(CarKiller, team.teamName, team.teamColor);
                Sfx.Play(Runtime, Sfx.KnockOut);
            }
            if (isPlayer) Instruments.RunAfter(() => GameManager.Instance.PlayerLost.Invoke(), 0.4f);
            RemoveTeam(team);
        }
        else if (victim.GetComponent<NPCComponent>() is { } record)
        {
            var owner = record.GetTeam();
            if (owner.IsPresent()) owner.RemoveMember(victim);
            else crowd.neutrals.RemoveFirst(record);
            // A member of an eliminated team has no owner left to drop it; someone who never had
            // a team was never among the team people.
            if (owner is not null) crowd.teamPeople.RemoveFirst(victim);
        }
        crowd.allPeople.RemoveFirst(victim);
        victim.Destroy();
        if (mode != MatchMode.Solo) CheckPlayerWon();
    }

    private void RemoveTeam(Team team)
    {
        crowd.teams.RemoveFirst(team);
        crowd.teamPeople.RemoveFirst(team.gameObject);
        crowd.standings.Forget(team);
    }

    /// <summary>Third place goes to the team knocked out with three left, second with two.</summary>
    private void RecordPlace(Team team)
    {
        var saved = GameManager.Instance.savedLeaders;
        var slot = crowd.teams.Count switch { 3 => 1, 2 => 0, _ => -1 };
        if (slot < 0 || slot >= saved.Length || saved[slot] is null) return;
        saved[slot].saveName = team.teamName;
        saved[slot].saveColor = team.teamColor;
    }

    private void CheckPlayerWon()
    {
        var teams = crowd.teams;
        if (teams.Count == 1 && teams[0].IsPresent() && teams[0].gameObject.CompareTag(NPCManager.PlayerTag)
            && GameStatManager.Instance.matchState != MatchState.Won)
            GameManager.Instance.PlayerWon.Invoke();
    }

    private static void MoveLeader(Team team, System.Numerics.Vector3 to)
    {
        var agent = team.GetComponent<NavAgent>();
        if (agent is not null) agent.Warp(to);
        else team.transform.Position = to;
    }
}
