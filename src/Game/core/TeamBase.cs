using Piper.Engine.Assets;
using Piper.Engine.Core;

namespace Piper.Game.Core;

/// <summary>
/// A crowd as the match core knows it: a name, a colour, the look its people wear and its size.
/// The crowd's Team is the one kind; the round flow keeps the player's team and the player's
/// killer through this, so it never has to know how crowds behave.
/// </summary>
public abstract class TeamBase : Component
{
    public string teamName = "";
    public Color4 teamColor = Color4.White;
    public SkinnedMesh? skinMesh;
    public Material? skinMaterial;

    /// <summary>Members without the leader: the size used in every comparison, label and score.</summary>
    public abstract int GetMemberCount();

    /// <summary>Units from the leader to the outermost member's slot; 0 for a crowd that stands in no rings.</summary>
    public virtual float FormationRadius() => 0f;
}
