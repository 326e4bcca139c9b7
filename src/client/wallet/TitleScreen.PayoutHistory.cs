using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

// The player's payout requests as the server reports them, newest first, in pooled rows.
public sealed partial class TitleScreen
{
    public Node? MyWithdrwalUI, WithdrwalParent, WithdrwalEmpty;
    public List<WRecords> WithdrwalElements { get; } = [];

    public void Action_Withdrwal_Rec_Open()
    {
        Tap();
        StartCoroutine(LoadMyWithdrwal());
    }

    public void Action_Withdrwal_Rec_Close()
    {
        Tap();
        Hide(MyWithdrwalUI);
    }

    public IEnumerator LoadMyWithdrwal()
    {
        yield return null;
        ShowHud();
        var call = RestCall.Post("withdrawl_history", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        try
        {
            if (call.Failed || call.Text.Length == 0) yield break;
            var reply = RestReply.Parse(call.Text);
            if (reply.Status() != 1) yield break;
            var records = reply.Objects("data", "a payout").AsEnumerable().Reverse().ToList();
            Log("Withdrwal Records" + records.Count);
            WalletUi.FillPool(WithdrwalElements, records.Count, _ => WRecords.Build(WithdrwalParent), (row, i) => SetWithdrwalData(row, records[i]), r => r.Parent);
            WithdrwalEmpty?.SetActive(records.Count == 0);
            Show(MyWithdrwalUI);
        }
        finally { HudHide(); }
    }

    static readonly Dictionary<string, (string Text, SkiaSharp.SKColor Color)> PayoutStates = new()
    {
        ["A"] = ("Success", Palette.Gain),
        ["P"] = ("Pending", Palette.Pending),
        ["F"] = ("Failed", Palette.Loss),
        ["R"] = ("Reject", Palette.Loss),
    };

    public void SetWithdrwalData(WRecords row, JsonObject record)
    {
        var status = record.Text("status");
        // A letter we do not know is shown as received, and a reused row never keeps another payout's word.
        var (text, color) = PayoutStates.TryGetValue(status, out var known) ? known : (status, Palette.TextMuted);
        row.SetStatus(text, color);
        SetText(row.txtmode, record.Text("mode").ToUpperInvariant());
        SetText(row.txtamount, record.Text("amount"));
        SetText(row.txtdatetime, WalletUi.Date(record.Text("created_at")));
        SetText(row.txtno, record.Text("tds_paid"));
    }

    void BuildPayoutHistory(Node canvas)
    {
        var rows = Column(P(8), new Padding(0)).Named("WithdrwalParent");
        WithdrwalParent = rows;
        WithdrwalEmpty = Line("No payouts yet.", Body.With(Palette.TextMuted), 508, TextAnchor.MiddleCenter, "WithdrwalEmpty").node;
        var area = ScrollArea(560, WithdrwalEmpty, rows);
        MyWithdrwalUI = Hidden(Dialog("Payouts", Action_Withdrwal_Rec_Close, WalletUi.UnderClose(), area.node).Named("MyWithdrwalUI"));
        canvas.Add(MyWithdrwalUI);
    }
}
