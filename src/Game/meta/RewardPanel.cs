using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Meta;

/// <summary>Holds the scene's references around the prize wheel; no code reads them and it does nothing itself.</summary>
public sealed class RewardPanel : Component
{
    public GameObject? panel;
    public GameObject? wheel;
    public UIButton? spinButton;
    public UIButton? adSpinButton;
    public UIButton? closeButton;
}
