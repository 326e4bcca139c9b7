using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

public sealed record BonusDistributionData(string NumOfGames, string Bonus);

public sealed class BonusDistributionView
{
    public int id;
    public List<BonusDistributionData> bonusDistributionDatas = [];
    public void FillBonusData(List<BonusDistributionData> datas) => bonusDistributionDatas = [.. datas];
    public void ClearBonusDistributionData() => bonusDistributionDatas.Clear();
    public void Show() { }
    public void Hide() { }
}

/// <summary>A recycled cell of the bonus table.</summary>
public sealed class BonusDistributionCellView : Component
{
    public Text? txtNumOfGames, txtBonus;

    public void SetData(BonusDistributionData data)
    {
        Set(txtNumOfGames, data.NumOfGames + " games");
        Set(txtBonus, "₹ " + data.Bonus);
    }
}

/// <summary>The server's bonus scheme, reloaded on every opening.</summary>
public sealed class BonusDistribution : Component
{
    public static BonusDistribution? instance { get; private set; }

    public Node? canvas, emptyLine;
    public List<BonusDistributionView> bonusDistributionViews = [new()];
    public BonusDistributionView? currentBonusDistributionView;
    public List<BonusDistributionData> currentBonusDistributionData = [];
    public RecyclingList? myScroller;
    public Text? txtMsg, txtDateMsg;

    protected override void Awake() => instance = this;

    protected override void Start() => Hide();

    public void Show()
    {
        Tap();
        // Open first: a reply that refuses closes it again.
        canvas?.SetActive(true);
        StartCoroutine(LoadGameRecords());
    }

    public void Hide() => canvas?.SetActive(false);
    public void Action_Close() { Tap(); Hide(); }
    public void Action_Records_Close() { Tap(); Hide(); }

    public void ClearLeaderboardData()
    {
        foreach (var v in bonusDistributionViews) v.ClearBonusDistributionData();
    }

    public void SwitchTab(BonusDistributionView view)
    {
        currentBonusDistributionView = view;
        currentBonusDistributionData = [.. view.bonusDistributionDatas];
        LoadData();
    }

    public void LoadData() =>
        Reload(myScroller, currentBonusDistributionData, (cell, row) => cell.GetComponent<BonusDistributionCellView>()!.SetData(row), emptyLine);

    public IEnumerator LoadGameRecords()
    {
        ClearLeaderboardData();
        ShowHud();
        var call = RestCall.Post("bonus-distribution", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        ListReply(call, reply =>
        {
            var data = reply.Obj("data");
            var rows = data.Objects("distribution", "a bonus step")
                .Select(e => new BonusDistributionData(e.Text("number_of_games"), e.Text("bonus"))).ToList();
            bonusDistributionViews.First(v => v.id == 0).FillBonusData(rows);
            Set(txtMsg, data.Text("note"));
            Set(txtDateMsg, data.Text("date"));
            SwitchTab(bonusDistributionViews[0]);
        }, Hide);
        HudHide();
    }

    public static BonusDistribution Build(Node parent)
    {
        var holder = new Node("BonusDistribution", parent).Stretch();
        return holder.AddComponent<BonusDistribution>(b =>
        {
            b.txtMsg = Label("", Secondary, TextAnchor.UpperLeft, 460, 36).Named("txtMsg");
            b.txtMsg.bestFit = false;
            b.txtDateMsg = Label("", Secondary.With(Palette.Gold), TextAnchor.MiddleLeft, 460).Named("txtDateMsg");
            b.emptyLine = Label("No bonus steps yet.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460).node;
            b.myScroller = List(420, 54, cell => MakeCell(cell), (_, _) => { });
            b.myScroller.node.Size = P(460, 420);
            b.canvas = Dialog("Bonus", b.Action_Close,
                UnderClose(), Header(),
                b.emptyLine, b.myScroller.node, b.txtMsg.node, b.txtDateMsg.node).Named("BonusCanvas");
            holder.Add(b.canvas);
        });
    }

    /// <summary>The column heads, lined up with the cells' texts.</summary>
    static Node Header()
    {
        var n = new Node("Header") { Size = P(460, 22) };
        var games = Label("Games this month", FieldLabel, TextAnchor.LowerLeft);
        var bonus = Label("Bonus", FieldLabel, TextAnchor.LowerRight);
        n.Add(games.node, bonus.node);
        games.node.Stretch(P(14), 0, P(230), 0);
        bonus.node.Stretch(P(230), 0, P(14), 0);
        return n;
    }

    static Node MakeCell(Node parent)
    {
        var games = Label("", Name, TextAnchor.MiddleLeft, 220);
        var bonus = Label("", Name.With(Palette.Gold), TextAnchor.MiddleRight, 200);
        var row = Cell(parent, games.node, bonus.node);
        row.AddComponent<BonusDistributionCellView>(c => { c.txtNumOfGames = games; c.txtBonus = bonus; });
        return row;
    }
}
