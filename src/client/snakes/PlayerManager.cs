/*
 * Holds the match as this device sees it. Awake decides which player it is, Start creates its two
 * tokens, and the room client calls Copy to build the opponent's. Tokens ask it who stands on a
 * cell, which for the opponent rests on streamed values, and use it to keep the turn. Actions for
 * both devices go out through PunRoomManager or room properties, while methods such as
 * OnTurnCompleted, UpdateMyLives and StartSndAnimation apply a change locally and tell listeners
 * through static events.
 */
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Engine;
using Korvine.Net.Rooms;
using SnakLadder;
using SnD;

namespace Korvine.Client.Snakes;

/// <summary>
/// Sent as an integer in room properties such as change_turn, game_lost and quit_game, so the
/// values must be the same on both devices.
/// </summary>
public enum PlayerType { Player1 = 0, Player2 = 1 }

/// <summary>
/// The two players of the match: who this device is, its two tokens and the other's, whose turn it is, lives,
/// and the end of the shared turn clock.
/// </summary>
public sealed class PlayerManager : Component
{
    public const string MasterTemplate = "Player SnD", OtherTemplate = "Player SnD Red";

    public static PlayerManager? Instance { get; private set; }
    public static event Action<int>? EventOnLiveDecreased;
    public static event Action<int>? EventOnOpponentLiveDecreased;
    public static event Action<PlayerType>? EventOnTurnCompleted;
    public static event Action? EventOnNoTurnChanged;
    public static event Action<bool>? EventOnGameEnded;
    public static event Action<string>? EventOnRematch;

    /// <summary>The start places of Token1 to Token4.</summary>
    public Vector2 player1Start, player2Start, player3Start, player4Start;
    /// <summary>
    /// winToken counts this device's tokens that have reached the last cell; the second one ends
    /// the match.
    /// </summary>
    public int totalLive = 3, opponentLive = 3, winToken;
    public Board board = null!;
    public SnL.TurnTimer mTimer = null!;
    public Node tokenLayer = null!;
    public readonly List<PlayerController> players = [];
    public readonly List<PlayerController> opponents = [];
    public PlayerType me;
    public PlayerType currentPlayerTurn = PlayerType.Player1;
    /// <summary>
    /// The code of a rematch the other player has asked for, kept until this player asks too.
    /// </summary>
    public string rematchRoomCode = "";
    /// <summary>Makes a token's body; the scene sets it.</summary>
    public Func<Node, TokenType, PlayerController> makeToken = null!;
    public Action? homeParticle;

    static RoomClient Service => Rooms.Client;

    public Vector2 Player1StartPosition { get => player1Start; set { } }
    public Vector2 Player2StartPosition { get => player2Start; set { } }
    public Vector2 Player3StartPosition { get => player3Start; set { } }
    public Vector2 Player4StartPosition { get => player4Start; set { } }
    public Vector2 StartPosition(TokenType t) => t switch
    {
        TokenType.Token1 => Player1StartPosition,
        TokenType.Token2 => Player2StartPosition,
        TokenType.Token3 => Player3StartPosition,
        _ => Player4StartPosition,
    };

    protected override void Awake()
    {
        // A second manager removes itself before it touches Instance or the templates. OnDestroy
        // makes the matching test, so the duplicate's end does not unregister what the first one
        // uses.
        if (Instance && Instance != this) { Destroy(node); return; }
        Instance = this;
        currentPlayerTurn = PlayerType.Player1;
        // The room's master is Player1 and therefore has the first turn.
        me = Service.IsMasterClient ? PlayerType.Player1 : PlayerType.Player2;
        Service.RegisterTemplate(MasterTemplate, Copy);
        Service.RegisterTemplate(OtherTemplate, Copy);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        Service.UnregisterTemplate(MasterTemplate);
        Service.UnregisterTemplate(OtherTemplate);
    }

