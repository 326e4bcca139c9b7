/*
 * Checks the rules of the snakes and ladders board: where rides may start, which waypoints a throw
 * visits, when a token may move and how tokens share a cell. Cells count from 0 to 99, and -1
 * means the token is still in its base. Tests that need nodes first start Runtime on a
 * VirtualTimeSource, so time passes when a test advances it and a walk can be stopped at a chosen
 * moment. The last test uses this to overlap a move with a capture, then compares the token's own
 * index with the cells that list it.
 */
using System.Numerics;
using Korvine.Client.Snakes;
using Korvine.Engine;
using SnakLadder;

namespace Korvine.Client.Tests;

public class SnakesRuleTests
{
    /// <summary>
    /// Starts a fresh Runtime before making the board. The size is set before Build lays out the
    /// waypoints; 100 puts neighbouring cells 10 apart.
    /// </summary>
    static Board NewBoard()
    {
        Runtime.Init(new VirtualTimeSource());
        var board = new Node("Board").AddComponent<Board>(b => b.size = 100);
        board.Build();
        return board;
    }

    [Fact]
    public void The_rides_start_nowhere_a_ride_ends_nor_on_the_first_or_last_cell()
    {
        var rides = BoardLayout.Ladders.Concat(BoardLayout.Snakes).ToList();
        var ends = rides.Select(r => r.To).ToHashSet();
        Assert.InRange(BoardLayout.Ladders.Length, 5, 7);
        Assert.InRange(BoardLayout.Snakes.Length, 5, 7);
        Assert.All(BoardLayout.Ladders, l => Assert.True(l.To > l.From));
        Assert.All(BoardLayout.Snakes, s => Assert.True(s.To < s.From));
        Assert.All(rides, r =>
        {
            // Keeps ride starts off cells 0 and 99, and off every cell where a ride ends. One ride
            // therefore never leads straight into another, which is why a move needs to look for a
            // ride just once.
            Assert.InRange(r.From, 1, 98);
            Assert.InRange(r.To, 0, 99);
            Assert.DoesNotContain(r.From, ends);
        });
        // Two rides from one cell would leave it unclear which to take.
        Assert.Equal(rides.Count, rides.Select(r => r.From).Distinct().Count());
    }

    /// <summary>
    /// The cells are the waypoints in walking order, and ridden is the cell where a ride began, or
    /// -1 for none. From 0 with a 3 the token walks 1, 2, 3; cell 3 is a ladder's foot, so 24 is
    /// added and becomes the end.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, new[] { 0 }, 0, -1)]          // entering: the first cell only
    [InlineData(9, 4, new[] { 10, 11, 12, 13 }, 13, -1)]
    [InlineData(0, 3, new[] { 1, 2, 3, 24 }, 24, 3)]  // onto a ladder's foot: one more point, its top
    [InlineData(20, 6, new[] { 21, 22, 23, 24, 25, 26, 4 }, 4, 26)] // onto a snake's head
    public void A_move_walks_each_cell_then_rides_once(int from, int steps, int[] cells, int end, int ridden)
    {
        var board = NewBoard();
        // GetPath writes the end cell here; the starting 0 is no input from the case.
        int at = 0;
        BoardCell? snd = null, last = null;
        var points = board.GetPath(ref at, from, steps, ref snd, ref last);
        Assert.Equal(cells.Select(c => board.waypoints[c].position), points);
        Assert.Equal(end, at);
        Assert.Equal(end, last!.index);
        Assert.Equal(ridden, snd?.index ?? -1);
        // The way home visits each cell back to 0, starting with the token's own. Positions are
        // turned back into indexes to make the order readable.
        Assert.Equal([5, 4, 3, 2, 1, 0], board.GetZeroPath(5).Select(p => board.waypoints.FindIndex(c => c.position == p)));
    }

    [Fact]
    public void The_track_snakes_up_the_board_row_by_row()
    {
        var board = NewBoard();
        // Holds at the row turns too: the step from 9 to 10 is as long as any other.
        for (var i = 1; i < 100; i++)
            Assert.Equal(10, Vector2.Distance(board.waypoints[i - 1].position, board.waypoints[i].position), 3);
        Assert.True(board.waypoints[0].position.Y < board.waypoints[99].position.Y);
        // A row's last cell and the next row's first stand in one column, so the track turns
        // straight up.
        Assert.Equal(board.waypoints[9].position.X, board.waypoints[10].position.X);
    }

