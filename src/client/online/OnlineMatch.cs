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

/// <summary>Where the match scenes find the process's one event socket and the services around it; the lobby's start puts it here.</summary>
public static class MatchSocket
{
    public static IEventSocket? Client { get; set; }
    public static Action LoadLobby { get; set; } = () => SceneManager.LoadScene(1);
    public static Action<string> Toast { get; set; } = m => ToastMessage.Instance.showToastOnUiThread(m);
    /// <summary>The device's IPv6 address as the connectivity watchdog compares it.</summary>
    public static Func<string> Address { get; set; } = () => IPManager.GetIP(ADDRESSFAM.IPv6) ?? "";
    public static Func<bool> Reachable { get; set; } = () => Application.internetReachability != NetworkReachability.NotReachable;
    /// <summary>A picture's bytes, as the local match fetches them.</summary>
    public static Func<Uri, Task<byte[]>> Fetch { get; set; } = uri => LudoHost.Fetch(uri);
}

/// <summary>One waiting-room card: the player's picture and name.</summary>
public sealed class JoinProfile
{
    public Node Parent = null!;
    public FaceImage profilepic = null!;
    public Text txtname = null!;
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
    public List<JoinProfile> joinProfiles = [];
    public Node TopUI = null!;
    public Node GameBoard = null!;
    public TurnTimer? turnTimer;
    public SkiaSharp.SKColor TimerColor = SkiaSharp.SKColors.White;
    public List<Face> WinnerSprite = [];
    public Node JoinWaitScreen = null!, JoinfaliedUI = null!, ExitUI = null!, EmojiUI = null!;
    public Text txtWaitJoinTime = null!, txtjoincode = null!, txtjoinamount = null!, txtJoinfaliedInfo = null!;
    public Text txtroomcode = null!, txtRoomAmount = null!;
    public Text? LogInfo;
    public WinLossScreen Results = null!;
    public Node ValueSelectionPanel = null!, valueSelectionContainer = null!, leftHandle = null!, rightHandle = null!;
    public List<Button> dbuttons = [];
    public Node EmojiParent = null!;
    /// <summary>The four skins in colour order; the seat set-up turns them so that entry 0 is the own colour.</summary>
    public List<PlayerColor> playerscolors = [];
    /// <summary>The token images of each scene seat.</summary>
    public List<PlayerImage> playerImages = [];
    /// <summary>The die buttons of the scene seats.</summary>
    public List<Button> Dice = [];
    /// <summary>The face buttons of a dice test panel; the scenes place none.</summary>
    public List<Button> dicebuttons = [];
    /// <summary>The skip control: a one-die tap move hides it and no flow shows it; the scenes place none.</summary>
    public Node? SkipButton;
    public static int MYCOLORID;
    public const int MAXLIFE = 3;

    public IEventSocket? socket;
    public RootObject rootObject = new();
    public GameRanks gameRanks = new();
    public KillElements kills = new();
    public List<TokenData> tokensData = [];
    public int LOCALPLAYERID, CurrentTurn, LastTurn, DiceValue, UIActivatedPlayer = -1;
    public List<int> DiceArray = [];
    public bool IsJoinSuccess, ISSeated, ISGameStarted, IsJoinwait;
    public int pingCount, pingDropCount = 3;
    public float waitTime = 2, t = 0.11f, minScreenX, maxScreenX, ExitTime;
    public string lastIP = "";
    public InternetStatus currentInternetStatus = InternetStatus.On;
    public Routine? Waiting, localDiceAnimationRoutine;
    public event Action? onInternetConnected, onInternetDisconnected;

    /// <summary>The server's cells of every token, by position: what the board must show once animations settle.</summary>
    public int[][] Cells = [];
    readonly Dictionary<Player_Ludo, Routine> walks = [];
    // The tokens between the start of a cell-by-cell walk and its end, home pause included for the own.
    readonly HashSet<Player_Ludo> strolling = [];

    /// <summary>A token is walking cell by cell; the skip control waits for it.</summary>
    public bool MoveInProgress => strolling.Count > 0;

