/*
 * Turns the continuous map into square cells so that tests can ask where a person could walk. A
 * test creates the grid, blocks cells with one of the two marking methods, floods from an open
 * point and then asks which cells were reached. Marking must come before the flood, which is not
 * updated afterwards. The two methods err in opposite directions: one shows leaks, the other shows
 * tight passages.
 */
using System.Numerics;
using Piper.Game.Content.City;

namespace Piper.Tests.City;

/// <summary>A coarse occupancy grid over the map, flood-filled from one point.</summary>
internal sealed class WalkGrid
{
    private readonly Rect area;
    private readonly float cell;
    private readonly int cols, rows;
    /// <summary>
    /// Both arrays store row after row along X, so cell (i, j) is at j * cols + i.
    /// </summary>
    private readonly bool[] blocked;
    private bool[] reached;

    public WalkGrid(Rect area, float cell)
    {
        this.area = area;
        this.cell = cell;
        // Rounding up makes a part cell at the far edge count as a whole one, so the grid may
        // reach slightly past the area.
        cols = (int)MathF.Ceiling(area.Width / cell);
        rows = (int)MathF.Ceiling(area.Depth / cell);
        blocked = new bool[cols * rows];
        reached = new bool[cols * rows];
    }

    public int Cols => cols;
    public int Rows => rows;

    public Vector3 CenterOf(int i, int j) => new(area.MinX + (i + 0.5f) * cell, 0, area.MinZ + (j + 0.5f) * cell);

    /// <summary>
    /// Expects a point inside the area, as the result is not checked against the grid size.
    /// </summary>
    public (int i, int j) CellOf(Vector3 p) => ((int)((p.X - area.MinX) / cell), (int)((p.Z - area.MinZ) / cell));

    public bool IsBlocked(int i, int j) => blocked[j * cols + i];
    public bool IsReached(int i, int j) => reached[j * cols + i];
    public bool IsReached(Vector3 p) { var (i, j) = CellOf(p); return IsReached(i, j); }

    /// <summary>Blocks every cell whose centre lies strictly inside the rect: lets through any gap a cell centre fits in.</summary>
    public void BlockCentresIn(Rect r)
    {
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < cols; i++)
            {
                var c = CenterOf(i, j);
                if (r.ContainsStrictly(c.X, c.Z)) blocked[j * cols + i] = true;
            }
    }

    /// <summary>Blocks every cell the rect touches at all: only gaps wider than a cell stay open.</summary>
    public void BlockCellsTouching(Rect r)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((r.MinX - area.MinX) / cell));
        // A rect ending exactly on a cell border also blocks the next cell: from 0.4 to 1 with
        // cells of 0.5 it takes cells 0, 1 and 2. Clamping leaves out what lies beyond the grid.
        int i1 = Math.Min(cols - 1, (int)MathF.Floor((r.MaxX - area.MinX) / cell));
        int j0 = Math.Max(0, (int)MathF.Floor((r.MinZ - area.MinZ) / cell));
        int j1 = Math.Min(rows - 1, (int)MathF.Floor((r.MaxZ - area.MinZ) / cell));
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
                blocked[j * cols + i] = true;
    }

    public void Flood(Vector3 from)
    {
        // A fresh array drops the result of an earlier flood, while blocked cells stay.
        reached = new bool[cols * rows];
        var (si, sj) = CellOf(from);
        Assert.False(IsBlocked(si, sj), $"the flood starts in a blocked cell at {from}");
        var queue = new Queue<(int, int)>();
        reached[sj * cols + si] = true;
        queue.Enqueue((si, sj));
        while (queue.Count > 0)
        {
            var (i, j) = queue.Dequeue();
            // Steps go to the four side neighbours alone, so the flood cannot slip diagonally
            // between two blocked cells that meet at a corner.
            foreach (var (ni, nj) in new[] { (i + 1, j), (i - 1, j), (i, j + 1), (i, j - 1) })
            {
                if (ni < 0 || nj < 0 || ni >= cols || nj >= rows) continue;
                var k = nj * cols + ni;
                if (blocked[k] || reached[k]) continue;
                // Marked before it is queued, so a cell enters the queue once.
                reached[k] = true;
                queue.Enqueue((ni, nj));
            }
        }
    }
}
