namespace Piper.Game.Core;

/// <summary>Which start button began the match.</summary>
public enum MatchMode
{
    None = 0,

    /// <summary>Bots take part; the match opens with peacetime.</summary>
    Versus = 1,

    /// <summary>No bots, no peacetime, a bigger neutral population and a best score of its own.</summary>
    Solo = 2,
}
