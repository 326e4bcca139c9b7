/*
 * Builds the form and list widgets: text input, switch, dropdown, tab bar, scroll area and
 * recycling list. Each factory makes a node tree sized through P, puts the engine component on its
 * outer node and returns that component (Tabs returns its ToggleGroup), which Add accepts as a
 * child. The looks of inputs, switches and tabs change by swapping the whole ShapeStyle from a
 * listener. Starting values are set without notice, so building a widget does not call the
 * caller's handler.
 */
using System.Numerics;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Look;

public static partial class Look
{
    /// <summary>
    /// Inputs and the dropdown's face share this one instance, so vary it through a "with" copy. P
    /// multiplies by 600/960 = 0.625, which makes the radius 8.75 units.
    /// </summary>
    public static readonly ShapeStyle InputStyle = new()
    {
        Fill = [Palette.Well],
        Radius = P(14),
        Stroke = new SKColor(0x1C, 0x4E, 0x5C),
        StrokeWidth = P(1.5f),
    };

    /// <summary>
    /// Static fields are initialised in written order, so InputStyle must stay above the styles
    /// copied from it.
    /// </summary>
    public static readonly ShapeStyle InputFocusStyle = InputStyle with
    {
        Stroke = Palette.Gold,
        StrokeWidth = P(2),
        Glow = Palette.FocusGlow,
        GlowSigma = P(5),
    };

    public static readonly ShapeStyle InputErrorStyle = InputStyle with { Stroke = Palette.Error.WithAlpha(200), StrokeWidth = P(1.5f) };

    /// <summary>Edges an input in the error colour until it is focused again or cleared with false.</summary>
    public static InputField ShowError(this InputField f, bool on = true)
    {
        // A focused field is left as it is, for true and false alike, and the call is not
        // remembered. When focus goes, the listener set in Input applies the plain style.
        if (f.GetComponent<Shape>() is { } face && !f.isFocused) face.style = on ? InputErrorStyle : InputStyle;
        return f;
    }

    /// <summary>A one-line entry, 50 px, that glows gold while it has the focus.</summary>
    public static InputField Input(string placeholder, ContentType type = ContentType.Standard, int characterLimit = 0)
    {
        var n = new Node(placeholder.Length > 0 ? placeholder : "Input") { Size = P(508, 50) };
        var face = n.AddComponent<Shape>(s => s.style = InputStyle);
        var f = n.AddComponent<InputField>(f =>
        {
            f.placeholder = placeholder;
            f.contentType = type;
            f.characterLimit = characterLimit;
            f.font = InputText.Family;
            f.fontSize = P(InputText.SizePx);
            f.color = InputText.Color;
            f.placeholderColor = Palette.TextPlaceholder;
            f.caretColor = Palette.Gold;
            f.selectionColor = Palette.Gold.WithAlpha(90);
            f.padding = P(14);
        });
        // Both branches overwrite whatever style is there, which is how gaining focus removes an
        // error edge. Losing focus gives the plain edge, so the error must be shown again if it
        // still holds.
        f.FocusChanged += on => face.style = on ? InputFocusStyle : InputStyle;
        return f;
    }

