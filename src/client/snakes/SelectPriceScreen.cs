/*
 * Lets the player pick a stake, checks it against the two wallets together and asks the server for
 * a game. PriceListAdd fills the dropdown on enable; joinGameButtonClick turns the chosen option
 * back into a number, stores it in BatAmount and starts RequestGame, which sends that field. A
 * reply with status 1 hands the stake to SnL.GameManager and opens matchmaking, while another
 * status leaves the screen up with the server's message.
 */
using System.Globalization;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Snakes;

/// <summary>The stake screen: nine fixed stakes, checked against both wallets, then a request to play.</summary>
public sealed class SelectPriceScreen : Component
{
    public static readonly int[] Stakes = [20, 50, 100, 200, 300, 500, 1000, 2000, 3000];
    public const string NotEnough = "Not enough amount in both wallet to create the game.";
    public static int BatAmount;

    public Node canvas = null!;
    public Text MainBalanceText = null!, infoText = null!;
    public Dropdown priceDropDownList = null!;
    bool requesting;

    protected override void Awake() => Show();

    protected override void OnEnable()
    {
        PriceListAdd();
        MainBalanceText.text = "Your Balance : " + (GameDefaults.WALLET + GameDefaults.WINAMOUNT).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        priceDropDownList.options = [];
        priceDropDownList.RefreshShownValue();
    }

    public void Show()
    {
        infoText.text = "";
        canvas.SetActive(true);
    }

    public void Hide() => canvas.SetActive(false);

    public void PriceListAdd()
    {
        priceDropDownList.options = [.. Stakes.Select(s => s.ToString(CultureInfo.InvariantCulture))];
        // The list is rebuilt on each enable, so an earlier selection is kept if it still fits: 4
        // stays 4, 12 becomes 8.
        priceDropDownList.SetValueWithoutNotify(Math.Clamp(priceDropDownList.value, 0, Stakes.Length - 1));
        priceDropDownList.RefreshShownValue();
    }

    public void joinGameButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        if (requesting) return;
        var options = priceDropDownList.options;
        var index = priceDropDownList.value;
        // Digits alone parse here. After OnDisable the list is empty, so index 0 is already out of
        // range and the tap does nothing.
        if (index < 0 || index >= options.Count || !int.TryParse(options[index], NumberStyles.None, CultureInfo.InvariantCulture, out var stake)) return;
        BatAmount = stake;
        // A sum equal to the stake passes: 60 and 40 cover 100.
        if (GameDefaults.WINAMOUNT + GameDefaults.WALLET < stake)
        {
            ToastMessage.Instance.showToastOnUiThread(NotEnough);
            return;
        }
        _ = RequestGame();
    }

    public async Task RequestGame()
    {
        // Set before the first await, so a second tap returns early; the finally clears it on
        // every way out.
        requesting = true;
        KVRHud.Instance?.ShowHud("Loading...");
        try
        {
            var reply = await WebRepository.RequestGame(GameDefaults.AUTH_KEY, BatAmount.ToString(CultureInfo.InvariantCulture));
            if (!this) return;
            if (reply == null) KVRHud.Instance?.HudHide();
            else if (reply.status == 1)
            {
                SnL.GameManager.Ensure().gameType = SnL.GameType.SnD;
                SnL.GameManager.batAmount = BatAmount;
                Hide();
                MatchMackingScreen.Instance?.Show();
                KVRHud.Instance?.HudHide();
            }
            else
            {
                KVRHud.Instance?.HudHide();
                infoText.text = reply.message ?? "";
            }
        }
        finally { requesting = false; }
    }

    public void OnCloseButtonClick()
    {
        SoundManager.Instance?.PlayTapSound();
        KVRHud.Instance?.ShowHud("Loading...");
        Hide();
        SceneManager.LoadScene(0);
    }
}
