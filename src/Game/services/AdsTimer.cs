using System.Collections;
using Piper.Engine.Core;

namespace Piper.Game.Services;

/// <summary>
/// Seconds of game time since the last interstitial, counted at the end of every frame for the
/// whole run. One lives through every scene load; a reloaded scene's copy destroys itself.
/// </summary>
public sealed class AdsTimer : Component
{
    /// <summary>Seconds between interstitials; the advert pacing after a win uses the same.</summary>
    public float interval = 120f;

    /// <summary>Counted since the last reset; the advert pacing reads it and sets it to 0.</summary>
    public float elapsed;

    // Per running game rather than a static, so games side by side never share a timer.
    private sealed class Slot
    {
        public AdsTimer? instance;
    }

    /// <summary>The surviving timer of the running game, or null before one was created.</summary>
    public static AdsTimer? Instance => InstanceIn(Runtime.Current);

    public static AdsTimer? InstanceIn(Runtime rt)
    {
        var t = rt.GameState<Slot>().instance;
        return t.IsPresent() ? t : null;
    }

    protected override void OnCreate()
    {
        var slot = Runtime.GameState<Slot>();
        if (slot.instance.IsPresent())
        {
            gameObject.Destroy();
            return;
        }
        slot.instance = this;
    }

    protected override void OnStart()
    {
        if (Runtime.GameState<Slot>().instance != this) return;
        Runtime.KeepThroughLoads(gameObject);
        StartSequence(Count());
    }

    private IEnumerator Count()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            elapsed += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }
}
