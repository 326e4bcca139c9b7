/*
 * Draws the reactions in code and plays them at a seat in two ways. EmojiCatalogue turns a
 * reaction number into ten faces, one for each step of a short cycle. EmojiAnimation.Spawn makes a
 * self-contained pop-up that runs through its frames once and destroys its own node, so several
 * can overlap. Animation_play holds a single character instead: OnPlayButtonClick clears the old
 * routine and node, then starts Play, which loops the frames until the reaction's time is up.
 */
using System.Collections;
using System.Numerics;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Online;

/// <summary>The reactions, drawn here: each a face whose frames breathe once, open and back.</summary>
public static class EmojiCatalogue
{
    /// <summary>
    /// The position here is the reaction's number, and Draw also tests numbers directly (4 for the
    /// angry colour, 2 for the wide eyes), so reordering the names changes the drawings as well as
    /// the numbering.
    /// </summary>
    public static readonly string[] Names = ["smile", "laugh", "wow", "sad", "angry", "love", "cool", "wink"];

    public static int Count => Names.Length;

    public const int FrameCount = 10;

    /// <summary>
    /// Makes new faces on each call but draws nothing yet. An index outside Names throws here, when
    /// the face's name is built, so callers check the range first.
    /// </summary>
    public static List<Face> Frames(int index) => [.. Enumerable.Range(0, FrameCount).Select(f => Draw(index, f))];

    static Face Draw(int index, int frame) => Face.Of($"emoji-{Names[index]}-{frame}", (c, r, _) =>
    {
        // 0 at rest, 1 at the height of the frame cycle.
        var w = (1 - MathF.Cos(2 * MathF.PI * frame / FrameCount)) / 2;
        float L(float a, float b) => a + (b - a) * w;
        using var p = new SKPaint { IsAntialias = true };
        // In a 100 by 100 rectangle the radius is 45 and the bob at most 2.7, which keeps the head
        // inside the rectangle.
        var (cx, cy, rad) = (r.MidX, r.MidY, Math.Min(r.Width, r.Height) * 0.45f);
        var bob = L(0, rad * 0.06f);
        cy -= bob;
        p.Color = index == 4 ? SKColor.Parse("#F4694A") : SKColor.Parse("#FFC53D");
        c.DrawCircle(cx, cy, rad, p);
        p.Color = SKColor.Parse("#33200E");
        p.Style = SKPaintStyle.Fill;
        var eye = rad * 0.12f;
        float ex = rad * 0.35f, ey = cy - rad * 0.2f;
        switch (Names[index])
        {
            case "love":
                p.Color = SKColor.Parse("#E8434E");
                foreach (var sx in new[] { -ex, ex }) Heart(c, p, cx + sx, ey, eye * L(2.2f, 2.6f));
                break;
            case "cool":
                c.DrawRoundRect(new SKRect(cx - ex * 1.9f, ey - eye * 1.3f, cx + ex * 1.9f, ey + eye * 1.3f), eye, eye, p);
                break;
            case "wink":
                c.DrawCircle(cx - ex, ey, eye, p);
                // The second eye is shut on frames 3 to 7, where w is above one half, and open on
                // the others.
                if (w < 0.5f) c.DrawCircle(cx + ex, ey, eye, p);
                else c.DrawRect(cx + ex - eye, ey - eye * 0.2f, eye * 2, eye * 0.4f, p);
                break;
            default:
                c.DrawCircle(cx - ex, ey, index == 2 ? eye * 1.4f : eye, p);
                c.DrawCircle(cx + ex, ey, index == 2 ? eye * 1.4f : eye, p);
                break;
        }
        // The love eyes leave the paint red, so the mouth needs its colour set again.
        p.Color = SKColor.Parse("#33200E");
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = rad * 0.09f;
        p.StrokeCap = SKStrokeCap.Round;
        var my = cy + rad * 0.35f;
        using var mouth = new SKPathBuilder();
        switch (Names[index])
        {
            case "wow":
                p.Style = SKPaintStyle.Fill;
                c.DrawOval(cx, my, rad * 0.15f, rad * L(0.2f, 0.26f), p);
                // The open mouth is already drawn as an oval, so there is no path left to draw.
                return;
            case "sad":
                mouth.MoveTo(cx - rad * 0.3f, my + rad * 0.1f);
                mouth.QuadTo(cx, my - rad * 0.2f, cx + rad * 0.3f, my + rad * 0.1f);
                if (w > 0.5f)
                {
                    using var tear = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#8CC6FF") };
                    c.DrawCircle(cx - ex, ey + eye * 3, eye * 0.8f, tear);
                }
                break;
            case "angry":
                mouth.MoveTo(cx - rad * 0.3f, my);
                mouth.LineTo(cx + rad * 0.3f, my);
                // The brows use the stroke paint set up for the mouth; their inner ends lift
                // slightly at the height of the cycle.
                c.DrawLine(cx - ex * 1.6f, ey - eye * 2.4f, cx - ex * 0.4f, ey - eye * L(1.2f, 1.6f), p);
                c.DrawLine(cx + ex * 1.6f, ey - eye * 2.4f, cx + ex * 0.4f, ey - eye * L(1.2f, 1.6f), p);
                break;
            case "laugh":
                p.Style = SKPaintStyle.Fill;
                mouth.MoveTo(cx - rad * 0.4f, my - rad * 0.1f);
                mouth.QuadTo(cx, my + rad * L(0.45f, 0.55f), cx + rad * 0.4f, my - rad * 0.1f);
                mouth.Close();
                break;
            default:
                mouth.MoveTo(cx - rad * 0.35f, my - rad * 0.05f);
                mouth.QuadTo(cx, my + rad * L(0.25f, 0.32f), cx + rad * 0.35f, my - rad * 0.05f);
                break;
        }
        c.DrawPathOf(mouth, p);
    });

