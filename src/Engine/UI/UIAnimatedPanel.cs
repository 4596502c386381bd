using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Engine.UI;

/// <summary>
/// Turns the animation flags the game sets on a panel ("Show", "Hide") into how visible it is,
/// fading over a short time, and pops it in when a trigger fires. The renderer multiplies the
/// panel's alpha and scale into everything under it.
/// </summary>
public sealed class UIAnimatedPanel : Component
{
    /// <summary>Visible only while this bool is set (null: no such condition).</summary>
    public string? showBool;

    /// <summary>Hidden while this bool is set (null: no such condition).</summary>
    public string? hideBool;

    /// <summary>Triggers that replay the pop-in ("Show", "ShowTimer").</summary>
    public string[] popTriggers = { "Show" };

    public float fadeSeconds = 0.25f;

    public float Alpha { get; private set; } = 1f;
    public float Scale { get; private set; } = 1f;

    private Animator? animator;
    private float popAge = 10f;

    protected internal override void OnCreate()
    {
        animator = gameObject.GetComponent<Animator>();
        Alpha = Wanted() ? 1f : 0f;
    }

    protected internal override void OnEnable() => popAge = 0f;

    private bool Wanted()
    {
        if (animator is null) return true;
        if (showBool is not null && !animator.GetBool(showBool)) return false;
        if (hideBool is not null && animator.GetBool(hideBool)) return false;
        return true;
    }

    protected internal override void OnFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        if (animator is not null)
        {
            foreach (var t in popTriggers)
            {
                if (!animator.IsTriggerSet(t)) continue;
                animator.ResetTrigger(t);
                popAge = 0f;
            }
        }
        var step = fadeSeconds <= 0 ? 1f : dt / fadeSeconds;
        Alpha = Wanted() ? Math.Min(1f, Alpha + step) : Math.Max(0f, Alpha - step);
        popAge += dt;
        // A quick overshoot when the panel pops in, settling at full size.
        var t01 = Math.Clamp(popAge / 0.3f, 0f, 1f);
        Scale = t01 >= 1f ? 1f : 0.85f + 0.15f * t01 + 0.12f * MathF.Sin(t01 * MathF.PI);
    }
}
