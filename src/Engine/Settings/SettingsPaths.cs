namespace Piper.Engine.Settings;

public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>The settings file a run uses, and whether its folder is the per-user one under the shared temp folder.</summary>
public sealed record SettingsLocation(string File, bool InTempFolder);

/// <summary>Where the settings file lives on each desktop OS.</summary>
public static class SettingsPaths
{
    public const string FileName = "settings.txt";

    /// <summary>Unix-likes other than macOS follow the freedesktop layout, as Linux does.</summary>
    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    public static string DefaultFile() => Default().File;

    public static SettingsLocation Default()
    {
        var file = DefaultFile(CurrentOs, Environment.GetEnvironmentVariable, Path.GetTempPath(), CurrentUserTag());
        return new SettingsLocation(file, file.StartsWith(TempRoot(CurrentOs, Path.GetTempPath()), StringComparison.Ordinal));
    }

    /// <summary>The user id on Unix-likes (names can be reused, ids are what owns files); the user name elsewhere.</summary>
    public static string CurrentUserTag()
    {
        if (FileFacts.CurrentUser is { } id) return id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var name = new string(Environment.UserName.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').ToArray()).Trim('.');
        return name.Length > 0 ? name : "user";
    }

    /// <summary>
    /// The per-user settings file for an OS, reading folders from the environment lookup.
    /// Relative or empty folder variables are ignored; with no usable home folder the file goes
    /// to a folder of this user's own under tempFolder ("piper-" and the user tag), which the
    /// game creates with owner-only rights and refuses to use if it is anyone else's.
    /// </summary>
    public static string DefaultFile(HostOs os, Func<string, string?> environment, string tempFolder, string userTag)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentException.ThrowIfNullOrEmpty(tempFolder);
        ArgumentException.ThrowIfNullOrEmpty(userTag);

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
        return Join(os, tempFolder, "piper-" + userTag, FileName);
    }

    private static string TempRoot(HostOs os, string tempFolder) => Join(os, tempFolder, "piper-");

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
