using System.Collections;
using System.Numerics;
using Korvine.Engine;

namespace Korvine.Client.Snakes;

/// <summary>The rides of the board, as cell indices 0 to 99 (the labels are one more).</summary>
public static class BoardLayout
{
    // No ride starts on the first or last cell, nor where another ride ends.
    public static readonly (int From, int To)[] Ladders = [(3, 24), (12, 45), (32, 48), (41, 62), (49, 68), (73, 91)];
    public static readonly (int From, int To)[] Snakes = [(26, 4), (39, 2), (53, 30), (65, 44), (88, 52), (96, 60)];

    public const int Cells = 100, Columns = 10;

    /// <summary>The serpentine track: row 0 runs left to right from the bottom, row 1 back, and so on.</summary>
    public static (int Column, int Row) Place(int index)
    {
        var row = index / Columns;
        var col = index % Columns;
        return (row % 2 == 0 ? col : Columns - 1 - col, row);
    }
}

/// <summary>One cell: its ride, if any, and the slots of this device's own tokens on it.</summary>
public sealed class BoardCell
{
    public int index;
    public bool hasLadder, hasSnake;
    public BoardCell? ladderEndPosition;
    public SnakeAndLadderController? snlObject;
    public Vector2 position;
    public int tokenCount;
    public readonly Vector2[] tokens = new Vector2[4];
    public readonly SnakLadder.PlayerController?[] tokenPos = new SnakLadder.PlayerController?[4];

    public void Place(Vector2 centre, float cell)
    {
        position = centre;
        var d = cell * 0.22f;
        tokens[0] = centre + new Vector2(d, -d);
        tokens[1] = centre + new Vector2(-d, -d);
        tokens[2] = centre + new Vector2(d, d);
        tokens[3] = centre + new Vector2(-d, d);
    }

    public int UpdateTokens(SnakLadder.PlayerController token)
    {
        var slot = FirstFree(-1, -1);
        tokenPos[slot] = token;
        tokenCount++;
        UpdateAllTokenScale();
        return slot;
    }

    public int UpdateTokensForFirstBox(SnakLadder.PlayerController token) => UpdateTokens(token);

    public int UpdateTokensWithOpponent(SnakLadder.PlayerController token, int ii, int jj)
    {
        var slot = FirstFree(ii, jj);
        tokenPos[slot] = token;
        tokenCount++;
        UpdateMultiple();
        return slot;
    }

    int FirstFree(int skipA, int skipB)
    {
        for (var i = 0; i < 4; i++)
            if (i != skipA && i != skipB && tokenPos[i] == null) return i;
        return 0;
    }

    public SnakLadder.PlayerController? RemoveTokenAt(int index)
    {
        if (index is >= 0 and < 4) tokenPos[index] = null;
        tokenCount--;
        if (tokenCount <= 0) { tokenCount = 0; return null; }
        return tokenPos.FirstOrDefault(t => t != null);
    }

    public void UpdateAllTokenScale()
    {
        if (tokenCount == 1)
        {
            foreach (var t in tokenPos)
            {
                if (t == null) continue;
                t.SetScale(SnakLadder.PlayerController.Alone);
                t.node.LocalPosition = position;
                t.view?.Rpc("ScaleForSingle", Korvine.Net.Rooms.RpcTarget.Others);
            }
        }
        else UpdateMultiple();
    }

    public void UpdateMultiple()
    {
        for (var i = 0; i < 4; i++)
        {
            var t = tokenPos[i];
            if (t == null) continue;
            t.view?.Rpc("ScaleForMultiple", Korvine.Net.Rooms.RpcTarget.Others);
            t.SetScale(SnakLadder.PlayerController.Shared);
            t.node.LocalPosition = tokens[i];
        }
    }
}

/// <summary>
/// Lays a cell's own tokens out on this device only, as the one-token or the two-token picture of the cell: one
/// token alone at the centre, two at their slots. It tells the other device nothing; the match lays cells out
/// through <see cref="BoardCell.UpdateAllTokenScale"/>.
/// </summary>
public static class SetTokenInChild
{
    public static void SetTokens(BoardCell boardCell)
    {
        var alone = boardCell.tokenCount == 1;
        for (var i = 0; i < 4; i++)
        {
            if (boardCell.tokenPos[i] is not { } t) continue;
            t.SetScale(alone ? SnakLadder.PlayerController.Alone : SnakLadder.PlayerController.Shared);
            t.node.LocalPosition = alone ? boardCell.position : boardCell.tokens[i];
        }
    }
}

/// <summary>The 100 cells of the match in path order, and the ways through them.</summary>
public sealed class Board : Component
{
    public readonly List<BoardCell> waypoints = [];
    public float size;
    /// <summary>The layout tool's grid: rows, columns, the step between cells, and the template of one cell.</summary>
    public int rowCount = BoardLayout.Cells / BoardLayout.Columns, columnCount = BoardLayout.Columns;
    public float hGap, vGap;
    public Func<Node>? cellTemplate;
    public float CellSize => size / BoardLayout.Columns;