    /// <summary>
    /// A token in its base enters on a 1 or a 6, not on a 3. On the board the throw must not pass
    /// cell 99: 95 + 4 lands on it and is allowed, 96 + 4 would be 100 and is not.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 3, false), InlineData(false, -1, 1, true), InlineData(false, -1, 6, true)]
    [InlineData(true, 96, 4, false), InlineData(true, 95, 4, true), InlineData(true, 99, 1, false), InlineData(true, 10, 5, true)]
    public void A_token_moves_only_when_the_throw_fits(bool unlocked, int cell, int die, bool moves)
    {
        Runtime.Init(new VirtualTimeSource());
        var token = new Node("t").AddComponent<PlayerController>(p => { p.isUnlocked = unlocked; });
        token.cIndex = cell;
        Assert.Equal(moves, token.CanMove(die));
    }

    [Fact]
    public void A_second_own_token_shares_the_cell_and_the_one_left_is_handed_back()
    {
        var board = NewBoard();
        var cell = board.waypoints[40];
        var a = new Node("a").AddComponent<PlayerController>();
        var b = new Node("b").AddComponent<PlayerController>();
        // UpdateTokens returns the slot taken. The first token stands in the middle at full scale;
        // the second takes slot 1 and makes the first shrink as well.
        Assert.Equal(0, cell.UpdateTokens(a));
        Assert.Equal(PlayerController.Alone, a.scale);
        Assert.Equal(cell.position, a.node.LocalPosition);
        Assert.Equal(1, cell.UpdateTokens(b));
        Assert.Equal(PlayerController.Shared, a.scale);
        Assert.Equal(cell.tokens[1], b.node.LocalPosition);
        // Removing slot 0 takes out a, and the token that stays behind is returned.
        Assert.Same(b, cell.RemoveTokenAt(0));
        // Two opponent tokens hold slots 0 and 1: a newcomer never takes theirs.
        var other = board.waypoints[41];
        Assert.Equal(2, other.UpdateTokensWithOpponent(a, 0, 1));
    }

    /// <summary>
    /// A capture told while the token still walks forward, and a tap while it walks home after one: each walk ends
    /// as walks end, nothing is reported, and the token stands on one true cell, or in its base.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capture_and_a_move_that_overlap_leave_the_token_on_one_true_cell(bool captureWhileWalking)
    {
        var clock = new VirtualTimeSource();
        Runtime.Init(clock);
        var errors = new List<string>();
        // ErrorSink is static, so the old one is kept and put back in the finally block.
        var sink = Runtime.ErrorSink;
        Runtime.ErrorSink = errors.Add;
        // Plays time in frames of 0.05 seconds, advancing the clock before each frame; 0.2 seconds
        // is about four frames.
        void Frames(float seconds)
        {
            for (var t = 0f; t < seconds; t += 0.05f)
            {
                clock.Advance(0.05f);
                Runtime.Frame();
            }
        }
        try
        {
            var board = new Node("Board").AddComponent<Board>(b => b.size = 100);
            board.Build();
            // The manager gets bare tokens on plain nodes.
            new Node("Players").AddComponent<PlayerManager>(m =>
            {
                (m.board, m.tokenLayer) = (board, new Node("Tokens"));
                m.makeToken = (layer, _) => new Node("Token", layer).AddComponent<PlayerController>();
            });
            var token = new Node("t").AddComponent<PlayerController>(p => p.board = board);
            // The throw of 1 brings the token from its base to cell 0, where both cases begin.
            token.StartMove(1);
            Frames(1);
            token.isUnlocked = true;
            Assert.Equal(0, token.cIndex);
            if (captureWhileWalking)
            {
                token.StartMove(4);
                // Short enough that the four-cell walk is still running when the capture arrives.
                // The capture must win, leaving the token in its base.
                Frames(0.2f);
                token.MoveToZero();
                Frames(3);
                Assert.Equal(-1, token.cIndex);
            }
            else
            {
                token.StartMove(8);
                // Here the first walk has time to finish, and 0.3 seconds after the capture the
                // token is still on its way home.
                Frames(4);
                token.MoveToZero();
                Frames(0.3f);
                // Home as far as the game goes: only an entering throw moves it, and it enters from the base.
                Assert.False(token.CanMove(3));
                // The 6 counts as an entering throw, so the token ends on cell 0, not six cells
                // further on.
                token.StartMove(6);
                Frames(3);
                Assert.Equal(0, token.cIndex);
            }
            // The manager's own checks of the room have no room here; the token's walks are the point.
            Assert.DoesNotContain(errors, e => e.StartsWith("error in routine", StringComparison.Ordinal));
            Assert.False(token.moving);
            // The token's index and the cells' lists are separate records; a walk cut short could
            // leave the token listed on a cell it has left. In its base it must be listed nowhere.
            var listed = board.waypoints.Where(c => c.tokenPos.Contains(token)).Select(c => c.index).ToList();
            Assert.Equal(token.cIndex < 0 ? [] : [token.cIndex], listed);
        }
        finally { Runtime.ErrorSink = sink; }
    }
}
