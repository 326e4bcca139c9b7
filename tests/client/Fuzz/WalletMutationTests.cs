/*
 * Sends the wallet's requests one at a time from a title scene and checks that a bad answer still
 * leaves the player a control to press. Each entry of the Steps table ties a server path and its
 * good reply to the action that sends the request, and both tests walk that table. For each entry
 * they build a new scene, bring it past start-up with Ready, script the replies, start the action,
 * wait for its request and let frames pass before asking Spoil.WayOn. One test answers with a
 * plain refusal, the other with mutated text.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>The wallet's lists, payments, payouts and account panels fed spoiled replies, signed in on the real title scene.</summary>
public sealed class WalletMutationTests
{
    /// <summary>A server step: the spoiled path, its good reply, the good replies of the steps around it, and what starts it.</summary>
    sealed record Step(string Path, string Good, Action<WalletScene> Go, params (string Path, string Reply)[] Around);

    /// <summary>
    /// Holds the same account number and code that BankPayout types, so the remembered details and
    /// the typed ones agree.
    /// </summary>
    const string Bank = "{\"bankAccount\":\"001234567890\",\"ifsc\":\"SBIN0001234\"}";
    /// <summary>
    /// Order CF1 for 250 matches the amount the cforder step types and the order that PaymentReport
    /// names. The flags are quoted text, not JSON booleans.
    /// </summary>
    const string CashfreeOrder = """{"paymentMode":"upi","appId":"app","isUpiIntent":"true","isAmazonPay":"false","isGpay":"false","isPhonePe":"false","cftoken":"tk","mOrderId":"CF1","mCurrencty":"INR","mAmountToPay":"250","paymentMethods":"upi","payment_notify":"http://127.0.0.1/n"}""";
    const string PayuOrder = """{"productinfo":"Top-up","txnid":"PU1","firstname":"Asha","email":"a@b","amount":99.9,"isProduction":"false","key":"K","surl":"http://127.0.0.1/s","furl":"http://127.0.0.1/s","udf1":"","udf2":"","udf3":"","udf4":"","udf5":"","encs":"SALT"}""";
    /// <summary>
    /// Handed straight to the status handler by the cfstatus step, which therefore starts from a
    /// finished payment and needs no order placed first.
    /// </summary>
    const string PaymentReport = """{"paymentMode":"upi","orderId":"CF1","txTime":"t","referenceId":"r","type":"x","txMsg":"ok","signature":"sig","orderAmount":"250","txStatus":"SUCCESS"}""";

    /// <summary>
    /// A path may stand here twice when two actions reach it: payout_request is spoiled once after
    /// the bank form and once after the UPI form, with good replies of status 1 and status 2.
    /// Position matters, since a run picks its entry by index: adding or moving one changes which
    /// step a given seed spoils.
    /// </summary>
    static readonly Step[] Steps =
    [
        // Lists and tables.
        new("transactions_history", "{\"status\":1,\"message\":\"ok\",\"data\":[{\"status\":\"S\",\"txn_amount\":\"-2.5\",\"txn_win_amount\":\"0\",\"txn_main_amount\":\"2\",\"txn_type\":\"CF\",\"created_at\":\"0\"}],\"pagination\":{\"isNext\":true}}",
            _ => TransactionHistoryScreen.instance!.Show()),
        new("leaderboard", WalletScene.Ok("ok", "{\"daily\":[{\"name\":\"A\",\"username\":\"a\",\"games\":1}],\"weekly\":[],\"monthly\":[{\"name\":\"C\",\"username\":\"c\",\"games\":\"3\"}]}"),
            _ => LeaderboardScreen.instance!.Show()),
        new("bonus-distribution", WalletScene.Ok("ok", "{\"distribution\":[{\"number_of_games\":10,\"bonus\":50}],\"note\":\"n\",\"date\":\"d\"}"),
            _ => BonusDistribution.instance!.Show()),
        new("referral_records", WalletScene.Ok("ok", "[{\"name\":\"P1\",\"numeric_id\":1,\"amount\":5}]"), s => s.T.Action_Refral_Open()),
        new("game_history", WalletScene.Ok("ok", "[{\"room\":\"L1\",\"fees\":10,\"pl\":25,\"created_at\":0}]"), s => s.T.Action_Records_Open()),
        new("snl-game-history", WalletScene.Ok("ok", "[{\"room\":\"S1\",\"fees\":5,\"pl\":-5,\"created_at\":1700000000000}]"), s =>
        {
            // Opening the records asks for game_history first, so that path gets a good reply in
            // Around and only the second list's answer is bad.
            s.T.Action_Records_Open();
            s.T.gameRecordUI!.OnSnlButtonClick();
        }, ("game_history", WalletScene.Ok("ok", "[{\"room\":\"L1\",\"fees\":10,\"pl\":25,\"created_at\":0}]"))),
        new("withdrawl_history", WalletScene.Ok("ok", "[{\"status\":\"R\",\"mode\":\"upi\",\"amount\":\"5\",\"created_at\":\"0\",\"tds_paid\":\"0\"}]"), s => s.T.Action_Withdrwal_Rec_Open()),
        new("avatar", WalletScene.Ok("ok", "{\"avatar\":[\"http://127.0.0.1:9/avatars/1.png\"]}"), _ => AvtarSelectionScreen.Instance!.Show()),
        // Paying in.
        new("cforder", WalletScene.Ok("ok", CashfreeOrder), s => Pay(s, "UPI", "250"), ("cfstatus", WalletScene.Status(1, "added"))),
        new("payu-init", WalletScene.Ok("ok", PayuOrder), s => Pay(s, "PayKun", "100")),
        new("cfstatus", WalletScene.Status(1, "₹250 added to your wallet."), _ => CashFree_PayU_UI.instance!.Payment_CashFree_Status_Handel(JsonNode.Parse(PaymentReport)!.AsObject())),
        new("payu-response", WalletScene.Status(1, "noted"), _ => new PayUPluginIntegration.PayUResponse().Invoke("onError", "boom")),
        new("cf/ios/initiate", WalletScene.Ok("ok", "\"http://127.0.0.1/checkout/1\""), _ =>
        {
            // The good reply's data is a bare JSON string here, not an object, so the mutations
            // work on a different shape than in the other payment steps.
            AddMoneyScreen.Instance!.Show();
            AddMoneyScreen.Instance.addAmountTextField!.text = "40";
            AddMoneyScreen.Instance.OnAddMoneyButtonClicked();
        }),
        // Paying out.
        new("last-payout-details", WalletScene.Ok("ok", Bank), s => s.T.Action_Open_Bank_With()),
        new("last-payout-details", WalletScene.Ok("ok", "{\"vpa\":\"asha@bank\"}"), s => s.T.Action_Open_UPI_With()),
        new("verify/bank", WalletScene.Status(1, "ok"), BankPayout, ("last-payout-details", WalletScene.Ok("ok", Bank)), ("payout_request", WalletScene.Status(1, "placed"))),
        new("payout_request", WalletScene.Status(1, "placed"), BankPayout, ("last-payout-details", WalletScene.Ok("ok", Bank)), ("verify/bank", WalletScene.Status(1, "ok"))),
        new("verify/upi", WalletScene.Status(1, "ok"), UpiPayout, ("last-payout-details", WalletScene.Ok("ok", "{\"vpa\":\"asha@bank\"}")), ("payout_request", WalletScene.Status(1, "placed"))),
        new("payout_request", WalletScene.Status(2, "pending"), UpiPayout, ("last-payout-details", WalletScene.Ok("ok", "{\"vpa\":\"asha@bank\"}")), ("verify/upi", WalletScene.Status(1, "ok"))),
        new("tds_history", "{\"status\":0,\"message\":\"ok\",\"data\":{\"tdsPaid\":12.5,\"tdsToPay\":100}}", s => s.T.Action_ShowTDS_Details()),
        new("profile_update", WalletScene.Ok("Name updated", "{\"isNameValid\":true,\"name\":\"Asha Rao\",\"isAddressValid\":false}"), s =>
        {
            // The flag is static and outlives a scene, so it is set on each run instead of relying
            // on what an earlier run left.
            GameDefaults.IsNameValid = false;
            s.T.Action_Open_Withdrwal();
            UpdateProfile.Instance!.inpName!.text = "Asha Rao";
            UpdateProfile.Instance.OnUpdateNameButtonClick();
        }),
        // Know-your-customer and insurance.
        new("kyc/pan/verify", WalletScene.Status(1, "Under review"), _ =>
        {
            KycHandler.Instance!.Show();
            KycHandler.Instance.PAN_Inp!.text = "ABCDE1234F";
            KycHandler.Instance.OnSubmitButtonClick();
        }),
        new("kyc/verify", WalletScene.Status(1, "Verified"), _ =>
        {
            // The code form is opened directly, so the step reaches kyc/verify without an earlier
            // exchange to script.
            KycHandler.Instance!.Show();
            KycHandler.Instance.showKycOtpUi();
            KycHandler.Instance.kycOtp!.text = "123456";
            KycHandler.Instance.SubmitKycOtpClick();
        }),
        new("dev/help/rm/kyc", WalletScene.Status(1, "reset"), s =>
        {
            s.T.Action_AddWallete_Open();
            ProfileScreen.Instance!.OnRejectButtonClick();
        }),
        new("insurance/claimed", WalletScene.Status(1, "Claim received"), _ =>
        {
            // The claim is reached by setting state, not by asking the server: eligible, not
            // declined, not yet insured, KYC completed. The flags and GameDefaults.KYC are static,
            // so each run sets them again. It then takes two presses, claim and confirm.
            var h = InsuranceHandler.Instance!;
            InsuranceHandler._isEligible = true;
            InsuranceHandler._isDeclined = InsuranceHandler._isInsuranceDone = false;
            h.eligibilityData = new("10", "3", "500");
            GameDefaults.KYC = "COMPLETED";
            h.ShowInsuranceRewardUI();
            h.OnClaimButtonClick();
            h.OnConfirmButtonClick();
        }),
        new("dev/help/rm/claimed", WalletScene.Status(1, "reset"), _ =>
        {
            InsuranceHandler.Instance!.ShowInsuranceUI();
            InsuranceHandler.Instance.OnRejectButtonClick();
        }),
    ];

    /// <summary>
    /// The gateway name decides which request goes out: the table uses "UPI" to reach cforder and
    /// "PayKun" to reach payu-init. The amount is typed before the press that submits it.
    /// </summary>
    static void Pay(WalletScene s, string gateway, string amount)
    {
        var panel = CashFree_PayU_UI.instance!;
        panel.Show();
        panel.Show_AddMoney(gateway);
        panel.addAmount!.text = amount;
        panel.OnAddMoneyButtonClick();
    }

    /// <summary>
    /// Serves two entries, one spoiling verify/bank and one spoiling payout_request. Whichever is
    /// not under test is answered well through Around, as is last-payout-details.
    /// </summary>
    static void BankPayout(WalletScene s)
    {
        s.T.Action_Open_Bank_With();
        // The form is not up as soon as the call returns, so frames run until it is active and
        // only then are the fields filled.
        s.Until(() => s.T.WithdrwalBankUI!.activeSelf, "the bank form");
        // Both fields get the same text, as a confirmation needs, and the number stays a string so
        // its leading zeros survive.
        s.T.inpacconntno!.text = s.T.inpConfirmAcconntNo!.text = "001234567890";
        s.T.inpifsccode!.text = "SBIN0001234";
        s.T.inpbankamount!.text = "100";
        s.T.Action_Withdrwal_Bank_Requrest();
    }

    /// <summary>
    /// The UPI twin of BankPayout, shared in the same way by the verify/upi entry and the second
    /// payout_request entry.
    /// </summary>
    static void UpiPayout(WalletScene s)
    {
        s.T.Action_Open_UPI_With();
        s.Until(() => s.T.WithdrwalUpiUI!.activeSelf, "the UPI form");
        s.T.inpUpiid!.text = "asha@bank";
        s.T.inpUpiamount!.text = "50";
        s.T.Action_Withdrwal_UPI_Requrest();
    }

    /// <summary>The lobby as a player finds it: the socket's registration answered, which takes the start-up overlay down.</summary>
    internal static WalletScene Ready(WalletScene s)
    {
        // The time has to pass before the answer, which replies to a join the scene must have sent
        // by then.
        s.Run(2.1);
        s.F.Socket.Answer("join", "{\"status\":1,\"server_time\":\"0\"}");
        s.Run(0.1);
        // Checked before the step begins, because an overlay left from start-up would later be
        // reported by WayOn as the step's doing.
        Assert.False(s.F.Hud);
        return s;
    }

    /// <summary>
    /// Only the step's own path is refused and the replies around it stay good, so the action gets
    /// as far as the request under test. Findings are gathered over the whole table, so one stuck
    /// step does not hide the next.
    /// </summary>
    [Fact]
    public void A_refusal_takes_the_overlay_down_as_it_is_shown_on_every_wallet_step()
    {
        var found = new List<string>();
        // The factory is static, so it is put back in the finally block; otherwise later tests
        // would get the fake view.
        var views = WebViews.Create;
        WebViews.Create = () => new FakeWebView();
        try
        {
            foreach (var step in Steps)
            {
                // The tax summary is the one list whose refusal is status 1.
                var refusal = WalletScene.Status(step.Path == "tds_history" ? 1 : 0, "Not now");
                var s = Ready(new WalletScene(developer: true));
                foreach (var (path, good) in step.Around) s.Server.On(path, good);
                s.Server.On(step.Path, refusal);
                // Counted after start-up and just before the action, so a request the scene had
                // already sent to this path is not taken for the step's own.
                var before = s.To(step.Path).Count;
                step.Go(s);
                s.Until(() => s.To(step.Path).Count > before, step.Path);
                // Well short of the overlay's own watchdog.
                Spoil.Frames(s.F.Clock, 1);
                if (Spoil.WayOn() is { } stuck) found.Add($"{step.Path}: {stuck}");
            }
        }
        finally { WebViews.Create = views; }
        Spoil.None(found, Steps.Length);
    }

    /// <summary>
    /// The run number is also the mutator's seed, so the seed printed with a finding is enough to
    /// build the same spoiled reply again.
    /// </summary>
    [Fact]
    public void Spoiled_wallet_replies_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Steps.Length, 1, 8);
        var views = WebViews.Create;
        WebViews.Create = () => new FakeWebView();
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var step = Steps[i % Steps.Length];
                // With the 26 entries above, runs 0 to 25 give each entry kind 0 and run 26 starts
                // over with the next. Run 30 takes entry 30 % 26 = 4, game_history, and its kind
                // comes from 30 / 26 = 1.
                var reply = Spoil.Spoiled(i, Steps.Length, step.Good);
                WalletScene? s = null;
                // Start-up runs inside the body too, so an error reported there also counts.
                // Errors collects what reaches the sink but catches no exception: one thrown out
                // of the body ends the test.
                var errors = Spoil.Errors(() =>
                {
                    s = Ready(new WalletScene(developer: true));
                    foreach (var (path, good) in step.Around) s.Server.On(path, good);
                    s.Server.On(step.Path, reply);
                    var before = s.To(step.Path).Count;
                    step.Go(s);
                    s.Until(() => s.To(step.Path).Count > before, step.Path);
                    // Longer than the one second a refusal gets, because a reply refused while
                    // being read may leave the overlay up until the watchdog removes it.
                    Spoil.Frames(s.F.Clock, Spoil.PastWatchdog);
                });
                var what = $"seed {i} {step.Path}";
                // An escaped error is looked at first, so a run adds one finding at most, even
                // when the player is stuck as well.
                if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped} reply {Spoil.Short(reply)}");
                else if (Spoil.WayOn() is { } stuck) found.Add($"{what}: {stuck}, reply {Spoil.Short(reply)}");
            }
        }
        finally { WebViews.Create = views; }
        Spoil.None(found, runs);
    }
}
