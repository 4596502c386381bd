using System.Globalization;
using System.Text;

namespace Piper.Engine.Core;

/// <summary>
/// Makes outside text (a file's bytes, a path, a command-line value) safe to put in a one-line
/// message: whatever a terminal would act on instead of showing becomes a visible escape, and
/// a long text is cut to a prefix, so one message stays one short line.
/// </summary>
public static class Printable
{
    /// <summary>Enough to recognise a value or a path, short enough to keep a warning on one line.</summary>
    public const int ShortLength = 60;

    public static string Of(string? text, int maxLength = ShortLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        var to = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        var shown = 0;
        var i = 0;
        for (; i < text.Length && shown < maxLength; i++, shown++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                to.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': to.Append(@"\n"); continue;
                case '\r': to.Append(@"\r"); continue;
                case '\t': to.Append(@"\t"); continue;
                case '\0': to.Append(@"\0"); continue;
            }
            if (NeedsEscape(c)) to.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else to.Append(c);
        }
        if (i < text.Length) to.Append('…');
        return to.ToString();
    }

    /// <summary>
    /// C0 and C1 controls (ESC, CSI, DEL…), line and paragraph separators, lone surrogates, and the
    /// direction marks and overrides that can make a line read differently from what it holds.
    /// </summary>
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u061C' or '\u200E' or '\u200F'
            or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\uFEFF';
}
