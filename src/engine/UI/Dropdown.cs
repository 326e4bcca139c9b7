/*
 * Keeps one chosen index into a list of strings and builds the list's nodes afresh each time it
 * opens. A tap goes to Show or Hide; Show hangs the popup from the root node, places it in the
 * root's units and scrolls to the chosen row. A row's button runs Choose, which closes the list
 * and then uses the value setter, so caption and event go through Set as they do for a change made
 * by code. The popup field tells open from closed, and disabling the control closes the list.
 */
using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// Shows the chosen option in <see cref="captionText"/>; a tap opens a list of the options under it (over it when
/// there is no room below) on the same canvas, shielding everything else until one is chosen or the list is dismissed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int index;
    Node? popup;

    public List<string> options = [];
    public Text? captionText;
    public readonly UIEvent<int> onValueChanged = [];

    // The list's look; the game's style sets these.
    public ShapeStyle popupStyle = ShapeStyle.Flat(new SKColor(7, 34, 47), 10);
    public ShapeStyle selectedStyle = ShapeStyle.Flat(new SKColor(255, 197, 61, 60), 8);
    public string font = "Noto Sans";
    public float fontSize = 16;
    public SKColor itemColor = SKColors.White;
    public float itemHeight = 36;
    public float itemPadding = 12;
    /// <summary>Rows shown before the list scrolls.</summary>
    public int maxVisibleItems = 6;

    public bool IsExpanded => popup;
    public Node? Popup => popup;

    public int value
    {
        get => index;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // Out-of-range values are pulled in, not refused: with 3 options, 7 becomes 2 and -1
        // becomes 0. The empty list is handled first because Math.Clamp throws when its maximum,
        // here -1, is below its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != index;
        index = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(index);
    }

    public void RefreshShownValue()
    {
        // Clamped again because options is a public list that can shrink after the index was set.
        if (captionText != null) captionText.text = options.Count > 0 ? options[Math.Clamp(index, 0, options.Count - 1)] : "";
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var root = node.Root;
        // The control's corners in the root's units.
        var m = node.LocalToRoot;
        var r = node.LocalRect;
        var bottomLeft = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
        var topRight = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        var width = topRight.X - bottomLeft.X;
        // The list hangs from the root, so it must take on the control's scale itself: a control
        // 200 wide that spans 300 root units gives 1.5.
        var scale = width / Math.Max(0.001f, r.Width);
        var rows = Math.Min(options.Count, maxVisibleItems);
        // The extra 8 is a margin of 4 above and 4 below the rows; the viewport starts 4 down to
        // match.
        var height = (rows * itemHeight + 8) * scale;

        popup = new Node($"{node.name} options", root);
        popup.AddComponent<LayoutIgnore>();
        var shield = new Node("shield", popup) { Size = root.Size * 3 };
        shield.AddComponent<Image>(i => { i.color = SKColors.Transparent; i.raycastTarget = true; });
        shield.AddComponent<Button>(b => { b.colors = null; b.onClick.Add(Hide); });

        var rootRect = root.LocalRect;
        var below = bottomLeft.Y - height >= rootRect.Bottom;
        var list = new Node("list", popup)
        {
            Pivot = new Vector2(0, below ? 1 : 0),
            Size = new Vector2(width / scale, rows * itemHeight + 8),
            LocalScale = new Vector2(scale, scale),
            LocalPosition = below ? new Vector2(bottomLeft.X, bottomLeft.Y - 4 * scale) : new Vector2(bottomLeft.X, topRight.Y + 4 * scale),
        };
        list.AddComponent<Shape>(s => s.style = popupStyle);
        list.AddComponent<Panel>();
        var viewport = new Node("viewport", list) { Size = new Vector2(list.Size.X, rows * itemHeight), Pivot = new Vector2(0, 1), LocalPosition = new Vector2(0, -4) };
        var sv = viewport.AddComponent<ScrollView>(v => v.elastic = false);
        sv.content.Size = new Vector2(viewport.Size.X, options.Count * itemHeight);
        for (var i = 0; i < options.Count; i++)
        {
            // The click handler runs after the loop, and a captured i would by then equal
            // options.Count for every row, so each row captures its own copy.
            var choice = i;
            var item = new Node(options[i], sv.content) { Size = new Vector2(viewport.Size.X - 8, itemHeight), Action = $"{node.name}:{i}" };
            item.LocalPosition = new Vector2(viewport.Size.X / 2, -itemHeight * (i + 0.5f));
            item.AddComponent<Shape>(s => s.style = choice == index ? selectedStyle : ShapeStyle.Flat(SKColors.Transparent));
            item.AddComponent<Button>(b => { b.colors = null; b.onClick.Add(() => Choose(choice)); });
            var label = new Node("label", item).Stretch(itemPadding, 0, itemPadding, 0);
            label.AddComponent<Text>(t =>
            {
                t.text = options[choice];
                t.font = font;
                t.fontSize = fontSize;
                t.color = itemColor;
                t.alignment = TextAnchor.MiddleLeft;
                t.bestFit = true;
                t.wrap = false;
                t.minFontSize = fontSize * 0.6f;
            });
        }
        // Scrolls just far enough to make the chosen row the last visible one: with 6 rows of 36,
        // index 8 gives 3 * 36 = 108, and indexes 0 to 5 give 0.
        sv.scrollPosition = new Vector2(0, Math.Max(0, index - rows + 1) * itemHeight);
        Input.BackPressed += Hide;
        Runtime.MarkDirty();
    }

    void Choose(int i)
    {
        // Closing comes first so that onValueChanged handlers find the list closed, and one that
        // opens it again is not undone.
        Hide();
        value = i;
    }

    public void Hide()
    {
        // Done before the popup test so the handler goes even when there is no popup; removing one
        // that is not there does nothing.
        Input.BackPressed -= Hide;
        if (!popup) return;
        Node.Destroy(popup);
        popup = null;
    }

    protected internal override void OnDisable()
    {
        // The popup is a child of the root, not of this node, so it has to be closed here.
        base.OnDisable();
        Hide();
    }
}
