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

    void GroupMoneyGames(Node grid)
    {
        realMoneyGames = new Node("realMoneyGames", grid).Stretch();
        foreach (var card in grid.Children.ToArray())
            if (card.Action is "Action_Open_Random_Money:PlayWithMoney" or "Action_Open_Random_Money:QuickMatch" or nameof(Action_Private_Open))
                card.SetParent(realMoneyGames);
        var practice = ModeCard("Practice", "Play the computer, no money", "card-quick", Palette.PrivateTop, Palette.PrivateBottom, Action_AIColor_Open, nameof(Action_AIColor_Open));
        practice.name = nameof(practiceMatch);
        practice.Size = P(508, 200);
        practiceMatch = Hidden(At(practice, 0, 0));
        grid.Add(practiceMatch);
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
        // switches governs them with the add-money and profile buttons.
        var webPayments = Control("AddMoneyScreen.Show")?.Parent;
        canvas.AddComponent<PlaystoreBuild>(p =>
        {
            p.addMoneyButton = webPayments;
            p.profileButton = LobbyTopBar.SelfAndDescendants().FirstOrDefault(n => n.Action == nameof(Action_Profile_Open));
        });
    }
}
