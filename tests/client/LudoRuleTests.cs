/*
 * Pins the ludo rules, from the board's geometry to turns, captures, the computer's choices and
 * the result screen. The board tests work on bare geometry or a board built directly, after
 * Runtime.Init where nodes are needed. The turn tests start the scene with Ready, set up a
 * position with Place, supply dice through Pending or the forced die, then run virtual time and
 * read the state back. Waits are tuned to the game's own delays, so a change of timing there can
 * fail a test whose rule still holds. Two-seat matches use seats 0 and 2, whose paths lie 26 cells
 * apart.
 */
using System.Numerics;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public class LudoBoardTests
{
    /// <summary>
    /// Corner c starts 13 * c cells round the track: corner 1 at index 40 stands on Track[(40 + 13)
    /// % 52], which is Track[1]. One path covers 51 track cells, 0 to 50, and misses the one just
    /// before its start; the four together cover all 52. The loop stops short of the last index,
    /// the home cell.
    /// </summary>
    [Fact]
    public void Every_corner_walks_the_same_track_from_its_own_start_and_owns_its_home_column()
    {
        var cells = new HashSet<(int, int)>();
        for (var c = 0; c < 4; c++)
            for (var i = 0; i < BoardGeometry.PathLength - 1; i++)
            {
                var cell = BoardGeometry.Cell(c, i);
                if (i <= BoardGeometry.LastTrackIndex) Assert.Equal(BoardGeometry.Track[(i + 13 * c) % 52], cell);
                cells.Add(cell);
            }
        // 52 track cells and four home columns of five; each home cell sits in the centre.
        Assert.Equal(52 + 20, cells.Count);
        Assert.Equal(52, BoardGeometry.Track.Distinct().Count());
        for (var k = 1; k < 52; k++)
        {
            var (a, b) = (BoardGeometry.Track[k - 1], BoardGeometry.Track[k]);
            // A distance of 2 lets the track cut diagonally round an inner corner.
            Assert.True(Math.Abs(a.Col - b.Col) + Math.Abs(a.Row - b.Row) <= 2, $"track jumps at {k}");
        }
    }

    [Theory]
    [InlineData(2), InlineData(4)]
    public void The_built_board_shares_track_cells_between_paths_and_keeps_home_columns_apart(int tokens)
    {
        Runtime.Init(new VirtualTimeSource());
        var b = BoardBuilder.Build(new Node("Holder"), [2, 3, 0, 1], tokens);
        // 52 track cells, four home columns of five, and four home cells.
        Assert.Equal(76, b.AllCells.Count);
        Assert.All(b.Tokens, seat => Assert.Equal(tokens, seat.Count));
        for (var s = 0; s < 4; s++)
        {
            var way = b.Ways[s];
            Assert.Equal(57, way.Count);
            // With these corners seat 0 sits at corner 2 and so starts on Track[26].
            Assert.Same(b.Track[13 * b.CornerOfSeat[s] % 52], way[0]);
            // From index 51 on a path belongs to one seat, so no cell object there may appear in
            // another seat's path.
            for (var o = 0; o < 4; o++)
                if (o != s) Assert.Empty(way.Skip(51).Intersect(b.Ways[o]));
            // Safe: each seat's start, the stars 8 cells on, and the home column; nothing else.
            int[] safe = [0, 8, 13, 21, 26, 34, 39, 47, 51, 52, 53, 54, 55, 56];
            Assert.Equal(safe, Enumerable.Range(0, 57).Where(i => way[i].CheckPoint));
        }
        // Seat 0 from corner 2 meets seat 2 from corner 0 on the same cell object, 26 cells apart.
        Assert.Same(b.Ways[0][5], b.Ways[2][31]);
    }

    [Fact]
    public void A_crowded_cell_piles_tokens_by_seat_and_a_pair_takes_the_two_slots_in_arrival_order()
    {
        Runtime.Init(new VirtualTimeSource());
        var b = BoardBuilder.Build(new Node("Holder"), [0, 1, 2, 3], 4);
        var cell = b.Track[12];
        // Seat 1 arrives first and takes slot 0, seat 2 takes slot 1.
        TokenMoves.Settle(b.Tokens[1][0], cell);
        TokenMoves.Settle(b.Tokens[2][0], cell);
        Assert.Equal(b.Layout.TwoPlayer[0].localPosition, b.Tokens[1][0].currentPosition);
        Assert.Equal(b.Layout.TwoPlayer[1].localPosition, b.Tokens[2][0].currentPosition);

        // Each pass settles the seat's first token not yet on the cell, so a repeated seat sends
        // its next one. With the pair above and seat 2's second token below, each seat ends with
        // two tokens here, eight in all.
        foreach (var seat in new[] { 0, 1, 3, 0, 3 }) TokenMoves.Settle(b.Tokens[seat].First(t => t.node.Parent != cell.node), cell);
        TokenMoves.Settle(b.Tokens[2][1], cell);
        // Taken from the last arrival back: each seat's later arrival gets its pile's first height.
        float Y(int seat, int token) => b.Tokens[seat][token].currentPosition.Y;
        Assert.Equal((21f, 21f), (Y(0, 0), Y(0, 1)));
        // Token 1 is the later arrival of seat 1 and gets the first height, 21; the earlier one is
        // lifted by 5. Seats 2 and 3 show the same step of 5 from -21, while seat 0's two tokens
        // share one height.
        Assert.Equal((26f, 21f), (Y(1, 0), Y(1, 1)));
        Assert.Equal((-16f, -21f), (Y(2, 0), Y(2, 1)));
        Assert.Equal((-16f, -21f), (Y(3, 0), Y(3, 1)));
        Assert.Equal(b.Layout.FourPlayer[3].localPosition.X, b.Tokens[3][1].currentPosition.X);
        Assert.Equal(8, cell.Players.Count);
    }

    /// <summary>
    /// A token in base leaves only on a 1 or a 6. On the path it may not pass the home cell at 56:
    /// 50 + 6 lands exactly there, 51 + 6 = 57 does not fit. A finished token moves on no value.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, true), InlineData(-1, 6, true), InlineData(-1, 2, false), InlineData(-1, 5, false)]
    [InlineData(50, 6, true), InlineData(51, 5, true), InlineData(51, 6, false), InlineData(55, 1, true), InlineData(55, 2, false)]
    public void A_token_moves_only_when_the_die_fits(int index, int die, bool moves)
    {
        var t = new Player_Ludo { Index = index, IsActive = index >= 0 };
        Assert.Equal(moves, t.IsWalk(die));
        t.IsFinished = true;
        Assert.False(t.IsWalk(die));
    }

    /// <summary>
    /// The second argument is the spacing: 100 / 20 gives five segments and so four inner points,
    /// while 25 is left as one segment. The first 4 in the expected length counts the corners
    /// themselves. The second corner therefore sits at 5, and the third follows directly at 6.
    /// </summary>
    [Fact]
    public void Smoothing_keeps_every_corner_and_adds_points_only_between_distant_ones()
    {
        Vector2[] points = [new(0, 0), new(100, 0), new(100, 25), new(200, 25)];
        var smooth = LineSmoother.SmoothLine(points, 20);
        foreach (var p in points) Assert.Contains(p, smooth);
        // 100 apart: four points between; 25 apart (one segment): none.
        Assert.Equal(4 + 4 + 0 + 4, smooth.Length);
        Assert.Equal(points[1], smooth[5]);
        Assert.Equal(points[2], smooth[6]);
    }
}

