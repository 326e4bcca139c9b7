using System.Collections;
using System.Numerics;
using Korvine.Client.Ludo;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Online;

/// <summary>The reactions, drawn here: each a face in two frames that the view alternates.</summary>
public static class EmojiCatalogue
{
    public static readonly string[] Names = ["smile", "laugh", "wow", "sad", "angry", "love", "cool", "wink"];

    public static int Count => Names.Length;

    public static List<Face> Frames(int index) => [Draw(index, 0), Draw(index, 1)];

    static Face Draw(int index, int frame) => Face.Of($"emoji-{Names[index]}-{frame}", (c, r, _) =>
    {
        using var p = new SKPaint { IsAntialias = true };
        var (cx, cy, rad) = (r.MidX, r.MidY, Math.Min(r.Width, r.Height) * 0.45f);
        var bob = frame == 0 ? 0 : rad * 0.06f;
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
                foreach (var sx in new[] { -ex, ex }) Heart(c, p, cx + sx, ey, eye * (frame == 0 ? 2.2f : 2.6f));
                break;
            case "cool":
                c.DrawRoundRect(new SKRect(cx - ex * 1.9f, ey - eye * 1.3f, cx + ex * 1.9f, ey + eye * 1.3f), eye, eye, p);
                break;
            case "wink":
                c.DrawCircle(cx - ex, ey, eye, p);
                if (frame == 0) c.DrawCircle(cx + ex, ey, eye, p);
                else c.DrawRect(cx + ex - eye, ey - eye * 0.2f, eye * 2, eye * 0.4f, p);
                break;
            default:
                c.DrawCircle(cx - ex, ey, index == 2 ? eye * 1.4f : eye, p);
                c.DrawCircle(cx + ex, ey, index == 2 ? eye * 1.4f : eye, p);
                break;
        }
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
                c.DrawOval(cx, my, rad * 0.15f, rad * (frame == 0 ? 0.2f : 0.26f), p);
                return;
            case "sad":
                mouth.MoveTo(cx - rad * 0.3f, my + rad * 0.1f);
                mouth.QuadTo(cx, my - rad * 0.2f, cx + rad * 0.3f, my + rad * 0.1f);
                if (frame == 1)
                {
                    using var tear = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#8CC6FF") };
                    c.DrawCircle(cx - ex, ey + eye * 3, eye * 0.8f, tear);
                }
                break;
            case "angry":
                mouth.MoveTo(cx - rad * 0.3f, my);
                mouth.LineTo(cx + rad * 0.3f, my);
                c.DrawLine(cx - ex * 1.6f, ey - eye * 2.4f, cx - ex * 0.4f, ey - eye * (frame == 0 ? 1.2f : 1.6f), p);
                c.DrawLine(cx + ex * 1.6f, ey - eye * 2.4f, cx + ex * 0.4f, ey - eye * (frame == 0 ? 1.2f : 1.6f), p);
                break;
            case "laugh":
                p.Style = SKPaintStyle.Fill;
                mouth.MoveTo(cx - rad * 0.4f, my - rad * 0.1f);
                mouth.QuadTo(cx, my + rad * (frame == 0 ? 0.45f : 0.55f), cx + rad * 0.4f, my - rad * 0.1f);
                mouth.Close();
                break;
            default:
                mouth.MoveTo(cx - rad * 0.35f, my - rad * 0.05f);
                mouth.QuadTo(cx, my + rad * (frame == 0 ? 0.25f : 0.32f), cx + rad * 0.35f, my - rad * 0.05f);
                break;
        }
        c.DrawPathOf(mouth, p);
    });

    static void Heart(SKCanvas c, SKPaint p, float x, float y, float s)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x, y + s * 0.6f);
        path.CubicTo(x - s * 1.2f, y - s * 0.2f, x - s * 0.4f, y - s, x, y - s * 0.3f);
        path.CubicTo(x + s * 0.4f, y - s, x + s * 1.2f, y - s * 0.2f, x, y + s * 0.6f);
        c.DrawPathOf(path, p);
    }
}

/// <summary>Where a seat's reaction appears: it pops up, rocks through its frames for two seconds, and shrinks away.</summary>
public sealed class EmojiView : Component
{
    public FaceImage image = null!;
    Routine? running;

    public void Play(int index)
    {
        if (index < 0 || index >= EmojiCatalogue.Count) return;
        StopCoroutine(running);
        node.SetActive(true);
        running = StartCoroutine(Show(EmojiCatalogue.Frames(index)));
    }

    IEnumerator Show(List<Face> frames)
    {
        node.LocalScale = new Vector2(0.2f);
        node.DOScale(1f, 0.2f);
        for (var i = 0; i < 10; i++)
        {
            image.sprite = frames[i % frames.Count];
            yield return new WaitForSeconds(0.2f);
        }
        node.DOScale(0.2f, 0.2f);
        yield return new WaitForSeconds(0.2f);
        node.SetActive(false);
    }
}
