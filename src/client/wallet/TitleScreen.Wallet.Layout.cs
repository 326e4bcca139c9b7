using System.Globalization;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The wallet area of the lobby: its hub, every money and record screen, and its buttons on the bottom bar.
public sealed partial class TitleScreen
{
    public Text? txtWalletMain, txtWalletWin;
    public PaytmController? paytmController;

    [LobbyPanel]
    void BuildWalletArea(Node canvas)
    {
        LobbyBottomBar.Add(
            BarItem("Wallet", "coin", "", Action_AddWallete_Open, nameof(Action_AddWallete_Open)),
            BarItem("Records", null, "≡", Action_Records_Open, nameof(Action_Records_Open)),
            BarItem("Leaders", null, "★", OpenLeaderboard, nameof(OpenLeaderboard)));
        // Referrals are part of the wallet area: the lobby's own refer dialog shares the code, this lists who came.
        foreach (var item in LobbyBottomBar.Children.ToArray())
            if (item.name == "Action_ReferUI_Open") item.SetAsLastSibling();

        var before = canvas.Children.ToHashSet();
        txtWalletMain = Line("0", Look.Look.Amount, 160, TextAnchor.MiddleRight, "txtWalletMain");
        txtWalletWin = Line("0", Look.Look.Amount.With(Palette.Gain), 160, TextAnchor.MiddleRight, "txtWalletWin");
        // The lobby's own refresh keeps these, so a deposit or payout shows while the wallet is open.
        txtMainBalance.Add(txtWalletMain);
        txtWinBalance.Add(txtWalletWin);
        FullName = Line("", Secondary, 300, TextAnchor.UpperLeft, "FullName");
        txtfullname.Add(FullName);
        var hub = Dialog("Wallet", Action_AddWallete_Close,
            ListRow("Main wallet", "Deposits, for entry fees", txtWalletMain, Coin()),
            ListRow("Winnings", "Can be withdrawn", txtWalletWin, Coin()));
        var frame = hub.Children.First(c => c.name == "Frame");
        ProfileScreen.Build(frame, FullName);
        var money = EvenRow(52, 12, Named(PrimaryButton("Add money", () => CashFree_PayU_UI.instance?.Show()), "CashFree_PayU_UI.Show"),
            Named(PrimaryButton("Withdraw", Action_Open_Withdrwal), nameof(Action_Open_Withdrwal)));
        // A store build or a demo account hides both money buttons; the rest of the hub closes up.
        money.GetComponent<Stack>()!.collapseWhenEmpty = true;
        frame.Add(
            money,
            EvenRow(52, 12, Named(SecondaryButton("Pay on web", () => AddMoneyScreen.Instance?.Show()), "AddMoneyScreen.Show"),
                Named(SecondaryButton("Test page", () => paytmController?.Action_OpenPaytm()), "Action_OpenPaytm")),
            EvenRow(52, 12, Named(SecondaryButton("Transactions", Action_MyTrans_Open), nameof(Action_MyTrans_Open)),
                Named(SecondaryButton("Bonus", () => BonusDistribution.instance?.Show()), "BonusDistribution.Show")),
            EvenRow(52, 12, Named(SecondaryButton("Avatar", OnAvatarSelectionButtonClick), nameof(OnAvatarSelectionButtonClick)),
                Named(SecondaryButton("Referrals", Action_Refral_Open), nameof(Action_Refral_Open))));
        insuranceRewardButton = Named(SecondaryButton("Health insurance", () => InsuranceHandler.Instance?.ShowInsuranceRewardUI()), "ShowInsuranceRewardUI");
        insuranceRewardButton.SetActive(GameDefaults.isInsuranceFeature);
        frame.Add(insuranceRewardButton);
        WalletAddUI = Hidden(hub.Named("WalletAddUI"));
        canvas.Add(WalletAddUI);
        paytmController = WalletAddUI.AddComponent<PaytmController>();

        var payments = CashFree_PayU_UI.Build(canvas);
        // The server's switches for each way to pay show or hide its row of the chooser.
        (walletButton, BankingButton, UPIButton, CardButton) =
            (payments.Row("CashFreeWallet"), payments.Row("PayKun"), payments.Row("UPI"), payments.Row("CashFreeAll"));
        AddMoneyScreen.Build(canvas);
        UpdateProfile.Build(canvas);
        BuildWithdrawal(canvas);
        BuildPayoutHistory(canvas);
        TDSDetailsScreen = TDSDetails.Build(canvas, Action_HideTDS_Details).node;
        InsuranceHandler.Build(canvas);
        BonusDistribution.Build(canvas);
        var transactions = TransactionHistoryScreen.Build(canvas);
        MyTransactionUI = transactions.canvas;
        TransDetailUI = transactions.transactionDetailsCanvas;
        MyAccountUI = WalletAddUI;
        gameRecordUI = GameRecordUI.Build(canvas);
        RecordUI = gameRecordUI.canvas;
        BuildReferrals(canvas);
        LeaderboardScreen.Build(canvas);
        KycHandler.Build(canvas);
        if (AvtarSelectionScreen.Instance == null) AvtarSelectionScreen.Build(TitleCanvas("AvatarPicker", 5));
        var dialogs = BuildSharedDialogs();
        var stack = canvas.AddComponent<DialogStack>();
        stack.Track([.. canvas.Children.Where(c => !before.Contains(c)), dialogs, AvtarSelectionScreen.Instance?.avatarCanvas]);
    }

