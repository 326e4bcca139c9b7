using System.Numerics;

namespace Korvine.Engine;

public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, Space,
    A, C, M, N, V, X, Z, Other,
}

[Flags]
public enum KeyMods { None = 0, Shift = 1, Ctrl = 2, Alt = 4 }

/// <summary>Something a press can land on: a graphic that takes taps, or a collider.</summary>
public interface IHitTarget
{
    bool TakesHits { get; }
    /// <summary>A point in the node's local units, y up.</summary>
    bool HitTest(Vector2 local);
}

public sealed class PointerEvent
{
    /// <summary>Where the pointer is, in screen pixels, y down from the top left.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last event, in screen pixels, y down.</summary>
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public Node? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool Used { get; set; }

    /// <summary>The position in the local units of a node (y up).</summary>
    public Vector2 LocalPosition(Node node) => Input.ScreenToLocal(node, ScreenPosition);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Takes keys and text while it has the focus (an input field).</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
    void OnKey(Key key, KeyMods mods);
    void OnText(string text);
}

/// <summary>
/// The host feeds raw events; they are handled at the start of the next frame. A press goes to the topmost node that
/// takes taps, and from there to the nearest handler among it and its ancestors.
/// </summary>
public static class Input
{
    abstract record Raw;
    sealed record Move(Vector2 P) : Raw;
    sealed record Press(Vector2 P) : Raw;
    sealed record Release(Vector2 P) : Raw;
    sealed record Wheel(Vector2 P, float Dy) : Raw;
    sealed record KeyPress(Key K, KeyMods M, bool Down) : Raw;
    sealed record Text(string S) : Raw;

    static readonly Queue<Raw> queue = new();
    static readonly HashSet<Key> held = [], downThisFrame = [], upThisFrame = [];
    static PointerEvent? press;
    static Node? hovered;
    static bool mouseDown, mouseDownThisFrame, mouseUpThisFrame;
    static IFocusable? focus;

    /// <summary>Pixels a press may move and still be a tap; further makes it a drag.</summary>
    public static float DragThreshold = 8;

    /// <summary>The pointer in screen pixels, y up from the bottom left, as game code expects.</summary>
    public static Vector2 mousePosition { get; private set; }
    static Vector2 pointerPx;

    public static IFocusable? Focused => focus;

    public static void FeedMove(Vector2 px) => queue.Enqueue(new Move(px));
    public static void FeedPress(Vector2 px) => queue.Enqueue(new Press(px));
    public static void FeedRelease(Vector2 px) => queue.Enqueue(new Release(px));
    public static void FeedWheel(Vector2 px, float dy) => queue.Enqueue(new Wheel(px, dy));
    public static void FeedKey(Key key, KeyMods mods, bool down) => queue.Enqueue(new KeyPress(key, mods, down));
    public static void FeedText(string text) => queue.Enqueue(new Text(text));

    public static bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public static bool GetKeyUp(Key key) => upThisFrame.Contains(key);
    public static bool GetKey(Key key) => held.Contains(key);
    public static bool GetMouseButtonDown(int button) => button == 0 && mouseDownThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && mouseUpThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && mouseDown;

    /// <summary>Raised for the back key (Escape) when no focused input used it.</summary>
    public static event Action? BackPressed;

    internal static void Hook()
    {
        Runtime.BeforeUpdate -= Process;
        Runtime.BeforeUpdate += Process;
    }

    public static void Reset()
    {
        queue.Clear(); held.Clear(); downThisFrame.Clear(); upThisFrame.Clear();
        press = null; hovered = null; focus = null; mouseDown = false;
        BackPressed = null;
        Hook();
    }

    public static void SetFocus(IFocusable? target)
    {
        if (focus == target) return;
        var old = focus;
        focus = target;
        old?.OnBlur();
        target?.OnFocus();
        Runtime.MarkDirty();
    }

