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
    static Wire? wire;
    static int turns, movesInFlight;
    static float excusedUntil;

    public static void Install(int seed)
    {
        pick = new System.Random(seed);
        // A new process knows nothing yet: its first minute is the rejoin's.
        excusedUntil = Time.time + 60;
        Runtime.BeforeUpdate += () =>
        {
            if (MatchSocket.Client is { } socket and not Wire) MatchSocket.Client = wire = new Wire(socket);
        };
    }

    /// <summary>The device has just been cut off in some way: until it has caught up again, its board may lag.</summary>
    public static void Excuse(double seconds) => excusedUntil = Math.Max(excusedUntil, Time.time + (float)seconds);

    /// <summary>
    /// The match's own socket, seen from inside: every turn event is checked before the match takes it (the board
    /// the client made of what it was told must already be the server's) and after (the board it then shows).
    /// </summary>
    sealed class Wire(IEventSocket inner) : IEventSocket
    {
        readonly Dictionary<Action<SocketMessage>, Action<SocketMessage>> wrapped = [];

        public string SessionId => inner.SessionId;
        public bool IsAlive => inner.IsAlive;
        public void Connect() => inner.Connect();
        public void Close() => inner.Close();
        public void Deliver() => inner.Deliver();

        public void Subscribe(string eventName, Action<SocketMessage> handler)
        {
            if (eventName != "make_diceroll" || OnlineMatch.Current == null)
            {
                inner.Subscribe(eventName, handler);
                return;
            }
            void Checked(SocketMessage m)
            {
                Before(m);
                handler(m);
                After(m);
            }
            wrapped[handler] = Checked;
            inner.Subscribe(eventName, Checked);
        }

        public void Unsubscribe(string eventName, Action<SocketMessage> handler) =>
            inner.Unsubscribe(eventName, wrapped.Remove(handler, out var w) ? w : handler);

        public void Emit(string eventName, IReadOnlyDictionary<string, string>? data, Action<SocketMessage>? ack = null)
        {
            if (eventName != "move_made" || ack == null)
            {
                inner.Emit(eventName, data, ack);
                return;
            }
            movesInFlight++;
            inner.Emit(eventName, data, a =>
            {
                movesInFlight--;
                ack(a);
            });
        }
    }

    static bool Ours(OnlineMatch? match, SocketMessage m) =>
        match != null && match.Cells.Length == 4 && m.Data.Text("room") == match.rootObject.table.room;

    /// <summary>Before the match resyncs: every move and capture it was told of is already on its board.</summary>
    static void Before(SocketMessage m)
    {
        var match = OnlineMatch.Current;
        if (!Ours(match, m) || Time.time < excusedUntil) return;
        foreach (var entry in m.Data.GetProperty("tokens").EnumerateArray())
        {
            var p = match!.rootObject.table.users.FindIndex(u => u.id == entry.Text("user_id"));
            // The own move's answer may come after the turn event that already holds it.
            if (p < 0 || (p == match.LOCALPLAYERID && movesInFlight > 0)) continue;
            var cells = entry.NumberList("tokens");
            for (var k = 0; k < cells.Length && k < match.TokenCount; k++)
                if (match.Cells[p][k] != cells[k] && problems.Count < 20)
                    problems.Add($"turn {turns + 1}: before the resync, seat {p} token {k} stood at {match.Cells[p][k]}, the server's at {cells[k]}");
        }
    }

    /// <summary>After: every token stands where the server's cells say.</summary>
    static void After(SocketMessage m)
    {
        var match = OnlineMatch.Current;
        if (!Ours(match, m)) return;
        turns++;
        if (Misplaced(match!, m.Data.GetProperty("tokens")) is { } problem && problems.Count < 20) problems.Add($"turn {turns}: {problem}");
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

    public static bool Wired() => wire != null;
}
