/*
 * Covers the ways out of a match. A quit is written as the room property quit_game, and both
 * devices act when it comes back: the quitter reports a loss and leaves, the one who stays is
 * shown as winner. Otherwise a WinLostUI panel opens and EndGame sends this device's single
 * report, whose reply fills in names and amounts. A rematch request passes through PlayerManager,
 * which raises EventOnRematch with the agreed code; WinLostUI then leaves the room and RematchUI
 * joins or creates the new one.
 */
using System.Collections;
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SnD;

namespace Korvine.Client.Snakes;

/// <summary>The quit dialog and what follows a quit, on both devices; the plain leave.</summary>
public sealed class PlayerLeftCallback : RoomListener
{
    public static PlayerLeftCallback? Instance { get; private set; }
    public Node canvas = null!;
    /// <summary>Raised on the staying device 2 s after the other player has quit; the scene binds it to the win panel.</summary>
    public Action? EventOnWinGame;
    /// <summary>
    /// Set once a quit has been confirmed here. It stops a second tap, and OnRoomPropertiesUpdate
    /// needs it before it acts on this player's own quit.
    /// </summary>
    public bool leaving;
    Routine? focusCheck;

    protected override void Awake()
    {
        Instance = this;
        canvas.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OnClickBtnQuitGame()
    {
        SoundManager.Instance?.PlayTapSound();
        Show();
    }

    public void Show() => canvas.SetActive(true);
    public void Hide() => canvas.SetActive(false);

    public void OnNoButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        Hide();
    }

    public void OnYesButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        if (leaving) return;
        if (!Service.InRoom) { SceneManager.LoadScene(0); return; }
        leaving = true;
        Debug.Log("OnYesButtonClick :");
        PlayerManager.Instance?.mTimer.StopTimer();
        // After the decision a quit only leaves: it cannot add a result of its own.
        if (GameplayUI.Instance is { decided: true } || PlayerManager.Instance == null) { OnQuitGame(); return; }
        // Nothing more is done here: the update that comes back starts EndByQuitGame on this
        // device and the win on the other.
        Service.SetRoomProperties(new Dictionary<string, object> { ["quit_game"] = (int)PlayerManager.Instance.me });
    }

    protected override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> p)
    {
        // Ignores an update without a quit_game of 0 or 1, and one that arrives when the match
        // objects are not there.
        if (!PunRoomManager.Int(p, "quit_game", 0, 1, out var who) || PlayerManager.Instance is not { } players || GameplayUI.Instance is not { } hud) return;
        if (players.IsMe((PlayerType)who))
        {
            // Not awaited, so the property handler returns while the report and the leaving go on.
            if (leaving) _ = EndByQuitGame();
            return;
        }
        Debug.Log(string.Join(", ", p.Select(kv => kv.Key + " = " + Convert.ToString(kv.Value, CultureInfo.InvariantCulture))));
        // The quitter's leaving afterwards must not end the match a second time.
        if (hud.Finish(true, showPanel: false)) StartCoroutine(WinLater());
    }

    IEnumerator WinLater()
    {
        yield return new WaitForSeconds(2);
        EventOnWinGame?.Invoke();
    }

    /// <summary>
    /// Closes a quit on the quitter's device: decide, report, then leave. Finish says whether the
    /// loss was decided by this call, and only then is it posted, so a match decided earlier gets
    /// no second report. A failed post is logged and does not hold up the leaving.
    /// </summary>
    public async Task EndByQuitGame()
    {
        var decidedHere = GameplayUI.Instance?.Finish(false, showPanel: false) ?? false;
        if (decidedHere)
        {
            try { await WebRepository.EndGame(AccountRepository.GetToken(), SnL.GameManager.Ensure().RoomCode, "N"); }
            catch (Exception e) { Debug.Log("end-game: " + e.Message); }
            // Tells the result panel that the report has been dealt with, so its EndGame does not
            // post again.
            WinLostUI.Instance?.MarkPosted();
        }
        // The scene may have gone during the await, and the remaining steps belong to this object.
        if (!this) return;
        // The room check and the turn clock's handler must be quiet before the room is left; the
        // handler does nothing once isGameComplete is set.
        PlayerManager.Instance?._cancelInvokeRepeating();
        if (PunRoomManager.Instance is { } bus) bus.isGameComplete = true;
        OnQuitGame();
    }

    /// <summary>
    /// Loads the first scene after the room has been left, or directly when there is no room or no
    /// helper to leave it with.
    /// </summary>
    public void OnQuitGame()
    {
        if (!Service.InRoom || PhotonHelper.Instance == null) { SceneManager.LoadScene(0); return; }
        PhotonHelper.Instance.leaveRoom.Execute(() => SceneManager.LoadScene(0));
    }

    protected override void OnApplicationFocus(bool focusStatus)
    {
        // The focus state is only worth sharing while somebody else is in the room.
        if (Service.InRoom && Service.CurrentRoom!.PlayerCount >= 2)
        {
            Debug.Log("B");
            Service.SetRoomProperties(new Dictionary<string, object> { ["opp_Focus"] = focusStatus });
        }
        // Each change of focus restarts the check, so quick switches leave a single one, counted
        // from the last switch.
        if (focusCheck != null) { StopCoroutine(focusCheck); Debug.Log("LLL"); }
        else Debug.Log("PPP");
        focusCheck = StartCoroutine(checkPlayerstate());
    }

    /// <summary>
    /// After 2 s it reads the lives again from the room, since they may have changed while the
    /// player was away. At 6 s in all, a device that is still outside the room goes to the first
    /// scene.
    /// </summary>
    IEnumerator checkPlayerstate()
    {
        yield return new WaitForSeconds(2);
        if (Service.InRoom && PlayerManager.Instance is { } players) PunRoomManager.ReloadLives(players);
        KVRHud.Instance?.HudHide();
        yield return new WaitForSeconds(4);
        focusCheck = null;
        if (!Service.InRoom) SceneManager.LoadScene(0);
    }
}

