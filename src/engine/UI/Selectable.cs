using SkiaSharp;

namespace Korvine.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints for each state, multiplied into the target graphic's colour.</summary>
public sealed record ColorBlock(SKColor Normal, SKColor Highlighted, SKColor Pressed, SKColor Disabled)
{
    public static readonly ColorBlock Default = new(SKColors.White, new SKColor(245, 245, 245), new SKColor(200, 200, 200), new SKColor(200, 200, 200, 128));
}

/// <summary>
/// A control with normal, hover, pressed and disabled states. It shows its state by tinting
/// <see cref="targetGraphic"/> with <see cref="colors"/>, and raises <see cref="StateChanged"/> for looks that do more.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool canInteract = true, down, over;

    public Graphic? targetGraphic;
    /// <summary>Null leaves the target's colour alone.</summary>
    public ColorBlock? colors = ColorBlock.Default;

    public event Action<SelectionState>? StateChanged;

    public bool interactable
    {
        get => canInteract;
        set
        {
            if (canInteract == value) return;
            canInteract = value;
            if (!value) down = false;
            Refresh();
        }
    }

    public SelectionState state { get; private set; }

    public bool IsInteractable() => canInteract && isActiveAndEnabled && CanvasGroup.AllowsInteraction(node);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        // A control takes presses on its own rectangle, whatever its art says.
        if (targetGraphic != null) targetGraphic.raycastTarget = true;
        else if (GetComponent<IHitTarget>() == null) AddComponent<Image>(i => { i.color = SKColors.Transparent; i.raycastTarget = true; });
        Refresh(force: true);
    }

    protected internal override void OnDisable()
    {
        down = over = false;
        Refresh();
    }

    public virtual void OnPointerDown(PointerEvent e) { down = true; Refresh(); }
    public virtual void OnPointerUp(PointerEvent e) { down = false; Refresh(); }
    public virtual void OnPointerEnter(PointerEvent e) { over = true; Refresh(); }
    public virtual void OnPointerExit(PointerEvent e) { over = false; Refresh(); }

    protected void Refresh(bool force = false)
    {
        var s = !canInteract ? SelectionState.Disabled : down ? SelectionState.Pressed : over ? SelectionState.Highlighted : SelectionState.Normal;
        if (s == state && !force) return;
        state = s;
        if (targetGraphic != null && colors != null)
            targetGraphic.color = s switch
            {
                SelectionState.Highlighted => colors.Highlighted,
                SelectionState.Pressed => colors.Pressed,
                SelectionState.Disabled => colors.Disabled,
                _ => colors.Normal,
            };
        var handlers = StateChanged;
        if (handlers != null) Runtime.Guard(() => handlers(s), "state change");
        Runtime.MarkDirty();
    }
}

/// <summary>Raises <see cref="onClick"/> for a press and release on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = [];

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>As a tap would, if interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>
/// A surface that shields what lies under it: presses on it stop here. With <see cref="modal"/> it also covers the
/// whole canvas with <see cref="dim"/>, so nothing beneath can be pressed while it is open.
/// </summary>
public sealed class Panel : Component
{
    public bool modal;
    public SKColor dim = SKColors.Transparent;
    Node? blocker;

    protected internal override void Awake()
    {
        if (GetComponent<IHitTarget>() is Graphic g) g.raycastTarget = true;
        else if (GetComponent<IHitTarget>() == null) AddComponent<Image>(i => { i.color = SKColors.Transparent; i.raycastTarget = true; });
        if (modal) blocker = UI.Blocker(node, dim);
    }

    protected internal override void OnEnable() { if (blocker) blocker!.SetActive(true); }
}

public static class UI
{
    /// <summary>
    /// A node that covers the whole canvas and takes every press. Made under a panel it moves to just before it, so it
    /// covers everything beneath the panel and nothing of it.
    /// </summary>
    public static Node Blocker(Node owner, SKColor dim)
    {
        var parent = owner.Parent ?? owner;
        var n = new Node($"{owner.name} blocker", parent);
        if (parent != owner) n.SetSiblingIndex(owner.GetSiblingIndex());
        n.AddComponent<LayoutIgnore>();
        n.AddComponent<BlockerFollow>(b => b.owner = owner);
        n.AddComponent<Image>(i => { i.color = dim; i.raycastTarget = true; });
        return n;
    }

    /// <summary>Stretches a node over its parent, inset by margins.</summary>
    public static Node Stretch(this Node n, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var a = n.GetComponent<Anchors>() ?? n.AddComponent<Anchors>();
        a.min = new(0, 0);
        a.max = new(1, 1);
        a.offsetMin = new(left, bottom);
        a.offsetMax = new(-right, -top);
        return n;
    }

    /// <summary>Pins a node's pivot to a point of its parent (0..1 each way) plus an offset; the size stays.</summary>
    public static Node Pin(this Node n, float ax, float ay, float dx = 0, float dy = 0)
    {
        var a = n.GetComponent<Anchors>() ?? n.AddComponent<Anchors>();
        a.min = a.max = new(ax, ay);
        a.offsetMin = new(dx, dy);
        return n;
    }
}

/// <summary>Covers the whole canvas, and follows its owner's activity and lifetime.</summary>
sealed class BlockerFollow : Component
{
    public Node? owner;

    protected internal override void LateUpdate()
    {
        if (!owner) { Destroy(node); return; }
        var root = node.Root;
        var m = node.Parent!.LocalToRoot;
        System.Numerics.Matrix3x2.Invert(m, out var inv);
        var r = root.LocalRect;
        // The root's rectangle in the parent's units (canvases neither rotate nor skew).
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.Left, r.Bottom), inv);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.Right, r.Top), inv);
        node.Pivot = new(0.5f, 0.5f);
        node.Size = new(Math.Abs(b.X - a.X) * 3, Math.Abs(b.Y - a.Y) * 3);
        node.LocalPosition = (a + b) / 2;
        if (node.activeSelf != owner!.activeSelf) node.SetActive(owner.activeSelf);
    }
}
