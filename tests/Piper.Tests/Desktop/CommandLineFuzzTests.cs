/*
 * Feeds the parser thousands of short random argument lists and checks that each gives either
 * options or a printable error. Names comes from the help text itself, so an option the help lists
 * is tried without editing this test; AnyToken mixes those names with AnyValue's awkward values.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Piper.Desktop.Host;

namespace Piper.Tests.Desktop;

/// <summary>Random command lines built from the options the help lists and values of every sort.</summary>
public class CommandLineFuzzTests
{
    /// <summary>
    /// Takes options from lines that start with exactly two spaces, so a change in the help's
    /// layout can empty this list.
    /// </summary>
    private static readonly string[] Names = Regex.Matches(CommandLine.Usage(), @"^  (--[a-z-]+)", RegexOptions.Multiline)
        .Select(m => m.Groups[1].Value).ToArray();

    // Values that sit on the edge of what some option reads.
    private static readonly string[] Odd = ["", " ", "-", "--", "1e400", "NaN", "∞", "0x10", "1,5", "640x", "x480", "99999999999x1", "ru", "en", "on", "solo", "versus", "/dev/null", "\0", "a\nb"];

    private static readonly Gen<string> AnyValue = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Int[0, Odd.Length - 1].Select(i => Odd[i]),
        // Digits past what any integer holds, signed or not.
        Gen.Select(Gen.Int[0, 2], Gen.Char['0', '9'].Array[1, 25], (sign, digits) => (sign == 0 ? "" : sign == 1 ? "-" : "+") + new string(digits)),
        Gen.Char.Array[0, 6].Select(c => new string(c)));

    /// <summary>
    /// Names alone, name=value and bare values come 4 : 1 : 3. The index is drawn wide and reduced
    /// by the list's length, so the generator can be built even when the list is empty and the
    /// count check below reports it.
    /// </summary>
    private static readonly Gen<string> AnyToken = Gen.Frequency(
        (4, Gen.Int[0, 1 << 20].Select(i => Names[i % Names.Length])),
        (1, Gen.Select(Gen.Int[0, 1 << 20], AnyValue, (i, v) => $"{Names[i % Names.Length]}={v}")),
        (3, AnyValue));

    [Fact]
    public void Any_command_line_gives_options_or_one_plain_sentence_and_never_throws()
    {
        Assert.True(Names.Length > 20, "the help lists too few options: the pattern no longer matches it");
        AnyToken.Array[0, 6].Sample(args =>
        {
            var result = CommandLine.Parse(args);
            // Ok and an error exclude each other, and one of them has to hold.
            Assert.True(result.Ok != (result.Error is not null));
            if (result.Error is { } error)
            {
                Assert.NotEqual("", error);
                Assert.DoesNotContain(error, c => char.IsControl(c));
            }
        }, iter: 5000);
    }
}
