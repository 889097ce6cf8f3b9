using SkiaSharp;

namespace Tolvo.Engine.UI.Text;

/// <summary>
/// The interface's typefaces, asked for by family. Matching by character for Chinese can return a Japanese face,
/// so the families are named in order of preference and the first one installed wins.
/// </summary>
public static class Fonts
{
    public static readonly IReadOnlyList<string> Families = ["Noto Sans CJK SC", "PingFang SC", "Microsoft YaHei"];

    static SKTypeface? regular, bold;
    static string? family;
    static bool resolved;

    /// <summary>The Chinese family found, or null when none of <see cref="Families"/> is installed.</summary>
    public static string? Family { get { Resolve(); return family; } }

    public static SKTypeface Regular { get { Resolve(); return regular!; } }
    public static SKTypeface Bold { get { Resolve(); return bold!; } }

    public static SKTypeface Get(bool isBold) => isBold ? Bold : Regular;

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

    static void Resolve()
    {
        if (resolved) return;
        resolved = true;
        family = FindChineseFamily();
        if (family == null) Log.Warning($"[Fonts] none of {string.Join(", ", Families)} is installed; Chinese text will not show");
        regular = (family == null ? null : SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal)) ?? SKTypeface.Default;
        bold = (family == null ? null : SKFontManager.Default.MatchFamily(family, SKFontStyle.Bold)) ?? regular;
    }
}
