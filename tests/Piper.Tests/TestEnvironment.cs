using System.Runtime.CompilerServices;

namespace Piper.Tests;

/// <summary>
/// Points the per-user settings location of this test process, and of every game it starts, at
/// a folder of its own. Tests give the game their own --settings anyway; this makes sure that a
/// test that forgets cannot reach the player's real file.
/// </summary>
internal static class TestEnvironment
{
    public static readonly string ConfigHome =
        Path.Combine(Path.GetTempPath(), "piper-tests", $"config-home-{Environment.ProcessId}");

#pragma warning disable CA2255 // a test assembly is exactly where this belongs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepTestsAwayFromThePlayersSettings()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", ConfigHome);
        if (OperatingSystem.IsWindows()) Environment.SetEnvironmentVariable("APPDATA", ConfigHome);
    }
}
