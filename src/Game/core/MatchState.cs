namespace Piper.Game.Core;

/// <summary>Where the match stands. The numbers are part of the design and never change.</summary>
public enum MatchState
{
    InMenu = 0,
    Playing = 1,
    Paused = 2,
    Won = 3,
    Lost = 4,
    TimeUp = 5,
}
