/*
 * Shows the player's finished matches in a dialog with two tabs, each filled by its own request.
 * Choosing a tab runs through Select and Switch, which repaint the tabs, drop the old rows and
 * start LoadGameRecords; the reply then reaches callbackAPI, which makes one GameRecord row per
 * match. The field selected holds the list last asked for and decides whether a reply may still be
 * shown. Build fills the node fields the other methods work on, so the component is meant to be
 * made through it.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>
/// Carries the reply's raw text. callbackAPI fills the four by position from room, fees, pl and
/// created_at; since they are all strings, a changed order here would swap columns without a
/// compile error.
/// </summary>
public sealed record GameRecordData(string _gamecode, string _matchamount, string _winlossamount, string _datetime);

/// <summary>One finished match: game code, match amount, win or loss, date.</summary>
public sealed class GameRecord : Component
{
    public Text? txtgamecode, txtmatchamount, txtwinlossamount, txtdatetime;

    public void AddGameRecordData(GameRecordData gameData)
    {
        Set(txtgamecode, gameData._gamecode);
        Set(txtmatchamount, gameData._matchamount);
        Signed(txtwinlossamount, gameData._winlossamount, Palette.TextMain);
        // A date of "0" means there is none to show, so it becomes dashes and is not passed to
        // Date.
        Set(txtdatetime, gameData._datetime == "0" ? "--" : Date(gameData._datetime));
    }
}

/// <summary>The player's finished matches, Ludo and Snake and Ladder, each tab from its own list.</summary>
public sealed class GameRecordUI : Component
{
    public Node? canvas, contentParent, emptyLine;
    /// <summary>
    /// The rows now shown, in reply order. Clear finds the nodes to destroy through this list, so a
    /// row made elsewhere must be added here too.
    /// </summary>
    public readonly List<GameRecord> gameRecordes = [];
    /// <summary>Makes a row of the list under the given parent.</summary>
    public Func<Node?, GameRecord> gamedRecordPrefab = MakeRow;
    public ToggleGroup? tabs;
    public Toggle? LudoRecordButton, SnlRecordButton;
    string selected = "";

    public const string SnlList = "snl-game-history";

    protected override void Awake() => canvas?.SetActive(false);

    public void Show()
    {
        canvas?.SetActive(true);
        OnLudoButtonClick();
    }

    public void Hide() => canvas?.SetActive(false);
    public void OnCloseButtonClick() { Tap(); Hide(); }

    public void OnLudoButtonClick() => Select("game_history");
    public void OnSnlButtonClick() => Select(SnlList);

    bool selecting;

    void Select(string list)
    {
        // Turning a tab's toggle on asks for that tab again.
        if (selecting) return;
        selecting = true;
        // The finally lowers the flag even when Switch throws; otherwise later tab choices would
        // be ignored.
        try { Switch(list); }
        finally { selecting = false; }
    }

    void Switch(string list)
    {
        Tap();
        if (LudoRecordButton != null) LudoRecordButton.isOn = list != SnlList;
        if (SnlRecordButton != null) SnlRecordButton.isOn = list == SnlList;
        // The chosen tab stops taking taps, so it cannot be reloaded by tapping it again. With
        // SnlList chosen, the Ludo tab is tappable at alpha 150 and the other is locked at 255.
        if (LudoRecordButton != null) LudoRecordButton.interactable = list == SnlList;
        if (SnlRecordButton != null) SnlRecordButton.interactable = list != SnlList;
        Tint(LudoRecordButton, list == SnlList ? Unselected : Selected);
        Tint(SnlRecordButton, list == SnlList ? Selected : Unselected);
        // The old tab's rows go at once, so what shows always belongs to the tab chosen.
        Clear();
        emptyLine?.SetActive(false);
        StartCoroutine(LoadGameRecords(list));
    }

    const byte Selected = 255, Unselected = 150;

    static void Tint(Toggle? tab, byte alpha)
    {
        if (tab?.targetGraphic is { } image) image.color = SkiaSharp.SKColors.White.WithAlpha(alpha);
    }

    public IEnumerator LoadGameRecords(string recordType)
    {
        // Any name other than SnlList falls back to the Ludo list, so just two paths can be
        // posted.
        var list = recordType == SnlList ? SnlList : "game_history";
        selected = list;
        ShowHud();
        var call = RestCall.Post(list, new RestForm { { "token", GameDefaults.AUTH_KEY } });
        // The wait stands outside the try below because C# allows no yield return in a try block
        // that has a catch. The finally there takes the HUD down after a dropped, empty or
        // malformed reply too.
        yield return call;
        Log(list + " : " + call.Text);
        try
        {
            // A reply for a tab no longer chosen is dropped.
            if (selected == list && call.Text.Length > 0) callbackAPI(RestReply.Parse(call.Text));
        }
        catch (ReplyFormatException e) { Log(list + " : " + e.Message); }
        finally { HudHide(); }
    }

    public void callbackAPI(JsonObject node)
    {
        // A status other than 1 leaves the rows and the empty line as they were, so a refusal does
        // not read as "no games played".
        if (node.Status() != 1) return;
        // Calling Show twice can put two loads of the same list in flight, and both replies pass
        // the check on selected. Clearing again here keeps the rows from doubling.
        Clear();
        foreach (var m in node.Objects("data", "a match"))
        {
            var row = gamedRecordPrefab(contentParent);
            row.AddGameRecordData(new(m.Text("room"), m.Text("fees"), m.Text("pl"), m.Text("created_at")));
            gameRecordes.Add(row);
        }
        emptyLine?.SetActive(gameRecordes.Count == 0);
    }

    void Clear()
    {
        foreach (var r in gameRecordes) Destroy(r.node);
        gameRecordes.Clear();
    }

    static GameRecord MakeRow(Node? parent)
    {
        // The row is 62 high and its texts sit in two bands of 24: 62 - 6 - 32 = 24 for each of
        // them. A new height has to be worked into the insets of all four.
        var n = new Node("GameRecord") { Size = P(460, 62) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        n.SetParent(parent);
        var code = Label("", Name with { SizePx = 16 }, TextAnchor.LowerLeft);
        var date = Label("", Secondary, TextAnchor.UpperLeft);
        var fee = Label("", Secondary, TextAnchor.UpperRight);
        var pl = Label("", Name, TextAnchor.LowerRight);
        foreach (var t in new[] { code, date, pl }) t.node.SetParent(n);
        n.Add(WalletUi.Captioned("Entry ₹", fee).Stretch(P(300), P(32), P(14), P(6)));
        code.node.Stretch(P(14), P(6), P(200), P(32));
        date.node.Stretch(P(14), P(32), P(200), P(6));
        pl.node.Stretch(P(240), P(6), P(14), P(32));
        return n.AddComponent<GameRecord>(g => { g.txtgamecode = code; g.txtdatetime = date; g.txtmatchamount = fee; g.txtwinlossamount = pl; });
    }

    public static GameRecordUI Build(Node parent)
    {
        // The component lives on the holder and the canvas is a child of it, so hiding the dialog
        // leaves the component's own node active.
        var holder = new Node("GameRecordUI", parent).Stretch();
        return holder.AddComponent<GameRecordUI>(g =>
        {
            var tabs = Tabs(["Ludo", "Snake & Ladder"], 0, i => { if (i == 0) g.OnLudoButtonClick(); else g.OnSnlButtonClick(); });
            tabs.node.Size = P(460, 44);
            // The children follow the order of the labels given to Tabs, and the callback's index
            // does too; reordering the labels means changing all three.
            g.LudoRecordButton = tabs.node.Children[0].GetComponent<Toggle>();
            g.SnlRecordButton = tabs.node.Children[1].GetComponent<Toggle>();
            g.contentParent = Column(P(8), new Padding(0)).Named("contentParent");
            g.contentParent.Size = P(460, 0);
            g.emptyLine = Label("No games played yet.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460).node;
            var area = ScrollArea(520, g.emptyLine, g.contentParent);
            area.node.Size = P(460, 520);
            g.canvas = Dialog("Game history", g.OnCloseButtonClick, UnderClose(), tabs.node, area.node).Named("RecordUI");
            holder.Add(g.canvas);
        });
    }
}
