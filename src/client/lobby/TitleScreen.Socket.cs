using System.Collections;
using System.Globalization;
using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Engine;
using Korvine.Net.SocketIo;

namespace Korvine.Client.Lobby;

// The lobby's session on the event socket: registration, the server clock, the online count, rejoin and drops.
public sealed partial class TitleScreen
{
    public bool ISRegistred;
    /// <summary>The server's time in local time, advanced once a second; the zero date until the server sends one.</summary>
    public DateTime serverdateTime;
    public Text? txtOnlinePlayerCount;
    Routine? clockRoutine;

    /// <summary>Leaves a room of the realtime room service, holding the player as inactive; the room mode sets it.</summary>
    public static Action LeaveRoomAsInactive { get; set; } = () => { };

    static readonly Dictionary<string, string> empty = [];

    public void RegisterSocket()
    {
        if (ISRegistred || GameDefaults.AUTH_KEY.Length == 0 || !socket) return;
        Log("RegisterSocket");
        socket!.Emit("join", new Dictionary<string, string> { ["token"] = GameDefaults.AUTH_KEY, ["platform"] = "Android" }, OnJoinAnswer);
    }

    public void CallInvoke() => Invoke(nameof(RegisterSocket), 2);

    void OnJoinAnswer(SocketMessage answer)
    {
        // Answers outlive the screen that asked: a lobby that is gone has nothing left to update.
        if (!isActiveAndEnabled) return;
        var data = answer.Data;
        // Only a status the server really sent ends the session: an answer in another form is abandoned, as any
        // handler abandons a payload it cannot read.
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("status", out var s) || !(s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var status)))
        {
            Log("join: an answer without a numeric status is ignored");
            return;
        }
        if (status == 1)
        {
            Log("join " + answer);
            SetServerTime(data);
            ISRegistred = true;
            if (data.TryGetProperty("joined", out var joined) && joined.ValueKind == JsonValueKind.Number && joined.GetInt32() == 1)
            {
                AlreadyJoined = true;
                var tokens = data.TryGetProperty("no_of_tokens", out var t) ? t.ToString() : "";
                StartCoroutine(Rejoin(tokens));
                return;
            }
            socket?.Emit("get_online_players", empty, count => { if (isActiveAndEnabled) ShowOnlineCount(count.Data); });
            HudHide();
            return;
        }
        Log("join " + answer);
        Log("DELETED");
        DeleteSession();
        HudHide();
    }

    static IEnumerator Rejoin(string tokens)
    {
        yield return new WaitForSeconds(2);
        if (tokens == "2") SceneManager.LoadScene(4);
        else if (tokens == "4") SceneManager.LoadScene(3);
    }

    public void connect(SocketMessage e)
    {
        Log("connect " + (socket?.SessionId ?? ""));
        // A login or sign-up still waiting for its code has no session to register yet; refused, it would be ended.
        if (socket != null && socket.SessionId.Length > 0 && GameDefaults.AUTH_KEY.Length > 0 && GameDefaults.MOBILE_VERIFIED && !ISRegistred) RegisterSocket();
    }

    public void disconnect(SocketMessage e)
    {
        ISRegistred = false;
        Log("disconnect");
        LeaveRoomAsInactive();
        SceneManager.LoadScene(0);
    }

    public void Onbroadcast_count(SocketMessage e) => ShowOnlineCount(e.Data);

    void ShowOnlineCount(JsonElement data)
    {
        if (txtOnlinePlayerCount == null || data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("count", out var count)) return;
        if (count.ValueKind == JsonValueKind.Number && count.TryGetInt64(out var n))
            txtOnlinePlayerCount.text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void Check_ServerTime()
    {
        socket?.Emit("srever_time", empty, answer =>
        {
            if (!isActiveAndEnabled) return;
            Log("srever_time " + answer);
            SetServerTime(answer.Data);
        });
    }

    void SetServerTime(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty("server_time", out var t)) return;
        var text = t.ValueKind == JsonValueKind.String ? t.GetString() : t.GetRawText();
        // A time before 1970 or far past any calendar the clock can count on from is not a server clock.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) || ms < 0 || ms > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds() / 2) return;
        serverdateTime = ExtensionMethods_Ludo.FromUnixTime(ms);
        clockRoutine?.Stop();
        clockRoutine = StartCoroutine(ShowClock());
    }

    public IEnumerator ShowClock()
    {
        // Seconds are counted from the start, so frame lengths never make the clock lag.
        var start = Time.time;
        for (var n = 1; ; n++)
        {
            var due = start + n;
            yield return new WaitUntil(() => Time.time >= due);
            serverdateTime = serverdateTime.AddSeconds(1);
        }
    }
}
