using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using Korvine.Net.SocketIo;
using OnlinePlayClasses;

namespace Korvine.Client.Online;

public enum InternetStatus { On, Off }

/// <summary>Where the match scenes find the process's one event socket; the lobby's start puts it here.</summary>
public static class MatchSocket
{
    public static EventSocketClient? Client { get; set; }
    public static Action LoadLobby { get; set; } = () => SceneManager.LoadScene(1);
    public static Action<string> Toast { get; set; } = m => Debug.Log("toast: " + m);
}

/// <summary>
/// The online match: the server decides every die, move, capture and life; this controller asks and mirrors.
/// It keeps the server's token cells as the board's truth and animates towards them, so that however closely a
/// move, a capture and a resync follow one another the board ends where the server says.
/// </summary>
public abstract partial class OnlineMatch : Component
{
    // Scene parts, set by the scene builder.
    public List<GameElements> Game = [];
    public List<PlayerUI> UIPlayer = [];
    public Node TopUI = null!;
    public Node GameBoard = null!;
    public TurnTimer? turnTimer;
    public SkiaSharp.SKColor TimerColor = SkiaSharp.SKColors.White;
    public List<Face> WinnerSprite = [];
    public Node JoinWaitScreen = null!, JoinfaliedUI = null!, ExitUI = null!, ReconnectingUI = null!, ResultsUI = null!;
    public Text txtWaitJoinTime = null!, txtjoincode = null!, txtjoinamount = null!, txtJoinfaliedInfo = null!;
    public Text txtroomcode = null!, txtRoomAmount = null!, txtResultTitle = null!, txtResultAmount = null!;
    public Node ValueSelectionPanel = null!;
    public List<Button> dbuttons = [];
    public List<EmojiView> EmojiViews = [];

    public EventSocketClient? socket;
    public RootObject rootObject = new();
    public GameRanks gameRanks = new();
    public KillElements kills = new();
    public List<TokenData> tokensData = [];
    public int LOCALPLAYERID, CurrentTurn, LastTurn, DiceValue, UIActivatedPlayer = -1;
    public List<int> DiceArray = [];
    public bool IsJoinSuccess, ISSeated, ISGameStarted, IsJoinwait;
    public int pingCount, pingDropCount = 3;
    public float waitTime = 2, t = 0.11f;
    public InternetStatus currentInternetStatus = InternetStatus.On;
    public Routine? Waiting;
    public event Action? Connected, Disconnected;

    /// <summary>The server's cells of every token, by position: what the board must show once animations settle.</summary>
    public int[][] Cells = [];
    readonly Dictionary<Player_Ludo, Routine> walks = [];
    Routine? timerRoutine;
    int resyncs, moveTicket;
    bool moveSent, joinTimedOut, boardReady;
    readonly List<(string, Action<SocketMessage>)> subscriptions = [];

    // ---- what the two scenes differ in ----
    public abstract int TokenCount { get; }
    protected abstract bool PublicJoin { get; }
    protected abstract (int Players, int Fee) PublicJoinParameters { get; }
    protected virtual float FlightScale => 0.85f;
    protected virtual float OtherHop => 0.1f;
    protected virtual float OtherWait => 0.11f;
    protected virtual float HomePause => 0.5f;
    /// <summary>The four-token clock blinks "00" after it runs out; the two-token clock just stops.</summary>
    protected virtual bool ShowsExpiry => true;
    protected virtual void OnLanded(Player_Ludo token, bool home) { }
    public static OnlineMatch? Current { get; private set; }

    static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
    protected static void Log(string m) => GameDefaults.MyLog(m);
    string Room => rootObject.table.room;
    bool InRange(int p) => p >= 0 && p < Game.Count && p < 4;
    bool TokenInRange(int k) => k >= 0 && k < TokenCount;

    protected override void Awake() => socket ??= MatchSocket.Client;

