using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Game.UI;

/// <summary>A menu skin model: dances while its Animator's "Show" is set, stands idle otherwise.</summary>
public sealed class DanceWhileShown : Component
{
    public const string DanceState = "Dance";

    private Animator? animator;

    protected override void OnCreate() => animator = gameObject.GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (animator is null) return;
        var dancing = animator.GetBool("Show");
        if (dancing == animator.IsInState(DanceState)) return;
        animator.Play(dancing ? DanceState : animator.Controller?.DefaultState ?? "Idle");
    }
}
