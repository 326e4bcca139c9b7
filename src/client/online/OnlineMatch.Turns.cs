using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using Korvine.Net.SocketIo;
using OnlinePlayClasses;

namespace Korvine.Client.Online;

public abstract partial class OnlineMatch
{
    /// <summary>Every event names its table; another table's event must change nothing here.</summary>
    bool Ours(JsonElement data) => Room.Length > 0 && data.Text("room") == Room;

    void OnplayerJoin(SocketMessage m)
    {
        var d = m.Data;
        Log("OnplayerJoin " + m);
        if (!Ours(d) || !boardReady) return;
        AppendLog("OnplayerJoin ", m);
        var p = d.Number("position");
        var name = d.String("name");
        if (!InRange(p)) return;
        var user = rootObject.table.users[p];
        UIPlayer[p].Parent.SetActive(true);
        UIPlayer[p].txtPlayerName.text = name;
        if (d.TryGetProperty("profile", out var pic) && pic.ValueKind == JsonValueKind.String)
        {
            user.profile_pic = pic.GetString()!;
            ShowPicture(p, user.profile_pic);
        }
        if (p < joinProfiles.Count) { joinProfiles[p].txtname.text = name; joinProfiles[p].Parent.SetActive(true); }
        user.name = name;
        user.is_active = true;
        foreach (var token in Game[p].Player) token.node.SetActive(true);
        MatchSocket.Toast(name + " Join the game");
    }

    void OnplayerLeft(SocketMessage m)
    {
        var d = m.Data;
        Log("OnplayerLeft " + m);
        if (!Ours(d) || !boardReady) return;
        AppendLog("OnplayerLeft ", m);
        var p = d.Number("position");
        Log("leftPalyerPos : " + D(p));
        if (!InRange(p)) return;
        Game[p].ISAvailable = false;
        for (var k = 0; k < TokenCount; k++)
        {
            var token = Game[p].Player[k];
            StopWalk(token);
            foreach (var c in Game[p].Way.Distinct())
                if (c.Players.Remove(token)) SetChild.Instance?.SetGridChild(c);
            token.node.SetParent(TopUI, worldPositionStays: true);
            token.node.SetActive(false);
        }
        rootObject.table.users[p].is_left = true;
        MarkGone(p);
        UIPlayer[p].Parent.SetActive(false);
        if (p < joinProfiles.Count) joinProfiles[p].txtname.text = "";
        if (p == LOCALPLAYERID)
        {
            MatchSocket.Toast("You loss your all life");
            LudoHost.ShowHud("Loading...");
            MatchSocket.LoadLobby();
        }
        else MatchSocket.Toast(rootObject.table.users[p].name + " Left the game");
    }

    void OnstartGame(SocketMessage m)
    {
        var d = m.Data;
        Log("OnstartGame " + m);
        Log(d.Text("room"));
        if (!Ours(d) || !boardReady) return;
        var root = d.Record<RootObject>();
        // The table it names must be this one: another room's snapshot would leave the board deaf to its own.
        if (root.table.users.Count != 4 || root.position is < 0 or > 3 || root.table.room != Room || root.table.users.Any(u => u.tokens.Count > TokenCount)) return;
        IsJoinwait = false;
        StopCoroutine(Waiting);
        JoinWaitScreen.SetActive(false);
        if (LogInfo != null) LogInfo.text += "\nOnstartGame " + m;
        MatchSocket.Toast("Start the game");
        CurrentTurn = root.position;
        // The snapshot keeps the own position; "position" here is the seat to play first.
        root.position = LOCALPLAYERID;
        rootObject = root;
        InBetWeen();
        LudoHost.HideHud();
        ShowTurn(CurrentTurn);
        ISGameStarted = true;
        if (CurrentTurn == LOCALPLAYERID)
        {
            DiceValue = root.dice;
            if (LudoHost.Vibration()) LudoHost.Vibrate();
        }
        StartTimer(CurrentTurn, 30);
    }

    // ---- dice ----

    void NewOnMakeDiceRoll(SocketMessage m)
    {
        var d = m.Data;
        Note("Onmake_diceroll ", m);
        // The room first: another table's list must not move our tokens.
        if (!Ours(d) || !boardReady) return;
        var p = d.TextNumber("position");
        var die = d.TextNumber("dice");
        var rolled = d.NumberList("dices_rolled");
        if (!InRange(p) || die is < 1 or > 6 || rolled.Any(v => v is < 1 or > 6)) return;
        SetTokens(d.GetProperty("tokens"));
        CurrentTurn = p;
        ReplaceDiceArray(rolled);
        DiceValue = die;
        DiceArray.Remove(die);
        LastTurn = p;
        moveTicket++;
        if (p == LOCALPLAYERID) { LudoSound.PlayYourTurn(); if (LudoHost.Vibration()) LudoHost.Vibrate(); }
        else LudoSound.PlayOtherTurn();
        // The turn display empties the clock text, so it comes before the clock writes its first value.
        ShowTurn(p);
        StartTimer(p, 30);
        DeactivateAllPlayerToken();
        ShowHistory(p);
    }

