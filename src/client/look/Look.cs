using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Look;

/// <summary>A text look: family, size in px at 540x960, weight and colour.</summary>
public sealed record TextStyle(string Family, float SizePx, bool Bold, SKColor Color)
{
    public TextStyle With(SKColor color) => this with { Color = color };
}

/// <summary>
/// The game's canvases, units, type and styled widgets. Screens are composed in code from these factories, which take
/// sizes in px at the 540x960 reference and build nodes in title-canvas units. Write <c>using static Korvine.Client.Look.Look;</c>.
/// </summary>
public static partial class Look
{
    public const string Rounded = "Quicksand";
    public const string Sans = "Noto Sans";
    public const string Devanagari = "Noto Sans Devanagari";

    // Title canvas: 600 units of height, so a panel slid 500 sideways or 600 up or down has left the screen.
    public const float TitleHeight = 600;
    public const float TitleUnitsPerPx = TitleHeight / 960f;
    // Ludo canvas: about 1800 x 3200 units, so a 110 x 138 token fits its yard slot.
    public const float LudoHeight = 3200;
    public const float LudoUnitsPerPx = LudoHeight / 960f;

    /// <summary>A size from the look's px (at 540x960) in title-canvas units.</summary>
    public static float P(float px) => px * TitleUnitsPerPx;
    public static Vector2 P(float w, float h) => new(P(w), P(h));
    /// <summary>A size from the look's px in Ludo-canvas units.</summary>
    public static float L(float px) => px * LudoUnitsPerPx;

    /// <summary>Scales a widget built by these factories (in title units) to sit on the Ludo canvas at the same size on screen.</summary>
    public static T InLudo<T>(this T c) where T : Component { WidgetRoot(c.node).LocalScale = new Vector2(LudoUnitsPerPx / TitleUnitsPerPx); return c; }
    public static Node InLudo(this Node n) { n.LocalScale = new Vector2(LudoUnitsPerPx / TitleUnitsPerPx); return n; }

    /// <summary>A canvas 600 units high whatever the window's size.</summary>
    public static Node TitleCanvas(string name = "Canvas", int sortingOrder = 0, params object[] children) =>
        MakeCanvas(name, 540 * TitleUnitsPerPx, TitleHeight, 1, sortingOrder, children, fitInside: false);

    /// <summary>
    /// A canvas of about 1800 x 3200 units, fitted between width and height, and never cutting into that reference:
    /// the board stays whole in a wide window too.
    /// </summary>
    public static Node LudoCanvas(string name = "Canvas", int sortingOrder = 0, params object[] children) =>
        MakeCanvas(name, 540 * LudoUnitsPerPx, LudoHeight, 0.5f, sortingOrder, children, fitInside: true);

    static Node MakeCanvas(string name, float w, float h, float match, int order, object[] children, bool fitInside)
    {
        var n = new Node(name);
        n.AddComponent<Canvas>(c => { c.referenceWidth = w; c.referenceHeight = h; c.matchWidthOrHeight = match; c.fitInside = fitInside; c.sortingOrder = order; });
        return n.Add(children);
    }

    /// <summary>Makes nodes (or components' nodes) children of a node, in order.</summary>
    public static Node Add(this Node parent, params object[] children)
    {
        foreach (var c in children)
        {
            var child = c switch
            {
                Node n => n,
                Component comp => WidgetRoot(comp.node),
                null => null,
                _ => throw new ArgumentException($"not a node: {c}"),
            };
            child?.SetParent(parent);
        }
        return parent;
    }

    // A factory may hand back a component deep in the tree it built (a pill's label): the whole tree is what moves.
    static Node WidgetRoot(Node n)
    {
        var root = n.Root;
        return root.GetComponent<Canvas>() == null ? root : n;
    }

    /// <summary>Names the widget's outer node (the one the driver and screens find).</summary>
    public static T Named<T>(this T c, string name) where T : Component { WidgetRoot(c.node).name = name; return c; }
    public static Node Named(this Node n, string name) { n.name = name; return n; }
    /// <summary>Labels a control with the handler it calls, where its listener is a closure over it.</summary>
    public static T Acts<T>(this T c, string action) where T : Component { WidgetRoot(c.node).Action = action; return c; }

