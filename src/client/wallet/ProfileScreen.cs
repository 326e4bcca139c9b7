using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>The KYC line of the profile page, its button, and in developer builds a reset.</summary>
public sealed class ProfileScreen : Component
{
    public static ProfileScreen? Instance { get; private set; }

    public Text? kycStatus;
    public Button? kycButton, kycRejectButton;
    public string messageKyc = "";

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        kycButton?.onClick.Add(OpenKycPopUp);
        ManagedKyc();
        kycRejectButton?.node.SetActive(TitleScreen.Instance is { ISDeveloperMode: true });
    }

    protected override void OnDisable() => kycButton?.onClick.Remove(OpenKycPopUp);

    public void ManagedKyc()
    {
        switch (GameDefaults.KYC)
        {
            case "PENDING" or "INITIATED":
                messageKyc = GameDefaults.KYC.ToLowerInvariant();
                if (kycButton != null) kycButton.interactable = true;
                break;
            case "COMPLETED":
                messageKyc = "completed";
                if (kycButton != null) kycButton.interactable = false;
                break;
            case "REJECTED":
                messageKyc = "rejected due to the incorrect KYC details";
                if (kycButton != null) kycButton.interactable = true;
                break;
        }
        Set(kycStatus, "Your KYC is " + messageKyc);
    }

    public void OpenKycPopUp()
    {
        Tap();
        KycHandler.Instance?.Show();
    }

    public void OnRejectButtonClick()
    {
        Tap();
        StartCoroutine(RejectKycData());
    }

    public IEnumerator RejectKycData()
    {
        ShowHud();
        var call = RestCall.Post("dev/help/rm/kyc", new RestForm { { "token", GameDefaults.AUTH_KEY } }, DeveloperField.None);
        yield return call;
        GameDefaults.KYC = "REJECTED";
        ManagedKyc();
        Log("KYC Rejct: " + call.Text);
        HudHide();
    }

    /// <summary>The section, put into the profile page's frame.</summary>
    public static ProfileScreen Build(Node into)
    {
        var n = Column(P(8), new Padding(0)).Named("ProfileScreen");
        n.SetParent(into);
        return n.AddComponent<ProfileScreen>(p =>
        {
            p.kycStatus = Label("Your KYC is ", Body, TextAnchor.MiddleLeft, 460).Named("kycStatus");
            p.kycButton = PrimaryButton("Complete KYC", () => { }).Named("kycButton");
            p.kycRejectButton = SecondaryButton("Reset KYC (developer)", p.OnRejectButtonClick).Named("kycRejectButton");
            n.Add(p.kycStatus.node, p.kycButton.node, p.kycRejectButton.node);
        });
    }
}

/// <summary>Tax deducted from winnings, as the server computes it; reloaded every time the panel opens.</summary>
public sealed class TDSDetails : Component
{
    public Text? PaidTDSAmount, ToBePaidTDSAmount;
    Routine? load;

    protected override void OnEnable() => load = StartCoroutine(LoadTDSDetails());

    protected override void OnDisable()
    {
        load?.Stop();
        load = null;
        // A load stopped half way leaves no overlay behind.
        HudHide();
    }

    public IEnumerator LoadTDSDetails()
    {
        ShowHud();
        var call = RestCall.Post("tds_history", new RestForm { { "token", GameDefaults.AUTH_KEY } }, DeveloperField.None);
        yield return call;
        if (call.Text.Length == 0)
        {
            Toast(SomethingWentWrong);
            HudHide();
            node.SetActive(false);
            yield break;
        }
        Log(call.Text);
        var reply = RestReply.Parse(call.Text);
        switch (reply.Status())
        {
            case 0:
                var data = reply.Obj("data");
                var paid = data.Float("tdsPaid");
                var toPay = data.Float("tdsToPay");
                Log("tdsPaid " + paid + " tdsToPay " + toPay);
                Set(ToBePaidTDSAmount, toPay.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Set(PaidTDSAmount, paid.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case 1:
                Toast(reply.Message());
                HudHide();
                node.SetActive(false);
                yield break;
            default:
                TitleScreen.Instance?.DeleteSession();
                break;
        }
        HudHide();
    }

    public void ShowHowCalculationWorks()
    {
        Tap();
        var host = GameDefaults.Settings.TaxPageHost;
        if (host.Length == 0)
        {
            Toast("The tax page is not set up.");
            return;
        }
        TitleScreen.Instance?.Action_Open_WebView(host.TrimEnd('/') + "/tds-deductions.html");
    }

    public static TDSDetails Build(Node canvas, Action close)
    {
        var paid = Label("0", Amount.With(Palette.Gain), TextAnchor.MiddleRight, 200).Named("PaidTDSAmount");
        var toPay = Label("0", Amount.With(Palette.Pending), TextAnchor.MiddleRight, 200).Named("ToBePaidTDSAmount");
        TDSDetails? screen = null;
        var dialog = Dialog("TDS", close,
            Label("Tax deducted at source on your winnings.", Body.With(Palette.TextMuted)),
            ListRow("TDS paid", "Withheld from your payouts", paid),
            ListRow("TDS to be paid", "On the winnings in your wallet", toPay),
            SecondaryButton("How is it calculated?", () => screen?.ShowHowCalculationWorks()).Named("ShowHowCalculationWorks").node).Named("TDSDetailsScreen");
        dialog.SetActive(false);
        dialog.SetParent(canvas);
        screen = dialog.AddComponent<TDSDetails>(t => { t.PaidTDSAmount = paid; t.ToBePaidTDSAmount = toPay; });
        return screen;
    }
}
