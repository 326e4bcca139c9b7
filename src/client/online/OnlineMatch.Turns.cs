using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Client.Ludo;
using Korvine.Engine;
using Korvine.Net.SocketIo;
using OnlinePlayClasses;

namespace Korvine.Client.Online;

public abstract partial class OnlineMatch
{
    bool Ours(System.Text.Json.JsonElement data) => data.String("room") == Room && Room.Length > 0;
    bool OursText(System.Text.Json.JsonElement data) => data.Text("room") == Room && Room.Length > 0;

    void OnplayerJoin(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d)) return;
        var p = d.Number("position");
        var name = d.String("name");
        if (!InRange(p) || !boardReady) return;
        var user = rootObject.table.users[p];
        if (d.TryGetProperty("profile", out _)) user.profile_pic = d.String("profile");
        user.name = name;
        user.is_active = true;
        UIPlayer[p].Parent.SetActive(true);
        UIPlayer[p].txtPlayerName.text = name;
        foreach (var token in Game[p].Player) token.node.SetActive(true);
        MatchSocket.Toast(name + " Join the game");
    }

    void OnplayerLeft(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d)) return;
        var p = d.Number("position");
        if (!InRange(p) || !boardReady) return;
        Game[p].ISAvailable = false;
        for (var k = 0; k < TokenCount; k++)
        {
            var token = Game[p].Player[k];
            if (walks.Remove(token, out var w)) w.Stop();
            foreach (var c in Game[p].Way.Distinct())
                if (c.Players.Remove(token)) SetChild.Instance?.SetGridChild(c);
            token.node.SetParent(TopUI, worldPositionStays: true);
            token.node.SetActive(false);
        }
        rootObject.table.users[p].is_left = true;
        UIPlayer[p].LeftImage.node.SetActive(true);
        Game[p].Dice.node.SetActive(false);
        if (p == LOCALPLAYERID && ISGameStarted)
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
        if (!Ours(d)) return;
        var root = d.Record<RootObject>();
        if (root.table.users.Count != 4 || root.position is < 0 or > 3) return;
        IsJoinwait = false;
        StopCoroutine(Waiting);
        JoinWaitScreen.SetActive(false);
        MatchSocket.Toast("Start the game");
        root.position = LOCALPLAYERID;
        rootObject = root;
        CurrentTurn = d.Number("position");
        InBetWeen();
        LudoHost.HideHud();
        ShowTurn(CurrentTurn);
        ISGameStarted = true;
        if (CurrentTurn == LOCALPLAYERID) DiceValue = root.dice;
        StartTimer(CurrentTurn, 30);
    }

    // ---- dice ----

    void NewOnMakeDiceRoll(SocketMessage m)
    {
        var d = m.Data;
        // The room first: another table's list must not move our tokens.
        if (!OursText(d) || !boardReady) return;
        var p = d.TextNumber("position");
        var die = d.TextNumber("dice");
        var rolled = d.NumberList("dices_rolled");
        if (!InRange(p) || die is < 1 or > 6 || rolled.Any(v => v is < 1 or > 6)) return;
        SetTokens(d.GetProperty("tokens"));
        CurrentTurn = p;
        DiceArray = [.. rolled];
        DiceValue = die;
        DiceArray.Remove(die);
        LastTurn = p;
        moveTicket++;
        if (p == LOCALPLAYERID) { LudoSound.PlayYourTurn(); if (LudoHost.Vibration()) LudoHost.Vibrate(); }
        else LudoSound.PlayOtherTurn();
        StartTimer(p, 30);
        DeactivateAllPlayerToken();
        DisableDiceSelectionButton();
        ShowHistory(p);
        ShowTurn(p);
    }

    public void ShowTurn(int p)
    {
        for (var s = 0; s < 4; s++)
        {
            Game[s].Dice.node.SetActive(s == p && Game[s].ISAvailable);
            Game[s].Dice.interactable = p == LOCALPLAYERID && s == p;
            if (s == p) UIPlayer[s].showTimer(); else UIPlayer[s].hideTimer();
        }
    }

    public void DeactivateCurrentPlayerDice(int p) => Game[p].Dice.interactable = false;

    public void DiceThrow(int index)
    {
        var seat = index - 1;
        if (!InRange(seat) || seat != LOCALPLAYERID || !Game[seat].Dice.interactable || !Game[seat].Dice.node.activeSelf) return;
        Game[seat].Dice.interactable = false;
        StopTimer();
        Emit("dice_rolled", new() { ["room"] = Room, ["pending_dices"] = DiceText() }, a =>
        {
            var data = a.Data;
            var value = data.Number("dice");
            var pending = data.NumberList("dices_rolled");
            if (value is < 1 or > 6) return;
            DiceValue = value;
            DiceArray = [.. pending];
            LudoSound.PlayDiceSound();
            StartCoroutine(RollDie(seat, value));
        });
    }

    string DiceText() => "[" + string.Join(",", DiceArray.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";

    void NewOnDiceRolled(SocketMessage m)
    {
        var d = m.Data;
        if (!OursText(d)) return;
        var p = d.TextNumber("position");
        var v = d.TextNumber("dice_value");
        if (!InRange(p) || v is < 1 or > 6) return;
        LudoSound.PlayDiceSound();
        StartCoroutine(RollDie(p, v));
    }

    IEnumerator RollDie(int p, int value)
    {
        var image = Game[p].Dice.GetComponent<Korvine.Client.Ludo.Ui.FaceImage>();
        var ui = UIPlayer[p];
        for (var i = 0; i < 15; i++)
        {
            if (image != null && ui.DiceAni.Count >= 6) image.sprite = ui.DiceAni[Korvine.Engine.Random.Range(0, 6)];
            yield return new WaitForSeconds(0.033f);
        }
        if (image != null && ui.DiceVal.Count >= value) image.sprite = ui.DiceVal[value - 1];
    }

    void ShowHistory(int p)
    {
        foreach (var ui in UIPlayer)
            foreach (var h in ui.imgDiceHistory) h.node.SetActive(false);
        var panel = UIPlayer[p];
        for (var i = 0; i < DiceArray.Count && i < panel.imgDiceHistory.Count; i++)
        {
            if (panel.DiceVal.Count >= DiceArray[i]) panel.imgDiceHistory[i].sprite = panel.DiceVal[DiceArray[i] - 1];
            panel.imgDiceHistory[i].node.SetActive(true);
        }
    }

    // ---- moves ----

    void NewOnMakeMove(SocketMessage m)
    {
        var d = m.Data;
        if (!OursText(d) || !boardReady) return;
        var p = d.TextNumber("position");
        var rolled = d.NumberList("dices_rolled");
        if (!InRange(p) || rolled.Any(v => v is < 1 or > 6)) return;
        DiceArray = [.. rolled];
        CurrentTurn = p;
        moveTicket++;
        if (p == LOCALPLAYERID) StartLocalMove();
        else
            foreach (var token in Game[p].Player)
                if (DiceArray.Any(token.IsWalk)) token.ActivetOfOther();
        ShowTurn(p);
        DeactivateCurrentPlayerDice(p);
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
        if (ticket != moveTicket || moveSent) yield break;
        DiceValue = 0;
        var movable = mine.Where(t => DiceArray.Any(t.IsWalk)).ToList();
        if (movable.Count == 0) yield break;
        var allInBase = mine.All(t => !t.IsActive) && movable.Count == mine.Count;
        var sixOrOne = GetSixOrOne();
        if (DiceArray.Count == 1 && movable.Count == 1)
        {
            var candidate = movable[^1];
            yield return new WaitForSeconds(0.5f);
            // Only if this very move is still ours to make: a newer turn event or a sent move ends the check.
            if (ticket != moveTicket || moveSent || DiceArray.Count == 0) yield break;
            if (candidate.Index == -1) Submit(candidate.MyOwnID, DiceArray[0]);
            else ActivateTokensOfPlayer(LOCALPLAYERID, [candidate.MyOwnID]);
            yield break;
        }
        if (allInBase && sixOrOne > 0) Submit(movable[0].MyOwnID, sixOrOne);
        else ActivateTokensOfPlayer(LOCALPLAYERID, [.. movable.Select(t => t.MyOwnID)]);
    }

    public int GetSixOrOne()
    {
        var six = DiceArray.Contains(6);
        var one = DiceArray.Contains(1);
        return six && !one ? 6 : one && !six ? 1 : -1;
    }

    /// <summary>A tap on an own token: one value that fits moves it, several open the value popup.</summary>
    public void Action_MovePlayer(int k)
    {
        if (!TokenInRange(k) || CurrentTurn != LOCALPLAYERID || moveSent) return;
        var token = Game[LOCALPLAYERID].Player[k];
        if (!token.AcceptsTaps) return;
        var values = DiceArray.Where(token.IsWalk).Distinct().ToList();
        if (values.Count == 0) return;
        UIActivatedPlayer = k;
        if (values.Count == 1) { DisableDiceSelectionButton(); Submit(k, values[0]); return; }
        for (var i = 0; i < dbuttons.Count; i++)
        {
            var shown = i < values.Count;
            dbuttons[i].node.SetActive(shown);
            if (!shown) continue;
            var v = values[i];
            dbuttons[i].onClick.RemoveAllListeners();
            dbuttons[i].onClick.AddListener(() => { DisableDiceSelectionButton(); Submit(UIActivatedPlayer, v); });
            if (dbuttons[i].node.GetComponentInChildren<Text>() is { } label) label.text = v.ToString(CultureInfo.InvariantCulture);
        }
        ValueSelectionPanel.SetActive(true);
    }

    public void DisableDiceSelectionButton() => ValueSelectionPanel?.SetActive(false);

    /// <summary>Nothing moves until the server accepts; a refusal fetches the whole table again.</summary>
    void Submit(int k, int v)
    {
        if (!TokenInRange(k) || !DiceArray.Contains(v)) return;
        moveSent = true;
        DeactivateTokensOfPlayer(LOCALPLAYERID);
        StopTimer();
        var sentAt = resyncs;
        var p = LOCALPLAYERID;
        Emit("move_made", new()
        {
            ["room"] = Room,
            ["player_index"] = D(p),
            ["token_index"] = D(k),
            ["dice_value"] = D(v),
            ["pending_dices"] = DiceText(),
        }, a =>
        {
            Log("move_made : " + a);
            if (a.Data.Number("status") != 1)
            {
                OnSceneReloadJoinPreviousGame();
                return;
            }
            DiceArray.Remove(v);
            // A resync since the emit already holds this move.
            if (sentAt == resyncs) Walk(p, k, v);
        });
    }

    void NewOnMoveMade(SocketMessage m)
    {
        var d = m.Data;
        if (!OursText(d) || !boardReady) return;
        var p = d.TextNumber("player_index");
        var k = d.TextNumber("token_index");
        var v = d.TextNumber("dice_value");
        if (!InRange(p) || !TokenInRange(k) || v is < 1 or > 6) return;
        foreach (var token in Game[p].Player) token.DeActivetOfOther();
        Walk(p, k, v);
        var tokens = rootObject.table.users[p].tokens;
        if (k < tokens.Count) tokens[k] = Cells[p][k];
    }

    /// <summary>Applies a move to the server's cells at once and animates the token towards them.</summary>
    void Walk(int p, int k, int v)
    {
        var from = Cells[p][k];
        if (from == 56 || (from == -1 && v is not (1 or 6)) || (from >= 0 && from + v > 56)) return;
        var to = from == -1 ? 0 : from + v;
        Cells[p][k] = to;
        var token = Game[p].Player[k];
        if (walks.Remove(token, out var old)) old.Stop();
        walks[token] = StartCoroutine(WalkRoutine(p, k, from, to));
    }

    IEnumerator WalkRoutine(int p, int k, int from, int to)
    {
        var token = Game[p].Player[k];
        var way = Game[p].Way;
        foreach (var c in way.Distinct())
            if (c.Players.Remove(token)) SetChild.Instance?.SetGridChild(c);
        token.node.SetParent(TopUI, worldPositionStays: true);
        if (from == -1)
        {
            token.node.DOKill();
            token.node.DOMove(way[0].node.Position, 0.3f);
            yield return new WaitForSeconds(0.3f);
        }
        else
        {
            token.SetScale(new Vector2(FlightScale));
            yield return TokenMoves.Hop(token, way, from, to, OtherHop, OtherWait, LudoSound.PlayPlayerMove);
        }
        walks.Remove(token);
        // Wherever the server's cells say now, which a capture may have changed meanwhile.
        Place(p, k, Cells[p][k]);
        if (Cells[p][k] == 56)
        {
            UIPlayer[p].HomeParticle?.Play();
            LudoSound.PlayHome();
        }
        OnLanded(token, Cells[p][k] == 56);
    }

    void Ontoken_killed(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d) || !boardReady) return;
        var kill = d.Record<KillElements>();
        if (kill.dead_tokens.Any(x => !InRange(x.user) || !TokenInRange(x.token))) return;
        kills = kill;
        foreach (var dead in kill.dead_tokens)
        {
            // Exactly the token the server named goes home, not whichever of its seat stands first on the cell.
            Cells[dead.user][dead.token] = -1;
            var token = Game[dead.user].Player[dead.token];
            if (walks.Remove(token, out var w)) w.Stop();
            var cell = token.Index;
            LudoSound.PlayPlayerKill();
            if (cell < 0 || !Game[dead.user].Way[cell].Players.Contains(token)) { Place(dead.user, dead.token, -1); continue; }
            LudoSound.PlayOhNo();
            walks[token] = StartCoroutine(KillRoutine(dead.user, dead.token, cell));
        }
    }

    IEnumerator KillRoutine(int p, int k, int cell)
    {
        var token = Game[p].Player[k];
        yield return TokenMoves.SendHome(token, Game[p].Way[cell], TopUI, Game[p].Way, new Vector2(0.75f), 0.03f, 0.1f);
        walks.Remove(token);
        Place(p, k, Cells[p][k]);
    }

    // ---- highlight ----

    public void DeactivateTokensOfPlayer(int p) { foreach (var token in Game[p].Player) token.DeActiveMe(); }

    public void ActivateTokensOfPlayer(int p, List<int> tokens)
    {
        foreach (var k in tokens) Game[p].Player[k].ActiveMe();
    }

    public void DeactivateAllPlayerToken()
    {
        for (var p = 0; p < 4; p++)
            if (rootObject.table.users[p] is { is_active: true, is_left: false }) DeactivateTokensOfPlayer(p);
    }

    // ---- clock, lives, ranks ----

    public void StartTimer(int id, int duration)
    {
        LudoSound.TimerSoundoff();
        StopTimer();
        timerRoutine = StartCoroutine(Timer(id, duration));
    }

    public void StopTimer() { StopCoroutine(timerRoutine); timerRoutine = null; }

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
    }

    void Onlife_deduct(SocketMessage m)
    {
        DisableDiceSelectionButton();
        var d = m.Data;
        if (!Ours(d)) return;
        var p = d.Number("position");
        if (!InRange(p)) return;
        var user = rootObject.table.users[p];
        user.life = Math.Max(0, user.life - 1);
        UIPlayer[p].SetLife(user.life);
        DiceArray.Clear();
        foreach (var h in UIPlayer[p].imgDiceHistory) h.node.SetActive(false);
        foreach (var token in Game[p].Player) token.DeActivetOfOther();
    }

    void Oncomplete_turn(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d)) return;
        var p = d.Number("player_position");
        var rank = d.Number("rank");
        if (!InRange(p) || rank is < 1 or > 3) return;
        rootObject.table.users[p].rank = rank;
        MarkFinished(p, rank);
        DisableDiceSelectionButton();
    }

    void Onend_game(SocketMessage m)
    {
        LudoSound.TimerSoundoff();
        var d = m.Data;
        if (!Ours(d)) return;
        gameRanks = d.Record<GameRanks>();
        StopTimer();
        StartCoroutine(ShowResultsLater());
    }

    IEnumerator ShowResultsLater()
    {
        yield return new WaitForSeconds(0.5f);
        var (title, amount) = OnlineResults.Entry(gameRanks.game_data, LOCALPLAYERID, rootObject.table.no_of_players);
        txtResultTitle.text = title;
        txtResultAmount.text = amount;
        ResultsUI.SetActive(true);
    }

    // ---- emoji ----

    public void Action_SendEmoji(int index)
    {
        if (index < 0 || index >= EmojiViews.Count || !ISSeated) return;
        Emit("send_emoji", new() { ["room"] = Room, ["position"] = D(LOCALPLAYERID), ["emoji_index"] = D(index) }, a => Log("send_emoji " + a));
        ShowEmoji(LOCALPLAYERID, index);
    }

    void OnReceivedEmoji(SocketMessage m)
    {
        var d = m.Data;
        if (!Ours(d)) return;
        if (!int.TryParse(d.String("position"), NumberStyles.None, CultureInfo.InvariantCulture, out var p)
            || !int.TryParse(d.String("emoji_index"), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return;
        if (!InRange(p) || index < 0 || index >= EmojiCatalogue.Count) return;
        ShowEmoji(p, index);
    }

    protected virtual void ShowEmoji(int p, int index)
    {
        if (p < EmojiViews.Count) EmojiViews[p].Play(index);
    }

    // ---- keep-alive ----

    IEnumerator PingRoutine()
    {
        while (!IsJoinSuccess) yield return null;
        while (true)
        {
            if (pingCount > pingDropCount) ChangeCurrentInternetStatus(InternetStatus.Off);
            else if (pingCount < pingDropCount && currentInternetStatus == InternetStatus.Off) ChangeCurrentInternetStatus(InternetStatus.On);
            yield return new WaitForSeconds(waitTime);
            Emit("ping", new() { ["pingCount"] = D((int)(pingCount % 1000000007L)) }, _ => pingCount = 0);
            pingCount++;
            yield return null;
        }
    }

    public void ChangeCurrentInternetStatus(InternetStatus target)
    {
        if (target != currentInternetStatus)
        {
            if (currentInternetStatus == InternetStatus.Off) Connected?.Invoke();
            else Disconnected?.Invoke();
        }
        currentInternetStatus = target;
        ReconnectingUI.SetActive(target == InternetStatus.Off);
    }
}
