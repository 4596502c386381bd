using System.Numerics;
using Piper.Engine.Core;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Game.World;

/// <summary>
/// Plays the player's leader through the named input axes, the same path a person's keys
/// take: goes for the nearest neutral person, keeps away from bigger crowds, and after
/// peacetime hunts smaller ones. The host calls <see cref="Drive"/> before each frame.
/// </summary>
public sealed class Autopilot
{
    private readonly Runtime runtime;
    private readonly Func<Vector3, Vector3, Vector3>? route;
    private GameObject? target;
    private double retargetAt;
    private NPCManager? manager;
    private Team? player;
    private List<Vehil> cars = new();

    /// <param name="route">Gives the next point to walk to on the way from a place to a goal (around buildings); straight when null.</param>
    public Autopilot(Runtime runtime, Func<Vector3, Vector3, Vector3>? route = null)
    {
        this.runtime = runtime;
        this.route = route;
    }

    /// <summary>Danger starts this far from a bigger crowd's centre (plus its radius).</summary>
    public float dangerDistance = 14f;

    public void Drive()
    {
        var input = runtime.Input;
        input.SetAxis("Horizontal", 0);
        input.SetAxis("Vertical", 0);
        // Scene searches walk every object; look once and again only when what was found is gone.
        if (manager.IsAbsent()) manager = runtime.FindObjectOfType<NPCManager>();
        if (player.IsAbsent()) player = runtime.FindWithTag(NPCManager.PlayerTag)?.GetComponent<Team>();
        if (cars.Count == 0 || cars.Exists(c => c.IsAbsent())) cars = runtime.FindObjectsOfType<Vehil>();
        if (manager is null || player is null) return;
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;

        var here = player.transform.Position;
        var peacetime = GameManager.Instance.peacetimeActive;
        var mine = player.GetMemberCount();

        // Flee first: the sum of pushes away from every bigger crowd that is close.
        var push = Vector3.Zero;
        foreach (var team in manager.Teams)
        {
            if (team == player || team.IsAbsent() || peacetime) continue;
            if (team.GetMemberCount() <= mine) continue;
            var away = here - team.center;
            away.Y = 0;
            var d = away.Length();
            var reach = dangerDistance + manager.RadiusOf(team);
            if (d < reach && d > 1e-3f) push += away / d * (reach - d) / reach;
        }

        // Traffic: step aside from any car about to come through here.
        foreach (var car in cars)
        {
            var carPos = car.transform.Position;
            var heading = car.transform.ChildCount > 0 ? car.transform.Children[0].Forward : Vector3.UnitZ;
            var rel = here - carPos;
            rel.Y = 0;
            var ahead = Vector3.Dot(rel, heading);
            var side = rel - heading * ahead;
            if (ahead > -3f && ahead < 14f && side.Length() < 3.5f)
            {
                var away = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : new Vector3(heading.Z, 0, -heading.X);
                push += away * 2f;
            }
        }

        Vector3 goal;
        if (push.LengthSquared() > 0.04f)
        {
            goal = here + Vector3.Normalize(push) * 10f;
            target = null;
        }
        else
        {
            if (target.IsAbsent() || runtime.Time.Time >= retargetAt || !StillWorthIt(target, player, peacetime))
            {
                target = PickTarget(manager, player, peacetime);
                retargetAt = runtime.Time.Time + 0.5;
            }
            if (target.IsAbsent()) return;
            goal = target.transform.Position;
        }

        var next = route?.Invoke(here, goal) ?? goal;
        var dir = next - here;
        dir.Y = 0;
        if (dir.LengthSquared() < 0.01f) return;
        dir = Vector3.Normalize(dir);
        input.SetAxis("Horizontal", dir.X);
        input.SetAxis("Vertical", dir.Z);
    }

    private static bool StillWorthIt(GameObject target, Team player, bool peacetime)
    {
        var record = target.GetComponent<NPCComponent>();
        if (record is not null)
        {
            var owner = record.GetTeam();
            if (owner.IsAbsent()) return true;
            return !peacetime && owner != player && owner.GetMemberCount() < player.GetMemberCount() && !owner.protectedFromBots;
        }
        var team = target.GetComponent<Team>();
        return team is not null && !peacetime && team.GetMemberCount() < player.GetMemberCount();
    }

    private static GameObject? PickTarget(NPCManager manager, Team player, bool peacetime)
    {
        var here = player.transform.Position;
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var n in manager.neutrals)
        {
            if (n.IsAbsent()) continue;
            var d = SpatialUtils.GroundDistance(player.gameObject, here, n.transform.Position);
            if (d < bestScore) { bestScore = d; best = n.gameObject; }
        }
        if (!peacetime)
        {
            foreach (var team in manager.Teams)
            {
                if (team == player || team.IsAbsent() || team.GetMemberCount() >= player.GetMemberCount()) continue;
                // A leader is worth several neutrals: it carries its whole crowd.
                var d = SpatialUtils.GroundDistance(player.gameObject, here, team.transform.Position) * 0.5f;
                if (d < bestScore) { bestScore = d; best = team.gameObject; }
            }
        }
        return best;
    }
}