/// <summary>The results: one "end-game" from this device, its amounts, and the ways on (home, rematch).</summary>
public sealed class WinLostUI : Component
{
    public static WinLostUI? Instance { get; private set; }
    public Node canvas = null!, WinnerUI = null!, LostUI = null!;
    public Text winningAmountText = null!, roomCodeText = null!, LostAmountText = null!, winAmountText = null!,
        WinuserNameText = null!, userNameText = null!, LostroomCodeText = null!, rematchText = null!, rematchText2 = null!;
    public Image winnerImage = null!, LosserImage = null!;
    public Action? WinParticle;
    /// <summary>
    /// gameEnded opens the home and rematch buttons, shown lets just one panel appear, and the two
    /// leaving flags make each way out work once.
    /// </summary>
    public bool gameEnded, leaving, rematchLeaving, shown;
    /// <summary>
    /// True as soon as this device's report has been sent or is being sent.
    /// </summary>
    bool posted;

    static RoomClient Service => Rooms.Client;

    protected override void Awake()
    {
        Instance = this;
        hide();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The event is static, so OnDisable has to remove the handler or a destroyed panel would still
    /// be called.
    /// </summary>
    protected override void OnEnable() => PlayerManager.EventOnRematch += EventOnRematch;
    protected override void OnDisable() => PlayerManager.EventOnRematch -= EventOnRematch;

    protected override void Start() => roomCodeText.text = "Room Code : " + SnL.GameManager.Ensure().RoomCode;

    public void hide()
    {
        WinnerUI.SetActive(false);
        LostUI.SetActive(false);
        canvas.SetActive(false);
    }

    public void ShowWinlostUI(bool win)
    {
        SoundManager.Instance?.TimerSoundoff();
        if (win) WinnerUIShow(true);
        else LostUIShow(false);
    }

    public void OnWinGame() => ShowWinlostUI(true);

    public void WinnerUIShow(bool win)
    {
        Debug.Log("Hello WinnerUIShow" + (win ? "True" : "False"));
        // The first panel stays: a later call for either result changes nothing and sends nothing.
        if (shown) return;
        shown = true;
        SoundManager.Instance?.PlayHome();
        canvas.SetActive(true);
        WinnerUI.SetActive(true);
        LostUI.SetActive(false);
        WinParticle?.Invoke();
        // Not awaited, so the panel is visible at once and its amounts appear when the reply
        // comes.
        _ = EndGame(win);
    }

    public void LostUIShow(bool win)
    {
        Debug.Log("Hello LostUIShow" + (win ? "True" : "False"));
        if (shown) return;
        shown = true;
        // Until the reply's pictures arrive, each side keeps the face it had on the board.
        if (GameplayUI.Instance is { } hud)
        {
            // This device lost, so the winner's picture is the opponent's and the loser's is its
            // own.
            winnerImage.sprite = hud.opponentDetailCard.picture.sprite;
            LosserImage.sprite = hud.myDetailCard.picture.sprite;
        }
        canvas.SetActive(true);
        WinnerUI.SetActive(false);
        LostUI.SetActive(true);
        _ = EndGame(win);
    }

    /// <summary>This device's one report of the match has gone (by the quit path).</summary>
    public void MarkPosted() => posted = true;

    /// <summary>
    /// Reports the result once, then fills the panel from the reply. If the report has already
    /// gone, it only opens the buttons.
    /// </summary>
    public async Task EndGame(bool win)
    {
        if (posted) { gameEnded = true; return; }
        // Set before the await, so a second call made while the reply is pending does not post
        // again.
        posted = true;
        var room = SnL.GameManager.Ensure().RoomCode;
        WinLostResponse? reply = null;
        try { reply = await WebRepository.EndGame(GameDefaults.AUTH_KEY, room, win ? "Y" : "N"); }
        catch (Exception e) { Debug.Log("end-game: " + e.Message); }
        if (!this) return;
        // Set after a failed post as well, so the player is not kept on the panel without a way
        // out.
        gameEnded = true;
        // Without a reply of status 1 the texts stay as they were and the room check keeps
        // running.
        if (reply is not { status: 1 }) return;
        PlayerManager.Instance?._cancelInvokeRepeating();
        if (PunRoomManager.Instance is { } bus) bus.isGameComplete = true;
        var winner = reply.GetWinnerData();
        var loser = reply.GetLoserData();
        Debug.Log("Winner : " + System.Text.Json.JsonSerializer.Serialize(winner, WebResponse.Options));
        Debug.Log("Loser : " + System.Text.Json.JsonSerializer.Serialize(loser, WebResponse.Options));
        // The winner's panel needs only the winner's data, while the loser's shows both sides and
        // stays unfilled unless both are present.
        if (win && winner != null)
        {
            winningAmountText.text = "You've won " + winner.GetWinningAmount().ToString(CultureInfo.InvariantCulture) + " coins";
            roomCodeText.text = "Room Code : " + room;
        }
        else if (!win && winner != null && loser != null)
        {
            Debug.Log("Lost data : " + loser.username + " : " + loser.winning_amount + " : " + loser.losing_amount);
            LostroomCodeText.text = "Room Code : " + room;
            LostAmountText.text = loser.GetLosingAmount().ToString(CultureInfo.InvariantCulture);
            winAmountText.text = winner.GetWinningAmount().ToString(CultureInfo.InvariantCulture);
            LoadAvatar(winner.GetPic(), winnerImage);
            LoadAvatar(loser.GetPic(), LosserImage);
            WinuserNameText.text = winner.GetUsername();
            // The loser here is this device's own player, so the name is taken locally.
            userNameText.text = GameDefaults.USERNAME;
        }
    }

    public void LoadAvatar(string url, Image rawImage) => Pictures.Load(this, url, rawImage);

    /// <summary>The panel's report two seconds late; the panels report at once.</summary>
    public IEnumerator MyDelay(bool win)
    {
        yield return new WaitForSeconds(2);
        _ = EndGame(win);
    }

    public void OnClickBtnHome()
    {
        // Waits until the report has finished and then works once, so repeated taps do not leave
        // the room twice.
        if (!gameEnded || leaving) return;
        leaving = true;
        if (PhotonHelper.Instance == null || !Service.InRoom)
        {
            Debug.Log(PhotonHelper.Instance == null ? "[WinLostUI] no room helper to leave the room" : "[WinLostUI] no room to leave");
            SceneManager.LoadScene(0);
            return;
        }
        // The scene changes in the callback, after the room has been left.
        PhotonHelper.Instance.LeaveRoom(null, () => SceneManager.LoadScene(0), null);
    }

    public void OnClickBtnRematch()
    {
        if (PlayerManager.Instance is not { } players || PunRoomManager.Instance is not { } bus) return;
        var code = Korvine.Engine.Random.Range(10000, 100000).ToString(CultureInfo.InvariantCulture);
        // Only offers a code. PlayerManager.Rematch decides whether this one or the opponent's
        // earlier one is used, and the room is left later, in EventOnRematch.
        bus.Rematch(code, players.me);
        foreach (var line in new[] { rematchText, rematchText2 })
        {
            line.text = "Asking for a rematch...";
            line.node.SetActive(true);
        }
    }

    /// <summary>
    /// Runs once the code is settled. The old room has to be left first, because the next scene
    /// joins another one.
    /// </summary>
    public void EventOnRematch(string roomCode)
    {
        if (!gameEnded || rematchLeaving) return;
        rematchLeaving = true;
        void Go()
        {
            // Hands the code to the next scene; SearchOnlinePlayer reads it under the same key.
            PlayerPrefs.SetString("rematch_room_code", roomCode);
            SceneManager.LoadSceneAsync(RematchUI.SceneName);
        }
        if (PhotonHelper.Instance == null || !Service.InRoom) { Go(); return; }
        PhotonHelper.Instance.LeaveRoom(null, Go, null);
    }
}

/// <summary>
/// The "Restart" scene: both players meet in the room of the agreed code. Whoever is there first creates it; a new
/// match record is made for the new room, and its master starts the match.
/// </summary>
public sealed class RematchUI : RoomListener
{
    public const string SceneName = "Restart";
    public Text statusText = null!;
    /// <summary>
    /// Set when the level starts to load, so a further record cannot start it again.
    /// </summary>
    bool starting;

