using CsCheck;
using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

/// <summary>
/// The file format on random input: whatever the store holds comes back from its file, and
/// no file, however mangled, makes the reader throw instead of giving its reason.
/// </summary>
public class SettingsFormatFuzzTests
{
    // Any char at all: tabs, newlines, backslashes, controls and lone surrogates are what escaping is for.
    private static readonly Gen<string> AnyText = Gen.Char.Array[0, 12].Select(chars => new string(chars));

    private static readonly Gen<SettingValue> AnyValue = Gen.OneOf(
        Gen.Int.Select(SettingValue.Int),
        Gen.Float.Where(float.IsFinite).Select(SettingValue.Float),
        AnyText.Select(SettingValue.Text));

    private static readonly Gen<Dictionary<string, SettingValue>> AnyEntries = Gen.Dictionary(AnyText, AnyValue)[0, 8];

    private static List<KeyValuePair<string, SettingValue>> Sorted(IEnumerable<KeyValuePair<string, SettingValue>> entries) =>
        entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_set_of_entries_reads_back_exactly_from_its_file()
    {
        AnyEntries.Sample(entries =>
        {
            var bytes = SettingsFileFormat.Encode(entries);
            Assert.True(SettingsFileFormat.TryDecode(bytes, out var back, out var error), error);
            Assert.Equal(Sorted(entries), Sorted(back));
        });
    }

    // Damage as it happens to a file: a byte changed, a stretch lost, a stretch written twice.
    private static readonly Gen<byte[]> DamagedFile =
        Gen.Select(AnyEntries, Gen.Int[0, 2], Gen.Int[0, 1 << 20], Gen.Int[1, 16], Gen.Byte, (entries, kind, at, length, b) =>
        {
            var bytes = SettingsFileFormat.Encode(entries).ToList();
            var i = at % bytes.Count;
            var n = Math.Min(length, bytes.Count - i);
            switch (kind)
            {
                case 0: bytes[i] = b; break;
                case 1: bytes.RemoveRange(i, n); break;
                default: bytes.InsertRange(i, bytes.GetRange(i, n)); break;
            }
            return bytes.ToArray();
        });

    [Fact]
    public void A_damaged_or_random_file_is_read_whole_or_refused_with_a_one_line_reason()
    {
        static void Check(byte[] bytes)
        {
            if (!SettingsFileFormat.TryDecode(bytes, out var entries, out var error))
            {
                Assert.NotEqual("", error);
                Assert.DoesNotContain('\n', error);
                return;
            }
            // What was read is a file the store could have written: it reads back the same.
            Assert.True(SettingsFileFormat.TryDecode(SettingsFileFormat.Encode(entries), out var again, out var problem), problem);
            Assert.Equal(Sorted(entries), Sorted(again));
        }
        DamagedFile.Sample(Check, iter: 2000);
        Gen.Byte.Array[0, 64].Sample(Check, iter: 2000);
    }
}
