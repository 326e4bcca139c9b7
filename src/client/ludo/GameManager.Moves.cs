/*
 * Carries a turn from the rolled values to the next step. MoveChoice ends the turn, plays a forced
 * move itself, or activates tokens and waits for a tap. Taps arrive in Action_MovePlayer, which
 * with several values may open the popup whose buttons call Action_DButton_Move; both spend a
 * value from DiceArray and start MovePlayerAuto. That leads to LeaveBase or Walk, after which
 * DiceAction continues with the values left or GetActiveTurn is called. TokenBusy shuts out taps
 * while a token is being animated.
 */
using System.Collections;
using System.Numerics;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

// Between the roll and the next turn: which tokens may move, the value popup, the walk, captures and home.
public sealed partial class GameManager
{
    public Node ValueSelectionPanel = null!;
    public Node valueSelectionContainer = null!;
    public Node leftHandle = null!, rightHandle = null!;
    public List<Button> dbuttons = [];
    /// <summary>
    /// Place in Seat.Player of the last accepted tap. The popup buttons carry only a value, so
    /// Action_DButton_Move learns the token from here.
    /// </summary>
    public int UIActivatedPlayer;
    public float minScreenX, maxScreenX;

    /// <summary>
    /// Looked up afresh at each use, so it follows CurrentTurn; a coroutine that needs one seat
    /// across waits should hold it in a local.
    /// </summary>
    GameElements Seat => Game[CurrentTurn];

    IEnumerator MoveChoice()
    {
        DiceValue = 0;
        if (!TurnLive) yield break;
        var seat = Seat;
        var tokens = seat.Player;
        var allInBase = tokens.All(t => !t.IsActive && !t.IsFinished);
        if (DiceArray.Count == 0)
        {
            GetActiveTurn();
            yield break;
        }
        if (DiceArray.Count == 1)
        {
            // With one value the outcome depends on how many tokens can walk it: none ends the
            // turn after a pause, one is activated but still waits for its tap, and several are
            // either played automatically from base or left to the player.
            var v = DiceArray[0];
            var movable = tokens.Where(t => t.IsWalk(v)).ToList();
            LudoHost.Log("PredefineMove ");
            if (movable.Count == 0)
            {
                yield return new WaitForSeconds(1.5f);
                if (TurnLive) GetActiveTurn();
                yield break;
            }
            if (movable.Count == 1)
            {
                LudoHost.Log("ActivePlayerID:- " + movable[0].MyOwnID);
                movable[0].ActiveMe();
                LudoSound.PlayTokenTurn();
                ShowHints(movable, v);
                yield break;
            }
            // With the whole seat in base the choice makes no difference, as a leaving token lands
            // on the same start cell, so the first one goes without a tap.
            if (allInBase)
            {
                var first = movable[0];
                RunTurn(MovePlayerAuto(first.MyOwnID, v));
                // Removing the value after starting the move works because MovePlayerAuto reads
                // DiceArray only once LeaveBase and its waits are over.
                DiceArray.Remove(v);
                foreach (var t in tokens) t.DeActiveMe();
                CloseReminingDice(v, CurrentTurn);
                yield break;
            }
            LudoHost.Log("Manual Turn");
            foreach (var t in movable) t.ActiveMe();
            ShowHints(movable, v);
            LudoSound.PlayTokenTurn();
            yield break;
        }

        // From here there are several values; a token is a candidate if it can walk at least one
        // of them.
        var candidates = tokens.Where(t => DiceArray.Any(t.IsWalk)).ToList();
        LudoHost.Log("CanMoveCounter: " + candidates.Count);
        if (candidates.Count == 0)
        {
            GetActiveTurn();
            yield break;
        }
        var sixOrOne = GetSixOrOne();
        // Played automatically only when one kind of leaving value was rolled. With 6 and 3 the 6
        // is spent and the 3 stays for the step after the move; with 6 and 1 GetSixOrOne gives -1
        // and the player chooses.
        if (candidates.Count >= 2 && allInBase && sixOrOne is 1 or 6)
        {
            DiceArray.Remove(sixOrOne);
            RunTurn(MovePlayerAuto(candidates[0].MyOwnID, sixOrOne));
            CloseReminingDice(sixOrOne, CurrentTurn);
            foreach (var t in tokens) t.DeActiveMe();
            yield break;
        }
        if (candidates.Count >= 2)
        {
            LudoHost.Log(" Canmove ");
            foreach (var t in candidates) t.ActiveMe();
            yield break;
        }
        var only = candidates[0];
        // First in DiceArray order that this token can walk: with 6 and 4, a token that can only
        // walk 4 gets the 4.
        var value = DiceArray.First(only.IsWalk);
        DiceArray.Remove(value);
        CloseReminingDice(value, CurrentTurn);
        yield return MovePlayerAuto(only.MyOwnID, value);
    }

