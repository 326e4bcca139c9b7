/*
 * Runs the insurance reward through four panels: the offer, the terms, a confirmation and an
 * information text. Static flags set from elsewhere say whether the player is eligible, has
 * claimed or was declined, and the panels read them at the moment they open. A claim goes from the
 * terms through the KYC check to the confirmation, and then to ClaimInsurance, which posts it and
 * picks a message by the reply's status. After an accepted claim the title screen is asked to
 * refresh its data once the player dismisses the message.
 */
using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>The insurance terms shown with the offer.</summary>
public sealed class eligibilityInsurance(string games, string months, string amount)
{
    public string games = games;
    public string months = months;
    public string amount = amount;
}

/// <summary>The health-insurance reward: an offer once per process, the terms with the player's standing, and the claim.</summary>
public sealed class InsuranceHandler : Component
{
    public static InsuranceHandler? Instance { get; private set; }
    /// <summary>
    /// This class only reads these flags and the status text. Being static they outlive the
    /// component, and a change to them shows only when a panel is next opened.
    /// </summary>
    public static bool _isInsuranceDone, _isEligible, _isDeclined;
    public static string _processStatus = "";
    public static int screenShowCounter;

    /// <summary>
    /// Must be filled before the terms open, because SetMessageInRewardUI builds its sentence from
    /// these values at that moment.
    /// </summary>
    public eligibilityInsurance eligibilityData = new("", "", "");
    public Node? insuranceUI, submitButton, insuranceRewardUI, submitRewardButton, insuranceStatus, confirmationUI, insuranceInfoUI, rejectButton;
    public Text? messageRewardInsurance, insuranceStatusMessage, infoText, infoRewardText;

    protected override void Awake()
    {
        Instance = this;
        clearMessage();
    }

