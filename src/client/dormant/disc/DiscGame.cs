/*
 * Holds the rules and state of a two-player disc game, on a practice board or in a room. Manager
 * makes this device's striker in Start and the remote one in Copy, whose PlayerController then
 * hands it back through Register to fill the other seat. ChangeTurn shows one striker and hides
 * the other, then raises an event that the HUD listens to. Potted pieces go through Manager to
 * ScoreManager, which keeps points and counts and announces score changes and the end of the
 * match. The scene components are reached through static instances, and a duplicate destroys
 * itself in Awake.
 */
using System.Globalization;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Dormant.Disc;

/// <summary>Runs the turns of the disc game: two strikers, one shown at a time, and the room's master with the turn.</summary>
public sealed class Manager : Component
{
    public const string StrikerTemplate = "Striker Variant";

    public static Manager? instance;
    /// <summary>
    /// These events are static and outlive the scene, so a listener has to unsubscribe when it
    /// goes, as UIManager does in OnDestroy.
    /// </summary>
    public static event Action? ChangeTurnEvent;
    public static event Action<Node>? OnFoul;

    public Node? spawn01, spawn02;
    public Node? player1, player2, localPlayer;
    public int whosTurn = 1;
    public List<Node> pieces = [];
    /// <summary>Makes a striker's node under the board; the scene decides what one looks like.</summary>
    public Func<Node, Node>? makeStriker;

    static RoomClient? Service => Rooms.Current;
    /// <summary>
    /// True when there is a service and it is in a room, which is what lets the code behind this
    /// test use Service with no null check.
    /// </summary>
    static bool InRoom => Service is { InRoom: true };

    protected override void Awake()
    {
        if (instance && instance != this) { Destroy(this); return; }
        instance = this;
        // Registered in Awake so the template is known before Start instantiates it.
        if (InRoom) Service!.RegisterTemplate(StrikerTemplate, Copy);
    }

    protected override void OnDestroy()
    {
        // A duplicate that destroyed itself in Awake also ends up here; leaving early keeps it
        // from clearing the real instance and its template.
        if (instance != this) return;
        instance = null;
        Service?.UnregisterTemplate(StrikerTemplate);
    }

    protected override void OnEnable() => SnL.TurnTimer.EventOnTurnTimerEnd += OnTurnTimerEnd;

    protected override void OnDisable() => SnL.TurnTimer.EventOnTurnTimerEnd -= OnTurnTimerEnd;

    void OnTurnTimerEnd() { }

    protected override void Start()
    {
        // Off the room service the board is a practice board on which this device is the first player.
        var master = !InRoom || Service!.IsMasterClient;
        // Outside a room the view is null, and PlayerController then skips Register because its
        // pattern needs a view that is not ours.
        var view = InRoom ? Service!.Instantiate(StrikerTemplate) : null;
        var striker = Make(master ? spawn01 : spawn02, view);
        localPlayer = striker;
        if (master) player1 = striker;
        else
        {
            player2 = striker;
            // Player one opens the game, so the second player's own striker starts hidden until
            // ChangeTurn shows it.
            striker.SetActive(false);
        }
        // Sent after the striker is made, so the room does not read this player as loaded while
        // the seat is still empty.
        if (InRoom) Service!.SetPlayerProperties(new Dictionary<string, object> { ["is_loaded"] = true });
    }

    /// <summary>
    /// Builds the striker for a view that another device owns. Our own view returns false because
    /// Start makes that striker itself; building it here too would give two.
    /// </summary>
    bool Copy(NetworkView view)
    {
        if (view.IsMine) return false;
        // The master sits at spawn01, the same choice Start makes on the owner's device, so both
        // boards agree on the places.
        var ownerIsMaster = Service?.CurrentRoom?.MasterActor == view.OwnerActor;
        Make(ownerIsMaster ? spawn01 : spawn02, view);
        return true;
    }

    Node Make(Node? at, NetworkView? view)
    {
        // The striker shares the spawn point's parent, so the spawn's local position can be copied
        // unchanged; with no spawn point it goes under this node.
        var parent = at?.Parent ?? node;
        var n = makeStriker?.Invoke(parent) ?? new Node("Striker", parent);
        // Piece looks for "Striker" in the name of whatever hits it, so a node from makeStriker is
        // renamed too; under another name its knocks would be ignored.
        n.name = "Striker";
        if (at != null) n.LocalPosition = at.LocalPosition;
        n.AddComponent<PlayerController>(p => p.pv = view);
        return n;
    }

    /// <summary>A striker on a device that does not own it takes the other seat.</summary>
    internal void Register(Node striker)
    {
        // The master is player one here, so a remote striker must be player two and starts hidden.
        // On the other device the remote one is player one and stays in view.
        if (!InRoom || Service!.IsMasterClient)
        {
            player2 = striker;
            striker.SetActive(false);
        }
        else player1 = striker;
    }