    /// <summary>Stops whatever animation moves the token now; the caller decides where it stands.</summary>
    void StopWalk(Player_Ludo token)
    {
        if (!walks.Remove(token, out var walk)) return;
        walk.Stop();
        strolling.Remove(token);
    }
    Routine? timerRoutine, pingRoutine, internetRoutine;
    int resyncs, moveTicket;
    /// <summary>Where the latest table event handled came in on the link (see <see cref="SocketMessage.Arrival"/>).</summary>
    long lastTableEvent;
    bool moveSent, joinTimedOut, boardReady;
    readonly List<(string, Action<SocketMessage>)> subscriptions = [];
    readonly List<(Action<SocketMessage> Handler, SocketMessage Message)> early = [];

    /// <summary>Runs the table events that came before the seats were known, each on its own as the socket would.</summary>
    void RunEarlyEvents()
    {
        var waiting = early.ToList();
        early.Clear();
        foreach (var (handler, message) in waiting)
        {
            lastTableEvent = Math.Max(lastTableEvent, message.Arrival);
            try { handler(message); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                Log("socket " + message.Name + " failed: " + e.Message);
            }
        }
    }

    // ---- what the two scenes differ in ----
    public abstract int TokenCount { get; }
    protected abstract bool PublicJoin { get; }
    protected abstract (int Players, int Fee) PublicJoinParameters { get; }
    protected virtual float FlightScale => 0.85f;
    /// <summary>The four-token clock blinks "00" after it runs out; the two-token clock just stops.</summary>
    protected virtual bool ShowsExpiry => true;
    protected virtual void OnLanded(Player_Ludo token, bool home) { }
    protected abstract void ShowResults(List<GameData> rows, int players);
    protected abstract void ShowEmoji(int p, int index);
    public static OnlineMatch? Current { get; private set; }

    static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
    protected static void Log(string m) => GameDefaults.MyLog(m);
    void Note(string tag, object payload) { Log(tag + payload); AppendLog(tag, payload); }
    void AppendLog(string tag, object payload) { if (LogInfo != null) LogInfo.text += "\n" + tag + payload; }
    string Room => rootObject.table.room;
    bool InRange(int p) => p >= 0 && p < Game.Count && p < 4;
    bool TokenInRange(int k) => k >= 0 && k < TokenCount;

    protected override void Awake()
    {
        socket ??= MatchSocket.Client;
        pingRoutine = StartCoroutine(PingRoutine());
        internetRoutine = StartCoroutine(CheckInternetRoutine());
        var canvas = node.Root.GetComponent<Canvas>();
        minScreenX = -(canvas != null ? canvas.Size.X / 2 : 900);
        maxScreenX = MathF.Abs(minScreenX);
    }

    protected override void OnEnable()
    {
        Current = this;
        SubscribeEvent();
        Log("Enable");
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        UnSubscribeEvent();
        Log("Disable");
    }

    /// <summary>Every match event, in the order the protocol lists them.</summary>
    public void SubscribeEvent()
    {
        if (socket is null) return;
        void On(string name, Action<SocketMessage> h)
        {
            // Table events can come in the same frame as the join answer, and events are delivered before answers:
            // until the seats are known they wait, and run right after the answer.
            Action<SocketMessage> handler = name is "connect" or "connect_error" or "disconnect" or "pong" || name.StartsWith("knock", StringComparison.Ordinal)
                ? h
                : m =>
                {
                    if (boardReady)
                    {
                        lastTableEvent = Math.Max(lastTableEvent, m.Arrival);
                        h(m);
                    }
                    else if (early.Count < 100) early.Add((h, new SocketMessage(m.Name, [.. m.Args.Select(a => a.Clone())]) { Arrival = m.Arrival }));
                };
            socket.Subscribe(name, handler);
            subscriptions.Add((name, handler));
        }
        On("connect", connect);
        On("connect_error", m => Log("connect_error " + m));
        On("disconnect", disconnect);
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
        On("received_emoji", Onreceived_emoji);
        On("life_deduct", Onlife_deduct);
        On("tokenList", OnTokenListReceived);
        On("pong", OnPongReceived);
        On("knock_knock_Room", OnKnock_Knock_Room);
        On("knock_knock_Global", OnKnock_Knock_Global);
    }

    /// <summary>The link is up again, or for the first time: this player is registered on it anew.</summary>
    public void connect(SocketMessage m)
    {
        Log("connect " + m + " " + socket?.SessionId);
        Join();
    }

    /// <summary>The socket client comes back by itself; the player is only told.</summary>
    public void disconnect(SocketMessage m)
    {
        Log("disconnect " + m + " " + socket?.SessionId);
        MatchSocket.Toast("Something went wrong please check your internet");
    }

