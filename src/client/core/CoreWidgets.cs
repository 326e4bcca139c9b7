using Korvine.Client.Look;
using Korvine.Engine;
using SkiaSharp;
using static Korvine.Client.Look.Look;

namespace Korvine.Client.Core;

/// <summary>A gold arc that turns while it is shown: the loading overlay's sign of life.</summary>
public sealed class Spinner : Graphic
{
    protected override void Update() => SetDirty();

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var stroke = rect.Width * 0.13f;
        var r = SKRect.Inflate(rect, -stroke / 2, -stroke / 2);
        using var track = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = Palette.Well };
        canvas.DrawOval(r, track);
        using var arc = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, StrokeCap = SKStrokeCap.Round };
        arc.Shader = SKShader.CreateSweepGradient(new SKPoint(r.MidX, r.MidY), [Palette.GoldDark.WithAlpha(0), Palette.Gold, Palette.GoldLight]);
        canvas.Save();
        canvas.RotateDegrees(Time.unscaledTime * 300 % 360, r.MidX, r.MidY);
        canvas.DrawArc(r, 0, 290, false, arc);
        canvas.Restore();
        arc.Shader.Dispose();
    }
}

/// <summary>Shared pieces of the core overlays and dialogs.</summary>
static class CoreLayout
{
    public const float DialogWidthPx = 460;

    /// <summary>A wrapped, centred body text that grows to its lines.</summary>
    public static Text Message(string text, string name, TextStyle? style = null)
    {
        var t = Label(text, style ?? Body with { SizePx = 16 }, TextAnchor.MiddleCenter, DialogWidthPx - 48);
        t.node.name = name;
        t.bestFit = false;
        t.wrap = true;
        t.node.AddComponent<FitToText>(f => { f.fitHeight = true; f.minHeight = P(24); });
        return t;
    }

    /// <summary>A dialog of the look at the core width; its plaque's label and its close button, when asked for.</summary>
    public static (Node Root, Text? Title, Node? Plaque, Node? Close) Dialog(string title, Action? onClose, params object[] children)
    {
        // The close button sits in the frame's top corner: the content starts below it.
        if (onClose != null) children = [new Node("spacer") { Size = P(10, 12) }, .. children];
        var root = Look.Look.Dialog(title, onClose, children);
        var frame = root.Find("Frame")!;
        frame.Size = new(P(DialogWidthPx), frame.Size.Y);
        var plaque = frame.Find("Plaque");
        Node? close = null;
        foreach (var n in frame.Children)
            if (onClose != null && n.Action == onClose.Method.Name) close = n;
        return (root, plaque?.GetComponentInChildren<Text>(true), plaque, close);
    }

    /// <summary>
    /// Lays out twice: a fitted frame learns its height only after its children are placed, and a frame shown once
    /// may not be drawn again until something changes.
    /// </summary>
    public static void Settle()
    {
        Layout.Refresh();
        Layout.Refresh();
    }

    /// <summary>An overlay's own canvas, kept across scene loads when asked.</summary>
    public static Node Canvas(string name, int order, bool persistent)
    {
        var root = TitleCanvas(name, order);
        if (persistent) Node.DontDestroyOnLoad(root);
        return root;
    }
}
