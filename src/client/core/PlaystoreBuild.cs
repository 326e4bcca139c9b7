using Korvine.Engine;

namespace Korvine.Client.Core;

/// <summary>Shows or hides groups of lobby buttons when the title screen raises a switch (store builds, demo accounts).</summary>
public sealed class PlaystoreBuild : Component
{
    public static Action<bool> isAddmoneyButtonAvailable = _ => { };
    public static Action<bool> isWithdrawalButtonAvailable = _ => { };
    public static Action<bool> isRealMoneyGames = _ => { };
    public static Action<bool> ispracticeMatch = _ => { };
    public static Action<bool> issettingButtonButtonAvailable = _ => { };
    /// <summary>Nothing listens: the profile button follows the settings group.</summary>
    public static Action<bool> isprofileButtonButtonAvailable = _ => { };

    public Node? addMoneyButton, withdrawalButton, realMoneyGames, practiceMatch;
    public Node? settingButton, referralButton, bonusButton, profileButton;

    protected override void OnEnable()
    {
        isAddmoneyButtonAvailable += IsAddMoney;
        isWithdrawalButtonAvailable += IsWithdrawal;
        isRealMoneyGames += IsRealMoneyGame;
        ispracticeMatch += IspracticeMatch;
        issettingButtonButtonAvailable += IssettingButton;
    }

    protected override void OnDisable()
    {
        Remove(ref isAddmoneyButtonAvailable, IsAddMoney);
        Remove(ref isWithdrawalButtonAvailable, IsWithdrawal);
        Remove(ref isRealMoneyGames, IsRealMoneyGame);
        Remove(ref ispracticeMatch, IspracticeMatch);
        Remove(ref issettingButtonButtonAvailable, IssettingButton);
    }

    // A hook never becomes empty, so a raiser needs no test.
    static void Remove(ref Action<bool> hook, Action<bool> handler) => hook = (hook - handler) ?? (_ => { });

    public void IsAddMoney(bool isAvalable) => addMoneyButton?.SetActive(isAvalable);
    public void IsWithdrawal(bool isAvalable) => withdrawalButton?.SetActive(isAvalable);
    public void IsRealMoneyGame(bool isAvalable) => realMoneyGames?.SetActive(isAvalable);
    public void IspracticeMatch(bool isAvalable) => practiceMatch?.SetActive(isAvalable);

    public void IssettingButton(bool isAvalable)
    {
        settingButton?.SetActive(isAvalable);
        referralButton?.SetActive(isAvalable);
        bonusButton?.SetActive(isAvalable);
        profileButton?.SetActive(isAvalable);
    }
}