    public void ChangeTurn()
    {
        // Swaps the strikers and the turn number together, so the visible striker matches
        // whosTurn. A value other than 1 counts as player two and leads back to 1.
        if (whosTurn == 1)
        {
            player1?.SetActive(false);
            player2?.SetActive(true);
            whosTurn = 2;
        }
        else
        {
            player2?.SetActive(false);
            player1?.SetActive(true);
            whosTurn = 1;
        }
        // Raised after whosTurn has changed, because UIManager.UpdateTurn reads the new value from
        // the instance.
        ChangeTurnEvent?.Invoke();
        // The master hands the role to the other player along with the turn: to players[1] if it
        // is itself players[0], otherwise to players[0]. With one player left the role stays put.
        if (InRoom && Service!.IsMasterClient && Service.CurrentRoom!.Players is { Count: > 1 } players)
            Service.SetMasterClient(players[0].IsLocal ? players[1] : players[0]);
    }

    /// <summary>Takes every piece on the board into <see cref="pieces"/>, once each, when the room says every player is in.</summary>
    public void TakeScenePieces()
    {
        foreach (var p in Runtime.FindAll<Piece>())
            if (!pieces.Contains(p.node)) pieces.Add(p.node);
    }

    /// <summary>
    /// Passes the piece's colour and the player on; without a ScoreManager the pot is not counted.
    /// </summary>
    public void OnPiecePot(string piece, int playerID) => ScoreManager.instance?.UpdateScore(piece, playerID);

    public void Foul(Node player) => OnFoul?.Invoke(player);

    public int getActivePlayerEnum() => whosTurn == 1 ? 1 : 2;

    public string getActiveTurn => whosTurn.ToString(CultureInfo.InvariantCulture);

    public int getActivePlayerID => whosTurn;

    public Node? getActivePlayer => whosTurn == 1 ? player1 : player2;

    public int GettotalPieces => 6;

    public string getActivePlayerPieceColor => "";

    public bool IsMyTurn() => false;
}

/// <summary>One striker; its networked view streams nothing of its own.</summary>
public sealed class PlayerController : Component
{
    public NetworkView? pv;

    protected override void Start()
    {
        // Runs on a remote striker alone: our own view and a missing one both fail the pattern.
        if (pv is { IsMine: false }) Manager.instance?.Register(node);
    }
}

/// <summary>A board piece: a knock makes it slow to a stop, and four seconds later it settles.</summary>
public sealed class Piece : Component, ICollisionReceiver
{
    public const float SettleSeconds = 4;
    public const float DragGrowth = 1.5f;

    public DiscBody? _rigidbody;
    public bool gotHit;
    public string color = "White";

    /// <summary>
    /// Keeps a body that was already assigned and looks on the node otherwise.
    /// </summary>
    protected override void Awake() => _rigidbody ??= GetComponent<DiscBody>();

    public void OnCollisionEnter2D(DiscBody other)
    {
        // Knocks during the four seconds are ignored, so they neither restart the timer nor queue
        // a second Settle.
        if (gotHit) return;
        if (!other.node.name.Contains("Piece", StringComparison.Ordinal) && !other.node.name.Contains("Striker", StringComparison.Ordinal)) return;
        gotHit = true;
        Invoke(nameof(Settle), SettleSeconds);
    }

    protected override void Update()
    {
        // Adds drag in proportion to time, so the rate does not depend on the frame rate: from 0
        // it reaches about 6 after 4 seconds at 1.5 a second.
        if (gotHit && _rigidbody != null) _rigidbody.drag += DragGrowth * Time.deltaTime;
    }

    /// <summary>
    /// Stops the piece and sets it upright. Drag goes back to 0, or the next knock would start from
    /// the drag built up by this one, and clearing gotHit lets that knock count.
    /// </summary>
    void Settle()
    {
        if (_rigidbody != null)
        {
            _rigidbody.drag = 0;
            _rigidbody.velocity = Vector2.Zero;
            _rigidbody.angularVelocity = 0;
            _rigidbody.rotation = 0;
        }
        gotHit = false;
    }
}

public sealed class ScoreManager : Component
{
    public const int PiecesPerColour = 6;

    public static ScoreManager? instance;
    public static event Action? ScoreUpdated;
    public static event Action<int>? MatchOver;

    public int PlayerOneScore { get; private set; }
    public int PlayerTwoScore { get; private set; }
    public int whitePotted { get; private set; }
    public int blackPotted { get; private set; }
    public int scorePerPot = 5;

