using System.Globalization;
using SkiaSharp;

namespace Tolvo.Engine.UI.Text;

/// <summary>One text element (a user-perceived character) placed on a line.</summary>
public struct PlacedUnit
{
    public string Text;
    public int Span;
    /// <summary>Left edge, from the line's start, in units.</summary>
    public float X;
    public float Width;
    /// <summary>Space before the glyph within <see cref="Width"/> (a space tag).</summary>
    public float Lead;
    public bool IsSpace;
    public bool IsBreak;
}

public sealed class TextLine
{
    /// <summary>Index of the line's first unit among all units of the text.</summary>
    public int First;
    public int Count;
    public float Width;
    /// <summary>Distance from the top of the text block to the line's top, y down.</summary>
    public float Top;
    public float Height;
    public float Baseline;
    /// <summary>Horizontal shift of the line for its alignment.</summary>
    public float Offset;
}

/// <summary>
/// Text broken into lines by text elements. Chinese breaks between any two characters, except that no line starts
/// with closing punctuation and none ends with opening punctuation; other scripts break at spaces, and a word longer
/// than the line is cut. With a line limit the last line ends in an ellipsis.
/// </summary>
public sealed class TextLayout
{
    const string NoStart = "，。、；：？！）】」』》〉〕〗〙〛］｝”’…‥·・ー々〻ゝゞヽヾ～％‰℃,.!?;:)]}%ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    const string NoEnd = "（【「『《〈〔〖〘〚［｛“‘([{$¥￥£";
    const string Ellipsis = "…";

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(SKTypeface, float, string), float> widths = new();

    public IReadOnlyList<TextSpan> Spans { get; }
    public List<PlacedUnit> Units { get; } = [];
    public List<TextLine> Lines { get; } = [];
    public float Width { get; private set; }
    public float Height { get; private set; }
    public bool Truncated { get; private set; }
    public TextStyle Style { get; }

    /// <summary>The text of the lines as placed, ending in the ellipsis where the layout cut it short.</summary>
    public string PlacedText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in Lines)
            for (var k = line.First; k < line.First + line.Count; k++) sb.Append(Units[k].Text);
        return sb.ToString();
    }

    TextLayout(IReadOnlyList<TextSpan> spans, TextStyle style)
    {
        Spans = spans;
        Style = style;
    }

    public static SKFont Font(TextStyle style, float size, bool bold) => Font(Fonts.Get(bold), size);

    static SKFont Font(SKTypeface face, float size) => new(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    public static float MeasureUnit(TextStyle style, TextSpan span, string unit)
    {
        if (unit == "\n") return 0;
        if (style.EvenDigits && unit.Length == 1 && char.IsAsciiDigit(unit[0])) return DigitCell(span.Size, span.Bold);
        var tf = Fonts.For(unit, span.Bold);
        var key = (tf, span.Size, unit);
        if (widths.TryGetValue(key, out var w)) return w + style.LetterSpacing;
        using var font = Font(tf, span.Size);
        w = tf == Fonts.Emoji ? Shaped(tf, unit, font).Width : font.MeasureText(unit);
        if (widths.Count > 50_000) widths.Clear();
        widths[key] = w;
        return w + style.LetterSpacing;
    }

    /// <summary>The advance every digit gets with even digits: the widest digit's.</summary>
    public static float DigitCell(float size, bool bold)
    {
        var tf = Fonts.Get(bold);
        var key = (tf, size, "\0digits");
        if (widths.TryGetValue(key, out var w)) return w;
        using var font = new SKFont(tf, size);
        w = 0;
        for (var d = '0'; d <= '9'; d++) w = MathF.Max(w, font.MeasureText(d.ToString()));
        widths[key] = w;
        return w;
    }

    /// <summary>Lays out spans within <paramref name="maxWidth"/> (infinity: no wrapping); 0 lines means no limit.</summary>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, TextStyle style, float maxWidth, bool wrap, int maxLines,
        TextAlign align = TextAlign.Left)
    {
        var layout = new TextLayout(spans, style);
        layout.Split();
        layout.Break(wrap ? maxWidth : float.PositiveInfinity, maxLines);
        layout.Align(align, float.IsInfinity(maxWidth) ? layout.Width : maxWidth);
        return layout;
    }

    void Split()
    {
        for (var s = 0; s < Spans.Count; s++)
        {
            var span = Spans[s];
            var first = true;
            var e = StringInfo.GetTextElementEnumerator(span.Text);
            while (e.MoveNext())
            {
                var t = e.GetTextElement();
                if (t == "\r") continue;
                if (t == "\r\n") t = "\n";
                var w = MeasureUnit(Style, span, t);
                var lead = first ? span.SpaceBefore : 0;
                first = false;
                Units.Add(new PlacedUnit { Text = t, Span = s, Width = w + lead, Lead = lead, IsSpace = t == " " || t == "\u3000" || t == "\t", IsBreak = t == "\n" });
            }
            if (first && span.SpaceBefore > 0)
                Units.Add(new PlacedUnit { Text = "", Span = s, Width = span.SpaceBefore, IsSpace = true });
        }
    }

    static bool IsWide(string u)
    {
        if (u.Length == 0) return false;
        var c = char.ConvertToUtf32(u, 0);
        return c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF or >= 0x1F300 and <= 0x1FAFF;
    }

    static bool Contains(string set, string u) => u.Length == 1 && set.Contains(u[0]);

    /// <summary>May a line end after unit a and the next start with unit b?</summary>
    internal static bool CanBreakBetween(string a, bool aSpace, string b)
    {
        if (Contains(NoStart, b) || Contains(NoEnd, a)) return false;
        if (aSpace) return true;
        if (b == " ") return false;
        if (IsWide(a) || IsWide(b)) return true;
        return a is "-" or "/";
    }

    void Break(float maxWidth, int maxLines)
    {
        var lineStart = 0;
        float x = 0;
        var i = 0;
        while (i < Units.Count)
        {
            var u = Units[i];
            if (u.IsBreak)
            {
                EndLine(lineStart, i + 1);
                lineStart = i + 1;
                x = 0;
                i++;
                continue;
            }
            if (x + u.Width > maxWidth + 0.01f && i > lineStart && !u.IsSpace)
            {
                var cut = -1;
                for (var k = i; k > lineStart; k--)
                    if (CanBreakBetween(Units[k - 1].Text, Units[k - 1].IsSpace, Units[k].Text)) { cut = k; break; }
                if (cut < 0)
                {
                    // Closing punctuation hangs past the edge rather than starting a line alone.
                    if (Contains(NoStart, u.Text)) { Place(i, ref x); i++; continue; }
                    cut = i;
                }
                EndLine(lineStart, cut);
                lineStart = cut;
                x = 0;
                for (var k = lineStart; k < i; k++) Place(k, ref x);
                continue;
            }
            Place(i, ref x);
            i++;
        }
        if (lineStart < Units.Count || Lines.Count == 0 || Units[^1].IsBreak) EndLine(lineStart, Units.Count);

        if (maxLines > 0 && Lines.Count > maxLines)
        {
            Lines.RemoveRange(maxLines, Lines.Count - maxLines);
            var last = Lines[^1];
            Units.RemoveRange(last.First + last.Count, Units.Count - last.First - last.Count);
            AddEllipsis(last, maxWidth);
            Truncated = true;
        }
        else if (maxLines == 1 && Lines.Count == 1 && Lines[0].Width > maxWidth + 0.01f)
        {
            AddEllipsis(Lines[0], maxWidth);
            Truncated = true;
        }
        Width = Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
        Height = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height;
    }

    void Place(int i, ref float x)
    {
        var u = Units[i];
        u.X = x;
        Units[i] = u;
        x += u.Width;
    }

    void EndLine(int first, int end)
    {
        var line = new TextLine { First = first, Count = end - first, Top = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height };
        float x = 0, size = 0;
        for (var k = first; k < end; k++)
        {
            var u = Units[k];
            u.X = x;
            Units[k] = u;
            x += u.Width;
            size = MathF.Max(size, Spans[u.Span].Size);
        }
        line.Width = TrimmedWidth(first, end);
        if (size == 0) size = first < Units.Count ? Spans[Units[Math.Min(first, Units.Count - 1)].Span].Size : Style.Size;
        var lh = Style.LineHeight * MathF.Max(1, size / Style.Size);
        using var font = Font(Style, size, false);
        var m = font.Metrics;
        line.Height = lh;
        line.Baseline = line.Top + (lh - (m.Descent - m.Ascent)) / 2 - m.Ascent;
        Lines.Add(line);
    }

    float TrimmedWidth(int first, int end)
    {
        var e = end;
        while (e > first && (Units[e - 1].IsSpace || Units[e - 1].IsBreak)) e--;
        return e == first ? 0 : Units[e - 1].X + Units[e - 1].Width;
    }

    void AddEllipsis(TextLine line, float maxWidth)
    {
        var spanIndex = line.Count > 0 ? Units[line.First + line.Count - 1].Span : 0;
        var span = Spans.Count > 0 ? Spans[spanIndex] : new TextSpan("", Style.Size, Style.Color, Style.Bold, 0, null);
        var ew = MeasureUnit(Style, span, Ellipsis);
        while (line.Count > 0)
        {
            var lastU = Units[line.First + line.Count - 1];
            if (!lastU.IsSpace && !lastU.IsBreak && lastU.X + lastU.Width + ew <= maxWidth + 0.01f) break;
            Units.RemoveAt(line.First + line.Count - 1);
            line.Count--;
        }
        var x = line.Count == 0 ? 0 : Units[line.First + line.Count - 1].X + Units[line.First + line.Count - 1].Width;
        Units.Insert(line.First + line.Count, new PlacedUnit { Text = Ellipsis, Span = spanIndex, X = x, Width = ew });
        line.Count++;
        line.Width = x + ew;
    }

    void Align(TextAlign align, float boxWidth)
    {
        foreach (var l in Lines)
            l.Offset = align switch
            {
                TextAlign.Center => (boxWidth - l.Width) / 2,
                TextAlign.Right => boxWidth - l.Width,
                _ => 0,
            };
    }

    readonly record struct Run(SKTextBlob Blob, float X, float Baseline, int Span);

    List<Run>? runs;

    [ThreadStatic] static SKPaint? textPaint;

    /// <summary>Draws the text with its block's top-left at (x, y) of a y-down canvas. Glyph runs are built once.</summary>
    /// <param name="baseColor">Replaces the style's own colour (not colours set by markup), for tints and fades.</param>
    public void Draw(SKCanvas canvas, float x, float y, float alpha, SKColor? baseColor = null)
    {
        runs ??= BuildRuns();
        // One paint per drawing thread: every run sets all that it reads.
        var paint = textPaint ??= new SKPaint { IsAntialias = true };
        foreach (var r in runs)
        {
            var c = Spans[r.Span].Color;
            if (baseColor is { } bc && c == Style.Color) c = bc;
            paint.Color = c.WithAlpha((byte)Math.Clamp(c.Alpha * alpha, 0, 255));
            canvas.DrawText(r.Blob, x + r.X, y + r.Baseline, paint);
        }
    }

    List<Run> BuildRuns()
    {
        var list = new List<Run>();
        var sb = new System.Text.StringBuilder();
        var even = Style.EvenDigits;
        var single = Style.LetterSpacing != 0;
        foreach (var line in Lines)
        {
            var k = line.First;
            var end = line.First + line.Count;
            while (k < end)
            {
                var span = Spans[Units[k].Span];
                var u0 = Units[k];
                var face = Fonts.For(u0.Text, span.Bold);
                using var font = Font(face, span.Size);
                var baseline = line.Baseline - span.VOffset;
                if (single || (even && IsDigit(u0.Text)))
                {
                    // One unit on its own: an even digit centred in its cell, or letter-spaced text.
                    if (!u0.IsBreak && u0.Text.Length > 0 && Blob(face, u0.Text, font) is { } one)
                    {
                        var dx = even && IsDigit(u0.Text) ? (u0.Width - u0.Lead - font.MeasureText(u0.Text)) / 2 : 0;
                        list.Add(new Run(one, line.Offset + u0.X + u0.Lead + dx, baseline, u0.Span));
                    }
                    k++;
                    continue;
                }
                sb.Clear();
                var runStart = k;
                while (k < end && Units[k].Span == u0.Span && !(even && IsDigit(Units[k].Text))
                    && (Units[k].IsBreak || Fonts.For(Units[k].Text, span.Bold) == face))
                {
                    if (!Units[k].IsBreak) sb.Append(Units[k].Text);
                    k++;
                }
                if (sb.Length > 0 && Blob(face, sb.ToString(), font) is { } blob)
                    list.Add(new Run(blob, line.Offset + Units[runStart].X + Units[runStart].Lead, baseline, u0.Span));
            }
        }
        return list;
    }

    static bool IsDigit(string s) => s.Length == 1 && char.IsAsciiDigit(s[0]);

    [ThreadStatic] static SkiaSharp.HarfBuzz.SKShaper? emojiShaper;

    /// <summary>
    /// Emoji go through the shaper: a sequence joined by zero-width joiners, with a skin tone or a flag's two
    /// letters is one picture of the colour face, which a glyph for each character would draw in pieces.
    /// </summary>
    static SkiaSharp.HarfBuzz.SKShaper.Result Shaped(SKTypeface face, string text, SKFont font)
    {
        if (emojiShaper == null || emojiShaper.Typeface != face)
        {
            emojiShaper?.Dispose();
            emojiShaper = new SkiaSharp.HarfBuzz.SKShaper(face);
        }
        return emojiShaper.Shape(text, font);
    }

    static SKTextBlob? ShapedBlob(SKTypeface face, string text, SKFont font)
    {
        var shaped = Shaped(face, text, font);
        if (shaped.Codepoints.Length == 0) return null;
        using var builder = new SKTextBlobBuilder();
        var run = builder.AllocatePositionedRun(font, shaped.Codepoints.Length);
        var glyphs = run.Glyphs;
        var positions = run.Positions;
        for (var i = 0; i < shaped.Codepoints.Length; i++)
        {
            glyphs[i] = (ushort)shaped.Codepoints[i];
            positions[i] = shaped.Points[i];
        }
        return builder.Build();
    }

    static SKTextBlob? Blob(SKTypeface face, string text, SKFont font) =>
        face == Fonts.Emoji ? ShapedBlob(face, text, font) : SKTextBlob.Create(text, font);

    /// <summary>The unit under a point of the block (y down from its top), or -1.</summary>
    public int UnitAt(float x, float y)
    {
        foreach (var line in Lines)
        {
            if (y < line.Top || y > line.Top + line.Height) continue;
            for (var k = line.First; k < line.First + line.Count; k++)
            {
                var u = Units[k];
                var ux = line.Offset + u.X;
                if (x >= ux && x <= ux + u.Width) return k;
            }
        }
        return -1;
    }
}
