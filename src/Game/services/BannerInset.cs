using Piper.Engine.Core;
using Piper.Engine.Services;
using Piper.Engine.UI;

namespace Piper.Game.Services;

/// <summary>
/// Lifts the bottom edge of a screen area above the banner while one shows, so the joystick's
/// touch area (and whatever else rests on the bottom edge) never sits under the advert.
/// </summary>
public sealed class BannerInset : Component
{
    private float applied;
    private float baseY;
    private float baseHeight;
    private RectTransform? rect;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (rect is null) return;
        baseY = rect.anchoredPosition.Y;
        baseHeight = rect.sizeDelta.Y;
    }

    protected override void OnLateFrame()
    {
        if (rect is null) return;
        float height;
        try
        {
            height = AdPlatform.Of(Runtime)?.BannerHeight ?? 0f;
        }
        catch (Exception e)
        {
            Faults.Once(Runtime, "advert service", e);
            height = 0f;
        }
        if (!float.IsFinite(height) || height < 0) height = 0;
        height = Math.Min(height, Runtime.ScreenHeight / 4f);
        if (height == applied) return;
        applied = height;
        // The bottom edge moves up by the banner's height; the top edge stays where it was.
        rect.anchoredPosition = rect.anchoredPosition with { Y = baseY + (1 - rect.pivot.Y) * height };
        rect.sizeDelta = rect.sizeDelta with { Y = baseHeight - height };
        rect.ApplyLayout();
    }
}
