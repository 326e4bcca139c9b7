/*
 * Shows a ranking in daily, weekly and monthly tabs, all filled from one reply.
 * LoadLeaderboardData parses the reply into the three LeaderboardView objects and then calls
 * SwitchTab, which copies the chosen view's rows into currentLeaderboardData and reloads the
 * recycling list. The list in turn asks the screen, as its source, for the row count, the row size
 * and each cell. A view's id, its place in leaderboardViews, its tab and its key in the reply all
 * follow the same order, and the code relies on that.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>
/// One ranking row. The rank is not read from the reply but counted from the row's place in it.
/// </summary>
public sealed record LeaderboardData(int rank, string name, string username, string games);

/// <summary>The colours of a tab, chosen and not.</summary>
public sealed class LeaderboardTheam
{
    public SKColor selectedTextColor, unselectedTextColor, selectedButtonColor, unselectedButtonColor;

    /// <summary>The look's tabs: every face is gold and only the chosen one shows it.</summary>
    public static readonly LeaderboardTheam Default = new()
    {
        selectedTextColor = Palette.TextOnGold,
        unselectedTextColor = Palette.TextMuted,
        selectedButtonColor = SKColors.White,
        unselectedButtonColor = SKColors.Transparent,
    };
}

public sealed class LeaderboardView
{
    public int id;
    public Button? tabButton;
    public Text? buttonText;
    public LeaderboardTheam leaderboardTheam = LeaderboardTheam.Default;
    public List<LeaderboardData> leaderboardDatas = [];
    public void Show() => Paint(leaderboardTheam.selectedButtonColor, leaderboardTheam.selectedTextColor);
    public void Hide() => Paint(leaderboardTheam.unselectedButtonColor, leaderboardTheam.unselectedTextColor);

    /// <summary>
    /// Colours are set only here, through Show and Hide. Either part may be missing, so a view can
    /// hold data before its tab is built.
    /// </summary>
    void Paint(SKColor button, SKColor text)
    {
        if (tabButton?.targetGraphic is { } image) image.color = button;
        if (buttonText != null) buttonText.color = text;
    }

    /// <summary>
    /// Copies the list, so clearing the view later does not empty the caller's list.
    /// </summary>
    public void FillLeaderboardData(List<LeaderboardData> datas) => leaderboardDatas = [.. datas];
    public void ClearLeaderboardData() => leaderboardDatas.Clear();
}

public sealed class LeaderboardCellView : Component
{
    public Text? rank, username, games;
    /// <summary>
    /// Hides the inherited member of the same name. SetData does not write to it; the player column
    /// shows the username.
    /// </summary>
    public new Text? name;

    public void SetData(LeaderboardData data)
    {
        Set(rank, data.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(username, data.username);
        Set(games, data.games);
    }
}

/// <summary>The server's ranking in three tabs from one reply; a refresh locks itself for a minute.</summary>
public sealed class LeaderboardScreen : Component, IRecyclingListSource
{
    public static LeaderboardScreen? instance { get; private set; }

    public Node? canvas, emptyLine;
    /// <summary>
    /// Ids must equal the indexes: TabBar picks a view by index, while taps and the loader look it
    /// up by id.
    /// </summary>
    public List<LeaderboardView> leaderboardViews = [new() { id = 0 }, new() { id = 1 }, new() { id = 2 }];
    public LeaderboardView? currentLeaderboardView;
    /// <summary>
    /// A copy of the chosen view's rows, which the list reads by index. Change it only together
    /// with LoadData, so the list does not work from an old count.
    /// </summary>
    public List<LeaderboardData> currentLeaderboardData = [];
    public RecyclingList? myScroller;
    /// <summary>Makes a cell of the board under the given parent.</summary>
    public Func<Node, Node> leaderboardCellView = MakeCell;
    public Button? RefreshBtn;
    Routine? refreshTimer;
    /// <summary>
    /// Number of the latest load, raised by each one; a load compares its own number with it after
    /// the wait.
    /// </summary>
    int loads;

    protected override void Awake() => instance = this;
    protected override void Start() => Hide();

    public void Show()
    {
        canvas?.SetActive(true);
        StartCoroutine(LoadLeaderboardData());
    }

    public void Hide() => canvas?.SetActive(false);
    public void Action_Close() { Tap(); Hide(); }

    /// <summary>
    /// Only this path locks the button. Opening the screen loads as well but starts no countdown.
    /// </summary>
    public void On_Refresh()
    {
        refreshTimer?.Stop();
        refreshTimer = StartCoroutine(RefreshTimer());
        StartCoroutine(LoadLeaderboardData());
    }

    /// <summary>
    /// First throws if no view has this id, so each tab must pass the id of an existing view.
    /// </summary>
    public void OnLeaderboardChangeButtonClick(int id) => SwitchTab(leaderboardViews.First(v => v.id == id));

    public void SwitchTab(LeaderboardView view)
    {
        Tap();
        // The old tab is unpainted before the new one is painted. When both are the same view, as
        // after a refresh on the first tab, the reverse order would leave it looking unchosen.
        currentLeaderboardView?.Hide();
        currentLeaderboardView = view;
        view.Show();
        currentLeaderboardData = [.. view.leaderboardDatas];
        LoadData();
    }

    public void ClearLeaderboardData()
    {
        foreach (var v in leaderboardViews) v.ClearLeaderboardData();
    }

    public void LoadData() => Reload(myScroller, this, emptyLine);

    public int GetNumberOfCells(RecyclingList scroller) => currentLeaderboardData.Count;

    public float GetCellViewSize(RecyclingList scroller, int dataIndex) => RowUnits(111);

    public Node GetCellView(RecyclingList scroller, int dataIndex, int cellIndex)
    {
        // Cells are reused as the list scrolls, so SetData must overwrite every text a cell shows,
        // or a row would keep another player's values. A replacement factory has to put a
        // LeaderboardCellView on the node, since the next line relies on finding one.
        var cell = scroller.GetCellView(leaderboardCellView);
        cell.GetComponent<LeaderboardCellView>()!.SetData(currentLeaderboardData[dataIndex]);
        return cell;
    }

    public IEnumerator LoadLeaderboardData()
    {
        // Only the latest load may fill the tabs: an older reply arriving late is dropped.
        var mine = ++loads;
        // Empties the views but not currentLeaderboardData, which is a copy, so the rows on the
        // board stay until the new reply switches the tab.
        ClearLeaderboardData();
        ShowHud();
        var call = RestCall.Post(Constant.leaderboard, new RestForm { { Constant.token, GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        // If a refresh raises loads to 2 while load 1 is waiting, the first reply finds 1 != 2 and
        // stops before touching the views.
        if (mine != loads) yield break;
        ListReply(call, reply =>
        {
            var data = reply.Obj(Constant.data);
            // The order of the keys ties them to view ids 0, 1 and 2, and so to the labels given
            // to TabBar.
            string[] keys = [Constant.daily, Constant.weekly, Constant.monthly];
            for (var i = 0; i < 3; i++)
            {
                // The index k starts at 0, so the first row gets rank 1 and the server's order is
                // kept. ToList runs the query here, so a row that is not an object throws before
                // its tab is filled.
                var rows = data.Array(keys[i]).Select((e, k) => e is JsonObject o
                    ? new LeaderboardData(k + 1, o.Text(Constant.name), o.Text(Constant.username), o.Text(Constant.games))
                    : throw new ReplyFormatException("a leaderboard row is not an object")).ToList();
                leaderboardViews.First(v => v.id == i).FillLeaderboardData(rows);
            }
            // Each accepted reply returns the player to the first tab, including after a refresh
            // made on another one.
            SwitchTab(leaderboardViews[0]);
        }, Hide, reply => Log(reply.ToJsonString()));
        HudHide();
    }

    public IEnumerator RefreshTimer()
    {
        var label = RefreshBtn?.node.GetComponentInChildren<Text>(includeInactive: true);
        if (RefreshBtn != null) RefreshBtn.interactable = false;
        Set(label, "Refresh");
        Tint(185);
        // Sixty waits of a second. The label reads 60 after the first and 2 after the 59th; the 1
        // gives way to plain "Refresh" in the same step that unlocks the button.
        for (var i = 0; i < 60; i++)
        {
            yield return new WaitForSeconds(1);
            Set(label, "Refresh (" + (60 - i) + ")");
        }
        if (RefreshBtn != null) RefreshBtn.interactable = true;
        Tint(255);
        Set(label, "Refresh");
    }

    void Tint(byte alpha)
    {
        if (RefreshBtn?.targetGraphic is { } image) image.color = SKColors.White.WithAlpha(alpha);
    }

    public static LeaderboardScreen Build(Node parent)
    {
        var holder = new Node("LeaderboardScreen", parent).Stretch();
        return holder.AddComponent<LeaderboardScreen>(l =>
        {
            var tabs = TabBar(l, ["Daily", "Weekly", "Monthly"]);
            l.emptyLine = Label("Nobody has played in this period yet.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460).node;
            // The binder does nothing because the texts are filled in GetCellView, once LoadData
            // has made this screen the list's source.
            l.myScroller = List(470, 54, MakeCell, (_, _) => { });
            l.myScroller.node.Size = P(460, 470);
            l.RefreshBtn = SecondaryButton("Refresh", l.On_Refresh).Named("On_Refresh");
            l.canvas = Dialog("Leaderboard", l.Action_Close, UnderClose(), tabs, Header(), l.emptyLine, l.myScroller.node, l.RefreshBtn.node).Named("LeaderboardCanvas");
            holder.Add(l.canvas);
        });
    }

    /// <summary>The three tab buttons, each painted by its view's theme.</summary>
    static Node TabBar(LeaderboardScreen l, string[] labels)
    {
        var bar = new Node("OnLeaderboardChangeButtonClick") { Size = P(460, 44) };
        bar.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Radius = P(14) });
        bar.AddComponent<Korvine.Engine.Stack>(s => { s.vertical = false; s.spreadChildren = true; s.stretchChildren = true; s.padding = new Padding(P(4)); s.spacing = P(4); });
        var face = PrimaryStyle with { Radius = P(11), LipY = P(2), Shadow = SKColors.Transparent, GlossHeight = 0.45f };
        for (var i = 0; i < labels.Length; i++)
        {
            // A copy for the click handler. A for loop has one variable shared by its closures, so
            // with i itself each tab would ask for id 3, which no view has.
            var id = i;
            var tab = new Node(labels[i], bar) { Size = P(100, 36), Action = "OnLeaderboardChangeButtonClick:" + i };
            var image = tab.AddComponent<Shape>(s => s.style = face);
            var text = Label(labels[i], Tab, TextAnchor.MiddleCenter);
            text.node.SetParent(tab);
            text.node.Stretch(P(6), 0, P(6), 0);
            // The button gets no colours of its own, because the view's Paint sets the colour of
            // this same face.
            var button = tab.AddComponent<Button>(b => { b.targetGraphic = image; b.colors = null; });
            button.onClick.Add(() => l.OnLeaderboardChangeButtonClick(id));
            var view = l.leaderboardViews[i];
            view.tabButton = button;
            view.buttonText = text;
            // Paints the first tab as chosen before any data arrives, matching the tab
            // LoadLeaderboardData ends on.
            if (i == 0) view.Show();
            else view.Hide();
        }
        return bar;
    }

    /// <summary>The column heads, lined up with the cells' texts.</summary>
    static Node Header()
    {
        var n = new Node("Header") { Size = P(460, 22) };
        var rank = Label("#", FieldLabel, TextAnchor.LowerCenter);
        var player = Label("Player", FieldLabel, TextAnchor.LowerLeft);
        var games = Label("Games", FieldLabel, TextAnchor.LowerRight);
        n.Add(rank.node, player.node, games.node);
        // On the 460 strip the insets leave 460 - 14 - 406 = 40 for the rank and 460 - 66 - 114 =
        // 280 for the player. These are the widths MakeCell gives its labels, so change both
        // together.
        rank.node.Stretch(P(14), 0, P(406), 0);
        player.node.Stretch(P(66), 0, P(114), 0);
        games.node.Stretch(P(346), 0, P(12), 0);
        return n;
    }

    static Node MakeCell(Node parent)
    {
        var rank = Label("", Name.With(Palette.Gold), TextAnchor.MiddleCenter, 40);
        var user = Label("", Name, TextAnchor.MiddleLeft, 280).KeepReadable();
        var games = Label("", Name, TextAnchor.MiddleRight, 90);
        var row = Cell(parent, rank.node, user.node, games.node);
        // Ties the labels to the fields SetData writes, so a recycled cell can be refilled without
        // searching its children.
        row.AddComponent<LeaderboardCellView>(c => { c.rank = rank; c.username = user; c.games = games; });
        return row;
    }
}
