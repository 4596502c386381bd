using System.Globalization;
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Desktop.Host;

/// <summary>
/// Where the player's leader stood when the match began and at the end, and the skin the
/// leader was drawn in, for a measuring run's report.
/// </summary>
internal sealed class LeaderTrack
{
    private Vector3? start;
    private Vector3 last;
    private string skin = "";

    public void Watch(Runtime rt)
    {
        var game = GameManager.InstanceIn(rt);
        var leader = game.playerTeam;
        if (leader.IsAbsent() || GameStatManager.InstanceIn(rt).matchState != MatchState.Playing) return;
        last = leader.transform.Position;
        if (start is null) skin = SkinOf(rt, game.playerRenderer, leader);
        start ??= last;
    }

    // The skin whose menu model has the mesh and material the leader is drawn with.
    private static string SkinOf(Runtime rt, SkinnedMeshRenderer? drawn, TeamBase team)
    {
        var models = rt.FindObjectOfType<UIManager>(includeInactive: true)?.skinModels;
        if (drawn.IsAbsent() || models.IsAbsent()) return "";
        var children = models.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var r = children[i].Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>();
            if (r is null || r.sharedMesh != drawn.sharedMesh || r.material != drawn.material) continue;
            var members = team.skinMesh == r.sharedMesh ? "" : ", its members in another";
            return string.Create(CultureInfo.InvariantCulture, $" The player's leader wore skin {i}{members}.");
        }
        return " The player's leader wore none of the skins.";
    }

    public string Report() => start is { } s
        ? string.Create(CultureInfo.InvariantCulture, $"The leader went from ({s.X:0.0}, {s.Z:0.0}) to ({last.X:0.0}, {last.Z:0.0}).{skin}")
        : "The match did not start.";
}