    public void OnKnock_Knock_Room(SocketMessage m) => Log("OnKnock_Knock_Room :" + m);
    public void OnKnock_Knock_Global(SocketMessage m) => Log("OnKnock_Knock_Global :" + m);

    public void UnSubscribeEvent()
    {
        foreach (var (name, h) in subscriptions) socket?.Unsubscribe(name, h);
        subscriptions.Clear();
    }

    public void OnPongReceived(SocketMessage m)
    {
        pingCount = 0;
        Log("OnPongReceived");
    }

    protected override void OnDestroy()
    {
        StopCoroutine(pingRoutine);
        StopCoroutine(internetRoutine);
        // The reconnecting overlay mutes the game; leaving the scene while it is up must not keep it silent.
        if (currentInternetStatus == InternetStatus.Off) AudioListener.volume = 1;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    protected override void Update()
    {
        if (ISSeated && Input.GetKeyUp(Key.Escape)) Action_Open_Exit();
        // Typing an M or an N into an input is not a trip to the background.
        if (Input.Focused != null) return;
        if (Input.GetKeyUp(Key.M)) { Log("GoInBackground"); GoInBackground(); }
        else if (Input.GetKeyUp(Key.N)) { Log("ComeInForground"); ComeInForground(); }
    }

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
        StartCoroutine(JoinTimeOut());
        Emit("joinTable", new() { ["token"] = GameDefaults.AUTH_KEY, ["room"] = TitleScreen.RoomCode ?? "", ["color"] = D(TitleScreen.LocalColor) },
            a => OnJoinAnswer(a, isPrivate: true));
    }

    public void JoinPublicTabel()
    {
        Log("joinPublicTabel");
        var (players, fee) = PublicJoinParameters;
        StartCoroutine(JoinTimeOut());
        Emit("joinPublicTabel", new()
        {
            ["token"] = GameDefaults.AUTH_KEY,
            ["no_of_players"] = D(players),
            ["room_fee"] = D(fee),
            ["no_of_tokens"] = D(TitleScreen.QuickTokens),
        }, a => { Log("joinPublicTabel ; " + a); OnJoinAnswer(a, isPrivate: false); });
    }

    IEnumerator JoinTimeOut()
    {
        yield return new WaitForSeconds(15f);
        // A refusal already says why; only silence gets the time-out notice. A trip to the background clears the
        // join flag, not the seat.
        if (IsJoinSuccess || ISSeated || JoinfaliedUI.activeSelf) yield break;
        joinTimedOut = true;
        LudoHost.HideHud();
        txtJoinfaliedInfo.text = "Table join time out please try again";
        JoinfaliedUI.SetActive(true);
    }

    void OnJoinAnswer(SocketMessage m, bool isPrivate)
    {
        Log(m.ToString());
        var data = m.Data;
        var status = data.Number("status");
        if (status == 0)
        {
            LudoHost.HideHud();
            txtJoinfaliedInfo.text = data.String("message");
            Log(txtJoinfaliedInfo.text);
            JoinfaliedUI.SetActive(true);
            return;
        }
        if (status != 1) return;
        if (!TakeSnapshot(data))
        {
            // Seated by a table it cannot draw, the player would wait on the overlay for nothing: a refusal instead.
            LudoHost.HideHud();
            txtJoinfaliedInfo.text = "Table join time out please try again";
            JoinfaliedUI.SetActive(true);
            return;
        }
        // A late seat withdraws the time-out notice it overtook.
        if (joinTimedOut) JoinfaliedUI.SetActive(false);
        TitleScreen.NoOfPlayer = rootObject.table.no_of_players;
        SetUpSeats();
        SetTexts();
        LudoHost.HideHud();
        JoinWaitScreen.SetActive(true);
        if (isPrivate) txtWaitJoinTime.text = "";
        else Log("Cal");
        StopCoroutine(Waiting);
        Waiting = StartCoroutine(WaitingTimeOut(rootObject.timerStart == 0 ? 120 : rootObject.timerStart));
        ISSeated = true;
        RunEarlyEvents();
    }

