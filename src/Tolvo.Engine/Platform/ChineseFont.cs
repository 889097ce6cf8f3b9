using SkiaSharp;

namespace Tolvo.Engine.Platform;

/// <summary>
/// The face that Chinese text is drawn in. Found by family name: asking by character with a Chinese locale has
/// returned a Japanese face, whose forms are wrong for Simplified Chinese.
/// </summary>
public static class ChineseFont
{
    public static readonly string[] Families = ["Noto Sans CJK SC", "PingFang SC", "Microsoft YaHei"];

    public const string Missing =
        "找不到中文字体 / No Chinese font found. 请安装 Noto Sans CJK SC " +
        "(on Debian: sudo apt-get install fonts-noto-cjk; macOS and Windows have one built in).";

    static SKTypeface? regular;

    /// <summary>The first installed family of <see cref="Families"/>, or null.</summary>
    public static SKTypeface? Find(SKFontStyle? style = null)
    {
        foreach (var family in Families)
        {
            // The font manager falls back to some other face for an unknown family; only an exact name counts.
            var face = SKFontManager.Default.MatchFamily(family, style ?? SKFontStyle.Normal);
            if (face != null && string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return face;
            face?.Dispose();
        }
        return null;
    }

    /// <summary>The regular face; throws with the message for the user when none is installed.</summary>
    public static SKTypeface Regular => regular ??= Find() ?? throw new PlatformStartException(Missing);
}
