using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Navigation;
using Piper.Game.Core;
using Piper.Game.World;

namespace Piper.Game.Crowd;

/// <summary>
/// The bots' whole mind, ten times a second while the match is played: flee from a bigger
/// crowd that comes close, mark a smaller one as quarry, keep a target and walk to it.
/// Recruiting and robbing then happen by the contest distances alone.
/// </summary>
internal sealed class BotSteering(NPCManager crowd)
{
    public const float ThreatDistance = 15f;
    public const float LetGoDistance = 8f;

    private Runtime Runtime => crowd.Runtime;

    public void UpdateBotThreats()
    {
        if (!crowd.IsPlaying) return;
        var teams = crowd.teams;
        var peacetime = GameManager.Instance.peacetimeActive;
        for (var b = 0; b < teams.Count; b++)
        {
            var bot = teams[b];
            if (bot.IsAbsent()) continue;
            if (peacetime)
            {
                if (bot.chaseTarget.IsPresent() && bot.chaseTarget.GetComponent<Team>() is not null) bot.chaseTarget = null;
                continue;
            }
            if (!bot.isBot) continue;
            for (var e = 0; e < teams.Count; e++)
            {
                var enemy = teams[e];
                if (enemy.IsAbsent() || enemy == bot) continue;
                if (enemy.isBot && bot.protectedFromBots) continue;
                var bonus = CrowdRules.LeaderBonus(enemy.GetMemberCount(), crowd.RadiusOf(enemy));
                var botPos = bot.transform.Position;
                var enemyLeader = enemy.gameObject;
                var enemyPos = enemyLeader.transform.Position;
                var d = crowd.GroundDistance(botPos, enemy.center);
                if (d - bonus <= ThreatDistance)
                {
                    if (CrowdRules.Beats(enemy.GetMemberCount(), bot.GetMemberCount()))
                    {
                        bot.isFleeing = true;
                        bot.fleeFrom = enemyLeader;
                        bot.fleeTarget = botPos + (botPos - enemyPos);
                        var agent = bot.GetComponent<NavAgent>();
                        if (agent is not null) agent.Destination = bot.fleeTarget;
                        var animator = bot.GetComponent<Animator>();
                        if (animator is not null && !animator.GetBool("Running")) animator.SetBool("Running", true);
                    }
                    else
                    {
                        bot.chaseTarget = enemyLeader;
                    }
                }
                if (bot.chaseTarget == enemyLeader && crowd.GroundDistance(botPos, enemyPos) - bonus > LetGoDistance)
                    bot.chaseTarget = null;
                if (bot.isFleeing && bot.fleeFrom == enemyLeader && crowd.Distance(botPos, enemyPos) > LetGoDistance)
                {
                    bot.isFleeing = false;
                    bot.fleeFrom = null;
                }
                if (bot.isFleeing)
                {
                    var from = bot.fleeFrom.OrNull()?.GetComponent<Team>();
                    if (bot.fleeFrom.IsAbsent() || from is null || CrowdRules.Beats(bot.GetMemberCount(), from.GetMemberCount()))
                    {
                        bot.isFleeing = false;
                        bot.fleeFrom = null;
                    }
                }
            }
        }
    }

    public void SteerBots()
    {
        if (!crowd.IsPlaying) return;
        var teams = crowd.teams;
        for (var b = 0; b < teams.Count; b++)
        {
            var bot = teams[b];
            if (bot.IsAbsent() || !bot.isBot) continue;
            if (bot.isFleeing)
            {
                bot.chaseTarget = null;
                continue;
            }
            if (bot.chaseTarget.IsAbsent())
            {
                bot.chaseTarget = PickBotTarget(bot.gameObject);
                continue;
            }
            var target = bot.chaseTarget;
            if (target == bot.gameObject)
            {
                bot.chaseTarget = null;
                continue;
            }
            var targetTeam = target.GetComponent<Team>();
            if (targetTeam is not null)
            {
                if (!CrowdRules.Beats(bot.GetMemberCount(), targetTeam.GetMemberCount())) continue;
            }
            else if (target.GetComponent<NPCComponent>()?.GetTeam() is { } owner && owner.IsPresent())
            {
                if (owner == bot || !CrowdRules.Beats(bot.GetMemberCount(), owner.GetMemberCount())) bot.chaseTarget = null;
            }
            var agent = bot.GetComponent<NavAgent>();
            if (bot.chaseTarget.IsPresent() && agent is not null && agent.AgentEnabled)
                agent.Destination = bot.chaseTarget.transform.Position;
        }
    }

