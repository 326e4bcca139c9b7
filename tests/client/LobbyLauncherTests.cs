/*
 * Checks the ways out of the lobby into a match: the money table, the public and private online
 * tables, the computer match and pass-and-play. xUnit builds a new instance for each case, so the
 * constructor logs in afresh and waits for the lobby before a test presses anything. The tests
 * call the screen's button handlers directly, let the fixture run for a moment, then read the
 * static fields on TitleScreen and the scene numbers in f.Loads. Scene 3 is the online game, scene
 * 2 the offline one, and scene 0 is where an ended session goes. The balances, the key and the
 * chosen match are static, so a test sets what it depends on.
 */
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyLauncherTests
{
    readonly LobbyFixture f = new();

    public LobbyLauncherTests()
    {
        // The key has to be there before Start: with it the start-up goes through auto_login to
        // the lobby, and no number or code is asked for.
        GameDefaults.AUTH_KEY = "tok";
        f.Server.On("auto_login", LobbyFixture.Ok(LobbyFixture.Record()));
        f.Start();
        f.Until(() => f.Screen.LobbyUI.activeSelf, "the lobby");
        // Set once the lobby is up, so that nothing the login stores can replace them. Together
        // they make 200, the fee at index 3 of the amount list.
        GameDefaults.WALLET = 150;
        GameDefaults.WINAMOUNT = 50;
    }

    /// <summary>
    /// The cases fit strict limits: after 00:00:00 and before 03:00:00, or after 06:00:00 and
    /// before 23:59:59. The limits themselves are closed, so 02:59:59 and 06:00:01 are open while
    /// 03:00:00 and 06:00:00 are not.
    /// </summary>
    [Theory]
    [InlineData("03:00:00", false), InlineData("06:00:00", false), InlineData("23:59:59", false), InlineData("00:00:00", false)]
    [InlineData("06:00:01", true), InlineData("02:59:59", true), InlineData("12:00:00", true), InlineData("04:30:00", false)]
    public void Money_play_is_open_outside_the_night_gap(string time, bool open) =>
        Assert.Equal(open, TitleScreen.IsPlayHours(new DateTime(2026, 3, 1) + TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Outside_play_hours_the_money_table_explains_itself_and_in_developer_mode_there_are_none()
    {
        f.Screen.Action_Open_Random_Money("PlayWithMoney");
        Assert.True(f.Screen.TimingUI!.activeSelf);
        Assert.False(f.Screen.PlayWithMoneyUI!.activeSelf);

        f.Screen.ISDeveloperMode = true;
        f.Screen.Action_Open_Random_Money("PlayWithMoney");
        Assert.True(f.Screen.PlayWithMoneyUI.activeSelf);
    }

    /// <summary>
    /// The fee is held against the sum of the two balances: 150 + 50 = 200 covers it, 149 + 50 =
    /// 199 does not.
    /// </summary>
    [Theory]
    [InlineData(150, true), InlineData(149, false)]
    public void A_fee_equal_to_both_wallets_launches_and_one_more_is_refused(float wallet, bool launches)
    {
        GameDefaults.WALLET = wallet;
        f.Screen.dropdownMoneyAmount!.SetValueWithoutNotify(3);
        f.Screen.OnJoinPublicRoomButtonClick();
        f.Run(0.1);
        Assert.Equal(200, TitleScreen.BatAmount);
        Assert.Equal(launches, f.Loads.Contains(3));
        if (launches) Assert.Equal((true, 200, 2, 4), (TitleScreen.ISRandomJoin, TitleScreen.RandomJoinAmount, TitleScreen.RandomJoinPlayer, TitleScreen.QuickTokens));
        else Assert.Equal("Not enough amount in both wallet to play the game.", ToastMessage.Instance.toastString);
    }

    [Fact]
    public void Four_players_on_the_money_panel_turns_both_fee_lists_to_the_four_player_fees()
    {
        // Setting the value without notifying skips the change handler, so the next line calls it
        // by hand. Index 1 stands for four players.
        f.Screen.dropdownMoneyPlayer!.SetValueWithoutNotify(1);
        f.Screen.Action_A_Change_Public_PlayerBatAmount();
        Assert.Equal(["20", "50", "100", "200", "300", "500", "1000"], f.Screen.dropdownCreateAmount!.options);
        Assert.Equal(0, f.Screen.dropdownCreateAmount.value);
        Assert.Equal(7, f.Screen.dropdownMoneyAmount!.options.Count);
    }

    /// <summary>
    /// Status 1 goes on to the game, status 3 drops back to scene 0, and status 0 does neither, so
    /// the player stays where they are.
    /// </summary>
    [Theory]
    [InlineData(3, false), InlineData(1, true), InlineData(0, false)]
    public void The_refresh_before_an_online_launch_ends_a_gone_session(int status, bool launches)
    {
        f.Server.On("auto_login", $"{{\"status\":{status}}}");
        f.Screen.ISDeveloperMode = true;
        f.Screen.Action_Join_Random_Money();
        // The first auto_login is the constructor's; the second is the refresh under test, and
        // only that one gets the new answer.
        f.Until(() => f.Server.To("auto_login").Count == 2, "the refresh");
        f.Run(0.1);
        Assert.Equal(launches, f.Loads.Contains(3));
        Assert.Equal(status == 3, f.Loads.Contains(0));
    }

    [Fact]
    public void The_computer_match_takes_the_last_colour_that_is_on_and_keeps_the_seat_count()
    {
        TitleScreen.NoOfPlayer = 4;
        f.Screen.AIColorToggle[2].isOn = true;
        f.Screen.Action_AIColor_OK();
        f.Run(0.1);
        Assert.Equal((GAMEMODE.AIMODE, 2, 4), (TitleScreen.GameMode, TitleScreen.LocalColor, TitleScreen.NoOfPlayer));
        Assert.Equal([2], f.Loads);
    }

    [Fact]
    public void Pass_and_play_goes_through_mode_players_and_colour()
    {
        f.Screen.UIPlayerSelection = new Node("UIPlayerSelection");
        f.Screen.UIPlayerColorSelection = new Node("UIPlayerColorSelection");
        f.Screen.Action_SelectMode(1);
        f.Screen.Action_SelectPlayers(4);
        f.Screen.Action_Select_Color(3);
        f.Run(0.1);
        Assert.Equal((GAMEMODE.LOCAL, 4, 3), (TitleScreen.GameMode, TitleScreen.NoOfPlayer, TitleScreen.LocalColor));
        Assert.Equal([2], f.Loads);
    }

    /// <summary>
    /// Index 1 gives "4" players and the untouched amount list gives "20". The token is the one
    /// from the login record, which has replaced the constructor's "tok".
    /// </summary>
    [Fact]
    public void A_private_table_is_created_over_the_socket_and_a_join_needs_some_balance()
    {
        f.Screen.dropdownCreatePlayer!.SetValueWithoutNotify(1);
        f.Screen.CreatePrivateRoomAfterAutoLogin();
        var create = Assert.Single(f.Socket.Sent("createTable"));
        Assert.Equal(("4", "20", "4", "tok-verified"), (create.Data!["no_of_players"], create.Data["room_fee"], create.Data["no_of_tokens"], create.Data["token"]));
        f.Socket.Answer("createTable", "{\"status\":1,\"room\":\"482913\",\"message\":\"\"}");
        Assert.Equal("482913", TitleScreen.RoomCode);
        Assert.False(f.Hud);

        (GameDefaults.WALLET, GameDefaults.WINAMOUNT) = (0, 0);
        f.Screen.JoinPrivateRoomAfterAutoLogin();
        Assert.Equal("Not enough amount in both wallet to join the game.", ToastMessage.Instance.toastString);
    }
}
