/*
 * Runs the wait for an opponent up to the start of a match. Show starts a random search by stake
 * and a countdown; the device that finds a room and the one already waiting in it both end in
 * TakeOpponent and Pair, which write their own user id into the room. PlayerJoinedCallback reacts
 * to the other player's id, asks the web service for a match record until one is granted, fills
 * the shared GameManager context and raises gameRecordCreated. The screen then publishes the
 * record's code and total, and the room's master loads the level.
 */
using System.Collections;
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SkiaSharp;
using SnL;

namespace Korvine.Client.Snakes;

/// <summary>
/// Pairs the player with one opponent of the same stake, closes the room to others, and gives up after 120 s.
/// Once the match record exists the room's master loads the match for both.
/// </summary>
public sealed class MatchMackingScreen : RoomListener
{
    public const string OpponentGone = "The opponent could not connect please try again.";
    public const string LeaveFailed = "Something went wrong please try again.";

    public static MatchMackingScreen? Instance { get; private set; }
    /// <summary>
    /// Starts as an empty action and is put back to one if removal leaves null, so callers invoke
    /// it without a null check.
    /// </summary>
    public static Action<bool, string, string> gameRecordCreated = (_, _, _) => { };

    public Node canvas = null!, ExitUI = null!;
    public Text TimerText = null!, Player1Name = null!, Player2Name = null!;
    public Image Player1Profile = null!, Player2Profile = null!;
    /// <summary>
    /// Seconds left. Countdown lowers it and Show sets it back to 120.
    /// </summary>
    public int timer = 120;
    /// <summary>
    /// True while more than 15 seconds are left. It gates both the back key and the scene change in
    /// OnLeftRoom.
    /// </summary>
    public bool IsRoomJoinTimeAvailable = true;
    public Button? backButton;
    Routine? countdown;
    bool watching, leaving, recordRefused;

    protected override void Awake()
    {
        Instance = this;
        canvas.SetActive(false);
        StopCountdown();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Player2Name.text = "";
        Player2Profile.sprite = null;
        Player2Profile.color = SKColors.Transparent;
        Player1Name.text = GameDefaults.USERNAME;
        Service.NickName = GameDefaults.USERNAME;
        Player1Profile.sprite = Art.Sprite("avatar-tiger");
        // A texture picked on the avatar screen is used as it is; the profile picture is loaded
        // when there is none.
        if (Wallet.AvtarSelectionScreen.Instance?.selectedAvatarData?.texture2D is { } chosen) Player1Profile.sprite = chosen;
        else LoadAvatar(GameDefaults.PROFILEPIC, Player1Profile);
        ExitUI.SetActive(false);
        // Paired with the removal in OnDisable. The delegate is static, so a missed removal would
        // keep calling a dead screen.
        gameRecordCreated += GameRecordCreated;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gameRecordCreated = (gameRecordCreated - GameRecordCreated) ?? ((_, _, _) => { });
        StopCountdown();
        _cancelInvokeRepeating();
    }

    public void Show()
    {
        canvas.SetActive(true);
        OnSetActive(true);
        timer = 120;
        recordRefused = false;
        // A second Show must end the running countdown first, or two routines would lower the same
        // timer.
        StopCountdown();
        countdown = StartCoroutine(Countdown());
    }

    public void Hide()
    {
        canvas.SetActive(false);
        StopCountdown();
    }

    public void OnSetActive(bool active)
    {
        if (active) SearchOnline();
        node.SetActive(active);
    }

    public void SearchOnline() => PhotonHelper.Instance?.JoinRandomRoom(
        () => Debug.Log("Searching a room"),
        joined =>
        {
            // False means the search found no room and this device entered one it created, so the
            // opponent arrives later through OnPlayerEnteredRoom.
            if (!joined) { Debug.Log("Waiting for an opponent"); return; }
            var room = Service.CurrentRoom;
            var me = Service.LocalPlayer;
            if (room == null || me == null) return;
            var opponent = room.Players.FirstOrDefault(p => p.UserId != me.UserId);
            if (opponent == null) return;
            TakeOpponent(opponent);
            Pair();
        },
        error => Debug.Log("Random Searched Error " + error));

