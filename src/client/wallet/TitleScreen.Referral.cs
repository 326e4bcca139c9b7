using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Lobby;

/// <summary>One referral row.</summary>
public sealed class RRecords : Component
{
    public Node? Parent;
    public Text? txtno, txtplayernameid, txtmatches, txtamount;
}

// The players this player referred, in pooled rows.
public sealed partial class TitleScreen
{
    public Node? MyRefralUI, ReferParent, ReferEmpty;
    public List<RRecords> RefralElements { get; } = [];
    /// <summary>Makes a referral row under the given parent.</summary>
    public Func<Node?, RRecords> ReferPrefab { get; set; } = ReferRow;

    public void Action_Refral_Open()
    {
        Tap();
        StartCoroutine(LoadRefral());
    }

    public void Action_Refral_Close()
    {
        Tap();
        Hide(MyRefralUI);
    }

    public IEnumerator LoadRefral()
    {
        ShowHud();
        var call = RestCall.Post("referral_records", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        try
        {
            // An error page is a failed transfer, whatever its body says.
            if (call.Failed || call.Text.Length == 0) yield break;
            var reply = RestReply.Parse(call.Text);
            if (reply.Status() == 1)
            {
                var records = reply.Objects("data", "a referral");
                Log("Ref Records" + records.Count);
                // A row is numbered when it is made; a reused row keeps its number.
                WalletUi.FillPool(RefralElements, records.Count, i =>
                {
                    var row = ReferPrefab(ReferParent);
                    SetText(row.txtno, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    return row;
                }, (row, i) => SetRefrealData(row, records[i]), r => r.Parent);
                ReferEmpty?.SetActive(records.Count == 0);
                Show(MyRefralUI);
            }
            ToastMessage.Instance.showToastOnUiThread(reply.Message());
        }
        finally { HudHide(); }
    }

    public void SetRefrealData(RRecords row, JsonObject record)
    {
        SetText(row.txtplayernameid, record.Text("name"));
        SetText(row.txtmatches, record.Text("numeric_id"));
        SetText(row.txtamount, record.Text("amount"));
    }

    static RRecords ReferRow(Node? parent)
    {
        var n = new Node("RRecord") { Size = P(460, 54) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        n.SetParent(parent);
        var no = Label("", Name.With(Palette.TextMuted), TextAnchor.MiddleCenter);
        var name = Label("", Name, TextAnchor.MiddleLeft);
        var id = Label("", Secondary, TextAnchor.MiddleLeft);
        var amount = Label("", Name.With(Palette.Gain), TextAnchor.MiddleRight);
        foreach (var t in new[] { no, name }) t.node.SetParent(n);
        n.Add(WalletUi.Captioned("ID", id).Stretch(P(240), 0, P(110), 0), WalletUi.Captioned("₹", amount).Stretch(P(370), 0, P(14), 0));
        no.node.Stretch(P(6), 0, P(414), 0);
        name.node.Stretch(P(50), 0, P(230), 0);
        return n.AddComponent<RRecords>(r => { r.Parent = n; r.txtno = no; r.txtplayernameid = name; r.txtmatches = id; r.txtamount = amount; });
    }

    void BuildReferrals(Node canvas)
    {
        var rows = Column(P(8), new Padding(0)).Named("ReferParent");
        rows.Size = P(460, 0);
        ReferParent = rows;
        ReferEmpty = Line("Nobody has joined with your code yet.", Body.With(Palette.TextMuted), 460, TextAnchor.MiddleCenter, "ReferEmpty").node;
        var area = ScrollArea(520, ReferEmpty, rows);
        area.node.Size = P(460, 520);
        MyRefralUI = Hidden(Dialog("Referrals", Action_Refral_Close, WalletUi.UnderClose(), area.node).Named("MyRefralUI"));
        canvas.Add(MyRefralUI);
    }
}
