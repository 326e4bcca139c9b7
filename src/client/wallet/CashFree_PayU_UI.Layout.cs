/*
 * Builds the two dialogs of the add-money panel, a chooser with one row per entry of Gateways and
 * the amount form. Tapping a row passes its gateway key to Show_AddMoney, which remembers it, and
 * OnAddMoneyButtonClick later picks the request by that same key.
 */
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Wallet;

public sealed partial class CashFree_PayU_UI
{
    /// <summary>
    /// Each Gateway key must equal a case in OnAddMoneyButtonClick, because a key without one
    /// starts no order.
    /// </summary>
    static readonly (string Gateway, string Title, string Detail, string Art)[] Gateways =
    [
        ("UPI", "UPI", "Any UPI app", "coin"),
        ("CashFreeWallet", "Wallets", "Pay from a mobile wallet", "coin"),
        ("CashFreeAll", "Cards and net banking", "Every method of the gateway", "coin"),
        ("PayKun", "PayU", "Up to 10,000 at a time", "coin"),
    ];

    public static CashFree_PayU_UI Build(Node canvas)
    {
        var holder = new Node("CashFree_PayU_UI", canvas).Stretch();
        return holder.AddComponent<CashFree_PayU_UI>(ui =>
        {
            var rows = Gateways.Select(g =>
            {
                var row = ListRow(g.Title, g.Detail, Label("›", CardTitle.With(Palette.TextMuted), TextAnchor.MiddleCenter, 20));
                // Row finds the row again by this exact name, for example "Show_AddMoney:UPI", so
                // the prefix must be the same in both places.
                row.name = "Show_AddMoney:" + g.Gateway;
                row.Action = row.name;
                row.AddComponent<Button>(b => b.targetGraphic = row.GetComponent<Shape>()).onClick.Add(() => ui.Show_AddMoney(g.Gateway));
                return (object)row;
            }).ToArray();
            ui.PaymetOptionSelectCanvas = Dialog("Add money", ui.Action_Close,
                [Label("Choose how to pay", FieldLabel), .. rows]).Named("PaymetOptionSelectCanvas");
            ui.addAmount = Input("Enter amount", ContentType.Standard, 12).Named("addAmount");
            ui.message = ErrorLine().Named("message");
            ui.AddMoneyCanvas = WalletUi.AmountForm("Amount", ui.Close_AddMoney, ui.addAmount, ui.message, "Play money: the sandbox gateway charges nothing.",
                PrimaryButton("Add money", ui.OnAddMoneyButtonClick).Named("OnAddMoneyButtonClick")).Named("AddMoneyCanvas");
            // The form comes after the chooser, so DialogStack, once it tracks both, counts the
            // form as the upper one while both are open.
            holder.Add(ui.PaymetOptionSelectCanvas, ui.AddMoneyCanvas);
        });
    }

    /// <summary>The chooser's row for a gateway, so that a configuration switch can show or hide it.</summary>
    public Node? Row(string gateway) =>
        PaymetOptionSelectCanvas?.SelfAndDescendants().FirstOrDefault(n => n.name == "Show_AddMoney:" + gateway);
}
