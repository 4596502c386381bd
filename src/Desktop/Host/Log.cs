using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Piper.Engine.Core;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>
/// The one place warnings and errors leave the desktop host, ours and raylib's alike,
/// so a player sees plain lines and never a mix of formats.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Where lines go; standard error unless a test wants them.</summary>
    public static TextWriter output = Console.Error;

    private static int quiet;

    /// <summary>Holds back raylib's lines while we try something whose failure we report ourselves.</summary>
    public static IDisposable QuietRaylib()
    {
        Interlocked.Increment(ref quiet);
        return new Unquiet();
    }

    private sealed class Unquiet : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            Interlocked.Decrement(ref quiet);
        }
    }

    public static void Info(string message) => Write("note", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    /// <summary>Longest line written; what a message quotes from files is cut much shorter at its source.</summary>
    public const int MaxMessageLength = 500;

    private static void Write(string level, string message)
    {
        // The last guard: whatever reaches the terminal is one line with nothing it would act on.
        lock (Gate) output.WriteLine($"Piper {level}: {Printable.Of(message, MaxMessageLength)}");
    }

    /// <summary>Keeps raylib's INFO chatter out of the console and sends the rest through <see cref="Write"/>.</summary>
    public static unsafe void RouteRaylib()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || Volatile.Read(ref quiet) > 0) return;
        string message;
        try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch (Exception) { message = new string(text); }
        Write(level >= (int)TraceLogLevel.Error ? "error" : "warning", "raylib: " + message.Trim());
    }
}