    void ReplaceDiceArray(int[] rolledDice)
    {
        DiceArray.Clear();
        foreach (var v in rolledDice) { Log(D(v)); DiceArray.Add(v); }
    }

    /// <summary>Only the seat to play shows its die, live on the own turn only, and only its clock text.</summary>
    public void ShowTurn(int p)
    {
        DeactivateOtherPlayerDice(p);
        DeactivateOtherPlayerTimerText(p);
        Log("ShowTurn : Turn Come");
    }

    public void DeactivateOtherPlayerDice(int currentPlayer)
    {
        for (var s = 0; s < 4; s++)
        {
            Game[s].Dice.node.SetActive(s == currentPlayer && Game[s].ISAvailable);
            Game[s].Dice.interactable = currentPlayer == LOCALPLAYERID;
        }
    }

    /// <summary>Only the seat to play shows its clock text, emptied until the clock writes it.</summary>
    public void DeactivateOtherPlayerTimerText(int playerIndex)
    {
        for (var s = 0; s < 4; s++)
            if (s == playerIndex) UIPlayer[s].showTimer(); else UIPlayer[s].hideTimer();
    }

    public void DeactivateCurrentPlayerDice(int p) => Game[p].Dice.interactable = false;

    public void ShowDice(int index, int value, bool showDefaultSprite)
    {
        var ui = UIPlayer[index];
        ui.DiceImage.sprite = showDefaultSprite || value is < 1 or > 6 || ui.DiceVal.Count < value ? ui.DefaultDiceSprite : ui.DiceVal[value - 1];
    }

    public void DiceThrow(int index)
    {
        Log("DiceThrow");
        var seat = index - 1;
        if (!InRange(seat) || seat != LOCALPLAYERID || !Game[seat].Dice.interactable || !Game[seat].Dice.node.activeSelf) return;
        Game[seat].Dice.interactable = false;
        StartCoroutine(OnLineDice(seat));
    }

    /// <summary>Asks the server for the own roll and animates what it answers.</summary>
    public IEnumerator OnLineDice(int index)
    {
        var seat = index;
        Game[seat].Dice.interactable = false;
        StopTimer();
        Log("OnLineDice Dice Value : " + D(DiceValue));
        Emit("dice_rolled", new() { ["room"] = Room, ["pending_dices"] = DiceText() }, a =>
        {
            Log("dice_rolled callback " + a);
            var data = a.Data;
            var value = data.Number("dice");
            var pending = data.NumberList("dices_rolled");
            if (value is < 1 or > 6 || pending.Any(v => v is < 1 or > 6)) return;
            DiceValue = value;
            ReplaceDiceArray(pending);
            var die = Game[seat].Dice.node;
            die.DOKill();
            die.LocalScale = Vector2.One;
            die.DOPunchScale(Vector2.One, 0.5f, 1, 1);
            LudoSound.PlayDiceSound();
            StopCoroutine(localDiceAnimationRoutine);
            localDiceAnimationRoutine = StartCoroutine(LocalDiceAnimation(seat, value));
            TestingDice = false;
        });
        yield return null;
    }

