using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.Services;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The adverts and analytics of the scene: the advert adapter and the pacing timer (both kept
/// through loads), the analytics start, the ads facade with its wait, reward and skip panels.
/// </summary>
internal static class ServicesBuilder
{
    /// <summary>The objects that live through loads; a reloaded scene's copies destroy themselves.</summary>
    [MethodImpl(LoadOnce.Compile)]
    public static void BuildSurvivors(Runtime rt, GameSetup setup)
    {
        var t = setup.tuning;
        if (AdPlatform.Of(rt) is null)
        {
            var local = new LocalAdService(() => rt.Time.RealTime, setup.ads, setup.adFault);
            AdPlatform.Install(rt, local, local.Update);
        }
        var ads = new GameObject(rt, "AdServiceBackground").AddComponent<AdServiceBackground>();
        ads.gameId = t.adsGameId;
        ads.testMode = setup.adsTestMode ?? t.adsTestMode;
        ads.pollSeconds = t.adsPollSeconds;
        ads.maxAttempts = t.adsMaxAttempts;
        var timer = new GameObject(rt, "AdsTimer").AddComponent<AdsTimer>();
        timer.interval = t.adsInterstitialInterval;
        new GameObject(rt, "AnalyticsBackground").AddComponent<AnalyticsBackground>();
    }

    /// <summary>The facade and its panels, drawn over every other panel.</summary>
    [MethodImpl(LoadOnce.Compile)]
    public static AdsManager BuildFacade(Runtime rt, GameObject canvas, GameSetup setup)
    {
        var manager = new GameObject(rt, "AdsManager").AddComponent<AdsManager>();
        if (setup.adDebugKeys) manager.gameObject.AddComponent<AdDebugKeys>();
        manager.useWaitPanel = true;
        manager.useRewardPanel = true;
        manager.useSkipPanel = true;
        manager.waitPanel = Card(rt, canvas, "WaitPanel", "AdWait", "AdClose", "Close", Raised);
        manager.rewardPanel = Card(rt, canvas, "RewardPanel", "AdReward", "AdOk", "OkButton", Peace);
        manager.skipPanel = Card(rt, canvas, "SkipPanel", "AdSkipped", "AdOk", "OkButton", Raised);
        return manager;
    }

    private static readonly Color4 Raised = new(0.22f, 0.27f, 0.37f, 1f);

    // A small card in the middle of the screen with one line and one button that hides it.
    private static Animator Card(Runtime rt, GameObject canvas, string name, string lineKey, string buttonKey, string buttonName, Color4 buttonColor)
    {
        var card = At(rt, name, canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(460, 190));
        Image(card, new Color4(0.09f, 0.11f, 0.17f, 1f), corner: 20, raycast: true);
        var animator = TriggeredPanel.Attach(card);
        var line = At(rt, "Line", card, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(420, 60), new Vector2(0.5f, 1));
        Localize(Text(line, "", 28, Ink), Table(rt), lineKey);
        var button = Button(rt, buttonName, card, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(200, 60), Table(rt), buttonKey, buttonColor);
        // The facade rewires the wait panel's "Close" for each request; the others just hide.
        button.onClick.AddListener(() => animator.SetTrigger("Hide"));
        card.SetActive(false);
        return animator;
    }
}

/// <summary>
/// A panel's "Show" and "Hide" animations: it grows back to full size from whatever scale it was
/// opened at, and "Hide" fades it out and then deactivates it.
/// </summary>
internal sealed class TriggeredPanel : Component
{
    public const string HiddenBool = "Hidden";
    private const float GrowRate = 14f;

    private Animator? animator;
    private UIAnimatedPanel? fade;
    private bool hiding;

    public static Animator Attach(GameObject panel)
    {
        var animator = Animated(panel, null, HiddenBool, "Show");
        panel.AddComponent<TriggeredPanel>();
        return animator;
    }

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        fade = GetComponent<UIAnimatedPanel>();
    }

    private static void Relayout(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.gameObject.GetComponent<RectTransform>() is { followAnchors: true } rect) rect.ApplyLayout();
            Relayout(child);
        }
    }

    protected override void OnEnable()
    {
        hiding = false;
        animator?.SetBool(HiddenBool, false);
    }

    protected override void OnFrame()
    {
        if (animator is null) return;
        var dt = Time.UnscaledDeltaTime;
        var s = transform.LocalScale;
        if (s != Vector3.One)
        {
            var grown = Vector3.Lerp(s, Vector3.One, Math.Min(1f, dt * GrowRate));
            transform.LocalScale = Vector3.Distance(grown, Vector3.One) < 0.002f ? Vector3.One : grown;
            // The layout places children inside the panel as it is scaled now; follow it as it grows.
            Relayout(transform);
        }
        if (animator.IsTriggerSet("Hide"))
        {
            animator.ResetTrigger("Hide");
            animator.SetBool(HiddenBool, true);
            hiding = true;
        }
        if (hiding && (fade is null || fade.Alpha <= 0.01f))
        {
            transform.LocalScale = Vector3.One;
            gameObject.SetActive(false);
        }
    }
}
