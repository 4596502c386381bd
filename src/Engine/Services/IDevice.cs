namespace Piper.Engine.Services;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>Opens an address in the system browser.</summary>
    void OpenLink(string url);

    /// <summary>The system language as a two-letter code ("ru", "en").</summary>
    string SystemLanguage { get; }

    DateTime LocalNow { get; }

    /// <summary>Frames per second the host should aim for; -1 for no limit.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Seconds before the screen may dim; -1 keeps it awake.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="superSize"/> times the screen size.</summary>
    void CaptureScreen(string fileName, int superSize);

    void Log(string line);

    void LogError(string line);
}

/// <summary>A device with no screen or browser: records what was asked of it. Used headless and in tests.</summary>
public sealed class HeadlessDevice : IDevice
{
    public readonly List<string> openedLinks = new();
    public readonly List<(string file, int superSize)> captures = new();
    public readonly List<string> logLines = new();
    public readonly List<string> errorLines = new();
    private readonly Func<DateTime> clock;

    public HeadlessDevice(string language = "en", Func<DateTime>? clock = null, bool echo = false)
    {
        SystemLanguage = language;
        this.clock = clock ?? (() => new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Local));
        Echo = echo;
    }

    /// <summary>Also print log lines to the console (headless runs of the game).</summary>
    public bool Echo { get; set; }

    public string SystemLanguage { get; set; }
    public DateTime LocalNow => clock();
    public int TargetFrameRate { get; set; } = -1;
    public int SleepTimeout { get; set; } = 0;

    public void OpenLink(string url) => openedLinks.Add(url);

    public void CaptureScreen(string fileName, int superSize) => captures.Add((fileName, superSize));

    public void Log(string line)
    {
        logLines.Add(line);
        #pragma warning disable RS0030 // a headless run echoes the log to the terminal that started it
        if (Echo) Console.WriteLine(line);
        #pragma warning restore RS0030
    }

    public void LogError(string line)
    {
        errorLines.Add(line);
        #pragma warning disable RS0030 // a headless run echoes the log to the terminal that started it
        if (Echo) Console.Error.WriteLine(line);
        #pragma warning restore RS0030
    }
}
