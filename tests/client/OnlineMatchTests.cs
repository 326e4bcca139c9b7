/*
 * Plays whole online matches through the client's real scenes against an in-process sandbox
 * server, with wall time used only for deadlines and a short sleep per frame. Before each case a
 * fresh server and data directory are started; `Open` then resets the client's static state, links
 * the socket and loads the scene. From there the test drives everything by calling `Frame`, acting
 * for the local player while `OnlineOpponent` objects fill the other seats. Each dice message is
 * checked against the board by `Misplaced`, and wallet balances read over HTTP before and after
 * settle the money.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Online;
using Korvine.Client.Tests.Core;
using Korvine.Engine;
using Korvine.Net.SocketIo;
using Korvine.Sandbox;

namespace Korvine.Client.Tests;

/// <summary>The real match scene on the virtual clock, against the sandbox over loopback sockets.</summary>
public sealed class OnlineMatchTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so these fields are filled by
    /// `InitializeAsync` and never shared between matches.
    /// </summary>
    SandboxHost sandbox = null!;
    HttpClient http = null!;
    string dataDir = "";
    /// <summary>
    /// Moves only when `Frame` advances it, so scene time stands still unless the test pumps
    /// frames.
    /// </summary>
    readonly VirtualTimeSource clock = new();

    public async Task InitializeAsync()
    {
        dataDir = Directory.CreateTempSubdirectory("korvine-online-").FullName;
        sandbox = await SandboxHost.StartAsync(new SandboxOptions { Port = 0, DataDir = dataDir, Control = true });
        http = new HttpClient { BaseAddress = sandbox.Url };
        await Post("sandbox/match", new JsonObject { ["step_delay_ms"] = 0, ["step_per_cell_ms"] = 0 });
    }

    /// <summary>
    /// Order matters: the client link closes before its server stops, and the SQLite pools are
    /// cleared before the delete, because a pooled connection can keep a database file open and
    /// make removing the directory fail.
    /// </summary>
    public async Task DisposeAsync()
    {
        MatchSocket.Client?.Close();
        MatchSocket.Client = null;
        http.Dispose();
        await sandbox.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Throws on a non-success status, so a refused setup call stops the test there instead of
    /// surfacing later as a strange match.
    /// </summary>
    async Task Post(string path, JsonObject body) => (await http.PostAsJsonAsync(path, body)).EnsureSuccessStatusCode();

    /// <summary>
    /// Signs in in two steps: the login answer carries a pending token, which the second form
    /// exchanges for the session token returned here. `n` should stay a single digit, since it
    /// completes a ten-digit number; 1 to 4 give four separate accounts.
    /// </summary>
    async Task<string> SignIn(int n)
    {
        async Task<JsonElement> Form(string path, params (string, string)[] fields)
        {
            using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }
        var pending = (await Form("login", ("mobile_no", $"900000000{n}"))).GetProperty("data").GetProperty("token").GetString()!;
        return (await Form("otp_verify", ("token", pending), ("otp", "123456"))).GetProperty("data").GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Adds both wallets, so the money check holds whichever of them a fee is taken from or a prize
    /// is paid into.
    /// </summary>
    async Task<double> Balance(string token)
    {
        using var reply = await http.PostAsync("auto_login", new FormUrlEncodedContent([KeyValuePair.Create("token", token)]));
        var data = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        return data.GetProperty("main_wallet").GetDouble() + data.GetProperty("win_wallet").GetDouble();
    }

    /// <summary>
    /// One step is 0.05 virtual seconds, so 20 calls make one scene second. The real
    /// one-millisecond sleep gives the socket threads and the server time to run between frames.
    /// </summary>
    void Frame()
    {
        clock.Advance(0.05f);
        Runtime.Frame();
        Thread.Sleep(1);
    }

    /// <summary>
    /// The raw socket beneath `MatchSocket.Client`, kept so the test can cut and restore the
    /// connection while the client's subscriptions stay in place.
    /// </summary>
    EventSocketClient link = null!;

    OnlineMatch Open(int scene, string token, int colour, Action launch)
    {
        Runtime.Init(clock);
        Prefs.Fresh();
        Screen.SetSize(540, 960);
        Debug.Sink = (_, _) => { };
        GameDefaults.AUTH_KEY = token;
        GameDefaults.LASTCOLOR = colour;
        (TitleScreen.AlreadyJoined, TitleScreen.ISRandomJoin, TitleScreen.ISQuickJoin) = (false, false, false);
        // Runs after the join flags are cleared and before the scene loads, so the caller's choice
        // survives the reset and is already set when the scene starts.
        launch();
        var socket = link = new EventSocketClient(new Uri($"ws://{sandbox.Url.Authority}/"), new EventSocketOptions { Log = _ => { } });
        MatchSocket.Client = new BootScene.SocketLink(socket);
        // The boot scene's socket node, kept across scene loads, hands the messages over each frame.
        new Node("EventSocket").AddComponent<EventSocket>(e => e.Link = MatchSocket.Client);
        MatchSocket.Toast = _ => { };
        var lobby = 0;
        MatchSocket.LoadLobby = () => lobby++;
        socket.Connect();
        SceneManager.Register(3, "OnlineLudo", OnlineLudoScene.BuildFourToken);
        SceneManager.Register(4, "TwoTokenLudo", OnlineLudoScene.BuildTwoToken);
        SceneManager.LoadScene(scene);
        Frame();
        return OnlineMatch.Current!;
    }

    /// <summary>Every token stands where the server's cells say, listed on exactly that one cell.</summary>
    static string? Misplaced(OnlineMatch m, JsonElement turn)
    {
        foreach (var entry in turn.GetProperty("tokens").EnumerateArray())
        {
            // The seat is the user's index in the table's list, not the position of the entry in
            // the message.
            var p = m.rootObject.table.users.FindIndex(u => u.id == entry.Text("user_id"));
            var cells = entry.NumberList("tokens");
            for (var k = 0; k < cells.Length; k++)
            {
                var token = m.Game[p].Player[k];
                var listed = m.Game[p].Way.Distinct().Count(c => c.Players.Contains(token));
                // A cell of -1 expects an inactive token listed nowhere. Otherwise the index must
                // match and the only listing must be on that cell: a token moved from 4 to 5 but
                // still listed on 4 counts 2 and is reported. `Distinct` keeps a cell that appears
                // twice in the path from counting twice.
                var ok = cells[k] == -1 ? listed == 0 && !token.IsActive : token.Index == cells[k] && listed == 1 && m.Game[p].Way[cells[k]].Players.Contains(token);
                if (!ok || m.Cells[p][k] != cells[k]) return $"seat {p} token {k}: server {cells[k]}, board {token.Index} listed on {listed}";
            }
        }
        return null;
    }

    static bool Shown(OnlineMatch m) => m.Results.WinUI.activeSelf || m.Results.LossUI.activeSelf;

    [Theory]
    [InlineData(3, 2, 50, 21)]
    [InlineData(4, 2, 100, 22)]
    [InlineData(3, 4, 50, 23)]
    [InlineData(4, 4, 20, 24)]
    public async Task A_whole_seeded_match_through_a_pause_a_drop_and_a_restart_keeps_the_board_equal_to_the_servers_and_the_money_adding_up(int scene, int players, int fee, int seed)
    {
        var tokens = scene == 3 ? 4 : 2;
        var random = new System.Random(seed);
        // The upper bound of `Next` is exclusive, so the values are 1 to 6. They are queued before
        // anyone joins, and the seed gives the same list on each run.
        await Post("sandbox/dice", new JsonObject { ["next"] = new JsonArray([.. Enumerable.Range(0, 20000).Select(_ => (JsonNode)random.Next(1, 7))]) });
        var me = await SignIn(1);
        // Read before the scene opens and joins, so it still includes the entry fee.
        var before = await Balance(me);
        var opponents = new List<string>();
        for (var n = 2; n <= players; n++) opponents.Add(await SignIn(n));
        var match = Open(scene, me, colour: seed % 4, () =>
        {
            if (scene == 3) (TitleScreen.ISRandomJoin, TitleScreen.RandomJoinPlayer, TitleScreen.RandomJoinAmount) = (true, players, fee);
            else (TitleScreen.ISQuickJoin, TitleScreen.QuickJoinPlayer, TitleScreen.QuickJoinAmount) = (true, players, fee);
            TitleScreen.QuickTokens = tokens;
        });
        Assert.IsType(scene == 3 ? typeof(OnLineGameManager) : typeof(TwoTokenGame), match);
        var problems = new List<string>();
        var turns = 0;
        // Runs after the match's own handler, which takes the server's cells first.
        void Check(SocketMessage m)
        {
            turns++;
            // `match` is captured as a variable, so after the restart this compares against the
            // new scene's board.
            if (m.Data.Text("room") == match.rootObject.table.room && Misplaced(match, m.Data) is { } problem) problems.Add(problem);
        }
        MatchSocket.Client!.Subscribe("make_diceroll", Check);
        // This player plays every turn it is given: a turn that runs out on it is one it could not play.
        var missed = 0;
        MatchSocket.Client.Subscribe("life_deduct", m =>
        {
            if (m.Data.Text("room") == match.rootObject.table.room && m.Data.TextNumber("position") == match.LOCALPLAYERID) missed++;
        });
        // Deadlines use wall time because the server answers in real time, while the virtual clock
        // only follows the number of frames.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!match.IsJoinSuccess && DateTime.UtcNow < deadline) Frame();
        Assert.True(match.IsJoinSuccess, match.txtJoinfaliedInfo.text);
        Assert.Equal(0, match.LOCALPLAYERID);
        // A slow first connect answers the registration in the seat answer's frame, and the table it asks for again
        // hides the waiting room until it comes back.
        deadline = DateTime.UtcNow.AddSeconds(30);
        while (!match.JoinWaitScreen.activeSelf && DateTime.UtcNow < deadline) Frame();
        Assert.True(match.JoinWaitScreen.activeSelf);

        var others = new List<OnlineOpponent>();
        // Opponents are created only once the local player is waiting at the table, which is why
        // seat 0 could be asserted above.
        foreach (var token in opponents) others.Add(new OnlineOpponent(sandbox.Url, token, players, fee, tokens));
        try
        {
            var pick = new System.Random(seed);
            deadline = DateTime.UtcNow.AddSeconds(120);
            // Counts the disturbances done, so each happens once and in order: pause from turn 8,
            // drop from 16, restart from 24.
            var trouble = 0;
            while (!Shown(match) && DateTime.UtcNow < deadline)
            {
                Frame();
                // A pause, a dropped link and a client restart, each in the middle of the match.
                if (trouble == 0 && turns >= 8)
                {
                    trouble++;
                    Runtime.NotifyPause(true);
                    // Forty frames hold the pause for two virtual seconds.
                    for (var i = 0; i < 40; i++) Frame();
                    Runtime.NotifyPause(false);
                }
                if (trouble == 1 && turns >= 16)
                {
                    trouble++;
                    link.Close();
                    for (var i = 0; i < 20; i++) Frame();
                    link.Connect();
                }
                if (trouble == 2 && turns >= 24)
                {
                    trouble++;
                    // Set before the load so the new scene can see it. The final balance allows
                    // for one fee only, so a restart that paid again would fail there.
                    TitleScreen.AlreadyJoined = true;
                    SceneManager.LoadScene(scene);
                    Frame();
                    match = OnlineMatch.Current!;
                    // Subscribing again puts `Check` behind the new scene's handler; left in its
                    // old place it would look at the board before the server's cells were applied.
                    MatchSocket.Client.Unsubscribe("make_diceroll", Check);
                    MatchSocket.Client.Subscribe("make_diceroll", Check);
                }
                // A restarted scene has no seats until the table answers.
                if (match.Game.Count < 4) continue;
                var own = match.Game[match.LOCALPLAYERID];
                // `DiceThrow` counts seats from one and `LOCALPLAYERID` from zero, so seat 0
                // throws as 1.
                if (own.Dice.node.activeSelf && own.Dice.interactable) match.DiceThrow(match.LOCALPLAYERID + 1);
                // As a finger would: a value the chosen token cannot use is shown but not pressable.
                if (match.ValueSelectionPanel.activeSelf)
                    match.dbuttons.FirstOrDefault(b => b.node.activeSelf && b.IsInteractable())?.Press();
                var tappable = own.Player.Where(t => t.AcceptsTaps).ToList();
                if (tappable.Count > 0) match.Action_MovePlayer(tappable[pick.Next(tappable.Count)].MyOwnID);
            }
            Assert.True(Shown(match), $"no result after {turns} turns");
            Assert.Equal(3, trouble);
            Assert.Empty(problems);
            Assert.Equal(0, missed);
            Assert.True(turns > 10, $"{turns} turns");
            Assert.True(match.gameRanks.game_data.Count == players);
            var mine = match.gameRanks.game_data.Single(r => r.player_index == match.LOCALPLAYERID);
            // The prizes must add up to the whole pot: four players at 50 share exactly 200.
            Assert.Equal(fee * players, match.gameRanks.game_data.Sum(r => r.amount));
            // The engine resumes awaits only between frames, so the reply is awaited off its thread.
            var after = Task.Run(() => Balance(me));
            while (!after.IsCompleted) Frame();
            // With two players at 50, a sole winner paid 100 ends 50 up and the loser 50 down,
            // compared to two decimals.
            Assert.Equal(before - fee + mine.amount, await after, 2);
            // A paid place shows the win view with its prize (the quick match names only the first); the rest the ranked rows.
            var won = scene == 3 ? mine.amount > 0 : mine.rank == 1;
            Assert.Equal(won, match.Results.WinUI.activeSelf);
            if (won) Assert.Equal($"You are a winner of {mine.amount} credits", match.Results.txtwinuseramount.text);
        }
        finally
        {
            // Runs after a failed assertion too, so no opponent is still connected when the
            // sandbox is shut down.
            foreach (var o in others) o.Dispose();
        }
    }
}
