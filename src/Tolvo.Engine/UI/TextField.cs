/*
 * Holds editable text as a list of text elements, with caret and anchor as indices into it. Keys,
 * committed text and pointer input move these indices or go through Insert and DeleteRange, which
 * end in Edited: it drops the cached layout, updates the input area and raises TextChanged.
 * TextBlock lays the text out with the composition spliced in at the caret, so layout positions
 * are unit indices, which ToCommitted maps back to elements. IndexAt turns a point into an index,
 * CaretPoint an index into a point. Draw settles the horizontal scroll that later pointer input
 * reads.
 */
using System.Globalization;
using SkiaSharp;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI.Text;

namespace Tolvo.Engine.UI;

/// <summary>
/// An editable text, single or multi line. Caret, selection, deletion and the length limit count text elements
/// (what a reader sees as one character). The input method's composition is shown in place, underlined, and only
/// committed text goes through <see cref="Filter"/> and <see cref="MaxLength"/>. The text is drawn literally.
/// </summary>
public class TextField : Box, IKeyboardTarget
{
    /// <summary>
    /// One entry per text element, so list indices serve directly as caret positions; a line break
    /// is the entry "\n".
    /// </summary>
    readonly List<string> elements = [];
    string composition = "";
    int compositionCaret;
    /// <summary>
    /// Both stay within 0 to elements.Count. The caret is the end that moves, the anchor the end
    /// that stays; when they are equal nothing is selected.
    /// </summary>
    int caret, anchor;
    float scrollX;
    double caretShownAt;
    TextStyle style;
    /// <summary>
    /// Cached by TextBlock under layoutKey; null forces a rebuild.
    /// </summary>
    TextLayout? layout;
    string? layoutKey;

    public TextField(TextStyle? style = null)
    {
        this.style = style ?? TextStyle.Default;
        Cursor = CursorShape.IBeam;
        Hittable = true;
        Pressed += OnPressed;
        // A drag selects in a field that already had the keyboard; on any other it scrolls what holds it.
        DragBegan += e => e.Handled = focusedAtPress;
        Dragged += OnDragged;
    }

    public TextStyle Style { get => style; set { style = value; Changed(); } }

    /// <summary>The committed text. Setting it moves the caret to the end and raises no event.</summary>
    public string Text
    {
        get => string.Concat(elements);
        set
        {
            elements.Clear();
            // Line breaks are normalized here, but Filter and MaxLength are not applied, so text
            // set from code may be longer than the limit.
            elements.AddRange(Split(Normalize(value ?? "")));
            caret = anchor = elements.Count;
            Changed();
        }
    }

    public string Placeholder { get; set; } = "";
    public SKColor PlaceholderColor { get; set; } = new(0xB9, 0xB6, 0xE0, 0xB0);
    public SKColor CaretColor { get; set; } = new(0xB7, 0xC1, 0xFF);
    public SKColor SelectionColor { get; set; } = new(0xB7, 0xC1, 0xFF, 0x60);
    public bool Multiline { get; set; }
    public bool Password { get; set; }
    public string PasswordChar { get; set; } = "•";
    public bool ReadOnly { get; set; }
    /// <summary>Most text elements the committed text may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }
    /// <summary>Rewrites committed text before it is inserted (keep digits only, say); composition is not filtered.</summary>
    public Func<string, string>? Filter { get; set; }

    /// <summary>The committed text changed through editing.</summary>
    public event Action<string>? TextChanged;
    /// <summary>Enter in a single-line field.</summary>
    public event Action<string>? Submitted;
    public event Action<bool>? FocusChanged;

    public bool IsFocused => UIInput.Focused == this;

    // The caret blinks.
    protected internal override bool RedrawnEachFrame => IsFocused || base.RedrawnEachFrame;
    public string Composition => composition;
    /// <summary>Number of text elements in the committed text.</summary>
    public int Length => elements.Count;
    public int CaretIndex { get => caret; set { caret = anchor = Math.Clamp(value, 0, elements.Count); Changed(); } }
    public (int Start, int End) Selection => (Math.Min(caret, anchor), Math.Max(caret, anchor));
    public string SelectedText => string.Concat(elements.Skip(Selection.Start).Take(Selection.End - Selection.Start));

    public void Select(int start, int end)
    {
        // The order of the arguments is kept: Select(5, 2) selects elements 2 to 5 with the caret
        // at 2, so extending goes on from there.
        anchor = Math.Clamp(start, 0, elements.Count);
        caret = Math.Clamp(end, 0, elements.Count);
        Changed();
    }

