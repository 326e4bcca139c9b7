using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The store-build and demo-account switches over the lobby's buttons, and the phone-state gate of the add-money path.
public sealed partial class TitleScreen
{
    /// <summary>The games played for money, shown or hidden together, and the practice match that stands in for them.</summary>
    public Node? realMoneyGames, practiceMatch;
    // The private table is a money game too; it shares its row with Snake and Ladder, so a second switch set hides it.
    Node? realMoneyTable;

    Node MoneyGamesRow(Node online, Node quick)
    {
        realMoneyGames = Row(200, 14, online, quick);
        realMoneyGames.name = nameof(realMoneyGames);
        return realMoneyGames;
    }

    Node PracticeCard()
    {
        practiceMatch = ModeCard("Practice", "Play the computer", "die", Palette.OnlineTop, Palette.OnlineBottom, Action_AIColor_Open, nameof(Action_AIColor_Open));
        practiceMatch.name = nameof(practiceMatch);
        return Hidden(practiceMatch);
    }

    /// <summary>After every area has built its panels: each switch finds the buttons it governs.</summary>
    void BuildFeatureSwitches(Node canvas)
    {
        Node? Control(string action) => canvas.SelfAndDescendants().FirstOrDefault(n => n.Action == action);
        canvas.AddComponent<DevicePermission>();
        canvas.AddComponent<PlaystoreBuild>(p =>
        {
            p.addMoneyButton = Control("CashFree_PayU_UI.Show");
            p.withdrawalButton = Control(nameof(Action_Open_Withdrwal));
            p.realMoneyGames = realMoneyGames;
            p.practiceMatch = practiceMatch;
            p.settingButton = LobbyTopBar.SelfAndDescendants().FirstOrDefault(n => n.Action == nameof(Action_Settings_Open));
            p.referralButton = LobbyBottomBar.SelfAndDescendants().FirstOrDefault(n => n.Action == nameof(Action_ReferUI_Open));
            p.bonusButton = Control("BonusDistribution.Show");
            p.profileButton = LobbyBottomBar.SelfAndDescendants().FirstOrDefault(n => n.Action == nameof(Action_Profile_Open));
        });
        // The web checkouts add money too, and the name in the top bar opens the profile as well: a second set of
        // switches governs them with the add-money, money-game and profile buttons.
        var webPayments = Control("AddMoneyScreen.Show")?.Parent;
        canvas.AddComponent<PlaystoreBuild>(p =>
        {
            p.addMoneyButton = webPayments;
            p.realMoneyGames = realMoneyTable;
            p.profileButton = LobbyTopBar.SelfAndDescendants().FirstOrDefault(n => n.Action == nameof(Action_Profile_Open));
        });
    }
}
