using System.Collections;
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SkiaSharp;
using SnakLadder;
using SnD;

namespace Korvine.Client.Snakes;

/// <summary>
/// The match's head-up display: the die and what a throw allows, the hand-over of turns, the clock ring, the
/// lives, and the one hand-off to the results when the match is decided.
/// </summary>
public sealed class GameplayUI : Component
{
    public static GameplayUI? Instance { get; private set; }

    public Node timerPosition = null!, dicePosition = null!, LoadingUI = null!;
    /// <summary>Where the clock ring and the die stand for each side; the scene sets them up for the master's side first.</summary>
    public Node positionMy = null!, positionOpponent = null!, myDicePosition = null!, opponentDicePosition = null!;
    public Image diceNumberImage = null!;
    public Node diceThrowImage = null!;
    public DieFace dieFace = null!;
    /// <summary>The faces the die image shows: the idle face, and face n as entry n-1.</summary>
    public int NormalNumberSprite = 0;
    public int[] diceNumberSprite = [1, 2, 3, 4, 5, 6];
    public ClockRing timerImage = null!;
    public PlayerDetailCard myDetailCard = null!, opponentDetailCard = null!;
    public Text roomCodeText = null!, totalAmountText = null!, statusText = null!;
    public Button diceButton = null!;
    public bool canThrow, threshold, isMoving, canMove;
    public int number;
    /// <summary>Set once, when the match has been decided on this device.</summary>
    public bool decided;
    int tickSecond = -1;

    static RoomClient Service => Rooms.Client;
    static PlayerManager Players => PlayerManager.Instance!;

    protected override void Awake()
    {
        Instance = this;
        LoadingUI.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        PlayerManager.EventOnTurnCompleted += Player_EventMovementCompleted;
        PlayerManager.EventOnNoTurnChanged += OnNoTurnChaged;
        PlayerController.EventOnPlayerClicked += MovePlayer;
        PlayerController.EventGameCompleted += Player_EventGameCompleted;
        PlayerManager.EventOnGameEnded += EventGameLost;
        PlayerManager.EventOnLiveDecreased += OnLiveDecreased;
        PlayerManager.EventOnOpponentLiveDecreased += OnOpponentLiveDecreased;
        PunRoomManager.EventRollDice += EventRollDice;
        PunRoomManager.EventUpdateDiceNumber += UpdateDiceNumber;
        SnL.TurnTimer.EventOnTimeChanged += EventOnTimeChanged;
    }

    protected override void OnDisable()
    {
        PlayerManager.EventOnTurnCompleted -= Player_EventMovementCompleted;
        PlayerManager.EventOnNoTurnChanged -= OnNoTurnChaged;
        PlayerController.EventOnPlayerClicked -= MovePlayer;
        PlayerController.EventGameCompleted -= Player_EventGameCompleted;
        PlayerManager.EventOnGameEnded -= EventGameLost;
        PlayerManager.EventOnLiveDecreased -= OnLiveDecreased;
        PlayerManager.EventOnOpponentLiveDecreased -= OnOpponentLiveDecreased;
        PunRoomManager.EventRollDice -= EventRollDice;
        PunRoomManager.EventUpdateDiceNumber -= UpdateDiceNumber;
        SnL.TurnTimer.EventOnTimeChanged -= EventOnTimeChanged;
    }

    protected override void Start() => StartCoroutine(Begin());

