/*
 * Drives the wallet dialogs of the title scene through their own actions and checks the text,
 * visibility and drawing that result. xUnit builds a new instance for each test, so the
 * constructor reloads the scene and signs in before the test body runs. A test first scripts
 * replies by path on the fake server, then opens a dialog, then uses Wait to run the scene until
 * the reply has shown up. GameDefaults, SceneManager and the screens' instance members are static,
 * so values set there are not tied to one test's instance.
 */
using System.Net;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Wallet;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

/// <summary>The wallet screens in the real title scene, against the fake server: what they send, show and refuse.</summary>
public sealed class WalletScreenTests
{
    readonly LobbyFixture f = new();
    readonly TitleScreen t;

    /// <summary>
    /// The order matters: scenes, screen size, sign-in key and the auto_login reply are all in
    /// place before LoadScene, because the loaded scene may use them from its first frames. The 0.3
    /// seconds let it start up before the title screen is looked up.
    /// </summary>
    public WalletScreenTests()
    {
        WalletUi.Zone = TimeZoneInfo.Utc;
        SceneRegistry.RegisterAll();
        // These callbacks are empty, so loading one of these scenes from a test builds nothing.
        foreach (var i in new[] { 2, 3, 4 }) SceneManager.Register(i, "Scene" + i, _ => { });
        Engine.Screen.SetSize(540, 960);
        GameDefaults.AUTH_KEY = "tok";
        f.Server.On("auto_login", "{\"status\":1,\"message\":\"ok\",\"data\":" + LobbyFixture.Record() + "}");
        SceneManager.LoadScene(1);
        f.Run(0.3);
        t = Runtime.FindFirst<TitleScreen>()!;
        // The lobby is switched on by hand, so the tests do not depend on how the title screen
        // gets there.
        t.LobbyUI.SetActive(true);
        t.TitleUI.SetActive(false);
    }

    /// <summary>
    /// Draws the current state twice and keeps the second picture. The file is written under the
    /// directory in WALLET_SHOTS, and a repeated name overwrites the earlier picture.
    /// </summary>
    void Shot(string name)
    {
        f.Run(0.1);
        Renderer.Snapshot().Dispose();
        using var shot = Renderer.Snapshot();
        var dir = Environment.GetEnvironmentVariable("WALLET_SHOTS");
        // The return comes after the drawing, so a run without the variable still puts the screen
        // through the renderer.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
    }

    void Wait(Func<bool> condition, string what) => f.Until(condition, what);

    /// <summary>
    /// Both arguments go in unescaped: data must already be valid JSON, and message must hold no
    /// quotes or backslashes.
    /// </summary>
    static string Ok(string message, string data) => "{\"status\":1,\"message\":\"" + message + "\",\"data\":" + data + "}";

