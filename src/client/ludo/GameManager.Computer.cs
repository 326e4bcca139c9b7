/*
 * Runs a computer seat's turn as a chain of coroutines. AIDICEMove empties the shared DiceArray,
 * rolls until the dice stop and hands the seat to AITAKETURN, which spends one value per pass,
 * moving tokens through AIMovePlayer. An active token takes the same Walk as the player's, called
 * so that it returns here afterwards; AITAKETURN then does its own win check and chooses between
 * another pass and GetActiveTurn. TurnLive is tested again after a move's waits, since the turn
 * can end meanwhile.
 */
using System.Collections;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

// The computer seats: the same dice, then one move at a time by a fixed preference (capture, leave base, advance).
public sealed partial class GameManager
{
    public IEnumerator AIDICEMove(int id)
    {
        yield return new WaitForSeconds(2f);
        DiceArray.Clear();
        DiceValue = 0;
        DICECOUNTER = 0;
        yield return new WaitForSeconds(0.5f);
        while (true)
        {
            yield return Roll(id);
            var v = DiceValue;
            if (DICECOUNTER == 3)
            {
                // A six on the third roll forfeits the turn: 6, 6, 6 drops the values and moves
                // nothing, while 6, 6, 4 leaves the loop and goes on to AITAKETURN.
                if (v == 6)
                {
                    LudoSound.PlayYouMissIt();
                    yield return new WaitForSeconds(1f);
                    DiceArray.Clear();
                    DiceValue = 0;
                    foreach (var h in UIPlayer[id].imgDiceHistory) h.node.SetActive(false);
                    GetActiveTurn();
                    yield break;
                }
                break;
            }
            if (v != 6) break;
            if (DICECOUNTER == 2) LudoSound.Play6Dice1();
            yield return new WaitForSeconds(0.5f);
        }
        DiceValue = 0;
        LudoHost.Log("AI Dice Move Finish " + DiceArray.Count);
        yield return new WaitForSeconds(1.5f);
        yield return AITAKETURN(id);
    }

    public IEnumerator AITAKETURN(int index)
    {
        LudoHost.Log("AITAKETURN Come " + DiceArray.Count);
        var seat = Game[index];
        // The loop ends because a pass that starts with values removes one from DiceArray
        // whichever branch it takes, even when no token can use it.
        while (true)
        {
            if (!TurnLive) yield break;
            var moved = false;

            // Capture: the last token and value found that would land on a lone token of another seat.
            Player_Ludo? hunter = null;
            var hunterValue = 0;
            foreach (var t in seat.Player)
            {
                if (!t.IsActive || t.IsFinished) continue;
                foreach (var v in DiceArray)
                {
                    var target = t.Index + v;
                    // The bound is tested first because it guards the lookup in seat.Way. A token
                    // on cell 10 with a 6 looks at cell 16.
                    if (target <= BoardGeometry.LastTrackIndex && t.IsWalk(v) && IsCanKill(index, seat.Way[target]))
                    {
                        hunter = t;
                        hunterValue = v;
                    }
                }
            }
            if (hunter != null)
            {
                CloseReminingDice(hunterValue, index);
                DiceArray.Remove(hunterValue);
                yield return AIMovePlayer(hunter.MyOwnID, hunterValue);
                moved = true;
            }

            LudoHost.Log("Kill Check Sucess");
            if (!moved && DiceArray.Count > 0)
            {
                LudoHost.Log("DiceArray " + DiceArray.Count);
                Player_Ludo? leaver = null;
                var leaveValue = 0;
                foreach (var t in seat.Player)
                {
                    if (t.IsActive) continue;
                    foreach (var v in DiceArray)
                        if (t.IsWalk(v)) { leaver = t; leaveValue = v; }
                }
                if (leaver != null)
                {
                    CloseReminingDice(leaveValue, index);
                    DiceArray.Remove(leaveValue);
                    yield return AIMovePlayer(leaver.MyOwnID, leaveValue);
                    moved = true;
                }
            }

            LudoHost.Log("Out Check Sucess 3");
            if (!moved && DiceArray.Count > 0)
            {
                // Reached only when nothing can capture or leave base. The first value is taken as
                // it comes and is spent even if no token can walk it.
                var v = DiceArray[0];
                var able = seat.Player.Where(t => t.IsWalk(v)).ToList();
                CloseReminingDice(v, index);
                DiceArray.RemoveAt(0);
                if (able.Count > 0)
                {
                    var best = able[0];
                    // The strict comparison keeps the earlier token of the list on a tie.
                    foreach (var t in able) if (t.Index > best.Index) best = t;
                    yield return AIMovePlayer(best.MyOwnID, v);
                }
            }

            LudoHost.Log("Move Check Sucess");
            if (!TurnLive) yield break;
            if (WinCheck())
            {
                StopTimer();
                yield break;
            }
            // Counts pairs of token and value, so two tokens that can each walk a 3 and a 5 give
            // 4. Zero means the values left are useless, and they are cleared.
            var pairs = seat.Player.Sum(t => DiceArray.Count(t.IsWalk));
            if (DiceArray.Count > 0 && pairs > 0)
            {
                LudoHost.Log("CanMoveCounter " + pairs);
                continue;
            }
            DiceArray.Clear();
            GetActiveTurn();
            yield break;
        }
    }

    /// <summary>
    /// The index is a place in Seat.Player, so CurrentTurn must still be the computer's seat, and
    /// the MyOwnID passed in must match the token's place in that list.
    /// </summary>
    public IEnumerator AIMovePlayer(int index, int dvalue)
    {
        var t = Seat.Player[index];
        if (!t.IsActive)
        {
            if (!t.IsWalk(dvalue)) yield break;
            yield return LeaveBase(t, 1f);
            LudoHost.Log("AIMovePlayer removed");
            yield break;
        }
        LudoHost.Log("AIMovePlayer 1");
        var s = t.Index;
        // Advanced before the walk because Walk compares Index with the home cell; the old cell
        // travels separately as s.
        t.Index += dvalue;
        yield return Walk(t, CurrentTurn, s, dvalue, computer: true);
    }

    /// <summary>
    /// Judges a cell before the move. Checkpoints never qualify, and two tokens of one seat shield
    /// each other, yet one token of seat 1 beside two of seat 3 still gives true.
    /// </summary>
    public bool IsCanKill(int playerid, GridElement Way)
    {
        if (Way.CheckPoint || Way.Players.Count == 0) return false;
        var counts = new int[4];
        foreach (var p in Way.Players)
            if (p.PlayerID != playerid && p.PlayerID is >= 0 and < 4) counts[p.PlayerID]++;
        for (var s = 0; s < 4; s++)
            if (counts[s] == 1)
            {
                LudoHost.Log("Found " + s);
                return true;
            }
        return false;
    }
}
