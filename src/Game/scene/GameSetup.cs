using Piper.Game.Core;

namespace Piper.Game.Scene;

/// <summary>How the host wants the scene: tuning, and the debug and measuring options.</summary>
public sealed class GameSetup
{
    public Tuning tuning = new();

    /// <summary>Replaces the versus neutral population (for measuring).</summary>
    public int? population;

    /// <summary>Extra people placed around the player's leader as members (for measuring the renderer).</summary>
    public int debugCrowd;

    /// <summary>Start a match of this kind as soon as the scene is up (until the menu exists).</summary>
    public MatchMode startMode = MatchMode.Versus;
}
