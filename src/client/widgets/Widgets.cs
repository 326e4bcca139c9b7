/*
 * Fits canvases, panels and the camera to the screen and turns pointer input into menu steps,
 * swipes and clicks. CanvasResize, PaddingScreen and Size each make one adjustment when they
 * start. SwipeMenu moves one card at a time when its next or previous action is called. SwipeInput
 * asks TouchInput each frame for the mouse as a touch and classifies the stroke, while ButtonX
 * works from the engine's pointer events.
 */
using System.Numerics;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Widgets;

public static class SystemInfoExtension
{
    /// <summary>A screen whose safe area is shorter than the screen has something cut into it.</summary>
    public static bool IsNotchDevice() => Screen.safeArea.Height < Screen.height;
}

/// <summary>Leans a tall screen's canvas towards fitting its width.</summary>
public sealed class CanvasResize : Component
{
    public const float Lean = 0.15f;

    protected override void Start()
    {
        // The width test comes first to keep a zero out of the division. A screen of 1080 by 2400
        // is leaned, so a match of 1 becomes 0.85; one of 1080 by 1920 is left alone.
        if (Screen.width > 0 && Screen.height / Screen.width >= 2 && GetComponent<Canvas>() is { } canvas)
            canvas.matchWidthOrHeight -= Lean;
    }
}

/// <summary>On a notched phone a panel reaches a little past both sides, so its edges hide under the cut-outs.</summary>
public sealed class PaddingScreen : Component
{
    public const float Reach = 30;

    protected override void Awake()
    {
        if (!SystemInfoExtension.IsNotchDevice()) return;
        // New anchors span the whole parent; existing ones keep their min and max and change only
        // in their offsets.
        var a = GetComponent<Anchors>() ?? node.AddComponent<Anchors>(x => { x.min = Vector2.Zero; x.max = Vector2.One; });
        // With anchors spanning the parent, the two offsets make the panel 60 units wider, 30 on
        // each side, and as high as its parent.
        a.offsetMin = new Vector2(-Reach, 0);
        a.offsetMax = new Vector2(Reach, 0);
        Layout.Refresh();
    }
}

/// <summary>Sizes the main camera so that a sprite's width fills the screen's width.</summary>
public sealed class Size : Component
{
    public SpriteRenderer? graphic;

    protected override void Start()
    {
        if (graphic == null || Camera.main is not { } cam) return;
        // A size set on the renderer wins over the sprite's own.
        var width = graphic.size.X != 0 ? graphic.size.X : graphic.sprite?.size.X ?? 0;
        // Orthographic size is half the height of the view, hence the 0.5. A width of 10.8 on a
        // screen of 1080 by 1920 needs a view 19.2 high, so the size is 9.6.
        var ortho = width * (float)Screen.height / Screen.width * 0.5f;
        Debug.Log(FormattableString.Invariant($"Size: sprite width {width}, screen {Screen.width} x {Screen.height}, orthographic size {ortho}"));
        cam.orthographicSize = ortho;
    }
}

/// <summary>Cards that slide in from either side, with previous and next buttons and page dots.</summary>
public sealed class SwipeMenu : Component
{
    public const float SlideSeconds = 0.5f;

    public List<Node> Cards = [];
    public int currentIndex1;
    public Node? PosLeft, PosCenter, PosRight;
    public Button? NextButton, PrvButton;
    public Sprite? spriteEnable, spriteDisable;
    public List<Image> Dots = [];
    public Sprite? SpriteActiveDots, SpriteDeactiveDots;

    protected override void Start() => Refresh();

    public void Action_Next() => Slide(+1, PosLeft, PosRight);

    public void Action_Prv() => Slide(-1, PosRight, PosLeft);

    /// <summary>
    /// Sends the present card to outTo and brings its neighbour from inFrom to the centre. A
    /// position left null skips only its own move; the index, buttons and dots still change.
    /// </summary>
    void Slide(int step, Node? outTo, Node? inFrom)
    {
        var next = currentIndex1 + step;
        // Past either end nothing changes and no sound plays; this also covers an empty list.
        if (next < 0 || next >= Cards.Count) return;
        if (outTo != null) Cards[currentIndex1].DOMove(outTo.Position, SlideSeconds);
        currentIndex1 = next;
        var card = Cards[currentIndex1];
        // The incoming card may still be sliding out from an earlier step, and that tween would
        // pull it away from the place set next.
        card.DOKill();
        if (inFrom != null) card.Position = inFrom.Position;
        if (PosCenter != null) card.DOMove(PosCenter.Position, SlideSeconds);
        Refresh();
        SoundManager.Instance?.PlayTapSound();
    }

    void Refresh()
    {
        // Each button is off at its own end: with three cards, previous at index 0 and next at
        // index 2.
        Set(PrvButton, currentIndex1 != 0);
        Set(NextButton, currentIndex1 + 1 != Cards.Count);
        for (var i = 0; i < Dots.Count; i++) Dots[i].sprite = i == currentIndex1 ? SpriteActiveDots : SpriteDeactiveDots;
    }

