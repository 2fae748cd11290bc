using System.Numerics;

namespace Lowlight.Game.Levels;

/// <summary>
/// The floor plan of a level file: one character a cell, row 0 the north edge. '#' is wall, '.' floor, '=' a crate
/// to hide behind, '~' grating (loud floor), ' ' nothing (outside the facility); any other character is floor with the legend's thing on it.
/// </summary>
public sealed class LevelMap
{
    public const char Wall = '#';
    public const char Floor = '.';
    public const char Cover = '=';
    public const char Void = ' ';
    /// <summary>Steel grating: floor that every step sounds on, sneaking or not.</summary>
    public const char Grating = '~';

    readonly string[] rows;

    public LevelMap(IReadOnlyList<string> rows, float cell)
    {
        Width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        this.rows = rows.Select(r => r.PadRight(Width)).ToArray();
        Cell = cell;
    }

    public int Width { get; }
    public int Depth => rows.Length;
    public float Cell { get; }

    public static bool IsBuiltIn(char c) => c is Wall or Floor or Cover or Void or Grating;

    public char At(int column, int row) =>
        column < 0 || row < 0 || column >= Width || row >= Depth ? Void : rows[row][column];

    /// <summary>Any cell a character can stand on or walk around: floor, crates and the legend's letters.</summary>
    public bool IsWalkable(int column, int row) => IsWalkableChar(At(column, row));

    public static bool IsWalkableChar(char c) => c is not (Wall or Void);

    /// <summary>The world point at the centre of a cell, on the floor. x grows east, z grows north.</summary>
    public Vector3 CentreOf(int column, int row) => new((column + 0.5f) * Cell, 0f, (Depth - row - 0.5f) * Cell);

    /// <summary>
    /// The first walkable cell that touches nothing (a void cell or the map's edge) on one of its four sides: there
    /// a character could walk off the floor. Null when the floor is closed all round.
    /// </summary>
    public (int Column, int Row)? FirstOpenCell()
    {
        for (var row = 0; row < Depth; row++)
            for (var column = 0; column < Width; column++)
                if (IsWalkable(column, row)
                    && (At(column - 1, row) == Void || At(column + 1, row) == Void || At(column, row - 1) == Void || At(column, row + 1) == Void))
                    return (column, row);
        return null;
    }

    /// <summary>
    /// The cells that satisfy <paramref name="take"/>, covered by few rectangles: each grows east as far as it can,
    /// then south while whole rows match. Rectangles are in cells: column, row, width, depth.
    /// </summary>
    public List<(int Column, int Row, int Width, int Depth)> Rectangles(Func<char, bool> take)
    {
        var used = new bool[Width, Depth];
        var found = new List<(int, int, int, int)>();
        for (var row = 0; row < Depth; row++)
            for (var column = 0; column < Width; column++)
            {
                if (used[column, row] || !take(At(column, row))) continue;
                var width = 1;
                while (column + width < Width && !used[column + width, row] && take(At(column + width, row))) width++;
                var depth = 1;
                while (row + depth < Depth && RowMatches(column, row + depth, width, take, used)) depth++;
                for (var r = row; r < row + depth; r++)
                    for (var c = column; c < column + width; c++) used[c, r] = true;
                found.Add((column, row, width, depth));
            }
        return found;
    }

    bool RowMatches(int column, int row, int width, Func<char, bool> take, bool[,] used)
    {
        for (var c = column; c < column + width; c++)
            if (used[c, row] || !take(At(c, row))) return false;
        return true;
    }

    /// <summary>Every cell that holds this character, north to south, west to east.</summary>
    public IEnumerable<(int Column, int Row)> CellsOf(char c)
    {
        for (var row = 0; row < Depth; row++)
            for (var column = 0; column < Width; column++)
                if (rows[row][column] == c) yield return (column, row);
    }

    /// <summary>
    /// The groups of side-by-side cells that hold this character, each with its bounding box in cells: a letter
    /// written over two cells of a doorway is one door standing in the middle of them.
    /// </summary>
    public List<(int Column, int Row, int Width, int Depth)> GroupsOf(char c)
    {
        var seen = new HashSet<(int, int)>();
        var groups = new List<(int, int, int, int)>();
        foreach (var start in CellsOf(c))
        {
            if (!seen.Add(start)) continue;
            var (minC, minR, maxC, maxR) = (start.Column, start.Row, start.Column, start.Row);
            var open = new Stack<(int Column, int Row)>();
            open.Push(start);
            while (open.Count > 0)
            {
                var (column, row) = open.Pop();
                (minC, minR, maxC, maxR) = (Math.Min(minC, column), Math.Min(minR, row), Math.Max(maxC, column), Math.Max(maxR, row));
                foreach (var next in new[] { (column + 1, row), (column - 1, row), (column, row + 1), (column, row - 1) })
                    if (At(next.Item1, next.Item2) == c && seen.Add(next)) open.Push(next);
            }
            groups.Add((minC, minR, maxC - minC + 1, maxR - minR + 1));
        }
        return groups;
    }

    /// <summary>The world point on the floor at the middle of a block of cells, or of one of its edges.</summary>
    public Vector3 PointOf((int Column, int Row, int Width, int Depth) block, string edge)
    {
        var west = block.Column * Cell;
        var east = (block.Column + block.Width) * Cell;
        var north = (Depth - block.Row) * Cell;
        var south = (Depth - block.Row - block.Depth) * Cell;
        var (x, z) = ((west + east) / 2f, (north + south) / 2f);
        return edge switch
        {
            "south" => new Vector3(x, 0f, south),
            "north" => new Vector3(x, 0f, north),
            "west" => new Vector3(west, 0f, z),
            "east" => new Vector3(east, 0f, z),
            _ => new Vector3(x, 0f, z),
        };
    }

    /// <summary>The characters in the map that are neither built in nor the given legend's.</summary>
    public IEnumerable<(char Letter, int Column, int Row)> Unknown(IReadOnlyDictionary<char, LevelLegend> legend)
    {
        for (var row = 0; row < Depth; row++)
            for (var column = 0; column < Width; column++)
            {
                var c = rows[row][column];
                if (!IsBuiltIn(c) && !legend.ContainsKey(c)) yield return (c, column, row);
            }
    }
}
