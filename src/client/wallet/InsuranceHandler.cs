using Korvine.Engine;

namespace Korvine.Client.Wallet;

/// <summary>The insurance terms shown with the offer.</summary>
public sealed class eligibilityInsurance(string games, string months, string amount)
{
    public string games = games;
    public string months = months;
    public string amount = amount;
}

/// <summary>The insurance screen of the lobby; the player's standing is process-wide.</summary>
public sealed class InsuranceHandler : Component
{
    public static InsuranceHandler? Instance { get; private set; }
    public static bool _isInsuranceDone, _isEligible, _isDeclined;
    public static string _processStatus = "";
    static int offersShown;

    public eligibilityInsurance eligibilityData = new("", "", "");
    public Node? offerPanel;
    public Node? submitButton;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the offer at most once per process.</summary>
    public void ShowInsuranceUI()
    {
        if (offersShown > 0) return;
        offersShown = 1;
        offerPanel?.SetActive(true);
        submitButton?.SetActive(_isEligible);
    }
}
