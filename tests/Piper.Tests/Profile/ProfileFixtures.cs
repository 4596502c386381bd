using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Profile;

namespace Piper.Tests;

/// <summary>Skins and leaders for profile and round-flow scenes.</summary>
internal static class ProfileFixtures
{
    private static readonly Mesh Empty = new("empty", [], [], [], []);

    public static List<CharacterPreset> Presets(int count) =>
        Enumerable.Range(0, count)
            .Select(i => new CharacterPreset($"Skin {i}", new SkinnedMesh($"skin{i}", Empty), new Material($"skin{i}", Color4.White)))
            .ToList();

    /// <summary>A leader with its team and the "Mesh" child whose renderer shows its skin.</summary>
    public static Team Leader(Runtime rt, string name, bool isBot)
    {
        var leader = new GameObject(rt, name);
        var team = leader.AddComponent<Team>();
        team.teamName = name;
        team.isBot = isBot;
        new GameObject(rt, "Mesh", leader).AddComponent<SkinnedMeshRenderer>();
        return team;
    }
}
