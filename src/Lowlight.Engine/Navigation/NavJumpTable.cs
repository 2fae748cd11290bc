namespace Lowlight.Engine;

/// <summary>
/// Where a run of the path search stops, for every cell and each of the eight directions, built once per mesh so that
/// every run of the search is one look-up. A straight run stops at a jump point (an open cell beside which a side
/// opens up: the cell across is open and the one behind it blocked) or at a blocked cell; a diagonal run stops at the
/// first cell from which a straight run along either of its two directions finds a jump point, and ends where its
/// next step is blocked (a diagonal step needs both side cells open).
/// </summary>
/// <remarks>
/// The eight codes of a cell sit together, so that the look-ups around one cell share cache lines. A straight code is
/// stop position + 1 for a jump point and -(stop position + 1) for a blocked cell (0: blocked just before position 0);
/// a diagonal code is steps + 1 to a jump point, -(steps + 1) to the last open cell of a run that finds none, and 0
/// for a blocked start.
/// </remarks>
internal sealed class NavJumpTable
{
    const int East = 0, West = 1, North = 2, South = 3;

    readonly short[] codes;
    readonly int nx, nz;

    public NavJumpTable(NavGrid grid)
    {
        nx = grid.Nx;
        nz = grid.Nz;
        if (nx > short.MaxValue - 2 || nz > short.MaxValue - 2)
            throw new InvalidOperationException($"a navigation mesh of {nx} x {nz} cells is too large; use larger cells");
        codes = new short[nx * nz * 8];
        for (var z = 0; z < nz; z++)
        {
            var next = -(nx + 1);
            for (var x = nx - 1; x >= 0; x--) next = Set(x, z, East, StraightStop(grid, x, z, x, -1, 0, next));
            next = 0;
            for (var x = 0; x < nx; x++) next = Set(x, z, West, StraightStop(grid, x, z, x, 1, 0, next));
        }
        for (var x = 0; x < nx; x++)
        {
            var next = -(nz + 1);
            for (var z = nz - 1; z >= 0; z--) next = Set(x, z, North, StraightStop(grid, x, z, z, 0, -1, next));
            next = 0;
            for (var z = 0; z < nz; z++) next = Set(x, z, South, StraightStop(grid, x, z, z, 0, 1, next));
        }
        for (var dz = -1; dz <= 1; dz += 2)
            for (var dx = -1; dx <= 1; dx += 2)
                BuildDiagonal(grid, dx, dz);
    }

    static int DiagonalIndex(int dx, int dz) => 4 + (dx + 1) / 2 + (dz + 1);

    int Set(int x, int z, int direction, int code)
    {
        codes[(z * nx + x) * 8 + direction] = (short)code;
        return code;
    }

    int Code(int x, int z, int direction) => codes[(z * nx + x) * 8 + direction];

    /// <summary>
    /// The stop of a straight run starting at (x, z) whose cell behind is (x + bx, z + bz); <paramref name="position"/>
    /// is the cell's place along the run and <paramref name="after"/> the code of the run starting one cell further on.
    /// </summary>
    static int StraightStop(NavGrid grid, int x, int z, int position, int bx, int bz, int after)
    {
        if (!Open(grid, x, z)) return -(position + 1);
        var forced = bz == 0
            ? (Open(grid, x, z - 1) && !Open(grid, x + bx, z - 1)) || (Open(grid, x, z + 1) && !Open(grid, x + bx, z + 1))
            : (Open(grid, x - 1, z) && !Open(grid, x - 1, z + bz)) || (Open(grid, x + 1, z) && !Open(grid, x + 1, z + bz));
        return forced ? position + 1 : after;
    }

    static bool Open(NavGrid grid, int x, int z) => (uint)x < (uint)grid.Nx && (uint)z < (uint)grid.Nz && grid.IsWalkable(z * grid.Nx + x);

    /// <summary>Filled from the far end, so that each cell's run continues the one of the next cell.</summary>
    void BuildDiagonal(NavGrid grid, int dx, int dz)
    {
        var direction = DiagonalIndex(dx, dz);
        var straightX = dx > 0 ? East : West;
        var straightZ = dz > 0 ? North : South;
        for (var iz = 0; iz < nz; iz++)
        {
            var z = dz > 0 ? nz - 1 - iz : iz;
            for (var ix = 0; ix < nx; ix++)
            {
                var x = dx > 0 ? nx - 1 - ix : ix;
                if (!Open(grid, x, z)) continue;
                var alongX = (uint)(x + dx) < (uint)nx && Code(x + dx, z, straightX) > 0;
                var alongZ = (uint)(z + dz) < (uint)nz && Code(x, z + dz, straightZ) > 0;
                if (alongX || alongZ) Set(x, z, direction, 1);
                else if (!Open(grid, x + dx, z) || !Open(grid, x, z + dz) || !Open(grid, x + dx, z + dz)) Set(x, z, direction, -1);
                else
                {
                    var next = Code(x + dx, z + dz, direction);
                    Set(x, z, direction, next > 0 ? next + 1 : next - 1);
                }
            }
        }
    }

    /// <summary>
    /// The cell where a run from (x, z) in direction (dx, dz) stops, or -1 when it finds nothing. A straight run stops
    /// early at the goal when it reaches it; a diagonal one at the cell level with the goal's row or column when the
    /// goal lies ahead in its quadrant and the run gets there.
    /// </summary>
    public int Jump(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        if ((uint)x >= (uint)nx || (uint)z >= (uint)nz) return -1;
        var cell = z * nx + x;
        if (dz == 0)
        {
            var stop = Resolve(codes[cell * 8 + (dx > 0 ? East : West)], x, dx, z == goalZ ? goalX : -1);
            return stop < 0 ? -1 : z * nx + stop;
        }
        if (dx == 0)
        {
            var stop = Resolve(codes[cell * 8 + (dz > 0 ? North : South)], z, dz, x == goalX ? goalZ : -1);
            return stop < 0 ? -1 : stop * nx + x;
        }
        int code = codes[cell * 8 + DiagonalIndex(dx, dz)];
        if (code == 0) return -1;
        var steps = code > 0 ? code - 1 : -code - 1;
        var toGoalX = (goalX - x) * dx;
        var toGoalZ = (goalZ - z) * dz;
        if (toGoalX >= 0 && toGoalZ >= 0)
        {
            var level = Math.Min(toGoalX, toGoalZ);
            if (level <= steps) return (z + level * dz) * nx + x + level * dx;
        }
        return code > 0 ? (z + steps * dz) * nx + x + steps * dx : -1;
    }

    static int Resolve(int code, int start, int step, int goal)
    {
        var stop = code > 0 ? code - 1 : -code - 1;
        if (goal >= 0 && (step > 0 ? goal >= start && goal <= stop : goal <= start && goal >= stop)) return goal;
        return code > 0 ? stop : -1;
    }
}