    string DiceText() => "[" + string.Join(",", DiceArray.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";

    const float yieldDelay = 0.033f;

    public IEnumerator LocalDiceAnimation(int p, int value)
    {
        yield return new WaitForSeconds(yieldDelay);
        var ui = UIPlayer[p];
        for (var i = 0; i < 15; i++)
        {
            if (ui.DiceAni.Count >= 6) ui.DiceImage.sprite = ui.DiceAni[Korvine.Engine.Random.Range(0, 6)];
            if (i < 14) yield return new WaitForSeconds(yieldDelay);
        }
        ShowDice(p, value, false);
    }

    void NewOnDiceRolled(SocketMessage m)
    {
        var d = m.Data;
        Log("NewOnDiceRolled " + m);
        if (!Ours(d) || !boardReady) return;
        var p = d.TextNumber("position");
        var v = d.TextNumber("dice_value");
        if (!InRange(p) || v is < 1 or > 6) return;
        StartCoroutine(DiceAnimation(p, v));
    }

    public IEnumerator DiceAnimation(int p, int value)
    {
        var die = Game[p].Dice.node;
        die.SetActive(true);
        die.LocalScale = Vector2.One;
        yield return null;
        die.DOPunchScale(Vector2.One, 0.5f, 1, 1);
        LudoSound.PlayDiceSound();
        var ui = UIPlayer[p];
        for (var i = 0; i < 15; i++)
        {
            if (ui.DiceAni.Count >= 6) ui.DiceImage.sprite = ui.DiceAni[Korvine.Engine.Random.Range(0, 6)];
            yield return new WaitForSeconds(yieldDelay);
        }
        ShowDice(p, value, false);
        die.LocalScale = Vector2.One;
    }

    // The value each shown history image stands for.
    readonly Dictionary<FaceImage, int> shownDie = [];

    /// <summary>Hides every seat's history, then shows the pending dice on seat p's.</summary>
    void ShowHistory(int p)
    {
        DisableAllPlayerDiceHistory();
        ShowCurrentPlayerDiceHistory(p);
    }

    public void DisableAllPlayerDiceHistory()
    {
        foreach (var ui in UIPlayer)
            foreach (var h in ui.imgDiceHistory) h.node.SetActive(false);
    }

    public void DisableOtherPlayerDiceHistory(int user_id)
    {
        for (var s = 0; s < UIPlayer.Count; s++)
            if (s != user_id)
                foreach (var h in UIPlayer[s].imgDiceHistory) h.node.SetActive(false);
    }

    /// <summary>The pending dice on seat <paramref name="user_id"/>'s history, first die first; the rest is left as it was.</summary>
    public void ShowCurrentPlayerDiceHistory(int user_id)
    {
        var panel = UIPlayer[user_id];
        for (var i = 0; i < DiceArray.Count && i < panel.imgDiceHistory.Count; i++)
        {
            var image = panel.imgDiceHistory[i];
            if (panel.DiceVal.Count >= DiceArray[i]) image.sprite = panel.DiceVal[DiceArray[i] - 1];
            shownDie[image] = DiceArray[i];
            image.node.SetActive(true);
        }
    }

    /// <summary>Takes the first shown own history image of that value off; false when none shows it.</summary>
    public bool CloseForMe(int value) => CloseDie(value, LOCALPLAYERID);

    public void CloseReminingDice(int value, int playerid) => CloseDie(value, playerid);

    bool CloseDie(int value, int p)
    {
        foreach (var image in UIPlayer[p].imgDiceHistory)
            if (image.node.activeSelf && shownDie.TryGetValue(image, out var v) && v == value)
            {
                image.node.SetActive(false);
                return true;
            }
        return false;
    }

    public void DisableDiceHistory() { foreach (var h in UIPlayer[LOCALPLAYERID].imgDiceHistory) h.node.SetActive(false); }

    // ---- moves ----

    void NewOnMakeMove(SocketMessage m)
    {
        var d = m.Data;
        Log("New On Make Move DiceArrayCount : " + D(DiceArray.Count));
        Log("NewOnMakeMove " + m);
        if (!Ours(d) || !boardReady) return;
        var p = d.TextNumber("position");
        var rolled = d.NumberList("dices_rolled");
        if (!InRange(p) || rolled.Any(v => v is < 1 or > 6)) return;
        ReplaceDiceArray(rolled);
        Log("New On Make Move DiceArrayCount : " + D(DiceArray.Count));
        if (LogInfo != null) LogInfo.text += "\nOnmake_move " + m;
        CurrentTurn = p;
        moveTicket++;
        if (p == LOCALPLAYERID) StartLocalMove();
        else
            foreach (var token in Game[p].Player)
                if (DiceArray.Any(token.IsWalk)) token.ActivetOfOther();
        DeactivateCurrentPlayerDice(p);
        DeactivateOtherPlayerTimerText(p);
        ShowHistory(p);
        StartTimer(p, 30);
    }

    void StartLocalMove()
    {
        moveSent = false;
        StartCoroutine(LocalMoveProcess(moveTicket));
    }

    /// <summary>A token leaving base with the only die that fits goes by itself; every other choice waits for a tap.</summary>
    IEnumerator LocalMoveProcess(int ticket)
    {
        var mine = Game[LOCALPLAYERID].Player;
        DeactivateTokensOfPlayer(LOCALPLAYERID);
        yield return new WaitForSeconds(0.05f);
        // Only while this very move is still ours to make: a newer turn event or a sent move ends the process.
        if (ticket != moveTicket || moveSent) yield break;
        // A quick server asks for the next move while the last one's token is still on its way: the dice left count
        // from where it lands, or a turn with a move in it would go by unplayed.
        while (mine.Any(walks.ContainsKey))
        {
            yield return null;
            if (ticket != moveTicket || moveSent) yield break;
        }
        DiceValue = 0;
        var movable = mine.Where(t => DiceArray.Any(t.IsWalk)).ToList();
        Log("CanMoveCounter: " + D(movable.Count));
        if (movable.Count == 0) yield break;
        var allInBase = mine.All(t => !t.IsActive) && movable.Count == mine.Count;
        if (DiceArray.Count == 1 && movable.Count == 1)
        {
            var candidate = movable[^1];
            Log("ActivePlayerID:- " + D(candidate.MyOwnID));
            Log("Dice Array Count " + D(DiceArray.Count));
            yield return new WaitForSeconds(0.5f);
            if (ticket != moveTicket || moveSent || DiceArray.Count == 0) yield break;
            var v = DiceArray[0];
            Log("Dice Array Count " + D(DiceArray.Count));
            if (candidate.Index != -1) { ActivateTokensOfPlayer(LOCALPLAYERID, [candidate.MyOwnID]); yield break; }
            if (!CloseForMe(v)) yield break;
            var k = candidate.MyOwnID;
            DoAutoMoveAfterCallback(k, v, () => RemoveDice(v), () => MovePlayerAuto(k, v, LOCALPLAYERID));
            yield break;
        }
        if (DiceArray.Count == 1)
            Log("PredefineMove " + D(movable.Count(t => t.IsActive && t.Index == movable[0].Index)) + " Canmove " + D(movable.Count));
        var sixOrOne = GetSixOrOne();
        if (allInBase && sixOrOne > 0)
        {
            if (!CloseForMe(sixOrOne)) yield break;
            var k = movable[0].MyOwnID;
            DoAutoMoveAfterCallback(k, sixOrOne, () => MovePlayerAuto(k, sixOrOne, LOCALPLAYERID), () => RemoveDice(sixOrOne), () => DeactivateTokensOfPlayer(LOCALPLAYERID));
        }
        else ActivateTokensOfPlayer(LOCALPLAYERID, [.. movable.Select(t => t.MyOwnID)]);
    }

    public int GetSixOrOne()
    {
        var six = DiceArray.Contains(6);
        var one = DiceArray.Contains(1);
        return six && !one ? 6 : one && !six ? 1 : -1;
    }

    public void RemoveDice(int value) => DiceArray.Remove(value);

    /// <summary>A tap on an own token: one pending die moves it, several open the value popup over it.</summary>
    public void Action_MovePlayer(int index)
    {
        if (!TokenInRange(index) || CurrentTurn != LOCALPLAYERID || moveSent) return;
        var token = Game[LOCALPLAYERID].Player[index];
        if (!token.AcceptsTaps) return;
        UIActivatedPlayer = index;
        Log("Current Turn" + D(LOCALPLAYERID) + " Player " + D(index));
        if (DiceArray.Count > 1)
        {
            if (token.IsActive || GetSixOrOne() == -1) OpenPopup(token);
            else Action_DButton_Move(GetSixOrOne());
            return;
        }
        if (DiceArray.Count == 0) return;
        var d = DiceArray[0];
        DoAutoMoveAfterCallback(index, d,
            () => CloseReminingDice(d, LOCALPLAYERID),
            DisableDiceSelectionButton,
            () => RemoveDice(d),
            () => SkipButton?.SetActive(false),
            () => MovePlayerAuto(index, d, LOCALPLAYERID),
            DisableDiceHistory);
    }

    void OpenPopup(Player_Ludo token)
    {
        ValueSelectionPanel.Position = token.node.Position + new Vector2(0, 210);
        var shown = Math.Min(DiceArray.Count, dbuttons.Count);
        const float step = 145, margin = 30;
        var width = margin * 2 + step * shown - 15;
        valueSelectionContainer.Size = new Vector2(width, valueSelectionContainer.Size.Y);
        leftHandle.LocalPosition = new Vector2(-width / 2, 0);
        rightHandle.LocalPosition = new Vector2(width / 2, 0);
        for (var i = 0; i < dbuttons.Count; i++)
        {
            var b = dbuttons[i];
            b.node.SetActive(i < shown);
            if (i >= shown) continue;
            var value = DiceArray[i];
            b.node.LocalPosition = new Vector2((i - (shown - 1) / 2f) * step, 0);
            b.interactable = token.IsWalk(value);
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => Action_DButton_Move(value));
            b.node.Action = "Action_DButton_Move:" + D(value);
            if (b.node.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = D(value);
        }
        StartCoroutine(WaitForOnFrame(AdjustValueContainerPopup));
        ValueSelectionPanel.SetActive(true);
    }

    /// <summary>Keeps the popup inside the screen; the right edge wins when both stick out.</summary>
    public void AdjustValueContainerPopup()
    {
        valueSelectionContainer.LocalPosition = new Vector2(0, 30);
        var left = leftHandle.Position.X;
        if (left < minScreenX) valueSelectionContainer.Position += new Vector2(minScreenX - left, 0);
        var right = rightHandle.Position.X;
        if (right > maxScreenX) valueSelectionContainer.Position -= new Vector2(right - maxScreenX, 0);
    }

    public void Action_DButton_Move(int values)
    {
        if (!DiceArray.Contains(values) || !CloseForMe(values)) return;
        DisableDiceSelectionButton();
        var k = UIActivatedPlayer;
        var ticket = moveTicket;
        DoAutoMoveAfterCallback(k, values,
            () => MovePlayerAuto(k, values, LOCALPLAYERID),
            () => RemoveDice(values),
            () => StartCoroutine(DoActionAfterSomeTime(() => SkipCheck(ticket), 1.5f)));
    }

    /// <summary>After a popup move: the tokens the dice left can move are offered, or the dice left are given up.</summary>
    public void SkipCheck(int ticket)
    {
        // A later turn event owns the board now; this check belongs to a move that is over.
        if (ticket != moveTicket || moveSent || CurrentTurn != LOCALPLAYERID) return;
        var any = false;
        foreach (var token in Game[LOCALPLAYERID].Player)
            if (DiceArray.Any(token.IsWalk)) { token.ActiveMe(); any = true; }
        if (any) return;
        DiceArray.Clear();
        Log("SkipCheck Clear");
        ValueSelectionPanel.SetActive(false);
        DisableDiceHistory();
    }

    /// <summary>Hides the popup's value buttons and the popup.</summary>
    public void DisableDiceSelectionButton()
    {
        for (var i = 0; i < DiceArray.Count && i < dbuttons.Count; i++) dbuttons[i].node.SetActive(false);
        ValueSelectionPanel?.SetActive(false);
    }

    /// <summary>Nothing moves until the server accepts: a refusal fetches the whole table again, anything else runs the actions once.</summary>
    void DoAutoMoveAfterCallback(int k, int v, params Action[] doActionOnSuccess)
    {
        if (!TokenInRange(k)) return;
        moveSent = true;
        DeactivateTokensOfPlayer(LOCALPLAYERID);
        var sentAt = resyncs;
        DoAutoMoveAfterCallback(Room, D(LOCALPLAYERID), D(k), D(v), DiceText(), [() => { moveSent = false; ackedAt = sentAt; }, .. doActionOnSuccess]);
    }

    /// <summary>Sends the move as given and runs the actions, in order, when the server has taken it.</summary>
    public void DoAutoMoveAfterCallback(string roomNo, string playerIndex, string tokenIndex, string diceValue, string serializedDiceArray, Action[] doActionOnSuccess)
    {
        Emit("move_made", new()
        {
            ["room"] = roomNo,
            ["player_index"] = playerIndex,
            ["token_index"] = tokenIndex,
            ["dice_value"] = diceValue,
            ["pending_dices"] = serializedDiceArray,
        }, a =>
        {
            Log("move_made : " + a);
            if (a.Data.ValueKind == JsonValueKind.Object && a.Data.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.Number && s.GetInt32() == 0)
            {
                BackgroundJoinPreviousGame();
                return;
            }
            foreach (var action in doActionOnSuccess) action();
        });
        StopTimer();
    }

    // The resync count when the move being acknowledged was sent.
    int ackedAt;

    /// <summary>The own move, once the server has accepted it; a resync since the emit already holds it.</summary>
    public void MovePlayerAuto(int index, int dvalue, int playerpos)
    {
        if (dvalue > 6) return;
        Log("Call Here");
        if (ackedAt == resyncs) Walk(playerpos, index, dvalue, own: true);
    }

    void NewOnMoveMade(SocketMessage m)
    {
        var d = m.Data;
        Log("move_made " + m);
        if (!Ours(d) || !boardReady) return;
        if (LogInfo != null) LogInfo.text += "\nmove_made " + m;
        var p = d.TextNumber("player_index");
        var k = d.TextNumber("token_index");
        var v = d.TextNumber("dice_value");
        Log("player_index " + D(p));
        Log("DiceArray Count " + D(DiceArray.Count));
        Log("## token_index " + D(k) + " dice_value " + D(v));
        if (!InRange(p) || !TokenInRange(k) || v is < 1 or > 6) return;
        OtherMovePlayerAuto(k, v, p);
        DeactivateTokenForOtherPlayer(p);
        var tokens = rootObject.table.users[p].tokens;
        if (k < tokens.Count) tokens[k] = Cells[p][k];
    }

    /// <summary>Another seat's move as the server broadcast it.</summary>
    public void OtherMovePlayerAuto(int index, int dvalue, int playerpos)
    {
        Log("############Call Here");
        Walk(playerpos, index, dvalue, own: false);
    }

    /// <summary>Applies a move to the server's cells at once and animates the token towards them.</summary>
    void Walk(int p, int k, int v, bool own)
    {
        var from = Cells[p][k];
        if (from == 56 || (from == -1 && v is not (1 or 6)) || (from >= 0 && from + v > 56)) return;
        var to = from == -1 ? 0 : from + v;
        Cells[p][k] = to;
        var token = Game[p].Player[k];
        StopWalk(token);
        walks[token] = StartCoroutine(WalkRoutine(p, k, from, to - from, own));
    }

    IEnumerator WalkRoutine(int p, int k, int from, int v, bool own)
    {
        var token = Game[p].Player[k];
        if (from >= 0)
        {
            if (!own)
            {
                Log("auto Player Move 2 ");
                yield return new WaitForSeconds(0.3f);
            }
            yield return own ? MovePlayer(token, p, from, v, p) : OtherMovePlayer(token, p, from, v, p);
            yield break;
        }
        if (!own) Log("auto Player Move 1 ");
        Lift(p, token);
        var way = Game[p].Way;
        var glide = own ? 0.3f : 0.2f;
        token.node.DOKill();
        token.node.DOMove(way[0].node.Position, glide);
        yield return new WaitForSeconds(glide);
        walks.Remove(token);
        Place(p, k, Cells[p][k]);
        OnLanded(token, false);
    }

    /// <summary>Off every cell of its path and up onto the overlay.</summary>
    void Lift(int p, Player_Ludo token)
    {
        foreach (var c in Game[p].Way.Distinct())
            if (c.Players.Remove(token)) SetChild.Instance?.SetGridChild(c);
        token.node.SetParent(TopUI, worldPositionStays: true);
    }

    /// <summary>The own walk: <paramref name="Value"/> + 1 hops from the start cell, a step sound on each but the last.</summary>
    public IEnumerator MovePlayer(Player_Ludo obj, int Pos, int Startid, int Value, int playerpos) =>
        Stroll(obj, playerpos, Startid, Value, own: true);

    /// <summary>Another seat's walk, slower, with the snapshot's cell kept up to date and a token that missed its cell put back.</summary>
    public IEnumerator OtherMovePlayer(Player_Ludo obj, int Pos, int Startid, int Value, int playerpos) =>
        Stroll(obj, playerpos, Startid, Value, own: false);

    IEnumerator Stroll(Player_Ludo token, int p, int from, int value, bool own)
    {
        if (value > 6) yield break;
        strolling.Add(token);
        var k = token.MyOwnID;
        if (!own && k < rootObject.table.users[p].tokens.Count) rootObject.table.users[p].tokens[k] = from + value;
        Lift(p, token);
        token.SetScale(new Vector2(FlightScale));
        yield return TokenMoves.Hop(token, Game[p].Way, from, from + value, own ? 0.08f : 0.1f, own ? 0.09f : 0.11f, LudoSound.PlayPlayerMove, stepOnLast: false);
        if (own) yield return null;
        walks.Remove(token);
        // Wherever the server's cells say now, which a capture may have changed meanwhile.
        Place(p, k, Cells[p][k]);
        // Another seat's walk is over once it lands; the own one only after its pause at home.
        if (!own) strolling.Remove(token);
        var home = Cells[p][k] == 56;
        if (home)
        {
            UIPlayer[p].HomeParticle?.Play();
            LudoSound.PlayHome();
        }
        OnLanded(token, home);
        if (home) yield return new WaitForSeconds(HomePause(own));
        strolling.Remove(token);
        if (!own) Log(Standing(p, k) ? "No Glitch" : "Detect Glitch");
    }

    /// <summary>Only lets <paramref name="totalsec"/> seconds of frames pass; nothing in the match waits on it.</summary>
    public IEnumerator MovePlayerOnPath(Node gob, List<Node> paths, float totalsec)
    {
        for (var elapsed = 0f; elapsed < totalsec; elapsed += Time.deltaTime) yield return null;
    }

    /// <summary>How long a walk that ends at home lingers there.</summary>
    protected virtual float HomePause(bool own) => own ? 1f : 0.5f;

    void Ontoken_killed(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d) || !boardReady) return;
        Log("token_killed  ...... " + m);
        var kill = d.Record<KillElements>();
        if (kill.dead_tokens.Any(x => !InRange(x.user) || !TokenInRange(x.token))) return;
        kills = kill;
        Log("dead_tokens" + D(kill.dead_tokens.Count));
        // The server's cells change at once; the tokens themselves go home one after another.
        foreach (var dead in kill.dead_tokens) Cells[dead.user][dead.token] = -1;
        StartCoroutine(KillToken(kill));
    }

    /// <summary>Sends each captured token home in turn, the next starting once the last is in base.</summary>
    public IEnumerator KillToken(KillElements kill)
    {
        Log("Kill");
        foreach (var dead in kill.dead_tokens)
        {
            var (u, k) = (dead.user, dead.token);
            // A later event has put it back on the board; that event's board stands.
            if (Cells[u][k] != -1) continue;
            var token = Game[u].Player[k];
            var c = token.Index;
            var moving = walks.ContainsKey(token);
            StopWalk(token);
            if (c < 0)
            {
                // Caught on its way out of base: back to its slot, not left where the glide stopped.
                if (moving) Place(u, k, -1);
                continue;
            }
            LudoSound.PlayPlayerKill();
            var cell = Game[u].Way[c];
            Log("Endid " + D(c));
            Log("Player Count " + D(cell.Players.Count));
            // Exactly the token the server named goes home, not whichever of its seat stands first on the cell.
            if (RemoveIndexOnline(u, cell) < 0 || !cell.Players.Contains(token))
            {
                Log("Kill Not Found");
                Place(u, k, -1);
                continue;
            }
            LudoSound.PlayOhNo();
            LudoSound.PlayPlayerKill();
            Log("Remove ID" + D(cell.Players.IndexOf(token)));
            var run = walks[token] = StartCoroutine(KillRoutine(u, k, c));
            yield return run;
            yield return AfterSentHome(token);
        }
    }

    /// <summary>Where in the cell's list the first token of that seat stands; -1 when none does.</summary>
    public int RemoveIndexOnline(int userid, GridElement way) => way.Players.FindIndex(t => t.PlayerID == userid);

    IEnumerator KillRoutine(int p, int k, int cell)
    {
        var token = Game[p].Player[k];
        yield return TokenMoves.SendHome(token, Game[p].Way[cell], TopUI, Game[p].Way, new Vector2(0.75f), 0.03f, 0.1f);
        walks.Remove(token);
        Place(p, k, Cells[p][k]);
    }

    /// <summary>What a captured token does once it is back in base, before the next capture of the same event.</summary>
    protected virtual IEnumerator AfterSentHome(Player_Ludo token) { yield break; }

    // ---- highlight ----

    public void DeactivateTokensOfPlayer(int p) { foreach (var token in Game[p].Player) token.DeActiveMe(); }

    /// <summary>The seat's tokens stop pulsing; whether they take taps is left as it is.</summary>
    public void DeactivateTokenForOtherPlayer(int player_index) { foreach (var token in Game[player_index].Player) token.DeActivetOfOther(); }

    public void ActivateTokensOfPlayer(int p, List<int> tokens)
    {
        foreach (var k in tokens) Game[p].Player[k].ActiveMe();
    }

    public void DeactivateAllPlayerToken() => DeactivateOtherPlayerToken(-1);

    public void DeactivateOtherPlayerToken() => DeactivateOtherPlayerToken(LOCALPLAYERID);

    public void DeactivateCurrentPlayerToken()
    {
        if (rootObject.table.users[LOCALPLAYERID] is { is_active: true, is_left: false }) DeactivateTokensOfPlayer(LOCALPLAYERID);
    }

    /// <summary>The seat's tokens take no taps; their pulse runs on.</summary>
    public void DisableTokensOfPlayer(int indexOfPlayer) { foreach (var token in Game[indexOfPlayer].Player) token.DisableToken(); }

    public void DeactivateOtherPlayerToken(int currentPlayer)
    {
        for (var p = 0; p < 4; p++)
            if (p != currentPlayer && rootObject.table.users[p] is { is_active: true, is_left: false }) DeactivateTokensOfPlayer(p);
    }

    // ---- clock, lives, ranks ----

    public void StartTimer(int id, int duration)
    {
        Log("Timer Return ");
        LudoSound.TimerSoundoff();
        StopTimer();
        timerRoutine = StartCoroutine(Timer(id, duration));
    }

    public void StopTimer() { StopCoroutine(timerRoutine); timerRoutine = null; }

    public void TurnOffTimerSound() => LudoSound.TimerSoundoff();

    IEnumerator Timer(int id, int duration)
    {
        var text = UIPlayer[id].Timertext;
        text.color = TimerColor;
        turnTimer?.StartAnimation(UIPlayer[id].profileboard);
        text.text = D(duration);
        for (var i = 0; i <= duration; i++)
        {
            yield return new WaitForSeconds(1f);
            text.text = D(duration - i).PadLeft(2, '0');
            if (CurrentTurn != LOCALPLAYERID) continue;
            if (i == 20) LudoSound.PlayBeQuick();
            if (i == 24) LudoSound.TimerSoundOn();
        }
        if (CurrentTurn == LOCALPLAYERID)
        {
            Game[LOCALPLAYERID].Dice.interactable = false;
            Game[LOCALPLAYERID].Dice.node.SetActive(false);
            DeactivateTokensOfPlayer(LOCALPLAYERID);
            foreach (var ui in UIPlayer) foreach (var h in ui.imgDiceHistory) h.node.SetActive(false);
            DiceArray.Clear();
        }
        if (ShowsExpiry)
            for (var cycle = 0; cycle < 10; cycle++)
            {
                text.text = "00";
                text.color = SkiaSharp.SKColors.Red;
                yield return new WaitForSeconds(0.5f);
                text.text = "";
                yield return new WaitForSeconds(0.5f);
                UIPlayer[id].hideTimer();
            }
        DeactivateTokensOfPlayer(id);
        yield return null;
    }

    /// <summary>
    /// The skip control's action, which no scene binds since the server ends every turn: a life of the local count
    /// goes, or the seat is out, and everything running on the match stops.
    /// </summary>
    public void Action_Skip()
    {
        LudoSound.PlayTapSound();
        if (MoveInProgress) return;
        var p = CurrentTurn;
        var seat = Game[p];
        DeactivateTokensOfPlayer(p);
        if (seat.Life <= 0)
        {
            seat.ISAvailable = false;
            foreach (var token in seat.Player)
            {
                token.node.SetActive(false);
                if (token.Index >= 0) Lift(p, token);
            }
            UIPlayer[p].LeftImage.node.SetActive(true);
            Log("Action_Skip Clear 1");
        }
        else
        {
            seat.Life--;
            UIPlayer[p].SetLife(seat.Life);
            Log("Action_Skip Clear 0");
        }
        DiceArray.Clear();
        StopAllCoroutines();
        walks.Clear();
        strolling.Clear();
    }

    void Onlife_deduct(SocketMessage m)
    {
        DisableDiceSelectionButton();
        var d = m.Data;
        Log("Onlife_deduct" + m);
        if (!Ours(d) || !boardReady) return;
        var p = d.Number("position");
        if (!InRange(p)) return;
        var user = rootObject.table.users[p];
        user.life -= 1;
        UIPlayer[p].SetLife(Math.Max(0, user.life));
        DiceArray.Clear();
        Log("Onlife_deduct DiceArray Clear");
        foreach (var h in UIPlayer[p].imgDiceHistory) h.node.SetActive(false);
        foreach (var token in Game[p].Player) token.DeActivetOfOther();
    }

    void Oncomplete_turn(SocketMessage m)
    {
        var d = m.Data;
        Log("Oncomplete_turn " + m);
        if (!Ours(d) || !boardReady) return;
        var p = d.Number("player_position");
        var rank = d.Number("rank");
        if (!InRange(p) || rank < 1 || rank > WinnerSprite.Count) return;
        rootObject.table.users[p].rank = rank;
        MarkFinished(p, rank);
        DisableDiceSelectionButton();
    }

    void Onend_game(SocketMessage m)
    {
        LudoSound.TimerSoundoff();
        var d = m.Data;
        Log("Onend_game " + m);
        if (!Ours(d)) return;
        gameRanks = d.Record<GameRanks>();
        StopTimer();
        StartCoroutine(DoActionAfterSomeTime(() =>
        {
            Log("rootObject.table.no_of_players : " + D(rootObject.table.no_of_players));
            ShowResults(gameRanks.game_data, rootObject.table.no_of_players);
        }, 0.5f));
    }

    // ---- emoji ----

    public virtual void Action_Emoji_Open() { LudoSound.PlayTapSound(); EmojiUI.SetActive(true); }
    public virtual void Action_Emoji_Close() { LudoSound.PlayTapSound(); EmojiUI.SetActive(false); }

    public void Action_Emoji_Send(int index)
    {
        LudoSound.PlayTapSound();
        if (index < 0 || index >= EmojiCatalogue.Count || !ISSeated) return;
        Emit("send_emoji", new() { ["room"] = Room, ["position"] = D(LOCALPLAYERID), ["emoji_index"] = D(index) }, a => Log("send_emoji " + a));
        EmojiUI.SetActive(false);
        ShowEmoji(LOCALPLAYERID, index);
    }

    void Onreceived_emoji(SocketMessage m)
    {
        var d = m.Data;
        Log("Onreceived_emoji " + m);
        if (!Ours(d) || !boardReady) return;
        if (!int.TryParse(d.String("position"), NumberStyles.None, CultureInfo.InvariantCulture, out var p)
            || !int.TryParse(d.String("emoji_index"), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return;
        Log("position " + D(p) + "emojiid " + D(index));
        if (!InRange(p) || index < 0 || index >= EmojiCatalogue.Count) return;
        ShowEmoji(p, index);
    }

    // ---- keep-alive ----

    IEnumerator PingRoutine()
    {
        while (!IsJoinSuccess) yield return null;
        while (true)
        {
            if (pingCount > pingDropCount) ChangeCurrentInternetStatus(InternetStatus.Off);
            if (pingCount < pingDropCount && currentInternetStatus == InternetStatus.Off) ChangeCurrentInternetStatus(InternetStatus.On);
            yield return new WaitForSeconds(waitTime);
            Emit("ping", new() { ["pingCount"] = D((int)(pingCount % 1000000007L)) }, _ => pingCount = 0);
            pingCount++;
            yield return null;
        }
    }

    /// <summary>A lost network or a new address means the link is gone until a ping is answered again.</summary>
    IEnumerator CheckInternetRoutine()
    {
        while (!IsJoinSuccess)
        {
            lastIP = MatchSocket.Address();
            yield return null;
        }
        while (true)
        {
            var ip = MatchSocket.Address();
            if (!MatchSocket.Reachable() || ip != lastIP)
            {
                ChangeCurrentInternetStatus(InternetStatus.Off);
                lastIP = ip;
                pingCount = 1000;
            }
            yield return null;
        }
    }

    public void ChangeCurrentInternetStatus(InternetStatus target)
    {
        if (target != currentInternetStatus)
        {
            if (currentInternetStatus == InternetStatus.Off) onInternetConnected?.Invoke();
            else onInternetDisconnected?.Invoke();
        }
        currentInternetStatus = target;
    }

    public void ShowLoadingScreen()
    {
        AudioListener.volume = 0;
        KVRHud.Instance?.ShowHud("Reconnecting...", true,
            "Your internet connection is not stable, please make sure that your internet is working while we are trying to reconnect you to the game.");
    }

    public void HideLoadingScreen()
    {
        AudioListener.volume = 1;
        KVRHud.Instance?.HudHide();
    }
}
