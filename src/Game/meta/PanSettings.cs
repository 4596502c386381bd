using Piper.Engine.Core;

namespace Piper.Game.Meta;

/// <summary>The skin a carousel or reel card shows.</summary>
public sealed class PanSettings : Component
{
    public int skinIndex;
}