    /// <summary>
    /// Takes a join or rejoin answer as the table; an answer that breaks the table's shape, that has nobody at the
    /// player's own seat, or, once the board stands, that names another table, seat or player, is dropped whole.
    /// </summary>
    bool TakeSnapshot(JsonElement data)
    {
        var root = data.Record<RootObject>();
        if (root.table.users.Count != 4 || root.position is < 0 or > 3 || !root.table.users[root.position].is_active
            || boardReady && !SameSeat(root)
            || root.table.users.Any(u => u.tokens.Count > TokenCount || u.tokens.Any(c => c is < -1 or > BoardGeometry.HomeIndex))) return false;
        rootObject = root;
        IsJoinSuccess = true;
        LOCALPLAYERID = root.position;
        txtroomcode.text = Room;
        txtRoomAmount.text = D(root.table.room_fee * root.table.no_of_players);
        return true;
    }

    // The board is turned for the own seat and keys the token lists by player: a rejoin must not move either.
    bool SameSeat(RootObject root) => root.table.room == Room && root.position == LOCALPLAYERID
        && root.table.users[LOCALPLAYERID].id == rootObject.table.users[LOCALPLAYERID].id;

    void SetTexts()
    {
        txtjoincode.text = "Room code : " + Room;
        txtjoinamount.text = "Entry Amount : " + D(rootObject.table.room_fee);
    }

    public IEnumerator WaitingTimeOut(int seconds)
    {
        IsJoinwait = true;
        Log(" WaitingTimeOut");
        for (var n = seconds; n > 0; n--)
        {
            yield return new WaitForSeconds(1f);
            txtWaitJoinTime.text = $"{D(n / 60).PadLeft(2, '0')}:{D(n % 60).PadLeft(2, '0')}";
        }
        if (!IsJoinwait) yield break;
        Log("Game Can't Start due to no player join");
        LeaveTable();
        LudoHost.ShowHud("Loading...");
        MatchSocket.LoadLobby();
    }

    // ---- rejoining ----

    public void OnSceneReloadJoinPreviousGame()
    {
        Log("join_previous");
        // Back at a match with no seat yet: an answer it cannot use, or none, must not leave an empty board.
        StartCoroutine(JoinTimeOut());
        Emit("join_previous", [], a => OnRejoinAnswer(a, inScene: false));
    }

    /// <summary>Asks for the table again from inside the running scene: after a resume, a new link or a refused move.</summary>
    public void BackgroundJoinPreviousGame()
    {
        DisableDiceSelectionButton();
        JoinWaitScreen.SetActive(false);
        StopCoroutine(Waiting);
        Waiting = null;
        StopCoroutine(localDiceAnimationRoutine);
        localDiceAnimationRoutine = null;
        Log("join_previous");
        Emit("join_previous", [], a => OnRejoinAnswer(a, inScene: true));
    }

    /// <summary>Seats the player at the table of the snapshot just taken; the board is made again when asked.</summary>
    void TakeSeat(bool rebuild)
    {
        // A late seat withdraws the time-out notice it overtook.
        if (joinTimedOut) JoinfaliedUI.SetActive(false);
        CurrentTurn = LastTurn = InRange(rootObject.table.current_turn) ? rootObject.table.current_turn : 0;
        if (rebuild)
        {
            TitleScreen.NoOfPlayer = rootObject.table.no_of_players;
            TitleScreen.LocalColor = GameDefaults.LASTCOLOR;
            SetUpSeats();
        }
        InBetWeen();
        SetTexts();
        ISSeated = true;
    }

    /// <summary>
    /// A table answer the server sent before an event already handled: it would put the board back to before that
    /// event. Events of a frame are handled before its answers, so this happens whenever both land together.
    /// </summary>
    bool Overtaken(SocketMessage answer) => answer.Arrival > 0 && answer.Arrival < lastTableEvent;

