using Piper.Engine.Assets;
using Piper.Game.Core;

namespace Piper.Game.Content.Art;

/// <summary>
/// People who belong to no crowd yet. Muted grey-beige on purpose: against the bright team
/// skins a player should spot at a glance who is still up for grabs.
/// </summary>
public static class NeutralArt
{
    public static PersonLook Look => new()
    {
        build = BodyBuild.Average,
        hair = HairStyle.Short,
        skin = Color4.FromBytes(214, 184, 156),
        hairColor = Color4.FromBytes(96, 86, 78),
        shirt = Color4.FromBytes(178, 170, 154),
        trousers = Color4.FromBytes(122, 118, 112),
        shoes = Color4.FromBytes(86, 82, 78),
    };

    /// <summary>The neutral look; its model is made when first read, as the skins' are.</summary>
    public static CharacterPreset Create() =>
        new("Neutral", SkinnedMesh.Deferred("Neutral", () => PersonArt.Create("Neutral", Look)), new Material("Neutral", Color4.White));
}
