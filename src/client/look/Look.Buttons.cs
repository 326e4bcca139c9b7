/*
 * Builds the game's buttons and modal dialogs as node trees, and holds the shape styles they wear.
 * The public button makers pass a style and label look to one builder, which joins a face, a label
 * and a Button component and swaps the face's style when the button's state changes; round buttons
 * are built the same way with an icon or glyph. A dialog stacks its children in a frame, hangs the
 * title plaque over it and reuses the round button for closing. The returned nodes have no parent
 * yet, so the caller places them.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Look;

public static partial class Look
{
    /// <summary>
    /// The styles here are shared between buttons: a state change swaps which style a face refers
    /// to, and variants are copied using "with". Setting a property on one of them would restyle
    /// each button that wears it. The three fill stops pair with the three fill colours by
    /// position.
    /// </summary>
    public static readonly ShapeStyle PrimaryStyle = new()
    {
        Fill = [Palette.GoldLight, Palette.Gold, Palette.GoldDark],
        FillStops = [0, 0.45f, 1],
        Radius = P(14),
        Lip = Palette.GoldLip,
        LipY = P(4),
        Shadow = Palette.Shadow.WithAlpha(89),
        ShadowY = P(6),
        ShadowSigma = P(7),
        GlossInset = P(4),
        GlossHeight = 0.42f,
        GlossTopAlpha = 140,
        GlossBottomAlpha = 13,
    };

    public static readonly ShapeStyle SecondaryStyle = new()
    {
        Fill = [new SKColor(0x1F, 0x63, 0x73), new SKColor(0x13, 0x41, 0x4F)],
        Radius = P(14),
        Stroke = new SKColor(0x3D, 0x8C, 0x96),
        StrokeWidth = P(1.5f),
        Lip = Palette.RoundLip,
        LipY = P(3),
        Shadow = Palette.Shadow.WithAlpha(89),
        ShadowY = P(5),
        ShadowSigma = P(6),
    };

    /// <summary>
    /// Has no Kind of its own, so a round button must add the ellipse when it borrows this style.
    /// </summary>
    public static readonly ShapeStyle DisabledStyle = new()
    {
        Fill = [Palette.DisabledFace],
        Radius = P(14),
        Stroke = Palette.DisabledEdge,
        StrokeWidth = P(1.5f),
    };

    public static readonly ShapeStyle RoundStyle = new()
    {
        Kind = ShapeKind.Ellipse,
        Fill = [Palette.RoundTop, Palette.RoundBottom],
        Stroke = Palette.RoundEdge,
        StrokeWidth = P(1.5f),
        Lip = Palette.RoundLip,
        LipY = P(3),
        Shadow = Palette.Shadow.WithAlpha(89),
        ShadowY = P(4),
        ShadowSigma = P(5),
    };

    /// <summary>A round button for adding (money, a friend): green.</summary>
    public static readonly ShapeStyle RoundGreenStyle = RoundStyle with { Fill = [Palette.Gain, Palette.Green], Stroke = Palette.GreenLight, Lip = Palette.GreenDark };

    /// <summary>
    /// The disabled look does not rest on these tints: the StateChanged handlers swap the face's
    /// style for it.
    /// </summary>
    static readonly ColorBlock PressTint = new(SKColors.White, SKColors.White, new SKColor(222, 222, 222), SKColors.White);

    /// <summary>The gold call to action.</summary>
    public static Button PrimaryButton(string label, Action onClick) => StyledButton(label, onClick, PrimaryStyle, ButtonLabel);

    /// <summary>The teal button for the other choice (cancel, back).</summary>
    public static Button SecondaryButton(string label, Action onClick) => StyledButton(label, onClick, SecondaryStyle, ButtonLabel.With(Palette.TextMain));

    /// <summary>A button shown, and working, only as disabled: flat, edged, muted label.</summary>
    public static Button DisabledButton(string label, Action? onClick = null)
    {
        var b = StyledButton(label, onClick ?? (() => { }), PrimaryStyle, ButtonLabel);
        // Switched off only after StyledButton has attached its StateChanged handler, which is
        // what puts on the flat face and the muted label.
        b.interactable = false;
        return b;
    }

    static Button StyledButton(string label, Action onClick, ShapeStyle style, TextStyle text)
    {
        // The method's name becomes the node's Action, the key by which code such as the lobby's
        // feature switches finds a button. Pass a named method for a button that must be found:
        // Action_Settings_Open gives "Action_Settings_Open", while a lambda gives no name to
        // search for.
        var n = new Node(onClick.Method.Name) { Size = P(508, 52), Action = onClick.Method.Name };
        var face = n.AddComponent<Shape>(s => s.style = style);
        var t = Label(label, text, TextAnchor.MiddleCenter);
        t.node.SetParent(n);
        t.node.Stretch(P(12), P(4), P(12), P(4));
        var b = n.AddComponent<Button>(b => { b.targetGraphic = face; b.colors = PressTint; });
        b.onClick.Add(onClick);
        // The handler keeps this button's own style and text colour, so enabling it again restores
        // them whichever maker built it.
        b.StateChanged += s =>
        {
            face.style = s == SelectionState.Disabled ? DisabledStyle : style;
            t.color = s == SelectionState.Disabled ? Palette.DisabledLabel : text.Color;
        };
        if (!b.interactable) face.style = DisabledStyle;
        return b;
    }

    /// <summary>A round 44 px button with an icon (or a short label when there is no art for it).</summary>
    public static Button RoundButton(Sprite? icon, Action onClick, string glyph = "", ShapeStyle? style = null)
    {
        var look = style ?? RoundStyle;
        var n = new Node(onClick.Method.Name) { Size = P(44, 44), Action = onClick.Method.Name };
        var face = n.AddComponent<Shape>(s => s.style = look);
        if (icon != null)
        {
            // Ten on each side leaves the icon 24 of the button's 44.
            var art = new Node("icon", n).Stretch(P(10), P(10), P(10), P(10));
            art.AddComponent<Image>(i => { i.sprite = icon; i.preserveAspect = true; });
        }
        else
        {
            var t = Label(glyph, TopBarValue with { SizePx = 26 }, TextAnchor.MiddleCenter);
            t.node.SetParent(n);
            t.node.Stretch();
        }
        var b = n.AddComponent<Button>(b => { b.targetGraphic = face; b.colors = PressTint; });
        b.onClick.Add(onClick);
        // The copy keeps a disabled round button round and leaves the shared DisabledStyle as it
        // is.
        b.StateChanged += s => face.style = s == SelectionState.Disabled ? DisabledStyle with { Kind = ShapeKind.Ellipse } : look;
        return b;
    }

    /// <summary>
    /// A modal dialog: the screen dimmed and shielded, and a frame with a red title plaque over its top edge. The
    /// children stack down the frame; with <paramref name="onClose"/> a round close button sits at its top right.
    /// </summary>
    public static Node Dialog(string title, Action? onClose, params object[] children)
    {
        // An empty title still needs a node name, so "Dialog" stands in; the plaque is then left
        // out.
        var root = new Node(title.Length > 0 ? title : "Dialog").Stretch();
        root.AddComponent<Image>(i => { i.color = Palette.Dim; i.raycastTarget = true; });
        var frame = Column(P(14), new Padding(P(24), P(40), P(24), P(24)), children);
        frame.name = "Frame";
        frame.SetParent(root);
        frame.AddComponent<Shape>(s => s.style = DialogStyle);
        frame.AddComponent<Engine.Panel>();
        if (title.Length > 0)
        {
            var plaque = new Node("Plaque", frame) { Size = P(200, 50) };
            // The frame is a column that stacks its children; without this the plaque would take a
            // place in the stack instead of hanging on the top edge.
            plaque.AddComponent<LayoutIgnore>();
            plaque.Pin(0.5f, 1, 0, P(4));
            plaque.AddComponent<Shape>(s => s.style = new ShapeStyle
            {
                Fill = [Palette.PlaqueTop, Palette.PlaqueBottom],
                Radius = P(14),
                Stroke = Palette.GoldLight,
                StrokeWidth = P(2),
                Lip = Palette.RedDark,
                LipY = P(3),
                Shadow = Palette.Shadow,
                ShadowY = P(4),
                ShadowSigma = P(5),
                GlossInset = P(4),
                GlossHeight = 0.4f,
                GlossTopAlpha = 70,
                GlossBottomAlpha = 0,
            });
            plaque.AddComponent<FitToText>(f => f.padding = P(60));
            foreach (var side in new[] { -1, 1 })
            {
                // The pivot is the edge nearest the plaque, so each sprig grows outward. For the
                // left one, side is -1: its right edge is pinned 8 inside the plaque's left edge,
                // and 38 of its 46 width stand outside. The right one is the mirror image.
                var sprig = new Node(side < 0 ? "leaves left" : "leaves right", plaque) { Size = P(46, 30), Pivot = new Vector2(side < 0 ? 1 : 0, 0.5f) };
                sprig.Pin(side < 0 ? 0 : 1, 0.5f, -side * P(8), P(4));
                sprig.SetAsFirstSibling();
                sprig.AddComponent<Leaves>(l => l.mirror = side < 0);
            }
            var t = Label(title, PanelTitle, TextAnchor.MiddleCenter);
            t.bestFit = false;
            t.node.SetParent(plaque);
            t.node.Stretch();
        }
        // With no onClose there is no close button, so the children must offer the way out.
        if (onClose != null)
        {
            var close = RoundButton(null, onClose, "✕");
            // Overrides the 44 set by RoundButton; the glyph is stretched over the button and
            // follows the smaller size.
            close.node.Size = P(36, 36);
            close.node.AddComponent<LayoutIgnore>();
            close.node.SetParent(frame);
            close.node.Pin(1, 1, -P(30), -P(30));
        }
        return root;
    }
}

/// <summary>Two jungle leaves fanning out from a stem at the near edge (the far edge when mirrored).</summary>
public sealed class Leaves : Graphic
{
    public bool mirror;

    protected override void Draw(SKCanvas canvas, SKRect r)
    {
        canvas.Save();
        // Flips x about the middle, so a stem drawn at the left edge lands on the right one. The
        // leaves below are therefore placed for one direction only.
        if (mirror)
        {
            canvas.Translate(r.MidX, 0);
            canvas.Scale(-1, 1);
            canvas.Translate(-r.MidX, 0);
        }
        // Canvas y runs downward, so -24 degrees tilts this leaf up and 22 tilts the next one
        // down. The second is shorter, 39.1 for a width of 46, and is painted over the first where
        // they meet.
        Leaf(canvas, new SKPoint(r.Left, r.MidY), r.Width, -24, new SKColor(0x4C, 0xC2, 0x7A), new SKColor(0x17, 0x6B, 0x45));
        Leaf(canvas, new SKPoint(r.Left, r.MidY + r.Height * 0.1f), r.Width * 0.85f, 22, new SKColor(0x3A, 0xA8, 0x66), new SKColor(0x12, 0x58, 0x3A));
        canvas.Restore();
    }

    /// <summary>
    /// Draws in its own coordinates, with the stem at the origin and the leaf along x; the save and
    /// restore keep the shift and turn from reaching the next leaf.
    /// </summary>
    static void Leaf(SKCanvas canvas, SKPoint stem, float length, float degrees, SKColor light, SKColor dark)
    {
        canvas.Save();
        canvas.Translate(stem.X, stem.Y);
        canvas.RotateDegrees(degrees);
        // This is how far the curves' control points stand off the axis, not the half-width: the
        // outline reaches only about two thirds of it. A length of 46 gives 16.56 here and a leaf
        // some 11 deep on each side.
        var w = length * 0.36f;
        using var b = new SKPathBuilder();
        b.MoveTo(0, 0);
        b.CubicTo(length * 0.3f, -w, length * 0.75f, -w * 0.8f, length, 0);
        b.CubicTo(length * 0.75f, w * 0.8f, length * 0.3f, w, 0, 0);
        b.Close();
        using var path = b.Detach();
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -w), new SKPoint(0, w), [light, dark], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
        // The same paint draws the vein next, and a shader left on it would take the place of the
        // plain colour set below.
        paint.Shader.Dispose();
        paint.Shader = null;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = length * 0.035f;
        paint.Color = new SKColor(0xC9, 0xF2, 0xB0, 150);
        // The vein starts 8% along and ends at 85%, clear of both points of the leaf.
        canvas.DrawLine(length * 0.08f, 0, length * 0.85f, 0, paint);
        canvas.Restore();
    }
}
