/*
 * Runs a local match as a chain of coroutines. SetUp paints and seats the players, then
 * GetActiveTurn opens each turn: it checks for the end, lets NexTurn pick the seat, restarts Timer
 * and enables that seat's die. A press goes through DiceThrow to DiceAction, which rolls and then
 * either reopens the turn after a six or goes on to MoveChoice. Timer and Action_Skip can also end
 * a turn, at the cost of a life or the seat. DiceValue, DiceArray, DICECOUNTER and SpecialMove
 * carry over between rolls, so they must be settled before GetActiveTurn is called.
 */
using System.Collections;
using System.Numerics;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>
/// The local match: seats, colours, turns, dice, the turn clock with its lives, finished seats and the end.
/// Everything runs on the device; leaving the scene discards it.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get; private set; }
    public const int MAXLIFE = 3;
    public static int MYCOLORID;

    public List<GameElements> Game = [];
    public List<PlayerUI> UIPlayer = [];
    public List<PlayerColor> playerscolors = [];
    public List<PlayerImage> playerImages = [];
    public List<Button> Dice = [];
    public List<Players> GamePlayer = [];
    public Node GameBoard = null!;
    public Node TopUI = null!;
    public TurnTimer turnTimer = null!;
    public List<Face> WinnerSprite = [];
    public Node ExitUI = null!;

    public int CurrentTurn;
    public int LOCALPLAYERID;
    /// <summary>
    /// Pending values in order of rolling. A six keeps the list for the next roll, so it can hold
    /// 6, 6, 4.
    /// </summary>
    public List<int> DiceArray = [];
    /// <summary>
    /// The last value rolled. NexTurn takes a 6 here as the right to roll again, so code that takes
    /// the turn away sets it to 0 first.
    /// </summary>
    public int DiceValue;
    /// <summary>
    /// Rolls since NexTurn last reset it. It picks the history image for a roll and tells the third
    /// six from the first two.
    /// </summary>
    public int DICECOUNTER;
    /// <summary>
    /// Extra turns owed to the seat in turn; NexTurn spends one per call.
    /// </summary>
    public int SpecialMove;
    public bool MoveInProgress;
    /// <summary>
    /// Seats in finishing order, so a seat's index here is its rank less one.
    /// </summary>
    public List<int> Winner = [];
    public float yieldDelay = 0.05f;
    public bool TestingDice;
    public int ExpactedDice = 1;

    /// <summary>Seats in play: four, or two (seats 0 and 2).</summary>
    public int SeatCount { get; private set; } = 2;
    public bool IsComputerMatch => TitleScreen.GameMode == GAMEMODE.AIMODE;
    public bool MatchOver { get; private set; }
    public bool TurnsStarted { get; private set; }

    /// <summary>A token is moving (walking or leaving base); the turn may not end under it.</summary>
    public bool TokenBusy { get; private set; }

    /// <summary>The turn's time is up and it ends as soon as no token is moving; nothing of it may act meanwhile.</summary>
    bool expiring;

    /// <summary>
    /// Kept apart from turnRoutines so that Timer can stop the rest of the turn without stopping
    /// itself.
    /// </summary>
    Routine? timerRoutine;
    readonly List<Routine> turnRoutines = [];

    /// <summary>Raised as each turn starts, for checks that the board's books add up.</summary>
    internal event Action<int>? TurnBegan;

    public bool IsHumanSeat(int seat) => !IsComputerMatch || seat == LOCALPLAYERID;

    protected override void Awake()
    {
        // Screen limits are measured from the centre: a canvas 1980 wide gives -990 to 990, and no
        // canvas gives -900 to 900.
        var canvas = node.Root.GetComponent<Canvas>();
        var half = canvas != null ? canvas.Size.X / 2 : 900;
        minScreenX = -half;
        maxScreenX = MathF.Abs(minScreenX);
    }

    protected override void OnEnable() => Instance = this;
    /// <summary>
    /// Cleared only while it still points here, so a manager enabled later is not erased by this
    /// one going away.
    /// </summary>
    protected override void OnDisable() { if (Instance == this) Instance = null; }

    protected override void Start() => StartCoroutine(SetUp());

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Action_Open_Exit();
    }

    IEnumerator SetUp()
    {
        StartCoroutine(LoadPicture());
        SeatCount = TitleScreen.NoOfPlayer == 4 ? 4 : 2;
        if (SeatCount == 2)
            foreach (var s in new[] { 1, 3 })
                foreach (var t in Game[s].Player) t.node.SetActive(false);
        PaintColours();
        SeatPlayers();

        yield return new WaitForSeconds(0.2f);
        for (var s = 0; s < Game.Count; s++)
        {
            foreach (var t in Game[s].Player) t.DeActiveMe();
            // Must equal MAXLIFE, which is what the panel is told to show below.
            Game[s].Life = 3;
            var inPlay = SeatCount == 4 || s % 2 == 0;
            Game[s].ISAvailable = inPlay;
            UIPlayer[s].Parent.SetActive(inPlay);
            if (inPlay) UIPlayer[s].SetLife(MAXLIFE);
        }

        yield return new WaitForSeconds(2f);
        LudoHost.HideHud();
        // NexTurn moves on from this seat before the first roll: with two seats (2 + 2) % 4 gives
        // seat 0, with four the first turn goes to seat 3.
        CurrentTurn = 2;

        yield return new WaitForSeconds(1f);
        GetActiveTurn();
    }

    /// <summary>The player's own picture on seat 0's panel; on any failure the placeholder stays.</summary>
    IEnumerator LoadPicture()
    {
        if (!Uri.TryCreate(LudoHost.PictureAddress(), UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http")) yield break;
        Task<byte[]> fetch;
        // This catches only a failure to start the request. A request that fails later is seen by
        // the completion check after the wait, which also ensures that reading Result neither
        // blocks nor throws.
        try { fetch = LudoHost.Fetch(uri); }
        catch (Exception e) { LudoHost.Log("picture: " + e.Message); yield break; }
        yield return new WaitForTask(fetch);
        if (!fetch.IsCompletedSuccessfully) yield break;
        Sprite picture;
        try { picture = Sprite.FromEncoded(fetch.Result, "picture"); }
        catch (ArgumentException) { yield break; }
        UIPlayer[0].ProfilePic.sprite = LudoArt.Round(picture);
    }

    void PaintColours()
    {
        // Brings any integer into 0 to 3, negatives included: -1 becomes 3 and 5 becomes 1.
        MYCOLORID = ((TitleScreen.LocalColor % 4) + 4) % 4;
        // Rotates the skins so that seat n wears skin (n + MYCOLORID) % 4; with colour 2 the order
        // becomes 2, 3, 0, 1. The list itself is changed, so a second run would rotate it further.
        for (var i = 0; i < MYCOLORID; i++)
        {
            var first = playerscolors[0];
            playerscolors.RemoveAt(0);
            playerscolors.Add(first);
        }
        for (var n = 0; n < Game.Count; n++)
        {
            var skin = playerscolors[n];
            foreach (var img in playerImages[n].image) img.sprite = skin.PlayerCoucki;
            var ui = UIPlayer[n];
            ui.profilebg.sprite = skin.PlayerBG;
            ui.Scorebg.sprite = skin.PlayerTimerBg;
            ui.profilering.sprite = skin.PlayerRing;
            ui.profileboard.sprite = skin.PlayerBoard;
            ui.DiceAni = skin.DiceAni;
            ui.DiceVal = skin.DiceVal;
            ui.DiceImage.sprite = skin.DiceDefault;
            ui.DefaultDiceSprite = skin.DiceDefault;
            ui.txtPlayerName.color = skin.Playernamecolor;
            if (Dice[n].GetComponent<FaceImage>() is { } die) die.sprite = skin.DiceDefault;
        }
        TurnBoard(90f * MYCOLORID);
    }

    /// <summary>Turns the board so the chosen colour's corner comes to the player; tokens stay upright.</summary>
    void TurnBoard(float degrees)
    {
        GameBoard.LocalRotation = degrees;
        foreach (var seat in Game)
            foreach (var t in seat.Player) t.node.LocalRotation = -degrees;
    }

    void SeatPlayers()
    {
        LudoHost.Log("Seat call");
        LOCALPLAYERID = 0;
        for (var n = 0; n < Game.Count; n++)
        {
            foreach (var t in Game[n].Player) t.PlayerID = n;
            UIPlayer[n].Timertext.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A fresh variable for each pass, because the listener captures it; capturing n would
            // give each die the loop's final value. DiceThrow takes this one-based number.
            var seat = n + 1;
            Dice[n].onClick.RemoveAllListeners();
            Dice[n].onClick.AddListener(() => DiceThrow(seat));
        }
    }

    // ----- turns

    public void GetActiveTurn()
    {
        HintManager.Instance?.ClearHint();
        // The end is checked before a seat is chosen, since WinCheck may clear DiceValue and
        // SpecialMove, which NexTurn reads next.
        if (WinCheck())
        {
            StopTimer();
            return;
        }
        var id = NexTurn();
        TurnsStarted = true;
        expiring = false;
        // Only finished routines are dropped. The one that called this method may still be running
        // and stays listed until a later turn.
        turnRoutines.RemoveAll(r => r.IsDone);
        StopTimer();
        LudoSound.TimerSoundoff();
        timerRoutine = StartCoroutine(Timer(id));
        for (var n = 0; n < Dice.Count; n++)
        {
            var mine = n == id;
            Dice[n].node.SetActive(mine);
            Dice[n].interactable = mine;
            if (!mine) continue;
            UIPlayer[n].Timertext.text = "30";
            // A fresh roll starts from the blank face, so last turn's value never reads as this one's.
            if (Dice[n].GetComponent<FaceImage>() is { } face) face.sprite = UIPlayer[n].DefaultDiceSprite;
        }
        TurnBegan?.Invoke(id);
        if (id == LOCALPLAYERID)
        {
            LudoHost.Log("Your Turn");
            LudoSound.PlayYourTurn();
            if (LudoHost.Vibration()) LudoHost.Vibrate();
        }
        else
        {
            LudoHost.Log("AI Turn");
            if (IsComputerMatch)
            {
                LudoSound.PlayOtherTurn();
                // With the die off, DiceThrow refuses a press during the computer's turn. Its play
                // runs through RunTurn so that the clock can stop it.
                Dice[id].interactable = false;
                RunTurn(AIDICEMove(id));
            }
        }
    }

    /// <summary>
    /// Picks the seat for the next roll. A last value of 6 with no extra turn owed keeps the seat
    /// and its pending values; an owed extra turn keeps the seat but starts with empty dice;
    /// otherwise the dice are cleared and the turn passes on.
    /// </summary>
    public int NexTurn()
    {
        if (DiceValue == 6 && SpecialMove <= 0) return CurrentTurn;
        if (SpecialMove <= 0)
        {
            DICECOUNTER = 0;
            DiceArray.Clear();
            foreach (var ui in UIPlayer)
                foreach (var h in ui.imgDiceHistory) h.node.SetActive(false);
            // Four seats need a search past those finished or knocked out: from seat 3 with seat 0
            // finished, the turn goes to seat 1. Two seats simply alternate between 0 and 2,
            // because the match ends as soon as either is out or home.
            if (SeatCount == 4)
            {
                var next = CurrentTurn;
                for (var step = 0; step < 4; step++)
                {
                    next = (next + 1) % 4;
                    if (Game[next].ISAvailable && !Game[next].ISWin) break;
                }
                CurrentTurn = next;
            }
            else CurrentTurn = (CurrentTurn + 2) % 4;
            return CurrentTurn;
        }
        DICECOUNTER = 0;
        DiceArray.Clear();
        SpecialMove--;
        return CurrentTurn;
    }

    /// <summary>Starts a routine that belongs to the turn in play, so that the turn's end can stop it.</summary>
    Routine RunTurn(IEnumerator body)
    {
        var r = StartCoroutine(body);
        turnRoutines.Add(r);
        return r;
    }

    void StopTurnRoutines()
    {
        foreach (var r in turnRoutines) r.Stop();
        turnRoutines.Clear();
    }

    void StopTimer()
    {
        timerRoutine?.Stop();
        timerRoutine = null;
    }

    /// <summary>Whether the turn can still be played: a tap or a routine of a turn that is ending does nothing.</summary>
    bool TurnLive => TurnsStarted && !MatchOver && !expiring;

    // ----- the roll

    public void DiceThrow(int index)
    {
        LudoHost.Log("DiceThrow");
        var seat = index - 1;
        // The seat is compared with CurrentTurn before it is used as an index. The busy flags stop
        // a second press from starting another roll over the first or under a moving token.
        if (!TurnLive || seat != CurrentTurn || rolling || TokenBusy) return;
        if (seat < 0 || seat >= Dice.Count || !Dice[seat].interactable) return;
        RunTurn(DiceAction(seat, false));
    }

    /// <summary>
    /// True while the die spins. Code that stops a roll midway must clear it, since Roll then never
    /// reaches its own reset and the die would stay locked.
    /// </summary>
    bool rolling;

    /// <summary>
    /// The upper bound is exclusive, so rolls run from 1 to 6.
    /// </summary>
    public int GiveDiceVal() => TestingDice ? ExpactedDice : Korvine.Engine.Random.Range(1, 7);

    /// <summary>
    /// Plays one press of the die. With CheckAgain true it rolls nothing and goes straight to
    /// MoveChoice with the values already pending.
    /// </summary>
    public IEnumerator DiceAction(int index, bool CheckAgain)
    {
        if (!CheckAgain)
        {
            LudoHost.Log(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Dice[index].interactable = false;
            yield return Roll(index);
            var v = DiceValue;
            // Roll has already counted this throw, so 1 or 2 means the first or second six.
            // Reopening the turn also restarts the clock.
            if (v == 6 && DICECOUNTER is 1 or 2)
            {
                GetActiveTurn();
                yield break;
            }
            Dice[index].interactable = false;
            // A third six forfeits all three values. DiceValue must be zeroed, or NexTurn would
            // read the 6 and let the seat roll again.
            if (DICECOUNTER == 3 && v == 6)
            {
                yield return new WaitForSeconds(2f);
                DiceArray.Clear();
                DiceValue = 0;
                foreach (var h in UIPlayer[index].imgDiceHistory) h.node.SetActive(false);
                GetActiveTurn();
                yield break;
            }
        }
        yield return MoveChoice();
    }

    /// <summary>One roll of the seat's die: the value joins the pending ones once the die has shown it.</summary>
    IEnumerator Roll(int seat)
    {
        // The value is drawn and stored before the animation, which only displays it; anything
        // reading DiceArray during the spin already finds it there.
        var v = GiveDiceVal();
        DiceValue = v;
        DiceArray.Add(v);
        rolling = true;
        yield return RollFrames(seat, v);
        rolling = false;
    }

    /// <summary>The punch, the sound, fifteen rolling frames, the face, and the face on the next history image.</summary>
    IEnumerator RollFrames(int seat, int v)
    {
        var die = Dice[seat];
        die.node.DOKill();
        // A punch cut short can leave the die at an in-between size, so the scale is restored
        // before the next one starts.
        die.node.LocalScale = Vector2.One;
        die.node.DOPunchScale(Vector2.One, 0.75f, 1, 1);
        LudoSound.PlayDiceSound();
        var ui = UIPlayer[seat];
        var face = die.GetComponent<FaceImage>();
        // Fifteen waits of 0.05 seconds come to 0.75, the length of the punch.
        for (var f = 0; f < 15; f++)
        {
            if (face != null && ui.DiceAni.Count > 0) face.sprite = ui.DiceAni[Korvine.Engine.Random.Range(0, ui.DiceAni.Count)];
            yield return new WaitForSeconds(yieldDelay);
        }
        if (face != null) face.sprite = ui.DiceVal[v - 1];
        // The counter still holds the number of earlier rolls here, so the first roll fills image
        // 0. It is raised afterwards, before DiceAction tests it.
        if (DICECOUNTER < ui.imgDiceHistory.Count)
        {
            var h = ui.imgDiceHistory[DICECOUNTER];
            h.sprite = ui.DiceVal[v - 1];
            h.node.SetActive(true);
        }
        DICECOUNTER++;
    }

    // ----- the clock

    public IEnumerator Timer(int id)
    {
        turnTimer.StartAnimation(UIPlayer[id].profileboard);
        var i = 0;
        // Ticks counted from the turn's start, so that frame lengths never add up to a longer turn.
        var start = Time.time;
        while (true)
        {
            // The first tick comes after one second and shows 30, the warning at i = 20 shows 10,
            // and the last at i = 30 shows 00, so a turn lasts 31 seconds.
            var tick = start + i + 1;
            yield return new WaitUntil(() => Time.time >= tick);
            UIPlayer[id].Timertext.text = (30 - i).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            if (i == 20) LudoSound.PlayBeQuick();
            if (i == 24) LudoSound.TimerSoundOn();
            i++;
            if (i >= 31) break;
        }
        // Time is up, but a token already moving finishes its move first; nothing else of the turn acts meanwhile.
        expiring = true;
        while (TokenBusy) yield return null;
        StopTurnRoutines();
        rolling = false;
        LoseTurn(id);
        GetActiveTurn();
    }

    /// <summary>A missed or skipped turn: a life, or the seat itself when none is left; its tokens and the popup put away.</summary>
    void LoseTurn(int seat)
    {
        var g = Game[seat];
        // Starting from three lives, three lost turns bring Life to 0 and the fourth takes the
        // seat out.
        if (g.Life <= 0) KnockOut(seat);
        else
        {
            g.Life--;
            UIPlayer[seat].SetLife(g.Life);
        }
        foreach (var t in g.Player) t.DeActiveMe();
        HidePopup();
        DiceArray.Clear();
        SpecialMove = 0;
        DiceValue = 0;
    }

    public void Action_Skip()
    {
        LudoSound.PlayTapSound();
        // Refused under a moving token and while an expired turn is ending. It acts on whichever seat is in turn;
        // the scene hides the control on a computer's turn.
        if (MoveInProgress || TokenBusy || !TurnLive) return;
        var seat = CurrentTurn;
        foreach (var t in Game[seat].Player) t.DeActiveMe();
        HidePopup();
        var g = Game[seat];
        if (g.Life <= 0) KnockOut(seat);
        else
        {
            g.Life--;
            UIPlayer[seat].SetLife(g.Life);
        }
        DiceArray.Clear();
        SpecialMove = 0;
        DiceValue = 0;
        // This stops the clock along with the turn's routines, so their handles and the rolling
        // flag are reset by hand before the next turn begins.
        StopAllCoroutines();
        turnRoutines.Clear();
        timerRoutine = null;
        rolling = false;
        GetActiveTurn();
    }

    void KnockOut(int s)
    {
        var g = Game[s];
        g.ISAvailable = false;
        foreach (var t in g.Player)
        {
            t.DeActiveMe();
            t.node.SetActive(false);
            // A negative Index has no cell on the way, so only tokens with a place there are
            // lifted from it.
            if (t.Index >= 0)
            {
                var cell = g.Way[t.Index];
                TokenMoves.Lift(t, cell, TopUI);
            }
        }
        UIPlayer[s].LeftImage.node.SetActive(true);
    }

    // ----- the end

    public bool WinCheck()
    {
        if (MatchOver) return true;
        for (var s = 0; s < Game.Count; s++)
        {
            var g = Game[s];
            // A seat is home when its own tokens on the home cell number as many as it has. ISWin
            // keeps it from being entered twice.
            if (!g.ISWin && g.Player.Count > 0 && g.Way[BoardGeometry.HomeIndex].Players.Count(p => p.PlayerID == s) == g.Player.Count)
            {
                LudoHost.Log("Winner " + s);
                g.ISWin = true;
                var badge = UIPlayer[s].LeftImage;
                var k = Winner.Count;
                if (k < WinnerSprite.Count) badge.sprite = WinnerSprite[k];
                badge.node.LocalScale = Vector2.One;
                badge.node.SetActive(true);
                Winner.Add(s);
                // A finished seat must not play on, so both grounds on which NexTurn would keep it
                // in turn are removed.
                SpecialMove = 0;
                if (DiceValue == 6) DiceValue = 0;
            }
            if (EndRuleHolds()) return EndMatch();
        }
        return false;
    }

    public int LeftCount()
    {
        // Counts seats knocked out, not those that finished. With two seats, only 0 and 2 are
        // looked at, as 1 and 3 are unavailable from the start.
        if (SeatCount == 4) return Game.Count(g => !g.ISAvailable && !g.ISWin);
        return !Game[0].ISAvailable || !Game[2].ISAvailable ? 1 : 0;
    }

    bool EndRuleHolds()
    {
        var w = Winner.Count;
        var o = LeftCount();
        if (SeatCount == 4)
        {
            // In each of these cases finished and knocked-out seats add up to three, leaving one
            // seat with nobody to play against. That last seat is not added to Winner.
            if (w == 3 || (w == 1 && o == 2) || (w == 2 && o == 1)) return true;
            // Three seats out and none home: the survivor wins without having brought its tokens
            // home.
            if (o == 3)
            {
                Winner.Add(Enumerable.Range(0, 4).First(s => Game[s].ISAvailable && !Game[s].ISWin));
                return true;
            }
            return false;
        }
        if (w == 1) return true;
        if (o == 1)
        {
            Winner.Add(Game[0].ISAvailable ? 0 : 2);
            return true;
        }
        return false;
    }

    bool EndMatch()
    {
        // Set first, so that later WinCheck calls return at once and TurnLive refuses presses and
        // skips.
        MatchOver = true;
        StopTimer();
        LudoSound.TimerSoundoff();
        foreach (var g in Game)
            foreach (var t in g.Player) t.DeActiveMe();
        foreach (var d in Dice) d.interactable = false;
        HidePopup();
        WinLossScreen.Instance?.ShowLocalWinnerLosser(Winner, LOCALPLAYERID, UIPlayer, 2);
        return true;
    }

    // ----- leaving

    public void Action_Open_Exit()
    {
        // Only the dialog is shown; nothing here stops the turn's routines or its clock.
        LudoSound.PlayTapSound();
        ExitUI.SetActive(true);
    }

    public void Action_Close_Exit()
    {
        LudoSound.PlayTapSound();
        ExitUI.SetActive(false);
    }

    public void Action_Exit_Yes()
    {
        LudoSound.PlayTapSound();
        LudoHost.ShowHud("Loading...");
        LudoHost.LoadLobby();
    }

    public void Action_Back()
    {
        LudoSound.PlayTapSound();
        LudoHost.LoadLobby();
    }
}
