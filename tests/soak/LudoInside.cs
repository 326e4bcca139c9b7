using System.Globalization;
using System.Text.Json;
using Korvine.Client.Lobby;
using Korvine.Client.Online;
using Korvine.Engine;
using Korvine.Net.SocketIo;

namespace Korvine.Soak.Tests;

/// <summary>
/// Runs inside one online Ludo client, on its thread: its statics are that client's own. It plays the seat as a
/// person would, through the match's own controls, and checks the board against every turn event the server sends.
/// </summary>
static class LudoInside
{
    static System.Random pick = new(0);
    static readonly List<string> problems = [];
    static OnlineMatch? watched;
    static IEventSocket? watchedSocket;
    static int turns;

    public static void Install(int seed)
    {
        pick = new System.Random(seed);
        Runtime.BeforeUpdate += Watch;
    }

    /// <summary>Our check runs after the match's own handler, which takes the server's cells first.</summary>
    static void Watch()
    {
        var match = OnlineMatch.Current;
        if (match == watched) return;
        watchedSocket?.Unsubscribe("make_diceroll", Check);
        watched = match;
        watchedSocket = match?.socket;
        watchedSocket?.Subscribe("make_diceroll", Check);
    }

    static void Check(SocketMessage m)
    {
        var match = watched;
        if (match == null || match.Cells.Length < 4 || m.Data.Text("room") != match.rootObject.table.room) return;
        turns++;
        if (Misplaced(match, m.Data.GetProperty("tokens")) is { } problem && problems.Count < 20) problems.Add($"turn {turns}: {problem}");
    }

    /// <summary>Every token stands where the server's cells say, listed on exactly that one cell.</summary>
    static string? Misplaced(OnlineMatch m, JsonElement list)
    {
        foreach (var entry in list.EnumerateArray())
        {
            var p = m.rootObject.table.users.FindIndex(u => u.id == entry.Text("user_id"));
            if (p < 0) return $"no seat for user {entry.Text("user_id")}";
            var cells = entry.NumberList("tokens");
            for (var k = 0; k < cells.Length; k++)
                if (Standing(m, p, k) != cells[k]) return $"seat {p} token {k}: server {cells[k]}, board {Describe(m, p, k)}";
        }
        return null;
    }

    /// <summary>The cell a token truly stands on: -1 in base, or the one cell that lists it; null when neither holds.</summary>
    static int? Standing(OnlineMatch m, int p, int k)
    {
        var token = m.Game[p].Player[k];
        var listed = m.Game[p].Way.Distinct().Count(c => c.Players.Contains(token));
        var cell = m.Cells[p][k];
        if (cell == -1) return listed == 0 && !token.IsActive ? -1 : null;
        return token.Index == cell && listed == 1 && m.Game[p].Way[cell].Players.Contains(token) ? cell : null;
    }

    static string Describe(OnlineMatch m, int p, int k) =>
        $"cell {m.Cells[p][k]} index {m.Game[p].Player[k].Index} listed {m.Game[p].Way.Distinct().Count(c => c.Players.Contains(m.Game[p].Player[k]))}";

    public static string Problems() => string.Join("\n", problems);

    public static int Turns() => turns;

    /// <summary>Picks the table in the lobby's own lists and presses its join, as a player would.</summary>
    public static string Launch(int tokens, int players, int fee)
    {
        if (TitleScreen.Instance is not { } lobby || !lobby.isActiveAndEnabled) return "no lobby";
        var (who, amount) = tokens == 4 ? (lobby.dropdownMoneyPlayer, lobby.dropdownMoneyAmount) : (lobby.dropdownQuickPlayer, lobby.dropdownQuickAmount);
        if (who == null || amount == null) return "no lists";
        who.value = players == 4 ? 1 : 0;
        var at = amount.options.IndexOf(fee.ToString(CultureInfo.InvariantCulture));
        if (at < 0) return "no fee " + fee + " in " + string.Join(",", amount.options);
        amount.value = at;
        if (tokens == 4) lobby.Action_Join_Random_Money();
        else lobby.Action_Quick_Random_Money();
        return "";
    }

    /// <summary>Takes whatever the own seat is offered: the die, a value of the popup, or a token.</summary>
    public static void Play()
    {
        if (OnlineMatch.Current is not { } m || m.Game.Count < 4 || !m.IsJoinSuccess) return;
        var own = m.Game[m.LOCALPLAYERID];
        if (own.Dice.node.activeSelf && own.Dice.interactable) m.DiceThrow(m.LOCALPLAYERID + 1);
        if (m.ValueSelectionPanel.activeSelf)
        {
            var open = m.dbuttons.Where(b => b.node.activeSelf && b.interactable).ToList();
            if (open.Count > 0) open[pick.Next(open.Count)].onClick.Invoke();
        }
        var tappable = own.Player.Where(t => t.AcceptsTaps).ToList();
        if (tappable.Count > 0) m.Action_MovePlayer(tappable[pick.Next(tappable.Count)].MyOwnID);
    }

    /// <summary>
    /// Where the client is: "lobby", "match ROOM" (waiting or playing), "result ROOM" with the results shown,
    /// "refused TEXT" when a join was turned down, or the scene's name.
    /// </summary>
    public static string Where()
    {
        if (OnlineMatch.Current is { } m && m.isActiveAndEnabled)
        {
            var room = m.rootObject.table.room;
            if (m.Results.WinUI.activeSelf || m.Results.LossUI.activeSelf) return "result " + room;
            if (m.JoinfaliedUI.activeSelf) return "refused " + m.txtJoinfaliedInfo.text;
            return "match " + room;
        }
        if (TitleScreen.Instance is { isActiveAndEnabled: true } && TitleScreen.Instance.ISRegistred) return "lobby";
        return SceneManager.GetActiveScene()?.name ?? "";
    }

    /// <summary>Seat by seat, the cells of those still playing as the board shows them ("?" for a token not standing true).</summary>
    public static string Board()
    {
        if (OnlineMatch.Current is not { } m || m.Cells.Length < 4) return "";
        var seats = new List<string>();
        for (var p = 0; p < 4; p++)
        {
            var user = m.rootObject.table.users[p];
            if (!user.is_active || user.is_left) continue;
            seats.Add(p + ":" + string.Join(",", Enumerable.Range(0, m.TokenCount).Select(k => Standing(m, p, k)?.ToString(CultureInfo.InvariantCulture) ?? "?")));
        }
        return string.Join(" ", seats);
    }

    /// <summary>The results as shown: position and amount of every row.</summary>
    public static string Ranks() => OnlineMatch.Current is { } m
        ? string.Join(" ", m.gameRanks.game_data.OrderBy(r => r.player_index).Select(r => $"{r.player_index}:{r.amount}"))
        : "";

    public static int Seat() => OnlineMatch.Current?.LOCALPLAYERID ?? -1;

    /// <summary>Back to the lobby from the results, by the screen's own way back.</summary>
    public static void Leave() => OnlineMatch.Current?.Action_Back();

    /// <summary>The event socket goes down with the process; nothing is said to the server.</summary>
    public static void Die() => MatchSocket.Client?.Close();
}