    IEnumerator Begin()
    {
        SoundManager.Instance?.TimerSoundoff();
        var master = Service.IsMasterClient;
        dieFace.value = NormalNumberSprite;
        diceNumberImage.node.SetActive(master);
        diceThrowImage.SetActive(false);
        LoadingUI.SetActive(true);
        GameLoader.Instance?.GetRoomCodeFromRoomPropertiesAsync();
        while (PlayerManager.Instance is not { opponents.Count: > 0 }) yield return null;
        LoadingUI.SetActive(false);
        canThrow = master;
        Service.SetRoomFlags(false, false);
        if (!master)
        {
            (myDetailCard, opponentDetailCard) = (opponentDetailCard, myDetailCard);
            (positionMy, positionOpponent) = (positionOpponent, positionMy);
            (myDicePosition, opponentDicePosition) = (opponentDicePosition, myDicePosition);
        }
        var context = SnL.GameManager.Ensure();
        roomCodeText.text = context.RoomCode;
        totalAmountText.text = context.TotalAmount.ToString(CultureInfo.InvariantCulture);
        myDetailCard.SetName(Service.LocalPlayer?.NickName ?? GameDefaults.USERNAME);
        opponentDetailCard.SetName(context.OpponentName);
        Pictures.Load(this, GameDefaults.PROFILEPIC, myDetailCard.picture);
        Pictures.Load(this, context.OpponentProfilePic, opponentDetailCard.picture);
        ShowTurn();
    }

    void ShowTurn()
    {
        var mine = Players.IsMyTurn();
        timerPosition.LocalPosition = (mine ? positionMy : positionOpponent).LocalPosition;
        dicePosition.LocalPosition = (mine ? myDicePosition : opponentDicePosition).LocalPosition;
        (mine ? opponentDetailCard : myDetailCard).resetTrunAnimation();
        var card = mine ? myDetailCard : opponentDetailCard;
        card.activateTrunAnimation(card.trunNameImage);
        statusText.text = decided ? "" : mine ? "Your turn  ·  Tap the die" : "Opponent's turn";
        diceButton.interactable = canThrow && !decided;
    }

