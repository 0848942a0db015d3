/// <summary>How a building cell is cut into pieces: the grid (across, up, deep) for each piece count a cell may ask for.</summary>
internal static class BuildingPieces
{
    private static readonly Dictionary<int, (int X, int Y, int Z)> Grids = new()
    {
        [3] = (3, 1, 1),
        [4] = (2, 2, 1),
        [6] = (2, 3, 1),
        [8] = (2, 2, 2),
    };

    /// <summary>The piece counts a cell may ask for.</summary>
    public static IEnumerable<int> Counts => Grids.Keys;

    /// <summary>The grid that cuts a cell into <paramref name="pieces"/> pieces.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No grid gives that many pieces.</exception>
    public static (int X, int Y, int Z) Grid(int pieces, BuildingKind kind) =>
        Grids.TryGetValue(pieces, out var grid)
            ? grid
            : throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"A cell of the {kind} asks for {pieces} pieces; a cell breaks into {string.Join(", ", Counts)} pieces");
}
