using System.Reflection;
using System.Runtime.CompilerServices;
using Piper.Engine.Core;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Scene;

namespace Piper.Desktop.Host;

/// <summary>
/// Plays one throwaway headless match, and a short one the player loses, before the player's
/// own gets going (and, before a measured run, compiles the rest of the game's code), so the
/// code a match runs is compiled by then. Without tiering every method is compiled fully
/// optimised on its first call, and a match's first frames met hundreds of them: tens of
/// milliseconds of compilation in frames that should take a fraction of one. The throwaway
/// matches share nothing with the real one (matches never do; the simulator plays them side by
/// side), so they change no result.
/// </summary>
public static class WarmUp
{
    /// <summary>Any seed will do.</summary>
    private const int Seed = 1;

    /// <summary>
    /// Plays the throwaway match of <paramref name="real"/>'s mode on this thread, its steps timed by
    /// <paramref name="stepClock"/> when the real match's will be, so the code that reads the clock is compiled too.
    /// </summary>
    public static void Run(GameSetup real, Func<double>? stepClock = null) => Run(real, blocking: true, stepClock);

    /// <summary>
    /// The throwaway match's setup: the default match, drawn by nothing, with the real one's
    /// adverts. Without adverts the banner gives up polling some seconds in; a warm-up with
    /// adverts never went that way, and the real match compiled it in one of its frames.
    /// </summary>
    internal static GameSetup SetupLike(GameSetup real) => new() { art = false, ads = real.ads, adFault = real.adFault };

    private static void Run(GameSetup real, bool blocking, Func<double>? stepClock = null)
    {
        try
        {
            var mode = real.startMode == MatchMode.Solo ? MatchMode.Solo : MatchMode.Versus;
            Action<Runtime>? timed = stepClock is null ? null : rt => rt.StepClock ??= stepClock;
            MatchSimulator.Play(Seed, mode, SetupLike(real), timed);
            // The frame the player's leader is knocked out in comes once a match, and the match
            // above may be won. Compiled is not enough: the first time the process met it, it spent
            // 30-100 µs more there, in the runtime's own first calls (removing the leader's
            // moving body from its table alone was 25-50 µs).
            MatchSimulator.PlayLoss(Seed, mode, SetupLike(real), timed);
            // Beside the window the real match is compiling its own code on the main thread by then:
            // compiling the rest alongside it measured as a slower step there (steps over 1% of a
            // frame in 9 pairs of 20 s: 475 against 407), so only a run that waits for it does it.
            if (blocking) CompileTheRest();
            // Its scene is garbage now: collected here, not by a collection that picks its own moment
            // among the real match's frames. Beside the window the player may already be in a match
            // (no loading screen before solo), so there the collection runs in the background
            // instead of stopping every thread.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking, compacting: blocking);
        }
        catch (Exception e)
        {
            // Only the first frames' speed rides on it: the game goes on without.
            Log.Warning($"The warm-up stopped early ({e.GetType().Name}: {e.Message}); the first frames may be slower.");
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // What a match meets only now and then (a loss, a slide down a slope, a ray on a capsule) was
    // compiled in the frame that first ran it, a millisecond or two. After the match, so that what
    // it ran was compiled, as in play, with its classes' statics already set. Methods over type
    // parameters are compiled for each use and are left to the match.
    internal static int CompileTheRest()
    {
        var compiled = 0;
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(MatchSimulator).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
            }
        return compiled;
    }

    /// <summary>Does it all on a thread of its own, beside the window's start screen and loading bar; quitting does not wait for it.</summary>
    public static Thread Start(GameSetup real)
    {
        var thread = new Thread(() => Run(real, blocking: false)) { IsBackground = true, Name = "warm-up match", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }
}
