/*
 * Checks which path SettingsPaths.DefaultFile picks on each host system, using a made-up
 * environment in place of the real one. A row of Cases supplies the system, the variables as text
 * and the expected path; the theory parses that text into a dictionary and passes its lookup in as
 * a delegate, so Windows rules can be checked on Linux and the reverse. The last test calls the
 * overload without arguments, whose answer depends on the machine, so it checks only the shape of
 * the path.
 */
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

public class SettingsPathsTests
{
    private const string Temp = "/tmp";

    /// <summary>
    /// An empty or relative folder counts as unset: XDG_CONFIG_HOME=relative/cfg falls through to
    /// HOME, and HOME=~ to the temp folder plus the user id. Separators follow the system in the
    /// row, not the machine running the test, hence the mixed /tmp\piper-1000.
    /// </summary>
    public static TheoryData<HostOs, string, string> Cases() => new()
    {
        { HostOs.Linux, "XDG_CONFIG_HOME=/home/anna/.cfg;HOME=/home/anna", "/home/anna/.cfg/piper/settings.txt" },
        { HostOs.Linux, "XDG_CONFIG_HOME=/home/anna/.cfg/;HOME=/home/anna", "/home/anna/.cfg/piper/settings.txt" },
        { HostOs.Linux, "HOME=/home/anna", "/home/anna/.config/piper/settings.txt" },
        { HostOs.Linux, "XDG_CONFIG_HOME=;HOME=/home/anna", "/home/anna/.config/piper/settings.txt" },
        { HostOs.Linux, "XDG_CONFIG_HOME=relative/cfg;HOME=/home/anna", "/home/anna/.config/piper/settings.txt" },
        { HostOs.Linux, "HOME=/", "/.config/piper/settings.txt" },
        { HostOs.Linux, "HOME=/home/Анна Б", "/home/Анна Б/.config/piper/settings.txt" },
        { HostOs.Linux, "", "/tmp/piper-1000/settings.txt" },
        { HostOs.Linux, "HOME=", "/tmp/piper-1000/settings.txt" },
        { HostOs.Windows, @"APPDATA=C:\Users\Anna\AppData\Roaming;USERPROFILE=C:\Users\Anna", @"C:\Users\Anna\AppData\Roaming\Piper\settings.txt" },
        { HostOs.Windows, @"APPDATA=\\server\profiles\anna\", @"\\server\profiles\anna\Piper\settings.txt" },
        { HostOs.Windows, @"USERPROFILE=D:\Anna", @"D:\Anna\AppData\Roaming\Piper\settings.txt" },
        { HostOs.Windows, @"APPDATA=Roaming;USERPROFILE=D:\Anna", @"D:\Anna\AppData\Roaming\Piper\settings.txt" },
        { HostOs.Windows, "HOME=/home/anna", @"/tmp\piper-1000\settings.txt" },
        { HostOs.MacOS, "HOME=/Users/anna;XDG_CONFIG_HOME=/Users/anna/.config", "/Users/anna/Library/Application Support/Piper/settings.txt" },
        { HostOs.MacOS, "HOME=~", "/tmp/piper-1000/settings.txt" },
        { HostOs.MacOS, "", "/tmp/piper-1000/settings.txt" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_settings_file_goes_in_the_per_user_folder_of_each_os(HostOs os, string environment, string expected)
    {
        // Splitting into at most two parts keeps any further '=' inside the value. "HOME=" gives
        // an empty string, while a name not listed gives null, so both kinds of missing are
        // covered.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        Assert.Equal(expected, SettingsPaths.DefaultFile(os, name => variables.GetValueOrDefault(name), Temp, "1000"));
    }

    [Fact]
    public void The_real_default_is_an_absolute_path_to_settings_txt()
    {
        var path = SettingsPaths.DefaultFile();
        Assert.True(Path.IsPathFullyQualified(path), path);
        Assert.Equal(SettingsPaths.FileName, Path.GetFileName(path));
    }
}