    /// <summary>The name payouts are made out to, where the wallet shows it.</summary>
    public Text? FullName;

    public void ShowFullName()
    {
        foreach (var t in txtfullname) t.text = GameDefaults.FULLNAME;
    }

    static Node Coin()
    {
        var coin = new Node("coin") { Size = P(30, 30) };
        coin.AddComponent<Image>(i => { i.sprite = Art.Sprite("coin"); i.preserveAspect = true; i.raycastTarget = false; });
        return coin;
    }

    // The board's first tab plays the tap when it shows.
    void OpenLeaderboard() => LeaderboardScreen.instance?.Show();

    static Node Named(Button b, string action)
    {
        b.node.name = action;
        b.node.Action = action;
        return b.node;
    }

    /// <summary>A title, a message of up to a few lines and an OK button.</summary>
    static (Node Dialog, Text Title, Text Text) MessageDialog(string name, string titleName, Action? close, Action ok)
    {
        var title = Line("", CardTitle, 460, TextAnchor.MiddleCenter, titleName);
        var text = Line("", Body, 460, TextAnchor.MiddleCenter, "warningText");
        text.bestFit = false;
        text.node.Size = P(460, 90);
        var dialog = Hidden(Dialog("", close, title.node, text.node, PrimaryButton("OK", ok).Named(name + ".OK").node).Named(name));
        return (dialog, title, text);
    }

    /// <summary>The shared information and warning dialogs, where the scene has none yet; they sit above every panel.</summary>
    static Node BuildSharedDialogs()
    {
        var top = TitleCanvas("WalletDialogs", 6);
        if (InfoScreen.Instance == null)
        {
            InfoScreen? info = null;
            var (dialog, title, text) = MessageDialog("InfoScreen", "titleTxt", null, () => info?.OnOkButtonClick());
            top.Add(dialog);
            info = top.AddComponent<InfoScreen>(i => { i.canvas = dialog; i.titleTxt = title; i.warningText = text; });
        }
        if (WarningScreen.instance == null)
        {
            WarningScreen? warning = null;
            var (dialog, title, text) = MessageDialog("WarningScreen", "title", () => warning?.OnCloseButtonClick(), () => warning?.OnOkButtonClick());
            top.Add(dialog);
            warning = top.AddComponent<WarningScreen>(w => { w.canvas = dialog; w.title = title; w.warningText = text; });
        }
        return top;
    }
}
