using System.Globalization;
using System.Numerics;
using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Desktop.Host;

/// <summary>Where the player's leader stood when the match began and at the end, for a measuring run's report.</summary>
internal sealed class LeaderTrack
{
    private Vector3? start;
    private Vector3 last;

    public void Watch(Runtime rt)
    {
        var leader = GameManager.InstanceIn(rt).playerTeam;
        if (leader.IsAbsent() || GameStatManager.InstanceIn(rt).matchState != MatchState.Playing) return;
        last = leader.transform.Position;
        start ??= last;
    }

    public string Report() => start is { } s
        ? string.Create(CultureInfo.InvariantCulture, $"The leader went from ({s.X:0.0}, {s.Z:0.0}) to ({last.X:0.0}, {last.Z:0.0}).")
        : "The match did not start.";
}
