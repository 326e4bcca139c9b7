/*
 * Runs the room menu from picking a game to loading the match, along with its loading panel,
 * splash bar and scene helpers. Button handlers switch screens through the UIScreen on their own
 * node and send room requests through PhotonHelper, whose callbacks drive LoaderUI, dialogs and
 * the next screen. A private match goes through CreateRoomUI on one device and JoinRoomUI on the
 * other, while PlayOnlineUI searches for a random room. Both the creator's start button and an
 * opponent arriving online end in PlayOnlineUI.OnStartGame. Room event handlers are added in
 * OnEnable and removed in OnDisable, so a hidden screen doesn't react.
 */
using Brisklane.UI;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Dormant.Menu;

/// <summary>A screen of the room menu; it finds its own entry in the switcher.</summary>
public abstract class MenuScreen : Component
{
    public UIScreen? uiScreen;

    protected override void Start() => uiScreen ??= GetComponent<UIScreen>();

    /// <summary>
    /// Looks the switcher up on demand, so a handler that runs before Start still finds it; a value
    /// already in uiScreen is kept.
    /// </summary>
    protected UIScreen? Screen => uiScreen ??= GetComponent<UIScreen>();

    protected static RoomClient Service => Rooms.Client;

    protected static void Say(string text) => UIDialog.Instance?.Show(text);

    /// <summary>
    /// Needs a current room, so callers run it only from a successful join or when another player
    /// enters.
    /// </summary>
    protected static void WriteOpponent() =>
        Service.SetRoomProperties(new Dictionary<string, object> { ["opponent_id"] = GameDefaults.MYUSERID });
}

public sealed class MainUI : MenuScreen
{
    public const string Stake = "10";

    public void OnClickBtnLudo()
    {
        SnL.GameManager.Ensure().gameType = SnL.GameType.Carrom;
        Screen?.ChangeUIScreen(ScreenType.CreateJoinRoom);
    }

    public void OnClickBtnSnD() => _ = RequestGame();

    /// <summary>
    /// Only status 1 opens the online screen; another status shows the reply's message, and a null
    /// reply ends silently.
    /// </summary>
    public async Task RequestGame()
    {
        var reply = await WebRepository.RequestGame(GameDefaults.AUTH_KEY, Stake);
        // The screen may have been destroyed during the await, so it is checked before anything on
        // it is used.
        if (!this || reply == null) return;
        if (reply.status == 1)
        {
            SnL.GameManager.Ensure().gameType = SnL.GameType.SnD;
            Screen?.ChangeUIScreen(ScreenType.PlayOnline);
            // Changing screen doesn't itself start a search here; OnSetActive(true) does.
            Screen?.GetScreen(ScreenType.PlayOnline)?.GetComponent<PlayOnlineUI>()?.OnSetActive(true);
        }
        else Say(reply.message ?? "");
    }
}

public sealed class GameTypeUI : MenuScreen
{
    public void OnClickBtnOnlinePlayer() => Screen?.ShowUIScreen(ScreenType.PlayOnline);

    public void OnClickBtnPlayWithFriend() => Screen?.ChangeUIScreen(ScreenType.CreateJoinRoom);
}

public sealed class CreateJoinRoomUI : MenuScreen
{
    public void OnClickBtnCreate() => Go(ScreenType.CreateRoom);

    public void OnClickBtnJoin() => Go(ScreenType.JoinRoom);

    public void OnClickBtnHome() => Go(ScreenType.Home);

    /// <summary>
    /// Opens the target first, then hides this node itself.
    /// </summary>
    void Go(ScreenType to)
    {
        Screen?.ShowUIScreen(to);
        node.SetActive(false);
    }
}

public sealed class CreateRoomUI : MenuScreen
{
    public Text? roomCodeText;
    public Node? createRoomButton, startGameButton;
    /// <summary>
    /// Empty means no created room is held, and OnClickBtnHome relies on that to decide whether it
    /// must leave one first.
    /// </summary>
    public string roomCode = "";

    protected override void Awake() => Reset();

    protected override void OnEnable()
    {
        Reset();
        if (roomCodeText != null) roomCodeText.text = "";
        PlayerJoinedCallback.EventOnPlayerJoinedRoom += ShowStart;
        Service.PlayerEntered += OnPlayerEntered;
        Service.PlayerLeft += OnPlayerLeft;
    }

    protected override void OnDisable()
    {
        PlayerJoinedCallback.EventOnPlayerJoinedRoom -= ShowStart;
        Service.PlayerEntered -= OnPlayerEntered;
        Service.PlayerLeft -= OnPlayerLeft;
    }

