using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Piper.Engine.Navigation;

public enum PathStatus
{
    /// <summary>The straight line was clear; no search ran.</summary>
    Straight,

    /// <summary>A search found a way to the goal (or to the walkable place nearest it).</summary>
    Found,

    /// <summary>The goal lies in a walled-off region; the path ends at the nearest place that can be reached.</summary>
    Partial,
}

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, octile distance, no squeezing past a
/// blocked corner), then line-of-sight smoothing down to a few corner points.
/// By default the search jumps along open rows and diagonals and queues only the cells where
/// a wall forces a turn; it finds paths just as short as stepping cell by cell, with a small
/// fraction of the queue work. Search state lives in a table of the cells met, stamped with a
/// search number; it grows to fit the largest search, so once warmed up a search allocates nothing.
/// The last searches found are remembered by their two cells and not run again.
/// One finder serves many agents, but only from one thread.
/// </summary>
public sealed class PathFinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);
    // Read from the image itself: no array to reach through a static field on every jump. Bytes,
    // because a span of ints is read from the image only when optimised: a Debug build made a new
    // array on every read, and a search allocated.
    private static ReadOnlySpan<sbyte> StepX => [1, -1, 0, 0, 1, 1, -1, -1];
    private static ReadOnlySpan<sbyte> StepZ => [0, 0, 1, -1, 1, -1, 1, -1];

    // The search state of one cell the search has met. A search meets a few thousand cells
    // scattered over the grid; kept in a record per grid cell, each was a trip to main memory
    // once the rest of a frame had pushed the grid's records out of the cache. A small table
    // of the cells met stays in the cache.
    private struct Node
    {
        public int cell;
        // The search number while the cell is queued, minus it once closed; anything else marks
        // a slot free for this search, so the table needs no clearing between searches.
        public int mark;
        public float g;
        public int parent;
    }

    // Open-list entries carry their own keys, so sifting never reads the table of cells met.
    private struct Entry
    {
        public ulong key;
        public int cell;
    }

    private readonly bool[] walkable;
    private readonly int width, depth;

    // Per cell and direction (+x, -x, +z, -z, then +x+z, +x-z, -x+z, -x-z), what a jump from the
    // cell that way meets when the goal is not on it: NoStep when the first step is not allowed;
    // along a row or column, how many cells past the first one the run stops at a cell with a
    // forced turn, or -(cells to the last open one + 1) when a wall comes first; along a diagonal,
    // the steps past the first one to where one of its two straight parts meets a forced turn, or
    // -(steps to the last cell that can step on + 1). The grid never changes, so a run is looked
    // up rather than walked, and all eight ways out of a cell share one cache line.
    private readonly int[] jumps;

    // Per cell, bit d set when the neighbour in direction d is open: the forced-turn tests.
    private readonly byte[] around;

    private const int NoStep = int.MinValue;
    private int goalX, goalZ;
    private readonly float straightCost, diagonalCost;
    // Open addressing with linear probing, at most half full; grows a few times in a finder's
    // life, then never again.
    private Node[] met = new Node[1024];
    private int metShift = 32 - 10, metCount;
    private Entry[] heap = new Entry[1024];
    private int heapCount;
    private int search;
    private int goalCell;

    private readonly List<int> cells = new();
    private readonly List<Vector3> corners = new();

    // A search paused part way: its open list and table of cells met stay as they were.
    private int expandedSoFar, foundCell;
    private bool finished;

    // Searches asked for ahead, in the order asked. One finder of their own runs them one after
    // another, so only the one it holds paused keeps a search's tables; the rest keep their cells.
    private readonly List<Prepared> prepared = new();
    private readonly Stack<Prepared> sparePrepared = new();
    private PathFinder? worker;
    private Prepared? running;
    private PathFinder? owner;

    private sealed class Prepared
    {
        public int startCell, endCell;
        public bool jumpPoints, walkDiagonals;
        public bool done;
        public int keepUntil;
        public int found, expanded;
        public float cost;
        public readonly List<int> cells = new();
    }

    private long expandedInAll;
    private int round;

    // The last searches found, by their two cells, oldest overwritten first. Crowds send the same
    // neutrals the same way from where they stand, pass after pass (a flight that ends and a walk
    // across town that begins again, then another flight): the grid never changes, so what a
    // search found then is what it finds now.
    // Looked through on every search: the two cells of each, in one array of their own.
    private readonly long[] rememberedKeys = NoneRemembered();
    private readonly Remembered[] remembered = new Remembered[RememberedSearches];
    private int rememberedNext;

    private static long[] NoneRemembered()
    {
        var keys = new long[RememberedSearches];
        Array.Fill(keys, -1L);
        return keys;
    }

    private static long CellsKey(int startCell, int endCell) => ((long)startCell << 32) | (uint)endCell;

    private sealed class Remembered
    {
        public bool jumpPoints, walkDiagonals;
        public int expanded;
        public float cost;
        public readonly List<int> cells = new();
    }

    /// <summary>How many of the last searches are remembered.</summary>
    public const int RememberedSearches = 64;

    /// <summary>Skip the search when the straight line is clear; off only to measure the search itself.</summary>
    public bool straightShortcut = true;

    /// <summary>Find a search among the last ones before running it; off only to measure the search itself.</summary>
    public bool rememberSearches = true;

    /// <summary>Jump along open runs (the default); off steps cell by cell, the plain search kept to measure against.</summary>
    public bool jumpPoints = true;

    /// <summary>Walk diagonal jumps cell by cell, as before the table: kept to check the table against.</summary>
    internal bool walkDiagonals;

    public NavGrid Grid { get; }

    /// <summary>Cells taken off the open list by the last call; 0 when it went straight.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grid-path length of the last search before smoothing; 0 when it went straight.</summary>
    public float LastSearchCost { get; private set; }

    /// <summary>Calls to <see cref="FindPath"/> so far, straight ones included: for measuring.</summary>
    public long Searches { get; private set; }

    /// <summary>Searches begun ahead that <see cref="FindPath"/> finished rather than started: for measuring.</summary>
    public long SearchesTakenOver { get; private set; }

    /// <summary>Searches that <see cref="FindPath"/> found among the last ones and did not run again: for measuring.</summary>
    public long SearchesRemembered { get; private set; }

    /// <summary>Cells taken off the open lists so far, by searches begun ahead too: for spreading work over frames.</summary>
    public long ExpandedInAll => expandedInAll;

    /// <summary>Searches begun ahead at most at once; more are not begun.</summary>
    public const int MostAhead = 32;

    public PathFinder(NavGrid grid)
    {
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        walkable = grid.Cells;
        width = grid.Width;
        depth = grid.Depth;
        straightCost = grid.CellSize;
        diagonalCost = grid.CellSize * Sqrt2;
        // The tables depend on the grid alone: every game on it (one per thread) shares them.
        var tables = grid.jumpTables;
        if (tables is null)
        {
            var made = MakeTables();
            tables = Interlocked.CompareExchange(ref grid.jumpTables, made, null) ?? made;
        }
        jumps = tables.Jumps;
        around = tables.Around;
    }

    // One direction at a time through a single scratch run, so making the tables leaves no
    // garbage beyond it; the diagonals read their straight parts back from the packed table.
    private JumpTables MakeTables()
    {
        int cellCount = width * depth;
        var table = new int[cellCount * 8];
        var open = new byte[cellCount];
        var run = new int[cellCount];
        for (int d = 0; d < 8; d++)
        {
            int dx = StepX[d], dz = StepZ[d];
            if (d < 4) MeasureRuns(dx, dz, run);
            else MeasureDiagonalRuns(dx, dz, run, table);
            for (int z = 0; z < depth; z++)
                for (int x = 0; x < width; x++)
                {
                    int c = z * width + x;
                    if (Open(x + dx, z + dz)) open[c] |= (byte)(1 << d);
                    table[c * 8 + d] = CanStep(x, z, dx, dz) ? run[(z + dz) * width + x + dx] : NoStep;
                }
        }
        return new JumpTables(table, open);
    }

    // Only open cells are written, and a cell reads only the open next one, met earlier in the
    // walk: the scratch needs no clearing between directions.
    private void MeasureDiagonalRuns(int dx, int dz, int[] run, int[] table)
    {
        int alongX = dx > 0 ? 0 : 1, alongZ = dz > 0 ? 2 : 3;
        int x0 = dx > 0 ? width - 1 : 0, z0 = dz > 0 ? depth - 1 : 0;
        int sx = dx > 0 ? -1 : 1, sz = dz > 0 ? -1 : 1;
        for (int z = z0; z >= 0 && z < depth; z += sz)
            for (int x = x0; x >= 0 && x < width; x += sx)
            {
                if (!Open(x, z)) continue;
                int c = z * width + x;
                if ((Open(x + dx, z) && table[c * 8 + alongX] >= 0) || (Open(x, z + dz) && table[c * 8 + alongZ] >= 0)) run[c] = 0;
                else if (!CanStep(x, z, dx, dz)) run[c] = -1;
                else
                {
                    int next = run[(z + dz) * width + x + dx];
                    run[c] = next >= 0 ? next + 1 : next - 1;
                }
            }
    }

    private void MeasureRuns(int dx, int dz, int[] run)
    {
        // Walk each line against the direction, so the next cell's value is known.
        int x0 = dx > 0 ? width - 1 : 0, z0 = dz > 0 ? depth - 1 : 0;
        int sx = dx > 0 ? -1 : 1, sz = dz > 0 ? -1 : 1;
        for (int z = z0; z >= 0 && z < depth; z += sz)
            for (int x = x0; x >= 0 && x < width; x += sx)
            {
                if (!Open(x, z)) continue;
                int c = z * width + x;
                if (Forced(x, z, dx, dz)) run[c] = 0;
                else if (!Open(x + dx, z + dz)) run[c] = -1;
                else
                {
                    int next = run[(z + dz) * width + x + dx];
                    run[c] = next >= 0 ? next + 1 : next - 1;
                }
            }
    }

    // Open to one side where the cell behind that side is walled: a straight run stops here.
    private bool Forced(int x, int z, int dx, int dz) => dx != 0
        ? (Open(x, z + 1) && !Open(x - dx, z + 1)) || (Open(x, z - 1) && !Open(x - dx, z - 1))
        : (Open(x + 1, z) && !Open(x + 1, z - dz)) || (Open(x - 1, z) && !Open(x - 1, z - dz));

    /// <summary>
    /// Fills <paramref name="path"/> with the corner points to walk through from
    /// <paramref name="start"/>, ending at the goal or the walkable place nearest to it.
    /// The start itself is left out, unless it is blocked: then the path begins with the
    /// nearest walkable point, the way out. Points lie on the ground (y = 0).
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Z))
            throw new ArgumentException($"path start {start} must have finite x and z", nameof(start));
        if (!float.IsFinite(goal.X) || !float.IsFinite(goal.Z))
            throw new ArgumentException($"path goal {goal} must have finite x and z", nameof(goal));

        path.Clear();
        Searches++;
        LastExpanded = 0;
        LastSearchCost = 0;
        bool searching = Ends(start, goal, out var from, out var to, out bool startBlocked, out var status);
        if (startBlocked) path.Add(from);
        if (!searching)
        {
            path.Add(to);
            return status == PathStatus.Partial ? status : PathStatus.Straight;
        }

        Grid.TryGetCell(from, out int sx, out int sz);
        Grid.TryGetCell(to, out int tx, out int tz);
        int startCell = sz * width + sx, endCell = tz * width + tx;
        // A search run ahead or remembered from the same cells found exactly what a fresh one
        // would: the grid never changes, and the search reads nothing but the two cells.
        int end;
        if (Recall(startCell, endCell) is { } known)
        {
            end = endCell;
            LastExpanded = known.expanded;
            LastSearchCost = known.cost;
            cells.Clear();
            cells.AddRange(known.cells);
            SearchesRemembered++;
            // Asked for ahead too: not finished for nothing, and its place goes to others.
            DropPrepared(startCell, endCell);
        }
        else if (TakePrepared(startCell, endCell) is { } ready)
        {
            end = ready.found;
            LastExpanded = ready.expanded;
            SearchesTakenOver++;
            if (end == endCell)
            {
                cells.Clear();
                cells.AddRange(ready.cells);
                LastSearchCost = ready.cost;
                Remember(startCell, endCell, LastExpanded);
            }
            sparePrepared.Push(ready);
        }
        else
        {
            end = Search(startCell, tx, tz);
            if (end == endCell)
            {
                CellsTo(end, cells, out float cost);
                LastSearchCost = cost;
                Remember(startCell, endCell, LastExpanded);
            }
        }
        if (end != endCell)
            throw new InvalidOperationException($"no way found from {from} to {to} though both lie in region {Grid.RegionAt(from)}");
        Smooth(from, to, path);
        return status;
    }

    private Remembered? Recall(int startCell, int endCell)
    {
        if (!rememberSearches) return null;
        var key = CellsKey(startCell, endCell);
        var keys = rememberedKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] != key) continue;
            var r = remembered[i];
            if (r.jumpPoints == jumpPoints && r.walkDiagonals == walkDiagonals) return r;
        }
        return null;
    }

    // Keeps the cells just found (in cells) and their cost, in place of the oldest.
    private void Remember(int startCell, int endCell, int expanded)
    {
        var r = remembered[rememberedNext] ??= new Remembered();
        rememberedKeys[rememberedNext] = CellsKey(startCell, endCell);
        rememberedNext = (rememberedNext + 1) % remembered.Length;
        r.jumpPoints = jumpPoints;
        r.walkDiagonals = walkDiagonals;
        r.expanded = expanded;
        r.cost = LastSearchCost;
        r.cells.Clear();
        // As long as the longest path found yet: once that stops growing, so do these.
        if (r.cells.Capacity < cells.Capacity) r.cells.Capacity = cells.Capacity;
        r.cells.AddRange(cells);
    }

    // The cells of the path the last search found to end, start first, and its length.
    private void CellsTo(int end, List<int> into, out float cost)
    {
        into.Clear();
        for (int c = end; c >= 0; c = Met(c, out _).parent) into.Add(c);
        into.Reverse();
        cost = Met(end, out _).g;
    }

    // Where a path from start to goal really runs: out of a blocked start to the nearest open
    // place, and to the goal or, behind walls with no way in, the nearest place on this side
    // (which also keeps the search from flooding the whole region to learn that). False when
    // the straight line between them is clear, so no search is needed.
    private bool Ends(Vector3 start, Vector3 goal, out Vector3 from, out Vector3 to, out bool startBlocked, out PathStatus status)
    {
        from = Flat(start);
        startBlocked = !Grid.IsWalkable(from);
        if (startBlocked) from = Flat(Grid.ClampToWalkable(from));
        to = Flat(Grid.ClampToWalkable(goal));
        status = PathStatus.Found;
        int startRegion = Grid.RegionAt(from);
        if (Grid.RegionAt(to) != startRegion)
        {
            var (cx, cz) = Grid.NearestWalkableCell(to, startRegion);
            to = Flat(Grid.ClosestPointInCell(cx, cz, to));
            status = PathStatus.Partial;
        }
        return !(straightShortcut && Grid.LineOfSight(from, to));
    }

    /// <summary>
    /// Asks for the search a <see cref="FindPath"/> from <paramref name="start"/> to
    /// <paramref name="goal"/> would run, to be run ahead by <see cref="AdvanceAhead"/>: a caller
    /// that knows a search is due spreads its cost over the frames before. It is kept through the
    /// next <paramref name="rounds"/> calls of <see cref="AdvanceAhead"/> (asking again extends
    /// that); ignored when no search would run or when <see cref="MostAhead"/> are asked for.
    /// </summary>
    public void PrepareAhead(Vector3 start, Vector3 goal, int rounds = 1)
    {
        if (rounds < 1) throw new ArgumentOutOfRangeException(nameof(rounds), rounds, "a search is kept for one round or more");
        if (!SearchCells(start, goal, out int startCell, out int endCell) || Recall(startCell, endCell) is not null) return;
        int until = round + rounds;
        int at = IndexOfPrepared(startCell, endCell);
        if (at >= 0)
        {
            prepared[at].keepUntil = Math.Max(prepared[at].keepUntil, until);
            return;
        }
        if (prepared.Count >= MostAhead) return;
        var n = sparePrepared.Count > 0 ? sparePrepared.Pop() : new Prepared();
        n.startCell = startCell;
        n.endCell = endCell;
        n.jumpPoints = jumpPoints;
        n.walkDiagonals = walkDiagonals;
        n.keepUntil = until;
        n.done = false;
        n.cells.Clear();
        prepared.Add(n);
    }

    /// <summary>Drops the search asked for ahead from <paramref name="start"/> to <paramref name="goal"/>, if there is one: nobody will want it.</summary>
    public void DropAhead(Vector3 start, Vector3 goal)
    {
        if (SearchCells(start, goal, out int startCell, out int endCell)) DropPrepared(startCell, endCell);
    }

    // Lets go of the search asked for ahead between these cells, run or not, without finishing it.
    private void DropPrepared(int startCell, int endCell)
    {
        int at = IndexOfPrepared(startCell, endCell);
        if (at < 0) return;
        var p = prepared[at];
        if (ReferenceEquals(running, p)) running = null;
        prepared.RemoveAt(at);
        sparePrepared.Push(p);
    }

    // The cells a FindPath from start to goal would search between; false when it would not search.
    private bool SearchCells(Vector3 start, Vector3 goal, out int startCell, out int endCell)
    {
        startCell = endCell = -1;
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Z) || !float.IsFinite(goal.X) || !float.IsFinite(goal.Z)) return false;
        if (!Ends(start, goal, out var from, out var to, out _, out _)) return false;
        Grid.TryGetCell(from, out int sx, out int sz);
        Grid.TryGetCell(to, out int tx, out int tz);
        startCell = sz * width + sx;
        endCell = tz * width + tx;
        return true;
    }

    private int IndexOfPrepared(int startCell, int endCell)
    {
        for (int i = 0; i < prepared.Count; i++)
        {
            var p = prepared[i];
            if (p.startCell == startCell && p.endCell == endCell && p.jumpPoints == jumpPoints && p.walkDiagonals == walkDiagonals) return i;
        }
        return -1;
    }

    /// <summary>Searches asked for ahead and not yet taken over by <see cref="FindPath"/> or dropped.</summary>
    public int AheadCount => prepared.Count;

    /// <summary>
    /// Drops the searches whose rounds are over, then runs the others, those due soonest first,
    /// for up to <paramref name="cells"/> cells taken off the open lists in all. One search may
    /// stay paused part way; it is carried on first next time.
    /// </summary>
    public void AdvanceAhead(int cells)
    {
        round++;
        for (int i = prepared.Count - 1; i >= 0; i--)
            if (prepared[i].keepUntil < round)
            {
                if (ReferenceEquals(running, prepared[i])) running = null;
                sparePrepared.Push(prepared[i]);
                prepared.RemoveAt(i);
            }
        WorkAhead(cells);
    }

    /// <summary>
    /// Runs on the searches asked for ahead, those due soonest first, for up to
    /// <paramref name="cells"/> more cells in this round; true while some are left to run.
    /// </summary>
    public bool WorkAhead(int cells)
    {
        if (running is not null && cells > 0) cells -= Carry(running, cells);
        while (cells > 0)
        {
            var next = SoonestDue();
            if (next is null) return false;
            cells -= Carry(next, cells);
        }
        return running is not null || SoonestDue() is not null;
    }

    private Prepared? SoonestDue()
    {
        Prepared? next = null;
        foreach (var p in prepared)
            if (!p.done && (next is null || p.keepUntil < next.keepUntil)) next = p;
        return next;
    }

    // Runs p in the worker for up to cells cells, beginning it unless it is the one paused there.
    private int Carry(Prepared p, int cells)
    {
        var w = worker ??= new PathFinder(Grid) { owner = this };
        if (!ReferenceEquals(running, p))
        {
            w.jumpPoints = p.jumpPoints;
            w.walkDiagonals = p.walkDiagonals;
            w.Begin(p.startCell, p.endCell % width, p.endCell / width);
            running = p;
        }
        int spent = w.Run(cells);
        if (w.finished) Finish(p);
        return spent;
    }

    // Keeps what the worker found for p; the worker is free again.
    private void Finish(Prepared p)
    {
        var w = worker!;
        p.done = true;
        p.found = w.foundCell;
        p.expanded = w.expandedSoFar;
        p.cost = 0;
        if (p.found == p.endCell) w.CellsTo(p.found, p.cells, out p.cost);
        running = null;
    }

    // The search asked for ahead from these cells, run to its end; null when none was begun.
    private Prepared? TakePrepared(int startCell, int endCell)
    {
        int at = IndexOfPrepared(startCell, endCell);
        if (at < 0) return null;
        var p = prepared[at];
        prepared.RemoveAt(at);
        if (!p.done && !ReferenceEquals(running, p))
        {
            sparePrepared.Push(p);
            return null;
        }
        if (!p.done)
        {
            worker!.Run(int.MaxValue);
            Finish(p);
        }
        return p;
    }

    // Runs A* and returns the goal cell, or -1 when the open list runs dry.
    private int Search(int startCell, int tx, int tz)
    {
        Begin(startCell, tx, tz);
        Run(int.MaxValue);
        LastExpanded = expandedSoFar;
        return foundCell;
    }

    private void Begin(int startCell, int tx, int tz)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(met);
            search = 1;
        }
        goalCell = tz * width + tx;
        goalX = tx;
        goalZ = tz;
        heapCount = 0;
        metCount = 0;
        expandedSoFar = 0;
        foundCell = -1;
        finished = false;
        Meet(startCell, 0, -1);
        Push(0, Heuristic(startCell % width, startCell / width, tx, tz), startCell);
    }

    // Takes up to limit cells off the open list, stopping at the goal or when the list runs dry;
    // returns how many it took. A cell improved after it was queued is simply queued again; the
    // stale entry is skipped when it surfaces, which costs less than tracking heap positions.
    private int Run(int limit)
    {
        if (finished) return 0;
        int expanded = 0;
        while (expanded < limit)
        {
            if (heapCount == 0)
            {
                finished = true;
                break;
            }
            var top = Pop();
            int n = top.cell;
            ref var node = ref Met(n, out _);
            if (node.mark == -search) continue;
            node.mark = -search;
            // Copied out: meeting new cells may move the table.
            float g = node.g;
            int parent = node.parent;
            expanded++;
            if (n == goalCell)
            {
                foundCell = n;
                finished = true;
                break;
            }
            int nz = n / width, nx = n - nz * width;
            if (jumpPoints) ExpandByJumps(n, nx, nz, g, parent);
            else ExpandNeighbours(n, nx, nz, g);
        }
        expandedSoFar += expanded;
        (owner ?? this).expandedInAll += expanded;
        return expanded;
    }

    private void ExpandNeighbours(int n, int nx, int nz, float g)
    {
        for (int d = 0; d < 8; d++)
        {
            int dx = StepX[d], dz = StepZ[d];
            if (CanStep(nx, nz, dx, dz)) Relax(n, g, nx + dx, nz + dz, d < 4 ? straightCost : diagonalCost);
        }
    }

    // Successors are the cells the jumps stop at. Coming in along a direction, only the ways
    // that stepping through this cell can make shorter are tried: straight on and, diagonally,
    // its two straight parts; a wall just behind to one side opens that side and the diagonal
    // past it. The start tries all eight.
    private void ExpandByJumps(int n, int nx, int nz, float g, int parent)
    {
        int at = n * 8;
        if (parent < 0)
        {
            for (int d = 0; d < 8; d++) TryJump(n, nx, nz, d, at, g);
            return;
        }
        // The way in from the parent: a jump runs along a row, a column or a diagonal.
        int pz = parent / width, px = parent - pz * width;
        int dx = Math.Sign(nx - px), dz = Math.Sign(nz - pz);
        int open = around[n];
        if (dx != 0 && dz != 0)
        {
            TryJump(n, nx, nz, dx > 0 ? 0 : 1, at, g);
            TryJump(n, nx, nz, dz > 0 ? 2 : 3, at, g);
            TryJump(n, nx, nz, Diagonal(dx, dz), at, g);
        }
        else if (dx != 0)
        {
            TryJump(n, nx, nz, dx > 0 ? 0 : 1, at, g);
            // Open at +z (or -z) while the cell behind it (-dx, same side) is walled.
            int behindUp = dx > 0 ? 6 : 4, behindDown = dx > 0 ? 7 : 5;
            if ((open & (1 << 3)) != 0 && (open & (1 << behindDown)) == 0)
            {
                TryJump(n, nx, nz, 3, at, g);
                TryJump(n, nx, nz, Diagonal(dx, -1), at, g);
            }
            if ((open & (1 << 2)) != 0 && (open & (1 << behindUp)) == 0)
            {
                TryJump(n, nx, nz, 2, at, g);
                TryJump(n, nx, nz, Diagonal(dx, 1), at, g);
            }
        }
        else
        {
            TryJump(n, nx, nz, dz > 0 ? 2 : 3, at, g);
            int behindRight = dz > 0 ? 5 : 4, behindLeft = dz > 0 ? 7 : 6;
            if ((open & (1 << 1)) != 0 && (open & (1 << behindLeft)) == 0)
            {
                TryJump(n, nx, nz, 1, at, g);
                TryJump(n, nx, nz, Diagonal(-1, dz), at, g);
            }
            if ((open & (1 << 0)) != 0 && (open & (1 << behindRight)) == 0)
            {
                TryJump(n, nx, nz, 0, at, g);
                TryJump(n, nx, nz, Diagonal(1, dz), at, g);
            }
        }
    }

    private static int Diagonal(int dx, int dz) => dx > 0 ? (dz > 0 ? 4 : 5) : (dz > 0 ? 6 : 7);

    private void TryJump(int n, int nx, int nz, int d, int at, float g)
    {
        int r = jumps[at + d];
        if (r == NoStep) return;
        int dx = StepX[d], dz = StepZ[d];
        int s = d >= 4 ? DiagonalSteps(r, nx + dx, nz + dz, dx, dz) : StraightSteps(r, nx + dx, nz + dz, dx, dz);
        if (s < 0) return;
        int k = s + 1;
        int jx = nx + dx * k, jz = nz + dz * k;
        // k cells along a row or column, or k diagonal steps: the octile distance of the jump.
        Relax(n, g, jx, jz, d >= 4 ? Octile(k, k) : Octile(k, 0));
    }

    // Steps along a row or column from an open cell to the goal or to a cell with a forced turn
    // (open to one side where the cell behind that side is walled); -1 when a wall comes first.
    // r is the table's entry for the step onto (x, z). Jumps count steps rather than name cells,
    // so no one divides by the width to place them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int StraightSteps(int r, int x, int z, int dx, int dz)
    {
        int reach = r >= 0 ? r : -r - 1;
        // The goal, if it lies on this stretch of the run, comes first.
        int g = dx != 0
            ? (goalZ == z ? (goalX - x) * dx : -1)
            : (goalX == x ? (goalZ - z) * dz : -1);
        if (g >= 0 && g <= reach) return g;
        return r >= 0 ? r : -1;
    }

    // Whether the straight run leaving (x, z) that way, from its first step on, finds a jump point.
    private bool StraightFinds(int x, int z, int d)
    {
        int r = jumps[(z * width + x) * 8 + d];
        return r != NoStep && StraightSteps(r, x + StepX[d], z + StepZ[d], StepX[d], StepZ[d]) >= 0;
    }

    // Steps along a diagonal to where one of its straight parts finds a jump point:
    // the first cell where the goal-free table stops, or earlier where the goal lies on the
    // diagonal or on one of the straight parts (each at most one place along it).
    private int DiagonalSteps(int r, int x, int z, int dx, int dz)
    {
        if (walkDiagonals) return WalkDiagonal(x, z, dx, dz);
        int last = r >= 0 ? r : -r - 1;
        int stop = r >= 0 ? r : int.MaxValue;
        // The goal's row and column each meet the diagonal at one step.
        int atRow = (goalZ - z) * dz, atColumn = (goalX - x) * dx;
        if (atRow >= 0 && atRow < stop && atRow <= last)
        {
            if (atRow == atColumn) stop = atRow;
            else if (StraightFinds(x + dx * atRow, goalZ, dx > 0 ? 0 : 1)) stop = atRow;
        }
        if (atColumn >= 0 && atColumn < stop && atColumn <= last)
        {
            if (StraightFinds(goalX, z + dz * atColumn, dz > 0 ? 2 : 3)) stop = atColumn;
        }
        return stop == int.MaxValue ? -1 : stop;
    }

    private int WalkDiagonal(int x, int z, int dx, int dz)
    {
        for (int k = 0; ; k++)
        {
            int c = z * width + x;
            if (c == goalCell) return k;
            if (StraightFinds(x, z, dx > 0 ? 0 : 1) || StraightFinds(x, z, dz > 0 ? 2 : 3)) return k;
            if (!CanStep(x, z, dx, dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    // One step, diagonal only when both cells beside it are open: no cutting a corner.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CanStep(int x, int z, int dx, int dz) =>
        Open(x + dx, z + dz) && (dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int from, float fromG, int x, int z, float step)
    {
        int m = z * width + x;
        ref var node = ref Met(m, out bool present);
        if (present && node.mark == -search) return;
        float g = fromG + step;
        if (present)
        {
            if (g >= node.g) return;
            node.g = g;
            node.parent = from;
        }
        else Fill(ref node, m, g, from);
        float h = Heuristic(x, z, goalX, goalZ);
        Push(g + h, h, m);
        // The cell's jumps are read when it comes off the open list, often after the frame's
        // other work has pushed them out of the cache: asking now hides most of that wait.
        Prefetch(ref jumps[m * 8]);
        Prefetch(ref around[m]);
    }

    // The cell's record in this search, or the free slot where it goes (present false).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref Node Met(int cell, out bool present)
    {
        var table = met;
        int mask = table.Length - 1;
        int i = (int)(((uint)cell * 0x9E3779B1u) >> metShift);
        while (true)
        {
            ref var slot = ref table[i];
            int mark = slot.mark;
            if (mark != search && mark != -search)
            {
                present = false;
                return ref slot;
            }
            if (slot.cell == cell)
            {
                present = true;
                return ref slot;
            }
            i = (i + 1) & mask;
        }
    }

    private void Meet(int cell, float g, int parent) => Fill(ref Met(cell, out _), cell, g, parent);

    // Writes a cell first met into its free slot; the table may move after, so the slot is not used again.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Fill(ref Node slot, int cell, float g, int parent)
    {
        slot = new Node { cell = cell, mark = search, g = g, parent = parent };
        if (++metCount * 2 > met.Length) GrowMet();
    }

    private void GrowMet()
    {
        var old = met;
        met = new Node[old.Length * 2];
        metShift--;
        foreach (var node in old)
            if (node.mark == search || node.mark == -search)
                Met(node.cell, out _) = node;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch<T>(ref T at) where T : unmanaged
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Octile(int dx, int dz) => straightCost * Math.Max(dx, dz) + (diagonalCost - straightCost) * Math.Min(dx, dz);

    // Takes coordinates rather than a cell index: dividing by the width on every push adds up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Heuristic(int x, int z, int tx, int tz) => Octile(Math.Abs(x - tx), Math.Abs(z - tz));

    // Among equal totals, the entry nearer the goal first: it keeps open ground from flooding.
    // Both are finite and never below +0, where a float's bits sort as its value, so the total
    // and the remainder side by side in one number compare in one go.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Entry a, in Entry b) => a.key < b.key;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(float f, float h) =>
        ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(float f, float h, int cell)
    {
        // Grows a handful of times in a finder's life, then never again.
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        // In locals: a store into the array would otherwise make the field be read again.
        var items = heap;
        var e = new Entry { key = Key(f, h), cell = cell };
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(e, items[up])) break;
            items[i] = items[up];
            i = up;
        }
        items[i] = e;
    }

    // The hole left at the top walks down to a leaf by the smaller child, then the last entry
    // climbs back past every entry not below it. That puts it exactly where sifting it down
    // would, ties included, so entries come off in the same order; but choosing a child is a
    // conditional move, not a branch the processor guesses wrong half the time.
    private Entry Pop()
    {
        var items = heap;
        var top = items[0];
        int count = --heapCount;
        var e = items[count];
        int i = 0, child = 1;
        for (; child + 1 < count; child = 2 * i + 1)
        {
            child += items[child + 1].key < items[child].key ? 1 : 0;
            items[i] = items[child];
            i = child;
        }
        if (child < count)
        {
            items[i] = items[child];
            i = child;
        }
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (Before(items[up], e)) break;
            items[i] = items[up];
            i = up;
        }
        items[i] = e;
        return top;
    }

    // Keeps the cells where the grid path turns (plus both end cells), then drops every corner
    // the line of sight can skip. Consecutive candidates always see each other (straight or
    // diagonal runs of open cells), so the greedy pass always has a safe fallback.
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> path)
    {
        corners.Clear();
        corners.Add(from);
        int last = cells.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            if (i > 0 && i < last && SameWay(cells[i - 1], cells[i], cells[i + 1])) continue;
            corners.Add(Grid.CellCenter(cells[i] % width, cells[i] / width));
        }
        corners.Add(to);

        var anchor = from;
        for (int i = 1; i < corners.Count - 1; i++)
        {
            if (!Grid.LineOfSight(anchor, corners[i + 1]))
            {
                path.Add(corners[i]);
                anchor = corners[i];
            }
        }
        path.Add(to);
    }

    private bool SameWay(int a, int b, int c) =>
        Math.Sign(b % width - a % width) == Math.Sign(c % width - b % width)
        && Math.Sign(b / width - a / width) == Math.Sign(c / width - b / width);

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
