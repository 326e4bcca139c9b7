using System.Numerics;

namespace Korvine.Engine;

/// <summary>
/// Places and sizes a node in its parent's rectangle. On an axis where <see cref="min"/> and <see cref="max"/> differ
/// the node stretches between those fractions of the parent, widened by the offsets; where they are equal the node
/// keeps its size and its pivot sits at that fraction plus <see cref="offsetMin"/>.
/// </summary>
public sealed class Anchors : Component
{
    public Vector2 min = new(0.5f, 0.5f), max = new(0.5f, 0.5f);
    public Vector2 offsetMin, offsetMax;

    internal void Apply()
    {
        var parent = node.Parent;
        if (parent == null) return;
        var p = parent.LocalRect;
        var size = node.Size;
        var pos = node.LocalPosition;
        (size.X, pos.X) = Axis(p.X, p.Width, min.X, max.X, offsetMin.X, offsetMax.X, size.X, node.Pivot.X);
        (size.Y, pos.Y) = Axis(p.Y, p.Height, min.Y, max.Y, offsetMin.Y, offsetMax.Y, size.Y, node.Pivot.Y);
        node.Size = size;
        node.LocalPosition = pos;
    }

    static (float Size, float Pos) Axis(float start, float length, float a0, float a1, float o0, float o1, float size, float pivot)
    {
        if (a0 == a1) return (size, start + a0 * length + o0);
        var lo = start + a0 * length + o0;
        var hi = start + a1 * length + o1;
        var s = Math.Max(0, hi - lo);
        return (s, lo + s * pivot);
    }
}

public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public Padding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
}

/// <summary>
/// Lines up the active children in order, top to bottom (or left to right), with spacing and padding. Children keep
/// their sizes unless <see cref="stretchChildren"/> gives them the inner width (or height); <see cref="fitContent"/>
/// sizes the node to its children along the stacking axis. Scale is ignored, so a pulsing child does not push the others.
/// </summary>
public sealed class Stack : Component
{
    public bool vertical = true;
    public float spacing;
    public Padding padding;
    /// <summary>Where the children sit across the stacking axis, and the run along it when it does not fill the node.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperCenter;
    public bool stretchChildren;
    /// <summary>Shares the length along the stacking axis evenly among the children (a row of buttons, tabs).</summary>
    public bool spreadChildren;
    public bool fitContent;
    /// <summary>With every child hidden, the node takes no room in its parent's stack (a row of buttons all switched off).</summary>
    public bool collapseWhenEmpty;

    bool IsEmpty => node.Children.All(c => !c.activeSelf || c.IsDestroyed);

    static bool Takes(Node c) => c.activeSelf && !c.IsDestroyed && c.GetComponent<LayoutIgnore>() == null
        && c.GetComponent<Stack>() is not { collapseWhenEmpty: true, IsEmpty: true };

    internal void Arrange()
    {
        var kids = new List<Node>();
        foreach (var c in node.Children)
            if (Takes(c)) kids.Add(c);
        var r = node.LocalRect;
        var h = (int)childAlignment % 3;
        var v = (int)childAlignment / 3;
        float total = 0;
        foreach (var k in kids) total += vertical ? k.Size.Y : k.Size.X;
        total += spacing * Math.Max(0, kids.Count - 1);
        if (fitContent)
        {
            var s = node.Size;
            if (vertical) s.Y = total + padding.Top + padding.Bottom;
            else s.X = total + padding.Left + padding.Right;
            node.Size = s;
            r = node.LocalRect;
        }
        var inner = new RectF(r.X + padding.Left, r.Y + padding.Bottom, r.Width - padding.Left - padding.Right, r.Height - padding.Top - padding.Bottom);
        if (vertical)
        {
            var y = v switch { 0 => inner.Top, 1 => inner.Center.Y + total / 2, _ => inner.Bottom + total };
            foreach (var k in kids)
            {
                var size = k.Size;
                var x = h switch { 0 => inner.Left + size.X * k.Pivot.X, 1 => inner.Center.X + size.X * (k.Pivot.X - 0.5f), _ => inner.Right - size.X * (1 - k.Pivot.X) };
                k.LocalPosition = new Vector2(x, y - size.Y * (1 - k.Pivot.Y));
                y -= size.Y + spacing;
            }
        }
        else
        {
            var x = h switch { 0 => inner.Left, 1 => inner.Center.X - total / 2, _ => inner.Right - total };
            foreach (var k in kids)
            {
                var size = k.Size;
                var y = v switch { 0 => inner.Top - size.Y * (1 - k.Pivot.Y), 1 => inner.Center.Y + size.Y * (k.Pivot.Y - 0.5f), _ => inner.Bottom + size.Y * k.Pivot.Y };
                k.LocalPosition = new Vector2(x + size.X * k.Pivot.X, y);
                x += size.X + spacing;
            }
        }
    }

