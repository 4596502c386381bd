using System.Globalization;
using System.Text;
using Piper.Engine.Core;

namespace Piper.Engine.Settings;

/// <summary>
/// The settings file: UTF-8 text, a version line, one "type TAB key TAB value" line per entry
/// (sorted by key so diffs stay small), and a closing "end" line. The closing line means a
/// file cut short anywhere, even at a line boundary, is recognised as broken. Numbers are read
/// strictly: plain digits, a finite float, nothing before or after; anything else is damage.
/// Whatever an error quotes from the file is cut short and escaped, so it stays one line.
/// </summary>
internal static class SettingsFileFormat
{
    public const string Header = "piper-settings 1";
    public const string Footer = "end";

    private const string HeaderPrefix = "piper-settings ";
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string TextName = "text";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // No whitespace, no thousands separators: a value is exactly what we wrote or a clear error.
    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public static byte[] Encode(IEnumerable<KeyValuePair<string, SettingValue>> entries)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            switch (value.kind)
            {
                case SettingKind.Int:
                    text.Append(IntName).Append('\t');
                    Escape(text, key);
                    text.Append('\t').Append(value.intValue.ToString(CultureInfo.InvariantCulture));
                    break;
                case SettingKind.Float:
                    text.Append(FloatName).Append('\t');
                    Escape(text, key);
                    text.Append('\t').Append(value.floatValue.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(TextName).Append('\t');
                    Escape(text, key);
                    text.Append('\t');
                    Escape(text, value.text!);
                    break;
            }
            text.Append('\n');
        }
        text.Append(Footer).Append('\n');
        return StrictUtf8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Reads a whole file or nothing: any fault gives false and a reason a person can act on.
    /// </summary>
    public static bool TryDecode(byte[] bytes, out List<KeyValuePair<string, SettingValue>> entries, out string error)
    {
        entries = new List<KeyValuePair<string, SettingValue>>();
        error = "";

        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }

        string text;
        try
        {
            // An editor may have added a byte order mark; it carries no meaning here.
            var start = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            error = "the file is not valid UTF-8 text";
            return false;
        }

        if (!text.EndsWith('\n'))
        {
            error = "the last line is incomplete (file cut short?)";
            return false;
        }

        var lines = text[..^1].Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // We never write a raw CR, so a trailing one can only come from an editor's line endings.
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        }

        if (lines[0] != Header)
        {
            error = lines[0].StartsWith(HeaderPrefix, StringComparison.Ordinal)
                ? $"unknown file version \"{Printable.Of(lines[0][HeaderPrefix.Length..])}\""
                : $"line 1 is not \"{Header}\"";
            return false;
        }

        if (lines.Length < 2 || lines[^1] != Footer)
        {
            error = $"the closing \"{Footer}\" line is missing (file cut short?)";
            return false;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var lineNumber = i + 1;
            if (!TryParseEntry(lines[i], out var key, out var value, out var problem))
            {
                error = $"line {lineNumber}: {problem}";
                return false;
            }
            if (!seen.Add(key))
            {
                error = $"line {lineNumber}: key \"{Printable.Of(key)}\" appears twice";
                return false;
            }
            entries.Add(new KeyValuePair<string, SettingValue>(key, value));
        }
        return true;
    }

    private static bool TryParseEntry(string line, out string key, out SettingValue value, out string problem)
    {
        key = "";
        value = default;
        problem = "";

        var fields = line.Split('\t');
        if (fields.Length != 3)
        {
            problem = $"expected type, key and value separated by tabs, found {fields.Length} field(s)";
            return false;
        }
        if (!TryUnescape(fields[1], out key, out problem))
        {
            problem = $"key: {problem}";
            return false;
        }

        var raw = fields[2];
        switch (fields[0])
        {
            case IntName:
                // The parser alone would take "5\0" as 5: only a sign and digits are a whole number here.
                if (!OnlyOf(raw, "+-0123456789") || !int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                {
                    problem = $"\"{Printable.Of(raw)}\" is not a whole number for int key \"{Printable.Of(key)}\"";
                    return false;
                }
                value = SettingValue.Int(i);
                return true;
            case FloatName:
                // No NaN, no infinity, no 1e999 rounded up to infinity: the store never writes those.
                if (!OnlyOf(raw, "+-.0123456789eE") || !float.TryParse(raw, FloatStyle, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                {
                    problem = $"\"{Printable.Of(raw)}\" is not a finite number for float key \"{Printable.Of(key)}\"";
                    return false;
                }
                value = SettingValue.Float(f);
                return true;
            case TextName:
                if (!TryUnescape(raw, out var s, out problem))
                {
                    problem = $"value of \"{Printable.Of(key)}\": {problem}";
                    return false;
                }
                value = SettingValue.Text(s);
                return true;
            default:
                problem = $"unknown type \"{Printable.Of(fields[0])}\"";
                return false;
        }
    }

    private static bool OnlyOf(string s, string allowed)
    {
        if (s.Length == 0) return false;
        foreach (var c in s)
            if (!allowed.Contains(c)) return false;
        return true;
    }

    /// <summary>
    /// Backslash escapes for whatever would break the line structure or not survive UTF-8:
    /// tab, newline, carriage return, backslash, other control characters and lone surrogates.
    /// </summary>
    private static void Escape(StringBuilder to, string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '\\': to.Append(@"\\"); continue;
                case '\t': to.Append(@"\t"); continue;
                case '\n': to.Append(@"\n"); continue;
                case '\r': to.Append(@"\r"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                to.Append(c).Append(s[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c) || char.IsControl(c))
            {
                to.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                to.Append(c);
            }
        }
    }

    private static bool TryUnescape(string s, out string result, out string problem)
    {
        result = s;
        problem = "";
        if (!s.Contains('\\')) return true;

        var to = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\')
            {
                to.Append(c);
                continue;
            }
            if (i + 1 >= s.Length)
            {
                problem = "ends with a lone backslash";
                return false;
            }
            var e = s[++i];
            switch (e)
            {
                case '\\': to.Append('\\'); break;
                case 't': to.Append('\t'); break;
                case 'n': to.Append('\n'); break;
                case 'r': to.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length
                        || !int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        problem = @"\u needs four hex digits";
                        return false;
                    }
                    to.Append((char)code);
                    i += 4;
                    break;
                default:
                    problem = $"unknown escape \"\\{Printable.Of(e.ToString())}\"";
                    return false;
            }
        }
        result = to.ToString();
        return true;
    }
}
