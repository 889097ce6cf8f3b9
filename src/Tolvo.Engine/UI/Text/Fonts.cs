using SkiaSharp;

namespace Tolvo.Engine.UI.Text;

/// <summary>
/// The interface's typefaces, asked for by family. Matching by character for Chinese can return a Japanese face,
/// so the families are named in order of preference and the first one installed wins.
/// </summary>
public static class Fonts
{
    public static readonly IReadOnlyList<string> Families = ["Noto Sans CJK SC", "PingFang SC", "Microsoft YaHei"];

    /// <summary>Colour emoji faces, in order of preference; a plain face with an outline of the same emoji comes after them.</summary>
    public static readonly IReadOnlyList<string> EmojiFamilies = ["Noto Color Emoji", "Apple Color Emoji", "Segoe UI Emoji"];

    static SKTypeface? regular, bold, emoji;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, bool, bool), SKTypeface?> fallbacks = new();
    static string? family;
    static volatile bool resolved;

    /// <summary>The Chinese family found, or null when none of <see cref="Families"/> is installed.</summary>
    public static string? Family { get { Resolve(); return family; } }

    public static SKTypeface Regular { get { Resolve(); return regular!; } }
    public static SKTypeface Bold { get { Resolve(); return bold!; } }

    public static SKTypeface Get(bool isBold) => isBold ? Bold : Regular;

    /// <summary>
    /// The face for one character: the Chinese family, or, only for a character that family has no glyph for (an
    /// emoji, a rare symbol), an installed face that has one, so that no box for a missing glyph is drawn.
    /// </summary>
    public static SKTypeface For(string unit, bool isBold)
    {
        var main = Get(isBold);
        if (unit.Length == 0 || !char.IsSurrogatePair(unit, 0) && unit[0] < 0x2000) return main;
        var cp = char.ConvertToUtf32(unit, 0);
        var asEmoji = IsEmoji(unit, cp);
        if (fallbacks.TryGetValue((cp, isBold, asEmoji), out var known)) return known ?? main;
        SKTypeface? face = null;
        if (asEmoji && Emoji is { } colour && Has(colour, cp)) face = colour;
        else if (!Has(main, cp))
        {
            face = SKFontManager.Default.MatchCharacter(null, isBold ? SKFontStyle.Bold : SKFontStyle.Normal, null, cp);
            if (face != null && !Has(face, cp)) face = null;
        }
        fallbacks[(cp, isBold, asEmoji)] = face;
        return face ?? main;
    }

    /// <summary>The colour emoji face installed, if any.</summary>
    public static SKTypeface? Emoji { get { Resolve(); return emoji; } }

    /// <summary>
    /// Whether a text element shows as an emoji: a pictograph drawn as a picture by default, or any character that
    /// a variation selector, a skin tone or a joiner makes one.
    /// </summary>
    static bool IsEmoji(string unit, int cp) =>
        cp is >= 0x1F000 and <= 0x1FAFF || unit.Contains('\uFE0F') || unit.Contains('\u200D')
        || cp is >= 0x2600 and <= 0x27BF && unit.Length > 1;

    static bool Has(SKTypeface face, int codePoint)
    {
        using var font = new SKFont(face);
        return font.ContainsGlyph(codePoint);
    }

    /// <summary>Finds the first installed family of <see cref="Families"/>; the host checks it at start-up.</summary>
    public static string? FindChineseFamily()
    {
        foreach (var name in Families)
        {
            using var tf = SKFontManager.Default.MatchFamily(name, SKFontStyle.Normal);
            if (tf != null && string.Equals(tf.FamilyName, name, StringComparison.OrdinalIgnoreCase)) return name;
        }
        return null;
    }

    static readonly object gate = new();

    static void Resolve()
    {
        if (resolved) return;
        lock (gate) ResolveLocked();
    }

    static void ResolveLocked()
    {
        if (resolved) return;
        family = FindChineseFamily();
        if (family == null) Log.Warning($"[Fonts] none of {string.Join(", ", Families)} is installed; Chinese text will not show");
        regular = (family == null ? null : SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal)) ?? SKTypeface.Default;
        bold = (family == null ? null : SKFontManager.Default.MatchFamily(family, SKFontStyle.Bold)) ?? regular;
        foreach (var name in EmojiFamilies)
        {
            var tf = SKFontManager.Default.MatchFamily(name, SKFontStyle.Normal);
            if (tf != null && string.Equals(tf.FamilyName, name, StringComparison.OrdinalIgnoreCase)) { emoji = tf; break; }
            tf?.Dispose();
        }
        resolved = true;
    }
}