    // ----- type

    public static readonly TextStyle PanelTitle = new(Rounded, 28, true, Palette.TextMain);
    public static readonly TextStyle ScreenTitle = new(Rounded, 26, true, Palette.TextMain);
    public static readonly TextStyle CardTitle = new(Rounded, 22, true, Palette.TextMain);
    public static readonly TextStyle Amount = new(Rounded, 22, true, Palette.TextMain);
    public static readonly TextStyle ButtonLabel = new(Rounded, 20, true, Palette.TextOnGold);
    public static readonly TextStyle TopBarValue = new(Rounded, 20, true, Palette.TextMain);
    public static readonly TextStyle Name = new(Rounded, 17, true, Palette.TextMain);
    public static readonly TextStyle Tab = new(Rounded, 16, true, Palette.TextMain);
    public static readonly TextStyle BottomBar = new(Rounded, 14, true, Palette.TextMain);
    public static readonly TextStyle InputText = new(Sans, 18, false, Palette.TextMain);
    public static readonly TextStyle Body = new(Sans, 15, false, Palette.TextMain);
    public static readonly TextStyle FieldLabel = new(Sans, 14, true, Palette.TextMain);
    public static readonly TextStyle ErrorText = new(Sans, 14, false, Palette.Error);
    public static readonly TextStyle Secondary = new(Sans, 13, false, Palette.TextMuted);
    public static readonly TextStyle Caption = new(Sans, 11, false, Palette.TextMuted);
    public static readonly TextStyle Hindi = new(Devanagari, 20, true, Palette.TextMain);

    /// <summary>Applies a text look at title-canvas scale.</summary>
    public static Text Apply(this Text t, TextStyle s)
    {
        t.font = s.Family;
        t.fontSize = P(s.SizePx);
        t.bold = s.Bold;
        t.color = s.Color;
        return t;
    }

    /// <summary>
    /// A label of one look, sized to one line unless given a size; it shrinks to fit rather than clip, and past its
    /// smallest size ends in "…".
    /// </summary>
    public static Text Label(string text, TextStyle style, TextAnchor align = TextAnchor.MiddleLeft, float widthPx = 0, float heightPx = 0)
    {
        var n = new Node(Slug(text));
        var t = n.AddComponent<Text>(t =>
        {
            t.text = text;
            t.Apply(style);
            t.alignment = align;
            t.bestFit = true;
            t.minFontSize = t.fontSize * 0.6f;
            t.ellipsize = true;
        });
        var pref = t.PreferredSize();
        n.Size = new Vector2(widthPx > 0 ? P(widthPx) : pref.X + 1, heightPx > 0 ? P(heightPx) : t.LineHeight);
        return t;
    }

    /// <summary>For a label that shows a name or other outside text: it gives up only a little size, then ends in "…".</summary>
    public static Text KeepReadable(this Text t, float least = 0.8f)
    {
        t.minFontSize = t.fontSize * least;
        t.ellipsize = true;
        return t;
    }

    static string Slug(string text) => text.Length <= 24 ? text : text[..24];

    // ----- surfaces

    public static readonly ShapeStyle PanelStyle = new()
    {
        Fill = [Palette.PanelTop, Palette.PanelBottom],
        Radius = P(20),
        Stroke = Palette.PanelEdge,
        StrokeWidth = P(1.5f),
        Shadow = Palette.Shadow,
        ShadowY = P(6),
        ShadowSigma = P(7),
    };

    public static readonly ShapeStyle DialogStyle = PanelStyle with { Radius = P(24), Stroke = new SKColor(0xE0, 0xA8, 0x38), StrokeWidth = P(2) };
    public static readonly ShapeStyle WellStyle = new() { Fill = [Palette.Well], Radius = P(14) };
    public static readonly ShapeStyle RowStyle = new() { Fill = [Palette.Row], Radius = P(14) };

    /// <summary>The night backdrop, covering the whole canvas whatever its shape.</summary>
    public static Node Backdrop()
    {
        // The art carries the gradient, glow and leaves itself.
        var n = new Node("Backdrop").Stretch();
        n.AddComponent<Image>(i => { i.sprite = Art.Sprite("backdrop"); i.cover = true; });
        return n;
    }