    public void SelectAll() => Select(0, elements.Count);

    public void Focus() => UIInput.Focus(this);

    public void Blur()
    {
        // Focus is cleared only when this field holds it; otherwise the call would take the
        // keyboard from another target.
        if (IsFocused) UIInput.Focus(null);
    }

    static IEnumerable<string> Split(string s)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    string Normalize(string s)
    {
        // The pair "\r\n" is replaced first, so that it gives one break and not two. A single-line
        // field then drops breaks altogether: "a\r\nb" becomes "ab".
        s = s.Replace("\r\n", "\n").Replace("\r", "\n");
        return Multiline ? s : s.Replace("\n", "");
    }

    /// <summary>
    /// Must follow each change of text, caret or style. TextBlock's key holds only the element
    /// count, so replacing text by other text of the same length shows only because the layout is
    /// dropped here. Restarting the blink keeps the caret visible while the user types or moves it.
    /// </summary>
    void Changed()
    {
        layout = null;
        caretShownAt = Frame.Time;
        InvalidateLayout();
    }

    /// <summary>Inserts committed text at the caret in place of the selection, through the filter and the limit.</summary>
    public void Insert(string text)
    {
        if (ReadOnly) return;
        text = Normalize(text);
        if (Filter != null) text = Filter(text);
        var (s, e) = Selection;
        var incoming = Split(text).ToList();
        if (MaxLength > 0)
        {
            // The selected elements are about to go, so they count as free room. With a limit of
            // 10, 9 elements and 3 selected, room is 10 - (9 - 3) = 4, and a paste of 6 keeps its
            // first 4. Room is negative if the text was set beyond the limit, hence the Max below.
            var room = MaxLength - (elements.Count - (e - s));
            if (room < incoming.Count) incoming = incoming.Take(Math.Max(0, room)).ToList();
        }
        // With a selection, empty input still goes on, because the selection is removed; without
        // one nothing would change, so no event is raised.
        if (incoming.Count == 0 && s == e) return;
        elements.RemoveRange(s, e - s);
        elements.InsertRange(s, incoming);
        caret = anchor = s + incoming.Count;
        Edited();
    }

    void DeleteRange(int s, int e)
    {
        if (ReadOnly || e <= s) return;
        elements.RemoveRange(s, e - s);
        caret = anchor = s;
        Edited();
    }

    void Edited()
    {
        Changed();
        UpdateInputArea();
        // The text and caret are already updated here, so a handler may read them. An exception it
        // throws is logged and does not break off the input handling that led here.
        try { TextChanged?.Invoke(Text); }
        catch (Exception ex) { Log.Exception(ex, "[UI] text change handler failed"); }
    }

    // ---- keyboard ----

    void IKeyboardTarget.OnFocus()
    {
        caretShownAt = Frame.Time;
        UpdateInputArea();
        FocusChanged?.Invoke(true);
    }

    void IKeyboardTarget.OnBlur()
    {
        // A composition still open is discarded, not committed, and the selection collapses onto
        // the caret.
        composition = "";
        anchor = caret;
        Changed();
        Host.Platform.StopTextInput();
        FocusChanged?.Invoke(false);
    }

    void UpdateInputArea()
    {
        if (!IsFocused) return;
        // Changed has marked the layout as out of date, so it is run before WorldRect is read;
        // otherwise the input method could be placed by the old rectangle.
        UILayout.Run();
        var r = WorldRect;
        Host.Platform.StartTextInput(r, r.X + Padding.Left + CaretPoint(caret + compositionCaret).X - scrollX);
    }

    void IKeyboardTarget.OnText(string text)
    {
        // Cleared before Insert, so that the committed text takes the composition's place instead
        // of showing beside it. The composition is part of TextBlock's key, so the layout is
        // rebuilt even when Insert returns early.
        composition = "";
        compositionCaret = 0;
        Insert(text);
    }

    void IKeyboardTarget.OnComposition(TextComposing c)
    {
        composition = c.Text;
        // Counted in text elements from the start of the composition and kept inside it: a start
        // of 5 in a composition of 3 elements gives 3.
        compositionCaret = Math.Clamp(c.Start, 0, Split(c.Text).Count());
        if (composition.Length > 0 && caret != anchor)
        {
            // Composing replaces the selection, as typing would.
            var (s, e) = Selection;
            // Happens on the first update with text; later ones find caret and anchor equal.
            // TextChanged is therefore raised for the removal before anything is committed.
            elements.RemoveRange(s, e - s);
            caret = anchor = s;
            Edited();
        }
        Changed();
        UpdateInputArea();
    }

