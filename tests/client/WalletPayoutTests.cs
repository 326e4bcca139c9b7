using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class WalletPayoutTests
{
    readonly WalletScene s = new();

    void OpenBank(string details = "{\"bankAccount\":\"001234567890\",\"ifsc\":\"SBIN0001234\"}")
    {
        s.Server.On("last-payout-details", WalletScene.Ok("ok", details));
        s.T.Action_Open_Bank_With();
        s.Until(() => s.T.WithdrwalBankUI!.activeSelf, "the bank form");
    }

    void Fill(string account, string confirm, string ifsc, string amount)
    {
        s.T.inpacconntno!.text = account;
        s.T.inpConfirmAcconntNo!.text = confirm;
        s.T.inpifsccode!.text = ifsc;
        s.T.inpbankamount!.text = amount;
    }

    [Fact]
    public void Without_an_accepted_name_the_name_dialog_opens_and_an_accepted_name_leads_on_to_the_panel()
    {
        GameDefaults.IsNameValid = false;
        s.T.Action_Open_Withdrwal();
        Assert.False(s.T.WithdrwalUI!.activeSelf);
        Assert.True(UpdateProfile.Instance!.canvas!.activeSelf);

        UpdateProfile.Instance.OnUpdateNameButtonClick();
        Assert.Equal("Please enter valid name", UpdateProfile.Instance.messageName!.text);

        s.Server.On("profile_update", WalletScene.Ok("Name updated", "{\"isNameValid\":false,\"name\":\"Asha Rao\",\"isAddressValid\":false}"));
        UpdateProfile.Instance.inpName!.text = "Asha Rao";
        UpdateProfile.Instance.OnUpdateNameButtonClick();
        s.Until(() => s.T.WithdrwalUI!.activeSelf, "the withdrawal panel");
        Assert.Equal(["session-data", "token", "name"], s.To("profile_update")[0].Names);
        Assert.Equal(("Asha Rao", false), (GameDefaults.FULLNAME, GameDefaults.IsNameValid));
    }

    [Fact]
    public void Opening_the_panel_rereads_the_configuration_whose_switches_show_and_hide_the_payout_methods()
    {
        GameDefaults.IsNameValid = true;
        s.Server.On("app_version", LobbyFixture.Config.Replace("\"value\":33,", "\"value\":33,\"bank_available\":false,\"upi_available\":true,"));
        s.Tap("Action_AddWallete_Open");
        s.Tap("Action_Open_Withdrwal");
        s.Until(() => s.To("app_version").Count == 1 && !s.T.Bank_Button!.node.activeSelf, "the switches");
        Assert.Null(Harness.Agent.TapPoint("Action_Open_Bank_With"));
        Assert.False(s.T.Bank_withDrawalButton!.node.activeSelf);
        Assert.True(s.T.UPI_Button!.node.activeSelf && s.T.UPI_withDrawalButton!.node.activeSelf);
        s.Tap("Action_Open_UPI_With");
    }

    [Fact]
    public void Each_form_and_the_panel_close_with_the_tap_sound()
    {
        GameDefaults.IsNameValid = true;
        s.Server.On("last-payout-details", WalletScene.Status(0, "none yet"));
        s.Tap("Action_AddWallete_Open");
        s.Tap("Action_Open_Withdrwal");
        foreach (var (open, close, panel) in new[] { ("Action_Open_Bank_With", "Action_Close_Bank_With", s.T.WithdrwalBankUI!), ("Action_Open_UPI_With", "Action_Close_UPI_With", s.T.WithdrwalUpiUI!) })
        {
            s.Tap(open);
            s.Until(() => panel.activeSelf, open);
            s.Quiet();
            s.Tap(close);
            Assert.True(s.Tapping, close);
            s.Run(0.6);
            Assert.False(panel.activeSelf, close);
        }
        s.Quiet();
        s.Tap("Action_Close_Withdrwal");
        Assert.True(s.Tapping);
        s.Run(0.6);
        Assert.False(s.T.WithdrwalUI!.activeSelf);
    }

    [Theory]
    [InlineData("001234567890", "001234567890", "", "100", "Please fill all the details")]
    [InlineData("001234567890", "01234567890", "SBIN0001234", "100", "Account number doesn't match.")]
    public void Incomplete_or_mismatched_details_post_nothing_and_give_the_button_back(string account, string confirm, string ifsc, string amount, string message)
    {
        OpenBank();
        Fill(account, confirm, ifsc, amount);
        s.T.Action_Withdrwal_Bank_Requrest();
        s.Run();
        Assert.Equal(message, s.T.txtWithrawaBankInfo!.text);
        Assert.True(s.T.Bank_withDrawalButton!.interactable);
        Assert.Empty(s.To("verify/bank"));
    }

    [Fact]
    public void The_ifsc_is_kept_in_capitals_and_a_refused_verification_places_no_payout()
    {
        OpenBank();
        Fill("001234567890", "001234567890", "sbin0001234", "100");
        Assert.Equal("SBIN0001234", s.T.inpifsccode!.text);
        s.Server.On("verify/bank", WalletScene.Status(0, "Account not found"));
        s.T.Action_Withdrwal_Bank_Requrest();
        s.Until(() => s.T.Bank_withDrawalButton!.interactable, "the button back");
        Assert.Equal("Account not found", s.T.txtWithrawaBankInfo!.text);
        Assert.Equal(["token", "accountNo", "ifsc", "name", "mobile"], s.To("verify/bank")[0].Names);
        Assert.Empty(s.To("payout_request"));
    }

    [Fact]
    public void Kyc_pending_leads_to_the_kyc_dialog_and_an_unreadable_reply_gives_the_button_back()
    {
        OpenBank();
        Fill("001234567890", "001234567890", "SBIN0001234", "100");
        s.Server.On("verify/bank", WalletScene.Status(1, "ok"));
        s.Server.On("payout_request", WalletScene.Status(2, "pending"));
        s.T.Action_Withdrwal_Bank_Requrest();
        s.Until(() => s.Warning.Length > 0, "the KYC dialog");
        Assert.Equal("KYC Pending / Your KYC is pending please do KYC first to complete the withdrawal.", s.Warning);
        Assert.Equal(["token", "payout_type", "account_no", "ifsc_code", "amount"], s.To("payout_request")[0].Names);
        WarningScreen.instance!.OnOkButtonClick();
        Assert.True(KycHandler.Instance!.kycUI!.activeSelf);
        Assert.True(s.T.Bank_withDrawalButton!.interactable);

        s.Server.On("payout_request", "<html>502</html>");
        s.T.Action_Withdrwal_Bank_Requrest();
        s.Until(() => s.To("payout_request").Count == 2, "the second request");
        s.Run();
        Assert.True(s.T.Bank_withDrawalButton.interactable);
    }

    [Fact]
    public void A_placed_upi_payout_clears_the_form_and_reloads_the_balances_and_a_double_tap_sends_one()
    {
        s.Server.On("last-payout-details", WalletScene.Status(0, "No saved details yet"));
        s.T.Action_Open_UPI_With();
        s.Until(() => s.T.WithdrwalUpiUI!.activeSelf, "the UPI form");
        Assert.Equal("No saved details yet", s.T.txtWithrawaUpiInfo!.text);
        s.T.inpUpiid!.text = "asha@bank";
        s.T.inpUpiamount!.text = "50";
        s.Server.On("verify/upi", WalletScene.Status(1, "ok"));
        s.Server.On("payout_request", WalletScene.Status(1, "placed"));
        var reloads = s.To("auto_login").Count;
        var verify = s.Hold("verify/upi");
        s.T.Action_Withdrwal_UPI_Requrest();
        s.Run();
        // The button is off until the chain ends: a second tap does not reach it.
        Assert.False(s.T.UPI_withDrawalButton!.IsInteractable());
        verify.SetResult();
        s.Until(() => s.T.txtWithrawaUpiInfo.text == "Withdrawal request placed successfully.", "the payout");
        Assert.Single(s.To("payout_request"));
        Assert.Equal(("", ""), (s.T.inpUpiid.text, s.T.inpUpiamount.text));
        s.Until(() => s.To("auto_login").Count > reloads, "the reload");
    }

    [Fact]
    public void The_payout_history_shows_unknown_letters_as_received_and_reused_rows_keep_nothing_of_before()
    {
        s.Server.On("withdrawl_history", WalletScene.Ok("ok", "[{\"status\":\"R\",\"mode\":\"upi\",\"amount\":\"5\",\"created_at\":\"0\",\"tds_paid\":\"0\"},{\"status\":\"A\",\"mode\":\"imps\",\"amount\":\"200\",\"created_at\":\"0\",\"tds_paid\":\"60\"}]"));
        s.T.Action_Withdrwal_Rec_Open();
        s.Until(() => s.T.MyWithdrwalUI!.activeSelf, "the history");
        Assert.Equal(["Success", "Reject"], s.T.WithdrwalElements.Select(r => r.txtstatus!.text));
        Assert.Equal(("IMPS", "01/01/1970 12:00 AM"), (s.T.WithdrwalElements[0].txtmode!.text, s.T.WithdrwalElements[0].txtdatetime!.text));
        // Amount and tax as sent, each with its caption in a node of its own.
        var row = s.T.WithdrwalElements[0];
        Assert.Equal(("200", "60"), (row.txtamount!.text, row.txtno!.text));
        Assert.Equal(["₹", "TDS ₹"], new[] { row.txtamount, row.txtno }.Select(t => t.node.Parent!.Children.First(c => c.name == "caption").GetComponent<Text>()!.text));

        s.Server.On("withdrawl_history", WalletScene.Ok("ok", "[{\"status\":\"X\",\"mode\":\"upi\",\"amount\":\"5\",\"created_at\":\"0\",\"tds_paid\":\"0\"}]"));
        s.T.Action_Withdrwal_Rec_Open();
        s.Until(() => !s.T.WithdrwalElements[1].Parent!.activeSelf, "the shorter list");
        Assert.Equal("X", s.T.WithdrwalElements[0].txtstatus!.text);

        s.Server.On("withdrawl_history", WalletScene.Ok("ok", "[]"));
        s.T.Action_Withdrwal_Rec_Open();
        s.Until(() => s.T.WithdrwalEmpty!.activeSelf, "the empty line");
    }

    [Fact]
    public void The_tax_panel_reads_its_own_codes_and_closing_it_while_it_loads_hides_the_overlay()
    {
        s.Server.On("tds_history", "{\"status\":0,\"message\":\"ok\",\"data\":{\"tdsPaid\":12.5,\"tdsToPay\":100}}");
        s.T.Action_ShowTDS_Details();
        var tds = s.T.TDSDetailsScreen!.GetComponent<TDSDetails>()!;
        s.Until(() => tds.PaidTDSAmount!.text == "12.5", "the figures");
        Assert.Equal("100", tds.ToBePaidTDSAmount!.text);
        Assert.Equal(["token"], s.To("tds_history")[0].Names);
        s.T.Action_HideTDS_Details();

        var gate = s.Hold("tds_history");
        s.Server.On("tds_history", "{\"status\":1,\"message\":\"later\"}");
        s.T.Action_ShowTDS_Details();
        s.Run(0.1);
        Assert.True(s.F.Hud);
        s.T.Action_HideTDS_Details();
        Assert.False(s.F.Hud);
        gate.SetResult();
        s.Run(0.3);
        Assert.Equal("12.5", tds.PaidTDSAmount!.text);
    }

    [Fact]
    public void The_tax_link_opens_its_page_in_the_lobbys_viewer_without_a_tap()
    {
        var view = new FakeWebView();
        WebViews.Create = () => view;
        try
        {
            GameDefaults.Configure(new ClientSettings { Server = LobbyFakeServer.Base, TaxPageHost = "korvine.example" });
            s.Server.On("tds_history", "{\"status\":0,\"message\":\"ok\",\"data\":{\"tdsPaid\":0,\"tdsToPay\":37.5}}");
            s.T.Action_ShowTDS_Details();
            s.Until(() => !s.F.Hud, "the figures");
            s.Quiet();
            s.Tap("ShowHowCalculationWorks");
            Assert.Equal(("https://korvine.example/tds-deductions.html", true), (view.Loaded, view.Shown));
            Assert.False(s.Tapping);
        }
        finally { WebViews.Create = () => null; }
    }

    [Fact]
    public void The_kyc_form_fills_its_date_boxes_capitalises_the_pan_and_keeps_it_after_a_refusal()
    {
        var k = KycHandler.Instance!;
        k.Show();
        k.PAN_Inp!.text = "abcpk1234z";
        Assert.Equal("ABCPK1234Z", k.PAN_Inp.text);
        k.dateOfBirthInp!.text = "12031990";
        Assert.Equal("12031990", string.Concat(k.dobLables.Select(l => l.text)));
        Assert.True(k.submitKyc!.interactable);
        k.dateOfBirthInp.text = "1203199";
        Assert.Equal("Y", k.dobLables[7].text);
        Assert.False(k.submitKyc.interactable);
        // Closing clears the form, boxes included; typing brings the letters back.
        s.Tap("OnCloseButtonClick");
        Assert.Equal(("", "", false), (k.PAN_Inp.text, string.Concat(k.dobLables.Select(l => l.text)), k.submitKyc.interactable));
        k.Show();
        k.PAN_Inp.text = "abcpk1234z";
        k.dateOfBirthInp.text = "1";
        Assert.Equal("1DMMYYYY", string.Concat(k.dobLables.Select(l => l.text)));

        k.fullName!.text = "Asha";
        s.Server.On("kyc/pan/verify", WalletScene.Status(0, "Invalid PAN <b>"));
        k.OnSubmitButtonClick();
        s.Until(() => k.infoText!.text.Length > 0, "the refusal");
        Assert.Equal(("Invalid PAN <b>", "ABCPK1234Z", "", ""), (k.infoText!.text, k.PAN_Inp.text, k.fullName.text, k.dateOfBirthInp.text));
        Assert.Equal("ABCPK1234Z", s.To("kyc/pan/verify")[0]["pan_number"]);
        // The identity requests bring their own certificate pin.
        Assert.NotNull(RestClient.CertificateHandlerOf(s.To("kyc/pan/verify")[0].Request));

        GameDefaults.KYC = "PENDING";
        s.Server.On("kyc/pan/verify", WalletScene.Status(1, "Verified"));
        k.OnSubmitButtonClick();
        s.Until(() => s.Info.Length > 0, "the review dialog");
        Assert.Equal("PENDING", GameDefaults.KYC);
        InfoScreen.Instance!.OnOkButtonClick();
        Assert.Equal("COMPLETED", GameDefaults.KYC);
        Assert.False(k.kycUI!.activeSelf);
    }

    [Fact]
    public void The_code_panel_counts_down_from_sixty_and_reopening_starts_again()
    {
        var k = KycHandler.Instance!;
        var label = k.btnotpresend!.node.GetComponentInChildren<Text>(includeInactive: true)!;
        k.showKycOtpUi();
        s.Run(1.05);
        Assert.Equal("RESEND (60)", label.text);
        s.Run(29);
        k.showKycOtpUi();
        s.Run(1.05);
        Assert.Equal("RESEND (60)", label.text);
        Assert.False(k.btnotpresend.interactable);
        s.Run(60);
        Assert.Equal("RESEND", label.text);
        Assert.True(k.btnotpresend.interactable);
        Assert.False(k.kycOtpLoading!.activeSelf);
    }

    // A state the line does not know leaves the line and the button as the last known state left them.
    [Theory]
    [InlineData("", "COMPLETED", "Your KYC is completed", false, "Verified")]
    [InlineData("", "REJECTED", "Your KYC is rejected due to the incorrect KYC details", true, "Complete KYC")]
    [InlineData("", "PENDING", "Your KYC is pending", true, "Complete KYC")]
    [InlineData("", "NOT_STARTED", "Your KYC is ", true, "Complete KYC")]
    [InlineData("COMPLETED", "", "Your KYC is completed", false, "Verified")]
    public void The_profile_line_tells_the_stored_kyc_state(string before, string state, string line, bool canOpen, string caption)
    {
        GameDefaults.KYC = before;
        s.Tap("Action_AddWallete_Open");
        s.Tap("Action_AddWallete_Close");
        s.Run(0.6);
        GameDefaults.KYC = state;
        s.Tap("Action_AddWallete_Open");
        var kyc = ProfileScreen.Instance!;
        Assert.Equal((line, canOpen, caption), (kyc.kycStatus!.text, kyc.kycButton!.interactable, kyc.kycButton.node.GetComponentInChildren<Text>()!.text));
    }
}