    void ShowHints(List<Player_Ludo> movable, int value)
    {
        if (HintManager.Instance == null) return;
        // In the colour of the seat in turn, so that in pass-and-play each player reads their own way.
        var colour = LudoArt.Seat[(CurrentTurn + MYCOLORID) % 4].Dark.WithAlpha(220);
        foreach (var line in HintManager.Instance.Lrs) line.color = colour;
        // The list runs parallel to movable, with -1 standing for a token still in base, which has
        // no cell to start a hint from.
        HintManager.Instance.ShowHint(CurrentTurn, movable.Select(t => t.IsActive ? t.Index : -1).ToList(), value);
    }

    /// <summary>
    /// Gives -1 both when neither value is present and when both are, so callers treat it as "no
    /// single answer". Repeats do not matter: 6, 6, 3 gives 6.
    /// </summary>
    public int GetSixOrOne()
    {
        var six = DiceArray.Contains(6);
        var one = DiceArray.Contains(1);
        if (six && !one) return 6;
        if (one && !six) return 1;
        return -1;
    }

    /// <summary>Hides the first history image of the seat still showing this value.</summary>
    public void CloseReminingDice(int values, int playerid)
    {
        foreach (var h in UIPlayer[playerid].imgDiceHistory)
        {
            if (!h.node.activeSelf || h.sprite == null) continue;
            // The face is read from the sprite's name, so an image whose name is not an integer is
            // passed over. Stopping at the first match matters for doubles: after 6, 6, 3,
            // spending one 6 leaves the other on show.
            if (int.TryParse(h.sprite.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var face) && face == values)
            {
                h.node.SetActive(false);
                return;
            }
        }
    }

    // ----- taps

    public void Action_MovePlayer(int index)
    {
        if (!TurnLive || TokenBusy || !IsHumanSeat(CurrentTurn) || index < 0 || index >= Seat.Player.Count) return;
        var token = Seat.Player[index];
        if (!token.AcceptsTaps) return;
        UIActivatedPlayer = index;
        LudoHost.Log("Current Turn" + CurrentTurn + " Player " + index);
        if (DiceArray.Count > 1)
        {
            var sixOrOne = GetSixOrOne();
            // A base token with one kind of leaving value needs no question: 6 and 4 plays the 6
            // at once. An active token, or a roll holding both 6 and 1, opens the popup.
            if (token.IsActive || sixOrOne == -1) OpenPopup(token);
            else Action_DButton_Move(sixOrOne);
            return;
        }
        if (DiceArray.Count == 1)
        {
            var v = DiceArray[0];
            if (!token.IsWalk(v)) return;
            foreach (var t in Seat.Player) t.DeActiveMe();
            HidePopupButtons();
            // Spent before the move starts, so the check for leftover values after the walk does
            // not find it again.
            DiceArray.RemoveAt(0);
            RunTurn(MovePlayerAuto(index, v));
            CloseReminingDice(v, CurrentTurn);
        }
    }

    public void Action_DButton_Move(int values)
    {
        // Checks the value again because a button can be pressed after its value has been spent or
        // the turn has ended.
        if (!TurnLive || TokenBusy || !IsHumanSeat(CurrentTurn) || !DiceArray.Contains(values)) return;
        if (UIActivatedPlayer < 0 || UIActivatedPlayer >= Seat.Player.Count || !Seat.Player[UIActivatedPlayer].IsWalk(values)) return;
        LudoHost.Log("values: " + values);
        HidePopupButtons();
        foreach (var t in Seat.Player) t.DeActiveMe();
        CloseReminingDice(values, CurrentTurn);
        ValueSelectionPanel.SetActive(false);
        DiceArray.Remove(values);
        RunTurn(MovePlayerAuto(UIActivatedPlayer, values));
    }

