using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>
/// Decides before InitWindow whether a window can exist at all: without a display raylib
/// prints a screenful of windowing warnings, and a player deserves one plain sentence instead.
/// </summary>
public static class DisplayCheck
{
    public const int NoDisplayExitCode = 3;

    /// <summary>The sentence to show when no display can be reached, or null when a window may be tried.</summary>
    public static string? Problem(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "Piper needs a graphical display and none was found (DISPLAY is not set); run it from a desktop session, or use --headless.";
    }

    public static string? Problem() => Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    /// <summary>Said when InitWindow returned but no window came of it.</summary>
    public const string WindowFailed =
        "Piper could not open its window (the graphics driver refused it); check that the desktop session supports OpenGL 3.3, or use --headless.";

    /// <summary>Opens the window, or returns the sentence explaining why it could not be opened.</summary>
    public static string? OpenWindow(int width, int height, string title, ConfigFlags flags)
    {
        var problem = Problem();
        if (problem is not null) return problem;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady() ? null : WindowFailed;
    }
}