    protected override void Start()
    {
        // First checked after 5 s, then every 2 s. It is started by name, and
        // _cancelInvokeRepeating stops it by the same name.
        InvokeRepeating(nameof(checkPlayer), 5, 2);
        var master = me == PlayerType.Player1;
        TokenType[] mine = master ? [TokenType.Token1, TokenType.Token2] : [TokenType.Token3, TokenType.Token4];
        foreach (var t in mine)
        {
            // Creates the network object before the body. If no view comes back, the token still
            // joins the list and counts as this device's own.
            var view = Service.Instantiate(master ? MasterTemplate : OtherTemplate, (int)t);
            var token = makeToken(tokenLayer, t);
            token.board = board;
            if (view != null) token.Attach(view);
            token.node.LocalPosition = StartPosition(t);
            players.Add(token);
        }
        setLives();
    }

    /// <summary>
    /// Builds the body for a token of the other player. It returns false for this device's own
    /// views, whose bodies Start makes, and for a type outside 0 to 3.
    /// </summary>
    bool Copy(NetworkView view)
    {
        if (view.IsMine || view.InstantiationData is not [int t, ..] || t is < 0 or > 3) return false;
        var token = makeToken(tokenLayer, (TokenType)t);
        token.board = board;
        token.Attach(view);
        // The opponent's token must not catch taps here.
        token.Lock();
        token.node.LocalPosition = StartPosition((TokenType)t);
        opponents.Add(token);
        return true;
    }

    protected override void OnEnable()
    {
        // Both events are static and outlive the scene, so OnDisable has to remove the handlers,
        // or a destroyed manager would still be called.
        PlayerController.EventGameCompleted += Player_EventGameCompleted;
        SnL.TurnTimer.EventOnTurnTimerEnd += EventOnTurnTimerEnd;
    }

    protected override void OnDisable()
    {
        PlayerController.EventGameCompleted -= Player_EventGameCompleted;
        SnL.TurnTimer.EventOnTurnTimerEnd -= EventOnTurnTimerEnd;
    }

    // ----- queries
    public bool IsMe(PlayerType playerType) => playerType == me;
    public bool IsMyTurn() => me == currentPlayerTurn;
    public PlayerType GetOpponent() => me == PlayerType.Player1 ? PlayerType.Player2 : PlayerType.Player1;
    public bool BothLocked() => players.All(p => !p.isUnlocked);
    public bool CanAnyTokenMove(int number) => players.Exists(p => p.CanMove(number));
    public void UpdateTurnStatus(int number) { foreach (var p in players) p.UpdateStatus(number); }
    public bool CanOnlyOneTokenMove(int number) => players.Count(p => p.CanMove(number)) == 1;
    /// <summary>
    /// Null when no token or both can move. With one token unlocked on cell 10 and the other at
    /// base, a 3 gives the first; a 6 gives null, because either could take it.
    /// </summary>
    public PlayerController? OnlyPlayerWhocanMove(int number) => CanOnlyOneTokenMove(number) ? players.Find(p => p.CanMove(number)) : null;
    public int GetOpponentCount() => opponents.Count;
    public int GetSelfCount() => players.Count;
    public List<PlayerController> GetOpponents() => opponents;
    public List<PlayerController> GetSelfs() => players;
    public PlayerType GetMe() => me;
    public void UpdateMyIndex(int index) => GameState.Instance.MyIndex = index;
    public int GetMyIndex() => GameState.Instance.MyIndex;

    /// <summary>
    /// A capture needs exactly one opponent token on the cell; two together are protected. pv can
    /// be null even when the result is true, if that token has no view, so callers test both.
    /// </summary>
    public bool IsCuttingToken(int mIndex, out NetworkView? pv)
    {
        var on = opponents.Where(o => o.cIndex == mIndex).ToList();
        pv = on.Count == 1 ? on[0].view : null;
        return on.Count == 1;
    }

    /// <summary>
    /// Gives the slots of both opponent tokens when they share the cell, and -1 for each otherwise.
    /// </summary>
    public bool IsOpponentAvailableWith2Tokens(int index, out int i, out int j)
    {
        var on = opponents.Where(o => o.cIndex == index).ToList();
        if (on.Count == 2) { i = on[0].posIndex; j = on[1].posIndex; return true; }
        i = j = -1;
        return false;
    }

    /// <summary>
    /// True for one token or more. With two on the cell, i is the slot of the later one in the
    /// list, so callers that need both slots ask IsOpponentAvailableWith2Tokens first.
    /// </summary>
    public bool IsOpponentAvailableWith1Token(int index, out int i)
    {
        i = -1;
        foreach (var o in opponents)
            if (o.cIndex == index) i = o.posIndex;
        return opponents.Exists(o => o.cIndex == index);
    }