    /// <summary>
    /// Two mirrored curves from the bottom tip at y + 0.6s to the notch at y - 0.3s and back; s
    /// sets the size.
    /// </summary>
    static void Heart(SKCanvas c, SKPaint p, float x, float y, float s)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x, y + s * 0.6f);
        path.CubicTo(x - s * 1.2f, y - s * 0.2f, x - s * 0.4f, y - s, x, y - s * 0.3f);
        path.CubicTo(x + s * 0.4f, y - s, x + s * 1.2f, y - s * 0.2f, x, y + s * 0.6f);
        c.DrawPathOf(path, p);
    }
}

/// <summary>One four-token reaction: it rises over the seat through its frames, then fades and is gone.</summary>
public sealed class EmojiAnimation : Component
{
    public List<Face> sprites = [];
    public FaceImage image = null!;

    protected override void Start() => StartCoroutine(Play());

    /// <summary>
    /// Needs at least one frame, and image set before Start. Ten frames take about 0.7 s, during
    /// which the 0.5 s rise finishes; with the pause and the fade the pop-up lasts about 1.3 s.
    /// </summary>
    IEnumerator Play()
    {
        image.sprite = sprites[0];
        node.DOLocalMoveY(node.LocalPosition.Y + 225, 0.5f);
        foreach (var frame in sprites)
        {
            image.sprite = frame;
            yield return new WaitForSeconds(0.07f);
        }
        yield return new WaitForSeconds(0.1f);
        image.DOFade(0, 0.5f);
        // Waits as long as the fade runs, so that the node is not destroyed under it.
        yield return new WaitForSeconds(0.5f);
        Node.Destroy(node);
    }

    /// <summary>A new pop-up of these frames in the layer, at the anchor's place.</summary>
    public static void Spawn(Node layer, Node anchor, List<Face> frames)
    {
        var n = new Node("EmojiPopup", layer) { Size = new Vector2(230, 230) };
        n.Position = anchor.Position;
        var image = n.AddComponent<FaceImage>();
        n.AddComponent<EmojiAnimation>(e => { e.image = image; e.sprites = frames; });
    }
}

/// <summary>One reaction of the two-token picker: the animator state it plays and how long it stays.</summary>
public sealed class AnimationType
{
    public string animationName = "";
    public float animationTimer;
}

/// <summary>The two-token reaction player: one character at a time, popping up at the seat and rocking for a while.</summary>
public sealed class Animation_play : Component
{
    public static Animation_play? Instance { get; private set; }
    public Node characterCanvas = null!;
    public Node smileySelectionCanvas = null!;
    /// <summary>Indexed by the emoji number on the wire.</summary>
    public List<AnimationType> animationType = [.. EmojiCatalogue.Names.Select(n => new AnimationType { animationName = n, animationTimer = 2.4f })];
    Routine? playing;
    /// <summary>
    /// The node of the character now playing, null once Play has run to its end.
    /// </summary>
    Node? GM;

    protected override void Awake() => Instance = this;

    protected override void Start() => Hide();

    /// <summary>The picker up, and the character layer out of its way.</summary>
    public void Show()
    {
        smileySelectionCanvas.SetActive(true);
        characterCanvas.SetActive(false);
    }

    public void Hide()
    {
        smileySelectionCanvas.SetActive(false);
        characterCanvas.SetActive(false);
    }

    /// <summary>
    /// Closes the picker alone, whereas Hide also switches off the character layer.
    /// </summary>
    public void OnCloseButtonClick() => smileySelectionCanvas.SetActive(false);

    /// <summary>Plays reaction <paramref name="AnimIndex"/> at the anchor, in place of any still playing.</summary>
    public void OnPlayButtonClick(int AnimIndex, Node gmPosition)
    {
        // Checked before anything is stopped, so a number out of range leaves the current reaction
        // playing.
        if (AnimIndex < 0 || AnimIndex >= animationType.Count || AnimIndex >= EmojiCatalogue.Count) return;
        StopCoroutine(playing);
        playing = null;
        // A routine stopped part-way never reaches the clean-up at the end of Play, so its node is
        // removed here.
        if (GM) Node.Destroy(GM);
        GM = null;
        LudoSound.PlayTapSound();
        smileySelectionCanvas.SetActive(false);
        playing = StartCoroutine(Play(AnimIndex, gmPosition));
    }

    IEnumerator Play(int index, Node at)
    {
        // Show and Hide switch this layer off, so it has to come back on before the character can
        // be seen.
        characterCanvas.SetActive(true);
        var n = GM = new Node("Character", characterCanvas) { Size = new Vector2(260, 260) };
        n.Position = at.Position;
        var image = n.AddComponent<FaceImage>();
        var frames = EmojiCatalogue.Frames(index);
        n.LocalScale = new Vector2(0.2f);
        n.DOScale(1f, 0.2f);
        // Time is counted in steps of 0.1 rather than read from the clock; 2.4 s runs through the
        // ten frames nearly two and a half times.
        for (var time = 0f; time < animationType[index].animationTimer; time += 0.1f)
        {
            image.sprite = frames[(int)(time / 0.1f) % frames.Count];
            // Swings between -8 and 8, one full rock taking about 1.05 s (2π / 6).
            n.LocalRotation = 8 * MathF.Sin(time * 6);
            yield return new WaitForSeconds(0.1f);
        }
        Node.Destroy(n);
        GM = null;
    }
}
