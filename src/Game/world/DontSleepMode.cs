using Piper.Engine.Core;

namespace Piper.Game.World;

/// <summary>Keeps the screen awake for as long as the game runs.</summary>
public sealed class DontSleepMode : Component
{
    protected override void OnStart() => Runtime.Device.SleepTimeout = -1;
}
