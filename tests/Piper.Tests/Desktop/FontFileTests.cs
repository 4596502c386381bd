/*
 * Checks the verdict FontFile.Problem gives on font bytes: null for a font that will do, otherwise
 * a reason on one line. Most tests start from the small font that TestFont.Build makes, spoil it
 * by cutting it short, overwriting a field or scattering random bytes, and hand the result to the
 * local Problem helper, which fixes the letters and atlas size to GameFont's own. Damage is
 * written into the font's bytes in place, so a test builds a new font before spoiling it. The last
 * test goes through GameFont.Read instead, with files in a temporary folder.
 */
using CsCheck;
using Piper.Desktop.Fonts;

namespace Piper.Tests.Desktop;

public class FontFileTests
{
    private static readonly int[] Letters = GameFont.Codepoints();

    private static string? Problem(byte[] bytes) => FontFile.Problem(bytes, Letters, GameFont.AtlasSize);

    [Fact]
    public void A_sound_font_passes_and_so_does_every_TrueType_font_this_machine_has()
    {
        Assert.Null(Problem(TestFont.Build().Bytes));
        // Folders that do not exist are dropped, so on a machine with neither of them the loop
        // runs zero times and just the built font is checked.
        var mine = new[] { "/usr/share/fonts", "/usr/local/share/fonts" }
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Where(FontLocator.IsLoadable);
        foreach (var path in mine)
        {
            var bytes = File.ReadAllBytes(path);
            var problem = Problem(bytes);
            // OTTO opens an OpenType font with CFF outlines, which must be refused. Contains fails
            // on a null problem too, so accepting such a font fails the test.
            if (bytes.AsSpan().StartsWith("OTTO"u8)) Assert.Contains("compact (CFF)", problem);
            else Assert.True(problem is null, $"{path}: {problem}");
        }
    }

    [Fact]
    public void Every_copy_cut_short_is_refused()
    {
        var bytes = TestFont.Build().Bytes;
        // n stops one short of the full length, because the whole font is sound; n = 0 covers the
        // empty file.
        for (var n = 0; n < bytes.Length; n++) Assert.NotNull(Problem(bytes[..n]));
    }

