using Piper.Engine.Core;
using Piper.Engine.Services;

namespace Piper.Game.Services;

/// <summary>Starts the analytics package whenever the scene loads; it can never disturb play.</summary>
public sealed class AnalyticsBackground : Component
{
    protected override void OnStart()
    {
        try
        {
            AnalyticsPlatform.Of(Runtime)?.Initialize();
        }
        catch (Exception e)
        {
            Faults.Once(Runtime, "analytics", e);
        }
    }
}
