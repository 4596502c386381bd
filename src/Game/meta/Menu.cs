using Piper.Engine.UI;
using Piper.Game.Core;

namespace Piper.Game.Meta;

/// <summary>The start screen. So far only its two start buttons, which the match state listens to.</summary>
public sealed class Menu : Singleton<Menu>
{
    /// <summary>Starts a versus match.</summary>
    public UIButton? playButton;

    /// <summary>Starts a solo match.</summary>
    public UIButton? soloPlayButton;
}