    void IKeyboardTarget.OnKey(KeyDown k)
    {
        // While composing, editing keys belong to the input method.
        if (composition.Length > 0) return;
        var shift = (k.Mods & KeyMods.Shift) != 0;
        var ctrl = (k.Mods & (KeyMods.Ctrl | KeyMods.Meta)) != 0;
        var (s, e) = Selection;
        switch (k.Key)
        {
            case KeyCode.Left:
                // Without Shift, an arrow key collapses a selection to its edge and goes no
                // further: with 2 to 5 selected, Left gives 2 and Right gives 5. Otherwise the
                // caret moves one element, and MoveCaret clamps it at the ends.
                MoveCaret(!shift && s != e ? s : caret - 1, shift); break;
            case KeyCode.Right:
                MoveCaret(!shift && s != e ? e : caret + 1, shift); break;
            case KeyCode.Home: MoveCaret(Multiline ? LineEdge(caret, false) : 0, shift); break;
            case KeyCode.End: MoveCaret(Multiline ? LineEdge(caret, true) : elements.Count, shift); break;
            case KeyCode.Up when Multiline: MoveCaret(VerticalMove(-1), shift); break;
            case KeyCode.Down when Multiline: MoveCaret(VerticalMove(1), shift); break;
            case KeyCode.Backspace:
                if (s != e) DeleteRange(s, e);
                else if (caret > 0) DeleteRange(caret - 1, caret);
                break;
            case KeyCode.Delete:
                if (s != e) DeleteRange(s, e);
                else if (caret < elements.Count) DeleteRange(caret, caret + 1);
                break;
            case KeyCode.Enter:
                // Goes through Insert, so the filter and the length limit apply to a typed line
                // break too.
                if (Multiline) Insert("\n");
                else Submitted?.Invoke(Text);
                break;
            case KeyCode.A when ctrl: SelectAll(); break;
            // A password never reaches the clipboard from here; the same test guards cutting
            // below.
            case KeyCode.C when ctrl: if (s != e && !Password) Host.Platform.SetClipboardText(SelectedText); break;
            case KeyCode.X when ctrl:
                if (s != e && !Password && !ReadOnly) { Host.Platform.SetClipboardText(SelectedText); DeleteRange(s, e); }
                break;
            case KeyCode.V when ctrl: Insert(Host.Platform.GetClipboardText() ?? ""); break;
        }
    }

