using System.Numerics;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>What the board builder made: the nodes a match controller drives.</summary>
public sealed class LudoBoard
{
    public Node Board = null!;
    /// <summary>Above the board picture, below every token: hint lines go here.</summary>
    public Node HintLayer = null!;
    /// <summary>Tokens on their way between cells, or taken off the board.</summary>
    public Node TopUI = null!;
    public SetChild Layout = null!;
    /// <summary>The 52 shared track cells, in the direction of play from corner 0's start.</summary>
    public List<GridElement> Track = [];
    public List<GridElement> AllCells = [];
    /// <summary>By seat: the path, the base slots and the tokens.</summary>
    public List<List<GridElement>> Ways = [];
    public List<List<Node>> BaseSlots = [];
    public List<List<Player_Ludo>> Tokens = [];
    public int[] CornerOfSeat = [];
}

/// <summary>
/// Builds a Ludo board for any of the Ludo scenes: 76 cells at their places, each seat's path over them, yards
/// with base slots, and two or four tokens a seat, all in the board's units (a cell is 110).
/// </summary>
public static class BoardBuilder
{
    public const float Cell = BoardGraphic.Cell;

    /// <param name="cornerOfSeat">Which coloured corner each seat plays from; a seat's path starts at its corner.</param>
    public static LudoBoard Build(Node parent, int[] cornerOfSeat, int tokensPerSeat)
    {
        var b = new LudoBoard { CornerOfSeat = cornerOfSeat };
        b.Board = new Node("GameBoard", parent) { Size = new Vector2(BoardGraphic.Frame) };
        var picture = new Node("BoardPicture", b.Board) { Size = new Vector2(BoardGraphic.Frame) };
        picture.AddComponent<BoardGraphic>();
        b.HintLayer = new Node("Hints", b.Board);
        var yards = new Node("Yards", b.Board);
        var cells = new Node("Cells", b.Board);

        for (var k = 0; k < BoardGeometry.TrackCells; k++)
        {
            var corner = k / 13;
            var within = k % 13;
            b.Track.Add(MakeCell(cells, $"Track{k}", BoardGeometry.Track[k], within is 0 or 8, b));
        }
        var homes = new List<GridElement>[4];
        for (var corner = 0; corner < 4; corner++)
        {
            homes[corner] = [];
            for (var i = 51; i <= 55; i++)
                homes[corner].Add(MakeCell(cells, $"Home{corner}_{i}", BoardGeometry.Cell(corner, i), true, b));
            // Each corner's home cell sits in its own triangle of the centre, so finished tokens of different seats never pile up.
            var home = MakeCell(cells, $"Home{corner}_56", (7, 7), true, b);
            var tip = BoardGraphic.TurnPoint(new SkiaSharp.SKPoint(0, Cell * 0.95f), corner);
            home.node.LocalPosition = new Vector2(tip.X, -tip.Y);
            homes[corner].Add(home);
        }

        for (var seat = 0; seat < cornerOfSeat.Length; seat++)
        {
            var corner = cornerOfSeat[seat];
            var way = new List<GridElement>();
            for (var i = 0; i <= BoardGeometry.LastTrackIndex; i++) way.Add(b.Track[BoardGeometry.TrackNumber(corner, i)]);
            way.AddRange(homes[corner]);
            b.Ways.Add(way);

            var slots = new List<Node>();
            var tokens = new List<Player_Ludo>();
            var points = BoardGraphic.YardSlots(corner);
            for (var t = 0; t < tokensPerSeat; t++)
            {
                // Two tokens take the diagonal slots.
                var p = points[tokensPerSeat == 2 ? t * 3 : t];
                var slot = new Node($"Base{seat}_{t}", yards) { LocalPosition = new Vector2(p.X, -p.Y), Size = new Vector2(110, 138) };
                slots.Add(slot);
                tokens.Add(MakeToken(slot, seat, t, corner));
            }
            b.BaseSlots.Add(slots);
            b.Tokens.Add(tokens);
        }
        b.TopUI = new Node("TopUI", b.Board);
        b.Layout = b.Board.AddComponent<SetChild>(Slots);
        return b;
    }

    static GridElement MakeCell(Node parent, string name, (int Col, int Row) at, bool safe, LudoBoard b)
    {
        var n = new Node(name, parent)
        {
            LocalPosition = new Vector2((at.Col - 7) * Cell, (7 - at.Row) * Cell),
            Size = new Vector2(Cell),
        };
        var cell = n.AddComponent<GridElement>(g => g.CheckPoint = safe);
        b.AllCells.Add(cell);
        return cell;
    }

    static Player_Ludo MakeToken(Node slot, int seat, int number, int corner)
    {
        var n = new Node($"Token{seat}_{number}", slot)
        {
            Size = new Vector2(110, 138),
            Pivot = new Vector2(0.5f, 0.3f),
            Action = "Action_MovePlayer:" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        n.AddComponent<FaceImage>(i => i.sprite = LudoArt.Token(corner));
        return n.AddComponent<Player_Ludo>(t =>
        {
            t.MyOwnID = number;
            t.PlayerID = seat;
        });
    }

    /// <summary>Where tokens sit on a shared cell, for one to six of them.</summary>
    public static void Slots(SetChild s)
    {
        static LayoutSlot S(float x, float y, float scale) => new(new Vector2(x, y), new Vector2(scale));
        s.OnePlayer = [S(0, -8, 0.88f)];
        s.TwoPlayer = [S(-24, -6, 0.64f), S(24, -12, 0.64f)];
        s.ThreePlayer = [S(-26, 0, 0.56f), S(26, 0, 0.56f), S(0, -22, 0.56f)];
        s.FourPlayer = [S(-24, 8, 0.5f), S(24, 8, 0.5f), S(-24, -22, 0.5f), S(24, -22, 0.5f)];
        s.FivePlayer = [S(-28, 10, 0.44f), S(28, 10, 0.44f), S(0, -2, 0.44f), S(-28, -24, 0.44f), S(28, -24, 0.44f)];
        s.SixPlayer = [S(-30, 10, 0.4f), S(0, 10, 0.4f), S(30, 10, 0.4f), S(-30, -24, 0.4f), S(0, -24, 0.4f), S(30, -24, 0.4f)];
    }
}
