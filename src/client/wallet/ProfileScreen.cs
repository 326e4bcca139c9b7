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
                KycButton(true);
                break;
            case "COMPLETED":
                messageKyc = "completed";
                KycButton(false);
                break;
            case "REJECTED":
                messageKyc = "rejected due to the incorrect KYC details";
                KycButton(true);
                break;
        }
        Set(kycStatus, "Your KYC is " + messageKyc);
    }

    // A state the line does not know leaves the button, its caption included, as it was.
    void KycButton(bool open)
    {
        if (kycButton == null) return;
        kycButton.interactable = open;
        Set(kycButton.node.GetComponentInChildren<Text>(), open ? "Complete KYC" : "Verified");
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
        var call = RestCall.Post("dev/help/rm/kyc", new RestForm { { "token", GameDefaults.AUTH_KEY } }, new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey(), DeveloperField.None);
        yield return call;
        GameDefaults.KYC = "REJECTED";
        ManagedKyc();
        Log("KYC Rejct: " + call.Text);
        HudHide();
    }

    /// <summary>The section as a row of the wallet: the KYC line over the payout name, the button at its end.</summary>
    public static ProfileScreen Build(Node into, Text? fullName = null)
    {
        var row = new Node("ProfileScreen") { Size = P(508, 62) };
        row.AddComponent<Shape>(s => s.style = RowStyle);
        row.SetParent(into);
        return row.AddComponent<ProfileScreen>(p =>
        {
            p.kycButton = PrimaryButton("Complete KYC", () => { }).Named("kycButton");
            // Its handler is added while the row is enabled; the label names it, not the placeholder.
            p.kycButton.Acts(nameof(OpenKycPopUp));
            p.kycButton.node.Size = P(150, 40);
            row.Add(p.kycButton.node);
            p.kycButton.node.Pin(1, 0.5f, -P(14) - p.kycButton.node.Size.X * (1 - p.kycButton.node.Pivot.X));
            p.kycStatus = Label("Your KYC is ", Name with { SizePx = 16 }, TextAnchor.LowerLeft).Named("kycStatus");
            p.kycStatus.node.SetParent(row);
            p.kycStatus.node.Stretch(P(14), P(8), P(176), P(32));
            if (fullName != null)
            {
                fullName.node.SetParent(row);
                fullName.alignment = TextAnchor.UpperLeft;
                fullName.node.Stretch(P(14), P(33), P(176), P(8));
            }
            else p.kycStatus.node.Stretch(P(14), 0, P(176), 0);
            p.kycRejectButton = SecondaryButton("Reset KYC (developer)", p.OnRejectButtonClick).Named("kycRejectButton");
            into.Add(p.kycRejectButton.node);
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
        if (TaxPage() is { } page) TitleScreen.Instance?.Action_Open_WebView(page);
        else Toast("The tax page is not set up.");
    }

    /// <summary>The product website's tax page; without a website set, the sandbox on this machine serves its own.</summary>
    internal static string? TaxPage()
    {
        var host = GameDefaults.Settings.TaxPageHost;
        if (host.Length > 0) return "https://" + host.TrimEnd('/') + "/" + Page;
        return Uri.TryCreate(GameDefaults.APIURL, UriKind.Absolute, out var api) && api.IsLoopback ? new Uri(api, Page).AbsoluteUri : null;
    }

    const string Page = "tds-deductions.html";

    public static TDSDetails Build(Node canvas, Action close)
    {
        var paid = Label("0", Amount.With(Palette.Gain), TextAnchor.MiddleRight, 200).Named("PaidTDSAmount");
        var toPay = Label("0", Amount.With(Palette.Pending), TextAnchor.MiddleRight, 200).Named("ToBePaidTDSAmount");
        TDSDetails? screen = null;
        var dialog = Dialog("TDS", close,
            Label("Tax deducted at source on your winnings.", Body.With(Palette.TextMuted)),
            // The server alone says how each figure is reached; the page below explains it.
            ListRow("TDS paid", null, paid),
            ListRow("TDS to be paid", null, toPay),
            SecondaryButton("How is it calculated?", () => screen?.ShowHowCalculationWorks()).Named("ShowHowCalculationWorks").node).Named("TDSDetailsScreen");
        dialog.SetActive(false);
        dialog.SetParent(canvas);
        screen = dialog.AddComponent<TDSDetails>(t => { t.PaidTDSAmount = paid; t.ToBePaidTDSAmount = toPay; });
        return screen;
    }
}
