using System.Buffers.Binary;

namespace Piper.Desktop.Fonts;

/// <summary>
/// Checks a TrueType or OpenType file before the rasteriser reads it. The rasteriser trusts every
/// offset and count in the file: one cut short or damaged made it read past its end and brought
/// the game down. So everything it reads for the letters the game draws is checked against the
/// file's size first: the table directory, the tables it needs, their sizes, the character maps,
/// the glyph locations and the outlines of those letters. Fonts with compact (CFF) outlines are
/// refused: checking those would take an interpreter of their drawing programs, and a damaged one
/// crashed the rasteriser in the same way.
/// </summary>
public static class FontFile
{
    // Deeper than any real font nests its composite glyphs; a loop of them never ends otherwise.
    private const int MostNesting = 8;

    // Letters larger than this at the atlas size are damage, and would cost the rasteriser a huge bitmap.
    private const int LargestGlyphPixels = 1024;

    /// <summary>Why the rasteriser must not read this font for <paramref name="codepoints"/> at <paramref name="pixels"/> high, or null when it may.</summary>
    public static string? Problem(byte[] data, IReadOnlyList<int> codepoints, int pixels) => Problem(data, codepoints, pixels, out _);

    /// <summary>
    /// The same, and <paramref name="letters"/>: those of <paramref name="codepoints"/> whose
    /// glyphs fit a line of the atlas. raylib packs letters in rows a line apart and copies a
    /// taller one past the atlas's end; only a few archaic or combining marks are that tall.
    /// </summary>
    public static string? Problem(byte[] data, IReadOnlyList<int> codepoints, int pixels, out int[] letters)
    {
        try
        {
            letters = new Font(data).Check(codepoints, pixels);
            return null;
        }
        catch (DamageException e)
        {
            letters = [];
            return e.Message;
        }
    }

    private sealed class DamageException(string message) : Exception(message);

    private static DamageException Damage(string what) => new(what);

    private readonly record struct Table(int Offset, int Length, bool Present);

    private sealed class Font(byte[] data)
    {
        private Table cmap, head, hhea, hmtx, maxp, loca, glyf, cff;
        private int glyphCount;
        private bool longLocations;
        private float scale;

        private int U16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw Damage("it ends in the middle of a table");

        private short I16(int at) => unchecked((short)U16(at));