    static void Process()
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        mouseDownThisFrame = mouseUpThisFrame = false;
        if (focus is Component { IsDestroyed: true } or Component { isActiveAndEnabled: false }) focus = null;
        // Presses land where things are drawn, even in a host that has not drawn since the last change.
        if (queue.Count > 0) Layout.Refresh();
        while (queue.Count > 0)
        {
            switch (queue.Dequeue())
            {
                case Move m: OnMove(m.P); break;
                case Press p: OnPress(p.P); break;
                case Release r: OnRelease(r.P); break;
                case Wheel w: OnWheel(w.P, w.Dy); break;
                case KeyPress k: OnKey(k.K, k.M, k.Down); break;
                case Text t: focus?.OnText(t.S); break;
            }
        }
    }

    static void SetPointer(Vector2 px)
    {
        pointerPx = px;
        mousePosition = new Vector2(px.X, Screen.height - px.Y);
    }

    static void OnMove(Vector2 px)
    {
        var delta = px - pointerPx;
        SetPointer(px);
        UpdateHover(px);
        if (press == null) return;
        press.Delta = delta;
        press.ScreenPosition = px;
        if (!press.Dragging && Vector2.Distance(px, press.PressPosition) > DragThreshold)
        {
            var dragTarget = FindHandler<IBeginDragHandler>(press.PressTarget) as Component;
            var dragHandler = FindHandler<IDragHandler>(press.PressTarget) as Component;
            if (dragTarget != null || dragHandler != null)
            {
                press.Dragging = true;
                dragNode = (dragHandler ?? dragTarget)!.node;
                Send<IBeginDragHandler>(dragNode, h => h.OnBeginDrag(press));
            }
        }
        if (press.Dragging && dragNode != null) Send<IDragHandler>(dragNode, h => h.OnDrag(press));
    }

    static Node? dragNode;

    static void OnPress(Vector2 px)
    {
        SetPointer(px);
        mouseDown = true;
        mouseDownThisFrame = true;
        var target = HitTest(px);
        press = new PointerEvent { ScreenPosition = px, PressPosition = px, PressTarget = target };
        dragNode = null;
        // A press elsewhere takes the focus away from an input.
        var focusTarget = FindHandler<IFocusable>(target);
        if (focusTarget != focus) SetFocus(null);
        if (target != null) Send<IPointerDownHandler>(target, h => h.OnPointerDown(press));
    }

    static void OnRelease(Vector2 px)
    {
        SetPointer(px);
        mouseDown = false;
        mouseUpThisFrame = true;
        var p = press;
        press = null;
        if (p == null) return;
        p.ScreenPosition = px;
        if (p.PressTarget != null) Send<IPointerUpHandler>(p.PressTarget, h => h.OnPointerUp(p));
        if (p.Dragging)
        {
            if (dragNode != null) Send<IEndDragHandler>(dragNode, h => h.OnEndDrag(p));
            dragNode = null;
            return;
        }
        var over = HitTest(px);
        if (p.PressTarget == null || over == null) return;
        // A click needs the release over the same handler that took the press.
        var pressedHandler = FindHandler<IPointerClickHandler>(p.PressTarget);
        if (pressedHandler != null && pressedHandler == FindHandler<IPointerClickHandler>(over))
            Runtime.Guard(() => pressedHandler.OnPointerClick(p), "click");
    }

    static void OnWheel(Vector2 px, float dy)
    {
        SetPointer(px);
        var target = HitTest(px);
        if (target == null) return;
        var e = new PointerEvent { ScreenPosition = px, PressPosition = px, ScrollDelta = dy, PressTarget = target };
        Send<IScrollHandler>(target, h => h.OnScroll(e));
    }

    static void OnKey(Key key, KeyMods mods, bool down)
    {
        if (!down)
        {
            held.Remove(key);
            upThisFrame.Add(key);
            return;
        }
        held.Add(key);
        downThisFrame.Add(key);
        if (focus != null)
        {
            var f = focus;
            Runtime.Guard(() => f.OnKey(key, mods), "key");
            if (key == Key.Escape) SetFocus(null);
            return;
        }
        if (key == Key.Escape) Runtime.Guard(() => BackPressed?.Invoke(), "back key");
    }

    static void UpdateHover(Vector2 px)
    {
        var over = HitTest(px);
        if (over == hovered) return;
        var e = new PointerEvent { ScreenPosition = px, PressPosition = px };
        if (hovered is { IsDestroyed: false }) Send<IPointerExitHandler>(hovered, h => h.OnPointerExit(e));
        hovered = over;
        if (over != null) Send<IPointerEnterHandler>(over, h => h.OnPointerEnter(e));
    }

    static void Send<T>(Node node, Action<T> call) where T : class
    {
        var handler = FindHandler<T>(node);
        if (handler != null) Runtime.Guard(() => call(handler), typeof(T).Name);
    }

    public static T? FindHandler<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T t && c.isActiveAndEnabled) return t;
        return null;
    }

    /// <summary>The topmost node that takes a press at a screen point (pixels, y down), or none.</summary>
    public static Node? HitTest(Vector2 px)
    {
        var layers = Renderer.Layers();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(layers[i].Root, layers[i].ToScreen, px);
            if (hit != null) return hit;
        }
        return null;
    }

    static Node? HitNode(Node node, Matrix3x2 parentToScreen, Vector2 px)
    {
        if (!node.activeSelf || node.IsDestroyed) return null;
        if (node.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return null;
        var m = node.LocalMatrix * parentToScreen;
        if (!Matrix3x2.Invert(m, out var inv)) return null;
        var local = Vector2.Transform(px, inv);
        if (node.GetComponent<IClipper>() is { IsClipping: true } && !node.LocalRect.Contains(local)) return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], m, px);
            if (hit != null) return hit;
        }
        foreach (var c in node.Components)
            if (c is IHitTarget { TakesHits: true } t && c.isActiveAndEnabled && t.HitTest(local)) return node;
        return null;
    }

    /// <summary>Screen pixels (y down) to a node's local units (y up).</summary>
    public static Vector2 ScreenToLocal(Node node, Vector2 px)
    {
        foreach (var layer in Renderer.Layers())
        {
            if (layer.Root != node.Root) continue;
            var m = node.LocalToRoot * layer.ToScreen;
            return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(px, inv) : Vector2.Zero;
        }
        return Vector2.Zero;
    }

    /// <summary>A node's local point (y up) to screen pixels (y down).</summary>
    public static Vector2 LocalToScreen(Node node, Vector2 local)
    {
        foreach (var layer in Renderer.Layers())
            if (layer.Root == node.Root) return Vector2.Transform(local, node.LocalToRoot * layer.ToScreen);
        return new Vector2(float.NaN, float.NaN);
    }
}
