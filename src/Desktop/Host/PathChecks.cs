using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Settings;

namespace Piper.Desktop.Host;

/// <summary>
/// Looks at the --font and --capture paths before anything opens them: a FIFO would hang the
/// game waiting for a writer or a reader, a device could be read for ever, a folder cannot be
/// either. Each problem is one sentence, and the run ends with the bad-usage exit code.
/// (--settings is looked at the same way when the settings file is opened.)
/// </summary>
public static class PathChecks
{
    /// <summary>The largest font file handed to the font loader, which reads it whole.</summary>
    public const long MaxFontBytes = 50L << 20;

    public static string? Problem(CommandLineOptions o) =>
        (o.FontPath is { } font ? FontProblem(font) : null) ?? (o.CapturePath is { } shot ? CaptureProblem(shot) : null);

    /// <summary>A missing font is not a problem here: the game falls back to a system font and says so.</summary>
    public static string? FontProblem(string path)
    {
        var shown = Printable.Of(path, 200);
        var facts = FileFacts.Through(path);
        return facts.Kind switch
        {
            PathKind.Missing => null,
            PathKind.File when facts.Size > MaxFontBytes => string.Create(CultureInfo.InvariantCulture,
                $"--font {shown} is {facts.Size / (1 << 20)} MB, more than the {MaxFontBytes >> 20} MB a font file may be; give another font."),
            PathKind.File => null,
            _ => $"--font {shown} is {FileFacts.Describe(facts.Kind)}, not a font file; give the path of a TTF or OTF file.",
        };
    }

    /// <summary>A new file or a plain file to replace; nothing else.</summary>
    public static string? CaptureProblem(string path)
    {
        var facts = FileFacts.Through(path);
        return facts.Kind is PathKind.Missing or PathKind.File
            ? null
            : $"--capture {Printable.Of(path, 200)} is {FileFacts.Describe(facts.Kind)}, not a plain file; give the path of a new or existing PNG file.";
    }
}