    protected override void OnEnable()
    {
        Current = this;
        if (socket is null) return;
        void On(string name, Action<SocketMessage> h) { socket.Subscribe(name, h); subscriptions.Add((name, h)); }
        On("connect", _ => OnConnect());
        On("disconnect", _ => MatchSocket.Toast("Disconnected"));
        On("connect_error", m => Log("connect_error " + m));
        On("playerJoin", OnplayerJoin);
        On("playerLeft", OnplayerLeft);
        On("startGame", OnstartGame);
        On("make_diceroll", NewOnMakeDiceRoll);
        On("dice_rolled", NewOnDiceRolled);
        On("make_move", NewOnMakeMove);
        On("move_made", NewOnMoveMade);
        On("token_killed", Ontoken_killed);
        On("complete_turn", Oncomplete_turn);
        On("end_game", Onend_game);
        On("received_emoji", OnReceivedEmoji);
        On("life_deduct", Onlife_deduct);
        On("tokenList", OnTokenListReceived);
        On("pong", _ => { });
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        foreach (var (name, h) in subscriptions) socket?.Unsubscribe(name, h);
        subscriptions.Clear();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    protected override void Update() => socket?.Deliver();

    IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(0.2f);
        foreach (var seat in Game)
        {
            foreach (var token in seat.Player) token.DeActiveMe();
            seat.Life = 3;
            if (seat.Dice != null) seat.Dice.interactable = false;
        }
        yield return new WaitForSeconds(2f);
        StartCoroutine(PingRoutine());
        if (TitleScreen.AlreadyJoined) OnSceneReloadJoinPreviousGame();
        else if (PublicJoin)
        {
            yield return new WaitForSeconds(1f);
            JoinPublicTabel();
        }
        else JoinTable();
    }

    // ---- joining ----

    public void JoinTable()
    {
        Emit("joinTable", new() { ["token"] = GameDefaults.AUTH_KEY, ["room"] = TitleScreen.RoomCode ?? "", ["color"] = D(TitleScreen.LocalColor) }, OnJoinAnswer);
        StartCoroutine(JoinTimeOut());
    }

    public void JoinPublicTabel()
    {
        Log("joinPublicTabel");
        var (players, fee) = PublicJoinParameters;
        Emit("joinPublicTabel", new()
        {
            ["token"] = GameDefaults.AUTH_KEY,
            ["no_of_players"] = D(players),
            ["room_fee"] = D(fee),
            ["no_of_tokens"] = D(TitleScreen.QuickTokens),
        }, OnJoinAnswer);
        StartCoroutine(JoinTimeOut());
    }

    IEnumerator JoinTimeOut()
    {
        yield return new WaitForSeconds(15f);
        // A refusal already says why; only silence gets the time-out notice.
        if (IsJoinSuccess || JoinfaliedUI.activeSelf) yield break;
        joinTimedOut = true;
        LudoHost.HideHud();
        txtJoinfaliedInfo.text = "Table join time out please try again";
        JoinfaliedUI.SetActive(true);
    }

    void OnJoinAnswer(SocketMessage m)
    {
        var data = m.Data;
        var status = data.Number("status");
        if (status == 0)
        {
            LudoHost.HideHud();
            txtJoinfaliedInfo.text = data.String("message");
            JoinfaliedUI.SetActive(true);
            return;
        }
        if (status != 1) return;
        var root = data.Record<RootObject>();
        if (root.table.users.Count != 4 || root.position is < 0 or > 3) return;
        IsJoinSuccess = true;
        if (joinTimedOut) JoinfaliedUI.SetActive(false);
        rootObject = root;
        txtroomcode.text = Room;
        txtRoomAmount.text = D(root.table.room_fee * root.table.no_of_players);
        LOCALPLAYERID = root.position;
        TitleScreen.NoOfPlayer = root.table.no_of_players;
        SetUpSeats();
        txtjoincode.text = "Room code : " + Room;
        txtjoinamount.text = "Entry Amount : " + D(root.table.room_fee);
        LudoHost.HideHud();
        JoinWaitScreen.SetActive(true);
        StopCoroutine(Waiting);
        Waiting = StartCoroutine(WaitingTimeOut(root.timerStart == 0 ? 120 : root.timerStart));
        ISSeated = true;
    }

    public IEnumerator WaitingTimeOut(int seconds)
    {
        IsJoinwait = true;
        for (var n = seconds; n > 0; n--)
        {
            yield return new WaitForSeconds(1f);
            txtWaitJoinTime.text = $"{D(n / 60).PadLeft(2, '0')}:{D(n % 60).PadLeft(2, '0')}";
        }
        if (!IsJoinwait) yield break;
        Log("Game Can't Start due to no player join");
        Leave();
    }

    public void OnSceneReloadJoinPreviousGame()
    {
        Log("join_previous");
        TitleScreen.LocalColor = GameDefaults.LASTCOLOR;
        Emit("join_previous", [], OnRejoinAnswer);
    }

