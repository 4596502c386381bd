using Piper.Engine.Core;

namespace Piper.Game.Core;

/// <summary>Where the interface asks for an interstitial advert; served by the ads facade above it.</summary>
public interface IInterstitialAds
{
    void ShowInterstitial();
}

/// <summary>
/// Seconds of scaled game time since the last interstitial, for the advert pacing after a win.
/// One for the whole run: the first is kept through scene loads, a reloaded scene's copy removes itself.
/// </summary>
public sealed class AdsTimer : Component
{
    /// <summary>Seconds after which a win brings an interstitial, whatever the games count.</summary>
    public float interval = 120f;

    /// <summary>Counted since the last reset; the advert pacing reads it and sets it to 0.</summary>
    public float elapsed;

    private sealed class Slot
    {
        public AdsTimer? instance;
    }

    /// <summary>The surviving timer, or null before the first scene has created one.</summary>
    public static AdsTimer? InstanceIn(Runtime rt) => rt.GameState<Slot>().instance.OrNull();

    protected override void OnCreate()
    {
        var slot = Runtime.GameState<Slot>();
        if (slot.instance.IsPresent() && slot.instance != this)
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

    private System.Collections.IEnumerator Count()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            elapsed += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }
}