    [Fact]
    public void Every_screen_draws_and_an_empty_list_says_so()
    {
        // The replies mix numbers and numeric strings, and one payout has a zero date, so the
        // screens' parsing is tested along with their drawing.
        f.Server.On("withdrawl_history", Ok("ok", "[{\"status\":\"A\",\"mode\":\"imps\",\"amount\":\"200\",\"created_at\":0,\"tds_paid\":\"60\"},{\"status\":\"P\",\"mode\":\"upi\",\"amount\":\"50\",\"created_at\":1700000000000,\"tds_paid\":\"15\"}]"));
        f.Server.On("transactions_history", "{\"status\":1,\"message\":\"ok\",\"data\":[{\"status\":\"S\",\"txn_amount\":\"-12.5\",\"txn_win_amount\":\"0\",\"txn_main_amount\":\"-12.5\",\"txn_type\":\"G\",\"created_at\":\"1700000000000\"},{\"status\":\"P\",\"txn_amount\":\"250\",\"txn_win_amount\":\"0\",\"txn_main_amount\":\"250\",\"txn_type\":\"CF\",\"created_at\":\"1700000000000\"}],\"pagination\":{\"isNext\":false}}");
        f.Server.On("leaderboard", Ok("ok", "{\"daily\":[{\"name\":\"A\",\"username\":\"asha\",\"games\":12},{\"name\":\"B\",\"username\":\"bala\",\"games\":7}],\"weekly\":[],\"monthly\":[]}"));
        f.Server.On("bonus-distribution", Ok("ok", "{\"distribution\":[{\"number_of_games\":10,\"bonus\":50},{\"number_of_games\":\"25\",\"bonus\":\"120\"}],\"note\":\"Monthly\",\"date\":\"1st\"}"));
        f.Server.On("game_history", Ok("ok", "[]"));
        // The status is 0 here, yet the test expects the 37.5 to be shown: the figures must not
        // depend on a status of 1.
        f.Server.On("tds_history", "{\"status\":0,\"message\":\"ok\",\"data\":{\"tdsPaid\":0,\"tdsToPay\":37.5}}");
        // The account number starts with zeros, which would be lost if it were read as a number at
        // any point.
        f.Server.On("last-payout-details", Ok("ok", "{\"bankAccount\":\"001234567890\",\"ifsc\":\"SBIN0001234\"}"));

        t.WalletAddUI!.SetActive(true);
        Shot("wallet");
        t.WalletAddUI.SetActive(false);
        CashFree_PayU_UI.instance!.Show();
        Shot("chooser");
        CashFree_PayU_UI.instance.Show_AddMoney("UPI");
        Shot("amount");
        CashFree_PayU_UI.instance.Hide();
        t.Action_Open_Withdrwal();
        Shot("withdraw");
        t.Action_Open_Bank_With();
        // The fields are checked as soon as the form is active, so they must be filled no later
        // than the moment it opens.
        Wait(() => t.WithdrwalBankUI!.activeSelf, "the bank form");
        // The prefill is the bare value, without the quotes of its JSON string.
        Assert.Equal(("001234567890", "SBIN0001234"), (t.inpacconntno!.text, t.inpifsccode!.text));
        Shot("bank");
        t.WithdrwalBankUI!.SetActive(false);
        t.WithdrwalUI!.SetActive(false);
        t.Action_Withdrwal_Rec_Open();
        Wait(() => t.MyWithdrwalUI!.activeSelf, "the payout history");
        // The rows come out in the reverse of the reply's order: the pending payout of
        // 1700000000000 first, then the one dated 0. That zero is shown as the epoch, and reads
        // 12:00 AM because the constructor set the zone to UTC.
        Assert.Equal(["Pending", "Success"], t.WithdrwalElements.Select(r => r.txtstatus!.text));
        Assert.Equal("01/01/1970 12:00 AM", t.WithdrwalElements[1].txtdatetime!.text);
        Shot("payouts");
        t.MyWithdrwalUI!.SetActive(false);
        t.Action_ShowTDS_Details();
        Wait(() => t.TDSDetailsScreen!.GetComponent<TDSDetails>()!.ToBePaidTDSAmount!.text == "37.5", "the tax figures");
        Shot("tds");
        t.Action_HideTDS_Details();
        KycHandler.Instance!.Show();
        KycHandler.Instance.dateOfBirthInp!.text = "1203";
        // Four digits fill the first four of eight labels and the rest keep their Y. No frame runs
        // in between, so setting the text must update the labels at once. With the date
        // incomplete, submitting stays off.
        Assert.Equal(["1", "2", "0", "3", "Y", "Y", "Y", "Y"], KycHandler.Instance.dobLables.Select(l => l.text));
        Assert.False(KycHandler.Instance.submitKyc!.interactable);
        Shot("kyc");
        KycHandler.Instance.Hide();
        UpdateProfile.Instance!.ShowName();
        Shot("name");
        UpdateProfile.Instance.HideName();
        TransactionHistoryScreen.instance!.Show();
        Wait(() => TransactionHistoryScreen.instance.currentTransactionHistoryData.Count == 2, "the transactions");
        Shot("transactions");
        var cell = TransactionHistoryScreen.instance.myScroller!.VisibleCells[0].GetComponent<TransactionHistoryCellView>()!;
        Assert.Equal(("-12.5", "1"), (cell.creditDebit!.text, cell.recordIndex!.text));
        cell.showTransactionDetails();
        // The type code G of the first transaction is shown as GAME.
        Assert.Equal(("GAME", "-12.5", "0"), (TransactionHistoryScreen.instance.txn_typeText!.text, TransactionHistoryScreen.instance.txn_amountText!.text, TransactionHistoryScreen.instance.txn_win_amountText!.text));
        Shot("details");
        TransactionHistoryScreen.instance.Hide();
        TransactionHistoryScreen.instance.transactionDetailsCanvas!.SetActive(false);
        LeaderboardScreen.instance!.Show();
        Wait(() => LeaderboardScreen.instance.currentLeaderboardData.Count == 2, "the leaderboard");
        Shot("leaderboard");
        // Index 1 is the weekly list, which the reply left empty. There is no wait, so the switch
        // must work from the data already received.
        LeaderboardScreen.instance.OnLeaderboardChangeButtonClick(1);
        Assert.True(LeaderboardScreen.instance.emptyLine!.activeSelf);
        Shot("leaderboard-weekly");
        LeaderboardScreen.instance.Hide();
        BonusDistribution.instance!.Show();
        Wait(() => BonusDistribution.instance.currentBonusDistributionData.Count == 2, "the bonus table");
        Assert.Equal(["10", "25"], BonusDistribution.instance.currentBonusDistributionData.Select(d => d.NumOfGames));
        Shot("bonus");
        BonusDistribution.instance.Hide();
        t.Action_Records_Open();
        Wait(() => t.gameRecordUI!.emptyLine!.activeSelf, "the empty game list");
        Shot("games");
        t.gameRecordUI!.Hide();
        // Eligibility is set directly here, so no reply has to be scripted for it.
        InsuranceHandler.Instance!.eligibilityData = new("10", "3", "500");
        InsuranceHandler._isEligible = true;
        InsuranceHandler.Instance.ShowInsuranceRewardUI();
        Shot("insurance");
        GameDefaults.KYC = "COMPLETED";
        InsuranceHandler.Instance.OnClaimButtonClick();
        Shot("insurance-claim");
        InsuranceHandler.Instance.Hide();
        // The counter is static and may hold earlier showings, so it is zeroed before the offer is
        // asked for.
        InsuranceHandler.screenShowCounter = 0;
        InsuranceHandler.Instance.ShowInsuranceUI();
        Shot("insurance-offer");
        InsuranceHandler.Instance.Hide();

        // Amounts with decimals are shown as received, signed and coloured by their value.
        f.Server.On("game_history", Ok("ok", "[{\"room\":\"LK4821\",\"fees\":10,\"pl\":12.5,\"created_at\":1700000000000},{\"room\":\"LK4822\",\"fees\":10,\"pl\":-7.5,\"created_at\":0}]"));
        t.Action_Records_Open();
        Wait(() => t.gameRecordUI!.gameRecordes.Count == 2, "the game rows");
        var rows = t.gameRecordUI!.gameRecordes;
        // A zero date reads "--" in this list, unlike the payout history, where it is shown as
        // 1970.
        Assert.Equal(("+12.5", "-7.5", "--"), (rows[0].txtwinlossamount!.text, rows[1].txtwinlossamount!.text, rows[1].txtdatetime!.text));
        Assert.Equal((Look.Palette.Gain, Look.Palette.Loss), (rows[0].txtwinlossamount!.color, rows[1].txtwinlossamount!.color));
        Shot("games-rows");
        t.gameRecordUI.Hide();
        f.Server.On("referral_records", Ok("Referral records", "[{\"name\":\"Meera\",\"numeric_id\":100003,\"amount\":\"25\"},{\"name\":\"Kabir\",\"numeric_id\":100004,\"amount\":\"0\"}]"));
        t.Action_Refral_Open();
        Wait(() => t.MyRefralUI!.activeSelf, "the referrals");
        Shot("referrals");
    }