public class LudoTurnTests
{
    /// <summary>
    /// Starts a match with a fixed engine seed and steps until the first turn has begun, returning
    /// on that frame so that a test's waits count from the start of the turn. Fails if six virtual
    /// seconds are not enough.
    /// </summary>
    static LudoScene Ready(int seats, GAMEMODE mode, int colour = 0)
    {
        var s = LudoScene.Start(seats, mode, colour, 5);
        s.Run(6f, () => s.Gm.TurnsStarted);
        Assert.True(s.Gm.TurnsStarted);
        return s;
    }

    /// <summary>
    /// Puts a token on its seat's path with the flags that fit the index. A negative index changes
    /// only the fields and leaves the node where it is, so it suits a token that is still in base.
    /// </summary>
    static void Place(GameManager gm, int seat, int token, int index)
    {
        var t = gm.Game[seat].Player[token];
        t.Index = index;
        t.IsActive = index >= 0;
        t.IsFinished = index == BoardGeometry.HomeIndex;
        if (index >= 0) TokenMoves.Settle(t, gm.Game[seat].Way[index]);
    }

    /// <summary>Gives the seat in turn these pending values and runs the move choice, as after its last roll.</summary>
    static void Pending(LudoScene s, params int[] values)
    {
        // The choice runs as a coroutine, so tests step some frames before they tap or read the
        // outcome.
        s.Gm.DiceArray.Clear();
        s.Gm.DiceArray.AddRange(values);
        s.Gm.StartCoroutine(s.Gm.DiceAction(0, true));
    }

