using System.Diagnostics;
using Piper.Engine.Services;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>The machine as the game sees it in a window: browser, language, clock, frame cap, captures.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly bool frameLimitOff;
    private int targetFrameRate = -1;
    private readonly List<(string file, int superSize)> pendingCaptures = new();

    public DesktopDevice(bool frameLimitOff, string captureFolder)
    {
        this.frameLimitOff = frameLimitOff;
        CaptureFolder = captureFolder;
        SystemLanguage = DetectLanguage(Environment.GetEnvironmentVariable);
    }

    /// <summary>Where captures with a relative name go.</summary>
    public string CaptureFolder { get; }

    public string SystemLanguage { get; }

    public DateTime LocalNow => DateTime.Now;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            if (!frameLimitOff) Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    /// <summary>Kept for the game to read back; a desktop window has no sleep timer to change.</summary>
    public int SleepTimeout { get; set; }

    public void OpenLink(string url)
    {
        // Only web addresses go to the system opener, as one argument: never a command line.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Host.Log.Warning($"Not opening \"{url}\": only web addresses are opened.");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Host.Log.Warning($"Could not open {uri.AbsoluteUri}: no browser opener ({opener}) was found.");
        }
    }

    public void CaptureScreen(string fileName, int superSize) => pendingCaptures.Add((fileName, superSize));

    /// <summary>Saves the captures asked for during the frame; called after the frame is drawn.</summary>
    public void FlushCaptures()
    {
        foreach (var (file, superSize) in pendingCaptures)
        {
            var path = Path.IsPathRooted(file) ? file : Path.Combine(CaptureFolder, Path.GetFileName(file));
            Capture.Save(path, superSize);
        }
        pendingCaptures.Clear();
    }

    public void Log(string line) => Host.Log.Info(line);

    public void LogError(string line) => Host.Log.Error(line);

    /// <summary>Two-letter language from the usual locale variables; English when none says.</summary>
    public static string DetectLanguage(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            var code = v.Split('_', '.', ':', '-')[0].ToLowerInvariant();
            if (code.Length >= 2) return code[..2];
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var name = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            if (name.Length == 2 && name != "iv") return name;
        }
        return "en";
    }
}
