using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;

namespace Piper.Game.Services;

/// <summary>
/// The game's one entry point for adverts. It knows nothing of when adverts should appear (its
/// callers decide); it forwards the request, drives the three feedback panels and runs a
/// reward only for an advert watched to the end. Only the newest rewarded request hears results.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IInterstitialAds
{
    public bool useWaitPanel;

    /// <summary>Up from a rewarded request until its result; its child "Close" only hides it.</summary>
    public Animator? waitPanel;

    public bool useRewardPanel;
    public Animator? rewardPanel;
    public bool useSkipPanel;
    public Animator? skipPanel;

    /// <summary>Where a panel's entrance starts; its "Show" animation brings it to full size.</summary>
    public static readonly Vector3 OpenScale = new(1.6f, 0.5f, 1f);

    public static void ShowInterstitial() => Instance.RequestInterstitial();

    void IInterstitialAds.ShowInterstitial() => RequestInterstitial();

    public void RequestInterstitial() => AdServiceBackground.Instance.PlayInterstitial();

    public static void ShowRewarded(Action? onReward) => Instance.RequestRewarded(onReward);

    public void RequestRewarded(Action? onReward)
    {
        var request = new RewardRequest(this, onReward);
        var ads = AdServiceBackground.Instance;
        var finished = ads.GetFinishedEvent();
        var skipped = ads.GetSkippedEvent();
        finished.RemoveAllListeners();
        skipped.RemoveAllListeners();
        ads.FailedEvent.RemoveAllListeners();
        finished.AddListener(request.Finished);
        skipped.AddListener(request.Skipped);
        ads.FailedEvent.AddListener(request.Failed);
        ads.PlayRewarded();
        if (!useWaitPanel || waitPanel.IsAbsent()) return;
        SetWaitLine(WaitKey);
        OpenPanel(waitPanel);
        var close = waitPanel.transform.Find("Close")?.gameObject.GetComponent<UIButton>();
        if (close is null) return;
        close.onClick.RemoveAllListeners();
        close.onClick.AddListener(request.Close);
    }

    public void OnRewardedFinished(Action? onReward)
    {
        HideWaitPanel();
        if (useRewardPanel && rewardPanel.IsPresent()) OpenPanel(rewardPanel);
        onReward?.Invoke();
    }

    public void OnRewardedSkipped()
    {
        HideWaitPanel();
        if (useSkipPanel && skipPanel.IsPresent()) OpenPanel(skipPanel);
    }

    /// <summary>
    /// A failed advert grants nothing and leaves the wait panel for the player to close, but it
    /// must not go on saying the advert is loading.
    /// </summary>
    public void OnRewardedFailed()
    {
        if (useWaitPanel && waitPanel.IsPresent() && waitPanel.IsActiveAndEnabled) SetWaitLine(FailedKey);
    }

    public const string WaitKey = "AdWait";
    public const string FailedKey = "AdFailed";

    private void SetWaitLine(string key)
    {
        var entry = LocalizationBase.Current?.Find(key);
        if (entry is not null) waitPanel?.transform.Find("Line")?.gameObject.GetComponent<Localizations>()?.Show(entry);
    }

    public void OpenPanel(Animator panel)
    {
        panel.transform.LocalScale = OpenScale;
        panel.gameObject.SetActive(true);
        panel.SetTrigger("Show");
    }

    private void HideWaitPanel()
    {
        if (useWaitPanel && waitPanel.IsPresent() && waitPanel.IsActiveAndEnabled) waitPanel.SetTrigger("Hide");
    }
}

/// <summary>One rewarded request: its listeners on the advert's results and on the wait panel's "Close".</summary>
public sealed class RewardRequest(AdsManager owner, Action? onReward)
{
    public readonly AdsManager owner = owner;
    public readonly Action? onReward = onReward;

    public void Finished() => owner.OnRewardedFinished(onReward);

    public void Skipped() => owner.OnRewardedSkipped();

    public void Failed() => owner.OnRewardedFailed();

    public void Close()
    {
        if (owner.waitPanel.IsPresent()) owner.waitPanel.SetTrigger("Hide");
    }
}
