using Piper.Engine.Core;

namespace Piper.Game.Crowd;

/// <summary>Something that draws from the game's random source at moments it can tell ahead.</summary>
public interface IForeseenDraws
{
    /// <summary>Makes on <paramref name="random"/> the draws it would make in the next <paramref name="frames"/> frames of <paramref name="dt"/> seconds, in order.</summary>
    void DrawAhead(GameRandom random, int frames, float dt);
}
