using System.Globalization;
using System.Text;
using Piper.Engine.Core;

namespace Piper.Engine.Services;

/// <summary>The analytics package: started by the game, it records what it records by itself.</summary>
public interface IAnalytics
{
    /// <summary>Starts the package; called at every scene load, so repeats must be harmless.</summary>
    void Initialize();
}

/// <summary>The analytics package a running game uses; none unless the host installs one.</summary>
public static class AnalyticsPlatform
{
    private sealed class Slot
    {
        public IAnalytics? service;
    }

    public static void Install(Runtime rt, IAnalytics service) => rt.GameState<Slot>().service = service;

    public static IAnalytics? Of(Runtime rt) => rt.GameState<Slot>().service;
}

/// <summary>
/// The desktop's analytics: with the player's consent it appends one line per launch and one
/// per exit with the play time to a small file; without consent it does nothing. Each line is
/// one write of whole bytes, so a crash can at worst leave a torn last line, which is dropped;
/// past <see cref="MaxBytes"/> the older half is dropped by writing a new file beside it and
/// renaming it over the old. A failure is reported once and the service goes quiet.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const int MaxBytes = 16 * 1024;

    private readonly string path;
    private readonly Func<bool> consent;
    private readonly Func<DateTime> clock;
    private readonly Action<string> logError;
    private readonly Func<string, Stream> openAppend;
    private readonly DateTime launchedAt;
    private bool launched;
    private bool failed;

    public LocalAnalytics(string path, Func<bool> consent, Func<DateTime> clock, Action<string> logError, Func<string, Stream>? openAppend = null)
    {
        this.path = path;
        this.consent = consent;
        this.clock = clock;
        this.logError = logError;
        this.openAppend = openAppend ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.Read));
        launchedAt = SafeClock();
    }

    public string Path => path;

    /// <summary>The first start with consent records the launch (at the time the game started); later starts do nothing.</summary>
    public void Initialize()
    {
        if (launched || failed || !SafeConsent()) return;
        launched = true;
        Append("launch " + Stamp(launchedAt));
    }

    /// <summary>
    /// Records the exit and the seconds played. A player who consented during this run has the
    /// launch recorded first, so the session is not lost.
    /// </summary>
    public void Shutdown(double playSeconds)
    {
        Initialize();
        if (!launched || failed) return;
        Append(string.Create(CultureInfo.InvariantCulture, $"exit {Stamp(SafeClock())} played {Math.Max(0, playSeconds):0}s"));
    }

    private DateTime SafeClock()
    {
        try
        {
            return clock();
        }
        catch (Exception e)
        {
            Fail(e);
            return default;
        }
    }

    private bool SafeConsent()
    {
        try
        {
            return consent();
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    private void Append(string line)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget is not null) throw new IOException("the analytics file is a link; it is left alone");
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (info.Exists && info.Length + bytes.Length > MaxBytes) Trim();
            // A line torn by a crash is ended first, so the new line starts on a line of its own.
            else if (info.Exists && info.Length > 0 && !EndsWithNewline()) bytes = Encoding.UTF8.GetBytes("\n" + line + "\n");
            using var stream = openAppend(path);
            stream.Write(bytes);
            stream.Flush();
            if (stream is FileStream file) file.Flush(flushToDisk: true);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private bool EndsWithNewline()
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == '\n';
    }

    /// <summary>The whole lines of the file: a torn last line is not one.</summary>
    public static List<string> ReadLines(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        var lines = text.Split('\n');
        return lines.Take(lines.Length - 1).Where(l => l.Length > 0).ToList();
    }

    // Keeps the newer half of the whole lines; the old file stays until the new one replaces it.
    private void Trim()
    {
        var whole = ReadLines(path);
        var keep = new List<string>();
        var size = 0;
        for (var i = whole.Count - 1; i >= 0 && size + whole[i].Length + 1 <= MaxBytes / 2; i--)
        {
            keep.Insert(0, whole[i]);
            size += whole[i].Length + 1;
        }
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            s.Write(Encoding.UTF8.GetBytes(keep.Count == 0 ? "" : string.Join("\n", keep) + "\n"));
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        try
        {
            logError($"analytics stopped ({Printable.Of(e.Message, 200)}); the game plays on");
        }
        catch (Exception)
        {
            // Nothing of the analytics may reach the game, not even a failing log.
        }
    }
}
