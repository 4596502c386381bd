using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Game.UI;

namespace Piper.Game.Services;

/// <summary>
/// For trying the services without playing up to them (the host's --debug-ads): F1 asks for an
/// interstitial, F2 for a rewarded advert, F4 opens the rate prompt as a third win would.
/// </summary>
public sealed class AdDebugKeys : Component
{
    /// <summary>Rewarded adverts watched to the end through F2.</summary>
    public int rewards;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.F1)) AdsManager.ShowInterstitial();
        if (input.GetKeyDown(Key.F2)) AdsManager.ShowRewarded(() => rewards++);
        if (input.GetKeyDown(Key.F4)) UIManager.Instance.ShowRatePanel();
    }
}