    /// <summary>The 60 x 32 switch: green with a ticked knob on the right when on.</summary>
    public static Engine.Toggle Toggle(bool on, Action<bool>? onChange = null)
    {
        // The handler's method name serves as both node name and Action; without a handler, Action
        // stays null. A lambda has no readable method name, so use Named and Acts on the result
        // there.
        var n = new Node(onChange?.Method.Name ?? "Toggle") { Size = P(60, 32), Action = onChange?.Method.Name };
        var track = n.AddComponent<Shape>();
        // The tick spans -24 to -2 px. The knob spans -27 to -1 when off, covering that stretch,
        // and 1 to 27 when on, leaving it clear. Change these sizes and offsets together.
        var tick = new Node("tick", n) { Size = P(22, 22), LocalPosition = new Vector2(-P(13), 0) };
        tick.AddComponent<Tick>(t => t.color = SKColors.White);
        var knob = new Node("knob", n) { Size = P(26, 26) };
        knob.AddComponent<Shape>(s => s.style = new ShapeStyle { Kind = ShapeKind.Ellipse, Fill = [new SKColor(0xFF, 0xFB, 0xEE), new SKColor(0xEE, 0xE4, 0xCC)], Shadow = Palette.Shadow.WithAlpha(110), ShadowY = P(1.5f), ShadowSigma = P(1.5f) });
        var t = n.AddComponent<Engine.Toggle>(t => { t.targetGraphic = track; t.colors = null; t.graphic = tick; });
        void Show(bool isOn)
        {
            track.style = isOn
                ? new ShapeStyle { Pill = true, Fill = [Palette.Gain, Palette.Green], Stroke = Palette.GreenLight, StrokeWidth = P(1) }
                : new ShapeStyle { Pill = true, Fill = [Palette.DisabledFace], Stroke = Palette.DisabledEdge, StrokeWidth = P(1.5f) };
            knob.LocalPosition = new Vector2(isOn ? P(14) : -P(14), 0);
        }
        t.onValueChanged.Add(Show);
        if (onChange != null) t.onValueChanged.Add(onChange);
        // Setting the value without notice also bypasses Show, so the track and knob must be
        // painted by the direct call that follows.
        t.SetIsOnWithoutNotify(on);
        Show(on);
        return t;
    }

    /// <summary>A choice from a list, drawn as an input with a chevron; its list opens below it.</summary>
    public static Engine.Dropdown Dropdown(IEnumerable<string> options, int value = 0, Action<int>? onChange = null)
    {
        var n = new Node(onChange?.Method.Name ?? "Dropdown") { Size = P(508, 50), Action = onChange?.Method.Name };
        var face = n.AddComponent<Shape>(s => s.style = InputStyle);
        var caption = Label("", InputText with { SizePx = 17 });
        caption.node.SetParent(n);
        // The right inset of 56 px keeps long captions clear of the divider, which starts 47 px
        // from the edge, and of the chevron, which spans 31 to 15 px from it.
        caption.node.Stretch(P(14), 0, P(56), 0);
        var divider = new Node("divider", n) { Size = new Vector2(P(1.5f), 0) };
        // Anchored to the right edge over the full height: the offsets give a 1.5 px wide line,
        // inset 10 px at top and bottom, so 30 px tall in a 50 px box.
        divider.AddComponent<Anchors>(a => { a.min = new(1, 0); a.max = new(1, 1); a.offsetMin = new(-P(47), P(10)); a.offsetMax = new(-P(45.5f), -P(10)); });
        divider.AddComponent<Shape>(s => s.style = ShapeStyle.Flat(new SKColor(0x1C, 0x4E, 0x5C)));
        var chevron = new Node("chevron", n) { Size = P(16, 10) }.Pin(1, 0.5f, -P(23));
        chevron.AddComponent<Chevron>(c => c.color = Palette.Gold);
        var d = n.AddComponent<Engine.Dropdown>(d =>
        {
            // The sequence is copied here, so later changes to the caller's collection do not
            // reach the list.
            d.options = [.. options];
            d.captionText = caption;
            d.targetGraphic = face;
            d.colors = null;
            d.popupStyle = InputStyle with { Stroke = Palette.PanelEdge, Shadow = Palette.Shadow, ShadowY = P(6), ShadowSigma = P(7) };
            d.selectedStyle = new ShapeStyle { Fill = [Palette.Row], Radius = P(10), Stroke = Palette.Gold.WithAlpha(120), StrokeWidth = P(1) };
            d.font = Sans;
            d.fontSize = P(17);
            d.itemColor = Palette.TextMain;
            d.itemHeight = P(44);
            d.itemPadding = P(14);
        });
        // The value is set once the options and caption are in place, and before onChange is
        // attached.
        d.SetValueWithoutNotify(value);
        if (onChange != null) d.onValueChanged.Add(onChange);
        return d;
    }