    // ----- turns
    public void NoChangeTurn()
    {
        // The same player goes on: listeners are told and the turn clock starts again, while
        // currentPlayerTurn stays.
        EventOnNoTurnChanged?.Invoke();
        mTimer.StartTimer();
    }

    public void OnTurnCompleted(PlayerType lastPlayerId)
    {
        // Worked out from the player who has finished rather than by flipping the present value,
        // so the same message applied twice gives the same turn. It is set before the event, so
        // listeners that call IsMyTurn see the new turn.
        currentPlayerTurn = lastPlayerId == PlayerType.Player1 ? PlayerType.Player2 : PlayerType.Player1;
        // The old stamp timed the turn that has just ended: it must not expire into the new one.
        mTimer.Hold();
        mTimer.StartTimer();
        EventOnTurnCompleted?.Invoke(lastPlayerId);
    }

    public void IncreaseTimer() => mTimer.IncreaseTimer();
    public void StopTimer() => mTimer.StopTimer();

    public void ResetPlayerState() { foreach (var p in players) p.ResetPlayer(); }

    /// <summary>
    /// Settles a turn that ran out, from whichever side this device is on. The holder gives up a
    /// life and passes the turn; the watching device counts the same miss for its opponent and
    /// writes the turn change itself, so the match goes on if the holder is silent. Starting from 3
    /// lives, three misses bring a player to 0 and the fourth reports the match as lost.
    /// </summary>
    public void EventOnTurnTimerEnd()
    {
        if (!Service.InRoom) { SceneManager.LoadScene(0); return; }
        // With no match bus, or once the match is complete, a late clock costs nobody a life.
        if (PunRoomManager.Instance is not { isGameComplete: false } bus) return;
        if (totalLive > 0)
        {
            if (me == currentPlayerTurn)
            {
                // The missed turn closes at once: a token offered in it can no longer be taken.
                ResetPlayerState();
                GameplayUI.Instance?.EndOwnTurn();
                totalLive--;
                Service.SetPlayerProperties(new Dictionary<string, object> { ["live_update"] = totalLive });
                bus.ChangeTurn();
                setLives();
            }
            else if (opponentLive > 0)
            {
                opponentLive--;
                // Also closes this device's token offers and, as it is not this player's turn,
                // holds the clock.
                UpdateOpponentLives(opponentLive);
                foreach (var o in opponents)
                {
                    // Done locally without a remote call, so the opponent's tokens come to rest
                    // even if their owner sends nothing.
                    o.stop();
                    o.SetScale(PlayerController.Alone);
                    o.currentscale = PlayerController.Alone;
                }
                // The value names the player whose turn has run out, not the one who plays next.
                Service.SetRoomProperties(new Dictionary<string, object> { ["change_turn"] = (int)GetOpponent() });
                setLives();
            }
            else
            {
                Debug.Log("game_lost " + GetOpponent());
                Service.SetRoomProperties(new Dictionary<string, object> { ["game_lost"] = (int)GetOpponent() });
                setLives();
            }
        }
        else if (me == currentPlayerTurn)
        {
            // With no lives left, the holder reports its own loss.
            Service.SetRoomProperties(new Dictionary<string, object> { ["game_lost"] = (int)me });
        }
    }

    // ----- cells and rides
    public void NotifyToUpdatePosition(int cellNum) { if (cellNum >= 0) PunRoomManager.Instance?.UpdateCell(cellNum, me); }
    /// <summary>
    /// Works on this device's board, so each device rescales the tokens in its own copy of the
    /// cell.
    /// </summary>
    public void UpdateCell(int cellNum) => board.GetBoardCell(cellNum).UpdateAllTokenScale();
    /// <summary>
    /// Rides are announced by cell index, because each device has its own board objects;
    /// StartSndAnimation and StopSnLAnimation look the cell up again.
    /// </summary>
    public void OnLadderStart(BoardCell ladder) => PunRoomManager.Instance?.StartSndAnimation(ladder.index);
    public void OnSnakeStart(BoardCell snake) => PunRoomManager.Instance?.StartSndAnimation(snake.index);
    public void OnLadderEnd(BoardCell ladder) => PunRoomManager.Instance?.StopSnLAnimation(ladder.index);
    public void OnSnakeEnd(BoardCell snake) => PunRoomManager.Instance?.StopSnLAnimation(snake.index);

