/*
 * Covers the lobby's start-up from the stored token to a registered session, and the later refresh
 * that uses the same auto_login endpoint. Tests set the static login state first, script the
 * server's replies, then call Start and wait on visible results such as an active panel or a
 * hidden overlay. The outcome depends on the reply: a verified record opens the lobby and
 * registers over the socket, an unverified one asks for a code, and a refused or broken one shows
 * the title panel. A refresh treats the same replies differently, which the last two tests pin
 * down.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyStartupTests
{
    readonly LobbyFixture f = new();

    [Fact]
    public void Without_a_token_the_title_panel_slides_in_and_the_configuration_and_clock_are_still_asked()
    {
        f.Start(1);
        Assert.Empty(f.Server.To("auto_login"));
        // The title panel rests at Y 0, so this also shows that its slide has finished.
        Assert.Equal(0, f.Screen.TitleUI.LocalPosition.Y);
        Assert.Single(f.Server.To("app_version"));
        Assert.Single(f.Socket.Sent("srever_time"));
        Assert.Equal(1, f.Socket.Connects);
    }

    [Fact]
    public void A_verified_auto_login_stores_the_record_opens_the_lobby_and_registers_two_seconds_later()
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");

        // The exact list fixes the order of the fields as well as their names, and shows that no
        // developer field is sent.
        Assert.Equal(["token", "deviceIpAddress", "platform", "package_name"], f.Server.To("auto_login")[0].Names);
        // The token in the reply replaces the one that was sent, and the join message below must
        // carry the new one.
        Assert.Equal("tok-verified", GameDefaults.AUTH_KEY);
        Assert.Equal(10.5f, GameDefaults.WALLET);
        Assert.Equal("41", GameDefaults.USERID);
        // The shown total adds the winnings to the wallet: 10.5 + 4 = 14.5.
        Assert.Equal("14.5", f.Screen.txtTotalBalance[0].text);
        Assert.True(f.Hud, "the overlay waits for the registration");
        Assert.Empty(f.Socket.Sent("join"));

        f.Run(2.1);
        var join = Assert.Single(f.Socket.Sent("join"));
        Assert.Equal("tok-verified", join.Data!["token"]);
        // The join answer is what asks for the online players and lowers the overlay; until it
        // comes, the lobby stays covered.
        f.Socket.Answer("join", "{\"status\":1,\"server_time\":\"0\"}");
        Assert.Single(f.Socket.Sent("get_online_players"));
        Assert.False(f.Hud);
        Assert.True(f.Screen.ISRegistred);
    }

    /// <summary>
    /// These are the smallest and largest 64-bit values, far outside what a date made from Unix
    /// milliseconds can hold. The conversion would throw, and that must not stop the registration.
    /// </summary>
    [Theory]
    [InlineData("-9223372036854775808")]
    [InlineData("9223372036854775807")]
    public void A_join_answer_whose_server_time_is_out_of_range_still_registers(string time)
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        f.Run(2.1);
        f.Socket.Answer("join", "{\"status\":1,\"server_time\":\"" + time + "\"}");
        Assert.True(f.Screen.ISRegistred);
        Assert.False(f.Hud);
    }

    [Fact]
    public void A_refused_auto_login_forgets_the_token_and_shows_the_title_panel()
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", "{\"status\":0,\"message\":\"expired\"}");
        f.Start();
        f.Until(() => !f.Hud, "the overlay hidden");
        Assert.Equal("", GameDefaults.AUTH_KEY);
        // Gives the panel time to finish sliding before its position is read.
        f.Run(0.6);
        Assert.Equal(0, f.Screen.TitleUI.LocalPosition.Y);
        Assert.False(f.Screen.LobbyUI.activeSelf);
    }

    [Fact]
    public void An_unverified_sign_up_resends_its_code_without_the_developer_field_and_opens_the_code_panel()
    {
        TitleScreen.DeveloperBuild = true;
        GameDefaults.AUTH_KEY = "tok-pending";
        // The flag is kept as text. "true" leads to send_otp, while "false" leads to a new login
        // request in the next test.
        TitleScreen.IsSignUp = "true";
        // Replace works on the record's exact text; if its spacing changed, nothing would be
        // replaced and the test would follow the verified path.
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false")));
        f.Server.On("send_otp", "{\"status\":1,\"message\":\"Code sent to 9000000001\"}");
        f.Start();
        // The request is counted before its reply has been handled, so the wait also needs the
        // overlay to be gone.
        f.Until(() => f.Server.To("send_otp").Count == 1 && !f.Hud, "the code resent");

        Assert.Equal(["token"], f.Server.To("send_otp")[0].Names);
        // In a developer build auto_login ends with the extra field, while send_otp just above
        // carries the token alone.
        Assert.Equal("session-data", f.Server.To("auto_login")[0].Names[^1]);
        Assert.Equal("Code sent to 9000000001", f.Screen.txtOptinfo!.text);
        f.Run(0.6);
        // The code panel slides along X, unlike the title panel, which moves along Y.
        Assert.Equal(0, f.Screen.OtpUI.LocalPosition.X);
    }

    [Fact]
    public void An_unverified_login_sends_a_fresh_code_to_the_stored_number()
    {
        GameDefaults.AUTH_KEY = "tok-pending";
        TitleScreen.IsSignUp = "false";
        TitleScreen.Mobile = "9000000002";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record().Replace("\"otp_verified\":true", "\"otp_verified\":false")));
        f.Server.On("login", LobbyFixture.Ok("{\"token\":\"tok-new\"}"));
        f.Start();
        f.Until(() => f.Server.To("login").Count == 1, "the login code request");
        // The number comes from what was stored on the device, as nobody has typed one in this
        // run.
        Assert.Equal("9000000002", f.Server.To("login")[0]["mobile_no"]);
    }

    /// <summary>
    /// The second column shows how far the reply was used. Text that is not JSON and an unreadable
    /// status fail before anything is stored, so tok-old stays. In the other two the token is
    /// stored before otp_verified turns out to be missing or unreadable, so t remains.
    /// </summary>
    [Theory]
    [InlineData("not json", "tok-old")]
    [InlineData("{\"status\":1,\"data\":{\"token\":\"t\"}}", "t")]
    [InlineData("{\"status\":1,\"data\":{\"token\":\"t\",\"otp_verified\":\"maybe\"}}", "t")]
    [InlineData("{\"status\":\"one\"}", "tok-old")]
    public void A_broken_auto_login_reply_keeps_what_it_stored_and_shows_the_title_panel_as_an_empty_one_would(string reply, string token)
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", reply);
        var errors = new List<string>();
        Runtime.ErrorSink = errors.Add;
        f.Start(1);
        Runtime.ErrorSink = Console.Error.WriteLine;
        // The failure has to be handled by the start-up itself; an exception that reached the
        // runtime would be listed here.
        Assert.Empty(errors);
        Assert.False(f.Hud);
        Assert.Equal(0, f.Screen.TitleUI.LocalPosition.Y);
        Assert.False(f.Screen.LobbyUI.activeSelf);
        Assert.Equal(token, GameDefaults.AUTH_KEY);
        // The version check and the clock request still go out, so a broken login reply does not
        // cut the start-up short.
        Assert.Single(f.Server.To("app_version"));
        Assert.Single(f.Socket.Sent("srever_time"));
    }

    [Fact]
    public void A_record_without_winnings_keeps_the_old_balance_at_start_up_but_ends_a_refresh_there()
    {
        GameDefaults.AUTH_KEY = "tok-old";
        GameDefaults.WINAMOUNT = 7;
        // Removes the winnings and raises the match count from 3 to 8. The count works as a
        // marker: it changes only if reading went on past the missing winnings.
        var withoutWinnings = LobbyFixture.Record().Replace("\"win_wallet\":4,", "").Replace("\"total_match\":3", "\"total_match\":8");
        f.Server.On("auto_login", LobbyFixture.Ok(withoutWinnings));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        Assert.Equal(7f, GameDefaults.WINAMOUNT);
        Assert.Equal(8, GameDefaults.TOTALMATCH);

        f.Server.On("auto_login", LobbyFixture.Ok(withoutWinnings.Replace("\"total_match\":8", "\"total_match\":9")));
        f.Screen.RefreshData();
        f.Until(() => f.Server.To("auto_login").Count == 2, "the refresh");
        // The wait above ends when the request is counted, so this leaves time for the reply to be
        // processed.
        f.Run(0.2);
        // The refresh was sent 9, but the count is still 8: reading stopped at the missing
        // winnings, and the overlay was left up.
        Assert.Equal(8, GameDefaults.TOTALMATCH);
        Assert.True(f.Hud);
    }

    [Fact]
    public void A_refresh_that_is_refused_changes_nothing_and_keeps_the_session()
    {
        GameDefaults.AUTH_KEY = "tok-old";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        // Replaces the answer after the lobby has opened, so the refusal reaches the refresh and
        // not the start-up.
        f.Server.On("auto_login", "{\"status\":0}");
        f.Screen.RefreshData();
        f.Until(() => f.Server.To("auto_login").Count == 2 && !f.Hud, "the refresh");
        // A refusal at start-up clears the token, but here the verified one stays and no scene is
        // loaded.
        Assert.Equal("tok-verified", GameDefaults.AUTH_KEY);
        Assert.Empty(f.Loads);
    }
}