    /// <summary>The bar across the top of a screen; its children line up from the left.</summary>
    public static Node TopBar(params object[] children)
    {
        var n = new Node("TopBar") { Size = new Vector2(0, P(80)), Pivot = new Vector2(0.5f, 1) };
        var a = n.AddComponent<Anchors>(a => { a.min = new(0, 1); a.max = new(1, 1); });
        n.AddComponent<Panel>();
        n.AddComponent<Stack>(s => { s.vertical = false; s.padding = new Padding(P(16), 0); s.spacing = P(10); s.childAlignment = TextAnchor.MiddleLeft; });
        // The bar's face reaches past the screen's column to both edges, so a wide window shows no cut-off band.
        var face = new Node("face", n);
        face.AddComponent<LayoutIgnore>();
        face.AddComponent<Anchors>(a => { a.min = Vector2.Zero; a.max = Vector2.One; });
        face.AddComponent<FillCanvas>(f => f.widthOnly = true);
        face.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.TopBarTop, Palette.TopBarBottom], Shadow = Palette.Shadow.WithAlpha(90), ShadowY = P(3), ShadowSigma = P(6) });
        n.Add(children);
        var edge = new Node("edge", n) { Size = new Vector2(0, P(1.5f)), Pivot = new Vector2(0.5f, 0) };
        edge.AddComponent<LayoutIgnore>();
        edge.AddComponent<Anchors>(a => { a.min = new(0, 0); a.max = new(1, 0); });
        edge.AddComponent<FillCanvas>(f => f.widthOnly = true);
        edge.AddComponent<Shape>(s => s.style = ShapeStyle.Flat(Palette.PanelEdge.WithAlpha(150)));
        return n;
    }

    /// <summary>A panel with a heading; its children stack down it at the panel's inner width.</summary>
    public static Node Panel(string title, params object[] children)
    {
        var n = Column(P(10), new Padding(P(18)), children);
        n.name = title.Length > 0 ? title : "Panel";
        n.AddComponent<Shape>(s => s.style = PanelStyle);
        n.AddComponent<Engine.Panel>();
        if (title.Length > 0)
        {
            var heading = Label(title, CardTitle);
            heading.node.SetParent(n);
            heading.node.SetAsFirstSibling();
        }
        return n;
    }

    /// <summary>A column of children at its width (508 px, the screen less its margins, unless resized).</summary>
    public static Node Column(float spacing, Padding padding, params object[] children)
    {
        var n = new Node("Column") { Size = new Vector2(P(508), 0) };
        n.AddComponent<Stack>(s => { s.spacing = spacing; s.padding = padding; s.stretchChildren = true; s.fitContent = true; });
        return n.Add(children);
    }

    /// <summary>A row of children, left to right, centred on its height.</summary>
    public static Node Row(float heightPx, float spacingPx, params object[] children)
    {
        var n = new Node("Row") { Size = new Vector2(P(508), P(heightPx)) };
        n.AddComponent<Stack>(s => { s.vertical = false; s.spacing = P(spacingPx); s.childAlignment = TextAnchor.MiddleLeft; });
        return n.Add(children);
    }

    /// <summary>A label at the left and a control (a toggle, a pill) at the right of a row.</summary>
    public static Node LabelledRow(string label, object control, float heightPx = 36)
    {
        var n = new Node(Slug(label)) { Size = P(508, heightPx) };
        var c = control is Component comp ? WidgetRoot(comp.node) : (Node)control;
        n.Add(c);
        // Pinned by its centre: a widget's own parts are laid out round its pivot.
        c.Pin(1, 0.5f, -c.Size.X * (1 - c.Pivot.X));
        var t = Label(label, Body);
        t.node.SetParent(n);
        t.node.Stretch(0, 0, c.Size.X + P(10), 0);
        return n;
    }

    /// <summary>A row whose children share its width evenly (a pair of buttons, tabs).</summary>
    public static Node EvenRow(float heightPx, float spacingPx, params object[] children)
    {
        var n = Row(heightPx, spacingPx, children);
        n.GetComponent<Stack>()!.spreadChildren = true;
        return n;
    }

    /// <summary>A row of a list: 54 px, dark, rounded; children line up from the left.</summary>
    public static Node ListRow(params object[] children)
    {
        var n = new Node("ListRow") { Size = P(508, 54) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        n.AddComponent<Stack>(s => { s.vertical = false; s.spacing = P(12); s.padding = new Padding(P(14), 0); s.childAlignment = TextAnchor.MiddleLeft; });
        return n.Add(children);
    }

    /// <summary>
    /// A list row with an optional icon on the left, a title with a detail line under it, and an optional element
    /// (an amount, a pill, a chevron) at the right.
    /// </summary>
    public static Node ListRow(string title, string? detail = null, object? trailing = null, object? leading = null)
    {
        var n = new Node(Slug(title)) { Size = P(508, 54) };
        n.AddComponent<Shape>(s => s.style = RowStyle);
        var left = P(14);
        if (leading != null)
        {
            var icon = leading is Component c ? WidgetRoot(c.node) : (Node)leading;
            n.Add(icon);
            icon.Pin(0, 0.5f, P(12) + icon.Size.X * icon.Pivot.X);
            left = P(12) + icon.Size.X + P(10);
        }
        var right = P(14);
        if (trailing != null)
        {
            var end = trailing is Component c ? WidgetRoot(c.node) : (Node)trailing;
            // An amount that changes later stays flush right.
            if (trailing is Text amount && amount.node == end) amount.alignment = TextAnchor.MiddleRight;
            n.Add(end);
            end.Pin(1, 0.5f, -P(14) - end.Size.X * (1 - end.Pivot.X));
            right = P(14) + end.Size.X + P(10);
        }
        var name = Label(title, Name with { SizePx = 16 });
        name.node.SetParent(n);
        if (detail == null) name.node.Stretch(left, 0, right, 0);
        else
        {
            name.alignment = TextAnchor.LowerLeft;
            name.node.Stretch(left, P(7), right, P(27));
            var sub = Label(detail, Secondary, TextAnchor.UpperLeft);
            sub.node.SetParent(n);
            sub.node.Stretch(left, P(29), right, P(6));
        }
        return n;
    }

    /// <summary>A small rounded tag ("Pending"); with <paramref name="dot"/>, a status light before the text ("128 online").</summary>
    public static Text Pill(string text, SKColor? edge = null, SKColor? textColor = null, SKColor? fill = null, SKColor? dot = null)
    {
        var n = new Node(Slug(text)) { Size = P(80, 28) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [fill ?? Palette.Well], Pill = true, Stroke = edge ?? Palette.PanelEdge, StrokeWidth = P(1.5f) });
        var lead = dot == null ? 0 : P(14);
        n.AddComponent<FitToText>(f => f.padding = P(28) + lead);
        if (dot is { } d)
        {
            var light = new Node("dot", n) { Size = P(8, 8) }.Pin(0, 0.5f, P(18));
            light.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [d], Glow = d.WithAlpha(140), GlowSigma = P(2) });
        }
        var t = Label(text, Secondary with { Bold = true, Color = textColor ?? Palette.TextMain }, TextAnchor.MiddleCenter);
        t.bestFit = false;
        t.node.SetParent(n);
        t.node.Stretch(lead, 0, 0, 0);
        return t;
    }

    /// <summary>A round portrait in a gold ring.</summary>
    public static Image Avatar(Sprite art, float sizePx = 44)
    {
        var n = new Node("Avatar") { Size = P(sizePx, sizePx) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle
        {
            Kind = ShapeKind.Ellipse,
            Fill = [Palette.BlueLight, Palette.Blue],
            Stroke = Palette.Gold,
            StrokeWidth = P(2.5f),
            Shadow = Palette.Shadow,
            ShadowY = P(2),
            ShadowSigma = P(3),
        });
        var face = new Node("art", n).Stretch(P(3), P(3), P(3), P(3));
        return face.AddComponent<Image>(i => { i.sprite = art; i.preserveAspect = true; });
    }

    /// <summary>The cream pill a toast shows, with a green tick.</summary>
    public static Node ToastPill(string text)
    {
        var n = new Node("Toast") { Size = P(300, 44) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.TextMain], Pill = true, Shadow = Palette.Shadow, ShadowY = P(4), ShadowSigma = P(6) });
        n.AddComponent<FitToText>(f => f.padding = P(74));
        var tick = new Node("tick", n) { Size = P(24, 24), Pivot = new Vector2(0, 0.5f) }.Pin(0, 0.5f, P(12));
        tick.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [Palette.Green] });
        tick.AddComponent<Tick>(t => t.color = SKColors.White);
        var t = Label(text, Body with { Bold = true, Color = Palette.TextOnGold, SizePx = 15 }, TextAnchor.MiddleLeft);
        t.bestFit = false;
        t.node.SetParent(n);
        t.node.Stretch(P(46), 0, P(20), 0);
        return n;
    }

    /// <summary>A line for a field's error, with a warning mark; empty until there is one, and it wraps when long.</summary>
    public static Text ErrorLine(string text = "")
    {
        var n = new Node("ErrorLine") { Size = P(508, 18) };
        var t = Label(text, ErrorText, TextAnchor.UpperLeft);
        t.bestFit = false;
        t.node.SetParent(n);
        t.node.Stretch(P(22), 0, 0, 0);
        var mark = new Node("mark", n) { Size = P(15, 15), Pivot = new Vector2(0, 1) }.Pin(0, 1, 0, -P(2));
        mark.AddComponent<ErrorMark>(m => { m.color = Palette.Error; m.label = t; });
        n.AddComponent<FitToText>(f => { f.fitHeight = true; f.indent = P(22); f.minHeight = P(18); });
        return t;
    }
}

