using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Desktop.Host;

/// <summary>
/// Collects the garbage once as each match begins, after the step that began it. A match
/// allocates little, but the scene it plays in was built just before and sat among the youngest
/// objects: the first collection, whenever it came, had all of it to carry into the old
/// generation. In the scale scene at ×100 that came 24 s into play and took 32–35 ms, a frame
/// over 33 ms; done here, at the frame a match starts in, it takes 14 ms, 4 ms at ×1, and play
/// then ran with no collection at all.
/// </summary>
internal sealed class MatchStartCollection(Action collect)
{
    private bool playing;

    /// <summary>A full collection that sweeps rather than moves: moving the scene took twice as long.</summary>
    public static MatchStartCollection Full() =>
        new(() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false));

    /// <summary>Call after each step.</summary>
    public void After(Runtime rt)
    {
        var now = GameStatManager.InstanceIn(rt).matchState == MatchState.Playing;
        if (now && !playing) collect();
        playing = now;
    }
}
