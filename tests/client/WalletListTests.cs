/*
 * Drives the wallet's lists and panels through a simulated scene: transactions, game records,
 * leaderboard, bonus table, avatars, referrals and the insurance claim. A test registers replies
 * on the scene's server, opens a screen by a tap or a direct call, runs the scene until a
 * condition holds, then reads the texts and colours on show. Where order matters, Hold keeps a
 * reply back until its gate is released, which lets a test scroll, switch tabs or reopen a screen
 * while a request is under way. Screens are reached through static instances, and so are settings
 * such as GameDefaults.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class WalletListTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets a scene of its
    /// own.
    /// </summary>
    readonly WalletScene s = new();

    /// <summary>
    /// Builds one page of rows numbered from the given start. Even rows are negative and odd ones
    /// positive, so row 1 carries 1.5 and row 2 carries -2.5; next tells the screen whether another
    /// page follows.
    /// </summary>
    static string Transactions(int from, int count, bool next) =>
        "{\"status\":1,\"message\":\"ok\",\"data\":[" + string.Join(",", Enumerable.Range(from, count).Select(i =>
            "{\"status\":\"S\",\"txn_amount\":\"" + (i % 2 == 0 ? "-" : "") + i + ".5\",\"txn_win_amount\":\"0\",\"txn_main_amount\":\"" + i + "\",\"txn_type\":\"CF\",\"created_at\":\"0\"}"))
        + "],\"pagination\":{\"isNext\":" + (next ? "true" : "false") + "}}";

    // The wheel's last notch and a drag past the end both leave the list exactly at its end, where the first
    // visible row has not changed.
    [Theory]
    [InlineData("wheel"), InlineData("drag")]
    public void Transactions_scrolled_to_their_end_page_one_page_at_a_time_and_a_late_page_is_dropped(string how)
    {
        var screen = TransactionHistoryScreen.instance!;
        // The answer depends on the page asked for: ten rows, ten more, then three with isNext
        // false.
        s.Server.On("transactions_history", seen => (System.Net.HttpStatusCode.OK, seen["page"] switch
        {
            "1" => Transactions(1, 10, true),
            "2" => Transactions(11, 10, true),
            _ => Transactions(21, 3, false),
        }));
        // The title's panels slide off before the lobby takes taps.
        s.Run(0.6);
        s.Tap("Action_AddWallete_Open");
        s.Tap("Action_MyTrans_Open");
        s.Until(() => screen.currentTransactionHistoryData.Count == 10, "the first page");
        // Lets the list show its cells before they are read.
        s.Run();
        Assert.Equal(["token", "limit", "page"], s.To("transactions_history")[0].Names);
        var cell = screen.myScroller!.VisibleCells[0].GetComponent<TransactionHistoryCellView>()!;
        // The server's amount has no sign when positive; the row adds the plus.
        Assert.Equal(("1", "+1.5"), (cell.recordIndex!.text, cell.creditDebit!.text));
        Assert.Equal(Look.Palette.Gain, cell.creditDebit.color);

        // The second page waits at this gate, leaving time for two scrolls to the end against one
        // pending request.
        var gate = s.Hold("transactions_history");
        ScrollToEnd(how);
        // A second scroll to the end while the page is on its way asks for nothing more.
        ScrollToEnd(how);
        Assert.Equal(1f, screen.myScroller.scrollView.normalizedPosition);
        gate.SetResult();
        s.Until(() => screen.currentTransactionHistoryData.Count == 20, "the second page");
        s.Run();
        // Two scrolls, but one request for page 2.
        Assert.Equal(["1", "2"], s.To("transactions_history").Select(r => r["page"]!));
        // Numbering runs on across pages: the first row of page 2 is 11, not 1.
        Assert.Equal(11, screen.currentTransactionHistoryData[10].transactionIndex);
        // The first new row sits at the bottom of the view, so the list is not at its end.
        Assert.True(screen.myScroller.scrollView.normalizedPosition < 1f);

        // Once a page has been asked for, the list view's own notice pages on.
        ScrollToEnd(how);
        s.Until(() => screen.currentTransactionHistoryData.Count == 23, "the third page");
        s.Run();
        // The third page said nothing follows, so reaching the end again must not ask for page 4.
        ScrollToEnd(how);
        Assert.Equal(["1", "2", "3"], s.To("transactions_history").Select(r => r["page"]!));
        Assert.Equal(23, screen.currentTransactionHistoryData[^1].transactionIndex);

        // Closed and opened again while a page is on its way: the late page joins nothing.
        s.Server.On("transactions_history", Transactions(1, 3, false));
        // The first Show's request is caught here, and its reply is let go after the screen has
        // been closed and opened again.
        var late = s.Hold("transactions_history");
        screen.Show();
        screen.Hide();
        screen.Show();
        late.SetResult();
        s.Until(() => screen.currentTransactionHistoryData.Count == 3, "the new first page");
        s.Run(0.3);
        // Had the late page been added as well, there would be six rows instead of three.
        Assert.Equal([1, 2, 3], screen.currentTransactionHistoryData.Select(t => t.transactionIndex));
    }

    /// <summary>Scrolls the transactions just to their end as a player does: wheel notches over the list, or a drag up.</summary>
    void ScrollToEnd(string how)
    {
        var list = TransactionHistoryScreen.instance!.myScroller!;
        // The distance still to go, measured from the present position, so the helper works from
        // anywhere in the list.
        var remaining = list.scrollView.MaxScroll.Y - list.scrollView.scrollPosition.Y;
        // Rounds up to whole notches and adds one to be sure of the end: with 95 left and 20 a
        // notch, that is 5 + 1 = 6.
        if (how == "wheel") s.Wheel(list.node, (int)MathF.Ceiling(remaining / list.scrollView.scrollSensitivity) + 1);
        // A little past the end: it springs back to it.
        else s.Drag(list.node, remaining + 2);
        // Gives the scroll time to settle before a caller looks at the position.
        s.Run(0.5);
    }

    // A recycled row whose fill stopped half-way would keep the figures of the row it showed before.
    [Theory]
    [InlineData("soon"), InlineData("99999999999999999999"), InlineData("-99999999999999999"), InlineData("")]
    public void A_row_with_an_unreadable_time_still_shows_its_own_figures(string createdAt)
    {
        var screen = TransactionHistoryScreen.instance!;
        // The searched text ends with the array's closing bracket, so the second row alone gets
        // the bad time. The cases are a word, a number too large for 64 bits, one that fits but
        // lies far outside the range of dates, and nothing.
        s.Server.On("transactions_history", Transactions(1, 2, false).Replace("\"created_at\":\"0\"}]", $"\"created_at\":\"{createdAt}\"}}]"));
        screen.Show();
        s.Until(() => screen.currentTransactionHistoryData.Count == 2, "the page");
        s.Run();
        var cell = screen.myScroller!.VisibleCells[1].GetComponent<TransactionHistoryCellView>()!;
        // The time falls back to two dashes, while the number and the amount are the row's own.
        Assert.Equal(("2", "-2.5", "--"), (cell.recordIndex!.text, cell.creditDebit!.text, cell.dateTime!.text));
    }

    [Fact]
    public void Transaction_details_name_the_type_and_colour_each_amount_by_value()
    {
        var screen = TransactionHistoryScreen.instance!;
        // The arguments are type, status, main amount, win amount and total. Zero gets no sign and
        // the plain text colour, a negative amount the loss colour, and a positive one a plus.
        screen.ShowTransactionDetails(TransactionHistoryScreen.TypeName("XYZ"), "Q", "0", "-2.25", "12.75");
        Assert.Equal(("XYZ", "Q", "0", "-2.25", "+12.75"), (screen.txn_typeText!.text, screen.statusText!.text, screen.txn_main_amountText!.text, screen.txn_win_amountText!.text, screen.txn_amountText!.text));
        Assert.Equal((Look.Palette.TextMain, Look.Palette.Loss), (screen.txn_main_amountText.color, screen.txn_win_amountText.color));
        // Both CF and PU read as DEPOSIT; a code without a name, such as XYZ above, is shown as it
        // came.
        Assert.Equal(["DEPOSIT", "DEPOSIT", "REFUND"], new[] { "CF", "PU", "R" }.Select(TransactionHistoryScreen.TypeName));
    }

    [Fact]
    public void The_rows_on_show_always_belong_to_the_selected_game_tab()
    {
        var games = s.T.gameRecordUI!;
        s.Server.On("game_history", WalletScene.Ok("ok", "[{\"room\":\"L1\",\"fees\":10,\"pl\":25,\"created_at\":0},{\"room\":\"L2\",\"fees\":10,\"pl\":0,\"created_at\":0}]"));
        s.Server.On("snl-game-history", WalletScene.Ok("ok", "[{\"room\":\"S1\",\"fees\":5,\"pl\":-5,\"created_at\":1700000000000}]"));
        // The Ludo reply is held while the player switches to the other tab, so it arrives after
        // its tab has been left.
        var ludo = s.Hold("game_history");
        s.Tap("Action_Records_Open");
        s.Tap("Snake & Ladder");
        s.Until(() => games.gameRecordes.Count == 1, "the snake rows");
        ludo.SetResult();
        s.Run(0.3);
        // The late Ludo rows must not replace or join the snake row.
        Assert.Equal(["S1"], games.gameRecordes.Select(r => r.txtgamecode!.text));
        // The chosen tab in full, the other at 150 of 255 and open to a tap.
        Assert.Equal((150, 255), (games.LudoRecordButton!.targetGraphic!.color.Alpha, games.SnlRecordButton!.targetGraphic!.color.Alpha));
        // The chosen tab cannot be tapped again, which is also how the player sees it is chosen.
        Assert.Equal((true, false), (games.LudoRecordButton.interactable, games.SnlRecordButton.interactable));
        Assert.Equal(("5", "Entry ₹"), (games.gameRecordes[0].txtmatchamount!.text, CaptionOf(games.gameRecordes[0].txtmatchamount!)));
        // 1700000000000 milliseconds after the Unix epoch is 14 November 2023, 22:13 UTC. A loss
        // keeps its own minus sign.
        Assert.Equal(("-5", "14/11/2023 10:13 PM"), (games.gameRecordes[0].txtwinlossamount!.text, games.gameRecordes[0].txtdatetime!.text));

        games.OnLudoButtonClick();
        s.Until(() => games.gameRecordes.Count == 2, "the ludo rows");
        // A result of exactly zero is shown with a plus.
        Assert.Equal(["+25", "+0"], games.gameRecordes.Select(r => r.txtwinlossamount!.text));
        // A time of 0 counts as no time, so the row shows dashes and not a day in 1970.
        Assert.Equal("--", games.gameRecordes[0].txtdatetime!.text);
    }

    /// <summary>
    /// Runs an action with logging switched on and returns the lines it wrote. The lock is there
    /// because lines may come from other threads, and the finally block restores the shared sink
    /// and switch even when an assertion inside fails.
    /// </summary>
    static List<string> Logged(Action run)
    {
        var lines = new List<string>();
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        (Debug.Sink, Debug.logEnabled) = ((_, line) => { lock (lines) lines.Add(line); }, true);
        try { run(); }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
        return lines;
    }

    /// <summary>
    /// Finds the label beside a value by looking among the children of the same parent; First
    /// throws when there is none, which fails the test.
    /// </summary>
    static string CaptionOf(Text value) => value.node.Parent!.Children.First(c => c.name == "caption").GetComponent<Text>()!.text;

    [Fact]
    public void The_leaderboard_fills_three_tabs_from_one_reply_and_its_refresh_locks_for_a_minute()
    {
        var board = LeaderboardScreen.instance!;
        // The weekly list is empty, and the monthly count is a string where the daily ones are
        // numbers; the one reply has to fill the tabs regardless.
        const string reply = "{\"status\":1,\"message\":\"ok\",\"data\":{\"daily\":[{\"name\":\"A\",\"username\":\"a\",\"games\":12},{\"name\":\"B\",\"username\":\"b\",\"games\":9}],\"weekly\":[],\"monthly\":[{\"name\":\"C\",\"username\":\"c\",\"games\":\"3\"}]}}";
        s.Server.On("leaderboard", reply);
        var logged = Logged(() =>
        {
            // With the reply held back, the moment between the tap and the board's arrival can be
            // checked.
            var gate = s.Hold("leaderboard");
            s.Quiet();
            // The bar's button only opens the board; its first tab plays the one tap when the board arrives.
            s.Tap("OpenLeaderboard");
            Assert.False(s.Tapping);
            gate.SetResult();
            s.Until(() => board.currentLeaderboardData.Count == 2, "the daily tab");
            Assert.True(s.Tapping);
        });
        Assert.Contains(reply, logged);
        Assert.Contains(JsonNode.Parse(reply)!.ToJsonString(), logged);
        // The reply carries no ranks; they come from each row's place in the list, starting at 1.
        Assert.Equal([1, 2], board.currentLeaderboardData.Select(d => d.rank));
        var cell = board.myScroller!.VisibleCells[0].GetComponent<LeaderboardCellView>()!;
        Assert.Equal(("1", "a", "12"), (cell.rank!.text, cell.username!.text, cell.games!.text));

        s.Tap("OnLeaderboardChangeButtonClick:1");
        // Checked directly after the tap with no waiting, so the weekly tab must be filled from
        // data already at hand. Being empty, it shows its line of text instead of rows.
        Assert.Empty(board.currentLeaderboardData);
        Assert.True(board.emptyLine!.activeSelf);
        // Goes through the tabs so that the one just left is seen to have lost its chosen colours.
        foreach (var v in board.leaderboardViews)
        {
            var theme = v.leaderboardTheam;
            var chosen = v.id == 1;
            Assert.Equal(chosen ? theme.selectedTextColor : theme.unselectedTextColor, v.buttonText!.color);
            Assert.Equal(chosen ? theme.selectedButtonColor : theme.unselectedButtonColor, v.tabButton!.targetGraphic!.color);
        }

        s.Tap("On_Refresh");
        var label = board.RefreshBtn!.node.GetComponentInChildren<Text>(includeInactive: true)!;
        // The button locks and dims at once, while its label still has no countdown.
        Assert.Equal((false, 185, "Refresh"), (board.RefreshBtn.interactable, board.RefreshBtn.targetGraphic!.color.Alpha, label.text));
        // The reload returns to the first tab, although the weekly one was open when it was asked
        // for.
        s.Until(() => board.currentLeaderboardView == board.leaderboardViews[0] && board.currentLeaderboardData.Count == 2, "the reload");
        // Just over a second is enough for the countdown to appear in the label.
        s.Run(1.05);
        Assert.StartsWith("Refresh (", label.text);
        Assert.False(board.RefreshBtn.interactable);
        // After a further minute the lock is over, and the button's colour and label are back as
        // they were.
        s.Run(60);
        Assert.True(board.RefreshBtn.interactable);
        Assert.Equal((255, "Refresh"), (board.RefreshBtn.targetGraphic.color.Alpha, label.text));
    }

    [Fact]
    public void The_bonus_table_shows_only_the_latest_reply_and_a_refusal_closes_it()
    {
        var bonus = BonusDistribution.instance!;
        s.Server.On("bonus-distribution", WalletScene.Ok("ok", "{\"distribution\":[{\"number_of_games\":10,\"bonus\":50}],\"note\":\"n\",\"date\":\"d\"}"));
        var logged = Logged(() =>
        {
            s.Tap("Action_AddWallete_Open");
            s.Tap("BonusDistribution.Show");
            s.Until(() => bonus.currentBonusDistributionData.Count == 1, "the table");
        });
        // One logged line must equal the distribution array exactly; the reply around it would not
        // match.
        Assert.Contains("[{\"number_of_games\":10,\"bonus\":50}]", logged);
        var cell = bonus.myScroller!.VisibleCells[0].GetComponent<BonusDistributionCellView>()!;
        // The currency sign sits in a caption of its own, so the bonus text holds the bare number.
        Assert.Equal(("10", "50", "₹"), (cell.txtNumOfGames!.text, cell.txtBonus!.text, CaptionOf(cell.txtBonus)));
        // Showing the table a second time must replace its row, not add the same one again.
        bonus.Show();
        s.Run(0.3);
        Assert.Single(bonus.currentBonusDistributionData);
        Assert.Equal(("n", "d"), (bonus.txtMsg!.text, bonus.txtDateMsg!.text));

        // Status 0 is a refusal, and the canvas, open until now, has to close by itself.
        s.Server.On("bonus-distribution", WalletScene.Status(0, "Closed today"));
        bonus.Show();
        s.Until(() => !bonus.canvas!.activeSelf, "the screen closing");
    }

    [Fact]
    public void The_avatar_picker_preselects_the_current_picture_and_announces_only_a_chosen_tile()
    {
        var picker = AvtarSelectionScreen.Instance!;
        var chosen = new List<string>();
        // A static event, so the handler hears of choices however the picker was opened.
        AvtarSelectionScreen.selectedAvatar += a => chosen.Add(a.avatarLink);
        // The same link as the third in the list below, so the tile at index 2 should start out
        // selected.
        GameDefaults.PROFILEPIC = "http://127.0.0.1:9/avatars/3.png";
        s.Server.On("avatar", WalletScene.Ok("ok", "{\"avatar\":[\"http://127.0.0.1:9/avatars/1.png\",\"http://127.0.0.1:9/avatars/2.png\",\"http://127.0.0.1:9/avatars/3.png\"]}"));
        picker.Show();
        s.Until(() => picker.avatarCanvas!.activeSelf, "the picker");
        // Every tile fetches its own picture.
        s.Until(() => picker.avatarsLink.All(l => s.Server.Requests.ToArray().Any(r => r.Path == l)), "each tile's picture");
        Assert.Equal(2, picker.avatarDatas.IndexOf(picker.selectedAvatarData!));
        Assert.True(picker.avatarDatas[2].selectAvatarTicImage!.activeSelf);

        // Matches no link in the new list. The earlier selection must not survive, or Update would
        // announce a picture that is no longer on offer.
        GameDefaults.PROFILEPIC = "none";
        s.Server.On("avatar", WalletScene.Ok("ok", "{\"avatar\":[\"http://127.0.0.1:9/avatars/4.png\"]}"));
        picker.Show();
        s.Until(() => picker.avatarDatas.Count == 1, "the second list");
        Assert.Null(picker.selectedAvatarData);
        // With nothing selected, Update announces nothing and leaves the picker open for a choice.
        picker.OnUpdateButtonClick();
        Assert.Empty(chosen);
        Assert.True(picker.avatarCanvas!.activeSelf);
        // Switching the toggle on selects the tile, after which Update announces its link once and
        // closes the picker.
        picker.avatarDatas[0].selectAvatarToggle!.isOn = true;
        picker.OnUpdateButtonClick();
        Assert.Equal(["http://127.0.0.1:9/avatars/4.png"], chosen);
        Assert.False(picker.avatarCanvas.activeSelf);
    }

    // The tiles' links are the server's: each picture comes by the shared fetch, and only a whole one within its
    // bounds replaces the template.
    [Fact]
    public void Avatar_tiles_show_only_pictures_that_arrive_whole_and_within_bounds()
    {
        // One link for each outcome: a good picture, one with too many pixels, one answered with
        // 404, and one whose scheme is not fetched at all.
        string[] links = ["https://pics.test/a.png", "https://pics.test/many.png", "https://pics.test/gone.png", "ftp://pics.test/b.png"];
        s.Server.File(links[0], CorePictureTests.Png());
        s.Server.File(links[1], CorePictureTests.ManyPixels());
        s.Server.File(links[2], CorePictureTests.Png(), System.Net.HttpStatusCode.NotFound);
        s.Server.On("avatar", WalletScene.Ok("ok", "{\"avatar\":[" + string.Join(",", links.Select(l => "\"" + l + "\"")) + "]}"));
        s.Run(0.6);
        s.Tap("Action_AddWallete_Open");
        s.Tap("OnAvatarSelectionButtonClick");
        var picker = AvtarSelectionScreen.Instance!;
        // Waits for the first three downloads; the ftp link is left out because no request for it
        // will come.
        s.Until(() => picker.avatarDatas.Count == 4 && links[..3].All(l => s.Server.Served(l) == 1), "each tile's picture");
        s.Until(() => picker.avatarDatas[0].texture2D != null, "the whole picture");
        // Leaves time for the refused pictures to turn up, so their absence below means they were
        // turned away and are not just late.
        s.Run(2);
        Assert.Equal([true, false, false, false], picker.avatarDatas.Select(t => t.texture2D != null));
        // Tiles without an accepted picture keep the template's sprite.
        Assert.Equal(["avatar", "avatar-tiger", "avatar-tiger", "avatar-tiger"], picker.avatarDatas.Select(t => t.avatarImage!.sprite!.name));
        Assert.Equal(0, s.Server.Served(links[3]));
    }

    // An error page is a failed request whatever its body: the overlay goes at once and the picker stays shut.
    [Theory]
    [InlineData(500, "<html><body>Internal Server Error</body></html>")]
    [InlineData(503, "{\"status\":1,\"message\":\"ok\",\"data\":{\"avatar\":[\"https://pics.test/a.png\"]}}")]
    public void An_http_error_to_the_avatar_list_closes_the_overlay_and_opens_nothing(int code, string body)
    {
        var picker = AvtarSelectionScreen.Instance!;
        // The second case sends a body that would fill the picker under a good status, so it shows
        // that the HTTP code is looked at before the content.
        s.Server.On("avatar", _ => ((System.Net.HttpStatusCode)code, body));
        s.Run(0.6);
        s.Tap("Action_AddWallete_Open");
        s.Tap("OnAvatarSelectionButtonClick");
        s.Until(() => s.To("avatar").Count == 1, "the avatar list's request");
        // Gone with the reply, long before the overlay's own watchdog would take it down.
        s.Run(1);
        Assert.False(s.F.Hud);
        // A long wait, so that anything opening late would be caught by the checks that follow.
        s.Run(32);
        Assert.False(picker.avatarCanvas!.activeSelf);
        Assert.Empty(picker.avatarDatas);
        // The latency notice may not exist at all, which counts as not shown.
        Assert.False(NetworkLatency.Instance?.IsShown ?? false);
    }

    // An error page says nothing about the referrals, whatever its body holds: no list and no toast.
    [Theory]
    [InlineData(200, true), InlineData(503, false)]
    public void The_referral_list_opens_only_on_an_answer_that_is_not_an_error(int code, bool opens)
    {
        // Both cases send the same body and differ in the HTTP code alone.
        s.Server.On("referral_records", _ => ((System.Net.HttpStatusCode)code, WalletScene.Ok("Your referrals", "[{\"name\":\"P1\",\"numeric_id\":1,\"amount\":5}]")));
        s.Run(0.6);
        s.Tap("Action_AddWallete_Open");
        s.Tap("Action_Refral_Open");
        s.Until(() => s.To("referral_records").Count == 1, "the referral list's request");
        s.Run(1);
        Assert.False(s.F.Hud);
        Assert.Equal(opens, s.T.MyRefralUI!.activeSelf);
        // On success the toast repeats the reply's message; on an error page it stays empty.
        Assert.Equal(opens ? "Your referrals" : "", ToastMessage.Instance.toastString);
    }

    [Fact]
    public void A_tile_takes_its_picture_a_second_of_real_time_after_it_arrives()
    {
        // A 1x1 bitmap whose bytes all survive being sent as text.
        byte[] bmp = [0x42, 0x4D, 58, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x10, 0x20, 0x30, 0];
        const string link = "http://127.0.0.1:9/avatars/5.bmp";
        // Negative until the picture is requested; the handler then notes the unscaled time, from
        // which the wait is measured.
        var asked = -1f;
        s.Server.On(link, _ => { asked = Time.unscaledTime; return (System.Net.HttpStatusCode.OK, System.Text.Encoding.ASCII.GetString(bmp)); });
        s.Server.On("avatar", WalletScene.Ok("ok", "{\"avatar\":[\"" + link + "\"]}"));
        var picker = AvtarSelectionScreen.Instance!;
        // Game time stands still: the wait is in real time.
        Time.timeScale = 0;
        try
        {
            picker.Show();
            s.Until(() => picker.avatarDatas.Count == 1 && asked >= 0, "the tile's download");
            var tile = picker.avatarDatas[0];
            s.Until(() => tile.texture2D != null, "the picture");
            // Measured from the request, so the second of waiting must have passed before the
            // picture is stored.
            Assert.True(Time.unscaledTime - asked >= 1, $"stored after {Time.unscaledTime - asked} s");
            Assert.Same(tile.texture2D, tile.avatarImage!.sprite);
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void Referral_rows_are_pooled_numbered_once_and_a_refusal_only_toasts()
    {
        // Builds n referrals whose names and numeric ids count up from 1.
        string Referrals(int n) => WalletScene.Ok("ok", "[" + string.Join(",", Enumerable.Range(1, n).Select(i => "{\"name\":\"P" + i + "\",\"numeric_id\":" + i + ",\"amount\":5}")) + "]");
        // Three rows, then one, then four: shrinking has to hide rows, and growing has to show the
        // hidden ones again before adding more. A row counts as shown when its parent is active.
        foreach (var (n, shown) in new[] { (3, 3), (1, 1), (4, 4) })
        {
            s.Server.On("referral_records", Referrals(n));
            s.T.Action_Refral_Open();
            s.Until(() => s.T.RefralElements.Count(r => r.Parent!.activeSelf) == shown, n + " referrals");
        }
        // Four entries after eight referrals in total: the rows were reused, and none was numbered
        // twice.
        Assert.Equal(["1", "2", "3", "4"], s.T.RefralElements.Select(r => r.txtno!.text));
        var row = s.T.RefralElements[3];
        // The field named txtmatches carries the referral's numeric id, as its caption says.
        Assert.Equal(("4", "ID", "5", "₹"), (row.txtmatches!.text, CaptionOf(row.txtmatches), row.txtamount!.text, CaptionOf(row.txtamount)));
        // Closed by hand first, so that the last check can tell whether the refused request opened
        // it again.
        s.T.MyRefralUI!.SetActive(false);
        s.Server.On("referral_records", WalletScene.Status(0, "Try later"));
        s.T.Action_Refral_Open();
        s.Until(() => ToastMessage.Instance.toastString == "Try later", "the toast");
        Assert.False(s.T.MyRefralUI.activeSelf);
    }

    [Fact]
    public void An_insurance_claim_needs_completed_kyc_and_a_granted_claim_closes_every_panel()
    {
        var h = InsuranceHandler.Instance!;
        // The handler's state is held in static fields, so it is set in full here and does not
        // depend on what ran before.
        InsuranceHandler._isEligible = true;
        InsuranceHandler._isDeclined = InsuranceHandler._isInsuranceDone = false;
        // The three values appear in the message in this order: games each month, months of
        // profile age, and the amount in rupees.
        h.eligibilityData = new("10", "3", "500");
        h.ShowInsuranceRewardUI();
        Assert.Equal("You must be an active player by playing at least 10 games in every month and your profile should be 3 months old. Also, to get a benefit of health insurance, you need to play minimum games of Rs. 500.", h.messageRewardInsurance!.text);
        // With KYC unfinished, the claim button leads to the KYC panel and the confirmation stays
        // closed.
        GameDefaults.KYC = "PENDING";
        h.OnClaimButtonClick();
        Assert.True(KycHandler.Instance!.kycUI!.activeSelf);
        Assert.False(h.confirmationUI!.activeSelf);

        GameDefaults.KYC = "COMPLETED";
        h.OnClaimButtonClick();
        // Registered before the confirmation is pressed, since that press sends the claim.
        s.Server.On("insurance/claimed", WalletScene.Status(1, "Claim received"));
        h.OnConfirmButtonClick();
        s.Until(() => s.Info.Length > 0, "the dialog");
        Assert.Equal("Congratulations / Claim received", s.Info);
        // Accepting the dialog is what closes the reward and confirmation panels.
        InfoScreen.Instance!.OnOkButtonClick();
        Assert.False(h.insuranceRewardUI!.activeSelf || h.confirmationUI.activeSelf);

        // A declined claim takes the submit button away and shows the server's status text after a
        // colon.
        InsuranceHandler._isDeclined = true;
        InsuranceHandler._processStatus = "Declined: too few games";
        h.ShowInsuranceRewardUI();
        Assert.False(h.submitRewardButton!.activeSelf);
        Assert.Equal(" : Declined: too few games", h.insuranceStatusMessage!.text);
    }
}