    void Set(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        if (b.targetGraphic is Image img) img.sprite = on ? spriteEnable : spriteDisable;
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>The touches of this frame; the desktop has one, the mouse with its button held.</summary>
public static class TouchInput
{
    /// <summary>
    /// The frame the list was built for; -1 matches no frame, so the first read takes a sample.
    /// </summary>
    static int frame = -1;
    static readonly List<Touch> touches = [];
    static Vector2 last;
    /// <summary>
    /// True from a press seen here until its release, so a release without a press adds no touch.
    /// </summary>
    static bool down;

    public static bool multiTouchEnabled { get; set; }

    /// <summary>
    /// The first read in a frame samples the mouse and later reads get the same list, so several
    /// readers agree. Presses and releases show only in their own frame, so a reader has to poll
    /// every frame. The list is reused: copy it to keep touches beyond the frame.
    /// </summary>
    public static IReadOnlyList<Touch> Touches
    {
        get
        {
            if (frame == Time.frameCount) return touches;
            frame = Time.frameCount;
            touches.Clear();
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) { down = true; touches.Add(new Touch(0, p, TouchPhase.Began)); }
            else if (Input.GetMouseButtonUp(0) && down) { down = false; touches.Add(new Touch(0, p, TouchPhase.Ended)); }
            else if (down) touches.Add(new Touch(0, p, p != last ? TouchPhase.Moved : TouchPhase.Stationary));
            last = p;
            return touches;
        }
    }
}

/// <summary>Reads a finger's stroke as a swipe in one of four directions, within a tolerance for the other axis.</summary>
public sealed class SwipeInput : Component
{
    public enum SwipeDirection { Right = 0, Left = 1, Up = 2, Down = 3, None = 4 }

    public float minSwipeDistance = 50;
    public float errorRange = 50;
    public bool swiping;
    public SwipeDirection direction = SwipeDirection.None;
    /// <summary>
    /// Where the stroke began; null between strokes, which makes Handle ignore moves without a
    /// beginning.
    /// </summary>
    public Touch? initialTouch;

    protected override void Start() => TouchInput.multiTouchEnabled = true;

    protected override void Update()
    {
        foreach (var t in TouchInput.Touches) Handle(t);
    }

    public void Handle(Touch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                initialTouch = touch;
                break;
            case TouchPhase.Moved when initialTouch is { } start:
                var dx = touch.position.X - start.position.X;
                var dy = touch.position.Y - start.position.Y;
                // The distance is the sum of both axes, measured from the start of the stroke.
                // With the default limits, 40 across and 15 up make 55 and pass as Right, while 90
                // across and 60 up stray too far on the other axis and are refused. Equal
                // distances go to the vertical branch.
                if (Math.Abs(dx) + Math.Abs(dy) > minSwipeDistance && (dx != 0 || dy != 0))
                {
                    swiping = true;
                    if (Math.Abs(dx) > Math.Abs(dy))
                    {
                        // A refused stroke only clears swiping; direction keeps its last value
                        // until the touch ends.
                        if (Math.Abs(dy) <= errorRange) Classify(dx > 0 ? SwipeDirection.Right : SwipeDirection.Left);
                        else swiping = false;
                    }
                    else if (Math.Abs(dx) <= errorRange) Classify(dy > 0 ? SwipeDirection.Up : SwipeDirection.Down);
                    else swiping = false;
                }
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                initialTouch = null;
                swiping = false;
                direction = SwipeDirection.None;
                break;
        }
    }

    /// <summary>
    /// Runs for every accepted move and not once per stroke, so the direction can change, and is
    /// logged again, before the finger lifts.
    /// </summary>
    void Classify(SwipeDirection d)
    {
        direction = d;
        Debug.Log(d.ToString());
    }
}

/// <summary>Raises its events when a press that began on the node's collider is released over it.</summary>
public sealed class ButtonX : Component, IPointerDownHandler, IPointerUpHandler
{
    public List<Action> events = [];
    bool pressed;

    public void OnPointerDown(PointerEvent e) => pressed = true;

    public void OnPointerUp(PointerEvent e)
    {
        // The release must hit this node or one below it; a press dragged off and let go elsewhere
        // raises nothing.
        var over = pressed && Input.HitTest(e.ScreenPosition) is { } hit && IsMine(hit);
        pressed = false;
        if (!over) return;
        // Walks a copy, so an action may add or remove events while they run.
        foreach (var a in events.ToArray()) a();
    }

    /// <summary>
    /// Climbs from the node that was hit to the root, so a hit on a child counts as a hit on this
    /// node.
    /// </summary>
    bool IsMine(Node hit)
    {
        for (Node? n = hit; n != null; n = n.Parent)
            if (n == node) return true;
        return false;
    }
}