    protected override void OnDestroy()
    {
        // The check keeps a handler that has already taken over as Instance from being wiped when
        // an older one is destroyed.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Decided once, at start: without a title screen, or outside developer mode, the reset button
    /// is hidden, and a later change of mode does not bring it back.
    /// </summary>
    protected override void Start() => rejectButton?.SetActive(TitleScreen.Instance is { ISDeveloperMode: true });

    public void ShowInsuranceUI()
    {
        // The counter is static, so a rebuilt handler does not offer again either. _isEligible has
        // to be set before the first call, as the button's visibility is settled here and later
        // calls return at once.
        if (screenShowCounter != 0) return;
        screenShowCounter = 1;
        submitButton?.SetActive(_isEligible);
        insuranceUI?.SetActive(true);
    }

    public void OnCloseButtonClick() { Tap(); Hide(); }

    public void Hide()
    {
        insuranceInfoUI?.SetActive(false);
        insuranceRewardUI?.SetActive(false);
        insuranceUI?.SetActive(false);
        // Also closes the confirmation, the fourth panel, which is not in the lines above.
        clearMessage();
    }

    public void clearMessage()
    {
        Set(infoText, "");
        Set(infoRewardText, "");
        confirmationUI?.SetActive(false);
    }

    public void ShowInsuranceRewardUI()
    {
        Tap();
        // The order matters: SetMessageInRewardUI shows the claim button on eligibility alone, and
        // ManageInsuranceStatus then applies the stricter rule. An eligible player who has already
        // claimed gets the button switched on by the first call and off by the second.
        SetMessageInRewardUI();
        ManageInsuranceStatus();
        insuranceRewardUI?.SetActive(true);
    }

    public void SetMessageInRewardUI()
    {
        Set(messageRewardInsurance, "You must be an active player by playing at least " + eligibilityData.games + " games in every month and your profile should be "
            + eligibilityData.months + " months old. Also, to get a benefit of health insurance, you need to play minimum games of Rs. " + eligibilityData.amount + ".");
        submitRewardButton?.SetActive(_isEligible);
    }

    public void ManageInsuranceStatus()
    {
        // Either the claim button or the status line shows, never both. Eligible, not declined and
        // not yet claimed gives the button; any other mix gives the line with _processStatus.
        var claimable = !_isDeclined && !_isInsuranceDone && _isEligible;
        submitRewardButton?.SetActive(claimable);
        insuranceStatus?.SetActive(!claimable);
        if (!claimable) setInsuranceMessage();
    }

    public void setInsuranceMessage() => Set(insuranceStatusMessage, " : " + _processStatus);

    public void CloseInsuranceRewardUI() { Tap(); insuranceRewardUI?.SetActive(false); }

    public void OnClaimButtonClick()
    {
        Tap();
        // The comparison is exact, and KycHandler writes this same text when a verification is
        // accepted. Until then a tap on Claim opens the KYC form instead of the confirmation.
        if (GameDefaults.KYC == "COMPLETED") confirmationUI?.SetActive(true);
        else KycHandler.Instance?.Show();
    }

    public void OnCloseConfirmationButtonClick() { Tap(); confirmationUI?.SetActive(false); }

    /// <summary>
    /// Up while a claim is in flight, so a second tap on Confirm does not post another.
    /// </summary>
    bool claiming;

    public void OnConfirmButtonClick()
    {
        Tap();
        if (!claiming) StartCoroutine(ClaimInsurance());
    }

    public void showInsuranceInfoUI() { Tap(); insuranceInfoUI?.SetActive(true); }
    public void CloseInsuranceInfoUI() { Tap(); insuranceInfoUI?.SetActive(false); }

    public void OnRejectButtonClick() { Tap(); StartCoroutine(RejectInsuranceData()); }

    public IEnumerator ClaimInsurance()
    {
        claiming = true;
        ShowHud();
        var call = RestCall.Post("insurance/claimed", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        // Lowered before the reply is read, so a reply that fails to parse cannot leave Confirm
        // ignoring taps.
        claiming = false;
        Log(call.Text);
        var reply = RestReply.Parse(call.Text);
        switch (reply.Status())
        {
            case 1:
                // Closing the panels and refreshing the title data wait until the player dismisses
                // the message.
                ShowInfo("Congratulations", reply.Message(), () => { Hide(); HideInfo(); confirmationUI?.SetActive(false); TitleScreen.Instance?.RefreshData(); });
                break;
            case 2:
                // More KYC is wanted: the form opens and the message is shown with it. Dismissing
                // the message closes only the message, so the insurance panels stay as they were.
                KycHandler.Instance?.Show();
                ShowInfo("KYC Review", reply.Message(), HideInfo);
                break;
            default:
                // Takes every status but 1 and 2. The panels close on dismissal as after a
                // success, but nothing is refreshed, since no claim was accepted.
                ShowInfo("Error..!!", reply.Message(), () => { Hide(); HideInfo(); confirmationUI?.SetActive(false); });
                break;
        }
        HudHide();
    }

    /// <summary>
    /// Developer reset of a claim. The reply is only logged; the refreshed title data, not this
    /// method, shows whether the reset took.
    /// </summary>
    public IEnumerator RejectInsuranceData()
    {
        ShowHud();
        var call = RestCall.Post("dev/help/rm/claimed", new RestForm { { "token", GameDefaults.AUTH_KEY } }, new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey(), DeveloperField.None);
        yield return call;
        Hide();
        TitleScreen.Instance?.RefreshData();
        Log("RejectInsuranceData: " + call.Text);
        HudHide();
    }

    public static InsuranceHandler Build(Node canvas)
    {
        var holder = new Node("InsuranceHandler", canvas).Stretch();
        return holder.AddComponent<InsuranceHandler>(h =>
        {
            h.infoText = ErrorLine().Named("infoText");
            h.submitButton = PrimaryButton("See the terms", h.ShowInsuranceRewardUI).Named("ShowInsuranceRewardUI").node;
            h.insuranceUI = Dialog("Insurance", h.OnCloseButtonClick,
                Label("Active players get health insurance as a reward.", Body),
                h.infoText.node, h.submitButton,
                SecondaryButton("About the reward", h.showInsuranceInfoUI).Named("showInsuranceInfoUI").node).Named("insuranceUI");
            h.messageRewardInsurance = Label("", Body, TextAnchor.UpperLeft, 460, 110).Named("messageRewardInsurance");
            h.messageRewardInsurance.bestFit = false;
            h.insuranceStatusMessage = Label("", Body.With(Palette.Pending), TextAnchor.MiddleLeft, 460).Named("insuranceStatusMessage");
            h.insuranceStatus = Row(36, 8, Label("Your claim", FieldLabel, TextAnchor.MiddleLeft, 100).node, h.insuranceStatusMessage.node).Named("insuranceStatus");
            h.infoRewardText = ErrorLine().Named("infoRewardText");
            h.submitRewardButton = PrimaryButton("Claim", h.OnClaimButtonClick).Named("OnClaimButtonClick").node;
            h.rejectButton = SecondaryButton("Reset claim (developer)", h.OnRejectButtonClick).Named("OnRejectButtonClick").node;
            h.insuranceRewardUI = Dialog("Terms", h.CloseInsuranceRewardUI,
                h.messageRewardInsurance.node, h.insuranceStatus, h.infoRewardText.node, h.submitRewardButton, h.rejectButton).Named("insuranceRewardUI");
            h.confirmationUI = Dialog("Claim", h.OnCloseConfirmationButtonClick,
                Label("Claim your health insurance now?", Body),
                EvenRow(52, 12, SecondaryButton("Not now", h.OnCloseConfirmationButtonClick).node, PrimaryButton("Confirm", h.OnConfirmButtonClick).Named("OnConfirmButtonClick").node)).Named("confirmationUI");
            h.insuranceInfoUI = Dialog("About", h.CloseInsuranceInfoUI, UnderClose(),
                Label("The terms show what it takes to claim, and your claim's standing as the service reports it. What the insurance covers is for the service to tell you.", Body, TextAnchor.UpperLeft, 460, 70)).Named("insuranceInfoUI");
            // Only the panels start hidden. The holder with the component stays active, so the
            // handler can open them later.
            foreach (var panel in new[] { h.insuranceUI, h.insuranceRewardUI, h.confirmationUI, h.insuranceInfoUI }) panel.SetActive(false);
            holder.Add(h.insuranceUI, h.insuranceRewardUI, h.confirmationUI, h.insuranceInfoUI);
        });
    }
}