    void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, elements.Count);
        // Leaving the anchor in place is what extends the selection.
        if (!extend) anchor = caret;
        Changed();
        UpdateInputArea();
    }

    int LineEdge(int index, bool end)
    {
        // Looks for "\n" elements, not wrapped lines, so Home and End cross soft wraps. In
        // "ab\ncd" from index 4, the start is 3 and the end 5.
        if (end) { while (index < elements.Count && elements[index] != "\n") index++; return index; }
        while (index > 0 && elements[index - 1] != "\n") index--;
        return index;
    }

    int VerticalMove(int lines)
    {
        var l = TextBlock();
        var p = CaretPoint(caret);
        // Aims at the middle of the neighbouring line at the same X. With a line height of 60 and
        // the caret's line at 60, Down looks at 60 + 60 + 30 = 150, inside the line from 120 to
        // 180. Past the first or last line, IndexAt stays on that line.
        return IndexAt(new Vector2(p.X, p.Y + lines * style.LineHeight + style.LineHeight / 2), l);
    }

    // ---- pointer ----

    bool focusedAtPress;

    void OnPressed(PointerEvent e)
    {
        // Read before Focus is called, since afterwards it would always be true; DragBegan and
        // OnDragged use it to tell selecting from scrolling.
        focusedAtPress = IsFocused;
        if (!IsFocused) Focus();
        var shift = false;
        MoveCaret(IndexAtWorld(e.Position), shift);
    }

    void OnDragged(PointerEvent e)
    {
        if (!focusedAtPress) return;
        // Only the caret follows the pointer; the anchor stays where OnPressed put it, and the
        // range between them is the selection.
        caret = IndexAtWorld(e.Position);
        Changed();
        e.Handled = true;
    }

    int IndexAtWorld(Vector2 world)
    {
        LayoutNow();
        var p = ToLocal(world);
        var r = Rect;
        // Local Y grows upwards and the text block's downwards, hence r.Top - p.Y. Adding scrollX
        // finds the text under the pointer: 30 from the left edge with a padding of 10 and a
        // scroll of 60 is X 80 in the block.
        return IndexAt(new Vector2(p.X - r.X - Padding.Left + scrollX, r.Top - p.Y - Padding.Top - TextTop()), TextBlock());
    }

    /// <summary>The caret index nearest a point of the text block (y down from its top), in committed elements.</summary>
    int IndexAt(Vector2 p, TextLayout l)
    {
        if (l.Lines.Count == 0) return 0;
        var line = l.Lines[^1];
        foreach (var ln in l.Lines)
            if (p.Y < ln.Top + ln.Height) { line = ln; break; }
        var best = line.First;
        var end = line.First + line.Count;
        // The break itself is left out, so a click far to the right puts the caret before it and
        // not at the start of the next line.
        if (end > line.First && l.Units[end - 1].IsBreak) end--;
        for (var k = line.First; k < end; k++)
        {
            var u = l.Units[k];
            // Each unit splits at its middle: one at X 40 with width 20 puts the caret after it
            // from 50 onwards.
            if (p.X >= line.Offset + u.X + u.Width / 2) best = k + 1;
        }
        return Math.Clamp(ToCommitted(best), 0, elements.Count);
    }

    int ToCommitted(int unitIndex)
    {
        var n = Split(composition).Count();
        if (unitIndex <= caret || n == 0) return unitIndex;
        // Units inside the composition all map to the caret, later ones shift back by its length.
        // With the caret at 3 and 2 composed elements, unit 4 gives 3 and unit 6 gives 4.
        return Math.Max(caret, unitIndex - n);
    }

    // ---- layout and drawing ----

    TextLayout TextBlock()
    {
        var width = ActualSize.X - Padding.Horizontal;
        var key = $"{width}|{caret}|{composition}|{elements.Count}";
        if (layout != null && layoutKey == key) return layout;
        layoutKey = key;
        return layout = Build(width);
    }

    TextLayout Build(float width)
    {
        // One PasswordChar stands for each element, which keeps unit and element indices equal;
        // this needs PasswordChar to be a single text element. Breaks are kept so that lines still
        // split.
        var shown = Password ? elements.Select(e => e == "\n" ? e : PasswordChar).ToList() : elements;
        var before = string.Concat(shown.Take(caret));
        var after = string.Concat(shown.Skip(caret));
        var spans = new List<TextSpan>
        {
            new(before, style.Size, style.Color, style.Bold, 0, null),
            new(composition, style.Size, style.Color, style.Bold, 0, "composition"),
            new(after, style.Size, style.Color, style.Bold, 0, null),
        };
        // A single line gets unlimited width, so it never wraps and Draw scrolls it instead.
        return TextLayout.Build(spans, style, Multiline ? MathF.Max(1, width) : float.PositiveInfinity, Multiline, 0);
    }

    protected override Vector2 MeasureContent(float availableWidth)
    {
        // Builds afresh for the offered width and leaves the cache alone, since TextBlock works
        // from ActualSize. The minimum of one line height keeps an empty field from collapsing.
        var l = Build(Multiline ? availableWidth : float.PositiveInfinity);
        var h = MathF.Max(style.LineHeight, l.Height);
        return new(MathF.Max(style.Size, l.Width), h);
    }

    /// <summary>Top-left of the caret at a unit index, in the text block (y down).</summary>
    Vector2 CaretPoint(int unitIndex)
    {
        var l = TextBlock();
        if (l.Lines.Count == 0) return Vector2.Zero;
        foreach (var line in l.Lines)
        {
            var end = line.First + line.Count;
            var hasBreak = line.Count > 0 && l.Units[end - 1].IsBreak;
            // An index at a soft wrap belongs to the end of the earlier line, while one just after
            // a break belongs to the next line. The last line takes whatever remains.
            if (unitIndex < end || (unitIndex == end && !hasBreak) || line == l.Lines[^1])
            {
                if (unitIndex < end && unitIndex >= line.First) return new(line.Offset + l.Units[unitIndex].X, line.Top);
                if (unitIndex < line.First) return new(line.Offset, line.Top);
                var last = end - 1;
                if (last < line.First) return new(line.Offset, line.Top);
                var u = l.Units[last];
                // When the text ends in a break and no line follows it, the caret is shown one
                // line lower, at the line's start.
                return u.IsBreak ? new(line.Offset, line.Top + line.Height) : new(line.Offset + u.X + u.Width, line.Top);
            }
        }
        return Vector2.Zero;
    }

    float TextTop()
    {
        var innerH = ActualSize.Y - Padding.Vertical;
        var l = TextBlock();
        return Multiline ? 0 : (innerH - MathF.Max(style.LineHeight, l.Height)) / 2;
    }

    // The placeholder's layout, kept until its text, colour, style or width changes.
    TextLayout? placeholder;
    (string, SKColor, TextStyle, float, bool) placeholderFor;

    /// <summary>
    /// Paints from back to front: box, placeholder, selection, text, composition underline, caret.
    /// The scroll is settled first, because x0 and all that is drawn from it depend on it.
    /// </summary>
    protected internal override void Draw(DrawContext ctx)
    {
        base.Draw(ctx);
        var c = ctx.Canvas;
        var innerW = ctx.Width - Padding.Horizontal;
        var innerH = ctx.Height - Padding.Vertical;
        var l = TextBlock();
        var top = Padding.Top + TextTop();
        var compN = Split(composition).Count();
        var caretPt = CaretPoint(caret + compositionCaret);
        if (!Multiline)
        {
            // Scrolls just enough to show the caret: with an inner width of 200 and the caret at
            // 260, scrollX becomes 60. The clamp below pulls the text back after deletions and
            // leaves 4 units for a caret at the end.
            if (caretPt.X - scrollX > innerW) scrollX = caretPt.X - innerW;
            if (caretPt.X - scrollX < 0) scrollX = caretPt.X;
            scrollX = Math.Clamp(scrollX, 0, MathF.Max(0, l.Width - innerW + 4));
        }
        else scrollX = 0;
        c.Save();
        c.ClipRect(new SKRect(Padding.Left - 2, Padding.Top - 2, Padding.Left + innerW + 4, Padding.Top + innerH + 2));
        var x0 = Padding.Left - scrollX;

        if (elements.Count == 0 && compN == 0 && Placeholder.Length > 0)
        {
            var key = (Placeholder, PlaceholderColor, style, Multiline ? innerW : float.PositiveInfinity, Multiline);
            if (placeholder == null || placeholderFor != key)
            {
                placeholder = TextLayout.Build([new TextSpan(Placeholder, style.Size, PlaceholderColor, style.Bold, 0, null)], style,
                    key.Item4, Multiline, Multiline ? 0 : 1);
                placeholderFor = key;
            }
            placeholder.Draw(c, Padding.Left, top, ctx.Alpha);
        }

        var (s, e) = Selection;
        if (s != e && IsFocused)
        {
            var sel = ctx.Fill(SelectionColor);
            foreach (var line in l.Lines)
                for (var k = line.First; k < line.First + line.Count; k++)
                {
                    var ci = ToCommitted(k);
                    if (k >= caret && k < caret + compN) continue;
                    if (ci < s || ci >= e) continue;
                    var u = l.Units[k];
                    // A selected break is drawn as a strip a third of the font size wide, so that
                    // selected empty lines can be seen.
                    var w = u.IsBreak ? style.Size / 3 : u.Width;
                    c.DrawRect(SKRect.Create(x0 + line.Offset + u.X, top + line.Top, w, line.Height), sel);
                }
        }

        l.Draw(c, x0, top, ctx.Alpha);

        if (compN > 0)
        {
            var ul = ctx.Fill(style.Color);
            ul.StrokeWidth = 3;
            foreach (var line in l.Lines)
                for (var k = Math.Max(line.First, caret); k < Math.Min(line.First + line.Count, caret + compN); k++)
                {
                    var u = l.Units[k];
                    var y = top + line.Baseline + style.Size * 0.15f;
                    c.DrawLine(x0 + line.Offset + u.X, y, x0 + line.Offset + u.X + u.Width, y, ul);
                }
        }

        // Visible for the first 0.55 of each 1.0 of Frame.Time, counted from the last change.
        if (IsFocused && ((Frame.Time - caretShownAt) % 1.0) < 0.55)
        {
            var cp = ctx.Fill(CaretColor);
            var h = style.LineHeight * 0.8f;
            c.DrawRect(SKRect.Create(x0 + caretPt.X - 1.5f, top + caretPt.Y + (style.LineHeight - h) / 2, 3, h), cp);
        }
        c.Restore();
    }
}