    protected override void OnEnable()
    {
        base.OnEnable();
        MatchMackingScreen.gameRecordCreated += OnRecord;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Removing the last handler from a delegate gives null; the empty handler keeps the field
        // callable.
        MatchMackingScreen.gameRecordCreated = (MatchMackingScreen.gameRecordCreated - OnRecord) ?? ((_, _, _) => { });
    }

    protected override void Start() => SearchOnlinePlayer();

    /// <summary>
    /// Tries to join, then to create, then to join once more. If both devices find no room, both
    /// try to create it; the one whose create fails joins the other's room, and only a failure of
    /// that last join is shown to the player.
    /// </summary>
    public void SearchOnlinePlayer()
    {
        var code = PlayerPrefs.GetString("rematch_room_code", "");
        var helper = PhotonHelper.Instance!;
        helper.joinRoom.Execute(code, () => Debug.Log("Joining Rematch"), Entered, error =>
        {
            Debug.Log("Joining room Error " + error);
            // Not there yet: this device is first, so it opens the room; a race lost to the other joins theirs.
            helper.createRoom.ExecuteNamed(code, _ => { }, _ => helper.joinRoom.Execute(code, null, Entered, e => statusText.text = "The rematch could not start: " + e));
        });
    }

    /// <summary>
    /// Runs after a join, not after creating the room. The creator writes its own id when the other
    /// player comes in, in OnPlayerEnteredRoom.
    /// </summary>
    void Entered()
    {
        statusText.text = Service.CurrentRoom?.PlayerCount >= 2 ? "Starting the rematch..." : "Waiting for your opponent...";
        Service.SetRoomProperties(new Dictionary<string, object> { ["opponent_id"] = GameDefaults.MYUSERID });
    }

    protected override void OnPlayerEnteredRoom(RoomPlayer other)
    {
        statusText.text = "Starting the rematch...";
        Service.SetRoomFlags(false, false);
        Service.SetRoomProperties(new Dictionary<string, object> { ["opponent_id"] = GameDefaults.MYUSERID });
    }

    /// <summary>
    /// Shares the new record's code and amount through the room before the level is loaded.
    /// isCreated decides only whether they are shared; the master starts the match in either case,
    /// and the other device leaves the start to it.
    /// </summary>
    void OnRecord(bool isCreated, string roomCode, string total)
    {
        if (!Service.InRoom || starting) return;
        if (isCreated) Service.SetRoomProperties(new Dictionary<string, object> { ["roomCode_New"] = roomCode, ["totalGameAmount"] = total });
        if (Service.IsMasterClient) OnStartGame();
    }

    public void OnStartGame()
    {
        starting = true;
        Service.LoadLevel(Brisklane.SceneType.SnD);
    }

    public void OnClickBtnHome()
    {
        // Leaves the waiting room first, so the opponent does not find this player still in it.
        if (Service.InRoom) Service.LeaveRoom(becomeInactive: false);
        SceneManager.LoadScene(0);
    }
}