    [Theory]
    [InlineData(true), InlineData(false)]
    public void The_players_picture_replaces_the_placeholder_only_when_it_arrives_whole(bool arrives)
    {
        using var bitmap = new SkiaSharp.SKBitmap(8, 8);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var bytes = png.ToArray();
        // Fetch is static and outlives the test, so the old one is kept here and put back in the
        // finally block even when an assertion fails.
        var fetch = LudoHost.Fetch;
        LudoHost.Fetch = _ => arrives ? Task.FromResult(bytes) : Task.FromException<byte[]>(new HttpRequestException("offline"));
        try
        {
            var s = LudoScene.Start(2, GAMEMODE.AIMODE, 0, 1, "https://pictures.test/me.png");
            s.Run(0.5f);
            Assert.Equal(arrives ? "picture" : "avatar-tiger", s.Gm.UIPlayer[0].ProfilePic.sprite!.name);
        }
        finally { LudoHost.Fetch = fetch; }
    }

    [Fact]
    public void Four_seats_start_with_seat_3_and_a_missed_turn_costs_a_life_until_the_fourth_knocks_out()
    {
        var s = Ready(4, GAMEMODE.LOCAL);
        var order = new List<int> { s.Gm.CurrentTurn };
        s.Gm.TurnBegan += order.Add;
        var texts = new List<string>();
        var panel = s.Gm.UIPlayer[3];
        s.Run(0.5f);
        // Samples the clock once a second, starting half a second into the turn. From the second
        // sample on, sample i reads 31 - i, so texts[21] is 10. A turn lasts about 31 seconds, so
        // after 32 samples seat 0 is in turn and seat 3 has lost one life.
        for (var i = 0; i < 32; i++) { texts.Add(panel.Timertext.text); s.Run(1f); }
        Assert.Equal(["30", "30", "29", "28"], texts.Take(4));
        Assert.Equal("10", texts[21]);
        Assert.Contains("PlayBeQuick", LudoSound.Heard);
        Assert.Contains("TimerSoundOn", LudoSound.Heard);
        Assert.Equal(2, s.Seat(3).Life);
        Assert.Equal([3, 0], order);

        // Eleven more turns make twelve, three per seat. Seat 3 has then missed three times and
        // has no life left, yet stays in play until it misses again.
        s.Run(31f * 11 + 1);
        Assert.Equal([3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2], order.Take(12));
        Assert.Equal(0, s.Seat(3).Life);
        Assert.All(panel.Health, h => Assert.Equal("heart-lost", h.sprite!.name));
        Assert.True(s.Seat(3).ISAvailable);
        // The fourth miss knocks seat 3 out; seats 0 to 2 go the same way and the last left stands alone.
        s.Run(31f * 5);
        Assert.False(s.Seat(3).ISAvailable);
        Assert.True(s.Gm.UIPlayer[3].LeftImage.node.activeSelf);
        Assert.True(s.Gm.MatchOver);
        // Seats 3, 0 and 1 drop out in turn order, which leaves seat 2 as winner without a token
        // home.
        Assert.Equal([2], s.Gm.Winner);
    }