    void OpenPopup(Player_Ludo token)
    {
        ValueSelectionPanel.Position = token.node.Position + new Vector2(0, 210);
        FitPopup(Math.Min(DiceArray.Count, dbuttons.Count));
        for (var i = 0; i < dbuttons.Count; i++)
        {
            var b = dbuttons[i];
            if (i >= DiceArray.Count)
            {
                b.node.SetActive(false);
                continue;
            }
            // Declared inside the loop so that each listener captures its own value; capturing i
            // instead would leave them all reading its final count.
            var value = DiceArray[i];
            b.node.SetActive(true);
            // A value this token cannot walk stays visible but cannot be pressed.
            b.interactable = token.IsWalk(value);
            if (b.node.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            b.node.Action = "Action_DButton_Move:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The buttons are reused, and without this a press would also run the listeners of
            // earlier popups with their old values.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => Action_DButton_Move(value));
        }
        ValueSelectionPanel.SetActive(true);
        // The edge correction runs a frame later, once the popup has been sized and shown.
        StartCoroutine(WaitForOnFrame(AdjustValueContainerPopup));
    }

    /// <summary>Narrows the popup to the buttons it shows, keeping its handles on its edges.</summary>
    void FitPopup(int shown)
    {
        const float step = 145, margin = 30;
        // Two buttons give 60 + 290 - 15 = 335, with centres at -72.5 and 72.5 and handles at
        // -167.5 and 167.5.
        var width = margin * 2 + step * shown - 15;
        valueSelectionContainer.Size = new Vector2(width, valueSelectionContainer.Size.Y);
        for (var i = 0; i < shown; i++) dbuttons[i].node.LocalPosition = new Vector2((i - (shown - 1) / 2f) * step, 0);
        leftHandle.LocalPosition = new Vector2(-width / 2, 0);
        rightHandle.LocalPosition = new Vector2(width / 2, 0);
    }

    public IEnumerator WaitForOnFrame(Action action)
    {
        yield return null;
        action();
    }

    public void AdjustValueContainerPopup()
    {
        // Back to the resting place first, so that shifts from earlier popups do not add up.
        valueSelectionContainer.LocalPosition = new Vector2(0, 30);
        var left = leftHandle.Position.X;
        if (left < minScreenX) valueSelectionContainer.LocalPosition += new Vector2(minScreenX - left, 0);
        // Read after the left correction so that it includes that shift; if the popup is wider
        // than the allowed range, the right edge wins.
        var right = rightHandle.Position.X;
        if (right > maxScreenX) valueSelectionContainer.LocalPosition -= new Vector2(right - maxScreenX, 0);
    }

    void HidePopupButtons()
    {
        foreach (var b in dbuttons) b.node.SetActive(false);
    }

    void HidePopup()
    {
        HidePopupButtons();
        ValueSelectionPanel.SetActive(false);
    }

    // ----- moving

    public IEnumerator MovePlayerAuto(int index, int dvalue)
    {
        HintManager.Instance?.ClearHint();
        var seat = Seat;
        var t = seat.Player[index];
        if (!t.IsActive)
        {
            // A base token uses its value only as permission to leave; it lands on the start cell
            // whatever the number.
            if (!t.IsWalk(dvalue)) yield break;
            yield return LeaveBase(t, 0.4f);
            if (!TurnLive) yield break;
            if (seat.Player.Any(p => DiceArray.Any(p.IsWalk)))
            {
                LudoHost.Log("More Dice");
                yield return DiceAction(0, true);
            }
            else GetActiveTurn();
            yield break;
        }
        var s = t.Index;
        // Index already names the destination while the token is still walking: from 12 with a 5
        // it reads 17, and s keeps the 12 for the animation.
        t.Index += dvalue;
        yield return MovePlayer(t, CurrentTurn, s, dvalue);
    }

    /// <summary>Only lets <paramref name="totalsec"/> seconds of frame time pass; the walk itself is <c>MovePlayer</c>.</summary>
    public IEnumerator MovePlayerOnPath(Node gob, List<Node> paths, float totalsec)
    {
        // A duration of zero or less ends at once, without waiting a frame.
        for (var passed = 0f; passed < totalsec; passed += Time.deltaTime) yield return null;
    }

    /// <summary>Out of base onto the seat's start cell, then the short settle every leave takes.</summary>
    IEnumerator LeaveBase(Player_Ludo t, float seconds)
    {
        TokenBusy = true;
        yield return TokenMoves.LeaveBase(t, Seat.Way[0], seconds);
        TokenBusy = false;
        yield return new WaitForSeconds(0.1f);
    }

    public IEnumerator MovePlayer(Player_Ludo obj, int Pos, int Startid, int Value) => Walk(obj, Pos, Startid, Value, computer: false);

    /// <summary>
    /// The walk shared by the player's and the computer's moves: lift, hop, settle, capture, home. Only the
    /// player's walk goes on to the after-move step; the computer's move choice decides for itself.
    /// </summary>
    IEnumerator Walk(Player_Ludo obj, int Pos, int Startid, int Value, bool computer)
    {
        MoveInProgress = true;
        TokenBusy = true;
        var way = Game[Pos].Way;
        // The caller must already have set obj.Index to this cell, because the home test below
        // reads Index, not e.
        var e = Startid + Value;
        TokenMoves.Lift(obj, way[Startid], TopUI);
        obj.SetScale(new Vector2(0.85f));
        yield return TokenMoves.Hop(obj, way, Startid, e, 0.1f, 0.12f, LudoSound.PlayPlayerMove);
        yield return null;
        // Has to come before the capture test, whose count of two takes in the token that has just
        // arrived.
        TokenMoves.Settle(obj, way[e]);
        if (computer) LudoHost.Log("AIMovePlayer 2");

        var cell = way[e];
        if (!cell.CheckPoint && cell.Players.Count >= 2)
        {
            LudoHost.Log("Intersact");
            // A place in cell.Players, valid only until that list changes, so the victim is
            // fetched before it is sent home.
            var victimAt = RemoveIndex(cell, Pos);
            if (victimAt >= 0)
            {
                var victim = cell.Players[victimAt];
                LudoSound.PlayOhNo();
                LudoSound.PlayPlayerKill();
                var runScale = computer ? new Vector2(0.75f) : SetChild.Instance != null ? SetChild.Instance.OnePlayer[0].localScale : Vector2.One;
                yield return TokenMoves.SendHome(victim, cell, TopUI, Game[victim.PlayerID].Way, runScale, 0.07f, 0.2f);
                SpecialMove++;
            }
        }
        // A token coming home is marked finished before WinCheck runs, and it no longer counts as
        // a base token in MoveChoice.
        if (obj.Index == BoardGeometry.HomeIndex)
        {
            UIPlayer[Pos].HomeParticle.Play();
            obj.IsFinished = true;
            SpecialMove++;
            LudoSound.PlayHome();
            yield return new WaitForSeconds(1f);
            LudoSound.Play6Dice1();
        }
        // Released only after the capture run and the home pause, and before the computer's exit,
        // so both kinds of walk free them.
        MoveInProgress = false;
        TokenBusy = false;
        if (computer) yield break;

        yield return new WaitForSeconds(0.25f);
        if (!TurnLive) yield break;
        // Tested before the leftover values, so a winning move ends the turn even with dice
        // unspent.
        if (WinCheck())
        {
            StopTimer();
            yield break;
        }
        if (DiceArray.Count > 0 && Seat.Player.Any(p => p.IsWalk(DiceArray[0])))
        {
            LudoHost.Log("More Dice");
            yield return DiceAction(0, true);
        }
        else GetActiveTurn();
    }

    /// <summary>The token a move onto this cell captures: the lone token of the highest other seat, or -1.</summary>
    public int RemoveIndex(GridElement Path, int expact_player)
    {
        var counts = new int[4];
        foreach (var p in Path.Players)
            if (p.PlayerID != expact_player && p.PlayerID is >= 0 and < 4) counts[p.PlayerID]++;
        // Seats are tried from 3 down and one token at most is chosen: with lone tokens of seats 1
        // and 3 on the cell, seat 3's is captured and seat 1's stays.
        for (var s = 3; s >= 0; s--)
        {
            // Two or more tokens of one seat are passed over, the same rule IsCanKill applies
            // before a computer move.
            if (counts[s] != 1) continue;
            return Path.Players.FindIndex(p => p.PlayerID == s);
        }
        return -1;
    }
}
