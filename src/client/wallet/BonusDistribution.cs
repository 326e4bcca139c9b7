/*
 * Loads the bonus table from the server and shows it in a recycled list with a note and a date
 * line. Show opens the dialog and starts LoadGameRecords, which puts the parsed rows into the view
 * with id 0. SwitchTab then copies that view's rows into currentBonusDistributionData, and
 * LoadData makes the list reload. The list calls back through GetNumberOfCells, GetCellViewSize
 * and GetCellView, which answer for the current rows. Build creates the dialog, and MakeCell the
 * cells.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>
/// Both values stay the server's text; they are displayed and not calculated with.
/// </summary>
public sealed record BonusDistributionData(string NumOfGames, string Bonus);

/// <summary>
/// Holds the rows of one tab. Show and Hide are empty because a single list, owned by
/// BonusDistribution, displays whichever view is current.
/// </summary>
public sealed class BonusDistributionView
{
    public int id;
    public List<BonusDistributionData> bonusDistributionDatas = [];
    /// <summary>
    /// Takes a copy, so that ClearBonusDistributionData empties this view's rows and not the
    /// caller's list.
    /// </summary>
    public void FillBonusData(List<BonusDistributionData> datas) => bonusDistributionDatas = [.. datas];
    public void ClearBonusDistributionData() => bonusDistributionDatas.Clear();
    public void Show() { }
    public void Hide() { }
}

/// <summary>A recycled cell of the bonus table.</summary>
public sealed class BonusDistributionCellView : Component
{
    public Text? txtNumOfGames, txtBonus;

    /// <summary>
    /// A reused cell still holds the texts of its former row, so both have to be written each time.
    /// </summary>
    public void SetData(BonusDistributionData data)
    {
        Set(txtNumOfGames, data.NumOfGames);
        Set(txtBonus, data.Bonus);
    }
}

/// <summary>A label of its own in the scene, with nothing to do.</summary>
public sealed class RewardTransactionItem : Component
{
    public Text? label;
}

/// <summary>The server's bonus scheme, reloaded on every opening.</summary>
public sealed class BonusDistribution : Component, IRecyclingListSource
{
    public static BonusDistribution? instance { get; private set; }

    public Node? canvas, emptyLine;
    /// <summary>
    /// Starts with one view, whose id is 0 by default. LoadGameRecords looks that id up with First,
    /// which throws if no view has it.
    /// </summary>
    public List<BonusDistributionView> bonusDistributionViews = [new()];
    public BonusDistributionView? currentBonusDistributionView;
    /// <summary>
    /// The rows the list reads. They are a copy, so clearing the views at the start of a reload
    /// leaves the displayed rows in place until a new reply is taken in.
    /// </summary>
    public List<BonusDistributionData> currentBonusDistributionData = [];
    public RecyclingList? myScroller;
    /// <summary>Makes a cell of the table under the given parent.</summary>
    public Func<Node, Node> bonusDistributionCellView = MakeCell;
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

    /// <summary>
    /// Leaves out Tap because Start and a refused reply close the dialog without a press; the two
    /// close actions add it.
    /// </summary>
    public void Hide() => canvas?.SetActive(false);
    public void Action_Close() { Tap(); Hide(); }
    public void Action_Records_Close() { Tap(); Hide(); }

    public void ClearLeaderboardData()
    {
        foreach (var v in bonusDistributionViews) v.ClearBonusDistributionData();
    }

    /// <summary>
    /// The rows are replaced before LoadData, since the reloading list asks for its count and cells
    /// from currentBonusDistributionData.
    /// </summary>
    public void SwitchTab(BonusDistributionView view)
    {
        currentBonusDistributionView = view;
        currentBonusDistributionData = [.. view.bonusDistributionDatas];
        LoadData();
    }

    public void LoadData() => Reload(myScroller, this, emptyLine);

    public int GetNumberOfCells(RecyclingList scroller) => currentBonusDistributionData.Count;

    public float GetCellViewSize(RecyclingList scroller, int dataIndex) => RowUnits(111);

    public Node GetCellView(RecyclingList scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(bonusDistributionCellView);
        // The ! relies on MakeCell attaching this component to each cell. Another factory put into
        // bonusDistributionCellView has to do the same.
        cell.GetComponent<BonusDistributionCellView>()!.SetData(currentBonusDistributionData[dataIndex]);
        return cell;
    }

    public IEnumerator LoadGameRecords()
    {
        ClearLeaderboardData();
        ShowHud();
        var call = RestCall.Post("bonus-distribution", new RestForm { { Constant.token, GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        ListReply(call, reply =>
        {
            var data = reply.Obj(Constant.data);
            var distribution = data.Objects("distribution", "a bonus step");
            // ToList reads all the rows at once, so an exception from a bad entry comes before the
            // view, the texts or the list have changed.
            var rows = distribution.Select(e => new BonusDistributionData(e.Text(Constant.numberOfGames), e.Text(Constant.bonus))).ToList();
            Log(data["distribution"]!.ToJsonString());
            // The view is filled by id but shown below by position, so the one with id 0 must stay
            // first in the list.
            bonusDistributionViews.First(v => v.id == 0).FillBonusData(rows);
            Set(txtMsg, data.Text(Constant.note));
            Set(txtDateMsg, data.Text(Constant.date));
            SwitchTab(bonusDistributionViews[0]);
        }, Hide, reply => Log(reply.ToJsonString()));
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
        var games = Label("Games", FieldLabel, TextAnchor.LowerLeft);
        var bonus = Label("Bonus", FieldLabel, TextAnchor.LowerLeft);
        n.Add(games.node, bonus.node);
        // In the 460 wide header "Games" runs from 14 to 460 - 230 = 230 and "Bonus" from 246 to
        // 460 - 14 = 446, which leaves 16 between them.
        games.node.Stretch(P(14), 0, P(230), 0);
        bonus.node.Stretch(P(246), 0, P(14), 0);
        return n;
    }

    static Node MakeCell(Node parent)
    {
        var games = Label("", Name, TextAnchor.MiddleLeft, 220);
        var bonus = Label("", Name.With(Palette.Gold), TextAnchor.MiddleLeft, 200);
        // The rupee sign is a caption beside the bonus text, so SetData writes the bare value and
        // does not have to repeat the sign.
        var row = Cell(parent, games.node, Captioned("₹", bonus));
        row.AddComponent<BonusDistributionCellView>(c => { c.txtNumOfGames = games; c.txtBonus = bonus; });
        return row;
    }
}
