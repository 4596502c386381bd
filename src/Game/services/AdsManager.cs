using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Game.Services;

/// <summary>The advertising package as the game uses it: plays a placement, awaits nothing.</summary>
public interface IAdService
{
    void PlayInterstitial();
}

/// <summary>
/// The game's one door to adverts. It only forwards: when to show one is its callers' business
/// (the pacing after a win). With no advertising service in the scene — the desktop build has
/// none — a request shows nothing and the game goes on.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IInterstitialAds
{
    public static void ShowInterstitial() => Instance.RequestInterstitial();

    void IInterstitialAds.ShowInterstitial() => RequestInterstitial();

    public void RequestInterstitial() => Port<IAdService>.Find(Runtime)?.PlayInterstitial();
}
