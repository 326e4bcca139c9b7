namespace Korvine.Sandbox;

/// <summary>
/// The board as the match server sees it. Each seat walks its own 57-cell path: 0 is where a token enters,
/// 0 to 50 the shared track seen from that seat, 51 to 55 its home column and 56 home. Seat p's track starts
/// 13 cells after seat p - 1's.
/// </summary>
static class LudoRules
{
    public const int Base = -1, Home = 56, LastTrackCell = 50;

    static readonly int[] SafePathCells = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>The token's place on the shared track, or null in base, in the home column or home.</summary>
    public static int? Track(int seat, int cell) => cell is >= 0 and <= LastTrackCell ? (cell + 13 * seat) % 52 : null;

    /// <summary>Safe cells are the same track cells from every seat, since seats start 13 apart.</summary>
    public static bool IsSafe(int cell) => cell > LastTrackCell || SafePathCells.Contains(cell);

    /// <summary>A token in base leaves with a 1 or a 6; one on the board moves when it does not overshoot home.</summary>
    public static bool CanMove(int cell, int die) => die is >= 1 and <= 6 && cell switch
    {
        Base => die is 1 or 6,
        Home => false,
        _ => cell + die <= Home,
    };

    public static int After(int cell, int die) => cell == Base ? 0 : cell + die;

    /// <summary>The server positions a table of this size uses.</summary>
    public static int[] Positions(int players) => players switch
    {
        2 => [0, 2],
        3 => [0, 1, 2],
        _ => [0, 1, 2, 3],
    };

    /// <summary>Shares of the pot by rank, in percent: a table of four pays three places, smaller tables one.</summary>
    public static int[] PrizeShares(int players) => players == 4 ? [50, 30, 20] : [100];
}