    void Reset()
    {
        createRoomButton?.SetActive(true);
        startGameButton?.SetActive(false);
    }

    /// <summary>
    /// The success callback stores the name for the game manager and for the Home button, then
    /// hides the create button so a second room can't be requested from it.
    /// </summary>
    public void OnClickBtnCreateRoom() => PhotonHelper.Instance?.CreateRoom(
        () => LoaderUI.Instance?.Show("Creating Room..."),
        name =>
        {
            SnL.GameManager.Ensure().RoomCode = name;
            roomCode = name;
            LoaderUI.Instance?.Hide();
            if (roomCodeText != null) roomCodeText.text = name;
            createRoomButton?.SetActive(false);
        },
        text =>
        {
            LoaderUI.Instance?.Hide();
            Say(text);
        });

    void OnPlayerEntered(RoomPlayer _)
    {
        ShowStart();
        WriteOpponent();
    }

    void ShowStart() => startGameButton?.SetActive(true);

    // A friend who went back leaves nobody to start with.
    void OnPlayerLeft(RoomPlayer _)
    {
        // The count includes the local player: when one of two leaves, 1 remains and the button
        // hides. No current room counts as 0 and hides it too.
        if ((Service.CurrentRoom?.PlayerCount ?? 0) <= 1) startGameButton?.SetActive(false);
    }

    /// <summary>Kept for a scene that wants to show the start button itself; nothing here calls it.</summary>
    public void MyDelay() => ShowStart();

    /// <summary>The creator starts the match; the room's other device follows the level it loads.</summary>
    public void OnClickBtnStart() => PlayOnlineUI.OnStartGame();

    public void OnClickBtnHome()
    {
        if (roomCode.Length == 0) { GoHome(); return; }
        // Going home waits for the leave callback, so roomCode is cleared only once the room has
        // been left.
        PhotonHelper.Instance?.LeaveRoom(null, () =>
        {
            roomCode = "";
            GoHome();
        }, null);
    }

    void GoHome()
    {
        Screen?.ShowUIScreen(ScreenType.Home);
        node.SetActive(false);
    }
}

public sealed class JoinRoomUI : MenuScreen
{
    public const string EmptyCode = "Please enter room code";
    /// <summary>
    /// Starts with a space because it is appended to the error text from the failed join.
    /// </summary>
    public const string BadCode = " Please enter valid room code.";

    public InputField? roomCodeInput;

    /// <summary>
    /// The code is trimmed, so " 1234 " joins as "1234", while blank input stops at the dialog and
    /// sends no request.
    /// </summary>
    public void OnClickBtnJoinRoom()
    {
        var code = roomCodeInput?.text.Trim() ?? "";
        if (code.Length == 0) { Say(EmptyCode); return; }
        PhotonHelper.Instance?.JoinRoom(code,
            () => LoaderUI.Instance?.Show("Joining Room..."),
            () =>
            {
                SnL.GameManager.Ensure().RoomCode = code;
                // Passing a leave action makes the panel show its leave button, which is the
                // player's way out while waiting.
                LoaderUI.Instance?.Show("Waiting for opponent to start game", OnClickBtnLeaveRoom);
                WriteOpponent();
            },
            text =>
            {
                LoaderUI.Instance?.Hide();
                Say(text + BadCode);
            });
    }

    public void OnClickBtnHome()
    {
        Screen?.ShowUIScreen(ScreenType.Home);
        node.SetActive(false);
    }

    /// <summary>The way back from a joined room while its creator has not started: leave it, then go home.</summary>
    public void OnClickBtnLeaveRoom()
    {
        if (!Service.InRoom) { Left(); return; }
        // Showing the panel without an action drops the earlier one and hides the leave button, so
        // leaving can't be pressed twice.
        LoaderUI.Instance?.Show("Leaving Room...");
        // A link lost on the way out has left the room all the same.
        leaving = Service;
        leaving.Disconnected += Left;
        PhotonHelper.Instance?.LeaveRoom(null, Left, null);
    }

    /// <summary>
    /// Remembers the client subscribed to, so the handler is removed from that same object even if
    /// Service later returns another.
    /// </summary>
    RoomClient? leaving;

    protected override void OnDestroy()
    {
        if (leaving != null) leaving.Disconnected -= Left;
    }

    /// <summary>
    /// Reached by the leave callback, by a disconnect, or directly when not in a room. It
    /// unsubscribes first, so a later disconnect doesn't send the player home again.
    /// </summary>
    void Left()
    {
        if (leaving != null) leaving.Disconnected -= Left;
        leaving = null;
        SnL.GameManager.Ensure().RoomCode = "";
        LoaderUI.Instance?.Hide();
        OnClickBtnHome();
    }
}

