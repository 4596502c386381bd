using System.Diagnostics;
using Piper.Engine.Core;
using Piper.Engine.Services;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>The machine as the game sees it in a window: browser, language, clock, frame cap, captures.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly bool frameLimitOff;
    private int targetFrameRate = -1;
    private readonly List<(string file, int superSize)> pendingCaptures = new();

    public DesktopDevice(bool frameLimitOff, string captureFolder, string? language = null)
    {
        this.frameLimitOff = frameLimitOff;
        CaptureFolder = captureFolder;
        SystemLanguage = language ?? DetectLanguage(System.Globalization.CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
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
        // Only https addresses go to the system opener, as one argument: never a command line.
        if (!IsOpenable(url, out var uri))
        {
            Host.Log.Warning($"Not opening \"{Printable.Of(url, 200)}\": only https addresses are opened.");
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

    /// <summary>An absolute https address with a host; nothing else reaches the opener.</summary>
    public static bool IsOpenable(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>
    /// Two-letter language of the user interface culture (named like "ru-RU"; empty for the
    /// invariant one); on Linux, when that culture is invariant, the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set. English when none says.
    /// </summary>
    public static string DetectLanguage(string uiCulture, Func<string, string?> environment, bool linux)
    {
        var language = uiCulture.Split('-', '_')[0];
        if (language.Length is 2 or 3) return language.ToLowerInvariant();
        if (!linux) return "en";
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(variable);
            if (string.IsNullOrWhiteSpace(v)) continue;
            if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) return "en";
            var code = v.Split('_', '.', '@', '-')[0].ToLowerInvariant();
            return code.Length >= 2 ? code[..2] : "en";
        }
        return "en";
    }
}
