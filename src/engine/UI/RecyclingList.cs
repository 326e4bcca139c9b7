using System.Numerics;

namespace Korvine.Engine;

/// <summary>The owner of a list's rows, for a list that asks rather than being told: how many, how tall each is, and the cell for one.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingList scroller);
    float GetCellViewSize(RecyclingList scroller, int dataIndex);
    /// <summary>The filled cell for a row; <paramref name="cellIndex"/> is its place among the cells on show.</summary>
    Node GetCellView(RecyclingList scroller, int dataIndex, int cellIndex);
}

/// <summary>
/// A scrolling list of many rows of which only the visible ones exist: rows that scroll out are reused for those that
/// scroll in, and <see cref="fillCell"/> fills a reused row for its data index; or a <see cref="dataSource"/> gives the
/// rows, each of its own height, and takes their cells from <see cref="GetCellView"/>. It drives the
/// <see cref="ScrollView"/> on its node (added if missing).
/// </summary>
public sealed class RecyclingList : Component, ILayoutListener
{
    readonly Dictionary<int, Node> visible = [];
    readonly Stack<Node> pool = new();
    int count;
    ScrollView view = null!;
    IRecyclingListSource? source;
    float[] starts = [], sizes = [];

    /// <summary>Row height (or width, for a sideways list), in the viewport's units.</summary>
    public float cellSize = 50;
    public float spacing;
    /// <summary>Makes a new empty row under the given parent; a plain node if unset.</summary>
    public Func<Node, Node>? createCell;
    public Action<Node, int>? fillCell;
    /// <summary>Raised as the list scrolls, with the first visible index.</summary>
    public readonly UIEvent<int> onScrolled = [];
    /// <summary>Raised on every move of the scroll, however small, once the rows are placed; with the scroll position.</summary>
    public readonly UIEvent<Vector2> onValueChanged = [];

    public int cellCount
    {
        get => count;
        set
        {
            if (count == value) return;
            count = Math.Max(0, value);
            Reload();
        }
    }

    /// <summary>Gives the rows in place of <see cref="cellCount"/>, <see cref="cellSize"/> and <see cref="fillCell"/>.</summary>
    public IRecyclingListSource? dataSource
    {
        get => source;
        set
        {
            source = value;
            ReloadData();
        }
    }

    /// <summary>Asks the source for its rows again and shows them from the first.</summary>
    public void ReloadData()
    {
        if (source == null) return;
        Measure();
        if (view == null) return;
        foreach (var i in visible.Keys.ToArray()) Recycle(i);
        Resize();
        view.StopMovement();
        view.scrollPosition = Vector2.Zero;
        Refresh(false);
    }

    /// <summary>A recycled cell for a source to fill, or a new one that <paramref name="make"/> builds under the list.</summary>
    public Node GetCellView(Func<Node, Node> make)
    {
        if (pool.Count > 0) return pool.Pop();
        CreatedCells++;
        var cell = make(view.content);
        if (cell.Parent != view.content) cell.SetParent(view.content);
        return cell;
    }

    /// <summary>Where a row begins, from the start of the list.</summary>
    public float OffsetOf(int index) => source == null ? index * Pitch : index < starts.Length ? starts[index] : Length;

    public float SizeOf(int index) => source == null ? cellSize : index < sizes.Length ? sizes[index] : 0;

    public ScrollView scrollView => view;
    public IReadOnlyDictionary<int, Node> VisibleCells => visible;
    /// <summary>How many rows have ever been made: stays near the number that fit, however long the list.</summary>
    public int CreatedCells { get; private set; }

    float Pitch => cellSize + spacing;

    protected internal override void Awake()
    {
        view = GetComponent<ScrollView>() ?? AddComponent<ScrollView>();
        if (source != null) Measure();
        view.onValueChanged.Add(v =>
        {
            Refresh(false);
            onValueChanged.Invoke(v);
        });
        Resize();
    }

    /// <summary>Fills every visible row again (the data changed), keeping the scroll where it is if it can.</summary>
    public void Reload()
    {
        if (view == null) return;
        if (source != null)
        {
            // A source hands out filled cells, so every cell on show is taken from it again.
            Measure();
            foreach (var i in visible.Keys.ToArray()) Recycle(i);
        }
        Resize();
        // A shorter list may end above the old scroll.
        view.scrollPosition = view.scrollPosition;
        foreach (var (i, cell) in visible.ToArray())
            if (i >= count) Recycle(i);
        Refresh(true);
    }