public sealed class PlayOnlineUI : MenuScreen
{
    public const string MatchLevel = "Gameplay_SnD";

    public Node? startButton;
    public Text? searchingText;

    protected override void OnEnable() => Service.PlayerEntered += OnPlayerEntered;

    protected override void OnDisable() => Service.PlayerEntered -= OnPlayerEntered;

    /// <summary>
    /// Passing false only hides the node; it neither cancels a search nor leaves a room.
    /// </summary>
    public void OnSetActive(bool active)
    {
        if (active) SearchOnline();
        node.SetActive(active);
    }

    /// <summary>
    /// When joined is false the id isn't written yet; OnPlayerEntered writes it once someone
    /// arrives.
    /// </summary>
    public void SearchOnline() => PhotonHelper.Instance?.JoinRandomRoom(
        () => Debug.Log("[PlayOnlineUI] searching"),
        joined => { if (joined) WriteOpponent(); },
        text => Debug.Log("[PlayOnlineUI] search failed: " + text));

    /// <summary>
    /// The id is written before the level load is requested.
    /// </summary>
    void OnPlayerEntered(RoomPlayer _)
    {
        WriteOpponent();
        OnStartGame();
    }

    public static void OnStartGame() => Service.LoadLevel(MatchLevel);
}

/// <summary>The menu's one loading panel.</summary>
public sealed class LoaderUI : Component
{
    public static LoaderUI? Instance { get; private set; }
    public Text? messageText;
    public Node? leaveButton;
    Action? leave;

    /// <summary>
    /// Instance is set before the node hides itself, so callers can still reach the hidden panel to
    /// show it.
    /// </summary>
    protected override void Awake()
    {
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        node.SetActive(false);
    }

    /// <summary>
    /// The check keeps a destroyed duplicate from clearing the reference to the surviving panel.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void Show(string message) => Show(message, null);

    /// <summary>A wait the player may end: the panel offers the way back along with its message.</summary>
    public void Show(string message, Action? leave)
    {
        // Overwritten on each call, so a plain message never inherits the leave action of an
        // earlier wait.
        this.leave = leave;
        leaveButton?.SetActive(leave != null);
        node.SetActive(true);
        if (messageText != null) messageText.text = message;
    }

    public void Hide()
    {
        leave = null;
        node.SetActive(false);
    }

    public void OnClickBtnLeave()
    {
        // The action is taken and cleared before it runs, because it may call Show and set a new
        // one, which clearing afterwards would wipe.
        var way = leave;
        leave = null;
        leaveButton?.SetActive(false);
        way?.Invoke();
    }
}

/// <summary>Fills its bar over a set time each time it shows.</summary>
public sealed class SplashUI : Component
{
    public static event Action? EventOnLoadingCompleted;

    public Image? loaderImage;
    public float timeToLoadInSec = 3;
    Tween? fill;

    /// <summary>
    /// Restarts from empty each time. With 3 seconds and linear easing the bar is half full after
    /// 1.5, and the completion event fires at the end.
    /// </summary>
    protected override void OnEnable()
    {
        fill?.Kill();
        var v = 0f;
        // Empties the bar at once, so the previous run's fill isn't seen before the tween's first
        // update.
        mtest(0);
        fill = DOTween.To(() => v, x => { v = x; mtest(x); }, 1, timeToLoadInSec)
            .SetEase(Ease.Linear)
            .OnComplete(() => EventOnLoadingCompleted?.Invoke());
    }

    protected override void OnDisable() => fill?.Kill();

    public void mtest(float value)
    {
        if (loaderImage != null) loaderImage.fillAmount = value;
    }
}

public sealed class MainScreen : Component
{
    public Node? MainScreenUI, winLoseScreen;

    public void HideMainScreen() => MainScreenUI?.SetActive(false);

    public void ShowMainScreen() => MainScreenUI?.SetActive(true);

    public void RestartGame()
    {
        if (SceneManager.GetActiveScene() is not { } s) return;
        // A scene with a negative build index can't be loaded by number, so it is reloaded by
        // name.
        if (s.buildIndex >= 0) SceneManager.LoadScene(s.buildIndex);
        else SceneManager.LoadScene(s.name);
    }
}

public sealed class MenuManager : Component
{
    public static MenuManager? instance;

    /// <summary>
    /// The first copy stays as the instance, and a later one destroys its own node.
    /// </summary>
    protected override void Awake()
    {
        if (instance && instance != this) { Destroy(node); return; }
        instance = this;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
