using System.Runtime.CompilerServices;

namespace Piper.Game.Content;

/// <summary>How the builders that run once per load are compiled.</summary>
internal static class LoadOnce
{
    /// <summary>
    /// Quickly rather than well: tiering is off, so every method is compiled fully optimised on
    /// first call, and for a builder that runs once that took longer than running it. Only for
    /// code whose time is in its size, not its loops.
    /// </summary>
    public const MethodImplOptions Compile = MethodImplOptions.NoOptimization;
}
