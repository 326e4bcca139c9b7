/*
 * Exercises the engine's widgets as a player would: input goes in through Input, frames run, and
 * then state, events or drawn pixels are read back. xUnit builds a new instance for each test, so
 * the constructor sets the engine's statics up again and hangs a new canvas on root. The Make
 * helpers put widgets under that canvas, Tap and Key feed input, and Step moves the shared virtual
 * clock and runs frames. Tap ends with a frame of its own; Key does not, so a test steps before it
 * reads the outcome.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Engine.Tests;

public sealed class UIWidgetTests
{
    /// <summary>
    /// Time moves only when Step advances this clock, so results do not depend on how fast the
    /// machine runs.
    /// </summary>
    readonly VirtualTimeSource clock = new();
    readonly Node root;

    public UIWidgetTests()
    {
        Runtime.Init(clock);
        Screen.SetSize(540, 960);
        // A new in-memory clipboard keeps tests off the system's one and free of text left by an
        // earlier test.
        Clipboard.Service = new MemoryClipboard();
        // An error the engine reports here is thrown as a test exception instead of merely being
        // logged.
        Runtime.ErrorSink = s => throw new Xunit.Sdk.XunitException(s);
        root = new Node("ui");
        root.AddComponent<Canvas>();
    }

    /// <summary>
    /// The clock moves before the frame runs, so each frame sees 1/60 s gone by; Step(60) is one
    /// virtual second.
    /// </summary>
    void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1 / 60.0);
            Runtime.Frame();
        }
    }

    // Canvas units are pixels here, with the origin at the screen's centre and y up.
    static Vector2 Px(float x, float y) => new(270 + x, 480 - y);

    /// <summary>
    /// Takes canvas units, not pixels: Tap(0, -300) presses at pixel (270, 780). Press and release
    /// are both fed before the single frame that follows.
    /// </summary>
    void Tap(float x, float y)
    {
        Input.FeedPress(Px(x, y));
        Input.FeedRelease(Px(x, y));
        Step();
    }

    /// <summary>
    /// A later button lies over an earlier one at the same place, and the tests rely on that to
    /// tell which of two takes a press.
    /// </summary>
    Button MakeButton(string name, Vector2 pos, Action onClick)
    {
        var n = new Node(name, root) { Size = new Vector2(100, 50), LocalPosition = pos };
        n.AddComponent<Shape>();
        var b = n.AddComponent<Button>();
        b.onClick.Add(onClick);
        return b;
    }

    [Fact]
    public void A_disabled_button_takes_the_press_but_does_not_click()
    {
        var clicks = 0;
        var under = 0;
        MakeButton("under", Vector2.Zero, () => under++);
        // Made second at the same spot, so it covers "under" and is the one to take the press.
        var b = MakeButton("b", Vector2.Zero, () => clicks++);
        Step();
        Tap(0, 0);
        Assert.Equal((1, 0), (clicks, under));

        b.interactable = false;
        Tap(0, 0);
        // Neither count has moved: the disabled button did not click, yet it still kept the press
        // from the button beneath.
        Assert.Equal((1, 0), (clicks, under));
        Assert.Equal(SelectionState.Disabled, b.state);
    }

    [Fact]
    public void A_modal_panel_shields_everything_under_it()
    {
        var clicks = 0;
        // At y -300 this lies well outside the dialog's own box of -100 to 100, so only the modal
        // shield can stop the tap.
        MakeButton("behind", new Vector2(0, -300), () => clicks++);
        var dialog = new Node("dialog", root) { Size = new Vector2(200, 200) };
        dialog.AddComponent<Panel>(p => p.modal = true);
        Step();
        Tap(0, -300);
        Assert.Equal(0, clicks);

        // The same tap must work once the dialog is inactive, which shows that the shield and not
        // the button's setup stopped it before.
        dialog.SetActive(false);
        Step();
        Tap(0, -300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_fades_its_subtree_and_can_let_presses_through_or_stop_its_controls()
    {
        var under = 0;
        var over = 0;
        MakeButton("under", Vector2.Zero, () => under++).GetComponent<Shape>()!.style = ShapeStyle.Flat(SKColors.Black);
        var top = MakeButton("over", Vector2.Zero, () => over++);
        top.GetComponent<Shape>()!.style = ShapeStyle.Flat(SKColors.White);
        // White at alpha 0.5 over black gives about 128 in each channel, hence the range of 120 to
        // 140 below.
        var group = top.node.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        Step();
        using (var shot = Renderer.Snapshot())
        {
            var c = shot.GetPixel(270, 480);
            Assert.InRange(c.Red, 120, 140);
        }

        // With interactable off the group still blocks: the upper button does not click and the
        // lower one gets nothing.
        group.interactable = false;
        Tap(0, 0);
        Assert.Equal((0, 0), (under, over));

        // With raycasts no longer blocked, the press passes through the group and reaches the
        // button under it.
        group.blocksRaycasts = false;
        Tap(0, 0);
        Assert.Equal((1, 0), (under, over));
    }

    /// <summary>
    /// The field is 400 wide about the centre, so it covers pixels 70 to 470 across; the pixel
    /// scans below depend on that. The optional callback sets the component up while it is being
    /// added.
    /// </summary>
    InputField MakeInput(string name, float y, Action<InputField>? more = null)
    {
        var n = new Node(name, root) { Size = new Vector2(400, 50), LocalPosition = new Vector2(0, y) };
        return n.AddComponent<InputField>(f => more?.Invoke(f));
    }

    /// <summary>
    /// Feeds down and up without running a frame. The method shares its name with the enum, so
    /// expressions in this class must write Korvine.Engine.Key in full.
    /// </summary>
    static void Key(Key k, KeyMods m = KeyMods.None)
    {
        Input.FeedKey(k, m, true);
        Input.FeedKey(k, m, false);
    }

    [Fact]
    public void A_long_text_scrolls_to_the_caret_while_editing_and_shows_its_start_at_rest()
    {
        var start = "Wide start ";
        // Eighty more letters make the text far wider than the field, while the short field holds
        // only the common start for comparison.
        var full = MakeInput("long", 100, f => f.text = start + new string('x', 80));
        MakeInput("short", -100, f => f.text = start);
        // The first letters of each field, in the same place within it.
        bool SameStart()
        {
            Step();
            using var shot = Renderer.Snapshot();
            // Samples every third pixel near the left edge of both fields; their centre lines are
            // 480 - 100 = 380 and 480 + 100 = 580.
            for (var x = 75; x < 160; x += 3)
                for (var dy = -12; dy <= 12; dy += 3)
                    if (shot.GetPixel(x, 380 + dy) != shot.GetPixel(x, 580 + dy)) return false;
            return true;
        }
        Input.SetFocus(full);
        // Setting the text while the field has focus must leave it scrolled to the caret, so its
        // left edge no longer matches the short field.
        full.text = full.text + "x";
        Assert.False(SameStart());
        Input.SetFocus(null);
        Assert.True(SameStart());
    }

    [Fact]
    public void Editing_moves_the_caret_selects_and_uses_the_clipboard()
    {
        var f = MakeInput("name", 0);
        var changes = new List<string>();
        f.onValueChanged.Add(changes.Add);
        Step();
        Tap(0, 0);
        Assert.Same(f, Input.Focused);

        // The caret stands at 11 after typing. Left puts it at 10, and two shifted Lefts stretch
        // the selection back to 8, which covers "rl".
        Input.FeedText("hello world");
        Key(Korvine.Engine.Key.Left);
        Key(Korvine.Engine.Key.Left, KeyMods.Shift);
        Key(Korvine.Engine.Key.Left, KeyMods.Shift);
        Step();
        Assert.Equal((8, 10, "rl"), (f.selectionStart, f.selectionEnd, f.selectedText));

        // Cutting leaves "hello wod"; pasting at the end gives "hello wodrl"; Delete at the start
        // then removes the "h".
        Key(Korvine.Engine.Key.X, KeyMods.Ctrl);
        Key(Korvine.Engine.Key.End);
        Key(Korvine.Engine.Key.V, KeyMods.Ctrl);
        Key(Korvine.Engine.Key.Home);
        Key(Korvine.Engine.Key.Delete);
        Step();
        Assert.Equal("ello wodrl", f.text);
        Assert.Equal("rl", Clipboard.Service.GetText());

        Key(Korvine.Engine.Key.A, KeyMods.Ctrl);
        Key(Korvine.Engine.Key.C, KeyMods.Ctrl);
        // Typing replaces the whole selection with "x". The first Backspace empties the field and
        // the second must do no harm on empty text.
        Input.FeedText("x");
        Key(Korvine.Engine.Key.Backspace);
        Key(Korvine.Engine.Key.Backspace);
        Step();
        Assert.Equal("", f.text);
        Assert.Equal("ello wodrl", Clipboard.Service.GetText());
        Assert.Equal("", changes[^1]);
    }

    /// <summary>
    /// Characters of the wrong kind are dropped before the limit counts: the first row keeps six
    /// digits, not the digits among its first six characters. A limit of 0 means none. The emoji
    /// takes two UTF-16 units, so with one unit left it is dropped whole rather than split.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Digits, 6, "98a7-6 54321", "987654")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.Pin, 0, "12ab34", "1234")]
    [InlineData(ContentType.Standard, 3, "ab😀", "ab")]
    public void Typing_and_pasting_keep_to_the_content_type_and_limit(ContentType type, int limit, string typed, string expected)
    {
        var f = MakeInput("f", 0, f => { f.contentType = type; f.characterLimit = limit; });
        Step();
        Tap(0, 0);
        Input.FeedText(typed);
        Step();
        Assert.Equal(expected, f.text);

        // The field still has focus from the tap, so the same input now arrives by paste and must
        // come out the same.
        f.text = "";
        Clipboard.Service.SetText(typed);
        Key(Korvine.Engine.Key.V, KeyMods.Ctrl);
        Step();
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void A_password_is_masked_and_cannot_be_copied()
    {
        var f = MakeInput("pw", 0, f => { f.contentType = ContentType.Password; f.color = SKColors.White; });
        var plain = MakeInput("plain", -100, f => f.color = SKColors.White);
        Step();
        f.text = "secret";
        plain.text = "secret";
        // A known value that must survive the copy: an unchanged clipboard shows that nothing was
        // written.
        Clipboard.Service.SetText("before");
        Input.SetFocus(f);
        Key(Korvine.Engine.Key.A, KeyMods.Ctrl);
        Key(Korvine.Engine.Key.C, KeyMods.Ctrl);
        Step();
        Assert.Equal("before", Clipboard.Service.GetText());

        // Six dots are narrower than the word: the masked field's ink ends further left.
        Input.SetFocus(null);
        using var shot = Renderer.Snapshot();
        // Scans from the right edge leftwards, eight pixels above and below the line, and returns
        // the first bright column, or 0 if there is no ink.
        static int InkRight(SKBitmap b, int y)
        {
            for (var x = 469; x > 71; x--)
                for (var dy = -8; dy <= 8; dy++)
                    if (b.GetPixel(x, y + dy).Red > 128) return x;
            return 0;
        }
        // The lower bound of 80 also proves that the masked field drew something, since no ink
        // would read as 0.
        Assert.InRange(InkRight(shot, 480), 80, InkRight(shot, 580) - 10);
    }

    [Fact]
    public void Tab_moves_to_the_next_input_and_Enter_submits()
    {
        var a = MakeInput("a", 100);
        var b = MakeInput("b", 0);
        var ended = new List<string>();
        var submitted = new List<string>();
        a.onEndEdit.Add(s => ended.Add("a:" + s));
        b.onSubmit.Add(s => submitted.Add("b:" + s));
        Step();
        Tap(0, 100);
        Input.FeedText("one");
        // No tap follows, so "two" can reach the second field only if Tab moved the focus.
        // Everything here is fed before one frame, so its order must hold.
        Key(Korvine.Engine.Key.Tab);
        Input.FeedText("two");
        Key(Korvine.Engine.Key.Enter);
        Step();
        Assert.Equal(["a:one"], ended);
        Assert.Equal(["b:two"], submitted);
        // Enter submits and also gives up the focus.
        Assert.Null(Input.Focused);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var group = root.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // The centres lie at x -100, 0 and 100, so Tap(100, 0) lands on the last toggle.
            var n = new Node($"t{i}", root) { Size = new Vector2(80, 40), LocalPosition = new Vector2(-100 + i * 100, 0) };
            n.AddComponent<Shape>();
            var t = n.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        // One toggle starts on, so that the tap on another must also switch this one off.
        toggles[0].isOn = true;
        Step();
        Tap(100, 0);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // A second tap on the toggle that is on must not turn it off, or the group would have
        // none.
        Tap(100, 0);
        Assert.True(toggles[2].isOn);
        Assert.Same(toggles[2], group.ActiveToggle);
    }

    [Fact]
    public void A_dropdown_lists_its_options_and_shields_until_one_is_chosen()
    {
        var n = new Node("pay", root) { Size = new Vector2(300, 40), LocalPosition = new Vector2(0, 200) };
        n.AddComponent<Shape>();
        var caption = new Node("caption", n).Stretch().AddComponent<Text>();
        var d = n.AddComponent<Dropdown>(d => { d.options = ["Bank account", "UPI", "Wallet"]; d.captionText = caption; d.itemHeight = 40; });
        var chosen = new List<int>();
        // Subscribed before the list first opens, so the final check for a single entry also shows
        // that closing it without a choice reports nothing.
        d.onValueChanged.Add(chosen.Add);
        var behind = 0;
        MakeButton("behind", new Vector2(0, -300), () => behind++);
        Step();
        Assert.Equal("Bank account", caption.text);

        Tap(0, 200);
        Assert.True(d.IsExpanded);
        // This lands on the button behind: the open list closes and uses up the tap, so the
        // button's count stays 0.
        Tap(0, -300);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, behind);

        Tap(0, 200);
        // Rows start 4 below the control's bottom edge (180): the second row's centre is at 180 - 4 - 4 - 60.
        Tap(0, 112);
        Assert.False(d.IsExpanded);
        Assert.Equal([1], chosen);
        Assert.Equal("UPI", caption.text);
    }

    /// <summary>
    /// The view is 200 high, so the content can scroll by contentHeight - 200. Elastic is off to
    /// make positions stop exactly at the ends.
    /// </summary>
    ScrollView MakeScroll(float contentHeight)
    {
        var v = new Node("view", root) { Size = new Vector2(200, 200) };
        var sv = v.AddComponent<ScrollView>(s => s.elastic = false);
        sv.content.Size = new Vector2(200, contentHeight);
        return sv;
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_scrolls_by_drag_and_wheel_within_its_ends()
    {
        var sv = MakeScroll(1000);
        var band = new Node("band", sv.content) { Size = new Vector2(200, 1000), Pivot = new Vector2(0, 1) };
        band.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [SKColors.Red, SKColors.Blue] });
        Step();
        using (var shot = Renderer.Snapshot())
        {
            // The view covers pixel rows 380 to 580. Rows 360 and 600 lie outside it and must stay
            // clear although the band is 1000 tall.
            Assert.Equal(Renderer.ClearColor, shot.GetPixel(270, 480 - 120));
            Assert.Equal(Renderer.ClearColor, shot.GetPixel(270, 480 + 120));
            Assert.True(shot.GetPixel(270, 480 - 95).Red > 200);
        }

        Input.FeedPress(Px(0, 0));
        // Drags up 150 in steps of 10, with a frame after each move.
        for (var y = 0; y <= 150; y += 10) { Input.FeedMove(Px(0, y)); Step(); }
        Input.FeedRelease(Px(0, 150));
        Step();
        // Ends any movement left over from the drag, so the position stays near the 150 dragged.
        sv.StopMovement();
        Assert.InRange(sv.scrollPosition.Y, 140, 160);

        // Far more wheel than the content allows, so the position stops at 1000 - 200 = 800. One
        // notch the other way then takes it back 40, to 760.
        Input.FeedWheel(Px(0, 0), -100);
        Step();
        Assert.Equal(800, sv.scrollPosition.Y);
        Input.FeedWheel(Px(0, 0), 1);
        Step();
        Assert.Equal(760, sv.scrollPosition.Y);
        using (var shot = Renderer.Snapshot())
            Assert.True(shot.GetPixel(270, 480 + 95).Blue > 200);
    }

    [Fact]
    public void An_elastic_view_gives_way_past_its_end_and_springs_back()
    {
        var sv = MakeScroll(1000);
        // Overrides the helper's setting, so the drag may go past the start.
        sv.elastic = true;
        Step();
        Input.FeedPress(Px(0, 0));
        for (var y = 0; y >= -150; y -= 10) { Input.FeedMove(Px(0, y)); Step(); }
        // Pulled 150 past the start, it has followed less than that.
        Assert.InRange(sv.scrollPosition.Y, -100, -10);
        Input.FeedRelease(Px(0, -150));
        // One virtual second is enough for the spring to settle at exactly 0.
        Step(60);
        Assert.Equal(0, sv.scrollPosition.Y);
    }

    [Fact]
    public void A_drag_over_a_button_in_a_scroll_view_scrolls_without_clicking()
    {
        var sv = MakeScroll(1000);
        var clicks = 0;
        var row = new Node("row", sv.content) { Size = new Vector2(200, 100), Pivot = new Vector2(0, 1) };
        row.AddComponent<Shape>();
        row.AddComponent<Button>().onClick.Add(() => clicks++);
        Step();
        // The row fills y 0 to 100. The release at 90 still falls on it, even if it has moved up
        // with the drag, so only the drag itself can have cancelled the click.
        Input.FeedPress(Px(0, 50));
        Input.FeedMove(Px(0, 70));
        Step();
        Input.FeedMove(Px(0, 90));
        Input.FeedRelease(Px(0, 90));
        Step();
        Assert.Equal(0, clicks);
        Assert.True(sv.scrollPosition.Y > 0);
    }

    [Fact]
    public void A_recycling_list_keeps_only_visible_cells_and_fills_them_by_index()
    {
        var v = new Node("list", root) { Size = new Vector2(200, 200) };
        var list = v.AddComponent<RecyclingList>(l =>
        {
            l.cellSize = 40;
            l.spacing = 10;
            l.fillCell = (cell, i) => cell.name = $"row {i}";
        });
        list.cellCount = 1000;
        Step();
        // Cells repeat every 40 + 10 = 50, so they start at 0, 50, 100, 150 and 200; the one
        // starting right on the lower edge counts as visible.
        Assert.Equal(Enumerable.Range(0, 5), list.VisibleCells.Keys.Order());
        var made = list.CreatedCells;

        list.JumpTo(500);
        Step();
        Assert.Equal(500, list.VisibleCells.Keys.Min());
        Assert.All(list.VisibleCells, kv => Assert.Equal($"row {kv.Key}", kv.Value.name));
        // A jump of 500 rows creates no cell: the existing ones are filled again, which is why the
        // names are checked too.
        Assert.Equal(made, list.CreatedCells);
        // Row 500 sits at the top of the viewport.
        var top = Input.LocalToScreen(list.VisibleCells[500], new Vector2(0, 20));
        Assert.Equal(380, top.Y, 0.5f);

        // An index past the end stops at the last row.
        list.JumpTo(5000);
        Step();
        Assert.Equal(999, list.VisibleCells.Keys.Max());

        // Three cells need only 3 * 50 - 10 = 140, less than the view, so the position must fall
        // back to 0 from far down the list.
        list.cellCount = 3;
        Step();
        Assert.Equal([0, 1, 2], list.VisibleCells.Keys.Order());
        Assert.Equal(0, list.scrollView.scrollPosition.Y);
    }
    /// <summary>
    /// Heights alternate, 40 for even rows and 90 for odd ones, so a list that assumed a single
    /// height would misplace its rows. Count can change, and the test calls ReloadData after
    /// changing it.
    /// </summary>
    sealed class Rows(int count) : IRecyclingListSource
    {
        public int Count = count;
        public int GetNumberOfCells(RecyclingList scroller) => Count;
        public float GetCellViewSize(RecyclingList scroller, int dataIndex) => dataIndex % 2 == 0 ? 40 : 90;
        public Node GetCellView(RecyclingList scroller, int dataIndex, int cellIndex)
        {
            var cell = scroller.GetCellView(parent => new Node("cell", parent));
            // The cell may have shown another row before, so its name is set on each request and
            // not in the factory.
            cell.name = $"row {dataIndex}";
            return cell;
        }
    }

    [Fact]
    public void A_list_with_a_data_source_asks_it_for_each_row_its_height_and_its_cell()
    {
        var v = new Node("list", root) { Size = new Vector2(200, 200) };
        var rows = new Rows(1000);
        var list = v.AddComponent<RecyclingList>(l => l.spacing = 10);
        list.dataSource = rows;
        Step();
        // Rows of 40 and 90 with gaps of 10: 0-40, 50-140, 150-190 and 200-290 start within the view.
        Assert.Equal([0, 1, 2, 3], list.VisibleCells.Keys.Order());
        Assert.Equal((40f, 90f), (list.VisibleCells[0].Size.Y, list.VisibleCells[1].Size.Y));
        // Each pair of rows takes 40 + 10 + 90 + 10 = 150; 500 pairs less the gap after the last
        // row make 74990.
        Assert.Equal(500 * 150 - 10, list.scrollView.content.Size.Y, 0.5f);
        var made = list.CreatedCells;

        list.JumpTo(501);
        Step();
        Assert.Equal(501, list.VisibleCells.Keys.Min());
        Assert.All(list.VisibleCells, kv => Assert.Equal($"row {kv.Key}", kv.Value.name));
        // Where rows differ in height the number in view varies, so one extra cell is allowed, but
        // not a new set.
        Assert.True(list.CreatedCells <= made + 1);
        // Row 501 is odd and so 90 high, which puts its top edge 45 above its centre.
        var top = Input.LocalToScreen(list.VisibleCells[501], new Vector2(0, 45));
        Assert.Equal(380, top.Y, 0.5f);

        // The two rows left need 40 + 10 + 90 = 140 and fit in the view, so the scroll position
        // must return to 0.
        rows.Count = 2;
        list.ReloadData();
        Step();
        Assert.Equal([0, 1], list.VisibleCells.Keys.Order());
        Assert.Equal(0, list.scrollView.scrollPosition.Y);
    }
}
