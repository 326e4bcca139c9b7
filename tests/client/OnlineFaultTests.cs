/*
 * Drives the online match scenes frame by frame on a virtual clock and checks the board, dice and
 * screens after scripted server messages. A test calls Seated, which points the static MatchSocket
 * hooks at a fresh LobbyFakeSocket, loads a scene and stores the running OnlineMatch in match;
 * Begin then answers the join and starts the game. From there Send, Turn and MoveTurn raise server
 * events, socket.Answer settles the player's own requests, and Frames lets time pass so that
 * effects show. Board and State turn the outcome into strings to compare. Seated has to come
 * first, since match is null until it has run.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Online;
using Korvine.Client.Tests.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests;

/// <summary>The match scenes on the virtual clock against a scripted socket: what the server says, and what the board does.</summary>
public sealed partial class OnlineFaultTests
{
    readonly VirtualTimeSource clock = new();
    /// <summary>
    /// Replaced on every call to Seated, so the requests recorded here belong to the latest
    /// seating.
    /// </summary>
    LobbyFakeSocket socket = new();
    readonly List<string> toasts = [];
    /// <summary>
    /// Counts the returns to the lobby through MatchSocket.LoadLobby. Seated does not reset it, so
    /// a test that seats twice reads a running total.
    /// </summary>
    int lobby;
    OnlineMatch match = null!;
    const string Room = "R1";

    /// <summary>
    /// Runs whole frames of 50 ms for at least the time asked: Frames(0.12f) starts steps at 0,
    /// 0.05 and 0.1 and so advances 0.15 s. Zero runs no frame.
    /// </summary>
    void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            // The clock moves before the frame runs, so timers that fall due within this step are
            // seen by this frame.
            clock.Advance(0.05f);
            Runtime.Frame();
        }
    }

    /// <summary>Sends an event as the socket client would: a handler that throws on a malformed payload ends there.</summary>
    void Send(string name, JsonNode payload)
    {
        // The payload goes through as JSON text, as it would over the wire. These three exception
        // types count as a refusal of the payload; any other type passes through and fails the
        // test.
        try { socket.Raise(name, payload.ToJsonString()); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException) { }
    }

    /// <summary>
    /// Builds the server's table with four user entries, so an index into users is a seat number
    /// even at a two-player table. The cells go by seat from 0: Table(2, 2, [-1, -1], [-1, -1],
    /// [20, -1]) puts seat 2's first token on cell 20. Seats beyond the given arrays get the stated
    /// number of tokens at -1, which is in base.
    /// </summary>
    static JsonObject Table(int tokens, int players, params int[][] cells)
    {
        var users = new JsonArray();
        for (var p = 0; p < 4; p++)
        {
            // Two players sit opposite each other, at seats 0 and 2; seats 1 and 3 stay in the
            // list as inactive users without a name or id.
            var active = players == 4 || p % 2 == 0;
            users.Add(new JsonObject
            {
                ["name"] = active ? "P" + p : "",
                ["id"] = active ? "u" + p : "",
                ["profile_pic"] = "",
                ["position"] = p,
                ["is_active"] = active,
                ["is_done"] = false,
                ["is_left"] = false,
                ["rank"] = 0,
                ["tokens"] = new JsonArray([.. (p < cells.Length ? cells[p] : Enumerable.Repeat(-1, tokens)).Select(c => (JsonNode)c)]),
                ["life"] = 3,
            });
        }
        // Seat 0 has the turn by default; a caller that needs another seat overwrites current_turn
        // in the returned object.
        return new JsonObject { ["room"] = Room, ["room_fee"] = 10, ["no_of_players"] = players, ["users"] = users, ["current_turn"] = 0 };
    }

    /// <summary>The cells of seats 0 and 2, the two seats of a two-player table.</summary>
    static JsonArray TokenList(params int[][] cells) =>
        [.. cells.Select((c, i) => (JsonNode)new JsonObject { ["user_id"] = "u" + i * 2, ["tokens"] = new JsonArray([.. c.Select(v => (JsonNode)v)]) })];

    /// <summary>Seated at position 0 of a two-player table whose match has started; seat 0 to play.</summary>
    /// <param name="before">Sets how the lobby sent the player here, before the scene loads.</param>
    void Seated(int scene = 4, bool start = true, Action? before = null)
    {
        // The engine starts over on this test's clock before anything else is set, so time in the
        // new scene passes by Frames and not by the wall clock.
        Runtime.Init(clock);
        Prefs.Fresh();
        Screen.SetSize(540, 960);
        // Silences the log, and with it a sink set earlier by Logging, which therefore has to be
        // called after Seated.
        Debug.Sink = (_, _) => { };
        GameDefaults.AUTH_KEY = "tok";
        GameDefaults.LASTCOLOR = 0;
        (TitleScreen.AlreadyJoined, TitleScreen.ISRandomJoin, TitleScreen.ISQuickJoin, TitleScreen.RoomCode) = (false, false, false, Room);
        // Runs after the defaults above, so that it can override them, and before LoadScene, so
        // that the scene starts with its values.
        before?.Invoke();
        // The hooks are static and outlive a test, so each seating sets them again before the
        // scene loads and can use them.
        MatchSocket.Client = socket = new LobbyFakeSocket();
        MatchSocket.Toast = toasts.Add;
        MatchSocket.LoadLobby = () => lobby++;
        // Every download fails at once with a network error, so no test depends on a connection or
        // waits for a picture.
        MatchSocket.Fetch = _ => Task.FromException<byte[]>(new HttpRequestException("offline"));
        // The machine's own interfaces change under it now and then, and a changed address reads as a lost link.
        MatchSocket.Address = () => "::1";
        MatchSocket.Reachable = () => true;
        // Scene 3 is the table with four tokens a seat and scene 4 the one with two. Tests that
        // name no scene get 4, so their cell arrays hold two entries per seat.
        SceneManager.Register(3, "OnlineLudo", OnlineLudoScene.BuildFourToken);
        SceneManager.Register(4, "TwoTokenLudo", OnlineLudoScene.BuildTwoToken);
        SceneManager.LoadScene(scene);
        // Time for the scene to load and set OnlineMatch.Current, which the next line reads
        // without a null check.
        Frames(2.3f);
        match = OnlineMatch.Current!;
        // With start false the player is left waiting for the seat answer, which the join tests
        // then give, refuse or withhold themselves.
        if (start) Begin();
    }

    /// <summary>The seat answer and the start of the match, seat 0 to play.</summary>
    void Begin()
    {
        // The token count is taken from the loaded scene, so the same seat answer and start serve
        // both the two-token and the four-token table.
        var tokens = match.TokenCount;
        socket.Answer("joinTable", new JsonObject { ["status"] = 1, ["message"] = "ok", ["table"] = Table(tokens, 2), ["position"] = 0, ["timerStart"] = 60 }.ToJsonString());
        Send("startGame", new JsonObject { ["room"] = Room, ["table"] = Table(tokens, 2), ["position"] = 0, ["dice"] = 6 });
        Frames(0.1f);
    }

    /// <summary>A turn of seat p that first puts every token where the server has it.</summary>
    void Turn(int p, int die, int[] pending, params int[][] cells) => Send("make_diceroll", new JsonObject
    {
        ["room"] = Room,
        ["position"] = p,
        ["dice"] = die,
        ["dices_rolled"] = new JsonArray([.. pending.Select(v => (JsonNode)v)]),
        ["tokens"] = TokenList(cells),
    });

    /// <summary>
    /// Asks seat p to move with the dice in pending. Unlike Turn it carries no token cells, so the
    /// board stays as the last Turn or move left it.
    /// </summary>
    void MoveTurn(int p, params int[] pending) => Send("make_move", new JsonObject
    {
        ["room"] = Room,
        ["position"] = p,
        ["dices_rolled"] = new JsonArray([.. pending.Select(v => (JsonNode)v)]),
    });

    /// <summary>Every token stands on exactly the cell the server's cells name, listed there and nowhere else.</summary>
    string Board()
    {
        // Writes one entry per token as seat.token:cell and adds "!" where the board and
        // match.Cells disagree. "2.0:10" means that seat 2's token 0 stands correctly on cell 10;
        // "2.0:10!" means that it does not. Tests look for "!" to check the whole board at once.
        var lines = new List<string>();
        for (var p = 0; p < 4; p++)
            for (var k = 0; k < match.TokenCount; k++)
            {
                var token = match.Game[p].Player[k];
                // Looks through the seat's whole path for cells that list the token, so one left
                // behind on an old cell is found too. Distinct keeps a cell that occurs twice in
                // the path from counting double.
                var listed = match.Game[p].Way.Distinct().Where(c => c.Players.Contains(token)).ToList();
                var cell = match.Cells[p][k];
                // A token in base (-1) must be inactive and listed on no cell. One in play must
                // carry the same index as the server's cell and be listed once, on that very cell.
                var ok = cell == -1 ? listed.Count == 0 && !token.IsActive : token.Index == cell && listed.Count == 1 && listed[0] == match.Game[p].Way[cell];
                lines.Add($"{p}.{k}:{cell}{(ok ? "" : "!")}");
            }
        return string.Join(" ", lines);
    }

    /// <summary>
    /// Puts what an event could change into one string: board, dice, turn, lives, leave badges,
    /// results, value popup, seat 0's taps and the number of nodes under the emoji parent, which
    /// shows a reaction being spawned. The turn clock's text is not in it, so time passing between
    /// two snapshots does not count as a change.
    /// </summary>
    string State() => Board() + $" dice[{string.Join(",", match.DiceArray)}] turn{match.CurrentTurn} lives{string.Join(",", match.rootObject.table.users.Select(u => u.life))}"
        + $" badges{string.Join(",", match.UIPlayer.Select(u => u.LeftImage.node.activeSelf))} results{match.Results.WinUI.activeSelf || match.Results.LossUI.activeSelf}"
        + $" popup{match.ValueSelectionPanel.activeSelf} taps{string.Join(",", match.Game[0].Player.Select(t => t.AcceptsTaps))} {match.EmojiParent.SelfAndDescendants().Count()}";

    /// <summary>
    /// Well-formed events with values in range for a two-token table, so the room R2 is the one
    /// reason to ignore them. A handler that forgets to compare rooms would act on them.
    /// </summary>
    public static TheoryData<string, string> OtherRooms => new()
    {
        { "make_diceroll", """{"room":"R2","position":0,"dice":3,"dices_rolled":[6,3],"tokens":[{"user_id":"u0","tokens":[20,30]},{"user_id":"u2","tokens":[5,-1]}]}""" },
        { "make_move", """{"room":"R2","position":0,"dices_rolled":[1,5]}""" },
        { "move_made", """{"room":"R2","player_index":"0","token_index":"0","dice_value":"4"}""" },
        { "token_killed", """{"room":"R2","dead_tokens":[{"user":0,"token":0}]}""" },
        { "life_deduct", """{"room":"R2","position":0}""" },
        { "complete_turn", """{"room":"R2","player_position":0,"rank":1}""" },
        { "dice_rolled", """{"room":"R2","position":2,"dice_value":5}""" },
        { "playerLeft", """{"room":"R2","position":2}""" },
        { "received_emoji", """{"room":"R2","position":"2","emoji_index":"1"}""" },
        { "end_game", """{"room":"R2","game_data":[{"player_index":0,"rank":1,"amount":20}]}""" },
    };

    [Theory]
    [MemberData(nameof(OtherRooms))]
    public void An_event_for_another_room_changes_nothing(string name, string json)
    {
        Seated();
        // Gives the events something to change: with token 0 on cell 10, a wrongly accepted
        // move_made of 4 would take it to 14, and token_killed would send it to base.
        Turn(0, 4, [6, 4], [10, -1], [-1, -1]);
        Frames(1);
        var before = State();
        Send(name, JsonNode.Parse(json)!);
        // Two seconds, so that an effect that starts late or plays out over several frames would
        // show in the second snapshot.
        Frames(2);
        Assert.Equal(before, State());
        Assert.Equal(0, lobby);
    }

    /// <summary>
    /// Payloads with a wrong shape or a value outside its range: seats run from 0 to 3, tokens from
    /// 0 to 1 on this table, dice from 1 to 6. So seat 4, token 5, die 0 and die 9 are all refused.
    /// The last startGame names R1 outside while its table is passed through InRoom with "R2".
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { "make_diceroll", """{"room":"R1","position":7,"dice":3,"dices_rolled":[3],"tokens":[]}""" },
        { "make_diceroll", """{"room":"R1","position":0,"dice":9,"dices_rolled":[9],"tokens":[]}""" },
        { "make_diceroll", """{"room":"R1","position":0,"dice":3,"dices_rolled":[3],"tokens":[{"user_id":"u0","tokens":[70,1]}]}""" },
        { "make_diceroll", """{"room":"R1","position":"x","dice":3}""" },
        { "make_move", """{"room":"R1","position":0,"dices_rolled":[0]}""" },
        { "move_made", """{"room":"R1","player_index":"2","token_index":"5","dice_value":"1"}""" },
        { "move_made", """{"room":"R1","player_index":"-1","token_index":"0","dice_value":"1"}""" },
        { "move_made", """{"room":"R1","player_index":"0","token_index":"0","dice_value":"8"}""" },
        { "token_killed", """{"room":"R1","dead_tokens":[{"user":5,"token":0}]}""" },
        { "token_killed", """{"room":"R1","dead_tokens":[{"user":0,"token":3}]}""" },
        { "token_killed", """{"room":"R1","dead_tokens":"all"}""" },
        { "life_deduct", """{"room":"R1","position":4}""" },
        { "complete_turn", """{"room":"R1","player_position":0,"rank":9}""" },
        { "dice_rolled", """{"room":"R1","position":2,"dice_value":0}""" },
        { "received_emoji", """{"room":"R1","position":"2","emoji_index":"99"}""" },
        { "received_emoji", """{"room":"R1","position":"9","emoji_index":"1"}""" },
        { "playerJoin", """{"room":"R1","position":12,"name":"X"}""" },
        { "tokenList", """{"tokens":[{"user_id":"u0","tokens":[1]}]}""" },
        { "startGame", """{"room":"R1","table":{"room":"R1","users":[]},"position":0}""" },
        { "startGame", new JsonObject { ["room"] = Room, ["table"] = InRoom(Table(2, 2), "R2"), ["position"] = 0, ["dice"] = 6 }.ToJsonString() },
        { "end_game", """[1,2,3]""" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_malformed_or_out_of_range_event_is_dropped_and_the_match_goes_on(string name, string json)
    {
        Seated();
        Turn(0, 4, [6, 4], [10, -1], [-1, -1]);
        Frames(1);
        var before = State();
        // A handler may ignore the event or throw; Send swallows the refusal either way. The
        // comparison below also catches a handler that wrote part of the payload before it threw.
        Send(name, JsonNode.Parse(json)!);
        Frames(1);
        Assert.Equal(before, State());
        // The next good event still lands.
        Turn(2, 2, [2], [10, -1], [3, -1]);
        // Seat 2's token goes from base to cell 3 through the token list of this turn, which
        // proves that the refused event did not block later ones.
        Frames(0.5f);
        Assert.Equal(3, match.Cells[2][0]);
        Assert.DoesNotContain("!", Board());
    }

    [Fact]
    public void A_capture_sends_home_the_token_the_server_named_and_every_cell_list_stays_true()
    {
        Seated();
        // Both of seat 2's tokens share cell 10; the server names token 1.
        Turn(2, 3, [3], [-1, -1], [10, 10]);
        Frames(0.5f);
        // Checks the starting point: unless both tokens share the cell, the capture below could
        // not show that the right one was picked.
        Assert.Equal(2, match.Game[2].Way[10].Players.Count);
        // Names token 1, the second on the cell. A handler that sent home whichever token it found
        // first there would move token 0 and fail the board check.
        Send("token_killed", new JsonObject { ["room"] = Room, ["dead_tokens"] = new JsonArray(new JsonObject { ["user"] = 2, ["token"] = 1 }) });
        Frames(2);
        Assert.Equal("0.0:-1 0.1:-1 1.0:-1 1.1:-1 2.0:10 2.1:-1 3.0:-1 3.1:-1", Board());
        Assert.Same(match.Game[2].Player[0], Assert.Single(match.Game[2].Way[10].Players));
    }

    [Fact]
    public void However_closely_a_move_a_capture_and_a_resync_follow_the_board_ends_where_the_server_says()
    {
        Seated();
        Turn(0, 5, [5], [10, -1], [12, -1]);
        Frames(0.2f);
        MoveTurn(0, 5);
        // Lets the move request take effect, so that the call below acts as the player's choice of
        // token 0 and sends move_made.
        Frames(0.7f);
        match.Action_MovePlayer(0);
        // Keeps the latest request, because its acknowledgement is called by hand below, without a
        // frame in between.
        var move = socket.Sent("move_made")[^1];
        // The request lists the dice pending at the time of the move, the one being played
        // included, as text.
        Assert.Equal("[5]", move.Data!["pending_dices"]);
        // In one frame: the acknowledgement, the capture of seat 2's token on 15, then the next turn's cells.
        move.Ack!(new(null!, [System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>("""{"status":1}""")]));
        Send("token_killed", new JsonObject { ["room"] = Room, ["dead_tokens"] = new JsonArray(new JsonObject { ["user"] = 2, ["token"] = 0 }) });
        Turn(2, 6, [6], [15, -1], [-1, -1]);
        // The first frame since the three messages, so the walk, the capture and the resync all
        // have to settle from the same starting point. Token 0 must end on 10 + 5 = 15.
        Frames(3);
        Assert.Equal("0.0:15 0.1:-1 1.0:-1 1.1:-1 2.0:-1 2.1:-1 3.0:-1 3.1:-1", Board());

        // A resync that already holds the move, then its late acknowledgement: the move is not applied twice.
        Turn(0, 4, [4], [15, -1], [-1, -1]);
        MoveTurn(0, 4);
        Frames(0.7f);
        match.Action_MovePlayer(0);
        Turn(2, 1, [1], [19, -1], [-1, -1]);
        // The turn before this already put the token on 15 + 4 = 19. If the late acknowledgement
        // walked it again, it would stand on 23.
        socket.Answer("move_made", """{"status":1}""");
        Frames(3);
        Assert.Equal(19, match.Cells[0][0]);
        Assert.DoesNotContain("!", Board());
    }

    [Theory]
    [InlineData("""{"status":0,"message":"Not your turn."}""", false)]
    [InlineData("""{"status":1}""", true)]
    [InlineData("""{}""", true)]
    public void A_refused_move_is_not_shown_and_the_table_is_fetched_again(string answer, bool walks)
    {
        Seated();
        Turn(0, 3, [3], [10, -1], [-1, -1]);
        MoveTurn(0, 3);
        Frames(0.7f);
        match.Action_MovePlayer(0);
        // Counted after the tap and before the answer, so the difference below holds just the
        // fetches that the answer brings about.
        var rejoins = socket.Sent("join_previous").Count;
        socket.Answer("move_made", answer);
        Frames(2);
        // An accepted move walks from 10 to 13; a refused one leaves the token on 10. An answer
        // without a status counts as accepted, as the third case shows.
        Assert.Equal(walks ? 13 : 10, match.Cells[0][0]);
        Assert.Equal(walks ? 0 : 1, socket.Sent("join_previous").Count - rejoins);
        Assert.DoesNotContain("!", Board());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_skip_check_acts_only_while_the_same_own_move_is_open(bool laterTurn, bool cleared)
    {
        // The board and dice leave a rest that cannot be played. Home is cell 56: token 1 uses the
        // 2 to go from 53 to 55, after which the 5 would take the tokens to 59 and 60. The pending
        // dice must then be dropped, unless a newer turn has come in.
        Seated();
        // Near home: after a popup move of 2, the 5 left fits no token.
        Turn(0, 5, [2, 5], [54, 53], [-1, -1]);
        MoveTurn(0, 2, 5);
        Frames(0.7f);
        match.Action_MovePlayer(1);
        // With two dice pending, choosing the token opens the popup, and the move is sent once a
        // value is picked there.
        Assert.True(match.ValueSelectionPanel.activeSelf);
        match.Action_DButton_Move(2);
        socket.Answer("move_made", """{"status":1}""");
        if (laterTurn)
        {
            Frames(0.5f);
            // The next turn's die fits token 0: a stale check would wake it or drop the die.
            Turn(0, 6, [3, 6], [40, 55], [-1, -1]);
        }
        // Taken after the later turn, if there is one, so it holds that turn's 3 and 6. They must
        // outlast the check that the earlier move started.
        var dice = string.Join(",", match.DiceArray);
        Frames(2);
        if (cleared) Assert.Empty(match.DiceArray);
        else Assert.Equal(dice, string.Join(",", match.DiceArray));
        // Holds in both cases: either no die is left to play, or the new turn has asked for a roll
        // and not yet for a move.
        Assert.DoesNotContain(match.Game[0].Player, t => t.AcceptsTaps);
    }

    [Fact]
    public void The_join_time_out_keeps_a_refusal_and_a_late_seat_withdraws_the_notice()
    {
        Seated(start: false);
        socket.Answer("joinTable", """{"status":0,"message":"This table is full."}""");
        // Long enough for the join time-out to pass. It must not replace the server's own reason
        // with the general text.
        Frames(16);
        Assert.True(match.JoinfaliedUI.activeSelf);
        Assert.Equal("This table is full.", match.txtJoinfaliedInfo.text);

        // A second seating in the same test, with a new scene and socket, so the refusal above
        // does not carry over. This time no answer comes and the time-out writes its own notice.
        Seated(start: false);
        Frames(16);
        Assert.Equal("Table join time out please try again", match.txtJoinfaliedInfo.text);
        // The seat arrives after the notice is up: the waiting room must replace it, since the
        // player does have a seat.
        socket.Answer("joinTable", new JsonObject { ["status"] = 1, ["table"] = Table(2, 2), ["position"] = 0 }.ToJsonString());
        Frames(0.1f);
        Assert.False(match.JoinfaliedUI.activeSelf);
        Assert.True(match.JoinWaitScreen.activeSelf);
    }

    /// <summary>
    /// The cases give turn type, dice sent, dice expected as pending, and die face. While a roll is
    /// awaited the last die is held back: [6, 3] leaves [6] pending and shows a 6, and a single 4
    /// leaves nothing. In a move turn all dice are pending, so [6, 2] shows the 2. Face 0 means
    /// that the picture stays as it was.
    /// </summary>
    [Theory]
    [InlineData("roll", new[] { 6, 3 }, new[] { 6 }, 6)]
    [InlineData("roll", new[] { 4 }, new int[0], 0)]
    [InlineData("roll", new[] { 6 }, new int[0], 0)]
    [InlineData("move", new[] { 6, 2 }, new[] { 6, 2 }, 2)]
    [InlineData("move", new int[0], new int[0], 0)]
    public void A_rejoin_within_the_scene_restores_the_pending_dice_and_the_die_face(string type, int[] rolled, int[] pending, int face)
    {
        Seated();
        var die = match.UIPlayer[2].DiceImage;
        // Remembered for the cases without a pending die, where the picture must not change.
        var before = die.sprite;
        match.BackgroundJoinPreviousGame();
        var answer = new JsonObject
        {
            ["status"] = 1,
            ["table"] = Table(2, 2, [-1, -1], [-1, -1], [20, -1]),
            ["position"] = 0,
            ["game_started"] = true,
            ["turn_start_at"] = 12,
            ["current_turn_type"] = type,
            ["dices_rolled"] = new JsonArray([.. rolled.Select(v => (JsonNode)v)]),
        };
        ((JsonObject)answer["table"]!)["current_turn"] = 2;
        socket.Answer("join_previous", answer.ToJsonString());
        Frames(1.1f);
        Assert.Equal(pending, match.DiceArray);
        // DiceVal starts at index 0 for a face of 1, hence the minus one.
        Assert.Same(face == 0 ? before : match.UIPlayer[2].DiceVal[face - 1], die.sprite);
        Assert.Equal("12", match.UIPlayer[2].Timertext.text);
        Assert.Equal(20, match.Cells[2][0]);
    }

    /// <summary>
    /// Builds a rejoin answer for a running two-player match with one token of seat 2 on the board
    /// and the rest in base. The type decides how the dice in rolled are read: with "roll" the last
    /// is held back, with "move" all are pending.
    /// </summary>
    JsonObject Rejoined(int turn, int seat2Cell, string type, params int[] rolled)
    {
        var table = Table(2, 2, [-1, -1], [-1, -1], [seat2Cell, -1]);
        table["current_turn"] = turn;
        return new JsonObject
        {
            ["status"] = 1,
            ["table"] = table,
            ["position"] = 0,
            ["game_started"] = true,
            ["turn_start_at"] = 20,
            ["current_turn_type"] = type,
            ["dices_rolled"] = new JsonArray([.. rolled.Select(v => (JsonNode)v)]),
        };
    }

    [Fact]
    public void A_rejoin_answer_overtaken_by_a_turn_in_the_same_frame_is_asked_for_again_and_not_shown()
    {
        Seated();
        match.BackgroundJoinPreviousGame();
        // Counted after the first request, so one more means that the answer was found stale and
        // asked for again.
        var asked = socket.Sent("join_previous").Count;
        // The answer comes in first, then the server's next turn; the frame hands over the turn first.
        var answered = socket.Arrive();
        Turn(2, 5, [5], [-1, -1], [30, -1]);
        // The mark from Arrive dates this answer before the turn, although it is handed over
        // later. It claims turn 0 and cell 20; the newer turn says seat 2 and cell 30, and that
        // must stand.
        socket.Answer("join_previous", Rejoined(0, 20, "roll", 3).ToJsonString(), answered);
        Frames(0.5f);
        Assert.Equal((2, 30), (match.CurrentTurn, match.Cells[2][0]));
        Assert.Equal(asked + 1, socket.Sent("join_previous").Count);

        // The answer asked for again is newer than the turn, and is taken.
        socket.Answer("join_previous", Rejoined(2, 35, "move", 5).ToJsonString());
        Frames(2.5f);
        Assert.Equal((2, 35), (match.CurrentTurn, match.Cells[2][0]));
        // Still one extra request: the second answer was accepted, so no further one went out.
        Assert.Equal(asked + 1, socket.Sent("join_previous").Count);
        Assert.Equal([5], match.DiceArray);
    }

    [Fact]
    public void A_start_delivered_before_the_join_answer_still_starts_the_match()
    {
        Seated(start: false);
        // Events come before answers in a frame: the table starts and asks for a roll before the seat is known.
        Send("startGame", new JsonObject { ["room"] = Room, ["table"] = Table(2, 2), ["position"] = 0, ["dice"] = 6 });
        Turn(0, 6, [6], [-1, -1], [-1, -1]);
        socket.Answer("joinTable", new JsonObject { ["status"] = 1, ["table"] = Table(2, 2), ["position"] = 0, ["timerStart"] = 60 }.ToJsonString());
        Frames(0.1f);
        Assert.False(match.JoinWaitScreen.activeSelf);
        Assert.True(match.ISGameStarted);
        // The roll was asked for before the seat was known. It must not get lost when the join
        // answer arrives, or the player would sit at a running match without a die to press.
        Assert.True(match.Game[0].Dice.interactable && match.Game[0].Dice.node.activeSelf);
    }

    readonly List<string> logs = [];

    /// <summary>
    /// Has to come after Seated, which sets a sink that discards everything. From here on each log
    /// line is added to logs.
    /// </summary>
    void Logging()
    {
        Debug.logEnabled = true;
        Debug.Sink = (_, line) => logs.Add(line);
    }

    /// <summary>
    /// Press and release fall in separate frames, so that a handler polling once a frame can see
    /// the key go down.
    /// </summary>
    void Key(Key k)
    {
        Input.FeedKey(k, KeyMods.None, true);
        Frames(0.05f);
        Input.FeedKey(k, KeyMods.None, false);
        Frames(0.05f);
    }

    /// <summary>
    /// Stands for a text field with the focus. While it has it, the M and N keys are typing and
    /// must neither send nor log anything.
    /// </summary>
    sealed class Typing : IFocusable
    {
        public void OnFocus() { }
        public void OnBlur() { }
        public void OnKey(Key key, KeyMods mods) { }
        public void OnText(string text) { }
    }

    /// <summary>
    /// The cases give the hook, the server's answer (null for none), the requests expected as text,
    /// and the start of the expected log line. A null log line means that no hook may have logged;
    /// a knock answered with status 0 is such a case.
    /// </summary>
    [Theory]
    [InlineData("knock", """{"status":1,"test":"Hi back"}""", "knock_knock test=Hello", "Hi back")]
    [InlineData("knock", """{"status":0,"test":"Hi back"}""", "knock_knock test=Hello", null)]
    [InlineData("tokens", """{"status":1}""", "requestTokens room=R1", "requestTokens Response ")]
    [InlineData("rejoin", null, "join_previous", "join_previous")]
    [InlineData("M", null, "go_in_background", "GoInBackground")]
    [InlineData("N", null, "join_previous", "ComeInForground")]
    [InlineData("M typing", null, "", null)]
    [InlineData("N typing", null, "", null)]
    public void The_developer_hooks_send_and_log_what_they_stand_for(string hook, string? answer, string sent, string? logged)
    {
        Seated();
        Logging();
        // Seating has already sent requests, so the check skips those and looks at what the hook
        // adds.
        var before = socket.Emits.Count;
        if (hook.EndsWith(" typing", StringComparison.Ordinal)) Input.SetFocus(new Typing());
        switch (hook)
        {
            case "knock": match.knock_knock(); break;
            case "tokens": match.RequestForTokenList(); break;
            case "rejoin": match.JoinPreviousGame(); break;
            // The enum needs its namespace here because the method Key above hides its short name
            // in an expression. Hooks ending in " typing" also land here, and their first letter
            // picks the key.
            default: Key(hook[0] == 'M' ? Engine.Key.M : Engine.Key.N); break;
        }
        // Pings are left out, as they go out on their own and are no effect of the hook.
        var emits = socket.Emits.Skip(before).Where(e => e.Name != "ping").ToList();
        // Joins each request's name with its fields as key=value, so that one string checks both;
        // a request without data gives just its name, and no request gives an empty string.
        Assert.Equal(sent, string.Join(" ", emits.Select(e => string.Join(" ", [e.Name, .. (e.Data ?? new Dictionary<string, string>()).Select(kv => kv.Key + "=" + kv.Value)]))));
        if (answer != null) socket.Answer(emits[0].Name, answer);
        if (logged != null) Assert.Contains(logs, l => l.StartsWith(logged, StringComparison.Ordinal));
        else Assert.DoesNotContain(logs, l => l.Contains("Hi back") || l.Contains("GoInBackground") || l.Contains("ComeInForground"));
    }

    [Fact]
    public void The_test_die_holds_until_a_roll_and_the_sample_results_show_seat_0_as_winner()
    {
        Seated();
        match.Action_TestingDice(5);
        Assert.Equal(5, match.GiveDiceVal());
        Turn(0, 3, [3], [-1, -1], [-1, -1]);
        Frames(0.2f);
        match.DiceThrow(1);
        socket.Answer("dice_rolled", """{"status":1,"dice":3,"dices_rolled":[3]}""");
        // The flag is what shows that the forced 5 is over: a random roll may be 5 as well, so the
        // range below could not tell.
        Assert.False(match.TestingDice);
        Assert.InRange(match.GiveDiceVal(), 1, 6);

        match.EndGameTest();
        Assert.True(match.Results.WinUI.activeSelf);
        // The sample carries its own room number and amounts, not those of the table the player
        // sits at.
        Assert.Equal("812", match.gameRanks.room);
        Assert.All(match.gameRanks.game_data, r => Assert.Equal(100, r.amount));
    }

    [Fact]
    public void The_third_rejoin_restarts_the_clock_leaves_the_dice_and_lifts_the_overlay_five_seconds_after_the_turn()
    {
        var hides = 0;
        // The hook is static, so it is kept here and put back in the finally block; otherwise
        // later tests would count into this one.
        var hide = LudoHost.HideHud;
        try
        {
            Seated();
            Turn(0, 3, [6, 3], [-1, -1], [-1, -1]);
            Frames(0.2f);
            // Swapped in after seating, so overlays lifted while the match was being set up are
            // not counted.
            LudoHost.HideHud = () => hides++;
            var dice = match.DiceArray.ToList();
            match.JoinPreviousGame();
            // Has no current_turn_type and sends a die that must not be taken over. JsonArray(4)
            // is an array holding the number 4, not one with room for four.
            var answer = new JsonObject { ["status"] = 1, ["table"] = Table(2, 2, [7, -1]), ["position"] = 0, ["game_started"] = true, ["turn_start_at"] = 12, ["dices_rolled"] = new JsonArray(4) };
            socket.Answer("join_previous", answer.ToJsonString());
            Frames(0.5f);
            Assert.Equal(dice, match.DiceArray);
            Assert.Equal(7, match.Cells[0][0]);
            Assert.Equal("12", match.UIPlayer[0].Timertext.text);
            // The turn has 12 s left and the overlay lifts 5 s later, at 17 s. This wait ends at
            // about 16.5 s, just before it, and the next at about 17.5 s, just after.
            Frames(16);
            Assert.Equal(0, hides);
            Frames(1);
            Assert.Equal(1, hides);
        }
        finally { LudoHost.HideHud = hide; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_left_loses_the_whole_panel(bool bySnapshot)
    {
        Seated();
        if (bySnapshot)
        {
            // Seat 2 still has tokens on 10 and 20 and still counts as active in this table;
            // is_left alone must be enough to clear its panel and tokens.
            var table = Table(2, 2, [-1, -1], [-1, -1], [10, 20]);
            var gone = (JsonObject)table["users"]![2]!;
            (gone["is_left"], gone["is_done"]) = (true, true);
            match.BackgroundJoinPreviousGame();
            socket.Answer("join_previous", new JsonObject { ["status"] = 1, ["table"] = table, ["position"] = 0, ["game_started"] = true, ["turn_start_at"] = 20, ["current_turn_type"] = "roll", ["dices_rolled"] = new JsonArray(2) }.ToJsonString());
        }
        else Send("playerLeft", new JsonObject { ["room"] = Room, ["position"] = 2 });
        Frames(0.5f);
        Assert.False(match.UIPlayer[2].Parent.activeSelf);
        Assert.True(match.UIPlayer[0].Parent.activeSelf);
        Assert.False(match.Game[2].ISAvailable);
        Assert.DoesNotContain(match.Game[2].Player, t => t.node.activeSelf);
        // Another player's leaving must not send this one to the lobby.
        Assert.Equal(0, lobby);
    }

    /// <summary>
    /// Pairs a request with the answer that comes too late, both accepted and refused, since the
    /// two take different paths: one would change the board, the other fetch the table again or
    /// leave the match.
    /// </summary>
    public static TheoryData<string, string> LateAnswers => new()
    {
        { "join_previous", new JsonObject { ["status"] = 1, ["table"] = Table(2, 2, [10, -1]), ["position"] = 0, ["game_started"] = true, ["turn_start_at"] = 12, ["current_turn_type"] = "roll", ["dices_rolled"] = new JsonArray(3) }.ToJsonString() },
        { "join_previous", """{"status":0,"message":"No running game found."}""" },
        { "dice_rolled", """{"status":1,"dice":3,"dices_rolled":[3]}""" },
        { "move_made", """{"status":1}""" },
        { "move_made", """{"status":0,"message":"Not your turn."}""" },
    };

    /// <summary>An answer that comes once the player has left the match (to the lobby, or a new scene) changes nothing and reports nothing.</summary>
    [Theory]
    [MemberData(nameof(LateAnswers))]
    public void An_answer_that_arrives_after_the_match_was_left_is_dropped(string name, string answer)
    {
        Seated();
        Turn(0, 3, [3], [10, -1], [-1, -1]);
        MoveTurn(0, 3);
        Frames(0.7f);
        switch (name)
        {
            case "join_previous": match.BackgroundJoinPreviousGame(); break;
            // The setup above ended in a move turn, so a new turn asking for a roll has to come
            // first for the throw to send its request.
            case "dice_rolled": Turn(0, 3, [3], [10, -1], [-1, -1]); Frames(0.2f); match.DiceThrow(1); break;
            default: match.Action_MovePlayer(0); break;
        }
        // Makes sure that the request really went out; without it there would be no late answer to
        // deliver.
        Assert.NotEmpty(socket.Sent(name));
        var errors = new List<string>();
        // Errors inside a frame go to this static sink instead of failing the test, so they are
        // collected here and the old sink is restored at the end.
        var sink = Runtime.ErrorSink;
        Runtime.ErrorSink = errors.Add;
        try
        {
            // Off to another scene before the server answers.
            SceneManager.LoadScene(3);
            Frames(0.1f);
            // The field still holds the match that was left, as only Seated assigns it.
            var left = match;
            var lobbies = lobby;
            // Calls the acknowledgement registered by the old match directly, as a socket would
            // that still has the request open.
            socket.Sent(name)[^1].Ack!(new(null!, [System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>(answer)]));
            Frames(1);
            Assert.Empty(errors);
            Assert.Equal(lobbies, lobby);
            Assert.NotSame(left, OnlineMatch.Current);
        }
        finally { Runtime.ErrorSink = sink; }
    }

    [Fact]
    public void Focus_away_for_more_than_90_seconds_of_a_started_match_returns_to_the_lobby()
    {
        Seated(start: false);
        Runtime.NotifyFocus(false);
        // Longer than the limit, yet without effect, because this match has not started.
        Frames(100);
        Runtime.NotifyFocus(true);
        Assert.Equal(0, lobby);

        Seated();
        Runtime.NotifyFocus(false);
        // Half a second under the limit of 90 s, and the next absence half a second over it, so a
        // limit that moved by a second either way would fail.
        Frames(89.5f);
        Runtime.NotifyFocus(true);
        Assert.Equal(0, lobby);
        Runtime.NotifyFocus(false);
        Frames(90.5f);
        Runtime.NotifyFocus(true);
        Assert.Equal(1, lobby);
    }
}
