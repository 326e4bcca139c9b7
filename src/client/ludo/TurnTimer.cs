/*
 * Marks a board as active by pulsing its colour. Both start methods stop the running pulse and
 * repaint the earlier boards to a resting colour before starting their own, so one pulse runs at a
 * time. The resting colour is C2 for StartAnimation and C1 for StartAnimation_SNL.
 */
using System.Collections;
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>The pulsing board of the seat whose turn it is (or the frame of a Snake and Ladder player card).</summary>
public sealed class TurnTimer : Component
{
    public Graphic? image;
    public SKColor C1 = SKColors.White, C2 = SKColors.White;
    public List<FaceImage> images = [];
    Routine? pulse;

    public void StartAnimation(Graphic board)
    {
        pulse?.Stop();
        foreach (var i in images) i.color = C2;
        // Still the previous board, perhaps stopped part-way through a fade; it need not be listed
        // in images.
        if (image != null) image.color = C2;
        image = board;
        pulse = StartCoroutine(Pulse(board));
    }

    public void StartAnimation_SNL(Graphic board)
    {
        StopAnimation();
        pulse?.Stop();
        foreach (var i in images) i.color = C1;
        if (image != null) image.color = C1;
        image = board;
        pulse = StartCoroutine(Pulse(board));
    }

    public void StopAnimation()
    {
        foreach (var i in images) i.color = C1;
    }

    IEnumerator Pulse(Graphic board)
    {
        while (true)
        {
            yield return Fade(board, C1);
            yield return Fade(board, C2);
        }
    }

    /// <summary>
    /// Needs t between 0 and 1, which Fade's loop condition keeps: red going from 200 to 100 gives
    /// 175 at t = 0.25.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    static IEnumerator Fade(Graphic board, SKColor to)
    {
        var from = board.color;
        var start = Time.time;
        while (Time.time - start < 0.5f)
        {
            board.color = Mix(from, to, (Time.time - start) / 0.5f);
            yield return null;
        }
        board.color = to;
    }
}