/// <summary>A round warning mark, shown only while its label has text.</summary>
public sealed class ErrorMark : Graphic
{
    public Text? label;

    protected override void Draw(SKCanvas canvas, SKRect r)
    {
        if (label == null || label.text.Length == 0) return;
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawOval(r, paint);
        paint.Color = new SKColor(0x3A, 0x0C, 0x14);
        var w = r.Width * 0.14f;
        canvas.DrawRoundRect(new SKRect(r.MidX - w / 2, r.Top + r.Height * 0.2f, r.MidX + w / 2, r.Top + r.Height * 0.6f), w / 2, w / 2, paint);
        canvas.DrawOval(new SKRect(r.MidX - w * 0.6f, r.Top + r.Height * 0.68f, r.MidX + w * 0.6f, r.Top + r.Height * 0.68f + w * 1.2f), paint);
    }
}

/// <summary>A tick mark drawn in code, for toasts and toggles.</summary>
public sealed class Tick : Graphic
{
    protected override void Draw(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.13f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var b = new SKPathBuilder();
        b.MoveTo(r.Left + r.Width * 0.28f, r.Top + r.Height * 0.52f);
        b.LineTo(r.Left + r.Width * 0.44f, r.Top + r.Height * 0.68f);
        b.LineTo(r.Left + r.Width * 0.73f, r.Top + r.Height * 0.36f);
        using var path = b.Detach();
        canvas.DrawPath(path, paint);
    }
}

/// <summary>
/// Grows a node about its centre to cover the whole canvas (or only its width), while its parent keeps to the
/// reference column: a backdrop, a dimming shield or a bar's face in a window of another shape than a phone's.
/// </summary>
public sealed class FillCanvas : Component, ILayoutListener
{
    public bool widthOnly;
    Vector2? own;

    public void OnLayout()
    {
        if (node.Parent is not { } parent) return;
        // An anchored node is sized afresh by each pass; any other keeps the size it was built with as its least.
        var least = GetComponent<Anchors>() != null ? node.Size : own ??= node.Size;
        var scale = 1f;
        for (var n = parent; n != null && n != node.Root; n = n.Parent) scale *= n.LocalScale.X;
        var canvas = node.Root.Size / Math.Max(scale, 0.01f);
        var size = new Vector2(Math.Max(least.X, canvas.X), widthOnly ? least.Y : Math.Max(least.Y, canvas.Y));
        if (size != node.Size) node.Size = size;
    }
}