    /// <summary>Scrolls so that a row is at the top (or as near as the end allows).</summary>
    public void JumpTo(int index)
    {
        view.StopMovement();
        var p = OffsetOf(Math.Clamp(index, 0, Math.Max(0, count - 1)));
        view.scrollPosition = view.vertical ? new Vector2(0, p) : new Vector2(p, 0);
        Refresh(false);
    }

    void Measure()
    {
        count = Math.Max(0, source!.GetNumberOfCells(this));
        starts = new float[count];
        sizes = new float[count];
        var at = 0f;
        for (var i = 0; i < count; i++)
        {
            starts[i] = at;
            sizes[i] = Math.Max(0, source.GetCellViewSize(this, i));
            at += sizes[i] + spacing;
        }
    }

    float Length => count == 0 ? 0 : source == null ? count * Pitch - spacing : starts[^1] + sizes[^1];

    /// <summary>The row that a position along the list falls in (or the gap after it).</summary>
    int IndexAt(float position)
    {
        if (source == null) return (int)MathF.Floor(position / Pitch);
        var i = Array.BinarySearch(starts, position);
        return i >= 0 ? i : ~i - 1;
    }

    void Resize()
    {
        var length = Length;
        var s = view.content.Size;
        if (view.vertical) s.Y = length;
        else s.X = length;
        view.content.Size = s;
    }

    protected internal override void LateUpdate() => Refresh(false);

    // The scroll view may come after this on the node: its content is sized first.
    void ILayoutListener.OnLayout()
    {
        view.Place();
        Refresh(false);
    }

    void Refresh(bool refill)
    {
        if (view == null) return;
        var axis = view.vertical ? view.scrollPosition.Y : view.scrollPosition.X;
        var extent = view.vertical ? node.Size.Y : node.Size.X;
        var first = Math.Max(0, IndexAt(axis));
        var last = Math.Min(count - 1, IndexAt(axis + extent));
        foreach (var i in visible.Keys.ToArray())
            if (i < first || i > last) Recycle(i);
        var firstBefore = visible.Count == 0 ? -1 : visible.Keys.Min();
        for (var i = first; i <= last; i++)
        {
            if (visible.TryGetValue(i, out var cell))
            {
                Place(cell, i);
                if (refill) Fill(cell, i);
                continue;
            }
            if (source != null)
            {
                cell = source.GetCellView(this, i, visible.Count);
                if (cell.Parent != view.content) cell.SetParent(view.content);
            }
            else cell = pool.Count > 0 ? pool.Pop() : Make();
            cell.SetActive(true);
            visible[i] = cell;
            Place(cell, i);
            if (source == null) Fill(cell, i);
        }
        if (first != firstBefore && count > 0) onScrolled.Invoke(first);
    }

    Node Make()
    {
        CreatedCells++;
        var cell = createCell?.Invoke(view.content) ?? new Node("Cell");
        if (cell.Parent != view.content) cell.SetParent(view.content);
        return cell;
    }

    void Fill(Node cell, int i)
    {
        if (fillCell != null) Runtime.Guard(() => fillCell(cell, i), "fillCell");
    }

    void Recycle(int i)
    {
        var cell = visible[i];
        visible.Remove(i);
        cell.SetActive(false);
        pool.Push(cell);
    }

    void Place(Node cell, int i)
    {
        var c = view.content.LocalRect;
        if (view.vertical)
        {
            cell.Size = new Vector2(c.Width, SizeOf(i));
            cell.LocalPosition = new Vector2(c.Left + c.Width * cell.Pivot.X, c.Top - OffsetOf(i) - SizeOf(i) * (1 - cell.Pivot.Y));
        }
        else
        {
            cell.Size = new Vector2(SizeOf(i), c.Height);
            cell.LocalPosition = new Vector2(c.Left + OffsetOf(i) + SizeOf(i) * cell.Pivot.X, c.Top - c.Height * (1 - cell.Pivot.Y));
        }
    }
}