    /// <summary>
    /// Starts the cell's ladder animation or gives its snake the angry sprite, which
    /// StopSnLAnimation undoes. A cell without such an object is left alone.
    /// </summary>
    public void StartSndAnimation(int sndIndex)
    {
        var cell = board.GetBoardCell(sndIndex);
        if (cell.snlObject == null) return;
        if (cell.hasLadder) cell.snlObject.ActivateLadderAnimation(cell.snlObject);
        else if (cell.hasSnake) cell.snlObject.spriteRenderer = cell.snlObject.AngrySprite;
    }

    public void StopSnLAnimation(int sndIndex)
    {
        var cell = board.GetBoardCell(sndIndex);
        if (cell.snlObject == null) return;
        if (cell.hasLadder) cell.snlObject.DeactivateLadderAnimation(cell.snlObject);
        else if (cell.hasSnake) cell.snlObject.spriteRenderer = cell.snlObject.normalSprite;
    }

    public void PlayHome() => homeParticle?.Invoke();

    // ----- lives
    public void setLives()
    {
        if (!Service.InRoom) return;
        Service.SetRoomProperties(new Dictionary<string, object>
        {
            ["live_" + GameDefaults.MYUSERID] = totalLive,
            ["live_" + (SnL.GameManager.Instance?.OpponentID ?? "")] = opponentLive,
        });
    }

    /// <summary>
    /// Token offers are closed before the count changes, so a move offered under the old count can
    /// no longer be tapped.
    /// </summary>
    public void UpdateMyLives(int mLives)
    {
        ResetPlayerState();
        totalLive = mLives;
        EventOnLiveDecreased?.Invoke(mLives);
    }

    public void UpdateOpponentLives(int mLives)
    {
        // The holder has counted its own miss: this device must not count it again for the same turn.
        if (!IsMyTurn()) mTimer.Hold();
        ResetPlayerState();
        opponentLive = mLives;
        EventOnOpponentLiveDecreased?.Invoke(mLives);
    }

    /// <summary>
    /// These two only tell the listeners; the counts, the tokens and the clock stay as they are.
    /// </summary>
    public void _UpdateMyLives(int mLives) => EventOnLiveDecreased?.Invoke(mLives);
    public void _UpdateOpponentLives(int mLives) => EventOnOpponentLiveDecreased?.Invoke(mLives);

    // ----- the end
    public void GameEnded(PlayerType playerType)
    {
        mTimer.StopTimer();
        // True when the named player is this device's own.
        EventOnGameEnded?.Invoke(playerType == me);
    }

    public void Player_EventGameCompleted(bool isMine) => mTimer.StopTimer();

    public void Rematch(PlayerType playerType, string code)
    {
        // A player's own request uses the other's code if one has already come in, so both end up
        // in one room. If A asks with 12345, B stores it; when B then asks with 67890, B's event
        // still carries 12345. The other player's request by itself only stores the code.
        if (playerType == me) EventOnRematch?.Invoke(rematchRoomCode.Length > 0 ? rematchRoomCode : code);
        else rematchRoomCode = code;
    }

    /// <summary>Passes the turn a little after a missed chance.</summary>
    public void GameLostWithMissChance() => StartCoroutine(PassLater());

    System.Collections.IEnumerator PassLater()
    {
        yield return new WaitForSeconds(3);
        PunRoomManager.Instance?.ChangeTurn();
    }

    /// <summary>
    /// Sends a device that has lost its room back to the first scene.
    /// </summary>
    public void checkPlayer()
    {
        Debug.Log("checkPlayer");
        if (Service.InRoom) return;
        Debug.Log("[Match] out of the room");
        SceneManager.LoadScene(0);
    }

    /// <summary>
    /// Needed before leaving a room on purpose, or the next check would load the first scene over
    /// whatever follows.
    /// </summary>
    public void _cancelInvokeRepeating()
    {
        Debug.Log("cancelInvoke");
        CancelInvoke(nameof(checkPlayer));
    }
}
