/*
 * Edits one line of text held as a string with two indexes into it, caret and anchor, whose span
 * is the selection. Focus, key, text and pointer handlers change these through MoveCaret, Insert
 * and DeleteSelection, while the text property goes through SetText. Each text change ends in
 * Changed, which drops the cached shaping, asks for a redraw and may raise onValueChanged. Shape
 * rebuilds that cache on demand: the places where the caret may stand, their x offsets and the
 * layout, which caret movement, hit testing and Draw all read. Draw also settles the horizontal
 * scroll, which IndexAt then uses to turn a press into an index.
 */
using System.Globalization;
using SkiaSharp;

namespace Korvine.Engine;

public enum ContentType { Standard, Digits, Password, Pin }

/// <summary>
/// A one-line text entry: caret, selection by mouse and shift with the arrows, clipboard keys, masking, a character
/// limit and a digits-only filter. Tab moves to the next input on the same canvas; Enter submits. It draws its text,
/// selection and caret over whatever background its node has; <see cref="Graphic.color"/> is the text's colour.
/// </summary>
public sealed class InputField : Graphic, IFocusable, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    public const char MaskChar = '•';

    string value = "";
    /// <summary>
    /// Both are UTF-16 indexes into value. They are equal when nothing is selected; otherwise the
    /// anchor is the fixed end and the caret the moving one, and either may be the smaller.
    /// </summary>
    int caret, anchor;
    float scrollX;
    bool blinkOn = true;
    float blinkStart;
    /// <summary>
    /// The pressing flag is set only while OnPointerDown gives the focus, so that OnFocus can tell
    /// a press from focus given by code.
    /// </summary>
    bool focused, pressing;
    /// <summary>
    /// The text the cached shaping was made for; null forces Shape to rebuild.
    /// </summary>
    string? shapedFor;
    /// <summary>
    /// Runs parallel to bounds: xs[k] is the width of the shown text before bounds[k], so xs[0] is
    /// 0 and the last entry is the full width.
    /// </summary>
    float[] xs = [0];
    /// <summary>
    /// Ascending start indexes of the text elements, then the text's length. The binary searches
    /// rely on this order.
    /// </summary>
    int[] bounds = [0];
    TextLayout? shapedLayout;

    public string placeholder = "";
    public SKColor placeholderColor = new(124, 159, 168);
    public SKColor selectionColor = new(255, 197, 61, 110);
    public SKColor caretColor = SKColors.White;
    public string font = "Noto Sans";
    public float fontSize = 18;
    public bool bold;
    /// <summary>Space between the node's edges and the text, in its units.</summary>
    public float padding = 12;
    public ContentType contentType;
    /// <summary>The most characters it holds; 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;

    public readonly UIEvent<string> onValueChanged = [];
    /// <summary>Raised when editing ends: the focus left, or Enter was pressed.</summary>
    public readonly UIEvent<string> onEndEdit = [];
    public readonly UIEvent<string> onSubmit = [];
    public event Action<bool>? FocusChanged;

    public bool isFocused => focused;
    public int caretPosition => caret;
    public int selectionStart => Math.Min(caret, anchor);
    public int selectionEnd => Math.Max(caret, anchor);
    public string selectedText => value[selectionStart..selectionEnd];
    bool Masked => contentType is ContentType.Password or ContentType.Pin;

    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string s) => SetText(s ?? "", notify: false);

    void SetText(string s, bool notify)
    {
        // The whole text is being replaced, so no present characters count against the limit.
        s = Limit(Filter(s), 0);
        if (s == value) return;
        value = s;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        Changed(notify);
    }

    void Changed(bool notify)
    {
        // The cache must go before the event is raised, so that a handler that moves the caret
        // works from the new text.
        shapedFor = null;
        ResetBlink();
        SetDirty();
        if (notify) onValueChanged.Invoke(value);
    }

    string Filter(string s)
    {
        // Control characters include line breaks and tabs, so pasted lines are joined into one.
        var chars = s.Where(c => !char.IsControl(c));
        if (contentType is ContentType.Digits or ContentType.Pin) chars = chars.Where(char.IsAsciiDigit);
        return new string(chars.ToArray());
    }

    /// <summary>Cuts an insertion so the text stays within the limit, never inside a character's pair of halves.</summary>
    string Limit(string s, int keep)
    {
        if (characterLimit <= 0) return s;
        // The keep argument is the count of characters that stay around the insertion: a limit of
        // 10 with 8 kept leaves room for 2.
        var room = Math.Max(0, characterLimit - keep);
        if (s.Length <= room) return s;
        // If the last unit kept is the first half of a pair, it is dropped too: an "a" followed by
        // an emoji is 3 units, and with room for 2 only the "a" goes in.
        if (room > 0 && char.IsHighSurrogate(s[room - 1])) room--;
        return s[..room];
    }

    protected internal override void Awake() => raycastTarget = true;

    public void Select() => Input.SetFocus(this);

    public void SelectAll()
    {
        anchor = 0;
        caret = value.Length;
        ResetBlink();
        SetDirty();
    }

    /// <summary>Moves the caret, dropping any selection (or keeping its far end with <paramref name="extend"/>).</summary>
    public void MoveCaret(int position, bool extend = false)
    {
        // Clamped first, then moved back to the start of the cluster it falls in, if it falls
        // inside one.
        caret = Snap(Math.Clamp(position, 0, value.Length));
        if (!extend) anchor = caret;
        ResetBlink();
        SetDirty();
    }

    // ----- focus and keys

    void IFocusable.OnFocus()
    {
        focused = true;
        // Focus given by code (or Tab) puts the caret at the end; a press places it where it lands.
        if (!pressing) MoveCaret(value.Length);
        ResetBlink();
        SetDirty();
        FocusChanged?.Invoke(true);
    }

    void IFocusable.OnBlur()
    {
        focused = false;
        // Drops the selection but leaves the caret; it is done before the callbacks, so they see
        // the settled state.
        anchor = caret;
        SetDirty();
        FocusChanged?.Invoke(false);
        onEndEdit.Invoke(value);
    }

    void IFocusable.OnText(string s)
    {
        if (!interactable) return;
        Insert(s);
    }

    void IFocusable.OnKey(Key key, KeyMods mods)
    {
        if (!interactable) return;
        var shift = mods.HasFlag(KeyMods.Shift);
        var ctrl = mods.HasFlag(KeyMods.Ctrl);
        switch (key)
        {
            case Key.Left:
                // Without shift, an arrow collapses a selection to its edge on that side instead
                // of stepping: with 2 to 5 selected, Left goes to 2 and Right to 5.
                if (!shift && caret != anchor) MoveCaret(selectionStart);
                else MoveCaret(Prev(caret), shift);
                break;
            case Key.Right:
                if (!shift && caret != anchor) MoveCaret(selectionEnd);
                else MoveCaret(Next(caret), shift);
                break;
            case Key.Home: MoveCaret(0, shift); break;
            case Key.End: MoveCaret(value.Length, shift); break;
            case Key.Backspace:
                // With nothing selected, the anchor is first moved one element back, so
                // DeleteSelection removes a whole cluster and serves both cases. Delete does the
                // same forwards.
                if (caret != anchor) DeleteSelection();
                else if (caret > 0) { anchor = Prev(caret); DeleteSelection(); }
                break;
            case Key.Delete:
                if (caret != anchor) DeleteSelection();
                else if (caret < value.Length) { anchor = Next(caret); DeleteSelection(); }
                break;
            case Key.A when ctrl: SelectAll(); break;
            // Masked text is not put on the clipboard; for the same reason cutting does nothing in
            // a masked field.
            case Key.C when ctrl: if (!Masked && caret != anchor) Clipboard.Service.SetText(selectedText); break;
            case Key.X when ctrl:
                if (!Masked && caret != anchor)
                {
                    Clipboard.Service.SetText(selectedText);
                    DeleteSelection();
                }
                break;
            case Key.V when ctrl: Insert(Clipboard.Service.GetText() ?? ""); break;
            case Key.Enter:
                // onSubmit comes before the focus is cleared; onEndEdit is raised from OnBlur, so
                // losing the focus is what ends the edit.
                onSubmit.Invoke(value);
                Input.SetFocus(null);
                break;
            case Key.Tab: FocusNext(shift ? -1 : 1); break;
        }
    }

    void Insert(string s)
    {
        var start = selectionStart;
        // The selected characters are about to go, so they do not use up the limit: in "hello"
        // with 1 to 3 selected, 3 stay, and a limit of 6 leaves room for 3.
        var rest = value.Length - (selectionEnd - start);
        s = Limit(Filter(s), rest);
        // An insertion filtered down to nothing still replaces a selection; it is ignored only
        // when nothing is selected.
        if (s.Length == 0 && caret == anchor) return;
        value = value[..start] + s + value[selectionEnd..];
        caret = anchor = start + s.Length;
        Changed(notify: true);
    }

    void DeleteSelection()
    {
        var start = selectionStart;
        value = value[..start] + value[selectionEnd..];
        caret = anchor = start;
        Changed(notify: true);
    }

    void FocusNext(int step)
    {
        var all = node.Root.GetComponentsInChildren<InputField>().Where(f => f.interactable).ToList();
        var i = all.IndexOf(this);
        if (all.Count < 2 || i < 0) return;
        // Adding the count keeps the remainder from going negative: from the first of 3 fields, a
        // step of -1 gives (0 - 1 + 3) % 3 = 2, the last.
        var next = all[(i + step + all.Count) % all.Count];
        Input.SetFocus(next);
        // Must follow SetFocus, because OnFocus moves the caret to the end and would drop the
        // selection.
        next.SelectAll();
    }

    // ----- text elements: the caret never lands inside a cluster

    int[] Bounds()
    {
        Shape();
        return bounds;
    }

    int Snap(int i)
    {
        var b = Bounds();
        var k = Array.BinarySearch(b, i);
        // A failed search returns the complement of the next larger entry's place, so one less is
        // the boundary before i: with bounds 0, 2, 3, index 1 gives 0.
        return k >= 0 ? i : b[Math.Max(0, ~k - 1)];
    }

    int Prev(int i)
    {
        var b = Bounds();
        for (var k = b.Length - 1; k >= 0; k--) if (b[k] < i) return b[k];
        return 0;
    }

    int Next(int i)
    {
        foreach (var x in Bounds()) if (x > i) return x;
        return value.Length;
    }

    void Shape()
    {
        if (shapedFor == value) return;
        shapedFor = value;
        var starts = StringInfo.ParseCombiningCharacters(value);
        // An "a" followed by a two-unit emoji has starts 0 and 1 and length 3, giving bounds 0, 1,
        // 3.
        bounds = [.. starts, value.Length];
        if (value.Length == 0) bounds = [0];
        var face = Fonts.Typeface(font, bold);
        // One mask character stands for each text element, not each UTF-16 unit, so in a masked
        // field the shown index is simply the element's number, as shownBounds gives it.
        var shown = Masked ? new string(MaskChar, bounds.Length - 1) : value;
        var shownBounds = Masked ? Enumerable.Range(0, bounds.Length).ToArray() : bounds;
        xs = new float[bounds.Length];
        // Measures the whole prefix each time rather than adding up single widths, so spacing
        // between neighbouring characters is counted.
        for (var k = 1; k < bounds.Length; k++) xs[k] = TextLayout.Measure(shown[..shownBounds[k]], face, fontSize);
        shapedLayout = TextLayout.Build(shown, face, fontSize, float.PositiveInfinity, false);
    }

    float CaretX(int index)
    {
        var b = Bounds();
        var k = Array.BinarySearch(b, index);
        return xs[k >= 0 ? k : Math.Max(0, ~k - 1)];
    }

    /// <summary>The text index nearest a point in local units (y up).</summary>
    public int IndexAt(System.Numerics.Vector2 local)
    {
        Shape();
        // Turns the local x into a distance from the start of the text: with a left edge of -100,
        // padding 12 and scroll 30, a press at -60 gives 58.
        var x = local.X - (node.LocalRect.Left + padding) + scrollX;
        var best = 0;
        for (var k = 1; k < xs.Length; k++)
            if (Math.Abs(xs[k] - x) < Math.Abs(xs[best] - x)) best = k;
        return bounds[best];
    }

    // ----- pointer

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(node)) return;
        pressing = true;
        Input.SetFocus(this);
        pressing = false;
        // Placed after focusing; it also sets the anchor here, which a drag then keeps as its
        // fixed end.
        MoveCaret(IndexAt(e.LocalPosition(node)));
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!interactable || !focused) return;
        MoveCaret(IndexAt(e.LocalPosition(node)), extend: true);
    }

    // Taking the click keeps a tap on the field from reaching a button behind it.
    public void OnPointerClick(PointerEvent e) { }

    // ----- drawing

    void ResetBlink()
    {
        blinkStart = Time.unscaledTime;
        blinkOn = true;
    }

    protected internal override void Update()
    {
        if (!focused) return;
        // The caret shows for the first 0.53 seconds of each 1.06: at 0.6 after a reset it is off,
        // at 1.2 it is on again. Only a flip asks for a redraw.
        var on = (Time.unscaledTime - blinkStart) % 1.06f < 0.53f;
        if (on != blinkOn) { blinkOn = on; SetDirty(); }
    }

    protected internal override void Draw(SKCanvas canvas, SKRect rect)
    {
        // Fills shapedLayout and xs, which the rest of the method needs even for empty text.
        Shape();
        var inner = new SKRect(rect.Left + padding, rect.Top, rect.Right - padding, rect.Bottom);
        if (inner.Width <= 0) return;
        var face = Fonts.Typeface(font, bold);
        canvas.Save();
        // The clip is 2 wider on each side so that a caret at the very edge of the text area is
        // not cut in half.
        canvas.ClipRect(new SKRect(inner.Left - 2, rect.Top, inner.Right + 2, rect.Bottom));
        using var paint = new SKPaint { IsAntialias = true };
        if (value.Length == 0)
        {
            if (placeholder.Length > 0)
            {
                paint.Color = placeholderColor;
                TextLayout.Build(placeholder, face, fontSize, inner.Width, false).Draw(canvas, inner, TextAnchor.MiddleLeft, paint);
            }
        }
        // Keep the caret in view while editing; a field at rest shows its text from the start, as a phone's does.
        var cx = CaretX(caret);
        // Scrolls only as far as needed: with 100 of inner width and the caret at 130, scroll 0
        // becomes 30.
        if (!focused) scrollX = 0;
        else if (cx - scrollX > inner.Width) scrollX = cx - inner.Width;
        else if (cx - scrollX < 0) scrollX = cx;
        // Pulls the scroll back after deletions so no gap is left at the right; text narrower than
        // the field gives 0.
        scrollX = Math.Clamp(scrollX, 0, Math.Max(0, xs[^1] - inner.Width));
        var origin = inner.Left - scrollX;
        var layout = shapedLayout!;
        var lineTop = rect.MidY - (layout.Ascent + layout.Descent) / 2;
        // Drawn before the text so that the highlight lies behind the letters; the caret comes
        // last, on top.
        if (focused && caret != anchor)
        {
            paint.Color = selectionColor;
            canvas.DrawRect(new SKRect(origin + CaretX(selectionStart), lineTop, origin + CaretX(selectionEnd), lineTop + layout.Ascent + layout.Descent), paint);
        }
        if (value.Length > 0)
        {
            paint.Color = color;
            layout.Draw(canvas, new SKRect(origin, rect.Top, origin + layout.Width, rect.Bottom), TextAnchor.MiddleLeft, paint);
        }
        if (focused && blinkOn && interactable)
        {
            paint.Color = caretColor;
            var w = Math.Max(1, fontSize * 0.08f);
            canvas.DrawRect(new SKRect(origin + cx - w / 2, lineTop, origin + cx + w / 2, lineTop + layout.Ascent + layout.Descent), paint);
        }
        canvas.Restore();
    }
}