    /// <summary>
    /// Reads the dialog's opacity, not whether it is active: a dialog hidden under another stays
    /// active with alpha 0. A node without a CanvasGroup counts as fully drawn.
    /// </summary>
    static float Drawn(Node? dialog) => dialog!.GetComponent<CanvasGroup>()?.alpha ?? 1;

    [Fact]
    public void Only_the_topmost_wallet_dialog_is_drawn_and_the_wallet_follows_each_refresh()
    {
        t.Action_AddWallete_Open();
        f.Run(0.1);
        // The wallet is already open when the refresh is asked for, so its labels must change in
        // place, without reopening.
        t.RefreshData();
        Wait(() => t.txtWalletMain!.text == "10.5", "the refreshed balances");
        Assert.Equal(("4", "Asha Rao"), (t.txtWalletWin!.text, t.FullName!.text));

        // A form over the wallet stands alone; closing it brings the wallet back.
        CashFree_PayU_UI.instance!.Show();
        f.Run(0.1);
        Assert.Equal((0f, 1f), (Drawn(t.WalletAddUI), Drawn(CashFree_PayU_UI.instance.PaymetOptionSelectCanvas)));
        CashFree_PayU_UI.instance.Show_AddMoney("UPI");
        f.Run(0.1);
        Assert.Equal((0f, 0f, 1f), (Drawn(t.WalletAddUI), Drawn(CashFree_PayU_UI.instance.PaymetOptionSelectCanvas), Drawn(CashFree_PayU_UI.instance.AddMoneyCanvas)));
        // One close is enough to uncover the wallet, although both the chooser and the amount form
        // were opened over it.
        CashFree_PayU_UI.instance.Action_Close();
        f.Run(0.1);
        Assert.Equal(1f, Drawn(t.WalletAddUI));

        // The name dialog leads on to the withdrawal panel with the winnings already in it.
        f.Server.On("profile_update", "{\"status\":1,\"message\":\"Saved\",\"data\":{\"isNameValid\":true,\"name\":\"Asha R\"}}");
        // The panel's available amount comes from this static value, so 7 must appear there as
        // "7". The panel is waited for because it follows the reply to the name update.
        GameDefaults.WINAMOUNT = 7;
        UpdateProfile.Instance!.ShowName();
        UpdateProfile.Instance.inpName!.text = "Asha R";
        UpdateProfile.Instance.OnUpdateNameButtonClick();
        Wait(() => t.WithdrwalUI!.activeSelf, "the withdrawal panel");
        Assert.Equal(("7", "Asha R"), (t.txtWithdrawAvailable!.text, t.FullName.text));
        f.Run(0.1);
        Assert.Equal((0f, 1f), (Drawn(t.WalletAddUI), Drawn(t.WithdrwalUI)));
    }