    internal void StretchChildren()
    {
        if (!stretchChildren && !spreadChildren) return;
        var r = node.LocalRect;
        var kids = node.Children.Where(Takes).ToList();
        var innerW = r.Width - padding.Left - padding.Right;
        var innerH = r.Height - padding.Top - padding.Bottom;
        var share = ((vertical ? innerH : innerW) - spacing * Math.Max(0, kids.Count - 1)) / Math.Max(1, kids.Count);
        foreach (var k in kids)
        {
            var s = k.Size;
            if (stretchChildren)
            {
                if (vertical) s.X = innerW;
                else s.Y = innerH;
            }
            if (spreadChildren)
            {
                if (vertical) s.Y = share;
                else s.X = share;
            }
            k.Size = s;
        }
    }
}

/// <summary>
/// Sizes the node to its label (the node's own <see cref="Text"/>, or its first child's): the width to the text plus
/// <see cref="padding"/>, or with <see cref="fitHeight"/> the height to the wrapped text at the node's width.
/// </summary>
public sealed class FitToText : Component
{
    public float padding;
    /// <summary>With <see cref="fitHeight"/>: how much narrower than the node the text is (room for an icon).</summary>
    public float indent;
    public bool fitHeight;
    public float minHeight;

    internal void Apply()
    {
        var text = GetComponent<Text>() ?? node.GetComponentInChildren<Text>(true);
        if (text == null) return;
        var s = node.Size;
        if (fitHeight) s.Y = Math.Max(minHeight, text.PreferredSize(Math.Max(1, s.X - padding - indent)).Y + padding);
        else s.X = text.PreferredSize().X + padding;
        node.Size = s;
    }
}

/// <summary>A component that places its node's children from the node's size, told when the layout pass has sized it.</summary>
public interface ILayoutListener
{
    void OnLayout();
}

/// <summary>Keeps a child out of its parent's stack (a badge, a glow, a popup placed by hand).</summary>
public sealed class LayoutIgnore : Component { }

/// <summary>
/// The layout pass: anchors from the top down, stacks after their children (so a stack that fits its content is
/// measured before its parent places it). It runs before each draw, so nodes are where they are drawn.
/// </summary>
public static class Layout
{
    public static void Refresh()
    {
        foreach (var root in SceneManager.AllRoots())
            if (root.activeSelf && !root.IsDestroyed) Visit(root, false);
    }

    static void Visit(Node n, bool placedByParent)
    {
        if (!placedByParent && n.GetComponent<Anchors>() is { enabled: true } a) a.Apply();
        if (n.GetComponent<FitToText>() is { enabled: true } fit) fit.Apply();
        // Told before the children are laid out (they may stretch to what it sets) and after (it may fit to them).
        Notify(n);
        var stack = n.GetComponent<Stack>();
        var stacking = stack is { enabled: true };
        if (!stacking)
        {
            foreach (var c in n.Children)
                if (c.activeSelf && !c.IsDestroyed) Visit(c, false);
            Notify(n);
            return;
        }
        stack!.StretchChildren();
        foreach (var c in n.Children)
            if (c.activeSelf && !c.IsDestroyed && c.GetComponent<LayoutIgnore>() == null) Visit(c, true);
        stack.Arrange();
        // Children outside the stack anchor to its final size.
        foreach (var c in n.Children)
            if (c.activeSelf && !c.IsDestroyed && c.GetComponent<LayoutIgnore>() != null) Visit(c, false);
        Notify(n);
    }

    static void Notify(Node n)
    {
        foreach (var c in n.Components)
            if (c is ILayoutListener l && c.isActiveAndEnabled) l.OnLayout();
    }
}
