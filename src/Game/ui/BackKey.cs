using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.UI;

/// <summary>Names a panel's way back, which Esc presses while the panel is up and the button can be pressed.</summary>
public sealed class BackKey : Component
{
    public UIButton? button;

    /// <summary>The way back of a panel on screen, if one can be pressed now.</summary>
    public static UIButton? OnScreen(Runtime rt)
    {
        foreach (var key in rt.FindObjectsOfType<BackKey>())
            if (key.button.IsPresent() && UIFocus.IsFocusable(key.button.gameObject)) return key.button;
        return null;
    }
}
