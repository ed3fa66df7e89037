namespace Playroom.Game;

/// <summary>
/// The rules of a sliding board of n by n cells, apart from any screen: which cells touch, the one
/// move a tile can make, whether a position can be solved, and whether it is solved. A position is a
/// table from cell to tile (cells and tiles 0 to N - 1, tile N - 1 the blank), the board's own table.
/// </summary>
public sealed class SlidingRules
{
    private readonly int[][] _neighbours;

    public SlidingRules(int cellsPerRow)
    {
        if (cellsPerRow < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsPerRow), cellsPerRow, "A sliding board needs at least two cells a row.");
        }
        Size = cellsPerRow;
        _neighbours = new int[Cells][];
        for (var cell = 0; cell < Cells; cell++)
        {
            _neighbours[cell] = FindNeighbours(cell);
        }
    }

    /// <summary>Cells a row (and a column).</summary>
    public int Size { get; }

    /// <summary>Cells and tiles on the board.</summary>
    public int Cells => Size * Size;

    /// <summary>The blank tile, which is also its home cell.</summary>
    public int Blank => Cells - 1;

    /// <summary>
    /// The cells above, below, left and right of a cell that lie on the board, in that order; none for
    /// a cell off the board. The end of one row and the start of the next do not touch.
    /// </summary>
    public IReadOnlyList<int> Neighbours(int cell) => cell >= 0 && cell < Cells ? _neighbours[cell] : [];

    /// <summary>The neighbour of the cell that holds the blank, or -1 when the cell cannot move.</summary>
    public int GapBeside(IReadOnlyDictionary<int, int> position, int cell)
    {
        foreach (var j in Neighbours(cell))
        {
            if (position.TryGetValue(j, out var tile) && tile == Blank)
            {
                return j;
            }
        }
        return -1;
    }

    /// <summary>
    /// The slides a press on a cell makes when the cell lies in the gap's row or column: every tile
    /// between the cell and the gap moves one step toward the gap, the one beside the gap first, so
    /// each slide is a tile into the blank. One slide for a cell beside the gap; none for a cell off
    /// the gap's row and column, for the gap itself, or before the board is dealt.
    /// </summary>
    public IReadOnlyList<(int From, int Gap)> SlidesToward(IReadOnlyDictionary<int, int> position, int cell)
    {
        var gap = -1;
        foreach (var (c, tile) in position)
        {
            if (tile == Blank)
            {
                gap = c;
            }
        }
        if (cell < 0 || cell >= Cells || gap < 0 || cell == gap)
        {
            return [];
        }
        int step;
        if (cell / Size == gap / Size)
        {
            step = cell > gap ? 1 : -1;
        }
        else if (cell % Size == gap % Size)
        {
            step = cell > gap ? Size : -Size;
        }
        else
        {
            return [];
        }
        var slides = new List<(int, int)>();
        for (var at = gap; at != cell; at += step)
        {
            slides.Add((at + step, at));
        }
        return slides;
    }

    /// <summary>Slides the tile of cell <paramref name="from"/> into the blank in cell <paramref name="gap"/>.</summary>
    public void Slide(IDictionary<int, int> position, int from, int gap)
    {
        var t = position[from];
        position[from] = Blank;
        position[gap] = t;
    }

    /// <summary>
    /// Every tile in its own cell. An empty table is not solved: the board has not been dealt yet.
    /// </summary>
    public bool IsSolved(IReadOnlyDictionary<int, int> position)
    {
        if (position.Count == 0)
        {
            return false;
        }
        for (var i = 0; i < position.Count; i++)
        {
            if (!position.TryGetValue(i, out var tile) || tile != i)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether moves can bring the position home. Each move exchanges the blank with a neighbour, which
    /// flips the parity of the arrangement and moves the blank one step, so a position can be solved
    /// exactly when its parity matches that of the blank's distance from home. Anything that is not a
    /// full board of distinct tiles cannot be solved.
    /// </summary>
    public bool IsSolvable(IReadOnlyDictionary<int, int> position)
    {
        if (position.Count != Cells)
        {
            return false;
        }
        var tiles = new int[Cells];
        var present = new bool[Cells];
        var blankCell = -1;
        for (var cell = 0; cell < Cells; cell++)
        {
            if (!position.TryGetValue(cell, out var tile) || tile < 0 || tile >= Cells || present[tile])
            {
                return false;
            }
            present[tile] = true;
            tiles[cell] = tile;
            if (tile == Blank)
            {
                blankCell = cell;
            }
        }
        var distance = Size - 1 - blankCell / Size + (Size - 1 - blankCell % Size);
        return IsEven(tiles) == (distance % 2 == 0);
    }

    /// <summary>Whether a permutation of 0 to length - 1 is made of an even number of exchanges.</summary>
    public static bool IsEven(IReadOnlyList<int> permutation)
    {
        var seen = new bool[permutation.Count];
        var exchanges = 0;
        for (var start = 0; start < permutation.Count; start++)
        {
            var length = 0;
            for (var c = start; !seen[c]; c = permutation[c])
            {
                seen[c] = true;
                length++;
            }
            exchanges += Math.Max(0, length - 1);
        }
        return exchanges % 2 == 0;
    }

    private int[] FindNeighbours(int cell)
    {
        int row = cell / Size, column = cell % Size;
        var found = new List<int>(4);
        if (row > 0)
        {
            found.Add(cell - Size);
        }
        if (row < Size - 1)
        {
            found.Add(cell + Size);
        }
        if (column > 0)
        {
            found.Add(cell - 1);
        }
        if (column < Size - 1)
        {
            found.Add(cell + 1);
        }
        return found.ToArray();
    }
}
