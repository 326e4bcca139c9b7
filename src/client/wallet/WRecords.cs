/*
 * Builds one row of the payout history and sets its status pill. Build puts mode and date on the
 * left, amount and TDS in captioned holders beside them, and a pill reading "Pending" on the
 * right. The other values stay blank until a caller writes to the text fields, and SetStatus
 * changes the pill.
 */
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Wallet;

/// <summary>One row of the payout history.</summary>
public sealed class WRecords : Component
{
    /// <summary>
    /// The row's own root node, not the node it hangs under.
    /// </summary>
    public Node? Parent;
    public Text? txtno, txtdatetime, txtmode, txtamount, txtstatus;

    public void SetStatus(string text, SKColor color)
    {
        if (txtstatus == null) return;
        txtstatus.text = text;
        txtstatus.color = color;
        // The outline belongs to the shape around the label; the style is copied with a new
        // stroke, so the old style object is not altered.
        if (txtstatus.node.Parent?.GetComponent<Shape>() is { } pill) pill.style = pill.style with { Stroke = color };
    }

    public static WRecords Build(Node? parent)
    {
        var n = new Node("WRecord") { Size = P(460, 66) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        n.SetParent(parent);
        return n.AddComponent<WRecords>(r =>
        {
            r.Parent = n;
            r.txtmode = Label("", Name with { SizePx = 16 }, TextAnchor.LowerLeft);
            r.txtmode.node.SetParent(n);
            r.txtmode.node.Stretch(P(14), P(8), P(180), P(34));
            r.txtdatetime = Label("", Secondary, TextAnchor.UpperLeft);
            r.txtdatetime.node.SetParent(n);
            r.txtdatetime.node.Stretch(P(14), P(34), P(180), P(8));
            r.txtamount = Label("", Name, TextAnchor.LowerRight);
            // Captioned moves the label into a new holder, so the holder is what gets placed.
            n.Add(WalletUi.Captioned("₹", r.txtamount).Stretch(P(220), P(8), P(110), P(34)));
            r.txtno = Label("", Secondary, TextAnchor.UpperRight);
            n.Add(WalletUi.Captioned("TDS ₹", r.txtno).Stretch(P(220), P(34), P(110), P(8)));
            r.txtstatus = Pill("Pending", Palette.Pending, Palette.Pending);
            var pill = r.txtstatus.node.Parent!;
            pill.SetParent(n);
            pill.Pivot = new System.Numerics.Vector2(1, 0.5f);
            pill.Pin(1, 0.5f, -P(12));
        });
    }
}