    void OnRejoinAnswer(SocketMessage m, bool inScene)
    {
        Log(m.ToString());
        if (Overtaken(m))
        {
            // The table has moved on since this answer: ask for it as it stands now.
            Log("join_previous");
            Emit("join_previous", [], a => OnRejoinAnswer(a, inScene));
            return;
        }
        var data = m.Data;
        var status = data.Number("status");
        if (status != 1)
        {
            if (inScene)
            {
                if (status == 0) { LudoHost.HideHud(); MatchSocket.LoadLobby(); }
                return;
            }
            LudoHost.HideHud();
            if (status == 0)
            {
                txtJoinfaliedInfo.text = data.String("message");
                Log(txtJoinfaliedInfo.text);
                JoinfaliedUI.SetActive(true);
            }
            else MatchSocket.LoadLobby();
            return;
        }
        var started = data.TryGetProperty("game_started", out var g) && g.ValueKind == JsonValueKind.True;
        var pending = started ? data.NumberList("dices_rolled") : [];
        var type = started ? data.String("current_turn_type") : "";
        if (pending.Any(v => v is < 1 or > 6) || !TakeSnapshot(data)) return;
        TakeSeat(rebuild: !inScene || !boardReady);
        if (!started)
        {
            StopCoroutine(Waiting);
            Waiting = StartCoroutine(WaitingTimeOut(rootObject.timerStart));
            JoinWaitScreen.SetActive(true);
            LudoHost.HideHud();
            RunEarlyEvents();
            return;
        }
        IsJoinwait = false;
        StopCoroutine(Waiting);
        JoinWaitScreen.SetActive(false);
        DiceArray = [.. pending];
        DiceValue = DiceArray.Count > 0 ? DiceArray[^1] : 0;
        ShowTurn(CurrentTurn);
        // Before the roll the coming die is listed too.
        if (type == "roll" && DiceArray.Count > 0) DiceArray.RemoveAt(DiceArray.Count - 1);
        if (inScene)
        {
            var face = type == "roll" ? (DiceArray.Count >= 2 ? DiceArray[^2] : DiceArray.Count == 1 ? DiceArray[0] : 0) : pending.LastOrDefault();
            if (face is >= 1 and <= 6) ShowDice(CurrentTurn, face, false);
        }
        DeactivateOtherPlayerToken(CurrentTurn);
        ShowHistory(CurrentTurn);
        UIPlayer[CurrentTurn].showTimer();
        StartTimer(CurrentTurn, rootObject.turn_start_at);
        if (inScene && CurrentTurn != LOCALPLAYERID) ShowDice(LOCALPLAYERID, 0, true);
        if (CurrentTurn == LOCALPLAYERID && type == "move")
        {
            DeactivateCurrentPlayerDice(LOCALPLAYERID);
            StartLocalMove();
        }
        if (inScene) StartCoroutine(DoActionAfterSomeTime(LudoHost.HideHud, 2));
        else LudoHost.HideHud();
        RunEarlyEvents();
    }

    /// <summary>Registers the new link; the server then says whether this player still sits at a running match.</summary>
    public void Join() => Emit("join", new() { ["token"] = GameDefaults.AUTH_KEY }, a =>
    {
        var data = a.Data;
        if (data.Number("status") != 1 || !ISSeated) return;
        pingCount = 0;
        // A waiting table is not a running match, yet the seat there is still held.
        if (data.Number("joined") == 1 || !ISGameStarted && JoinWaitScreen.activeSelf) BackgroundJoinPreviousGame();
        else MatchSocket.LoadLobby();
    });

    protected override void OnApplicationPause(bool paused)
    {
        Log("pause " + paused);
        if (paused)
        {
            SendGameInBackgroundEmit();
            IsJoinSuccess = false;
            StopCoroutine(pingRoutine);
            StopCoroutine(internetRoutine);
            return;
        }
        pingCount = 0;
        Log("Forgound called");
        StopCoroutine(pingRoutine);
        StopCoroutine(internetRoutine);
        pingRoutine = StartCoroutine(PingRoutine());
        internetRoutine = StartCoroutine(CheckInternetRoutine());
        if (!ISSeated) return;
        LudoHost.ShowHud("Loading");
        BackgroundJoinPreviousGame();
    }

    public void SendGameInBackgroundEmit() => Emit("go_in_background", [], _ => { });

    protected override void OnApplicationFocus(bool focused)
    {
        if (!ISGameStarted) return;
        var now = Time.time;
        if (focused)
        {
            var away = now - ExitTime;
            Log("diff " + away.ToString(CultureInfo.InvariantCulture));
            if (ExitTime > 0 && away > 90)
            {
                LudoHost.ShowHud("Loading...");
                MatchSocket.LoadLobby();
            }
            ExitTime = 0;
        }
        else ExitTime = now;
        Log("Connect " + (socket?.IsAlive ?? false));
    }

    // ---- seats and board ----

    protected abstract void BuildBoard(int[] cornerOfPosition);

    /// <summary>The first join or rejoin answer sets the board up once: colours, seats, names and pictures.</summary>
    void SetUpSeats()
    {
        if (boardReady) return;
        SetColors();
        SetMySeat();
        SetPlayerUI();
    }