    /// <summary>
    /// Reads the player properties that JoinRandomRoom.Search set on the other device. There
    /// "opponent_id" holds that player's own id, which is the opponent's as seen from here. A
    /// missing or non-string value becomes an empty string.
    /// </summary>
    void TakeOpponent(RoomPlayer opponent)
    {
        var context = GameManager.Ensure();
        Player2Name.text = opponent.NickName;
        context.OpponentName = opponent.NickName;
        context.OpponentProfilePic = opponent.CustomProperties.TryGetValue("profile_pic_", out var pic) ? pic as string ?? "" : "";
        context.OpponentID = opponent.CustomProperties.TryGetValue("opponent_id", out var id) ? id as string ?? "" : "";
        Player2Profile.sprite = Art.Sprite("avatar-owl");
        Player2Profile.color = SKColors.White;
    }

    /// <summary>
    /// Runs on both devices, each writing its own id under the same "opponent_id" key.
    /// PlayerJoinedCallback tells the two writes apart by comparing the id with its own.
    /// </summary>
    void Pair()
    {
        Service.SetRoomFlags(false, false);
        StartWatchdog();
        Service.SetRoomProperties(new Dictionary<string, object>
        {
            ["opponent_id"] = GameDefaults.MYUSERID,
            ["profile_pic"] = GameDefaults.AvatarLink,
            ["game_id_" + GameDefaults.MYUSERID] = "0",
        });
    }

    protected override void OnPlayerEnteredRoom(RoomPlayer newcomer)
    {
        TakeOpponent(newcomer);
        LoadAvatar(GameManager.Ensure().OpponentProfilePic, Player2Profile);
        Pair();
    }

    public void LoadAvatar(string url, Image image) => Pictures.Load(this, url, image);

    void StartWatchdog()
    {
        // Pairing can happen more than once; the flag keeps a second repeating check from being
        // stacked on the first.
        if (watching) return;
        watching = true;
        InvokeRepeating(nameof(checkPlayer), 5, 2);
    }

    public void checkPlayer()
    {
        // Returns the player to scene 0 when the room was lost after pairing, where no match could
        // follow.
        if (!Service.InRoom) SceneManager.LoadScene(0);
    }

    public void _cancelInvokeRepeating()
    {
        // Clearing the flag as well lets a later pairing start the check again.
        watching = false;
        CancelInvoke(nameof(checkPlayer));
    }

    public void GameRecordCreated(bool isCreated, string roomCode, string totalGameAmount)
    {
        if (!Service.InRoom) return;
        if (isCreated)
            Service.SetRoomProperties(new Dictionary<string, object> { ["roomCode_New"] = roomCode, ["totalGameAmount"] = totalGameAmount });
        // Both devices get here with their own reply, but one load is enough: ConnectServer turns
        // scene syncing on, so the other device follows the master. The room check is cancelled
        // first so that it cannot send the player to scene 0 during the load.
        if (Service.IsMasterClient)
        {
            _cancelInvokeRepeating();
            Service.LoadLevel(Brisklane.SceneType.SnD);
        }
    }

    IEnumerator Countdown()
    {
        yield return null;
        // Each second is counted from the start, so frames that overrun a second do not add up to a late end.
        var start = Time.time;
        var total = timer;
        while (timer > 0)
        {
            TimerText.text = string.Create(CultureInfo.InvariantCulture, $"{timer / 60:00}:{timer % 60:00}");
            timer--;
            // After the first pass timer is 119 of 120, so the wait ends one second after start;
            // after the second, two seconds after it.
            var due = start + (total - timer);
            // The millisecond of tolerance keeps float rounding from costing a further frame.
            yield return new WaitUntil(() => Time.time >= due - 0.001f);
            // From 120 the flag turns false 105 seconds in, when timer reaches 15.
            IsRoomJoinTimeAvailable = timer > 15;
        }
        yield return null;
        OnExitYesButtonClicked();
        // The last pass left the flag false, and OnLeftRoom changes scene only while it is true,
        // so it is set before that call.
        IsRoomJoinTimeAvailable = true;
        Debug.Log("MATCH");
        OnLeftRoom();
    }

    void StopCountdown()
    {
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
    }

    /// <summary>
    /// The server refused the match record: the pairing may never become a match, so the player may leave it
    /// whoever is in the room and however little time is left.
    /// </summary>
    public void GameRecordRefused() => recordRefused = true;

    /// <summary>
    /// Having no room counts as zero players. Alone with 60 seconds left the player may leave; with
    /// an opponent present, or with 15 seconds left, not unless the record was refused.
    /// </summary>
    bool MayLeave => canvas.activeSelf && (recordRefused || IsRoomJoinTimeAvailable && (Service.CurrentRoom?.PlayerCount ?? 0) <= 1);