    protected override void Update()
    {
        // The back key acts when it is let go.
        if (Input.GetKeyUp(Key.Escape)) OnBack();
        if (roomCodeText.text.Length == 0 && SnL.GameManager.Instance is { RoomCode.Length: > 0 } c) roomCodeText.text = c.RoomCode;
        if (SnL.GameManager.Instance is { TotalAmount: > 0 } g) totalAmountText.text = g.TotalAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickBtnThrowDice()
    {
        if (!canThrow || decided) return;
        canThrow = false;
        diceButton.interactable = false;
        if (threshold) return;
        threshold = true;
        if (!isMoving && !canMove) StartCoroutine(Throw());
    }

    IEnumerator Throw()
    {
        var bus = PunRoomManager.Instance!;
        bus.RollDice(true);
        yield return new WaitForSeconds(1);
        if (decided) yield break;
        var n = Korvine.Engine.Random.Range(1, 7);
        number = n;
        bus.ShowDiceNumber(n);
        bus.RestartTimer();
        if (n is not (1 or 6) && Players.BothLocked())
        {
            bus.StopTimer();
            yield return new WaitForSeconds(1);
            if (!decided) bus.ChangeTurn();
            yield break;
        }
        if (!Players.CanAnyTokenMove(n))
        {
            if (n == 6) { Players.NoChangeTurn(); yield break; }
            StartCoroutine(Later(1.5f, () => bus.ChangeTurn()));
        }
        Players.UpdateTurnStatus(n);
        canMove = true;
        statusText.text = "Your turn  ·  Choose a token to move";
    }

    IEnumerator Later(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        if (!decided) action();
    }

    /// <summary>Whether a tap on this token can start its move now.</summary>
    public bool CanTake(PlayerController token) =>
        canMove && !isMoving && !decided && Players.IsMyTurn() && token.CanMove(number);

    public void MovePlayer(PlayerController player)
    {
        if (!CanTake(player)) return;
        isMoving = true;
        canMove = false;
        PunRoomManager.Instance!.StopTimer();
        player.StartMove(number);
    }

    /// <summary>This device's turn has run out: nothing offered in it can be taken any more.</summary>
    public void EndOwnTurn()
    {
        canThrow = false;
        canMove = false;
        diceButton.interactable = false;
    }

    void EventRollDice(bool roll)
    {
        SoundManager.Instance?.PlayDiceSound();
        diceNumberImage.node.SetActive(false);
        diceThrowImage.SetActive(true);
    }

    void UpdateDiceNumber(int n)
    {
        diceThrowImage.SetActive(false);
        diceNumberImage.node.SetActive(true);
        dieFace.value = diceNumberSprite[n - 1];
    }

    void Player_EventMovementCompleted(PlayerType lastPlayerType)
    {
        SoundManager.Instance?.PlayYourTurn();
        threshold = isMoving = canMove = false;
        canThrow = !Players.IsMe(lastPlayerType);
        diceThrowImage.SetActive(false);
        diceNumberImage.node.SetActive(canThrow);
        if (canThrow) dieFace.value = NormalNumberSprite;
        ShowTurn();
    }

    void OnNoTurnChaged()
    {
        threshold = isMoving = canMove = false;
        canThrow = true;
        ShowTurn();
    }

    void EventOnTimeChanged(float t)
    {
        // The tick starts once as the clock enters its ninth second from the end, not again every frame of it.
        var second = (int)t;
        if (second == 8 && tickSecond != 8) SoundManager.Instance?.TimerSoundOn();
        tickSecond = second;
        if (t <= 0.5f) SoundManager.Instance?.TimerSoundoff();
        timerImage.fill = t < 30 ? Math.Max(t, 0) / 30 : 1;
        timerImage.seconds = Math.Max(0, (int)MathF.Ceiling(t));
    }

    void OnLiveDecreased(int live) => myDetailCard.LivesUpdated(live);
    void OnOpponentLiveDecreased(int live) => opponentDetailCard.LivesUpdated(live);

    void Player_EventGameCompleted(bool isMine)
    {
        Debug.Log("[GameplayUI] Win game " + (isMine ? "True" : "False"));
        Finish(isMine);
    }

    void EventGameLost(bool isMine)
    {
        Debug.Log("[GameplayUI] Loss game " + (isMine ? "True" : "False"));
        Finish(!isMine);
    }

    /// <summary>The one way a match ends here: a second or opposite report after this is ignored.</summary>
    public bool Finish(bool win, bool showPanel = true)
    {
        if (decided) return false;
        decided = true;
        if (PunRoomManager.Instance is { } bus) bus.isGameComplete = true;
        Players.mTimer.StopTimer();
        EndOwnTurn();
        foreach (var t in Players.players) t.Lock();
        statusText.text = win ? "You won!" : "Match over";
        foreach (var t in Players.players) t.view?.Rpc(win ? "WinGame" : "LostGame", RpcTarget.All);
        if (showPanel) StartCoroutine(ShowResults(win));
        return true;
    }

    IEnumerator ShowResults(bool win)
    {
        yield return new WaitForSeconds(2);
        if (win) WinLostUI.Instance?.OnWinGame();
        else WinLostUI.Instance?.ShowWinlostUI(false);
    }

    void OnBack() => PlayerLeftCallback.Instance?.Show();

    public void OnClickBtnHome() => PhotonHelper.Instance?.LeaveRoom(null, () => SceneManager.LoadScene(0), null);
}

/// <summary>One player's card: name, three lives, and the glow while it is that player's turn.</summary>
public sealed class PlayerDetailCard : Component
{
    public Text playerNameText = null!;
    public List<Hearts> lives = [];
    /// <summary>The card's frame, which glows while this side is to play.</summary>
    public Shape trunNameImage = null!;
    /// <summary>How a life icon shows a life held and a life lost.</summary>
    public bool activeSprite = true, inActiveSprite = false;
    public Image picture = null!;
    public bool active;

    protected override void Start()
    {
        foreach (var h in lives) h.held = activeSprite;
        Runtime.MarkDirty();
    }

    public void SetName(string username) => playerNameText.text = username;

    public void LivesUpdated(int currentLive)
    {
        for (var i = 0; i < lives.Count; i++) lives[i].held = i < currentLive ? activeSprite : inActiveSprite;
        Runtime.MarkDirty();
    }

    /// <summary>The pulse animator; the scene gives both cards one, so that only one card pulses at a time.</summary>
    public Korvine.Client.Ludo.TurnTimer turnTimer = null!;

    /// <summary>The card glows and breathes every half second while its side is to play.</summary>
    public void activateTrunAnimation(Shape trunNameImage)
    {
        active = true;
        trunNameImage.style = SnakesLook.CardStyle(true);
        turnTimer.StartAnimation_SNL(trunNameImage);
    }

