using System.Numerics;

namespace Piper.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane listing which static boxes cover each cell. The city
/// changes rarely, so it is rebuilt whole when a static is added or removed and then only read.
/// </summary>
internal sealed class StaticGrid
{
    // Keeps a sprawling level from turning into millions of cells: the cell grows instead.
    private const int MaxCells = 256 * 256;

    private float originX, originZ, cell = 1, inverseCell = 1;
    private int columns, rows;
    private int[] cellStart = new int[1];
    private int[] items = [];
    private int[] stamps = [];
    private int stamp;

    public void Build(ReadOnlySpan<StaticData> statics, float preferredCell)
    {
        columns = rows = 0;
        if (statics.Length == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var s in statics)
        {
            min = Vector2.Min(min, new Vector2(s.min.X, s.min.Z));
            max = Vector2.Max(max, new Vector2(s.max.X, s.max.Z));
        }
        var size = max - min;
        cell = preferredCell;
        while ((long)(Math.Floor(size.X / cell) + 1) * (long)(Math.Floor(size.Y / cell) + 1) > MaxCells) cell *= 2;
        inverseCell = 1 / cell;
        originX = min.X;
        originZ = min.Y;
        columns = (int)(size.X * inverseCell) + 1;
        rows = (int)(size.Y * inverseCell) + 1;

        var cellCount = columns * rows;
        if (cellStart.Length < cellCount + 1) cellStart = new int[cellCount + 1];
        else Array.Clear(cellStart, 0, cellCount + 1);

        // Count per cell, turn counts into starts, then fill: one flat array, no per-cell lists.
        for (var i = 0; i < statics.Length; i++)
        {
            Range(statics[i].min.X, statics[i].min.Z, statics[i].max.X, statics[i].max.Z, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    cellStart[z * columns + x + 1]++;
        }
        for (var c = 0; c < cellCount; c++) cellStart[c + 1] += cellStart[c];
        var total = cellStart[cellCount];
        if (items.Length < total) items = new int[total];
        Span<int> fill = cellCount <= 4096 ? stackalloc int[cellCount] : new int[cellCount];
        cellStart.AsSpan(0, cellCount).CopyTo(fill);
        for (var i = 0; i < statics.Length; i++)
        {
            Range(statics[i].min.X, statics[i].min.Z, statics[i].max.X, statics[i].max.Z, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    items[fill[z * columns + x]++] = i;
        }
        if (stamps.Length < statics.Length) stamps = new int[Math.Max(statics.Length, stamps.Length * 2)];
        Array.Clear(stamps);
        stamp = 0;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> (from <paramref name="count"/> on) each static whose
    /// footprint cells meet the rectangle and whose layer is in <paramref name="layerMask"/>; each once.
    /// </summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, int layerMask, ReadOnlySpan<StaticData> statics, ref int[] into, ref int count)
    {
        if (columns == 0 || layerMask == 0) return;
        if (maxX < originX || maxZ < originZ || minX > originX + columns * cell || minZ > originZ + rows * cell) return;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        Range(minX, minZ, maxX, maxZ, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = z * columns + x;
                for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    var i = items[k];
                    if (stamps[i] == stamp) continue;
                    stamps[i] = stamp;
                    if ((layerMask & (1 << (int)statics[i].layer)) == 0) continue;
                    if (count == into.Length) Array.Resize(ref into, Math.Max(16, into.Length * 2));
                    into[count++] = i;
                }
            }
        }
    }

    private void Range(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(minX - originX, columns);
        z0 = Cell(minZ - originZ, rows);
        x1 = Cell(maxX - originX, columns);
        z1 = Cell(maxZ - originZ, rows);
    }

    private int Cell(float offset, int limit) => Math.Clamp((int)MathF.Floor(offset * inverseCell), 0, limit - 1);
}