    [Fact]
    public void A_six_rolls_again_and_three_sixes_pass_the_turn()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        // Forces each roll to the value below, so that the test doesn't depend on the seed.
        s.Gm.TestingDice = true;
        s.Gm.ExpactedDice = 6;
        var die = s.Seat(0).Dice;
        for (var roll = 0; roll < 3; roll++)
        {
            s.Run(0.5f, () => die.interactable);
            die.Press();
            // The second press must not roll again: after three rounds the list holds exactly
            // three sixes.
            die.Press();
            s.Run(1f);
        }
        Assert.Equal([6, 6, 6], s.Gm.DiceArray);
        Assert.Equal(3, s.Gm.UIPlayer[0].imgDiceHistory.Count(h => h.node.activeSelf));
        // After the third six the values are thrown away unused and the turn goes to seat 2, with
        // the dice history hidden.
        s.Run(2.1f);
        Assert.Equal(2, s.Gm.CurrentTurn);
        Assert.Empty(s.Gm.DiceArray);
        Assert.All(s.Gm.UIPlayer[0].imgDiceHistory, h => Assert.False(h.node.activeSelf));
    }

    [Fact]
    public void A_single_one_takes_token_0_out_of_a_full_base_by_itself_and_a_two_passes()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        // With all tokens in base a 1 needs no tap: token 0 goes out to index 0 by itself.
        Pending(s, 1);
        s.Run(0.6f);
        Assert.Equal(0, s.Seat(0).Player[0].Index);
        Assert.Contains(s.Seat(0).Player[0], s.Seat(0).Way[0].Players);

        var t = Ready(2, GAMEMODE.LOCAL);
        Pending(t, 2);
        // No token can use the 2, and the turn passes after a pause of between 1.4 and 1.6
        // seconds, which the two reads bracket.
        t.Run(1.4f);
        Assert.Equal(0, t.Gm.CurrentTurn);
        t.Run(0.2f);
        Assert.Equal(2, t.Gm.CurrentTurn);
    }

    [Theory]
    [InlineData(12, 1, true)] // a lone token on a plain cell goes home and a bonus turn is owed
    [InlineData(12, 2, false)] // two of one seat make a block
    [InlineData(8, 1, false)] // a star is safe
    public void Landing_captures_only_a_lone_token_on_a_plain_cell(int cell, int victims, bool captured)
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        // Stands two short of the cell so that the pending 2 lands on it. For cell 12 the victims
        // stand at index 38 of seat 2's path, for cell 8 at 34.
        Place(gm, 0, 0, cell - 2);
        // The same cell on seat 2's path is 26 further round.
        for (var v = 0; v < victims; v++) Place(gm, 2, v, (cell + 26) % 52);
        Pending(s, 2);
        s.Run(0.5f);
        gm.Game[0].Player[0].Tap();
        // Long enough for the walk, a captured token's return and the change of turn, so the seat
        // in turn tells whether a bonus was owed.
        s.Run(6f);
        Assert.Equal(cell, gm.Game[0].Player[0].Index);
        Assert.Equal(captured, gm.Game[2].Player[0].Index == -1);
        Assert.Equal(captured ? 0 : 2, gm.CurrentTurn);
        Assert.Equal(captured, LudoSound.Heard.Contains("PlayPlayerKill"));
    }

    /// <summary>
    /// RemoveIndex returns a position in the cell's list, not a seat. The list holds seats 1, 3, 2,
    /// 2, 0. For mover 0 it passes over its own token and seat 2's pair and picks seat 3, at
    /// position 1. With that entry gone, seat 1 at position 0 is next; for mover 1 the only lone
    /// token of another seat is seat 0's, now at position 3.
    /// </summary>
    [Fact]
    public void Of_several_lone_tokens_the_highest_seat_is_captured()
    {
        var s = Ready(4, GAMEMODE.LOCAL);
        var cell = s.Seat(0).Way[12];
        cell.Players.AddRange([s.Seat(1).Player[0], s.Seat(3).Player[0], s.Seat(2).Player[0], s.Seat(2).Player[1], s.Seat(0).Player[0]]);
        Assert.Equal(1, s.Gm.RemoveIndex(cell, 0));
        cell.Players.RemoveAt(1);
        Assert.Equal(0, s.Gm.RemoveIndex(cell, 0));
        Assert.Equal(3, s.Gm.RemoveIndex(cell, 1));
        cell.Players.Clear();
    }

    /// <summary>
    /// The buttons follow the order of the pending values. For token 1 at 52 the 6 would reach 58,
    /// past home at 56, so its button is dead; the 4 lands exactly on 56 and its button is live.
    /// The third button stays hidden because only two values wait.
    /// </summary>
    [Fact]
    public void Several_values_open_the_popup_with_only_usable_ones_pressable()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        Place(gm, 0, 1, 52);
        Pending(s, 6, 4);
        s.Run(0.3f);
        // Token 0 is in base and can be tapped because the pending 6 would take it out.
        Assert.True(gm.Game[0].Player[0].AcceptsTaps);
        gm.Game[0].Player[1].Tap();
        s.Run(0.1f);
        Assert.True(gm.ValueSelectionPanel.activeSelf);
        Assert.Equal([false, true], gm.dbuttons.Take(2).Select(b => b.interactable));
        Assert.False(gm.dbuttons[2].node.activeSelf);
        gm.dbuttons[1].Press();
        // The second press must not spend another value: the 6 has to remain for the next move.
        gm.dbuttons[1].Press();
        s.Run(2.5f);
        Assert.Equal(56, gm.Game[0].Player[1].Index);
        Assert.True(gm.Game[0].Player[1].IsFinished);
        // Home owes a bonus turn, and the 6 still waits: a base token goes out with it without the popup.
        Assert.Equal([6], gm.DiceArray);
        gm.Game[0].Player[2].Tap();
        s.Run(1f);
        Assert.Equal(0, gm.Game[0].Player[2].Index);
    }

    [Fact]
    public void After_a_walk_only_the_first_pending_value_is_tried()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        // The first button spends the leading 2, 48 + 2 = 50, and the next walk spends the 6, 50 +
        // 6 = 56, which is home.
        Place(gm, 0, 0, 48);
        Pending(s, 2, 6, 2);
        s.Run(0.3f);
        gm.Game[0].Player[0].Tap();
        s.Run(0.1f);
        gm.dbuttons[0].Press();
        s.Run(1.5f);
        // Now at 50: the 6 leads and fits; after it the 2 cannot be used by a finished token, but a base token could
        // only leave with a 1 or a 6, so the turn passes.
        Assert.Equal(50, gm.Game[0].Player[0].Index);
        gm.Game[0].Player[0].Tap();
        s.Run(0.1f);
        gm.dbuttons[0].Press();
        s.Run(3f);
        Assert.True(gm.Game[0].Player[0].IsFinished);
        Assert.Equal(0, gm.CurrentTurn); // the bonus of home
        // The last 2 is dropped instead of being carried into the bonus turn.
        Assert.Empty(gm.DiceArray);
    }

    [Fact]
    public void A_turn_that_expires_mid_walk_lets_the_token_land_then_passes()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        Place(gm, 0, 0, 10);
        // Uses up all but about half a second of the turn's 31, so that the clock runs out during
        // the five-cell walk.
        s.Run(30.5f);
        Pending(s, 5);
        s.Run(0.05f);
        gm.Game[0].Player[0].Tap();
        s.Run(0.3f);
        Assert.True(gm.TokenBusy);
        // The turn must not pass while the token is moving, or the walk would end in another
        // seat's turn.
        Assert.Equal(0, gm.CurrentTurn);
        s.Run(1.2f);
        Assert.Equal(15, gm.Game[0].Player[0].Index);
        Assert.Contains(gm.Game[0].Player[0], gm.Game[0].Way[15].Players);
        Assert.Equal(2, gm.CurrentTurn);
        // The landing doesn't spare the seat: the expired turn still costs a life, 3 down to 2.
        Assert.Equal(2, gm.Game[0].Life);
        // Now it is seat 2's turn, so the skip charges seat 2 and hands the turn back.
        gm.Action_Skip();
        Assert.Equal(0, gm.CurrentTurn);
        Assert.Equal(2, gm.Game[2].Life);
    }

    [Fact]
    public void Input_out_of_turn_moves_nothing_and_costs_no_life()
    {
        // Pass-and-play: a token of the seat not in turn, tappable by mistake, must not move the turn's token of its number.
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        Place(gm, 0, 1, 10);
        Place(gm, 2, 1, 20);
        Pending(s, 3);
        s.Run(0.1f);
        // Makes the other seat's token accept taps by force, so that the tap reaches the turn
        // check. Both seats use token 1, so a move looked up by token number alone would show up
        // as seat 0's token leaving 10.
        gm.Game[2].Player[1].ActiveMe();
        gm.Game[2].Player[1].Tap();
        s.Run(1f);
        Assert.Equal(10, gm.Game[0].Player[1].Index);
        Assert.Equal(20, gm.Game[2].Player[1].Index);
        Assert.Equal([3], gm.DiceArray);

        // Against the computer: while a computer seat plays, token taps and value presses change nothing.
        s = Ready(2, GAMEMODE.AIMODE);
        gm = s.Gm;
        gm.Action_Skip();
        Assert.Equal(2, gm.CurrentTurn);
        Place(gm, 0, 0, 10);
        // Read after the skip, which has already cost seat 0 a life, so that only the input below
        // can make a difference.
        var lives = (gm.Game[0].Life, gm.Game[2].Life);
        s.Run(2.6f);
        gm.Game[0].Player[0].ActiveMe();
        gm.Game[0].Player[0].Tap();
        gm.UIActivatedPlayer = 0;
        // Iterates over a copy, since a press that was accepted would change DiceArray during the
        // loop and throw.
        foreach (var v in gm.DiceArray.ToList()) gm.Action_DButton_Move(v);
        Assert.Equal(2, gm.CurrentTurn);
        Assert.Equal(lives, (gm.Game[0].Life, gm.Game[2].Life));
        Assert.Equal(10, gm.Game[0].Player[0].Index);
    }

    [Fact]
    public void Skip_acts_on_the_seat_in_turn_and_its_control_shows_only_on_a_seat_played_here()
    {
        var s = Ready(2, GAMEMODE.AIMODE);
        var gm = s.Gm;
        gm.Action_Skip(); // seat 0's turn: a life goes and the computer's seat plays
        Assert.Equal((2, 2), (gm.CurrentTurn, gm.Game[0].Life));
        // Runs a frame so that the control can follow the change of turn before its button is
        // read.
        s.Step();
        var control = Runtime.FindFirst<SkipControl>()!;
        Assert.False(control.GetComponent<Button>()!.enabled);

        gm.Action_Skip(); // called on the computer's turn, it skips the computer's seat
        Assert.Equal((0, 2), (gm.CurrentTurn, gm.Game[2].Life));
        s.Step();
        Assert.True(control.GetComponent<Button>()!.enabled);
    }

    /// <summary>
    /// In the first case 9 + 3 = 12 hits seat 0's token, which is preferred to moving the leader at
    /// 30. In the second, token 3 leaves base instead of token 20 cells on moving. In the third, 53
    /// + 4 = 57 overshoots home, so the token at 30 goes to 34.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 9, 30, -1, -1 }, 0, 12)] // capture first
    [InlineData(1, new[] { 20, -1, -1, -1 }, 3, 0)] // then the highest-numbered token out of base
    [InlineData(4, new[] { 53, 30, -1, -1 }, 1, 34)] // then the most advanced token that can go
    public void The_computer_prefers_capture_then_leaving_base_then_the_leader(int die, int[] at, int mover, int lands)
    {
        var s = Ready(2, GAMEMODE.AIMODE);
        var gm = s.Gm;
        for (var k = 0; k < 4; k++) Place(gm, 2, k, at[k]);
        Place(gm, 0, 0, 12 + 26); // seat 2's cell 12
        gm.TestingDice = true;
        gm.ExpactedDice = die;
        // Skipping seat 0's turn is what hands the forced die to the computer.
        gm.Action_Skip();
        Assert.Equal(2, gm.CurrentTurn);
        s.Run(10f);
        Assert.Equal(lands, gm.Game[2].Player[mover].Index);
        Assert.Equal(die == 3, gm.Game[0].Player[0].Index == -1);
    }

    /// <summary>
    /// 52 + 5 and 55 + 5 both pass home at 56, and the two tokens in base need a 1 or a 6. The 5 is
    /// therefore dropped, and the turn returns to seat 0 with the dice history hidden.
    /// </summary>
    [Fact]
    public void The_computer_drops_a_value_no_token_can_use()
    {
        var s = Ready(2, GAMEMODE.AIMODE);
        var gm = s.Gm;
        Place(gm, 2, 0, 52);
        Place(gm, 2, 1, 55);
        gm.TestingDice = true;
        gm.ExpactedDice = 5;
        gm.Action_Skip();
        s.Run(5f);
        Assert.Equal(0, gm.CurrentTurn);
        Assert.Equal(52, gm.Game[2].Player[0].Index);
        Assert.All(gm.UIPlayer[2].imgDiceHistory, h => Assert.False(h.node.activeSelf));
    }

    /// <summary>
    /// Taps the centre of a node through the real pointer path, converting it to screen position so
    /// that the board's rotation counts. Press and release fall in separate frames, so the scene
    /// handles each in turn.
    /// </summary>
    static void PressOn(LudoScene s, Node node)
    {
        var at = Input.LocalToScreen(node, node.LocalRect.Center);
        Input.FeedMove(at);
        Input.FeedPress(at);
        s.Step();
        Input.FeedRelease(at);
        s.Step();
    }

    [Fact]
    public void Presses_on_the_turned_board_reach_the_die_and_the_token_under_the_pointer()
    {
        var s = Ready(2, GAMEMODE.LOCAL, colour: 1);
        var gm = s.Gm;
        Place(gm, 0, 2, 10);
        Place(gm, 2, 0, 40);
        gm.TestingDice = true;
        gm.ExpactedDice = 3;
        PressOn(s, gm.Dice[0].node);
        s.Run(1.2f);
        Assert.Equal([3], gm.DiceArray);
        // Neither the other seat's token nor a base token, which a 3 can't take out, may use up
        // the roll.
        PressOn(s, gm.Game[2].Player[0].node);
        PressOn(s, gm.Game[0].Player[0].node);
        Assert.Equal([3], gm.DiceArray);
        PressOn(s, gm.Game[0].Player[2].node);
        s.Run(1f);
        Assert.Equal(13, gm.Game[0].Player[2].Index);
        Assert.Equal(40, gm.Game[2].Player[0].Index);
    }

    [Fact]
    public void One_movable_token_pulses_with_its_hint_until_tapped()
    {
        var s = Ready(2, GAMEMODE.LOCAL);
        var gm = s.Gm;
        Place(gm, 0, 1, 10);
        Pending(s, 3);
        // A lone movable token on the path waits for its tap, unlike the 1 that leaves a full base
        // by itself.
        s.Run(1f);
        Assert.Equal(10, gm.Game[0].Player[1].Index);
        Assert.True(gm.Game[0].Player[1].AcceptsTaps);
        var line = HintManager.Instance!.Lrs[0];
        Assert.True(line.node.activeSelf);
        Assert.Equal(gm.Game[0].Way[10].node.Position, line.GetPosition(0));
        Assert.Equal(gm.Game[0].Way[13].node.Position, line.GetPosition(line.positionCount - 1));
        gm.Game[0].Player[1].Tap();
        // Read without stepping a frame: the tap itself has to hide the line.
        Assert.False(line.node.activeSelf);
    }

    /// <summary>
    /// The title comes from seat 0's place in the list of winners: first, second or third.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0 }, "You are Winner")]
    [InlineData(4, new[] { 1, 0 }, "2nd Winner")]
    [InlineData(4, new[] { 3, 2, 0 }, "3rd Winner")]
    public void A_local_win_always_reads_as_a_two_player_result(int seats, int[] winners, string title)
    {
        var s = Ready(seats, GAMEMODE.AIMODE);
        var screen = WinLossScreen.Instance!;
        screen.ShowLocalWinnerLosser([.. winners], 0, s.Gm.UIPlayer, 2);
        Assert.True(screen.WinUI.activeSelf);
        Assert.Equal(title, screen.txtwinuserrank.text);
        Assert.Equal("", screen.txtwinuseramount.text);
    }

    /// <summary>
    /// Seat 0 is missing from the winners, so the loss panel opens. Row 0 names seat 3, the first
    /// in the list, the two middle rows are hidden, and the last row is the player's own.
    /// </summary>
    [Fact]
    public void A_local_loss_lists_the_first_finisher_and_the_player()
    {
        var s = Ready(4, GAMEMODE.AIMODE);
        var screen = WinLossScreen.Instance!;
        screen.ShowLocalWinnerLosser([3, 2, 1], 0, s.Gm.UIPlayer, 2);
        Assert.True(screen.LossUI.activeSelf);
        Assert.False(screen.WinUI.activeSelf);
        Assert.Equal("Tara", screen.lossers[0].txtName.text);
        Assert.False(screen.lossers[1].Parent.activeSelf);
        Assert.False(screen.lossers[2].Parent.activeSelf);
        Assert.Equal(s.Gm.UIPlayer[0].txtPlayerName.text, screen.lossers[3].txtName.text);
        Assert.All(screen.lossers, r => Assert.Equal("", r.txtWinamount.text));
    }
    [Fact]
    public void The_ranked_variant_shows_the_stored_totals_or_zero()
    {
        var s = Ready(2, GAMEMODE.AIMODE);
        var screen = WinLossScreen.Instance!;
        // The two total fields are given labels here so that ShowWinner has somewhere to write.
        screen.txtwintotalwin = new Node("wins", screen.node).AddComponent<Text>();
        screen.txtwintotalloss = new Node("losses", screen.node).AddComponent<Text>();
        PlayerPrefs.SetInt("totalwin", 7);
        // Stored values outlast a single test, so the key is removed to make sure the total is
        // absent and reads as 0.
        PlayerPrefs.DeleteKey("totalloss");
        screen.ShowWinner(2, 150, "R1");
        Assert.Equal(("2nd Winner", "you've won 150 coins"), (screen.txtwinuserrank.text, screen.txtwinuseramount.text));
        Assert.Equal(("7", "0"), (screen.txtwintotalwin.text, screen.txtwintotalloss.text));
        // ShowWinner fills in the texts but doesn't open the win panel.
        Assert.False(screen.WinUI.activeSelf);
    }
}