    void OnRejoinAnswer(SocketMessage m)
    {
        var data = m.Data;
        if (data.Number("status") != 1)
        {
            if (!boardReady) { txtJoinfaliedInfo.text = data.String("message"); JoinfaliedUI.SetActive(true); }
            return;
        }
        var root = data.Record<RootObject>();
        if (root.table.users.Count != 4 || root.position is < 0 or > 3) return;
        var pending = root.game_started ? data.NumberList("dices_rolled") : [];
        var type = root.game_started ? data.String("current_turn_type") : "";
        IsJoinSuccess = true;
        ISSeated = true;
        rootObject = root;
        LOCALPLAYERID = root.position;
        TitleScreen.NoOfPlayer = root.table.no_of_players;
        txtroomcode.text = Room;
        txtRoomAmount.text = D(root.table.room_fee * root.table.no_of_players);
        if (!boardReady) SetUpSeats();
        InBetWeen();
        LudoHost.HideHud();
        if (!root.game_started)
        {
            JoinWaitScreen.SetActive(true);
            StopCoroutine(Waiting);
            Waiting = StartCoroutine(WaitingTimeOut(root.timerStart));
            return;
        }
        IsJoinwait = false;
        StopCoroutine(Waiting);
        JoinWaitScreen.SetActive(false);
        ISGameStarted = true;
        CurrentTurn = root.table.current_turn;
        DiceArray = [.. pending];
        DisableDiceSelectionButton();
        DeactivateAllPlayerToken();
        if (type == "roll")
        {
            // Before the roll the coming die is listed too.
            if (DiceArray.Count > 0) DiceArray.RemoveAt(DiceArray.Count - 1);
            ShowTurn(CurrentTurn);
        }
        else
        {
            ShowTurn(CurrentTurn);
            DeactivateCurrentPlayerDice(CurrentTurn);
        }
        ShowHistory(CurrentTurn);
        StartTimer(CurrentTurn, root.turn_start_at);
        if (type == "move" && CurrentTurn == LOCALPLAYERID) StartLocalMove();
    }

