namespace Korvine.Client.Ludo;

/// <summary>
/// The 15 x 15 board as data: 52 track cells, a home column of five and a home cell per corner, and the path of 57
/// cells each corner's tokens walk. Grid columns run left to right and rows top to bottom, as the board is drawn.
/// Corner 0 is the lower left; corners follow the direction of play, so corner c is corner 0 turned c quarter
/// turns clockwise.
/// </summary>
public static class BoardGeometry
{
    public const int Size = 15;
    public const int PathLength = 57;
    public const int HomeIndex = 56;
    public const int LastTrackIndex = 50;
    public const int TrackCells = 52;
    public const int CellCount = TrackCells + 4 * 6;

    /// <summary>Safe cells by path index: the start cells and the star cells of each corner's own stretch.</summary>
    public static readonly int[] SafePathIndices = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>Where corner 0's tokens enter the track, and where its home column starts.</summary>
    public static readonly (int Col, int Row) StartCell = (6, 13);

    static readonly (int Col, int Row)[] track = BuildTrack();
    static readonly (int Col, int Row)[] corner0Path = BuildCorner0Path();

    /// <summary>The 52 track cells in the direction of play, from corner 0's start cell.</summary>
    public static IReadOnlyList<(int Col, int Row)> Track => track;

    /// <summary>Corner 0's path; any other corner's is this turned.</summary>
    public static (int Col, int Row) Cell(int corner, int pathIndex) => Turn(corner0Path[pathIndex], corner);

    /// <summary>Turns a grid cell clockwise about the board's centre by <paramref name="quarters"/> quarter turns.</summary>
    public static (int Col, int Row) Turn((int Col, int Row) cell, int quarters)
    {
        var (c, r) = cell;
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++) (c, r) = (Size - 1 - r, c);
        return (c, r);
    }

    /// <summary>Position of a track cell in the shared list (0 to 51), or -1 for a home column or home cell.</summary>
    public static int TrackNumber(int corner, int pathIndex) =>
        pathIndex <= LastTrackIndex ? (pathIndex + 13 * corner) % TrackCells : -1;

    public static bool IsSafe(int pathIndex) => pathIndex > LastTrackIndex || Array.IndexOf(SafePathIndices, pathIndex) >= 0;

    static (int, int)[] BuildTrack()
    {
        var cells = new List<(int, int)>();
        // Up the left column of the lower arm, out along the left arm, round it, and so on clockwise.
        for (var r = 13; r >= 9; r--) cells.Add((6, r));
        for (var c = 5; c >= 0; c--) cells.Add((c, 8));
        cells.Add((0, 7));
        for (var c = 0; c <= 5; c++) cells.Add((c, 6));
        for (var r = 5; r >= 0; r--) cells.Add((6, r));
        cells.Add((7, 0));
        for (var r = 0; r <= 5; r++) cells.Add((8, r));
        for (var c = 9; c <= 14; c++) cells.Add((c, 6));
        cells.Add((14, 7));
        for (var c = 14; c >= 9; c--) cells.Add((c, 8));
        for (var r = 9; r <= 14; r++) cells.Add((8, r));
        cells.Add((7, 14));
        cells.Add((6, 14));
        return [.. cells];
    }

    static (int, int)[] BuildCorner0Path()
    {
        var path = new List<(int, int)>();
        for (var i = 0; i <= LastTrackIndex; i++) path.Add(track[i]);
        for (var r = 13; r >= 9; r--) path.Add((7, r));
        path.Add((7, 7));
        return [.. path];
    }
}
