/*
 * Builds the withdrawal panel and its bank and UPI forms as hidden dialogs, and keeps their
 * controls in the fields that the handlers of this class read later. BuildWalletArea calls it, and
 * nothing here talks to the server. The two method buttons start a lookup of the last payout
 * details, and the matching form opens when that lookup ends, not at the tap. The submit button of
 * a form starts the account check, which leads on to the payout.
 */
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The withdrawal panel with its two forms, bank transfer and UPI.
public sealed partial class TitleScreen
{
    void BuildWithdrawal(Node canvas)
    {
        txtWithdrawAvailable = Line("0", Look.Look.Amount.With(Palette.Gain), 160, TextAnchor.MiddleRight, "txtWithdrawAvailable");
        // Joining txtWinBalance lets the lobby's balance refresh write this label along with the
        // winnings label of the hub.
        txtWinBalance.Add(txtWithdrawAvailable);
        var bank = SecondaryButton("Bank account", Action_Open_Bank_With);
        var upi = SecondaryButton("UPI", Action_Open_UPI_With);
        Bank_Button = bank;
        UPI_Button = upi;
        WithdrwalUI = Hidden(Dialog("Withdraw", Action_Close_Withdrwal,
            ListRow("Winnings", "Available to withdraw", txtWithdrawAvailable, Coin()),
            Line("Pay out to", FieldLabel),
            EvenRow(52, 12, bank.node, upi.node),
            EvenRow(52, 12, SecondaryButton("Payouts", Action_Withdrwal_Rec_Open).node, SecondaryButton("TDS", Action_ShowTDS_Details).node)).Named("WithdrwalUI"));

        inpbankamount = Input("Amount", ContentType.Standard, 12).Named("inpbankamount");
        inpacconntno = Input("Enter your account number", ContentType.Digits, 18).Named("inpacconntno");
        inpConfirmAcconntNo = Input("Account number again", ContentType.Digits, 18).Named("inpConfirmAcconntNo");
        inpifsccode = Input("IFSC code", ContentType.Standard, 11).Named("inpifsccode");
        // The handler turns the typed code into capitals at each change, so the requests read it
        // from the field in that form.
        inpifsccode.onValueChanged.Add(_ => AA_OnIFSCchange());
        inpaccountname = Input("Account holder").Named("inpaccountname");
        inpbankname = Input("Bank").Named("inpbankname");
        inpbrnachcode = Input("Branch").Named("inpbrnachcode");
        txtWithrawaBankInfo = ErrorLine().Named("txtWithrawaBankInfo");
        Bank_withDrawalButton = PrimaryButton("Withdraw", Action_Withdrwal_Bank_Requrest).Named("Bank_withDrawalButton");
        WithdrwalBankUI = Hidden(Dialog("Bank payout", Action_Close_Bank_With,
            Line("Amount", FieldLabel), inpbankamount.node,
            Line("Account number", FieldLabel), inpacconntno.node, inpConfirmAcconntNo.node,
            Line("IFSC code", FieldLabel), inpifsccode.node,
            txtWithrawaBankInfo.node,
            EvenRow(52, 12, SecondaryButton("Cancel request", Action_Close_Bank_With).node, Bank_withDrawalButton.node)).Named("WithdrwalBankUI"));

        inpUpiamount = Input("Amount", ContentType.Standard, 12).Named("inpUpiamount");
        inpUpiid = Input("name@bank", ContentType.Standard, 80).Named("inpUpiid");
        txtWithrawaUpiInfo = ErrorLine().Named("txtWithrawaUpiInfo");
        UPI_withDrawalButton = PrimaryButton("Withdraw", Action_Withdrwal_UPI_Requrest).Named("UPI_withDrawalButton");
        WithdrwalUpiUI = Hidden(Dialog("UPI payout", Action_Close_UPI_With,
            Line("Amount", FieldLabel), inpUpiamount.node,
            Line("UPI ID", FieldLabel), inpUpiid.node,
            txtWithrawaUpiInfo.node,
            EvenRow(52, 12, SecondaryButton("Cancel request", Action_Close_UPI_With).node, UPI_withDrawalButton.node)).Named("WithdrwalUpiUI"));

        // The dialogs must be direct children of the canvas: BuildWalletArea compares its children
        // before and after building, and hands the new ones to the DialogStack.
        canvas.Add(WithdrwalUI, WithdrwalBankUI, WithdrwalUpiUI);
    }
}
