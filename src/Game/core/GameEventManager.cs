using Piper.Engine.Core;

namespace Piper.Game.Core;

/// <summary>Carries the one match event that the round flow does not own.</summary>
public sealed class GameEventManager : Singleton<GameEventManager>
{
    /// <summary>Fired once, when the HUD's start sequence hands over to the match.</summary>
    public GameEvent MatchStarted { get; } = new();
}