    /// <summary>A segmented bar of tabs: the chosen one is a gold pill. Reports the index chosen.</summary>
    public static ToggleGroup Tabs(IReadOnlyList<string> labels, int selected, Action<int> onSelect)
    {
        var n = new Node(onSelect.Method.Name) { Size = P(508, 44) };
        n.AddComponent<Shape>(s => s.style = new ShapeStyle { Fill = [Palette.Well], Radius = P(14) });
        // Padding of 4 px leaves 36 of the 44 px for a tab's height. The width is shared evenly:
        // three tabs get (508 - 8 - 8) / 3 = 164 px each, not the 100 they are built with.
        n.AddComponent<Stack>(s => { s.vertical = false; s.spreadChildren = true; s.stretchChildren = true; s.padding = new Padding(P(4)); s.spacing = P(4); });
        var group = n.AddComponent<ToggleGroup>();
        var on = PrimaryStyle with { Radius = P(11), LipY = P(2), Shadow = SKColors.Transparent, GlossHeight = 0.45f };
        var off = ShapeStyle.Flat(SKColors.Transparent);
        for (var i = 0; i < labels.Count; i++)
        {
            // The loop variable is shared by the closures; without this copy, each of three tabs
            // would report 3.
            var index = i;
            var tab = new Node(labels[i], n) { Size = P(100, 36), Action = $"{onSelect.Method.Name}:{i}" };
            var face = tab.AddComponent<Shape>(s => s.style = off);
            var label = Label(labels[i], Tab.With(Palette.TextMuted), TextAnchor.MiddleCenter);
            label.node.SetParent(tab);
            label.node.Stretch(P(6), 0, P(6), 0);
            var t = tab.AddComponent<Engine.Toggle>(t => { t.targetGraphic = face; t.colors = null; });
            t.onValueChanged.Add(isOn =>
            {
                face.style = isOn ? on : off;
                label.color = isOn ? Palette.TextOnGold : Palette.TextMuted;
                // Only the tab turning on reports; the one turning off just repaints.
                if (isOn) onSelect(index);
            });
            // The first state is painted by hand because the listener does not run. An index
            // outside the labels matches no tab here.
            t.SetIsOnWithoutNotify(i == selected);
            face.style = i == selected ? on : off;
            label.color = i == selected ? Palette.TextOnGold : Palette.TextMuted;
            t.group = group;
        }
        return group;
    }

    /// <summary>A scrolling area of a fixed height whose children stack down it.</summary>
    public static ScrollView ScrollArea(float heightPx, params object[] children)
    {
        var n = new Node("ScrollArea") { Size = P(508, heightPx) };
        // The column fits its height to its children while the outer node keeps heightPx. Children
        // go through Add, so nulls are skipped and anything but a node or component throws
        // ArgumentException.
        var column = Column(P(8), new Padding(0), children);
        column.SetParent(n);
        return n.AddComponent<ScrollView>(s => s.content = column);
    }

    /// <summary>A long list of rows of one height, only the visible ones built: <paramref name="fill"/> fills a row for an index.</summary>
    public static RecyclingList List(float heightPx, float rowPx, Func<Node, Node> makeRow, Action<Node, int> fill, int count = 0)
    {
        var n = new Node("List") { Size = P(508, heightPx) };
        var list = n.AddComponent<RecyclingList>(l =>
        {
            l.cellSize = P(rowPx);
            l.spacing = P(8);
            l.createCell = makeRow;
            l.fillCell = fill;
        });
        // The count comes last, when the row size and both callbacks are already set.
        list.cellCount = count;
        return list;
    }
}

/// <summary>A downward chevron drawn in code.</summary>
public sealed class Chevron : Graphic
{
    protected override void Draw(SKCanvas canvas, SKRect r)
    {
        // The stroke scales with the height: a 16 x 10 box gets a 2.8 wide line. Its half width,
        // 1.4, is less than the insets of 2.4 and 2 below, so the round ends stay inside the box.
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Height * 0.28f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var b = new SKPathBuilder();
        b.MoveTo(r.Left + r.Width * 0.15f, r.Top + r.Height * 0.2f);
        b.LineTo(r.MidX, r.Bottom - r.Height * 0.2f);
        b.LineTo(r.Right - r.Width * 0.15f, r.Top + r.Height * 0.2f);
        using var path = b.Detach();
        canvas.DrawPath(path, paint);
    }
}
