using System.Buffers.Binary;

namespace Piper.Tests.Desktop;

/// <summary>
/// A small TrueType font written from scratch: an empty glyph 0, a square for "A" and a glyph
/// for "B" made of that square, mapped through one Unicode map. Where each table starts is
/// kept, so a test can damage one field and name it.
/// </summary>
public sealed class TestFont
{
    public byte[] Bytes { get; }
    public Dictionary<string, int> Tables { get; } = new();

    // Glyph data offsets inside the outlines table.
    public const int SquareAt = 0;
    public const int CompositeAt = 36;

    private TestFont(byte[] bytes) => Bytes = bytes;

    public static TestFont Build()
    {
        var tables = new (string tag, byte[] data)[]
        {
            ("cmap", Cmap()),
            ("glyf", Glyf()),
            ("head", Head()),
            ("hhea", Hhea()),
            ("hmtx", [2, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0]),
            ("loca", Loca()),
            ("maxp", Maxp()),
        };
        var directory = 12 + 16 * tables.Length;
        var size = directory + tables.Sum(t => Padded(t.data.Length));
        // No padding after the last table: a copy cut anywhere loses part of one.
        size -= Padded(tables[^1].data.Length) - tables[^1].data.Length;
        var bytes = new byte[size];
        var font = new TestFont(bytes);
        U32(bytes, 0, 0x00010000);
        U16(bytes, 4, tables.Length);
        U16(bytes, 6, 64);
        U16(bytes, 8, 2);
        U16(bytes, 10, tables.Length * 16 - 64);
        var at = directory;
        for (var i = 0; i < tables.Length; i++)
        {
            var (tag, data) = tables[i];
            var record = 12 + 16 * i;
            for (var k = 0; k < 4; k++) bytes[record + k] = (byte)tag[k];
            U32(bytes, record + 8, (uint)at);
            U32(bytes, record + 12, (uint)data.Length);
            data.CopyTo(bytes, at);
            font.Tables[tag] = at;
            at += Padded(data.Length);
        }
        return font;
    }

    private static int Padded(int length) => (length + 3) & ~3;

    public static void U16(byte[] b, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), unchecked((ushort)value));

    public static void U32(byte[] b, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), value);

    private static byte[] Head()
    {
        var b = new byte[54];
        U32(b, 0, 0x00010000);
        U32(b, 12, 0x5F0F3CF5);
        U16(b, 18, 1000); // units per em
        U16(b, 40, 700); // the box: x and y from 0 to 700
        U16(b, 42, 700);
        U16(b, 50, 1); // long glyph locations
        return b;
    }

    private static byte[] Hhea()
    {
        var b = new byte[36];
        U32(b, 0, 0x00010000);
        U16(b, 4, 800);
        U16(b, 6, -200);
        U16(b, 10, 512);
        U16(b, 34, 3); // widths for all three glyphs
        return b;
    }

    private static byte[] Maxp()
    {
        var b = new byte[32];
        U32(b, 0, 0x00010000);
        U16(b, 4, 3);
        return b;
    }

    private static byte[] Loca()
    {
        var b = new byte[16];
        U32(b, 0, 0);
        U32(b, 4, 0); // glyph 0 is empty
        U32(b, 8, CompositeAt);
        U32(b, 12, CompositeAt + 16);
        return b;
    }

    private static byte[] Glyf()
    {
        var b = new byte[CompositeAt + 16];
        // A square: one contour of four on-curve points, every step two bytes.
        U16(b, 0, 1);
        U16(b, 2, 0);
        U16(b, 4, 0);
        U16(b, 6, 700);
        U16(b, 8, 700);
        U16(b, 10, 3); // last point of the contour
        U16(b, 12, 0); // no instructions
        b[14] = 1;
        b[15] = 8 | 1; // repeated...
        b[16] = 2;     // ...for three more points
        // x steps 0, 700, 0, -700; y steps 0, 0, 700, 0.
        U16(b, 17, 0); U16(b, 19, 700); U16(b, 21, 0); U16(b, 23, -700);
        U16(b, 25, 0); U16(b, 27, 0); U16(b, 29, 700); U16(b, 31, 0);
        // The same square as one part, moved by (0, 0).
        U16(b, CompositeAt, -1);
        U16(b, CompositeAt + 2, 0);
        U16(b, CompositeAt + 4, 0);
        U16(b, CompositeAt + 6, 700);
        U16(b, CompositeAt + 8, 700);
        U16(b, CompositeAt + 10, 2); // arguments are x and y offsets, one byte each
        U16(b, CompositeAt + 12, 1); // the square's glyph
        return b;
    }

    // One Microsoft Unicode map of three segments: "A" to glyph 1, "B" to glyph 2, the closing one.
    private static byte[] Cmap()
    {
        const int segments = 3;
        var b = new byte[4 + 8 + 16 + 8 * segments];
        U16(b, 2, 1);
        U16(b, 4, 3);
        U16(b, 6, 1);
        U32(b, 8, 12);
        var t = 12;
        U16(b, t, 4);
        U16(b, t + 2, 16 + 8 * segments);
        U16(b, t + 6, 2 * segments);
        U16(b, t + 8, 4);  // search range: twice the largest power of two in the count
        U16(b, t + 10, 1); // its log
        U16(b, t + 12, 2 * segments - 4);
        var ends = t + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        ushort[] end = [0x41, 0x42, 0xFFFF], start = [0x41, 0x42, 0xFFFF];
        short[] delta = [1 - 0x41, 2 - 0x42, 1];
        for (var s = 0; s < segments; s++)
        {
            U16(b, ends + 2 * s, end[s]);
            U16(b, starts + 2 * s, start[s]);
            U16(b, deltas + 2 * s, delta[s]);
        }
        return b;
    }

    /// <summary>Where the map's segment arrays start in the file: end codes, start codes, deltas, range offsets.</summary>
    public (int ends, int starts, int deltas, int ranges) Segments()
    {
        var t = Tables["cmap"] + 12;
        var ends = t + 14;
        return (ends, ends + 8, ends + 14, ends + 20);
    }
}
