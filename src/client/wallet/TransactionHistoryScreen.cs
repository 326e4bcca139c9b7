/*
 * Shows the wallet's transactions in a recycling list, loaded page by page, with a dialog for the
 * details of one of them. Show resets the counters and loads page 1; scrolling to the end leads
 * through NextPage to Page, which appends the rows and has LoadData redraw the list. The list then
 * asks the screen for its row count, sizes and cells, and each cell copies one record. The
 * generation counter, raised by Show and Hide, ties a request to the opening it was made for.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Look;
using Korvine.Engine;
using static Korvine.Client.Look.Look;
using static Korvine.Client.Wallet.WalletUi;

namespace Korvine.Client.Wallet;

/// <summary>
/// Amounts and date stay as the text the server sent and are formatted only for display. The index
/// is the running number shown in the row, starting at 1, not the position in the list.
/// </summary>
public sealed record TransactionHistoryData(int transactionIndex, string status, string txn_amount, string txn_win_amount, string txn_main_amount, string txn_type, string dateTime)
{
    public string creditDebit => txn_amount;
}

/// <summary>One recycled row: number, date and signed amount, and a button to its details.</summary>
public sealed class TransactionHistoryCellView : Component
{
    public Text? recordIndex, dateTime, creditDebit;
    public Button? viewRecord;
    public TransactionHistoryScreen? transactionHistoryScreen;
    public string status = "", txn_amount = "", txn_win_amount = "", txn_main_amount = "", txn_type = "";

    /// <summary>
    /// MakeCell is static and has no screen to hand over, so the row looks it up here.
    /// </summary>
    protected override void Awake() => transactionHistoryScreen = Runtime.FindFirst<TransactionHistoryScreen>();

    /// <summary>
    /// Rows are reused for other transactions while scrolling, so each value has to be overwritten
    /// here; one left out would still show the previous transaction.
    /// </summary>
    public void SetData(TransactionHistoryData data)
    {
        Set(dateTime, Date(data.dateTime));
        Signed(creditDebit, data.creditDebit);
        Set(recordIndex, data.transactionIndex.ToString(CultureInfo.InvariantCulture));
        status = data.status;
        txn_amount = data.txn_amount;
        txn_win_amount = data.txn_win_amount;
        txn_main_amount = data.txn_main_amount;
        txn_type = data.txn_type;
        // Without clearing first, a row used for its third transaction would hold three handlers
        // and open the details three times on one tap.
        viewRecord?.onClick.Clear();
        viewRecord?.onClick.Add(showTransactionDetails);
    }

    public void showTransactionDetails()
    {
        // Storing the name over the code does no harm on a second tap: "P" becomes "DEPOSIT", and
        // "DEPOSIT" is no known code, so it comes back unchanged.
        txn_type = TransactionHistoryScreen.TypeName(txn_type);
        Log("txn_amount " + txn_amount);
        // All five arguments are strings, so the compiler won't catch a swap: main and win amounts
        // come before the total.
        transactionHistoryScreen?.ShowTransactionDetails(txn_type, status, txn_main_amount, txn_win_amount, txn_amount);
    }
}

/// <summary>The wallet's transactions, ten a page, fetched as the list reaches its end.</summary>
public sealed class TransactionHistoryScreen : Component, IRecyclingListSource
{
    public static TransactionHistoryScreen? instance { get; private set; }

    public Node? canvas, transactionDetailsCanvas, emptyLine;
    public RecyclingList? myScroller;
    /// <summary>Makes a row of the list under the given parent.</summary>
    public Func<Node, Node> transactionHistoryCellView = MakeCell;
    public readonly List<TransactionHistoryData> currentTransactionHistoryData = [];
    /// <summary>
    /// previousLastIndex is the row count before a further page, and so the index of that page's
    /// first row; 0 means that the list isn't repositioned. pageNumber counts from 1.
    /// </summary>
    public int previousLastIndex, pageNumber;
    /// <summary>
    /// hasNext is the server's word that more pages follow, and is false while one is being
    /// fetched. isNew turns true with the first further page and stays so until the screen is shown
    /// or hidden.
    /// </summary>
    public bool hasNext, isNew;
    public Text? txn_typeText, statusText, txn_main_amountText, txn_win_amountText, txn_amountText;
    public int indexTransactionRecord = 1;
    // Each opening starts a new generation; a page of an older one is dropped when it answers.
    int generation;

    public const int PageSize = 10;

    protected override void Awake() => instance = this;
    protected override void Start() => Hide();

    public void Show()
    {
        isNew = false;
        indexTransactionRecord = 1;
        pageNumber = 1;
        // Raised before the load starts, because Page takes its copy of the number when it begins.
        generation++;
        canvas?.SetActive(true);
        StartCoroutine(LoadTransactionHistoryData());
    }

    public void Hide()
    {
        indexTransactionRecord = 1;
        isNew = false;
        generation++;
        currentTransactionHistoryData.Clear();
        // Redraws the list after the clearing, so no rows of this visit are left in it.
        LoadData();
        canvas?.SetActive(false);
    }

    public void Action_Close() { Tap(); Hide(); }

    public void HideTransactionDetails() { Tap(); transactionDetailsCanvas?.SetActive(false); }

    public void ClearTransactionHistoryDataCellView() => currentTransactionHistoryData.Clear();

    public IEnumerator LoadTransactionHistoryData()
    {
        ClearTransactionHistoryDataCellView();
        ShowHud();
        yield return Page(first: true);
        HudHide();
    }

    /// <summary>
    /// Further pages load without the HUD and are added to the rows already there, whereas the
    /// first load empties the list.
    /// </summary>
    public IEnumerator LoadNewData() => Page(first: false);

    IEnumerator Page(bool first)
    {
        // If the screen opens at generation 4 and is closed before the reply, generation is 5 by
        // then; 4 differs from 5 and the page is dropped without touching the list.
        var mine = generation;
        var call = RestCall.Post("transactions_history", new RestForm { { Constant.token, GameDefaults.AUTH_KEY }, { "limit", PageSize }, { "page", pageNumber } });
        yield return call;
        if (mine != generation) yield break;
        ListReply(call, reply =>
        {
            // A first page starts at the top. For a further page NextPage has already set the
            // value, and it must survive until LoadData uses it.
            if (first) previousLastIndex = 0;
            hasNext = reply.Obj("pagination").Bool("isNext");
            foreach (var t in reply.Objects(Constant.data, "a transaction"))
            {
                // The number runs on across pages: after a full first page of ten, the next row
                // gets 11.
                currentTransactionHistoryData.Add(new(indexTransactionRecord++, t.Text(Constant.status), t.Text("txn_amount"), t.Text("txn_win_amount"), t.Text("txn_main_amount"), t.Text("txn_type"), t.Text("created_at")));
            }
            LoadData();
        }, Hide);
    }

    public void LoadData()
    {
        Reload(myScroller, this, emptyLine);
        // After a further page, its first row sits at the bottom of the view.
        if (myScroller?.scrollView != null && previousLastIndex > 0)
        {
            var view = myScroller.scrollView;
            // The target is the lower edge of the first new row minus the height of the view. If
            // that row starts at 600 and is 60 high in a view of 560, the position is 660 - 560 =
            // 100. A result below zero becomes 0.
            var end = myScroller.OffsetOf(previousLastIndex) + myScroller.SizeOf(previousLastIndex);
            view.scrollPosition = new System.Numerics.Vector2(0, Math.Max(0, end - view.node.Size.Y));
        }
    }

    public int GetNumberOfCells(RecyclingList scroller) => currentTransactionHistoryData.Count;

    public float GetCellViewSize(RecyclingList scroller, int dataIndex) => RowUnits(120);

    public Node GetCellView(RecyclingList scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(transactionHistoryCellView);
        cell.GetComponent<TransactionHistoryCellView>()!.SetData(currentTransactionHistoryData[dataIndex]);
        return cell;
    }

    /// <summary>The list view's scroll notice: at its end, with more to come and none on the way, the next page is asked for.</summary>
    public void ScrollerScrolled(RecyclingList scroller, System.Numerics.Vector2 val, float scrollPosition)
    {
        // The position counts from 0 at the top to 1 at the end, the reverse of the value that
        // valueChanges works out.
        if (scroller.scrollView.normalizedPosition < 1f || !hasNext) return;
        NextPage();
    }

    /// <summary>The scroll area's notice: at its bottom, with more to come and no page asked for since the screen opened.</summary>
    public void valueChanges(ScrollView scrollRect)
    {
        // 1 at the top, 0 at the bottom.
        var vertical = 1f - scrollRect.normalizedPosition;
        if (vertical != 0f || !hasNext || isNew) return;
        NextPage();
    }

    void NextPage()
    {
        // Cleared first, so that further scroll notices during the request return early; only a
        // reply can set it again.
        hasNext = false;
        isNew = true;
        // Must be taken before the new rows arrive: with 10 rows loaded it is 10, the index of the
        // first row to come.
        previousLastIndex = currentTransactionHistoryData.Count;
        // Raised before the coroutine starts, since Page reads the number when it builds its
        // request.
        pageNumber++;
        StartCoroutine(LoadNewData());
    }

    /// <summary>
    /// Codes are matched with their case, and an unknown one is returned as it is, so a new type
    /// from the server still shows something.
    /// </summary>
    public static string TypeName(string code) => code switch
    {
        "A" => "ADMIN",
        "G" => "GAME",
        "P" or "CF" or "PU" => "DEPOSIT",
        "REF" => "REFERRAL",
        "B" => "BONUS",
        "R" => "REFUND",
        "O" => "OTHER",
        _ => code,
    };

    /// <summary>
    /// Expects the type as a name already put through TypeName, but the status as the server's
    /// code. An unknown status is shown as it came.
    /// </summary>
    public void ShowTransactionDetails(string txn_type, string status, string txn_main_amount, string txn_win_amount, string txn_amount)
    {
        Tap();
        Amount(txn_amountText, txn_amount);
        Amount(txn_main_amountText, txn_main_amount);
        Amount(txn_win_amountText, txn_win_amount);
        if (statusText != null)
        {
            var (text, color) = status switch
            {
                "S" => ("Success", Palette.Gain),
                "P" => ("Pending", Palette.Pending),
                "F" => ("Failed", Palette.Loss),
                "C" => ("Canceled", Palette.Loss),
                _ => (status, statusText.color),
            };
            statusText.text = text;
            statusText.color = color;
        }
        Set(txn_typeText, txn_type);
        transactionDetailsCanvas?.SetActive(true);
    }

    static void Amount(Text? label, string amount)
    {
        if (label == null) return;
        // Text that isn't a number counts as zero, so "", "abc" and "0.00" all show a plain "0".
        // Parsing is invariant: "1,250.50" is 1250.5 whatever the device's language. Other amounts
        // go to Signed as their original text.
        var value = decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (value == 0)
        {
            label.text = "0";
            label.color = Palette.TextMain;
        }
        else Signed(label, amount);
    }

    public static TransactionHistoryScreen Build(Node parent)
    {
        var holder = new Node("TransactionHistoryScreen", parent).Stretch();
        return holder.AddComponent<TransactionHistoryScreen>(s =>
        {
            s.emptyLine = Label("No transactions yet.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460).node;
            s.myScroller = List(560, 54, MakeCell, (_, _) => { });
            s.myScroller.node.Size = P(460, 560);
            // Both handlers hear the same scroll notice. When the first asks for a page, NextPage
            // has set hasNext to false before the second runs, so one notice leads to one request.
            s.myScroller.onValueChanged.Add(_ => s.valueChanges(s.myScroller.scrollView));
            s.myScroller.onValueChanged.Add(v => s.ScrollerScrolled(s.myScroller, v, v.Y));
            s.canvas = Dialog("Transactions", s.Action_Close, UnderClose(), s.emptyLine, s.myScroller.node).Named("TransactionsCanvas");

            Text Value(string name) => Label("", Name, TextAnchor.MiddleRight, 200).Named(name);
            s.txn_typeText = Value("txn_typeText");
            s.statusText = Value("statusText");
            s.txn_amountText = Value("txn_amountText");
            s.txn_main_amountText = Value("txn_main_amountText");
            s.txn_win_amountText = Value("txn_win_amountText");
            s.transactionDetailsCanvas = Dialog("Details", s.HideTransactionDetails,
                ListRow("Type", null, s.txn_typeText), ListRow("Status", null, s.statusText), ListRow("Amount", null, s.txn_amountText),
                ListRow("Main wallet", null, s.txn_main_amountText), ListRow("Win wallet", null, s.txn_win_amountText),
                PrimaryButton("OK", s.HideTransactionDetails).node).Named("transactionDetailsCanvas");
            s.transactionDetailsCanvas.SetActive(false);
            holder.Add(s.canvas, s.transactionDetailsCanvas);
            s.canvas.SetActive(false);
        });
    }

    static Node MakeCell(Node parent)
    {
        var index = Label("", Name.With(Palette.TextMuted), TextAnchor.MiddleCenter, 36);
        var date = Label("", Secondary, TextAnchor.MiddleLeft, 190);
        var amount = Label("", Name, TextAnchor.MiddleRight, 100);
        var view = SecondaryButton("View", () => { });
        view.node.Size = P(70, 38);
        // Each row binds its own details handler when it is filled.
        view.Acts(nameof(TransactionHistoryCellView.showTransactionDetails));
        var row = Cell(parent, index.node, date.node, amount.node, view.node);
        // GetCellView in the screen relies on this component being on each row and doesn't check
        // for it, so another row maker must add it too.
        row.AddComponent<TransactionHistoryCellView>(c => { c.recordIndex = index; c.dateTime = date; c.creditDebit = amount; c.viewRecord = view; });
        return row;
    }
}
