using System.Collections;
using System.Numerics;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>
/// The one way every Ludo board places, walks and sends home a token, so that a cell's list, the token's parent and
/// the cell's layout never disagree. Match controllers decide when; these do the bookkeeping and the motion.
/// </summary>
public static class TokenMoves
{
    /// <summary>Lists the token on the cell, makes it the cell's last child and lays the cell out.</summary>
    public static void Settle(Player_Ludo token, GridElement cell)
    {
        if (!cell.Players.Contains(token)) cell.Players.Add(token);
        // A move still finishing would pull the token off its place in the cell's layout.
        token.node.DOKill();
        token.node.SetParent(cell.node, worldPositionStays: true);
        token.node.SetAsLastSibling();
        SetChild.Instance?.SetGridChild(cell);
    }

    /// <summary>Takes the token off the cell it stands on and up onto the overlay above the board.</summary>
    public static void Lift(Player_Ludo token, GridElement cell, Node overlay)
    {
        token.node.DOKill();
        cell.Players.Remove(token);
        token.node.SetParent(overlay, worldPositionStays: true);
        token.node.SetAsLastSibling();
        SetChild.Instance?.SetGridChild(cell);
    }

    /// <summary>
    /// Out of base onto the start cell: listed there at once, then a move of <paramref name="seconds"/> and settled.
    /// The token's path index and state are the caller's to set once it has arrived.
    /// </summary>
    public static IEnumerator LeaveBase(Player_Ludo token, GridElement start, float seconds)
    {
        if (!start.Players.Contains(token)) start.Players.Add(token);
        token.node.SetAsLastSibling();
        token.node.DOKill();
        token.node.DOMove(start.node.Position, seconds);
        yield return new WaitForSeconds(seconds);
        Settle(token, start);
        token.IsActive = true;
        token.Index = 0;
    }

    /// <summary>
    /// Hops the token (already on the overlay) over path cells <paramref name="from"/> to <paramref name="to"/>: a
    /// tween of <paramref name="hop"/> to each cell raised a little, then <paramref name="wait"/>. Without
    /// <paramref name="stepOnLast"/> the hop onto the last cell is a quiet one.
    /// </summary>
    public static IEnumerator Hop(Player_Ludo token, IReadOnlyList<GridElement> way, int from, int to, float hop, float wait, Action? onHop = null, bool stepOnLast = true)
    {
        var up = Raise(token.node);
        for (var i = from; i <= to; i++)
        {
            token.node.DOKill();
            token.node.DOLocalMove(way[i].node.LocalPosition + up, hop);
            if (i < to || stepOnLast) onHop?.Invoke();
            yield return new WaitForSeconds(wait);
        }
    }

    /// <summary>A captured token's run back along its own path to its start cell, one cell every <paramref name="perCell"/>.</summary>
    public static IEnumerator RunBack(Player_Ludo token, IReadOnlyList<GridElement> ownWay, float perCell)
    {
        for (var j = token.Index; j >= 0; j--)
        {
            token.node.Position = ownWay[j].node.Position;
            yield return new WaitForSeconds(perCell);
        }
    }

    /// <summary>
    /// A capture: the token comes off the cell, runs back along its own path, and after a short pause goes back to
    /// its base slot at its resting size.
    /// </summary>
    public static IEnumerator SendHome(Player_Ludo token, GridElement cell, Node overlay, IReadOnlyList<GridElement> ownWay, Vector2 runScale, float perCell, float pause)
    {
        Lift(token, cell, overlay);
        token.SetScale(runScale);
        yield return RunBack(token, ownWay, perCell);
        yield return new WaitForSeconds(pause);
        token.node.Size = new Vector2(110, 138);
        token.SetMeAsStart();
    }

    /// <summary>18 units towards the top of the screen, in the frame of the token's parent.</summary>
    static Vector2 Raise(Node token)
    {
        var m = token.Parent?.LocalToRoot ?? Matrix3x2.Identity;
        var turn = MathF.Atan2(m.M12, m.M11);
        return new Vector2(MathF.Sin(turn), MathF.Cos(turn)) * 18;
    }
}