    /// <summary>
    /// Each row is a label, a change and part of the expected reason. Offsets follow the TrueType
    /// layout: the table directory starts at byte 12 with 16 bytes a record, so 12 + 16 * 6 + 12 is
    /// the length field of the seventh record. A character's glyph is its code plus the segment's
    /// delta, so a delta of 500 - 0x41 = 435 sends A (65) to glyph 500 of 3.
    /// </summary>
    public static TheoryData<string, Action<TestFont>, string> Damage() => new()
    {
        { "a table longer than the file", f => TestFont.U32(f.Bytes, 12 + 16 * 6 + 12, 4000), "past the end of the file" },
        { "the map's search numbers", f => TestFont.U16(f.Bytes, f.Tables["cmap"] + 12 + 8, 8), "search numbers" },
        { "no closing segment", f => TestFont.U16(f.Bytes, f.Segments().ends + 4, 0x50), "last segment" },
        { "a letter mapped past the glyphs", f => TestFont.U16(f.Bytes, f.Segments().deltas, 500 - 0x41), "names glyph 500 of 3" },
        { "a map offset past its table", f => TestFont.U16(f.Bytes, f.Segments().ranges, 2000), "points outside" },
        { "a glyph past the outlines", f => TestFont.U32(f.Bytes, f.Tables["loca"] + 12, 4000), "outside its outlines" },
        { "glyph locations out of order", f => TestFont.U32(f.Bytes, f.Tables["loca"] + 4, 40), "outside its outlines" },
        { "a composite made of itself", f => TestFont.U16(f.Bytes, f.Tables["glyf"] + TestFont.CompositeAt + 12, 2), "nest too deep" },
        { "a composite naming a missing glyph", f => TestFont.U16(f.Bytes, f.Tables["glyf"] + TestFont.CompositeAt + 12, 9), "names glyph 9 of 3" },
        { "more points than the outline holds", f => TestFont.U16(f.Bytes, f.Tables["glyf"] + TestFont.SquareAt + 10, 40), "runs past its end" },
        { "a huge glyph box", f => TestFont.U16(f.Bytes, f.Tables["glyf"] + TestFont.SquareAt + 6, 30000), "box is out of range" },
        { "no glyph widths", f => TestFont.U16(f.Bytes, f.Tables["hhea"] + 34, 0), "no glyph widths" },
        { "a flat line", f => TestFont.U16(f.Bytes, f.Tables["hhea"] + 6, 800), "line height" },
        { "a zero size unit", f => TestFont.U16(f.Bytes, f.Tables["head"] + 18, 0), "size unit" },
        { "more glyphs than widths", f => TestFont.U16(f.Bytes, f.Tables["maxp"] + 4, 40), "widths run short" },
        { "compact outlines", f => "CFF "u8.CopyTo(f.Bytes.AsSpan(12 + 16 * 1)), "compact (CFF)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_the_rasteriser_would_read_past_is_refused_with_its_reason(string what, Action<TestFont> damage, string reason)
    {
        var font = TestFont.Build();
        damage(font);
        var problem = Problem(font.Bytes);
        Assert.True(problem is not null && problem.Contains(reason, StringComparison.Ordinal), $"{what}: {problem ?? "passed"}");
        Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void A_letter_taller_than_a_line_is_left_out_and_the_rest_kept()
    {
        var font = TestFont.Build();
        // B's box reaches far below the line: raylib would copy it past the end of its atlas.
        TestFont.U16(font.Bytes, font.Tables["glyf"] + TestFont.CompositeAt + 4, -400);
        // Null here means the font as a whole is still usable; what was dropped shows only in
        // letters, which keeps the order of Letters.
        Assert.Null(FontFile.Problem(font.Bytes, Letters, GameFont.AtlasSize, out var letters));
        Assert.Equal(Letters.Where(c => c != 'B'), letters);
    }

    [Fact]
    public void Random_damage_gets_a_verdict_never_an_exception()
    {
        var sound = TestFont.Build().Bytes;
        Gen.Select(Gen.Int[0, sound.Length - 1], Gen.Byte, Gen.Int[1, 3]).Array[1, 4].Sample(changes =>
        {
            var bytes = sound.ToArray();
            // Runs may overlap, and the bound on at + k ends them at the last byte: width 3 at the
            // final index writes one byte.
            foreach (var (at, value, width) in changes)
                for (var k = 0; k < width && at + k < bytes.Length; k++) bytes[at + k] = value;
            // Either verdict is allowed, so it is thrown away; an exception is what makes Sample
            // fail.
            _ = Problem(bytes);
        }, iter: 5000);
        Gen.Byte.Array[0, 200].Sample(bytes => { _ = Problem(bytes); }, iter: 2000);
    }

    [Fact]
    public void Reading_a_font_file_says_why_it_will_not_do()
    {
        var folder = Directory.CreateTempSubdirectory("piper-fonts-");
        try
        {
            var good = Path.Combine(folder.FullName, "good.ttf");
            File.WriteAllBytes(good, TestFont.Build().Bytes);
            Assert.NotNull(GameFont.Read(good, out var none, out var letters));
            Assert.Null(none);
            Assert.Equal(GameFont.Codepoints(), letters);

            var text = Path.Combine(folder.FullName, "text.ttf");
            File.WriteAllText(text, "not a font at all");
            Assert.Null(GameFont.Read(text, out var problem, out _));
            Assert.Equal("it does not start like a TrueType or OpenType font", problem);

            Assert.Null(GameFont.Read(Path.Combine(folder.FullName, "missing.ttf"), out problem, out _));
            Assert.Equal("it cannot be opened", problem);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