        private long U32(int at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw Damage("it ends in the middle of a table");

        // Offsets inside a table, held to the table so one table's damage cannot reach the next.
        private static void Within(in Table t, long at, long length, string what)
        {
            if (at < 0 || length < 0 || at + length > t.Length) throw Damage(what);
        }

        // How deep each glyph checked so far nests: every glyph is walked once.
        private readonly Dictionary<int, int> heights = new();

        public int[] Check(IReadOnlyList<int> codepoints, int pixels)
        {
            ReadDirectory();
            ReadHeader(pixels);
            var glyphs = new HashSet<int>();
            var byLetter = new List<(int letter, List<int> glyphs)>();
            foreach (var c in codepoints)
            {
                var mine = GlyphsOf(c);
                glyphs.UnionWith(mine);
                byLetter.Add((c, mine));
            }
            foreach (var g in glyphs) CheckGlyph(g, 0);
            // A bitmap is up to a pixel taller than its box each way, and a row is at least a line high.
            var letters = byLetter.Where(l => l.glyphs.All(g => Fits(g, pixels - 2, 2 * pixels))).Select(l => l.letter).ToArray();
            // raylib takes an empty list for "the usual letters", which would go unchecked.
            if (letters.Length == 0) throw Damage("none of its letters fits a line");
            return letters;
        }

        private bool Fits(int glyph, float high, float wide)
        {
            var start = Location(glyph);
            if (Location(glyph + 1) == start) return true;
            var at = glyf.Offset + (int)start;
            return (I16(at + 8) - I16(at + 4)) * scale <= high && (I16(at + 6) - I16(at + 2)) * scale <= wide;
        }

        private void ReadDirectory()
        {
            if (data.Length < 12) throw Damage("it is too short to be a font");
            var version = U32(0);
            if (version != 0x00010000 && version != 0x74727565 /* true */ && version != 0x4F54544F /* OTTO */)
                throw Damage("it does not start like a TrueType or OpenType font");
            var tables = U16(4);
            if (tables == 0 || 12 + 16L * tables > data.Length) throw Damage("its table directory runs past its end");
            for (var i = 0; i < tables; i++)
            {
                var record = 12 + 16 * i;
                var offset = U32(record + 8);
                var length = U32(record + 12);
                if (offset + length > data.Length) throw Damage("a table runs past the end of the file");
                var table = new Table((int)offset, (int)length, true);
                // The first of two tables with one name is the one read, even an empty one.
                switch (U32(record))
                {
                    case 0x636D6170 when !cmap.Present: cmap = table; break; // cmap
                    case 0x68656164 when !head.Present: head = table; break; // head
                    case 0x68686561 when !hhea.Present: hhea = table; break; // hhea
                    case 0x686D7478 when !hmtx.Present: hmtx = table; break; // hmtx
                    case 0x6D617870 when !maxp.Present: maxp = table; break; // maxp
                    case 0x6C6F6361 when !loca.Present: loca = table; break; // loca
                    case 0x676C7966 when !glyf.Present: glyf = table; break; // glyf
                    case 0x43464620 when !cff.Present: cff = table; break;   // "CFF "
                }
            }
            if (!cmap.Present || !head.Present || !hhea.Present || !hmtx.Present || !maxp.Present)
                throw Damage("it lacks a table every font has");
            if (!glyf.Present && cff.Present) throw Damage("its outlines are of the compact (CFF) kind, which the game cannot check; a TrueType font will do");
            if (!glyf.Present || !loca.Present) throw Damage("it has no outlines");
        }

        private void ReadHeader(int pixels)
        {
            Within(head, 0, 54, "its header is too short");
            var unitsPerEm = U16(head.Offset + 18);
            if (unitsPerEm is < 16 or > 16384) throw Damage("its size unit is out of range");
            var locFormat = I16(head.Offset + 50);
            if (locFormat is not (0 or 1)) throw Damage("its glyph locations are of an unknown kind");
            longLocations = locFormat == 1;

            Within(maxp, 0, 6, "its glyph count is missing");
            glyphCount = U16(maxp.Offset + 4);
            if (glyphCount == 0) throw Damage("it has no glyphs");

            Within(hhea, 0, 36, "its line metrics are too short");
            var height = I16(hhea.Offset + 4) - I16(hhea.Offset + 6);
            if (height <= 0) throw Damage("its line height is not above zero");
            scale = pixels / (float)height;
            var metrics = U16(hhea.Offset + 34);
            if (metrics == 0) throw Damage("it has no glyph widths");
            Within(hmtx, 0, 4L * metrics + 2L * Math.Max(0, glyphCount - metrics), "its glyph widths run short");

            var size = longLocations ? 4 : 2;
            Within(loca, 0, (long)size * (glyphCount + 1), "its glyph locations run short");
            long last = 0;
            for (var g = 0; g <= glyphCount; g++)
            {
                var at = Location(g);
                if (at < last || at > glyf.Length) throw Damage("a glyph lies outside its outlines table");
                last = at;
            }
        }

        private long Location(int glyph) => longLocations
            ? U32(loca.Offset + 4 * glyph)
            : 2L * U16(loca.Offset + 2 * glyph);

        // The glyphs one letter maps to: every map a reader may choose for Unicode text is read,
        // so whichever it settles on is sound.
        private List<int> GlyphsOf(int codepoint)
        {
            var glyphs = new List<int>(2);
            Within(cmap, 0, 4, "its character map is too short");
            var maps = U16(cmap.Offset + 2);
            Within(cmap, 4, 8L * maps, "its character map's list runs short");
            var any = false;
            for (var i = 0; i < maps; i++)
            {
                var record = cmap.Offset + 4 + 8 * i;
                var platform = U16(record);
                var encoding = U16(record + 2);
                var unicode = platform == 0 ? encoding != 5 // 5: variation sequences, not a map of letters
                    : platform == 3 && encoding is 1 or 10;
                if (!unicode) continue;
                var glyph = Lookup(U32(record + 4), codepoint);
                if (glyph >= glyphCount) throw Damage($"its character map names glyph {glyph} of {glyphCount}");
                glyphs.Add(glyph);
                any = true;
            }
            if (!any) throw Damage("it has no character map for Unicode");
            return glyphs;
        }

        private int Lookup(long offset, int c)
        {
            Within(cmap, offset, 2, "a character map lies outside its table");
            var at = cmap.Offset + (int)offset;
            switch (U16(at))
            {
                case 0:
                    Within(cmap, offset, 6 + 256, "a character map runs short");
                    return c < 256 ? data[at + 6 + c] : 0;
                case 4:
                    return LookupSegments(offset, at, c);
                case 6:
                {
                    Within(cmap, offset, 10, "a character map runs short");
                    var first = U16(at + 6);
                    var count = U16(at + 8);
                    Within(cmap, offset, 10 + 2L * count, "a character map runs short");
                    return c >= first && c < first + count ? U16(at + 10 + 2 * (c - first)) : 0;
                }
                case 12:
                case 13:
                {
                    Within(cmap, offset, 16, "a character map runs short");
                    var groups = U32(at + 12);
                    Within(cmap, offset, 16 + 12 * groups, "a character map runs short");
                    var twelve = U16(at) == 12;
                    for (var g = 0; g < groups; g++)
                    {
                        var group = at + 16 + 12 * g;
                        long start = U32(group), end = U32(group + 4), glyph = U32(group + 8);
                        if (c < start || c > end) continue;
                        var found = twelve ? glyph + (c - start) : glyph;
                        return found > int.MaxValue ? int.MaxValue : (int)found;
                    }
                    return 0;
                }
                default:
                    throw Damage("a character map is of a kind that cannot be read");
            }
        }

        // Segments searched with the header's own search numbers, as readers do: they must be
        // the ones the segment count gives, or a search steps outside the arrays.
        private int LookupSegments(long offset, int at, int c)
        {
            Within(cmap, offset, 14, "a character map runs short");
            var twice = U16(at + 6);
            if (twice == 0 || twice % 2 != 0) throw Damage("a character map has a broken segment count");
            var segments = twice / 2;
            Within(cmap, offset, 16 + 8L * segments, "a character map runs short");
            var power = 1;
            var log = 0;
            while (power * 2 <= segments) { power *= 2; log++; }
            if (U16(at + 8) != 2 * power || U16(at + 10) != log || U16(at + 12) != twice - 2 * power)
                throw Damage("a character map's search numbers do not fit its segments");
            var ends = at + 14;
            if (U16(ends + 2 * (segments - 1)) != 0xFFFF) throw Damage("a character map's last segment does not close it");
            if (c > 0xFFFF) return 0;
            var starts = ends + twice + 2;
            var deltas = starts + twice;
            var ranges = deltas + twice;
            for (var s = 0; s < segments; s++)
            {
                if (U16(ends + 2 * s) < c) continue;
                var start = U16(starts + 2 * s);
                if (c < start) return 0;
                var delta = U16(deltas + 2 * s);
                var range = U16(ranges + 2 * s);
                if (range == 0) return (c + delta) & 0xFFFF;
                var entry = (long)ranges + 2 * s + range + 2L * (c - start);
                Within(cmap, entry - cmap.Offset, 2, "a character map points outside its table");
                var glyph = U16((int)entry);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }

        // Returns how deep the glyph nests: a plain outline is 0, a composite one more than its deepest part.
        private int CheckGlyph(int glyph, int depth)
        {
            if (heights.TryGetValue(glyph, out var known))
            {
                if (depth + known > MostNesting) throw Damage("its composite glyphs nest too deep");
                return known;
            }
            if (depth > MostNesting) throw Damage("its composite glyphs nest too deep");
            var height = Walk(glyph, depth);
            heights[glyph] = height;
            return height;
        }

        private int Walk(int glyph, int depth)
        {
            var start = Location(glyph);
            var length = Location(glyph + 1) - start;
            if (length == 0) return 0;
            if (length < 10) throw Damage("a glyph is too short");
            var at = glyf.Offset + (int)start;
            var end = at + (int)length;
            var wide = (I16(at + 6) - I16(at + 2)) * scale;
            var high = (I16(at + 8) - I16(at + 4)) * scale;
            if (wide < 0 || high < 0 || wide > LargestGlyphPixels || high > LargestGlyphPixels)
                throw Damage("a glyph's box is out of range");
            var contours = I16(at);
            if (contours < 0) return CheckComposite(at + 10, end, depth);
            CheckOutline(at, end, contours);
            return 0;
        }

        private void CheckOutline(int at, int end, int contours)
        {
            var p = at + 10;
            Need(p, 2L * contours + 2, end);
            var points = 0;
            for (var i = 0; i < contours; i++)
            {
                var last = U16(p + 2 * i) + 1;
                if (last <= points && i > 0) throw Damage("a glyph's contours are out of order");
                points = last;
            }
            p += 2 * contours;
            p += 2 + U16(p);
            Need(p, 0, end);
            // Flags, each perhaps repeated, then the x and y steps whose sizes they give.
            long xBytes = 0, yBytes = 0;
            for (var i = 0; i < points;)
            {
                Need(p, 1, end);
                var flag = data[p++];
                var times = 1;
                if ((flag & 8) != 0)
                {
                    Need(p, 1, end);
                    times += data[p++];
                }
                times = Math.Min(times, points - i);
                xBytes += times * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
                yBytes += times * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
                i += times;
            }
            Need(p, xBytes + yBytes, end);
        }

        private int CheckComposite(int p, int end, int depth)
        {
            var deepest = 0;
            while (true)
            {
                Need(p, 4, end);
                var flags = U16(p);
                var part = U16(p + 2);
                if (part >= glyphCount) throw Damage($"a composite glyph names glyph {part} of {glyphCount}");
                p += 4 + ((flags & 1) != 0 ? 4 : 2);
                p += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                Need(p, 0, end);
                deepest = Math.Max(deepest, 1 + CheckGlyph(part, depth + 1));
                if ((flags & 0x20) == 0) return deepest;
            }
        }

        private static void Need(long at, long bytes, long end)
        {
            if (at + bytes > end) throw Damage("a glyph's outline runs past its end");
        }
    }
}
