using System.Diagnostics;
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;
using Raylib_cs;

namespace Piper.Desktop.Fonts;

public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
    Other,
}

/// <summary>
/// What the locator may ask of the machine. Real lookups by default; tests pass fakes so they
/// run the same on any machine.
/// </summary>
public sealed record FontLookups(
    HostPlatform Platform,
    Func<string, bool> FileExists,
    Func<string, IEnumerable<string>> FilesUnder,
    Func<string, IReadOnlyList<string>, TimeSpan, string?> RunTool,
    Func<string, string?> Environment)
{
    public static FontLookups Real { get; } = new(
        OperatingSystem.IsLinux() ? HostPlatform.Linux
            : OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Other,
        File.Exists,
        RealFilesUnder,
        RunToolWithTimeout,
        System.Environment.GetEnvironmentVariable);

    private static IEnumerable<string> RealFilesUnder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
            return Directory.EnumerateFiles(folder, "*", options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Runs a tool with its arguments as a list (no shell); null when it is missing, fails or is too slow.</summary>
    public static string? RunToolWithTimeout(string tool, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 && output.Wait(timeout) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Which font file to use, and the one line to log when it had to settle for less.</summary>
public sealed record FontChoice(string? Path, string? Note);

/// <summary>Finds a TTF on this machine that can draw Cyrillic as well as Latin text.</summary>
public sealed class FontLocator(FontLookups lookups)
{
    public static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(2);

    /// <summary>File names known to carry Cyrillic, best first.</summary>
    public static readonly string[] KnownLinuxNames =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf",
    };

    public FontLocator() : this(FontLookups.Real) { }

    public FontChoice Locate(string? overridePath)
    {
        if (overridePath is not null)
        {
            if (lookups.FileExists(overridePath)) return new FontChoice(overridePath, null);
            var found = Locate(null);
            return found with { Note = $"The font {overridePath} given with --font does not exist; using {Describe(found.Path)} instead." };
        }
        var path = lookups.Platform switch
        {
            HostPlatform.Linux => FromFontconfig() ?? Scan(LinuxFolders(), KnownLinuxNames),
            HostPlatform.Windows => FirstExisting(WindowsCandidates()),
            HostPlatform.MacOS => FirstExisting(MacCandidates()),
            _ => null,
        };
        return path is not null
            ? new FontChoice(path, null)
            : new FontChoice(null, "No system font with Cyrillic letters was found; using the built-in font, which shows Latin letters only.");
    }

    private static string Describe(string? path) => path ?? "the built-in font";

    private string? FromFontconfig()
    {
        // TrueType outlines only: they are what the game checks before the rasteriser reads a font.
        var output = lookups.RunTool("fc-match", ["-f", "%{file}", "sans-serif:lang=ru:fontformat=TrueType"], ToolTimeout);
        var path = output?.Trim();
        if (string.IsNullOrEmpty(path) || !IsLoadable(path) || !lookups.FileExists(path)) return null;
        return path;
    }

    /// <summary>raylib reads .ttf and .otf files only; collections (.ttc) and bitmap fonts will not load.</summary>
    public static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private IEnumerable<string> LinuxFolders()
    {
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = lookups.Environment("HOME");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    private string? Scan(IEnumerable<string> folders, string[] names)
    {
        var files = folders.SelectMany(lookups.FilesUnder).ToList();
        foreach (var name in names)
        {
            var hit = files.FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));
            if (hit is not null) return hit;
        }
        return null;
    }

    private IEnumerable<string> WindowsCandidates()
    {
        var windir = lookups.Environment("WINDIR");
        if (string.IsNullOrEmpty(windir)) windir = @"C:\Windows";
        // Joined by hand: these are Windows paths whatever machine the locator is asked on.
        var fonts = windir.TrimEnd('\\', '/') + @"\Fonts\";
        yield return fonts + "segoeui.ttf";
        yield return fonts + "arial.ttf";
    }

    private static IEnumerable<string> MacCandidates()
    {
        foreach (var name in new[] { "Arial Unicode.ttf", "Helvetica.ttf" })
        foreach (var folder in new[] { "/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts" })
            yield return folder + "/" + name;
    }

    private string? FirstExisting(IEnumerable<string> candidates) => candidates.FirstOrDefault(lookups.FileExists);
}

/// <summary>The font the host draws all text with, loaded once after the window opens.</summary>
public static class GameFont
{
    /// <summary>Atlas size: large enough that 64 px titles stay crisp, small enough for a modest texture.</summary>
    public const int AtlasSize = 48;

    /// <summary>Basic Latin, Latin-1, Cyrillic and the punctuation Russian text uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++) list.Add(c);
        list.AddRange([0x2116, 0x2014, 0x2013, 0x2026, 0x2022, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E]);
        return list.ToArray();
    }

    /// <summary>Loads the chosen font, or raylib's own with exactly one line saying why.</summary>
    public static Font Load(FontChoice choice)
    {
        if (choice.Path is null)
        {
            Log.Warning(choice.Note ?? "No font file was chosen; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        var bytes = Read(choice.Path, out var problem, out var letters);
        Font font;
        // raylib would add its own lines about a bad file; ours below is the one the player needs.
        // It reads the very bytes that were checked: the file may change on disk in between.
        using (Log.QuietRaylib())
            font = bytes is null ? default : Raylib.LoadFontFromMemory(".ttf", bytes, AtlasSize, letters, letters.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            var why = problem is null ? "" : $" ({problem})";
            Log.Warning($"The font {choice.Path} could not be read{why}; using the built-in font, which shows Latin letters only.");
            return Raylib.GetFontDefault();
        }
        if (choice.Note is not null) Log.Warning(choice.Note);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// The font file's bytes when the rasteriser may read them for the game's letters, or null
    /// and why not: a damaged font made the rasteriser read past the file and crash the game.
    /// <paramref name="letters"/> are the game's letters that fit the atlas.
    /// </summary>
    public static byte[]? Read(string path, out string? problem, out int[] letters)
    {
        letters = [];
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be opened";
            return null;
        }
        problem = FontFile.Problem(bytes, Codepoints(), AtlasSize, out letters);
        return problem is null ? bytes : null;
    }
}