    /// <summary>The stored colour is the own seat's; the skins turn so that each scene seat keeps its colour.</summary>
    public void SetColors()
    {
        LudoHost.ShowHud("Loading...");
        MYCOLORID = GameDefaults.LASTCOLOR;
        for (var i = 0; i < MYCOLORID && playerscolors.Count > 0; i++)
        {
            playerscolors.Add(playerscolors[0]);
            playerscolors.RemoveAt(0);
        }
    }

    /// <summary>Colour C for the own position L; position p sits at scene seat p - L in colour C + p - L.</summary>
    public void SetMySeat()
    {
        boardReady = true;
        Log("Seat call");
        var colour = ((MYCOLORID % 4) + 4) % 4;
        int[] corners = [.. Enumerable.Range(0, 4).Select(p => ((colour + p - LOCALPLAYERID) % 4 + 4) % 4)];
        BuildBoard(corners);
        Cells = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat(-1, TokenCount).ToArray())];
        var inPlay = TitleScreen.NoOfPlayer switch { 4 => new[] { 0, 1, 2, 3 }, 3 => [0, 1, 2], _ => [0, 2] };
        for (var p = 0; p < 4; p++)
        {
            var available = inPlay.Contains(p);
            Game[p].ISAvailable = available;
            UIPlayer[p].Parent.SetActive(available);
            if (p < joinProfiles.Count) joinProfiles[p].Parent.SetActive(available);
            foreach (var token in Game[p].Player)
            {
                token.PlayerID = p;
                token.node.SetActive(available);
            }
            // The seat's number until a turn clock writes there.
            UIPlayer[p].Timertext.text = D(p);
            var seat = p;
            Game[p].Dice.onClick.RemoveAllListeners();
            Game[p].Dice.onClick.AddListener(() => DiceThrow(seat + 1));
            Game[p].Dice.node.Action = "DiceThrow:" + D(seat + 1);
        }
        // The cards of the seats in play stand side by side in the middle.
        var cards = joinProfiles.Where(c => c.Parent.activeSelf).ToList();
        for (var i = 0; i < cards.Count; i++)
            cards[i].Parent.LocalPosition = new Vector2((i - (cards.Count - 1) / 2f) * 330, cards[i].Parent.LocalPosition.Y);
        for (var i = 0; i < dicebuttons.Count && i < UIPlayer[0].DiceVal.Count; i++)
            if (dicebuttons[i].targetGraphic is FaceImage face) face.sprite = UIPlayer[0].DiceVal[i];
        // The tokens of the snapshot stand where it says; one in base stays in its slot.
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            if (!user.is_active) continue;
            for (var k = 0; k < TokenCount && k < user.tokens.Count; k++)
                if (user.tokens[k] != -1) Place(p, k, user.tokens[k]);
        }
    }

    /// <summary>Every user's name and picture on its seat panel and waiting-room card, an empty seat's name empty.</summary>
    public void SetPlayerUI()
    {
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            UIPlayer[p].txtPlayerName.text = user.name;
            if (p < joinProfiles.Count) joinProfiles[p].txtname.text = user.name;
            ShowPicture(p, user.profile_pic);
        }
    }

    /// <summary>For a table of fewer than four, the tokens of the seats beside the own one go.</summary>
    public void SetPlayer()
    {
        if (TitleScreen.NoOfPlayer == 4) return;
        foreach (var p in new[] { 1, 3 })
            foreach (var token in Game[p].Player) token.node.SetActive(false);
    }

    void ShowPicture(int p, string url)
    {
        if (url.Length == 0) return;
        StartCoroutine(LoadProfilePic(url, UIPlayer[p].ProfilePic));
        if (p < joinProfiles.Count) StartCoroutine(LoadProfilePic(url, joinProfiles[p].profilepic));
    }

    /// <summary>Shows the picture at the address; any failure leaves the image as it was.</summary>
    public static IEnumerator LoadProfilePic(string url, FaceImage image)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http")) yield break;
        Task<byte[]> fetch;
        try { fetch = MatchSocket.Fetch(uri); }
        catch (Exception) { yield break; }
        yield return new WaitForTask(fetch);
        if (!fetch.IsCompletedSuccessfully || !image) yield break;
        try { image.sprite = LudoArt.Round(Sprite.FromEncoded(fetch.Result, "profile")); }
        catch (ArgumentException) { }
    }

    /// <summary>Lays the whole board out from the snapshot.</summary>
    public void InBetWeen()
    {
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            var here = user.is_active && !user.is_left;
            foreach (var token in Game[p].Player) token.node.SetActive(here && Game[p].ISAvailable);
            UIPlayer[p].Parent.SetActive(here);
            if (!here) Game[p].Dice.node.SetActive(false);
            if (here)
            {
                for (var k = 0; k < TokenCount && k < user.tokens.Count; k++) Place(p, k, user.tokens[k]);
                UIPlayer[p].SetLife(user.life);
            }
        }
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            // A player who left is out of play, unless the seat finished first; the panel itself stays hidden.
            if (user.is_left && !(user.is_done && user.tokens.Count > 0 && user.tokens[^1] == 56)) MarkGone(p);
            // The snapshot names the first two places; the finish event shows any.
            else if (user.rank is 1 or 2) MarkFinished(p, user.rank);
        }
    }

    /// <summary>The one placement: the token leaves every cell list of its path, then stands where <paramref name="cell"/> says.</summary>
    public void Place(int p, int k, int cell)
    {
        var token = Game[p].Player[k];
        StopWalk(token);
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

    /// <summary>The server's token list: every seat in play takes its own user's cells; any other seat is hidden.</summary>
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
        for (var p = 0; p < 4; p++) UIPlayer[p].txtPlayerName.text = rootObject.table.users[p].name;
        for (var p = 0; p < 4; p++)
        {
            var user = rootObject.table.users[p];
            var here = user.is_active && !user.is_left;
            if (here && parsed.Find(d => d.userId == user.id) is { } mine)
            {
                var tiles = TokenCount == 4 ? mine.tokenTiles : mine.Two_tokenTiles;
                for (var k = 0; k < TokenCount; k++)
                    if (Cells[p][k] != tiles[k] || walks.ContainsKey(Game[p].Player[k]) || !Standing(p, k)) Place(p, k, tiles[k]);
                UIPlayer[p].SetLife(user.life);
            }
            foreach (var token in Game[p].Player) token.node.SetActive(here);
            Game[p].Dice.node.SetActive(here);
            UIPlayer[p].Parent.SetActive(here);
        }
    }

    /// <summary>A developer's hook: the token list in Temp.json beside the game, as if the server had sent it.</summary>
    public void TestingTokenMech()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Temp.json");
        if (!boardReady || !File.Exists(file)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        SetTokens(doc.RootElement.GetProperty("tokens"));
    }

    bool Standing(int p, int k)
    {
        var token = Game[p].Player[k];
        return token.Index < 0 ? !token.IsActive : Game[p].Way[token.Index].Players.Contains(token);
    }

    void OnTokenListReceived(SocketMessage m)
    {
        if (!boardReady) return;
        SetTokens(m.Data.GetProperty("tokens"));
        Log("tokenList " + m);
    }

    void MarkGone(int p)
    {
        Game[p].ISAvailable = false;
        UIPlayer[p].LeftImage.sprite = LudoArt.OutBadge();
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

    // Answers outlive the scene that asked: once the match has been left, there is nothing here for them to change.
    protected void Emit(string name, Dictionary<string, string> data, Action<SocketMessage> ack) =>
        socket?.Emit(name, data, a => { if (isActiveAndEnabled) ack(a); });

    void LeaveTable()
    {
        var room = Room;
        Emit("leaveTable", new() { ["token"] = GameDefaults.AUTH_KEY, ["room"] = room }, a => Log($"Room Quit {room} {a}"));
    }

    public void Action_Open_Exit() { LudoSound.PlayTapSound(); ExitUI.SetActive(true); }
    public void Action_Close_Exit() { LudoSound.PlayTapSound(); ExitUI.SetActive(false); }

    public void Action_Exit_Yes()
    {
        LudoSound.PlayTapSound();
        LeaveTable();
        LudoHost.ShowHud("Loading...");
        MatchSocket.LoadLobby();
    }

    public void Action_Back() { LudoSound.PlayTapSound(); MatchSocket.LoadLobby(); }

    /// <summary>Runs the action after that many seconds of game time.</summary>
    public IEnumerator DoActionAfterSomeTime(Action action, float time)
    {
        yield return new WaitForSeconds(time);
        action();
    }

    /// <summary>Waits one frame, then runs the action once.</summary>
    public IEnumerator WaitForOnFrame(Action action)
    {
        yield return null;
        action();
    }
}