    // The on-screen back arrow is offered only while the back key would work.
    protected override void Update()
    {
        if (backButton != null) backButton.interactable = MayLeave;
        // The back key acts when it is let go.
        if (Input.GetKeyUp(Key.Escape)) OnBack();
    }

    void OnBack()
    {
        // Opens the question only. The room is left when the player answers yes.
        if (MayLeave) ExitUI.SetActive(true);
    }

    /// <summary>The screen's back arrow: the same as the back key.</summary>
    public void OnBackButtonClicked() => OnBack();

    public void OnExitNoButtonClicked() => ExitUI.SetActive(false);

    public void OnExitYesButtonClicked()
    {
        // The yes button and the end of the countdown both come here; the second call does
        // nothing.
        if (leaving) return;
        leaving = true;
        if (Service.InRoom) Service.LeaveRoom(becomeInactive: true);
        SceneManager.LoadScene(0);
    }

    protected override void OnLeftRoom()
    {
        if (IsRoomJoinTimeAvailable) SceneManager.LoadScene(0);
    }

    protected override void OnPlayerLeftRoom(RoomPlayer who)
    {
        Debug.Log(who.NickName);
        // When this device is already out of the room, its own exit is handling the scene change,
        // so no message is shown.
        if (!Service.InRoom) return;
        ToastMessage.Instance.showToastOnUiThread(OpponentGone);
        Service.LeaveRoom(becomeInactive: false);
        SceneManager.LoadScene(0);
    }
}

/// <summary>Each device registers the match once, naming the other player, and publishes the record in the room.</summary>
public sealed class PlayerJoinedCallback : RoomListener
{
    public static event Action? EventOnPlayerJoinedRoom;
    public string _opponentID = "";
    /// <summary>
    /// True from the start of CreateGameRecord until it ends by success, room exit, destruction or
    /// exception.
    /// </summary>
    bool creating;

    protected override void OnPlayerEnteredRoom(RoomPlayer p) => EventOnPlayerJoinedRoom?.Invoke();

    protected override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed)
    {
        // Drops the device's own pairing write. If A writes "a" and B writes "b", A goes on with
        // "b" and B with "a".
        if (!changed.TryGetValue("opponent_id", out var v) || v is not string id || id.Length == 0 || id == GameDefaults.MYUSERID) return;
        // One creation at a time: a repeated pairing write must not start a second series of attempts.
        if (creating && id == _opponentID) return;
        _opponentID = id;
        _ = CreateGameRecord(id);
    }

    public async Task CreateGameRecord(string opponentId)
    {
        creating = true;
        try
        {
            // The attempts end when the component is destroyed or the room is left. The room and
            // stake are read again on each pass.
            while (this && Service.InRoom)
            {
                var room = Service.CurrentRoom!;
                // Taken from the room itself, so both devices name the same match in their
                // requests.
                var guid = MatchRecord.Guid(room);
                var stake = GameManager.batAmount.ToString(CultureInfo.InvariantCulture);
                // The request as sent, but for the session token.
                Debug.Log("create-game-record opponentId " + opponentId + " roomGuid " + guid + " bettingAmount " + stake + " roomType PUB noOfPlayers 2");
                var reply = await WebRepository.CreateGameRecord(GameDefaults.AUTH_KEY, opponentId, guid, stake, "PUB", "2");
                // The component may have been destroyed while the request was under way.
                if (!this) return;
                // No reply is not a refusal: the request is repeated without unlocking the exit.
                if (reply == null) { Debug.Log("Zero Time API Call : " + _opponentID); continue; }
                if (reply.status == 1)
                {
                    // The context is filled before the event, because the handler may load the
                    // match at once.
                    var context = GameManager.Ensure();
                    context.RoomCode = reply.GetroomCode();
                    context.TotalAmount = reply.GetTotalGameAmount();
                    MatchMackingScreen.gameRecordCreated(true, reply.data.room, context.TotalAmount.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                Debug.Log("create-game-record " + reply.status + " " + reply.message);
                // Lets the player leave, while the attempts go on for as long as the room is held.
                MatchMackingScreen.Instance?.GameRecordRefused();
                // A refusal is asked again, but not faster than a frame at a time.
                await Task.Yield();
            }
        }
        finally { creating = false; }
    }
}
