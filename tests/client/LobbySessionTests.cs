/*
 * Follows a lobby session after start-up: registering over the socket, rejoining a running match,
 * the server clock, dropped connections, logging out, absences and the keyboard. SignedIn brings a
 * test to the point where the join message has been sent but not answered; the test then plays the
 * server with Socket.Answer or Socket.Raise. Time passes only through the fixture's Run and Until,
 * so delays are checked by stepping just short of them and then past them. Scene changes are read
 * from f.Loads, where 0 stands for a restart of the client.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbySessionTests
{
    readonly LobbyFixture f = new();

    /// <summary>
    /// A stored token makes the client log in by itself and open the lobby. The further 2.1 seconds
    /// pass the two-second delay before the join message, which is then waiting for an answer.
    /// </summary>
    LobbySessionTests SignedIn()
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        f.Run(2.1);
        return this;
    }

    /// <summary>
    /// Two tokens lead to scene 4 and four tokens to scene 3. Three tokens match no board, so
    /// nothing loads although the player counts as joined.
    /// </summary>
    [Theory]
    [InlineData(2, 4), InlineData(4, 3), InlineData(3, null)]
    public void A_running_match_is_rejoined_two_seconds_after_the_registration(int tokens, int? scene)
    {
        SignedIn();
        f.Socket.Answer("join", $"{{\"status\":1,\"joined\":1,\"no_of_tokens\":{tokens},\"server_time\":\"0\"}}");
        Assert.True(TitleScreen.AlreadyJoined);
        // Nothing may load at 1.9 seconds, and the load must have happened by 2.1, which pins the
        // delay from both sides.
        f.Run(1.9);
        Assert.Empty(f.Loads);
        f.Run(0.2);
        Assert.Equal(scene is { } s ? [s] : [], f.Loads);
    }

    [Fact]
    public void A_refused_registration_ends_the_session_but_keeps_the_socket()
    {
        SignedIn();
        // Any stored preference would do; its absence afterwards shows that the refusal wipes the
        // whole store and not just the token.
        PlayerPrefs.SetInt("SoundStateMusic", 0);
        f.Socket.Answer("join", "{\"status\":0}");
        f.Run(0.1);
        Assert.Equal("", GameDefaults.AUTH_KEY);
        Assert.False(PlayerPrefs.HasKey("SoundStateMusic"));
        Assert.Equal([0], f.Loads);
        // This is where a refusal differs from a log-out, which closes the socket once.
        Assert.Equal(0, f.Socket.Closes);
        Assert.False(f.Hud);
    }

    [Fact]
    public void Connect_registers_once_per_handler_and_an_empty_token_never_registers()
    {
        f.Start();
        f.Socket.Raise("connect");
        // The connect event arrives, but with no token there is nobody to register.
        Assert.Empty(f.Socket.Sent("join"));

        GameDefaults.AUTH_KEY = "tok";
        GameDefaults.MOBILE_VERIFIED = true;
        f.Socket.Raise("connect");
        // Subscribed at wake and again while enabled: both run before the first answer.
        Assert.Equal(2, f.Socket.Sent("join").Count);
    }

    [Fact]
    public void Server_time_starts_one_clock_from_the_latest_answer_and_play_hours_follow_it()
    {
        f.Start();
        Assert.False(TitleScreen.IsPlayHours(f.Screen.serverdateTime));
        f.Socket.Answer("srever_time", "{\"server_time\":\"0\"}");
        // The answer is in Unix milliseconds and is shown in local time. It comes as text here and
        // as a bare number below, and both must be read.
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(0).ToLocalTime().DateTime, f.Screen.serverdateTime);
        // Noon is built with the local offset of that very date, so the expected clock is 12:00 in
        // any time zone and under summer time.
        var noon = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 3, 1, 12, 0, 0))).ToUnixTimeMilliseconds();
        f.Screen.Check_ServerTime();
        f.Socket.Answer("srever_time", $"{{\"server_time\":{noon}}}");
        // Three one-second ticks fit into 3.02 seconds. If the clock from the first answer were
        // still running beside the new one, the time would move past 12:00:03.
        f.Run(3.02);
        Assert.Equal(new DateTime(2026, 3, 1, 12, 0, 3), f.Screen.serverdateTime);
    }

    [Fact]
    public void A_dropped_socket_restarts_the_client_and_the_online_count_shows()
    {
        f.Start();
        f.Socket.Raise("broadcast_count", "{\"count\":128}");
        Assert.Equal("128", f.Screen.txtOnlinePlayerCount!.text);
        f.Socket.Raise("disconnect");
        f.Run(0.1);
        Assert.Equal([0], f.Loads);
        Assert.False(f.Screen);
        // The socket outlives the screen, so handlers left on it would call into a destroyed lobby
        // at the next event.
        Assert.Equal(0, f.Socket.HandlerCount("broadcast_count"));
        Assert.Equal(0, f.Socket.HandlerCount("connect"));
    }

    [Fact]
    public void Answers_that_arrive_after_the_lobby_is_gone_start_nothing()
    {
        SignedIn();
        // Leaves a time request open; the join from SignedIn is open too, so two answers can
        // arrive late.
        f.Screen.Check_ServerTime();
        var errors = new List<string>();
        var sink = Runtime.ErrorSink;
        Runtime.ErrorSink = errors.Add;
        try
        {
            // This action loads scene 2, which destroys the lobby while both requests are still
            // waiting.
            f.Screen.Action_AIColor_OK();
            f.Run(0.1);
            Assert.False(f.Screen);
            f.Socket.Answer("srever_time", "{\"server_time\":\"0\"}");
            f.Socket.Answer("join", "{\"status\":1,\"joined\":1,\"no_of_tokens\":4,\"server_time\":\"0\"}");
            // Longer than the two-second rejoin delay: with four tokens, a rejoin that had started
            // would have added scene 3 to the loads.
            f.Run(2.5);
        }
        finally { Runtime.ErrorSink = sink; }
        Assert.Empty(errors);
        Assert.Equal([2], f.Loads);
        Assert.False(TitleScreen.AlreadyJoined);
    }

    [Fact]
    public void Log_out_wipes_everything_closes_the_socket_and_forgets_the_chosen_avatar()
    {
        SignedIn();
        var picker = new Node("picker").AddComponent<AvtarSelectionScreen>();
        picker.selectedAvatarData = new AvatarData { avatarLink = "https://pics.test/owl.png" };
        f.Screen.Action_LogOut();
        f.Run(0.1);
        // The conditional forces the engine's conversion to bool, which is false for a destroyed
        // object; inside the tuple the bare reference would be compared as an object.
        Assert.Equal(("", 1, false), (GameDefaults.AUTH_KEY, f.Socket.Closes, f.Screen ? true : false));
        Assert.Null(picker.selectedAvatarData);
        Assert.Equal([0], f.Loads);
        // Keys written again after the wipe are allowed as long as their text is empty, and an
        // empty store passes too.
        Assert.All(PlayerPrefsKeys(), k => Assert.Equal("", PlayerPrefs.GetString(k)));

        // The next lobby sends no picture for the next account.
        f.Loads.Clear();
        SceneManager.LoadScene(1);
        f.Run(0.3);
        Assert.Empty(f.Server.To("profile_update"));
    }

    /// <summary>
    /// The cast relies on the in-memory store being installed; any other store would throw here.
    /// </summary>
    static IReadOnlyCollection<string> PlayerPrefsKeys() => ((MemoryPreferenceStore)PlayerPrefs.Store).Keys;

    /// <summary>
    /// The limit lies between 59 and 61 seconds. Being away long enough is not sufficient without
    /// the permission.
    /// </summary>
    [Theory]
    [InlineData(61, true, true)]
    [InlineData(59, true, false)]
    [InlineData(61, false, false)]
    public void A_long_absence_restarts_the_client_when_the_permission_is_granted(double seconds, bool granted, bool restarts)
    {
        f.Start();
        Permission.Answer(Permission.ReadPhoneState, granted);
        Runtime.NotifyPause(true);
        f.Run(seconds);
        Runtime.NotifyPause(false);
        f.Run(0.1);
        Assert.Equal(restarts, f.Loads.Contains(0));
    }

    [Fact]
    public void One_return_is_measured_once()
    {
        f.Start();
        // One absence can be announced by both focus and pause, in either order, so the test sends
        // both pairs of notices.
        Runtime.NotifyFocus(false);
        Runtime.NotifyPause(true);
        f.Run(30);
        Runtime.NotifyPause(false);
        Runtime.NotifyFocus(true);
        // Thirty seconds away plus these forty make seventy, past the limit, so a start time kept
        // from the first return would cause a restart at the late notice.
        f.Run(40);
        // A late second notice of the same return must not count the whole game clock as time away.
        Runtime.NotifyFocus(true);
        f.Run(0.1);
        Assert.Empty(f.Loads);
    }

    [Fact]
    public void M_and_N_stand_for_leaving_and_returning_unless_an_input_has_the_focus()
    {
        f.Start();
        // While something takes typed text, M and N are ordinary letters and must not simulate an
        // absence.
        Input.SetFocus(new Typing());
        Key(Engine.Key.M);
        f.Run(61);
        Key(Engine.Key.N);
        Assert.Empty(f.Loads);

        Input.SetFocus(null);
        Key(Engine.Key.M);
        f.Run(61);
        Key(Engine.Key.N);
        f.Run(0.1);
        Assert.Equal([0], f.Loads);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_and_no_closes_it()
    {
        f.Start();
        Key(Engine.Key.Escape);
        Assert.True(f.Screen.ExitUI!.activeSelf);
        // Pressing Escape again with the dialog open must not leave a state that a single No
        // cannot close.
        Key(Engine.Key.Escape);
        f.Screen.Actoin_Exit_No();
        Assert.False(f.Screen.ExitUI.activeSelf);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so the press is noticed and the
    /// next one counts as new. Because this method is called Key, callers write Engine.Key for the
    /// enum.
    /// </summary>
    void Key(Key k)
    {
        Input.FeedKey(k, KeyMods.None, true);
        f.Run(1 / 60.0);
        Input.FeedKey(k, KeyMods.None, false);
        f.Run(1 / 60.0);
    }

    /// <summary>
    /// Holding the focus is its whole job, so the callbacks do nothing.
    /// </summary>
    sealed class Typing : IFocusable
    {
        public void OnFocus() { }
        public void OnBlur() { }
        public void OnKey(Key key, KeyMods mods) { }
        public void OnText(string text) { }
    }
}
