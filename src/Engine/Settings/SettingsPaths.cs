namespace Piper.Engine.Settings;

public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the settings file lives on each desktop OS.</summary>
public static class SettingsPaths
{
    public const string FileName = "settings.txt";

    /// <summary>Unix-likes other than macOS follow the freedesktop layout, as Linux does.</summary>
    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    public static string DefaultFile() =>
        DefaultFile(CurrentOs, Environment.GetEnvironmentVariable, Path.GetTempPath());

    /// <summary>
    /// The per-user settings file for an OS, reading folders from the environment lookup.
    /// Relative or empty folder variables are ignored; with no usable home folder the file
    /// goes to a "piper" folder under tempFolder.
    /// </summary>
    public static string DefaultFile(HostOs os, Func<string, string?> environment, string tempFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentException.ThrowIfNullOrEmpty(tempFolder);

        string? Folder(string variable)
        {
            var value = environment(variable);
            return value is not null && IsAbsolute(os, value) ? value : null;
        }

        switch (os)
        {
            case HostOs.Windows:
                if (Folder("APPDATA") is { } appData) return Join(os, appData, "Piper", FileName);
                if (Folder("USERPROFILE") is { } profile) return Join(os, profile, "AppData", "Roaming", "Piper", FileName);
                break;
            case HostOs.MacOS:
                if (Folder("HOME") is { } macHome) return Join(os, macHome, "Library", "Application Support", "Piper", FileName);
                break;
            default:
                if (Folder("XDG_CONFIG_HOME") is { } config) return Join(os, config, "piper", FileName);
                if (Folder("HOME") is { } home) return Join(os, home, ".config", "piper", FileName);
                break;
        }
        return Join(os, tempFolder, "piper", FileName);
    }

    private static bool IsAbsolute(HostOs os, string path)
    {
        if (os != HostOs.Windows) return path.StartsWith('/');
        if (path.StartsWith(@"\\") || path.StartsWith("//")) return true;
        return path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
    }

    // Joined with the target OS's separator, not the host's, so every OS's answer can be checked anywhere.
    private static string Join(HostOs os, string root, params string[] parts)
    {
        var separator = os == HostOs.Windows ? '\\' : '/';
        var trimmed = os == HostOs.Windows ? root.TrimEnd('\\', '/') : root.TrimEnd('/');
        return trimmed + separator + string.Join(separator, parts);
    }
}