    protected override void Awake()
    {
        if (instance && instance != this) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnEnable() => Manager.OnFoul += OnFoul;

    protected override void OnDisable() => Manager.OnFoul -= OnFoul;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    void OnFoul(Node player) { }

    // The colour decides who scores, whoever potted it; a piece of neither colour scores nothing.
    public void UpdateScore(string piece, int playerID)
    {
        // The player number is a gate here, not the scorer: outside 1 and 2 nothing is added,
        // though the event is still raised.
        if (playerID is 1 or 2)
        {
            if (piece == "White") AddScore(1);
            else if (piece == "Black") AddScore(2);
        }
        ScoreUpdated?.Invoke();
    }

    /// <summary>
    /// Adds one pot to player one's white side, or to the black side for other numbers. It does not
    /// raise ScoreUpdated, so a direct caller must refresh the display. MatchOver listeners already
    /// see the final points: six whites at 5 each give 30.
    /// </summary>
    public void AddScore(int playerID)
    {
        if (playerID == 1)
        {
            PlayerOneScore += scorePerPot;
            whitePotted++;
        }
        else
        {
            PlayerTwoScore += scorePerPot;
            blackPotted++;
        }
        // Only the pot that completes a colour ends the match, so later pots do not show the result again.
        if (playerID == 1 && whitePotted == PiecesPerColour) MatchOver?.Invoke(1);
        else if (playerID != 1 && blackPotted == PiecesPerColour) MatchOver?.Invoke(2);
    }

    /// <summary>
    /// Undoes one pot, points and count together. A colour other than "White" is taken as black.
    /// After the count drops below six, potting that piece again can end the match anew.
    /// </summary>
    public void PieceBackonBoard(Piece piece)
    {
        if (piece.color == "White")
        {
            whitePotted--;
            PlayerOneScore -= scorePerPot;
        }
        else
        {
            blackPotted--;
            PlayerTwoScore -= scorePerPot;
        }
        ScoreUpdated?.Invoke();
    }

    public void FoulNoPot(int playerID) => DeductScore(playerID);

    /// <summary>
    /// Takes points and leaves the potted counts alone. There is no floor, so a deduction at 0
    /// gives -5.
    /// </summary>
    public void DeductScore(int playerID)
    {
        if (playerID == 1) PlayerOneScore -= scorePerPot;
        else PlayerTwoScore -= scorePerPot;
        ScoreUpdated?.Invoke();
    }

    public void reduceScore(int playerID)
    {
        if (playerID == 1) PlayerOneScore -= 10;
        else PlayerTwoScore -= scorePerPot;
        ScoreUpdated?.Invoke();
    }

    public int GetTotalPotted => whitePotted + blackPotted;
}

/// <summary>The striker's place along its baseline, as the slider sets it.</summary>
public sealed class PositionSlider : Component
{
    public static PositionSlider? instance;
    public float sliderValue;

    protected override void Awake()
    {
        if (instance && instance != this) { Destroy(this); return; }
        instance = this;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void OnValueChange(float value) => sliderValue = value;

    public float getValue => sliderValue;
}

public sealed class Settings : Component
{
    public static Settings? instance;
    public bool isPracticeMode, rePositionHUD;

    protected override void Awake()
    {
        if (instance && instance != this) { Destroy(this); return; }
        instance = this;
        // Copied once on waking; later changes to the context do not reach this flag, and
        // Set_isPracticeMode changes it here.
        if (SnL.GameManager.Instance is { } context) isPracticeMode = context.IsPracticeMode;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void Set_isPracticeMode(bool state) => isPracticeMode = state;

    public void Set_rePositionHUD(bool state) => rePositionHUD = state;
}

/// <summary>Numbers the turns of a room; each device hears every turn's reports.</summary>
public sealed class TurnManager
{
    public const string TurnKey = "Turn";

    public int Turn { get; private set; }
    public event Action<int>? TurnBegins, TurnCompleted, TurnTimeEnds;
    public event Action<RoomPlayer, int>? PlayerMoved, PlayerFinished;

    public void BeginTurn()
    {
        // Counts up before the room property and the event go out, so both carry the new number;
        // the first turn is 1. Outside a room the event is raised without a property.
        Turn++;
        if (Rooms.Current is { InRoom: true } s) s.SetRoomProperties(new Dictionary<string, object> { [TurnKey] = Turn });
        TurnBegins?.Invoke(Turn);
    }

    public void EndTurn() => TurnCompleted?.Invoke(Turn);

    public void TimeUp() => TurnTimeEnds?.Invoke(Turn);

    public void Moved(RoomPlayer p) => PlayerMoved?.Invoke(p, Turn);

    public void Finished(RoomPlayer p) => PlayerFinished?.Invoke(p, Turn);
}

public sealed class MyGameManager : Component
{
    /// <summary>
    /// This counter is separate from Manager.whosTurn: MyTurn advances this one, and ChangeTurn
    /// moves the other.
    /// </summary>
    public readonly TurnManager punTurnManager = new();

    protected override void Awake()
    {
        punTurnManager.TurnBegins += _ => { };
        punTurnManager.TurnCompleted += _ => { };
        punTurnManager.PlayerMoved += (_, _) => { };
        punTurnManager.PlayerFinished += (_, _) => { };
        punTurnManager.TurnTimeEnds += _ => { };
    }

    public void MyTurn() => punTurnManager.BeginTurn();
}
