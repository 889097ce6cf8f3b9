/*
 * Turns marked-up text into a list of spans, each carrying its fully resolved look, so that a
 * reader of the list needs no knowledge of tags. Parse walks the text once, gathering plain
 * characters until TryTag recognises a tag; the gathered text is then flushed with the look in
 * force before the tag, and only after that does the tag change the look. Sizes, colours, offsets
 * and links nest through stacks, bold through a counter, while alpha is a single value. All this
 * state belongs to one call of Parse, and Strip reuses the same pass so that it drops exactly the
 * tags Parse would.
 */
using System.Globalization;
using SkiaSharp;

namespace Tolvo.Engine.UI.Text;

/// <summary>A piece of text with one look.</summary>
public sealed record TextSpan(string Text, float Size, SKColor Color, bool Bold, float VOffset, string? Link)
{
    /// <summary>Horizontal space before the text (a space tag), in units.</summary>
    public float SpaceBefore { get; init; }
}

/// <summary>
/// Parses the markup of the app's own texts: <c>&lt;size=N&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c>,
/// <c>&lt;alpha=#AA&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;voffset=N&gt;</c>, <c>&lt;space=N&gt;</c> and
/// <c>&lt;link=id&gt;</c>, each closed by its end tag (space needs none). Sizes and offsets are in units, or a
/// percentage of the base size. Anything that is not a known tag is text.
/// </summary>
public static class RichText
{
    public static List<TextSpan> Parse(string text, TextStyle style, bool literal = false)
    {
        var spans = new List<TextSpan>();
        if (literal || !text.Contains('<'))
        {
            spans.Add(new TextSpan(text, style.Size, style.Color, style.Bold, 0, null));
            return spans;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<SKColor>();
        var offsets = new Stack<float>();
        var links = new Stack<string>();
        var bold = 0;
        byte? alpha = null;
        float pendingSpace = 0;
        var sb = new System.Text.StringBuilder();

        float Size() => sizes.Count > 0 ? sizes.Peek() : style.Size;
        // Alpha is applied on top of whichever colour is current, so it also overrides the alpha
        // of a colour opened after it and outlives that colour's end tag.
        SKColor Color()
        {
            var c = colors.Count > 0 ? colors.Peek() : style.Color;
            return alpha is { } a ? c.WithAlpha(a) : c;
        }
        // Emits the gathered text with the current look, so it must run before a tag's action. A
        // space with no text before the next tag still yields a span, with empty text:
        // "<space=10><b>x" gives an empty span with 10 before it, then a bold "x".
        void Flush()
        {
            if (sb.Length == 0 && pendingSpace == 0) return;
            spans.Add(new TextSpan(sb.ToString(), Size(), Color(), style.Bold || bold > 0,
                offsets.Count > 0 ? offsets.Peek() : 0, links.Count > 0 ? links.Peek() : null)
            { SpaceBefore = pendingSpace });
            sb.Clear();
            pendingSpace = 0;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text[(i + 1)..end];
                    if (TryTag(tag, out var apply))
                    {
                        Flush();
                        apply();
                        i = end + 1;
                        continue;
                    }
                }
            }
            // An unknown or unclosed tag gives up only its "<" as text and the scan resumes right
            // after it, so in "<x<b>" the "<b>" still counts.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        // Text made only of tags, such as "<b></b>", still gives one empty span in the base style,
        // so the list is never empty.
        if (spans.Count == 0) spans.Add(new TextSpan("", style.Size, style.Color, style.Bold, 0, null));
        return spans;

        // Only recognises the tag; the change is handed back as an action so that the caller can
        // flush first. A bad value fails its case's guard and leaves the tag as text.
        bool TryTag(string tag, out Action apply)
        {
            apply = () => { };
            var closing = tag.StartsWith('/');
            var body = closing ? tag[1..] : tag;
            var eq = body.IndexOf('=');
            var name = (eq < 0 ? body : body[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? "" : body[(eq + 1)..].Trim().Trim('"', '\'');
            if (closing)
            {
                if (eq >= 0) return false;
                switch (name)
                {
                    // An end tag with nothing open is still consumed, without effect.
                    case "size": apply = () => { if (sizes.Count > 0) sizes.Pop(); }; return true;
                    case "color": apply = () => { if (colors.Count > 0) colors.Pop(); }; return true;
                    case "alpha": apply = () => alpha = null; return true;
                    // Stopping at zero keeps a stray end tag from cancelling a later "<b>".
                    case "b": apply = () => bold = Math.Max(0, bold - 1); return true;
                    case "voffset": apply = () => { if (offsets.Count > 0) offsets.Pop(); }; return true;
                    case "link": apply = () => { if (links.Count > 0) links.Pop(); }; return true;
                    default: return false;
                }
            }
            switch (name)
            {
                case "b" when eq < 0: apply = () => bold++; return true;
                // Percentages refer to the style's size, not the enclosing tag's: with a base of
                // 40, 50% inside "<size=80>" is 20.
                case "size" when Length(value, style.Size) is { } s: apply = () => sizes.Push(s); return true;
                case "voffset" when Length(value, style.Size) is { } v: apply = () => offsets.Push(v); return true;
                case "space" when Length(value, style.Size) is { } sp: apply = () => pendingSpace += sp; return true;
                case "color" when ParseColor(value) is { } c: apply = () => colors.Push(c); return true;
                case "alpha" when ParseAlpha(value) is { } a: apply = () => alpha = a; return true;
                case "link" when value.Length > 0: apply = () => links.Push(value); return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without markup, as a reader sees it.</summary>
    public static string Strip(string text) =>
        text.Contains('<') ? string.Concat(Parse(text, TextStyle.Default).Select(s => s.Text)) : text;

    /// <summary>
    /// With a base of 40, "150%" and "1.5em" both give 60, and "24px" or "24" gives 24; anything
    /// unreadable gives null.
    /// </summary>
    static float? Length(string v, float baseSize)
    {
        if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
            return baseSize * pct / 100;
        if (v.EndsWith("em", StringComparison.Ordinal) &&
            float.TryParse(v[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var em))
            return baseSize * em;
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    public static SKColor? ParseColor(string v)
    {
        if (!v.StartsWith('#')) return null;
        var hex = v[1..];
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
            return null;
        // Eight digits carry alpha last: "#FF800080" is red 255, green 128, blue 0, alpha 128. Six
        // digits give an opaque colour.
        return hex.Length == 6
            ? new SKColor((byte)(n >> 16), (byte)(n >> 8), (byte)n)
            : new SKColor((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
    }

    static byte? ParseAlpha(string v) =>
        v.StartsWith('#') && v.Length == 3 && byte.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
            ? a : null;
}