    [Fact]
    public void A_dialog_opened_from_the_settings_stands_alone_and_closing_it_brings_them_back()
    {
        t.Action_Settings_Open();
        t.Action_Open_ChangePws();
        f.Run(0.1);
        Assert.Equal((0f, 1f), (Drawn(t.SettingsUI), Drawn(t.ChangePasswordUI)));
        // The shared alert over both still stands alone.
        WarningScreen.instance!.Show("Alert!!", "Old password is wrong");
        f.Run(0.1);
        // The alert outranks two levels at once. Dismissing it and then closing the password form
        // must leave the settings on top again.
        Assert.Equal((0f, 0f), (Drawn(t.SettingsUI), Drawn(t.ChangePasswordUI)));
        WarningScreen.instance.OnOkButtonClick();
        t.Action_Close_ChangePws();
        f.Run(0.1);
        Assert.Equal(1f, Drawn(t.SettingsUI));
    }

    [Fact]
    public void The_tax_link_opens_the_website_page_or_the_sandboxs_own()
    {
        // Checked before Configure, which replaces the static settings. With an empty TaxPageHost
        // the page is built on the server address, without doubling its final slash; with a host
        // set, the link is https on that host, whatever the server is.
        Assert.Null(TDSDetails.TaxPage());
        GameDefaults.Configure(new ClientSettings { Server = "http://127.0.0.1:5080/", TaxPageHost = "" });
        Assert.Equal("http://127.0.0.1:5080/tds-deductions.html", TDSDetails.TaxPage());
        GameDefaults.Configure(new ClientSettings { Server = LobbyFakeServer.Base, TaxPageHost = "korvine.example" });
        Assert.Equal("https://korvine.example/tds-deductions.html", TDSDetails.TaxPage());
    }
}
