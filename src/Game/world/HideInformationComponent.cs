using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Game.World;

/// <summary>Closes the animated panel it sits on; called by a button or an animation in the scene.</summary>
public sealed class HideInformationComponent : Component
{
    public const float HideDelay = 0.5f;

    /// <summary>Clears the panel animator's "Show" half a second (real time) from now.</summary>
    public void HideAfterDelay() => Instruments.RunAfter(Hide, HideDelay);

    private void Hide()
    {
        // The panel may have gone in the meantime.
        if (this.IsAbsent()) return;
        GetComponent<Animator>()?.SetBool("Show", false);
    }
}