    /// <summary>
    /// The nearest eligible target of a bot: a neutral person nobody reserved, or a member or
    /// leader of a smaller unprotected team after peacetime; every person that becomes the best
    /// during the scan is reserved. A random draw stands in when nothing is eligible, but never
    /// beats an eligible candidate and is never a neutral person another live bot holds.
    /// </summary>
    public GameObject? PickBotTarget(GameObject leader)
    {
        var bot = leader.GetComponent<Team>();
        if (bot is null) return null;
        // The candidates are everyone but the leader, walked in place: the list does not change
        // during the scan, and copying it cost an allocation the size of the city per pick.
        var allPeople = crowd.allPeople;
        var count = 0;
        foreach (var p in allPeople)
            if (p != leader) count++;
        if (count == 0) return null;
        var peacetime = GameManager.Instance.peacetimeActive;
        var drawn = NthOtherThan(allPeople, leader, Runtime.Random.Range(0, count));
        var best = drawn;
        var here = leader.transform.Position;
        var bestDistance = IsEligibleTarget(drawn, bot, peacetime)
            ? crowd.GroundDistance(here, drawn.transform.Position)
            : float.MaxValue;
        foreach (var x in allPeople)
        {
            if (x.IsAbsent() || x == leader || !IsEligibleTarget(x, bot, peacetime)) continue;
            var dist = crowd.GroundDistance(here, x.transform.Position);
            // An eligible draw still standing when the scan reaches it is reserved like any other best.
            if (dist < bestDistance || (x == drawn && best == drawn))
            {
                best = x;
                bestDistance = dist;
                var record = x.GetComponent<NPCComponent>();
                if (record is not null && record.reservedBy.IsAbsent()) record.reservedBy = bot;
            }
        }
        return HeldByOtherBot(best, bot) ? null : best;
    }

    /// <summary>
    /// Leaders and members of a smaller unprotected team after peacetime, or a neutral person
    /// nobody holds. A reservation by a team that has been destroyed counts as none.
    /// </summary>
    private static bool IsEligibleTarget(GameObject? x, Team bot, bool peacetime)
    {
        if (x.IsAbsent()) return false;
        if (x.GetComponent<Team>() is { } d)
            return d != bot && !peacetime && !d.protectedFromBots && CrowdRules.Beats(bot.GetMemberCount(), d.GetMemberCount());
        var record = x.GetComponent<NPCComponent>();
        if (record is null) return false;
        var owner = record.GetTeam();
        if (owner.IsPresent())
            return !peacetime && !owner.protectedFromBots && owner != bot && CrowdRules.Beats(bot.GetMemberCount(), owner.GetMemberCount());
        return record.reservedBy.IsAbsent();
    }

    private static GameObject NthOtherThan(List<GameObject> people, GameObject leader, int n)
    {
        foreach (var p in people)
            if (p != leader && n-- == 0) return p;
        throw new ArgumentOutOfRangeException(nameof(n));
    }

    private static bool HeldByOtherBot(GameObject? person, Team bot)
    {
        if (person.IsAbsent()) return false;
        var record = person.GetComponent<NPCComponent>();
        return record is not null && record.GetTeam().IsAbsent() && record.reservedBy.IsPresent() && record.reservedBy != bot;
    }
}