    protected override void Awake() => Build();

    /// <summary>Lays the cells out once; a scene builder that reads them before waking calls it itself.</summary>
    public void Build()
    {
        if (waypoints.Count > 0) return;
        for (var i = 0; i < BoardLayout.Cells; i++)
        {
            var (col, row) = BoardLayout.Place(i);
            var cell = new BoardCell { index = i };
            cell.Place(new Vector2(-size / 2 + CellSize * (col + 0.5f), -size / 2 + CellSize * (row + 0.5f)), CellSize);
            waypoints.Add(cell);
        }
        foreach (var (from, to) in BoardLayout.Ladders) { waypoints[from].hasLadder = true; waypoints[from].ladderEndPosition = waypoints[to]; }
        foreach (var (from, to) in BoardLayout.Snakes) { waypoints[from].hasSnake = true; waypoints[from].ladderEndPosition = waypoints[to]; }
    }

    public BoardCell GetBoardCell(int sndIndex) => waypoints[sndIndex];

    /// <summary>The points to walk through; a ride adds one point and never starts another.</summary>
    public List<Vector2> GetPath(ref int iStart, int position, int number, ref BoardCell? sndCell, ref BoardCell? lastCell)
    {
        var end = position + number;
        var points = new List<Vector2>();
        for (var k = position + 1; k <= end; k++) points.Add(waypoints[k].position);
        var cell = waypoints[end];
        if ((cell.hasLadder || cell.hasSnake) && cell.ladderEndPosition != null)
        {
            iStart = cell.ladderEndPosition.index;
            points.Add(cell.ladderEndPosition.position);
            sndCell = cell;
            lastCell = cell.ladderEndPosition;
        }
        else
        {
            iStart = end;
            sndCell = null;
            lastCell = cell;
        }
        return points;
    }

    public List<Vector2> GetZeroPath(int cIndex)
    {
        var points = new List<Vector2>();
        for (var k = cIndex; k >= 0; k--) points.Add(waypoints[k].position);
        return points;
    }

    public Vector2 GetStartPosition() => waypoints[0].position;

    /// <summary>
    /// A layout tool: lays copies of the cell template out as a serpentine track, numbered from 1. The match draws
    /// its cells itself and never calls it.
    /// </summary>
    public void GenerateBoard()
    {
        if (cellTemplate == null) return;
        for (var i = node.Children.Count - 1; i >= 0; i--) Destroy(node.Children[i]);
        var n = 0;
        for (var r = 0; r < rowCount; r++)
            for (var k = 0; k < columnCount; k++)
            {
                var c = r % 2 == 0 ? k : columnCount - 1 - k;
                n++;
                var copy = cellTemplate();
                copy.SetParent(node);
                copy.name = copy.name + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.LocalPosition = new Vector2(hGap * c, vGap * r);
                if (copy.GetComponentInChildren<Text>() is { } label) label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
    }
}

/// <summary>The two pictures of a snake, drawn by the board.</summary>
public enum SnakeSprite { Normal, Angry }

/// <summary>A snake or ladder piece: the ladder wobbles while ridden, the snake looks angry.</summary>
public sealed class SnakeAndLadderController : Component
{
    public bool isLeftLadder, isSnake;
    public SnakeSprite normalSprite = SnakeSprite.Normal, AngrySprite = SnakeSprite.Angry;
    SnakeSprite shown = SnakeSprite.Normal;
    public float animationSpeed = 10;
    public float rotation;
    Routine? wobble;

    public void ActivateLadderAnimation(SnakeAndLadderController ladder) => ladder.StartWobble();

    public void DeactivateLadderAnimation(SnakeAndLadderController ladder) => ladder.StopWobble();

    void StartWobble()
    {
        if (wobble != null) StopCoroutine(wobble);
        wobble = StartCoroutine(Wobble());
    }

    void StopWobble()
    {
        if (wobble != null) StopCoroutine(wobble);
        wobble = null;
        rotation = 0;
        Runtime.MarkDirty();
    }

    IEnumerator Wobble()
    {
        var z0 = isLeftLadder ? -0.2f : 0.2f;
        var z1 = isLeftLadder ? z0 - 2 : z0 + 2;
        while (true)
        {
            var f = Time.time * animationSpeed % 2;
            if (f > 1) f = 2 - f;
            rotation = z0 + (z1 - z0) * f;
            Runtime.MarkDirty();
            yield return null;
        }
    }

    /// <summary>The snake's picture as the board draws it.</summary>
    public SnakeSprite spriteRenderer
    {
        get => shown;
        set
        {
            shown = value;
            Runtime.MarkDirty();
        }
    }

    public bool angry => spriteRenderer == AngrySprite;
}
