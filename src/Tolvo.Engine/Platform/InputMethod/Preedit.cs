using System.Globalization;
using System.Text;

namespace Tolvo.Engine.Platform.InputMethod;

/// <summary>One piece of a composition as the input method formats it: its text and its style flags.</summary>
readonly record struct PreeditSegment(string Text, int Format);

static class Preedit
{
    /// <summary>
    /// The composition the engine shows: the pieces joined, and the caret in text elements. The service places the
    /// caret as a byte offset into the joined text's UTF-8; a negative one, or one past the end, is at the end.
    /// </summary>
    public static (string Text, int Caret) ToComposition(IReadOnlyList<PreeditSegment> segments, int caretBytes)
    {
        var text = string.Concat(segments.Select(s => s.Text));
        var elements = new StringInfo(text).LengthInTextElements;
        if (caretBytes < 0) return (text, elements);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (caretBytes >= bytes.Length) return (text, elements);
        // Back to the start of the character the offset falls in, then count whole elements before it.
        var at = caretBytes;
        while (at > 0 && (bytes[at] & 0xc0) == 0x80) at--;
        var utf16 = Encoding.UTF8.GetCharCount(bytes, 0, at);
        var caret = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && e.ElementIndex < utf16) caret++;
        return (text, caret);
    }
}
