using System.Collections;
using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Game.World;

/// <summary>Runs delayed actions in real time, on the scene's one Instruments object.</summary>
public sealed class Instruments : Singleton<Instruments>
{
    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> real seconds: neither the
    /// pause nor the time scale holds it back. Each call is its own sequence; none cancels another.
    /// Pending actions end with the scene.
    /// </summary>
    public static void RunAfter(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = Instance;
        var sequence = host.StartSequence(host.After(action, delay));
        // Only an inactive Instruments object refuses a sequence; say so rather than lose the action quietly.
        if (!sequence.IsRunning) host.Runtime.Device.LogError($"Instruments on \"{host.gameObject.name}\" is inactive: a delayed action was dropped");
    }

    private IEnumerator After(Action action, float delay)
    {
        yield return Wait.RealSeconds(delay);
        action();
        yield return null;
    }
}
