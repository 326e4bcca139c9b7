using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Net.SocketIo;
using OnlinePlayClasses;

namespace Korvine.Client.Online;

// Developer hooks: reachable from keys, scene buttons or a debugger, never from a match's own flow.
public abstract partial class OnlineMatch
{
    public bool TestingDice;
    public int ExpactedDice = 1;

    /// <summary>The test die panel; the server still decides every real roll, and the roll answer clears the flag.</summary>
    public void Action_TestingDice(int val)
    {
        TestingDice = true;
        ExpactedDice = val;
    }

    public int GiveDiceVal() => TestingDice ? ExpactedDice : Korvine.Engine.Random.Range(1, 7);

    /// <summary>The second piece of the text split at the pattern.</summary>
    public static string JsonToString(string target, string s)
    {
        var pieces = target.Split(s);
        return pieces.Length > 1 ? pieces[1] : "";
    }

    public void GoInBackground() => OnApplicationPause(true);
    public void ComeInForground() => OnApplicationPause(false);

    /// <summary>Asks the server for an echo: proof that the link carries events both ways.</summary>
    public void knock_knock() => Emit("knock_knock", new() { ["test"] = "Hello" }, a =>
    {
        var data = a.Data;
        if (data.ValueKind == JsonValueKind.Object && data.Number("status") == 1) Log(data.String("test"));
    });

    public void RequestForTokenList()
    {
        Log("requestTokens ");
        Emit("requestTokens", new() { ["room"] = Room }, a => Log("requestTokens Response " + a));
    }

    /// <summary>The results panel for a fixed four-row sample, as seat 0 of a two-player table sees it.</summary>
    public void EndGameTest()
    {
        gameRanks = new GameRanks
        {
            room = "812",
            game_data = [.. Enumerable.Range(0, 4).Select(i => new GameData { player_index = i, rank = i + 1, amount = 100, name = "Player " + (i + 1) })],
        };
        LOCALPLAYERID = 0;
        ShowResults(gameRanks.game_data, 2);
    }

    /// <summary>A rejoin that seats the player and restarts the clock but leaves the dice to the server's next event.</summary>
    public void JoinPreviousGame()
    {
        Log("join_previous");
        Emit("join_previous", [], OnJoinPreviousAnswer);
    }

    void OnJoinPreviousAnswer(SocketMessage m)
    {
        Log(m.ToString());
        if (Overtaken(m))
        {
            JoinPreviousGame();
            return;
        }
        var data = m.Data;
        if (data.ValueKind != JsonValueKind.Object || data.Number("status") != 1 || !TakeSnapshot(data)) return;
        TakeSeat(rebuild: !boardReady);
        if (!data.TryGetProperty("game_started", out var g) || g.ValueKind != JsonValueKind.True)
        {
            LudoHost.HideHud();
            RunEarlyEvents();
            return;
        }
        IsJoinwait = false;
        StopCoroutine(Waiting);
        JoinWaitScreen.SetActive(false);
        ShowTurn(CurrentTurn);
        StartTimer(CurrentTurn, rootObject.turn_start_at);
        if (CurrentTurn == LOCALPLAYERID) StartCoroutine(DoActionAfterSomeTime(LudoHost.HideHud, rootObject.turn_start_at + 5));
        else LudoHost.HideHud();
        RunEarlyEvents();
    }
}
