using System.Numerics;
using SkiaSharp;

namespace Korvine.Engine;

/// <summary>
/// A viewport that clips its <see cref="content"/> and scrolls it by dragging and the wheel, with inertia and
/// optionally elastic ends. <see cref="scrollPosition"/> is how far the content has moved from its start, in the
/// viewport's units: positive is towards the end (down, or right).
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IClipper, ILayoutListener
{
    Vector2 scroll, velocity, dragStartScroll, dragStartLocal, lastScroll;
    bool dragging;

    public Node content = null!;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Lets a drag pull past the ends and springs back; otherwise the ends are hard.</summary>
    public bool elastic = true;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The share of speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units moved by one wheel notch.</summary>
    public float scrollSensitivity = 40;

    public readonly UIEvent<Vector2> onValueChanged = [];

    bool IClipper.IsClipping => true;

    public Vector2 scrollPosition
    {
        get => scroll;
        set => SetScroll(value, clamp: true);
    }

    /// <summary>How far the content can move each way.</summary>
    public Vector2 MaxScroll => Vector2.Max(Vector2.Zero, content.Size - node.Size);

    /// <summary>0 at the start, 1 at the end, along the scrolling axis.</summary>
    public float normalizedPosition
    {
        get
        {
            var max = vertical ? MaxScroll.Y : MaxScroll.X;
            return max <= 0 ? 0 : Math.Clamp((vertical ? scroll.Y : scroll.X) / max, 0, 1);
        }
        set
        {
            var m = MaxScroll;
            scrollPosition = vertical ? new Vector2(scroll.X, value * m.Y) : new Vector2(value * m.X, scroll.Y);
        }
    }

    public bool IsDragging => dragging;

    protected internal override void Awake()
    {
        if (GetComponent<IHitTarget>() == null)
            AddComponent<Image>(i => { i.color = SKColors.Transparent; i.raycastTarget = true; });
        if (!content)
        {
            content = new Node("Content", node);
            content.AddComponent<LayoutIgnore>();
        }
        content.Pivot = new Vector2(0, 1);
        Place();
    }

    /// <summary>Scrolls by an amount along the scrolling axis; positive is towards the end. Stays within the ends.</summary>
    public void ScrollBy(float amount)
    {
        velocity = Vector2.Zero;
        SetScroll(scroll + (vertical ? new Vector2(0, amount) : new Vector2(amount, 0)), clamp: true);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    void SetScroll(Vector2 s, bool clamp)
    {
        if (!vertical) s.Y = 0;
        if (!horizontal) s.X = 0;
        if (clamp) s = Vector2.Clamp(s, Vector2.Zero, MaxScroll);
        if (s == scroll) { Place(); return; }
        scroll = s;
        Place();
        onValueChanged.Invoke(scroll);
    }

    void ILayoutListener.OnLayout() => Place();

    internal void Place()
    {
        if (!content) return;
        var r = node.LocalRect;
        if (!horizontal && content.Size.X != r.Width) content.Size = new Vector2(r.Width, content.Size.Y);
        content.LocalPosition = new Vector2(r.Left - scroll.X + content.Size.X * content.Pivot.X, r.Top + scroll.Y - content.Size.Y * (1 - content.Pivot.Y));
    }

    public void OnScroll(PointerEvent e) => ScrollBy(-e.ScrollDelta * scrollSensitivity);

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
        dragStartScroll = scroll;
        dragStartLocal = e.LocalPosition(node);
        lastScroll = scroll;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging) return;
        var d = e.LocalPosition(node) - dragStartLocal;
        var target = dragStartScroll + new Vector2(-d.X, d.Y);
        var max = MaxScroll;
        if (elastic)
        {
            target.X = Rubber(target.X, max.X, node.Size.X);
            target.Y = Rubber(target.Y, max.Y, node.Size.Y);
        }
        SetScroll(target, clamp: !elastic);
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    // Past an end the content follows ever more slowly, so it never leaves the view.
    static float Rubber(float s, float max, float view)
    {
        var over = s < 0 ? s : s > max ? s - max : 0;
        if (over == 0 || view <= 0) return s;
        var eased = (1 - 1 / (Math.Abs(over) * 0.55f / view + 1)) * view * Math.Sign(over);
        return s < 0 ? eased : max + eased;
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0) { Place(); return; }
        if (dragging)
        {
            var v = (scroll - lastScroll) / dt;
            velocity = Vector2.Lerp(velocity, v, Math.Min(1, dt * 10));
            lastScroll = scroll;
            return;
        }
        var max = MaxScroll;
        var s = scroll;
        var outside = s.X < 0 || s.Y < 0 || s.X > max.X || s.Y > max.Y;
        if (outside && elastic)
        {
            // Spring back to the nearest end.
            var goal = Vector2.Clamp(s, Vector2.Zero, max);
            var k = 1 - MathF.Exp(-dt / Math.Max(0.01f, elasticity) * 2.5f);
            s = Vector2.Lerp(s, goal, k);
            if (Vector2.Distance(s, goal) < 0.5f) s = goal;
            velocity = Vector2.Zero;
            SetScroll(s, clamp: false);
            return;
        }
        if (inertia && velocity != Vector2.Zero)
        {
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.Length() < 1) velocity = Vector2.Zero;
            SetScroll(s + velocity * dt, clamp: !elastic);
            return;
        }
        if (s != Vector2.Clamp(s, Vector2.Zero, max)) SetScroll(s, clamp: true);
        else Place();
    }
}
