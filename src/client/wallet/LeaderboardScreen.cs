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

public sealed record LeaderboardData(int rank, string name, string username, string games);

public sealed class LeaderboardView
{
    public int id;
    public Toggle? tabButton;
    public List<LeaderboardData> leaderboardDatas = [];
    public void Show() { if (tabButton != null) tabButton.isOn = true; }
    public void Hide() { if (tabButton != null) tabButton.isOn = false; }
    public void FillLeaderboardData(List<LeaderboardData> datas) => leaderboardDatas = [.. datas];
    public void ClearLeaderboardData() => leaderboardDatas.Clear();
}

public sealed class LeaderboardCellView : Component
{
    public Text? rank, username, games;
    public new Text? name;

    public void SetData(LeaderboardData data)
    {
        Set(rank, data.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(username, data.username);
        Set(games, data.games + " games");
    }
}

/// <summary>The server's ranking in three tabs from one reply; a refresh locks itself for a minute.</summary>
public sealed class LeaderboardScreen : Component
{
    public static LeaderboardScreen? instance { get; private set; }

    public Node? canvas, emptyLine;
    public List<LeaderboardView> leaderboardViews = [new() { id = 0 }, new() { id = 1 }, new() { id = 2 }];
    public LeaderboardView? currentLeaderboardView;
    public List<LeaderboardData> currentLeaderboardData = [];
    public RecyclingList? myScroller;
    public Button? RefreshBtn;
    Routine? refreshTimer;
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

    public void On_Refresh()
    {
        refreshTimer?.Stop();
        refreshTimer = StartCoroutine(RefreshTimer());
        StartCoroutine(LoadLeaderboardData());
    }

    public void OnLeaderboardChangeButtonClick(int id) => SwitchTab(leaderboardViews.First(v => v.id == id));

    bool switching;

    public void SwitchTab(LeaderboardView view)
    {
        // Showing a tab turns its toggle on, which asks for the same tab again.
        if (switching) return;
        switching = true;
        try
        {
            Tap();
            if (currentLeaderboardView != view) currentLeaderboardView?.Hide();
            currentLeaderboardView = view;
            view.Show();
            currentLeaderboardData = [.. view.leaderboardDatas];
            LoadData();
        }
        finally { switching = false; }
    }

    public void ClearLeaderboardData()
    {
        foreach (var v in leaderboardViews) v.ClearLeaderboardData();
    }

    public void LoadData() =>
        Reload(myScroller, currentLeaderboardData, (cell, row) => cell.GetComponent<LeaderboardCellView>()!.SetData(row), emptyLine);

    public IEnumerator LoadLeaderboardData()
    {
        // Only the latest load may fill the tabs: an older reply arriving late is dropped.
        var mine = ++loads;
        ClearLeaderboardData();
        ShowHud();
        var call = RestCall.Post("leaderboard", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log(call.Text);
        if (mine != loads) yield break;
        ListReply(call, reply =>
        {
            var data = reply.Obj("data");
            string[] keys = ["daily", "weekly", "monthly"];
            for (var i = 0; i < 3; i++)
            {
                var rows = data.Array(keys[i]).Select((e, k) => e is JsonObject o
                    ? new LeaderboardData(k + 1, o.Text("name"), o.Text("username"), o.Text("games"))
                    : throw new ReplyFormatException("a leaderboard row is not an object")).ToList();
                leaderboardViews.First(v => v.id == i).FillLeaderboardData(rows);
            }
            SwitchTab(leaderboardViews[0]);
        }, Hide);
        HudHide();
    }

    public IEnumerator RefreshTimer()
    {
        var label = RefreshBtn?.node.GetComponentInChildren<Text>(includeInactive: true);
        if (RefreshBtn != null) RefreshBtn.interactable = false;
        Set(label, "Refresh");
        for (var i = 0; i < 60; i++)
        {
            yield return new WaitForSeconds(1);
            Set(label, "Refresh (" + (60 - i) + ")");
        }
        if (RefreshBtn != null) RefreshBtn.interactable = true;
        Set(label, "Refresh");
    }

    public static LeaderboardScreen Build(Node parent)
    {
        var holder = new Node("LeaderboardScreen", parent).Stretch();
        return holder.AddComponent<LeaderboardScreen>(l =>
        {
            var tabs = Tabs(["Daily", "Weekly", "Monthly"], 0, l.OnLeaderboardChangeButtonClick);
            tabs.node.Size = P(460, 44);
            var toggles = tabs.node.Children.Select(c => c.GetComponent<Toggle>()!).ToArray();
            for (var i = 0; i < 3; i++) l.leaderboardViews[i].tabButton = toggles[i];
            l.emptyLine = Label("Nobody has played in this period yet.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460).node;
            l.myScroller = List(470, 54, MakeCell, (_, _) => { });
            l.myScroller.node.Size = P(460, 470);
            l.RefreshBtn = SecondaryButton("Refresh", l.On_Refresh).Named("On_Refresh");
            l.canvas = Dialog("Leaderboard", l.Action_Close, UnderClose(), tabs.node, l.emptyLine, l.myScroller.node, l.RefreshBtn.node).Named("LeaderboardCanvas");
            holder.Add(l.canvas);
        });
    }

    static Node MakeCell(Node parent)
    {
        var rank = Label("", Name.With(Palette.Gold), TextAnchor.MiddleCenter, 40);
        var user = Label("", Name, TextAnchor.MiddleLeft, 280).KeepReadable();
        var games = Label("", Secondary, TextAnchor.MiddleRight, 90);
        var row = Cell(parent, rank.node, user.node, games.node);
        row.AddComponent<LeaderboardCellView>(c => { c.rank = rank; c.username = user; c.games = games; });
        return row;
    }
}
