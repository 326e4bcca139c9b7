using System.Numerics;

namespace Korvine.Engine;

/// <summary>
/// A scrolling list of many rows of which only the visible ones exist: rows that scroll out are reused for those that
/// scroll in, and <see cref="fillCell"/> fills a reused row for its data index. It drives the <see cref="ScrollView"/>
/// on its node (added if missing).
/// </summary>
public sealed class RecyclingList : Component, ILayoutListener
{
    readonly Dictionary<int, Node> visible = [];
    readonly Stack<Node> pool = new();
    int count;
    ScrollView view = null!;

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

    public ScrollView scrollView => view;
    public IReadOnlyDictionary<int, Node> VisibleCells => visible;
    /// <summary>How many rows have ever been made: stays near the number that fit, however long the list.</summary>
    public int CreatedCells { get; private set; }

    float Pitch => cellSize + spacing;

    protected internal override void Awake()
    {
        view = GetComponent<ScrollView>() ?? AddComponent<ScrollView>();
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
        var p = Math.Clamp(index, 0, Math.Max(0, count - 1)) * Pitch;
        view.scrollPosition = view.vertical ? new Vector2(0, p) : new Vector2(p, 0);
        Refresh(false);
    }

    void Resize()
    {
        var length = count == 0 ? 0 : count * Pitch - spacing;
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
        var first = Math.Max(0, (int)MathF.Floor(axis / Pitch));
        var last = Math.Min(count - 1, (int)MathF.Floor((axis + extent) / Pitch));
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
            cell = pool.Count > 0 ? pool.Pop() : Make();
            cell.SetActive(true);
            visible[i] = cell;
            Place(cell, i);
            Fill(cell, i);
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
            cell.Size = new Vector2(c.Width, cellSize);
            cell.LocalPosition = new Vector2(c.Left + c.Width * cell.Pivot.X, c.Top - i * Pitch - cellSize * (1 - cell.Pivot.Y));
        }
        else
        {
            cell.Size = new Vector2(cellSize, c.Height);
            cell.LocalPosition = new Vector2(c.Left + i * Pitch + cellSize * cell.Pivot.X, c.Top - c.Height * (1 - cell.Pivot.Y));
        }
    }
}