    void OnConnect()
    {
        // A new link must be registered again before the table can be asked for.
        if (!IsJoinSuccess) return;
        Emit("join", new() { ["token"] = GameDefaults.AUTH_KEY }, _ => OnSceneReloadJoinPreviousGame());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsJoinSuccess) return;
        if (paused) Emit("go_in_background", [], _ => { });
        else OnSceneReloadJoinPreviousGame();
    }

    // ---- seats and board ----

    protected abstract void BuildBoard(int[] cornerOfPosition);

    /// <summary>Colour C for the own position L; position p sits at scene seat p - L in colour C + p - L.</summary>
    void SetUpSeats()
    {
        if (boardReady) return;
        boardReady = true;
        var colour = ((GameDefaults.LASTCOLOR % 4) + 4) % 4;
        int[] corners = [.. Enumerable.Range(0, 4).Select(p => ((colour + p - LOCALPLAYERID) % 4 + 4) % 4)];
        BuildBoard(corners);
        Cells = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat(-1, TokenCount).ToArray())];
        var inPlay = TitleScreen.NoOfPlayer switch { 4 => new[] { 0, 1, 2, 3 }, 3 => [0, 1, 2], _ => [0, 2] };
        for (var p = 0; p < 4; p++)
        {
            var available = inPlay.Contains(p);
            Game[p].ISAvailable = available;
            UIPlayer[p].Parent.SetActive(available);
            foreach (var token in Game[p].Player) token.node.SetActive(available);
            var seat = p;
            Game[p].Dice.onClick.RemoveAllListeners();
            Game[p].Dice.onClick.AddListener(() => DiceThrow(seat + 1));
            UIPlayer[p].txtPlayerName.text = rootObject.table.users[p].name;
        }
        InBetWeen();
    }

    /// <summary>Lays the whole board out from the snapshot.</summary>
    public void InBetWeen()
    {
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            var here = user.is_active && !user.is_left;
            foreach (var token in Game[p].Player) token.node.SetActive(here && Game[p].ISAvailable);
            UIPlayer[p].Parent.SetActive(here || user.is_left);
            if (here)
            {
                for (var k = 0; k < TokenCount && k < user.tokens.Count; k++) Place(p, k, user.tokens[k]);
                UIPlayer[p].SetLife(user.life);
                UIPlayer[p].txtPlayerName.text = user.name;
            }
            if (user.is_left) MarkGone(p);
            else if (user.rank is >= 1 and <= 3) MarkFinished(p, user.rank);
        }
    }

    /// <summary>The one placement: the token leaves every cell list of its path, then stands where <paramref name="cell"/> says.</summary>
    public void Place(int p, int k, int cell)
    {
        var token = Game[p].Player[k];
        if (walks.Remove(token, out var walk)) walk.Stop();
        Cells[p][k] = cell;
        foreach (var c in Game[p].Way.Distinct())
            if (c.Players.Remove(token)) SetChild.Instance?.SetGridChild(c);
        if (cell < 0)
        {
            token.node.SetParent(TopUI, worldPositionStays: true);
            token.SetMeAsStart();
            token.IsFinished = false;
            token.node.Size = new Vector2(110, 138);
            return;
        }
        token.Index = cell;
        token.IsActive = true;
        token.IsFinished = cell == BoardGeometry.HomeIndex;
        TokenMoves.Settle(token, Game[p].Way[cell]);
    }

    /// <summary>The server's token list: every seat in play takes its own user's cells.</summary>
    void SetTokens(JsonElement list)
    {
        var parsed = new List<TokenData>();
        foreach (var entry in list.EnumerateArray())
        {
            var cells = entry.NumberList("tokens");
            if (cells.Length != TokenCount || cells.Any(c => c is < -1 or > 56)) throw new FormatException("token cells out of range");
            var data = new TokenData { userId = entry.Text("user_id") };
            Array.Copy(cells, TokenCount == 4 ? data.tokenTiles : data.Two_tokenTiles, TokenCount);
            parsed.Add(data);
        }
        tokensData = parsed;
        resyncs++;
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            if (!user.is_active || user.is_left) continue;
            if (parsed.Find(d => d.userId == user.id) is not { } mine) continue;
            var tiles = TokenCount == 4 ? mine.tokenTiles : mine.Two_tokenTiles;
            for (var k = 0; k < TokenCount; k++)
            {
                user.tokens[k] = tiles[k];
                if (Cells[p][k] != tiles[k] || walks.ContainsKey(Game[p].Player[k]) || !Standing(p, k)) Place(p, k, tiles[k]);
            }
            UIPlayer[p].SetLife(user.life);
        }
    }

    bool Standing(int p, int k)
    {
        var token = Game[p].Player[k];
        return token.Index < 0 ? !token.IsActive : Game[p].Way[token.Index].Players.Contains(token);
    }

    void OnTokenListReceived(SocketMessage m) => SetTokens(m.Data.GetProperty("tokens"));

    void MarkGone(int p)
    {
        Game[p].ISAvailable = false;
        UIPlayer[p].LeftImage.node.SetActive(true);
        UIPlayer[p].Timertext.text = "";
        Game[p].Dice.node.SetActive(false);
    }

    void MarkFinished(int p, int rank)
    {
        Game[p].ISWin = true;
        if (rank - 1 < WinnerSprite.Count) UIPlayer[p].LeftImage.sprite = WinnerSprite[rank - 1];
        UIPlayer[p].LeftImage.node.LocalScale = Vector2.One;
        UIPlayer[p].LeftImage.node.SetActive(true);
        UIPlayer[p].Timertext.text = "";
        Game[p].Dice.node.SetActive(false);
    }

    // ---- emits ----

    protected void Emit(string name, Dictionary<string, string> data, Action<SocketMessage> ack) =>
        socket?.Emit(name, data, ack);

    public void Leave()
    {
        LudoSound.PlayTapSound();
        var room = Room;
        Emit("leaveTable", new() { ["token"] = GameDefaults.AUTH_KEY, ["room"] = room }, a => Log($"Room Quit {room} {a}"));
        LudoHost.ShowHud("Loading...");
        MatchSocket.LoadLobby();
    }

    public void Action_Open_Exit() { LudoSound.PlayTapSound(); ExitUI.SetActive(true); }
    public void Action_Close_Exit() { LudoSound.PlayTapSound(); ExitUI.SetActive(false); }
    public void Action_Exit_Yes() => Leave();
    public void Action_Back() { LudoSound.PlayTapSound(); MatchSocket.LoadLobby(); }
}