    public Shape turnImage() => trunNameImage;

    public void resetTrunAnimation()
    {
        active = false;
        trunNameImage.style = SnakesLook.CardStyle(false);
        trunNameImage.color = SKColors.White;
    }
}

/// <summary>On a networked object of the match: once this device's own one exists, the device is loaded.</summary>
public sealed class PunPlayer : Component
{
    public NetworkView? pv;

    protected override void Start()
    {
        pv ??= node.GetComponent<PlayerController>()?.view;
        if (pv is { IsMine: true }) SetLoadingDone();
    }

    public void SetLoadingDone()
    {
        if (Rooms.Client.InRoom) Rooms.Client.SetPlayerProperties(new Dictionary<string, object> { ["is_loaded"] = true });
    }
}

/// <summary>Reads the match record from the room, marks its start and reports it every few seconds.</summary>
public sealed class GameLoader : RoomListener
{
    public static GameLoader? Instance { get; private set; }
    public float gameTimeUpdateInterval = 5;
    bool started;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnPlayerPropertiesUpdate(RoomPlayer who, IReadOnlyDictionary<string, object> changed)
    {
        if (!Service.IsMasterClient || Service.CurrentRoom is not { } room) return;
        if (room.Players.All(p => !p.CustomProperties.TryGetValue("is_loaded", out var v) || v is true))
            Service.SetRoomProperties(new Dictionary<string, object> { ["start_game"] = true });
    }

    protected override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed)
    {
        if (!changed.TryGetValue("start_game", out var v) || v is not true) return;
        Debug.Log("[Match] every player is loaded");
        // The disc board shares this handshake; the Snake and Ladder board has no pieces, so nothing changes here.
        Dormant.Disc.Manager.instance?.TakeScenePieces();
    }

    public void GetRoomCodeFromRoomPropertiesAsync()
    {
        if (!started) StartCoroutine(ReadRecord());
    }

    IEnumerator ReadRecord()
    {
        started = true;
        while (true)
        {
            var p = Service.CurrentRoom?.CustomProperties;
            if (p != null && (p.ContainsKey("roomCode_New") || p.ContainsKey("totalGameAmount"))) break;
            yield return null;
        }
        var props = Service.CurrentRoom!.CustomProperties;
        if (props.TryGetValue("roomCode_New", out var code) && code is string room
            && props.TryGetValue("totalGameAmount", out var total) && total is string t
            && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
        {
            var context = SnL.GameManager.Ensure();
            context.RoomCode = room;
            context.TotalAmount = amount;
            Debug.Log("GetRoomCodeFromRoomProperties : " + room);
            _ = StartGame();
            InvokeRepeating(nameof(GameInterval), 1, gameTimeUpdateInterval);
        }
    }

    async Task StartGame()
    {
        var room = SnL.GameManager.Ensure().RoomCode;
        Debug.Log(room);
        var reply = await WebRepository.StartGame(GameDefaults.AUTH_KEY, room);
        // The reply record as it came; it holds no secret, and the request's token is never logged.
        Debug.Log("StartGame : " + (reply == null ? "none" : System.Text.Json.JsonSerializer.Serialize(reply, reply.GetType(), WebResponse.Options)));
    }

    public void GameInterval() => _ = Tick();

    async Task Tick()
    {
        WebResponse? reply;
        try { reply = await WebRepository.UpdateGameTime(GameDefaults.AUTH_KEY, SnL.GameManager.Ensure().RoomCode); }
        catch (Exception e) when (e is System.Text.Json.JsonException) { return; }
        // Once decided here the results have the last word, and they leave the room themselves.
        if (!this || reply is not { status: 3 } || GameplayUI.Instance is not { decided: false }) return;
        // The other player, told the same, may leave first: that is no quit to be won from.
        if (PunRoomManager.Instance is { } bus) bus.isGameComplete = true;
        PlayerLeftCallback.Instance?.OnQuitGame();
    }
}
